using Platform.Engine;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>
/// A fresh engine on a player or editor profile whose app package and data folder lie in a temporary folder,
/// with every process-wide state of the start-up reset before and after.
/// </summary>
public sealed class StartUpFixture : IDisposable
{
    private readonly ProcessReset _reset;
    private readonly TempFolder _folder = new();
    private readonly CultureInfoScope _culture = new();

    /// <summary>On <paramref name="platform"/>, installed in (or, for an editor, working on) <paramref name="installRoot"/>, by default a temporary one.</summary>
    public StartUpFixture(RuntimePlatform platform = RuntimePlatform.Android, string? installRoot = null)
    {
        _reset = new ProcessReset(RuntimeReset.Services, ProcessReset.Engine, RuntimeReset.EngineServices, RuntimeReset.Bundles, ResetStartUp);
        Application.Configure(PlatformProfile.For(platform, installRoot ?? _folder.Combine("install"), _folder.Combine("data")));
        DeviceService.ResetForTests();
        EngineLoop.Initialize();
    }

    public string Root => _folder.Path;

    public void Dispose()
    {
        _reset.Dispose();
        _culture.Dispose();
        _folder.Dispose();
    }

    private static void ResetStartUp()
    {
        GateConfig.ResetForTests();
        QZEngine.Runtime.UniBundles.WebTextureUtil.RequestWebResourcesEnabled = false;
    }

    // The start-up sets the thread's culture; the test thread gets its own back.
    private sealed class CultureInfoScope : IDisposable
    {
        private readonly System.Globalization.CultureInfo _culture = System.Globalization.CultureInfo.CurrentCulture;
        private readonly System.Globalization.CultureInfo _uiCulture = System.Globalization.CultureInfo.CurrentUICulture;

        public void Dispose()
        {
            System.Globalization.CultureInfo.CurrentCulture = _culture;
            System.Globalization.CultureInfo.CurrentUICulture = _uiCulture;
        }
    }
}
