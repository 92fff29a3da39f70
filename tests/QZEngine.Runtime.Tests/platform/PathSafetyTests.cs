/*
 * Checks PathSafety, which decides whether a relative name may be used beneath a root folder.
 * IsSafeRelativePath judges the text of the name alone, while TryResolve also joins it to the root
 * and follows symbolic links on disk. The name tables run through both methods, so the two have to
 * agree on the text rules. Tests that need a root create their own TempFolder and delete it when
 * they end.
 */
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class PathSafetyTests
{
    /// <summary>
    /// Names are judged by segment and not by where they would end up: "a/.." never leaves the root
    /// and is still refused. Segments made only of dots and spaces are here because Windows drops
    /// trailing dots and spaces, which can turn ".. " into "..". The other rows cover rooted and
    /// drive paths, empty segments, backslashes and control characters.
    /// </summary>
    public static TheoryData<string?> HostileNames() => new()
    {
        null,
        "",
        "/etc/passwd",
        "//server/share/x",
        "C:/Windows/win.ini",
        "C:relative",
        "..",
        "../x",
        "a/../../x",
        "a/..",
        ".",
        "./a",
        "a/./b",
        "a//b",
        "a/",
        "/",
        "a\\b",
        "..\\..\\x",
        "\\\\server\\share",
        "a\0b",
        "a/b\n",
        "a\tb",
        "a\u007fb",
        "a\u0085b",
        "...",
        "a/.../b",
        ". .",
        ".. ",
        " ..",
        "a/.. /b",
        "~/../x",
        "file:///etc/passwd",
    };

    /// <summary>
    /// Near misses of the refused table. Dots are fine once a segment has another character, as in
    /// "..name" or "name..", and "~" is an ordinary name because no home folder is expanded.
    /// </summary>
    public static TheoryData<string> SafeNames() => new()
    {
        "a",
        "version_list",
        "Bundles/Android/ui_main@1",
        "dynamicres/12345678901234567890",
        "a/b/c.d.e",
        ".hidden",
        "a/.config/b",
        "..name",
        "name..",
        "x y/z w.txt",
        "中文/文件.txt",
        "~",
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void Hostile_names_are_refused(string? name)
    {
        Assert.False(PathSafety.IsSafeRelativePath(name));
        using var temp = new TempFolder();
        Assert.False(PathSafety.TryResolve(temp.Path, name, out var full));
        // The out value is "" on refusal, never a partly joined path.
        Assert.Equal("", full);
    }

    [Theory]
    [MemberData(nameof(SafeNames))]
    public void Safe_names_resolve_under_the_root(string name)
    {
        using var temp = new TempFolder();
        Assert.True(PathSafety.IsSafeRelativePath(name));
        // The slash added to the root must not show up as a doubled separator in the result.
        Assert.True(PathSafety.TryResolve(temp.Path + "/", name, out var full));
        Assert.Equal(Path.GetFullPath(Path.Combine(temp.Path, name)), full);
        // The separator belongs to the prefix; without it a sibling folder whose name merely
        // begins like the root would pass.
        Assert.StartsWith(temp.Path + Path.DirectorySeparatorChar, full, StringComparison.Ordinal);
    }

    [Fact]
    public void Root_is_matched_by_whole_segments()
    {
        using var temp = new TempFolder();
        var root = Path.Combine(temp.Path, "docs");
        // "docs2/x" shares the text prefix of the root but is another folder; the name cannot reach it.
        Assert.True(PathSafety.TryResolve(root, "x", out var full));
        Assert.Equal(Path.Combine(root, "x"), full);
        Assert.False(PathSafety.TryResolve(root, "../docs2/x", out _));
    }

    [Fact]
    public void Root_with_dot_segments_is_normalised_first()
    {
        using var temp = new TempFolder();
        // Dot segments are accepted in the root, which the caller supplies, though not in the
        // name: temp/a/../docs/ becomes temp/docs. Nothing here creates a or docs, so they need
        // not exist.
        var root = temp.Path + "/a/../docs/";
        Assert.True(PathSafety.TryResolve(root, "b/c", out var full));
        Assert.Equal(Path.Combine(temp.Path, "docs", "b", "c"), full);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Missing_root_is_refused(string? root)
    {
        // The null-forgiving mark only quiets the compiler; a null root must give false, not an
        // exception.
        Assert.False(PathSafety.TryResolve(root!, "a", out _));
    }

    [Theory]
    [InlineData("out/secret.txt", false)]
    [InlineData("sub/up/secret.txt", false)]
    [InlineData("file-link", false)]
    [InlineData("dangling/new.txt", false)]
    [InlineData("loop/x", false)]
    [InlineData("inner/data.txt", true)]
    [InlineData("sub/data.txt", true)]
    [InlineData("out", false)]
    public void Symbolic_links_are_followed_and_must_stay_under_the_root(string name, bool allowed)
    {
        using var temp = new TempFolder();
        var root = Path.Combine(temp.Path, "root");
        var outside = Path.Combine(temp.Path, "outside");
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "outside");
        File.WriteAllText(Path.Combine(root, "sub", "data.txt"), "inside");
        Directory.CreateSymbolicLink(Path.Combine(root, "out"), outside);
        // A relative target counts from the folder that holds the link: root/sub/../../outside is
        // the same outside folder that "out" names absolutely.
        Directory.CreateSymbolicLink(Path.Combine(root, "sub", "up"), "../../outside");
        File.CreateSymbolicLink(Path.Combine(root, "file-link"), Path.Combine(outside, "secret.txt"));
        // The target does not exist, yet creating new.txt through the link would still land
        // outside the root, so a missing target is no reason to accept.
        Directory.CreateSymbolicLink(Path.Combine(root, "dangling"), Path.Combine(outside, "missing"));
        // Points at itself, so following it has to stop and refuse instead of running for ever.
        Directory.CreateSymbolicLink(Path.Combine(root, "loop"), Path.Combine(root, "loop"));
        Directory.CreateSymbolicLink(Path.Combine(root, "inner"), "sub");

        Assert.Equal(allowed, PathSafety.TryResolve(root, name, out var full));
        // An accepted path keeps the name as given: inner/data.txt comes back under root/inner,
        // not under the link's target root/sub.
        if (allowed) Assert.Equal(Path.Combine(root, name), full);
        else Assert.Equal("", full);
    }

    [Fact]
    public void A_root_reached_through_a_link_still_holds_its_files()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(Path.Combine(temp.Path, "real", "a"));
        // The root itself is a link, so its own links must be resolved before comparing. Otherwise
        // temp/real/a/b.txt would seem to lie outside temp/alias.
        Directory.CreateSymbolicLink(Path.Combine(temp.Path, "alias"), Path.Combine(temp.Path, "real"));

        Assert.True(PathSafety.TryResolve(Path.Combine(temp.Path, "alias"), "a/b.txt", out _));
        Assert.False(PathSafety.TryResolve(Path.Combine(temp.Path, "alias", "a"), "../../x", out _));
    }

    [Theory]
    [InlineData("CON")]
    [InlineData("nul")]
    [InlineData("a/NUL.txt")]
    [InlineData("Aux.tar.gz")]
    [InlineData("prn /x")]
    [InlineData("COM1")]
    [InlineData("lpt9.log")]
    [InlineData("COM\u00b9")]
    [InlineData("CONOUT$")]
    public void Windows_device_names_are_refused_as_segments_on_the_windows_profiles(string name)
    {
        // Windows reserves these names in any letter case and also with an extension, hence
        // "Aux.tar.gz". Accepting the same names with the flag off shows that the device rule
        // alone refuses them.
        Assert.False(PathSafety.IsSafeRelativePath(name, refuseDeviceNames: true));
        Assert.True(PathSafety.IsSafeRelativePath(name, refuseDeviceNames: false));
    }

    [Theory]
    [InlineData("CONSOLE")]
    [InlineData("nul1")]
    [InlineData("COM")]
    [InlineData("COM10")]
    [InlineData("a.nul")]
    [InlineData("xAUX")]
    public void Names_that_only_look_like_devices_are_kept(string name)
    {
        // The rule compares the part before the first dot as a whole: "a.nul" has the device name
        // only as its extension, "COM" lacks a digit and "COM10" has one too many.
        Assert.True(PathSafety.IsSafeRelativePath(name, refuseDeviceNames: true));
    }
}
