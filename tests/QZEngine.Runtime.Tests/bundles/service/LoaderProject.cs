using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.Bundles;

/// <summary>
/// A project built once per run by the bundle builder for an iOS player, in two versions: 1.0.0 (the app's
/// own files) and 1.1.0, in which "texts/hello" says "hello v2" (served by the CDN as the update).
/// Dependencies prefabs -> widgets -> base, eleven single-file bundles, a sprite atlas, a dynamic bundle.
/// </summary>
public static class LoaderProject
{
    public const string Platform = "iOS";

    private static readonly Lazy<(BundleBuild.Result V1, BundleBuild.Result V2)> s_built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static BundleBuild.Result V1 => s_built.Value.V1;

    public static BundleBuild.Result V2 => s_built.Value.V2;

    /// <summary>The bundle of a resource key ("prefabs/top").</summary>
    public static string BundleOf(string key, BundleBuild.Result? build = null)
    {
        foreach (var item in (build ?? V1).Resources)
        {
            if (string.Equals(item.Key, key, StringComparison.OrdinalIgnoreCase)) return item.BundleName;
        }

        throw new ArgumentException("no resource " + key);
    }

    /// <summary>The root of the build's CDN folder (version folders below it).</summary>
    public static string CdnRootDir(this BundleBuild.Result build) => Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(build.CdnDir)!)!)!;

    /// <summary>The URL of a bundle of <paramref name="build"/> on a CDN at <paramref name="cdnUrl"/>, and its hash.</summary>
    public static (string Url, string Hash) CdnObject(this BundleBuild.Result build, string cdnUrl, string version, string bundleName)
    {
        var hash = BundleBuild.Hash(File.ReadAllBytes(Path.Combine(build.BundlesDir, bundleName)));
        return (cdnUrl + "/" + version + "/Bundles/" + Platform + "/" + bundleName + "." + hash, hash);
    }

    private static (BundleBuild.Result, BundleBuild.Result) Build()
    {
        var project = new BundleProject();
        void Write(string relative, string text) => project.Resource(relative, text);

        Write("ConfBundle/bundle.txt", """
            [
              { "Dir": "Assets/BundleResources/prefabs", "Strategy": 1, "HashPath": true },
              { "Dir": "Assets/BundleResources/widgets", "Strategy": 1, "HashPath": true },
              { "Dir": "Assets/BundleResources/base", "Strategy": 1, "HashPath": true },
              { "Dir": "Assets/BundleResources/texts", "Strategy": 1, "HashPath": true },
              { "Dir": "Assets/BundleResources/many", "Strategy": 2, "HashPath": true },
              { "Dir": "Assets/BundleResources/ui/icons", "Strategy": 1, "HashPath": true },
              { "Dir": "Assets/BundleResources/SpriteAtlas", "Strategy": 2, "HashPath": true },
              { "Dir": "Assets/BundleResources/DynamicRes", "Strategy": 4, "HashPath": true }
            ]
            """);
        Write("ConfBundleRes/bundleRes.txt", "[]");
        Write("prefabs/top.prefab", """{ "name": "Top", "position": [1, 2, 3], "refs": [ "widgets/mid" ] }""");
        Write("widgets/mid.prefab", """{ "name": "Mid", "refs": [ "base/leaf" ] }""");
        Write("base/leaf.txt", "leaf text");
        Write("texts/hello.txt", "hello v1");
        Write("texts/other.txt", "other text");
        for (var i = 0; i < 11; i++) Write($"many/m{i:00}.txt", "many " + i);
        Write("DynamicRes/heroes/hero1_info.txt", "hero one");
        Write("SpriteAtlas/common.spriteatlas", """{ "padding": 2, "sprites": [ "ui/icons/star", "ui/icons/heart.png" ] }""");
        project.CopySample("ui/icons", "star.png", "heart.png");

        var v1 = project.Build("v1", Platform, "1.0.0");
        Write("texts/hello.txt", "hello v2");
        var v2 = project.Build("v2", Platform, "1.1.0");
        return (v1, v2);
    }
}
