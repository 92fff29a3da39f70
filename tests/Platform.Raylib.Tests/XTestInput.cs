using System.Runtime.InteropServices;

namespace Platform.Raylib.Tests;

/// <summary>Real pointer and key events on the X display through its XTEST extension, as a user would make them.</summary>
internal sealed partial class XTestInput : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    private IntPtr _display;

    public XTestInput(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Presses or releases a pointer button: 1 left, 2 middle, 3 right; 4 and 5 are the wheel's notches up and down.</summary>
    public void Button(bool press, uint button = 1)
    {
        XTestFakeButtonEvent(_display, button, press ? 1 : 0, 0);
        XFlush(_display);
    }

    /// <summary>Presses and releases the key of a Latin-1 character (its keysym is its code).</summary>
    public void Type(char c)
    {
        var keycode = XKeysymToKeycode(_display, (UIntPtr)c);
        XTestFakeKeyEvent(_display, keycode, 1, 0);
        XTestFakeKeyEvent(_display, keycode, 0, 0);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, UIntPtr keysym);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
