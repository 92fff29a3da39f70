using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;
using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.Bundles;

/// <summary>The file writing and the builder run that the test bundle projects share.</summary>
public static class BundleProjectFiles
{
    /// <summary>Writes <paramref name="text"/> below the project's "Assets/BundleResources".</summary>
    public static void Write(string project, string relative, string text)
    {
        var full = Path.Combine(project, "Assets/BundleResources", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Copies files of the sample game's resource folder <paramref name="folder"/> to the same folder of the project.</summary>
    public static void CopySample(string project, string folder, params string[] files)
    {
        var from = Path.Combine(RepositoryRoot(), "samples/Game/Assets/BundleResources", folder);
        var to = Path.Combine(project, "Assets/BundleResources", folder);
        Directory.CreateDirectory(to);
        foreach (var file in files) File.Copy(Path.Combine(from, file), Path.Combine(to, file));
    }

    /// <summary>Builds the project's bundles into <paramref name="output"/>; the builder logs warnings and errors only.</summary>
    public static BundleBuild.Result Build(string project, string output, string platform, string version) =>
        new BundleBuild(new BuildOptions { ProjectDir = project, OutputDir = output, Platform = platform, Version = version },
            new QZLogger(LoggerKeys.BuildBundle, new LogService(), LogLevel.Warning, null)).Run();

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "QZShell.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
