using Platform.CodeLoading;

namespace QZApplication.App;

/// <summary>
/// The project's game code in an editor run. An editor has the project's code compiled in from the start: the game
/// entry finds no code settings among the project's sources, loads nothing from bundles and looks the game's set-up
/// class up in the code already present. The App's build puts the sample game's built code modules in
/// <see cref="Folder"/> next to the App; an editor run loads them all before the first scene.
/// </summary>
internal static class EditorCode
{
    /// <summary>The folder of the game code modules of an editor run, next to the App.</summary>
    public const string Folder = "editor-code";

    /// <summary>
    /// Loads every code module in <see cref="Folder"/> below <paramref name="baseDirectory"/> (a module's references
    /// to the others resolve once all are loaded); the number loaded, or the reason none could be.
    /// </summary>
    public static int Load(string baseDirectory, out string error)
    {
        error = string.Empty;
        var folder = Path.Combine(baseDirectory, Folder);
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.dll");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "no game code for the editor in " + folder + ": " + e.Message;
            return 0;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                CodeLoader.LoadModule(File.ReadAllBytes(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
            {
                error = "cannot load the editor's game code " + file + ": " + e.Message;
                return 0;
            }
        }
        if (files.Length == 0) error = "no game code for the editor in " + folder;
        return files.Length;
    }
}
