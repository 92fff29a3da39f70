using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using Platform.Raylib;
using Platform.Raylib.Tests;
using Platform.UI;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Bundles;
using QZEngine.Runtime.Tests.UI.Toolkit;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.UI.Toolkit;
using QZEngine.Runtime.Utils;
using QZGame.Runtime.Booststrap;
using StbImageSharp;

namespace QZEngine.Runtime.Tests.UI.Sample;

/// <summary>
/// The sample game's windows over the UI service and the sample's built bundles, in a real window on the virtual
/// display: clicks and the back key arrive through the window's own input, as a player would make them.
/// </summary>
public sealed class SampleWindowsTests : BundleServiceTest
{
    private const uint EscapeKeysym = 0xFF1B;

    private readonly TempFolder _shots = new();

    public SampleWindowsTests() : base(SamplePackageTests.Sample)
    {
        Started();
        ToolkitStage.CreateNew();
    }

    protected override void Register(IServiceCollection collection)
    {
        collection.AddSingleton<IGlobalInputService>(new GlobalInputService(new StageTouchProbe()));
        collection.AddToolkitUIService();
        collection.AddSingleton<SampleCatalog>();
    }

    /// <summary>Runs the game's frame pass and the test's actions at chosen frames inside the window's own loop.</summary>
    private sealed class Driver : ScriptBehaviour
    {
        public static Action<int>? OnFrame;
        private int _frame;

        protected internal override void Update() => OnFrame?.Invoke(++_frame);
    }

    private static Vector2 ScreenCentre(ToolkitObject target) => target.LocalToRoot(target.Size / 2) * ToolkitRoot.Instance.ContentScaleFactor;

    [WindowFact]
    public void A_player_presses_play_opens_the_popup_and_the_detail_window_and_the_back_key_returns_to_the_first_window()
    {
        var display = VirtualDisplay.Acquire();
        VirtualDisplay.UseInThisProcess(display);
        var ui = (ToolkitUIService)QZServices.GetRequired<IToolkitUIService>();
        ui.DesignResolution = new Vector2(1080, 1920);
        ui.GameAwake();
        ui.GameStart();
        ui.GameEnter();
        var game = new SampleFirstWindow(QZServices.GetRequired<SampleCatalog>(), Service, ui, Logger);
        game.GameEnter();
        var stack = game.UI!;
        var main = game.Window!;
        var play = (ToolkitButton)main.GetChild("okButton")!;
        var list = (ToolkitList)main.GetChild("list")!;
        Assert.Equal(1 + QZServices.GetRequired<SampleCatalog>().Rows.Count, list.NumItems);
        Assert.Equal("Forest", ((ToolkitTextField)((ToolkitComponent)list.GetChildAt(1)).GetChild("label")!).Text);

        var playCentre = ScreenCentre(play);
        var shot = _shots.Combine("sample.png");
        var host = new RaylibWindowHost(new WindowHostOptions { MaxFrames = 48, ScreenshotPath = shot });
        using var x = new XTestInput(display);
        void PointAt(ToolkitObject target)
        {
            var centre = ScreenCentre(target);
            var w = host.Viewport.ScreenTopLeftToWindow(centre.X, centre.Y);
            x.MoveTo(host.WindowPosition.X + (int)w.X, host.WindowPosition.Y + (int)w.Y);
        }

        var seen = new List<string>();
        void Look(string moment) => seen.Add(moment + ": main " + stack.IsShowing(SampleFirstWindow.PackageName, SampleFirstWindow.WindowName)
            + ", popup " + stack.IsShowing(SampleFirstWindow.PackageName, InfoPopupView.ComponentName)
            + ", detail " + stack.IsShowing(SampleFirstWindow.PackageName, DetailWindowView.ComponentName));
        Driver.OnFrame = frame =>
        {
            game.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            switch (frame)
            {
                case 4: PointAt(play); break;
                case 6: x.Button(true); break;
                case 8: x.Button(false); break;
                case 10: PointAt(main.GetChild("infoButton")!); break;
                case 12: x.Button(true); break;
                case 14: x.Button(false); break;
                case 17: Look("info"); break;
                case 18: PointAt(main.GetChild("moreButton")!); break;
                case 20: x.Button(true); break;
                case 22: x.Button(false); break;
                case 25: Look("more"); break;
                case 26: x.Key(EscapeKeysym, true); break;
                case 29: x.Key(EscapeKeysym, false); break;
                case 32: Look("back"); break;
                case 34: x.Key(EscapeKeysym, true); break;
                case 37: x.Key(EscapeKeysym, false); break;
                case 40: Look("back again"); break;
            }
        };
        new GameObject("driver").AddComponent<Driver>();
        try
        {
            Assert.Equal(0, host.Run());
        }
        finally
        {
            Driver.OnFrame = null;
        }

        Assert.Equal(SampleCatalog.ButtonText(1), play.Title);
        Assert.Equal(
        [
            "info: main True, popup True, detail False",
            "more: main False, popup False, detail True",
            "back: main True, popup False, detail False",
            "back again: main True, popup False, detail False",
        ], seen);
        Assert.Null(stack.GetUIInfo(SampleFirstWindow.PackageName, DetailWindowView.ComponentName));

        // The first window is back on the screen: its play button's face where the layout puts it.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var viewport = ScreenViewport.Fit(Screen.Width, Screen.Height, image.Width, image.Height);
        var corner = viewport.ScreenTopLeftToWindow(playCentre.X - 70, playCentre.Y - 18);
        var i = ((int)corner.Y * image.Width + (int)corner.X) * 4;
        Assert.True(System.Math.Abs(image.Data[i] - 0x30) < 24 && System.Math.Abs(image.Data[i + 1] - 0x70) < 24 && System.Math.Abs(image.Data[i + 2] - 0xC0) < 24,
            "the play button's face is " + image.Data[i] + "," + image.Data[i + 1] + "," + image.Data[i + 2]);

        game.BeforeGameReStart(false);
        Assert.Null(game.UI);
        Assert.True(main.isDisposed);
    }

    public override void Dispose()
    {
        base.Dispose();
        _shots.Dispose();
    }
}
