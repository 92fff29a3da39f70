using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Tests.Bundles;
using QZEngine.Runtime.Utils;
using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>
/// A small bundle project for the hot-update tests: a few text bundles, a code-module bundle and one dynamic bundle, built by the
/// real builder for iOS into a new temporary folder with whatever stage options the test gives.
/// </summary>
public static class HotUpdateProject
{
    /// <summary>Writes the project (text of version <paramref name="variant"/>) and builds it.</summary>
    public static BundleBuild.Result Build(string root, string version, int variant = 1, Func<BuildOptions, BuildOptions>? change = null, int code = 1)
    {
        var project = new BundleProject(root);
        void Write(string relative, string text) => project.Resource(relative, text);
        Write("ConfBundle/bundle.txt", """
            [
              { "Dir": "Assets/BundleResources/texts", "Strategy": 1 },
              { "Dir": "Assets/BundleResources/more", "Strategy": 2 },
              { "Dir": "Assets/BundleResources/DllBytes", "Strategy": 1, "HashPath": false },
              { "Dir": "Assets/BundleResources/DynamicRes", "Strategy": 4 }
            ]
            """);
        Write("ConfBundleRes/bundleRes.txt", "[]");
        Write("texts/hello.txt", "hello " + variant);
        Write("more/a.txt", "a " + variant);
        Write("more/b.txt", "b");
        Write("DynamicRes/heroes/hero.txt", "hero " + variant);
        Write("DllBytes/code.txt", "code " + code);
        return project.Build("out-" + version, HotUpdateTest.Platform, version, change);
    }
}
