/*
 * Runs the static AudioRuntime without sound output and checks what its event instances,
 * parameters and banks report. The constructor loads the master bank, and the tests create
 * instances from its events, start them and push time forward with Frames, so playback ends only
 * when enough frames have been run. Clip lengths from AudioBanks decide the frame counts: at 0.02
 * s a frame, the 0.25 s click needs thirteen. Bank, instance and parameter state lives in the
 * runtime rather than in this class, so each test depends on starting with no bank named "Master"
 * loaded.
 */
using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Audio;

/// <summary>The silent runtime: instances advanced by the engine loop's real time, parameters and bus gains, banks coming and going.</summary>
public sealed class AudioRuntimeTests : EngineFixture
{
    /// <summary>
    /// xUnit builds the class anew for each test, so this load is repeated every time. A bank left
    /// over from the test before would give BankAlreadyLoaded and fail here, before the test body
    /// runs.
    /// </summary>
    public AudioRuntimeTests() => Assert.Equal(AudioResult.Ok, AudioRuntime.LoadBank(AudioBanks.Master(), "Master"));

    [Fact]
    public void A_started_instance_plays_for_its_clip_length_of_unpaused_time_and_then_stops()
    {
        var click = Create(AudioBanks.Click);
        Assert.Equal(PlaybackState.Stopped, State(click));

        Assert.Equal(AudioResult.Ok, click.Start());
        // Ten frames of 0.02 s play 0.20 s of the 0.25 s click, leaving 0.05 s.
        Frames(10, 0.02f);
        Assert.Equal(PlaybackState.Playing, State(click));
        click.SetPaused(true);
        // One second passes while paused, four times the clip length. The state stays Playing
        // because a pause holds the position and is not reported as a state of its own.
        Frames(50, 0.02f);
        Assert.Equal(PlaybackState.Playing, State(click));
        click.SetPaused(false);
        // Two frames bring the played time to 0.24 s, just short of the end; the next one makes it
        // 0.26 s and stops the instance. Had paused time counted, it would have stopped long
        // before.
        Frames(2, 0.02f);
        Assert.Equal(PlaybackState.Playing, State(click));
        Frames(1, 0.02f);
        Assert.Equal(PlaybackState.Stopped, State(click));
        Assert.True(click.IsValid);

        // The ended instance is still valid and can start again. It plays on after a frame, so
        // Start must have gone back to the beginning instead of staying at the end.
        click.Start();
        Frames(1, 0.02f);
        Assert.Equal(PlaybackState.Playing, State(click));
        // Stop shows in the state at once, with no frame in between.
        click.Stop();
        Assert.Equal(PlaybackState.Stopped, State(click));
    }

    [Fact]
    public void A_released_instance_is_invalid_at_once_and_frees_its_slot_when_it_ends()
    {
        var playing = Create(AudioBanks.Click);
        playing.Start();
        var idle = Create(AudioBanks.Chime);

        Assert.Equal(AudioResult.Ok, playing.Release());
        Assert.Equal(AudioResult.Ok, idle.Release());

        Assert.False(playing.IsValid);
        Assert.Equal(AudioResult.InvalidHandle, playing.Start());
        Assert.Equal(AudioResult.InvalidHandle, playing.SetPaused(true));
        Assert.Equal(AudioResult.InvalidHandle, playing.Release());
        // The idle instance never played, so its release freed it at once. The playing one keeps
        // its slot until its clip is over, although its handle is already dead.
        Assert.Equal(1, AudioRuntime.InstanceCount);
        // 13 x 0.02 s = 0.26 s, enough to outlast the 0.25 s click.
        Frames(13, 0.02f);
        Assert.Equal(0, AudioRuntime.InstanceCount);
        // The new instance may take the freed slot, so the old handle must neither equal the new
        // one nor become valid again through it.
        var next = Create(AudioBanks.Click);
        Assert.NotEqual(playing, next);
        Assert.False(playing.IsValid);
    }

    [Fact]
    public void Calls_on_the_default_handle_and_on_unknown_events_are_harmless()
    {
        var none = default(EventInstance);
        Assert.False(none.IsValid);
        Assert.Equal(AudioResult.InvalidHandle, none.Stop());
        // A failed call still sets its out value, here to Stopped.
        Assert.Equal(AudioResult.InvalidHandle, none.GetPlaybackState(out var state));
        Assert.Equal(PlaybackState.Stopped, state);

        Assert.Equal(AudioResult.EventNotFound, AudioRuntime.CreateInstance(Guid.NewGuid(), out var unknown));
        Assert.False(unknown.IsValid);
    }

    [Fact]
    public void Unloading_a_bank_stops_and_invalidates_its_instances_and_forgets_its_events_and_parameters()
    {
        var click = Create(AudioBanks.Click);
        click.Start();

        // No frame runs between the unload and the checks, so instances, events and parameters
        // must be gone when UnloadBank returns.
        Assert.Equal(AudioResult.Ok, AudioRuntime.UnloadBank("Master"));

        Assert.False(click.IsValid);
        Assert.False(AudioRuntime.IsBankLoaded("Master"));
        Assert.Equal(0, AudioRuntime.InstanceCount);
        Assert.Equal(AudioResult.EventNotFound, AudioRuntime.CreateInstance(AudioBanks.Click, out _));
        Assert.Equal(AudioResult.ParameterNotFound, AudioRuntime.GetParameter("musicVolume", out _));
        Assert.Equal(AudioResult.BankNotLoaded, AudioRuntime.UnloadBank("Master"));
    }

    [Fact]
    public void A_bank_is_refused_when_its_name_is_taken_its_event_is_loaded_elsewhere_or_its_bytes_are_bad()
    {
        // This bank clashes twice, by its name and by its events; the result shows that the name
        // is what gets reported.
        Assert.Equal(AudioResult.BankAlreadyLoaded, AudioRuntime.LoadBank(AudioBanks.Master(), "Master"));
        // The name is free here, but the master bank already holds the Click event.
        Assert.Equal(AudioResult.EventAlreadyLoaded, AudioRuntime.LoadBank(AudioBanks.OneSound(AudioBanks.Click, 1), "Other"));
        Assert.Equal(AudioResult.FormatError, AudioRuntime.LoadBank([1, 2, 3], "Broken"));

        Assert.Equal(["Master"], AudioRuntime.LoadedBankNames);
        Assert.Contains(Console.Messages, m => m.Message.Contains("the bank \"Broken\" is not loaded: not a bank", StringComparison.Ordinal));
    }

    [Fact]
    public void Sample_data_loads_when_asked_for()
    {
        // A second bank shows that the wait below covers all loaded banks and not just one.
        Assert.Equal(AudioResult.Ok, AudioRuntime.LoadBank(AudioBanks.OneSound(Guid.NewGuid(), 1), "Extra"));
        Assert.False(AudioRuntime.IsSampleDataLoaded("Master"));

        AudioRuntime.WaitForSampleLoading();

        Assert.True(AudioRuntime.IsSampleDataLoaded("Master"));
        Assert.True(AudioRuntime.IsSampleDataLoaded("Extra"));
    }

    [Fact]
    public void Parameters_are_read_and_set_by_value_and_by_label()
    {
        // "stage" starts at index 1 of calm, battle, boss.
        Assert.Equal(AudioResult.Ok, AudioRuntime.GetParameterLabel("stage", out var label));
        Assert.Equal("battle", label);

        Assert.Equal(AudioResult.Ok, AudioRuntime.SetParameterLabel("stage", "boss"));
        AudioRuntime.GetParameter("stage", out var value);
        Assert.Equal(2f, value);
        // 7.5 lies beyond the last index, 2, and reads back as the last label. The stored number
        // is not checked.
        Assert.Equal(AudioResult.Ok, AudioRuntime.SetParameter("stage", 7.5f));
        AudioRuntime.GetParameterLabel("stage", out label);
        Assert.Equal("boss", label);

        // Labels are matched with case, and a continuous parameter has none to give.
        Assert.Equal(AudioResult.LabelNotFound, AudioRuntime.SetParameterLabel("stage", "Boss"));
        Assert.Equal(AudioResult.LabelNotFound, AudioRuntime.GetParameterLabel("musicVolume", out label));
        Assert.Equal(string.Empty, label);
        Assert.Equal(AudioResult.ParameterNotFound, AudioRuntime.SetParameter("nothing", 1));
        // The variable held 2 from the earlier read, so the 0 below proves that a failed read
        // overwrites it.
        Assert.Equal(AudioResult.ParameterNotFound, AudioRuntime.GetParameter("nothing", out value));
        Assert.Equal(0f, value);
    }

    /// <summary>
    /// A gain equals its volume, or 0 when that bus is muted. The second and third rows mute one
    /// bus each, to show that the other is unaffected; 1.5 shows that a volume above 1 is not cut.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "false", 0.25f, "false", 0.5f, 0.25f)]
    [InlineData(0.5f, "true", 0.25f, "false", 0f, 0.25f)]
    [InlineData(1.5f, "false", 0.25f, "true", 1.5f, 0f)]
    public void Bus_gains_follow_the_volume_and_mute_parameters(float musicVolume, string musicMuted, float soundVolume, string soundMuted, float musicGain, float soundGain)
    {
        AudioRuntime.SetParameter("musicVolume", musicVolume);
        AudioRuntime.SetParameterLabel("musicMuted", musicMuted);
        AudioRuntime.SetParameter("soundVolume", soundVolume);
        AudioRuntime.SetParameterLabel("soundMuted", soundMuted);

        Assert.Equal(musicGain, AudioRuntime.GetBusGain(AudioBus.Music));
        Assert.Equal(soundGain, AudioRuntime.GetBusGain(AudioBus.Sound));
        // Muting changes the gain only: in the second row the gain is 0 while the stored volume
        // stays 0.5.
        AudioRuntime.GetParameter("musicVolume", out var stored);
        Assert.Equal(musicVolume, stored);
    }

    private static EventInstance Create(Guid id)
    {
        Assert.Equal(AudioResult.Ok, AudioRuntime.CreateInstance(id, out var instance));
        Assert.True(instance.IsValid);
        return instance;
    }

    /// <summary>
    /// Drops the result code, so the default handle would also read as Stopped. Check IsValid where
    /// that difference matters.
    /// </summary>
    private static PlaybackState State(EventInstance instance)
    {
        instance.GetPlaybackState(out var state);
        return state;
    }
}
