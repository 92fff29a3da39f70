using Platform.Engine;
using Platform.UI;

/// <summary>
/// The render-frame throttle. Its process-wide switches are set through <c>Util</c>: while both are on and the
/// screen is neither clicked nor touched, the engine targets <see cref="FrameRate"/> divided by the interval
/// (<see cref="RenderFrameInterval"/>, or 1 for the first idle evaluation after a toolkit scroll); otherwise
/// <see cref="FrameRate"/>. On start it switches vertical sync off and sets the engine's on-demand rendering
/// interval once. The target frame rate changes only when the interval does, and is at least 1. Main thread.
/// </summary>
public partial class IntervalPerf : ScriptBehaviour
{
    /// <summary>Frames rendered per shown frame while idle; 1 at start; used as at least 1.</summary>
    public static int RenderFrameInterval = 1;

    public static bool RenderFrameIntervalEnabled = true;

    public static bool RenderFrameIntervalGlobalEnabled = true;

    /// <summary>The full frame rate the interval divides; 30 at start.</summary>
    public static int FrameRate = 30;

    private int _tmpRenderFrameInterval = 1;
    private bool _tmpSetted;
    private int _currentInterval = 1;

    /// <summary>The interval asked for once after a scroll, then <see cref="RenderFrameInterval"/>.</summary>
    private int TmpRenderFrameInterval
    {
        get
        {
            if (_tmpSetted)
            {
                _tmpSetted = false;
                return _tmpRenderFrameInterval;
            }
            return RenderFrameInterval;
        }
    }

    protected override void Start()
    {
        Screen.VSyncCount = 0;
        EngineLoop.RenderFrameInterval = System.Math.Max(1, RenderFrameInterval);
        ToolkitScrollPane.OnScrollPaneScrolled += OnScrolled;
    }

    protected override void Update()
    {
        var interval = 1;
        if (RenderFrameIntervalGlobalEnabled && RenderFrameIntervalEnabled && !Input.GetMouseButton(0) && Input.TouchCount == 0)
            interval = System.Math.Max(1, TmpRenderFrameInterval);
        if (interval == _currentInterval) return;
        _currentInterval = interval;
        // At least 1: a target of 0 would mean "unlimited" to the engine, the opposite of a throttle.
        Application.TargetFrameRate = System.Math.Max(1, FrameRate / interval);
    }

    private void OnScrolled(EventContext context)
    {
        _tmpRenderFrameInterval = 1;
        _tmpSetted = true;
    }

    /// <summary>Puts the switches back to their start values; for tests.</summary>
    internal static void ResetSwitchesForTests()
    {
        RenderFrameInterval = 1;
        RenderFrameIntervalEnabled = true;
        RenderFrameIntervalGlobalEnabled = true;
        FrameRate = 30;
    }
}
