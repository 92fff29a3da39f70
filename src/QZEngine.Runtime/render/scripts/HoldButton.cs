using Platform.Engine;
using Platform.EngineUI;

/// <summary>
/// A button with a hold: a pointer held on it for <see cref="holdTime"/> seconds of scaled frame time raises
/// <see cref="onHold"/> once; a click after less than <see cref="holdTime"/> of real time clicks the button,
/// a later one raises <see cref="onHoldUp"/> instead. The button it extends is the engine-UI
/// <see cref="Button"/> on the same object (the stand-in's button is sealed, so the two are composed): its
/// click event is the one a short click raises. The engine UI's input calls <see cref="OnPointerDown"/> and
/// <see cref="OnPointerClick"/>. Main thread.
/// </summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class HoldButton : ScriptBehaviour
{
    /// <summary>Seconds a pointer must be held; 0.5 by default.</summary>
    public float holdTime = 0.5f;

    public float elapseTime;
    public bool holdFlag;

    /// <summary>Raised once a hold reached <see cref="holdTime"/>.</summary>
    public ButtonClickedEvent onHold = new();

    /// <summary>Raised by a click that came after <see cref="holdTime"/> of real time.</summary>
    public ButtonClickedEvent onHoldUp = new();

    public float pressTime;

    /// <summary>A pointer went down on the button.</summary>
    public void OnPointerDown()
    {
        holdFlag = true;
        elapseTime = 0f;
        pressTime = Time.RealtimeSinceStartup;
    }

    /// <summary>A click (pointer up on the button after a down on it).</summary>
    public void OnPointerClick()
    {
        if (Time.RealtimeSinceStartup - pressTime < holdTime) GetComponent<Button>()?.Click();
        else onHoldUp.Invoke();
        holdFlag = false;
        elapseTime = 0f;
    }

    protected override void Update()
    {
        if (!holdFlag) return;
        elapseTime += Time.DeltaTime;
        if (elapseTime < holdTime) return;
        onHold.Invoke();
        holdFlag = false;
        elapseTime = 0f;
    }
}
#pragma warning restore IDE1006
