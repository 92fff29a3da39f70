using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "itemText" of the package "HotUpdate", a button, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGenitemText : ToolkitButton
{
    public const string URL = "ui://7j8fcjo5g03jh";

    public ToolkitTextField m_title = null!;

    /// <summary>A new object of the item "itemText"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGenitemText CreateInstance() => UIGenParts.Create<UIGenitemText>("itemText");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m_title = UIGenParts.Child<ToolkitTextField>(this, "title");
    }
}
#pragma warning restore IDE1006
