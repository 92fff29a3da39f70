using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.Bundles;

/// <summary>
/// A small project built once per test run by the bundle builder: two levels of dependencies
/// (prefabs -> widgets -> base), a sprite sheet, 41 single-file bundles, a dynamic bundle. Disguise on.
/// </summary>
public static class TestProject
{
    public const string Platform = "Android";
    public const string Version = "1.0.0";

    private static readonly Lazy<Built> s_built = new(() => Build(Platform), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<BundleBuild.Result> s_ios = new(() => Build(LoaderProject.Platform).Result, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Built Get() => s_built.Value;

    /// <summary>The same project built for the iOS player of <see cref="BundleServiceTest"/>.</summary>
    public static BundleBuild.Result IOS => s_ios.Value;

    public sealed record Built(string ProjectDir, string OutputDir, BundleBuild.Result Result)
    {
        /// <summary>The bundle of a resource key ("prefabs/top"), "absent@1" for a path without resource.</summary>
        public string BundleOf(string key)
        {
            foreach (var item in Result.Resources)
            {
                if (string.Equals(item.Key, key, StringComparison.OrdinalIgnoreCase)) return item.BundleName;
            }

            // A path no resource has: a bundle that does not exist.
            return "absent@1";
        }

        public string BundlePath(string bundleName) => Path.Combine(Result.BundlesDir, bundleName);

        /// <summary>The CDN object of a bundle: its name, ".", its hash, below the version folder.</summary>
        public string CdnObject(string bundleName)
        {
            var hash = Hash(bundleName);
            return "1.0/Bundles/" + Platform + "/" + bundleName + "." + hash;
        }

        public string Hash(string bundleName) => BundleBuild.Hash(File.ReadAllBytes(BundlePath(bundleName)));
    }

    private static Built Build(string platform)
    {
        var project = new BundleProject();
        void Write(string relative, string text) => project.Resource(relative, text);

        Write("ConfBundle/bundle.txt", """
            [
              { "Dir": "Assets/BundleResources/prefabs", "Strategy": 1, "HashPath": true },
              { "Dir": "Assets/BundleResources/widgets", "Strategy": 1, "HashPath": true },
              { "Dir": "Assets/BundleResources/base", "Strategy": 1, "HashPath": true },
              { "Dir": "Assets/BundleResources/ui/sheets", "Strategy": 2, "HashPath": true },
              { "Dir": "Assets/BundleResources/ui/icons", "Strategy": 1, "HashPath": true },
              { "Dir": "Assets/BundleResources/SpriteAtlas", "Strategy": 2, "HashPath": true },
              { "Dir": "Assets/BundleResources/many", "Strategy": 2, "HashPath": true },
              { "Dir": "Assets/BundleResources/DynamicRes", "Strategy": 4, "HashPath": true }
            ]
            """);
        Write("ConfBundleRes/bundleRes.txt", "[]");
        Write("prefabs/top.prefab", """{ "name": "Top", "position": [1, 2, 3], "refs": [ "widgets/mid" ] }""");
        Write("prefabs/plain.prefab", """{ "name": "Plain", "position": [5, 0, 0] }""");
        Write("widgets/mid.prefab", """{ "name": "Mid", "refs": [ "base/leaf" ] }""");
        Write("base/leaf.txt", "leaf text");
        Write("base/Other.txt", "other text");
        for (var i = 0; i < 41; i++) Write($"many/m{i:00}.txt", "many " + i);
        Write("DynamicRes/heroes/hero1_info.txt", "hero one");
        project.CopySample("ui/sheets", "buttons.png", "buttons.png.sheet.json");
        project.CopySample("ui/icons", "star.png", "heart.png");
        Write("SpriteAtlas/common.spriteatlas", """{ "padding": 2, "sprites": [ "ui/icons/star", "ui/icons/heart.png" ] }""");

        return new Built(project.Project, project.Combine("out"), project.Build("out", platform, Version));
    }
}
