/*
 * Tests the move of a downloaded version from its staging folder into the live folder. The
 * constructor sets up an app at 1.0.0 with one stale live file and publishes 1.0.1. Stage
 * downloads that version, Transfer runs the verified move, and AssertLive reads each file as live
 * copy first, packed copy otherwise. Tests of failure and interruption change files between
 * staging and the move; the plain transfer writes its staged files by hand.
 */
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Utils.Common;
using Version = QZEngine.Runtime.HotUpdate.Version;

namespace QZEngine.Runtime.Tests.HotUpdate;

public sealed class TransferTests : HotUpdateFlowTest, IClassFixture<HotUpdateBackend>
{
    private readonly Dictionary<string, byte[]> _inApp = new(StringComparer.Ordinal)
    {
        ["a.bin"] = "a old"u8.ToArray(), ["b.bin"] = "b same"u8.ToArray(), ["c.bin"] = "c in app"u8.ToArray(), ["DllBytes/Game.bytes"] = "code old"u8.ToArray(),
    };

    /// <summary>
    /// Compared with the app, a.bin and the code file change, d.bin is new, and b.bin and c.bin
    /// stay the same, so the packed copies of those two remain good.
    /// </summary>
    private readonly Dictionary<string, byte[]> _remote = new(StringComparer.Ordinal)
    {
        ["a.bin"] = "a new"u8.ToArray(), ["b.bin"] = "b same"u8.ToArray(), ["c.bin"] = "c in app"u8.ToArray(),
        ["DllBytes/Game.bytes"] = "code new"u8.ToArray(), ["d.bin"] = "d new"u8.ToArray(),
    };

    public TransferTests(HotUpdateBackend backend) : base(backend)
    {
        UseStage();
        foreach (var (name, bytes) in _inApp) WriteInApp(BundlesPath + name, bytes);
        IOUtils.WriteFile(Path.Combine(InAppRoot, BundlesPath, "version_list"), System.Text.Encoding.UTF8.GetBytes(SyntheticVersions.ListText(_inApp)), true);
        WriteInApp("version.txt", "1.0.0");
        // A live copy hides the packed one. The packed c.bin is already right for 1.0.1, so the
        // transfer has to delete this copy rather than replace it.
        WriteDocument(BundlesPath + "c.bin", "c stale live copy"u8.ToArray());
        SyntheticVersions.Publish(Backend.CdnRoot, Platform, "1.0.1", _remote);
    }

    private void Stage()
    {
        var list = NewList(FileVersionListType.PreHotUpdate, "1.0.1", Version.SoftUpdateDir);
        Run(async () =>
        {
            await list.Prepare();
            await list.Download(null, 5);
        });
        list.SaveVersionFile();
    }

    private bool Transfer(out FileVersionList list)
    {
        // A new list object, so the transfer works from what staging left on disk, not from state
        // in memory. The second variable is needed because a lambda cannot capture an out
        // parameter.
        var transfer = list = NewList(FileVersionListType.PreHotUpdate, "1.0.1", Version.SoftUpdateDir);
        return Run(() => transfer.TransferUpdateFiles("", false));
    }

    private void AssertLive(IReadOnlyDictionary<string, byte[]> version, string versionText)
    {
        Assert.Equal(versionText, Version.GetLocalVersion().ToString());
        foreach (var (name, bytes) in version)
        {
            var live = DocumentPath(BundlesPath + name);
            Assert.Equal(bytes, File.Exists(live) ? File.ReadAllBytes(live) : File.ReadAllBytes(Path.Combine(InAppRoot, BundlesPath + name)));
        }
    }

    [Fact]
    public void Staging_leaves_the_live_folder_alone_and_the_verified_transfer_moves_verifies_and_writes_the_version_last()
    {
        Stage();
        // After staging, the live folder must look as before: the stale c.bin is still there and
        // the new a.bin is not.
        Assert.Equal("c stale live copy", File.ReadAllText(DocumentPath(BundlesPath + "c.bin")));
        Assert.False(File.Exists(DocumentPath(BundlesPath + "a.bin")));

        Assert.True(Transfer(out var list));

        AssertLive(_remote, "1.0.1");
        Assert.True(list.DllUpdated);
        // Neither file should have a live copy now: the stale c.bin is removed, and the unchanged
        // b.bin is read from the app.
        Assert.False(File.Exists(DocumentPath(BundlesPath + "c.bin")));
        Assert.False(File.Exists(DocumentPath(BundlesPath + "b.bin")));
        Assert.True(File.Exists(DocumentPath(BundlesPath + "version_list.1.0.1")));
        Assert.False(Directory.Exists(DocumentPath(Version.SoftUpdateDir)));
    }

    public enum Broken { SavedListMissing, StagedFileCorrupt, FileNowhere }

    [Theory]
    [InlineData(Broken.SavedListMissing)]
    [InlineData(Broken.StagedFileCorrupt)]
    [InlineData(Broken.FileNowhere)]
    public void A_transfer_that_cannot_verify_claims_nothing_and_leaves_the_in_app_version(Broken broken)
    {
        Stage();
        switch (broken)
        {
            // Without the saved list there is nothing to check the staged files against.
            case Broken.SavedListMissing: File.Delete(DocumentPath("PreHotUpdate/version_list.1.0.1")); break;
            // Differs from the listed "a new" in length as well as in hash: 9 bytes against 5.
            case Broken.StagedFileCorrupt: File.WriteAllText(DocumentPath("PreHotUpdate/a.bin"), "a corrupt"); break;
            // d.bin is the one file the app does not pack, so once the staged copy is gone no
            // local source is left.
            case Broken.FileNowhere: File.Delete(DocumentPath("PreHotUpdate/d.bin")); break;
        }

        Assert.False(Transfer(out _));

        Assert.Equal("1.0.0", Version.GetLocalVersion().ToString());
        Assert.False(File.Exists(DocumentPath("PreHotUpdate/version.txt")));
        Assert.False(File.Exists(DocumentPath(BundlesPath + "version_list.1.0.1")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_transfer_cut_after_its_marker_is_finished_at_the_next_start(int copied)
    {
        Stage();
        // Marker plus staged files imitate a process that died during the transfer. The parameter
        // says how many files had already arrived: 0 is none, 2 is a.bin and b.bin, 5 is the whole
        // set with just the closing steps left.
        WriteDocument("PreHotUpdate/" + FileVersionList.TransferMarkerFileName, "1.0.1");
        foreach (var (name, bytes) in _remote.Take(copied)) WriteDocument(BundlesPath + name, bytes);

        Assert.True(Run(() => FileVersionList.RecoverInterruptedTransfer(Service, FileService, HotUpdateLogger, Http, Version.SoftUpdateDir)));

        AssertLive(_remote, "1.0.1");
        Assert.False(Directory.Exists(DocumentPath(Version.SoftUpdateDir)));
        // The second call answers false because the first removed the staging folder, marker
        // included, and nothing is left to finish.
        Assert.False(Run(() => FileVersionList.RecoverInterruptedTransfer(Service, FileService, HotUpdateLogger, Http, Version.SoftUpdateDir)));
    }

    [Fact]
    public void The_plain_transfer_copies_everything_staged_but_the_version_files()
    {
        WriteDocument("PreDownload/version.txt", "1.0.1");
        WriteDocument("PreDownload/version_list", "x");
        WriteDocument("PreDownload/version_list.1.0.1", "saved");
        // The content is "code" while the published 1.0.1 has "code new", so a pass shows that
        // this path copies what is staged without comparing it with that version.
        WriteDocument("PreDownload/DllBytes/Game.bytes", "code");
        var list = NewList(FileVersionListType.HotUpdate, "1.0.1", Version.PreDownloadDir);

        Assert.True(Run(() => list.TransferUpdateFiles("", true)));

        Assert.True(list.DllUpdated);
        // The list with the version in its name is copied, while the bare version_list and
        // version.txt are left out, so the exclusion must match whole names and not the prefix.
        Assert.Equal("saved", File.ReadAllText(DocumentPath(BundlesPath + "version_list.1.0.1")));
        Assert.Equal("code", File.ReadAllText(DocumentPath(BundlesPath + "DllBytes/Game.bytes")));
        Assert.False(File.Exists(DocumentPath(BundlesPath + "version.txt")));
        Assert.False(File.Exists(DocumentPath(BundlesPath + "version_list")));
        Assert.False(Directory.Exists(DocumentPath(Version.PreDownloadDir)));
    }
}
