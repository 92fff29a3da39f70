using Platform.UI;

namespace QZGame.Runtime.Booststrap;

/// <summary>The sample's windows are laid out at 540 x 960; on a UI root of another size their content is scaled to fit it, centred.</summary>
public static class SampleLayout
{
    /// <summary>Gives <paramref name="content"/> its item's own size again, scaled to fill the root as far as its aspect allows, centred.</summary>
    public static void FitToRoot(ToolkitComponent content)
    {
        if (content.PackageItem is not { Width: > 0, Height: > 0 } item) return;
        var root = ToolkitRoot.Instance;
        var scale = System.Math.Min(root.Width / item.Width, root.Height / item.Height);
        content.SetSize(item.Width, item.Height);
        content.SetScale(scale, scale);
        content.SetPosition((root.Width - item.Width * scale) / 2, (root.Height - item.Height * scale) / 2);
    }

    /// <summary>Scales a popup's content like the windows' and sizes its window to the scaled content, so the popup is placed by its real size.</summary>
    public static void FitPopup(ToolkitWindow window, ToolkitComponent content)
    {
        if (content.PackageItem is not { Width: > 0, Height: > 0 } item) return;
        var root = ToolkitRoot.Instance;
        var scale = System.Math.Min(root.Width / 540f, root.Height / 960f);
        content.SetScale(scale, scale);
        window.SetSize(item.Width * scale, item.Height * scale);
    }
}
