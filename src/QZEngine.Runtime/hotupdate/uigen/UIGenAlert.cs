using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "Alert" of the package "HotUpdate", a component, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGenAlert : ToolkitComponent
{
    public const string URL = "ui://7j8fcjo5tp5n5";

    public ToolkitController m_c1 = null!;
    public ToolkitLoader m_bgMask = null!;
    public UIGenGeneralpopup m_bg = null!;
    public ToolkitTextField m_titleName = null!;
    public UIGenbtnClose m_btnClose = null!;
    public UIGenbtn_loading m_btnRight = null!;
    public UIGenbtn_loading m_btnLeft = null!;
    public ToolkitTextField m_content = null!;

    /// <summary>A new object of the item "Alert"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGenAlert CreateInstance() => UIGenParts.Create<UIGenAlert>("Alert");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m_c1 = UIGenParts.Controller(this, "c1");
        m_bgMask = UIGenParts.Child<ToolkitLoader>(this, "bgMask");
        m_bg = UIGenParts.Child<UIGenGeneralpopup>(this, "bg");
        m_titleName = UIGenParts.Child<ToolkitTextField>(this, "titleName");
        m_btnClose = UIGenParts.Child<UIGenbtnClose>(this, "btnClose");
        m_btnRight = UIGenParts.Child<UIGenbtn_loading>(this, "btnRight");
        m_btnLeft = UIGenParts.Child<UIGenbtn_loading>(this, "btnLeft");
        m_content = UIGenParts.Child<ToolkitTextField>(this, "content");
    }
}
#pragma warning restore IDE1006
