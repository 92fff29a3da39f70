namespace Platform.Engine;

/// <summary>
/// The immediate-mode controls of the editor's inspector. The desktop player draws no inspector, so each control
/// answers its input unchanged.
/// </summary>
public static class GUI
{
    /// <summary>A one-line text field over <paramref name="position"/>; answers the edited text (here <paramref name="text"/>).</summary>
    public static string TextField(Rect position, string text) => text;
}
