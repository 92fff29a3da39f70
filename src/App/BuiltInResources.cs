using QZGame.Runtime.App.HotUpdate;

namespace QZApplication.App;

/// <summary>The app's built-in resources that ship inside the executable: the loading screen's UI package, its images and its tip table.</summary>
internal static class BuiltInResources
{
    /// <summary>The built-in resource path of the package "HotUpdate".</summary>
    public const string HotUpdatePackage = LoadingResources.PackagePath;

    /// <summary>Registers every built-in resource (read on first load); main thread, after the engine loop is initialised.</summary>
    public static void Register() => LoadingResources.Register();
}
