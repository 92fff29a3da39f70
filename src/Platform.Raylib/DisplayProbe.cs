using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Checks that a window can be opened before asking the native window layer, which crashes the process
/// instead of failing when no X display is reachable.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display is set (DISPLAY is empty)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        // The library stays loaded: the window layer loads it again right after, and unloading Xlib
        // under a process that goes on to use it is not safe.
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            reason = "the X11 client library lacks XOpenDisplay";
            return false;
        }
        unsafe
        {
            var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (connection == 0)
            {
                reason = $"the display '{display}' cannot be reached";
                return false;
            }
            _ = ((delegate* unmanaged<nint, int>)close)(connection);
        }
        return true;
    }
}
