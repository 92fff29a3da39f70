/*
 * Builds bundles from audio bank sources and an audio configuration, then opens the built bundles
 * and parses their content with the runtime's own reader and data types, so both sides of the
 * format are checked together. Load is the way back from a build result to an asset. Loaded
 * bundles are static state shared with other tests, so the class belongs to a test collection,
 * whose classes xUnit does not run in parallel, and unloads them after each test.
 */
using System.Text.Json.Nodes;
using Platform.Audio;
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.Audio.MiddlewareExtend;
using QZEngine.Runtime.Utils.Common;
using QZTools.BundleBuilder;

namespace BundleBuilder.Tests;

[Collection(LoadedBundlesCollection.Name)]
public sealed class AudioBankBuildTests : IDisposable
{
    /// <summary>
    /// Takes the place of CLICK in the theory's JSON, and is also the id of the first event in the
    /// sample's master bank.
    /// </summary>
    private const string Click = "3c1e9a52-7d4b-4f0e-9a61-52c8e0b7d101";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with a
    /// project folder of its own.
    /// </summary>
    private readonly BundleProject _folder = new();

    public void Dispose()
    {
        // Unload before deleting, so that no loaded bundle still refers to a file of the folder.
        AssetBundle.UnloadAllAssetBundles(true);
        _folder.Dispose();
    }

    [Fact]
    public void The_sample_banks_and_configuration_read_back_from_their_bundles()
    {
        var result = new BundleBuild(new BuildOptions { ProjectDir = BundleProject.SampleProject, OutputDir = _folder.Combine("out") }, new RecordingLogger()).Run();

        var master = Load(result, "audio/master");
        // Resource keys are lower case, while the asset inside keeps the case of its source name.
        Assert.Equal("Master", master.Name);
        Assert.True(AudioBankReader.TryRead(master.Bytes, out var bank, out var error), error);
        Assert.Equal([Guid.Parse(Click), Guid.Parse("3c1e9a52-7d4b-4f0e-9a61-52c8e0b7d102")], bank!.Events.Select(e => e.Id));
        Assert.All(bank.Events, e => Assert.Equal(AudioBus.Sound, e.Bus));
        // The last argument is the number of decimals compared, so rounding to whole samples does
        // not fail the check.
        Assert.Equal(0.08, bank.Clips[0].Seconds, 3);
        Assert.Equal(["musicVolume", "soundVolume", "musicMuted", "soundMuted"], bank.Parameters.Select(p => p.Name));
        Assert.Equal(AudioParameterEffect.SoundMute, bank.Parameters[3].Effect);

        var music = Load(result, "audio/pre_music");
        Assert.True(AudioBankReader.TryRead(music.Bytes, out var musicBank, out error), error);
        Assert.Equal(new AudioBankEvent(Guid.Parse("3c1e9a52-7d4b-4f0e-9a61-52c8e0b7d201"), 0, AudioBus.Music, true), musicBank!.Events[0]);
        Assert.Equal(3.0, musicBank.Clips[0].Seconds, 3);

        var config = JsonNode.Parse(Load(result, "fmodconfig/fmod_config").Text)!.AsObject();
        var masterData = new AudioBankData(config["MasterBank"]!);
        Assert.Equal(("Master", "Audio/Master"), (masterData.Name, masterData.Path));
        var events = config["Events"]!.AsArray().Select(e => new AudioEventData(e!)).ToList();
        Assert.Equal(["ui_click_lite", "ui_confirm", "bgm_main"], events.Select(e => e.Path));
        // The event at index 2 is "bgm_main", and the bank it needs is the one loaded above as
        // "audio/pre_music".
        Assert.Equal(["pre_music"], events[2].Banks);
    }

    [Fact]
    public void Clips_come_from_files_beside_the_source_and_events_naming_one_file_share_its_clip()
    {
        // The call with empty text puts the file and its folder in place; WriteAllBytes, which
        // makes no folders, then replaces the content with a real tone.
        _folder.Resource("Audio/clips/a.wav", string.Empty);
        File.WriteAllBytes(Path.Combine(_folder.Project, "Assets/BundleResources/Audio/clips/a.wav"), WaveTone.Create(440, 0.5, sampleRate: 8000));
        _folder.Resource("Audio/Sfx.bank.json", $$"""
            { "events": [
              { "guid": "{{Click}}", "bus": "sound", "file": "clips/a.wav" },
              { "guid": "3c1e9a52-7d4b-4f0e-9a61-52c8e0b7d109", "bus": "sound", "file": "clips/a.wav" } ] }
            """);
        var log = new RecordingLogger();

        var result = new BundleBuild(_folder.Options("out", "Android", "1.0.0"), log).Run();

        Assert.True(AudioBankReader.TryRead(Load(result, "audio/sfx").Bytes, out var bank, out var error), error);
        // Both events hold clip index 0 and Single throws unless there is exactly one clip, so the
        // shared file was stored once.
        Assert.Equal([0, 0], bank!.Events.Select(e => e.Clip));
        Assert.Equal(0.5, bank.Clips.Single().Seconds, 3);
        // A clip file is taken in through its bank, so the log must not mention it, as it would a
        // skipped file.
        Assert.DoesNotContain("a.wav", log.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Rows without a configuration must fail on the bank source itself; the others have a valid
    /// source and fail on the configuration. From the source's folder
    /// "Assets/BundleResources/Audio", "../../../outside.wav" climbs to the project folder, which
    /// is outside the resources. The source "Audio/Sfx.bank.json" builds a bank called "Sfx", so a
    /// configuration calling it "Master" is refused. In the last row the event's GUID is found,
    /// which leaves the missing bank "pre_ui" as the error.
    /// </summary>
    [Theory]
    [InlineData("""{ "events": [ { "guid": "CLICK", "bus": "ambient", "tone": { "hz": 440, "seconds": 1 } } ] }""", null, "Audio/Sfx.bank.json: the event 3c1e9a52-7d4b-4f0e-9a61-52c8e0b7d101 has the bus \"ambient\"")]
    [InlineData("""{ "events": [ { "guid": "CLICK", "bus": "sound", "file": "../../../outside.wav" } ] }""", null, "lies outside the resources")]
    [InlineData("""{ "events": [ { "guid": "CLICK", "bus": "sound", "tone": { "hz": 440, "seconds": 1 } } ] }""",
        """{ "MasterBank": { "Name": "Master", "FilePath": "Audio/Sfx" } }""", "the bank \"Master\" is built as \"Sfx\"")]
    [InlineData("""{ "events": [ { "guid": "CLICK", "bus": "sound", "tone": { "hz": 440, "seconds": 1 } } ] }""",
        """{ "MasterBank": { "Name": "Sfx", "FilePath": "Audio/None" } }""", "names the file path \"audio/none\", which is no bank source")]
    [InlineData("""{ "events": [ { "guid": "CLICK", "bus": "sound", "tone": { "hz": 440, "seconds": 1 } } ] }""",
        """{ "MasterBank": { "Name": "Sfx", "FilePath": "Audio/Sfx" }, "Events": [ { "Path": "x", "Guid": "3c1e9a52-7d4b-4f0e-9a61-52c8e0b7d999" } ] }""",
        "no bank of the event \"x\" holds its GUID")]
    [InlineData("""{ "events": [ { "guid": "CLICK", "bus": "sound", "tone": { "hz": 440, "seconds": 1 } } ] }""",
        """{ "MasterBank": { "Name": "Sfx", "FilePath": "Audio/Sfx" }, "Events": [ { "Path": "x", "Guid": "CLICK", "Banks": [ "pre_ui" ] } ] }""",
        "the event \"x\" needs the bank \"pre_ui\", which is not configured")]
    public void A_bad_bank_source_or_configuration_fails_the_build_naming_it(string source, string? config, string expected)
    {
        _folder.Resource("Audio/Sfx.bank.json", source.Replace("CLICK", Click, StringComparison.Ordinal));
        if (config is not null) _folder.Resource("FmodConfig/fmod_config.json", config.Replace("CLICK", Click, StringComparison.Ordinal));

        var e = Assert.Throws<BuildFailedException>(() => new BundleBuild(_folder.Options("out", "Android", "1.0.0"), new RecordingLogger()).Run());

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    private static TextAsset Load(BundleBuild.Result result, string key)
    {
        // Single makes a missing key and a key built twice fail here, before any file is opened.
        var item = result.Resources.Single(r => r.Key == key);
        // The offset is computed from the bundle's name, so it must be the name the build
        // reported, or loading would start at the wrong byte.
        var bundle = AssetBundle.LoadFromFile(Path.Combine(result.BundlesDir, item.BundleName), 0, (ulong)EncryptUtils.FileOffset(item.BundleName, true));
        Assert.True(bundle, item.BundleName);
        var asset = bundle!.LoadAsset<TextAsset>(item.Address);
        Assert.NotNull(asset);
        return asset!;
    }
}
