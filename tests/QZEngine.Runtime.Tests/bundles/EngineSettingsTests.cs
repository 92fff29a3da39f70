/*
 * Checks the engine settings object: its defaults, its JSON form, and how property writes affect
 * the shared instance. The constructor and Dispose both register a resource factory that yields
 * null and clear the cached instance, so a test does not inherit settings changed by another.
 * Tests that construct EngineSettings directly look at plain field values, while those using
 * Instance also observe OnValueChange and whether the same object is handed out afterwards.
 */
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class EngineSettingsTests : IDisposable
{
    public EngineSettingsTests()
    {
        // The null factory goes in before the clear, so an instance built afterwards cannot pick
        // up a stored settings resource.
        Resources.Register(EngineSettings.ResourceName, () => null);
        EngineSettings.ClearInstance();
    }

    public void Dispose()
    {
        Resources.Register(EngineSettings.ResourceName, () => null);
        EngineSettings.ClearInstance();
    }

    [Fact]
    public void Defaults_match_the_settings_table()
    {
        var s = new EngineSettings();
        Assert.Equal(
            (true, true, 2, false, 3, false, true, 1, false, "", false, true, false, false),
            (s.bundleStripEngineVersion, s.bundleEncrypt, s.bundleCompressionType, s.genBundleLayout, s.androidTargetArchitectures,
             s.debugSound, s.stripEngineCode, s.codeStrippingLevel, s.pushDiffHotUpdateFile, s.hotUpdateRepoPath,
             s.autoTagHotUpdateRepo, s.forceCheckAssetRef, s.useScriptProfile, s.useMinBuild));
        Assert.Equal(("../Generator/protocol/", "QZGame/Runtime/Module/Net/Gen", true), (s.ProtoSourcePath, s.ProtoGenPath, s.ProtoGenInternal));
    }

    [Fact]
    public void Writing_the_same_value_neither_reloads_nor_notifies()
    {
        var settings = EngineSettings.Instance;
        var notified = 0;
        settings.OnValueChange += () => notified++;
        // True is already the default for bundleEncrypt, so this write changes nothing, just like
        // the self-assignment below it.
        settings.BundleEncrypt = true;
        settings.ProtoGenPath = settings.ProtoGenPath;
        Assert.Equal(0, notified);
        Assert.Same(settings, EngineSettings.Instance);
    }

    [Fact]
    public void A_build_setting_change_drops_the_instance_a_generator_change_keeps_it()
    {
        var settings = EngineSettings.Instance;
        var notified = 0;
        settings.OnValueChange += () => notified++;
        settings.ProtoGenInternal = false;
        Assert.Equal(1, notified);
        Assert.Same(settings, EngineSettings.Instance);
        settings.BundleEncrypt = false;
        // The handler count reaches 2 because it adds the generator change and the build change;
        // only the latter replaces the shared instance.
        Assert.Equal(2, notified);
        Assert.NotSame(settings, EngineSettings.Instance);
    }

    [Fact]
    public void Json_round_trip_keeps_every_field()
    {
        var s = new EngineSettings { bundleEncrypt = false, codeStrippingLevel = 3, hotUpdateRepoPath = "repo" };
        s.ProtoSourcePath = "proto/";
        var back = EngineSettings.FromJson(s.ToJson());
        Assert.Equal(s.ToJson(), back.ToJson());
        // False differs from the default true, so this fails if the parser ignores the key and
        // leaves the default.
        Assert.False(back.bundleEncrypt);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{\"bundleEncrypt\": \"no\"}")]
    [InlineData("not json")]
    public void Malformed_settings_fail_with_a_format_error(string json) =>
        Assert.Throws<FormatException>(() => EngineSettings.FromJson(json));

    [Fact]
    public void Reading_a_missing_build_tool_path_logs_an_error()
    {
        using var capture = Debug.BeginCapture();
        Assert.Equal(string.Empty, new EngineSettings().BuildToolPath);
        Assert.Contains(capture.Messages, m => m.Type == LogType.Error && m.Message.Contains("build tool"));
    }
}
