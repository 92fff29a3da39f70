using Platform.UI;
using QZEngine.Runtime.UI;

namespace QZGame.Runtime.Booststrap;

/// <summary>The view of a list row ("Row": a "label" text): it shows its model's text in the light text colour.</summary>
public sealed class RowView : ListItemViewBase<ToolkitComponent, RowModel>, IView
{
    private ToolkitTextField? _label;

    public override void OnInit() => _label = RawView.GetChild("label") as ToolkitTextField;

    public override void OnDispose() => _label = null;

    public override void OnDisposeToPool()
    {
    }

    public override void RefreshView()
    {
        if (_label is null) return;
        _label.Text = ViewModel.Text;
        _label.Color = SampleFirstWindow.TextColor;
    }
}
