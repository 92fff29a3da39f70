/*
 * Gives callers typed fields for the parts of one packaged UI item, filled by OnConstructed
 * through the lookups in UIGenParts. CreateInstance asks the package for the item by name and gets
 * this class back only after HotUpdateBinder.BindAll has tied the URL to it. A lookup that finds
 * nothing, or a part of another class, throws, so a part renamed in the package shows up while the
 * object is built.
 */
using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "MainTain" of the package "HotUpdate", a component, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGenMainTain : ToolkitComponent
{
    /// <summary>
    /// Package id "7j8fcjo5" joined directly to item id "glz7j"; UIGenParts.CanonicalUrl puts the
    /// colon between them before registration.
    /// </summary>
    public const string URL = "ui://7j8fcjo5glz7j";

    /// <summary>
    /// Null until OnConstructed has run, like the fields below.
    /// </summary>
    public ToolkitController m_c1 = null!;
    public ToolkitLoader m_bgMask = null!;
    public UIGenGeneralpopup m_bg = null!;
    public ToolkitImage m_bg01 = null!;
    public ToolkitImage m_line = null!;
    public UIGenbtn_loading m_btnRight = null!;
    public UIGenbtn_loading m_btnLeft = null!;
    public UIGenitemText m_content = null!;
    public UIGenbtn_icon m__btnIcon1 = null!;
    public UIGenbtn_icon m__btnIcon2 = null!;
    public UIGenbtn_icon m__btnIcon3 = null!;
    /// <summary>
    /// Bound as the base class, so a child of whatever kind passes and only a missing one throws.
    /// </summary>
    public ToolkitObject m__iconGroup = null!;
    public ToolkitTextField m__residueText = null!;
    public ToolkitTextField m__descText = null!;
    public ToolkitTextField m_titleName = null!;
    public ToolkitButton m_btnClose = null!;
    public ToolkitTextField m__timeText = null!;
    public ToolkitImage m__timeIcon = null!;

    /// <summary>A new object of the item "MainTain"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGenMainTain CreateInstance() => UIGenParts.Create<UIGenMainTain>("MainTain");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m_c1 = UIGenParts.Controller(this, "c1");
        m_bgMask = UIGenParts.Child<ToolkitLoader>(this, "bgMask");
        // Needs UIGenGeneralpopup registered as well: a child made as a plain component fails the
        // cast and throws.
        m_bg = UIGenParts.Child<UIGenGeneralpopup>(this, "bg");
        m_bg01 = UIGenParts.Child<ToolkitImage>(this, "bg01");
        m_line = UIGenParts.Child<ToolkitImage>(this, "line");
        m_btnRight = UIGenParts.Child<UIGenbtn_loading>(this, "btnRight");
        m_btnLeft = UIGenParts.Child<UIGenbtn_loading>(this, "btnLeft");
        m_content = UIGenParts.Child<UIGenitemText>(this, "content");
        m__btnIcon1 = UIGenParts.Child<UIGenbtn_icon>(this, "_btnIcon1");
        m__btnIcon2 = UIGenParts.Child<UIGenbtn_icon>(this, "_btnIcon2");
        m__btnIcon3 = UIGenParts.Child<UIGenbtn_icon>(this, "_btnIcon3");
        m__iconGroup = UIGenParts.Child<ToolkitObject>(this, "_iconGroup");
        m__residueText = UIGenParts.Child<ToolkitTextField>(this, "_residueText");
        m__descText = UIGenParts.Child<ToolkitTextField>(this, "_descText");
        m_titleName = UIGenParts.Child<ToolkitTextField>(this, "titleName");
        m_btnClose = UIGenParts.Child<ToolkitButton>(this, "btnClose");
        m__timeText = UIGenParts.Child<ToolkitTextField>(this, "_timeText");
        m__timeIcon = UIGenParts.Child<ToolkitImage>(this, "_timeIcon");
    }
}
#pragma warning restore IDE1006
