using Microsoft.Extensions.DependencyInjection;
using Platform.UI;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The game's first screen: the window "MainWindow" of the UI package "Sample", stretched over the whole UI
/// root, with the catalogue's title, a button that counts its presses and a list of the catalogue's rows.
/// Opened when the game is entered, closed before a restart and when the game is disposed. Main thread only.
/// </summary>
public sealed class SampleFirstWindow : IGameModule, IDisposable
{
    /// <summary>The UI package of the window.</summary>
    public const string PackageName = "Sample";

    /// <summary>The window's component in the package.</summary>
    public const string WindowName = "MainWindow";

    private readonly SampleCatalog _catalog;
    private readonly IQZLogger _log;
    private ToolkitComponent? _window;
    private int _presses;

    public SampleFirstWindow(SampleCatalog catalog, [FromKeyedServices(LoggerKeys.Default)] IQZLogger log)
    {
        _catalog = catalog;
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

        if (window.GetChild("title") is ToolkitTextField title) title.Text = _catalog.Title;
        if (window.GetChild("okButton") is ToolkitButton button)
        {
            button.Title = SampleCatalog.ButtonText(0);
            button.OnClick.Add(_ => button.Title = SampleCatalog.ButtonText(++_presses));
        }

        if (window.GetChild("list") is ToolkitList list)
        {
            var rows = _catalog.Rows;
            list.ItemRenderer = (index, item) =>
            {
                if (item is ToolkitComponent row && row.GetChild("label") is ToolkitTextField label) label.Text = rows[index];
            };
            list.NumItems = rows.Count;
        }

        _log.Info("SampleFirstWindow: opened {0}", WindowName);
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
