/*
 * Checks the audio manager over the audio project and scripted asset loader that the base class
 * supplies: bank loading, the reuse of event players, the control of music, sounds and parameters,
 * and the outcome of bad configuration. A test that needs other assets or load failures scripts
 * them before Init, because Init reads the configuration. It then makes its calls through Main or
 * OnMainThread and moves playback on with Step or RunUntil. Effects are read from the manager, the
 * audio runtime, the shared player cache and the captured log lines.
 */
using Platform.Audio;
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.Audio.MiddlewareExtend;

namespace QZEngine.Runtime.Tests.Audio;

public sealed class AudioBankManagerTests : AudioManagerTest
{
    [Fact]
    public void Init_reads_the_configuration_loads_the_master_and_base_banks_and_moves_the_listener_to_the_main_camera()
    {
        Init();
        Step();

        // The names are sorted, so the check does not depend on load order. It also shows that
        // "battle", though configured, is left for later.
        Assert.Equal(["Master", "pre_music", "pre_ui"], AudioRuntime.LoadedBankNames.Order());
        Assert.True(AudioRuntime.IsSampleDataLoaded("pre_music"));
        Assert.Equal(BankState.Loaded, Manager.MasterBank!.State);
        // The strings bank has an entry in the manager but is not loaded: its state stays None and
        // its name is missing from the loaded banks above.
        Assert.Equal(("Master.strings", BankState.None), (Manager.MasterStringBank!.Name, Manager.MasterStringBank.State));
        Assert.Contains("LoadBankSync Fmod bank Master loaded.", InfoLines);
        Assert.Equal(BankState.None, Manager.BankDatas["battle"].State);
        Assert.False(Manager.IsBankLoaded("battle"));
        Assert.Null(CameraObject.GetComponent<AudioListener>());
        Assert.NotNull(CameraObject.GetComponent<AudioRuntimeListener>());
        // Init also installs the button's static sound hooks; Release has to clear them again.
        Assert.NotNull(ToolkitButton.playSoundByName);
        Assert.NotNull(ToolkitButton.playDefaultSound);
        // First entry per key wins: the second "hit" and the second "stage" are dropped.
        Assert.Equal(Guid.Parse(AudioProject.HitGuid), Manager.EventDatas["hit"].Guid);
        Assert.Equal(["battle"], Manager.EventDatas["hit"].Banks);
        Assert.Equal(0f, Manager.ParameterDatas["stage"].Min);
        // The configuration asset is given back exactly once; a second release would fail this
        // count.
        Assert.Equal(1, Scripts.Released.Count(r => r == ("FmodConfig/fmod_config", 1u)));
    }

    [Fact]
    public void The_first_play_of_an_event_whose_bank_is_not_loaded_answers_minus_one_and_the_next_plays()
    {
        Init();

        // This call loads bank "battle" on the way and still answers -1. The refused play uses up
        // no id, which is why the next one gets 1.
        Assert.Equal(-1, Main(() => Manager.PlaySound("hit", false, false)));
        Assert.Contains("EnsureEventPrepared Fmod bank battle loaded.", InfoLines);
        Assert.Equal(BankState.Loaded, Manager.BankDatas["battle"].State);
        Assert.Equal(1, Main(() => Manager.PlaySound("hit", false, false)));
        Assert.Equal(-1, Main(() => Manager.PlaySound("", false, false)));
        // The two spaces in the message are where the empty event name was inserted.
        Assert.Contains(LoggedErrors, e => e == "EnsureEventPrepared event  not exist.");
    }

    [Fact]
    public void Ids_count_every_start_from_one_and_a_loop_restart_keeps_its_id()
    {
        Init();

        var music = Main(() => Manager.PlayMusic("bgm", true, 0));
        var click = Main(() => Manager.PlaySound("ui_click_lite", false, false));
        // Long enough for the looping music to start over. Had the restart taken an id, the next
        // sound would get 4 instead of 3.
        Step(30);
        var again = Main(() => Manager.PlaySound("ui_click_lite", false, false));

        Assert.Equal((1, 2, 3), (music, click, again));
        var musicPlayer = AudioEventPlayerCache.AudioCache.Single(p => p.Uuid == 1);
        Assert.False(musicPlayer.IsFree);
        Assert.Equal(PlaybackState.Playing, State(musicPlayer));
        Assert.Equal(4, Main(() => Manager.PlayMusic("bgm", false, 0)));
        // New music takes over the player of the old one: the same object now carries id 4 instead
        // of 1.
        Assert.Same(musicPlayer, AudioEventPlayerCache.AudioCache.Single(p => p.Uuid == 4));
    }

    [Fact]
    public void A_sound_ends_with_its_clip_and_its_player_serves_the_next_sound()
    {
        Init();

        Main(() => Manager.PlaySound("ui_confirm", false, false));
        Step(3);
        Assert.False(AudioEventPlayerCache.AudioCache.Single().IsFree);
        // The first sound is still playing after three steps, so this one cannot share its player
        // and a second is created.
        Main(() => Manager.PlaySound("ui_click_lite", false, false));
        Assert.Equal(2, AudioEventPlayerCache.AudioCache.Count);
        Step(2);

        Assert.All(AudioEventPlayerCache.AudioCache, p => Assert.True(p.IsFree));
        Main(() => Manager.PlaySound("ui_pop", false, false));
        Main(() => Manager.PlaySound("ui_pop", false, false));
        // The two overlapping sounds fit into the two players freed before, so the cache does not
        // grow.
        Assert.Equal(2, AudioEventPlayerCache.AudioCache.Count);
        Assert.All(AudioEventPlayerCache.AudioCache, p => Assert.Equal(AudioRoot, p.Transform.Parent));
        Assert.All(AudioEventPlayerCache.AudioCache, p => Assert.Equal("FmodBehaviour", p.GameObject.Name));
    }

    [Fact]
    public void Pause_and_stop_find_sounds_by_id_and_by_path_and_music_by_its_id()
    {
        Init();
        var first = Main(() => Manager.PlaySound("ui_confirm", false, false));
        var second = Main(() => Manager.PlaySound("ui_confirm", false, false));
        var music = Main(() => Manager.PlayMusic("bgm", false, 0));

        Assert.True(Main(() => Manager.PauseSound(first, true)));
        Assert.False(Main(() => Manager.PauseSound(99, true)));
        // The id of a sound given to PauseMusic answers true, but it must not touch the music,
        // which is checked as unpaused below.
        Assert.True(Main(() => Manager.PauseMusic(first, true)));
        // Six steps are enough for the second sound to end. The first, started before it with the
        // same clip, is held by its pause, and a paused player still reports Playing.
        Step(6);
        Assert.Equal(PlaybackState.Playing, State(Player(first)));
        Assert.True(Player(second).IsFree);
        Assert.False(Player(music).IsPaused);

        Assert.True(Main(() => Manager.StopSound(first)));
        Assert.True(Player(first).IsFree);
        Assert.False(Main(() => Manager.StopSound(first + 100)));
        // As with PauseMusic, an id that is not the music's answers true and leaves the music
        // running.
        Assert.True(Main(() => Manager.StopMusic(first)));
        Assert.False(Player(music).IsFree);
        Assert.True(Main(() => Manager.StopMusic(music)));
        Assert.True(Player(music).IsFree);
    }

    [Fact]
    public void Stop_sound_by_path_stops_every_sound_of_the_event_and_no_other()
    {
        Init();
        var a = Main(() => Manager.PlaySound("ui_confirm", false, false));
        var b = Main(() => Manager.PlaySound("ui_confirm", false, false));
        var other = Main(() => Manager.PlaySound("ui_click_lite", false, false));

        // The path overload needs no id: it has to reach both players of this event and pass over
        // the one playing another.
        OnMainThread(() => Manager.StopSound("ui_confirm"));

        Assert.True(Player(a).IsFree);
        Assert.True(Player(b).IsFree);
        Assert.False(Player(other).IsFree);
        Assert.True(Main(() => Manager.StopAllAudio()));
        Assert.True(Player(other).IsFree);
    }

    [Fact]
    public void A_delayed_music_starts_once_its_unpaused_delay_has_passed()
    {
        Init();
        // The id is handed out at once, while the player stays free until the delay is over.
        var music = Main(() => Manager.PlayMusic("bgm", false, 0.3f));
        Assert.True(Player(music).IsFree);

        OnMainThread(() => Manager.PauseAllMusic(true));
        // These ten steps would outlast the delay if paused time counted.
        Step(10);
        Assert.True(Player(music).IsFree);
        OnMainThread(() => Manager.PauseAllMusic(false));
        // Five unpaused steps leave the delay unfinished and a sixth completes it, so the ten
        // paused ones added nothing.
        Step(5);
        Assert.True(Player(music).IsFree);
        Step(1);

        Assert.False(Player(music).IsFree);
        Assert.Equal(music, Player(music).Uuid);
    }

    [Fact]
    public void Sounds_never_take_the_music_player_while_a_delayed_music_waits()
    {
        Init();
        var music = Main(() => Manager.PlayMusic("bgm", false, 0.2f));
        // The player already carries the music's id but still counts as free, so a search for any
        // free player could hand it to a sound.
        var musicPlayer = Player(music);

        var sound = Main(() => Manager.PlaySound("ui_click_lite", false, false));

        Assert.NotSame(musicPlayer, Player(sound));
        Assert.DoesNotContain(musicPlayer, Manager.SoundPlayers);
        Step(5);
        Assert.False(musicPlayer.IsFree);
        Assert.Equal(music, musicPlayer.Uuid);
        // Pausing all sounds must not reach the music player, which is not in the sound list.
        OnMainThread(() => Manager.PauseAllSound(true));
        Assert.False(musicPlayer.IsPaused);
    }

    [Fact]
    public void The_sound_list_holds_each_player_once_however_often_it_plays()
    {
        Init();

        // Each sound ends within its three steps, so one player serves all twenty. Listing the
        // player anew at each play would leave twenty entries.
        for (var i = 0; i < 20; i++)
        {
            Main(() => Manager.PlaySound("ui_click_lite", false, false));
            Step(3);
        }

        var last = Main(() => Manager.PlaySound("ui_click_lite", false, false));
        Assert.Single(Manager.SoundPlayers);
        Assert.True(Main(() => Manager.StopSound(last)));
    }

    [Fact]
    public void An_asynchronous_bank_loads_once_however_often_it_is_asked_for_and_calls_back()
    {
        Init();
        var answers = new List<bool>();

        OnMainThread(() =>
        {
            // Both requests are made in one main-thread action, so the second finds the bank still
            // loading.
            Manager.LoadBank("async_bank", answers.Add);
            Manager.LoadBank("async_bank", answers.Add);
        });
        Assert.Equal(BankState.Loading, Manager.BankDatas["async_bank"].State);
        // A play during the load answers -1 and starts no second load, as the single log line
        // below confirms.
        Assert.Equal(-1, Main(() => Manager.PlaySound("far", false, false)));
        RunUntil(() => Manager.BankDatas["async_bank"].State != BankState.Loading);

        Assert.Equal(BankState.Loaded, Manager.BankDatas["async_bank"].State);
        // Two requests yield one answer: asking again while the load is under way adds no further
        // callback.
        Assert.Equal([true], answers);
        Assert.Single(InfoLines, l => l == "LoadBankAsync Fmod bank async_bank loaded.");
        Assert.NotEqual(-1, Main(() => Manager.PlaySound("far", false, false)));
    }

    [Fact]
    public void An_asynchronous_load_that_fails_ends_in_error_and_the_next_request_tries_again()
    {
        Scripts.AsyncFailures["Audio/async_bank"] = new IOException("the disk went away");
        Init();
        var answers = new List<bool>();

        OnMainThread(() => Manager.LoadBank("async_bank", answers.Add));
        RunUntil(() => Manager.BankDatas["async_bank"].State != BankState.Loading);

        Assert.Equal(BankState.Error, Manager.BankDatas["async_bank"].State);
        Assert.Equal([false], answers);
        // The failed load itself is logged as an info line, while the exception behind it goes to
        // the error lines.
        Assert.Contains("LoadBankAsync Fmod bank async_bank load failed.", InfoLines);
        Assert.Contains(LoggedErrors, e => e.Contains("the disk went away", StringComparison.Ordinal));
        Scripts.AsyncFailures.Clear();
        // Error is not a final state: once the scripted failure is removed, a new request starts
        // the load again.
        OnMainThread(() => Manager.LoadBank("async_bank", answers.Add));
        RunUntil(() => Manager.BankDatas["async_bank"].State != BankState.Loading);
        Assert.Equal(BankState.Loaded, Manager.BankDatas["async_bank"].State);
    }

    [Fact]
    public void A_bank_the_runtime_refuses_or_the_loader_lacks_ends_in_error_and_is_reported_so()
    {
        // Inserts three entries ahead of "battle": "broken" has bytes that the runtime refuses,
        // "lost" names an asset the loader does not have, and "nopath" has no file path at all.
        Scripts.Assets["FmodConfig/fmod_config"] = new TextAsset("fmod_config", AudioProject.Config.Replace(
            "{ \"Name\": \"battle\",", "{ \"Name\": \"broken\", \"FilePath\": \"Audio/broken\" }, { \"Name\": \"lost\", \"FilePath\": \"Audio/lost\" }, { \"Name\": \"nopath\" }, { \"Name\": \"battle\",", StringComparison.Ordinal));
        Scripts.Assets["Audio/broken"] = new TextAsset("broken", [1, 2, 3, 4]);
        Init();
        var answers = new List<bool>();

        OnMainThread(() =>
        {
            Manager.LoadBank("broken", answers.Add);
            Manager.LoadBank("lost", answers.Add);
            Manager.LoadBank("nopath", answers.Add);
        });

        // The answers are complete without a step in between, because these banks load
        // synchronously.
        Assert.Equal([false, false, false], answers);
        Assert.All(new[] { "broken", "lost", "nopath" }, name => Assert.Equal(BankState.Error, Manager.BankDatas[name].State));
        Assert.Contains("LoadBankSync Fmod bank broken load failed.", InfoLines);
        Assert.DoesNotContain("LoadBankSync Fmod bank broken loaded.", InfoLines);
        // The asset of a refused bank is released as well, so a failed load does not keep it.
        Assert.Contains(("Audio/broken", 1u), Scripts.Released);
    }

    [Fact]
    public void Volumes_and_mutes_are_the_four_global_parameters_and_unconfigured_names_are_ignored()
    {
        Init();

        OnMainThread(() =>
        {
            Manager.MusicVolume = 0.25f;
            Manager.SoundMute = true;
            // Changes the same parameter that SoundVolume reads. The value 3 comes back unchanged,
            // so it is not limited to 1.
            Manager.ValueChange("soundVolume", 3f);
            Manager.LabelChange("stage", "battle");
            Manager.SetParameterValue("unconfigured", 1f);
        });

        Assert.Equal(0.25f, Main(() => Manager.MusicVolume));
        Assert.Equal(3f, Main(() => Manager.SoundVolume));
        Assert.True(Main(() => Manager.SoundMute));
        Assert.False(Main(() => Manager.MusicMute));
        // The music bus has its volume of 0.25 as gain. The sound bus is muted, so its gain is 0
        // although its volume still reads 3.
        Assert.Equal((0.25f, 0f), (AudioRuntime.GetBusGain(AudioBus.Music), AudioRuntime.GetBusGain(AudioBus.Sound)));
        Assert.Equal("battle", Main(() => Manager.GetParameterLabelValue("stage")));
        Assert.Equal(0f, Main(() => Manager.GetParameterValue("unconfigured")));
        // The music volume has no labels, so asking for one gives an empty string and a logged
        // error.
        Assert.Equal(string.Empty, Main(() => Manager.GetParameterLabelValue("musicVolume")));
        Assert.Contains("[FMOD] GetLabelValue failed to get parameter musicVolume : result = LabelNotFound", LoggedErrors);
        // Unlike "unconfigured", which is dropped without a log line, this name gets as far as the
        // runtime, which does not know it and causes an error line.
        OnMainThread(() => Manager.ValueChange("ghost", 1f));
        Assert.Contains("[FMOD] SetContinuousValue failed to set parameter ghost : result = ParameterNotFound", LoggedErrors);
        Assert.DoesNotContain(LoggedErrors, e => e.Contains("unconfigured", StringComparison.Ordinal));
    }

    [Fact]
    public void Debug_lines_of_plays_and_changes_are_written_only_while_debug_is_on()
    {
        Init();
        OnMainThread(() => Manager.PlaySound("ui_click_lite", false, false));
        // Debug lines are written to the error log, so they are picked out by their prefix.
        Assert.DoesNotContain(LoggedErrors, e => e.StartsWith("[Fmod Debug]", StringComparison.Ordinal));

        Manager.OpenDebug = true;
        OnMainThread(() =>
        {
            Manager.PlaySound("ui_click_lite", false, false);
            Manager.PlayMusic("bgm", false, 0);
            Manager.ValueChange("musicVolume", 0.5f);
            Manager.LabelChange("stage", "calm");
        });

        // The filtered lines are compared as a whole, which fixes their order and shows that each
        // call writes one line.
        Assert.Equal(["[Fmod Debug]PlaySound ui_click_lite.", "[Fmod Debug]PlayMusic bgm.", "[Fmod Debug]ValueChange musicVolume 0.5.", "[Fmod Debug]LabelChange stage calm."],
            LoggedErrors.Where(e => e.StartsWith("[Fmod Debug]", StringComparison.Ordinal)));
    }

    [Fact]
    public void Commands_load_and_unload_banks_and_release_undoes_init()
    {
        Init();
        OnMainThread(() => Manager.ExecuteCommand(AudioCommands.LoadBank, "battle"));
        Assert.True(Manager.IsBankLoaded("battle"));
        OnMainThread(() => Manager.ExecuteCommand(AudioCommands.UnloadBank, "battle"));
        Assert.False(Manager.IsBankLoaded("battle"));
        Assert.Contains("UnloadBank Fmod bank battle success.", InfoLines);
        // Unloading returns the bank to None, the state it had before its first load, and not to
        // an error state.
        Assert.Equal(BankState.None, Manager.BankDatas["battle"].State);
        // A different command from the two above; the test only requires that it does not throw.
        OnMainThread(() => Manager.ExecuteCommand("Reload", "battle"));

        // Puts a player into the cache, so that finding it empty after Release means something.
        Main(() => Manager.PlaySound("ui_click_lite", false, false));
        OnMainThread(() => Manager.Release());
        Step();

        Assert.Empty(AudioRuntime.LoadedBankNames);
        Assert.Empty(AudioEventPlayerCache.AudioCache);
        Assert.Null(ToolkitButton.playSoundByName);
        Assert.Null(ToolkitButton.playDefaultSound);
        // After Release, plays answer -1 instead of throwing.
        Assert.Equal(-1, Main(() => Manager.PlaySound("ui_click_lite", false, false)));
        Assert.Equal(-1, Main(() => Manager.PlayMusic3D(AudioRoot, "bgm", false, 0)));
    }

    [Fact]
    public void A_three_dimensional_sound_follows_its_target_or_stands_at_its_position()
    {
        Init();
        var target = Main(() => new GameObject("target").Transform);
        var follower = Main(() => Manager.PlaySound3D(target, "ui_confirm", false, false));
        var placed = Main(() => Manager.PlaySound3D(new System.Numerics.Vector3(1, 2, 3), "ui_confirm", false, false));

        // The target moves after the sound has started, so a position copied at the start would
        // not pass: the follower has to take it again during the step.
        OnMainThread(() => target.Position = new System.Numerics.Vector3(5, 0, 0));
        Step();

        Assert.Equal(new System.Numerics.Vector3(5, 0, 0), Player(follower).Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), Player(placed).Transform.Position);
    }

    [Fact]
    public void A_configuration_entry_without_its_required_text_stops_init_keeping_what_was_read_and_the_asset_is_released()
    {
        // Places the malformed entry directly before "bgm", so that some events come before it and
        // some after.
        Scripts.Assets["FmodConfig/fmod_config"] = new TextAsset("fmod_config", AudioProject.Config.Replace(
            "{ \"Path\": \"bgm\",", "{ \"Path\": \"bad\", \"Guid\": \"not-a-guid\" }, { \"Path\": \"bgm\",", StringComparison.Ordinal));

        var error = Assert.Throws<FormatException>(() => Init());

        Assert.Contains("\"bad\" has the malformed GUID", error.Message, StringComparison.Ordinal);
        // Shows the reading order: banks, then events, then parameters. The four banks and the two
        // events ahead of the bad entry are kept, the parameters are not reached, and no bank is
        // loaded.
        Assert.Equal(4, Manager.BankDatas.Count);
        Assert.Equal(["ui_click_lite", "ui_confirm"], Manager.EventDatas.Keys);
        Assert.Empty(Manager.ParameterDatas);
        Assert.Empty(AudioRuntime.LoadedBankNames);
        // The asset is released even though Init ends with an exception.
        Assert.Contains(("FmodConfig/fmod_config", 1u), Scripts.Released);
    }

    /// <summary>
    /// Empty text, JSON that breaks off and an array in place of an object all end in a logged
    /// error, unlike a malformed entry, which makes Init throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"MasterBank\": ")]
    [InlineData("[ 1, 2 ]")]
    public void A_missing_or_unreadable_configuration_is_logged_and_every_play_answers_minus_one(string text)
    {
        Scripts.Assets["FmodConfig/fmod_config"] = new TextAsset("fmod_config", text);

        Init();

        Assert.Contains(LoggedErrors, e => e.StartsWith("Load fmod_config.json error.", StringComparison.Ordinal));
        Assert.Equal(-1, Main(() => Manager.PlaySound("ui_click_lite", false, false)));
        // With no events read, the play fails at the lookup of its name.
        Assert.Contains("EnsureEventPrepared event ui_click_lite not exist.", LoggedErrors);
        Assert.Contains(("FmodConfig/fmod_config", 1u), Scripts.Released);
    }

    /// <summary>
    /// Single throws when no player or more than one carries the id, so each lookup also checks
    /// that ids are unique. A player keeps its id after its sound has ended, which lets tests ask
    /// about finished sounds until the player is reused.
    /// </summary>
    private static AudioEventPlayer Player(int id) => AudioEventPlayerCache.AudioCache.Single(p => p.Uuid == id);

    private static PlaybackState State(AudioEventPlayer player)
    {
        player.Instance.GetPlaybackState(out var state);
        return state;
    }
}
