/*
 * Checks how SDKConfig reads the channel file, Base64 text holding a JSON object, from the app
 * package. Each row writes a package with or without that file, starts the host, and compares the
 * values read and the reason logged.
 */
using System.IO.Compression;
using System.Text;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.SDK;

public sealed class SDKConfigTests : SdkFixture
{
    private static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// A null content leaves the file out of the package. The number 5 must read back as the string
    /// "5", and an empty PGSId counts as not enabled.
    /// </summary>
    public static TheoryData<string?, string?, bool, string?> Files => new()
    {
        { Base64("""{ "GameId": "g-1", "PGSId": "pgs", "WebAppId": 5, "BuglyDevelopKey": "dev-key-9" }"""), "g-1", true, null },
        { Base64("""{ "GameId": "g-2", "PGSId": "" }"""), "g-2", false, null },
        { null, null, false, "the file is missing" },
        { "%%% not base64 %%%", null, false, "not base64" },
        { Base64("GameId=g-3"), null, false, "not JSON" },
        { Base64("[1, 2]"), null, false, "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_channel_file_is_read_once_and_a_bad_one_reads_as_empty_with_the_reason_logged(string? content, string? gameId, bool pgs, string? reason)
    {
        // The block must close before Start, since the zip directory is written on disposal.
        // Create mode also requires that no package exists there yet.
        using (var archive = ZipFile.Open(Path.Combine(Path.GetDirectoryName(DataRoot)!, "app-package.zip"), ZipArchiveMode.Create))
        {
            if (content is not null)
            {
                using var stream = archive.CreateEntry("assets/" + SDKConfig.ConfigFileName).Open();
                stream.Write(Encoding.UTF8.GetBytes(content));
            }
        }
        Start();
        var config = QZServices.GetRequired<SDKConfig>();

        Assert.Equal(gameId, config.GameId);
        Assert.Equal(pgs, config.IsPGSEnabled());
        Assert.Null(config.GetValue("Missing"));
        if (reason is null)
        {
            Assert.DoesNotContain(Log.Errors, e => e.Contains("channel.csc"));
        }
        else
        {
            // Three reads came before this, yet a single error is allowed, which shows that the
            // failed file is not parsed again per lookup.
            Assert.Equal("channel.csc missing or invalid: " + reason, Assert.Single(Log.Errors, e => e.Contains("channel.csc")));
        }
        if (gameId == "g-1")
        {
            Assert.Equal("5", config.WebAppId);
            Assert.Equal("dev-key-9", config.CrashReportDevelopKey);
        }
        Assert.DoesNotContain("dev-key-9", AllLogged());
    }
}
