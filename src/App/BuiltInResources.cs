using Platform.Engine;
using Platform.Tasks;
using QZGame.Runtime.App.HotUpdate;

namespace QZApplication.App;

/// <summary>The app's built-in resources that ship inside the executable: the loading screen's UI package, its images and its tip table, and the default avatar picture.</summary>
internal static class BuiltInResources
{
    /// <summary>The built-in resource path of the package "HotUpdate".</summary>
    public const string HotUpdatePackage = LoadingResources.PackagePath;

    /// <summary>The built-in resource of the default avatar picture.</summary>
    public const string DefaultHead = "default_head";

    // The loading screen's images being painted on pool threads, by file name; main thread.
    private static readonly Dictionary<string, Task<Platform.Assets.Texture2D>> s_paintings = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers every built-in resource (read on first load); main thread, after the engine loop is initialised.
    /// The loading screen's images are painted in code, which holds up the main thread long enough to delay the
    /// start: <see cref="BeginPainting"/> paints them on pool threads ahead of their first load, which then takes
    /// the finished painting (waiting for it when it is still under way, painting it itself when none began).
    /// </summary>
    public static void Register()
    {
        s_paintings.Clear();
        LoadingResources.Register();
        foreach (var (file, painter) in LoadingArt.Painters)
            Resources.Register(LoadingResources.PackagePath + "_" + file, () => s_paintings.TryGetValue(file, out var painting) ? TaskReads.WaitOnPool(painting) : painter());
        Resources.Register(DefaultHead, DrawDefaultHead);
    }

    /// <summary>Starts painting the loading screen's images on pool threads; a second call does nothing. Main thread.</summary>
    public static void BeginPainting()
    {
        foreach (var (file, painter) in LoadingArt.Painters) s_paintings.TryAdd(file, Task.Run(painter));
    }

    /// <summary>The built-in default avatar: a grey head and shoulders on a light disc, 64 x 64.</summary>
    private static EngineObject DrawDefaultHead()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - 31.5f;
                var head = dx * dx + (y - 24f) * (y - 24f) < 12f * 12f;
                var body = y > 40 && dx * dx + (y - 64f) * (y - 64f) < 22f * 22f;
                var disc = dx * dx + (y - 31.5f) * (y - 31.5f) < 32f * 32f;
                var shade = head || body ? (byte)140 : (byte)220;
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = shade;
                pixels[i + 3] = disc ? (byte)255 : (byte)0;
            }
        }
        return new Platform.Assets.Texture2D(DefaultHead, size, size, pixels);
    }
}
