using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "btnClose" of the package "HotUpdate", a button, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGenbtnClose : ToolkitButton
{
    public const string URL = "ui://7j8fcjo5ea4wb";

    public ToolkitController m_button = null!;
    public ToolkitLoader m_icon = null!;

    /// <summary>A new object of the item "btnClose"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGenbtnClose CreateInstance() => UIGenParts.Create<UIGenbtnClose>("btnClose");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m_button = UIGenParts.Controller(this, "button");
        m_icon = UIGenParts.Child<ToolkitLoader>(this, "icon");
    }
}
#pragma warning restore IDE1006
