using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.Audio.MiddlewareExtend;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Module.Audio;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Bundles;
using QZEngine.Runtime.UniBundles;

namespace QZEngine.Runtime.Tests.Audio;

/// <summary>
/// The real bundle service over <see cref="AudioProject"/> (through <see cref="ScriptedBundleService"/>), a main
/// camera, an audio root and a fresh manager on the silent audio runtime. <see cref="Step"/> is one frame as game
/// code runs it: the engine tick (which advances the runtime's clips), then the manager's late update.
/// </summary>
public abstract class AudioManagerTest : BundleServiceTest
{
    protected AudioManagerTest() : base(AudioProject.Built)
    {
        ResetAudio();
        OnMainThread(() =>
        {
            Started();
            CameraObject = new GameObject("Main Camera", typeof(Camera), typeof(AudioListener)) { Tag = Camera.MainCameraTag };
            AudioRoot = new GameObject("AudioRoot").Transform;
        });
        Manager = new AudioBankManager();
    }

    internal ScriptedBundleService.Scripts Scripts { get; } = new();

    protected GameObject CameraObject { get; private set; } = null!;

    protected Transform AudioRoot { get; private set; } = null!;

    protected AudioBankManager Manager { get; }

    /// <summary>The texts of the lines the "Sound" logger wrote at info level (and debug).</summary>
    internal IEnumerable<string> InfoLines => LoggedLines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    protected void Init() => OnMainThread(() => Manager.Init(AudioRoot));

    /// <summary>Frames of <paramref name="seconds"/> each, every one followed by the manager's late update.</summary>
    protected void Step(int frames = 1, float seconds = 0.05f)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame(seconds);
            OnMainThread(() => Manager.LateUpdate(seconds));
        }
    }

    protected T Main<T>(Func<T> function)
    {
        var result = default(T)!;
        OnMainThread(() => result = function());
        return result;
    }

    protected override void Register(IServiceCollection collection) =>
        collection.AddScoped<IUniBundleService>(provider => new ScriptedBundleService(provider.GetRequiredService<UniBundleService>(), Scripts));

    public override void Dispose()
    {
        ResetAudio();
        base.Dispose();
    }

    private static void ResetAudio()
    {
        AudioEventPlayerCache.ResetForTests();
        AudioEventPlayer.ResetForTests();
        AudioHelper.CleanInstance();
    }
}
