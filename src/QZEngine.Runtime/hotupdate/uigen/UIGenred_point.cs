using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "red_point" of the package "HotUpdate", a button, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGenred_point : ToolkitButton
{
    public const string URL = "ui://7j8fcjo5p9ke13";

    public ToolkitLoader m_bg = null!;

    /// <summary>A new object of the item "red_point"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGenred_point CreateInstance() => UIGenParts.Create<UIGenred_point>("red_point");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m_bg = UIGenParts.Child<ToolkitLoader>(this, "bg");
    }
}
#pragma warning restore IDE1006
