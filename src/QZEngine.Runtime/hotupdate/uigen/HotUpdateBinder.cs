using Platform.UI;

namespace QZGame.Runtime.UIGen.HotUpdate;

/// <summary>Registers the binding classes of the package "HotUpdate" with the toolkit's object factory, so its items are made as them. Main thread only.</summary>
public static class HotUpdateBinder
{
    /// <summary>Registers every binding class for its item's URL (in the toolkit's canonical form); the package should be loaded, so the URLs resolve to its items.</summary>
    public static void BindAll()
    {
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGenAlert.URL), static () => new UIGenAlert());
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGenbtnClose.URL), static () => new UIGenbtnClose());
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGenbtnGm.URL), static () => new UIGenbtnGm());
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGenbtn_icon.URL), static () => new UIGenbtn_icon());
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGenbtn_loading.URL), static () => new UIGenbtn_loading());
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGeneffect_cmpt.URL), static () => new UIGeneffect_cmpt());
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGenGeneralpopup.URL), static () => new UIGenGeneralpopup());
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGenHotUpdate.URL), static () => new UIGenHotUpdate());
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGenitemText.URL), static () => new UIGenitemText());
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGenMainTain.URL), static () => new UIGenMainTain());
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGenprogressBar.URL), static () => new UIGenprogressBar());
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGenprogress_eff.URL), static () => new UIGenprogress_eff());
        ObjectFactory.SetPackageItemExtension(UIGenParts.CanonicalUrl(UIGenred_point.URL), static () => new UIGenred_point());
    }
}
