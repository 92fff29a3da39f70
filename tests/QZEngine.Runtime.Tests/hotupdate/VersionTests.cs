/*
 * Checks how version texts are parsed, printed, compared and read from disk. Each theory row
 * carries its input together with the expected results, so a rule is changed by changing its row.
 * The parsing and comparing tests work on texts alone, while the reader test first writes files
 * through the base class's helpers and then asks the static readers. A null in a row means that
 * the value or file is absent.
 */
using QZEngine.Runtime.HotUpdate;
using Version = QZEngine.Runtime.HotUpdate.Version;

namespace QZEngine.Runtime.Tests.HotUpdate;

public sealed class VersionTests : HotUpdateTest
{
    /// <summary>
    /// An empty part counts as zero, so "1..3" prints as 1.0.3, and a fourth number is kept in the
    /// text but not in the print. The base is cut before the second dot of the untrimmed text: "
    /// 1.2.3\n" gives " 1.2" and "1..3" gives "1.".
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.3", "1.2.3", "1.2")]
    [InlineData(" 1.2.3\n", "1.2.3", "1.2.3", " 1.2")]
    [InlineData("01.02.003", "01.02.003", "1.2.3", "01.02")]
    [InlineData("01.0.0", "01.0.0", "1.0.0", "01.0")]
    [InlineData("1..3", "1..3", "1.0.3", "1.")]
    [InlineData("1.2.3.4", "1.2.3.4", "1.2.3", "1.2")]
    [InlineData("+1.-2. 3 ", "+1.-2. 3", "1.-2.3", "+1.-2")]
    [InlineData("", "", "0.0.0", null)]
    public void Parsing_keeps_the_trimmed_text_and_reads_the_numbers(string text, string kept, string printed, string? baseText)
    {
        var version = new Version(text);

        Assert.Equal(kept, version.String);
        Assert.Equal(printed, version.ToString());
        Assert.Equal(baseText is not null, Version.TryGetBaseVersion(text, out var baseVersion));
        if (baseText is not null) Assert.Equal(baseText, baseVersion);
    }

    /// <summary>
    /// Three parts are the least a non-empty text needs, so "1.2" fails although "" parses as
    /// 0.0.0. The last row fails because 99999999999 does not fit a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("1.2")]
    [InlineData("1.2.x")]
    [InlineData("1.2.3-beta")]
    [InlineData("a.b.c")]
    [InlineData("1.2.99999999999")]
    public void Bad_texts_fail_to_parse(string text)
    {
        Assert.Throws<FormatException>(() => new Version(text));
        Assert.False(Version.TryParse(text, out var version));
        // A failed TryParse hands out the shared NullVersion instance rather than null, so callers
        // may use the result without a null check.
        Assert.Same(Version.NullVersion, version);
    }

    [Fact]
    public void Base_version_of_a_text_without_a_dot_fails_or_answers_false()
    {
        Assert.Throws<FormatException>(() => Version.GetBaseVersion("1"));
        Assert.False(Version.TryGetBaseVersion("1", out _));
        Assert.False(Version.TryGetBaseVersion(null, out _));
    }

    [Theory]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("01.02.003", "1.2.3", 0)]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("2.0.0", "1.99.99", 1)]
    [InlineData("1.2.3", "1.2.4", -1)]
    [InlineData("", "0.0.0", 0)]
    [InlineData(null, "0.0.1", -1)]
    [InlineData("-1.0.0", "0.0.0", -1)]
    public void Comparison_is_numeric_and_reads_absent_as_zero(string? left, string right, int sign)
    {
        // A null left side stays null here, so the operators themselves must accept it and read it
        // as 0.0.0.
        var a = left is null ? null : new Version(left);
        var b = new Version(right);

        Assert.Equal(sign == 0, a == b);
        Assert.Equal(sign != 0, a != b);
        Assert.Equal(sign < 0, a < b);
        Assert.Equal(sign > 0, a > b);
        Assert.Equal(sign <= 0, a <= b);
        Assert.Equal(sign >= 0, a >= b);
        Assert.Equal(sign < 0, Version.NeedUpdate(a, b));
    }

    /// <summary>
    /// Row two passes because 1.2.0 and 1.3.0 share the main number 1 and 1.3.0 is not past 1.4.0.
    /// Row three fails because the staged 1.2.3 is past the remote 1.2.2.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.2.3", "1.2.3", true)]
    [InlineData("1.2.0", "1.3.0", "1.4.0", true)]
    [InlineData("1.2.0", "1.2.3", "1.2.2", false)]
    [InlineData("1.2.3", "1.2.3", "1.2.3", false)]
    [InlineData("1.2.0", "2.0.0", "2.0.0", false)]
    public void Pre_download_transfer_needs_one_main_number_and_a_newer_staged_version_not_past_the_remote(string local, string pre, string remote, bool expected)
    {
        Assert.Equal(expected, Version.NeedTransferPreDownload(new Version(local), new Version(pre), new Version(remote)));
    }

    /// <summary>
    /// A document version wins only when it is newer: 1.1.9 loses to the app's 1.2.0, 1.2.5 beats
    /// it. Unreadable text counts as no document, and without a usable staged version the staged
    /// reader answers the local one.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", null, null, "1.2.0", "1.2.0")]
    [InlineData("1.2.0", "1.1.9", null, "1.2.0", "1.2.0")]
    [InlineData("1.2.0", "1.2.5\n", null, "1.2.5", "1.2.5")]
    [InlineData("1.2.0", "1.2.0", null, "1.2.0", "1.2.0")]
    [InlineData("1.2.0", "1.2.5", "1.3.0", "1.2.5", "1.3.0")]
    [InlineData("1.2.0", "garbage", "", "1.2.0", "1.2.0")]
    [InlineData(null, null, null, "0.0.0", "0.0.0")]
    public void Readers_take_the_newer_of_document_and_app_and_fall_back_for_the_staged_version(
        string? inApp, string? document, string? preDownload, string local, string localPre)
    {
        if (inApp is not null) WriteInApp("version.txt", inApp);
        if (document is not null) WriteDocument("version.txt", document);
        if (preDownload is not null) WriteDocument("PreDownload/version.txt", preDownload);

        Assert.Equal(inApp ?? "0.0.0", Version.GetInAppVersion().ToString());
        Assert.Equal(local, Version.GetLocalVersion().ToString());
        Assert.Equal(localPre, Version.GetLocalPreVersion().ToString());
    }

    [Fact]
    public void Version_file_handles_sit_at_the_root_and_in_the_bundles_folder()
    {
        Assert.Equal("version.txt", Version.VersionFileInfo.RelativePath);
        Assert.Equal("Bundles/iOS/version_list", Version.VersionListFileInfo.RelativePath);
        Assert.Equal("Bundles/iOS/dynamicres_version_list", Version.DynamicVersionListFileInfo.RelativePath);
        Assert.Equal("PreDownload/version.txt", Version.PreVersionFileInfo.RelativePath);
        Assert.Equal("transfered_version.txt", Version.TransferVersionFileInfo.RelativePath);
    }
}
