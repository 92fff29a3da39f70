namespace BundleBuilder.Tests;

/// <summary>A temporary folder for one build's project and output, deleted on dispose.</summary>
public sealed class BuildFolder : IDisposable
{
    public BuildFolder()
    {
        Path = Directory.CreateTempSubdirectory("qz-build-").FullName;
    }

    public string Path { get; }

    public string Combine(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>Writes a file of the project below "Assets/BundleResources/" (or anywhere with a leading "/").</summary>
    public string Resource(string relative, string text)
    {
        var full = relative.StartsWith('/') ? Combine("project" + relative) : Combine("project/Assets/BundleResources/" + relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public string Project => Combine("project");

    /// <summary>The sample game's project folder in the repository.</summary>
    public static string SampleProject
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(System.IO.Path.Combine(dir.FullName, "QZShell.slnx"))) dir = dir.Parent;
            return System.IO.Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository root not found"), "samples", "Game");
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
