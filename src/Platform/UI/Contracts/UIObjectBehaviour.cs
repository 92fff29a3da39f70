using Platform.Engine;
using Platform.UI;

namespace QZEngine.Runtime.UI;

/// <summary>
/// Base of the behaviour components on the scene object of a toolkit display object. The toolkit hands each
/// its display object, runs <see cref="DoAwake"/> once, and tells it when its object goes into or comes out of
/// a pool; only components with <see cref="inPoolDontDestory"/> survive a return to a pool. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public class UIObjectBehaviour : ScriptBehaviour
{
    private DisplayObject? _displayObject;
    private bool _isAwake;

    /// <summary>True: the component survives when its object is returned to a pool.</summary>
    public bool inPoolDontDestory;

    /// <summary>The toolkit display object this component belongs to.</summary>
    public DisplayObject? displayObject
    {
        get => _displayObject;
        set => _displayObject = value;
    }

    /// <summary>The toolkit object that owns the display object; without a display object this is a programming error.</summary>
    public ToolkitObject? gOwner
    {
        get => (_displayObject ?? throw new InvalidOperationException("the behaviour has no display object")).Owner;
        set => _displayObject = value?.DisplayObject;
    }

    /// <summary>True once <see cref="UIAwake"/> ran.</summary>
    public bool isAwake => _isAwake;

    /// <summary>Runs <see cref="UIAwake"/> once, when the display object and its owner exist.</summary>
    public void DoAwake()
    {
        if (_isAwake || _displayObject is null || _displayObject.Owner is null) return;
        UIAwake();
        _isAwake = true;
    }

    public virtual void UIAwake() { }

    /// <summary>The object was taken out of a pool.</summary>
    public virtual void UITakeFromPool() { }

    /// <summary>The object went back to a pool (only for components with <see cref="inPoolDontDestory"/>).</summary>
    public virtual void UIDisposeToPool() { }
}
#pragma warning restore IDE1006
