using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>A component's page switch: named pages, the selected and the previous page, and a home page. Main thread only.</summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public sealed class ToolkitController : IUIDisposed
{
    private readonly string[] _pages;
    private int _selectedIndex;
    private int _previousIndex = -1;

    public ToolkitController(string name, string[] pages, int homePageIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(pages);
        if (pages.Length == 0) throw new ArgumentException("a controller needs a page", nameof(pages));
        ArgumentOutOfRangeException.ThrowIfNegative(homePageIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(homePageIndex, pages.Length);
        Name = name;
        _pages = pages;
        HomePageIndex = homePageIndex;
        _selectedIndex = homePageIndex;
    }

    public string Name { get; }

    public int PageCount => _pages.Length;

    public int HomePageIndex { get; }

    /// <summary>The selected page; setting another page remembers the current one as the previous page and raises <see cref="Changed"/>.</summary>
    public int SelectedIndex
    {
        get => _selectedIndex;
        set
        {
            if (isDisposed) return;
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, _pages.Length);
            if (_selectedIndex == value) return;
            _previousIndex = _selectedIndex;
            _selectedIndex = value;
            Changed?.Invoke(this);
        }
    }

    public string SelectedPage
    {
        get => _pages[_selectedIndex];
        set
        {
            var index = Array.IndexOf(_pages, value);
            if (index >= 0) SelectedIndex = index;
        }
    }

    /// <summary>The page selected before the current one, or -1.</summary>
    public int PreviousIndex => _previousIndex;

    public string GetPageName(int index) => _pages[index];

    public bool isDisposed { get; private set; }

    public event Action<ToolkitController>? Changed;

    /// <summary>Selects the home page and forgets the previous page, without raising <see cref="Changed"/>.</summary>
    public void ResetToHome()
    {
        _selectedIndex = HomePageIndex;
        _previousIndex = -1;
    }

    public void Dispose()
    {
        isDisposed = true;
        Changed = null;
    }
}
#pragma warning restore IDE1006
