using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using QZGame.Runtime.App.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The game's screens on a window stack over the UI service: the first window "MainWindow" of the UI package
/// "Sample" (<see cref="MainWindowView"/> over a <see cref="MainWindowModel"/>: the catalogue's title, a button that
/// counts its presses, a list of the welcome text of the bundles (which a hot update replaces) and the catalogue's
/// rows, an info popup and a full-screen detail window). The back key (Escape) closes the upper window above the
/// first one. Opened when the game is entered, where it takes the place of the loading screen; closed before a
/// restart and when the game is disposed. Main thread only.
/// </summary>
public sealed class SampleFirstWindow : IGameModule, IBehaviourUpdate, IDisposable
{
    /// <summary>The UI package of the windows.</summary>
    public const string PackageName = "Sample";

    /// <summary>The first window's component in the package.</summary>
    public const string WindowName = "MainWindow";

    /// <summary>The colour of the title and the list's rows, light over the world view behind the window.</summary>
    public static readonly RenderColor TextColor = new(245, 246, 250);

    /// <summary>The text asset shown as the list's first row.</summary>
    public const string WelcomeAsset = "config/welcome";

    private readonly SampleCatalog _catalog;
    private readonly IUniBundleService _bundles;
    private readonly IUIService _uiService;
    private readonly IQZLogger _log;
    private UIManager<ToolkitWindow>? _ui;
    private MainWindowView? _main;

    public SampleFirstWindow(SampleCatalog catalog, IUniBundleService bundles, IUIService uiService, [FromKeyedServices(LoggerKeys.Default)] IQZLogger log)
    {
        _catalog = catalog;
        _bundles = bundles;
        _uiService = uiService;
        _log = log;
    }

    public GameModulePriority Priority => GameModulePriority.Normal;

    /// <summary>The first window's content, or none while it is closed.</summary>
    public ToolkitComponent? Window => _main?.RawView;

    /// <summary>The window stack, or none while the first window is closed.</summary>
    public IUIManager? UI => _ui;

    public void GameAwake()
    {
    }

    public void GameStart()
    {
    }

    public void GameEnter() => Open();

    public void Update(float deltaTime, float realElapseSeconds)
    {
        if (_ui is not null && Input.GetKeyDown(KeyCode.Escape)) _ui.EscClose();
    }

    public void GameDispose() => Close();

    public void BeforeGameReStart(bool needRefresh) => Close();

    public void AfterGameReStart(bool needRefresh)
    {
    }

    public void GameQuit() => Close();

    public void Dispose() => Close();

    private void Open()
    {
        if (_ui is not null) return;
        if (ToolkitPackage.GetItemURL(PackageName, WindowName) is null)
        {
            _log.Error("SampleFirstWindow: no window {0} in the UI package {1}", WindowName, PackageName);
            return;
        }

        // The toolkit forgets item extensions at a restart: the backdrop is registered again at each entry.
        global::Platform.UI.ObjectFactory.SetPackageItemExtension(SampleBackdrop.URL, static () => new SampleBackdrop());
        _ui = new UIManager<ToolkitWindow>(_log, _uiService);
        _main = _ui.Open<MainWindowView, ToolkitComponent, MainWindowModel>(PackageName, WindowName);
        var model = _main.ViewModel;
        model.Manager = _ui;
        model.Load(_catalog, Welcome());
        model.Refresh();

        // The game's own screen replaces the loading screen the start-up leaves open.
        Main.HotUpdateView?.CloseLoading();
        _log.Info("SampleFirstWindow: opened {0}", WindowName);
    }

    // The welcome text as the bundles in use hold it; the asset is given back at once.
    private string Welcome()
    {
        var loader = _bundles.Loader;
        var text = loader.GetAsset<TextAsset>(WelcomeAsset);
        if (text is null) return string.Empty;
        var welcome = text.Text.Trim();
        loader.ReleaseAssetByName<TextAsset>(WelcomeAsset);
        return welcome;
    }

    private void Close()
    {
        var ui = _ui;
        if (ui is null) return;
        _ui = null;
        _main = null;
        ui.Dispose();
    }
}
