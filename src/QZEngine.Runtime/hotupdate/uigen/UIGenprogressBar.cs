using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "progressBar" of the package "HotUpdate", a progress bar, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGenprogressBar : ToolkitProgressBar
{
    public const string URL = "ui://7j8fcjo5n73yq";

    public ToolkitImage m_bg01 = null!;
    public UIGenprogress_eff m_bar = null!;
    public ToolkitGraph m__graphSparking = null!;
    public ToolkitTextField m_title = null!;

    /// <summary>A new object of the item "progressBar"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGenprogressBar CreateInstance() => UIGenParts.Create<UIGenprogressBar>("progressBar");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m_bg01 = UIGenParts.Child<ToolkitImage>(this, "bg01");
        m_bar = UIGenParts.Child<UIGenprogress_eff>(this, "bar");
        m__graphSparking = UIGenParts.Child<ToolkitGraph>(this, "_graphSparking");
        m_title = UIGenParts.Child<ToolkitTextField>(this, "title");
    }
}
#pragma warning restore IDE1006
