using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using QZGame.Runtime.App.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The game's first screen: the window "MainWindow" of the UI package "Sample", scaled to fill the UI root over the
/// world view, with the catalogue's title, a button that counts its presses and a list: the welcome text of
/// the bundles (which a hot update replaces) and the catalogue's rows. Opened when the game is entered, where it
/// takes the place of the loading screen; closed before a restart and when the game is disposed. Main thread only.
/// </summary>
public sealed class SampleFirstWindow : IGameModule, IDisposable
{
    /// <summary>The UI package of the window.</summary>
    public const string PackageName = "Sample";

    /// <summary>The window's component in the package.</summary>
    public const string WindowName = "MainWindow";

    /// <summary>The colour of the title and the list's rows, light over the world view behind the window.</summary>
    public static readonly RenderColor TextColor = new(245, 246, 250);

    /// <summary>The text asset shown as the list's first row.</summary>
    public const string WelcomeAsset = "config/welcome";

    private readonly SampleCatalog _catalog;
    private readonly IUniBundleService _bundles;
    private readonly IQZLogger _log;
    private ToolkitComponent? _window;
    private int _presses;

    public SampleFirstWindow(SampleCatalog catalog, IUniBundleService bundles, [FromKeyedServices(LoggerKeys.Default)] IQZLogger log)
    {
        _catalog = catalog;
        _bundles = bundles;
        _log = log;
    }

    public GameModulePriority Priority => GameModulePriority.Normal;

    /// <summary>The open window, or none.</summary>
    public ToolkitComponent? Window => _window;

    public void GameAwake()
    {
    }

    public void GameStart()
    {
    }

    public void GameEnter() => Open();

    public void GameDispose() => Close();

    public void BeforeGameReStart(bool needRefresh) => Close();

    public void AfterGameReStart(bool needRefresh)
    {
    }

    public void GameQuit() => Close();

    public void Dispose() => Close();

    private void Open()
    {
        if (_window is not null) return;
        if (ToolkitPackage.CreateObject(PackageName, WindowName) is not ToolkitComponent window)
        {
            _log.Error("SampleFirstWindow: no window {0} in the UI package {1}", WindowName, PackageName);
            return;
        }

        _window = window;
        var root = ToolkitRoot.Instance;
        var scale = System.Math.Min(root.Width / window.Width, root.Height / window.Height);
        window.SetScale(scale, scale);
        window.SetPosition((root.Width - window.Width * scale) / 2, (root.Height - window.Height * scale) / 2);
        root.AddChild(window);

        if (window.GetChild("title") is ToolkitTextField title)
        {
            title.Text = _catalog.Title;
            title.Color = TextColor;
        }
        if (window.GetChild("okButton") is ToolkitButton button)
        {
            button.Title = SampleCatalog.ButtonText(0);
            button.OnClick.Add(_ => button.Title = SampleCatalog.ButtonText(++_presses));
        }

        if (window.GetChild("list") is ToolkitList list)
        {
            var rows = new List<string> { Welcome() };
            rows.AddRange(_catalog.Rows);
            list.ItemRenderer = (index, item) =>
            {
                if (item is not ToolkitComponent row || row.GetChild("label") is not ToolkitTextField label) return;
                label.Text = rows[index];
                label.Color = TextColor;
            };
            list.NumItems = rows.Count;
        }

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
        var window = _window;
        if (window is null) return;
        _window = null;
        window.RemoveFromParent();
        window.Dispose();

    }
}
