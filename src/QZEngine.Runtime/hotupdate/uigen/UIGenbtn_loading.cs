using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "btn_loading" of the package "HotUpdate", a button, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGenbtn_loading : ToolkitButton
{
    public const string URL = "ui://7j8fcjo5ap2qa";

    public ToolkitController m_color = null!;
    public ToolkitLoader m_n3 = null!;
    public ToolkitLoader m_n4 = null!;
    public ToolkitTextField m_title = null!;

    /// <summary>A new object of the item "btn_loading"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGenbtn_loading CreateInstance() => UIGenParts.Create<UIGenbtn_loading>("btn_loading");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m_color = UIGenParts.Controller(this, "color");
        m_n3 = UIGenParts.Child<ToolkitLoader>(this, "n3");
        m_n4 = UIGenParts.Child<ToolkitLoader>(this, "n4");
        m_title = UIGenParts.Child<ToolkitTextField>(this, "title");
    }
}
#pragma warning restore IDE1006
