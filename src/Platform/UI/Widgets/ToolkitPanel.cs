using Platform.Engine;
using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>
/// A UI placed in a scene: on start it creates its package component and shows it on the root. In edit mode a panel
/// with <see cref="asWindow"/> set builds its UI through the window generator recorded for its item's URL, and a window
/// so built hears "OnShown". Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public sealed class ToolkitPanel : ScriptBehaviour
{
    private static readonly Dictionary<string, WindowGenerator> s_generators = new(StringComparer.Ordinal);

    public string PackageName = string.Empty;

    public string ComponentName = string.Empty;

    /// <summary>In edit mode, build the panel's UI through a window generator.</summary>
    public bool asWindow;

    /// <summary>Whether the panel runs in edit mode (a player never does).</summary>
    public bool EditMode { get; set; }

    /// <summary>The UI the panel made, or none.</summary>
    public ToolkitObject? UI { get; private set; }

    /// <summary>Records <paramref name="generator"/> under the resource URL <paramref name="path"/>, replacing one recorded before.</summary>
    public static void AddGenerator(string path, WindowGenerator generator)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(generator);
        s_generators[path] = generator;
    }

    public static void ClearAllGenerator() => s_generators.Clear();

    /// <summary>The generator of the item <paramref name="componentName"/> of <paramref name="pkgName"/>; an unknown package or item is a programming error.</summary>
    public static bool GetGenerator(string pkgName, string componentName, out WindowGenerator? generator)
    {
        var package = ToolkitPackage.GetByName(pkgName) ?? throw new ArgumentException("no package '" + pkgName + "' is loaded", nameof(pkgName));
        var item = package.GetItemByName(componentName) ?? throw new ArgumentException("package '" + pkgName + "' has no item '" + componentName + "'", nameof(componentName));
        return s_generators.TryGetValue(item.URL, out generator) || s_generators.TryGetValue(ToolkitPackage.UrlPrefix + pkgName + "/" + componentName, out generator);
    }

    protected internal override void Start()
    {
        if (UI is null) CreateUI();
    }

    /// <summary>Builds the UI: through a generator in edit mode when <see cref="asWindow"/> is set and one is recorded, else from the package.</summary>
    public void CreateUI()
    {
        if (EditMode && asWindow && GetGenerator(PackageName, ComponentName, out var generator) && generator is not null)
        {
            UI = generator(PackageName, ComponentName);
            if (UI is ToolkitWindow window) window.CallPeer("OnShown");
            return;
        }
        UI = ToolkitPackage.CreateObject(PackageName, ComponentName);
        if (UI is not null) ToolkitRoot.Instance.AddChild(UI);
    }

    protected internal override void OnDestroy()
    {
        UI?.Dispose();
        UI = null;
    }

    internal static void ResetForTests() => s_generators.Clear();
}
#pragma warning restore IDE1006
