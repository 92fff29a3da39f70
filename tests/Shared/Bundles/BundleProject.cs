using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;
using QZTools.BundleBuilder;

namespace QZShell.Tests;

/// <summary>
/// A temporary bundle project for the real builder: one folder holding the project ("project", its resources
/// below "Assets/BundleResources") and the build outputs. Deleted on dispose; a project built once for a whole
/// test run is left undisposed for the system's temporary-file cleanup.
/// </summary>
public sealed class BundleProject : IDisposable
{
    /// <summary>A project in a new temporary folder.</summary>
    public BundleProject()
        : this(Directory.CreateTempSubdirectory("qz-build-").FullName)
    {
    }

    /// <summary>A project in <paramref name="root"/>, created when missing.</summary>
    public BundleProject(string root)
    {
        Root = root;
        Directory.CreateDirectory(root);
    }

    /// <summary>The folder of the project and its outputs.</summary>
    public string Root { get; }

    /// <summary>The project folder (the builder's project directory).</summary>
    public string Project => Combine("project");

    /// <summary>The sample game's project folder in the repository.</summary>
    public static string SampleProject => Path.Combine(RepositoryRoot(), "samples", "Game");

    public string Combine(string relative) => Path.Combine(Root, relative);

    /// <summary>Writes a file of the project below "Assets/BundleResources/" (anywhere in the project with a leading "/").</summary>
    public string Resource(string relative, string text)
    {
        var full = relative.StartsWith('/') ? Combine("project" + relative) : Path.Combine(Project, "Assets/BundleResources", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Copies files of the sample game's resource folder <paramref name="folder"/> to the same folder of the project.</summary>
    public void CopySample(string folder, params string[] files)
    {
        var from = Path.Combine(SampleProject, "Assets/BundleResources", folder);
        var to = Path.Combine(Project, "Assets/BundleResources", folder);
        Directory.CreateDirectory(to);
        foreach (var file in files) File.Copy(Path.Combine(from, file), Path.Combine(to, file));
    }

    /// <summary>The builder's options for this project into <paramref name="output"/> (below <see cref="Root"/>).</summary>
    public BuildOptions Options(string output, string platform, string version) =>
        new() { ProjectDir = Project, OutputDir = Combine(output), Platform = platform, Version = version };

    /// <summary>Builds the project into <paramref name="output"/>; the builder logs warnings and errors only.</summary>
    public BundleBuild.Result Build(string output, string platform, string version, Func<BuildOptions, BuildOptions>? change = null)
    {
        var options = Options(output, platform, version);
        if (change is not null) options = change(options);
        return new BundleBuild(options, new QZLogger(LoggerKeys.BuildBundle, new LogService(), LogLevel.Warning, null)).Run();
    }

    /// <summary>The repository's root folder (the one holding the solution).</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "QZShell.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A file still held open by a failed test; the system's temporary-file cleanup takes it.
        }
    }
}
