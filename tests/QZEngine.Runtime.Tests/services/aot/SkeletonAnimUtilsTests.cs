/*
 * Checks that SkeletonAnimUtils, used through ISkeletonEditorUtilities, stores the play flag but
 * otherwise does nothing: lookups give null or an empty path, and the remaining calls must simply
 * not throw.
 */
using Platform.Engine;
using Platform.Skeletal;
using QZEngine.Runtime.AOT;

namespace QZEngine.Runtime.Tests.Services.Aot;

public sealed class SkeletonAnimUtilsTests
{
    [Fact]
    public void The_editor_hook_keeps_its_play_flag_and_finds_nothing()
    {
        ISkeletonEditorUtilities hook = new SkeletonAnimUtils();
        var target = new TextAsset("t", "text");

        Assert.False(hook.IsPlaying);
        hook.IsPlaying = true;
        Assert.True(hook.IsPlaying);
        Assert.False(hook.IsUpdating);
        Assert.Null(hook.FindAssets("t:SkeletonData", ["Assets"]));
        Assert.Equal(string.Empty, hook.GetAssetPath(target));
        Assert.Null(hook.LoadAssetAtPath("Assets/a.asset", typeof(TextAsset)));

        // Both lambdas raise the same counter, so zero at the end shows that neither adding nor
        // removing a callback runs it.
        var calls = 0;
        hook.AddUpdateCallback(() => calls++);
        hook.SetDirty(target);
        hook.SaveAssets();
        hook.Refresh();
        hook.PackAtlas("Assets/atlas");
        hook.RegisterUndo(target, "edit");
        hook.SetLayerBlendMode(1, 2);
        hook.RemoveUpdateCallback(() => calls++);
        Assert.Equal(0, calls);
    }
}
