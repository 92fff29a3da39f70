using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>
/// A toolkit object with ordered children (ascending <see cref="ToolkitObject.SortingOrder"/>, equal values in the order
/// they were added), controllers and transitions, built from a component item of a package. It is a raw view:
/// it calls its peer by name at the lifecycle moments "_OnInit", "_ctor", "OnDisposeToPool" and "OnDispose"
/// with an argument array holding exactly itself. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public partial class ToolkitComponent : ToolkitObject, IRawView
{
    private static readonly List<UIObjectBehaviour> s_behaviours = new();

    private readonly List<ToolkitObject> _children = new();
    private readonly List<ToolkitController> _controllers = new();
    private readonly List<ToolkitTransition> _transitions = new();
    private readonly GameObjectAndPath? _templateNode;
    private IRawViewPeer? _peer;
    private object[]? _peerArgs;

    public ToolkitComponent()
    {
        _templateNode = GameObjectAndPath.CurUse;
    }

    /// <summary>The peer set with <see cref="SetPeer"/>, or none.</summary>
    public IRawViewPeer? RawViewPeer => _peer;

    /// <summary>The peer's view, or none without a peer.</summary>
    public IView? RawView => _peer?.SourceView;

    /// <summary>True: disposing never returns the component to a pool.</summary>
    public bool DisposeWithoutToPool { get; set; }

    /// <summary>The template node current when the component was constructed; its children's templates are looked up in it.</summary>
    public GameObjectAndPath? TemplateNode => _templateNode;

    /// <summary>Whether the component's own area (not only its children) catches pointers.</summary>
    public bool Opaque { get; set; }

    public int NumChildren => _children.Count;

    /// <summary>The scroll pane, or none; a component with one clips its children to its area.</summary>
    public ToolkitScrollPane? ScrollPane { get; private set; }

    /// <summary>Clips the children to the component's area (a scroll pane implies it).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Gives the component a scroll pane (once); its children then move by the scroll position and are clipped.</summary>
    public ToolkitScrollPane EnableScrollPane()
    {
        ClipChildren = true;
        return ScrollPane ??= new ToolkitScrollPane(this);
    }

    public IReadOnlyList<ToolkitController> Controllers => _controllers;

    public IReadOnlyList<ToolkitTransition> Transitions => _transitions;

    public void SetPeer(IRawViewPeer peer) => _peer = peer;

    /// <summary>Calls the peer by <paramref name="name"/> with this component as the one argument; nothing without a peer.</summary>
    protected internal void CallPeer(string name)
    {
        var peer = _peer;
        if (peer is null) return;
        _peerArgs ??= [this];
        peer.Call(name, _peerArgs);
    }

    public ToolkitObject AddChild(ToolkitObject child) => AddChildAt(child, _children.Count);

    /// <summary>Adds <paramref name="child"/> at <paramref name="index"/>, moved as its sorting order requires; a child of another parent leaves it first.</summary>
    public virtual ToolkitObject AddChildAt(ToolkitObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this) throw new ArgumentException("a component cannot be its own child", nameof(child));
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, _children.Count);
        if (child.Parent == this)
        {
            SetChildIndex(child, index);
            return child;
        }
        child.RemoveFromParent();
        _children.Insert(SortedIndex(child.SortingOrder, index), child);
        child.Parent = this;
        child.DisplayObject.SetParent(DisplayObject);
        child.UpdateSceneObjectActive();
        Touch();
        return child;
    }

    public ToolkitObject? RemoveChild(ToolkitObject child)
    {
        var index = _children.IndexOf(child);
        return index < 0 ? null : RemoveChildAt(index);
    }

    public virtual ToolkitObject RemoveChildAt(int index)
    {
        var child = _children[index];
        _children.RemoveAt(index);
        child.Parent = null;
        child.DisplayObject.SetParent((DisplayObject?)null);
        child.UpdateSceneObjectActive();
        Touch();
        return child;
    }

    /// <summary>Removes every child; with <paramref name="dispose"/> each is disposed as well.</summary>
    public void RemoveChildren(bool dispose = false)
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            if (i >= _children.Count) continue;
            var child = RemoveChildAt(i);
            if (dispose) child.Dispose();
        }
    }

    public ToolkitObject GetChildAt(int index) => _children[index];

    /// <summary>The first direct child of that name, or none.</summary>
    public ToolkitObject? GetChild(string name)
    {
        for (var i = 0; i < _children.Count; i++)
            if (string.Equals(_children[i].Name, name, StringComparison.Ordinal)) return _children[i];
        return null;
    }

    public int GetChildIndex(ToolkitObject child) => _children.IndexOf(child);

    /// <summary>Moves a child to <paramref name="index"/>, within the range its sorting order allows.</summary>
    public void SetChildIndex(ToolkitObject child, int index)
    {
        var old = _children.IndexOf(child);
        if (old < 0) throw new ArgumentException("not a child of this component", nameof(child));
        _children.RemoveAt(old);
        _children.Insert(SortedIndex(child.SortingOrder, Math.Clamp(index, 0, _children.Count)), child);
        Touch();
    }

    internal void ChildSortingOrderChanged(ToolkitObject child)
    {
        var old = _children.IndexOf(child);
        if (old < 0) return;
        _children.RemoveAt(old);
        _children.Insert(SortedIndex(child.SortingOrder, _children.Count), child);
    }

    /// <summary>Where a child of <paramref name="order"/> goes when asked for <paramref name="wanted"/>: after every child of a lower or equal order, before every higher one.</summary>
    private int SortedIndex(int order, int wanted)
    {
        var low = 0;
        var high = _children.Count;
        for (var i = 0; i < _children.Count; i++)
        {
            var o = _children[i].SortingOrder;
            if (o < order) low = i + 1;
            else if (o > order && high == _children.Count) high = i;
        }
        // Children of equal order keep the order they were added in: a new one goes after them.
        for (var i = low; i < high; i++)
            if (_children[i].SortingOrder == order) low = i + 1;
        return Math.Clamp(wanted, low, high);
    }

    public ToolkitController? GetController(string name)
    {
        for (var i = 0; i < _controllers.Count; i++)
            if (string.Equals(_controllers[i].Name, name, StringComparison.Ordinal)) return _controllers[i];
        return null;
    }

    public ToolkitController GetControllerAt(int index) => _controllers[index];

    public void AddController(ToolkitController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controllers.Add(controller);
    }

    public ToolkitTransition? GetTransition(string name)
    {
        for (var i = 0; i < _transitions.Count; i++)
            if (string.Equals(_transitions[i].Name, name, StringComparison.Ordinal)) return _transitions[i];
        return null;
    }

    internal override ToolkitObject? HitTest(Vector2 local)
    {
        if (ClipChildren && (local.X < 0 || local.Y < 0 || local.X >= Width || local.Y >= Height)) return null;
        var own = local;
        if (ScrollPane is not null) local += ScrollPane.Position;
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var child = _children[i];
            if (!child.Visible || !child.Touchable) continue;
            var hit = child.HitTest(child.ParentToLocal(local));
            if (hit is not null) return hit;
        }
        return Opaque ? base.HitTest(own) : null;
    }

    internal override void Setup(ChildDefinition definition)
    {
        var size = Size;
        base.Setup(definition);
        if (definition.Size == Vector2.Zero) SetSize(size.X, size.Y);
    }

    /// <summary>Builds the component from its item: size, controllers, children, transitions, its own properties, then "_OnInit" and "_ctor".</summary>
    internal void ConstructFromResource(ToolkitObjectPool? askingPool)
    {
        var definition = PackageItem!.Definition;
        SetSize(definition.Width, definition.Height);
        foreach (var c in definition.Controllers) _controllers.Add(new ToolkitController(c.Name, c.Pages, c.HomePage));
        foreach (var childDefinition in definition.Children)
        {
            var child = ToolkitPackage.CreateChild(this, childDefinition, askingPool);
            if (child is null) continue;
            child.Setup(childDefinition);
            AddChild(child);
            if (child is ToolkitButton button && childDefinition.Properties.TryGetValue("controller", out var controller))
                button.RelatedController = GetController(controller);
        }
        foreach (var t in definition.Transitions) _transitions.Add(new ToolkitTransition(t.Name, t.Duration));
        ApplyProperties(definition.Properties);
        OnConstructed();
        CallPeer("_OnInit");
        CallPeer("_ctor");
    }

    /// <summary>Called after the children, controllers and transitions of a component item are set up (the extension's set-up).</summary>
    protected virtual void OnConstructed()
    {
    }

    protected override void ApplyProperties(IReadOnlyDictionary<string, string> properties)
    {
        if (properties.TryGetValue("opaque", out var opaque)) Opaque = opaque == "true";
        if (properties.TryGetValue("overflow", out var overflow))
        {
            if (overflow == "scroll") EnableScrollPane();
            else if (overflow == "hidden") ClipChildren = true;
        }
    }

    /// <summary>Returns the component to its package's pool when its item is pooled, else destroys it. A second call does nothing.</summary>
    public override void Dispose() => DisposeAsking(null);

    /// <summary>Disposes as <paramref name="pool"/> asks: the component is never returned to that pool, so a pool that clears really disposes it.</summary>
    public void DisposeFromPool(ToolkitObjectPool pool) => DisposeAsking(pool);

    private protected virtual void DisposeAsking(ToolkitObjectPool? askingPool)
    {
        if (isDisposed || inPool) return;
        if (TryReturnToPool(askingPool)) return;
        ReallyDispose();
    }

    private bool TryReturnToPool(ToolkitObjectPool? askingPool)
    {
        if (DisposeWithoutToPool || PackageItem is null) return false;
        var package = PackageItem.Owner;
        var pool = package.objectPool;
        if (pool is null || ReferenceEquals(pool, askingPool) || !package.IsPooledItem(PackageItem)) return false;

        ResetPresentation();
        RemoveFromParent();
        DisplayObject.GameObject.SetActive(false);
        for (var i = 0; i < _controllers.Count; i++) _controllers[i].ResetToHome();
        CallPeer("OnDisposeToPool");
        pool.ReturnObject(this);
        DisplayObject.GameObject.GetComponentsInChildren(true, s_behaviours);
        try
        {
            for (var i = 0; i < s_behaviours.Count; i++)
            {
                var b = s_behaviours[i];
                if (b.inPoolDontDestory) b.UIDisposeToPool();
                else EngineObject.Destroy(b);
            }
        }
        finally
        {
            s_behaviours.Clear();
        }
        return true;
    }

    /// <summary>Really destroys the component: "OnDispose" on the peer, the peer dropped, then transitions, controllers, children and the scene object.</summary>
    protected virtual void ReallyDispose()
    {
        CallPeer("OnDispose");
        _peer = null;
        for (var i = 0; i < _transitions.Count; i++) _transitions[i].Dispose();
        for (var i = 0; i < _controllers.Count; i++) _controllers[i].Dispose();
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            if (i >= _children.Count) continue;
            _children[i].Dispose();
        }
        DisposeCore();
    }
}
#pragma warning restore IDE1006
