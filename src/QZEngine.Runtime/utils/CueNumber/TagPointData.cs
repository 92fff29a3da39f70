using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.CueNumber;

/// <summary>
/// A red dot that adds up an arbitrary set of member nodes: it observes each member and notifies its own
/// observers when one changes. It has no own value, no parent and no children.
/// </summary>
public class TagPointData : BasePointData, ICueNumberObserver, IEquatable<TagPointData>
{
    private readonly HashSet<BasePointData> _tags;

    public TagPointData()
    {
        _tags = new HashSet<BasePointData>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>The key the tag is registered under; none after disposal.</summary>
    public string? TagKey { get; internal set; }

    /// <summary>Valid while the tag is registered.</summary>
    public bool IsValid => TagKey is not null;

    public override int Value
    {
        get
        {
            var value = 0;
            foreach (var member in _tags) value += member.Value;
            return value;
        }
    }

    /// <summary>The node of the key from the registered manager; none (despite the annotation, for game-code ease) when no manager is registered.</summary>
    public static implicit operator TagPointData(string key) =>
        QZServices.Get<CueNumberManager>()?.CreatePointDataAndParent<TagPointData>(key)!;

    public static TagPointData operator +(TagPointData tag, BasePointData node)
    {
        tag.Add(node);
        return tag;
    }

    public static TagPointData operator -(TagPointData tag, BasePointData node)
    {
        tag.Remove(node);
        return tag;
    }

    /// <summary>Adds a member; a new member is observed at once, which notifies the tag's observers of the new sum.</summary>
    public bool Add(BasePointData node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!_tags.Add(node)) return false;
        node.Subscribe(this);
        return true;
    }

    public bool Remove(BasePointData node)
    {
        if (node is null || !_tags.Remove(node)) return false;
        node.UnSubscribe(this);
        TriggerAction();
        return true;
    }

    public override void SetValue(int value) => throw new InvalidOperationException("TagPointData不能设值自己的值");

    public void OnCueNumberChanged(string key, int value) => TriggerAction();

    public bool Equals(TagPointData? other) => ReferenceEquals(this, other);

    public override bool Equals(BasePointData? other) => ReferenceEquals(this, other);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => base.GetHashCode();

    /// <summary>Stops observing every member, tells its observers 0 and leaves its manager.</summary>
    public override void Dispose()
    {
        foreach (var member in _tags) member.UnSubscribe(this);
        _tags.Clear();
        TriggerAction();
        ResetParentAndObservers();
        if (TagKey is not null) QZServices.Get<CueNumberManager>()?.Forget(TagKey, this);
        TagKey = null;
    }
}
