/*
 * Drives mouse input through a real UI stage and checks which audio event each click starts.
 * ShowPanel builds the stage from the package text, Click presses and releases at a point of the
 * design layout, and Latest reads the newest player from the static player cache. ShowPanel has to
 * run before Click, which reads the stage's scale.
 */
using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.Audio.MiddlewareExtend;

namespace QZEngine.Runtime.Tests.Audio;

/// <summary>Real clicks through the toolkit stage on a button without a sound name and one named "ui_confirm".</summary>
public sealed class AudioButtonSoundTests : AudioManagerTest
{
    /// <summary>
    /// Button a spans x 0 to 100 and button b x 200 to 300, so clicks at (50, 50) and (250, 50)
    /// land in their centres.
    /// </summary>
    private const string Package = """
        { "format": 1, "id": "snd", "name": "Sounds", "items": [
          { "id": "btn", "name": "Button", "type": "component", "extension": "button", "width": 100, "height": 100 },
          { "id": "panel", "name": "Panel", "type": "component", "width": 400, "height": 200, "children": [
            { "id": "a", "name": "plain", "type": "button", "src": "btn", "x": 0, "y": 0 },
            { "id": "b", "name": "named", "type": "button", "src": "btn", "x": 200, "y": 0, "properties": { "soundName": "ui_confirm" } } ] } ] }
        """;

    private ToolkitStage _stage = null!;

    [Fact]
    public void Clicks_play_the_default_and_the_named_sound_once_each_even_after_a_second_init()
    {
        Init();
        // If this call hooked the click handler again, the first click would start two players and
        // Latest would give id 2, not 1.
        Init();
        ShowPanel();

        Click(50, 50);
        Assert.Equal((1, "ui_click_lite"), Latest());
        Click(250, 50);
        Assert.Equal((2, "ui_confirm"), Latest());
    }

    [Fact]
    public void Handlers_installed_before_init_keep_running_and_release_removes_every_handler()
    {
        var heard = new List<string>();
        ToolkitButton.playSoundByName += heard.Add;
        Init();
        ShowPanel();

        Click(250, 50);
        Assert.Equal(["ui_confirm"], heard);
        Assert.Equal(1, AudioEventPlayerCache.AudioCache.Single().Uuid);
        OnMainThread(() => Manager.Release());
        Click(250, 50);
        Click(50, 50);

        // Still one entry after two more clicks: Release dropped the test's own handler along with
        // the manager's.
        Assert.Equal(["ui_confirm"], heard);
    }

    /// <summary>The id and event of the latest start of any player.</summary>
    private static (int Id, string Event) Latest()
    {
        var player = AudioEventPlayerCache.AudioCache.MaxBy(p => p.Uuid)!;
        return (player.Uuid, player.EventData!.Path);
    }

    private void ShowPanel() => OnMainThread(() =>
    {
        _stage = ToolkitStage.CreateNew();
        Assert.NotNull(ToolkitPackage.AddPackage(Encoding.UTF8.GetBytes(Package), "ui/Sounds", null));
        new ToolkitWindow { ContentPane = (ToolkitComponent)ToolkitPackage.CreateObject("Sounds", "Panel")! }.Show();
    });

    private void Click(float x, float y)
    {
        var scale = _stage.Root.ContentScaleFactor;
        // Mouse input counts y from the bottom, the layout from the top. At scale 2 on an 800 high
        // screen, (250, 50) becomes (500, 700).
        var screen = new Vector2(x * scale, Screen.Height - y * scale);
        OnMainThread(() => Input.FeedMouse(screen, true, false, false, 0));
        Step();
        OnMainThread(() => Input.FeedMouse(screen, false, false, false, 0));
        Step();
    }
}
