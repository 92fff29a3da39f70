using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "progress_eff" of the package "HotUpdate", a component, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGenprogress_eff : ToolkitComponent
{
    public const string URL = "ui://7j8fcjo5ld921t";

    public ToolkitImage m_bar1 = null!;
    public ToolkitLoader m_bar = null!;
    public ToolkitGraph m__graphSparks = null!;

    /// <summary>A new object of the item "progress_eff"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGenprogress_eff CreateInstance() => UIGenParts.Create<UIGenprogress_eff>("progress_eff");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m_bar1 = UIGenParts.Child<ToolkitImage>(this, "bar1");
        m_bar = UIGenParts.Child<ToolkitLoader>(this, "bar");
        m__graphSparks = UIGenParts.Child<ToolkitGraph>(this, "_graphSparks");
    }
}
#pragma warning restore IDE1006
