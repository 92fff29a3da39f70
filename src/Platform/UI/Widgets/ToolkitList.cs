using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>
/// A column of item objects taken from the list's pool. Its own pool is cleared when the list is disposed; a pool
/// given from outside (<see cref="pool"/>) is the giver's. In virtual mode only the items inside the list's height
/// exist: scrolling hands an item that leaves its index to <see cref="itemWillReturnToPool"/> and then to the pool.
/// Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public class ToolkitList : ToolkitComponent
{
    private ToolkitObjectPool _pool = new();
    private bool _customPool;
    private bool _virtual;
    private int _numItems;
    private float _scrollY;
    private float _lineGap;
    private int _firstShown;
    private List<ToolkitObject?> _shown = new();
    private List<ToolkitObject?> _spare = new();

    /// <summary>The item pool. Setting it clears the previous pool and marks the new one as given from outside.</summary>
    public ToolkitObjectPool pool
    {
        get => _pool;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _pool)) return;
            _pool.Clear();
            _pool = value;
            _customPool = true;
        }
    }

    /// <summary>Whether <see cref="pool"/> was given from outside.</summary>
    public bool IsCustomPool => _customPool;

    /// <summary>The URL of the item an empty URL stands for.</summary>
    public string? DefaultItem { get; set; }

    /// <summary>Told before a virtual list's item object leaves its index.</summary>
    public ListItemReturnToPoolRenderer? itemWillReturnToPool { get; set; }

    /// <summary>Fills an item object for its index.</summary>
    public Action<int, ToolkitObject>? ItemRenderer { get; set; }

    /// <summary>Vertical space between items, in logical pixels.</summary>
    public float LineGap
    {
        get => _lineGap;
        set { _lineGap = Math.Max(0, value); Refresh(); }
    }

    public bool IsVirtual => _virtual;

    /// <summary>Makes the list virtual; items then exist only while they are inside the list's height.</summary>
    public void SetVirtual()
    {
        if (_virtual) return;
        RemoveChildrenToPool();
        _virtual = true;
        Refresh();
    }

    /// <summary>The number of items; in a non-virtual list each is an object, in a virtual list only those in view.</summary>
    public int NumItems
    {
        get => _virtual ? _numItems : NumChildren;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (_virtual)
            {
                _numItems = value;
                _scrollY = Math.Clamp(_scrollY, 0, MaxScroll);
                ReleaseShown();
                Refresh();
                return;
            }
            while (NumChildren > value) RemoveChildToPool(GetChildAt(NumChildren - 1));
            while (NumChildren < value)
            {
                if (AddItemFromPool() is null) break;
            }
            for (var i = 0; i < NumChildren; i++) ItemRenderer?.Invoke(i, GetChildAt(i));
            Layout();
        }
    }

    /// <summary>The scroll offset of a virtual list, in logical pixels from the first item's top.</summary>
    public float ScrollY
    {
        get => _scrollY;
        set
        {
            var clamped = Math.Clamp(value, 0, MaxScroll);
            if (clamped == _scrollY) return;
            _scrollY = clamped;
            Refresh();
        }
    }

    private float ItemHeight => ToolkitPackage.GetItemByURL(DefaultItem)?.Height ?? 0;

    private float Stride => ItemHeight + _lineGap;

    private float MaxScroll => Math.Max(0, _numItems * Stride - _lineGap - Height);

    /// <summary>An item object of <paramref name="url"/> (empty: <see cref="DefaultItem"/>) from the pool, made visible.</summary>
    public ToolkitObject? GetFromPool(string? url = null)
    {
        var obj = _pool.GetObject(string.IsNullOrEmpty(url) ? DefaultItem ?? string.Empty : url);
        if (obj is not null) obj.Visible = true;
        return obj;
    }

    public ToolkitObject? AddItemFromPool(string? url = null)
    {
        var obj = GetFromPool(url);
        if (obj is not null) AddChild(obj);
        return obj;
    }

    public void ReturnToPool(ToolkitObject obj) => _pool.ReturnObject(obj);

    public void RemoveChildToPool(ToolkitObject child)
    {
        RemoveChild(child);
        _pool.ReturnObject(child);
    }

    /// <summary>Returns the children from <paramref name="beginIndex"/> to <paramref name="endIndex"/> (-1: the last) to the pool.</summary>
    public void RemoveChildrenToPool(int beginIndex = 0, int endIndex = -1)
    {
        if (endIndex < 0 || endIndex >= NumChildren) endIndex = NumChildren - 1;
        for (var i = endIndex; i >= beginIndex; i--) RemoveChildToPool(GetChildAt(i));
        _shown.Clear();
        _firstShown = 0;
    }

    private void Layout()
    {
        var y = 0f;
        for (var i = 0; i < NumChildren; i++)
        {
            var child = GetChildAt(i);
            child.SetPosition(0, y);
            y += child.Height + _lineGap;
        }
    }

    /// <summary>Brings the virtual list's objects in line with its scroll offset: leaving indices first, then new ones.</summary>
    private void Refresh()
    {
        if (!_virtual)
        {
            Layout();
            return;
        }
        var stride = Stride;
        var first = 0;
        var count = 0;
        if (stride > 0 && _numItems > 0)
        {
            first = Math.Min((int)(_scrollY / stride), _numItems);
            count = Math.Min((int)Math.Ceiling(Height / stride) + 1, _numItems - first);
        }
        for (var i = 0; i < _shown.Count; i++)
        {
            var index = _firstShown + i;
            if (index >= first && index < first + count) continue;
            var obj = _shown[i]!;
            _shown[i] = null;
            itemWillReturnToPool?.Invoke(index, obj);
            RemoveChildToPool(obj);
        }
        var next = _spare;
        next.Clear();
        for (var index = first; index < first + count; index++)
        {
            var at = index - _firstShown;
            var obj = at >= 0 && at < _shown.Count ? _shown[at] : null;
            if (obj is null)
            {
                obj = GetFromPool();
                if (obj is null) break;
                AddChild(obj);
                ItemRenderer?.Invoke(index, obj);
            }
            obj.SetPosition(0, index * stride - _scrollY);
            next.Add(obj);
        }
        _spare = _shown;
        _shown = next;
        _firstShown = first;
    }

    private void ReleaseShown()
    {
        for (var i = 0; i < _shown.Count; i++)
        {
            var obj = _shown[i];
            if (obj is null) continue;
            _shown[i] = null;
            itemWillReturnToPool?.Invoke(_firstShown + i, obj);
            RemoveChildToPool(obj);
        }
        _shown.Clear();
    }

    protected override void ApplyProperties(IReadOnlyDictionary<string, string> properties)
    {
        base.ApplyProperties(properties);
        // The documented key is "defaultItem"; definitions written with "DefaultItem" are read alike.
        if (properties.TryGetValue("defaultItem", out var item) || properties.TryGetValue("DefaultItem", out item)) DefaultItem = item;
        if (WidgetProperties.TryFloat(properties, "lineGap", out var gap)) _lineGap = Math.Max(0, gap);
        if (WidgetProperties.Flag(properties, "virtual", false)) SetVirtual();
    }

    protected override void ReallyDispose()
    {
        _shown.Clear();
        base.ReallyDispose();
        if (!_customPool) _pool.Clear();
    }
}
#pragma warning restore IDE1006
