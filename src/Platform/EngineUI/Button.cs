using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>An engine-UI button: a click event raised by <see cref="Click"/> while it is active and enabled.</summary>
public sealed class Button : Behaviour
{
    private ButtonClickedEvent _onClick = new();

    /// <summary>The click event; each button (and each copy of one) has its own.</summary>
    public ButtonClickedEvent OnClick => _onClick;

    /// <summary>Presses the button: raises <see cref="OnClick"/> when the button is active and enabled.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled) _onClick.Invoke();
    }

    internal override void ResetCopiedState(GameObject owner)
    {
        base.ResetCopiedState(owner);
        _onClick = _onClick.Copy();
    }
}
