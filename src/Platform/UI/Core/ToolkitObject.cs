using System.Numerics;
using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>
/// Base of every toolkit object: position and size in the parent's logical pixels (the position is the top-left
/// corner; scale and rotation, in degrees clockwise, turn about the pivot, given as 0..1 of the size), alpha,
/// visibility, touchability, grayed state, sorting order, the package item it was made from, and one
/// <see cref="UI.DisplayObject"/>. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public partial class ToolkitObject : IUIDisposed
{
    private static int s_nextId;
    private static int s_changeStamp;

    private string _name = string.Empty;
    private float _x;
    private float _y;
    private float _width;
    private float _height;
    private float _scaleX = 1;
    private float _scaleY = 1;
    private Vector2 _pivot;
    private float _rotation;
    private float _alpha = 1;
    private bool _visible = true;
    private bool _touchable = true;
    private bool _grayed;
    private int _sortingOrder;

    public ToolkitObject()
    {
        Id = "n" + Interlocked.Increment(ref s_nextId);
        DisplayObject = new DisplayObject(this, GetType().Name);
    }

    /// <summary>Grows on every change of anything drawn; a draw list compares it to skip rebuilding.</summary>
    public static int ChangeStamp => s_changeStamp;

    /// <summary>The object's name in its parent (a child description's name).</summary>
    public string Name
    {
        get => _name;
        set
        {
            _name = value ?? string.Empty;
            if (!DisplayObject.IsDisposed) DisplayObject.GameObject.Name = _name.Length == 0 ? GetType().Name : _name;
        }
    }

    /// <summary>The child description's id, or a process-unique id for an object made in code.</summary>
    public string Id { get; internal set; }

    public ToolkitComponent? Parent { get; internal set; }

    public DisplayObject DisplayObject { get; }

    /// <summary>The item the object was made from, or none.</summary>
    public PackageItem? PackageItem { get; internal set; }

    /// <summary>The canonical URL of <see cref="PackageItem"/>, or none.</summary>
    public string? ResourceURL => PackageItem?.URL;

    /// <summary>The object sits in an object pool.</summary>
    public bool inPool { get; internal set; }

    public bool isDisposed { get; private set; }

    /// <summary>Arbitrary data of the owner.</summary>
    public object? Data { get; set; }

    public float X
    {
        get => _x;
        set => SetPosition(value, _y);
    }

    public float Y
    {
        get => _y;
        set => SetPosition(_x, value);
    }

    /// <summary>The position (top-left corner) in the parent's logical pixels.</summary>
    public Vector2 xy
    {
        get => new(_x, _y);
        set => SetPosition(value.X, value.Y);
    }

    public float Width
    {
        get => _width;
        set => SetSize(value, _height);
    }

    public float Height
    {
        get => _height;
        set => SetSize(_width, value);
    }

    public Vector2 Size
    {
        get => new(_width, _height);
        set => SetSize(value.X, value.Y);
    }

    public float ScaleX
    {
        get => _scaleX;
        set => SetScale(value, _scaleY);
    }

    public float ScaleY
    {
        get => _scaleY;
        set => SetScale(_scaleX, value);
    }

    /// <summary>The point scale and rotation turn about, as 0..1 of the size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Rotation in degrees, clockwise on screen.</summary>
    public float Rotation
    {
        get => _rotation;
        set => Set(ref _rotation, value);
    }

    /// <summary>Opacity 0 to 1, multiplied down the tree.</summary>
    public float Alpha
    {
        get => _alpha;
        set => Set(ref _alpha, Math.Clamp(value, 0f, 1f));
    }

    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            Touch();
            UpdateSceneObjectActive();
        }
    }

    /// <summary>Whether the object (and, for a component, its children) can be hit by a pointer.</summary>
    public bool Touchable
    {
        get => _touchable;
        set => _touchable = value;
    }

    /// <summary>Drawn in grey; folded down the tree.</summary>
    public bool Grayed
    {
        get => _grayed;
        set => Set(ref _grayed, value);
    }

    /// <summary>Order among the parent's children: ascending, equal values keep the order they were added in.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value < 0) value = 0;
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            Touch();
            Parent?.ChildSortingOrderChanged(this);
        }
    }

    /// <summary>True while the object is inside the tree of a root that is on the stage.</summary>
    public bool OnStage
    {
        get
        {
            ToolkitObject o = this;
            while (o.Parent is not null) o = o.Parent;
            return o is ToolkitRoot root && root.IsOnStage;
        }
    }

    /// <summary>Raised on a click (a touch that began and ended on the object without moving beyond the stage's threshold); bubbles.</summary>
    public ToolkitEvent OnClick { get; } = new();

    /// <summary>Raised when a touch begins on the object; bubbles.</summary>
    public ToolkitEvent OnTouchBegin { get; } = new();

    /// <summary>Raised when a touch that began on the object ends, wherever it ends; bubbles.</summary>
    public ToolkitEvent OnTouchEnd { get; } = new();

    public void SetPosition(float x, float y)
    {
        if (_x == x && _y == y) return;
        _x = x;
        _y = y;
        Touch();
    }

    public void SetSize(float width, float height)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        if (_width == width && _height == height) return;
        _width = width;
        _height = height;
        Touch();
        OnSizeChanged();
    }

    public void SetScale(float scaleX, float scaleY)
    {
        if (_scaleX == scaleX && _scaleY == scaleY) return;
        _scaleX = scaleX;
        _scaleY = scaleY;
        Touch();
    }

    /// <summary>Takes the object out of its parent, if it has one.</summary>
    public void RemoveFromParent() => Parent?.RemoveChild(this);

    /// <summary>Converts a point of the parent's space into this object's own space (none when a scale is 0).</summary>
    public Vector2 ParentToLocal(Vector2 point)
    {
        var pivotPx = new Vector2(_pivot.X * _width, _pivot.Y * _height);
        var d = point - new Vector2(_x, _y) - pivotPx;
        if (_rotation != 0)
        {
            var (sin, cos) = MathF.SinCos(-_rotation * (MathF.PI / 180f));
            d = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        d = new Vector2(_scaleX == 0 ? float.NaN : d.X / _scaleX, _scaleY == 0 ? float.NaN : d.Y / _scaleY);
        return d + pivotPx;
    }

    /// <summary>Converts a point of this object's space into the parent's space.</summary>
    public Vector2 LocalToParent(Vector2 point)
    {
        var pivotPx = new Vector2(_pivot.X * _width, _pivot.Y * _height);
        var d = (point - pivotPx) * new Vector2(_scaleX, _scaleY);
        if (_rotation != 0)
        {
            var (sin, cos) = MathF.SinCos(_rotation * (MathF.PI / 180f));
            d = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        return d + pivotPx + new Vector2(_x, _y);
    }

    /// <summary>Converts a point of this object's space into the root's space.</summary>
    public Vector2 LocalToRoot(Vector2 point)
    {
        for (var o = this; o is not null && o is not ToolkitRoot; o = o.Parent) point = o.LocalToParent(point);
        return point;
    }

    /// <summary>Converts a point of the root's space into this object's space.</summary>
    public Vector2 RootToLocal(Vector2 point)
    {
        if (Parent is not null && Parent is not ToolkitRoot) point = Parent.RootToLocal(point);
        return this is ToolkitRoot ? point : ParentToLocal(point);
    }

    /// <summary>The top-most touchable object at <paramref name="local"/> (this object's space), or none.</summary>
    internal virtual ToolkitObject? HitTest(Vector2 local)
        => local.X >= 0 && local.Y >= 0 && local.X < _width && local.Y < _height ? this : null;

    /// <summary>Applies a child description: layout, flags and widget properties.</summary>
    internal virtual void Setup(ChildDefinition definition)
    {
        Id = definition.Id;
        Name = definition.Name;
        SetPosition(definition.Position.X, definition.Position.Y);
        SetSize(definition.Size.X, definition.Size.Y);
        SetScale(definition.Scale.X, definition.Scale.Y);
        Pivot = definition.Pivot;
        Rotation = definition.Rotation;
        Alpha = definition.Alpha;
        Visible = definition.Visible;
        Touchable = definition.Touchable;
        Grayed = definition.Grayed;
        SortingOrder = definition.SortingOrder;
        ApplyProperties(definition.Properties);
    }

    /// <summary>Sets up an object made from a non-component item (an image): its size.</summary>
    internal virtual void ConstructFromItem(PackageItem item) => SetSize(item.Width, item.Height);

    /// <summary>Reads the widget properties this kind of object knows; unknown keys are ignored.</summary>
    protected virtual void ApplyProperties(IReadOnlyDictionary<string, string> properties)
    {
    }

    protected virtual void OnSizeChanged()
    {
    }

    /// <summary>Records a change of something drawn.</summary>
    protected static void Touch() => s_changeStamp++;

    internal static void MarkChanged() => s_changeStamp++;

    private static void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Touch();
    }

    /// <summary>The scene object is active while the object is visible and inside a parent.</summary>
    internal void UpdateSceneObjectActive()
    {
        if (DisplayObject.IsDisposed) return;
        var active = _visible && (Parent is not null || this is ToolkitRoot);
        if (DisplayObject.GameObject.ActiveSelf != active) DisplayObject.GameObject.SetActive(active);
    }

    /// <summary>Puts the presentation back to its defaults: scale 1, alpha 1, visible, touchable, not grayed, pivot 0.</summary>
    internal void ResetPresentation()
    {
        SetScale(1, 1);
        Alpha = 1;
        Visible = true;
        Touchable = true;
        Grayed = false;
        Pivot = Vector2.Zero;
    }

    /// <summary>Destroys the object: takes it out of its parent and destroys its scene object. A second call does nothing.</summary>
    public virtual void Dispose()
    {
        if (isDisposed) return;
        DisposeCore();
    }

    /// <summary>The teardown shared by every kind of object.</summary>
    private protected void DisposeCore()
    {
        if (isDisposed) return;
        isDisposed = true;
        RemoveFromParent();
        DisplayObject.Dispose();
        OnClick.Clear();
        OnTouchBegin.Clear();
        OnTouchEnd.Clear();
        Touch();
    }

    public override string ToString() => GetType().Name + " '" + _name + "'";

    internal static void ResetForTests() => s_nextId = 0;
}
#pragma warning restore IDE1006
