using Platform.UI;
using QZEngine.Runtime.UI;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The first window ("MainWindow"): the title, the play button that counts its presses, the list of rows (each a
/// <see cref="RowView"/> over a <see cref="RowModel"/>), the info button that shows the info popup beside it, and the
/// more button that opens the detail window. The back key never closes it. Main thread only.
/// </summary>
public sealed class MainWindowView : IWindow, IView, IWindowWithComponent<ToolkitComponent>, IViewWithModel<MainWindowModel>
{
    private ToolkitTextField? _title;
    private ToolkitButton? _play;
    private ToolkitList? _list;

    public IRawWindow RawWindow { get; set; } = null!;

    public IWindowProperty Property { get; set; } = null!;

    public ToolkitComponent RawView { get; set; } = null!;

    public MainWindowModel ViewModel { get; set; } = null!;

    public void OnInit()
    {
        Property.IsBanEsc2Hide = true;
        // The first window lies over the world view: touches beside its widgets go through to the world's gestures.
        if (RawWindow is ToolkitWindow window) window.Opaque = false;
        _title = RawView.GetChild("title") as ToolkitTextField;
        _play = RawView.GetChild("okButton") as ToolkitButton;
        _play?.OnClick.Add(OnPlay);
        if (RawView.GetChild("infoButton") is ToolkitButton info) info.OnClick.Add(OnInfo);
        if (RawView.GetChild("moreButton") is ToolkitButton more) more.OnClick.Add(OnMore);
        _list = RawView.GetChild("list") as ToolkitList;
        if (_list is not null) _list.ItemRenderer = RenderRow;
    }

    public void RefreshView()
    {
        if (_title is not null)
        {
            _title.Text = ViewModel.Title;
            _title.Color = SampleFirstWindow.TextColor;
        }
        if (_play is not null) _play.Title = SampleCatalog.ButtonText(ViewModel.Presses);
        if (_list is not null) _list.NumItems = ViewModel.Rows.Count;
    }

    private void RenderRow(int index, ToolkitObject item)
    {
        if (item is ToolkitComponent row) row.GetView<ToolkitComponent, RowView>()?.RefreshView(ViewModel.Rows[index], index);
    }

    private void OnPlay(EventContext context)
    {
        ViewModel.Press();
        if (_play is not null) _play.Title = SampleCatalog.ButtonText(ViewModel.Presses);
    }

    private void OnInfo(EventContext context) =>
        ViewModel.Manager?.ShowPopup<InfoPopupView, ToolkitComponent>(SampleFirstWindow.PackageName, InfoPopupView.ComponentName, context.Sender, false);

    private void OnMore(EventContext context) =>
        ViewModel.Manager?.Open<DetailWindowView, ToolkitComponent>(SampleFirstWindow.PackageName, DetailWindowView.ComponentName);

    /// <summary>Each show follows the window manager's full-screen sizing: the content is fitted to the root again.</summary>
    public void OnShown()
    {
        if (RawView is not null) SampleLayout.FitToRoot(RawView);
    }

    public void OnHide()
    {
    }

    public void OnDispose()
    {
        _title = null;
        _play = null;
        _list = null;
    }

    public void OnDisposeToPool()
    {
    }
}
