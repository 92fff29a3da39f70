using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>The item "effect_cmpt" of the package "HotUpdate", a component, with its controllers and children bound by name once it is built.</summary>
#pragma warning disable IDE1006 // names are the package's item and child names
public class UIGeneffect_cmpt : ToolkitComponent
{
    public const string URL = "ui://7j8fcjo5tpte20";

    public ToolkitGraph m__graph = null!;

    /// <summary>A new object of the item "effect_cmpt"; the package must be loaded and <see cref="HotUpdateBinder.BindAll"/> run.</summary>
    public static UIGeneffect_cmpt CreateInstance() => UIGenParts.Create<UIGeneffect_cmpt>("effect_cmpt");

    protected override void OnConstructed()
    {
        base.OnConstructed();
        m__graph = UIGenParts.Child<ToolkitGraph>(this, "_graph");
    }
}
#pragma warning restore IDE1006
