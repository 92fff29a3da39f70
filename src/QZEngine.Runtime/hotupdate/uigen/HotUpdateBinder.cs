using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>Registers the binding classes of the package "HotUpdate" with the toolkit's object factory, so its items are made as them. Main thread only.</summary>
public static class HotUpdateBinder
{
    /// <summary>Registers every binding class for its item's URL; the package should be loaded, so the URLs resolve to its items.</summary>
    public static void BindAll()
    {
        ObjectFactory.SetPackageItemExtension(UIGenAlert.URL, static () => new UIGenAlert());
        ObjectFactory.SetPackageItemExtension(UIGenbtnClose.URL, static () => new UIGenbtnClose());
        ObjectFactory.SetPackageItemExtension(UIGenbtnGm.URL, static () => new UIGenbtnGm());
        ObjectFactory.SetPackageItemExtension(UIGenbtn_icon.URL, static () => new UIGenbtn_icon());
        ObjectFactory.SetPackageItemExtension(UIGenbtn_loading.URL, static () => new UIGenbtn_loading());
        ObjectFactory.SetPackageItemExtension(UIGeneffect_cmpt.URL, static () => new UIGeneffect_cmpt());
        ObjectFactory.SetPackageItemExtension(UIGenGeneralpopup.URL, static () => new UIGenGeneralpopup());
        ObjectFactory.SetPackageItemExtension(UIGenHotUpdate.URL, static () => new UIGenHotUpdate());
        ObjectFactory.SetPackageItemExtension(UIGenitemText.URL, static () => new UIGenitemText());
        ObjectFactory.SetPackageItemExtension(UIGenMainTain.URL, static () => new UIGenMainTain());
        ObjectFactory.SetPackageItemExtension(UIGenprogressBar.URL, static () => new UIGenprogressBar());
        ObjectFactory.SetPackageItemExtension(UIGenprogress_eff.URL, static () => new UIGenprogress_eff());
        ObjectFactory.SetPackageItemExtension(UIGenred_point.URL, static () => new UIGenred_point());
    }
}
