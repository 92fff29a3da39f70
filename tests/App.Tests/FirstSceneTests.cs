/*
 * Loads the first scene twice in a freshly reset engine and checks that the second load replaces
 * the first, leaving one root object.
 */
using Platform.Engine;
using QZApplication.App;

namespace App.Tests;

[Collection(EngineCollection.Name)]
public sealed class FirstSceneTests : IDisposable
{
    public FirstSceneTests() => EngineLoop.ResetForTests();

    public void Dispose() => EngineLoop.ResetForTests();

    [Fact]
    public void The_first_scene_holds_the_entry_object_and_loads_again_cleanly()
    {
        EngineLoop.Initialize();

        FirstScene.Load();
        var entry = GameObject.Find(FirstScene.EntryObjectName);
        FirstScene.Load();

        Assert.Equal(FirstScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.RootCount);
        // The variable still holds its reference, so this relies on == reporting a destroyed
        // object as null; Assert.Null would look at the reference alone.
        Assert.True(entry == null, "the first load's entry object survived the second load");
        Assert.NotNull(GameObject.Find(FirstScene.EntryObjectName));
    }
}
