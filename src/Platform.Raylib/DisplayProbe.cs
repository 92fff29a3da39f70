using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Checks that a window can be opened before asking the native window layer, which crashes the process
/// instead of failing when no X display is reachable. The probe's connection is held until the window is
/// open: an X server that loses its last client resets and refuses connections for a moment, which the
/// window's own connection would otherwise run into (the usual case under Xvfb).
/// </summary>
internal static class DisplayProbe
{
    private static nint s_close;

    /// <summary>
    /// True when the display can be reached; <paramref name="connection"/> is then an open connection to pass
    /// to <see cref="Release"/> once the window is open (0 where no check is needed). Otherwise
    /// <paramref name="reason"/> says why not.
    /// </summary>
    public static bool TryHold(out nint connection, out string reason)
    {
        connection = 0;
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display is set (DISPLAY is empty)";
            return false;
        }
        // The library stays loaded: the window layer uses it right after.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out s_close))
        {
            reason = "the X11 client library lacks XOpenDisplay";
            return false;
        }
        unsafe
        {
            connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        }
        if (connection == 0)
        {
            reason = $"the display '{display}' cannot be reached";
            return false;
        }
        return true;
    }

    /// <summary>Closes a connection from <see cref="TryHold"/>; 0 is ignored.</summary>
    public static void Release(nint connection)
    {
        if (connection == 0 || s_close == 0) return;
        unsafe
        {
            _ = ((delegate* unmanaged<nint, int>)s_close)(connection);
        }
    }
}
