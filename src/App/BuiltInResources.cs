using Platform.Engine;

namespace QZApplication.App;

/// <summary>The app's built-in resources that ship inside the executable: the UI package of the hot update's loading screen.</summary>
internal static class BuiltInResources
{
    /// <summary>The built-in resource path of the package "HotUpdate".</summary>
    public const string HotUpdatePackage = "UI/HotUpdate";

    private const string HotUpdateManifestName = "QZApplication.App.BuiltIn.UI.HotUpdate.json";

    /// <summary>Registers every built-in resource (read on first load); main thread, after the engine loop is initialised.</summary>
    public static void Register() => Resources.Register(HotUpdatePackage, LoadHotUpdatePackage);

    private static EngineObject? LoadHotUpdatePackage()
    {
        using var stream = typeof(BuiltInResources).Assembly.GetManifestResourceStream(HotUpdateManifestName);
        if (stream is null) return null;
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return new TextAsset("HotUpdate", memory.ToArray());
    }
}
