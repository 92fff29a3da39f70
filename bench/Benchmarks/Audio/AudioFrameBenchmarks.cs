using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Platform.Audio;
using Platform.Engine;
using QZEngine.Runtime.Audio.MiddlewareExtend;

namespace QZBench.Audio;

/// <summary>
/// One frame with 64 looping events playing on the silent audio runtime: the engine tick (which advances every
/// instance by the frame's time) and the players' late step (which restarts the ones that ended), beside a plain
/// loop advancing 64 clip positions (the reference). Neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class AudioFrameBenchmarks
{
    private const int Events = 64;
    private const float FrameSeconds = 0.016f;

    private readonly double[] _positions = new double[Events];
    private readonly double[] _lengths = new double[Events];

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        Debug.ErrorOutput = null;
        EngineLoop.Initialize();
        AudioEventPlayerCache.ResetForTests();
        var writer = new AudioBankWriter();
        var events = new List<AudioEventData>();
        for (var i = 0; i < Events; i++)
        {
            var id = Guid.NewGuid();
            // Lengths between 0.2 s and 0.83 s, so some instance ends and restarts in most frames.
            var seconds = 0.2 + i * 0.01;
            writer.AddEvent(id, writer.AddClip(AudioClipFormat.Wav, WaveTone.Create(440, seconds, sampleRate: 8000)), AudioBus.Sound, false);
            events.Add(new AudioEventData(new JsonObject { ["Path"] = "e" + i, ["Guid"] = id.ToString() }));
            _lengths[i] = seconds;
        }

        if (AudioRuntime.LoadBank(writer.ToArray(), "Bench") != AudioResult.Ok) throw new InvalidOperationException("the bench bank did not load");
        AudioRuntime.WaitForSampleLoading();
        var players = new List<AudioEventPlayer>();
        for (var i = 0; i < Events; i++)
        {
            var player = AudioEventPlayerCache.Get();
            player.PlayMusic(events[i], true, 0);
            players.Add(player);
        }

        for (var i = 0; i < 200; i++) AudioFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AudioEventPlayerCache.ResetForTests();
        EngineLoop.ResetForTests();
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        var ended = 0;
        for (var i = 0; i < Events; i++)
        {
            _positions[i] += FrameSeconds;
            if (_positions[i] < _lengths[i]) continue;
            _positions[i] = 0;
            ended++;
        }

        return ended;
    }

    [Benchmark]
    public void AudioFrame()
    {
        EngineLoop.Tick(FrameSeconds);
        AudioEventPlayerCache.LateUpdate(FrameSeconds);
    }
}
