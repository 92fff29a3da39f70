/*
 * Checks that each generated UI class is tied to the package item it claims to represent. One
 * theory runs over a table of address, item name and factory; it first sees the factory fail, then
 * loads the package, binds the classes and compares what the factory and the package create.
 */
using Platform.UI;
using QZEngine.Runtime.Tests.HotUpdate.Loading;
using QZGame.Runtime.App.HotUpdate;
using QZGame.Runtime.UIGen.HotUpdate;

namespace QZEngine.Runtime.Tests.HotUpdate.UIGen;

public sealed class HotUpdateBinderTests : LoadingFixture
{
    public static TheoryData<string, string, Func<ToolkitObject>> Classes => new()
    {
        { UIGenAlert.URL, "Alert", UIGenAlert.CreateInstance },
        { UIGenbtnClose.URL, "btnClose", UIGenbtnClose.CreateInstance },
        { UIGenbtnGm.URL, "btnGm", UIGenbtnGm.CreateInstance },
        { UIGenbtn_icon.URL, "btn_icon", UIGenbtn_icon.CreateInstance },
        { UIGenbtn_loading.URL, "btn_loading", UIGenbtn_loading.CreateInstance },
        { UIGeneffect_cmpt.URL, "effect_cmpt", UIGeneffect_cmpt.CreateInstance },
        { UIGenGeneralpopup.URL, "Generalpopup", UIGenGeneralpopup.CreateInstance },
        { UIGenHotUpdate.URL, "HotUpdate", UIGenHotUpdate.CreateInstance },
        { UIGenitemText.URL, "itemText", UIGenitemText.CreateInstance },
        { UIGenMainTain.URL, "MainTain", UIGenMainTain.CreateInstance },
        { UIGenprogressBar.URL, "progressBar", UIGenprogressBar.CreateInstance },
        { UIGenprogress_eff.URL, "progress_eff", UIGenprogress_eff.CreateInstance },
        { UIGenred_point.URL, "red_point", UIGenred_point.CreateInstance },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Each_class_s_URL_names_its_item_and_once_bound_the_item_is_made_as_the_class_with_every_child_taken(string url, string item, Func<ToolkitObject> create)
    {
        // This must run before the package is loaded and the classes are bound, as the factory is
        // expected to fail without them.
        Assert.Throws<InvalidOperationException>(() => create());
        ToolkitPackage.AddPackage(LoadingResources.PackagePath);
        HotUpdateBinder.BindAll();

        // Puts a colon between the package id and the item id: the 13 characters of the prefix are
        // cut off and written back with the colon.
        var canonical = "ui://7j8fcjo5:" + url["ui://7j8fcjo5".Length..];
        Assert.Equal(item, ToolkitPackage.GetItemByURL(canonical)?.Name);
        var made = create();
        Assert.Equal(item, made.PackageItem!.Name);
        // Creating by address must give the generated class too, not a plain toolkit object.
        Assert.Equal(made.GetType(), ToolkitPackage.CreateObjectFromURL(canonical)!.GetType());
        // GetFields returns the public fields, inherited ones included, so a child that was not
        // found shows up as null under its field's name.
        foreach (var field in made.GetType().GetFields())
            Assert.True(field.GetValue(made) is not null, field.Name + " is not bound");
    }
}
