/*
 * Loads toolkit objects through UIObjectWrapper and checks what happens when a load is replaced,
 * abandoned or finds nothing; a last test covers the emoji manager. The fixture supplies engine
 * and package "P", and loads complete while Frames ticks the loop. Properties set before an object
 * arrives are held by the wrapper and applied on arrival.
 */
using System.Numerics;
using Platform.Tasks;
using Platform.UI;
using QZEngine.Runtime.UI;

namespace QZEngine.Runtime.Tests.UI.Toolkit;

public sealed class UIObjectWrapperTests : ToolkitEngineFixture
{
    /// <summary>
    /// The base constructor has already initialised the engine; awaited continuations are then sent
    /// to its main thread context.
    /// </summary>
    public UIObjectWrapperTests() => SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);

    [Fact]
    public void A_reload_while_loading_wins_and_the_stale_object_goes_back_to_its_own_pool()
    {
        var first = new ToolkitObjectPool();
        var second = new ToolkitObjectPool();
        var wrapper = new UIObjectWrapper();
        var calls = new List<ToolkitObject?>();
        wrapper.Load("P", "Cell", first, w => calls.Add(w.Object));
        wrapper.XY = new Vector2(5, 6);
        Assert.Equal(new Vector2(5, 6), wrapper.XY);
        // The second load replaces the first. The late "Cell" goes into the first pool without a
        // callback, while "Panel" is in use, so the second pool stays empty.
        wrapper.Load("P", "Panel", second, w => calls.Add(w.Object));
        Frames(3, 0.02f);

        Assert.True(wrapper.IsLoaded);
        Assert.Equal("Panel", wrapper.Object!.Name);
        Assert.Equal(new[] { wrapper.Object }, calls);
        Assert.Equal(new Vector2(5, 6), wrapper.Object.xy);
        Assert.Equal(1, first.CountOf("ui://P/Cell"));
        Assert.Equal(0, second.Count);
    }

    [Fact]
    public void Dispose_while_loading_returns_the_object_and_never_calls_back()
    {
        var pool = new ToolkitObjectPool();
        var wrapper = new UIObjectWrapper();
        var called = false;
        wrapper.Load("P", "Cell", pool, _ => called = true);
        wrapper.Dispose();
        // After Dispose a write is dropped, and the property reads back as null.
        wrapper.XY = Vector2.One;
        Frames(3, 0.02f);
        Assert.False(called);
        Assert.True(wrapper.IsReleased);
        Assert.Null(wrapper.Object);
        Assert.Equal(1, pool.CountOf("ui://P/Cell"));
        Assert.Null(wrapper.XY);
    }

    [Fact]
    public void A_load_that_delivers_nothing_is_loaded_without_an_object_and_a_parent_applies_on_arrival()
    {
        var wrapper = new UIObjectWrapper();
        wrapper.Load("P", "Missing", null, _ => Assert.Fail("no object, no callback"));
        Frames(2, 0.02f);
        // Loaded means finished, not found, so a caller has to check Object as well.
        Assert.True(wrapper.IsLoaded);
        Assert.Null(wrapper.Object);

        var parent = new ToolkitComponent();
        var loaded = new UIObjectWrapper { Parent = parent };
        loaded.Load("P", "Cell", null, null);
        Frames(2, 0.02f);
        Assert.Same(parent, loaded.Object!.Parent);
        loaded.Alpha = 0.5f;
        Assert.Equal(0.5f, loaded.Object.Alpha);
        // Null is what a wrapper without a value reads as; writing it to a loaded object throws.
        Assert.Throws<InvalidOperationException>(() => loaded.Alpha = null);
        loaded.Dispose();
        loaded.Dispose();
        Assert.True(parent.NumChildren == 0);
    }

    [Fact]
    public void Emoji_are_found_by_their_hexadecimal_item_name_whatever_the_resource_name()
    {
        var emoji = new EmojiMgr();
        // The item is looked up by the code point in hexadecimal: 0x1F600 finds "1f600" whatever
        // the third argument says, 0x1F601 finds nothing in "P", and the unknown package leaves
        // the first entry in place.
        emoji.AddEmoji(0x1F600, "P", "ignored");
        emoji.AddEmoji(0x1F601, "P", "1f600");
        emoji.AddEmoji(0x1F600, "Nope", "x");
        Assert.Equal("ui://p:e1", Assert.Single(emoji.GetAllEmoji()).Value.Url);
        Assert.Equal("1f600", emoji.EmojiTo16String("\U0001F600 smile"));
        var input = new ToolkitTextInput { Text = "a" };
        emoji.TextInputAddEmoji(input, "1f600");
        Assert.Equal("a\U0001F600", input.Text);
        Assert.Throws<FormatException>(() => emoji.TextInputAddEmoji(input, "xyz"));
    }
}
