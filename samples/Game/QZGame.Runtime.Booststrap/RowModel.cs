using QZEngine.Runtime.UI;

namespace QZGame.Runtime.Booststrap;

/// <summary>One row of the first window's list.</summary>
public sealed class RowModel : IViewModel
{
    public RowModel(string text) => Text = text;

    public string Text { get; }

    public void Refresh()
    {
    }
}
