using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class PathSafetyTests
{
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
        Assert.Equal("", full);
    }

    [Theory]
    [MemberData(nameof(SafeNames))]
    public void Safe_names_resolve_under_the_root(string name)
    {
        using var temp = new TempFolder();
        Assert.True(PathSafety.IsSafeRelativePath(name));
        Assert.True(PathSafety.TryResolve(temp.Path + "/", name, out var full));
        Assert.Equal(Path.GetFullPath(Path.Combine(temp.Path, name)), full);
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
        var root = temp.Path + "/a/../docs/";
        Assert.True(PathSafety.TryResolve(root, "b/c", out var full));
        Assert.Equal(Path.Combine(temp.Path, "docs", "b", "c"), full);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Missing_root_is_refused(string? root)
    {
        Assert.False(PathSafety.TryResolve(root!, "a", out _));
    }
}
