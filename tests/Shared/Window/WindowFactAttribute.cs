namespace QZShell.Tests;

/// <summary>A test that needs a window: skipped with a clear reason when no display can be had, except under CI.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.SkipReason() is { } reason) Skip = VirtualDisplay.SkipPrefix + reason;
    }
}
