using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "HotUpdate" of the package "HotUpdate", a component, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGenHotUpdate : ToolkitComponent
{
    public const string URL = "ui://7j8fcjo5tp5n0";

    public ToolkitLoader m__bg = null!;
    public ToolkitComponent m__animPos = null!;
    public ToolkitLoader m__monsterbg = null!;
    public UIGeneffect_cmpt m__rain = null!;
    public ToolkitImage m_maskDown = null!;
    public ToolkitLoader m_logo = null!;
    public UIGenprogressBar m_progressBar = null!;
    public ToolkitTextField m_txtUp = null!;
    public ToolkitTextField m_textDown = null!;
    public UIGenbtnGm m_gmBtn = null!;
    public ToolkitRichTextField m__clickRule = null!;

    /// <summary>A new object of the item "HotUpdate"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGenHotUpdate CreateInstance() => UIGenParts.Create<UIGenHotUpdate>("HotUpdate");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m__bg = UIGenParts.Child<ToolkitLoader>(this, "_bg");
        m__animPos = UIGenParts.Child<ToolkitComponent>(this, "_animPos");
        m__monsterbg = UIGenParts.Child<ToolkitLoader>(this, "_monsterbg");
        m__rain = UIGenParts.Child<UIGeneffect_cmpt>(this, "_rain");
        m_maskDown = UIGenParts.Child<ToolkitImage>(this, "maskDown");
        m_logo = UIGenParts.Child<ToolkitLoader>(this, "logo");
        m_progressBar = UIGenParts.Child<UIGenprogressBar>(this, "progressBar");
        m_txtUp = UIGenParts.Child<ToolkitTextField>(this, "txtUp");
        m_textDown = UIGenParts.Child<ToolkitTextField>(this, "textDown");
        m_gmBtn = UIGenParts.Child<UIGenbtnGm>(this, "gmBtn");
        m__clickRule = UIGenParts.Child<ToolkitRichTextField>(this, "_clickRule");
    }
}
#pragma warning restore IDE1006
