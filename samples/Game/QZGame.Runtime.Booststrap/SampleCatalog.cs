namespace QZGame.Runtime.Booststrap;

/// <summary>The sample game's content: the first window's title and the rows of its list. Process-wide.</summary>
public sealed class SampleCatalog
{
    private static readonly string[] s_rows = ["Forest", "River", "Mountain", "Castle", "Harbour", "Desert", "Glacier", "Volcano"];

    /// <summary>The first window's title.</summary>
    public string Title => "QZ Sample";

    /// <summary>The list's rows, in order.</summary>
    public IReadOnlyList<string> Rows => s_rows;

    /// <summary>The text of the button after <paramref name="presses"/> presses.</summary>
    public static string ButtonText(int presses) => presses == 0 ? "Play" : "Play " + presses.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
