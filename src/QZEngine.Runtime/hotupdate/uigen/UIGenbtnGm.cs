using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "btnGm" of the package "HotUpdate", a button, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGenbtnGm : ToolkitButton
{
    public const string URL = "ui://7j8fcjo5kuhtc";

    public ToolkitImage m_icon = null!;
    public UIGenred_point m__redPoint = null!;

    /// <summary>A new object of the item "btnGm"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGenbtnGm CreateInstance() => UIGenParts.Create<UIGenbtnGm>("btnGm");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m_icon = UIGenParts.Child<ToolkitImage>(this, "icon");
        m__redPoint = UIGenParts.Child<UIGenred_point>(this, "_redPoint");
    }
}
#pragma warning restore IDE1006
