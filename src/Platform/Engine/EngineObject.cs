using System.Runtime.CompilerServices;

namespace Platform.Engine;

/// <summary>
/// Base of every engine object. A destroyed object compares equal to null through <c>==</c> and converts to
/// false, while <see cref="Equals(object?)"/> and <see cref="GetHashCode"/> keep reference identity, so
/// dictionaries keep keying destroyed objects by reference. Use <c>is null</c> to test the reference only.
/// </summary>
public abstract partial class EngineObject
{
    private static int s_nextInstanceId;

    private string _name = string.Empty;
    private int _instanceId = NextInstanceId();

    /// <summary>The object's name; never null.</summary>
    public string Name
    {
        get => GetName();
        set => SetName(value ?? string.Empty);
    }

    /// <summary>True once the object was destroyed (immediately or at the end of the frame of its destroy).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>A process-unique id, stable for the life of the object (copies get their own).</summary>
    public int GetInstanceID() => _instanceId;

    private protected virtual string GetName() => _name;

    private protected virtual void SetName(string value) => _name = value;

    /// <summary>Called once when the object is destroyed; assets release what they hold here.</summary>
    protected virtual void OnObjectDestroyed() { }

    /// <summary>Copies a non-scene object for <c>Instantiate</c>; the default is a field-by-field copy.</summary>
    protected virtual EngineObject CreateCopy() => (EngineObject)MemberwiseClone();

    internal EngineObject CopyObject()
    {
        var copy = CreateCopy();
        copy.PrepareCopy();
        return copy;
    }

    internal EngineObject MemberwiseCopy() => (EngineObject)MemberwiseClone();

    /// <summary>Gives a field-by-field copy its own identity and a live state.</summary>
    internal void PrepareCopy()
    {
        _instanceId = NextInstanceId();
        IsDestroyed = false;
        DestroyPending = false;
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        try
        {
            OnObjectDestroyed();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static int NextInstanceId() => Interlocked.Increment(ref s_nextInstanceId);

    public override string ToString() => IsDestroyed ? "null" : Name + " (" + GetType().Name + ")";

    public sealed override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public sealed override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>True when both are the same object, or both are null or destroyed.</summary>
    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        var leftAlive = left is not null && !left.IsDestroyed;
        var rightAlive = right is not null && !right.IsDestroyed;
        if (!leftAlive || !rightAlive) return leftAlive == rightAlive;
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
