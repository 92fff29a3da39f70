/*
 * Checks the life of a SingletonBehaviour: creation on first use, survival across a scene load,
 * and replacement after it was cleaned or destroyed. Director is a bare subclass for these tests.
 * Its instance is static, so it is cleaned before and after each test, and Frame lets scene loads
 * and delayed destruction take effect.
 */
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Tests.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.EngineUtils;

public sealed class SingletonBehaviourTests : SceneFixture
{
    private sealed class Director : SingletonBehaviour<Director>
    {
    }

    public SingletonBehaviourTests() => Director.CleanInstance();

    public override void Dispose()
    {
        // Cleaned before the base class takes the scene down.
        Director.CleanInstance();
        base.Dispose();
    }

    [Fact]
    public void Instance_is_made_once_on_an_object_named_after_the_type()
    {
        var first = Director.Instance;
        Assert.Same(first, Director.Instance);
        Assert.Equal("Director", first.GameObject.Name);
        Assert.Same(first.GameObject, GameObject.Find("Director"));
    }

    [Fact]
    public void The_instance_survives_a_scene_load()
    {
        var first = Director.Instance;
        // A control object: it must vanish with the old scene, which shows that the load really
        // replaced it.
        var plain = new GameObject("plain");
        SceneManager.Register("Next", static _ => { });
        SceneManager.LoadScene("Next");
        Frame();
        // The engine's == treats a destroyed object as null although the reference is still set,
        // so Assert.Null would not do here.
        Assert.True(plain == null);
        Assert.False(first == null);
        Assert.Same(first, Director.Instance);
    }

    [Fact]
    public void After_CleanInstance_or_destruction_the_next_call_makes_another()
    {
        var first = Director.Instance;
        Director.CleanInstance();
        var second = Director.Instance;
        Assert.NotSame(first, second);

        EngineObject.Destroy(second.GameObject);
        // Destroy is carried out with the frame; without it Instance could still find the second
        // object alive.
        Frame();
        var third = Director.Instance;
        Assert.False(third == null);
        Assert.NotSame(second, third);
    }
}
