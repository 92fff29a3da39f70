using System.Globalization;
using Platform.Engine;
using Platform.Rendering;

namespace QZGame.Tool;

/// <summary>
/// Shows the average and the minimum frame rate of each one-second interval (of scaled time) in the top-left
/// corner of the screen, in red at font size 60. Main thread only.
/// </summary>
public sealed class FPS : ScriptBehaviour, IFrameRenderer
{
    private const float FontSize = 60f;
    private static readonly RenderColor s_red = new(255, 0, 0);

    private float _updateInterval = 1.0f;
    private float _accum;
    private int _frames;
    private float _timeLeft;
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private float minDeltaTime = 1.0E-07f;

    /// <summary>The average rate of the last interval, as "{0:F2}FPS".</summary>
    public string fpsFormat { get; private set; } = string.Empty;

    /// <summary>The rate of the slowest frame of the last interval, as "{0:F2}Min FPS".</summary>
    public string minfps { get; private set; } = string.Empty;
#pragma warning restore IDE1006

    /// <summary>Draws over the UI.</summary>
    public int Order => 10_000;

    protected override void OnEnable() => FrameRenderers.Register(this);

    protected override void OnDisable() => FrameRenderers.Unregister(this);

    protected override void Start() => _timeLeft = _updateInterval;

    protected override void Update()
    {
        var frameTime = Time.DeltaTime;
        _timeLeft -= frameTime;
        // A frame of no scaled time (time scale 0) has no rate; counting it would make the average infinite.
        if (frameTime > 0f)
        {
            _accum += Time.TimeScale / frameTime;
            _frames++;
        }
        if (frameTime > minDeltaTime) minDeltaTime = frameTime;

        if (_timeLeft > 0f) return;
        if (_frames > 0) fpsFormat = string.Format(CultureInfo.InvariantCulture, "{0:F2}FPS", _accum / _frames);
        minfps = string.Format(CultureInfo.InvariantCulture, "{0:F2}Min FPS", 1f / minDeltaTime);
        _accum = 0f;
        _frames = 0;
        _timeLeft = _updateInterval;
        minDeltaTime = 1.0E-07f;
    }

    public void Render(IDrawSurface surface)
    {
        surface.DrawText(fpsFormat, 0, 0, FontSize, s_red);
        surface.DrawText(minfps, 0, 80, FontSize, s_red);
    }
}
