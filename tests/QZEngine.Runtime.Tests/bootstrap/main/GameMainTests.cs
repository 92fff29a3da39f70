/*
 * Checks that a GameMain enabled once the app counts as started still becomes the Instance and
 * prepares the loading view and skeleton utilities, but adds no Main and logs a refusal.
 */
using Platform.Engine;
using Platform.Skeletal;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Tests.TestSupport;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.Bootstrap;

public sealed class GameMainTests : IDisposable
{
    private readonly StartUpFixture _startUp = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // Both types keep static state, which would otherwise carry over into the next test.
        GameMain.ResetForTests();
        Main.ResetForTests();
        _log.Dispose();
        _startUp.Dispose();
    }

    [Fact]
    public void An_entry_enabled_after_the_app_started_is_created_but_starts_nothing()
    {
        // Must come before AddComponent, which already enables the entry.
        GameMain.MarkStartedForTests();
        var entry = new GameObject("Second entry");

        var second = FrameDriver.OnMainThread(() => entry.AddComponent<GameMain>());

        Assert.Same(second, GameMain.Instance);
        Assert.Same(Singleton<HULoading>.Instance, Main.HotUpdateView);
        Assert.NotNull(SkeletonEditor.Utilities);
        Assert.Null(entry.GetComponent<Main>());
        Assert.Null(second._EngineMain);
        Assert.Contains(_log.Lines, l => l.Text.Contains("a second enable is refused", StringComparison.Ordinal));
    }
}
