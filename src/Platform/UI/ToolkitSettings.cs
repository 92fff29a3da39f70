namespace Platform.UI;

/// <summary>Toolkit-wide switches the start-up and the UI service set. Main thread only.</summary>
public static class ToolkitSettings
{
    /// <summary>Answers whether editor-only behaviour applies; none means never (a player build).</summary>
    public static Func<bool>? IsEditorProvider { get; set; }

    /// <summary>Whether the toolkit's editor-only behaviour applies (project paths, replacing a package of a loaded id).</summary>
    public static bool IsEditor => IsEditorProvider?.Invoke() ?? false;

    /// <summary>The font of text fields that name none; set by the start-up.</summary>
    public static string DefaultFont { get; set; } = string.Empty;

    /// <summary>Draws text outlines with the enhanced (thicker, smoother) method; set by the start-up.</summary>
    public static bool EnhancedTextOutline { get; set; }

    internal static void Reset()
    {
        IsEditorProvider = null;
        DefaultFont = string.Empty;
        EnhancedTextOutline = false;
    }
}
