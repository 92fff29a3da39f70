using QZEngine.Runtime.UI;

namespace QZGame.Runtime.Booststrap;

/// <summary>The first window's data: title, rows, the play button's presses, and the window stack it opens the others on.</summary>
public sealed class MainWindowModel : IViewModel<MainWindowView>
{
    private readonly List<RowModel> _rows = new();

    public MainWindowView View { get; set; } = null!;

    public string Title { get; private set; } = string.Empty;

    public IReadOnlyList<RowModel> Rows => _rows;

    public int Presses { get; private set; }

    /// <summary>The stack the window opens its popup and the detail window on; none until the game sets it.</summary>
    public IUIManager? Manager { get; set; }

    /// <summary>Takes the title and the rows: the welcome text first, then the catalogue's rows.</summary>
    public void Load(SampleCatalog catalog, string welcome)
    {
        Title = catalog.Title;
        _rows.Clear();
        _rows.Add(new RowModel(welcome));
        foreach (var row in catalog.Rows) _rows.Add(new RowModel(row));
    }

    public void Press() => Presses++;

    public void Refresh() => View.RefreshView();
}
