using Platform.Engine;

namespace QZEngine.Runtime.Render.FogOfWar;

/// <summary>The fog's counters, reset when the fog camera goes; its callbacks do nothing. Main thread.</summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class FogInit : ScriptBehaviour
{
    public static int sum;
    public static int gen_sum;

    public bool isShow;

    protected override void Awake() { }

    /// <summary>The "became visible" callback; does nothing.</summary>
    public void OnBecameVisible() { }
}
#pragma warning restore IDE1006
