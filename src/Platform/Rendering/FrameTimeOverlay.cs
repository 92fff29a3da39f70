using System.Globalization;

namespace Platform.Rendering;

/// <summary>
/// Average real frame time and rate over the last <see cref="WindowSize"/> frames, drawn in the top-left
/// corner of the screen. Recording and drawing allocate nothing.
/// </summary>
public sealed class FrameTimeOverlay
{
    /// <summary>Number of frames the average covers.</summary>
    public const int WindowSize = 60;

    private readonly float[] _samples = new float[WindowSize];
    private readonly char[] _text = new char[48];
    private int _next;
    private int _count;
    private double _sum;
    private int _textLength;

    /// <summary>Frames recorded, at most <see cref="WindowSize"/>.</summary>
    public int SampleCount => _count;

    /// <summary>Average frame time in seconds over the recorded frames; 0 before the first one.</summary>
    public double AverageSeconds => _count == 0 ? 0 : _sum / _count;

    /// <summary>The text the overlay draws, e.g. "16.7 ms  60 fps".</summary>
    public ReadOnlySpan<char> Text => _text.AsSpan(0, _textLength);

    /// <summary>Adds the real duration of one frame; negative and non-finite values are ignored.</summary>
    public void Record(float realDeltaSeconds)
    {
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0) return;
        if (_count == WindowSize) _sum -= _samples[_next];
        else _count++;
        _samples[_next] = realDeltaSeconds;
        _sum += realDeltaSeconds;
        _next = (_next + 1) % WindowSize;
        FormatText();
    }

    public void Reset()
    {
        Array.Clear(_samples);
        _next = 0;
        _count = 0;
        _sum = 0;
        _textLength = 0;
    }

    /// <summary>Draws the text on a dark band in the top-left corner, sized after the screen height.</summary>
    public void Render(IDrawSurface surface)
    {
        if (_textLength == 0) return;
        var fontSize = MathF.Max(10f, surface.Height / 40f);
        var pad = fontSize * 0.25f;
        surface.FillRect(0, 0, fontSize * 0.6f * _textLength + 2 * pad, fontSize + 2 * pad, new RenderColor(0, 0, 0, 160));
        surface.DrawText(Text, pad, pad, fontSize, RenderColor.White);
    }

    private void FormatText()
    {
        var average = AverageSeconds;
        var span = _text.AsSpan();
        var ms = System.Math.Min(average * 1000.0, 999999.9);
        ms.TryFormat(span, out var written, "0.0", CultureInfo.InvariantCulture);
        var length = written;
        " ms  ".AsSpan().CopyTo(span[length..]);
        length += 5;
        var fps = average > 0 ? 1.0 / average : 0;
        if (fps > 99999) fps = 99999;
        fps.TryFormat(span[length..], out written, "0", CultureInfo.InvariantCulture);
        length += written;
        " fps".AsSpan().CopyTo(span[length..]);
        _textLength = length + 4;
    }
}
