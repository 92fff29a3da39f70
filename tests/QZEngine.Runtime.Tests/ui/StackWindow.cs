using Platform.UI;
using QZEngine.Runtime.UI;

namespace QZEngine.Runtime.Tests.UI;

/// <summary>
/// A game-code window that records its moments as "name.moment" in <see cref="UIServiceFixture.Journal"/>, the name
/// being its content's item name. At <see cref="OnInit"/> it takes its layer from <see cref="Layers"/> (normal by
/// default) and bans the back key when its name is "N".
/// </summary>
public class StackWindow : IWindow, IView, IWindowWithComponent<ToolkitComponent>
{
    public static Dictionary<string, UILayer> Layers { get; } = new(StringComparer.Ordinal) { ["T"] = UILayer.TipLayer, ["OT"] = UILayer.TipLayer };

    public IRawWindow RawWindow { get; set; } = null!;

    public IWindowProperty Property { get; set; } = null!;

    public ToolkitComponent RawView { get; set; } = null!;

    public int InitCount { get; private set; }

    public string Name => RawView?.PackageItem?.Name ?? "empty";

    public virtual void OnInit()
    {
        InitCount++;
        Property.Layer = Layers.GetValueOrDefault(Name, UILayer.NormalLayer);
        if (Name == "N") Property.IsBanEsc2Hide = true;
    }

    public void OnShown() => Record("shown");

    public void OnHide() => Record("hidden");

    public void OnDispose() => Record("disposed");

    public void OnDisposeToPool() => Record("pooled");

    public void RefreshView() => Record("refresh");

    protected void Record(string moment) => UIServiceFixture.Journal.Add(Name + "." + moment);
}

/// <summary>A window that handles the back key itself.</summary>
public sealed class EscWindow : StackWindow, IEscCloseAction
{
    public void OnEscCloseAction() => Record("esc");
}
