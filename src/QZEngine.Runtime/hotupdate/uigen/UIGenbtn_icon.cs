using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "btn_icon" of the package "HotUpdate", a button, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGenbtn_icon : ToolkitButton
{
    public const string URL = "ui://7j8fcjo5glz7k";

    public ToolkitController m_button = null!;
    public ToolkitLoader m_icon = null!;

    /// <summary>A new object of the item "btn_icon"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGenbtn_icon CreateInstance() => UIGenParts.Create<UIGenbtn_icon>("btn_icon");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m_button = UIGenParts.Controller(this, "button");
        m_icon = UIGenParts.Child<ToolkitLoader>(this, "icon");
    }
}
#pragma warning restore IDE1006
