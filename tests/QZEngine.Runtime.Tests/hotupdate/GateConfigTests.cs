/*
 * Checks how GateConfig picks the gate and CDN addresses from the stage's section of the in-app
 * files, and how it moves to backups after failures. UseNextHost and UseNextCDN advance separate
 * rotations that outlive Reset, which only makes the files be read again. SetBackup stores a
 * chosen gate and its expiry time in the device's player data, and a stored gate is picked up at
 * the start. Rotation, stored gates and the white CDN take effect only on production stages.
 */
using Microsoft.Extensions.Time.Testing;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.HotUpdate;

public sealed class GateConfigTests : HotUpdateTest
{
    /// <summary>
    /// A backup gate is written host:port:label, and the label does not appear in the resulting
    /// URL. Backup CDNs are complete URLs.
    /// </summary>
    private const string Section = """
        {"Gate":"http://gate.test","Hotupdate":"http://cdn.test","WhiteHotupdate":"http://white.test",
         "BackupGates":["b0.test:443:a","b1.test:80:b","b2.test:8080:c"],
         "BackupHotupdates":["http://x.test","http://y.test"],"GPStore":"https://store.test/app"}
        """;

    /// <summary>
    /// EuProduction2 counts as production, so the stage name need not be exactly "Production". With
    /// three backups the position runs 0, 1, 2, 0, 1. Position 0 gives the stage's own gate here,
    /// so b0 is not reached by rotation from a fresh start.
    /// </summary>
    [Theory]
    [InlineData("Production", new[] { "http://gate.test", "http://b1.test:80", "http://b2.test:8080", "http://gate.test", "http://b1.test:80" })]
    [InlineData("EuProduction2", new[] { "http://gate.test", "http://b1.test:80", "http://b2.test:8080", "http://gate.test", "http://b1.test:80" })]
    [InlineData("Develop", new[] { "http://gate.test", "http://gate.test", "http://gate.test", "http://gate.test", "http://gate.test" })]
    [InlineData("Release", new[] { "http://gate.test", "http://gate.test", "http://gate.test", "http://gate.test", "http://gate.test" })]
    public void Gate_rotation_cycles_the_backups_after_the_first_on_production_stages_only(string stage, string[] gates)
    {
        WriteStage(stage, Section);

        for (var i = 0; i < gates.Length; i++)
        {
            Assert.Equal(gates[i], GateConfig.GateUrl());
            GateConfig.UseNextHost();
            if (i == 1) GateConfig.Reset(); // the rotation survives a reload of the files
        }
    }

    /// <summary>
    /// Unlike the gates, the CDN rotation does not return to the stage's own address. With two
    /// backups, switches 1, 2 and 3 pick index 1, 0 and 1, which are y, x and y.
    /// </summary>
    [Theory]
    [InlineData("Production", new[] { "http://cdn.test", "http://y.test", "http://x.test", "http://y.test" })]
    [InlineData("Develop", new[] { "http://cdn.test", "http://cdn.test", "http://cdn.test", "http://cdn.test" })]
    public void Cdn_switches_move_to_the_backup_cdns_in_turn_on_production_stages_only(string stage, string[] cdns)
    {
        WriteStage(stage, Section);

        for (var i = 0; i < cdns.Length; i++)
        {
            Assert.Equal(cdns[i], GateConfig.HotUpdateUrl());
            // Asking twice shows that reading the URL does not advance the rotation.
            Assert.Equal(cdns[i], GateConfig.HotUpdateUrl());
            GateConfig.UseNextCDN();
            GateConfig.Reset();
        }
    }

    /// <summary>
    /// Backups may be absent, empty or unusable: an empty CDN URL, or a gate entry without three
    /// fields.
    /// </summary>
    [Theory]
    [InlineData("""{"Gate":"http://gate.test","Hotupdate":"http://cdn.test"}""")]
    [InlineData("""{"Gate":"http://gate.test","Hotupdate":"http://cdn.test","BackupHotupdates":[],"BackupGates":[]}""")]
    [InlineData("""{"Gate":"http://gate.test","Hotupdate":"http://cdn.test","BackupHotupdates":[""],"BackupGates":["bad"]}""")]
    public void Without_usable_backups_production_keeps_the_stage_gate_and_cdn(string section)
    {
        WriteStage("Production", section);

        for (var i = 0; i < 3; i++)
        {
            // Switching comes first, so an empty backup list must survive the step itself as well
            // as the later read.
            GateConfig.UseNextCDN();
            GateConfig.UseNextHost();
            Assert.Equal("http://cdn.test", GateConfig.HotUpdateUrl());
            Assert.Equal("http://gate.test", GateConfig.GateUrl());
        }
    }

    [Fact]
    public void A_persisted_listed_backup_gate_is_used_from_the_start_and_rotation_goes_on_from_it()
    {
        // Stored before the stage is written, as a choice left by an earlier run would be. It puts
        // the rotation at index 0, so b0 is used and the next switch gives b1.
        Device.SetPlayerData(GateConfig.backupKey, "b0.test:443:a");
        WriteStage("Production", Section);

        Assert.Equal("https://b0.test:443", GateConfig.GateUrl());
        GateConfig.UseNextHost();
        Assert.Equal("http://b1.test:80", GateConfig.GateUrl());
    }

    /// <summary>
    /// An entry missing from BackupGates is stored but not used, and so is a listed one on Develop.
    /// </summary>
    [Theory]
    [InlineData("Production", "other.test:80:z", "http://gate.test")]
    [InlineData("Production", "", "http://gate.test")]
    [InlineData("Production", "b2.test:8080:c", "http://b2.test:8080")]
    [InlineData("Develop", "b2.test:8080:c", "http://gate.test")]
    public void Set_backup_stores_the_entry_and_applies_only_a_listed_one_on_production(string stage, string entry, string gate)
    {
        WriteStage(stage, Section);

        GateConfig.SetBackup(entry);

        // The "unset" default tells a stored empty entry from one that was not written.
        Assert.Equal(entry, Device.GetPlayerData(GateConfig.backupKey, "unset"));
        Assert.Equal(gate, GateConfig.GateUrl());
        Assert.Contains(LoggedLines, l => l.Text == "SetBackup: " + entry);
    }

    [Fact]
    public void Backup_expiry_runs_an_hour_and_unreadable_values_count_as_expired()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2040, 1, 1, 0, 0, 0, TimeSpan.Zero));
        TimeUtils.Clock = clock;
        WriteStage("Production", Section);

        // With no expiry stored yet, the backup already counts as expired.
        Assert.True(GateConfig.IsBackupExpired());
        GateConfig.SetBackup("b1.test:80:b");
        // The expiry is stored as Unix seconds in decimal text, 3600 after the time of the call.
        Assert.Equal((clock.GetUtcNow().ToUnixTimeSeconds() + 3600).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Device.GetPlayerData(GateConfig.backupExpireKey, string.Empty));
        Assert.False(GateConfig.IsBackupExpired());
        clock.Advance(TimeSpan.FromSeconds(3600));
        // The limit is inclusive: at exactly 3600 seconds the backup is still valid, and one
        // second later it is not.
        Assert.False(GateConfig.IsBackupExpired());
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(GateConfig.IsBackupExpired());

        // Only plain integers that fit in 64 bits are accepted. Exponent notation and an
        // overflowing number count as expired instead of throwing.
        foreach (var bad in new[] { "soon", "1e9", "99999999999999999999999" })
        {
            Device.SetPlayerData(GateConfig.backupExpireKey, bad);
            Assert.True(GateConfig.IsBackupExpired());
        }
    }

    /// <summary>
    /// Release ignores the white flag although its section has a WhiteHotupdate address.
    /// </summary>
    [Theory]
    [InlineData("Production", true, "http://white.test")]
    [InlineData("Production", false, "http://cdn.test")]
    [InlineData("Release", true, "http://cdn.test")]
    public void A_white_device_gets_the_white_cdn_only_on_production(string stage, bool white, string cdn)
    {
        WriteStage(stage, Section);

        Assert.Equal(cdn, GateConfig.GetHotUpdateUrl(white));
    }

    [Fact]
    public void Stage_tests_values_and_hosts_read_the_in_app_files()
    {
        // The extra property sits outside the stage's section, so it is read with RawGet, while
        // GetValue looks inside the section.
        WriteStage("Local", Section, "\"WindowsHotupdateUrl\":\"http://editor.test\"");

        Assert.Equal("Local", GateConfig.GetStage());
        Assert.True(GateConfig.IsLocal());
        Assert.False(GateConfig.IsDev() || GateConfig.IsRelease() || GateConfig.IsProduction() || GateConfig.IsPreRelease());
        Assert.Equal("https://store.test/app", GateConfig.GetValue("GPStore"));
        Assert.Equal("http://editor.test", GateConfig.RawGet("WindowsHotupdateUrl"));
        Assert.Null(GateConfig.GetValue("Missing"));
        // Hosts returns the raw entries, labels included, even on a stage that does not rotate
        // through them.
        Assert.Equal(["b0.test:443:a", "b1.test:80:b", "b2.test:8080:c"], GateConfig.Hosts());
        Assert.Equal("gate.test", GateConfig.DefaultGateHost());
        // A section without a key gives null, not an empty string.
        Assert.Null(GateConfig.VersionListPublicKey());
    }

    /// <summary>
    /// The scheme depends on the port: 443 gives https and other ports http. The 4430 row shows
    /// that the whole port is compared, not its beginning. An entry without exactly three fields
    /// gives "".
    /// </summary>
    [Theory]
    [InlineData("h:443:x", "https://h:443")]
    [InlineData("h:80:x", "http://h:80")]
    [InlineData("h:4430:x", "http://h:4430")]
    [InlineData("h:80", "")]
    [InlineData("h:80:x:y", "")]
    [InlineData("", "")]
    public void Backup_gate_entries_parse_to_urls(string entry, string url) => Assert.Equal(url, GateConfig.ParseBackupGate(entry));
}
