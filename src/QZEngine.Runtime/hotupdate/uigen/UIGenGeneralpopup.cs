using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "Generalpopup" of the package "HotUpdate", a component, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGenGeneralpopup : ToolkitComponent
{
    public const string URL = "ui://7j8fcjo5fqdy21";

    public ToolkitController m_c1 = null!;
    public ToolkitImage m_mask = null!;
    public ToolkitLoader m_bg1 = null!;
    public ToolkitLoader m_bgtop = null!;
    public ToolkitImage m_bgtop1 = null!;
    public ToolkitTextField m_title = null!;
    public ToolkitButton m__btnClose = null!;
    public ToolkitComponent m__effNodeTop = null!;
    public ToolkitComponent m__effNode = null!;

    /// <summary>A new object of the item "Generalpopup"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGenGeneralpopup CreateInstance() => UIGenParts.Create<UIGenGeneralpopup>("Generalpopup");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m_c1 = UIGenParts.Controller(this, "c1");
        m_mask = UIGenParts.Child<ToolkitImage>(this, "mask");
        m_bg1 = UIGenParts.Child<ToolkitLoader>(this, "bg1");
        m_bgtop = UIGenParts.Child<ToolkitLoader>(this, "bgtop");
        m_bgtop1 = UIGenParts.Child<ToolkitImage>(this, "bgtop1");
        m_title = UIGenParts.Child<ToolkitTextField>(this, "title");
        m__btnClose = UIGenParts.Child<ToolkitButton>(this, "_btnClose");
        m__effNodeTop = UIGenParts.Child<ToolkitComponent>(this, "_effNodeTop");
        m__effNode = UIGenParts.Child<ToolkitComponent>(this, "_effNode");
    }
}
#pragma warning restore IDE1006
