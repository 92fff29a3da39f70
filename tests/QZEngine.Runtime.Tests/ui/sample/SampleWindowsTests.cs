using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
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
using StbImageSharp;

namespace QZEngine.Runtime.Tests.UI.Sample;

/// <summary>
/// The sample game's windows over the UI service and the sample's built bundles, in a real window on the virtual
/// display: clicks and the back key arrive through the window's own input, as a player would make them. The game
/// code module is loaded into a collectible context and unloaded afterwards, so the rest of the run never sees it
/// (the start-up tests rely on the game's set-up class being absent).
/// </summary>
public sealed class SampleWindowsTests : BundleServiceTest
{
    private const uint EscapeKeysym = 0xFF1B;
    private const string Package = "Sample";
    private const string ModuleName = "QZGame.Runtime.Booststrap";

    private readonly TempFolder _shots = new();
    private WeakReference? _module;

    public SampleWindowsTests() : base(SamplePackageTests.Sample)
    {
        Started();
        ToolkitStage.CreateNew();
    }

    protected override void Register(IServiceCollection collection)
    {
        collection.AddSingleton<IGlobalInputService>(new GlobalInputService(new StageTouchProbe()));
        collection.AddToolkitUIService();
    }

    /// <summary>Runs the test's actions at chosen frames inside the window's own loop.</summary>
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
        var context = new AssemblyLoadContext("sample game", isCollectible: true);
        _module = new WeakReference(context);
        try
        {
            PlayThrough(context, display);
        }
        finally
        {
            Driver.OnFrame = null;
            context.Unload();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PlayThrough(AssemblyLoadContext context, string display)
    {
        var module = context.LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, "codemodules", ModuleName + ".dll"));
        var ui = (ToolkitUIService)QZServices.GetRequired<IToolkitUIService>();
        // The App's design resolution: the sample's 540 x 960 layout is scaled to the root by the game.
        ui.DesignResolution = new Vector2(1080, 1920);
        ui.GameAwake();
        ui.GameStart();
        ui.GameEnter();
        var catalog = Activator.CreateInstance(module.GetType(ModuleName + ".SampleCatalog", true)!)!;
        var gameType = module.GetType(ModuleName + ".SampleFirstWindow", true)!;
        var game = (IGameModule)Activator.CreateInstance(gameType, catalog, Service, ui, Logger)!;
        game.GameEnter();
        var stack = (IUIManager)gameType.GetProperty("UI")!.GetValue(game)!;
        var main = (ToolkitComponent)gameType.GetProperty("Window")!.GetValue(game)!;
        var play = (ToolkitButton)main.GetChild("okButton")!;
        var list = (ToolkitList)main.GetChild("list")!;
        Assert.Equal(9, list.NumItems);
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
        void Look(string moment) => seen.Add(moment + ": main " + stack.IsShowing(Package, "MainWindow")
            + ", popup " + stack.IsShowing(Package, "InfoPopup") + ", detail " + stack.IsShowing(Package, "DetailWindow"));
        var frames = (IBehaviourUpdate)game;
        Driver.OnFrame = frame =>
        {
            // The game module service's frame pass, which reads the back key.
            frames.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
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

        Assert.Equal(0, host.Run());

        Assert.Equal("Play 1", play.Title);
        Assert.Equal(
        [
            "info: main True, popup True, detail False",
            "more: main False, popup False, detail True",
            "back: main True, popup False, detail False",
            "back again: main True, popup False, detail False",
        ], seen);
        Assert.Null(stack.GetUIInfo(Package, "DetailWindow"));

        // The first window is back on the screen: its play button's face where the scaled layout puts it.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var viewport = ScreenViewport.Fit(Screen.Width, Screen.Height, image.Width, image.Height);
        var corner = viewport.ScreenTopLeftToWindow(playCentre.X - 140, playCentre.Y - 36);
        var i = ((int)corner.Y * image.Width + (int)corner.X) * 4;
        Assert.True(System.Math.Abs(image.Data[i] - 0x30) < 24 && System.Math.Abs(image.Data[i + 1] - 0x70) < 24 && System.Math.Abs(image.Data[i + 2] - 0xC0) < 24,
            "the play button's face is " + image.Data[i] + "," + image.Data[i + 1] + "," + image.Data[i + 2]);

        game.BeforeGameReStart(false);
        Assert.Null(gameType.GetProperty("UI")!.GetValue(game));
        Assert.True(main.isDisposed);
    }

    /// <summary>After the services and the engine are reset nothing holds the game's types, so its module unloads.</summary>
    public override void Dispose()
    {
        base.Dispose();
        _shots.Dispose();
        for (var i = 0; i < 20 && _module is { IsAlive: true }; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(_module is { IsAlive: true }, "the sample game's module is still loaded");
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == ModuleName);
    }
}
