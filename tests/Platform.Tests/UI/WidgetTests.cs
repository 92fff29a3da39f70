/*
 * Checks the individual widgets: buttons, loaders, textures, text and input fields, progress bars,
 * scroll panes, placed panels and long presses. Tests build objects directly or from package data,
 * act on them through properties or simulated input, and compare logs or visible state. Several
 * set static hooks for sounds, clipboard, scrolling or panel generators, and what a widget does
 * depends on the hooks in force at that moment. Textures, pooled components and gestures are also
 * taken through disposal, with repeated calls that must change nothing further.
 */
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.UI;

namespace Platform.Tests.UI;

public sealed class WidgetTests : ToolkitFixture
{
    /// <summary>
    /// Returns the button that spans x 100 to 220 and y 200 to 250, so a click at (150, 220) lands
    /// on it.
    /// </summary>
    private ToolkitButton ShowButton()
    {
        var window = new ToolkitWindow { ContentPane = (ToolkitComponent)ToolkitPackage.CreateObject("Main", "Panel")! };
        window.Show();
        return (ToolkitButton)window.ContentPane!.GetChild("ok")!;
    }

    /// <summary>
    /// The named hook needs both a handler and a non-empty name, and the default hook needs an
    /// empty name. With only the default hook and the name "tap", neither runs and only the clip is
    /// heard.
    /// </summary>
    [Theory]
    [InlineData("both hooks", "tap", "clip name:tap select")]
    [InlineData("both hooks", "", "clip default select")]
    [InlineData("both hooks", null, "clip default select")]
    [InlineData("name hook only", "", "clip select")]
    [InlineData("default hook only", "tap", "clip select")]
    [InlineData("no hooks", "tap", "clip select")]
    [InlineData("touch off", "tap", "")]
    public void A_click_plays_the_own_clip_then_the_hook_then_selects(string hooks, string? soundName, string expected)
    {
        var log = new List<string>();
        var button = ShowButton();
        button.Sound = new TextAsset("clip", "x");
        // Replaces real playback with a log entry, so the clip's place in the sequence can be
        // compared with the hooks.
        ToolkitButton.PlayClip = (clip, volume) => log.Add("clip");
        if (hooks is "both hooks" or "name hook only") ToolkitButton.playSoundByName += name => log.Add("name:" + name);
        if (hooks is "both hooks" or "default hook only") ToolkitButton.playDefaultSound += () => log.Add("default");
        button.SoundName = soundName!;
        // A null name reads back as an empty string, which is why the null and empty cases expect
        // the same sounds.
        Assert.Equal(soundName ?? "", button.SoundName);
        button.Mode = ButtonMode.Check;
        // Check mode toggles on click, and the new state is already set when this handler runs.
        // One click on a fresh button therefore logs "select", after the sounds.
        button.OnClick.Add(_ => log.Add(button.Selected ? "select" : "unselect"));
        if (hooks == "touch off")
        {
            var off = new TouchOff();
            ToolkitStage.InputSwitchResolver = () => off;
            var window = new ToolkitWindow { ContentPane = (ToolkitComponent)ToolkitPackage.CreateObject("Main", "Panel")! };
            // The window is shown only after the new stage exists, so it joins that stage and not
            // the disposed one. The handler on the new button logs "click", so an empty log proves
            // that the click never arrived.
            ToolkitStage.CreateNew();
            window.Show();
            button = (ToolkitButton)window.ContentPane!.GetChild("ok")!;
            button.OnClick.Add(_ => log.Add("click"));
        }
        Click(150, 220);
        Assert.Equal(expected, string.Join(" ", log));
    }

    private sealed class TouchOff : IStageInputSwitch
    {
        public bool IsTouchEnabled => false;
    }

    [Fact]
    public void Assigning_none_to_a_hook_removes_every_handler_and_radio_buttons_move_their_controller()
    {
        var plays = 0;
        // The hook is a multicast delegate: two additions mean two plays for one click, and
        // assigning null drops both at once.
        ToolkitButton.playDefaultSound += () => plays++;
        ToolkitButton.playDefaultSound += () => plays++;
        var button = ShowButton();
        Click(150, 220);
        Assert.Equal(2, plays);
        ToolkitButton.playDefaultSound = null;
        Click(150, 220);
        Assert.Equal(2, plays);

        var panel = (ToolkitComponent)button.Parent!;
        button.Mode = ButtonMode.Radio;
        button.RelatedController = panel.GetController("state");
        button.RelatedPage = "b";
        // The first click selects the button and moves the controller from page "a" to "b". The
        // second neither deselects it nor counts as a page change, so the previous index stays 0.
        Click(150, 220);
        Click(150, 220);
        Assert.True(button.Selected);
        Assert.Equal("b", panel.GetController("state")!.SelectedPage);
        Assert.Equal(0, panel.GetController("state")!.PreviousIndex);
    }

    /// <summary>
    /// Each case starts with the loader showing Cell, and "current" stands for that same URL.
    /// LoadFromPoolAsync reports back in each of its cases, with no object for an empty URL, while
    /// UpdateContentAsync stays silent for an unchanged or empty one. The image item puts the
    /// loader in its error state, even though the callback receives the object. An empty URL clears
    /// the content without an error.
    /// </summary>
    public static TheoryData<string, string?, string, bool, string> LoaderCases => new()
    {
        // call, URL, expected outcome of the call ("callback:<name>", "none", "no callback"), error state, content
        { "LoadFromPool", "ui://Main/Cell", "no callback", false, "Cell" },
        { "LoadFromPool", "ui://Main/Panel", "no callback", false, "Panel" },
        { "LoadFromPool", "", "no callback", false, "-" },
        { "LoadFromPool", "ui://Main/Icon", "no callback", true, "-" },
        { "LoadFromPool", "current", "no callback", false, "Cell" },
        { "LoadFromPoolAsync", "ui://Main/Panel", "callback:Panel", false, "Panel" },
        { "LoadFromPoolAsync", "current", "callback:Cell", false, "Cell" },
        { "LoadFromPoolAsync", "", "callback:-", false, "-" },
        { "LoadFromPoolAsync", "ui://Main/Icon", "callback:Icon", true, "-" },
        { "UpdateContentAsync", "ui://Main/Panel", "callback:Panel", false, "Panel" },
        { "UpdateContentAsync", "current", "no callback", false, "Cell" },
        { "UpdateContentAsync", "", "no callback", false, "-" },
    };

    [Theory]
    [MemberData(nameof(LoaderCases))]
    public void Loader_calls_compare_the_url_then_clear_and_show_what_arrives(string call, string? url, string expected, bool error, string content)
    {
        var pool = new ToolkitObjectPool();
        var loader = new ToolkitLoader();
        // Puts a known component in place first, so the call under test has something to compare
        // with, keep or replace.
        loader.LoadFromPool("ui://Main/Cell", pool);
        var first = loader.Component!;
        if (url == "current") url = "ui://Main/Cell";
        var outcome = "no callback";
        // A missing object is written as "-", which keeps a callback with null distinct from no
        // callback at all.
        void Callback(ToolkitObject? o) => outcome = "callback:" + (o?.Name ?? "-");
        switch (call)
        {
            case "LoadFromPool": loader.LoadFromPool(url, pool); break;
            case "LoadFromPoolAsync": loader.LoadFromPoolAsync(url, pool, Callback); break;
            default: loader.UpdateContentAsync(url, Callback); break;
        }
        // Gives the asynchronous calls a frame to deliver before the outcome is read.
        Frames(1);
        Assert.Equal(expected, outcome);
        Assert.Equal(error, loader.IsErrorState);
        Assert.Equal(content, loader.Component?.Name ?? "-");
        // A component that was replaced or cleared must be back in the pool, exactly once. The
        // "current" cases keep the first component, so this check does not apply to them.
        if (loader.Component != first)
        {
            Assert.True(first.inPool);
            Assert.Equal(1, pool.CountOf("ui://Main/Cell"));
        }
        loader.Dispose();
        loader.Dispose();
    }

    [Fact]
    public void A_loader_described_in_a_package_shows_what_its_url_property_names()
    {
        var package = Add("""
            { "format": 1, "id": "ld", "name": "Loaders", "items": [ { "id": "c", "name": "C", "type": "component", "width": 200, "height": 200, "children": [
              { "id": "a", "name": "cell", "type": "loader", "width": 100, "height": 40, "properties": { "url": "ui://Main/Cell" } },
              { "id": "b", "name": "missing", "type": "loader", "width": 100, "height": 40, "properties": { "url": "ui://Main/Nope" } } ] } ] }
            """, "ui/loaders");
        // Creating the component resolves the URLs across packages: the loaders live in this
        // package, but the cell comes from "Main", which the fixture has already added.
        var made = (ToolkitComponent)package!.CreateObject("C")!;

        var cell = (ToolkitLoader)made.GetChild("cell")!;
        Assert.Equal("ui://Main/Cell", cell.Url);
        Assert.Equal("Cell", cell.Component?.Name);
        // A URL that names no item leads to the error state and does not stop the rest of the
        // component from being built.
        Assert.True(((ToolkitLoader)made.GetChild("missing")!).IsErrorState);
    }

    [Fact]
    public void A_loader_shows_an_image_item_once_its_atlas_arrived_and_an_external_url_through_its_hook()
    {
        var loader = new ToolkitLoader { Url = "ui://Main/Icon" };
        // The fixture loads its package without a resource callback, so the atlas has no texture
        // yet and the image cut from it cannot be shown.
        Assert.True(loader.IsErrorState);
        var atlas = new Platform.Assets.Texture2D("atlas0", 64, 64, new byte[64 * 64 * 4]);
        Package.SetItemAsset(Package.GetItemByName("atlas0")!, atlas, DestroyMethod.Custom);
        // Going through null makes the next assignment a real change of URL, now that the atlas is
        // there.
        loader.Url = null;
        loader.Url = "ui://Main/Icon";
        Assert.False(loader.IsErrorState);
        // The native texture is the whole 64 by 64 atlas, while the width of 32 comes from the
        // item's region.
        Assert.Same(atlas, loader.Texture!.NativeTexture);
        Assert.Equal(32, loader.Texture.Width);
        Assert.Equal("atlas0.png", Package.GetItemByName("atlas0")!.Texture!.AtlasName);
        loader.Url = "builtin/photo";
        // Nothing is registered under this path, so the loader reports an error; the registered
        // path below loads and clears the way to a texture 4 wide.
        Assert.True(loader.IsErrorState);
        Resources.Register("builtin/photo2", new Platform.Assets.Texture2D("photo", 4, 4, new byte[64]));
        loader.Url = "builtin/photo2";
        Assert.Equal(4, loader.Texture!.Width);
    }

    [Fact]
    public void Textures_release_once_and_a_custom_one_never_frees_the_engine_texture()
    {
        var native = new Platform.Assets.Texture2D("t", 2, 2, new byte[16]);
        var released = 0;
        var custom = new ToolkitTexture(native) { DestroyMethod = DestroyMethod.Custom };
        // Two unloads and a dispose must raise this event once between them.
        custom.Released += _ => released++;
        custom.Unload();
        custom.Unload();
        custom.Dispose();
        Frames(1);
        Assert.Equal(1, released);
        Assert.True(custom.Unloaded);
        // With the custom method the engine texture belongs to the caller, and it stays alive for
        // the next wrapper to use.
        Assert.False(native.IsDestroyed);
        // This wrapper keeps the default destroy method, so disposing it takes the engine texture
        // along; the result is read after a frame.
        var owned = new ToolkitTexture(native);
        owned.Dispose();
        Frames(1);
        Assert.True(native.IsDestroyed);

        // The empty texture is a shared instance made on demand: disposing it twice is harmless to
        // later readers, because the next read gives a new, loaded one.
        var empty = ToolkitTexture.Empty;
        ToolkitTexture.DisposeEmpty();
        ToolkitTexture.DisposeEmpty();
        Assert.True(empty.IsDisposed);
        Assert.NotSame(empty, ToolkitTexture.Empty);
        Assert.False(ToolkitTexture.Empty.Unloaded);
    }

    [Fact]
    public void Text_uses_the_default_font_and_draws_registered_fonts_bold()
    {
        ToolkitSettings.DefaultFont = "NotoSans-SemiBold";
        var text = new ToolkitTextField { Text = "hello" };
        Assert.Equal("NotoSans-SemiBold", text.EffectiveFont);
        Assert.False(text.IsDrawnBold);
        ToolkitFontManager.RegisterBoldFont("NotoSans-SemiBold");
        // The same text object changes its answer after the registration, so boldness follows the
        // current registry and not the state when the text was made.
        Assert.True(text.IsDrawnBold);
        // A font set on the field takes precedence over the default, and "Other" is not registered
        // as bold.
        text.Font = "Other";
        Assert.False(text.IsDrawnBold);
        ToolkitFontManager.Clear();
        ToolkitFontManager.Clear();
        Assert.False(ToolkitFontManager.IsBold("NotoSans-SemiBold"));
    }

    [Fact]
    public void A_text_input_replaces_its_selection_types_and_does_not_copy_or_paste_without_hooks()
    {
        var input = new ToolkitTextInput { Text = "hello world", MaxLength = 14 };
        input.SetSelection(6, 11);
        // Replacing "world" leaves "hello " with 6 characters, and the 8 new ones bring the text
        // to exactly the limit of 14.
        input.ReplaceSelection("there!!!");
        Assert.Equal("hello there!!!", input.Text);
        input.RequestFocus();
        input.HandleKey(TextEditKey.Backspace);
        input.HandleChar('?');
        // Backspace made room for the question mark, so the text is 14 long again and this control
        // character must leave it unchanged.
        input.HandleChar('\u0007');
        Assert.Equal("hello there!!?", input.Text);
        input.SetSelection(0, 5);
        // Without hooks neither call touches the text, and the selection of the first five
        // characters remains for the hooked calls below.
        input.Copy();
        input.Paste();
        Assert.Equal("hello there!!?", input.Text);
        var copied = "";
        ToolkitTextInput.OnCopy = (_, text) => copied = text;
        // Pasting is left to the hook, which replaces the selected "hello"; the copy key has
        // already handed over that selection.
        ToolkitTextInput.OnPaste = i => i.ReplaceSelection("HELLO");
        input.HandleKey(TextEditKey.Copy);
        input.HandleKey(TextEditKey.Paste);
        Assert.Equal(("hello", "HELLO there!!?"), (copied, input.Text));
        Assert.True(input.UsesOnScreenKeyboard);
    }

    [Fact]
    public void The_progress_bar_stretches_its_bar_and_titles_the_percent()
    {
        var package = Add("""
            { "format": 1, "id": "pb", "name": "PB", "items": [ { "id": "bar", "name": "Bar", "type": "component", "extension": "progress", "width": 200, "height": 20,
              "children": [ { "id": "b", "name": "bar", "type": "graph", "width": 200, "height": 20 }, { "id": "t", "name": "title", "type": "text", "width": 200, "height": 20 } ] } ] }
            """)!;
        var bar = (ToolkitProgressBar)package.CreateObject("Bar")!;
        bar.Value = 50;
        // Half of the range gives half of the designed width: 200 * 50 / 100 = 100.
        Assert.Equal((100f, "50%"), (bar.GetChild("bar")!.Width, ((ToolkitTextField)bar.GetChild("title")!).Text));
        // A zero maximum leaves no range to divide by, and the title must then show 0%.
        bar.Max = 0;
        Assert.Equal("0%", ((ToolkitTextField)bar.GetChild("title")!).Text);
    }

    [Fact]
    public void A_scroll_pane_captures_the_hook_as_it_stood_when_made()
    {
        var seen = new List<string>();
        var early = new ToolkitComponent();
        // This pane is made before the hook is set, so scrolling it later adds nothing to the log.
        early.EnableScrollPane();
        ToolkitScrollPane.OnScrollPaneScrolled = c => seen.Add("hook");
        var late = new ToolkitComponent();
        late.SetSize(100, 100);
        var pane = late.EnableScrollPane();
        var child = new ToolkitGraph();
        child.SetSize(100, 300);
        late.AddChild(child);
        late.AddChild(new ToolkitGraph());
        // The hook runs before the pane's own listeners, so each move of the late pane logs "hook"
        // and then the new position.
        pane.OnScroll.Add(c => seen.Add("scroll:" + ((ToolkitScrollPane)c.Data!).PosY));
        early.ScrollPane!.PosY = 10;
        pane.PosY = 150;
        // The content is 300 high in a view of 100, so the position is clamped to 200.
        pane.PosY = 1000;
        Assert.Equal(new[] { "hook", "scroll:150", "hook", "scroll:200" }, seen);
        // Scrolled by 200, the point (50, 50) falls on the child at y 250; (50, 150) lies below
        // the 100 high view and hits nothing.
        Assert.Same(child, late.HitTest(new System.Numerics.Vector2(50, 50)));
        Assert.Null(late.HitTest(new System.Numerics.Vector2(50, 150)));
    }

    [Fact]
    public void A_panel_in_edit_mode_builds_its_window_through_the_generator()
    {
        // An unknown package or component name throws, whereas a known component without a
        // generator only returns false, as checked after the clearing below.
        Assert.Throws<ArgumentException>(() => ToolkitPanel.GetGenerator("Nope", "Cell", out _));
        Assert.Throws<ArgumentException>(() => ToolkitPanel.GetGenerator("Main", "Nope", out _));
        var log = new List<string>();
        // The generator is registered under a URL made of ids, while the panel looks it up by
        // package and component name; both must lead to the same entry.
        ToolkitPanel.AddGenerator("ui://p1:panel", (pkg, com) =>
        {
            var window = new ToolkitWindow();
            window.SetPeer(new RecordingPeer(log));
            return window;
        });
        var panel = new GameObject("placed").AddComponent<ToolkitPanel>();
        panel.PackageName = "Main";
        panel.ComponentName = "Panel";
        panel.asWindow = true;
        panel.EditMode = true;
        panel.CreateUI();
        Assert.IsType<ToolkitWindow>(panel.UI);
        // The peer was set inside the generator, before the window was shown, so it sees that one
        // call.
        Assert.Equal(new[] { "OnShown" }, log);
        ToolkitPanel.ClearAllGenerator();
        Assert.False(ToolkitPanel.GetGenerator("Main", "Panel", out _));
        // With the generators cleared, a second call rebuilds the UI from the package item and
        // places it on the root.
        panel.CreateUI();
        Assert.Equal("Panel", panel.UI!.Name);
        Assert.Same(Stage.Root, panel.UI.Parent);
    }

    [Fact]
    public void A_long_press_made_without_a_host_is_hosted_disposed_and_reused()
    {
        var log = new List<string>();
        var gesture = new ToolkitLongPressGesture { Trigger = 0.5f, Interval = 0.2f };
        var button = ShowButton();
        gesture.SetHost(button);
        gesture.OnBegin.Add(_ => log.Add("begin"));
        gesture.OnAction.Add(_ => log.Add("action"));
        gesture.OnEnd.Add(_ => log.Add("end"));
        // These are raw screen pixels with y counted from the bottom; unlike the click helper,
        // nothing here applies the root's scale factor.
        var at = new System.Numerics.Vector2(150, Screen.Height - 220);
        Input.FeedMouse(at, true, false, false, 0);
        Frames(1, 0.1f);
        // The press lasts long enough for the 0.5 second trigger and one further interval of 0.2,
        // which gives two actions before the release ends the gesture.
        Frames(6, 0.1f);
        Input.FeedMouse(at, false, false, false, 0);
        Frames(1, 0.1f);
        Assert.Equal(new[] { "begin", "action", "action", "end" }, log);

        gesture.Dispose();
        gesture.Dispose();
        Assert.Null(gesture.Host);
        log.Clear();
        // Disposal dropped the host and the old begin handler, so only the handler added below
        // logs when the gesture begins again.
        gesture.SetHost(button);
        gesture.Trigger = 0.2f;
        // Limits the hold to one firing, even though five frames outlast the 0.2 second trigger by
        // more than an interval.
        gesture.Once = true;
        gesture.OnBegin.Add(_ => log.Add("again"));
        Input.FeedMouse(at, true, false, false, 0);
        Frames(5, 0.1f);
        Assert.Equal(new[] { "again" }, log);
    }
}
