/*
 * Supplies the audio bundles that the audio tests load. Build writes bundle rules, bank
 * descriptions and the configuration into a project and runs the bundle builder over it, and Built
 * hands the one result to every caller. The GUID constants tie the two halves together: the
 * configuration maps an event path to a GUID, and a bank description gives the same GUID its bus
 * and tone. Changing a path, bank name or clip length here can therefore change what the tests
 * expect.
 */
using QZEngine.Runtime.Tests.Bundles;
using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.Audio;

/// <summary>
/// An iOS project built once per run by the bundle builder: a master bank (two sounds and the mix parameters),
/// the base banks "pre_music" (a 1 s music event) and "pre_ui", a "battle" bank loaded on demand and an
/// asynchronously loaded "async_bank", with the configuration naming them all.
/// </summary>
public static class AudioProject
{
    /// <summary>
    /// The GUIDs are constants so that they can be interpolated into Config, itself a constant, and
    /// into the bank texts. An event can be matched to its tone only while both sides use the same
    /// value.
    /// </summary>
    public const string ClickGuid = "a0000000-0000-4000-8000-000000000001";
    public const string ConfirmGuid = "a0000000-0000-4000-8000-000000000002";
    public const string BgmGuid = "a0000000-0000-4000-8000-000000000003";
    public const string PopGuid = "a0000000-0000-4000-8000-000000000004";
    public const string HitGuid = "a0000000-0000-4000-8000-000000000005";
    public const string FarGuid = "a0000000-0000-4000-8000-000000000006";

    /// <summary>The configuration the project is built with.</summary>
    public const string Config = $$"""
        {
          "MasterBank": { "Name": "Master", "FilePath": "Audio/Master", "IsDynamic": true },
          "MasterBankString": { "Name": "Master.strings", "FilePath": "Audio/Master_strings" },
          "Banks": [
            { "Name": "pre_music", "FilePath": "Audio/pre_music" },
            { "Name": "pre_ui", "FilePath": "Audio/pre_ui" },
            { "Name": "battle", "FilePath": "Audio/battle" },
            { "Name": "async_bank", "FilePath": "Audio/async_bank", "IsDynamic": true }
          ],
          "Events": [
            { "Path": "ui_click_lite", "Guid": "{{ClickGuid}}", "Length": 100 },
            { "Path": "ui_confirm", "Guid": "{{ConfirmGuid}}", "Banks": [] },
            { "Path": "bgm", "Guid": "{{BgmGuid}}", "Banks": [ "pre_music" ] },
            { "Path": "ui_pop", "Guid": "{{PopGuid}}", "Banks": [ "pre_ui" ] },
            { "Path": "hit", "Guid": "{{HitGuid}}", "Banks": [ "battle" ], "Parameters": [ "stage" ] },
            { "Path": "far", "Guid": "{{FarGuid}}", "Banks": [ "async_bank" ] },
            { "Path": "hit", "Guid": "{{PopGuid}}", "Banks": [ "pre_ui" ] }
          ],
          "Parameters": [
            { "Name": "musicVolume", "Min": 0, "Max": 1 },
            { "Name": "soundVolume", "Min": 0, "Max": 1 },
            { "Name": "musicMuted" },
            { "Name": "soundMuted" },
            { "Name": "stage" },
            { "Name": "ghost" },
            { "Name": "stage", "Min": 5 }
          ]
        }
        """;

    /// <summary>
    /// The mode lets one thread build while others wait for it. If Build throws, Lazy keeps the
    /// exception and rethrows it on each later read, so one broken input fails all tests that use
    /// the project.
    /// </summary>
    private static readonly Lazy<BundleBuild.Result> s_built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static BundleBuild.Result Built => s_built.Value;

    private static BundleBuild.Result Build()
    {
        var project = new BundleProject();
        // Both rules cover folders that the resources below go into: Audio for the banks and
        // FmodConfig for the configuration. A resource put in another folder would match neither
        // rule.
        project.Resource("ConfBundle/bundle.txt", """
            [
              { "Dir": "Assets/BundleResources/Audio", "Strategy": 2, "HashPath": true },
              { "Dir": "Assets/BundleResources/FmodConfig", "Strategy": 0, "HashPath": true }
            ]
            """);
        project.Resource("ConfBundleRes/bundleRes.txt", "[]");
        // The doubled dollar sign makes double braces the interpolation marks, so single braces
        // stay plain JSON. This bank declares the volume, mute and stage parameters for the whole
        // project, but not "ghost", which only the configuration lists.
        project.Resource("Audio/Master.bank.json", $$"""
            { "events": [
                { "guid": "{{ClickGuid}}", "bus": "sound", "tone": { "hz": 880, "seconds": 0.1 } },
                { "guid": "{{ConfirmGuid}}", "bus": "sound", "tone": { "hz": 660, "seconds": 0.2 } } ],
              "parameters": [
                { "name": "musicVolume", "value": 1, "effect": "musicVolume" },
                { "name": "soundVolume", "value": 1, "effect": "soundVolume" },
                { "name": "musicMuted", "labels": [ "false", "true" ], "effect": "musicMute" },
                { "name": "soundMuted", "labels": [ "false", "true" ], "effect": "soundMute" },
                { "name": "stage", "labels": [ "calm", "battle" ] } ] }
            """);
        // One second of music equals 20 default test steps of 0.05 s, so a test that steps further
        // sees whether the music went on past its end.
        project.Resource("Audio/pre_music.bank.json", $$"""{ "events": [ { "guid": "{{BgmGuid}}", "bus": "music", "streamed": true, "tone": { "hz": 220, "seconds": 1 } } ] }""");
        project.Resource("Audio/pre_ui.bank.json", $$"""{ "events": [ { "guid": "{{PopGuid}}", "bus": "sound", "tone": { "hz": 990, "seconds": 0.1 } } ] }""");
        project.Resource("Audio/battle.bank.json", $$"""{ "events": [ { "guid": "{{HitGuid}}", "bus": "sound", "tone": { "hz": 330, "seconds": 0.3 } } ] }""");
        project.Resource("Audio/async_bank.bank.json", $$"""{ "events": [ { "guid": "{{FarGuid}}", "bus": "sound", "tone": { "hz": 550, "seconds": 0.2 } } ] }""");
        // The configuration holds deliberate oddities to keep when editing: "hit" appears twice,
        // the second time with the GUID and bank of "ui_pop", and "stage" appears twice with
        // different limits.
        project.Resource("FmodConfig/fmod_config.json", Config);
        return project.Build("out", LoaderProject.Platform, "1.0.0");
    }
}
