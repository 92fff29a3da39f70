/*
 * Runs HeadlessHost on the real engine loop and checks the three things that end a run: the frame
 * budget, Application.Quit and a stop request from another thread. A Recorder in the scene logs
 * its callbacks to static fields, which the tests read once Run, which blocks until the loop ends,
 * has returned.
 */
using Platform.Engine;
using QZApplication.App;

namespace App.Tests;

[Collection(EngineCollection.Name)]
public sealed class HeadlessHostTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("qz-headless-");

    public HeadlessHostTests()
    {
        EngineLoop.ResetForTests();
        Application.Configure(PlatformProfile.AndroidPlayer(Path.Combine(_root.FullName, "app.zip"), _root.FullName));
        // A fast clock keeps the paced loop short.
        Application.TargetFrameRate = 1000;
        EngineLoop.Initialize();
        // These fields are static and outlive a test. A signal left set would let the stop test
        // ask for its stop before the first frame.
        Recorder.Calls.Clear();
        Recorder.Updated.Reset();
    }

    public void Dispose()
    {
        // The engine goes first, since its profile points into the folder deleted next.
        EngineLoop.ResetForTests();
        _root.Delete(recursive: true);
    }

    private sealed class Recorder : ScriptBehaviour
    {
        public static readonly List<string> Calls = new();

        public static readonly ManualResetEventSlim Updated = new();

        /// <summary>
        /// Zero means never: _frames is raised before it is compared, so the first update already
        /// sees 1.
        /// </summary>
        public int QuitOnFrame;

        private int _frames;

        protected internal override void Update()
        {
            Calls.Add("update");
            Updated.Set();
            if (++_frames == QuitOnFrame) Application.Quit();
        }

        protected internal override void OnApplicationQuit() => Calls.Add("quit");

        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void The_frame_budget_ends_the_run_with_quit_then_destroy()
    {
        new GameObject("r").AddComponent<Recorder>();
        var host = new HeadlessHost(maxFrames: 3, defaultFrameRate: 60);

        Assert.Equal(0, host.Run());

        Assert.Equal(3, host.FramesRun);
        Assert.Equal(3, Time.FrameCount);
        // The shutdown callbacks are already in the list when Run returns, so the host shuts the
        // engine down itself.
        Assert.Equal(new[] { "update", "update", "update", "quit", "destroy" }, Recorder.Calls);
        Assert.False(EngineLoop.IsRunning);
    }

    [Fact]
    public void An_engine_quit_ends_the_run_after_that_frame()
    {
        new GameObject("r").AddComponent<Recorder>().QuitOnFrame = 2;
        // A budget of 0 means no limit, so only the recorder's quit can end this run.
        var host = new HeadlessHost(maxFrames: 0, defaultFrameRate: 60);

        Assert.Equal(0, host.Run());

        // The frame that asks to quit is completed and counted, and no third update follows.
        Assert.Equal(2, host.FramesRun);
        Assert.Equal(new[] { "update", "update", "quit", "destroy" }, Recorder.Calls);
    }

    [Fact]
    public void A_stop_request_from_another_thread_ends_an_endless_run()
    {
        new GameObject("r").AddComponent<Recorder>();
        var host = new HeadlessHost(maxFrames: 0, defaultFrameRate: 60);
        // The stop comes once the run is under way; a stop asked for before the run starts would end it before its first frame.
        _ = Task.Run(() =>
        {
            // After 30 seconds the wait gives up and the stop is sent anyway, so a missing update
            // cannot hang the tests.
            Recorder.Updated.Wait(TimeSpan.FromSeconds(30));
            host.RequestStop();
        });

        Assert.Equal(0, host.Run());

        Assert.True(host.FramesRun > 0);
        // The number of updates depends on timing, so only the last two entries are compared.
        Assert.Equal("destroy", Recorder.Calls[^1]);
        Assert.Equal("quit", Recorder.Calls[^2]);
    }
}
