/*
 * Plays generated tones through the audio runtime, with the real device if one opens and with none
 * otherwise, and expects the same playback states both ways. The test builds a bank in memory,
 * loads it, starts instances and advances time by driving frames. The finally block detaches and
 * disposes the device, so that later tests start without it.
 */
using Platform.Audio;
using Platform.Engine;
using QZShell.Tests;

namespace Platform.Raylib.Tests;

/// <summary>The audio device is process-wide like the window, so these run in the window collection.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioDeviceTests
{
    [Fact]
    public void Events_play_through_the_device_when_one_opens_and_keep_their_state_either_way()
    {
        EngineLoop.ResetForTests();
        EngineLoop.Initialize();
        // A machine without sound gives false, and the test continues with no device attached
        // instead of failing.
        var opened = RaylibAudioDevice.TryOpen(out var device);
        try
        {
            if (opened) AudioRuntime.Device = device;
            var writer = new AudioBankWriter();
            var music = Guid.NewGuid();
            var click = Guid.NewGuid();
            writer.AddEvent(music, writer.AddClip(AudioClipFormat.Wav, WaveTone.Create(220, 0.5)), AudioBus.Music, streamed: true);
            writer.AddEvent(click, writer.AddClip(AudioClipFormat.Wav, WaveTone.Create(880, 0.2)), AudioBus.Sound, streamed: false);
            writer.AddContinuousParameter("musicVolume", 1, AudioParameterEffect.MusicVolume);
            Assert.Equal(AudioResult.Ok, AudioRuntime.LoadBank(writer.ToArray(), "Device"));
            // Samples load in the background, so they are awaited before anything is started.
            AudioRuntime.WaitForSampleLoading();

            AudioRuntime.CreateInstance(music, out var first);
            AudioRuntime.CreateInstance(click, out var second);
            AudioRuntime.CreateInstance(click, out var third);
            first.Start();
            second.Start();
            third.Start();
            AudioRuntime.SetParameter("musicVolume", 0.5f);
            second.SetPaused(true);
            // 15 frames of 0.02 s make 0.3 s: longer than the 0.2 s click, shorter than the 0.5 s
            // music. Changing the counts or the tone lengths can break the states expected below.
            FrameDriver.Frames(15, 0.02f);

            first.GetPlaybackState(out var musicState);
            third.GetPlaybackState(out var clickState);
            Assert.Equal((PlaybackState.Playing, PlaybackState.Stopped), (musicState, clickState));
            second.Stop();
            first.Release();
            FrameDriver.Frames(15, 0.02f);
            Assert.Equal(AudioResult.Ok, AudioRuntime.UnloadBank("Device"));
            // Only the first instance was released explicitly, yet none may remain once the bank
            // is unloaded.
            Assert.Equal(0, AudioRuntime.InstanceCount);
        }
        finally
        {
            // Detached before it is disposed, so the runtime no longer refers to a closed device.
            AudioRuntime.Device = null;
            device?.Dispose();
            // The second call checks that disposing twice does no harm.
            device?.Dispose();
            EngineLoop.ResetForTests();
        }
    }
}
