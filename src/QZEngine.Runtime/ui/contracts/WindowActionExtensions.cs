namespace QZEngine.Runtime.UI;

/// <summary>Window actions on any <see cref="IWindow"/>.</summary>
public static class WindowActionExtensions
{
    /// <summary>Makes the raw window full-screen first when asked, then shows it.</summary>
    public static void Show(this IWindow window, bool fullScreen)
    {
        if (fullScreen) window.RawWindow.MakeFullScreen();
        window.RawWindow.Show();
    }

    public static void Hide(this IWindow window) => window.RawWindow.Hide();

    public static void Dispose(this IWindow window) => window.RawWindow.Dispose();

    /// <summary>Without <paramref name="uiName"/> the property's URL equals <paramref name="pkgName"/>; otherwise package and component names match (ordinal; none equals none).</summary>
    public static bool IsSame(this IWindow window, string? pkgName, string? uiName)
    {
        var property = window.Property;
        if (string.IsNullOrEmpty(uiName)) return string.Equals(property.URL, pkgName, StringComparison.Ordinal);
        return string.Equals(property.PkgName, pkgName, StringComparison.Ordinal) && string.Equals(property.UIName, uiName, StringComparison.Ordinal);
    }
}
