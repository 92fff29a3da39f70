using Platform.Engine;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// The loading screen's built-in resources, which ship inside the app so the screen can open before any download:
/// the UI package "HotUpdate" (its definition and its painted images) and the tip table "configI18nLoadingtips".
/// The host registers them once at start; each is read or painted on its first load. Main thread only.
/// </summary>
public static class LoadingResources
{
    /// <summary>The name of the UI package of the loading screen.</summary>
    public const string PackageName = "HotUpdate";

    /// <summary>The built-in resource path of the package's definition; its images are this path + "_" + file name.</summary>
    public const string PackagePath = "UI/HotUpdate";

    /// <summary>The built-in text resource of the tip table.</summary>
    public const string TipTableName = "configI18nLoadingtips";

    private const string PackageManifestName = "QZGame.Runtime.App.HotUpdate.HotUpdate.json";
    private const string TipTableManifestName = "QZGame.Runtime.App.HotUpdate.configI18nLoadingtips.json";

    /// <summary>Registers the package definition, its images and the tip table with the built-in resources.</summary>
    public static void Register()
    {
        Resources.Register(PackagePath, static () => Embedded(PackageManifestName, PackageName));
        Resources.Register(TipTableName, static () => Embedded(TipTableManifestName, TipTableName));
        foreach (var (file, painter) in LoadingArt.Painters) Resources.Register(PackagePath + "_" + file, painter);
    }

    private static TextAsset? Embedded(string manifestName, string assetName)
    {
        using var stream = typeof(LoadingResources).Assembly.GetManifestResourceStream(manifestName);
        if (stream is null) return null;
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return new TextAsset(assetName, memory.ToArray());
    }
}
