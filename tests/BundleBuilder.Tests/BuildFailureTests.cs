/*
 * Gives the bundle build small broken projects and checks that it stops with a
 * BuildFailedException whose message names what to mend. Most tests write a few resources into a
 * temporary project and pass it to Fail, which runs the build and returns the exception so that
 * its text can be checked. The others cover a file that only causes a warning, and the command
 * line, where failures become exit codes.
 */
using QZTools.BundleBuilder;

namespace BundleBuilder.Tests;

public sealed class BuildFailureTests
{
    /// <summary>
    /// Assert.Throws wants exactly this exception type, so another exception escaping from the
    /// build fails the test. Output goes to "out" in the same folder, where a caller can look
    /// afterwards.
    /// </summary>
    private static BuildFailedException Fail(BundleProject folder)
    {
        var options = new BuildOptions { ProjectDir = folder.Project, OutputDir = folder.Combine("out") };
        return Assert.Throws<BuildFailedException>(() => new BundleBuild(options, new RecordingLogger()).Run());
    }

    [Fact]
    public void A_dependency_cycle_fails_naming_the_bundles()
    {
        using var folder = new BundleProject();
        folder.Resource("ConfBundle/bundle.txt", """[{"Dir":"Assets/BundleResources/a","Strategy":1,"HashPath":false},{"Dir":"Assets/BundleResources/b","Strategy":1,"HashPath":false},{"Dir":"Assets/BundleResources/c","Strategy":1,"HashPath":false}]""");
        // The references run from a to b to c and back to a. Each is written differently, without
        // an extension, with one, and inside a child object, so the cycle closes only if all three
        // forms are resolved.
        folder.Resource("a/x.prefab", """{"name":"X","refs":["b/y"]}""");
        folder.Resource("b/y.prefab", """{"name":"Y","refs":["c/z.prefab"]}""");
        folder.Resource("c/z.prefab", """{"name":"Z","children":[{"refs":["a/x"]}]}""");
        var e = Fail(folder);
        Assert.Contains("cycle", e.Message);
        Assert.Contains("a@1 (a/)", e.Message);
        Assert.Contains("b@1 (b/)", e.Message);
        Assert.Contains("c@1 (c/)", e.Message);
        // A failed build must not leave a bundle folder that could pass for a finished one.
        Assert.False(Directory.Exists(folder.Combine("out/Bundles")));
    }

    /// <summary>
    /// Rules are counted from 0, so a fault in the second is reported as rule 1. "ui" and
    /// "Assets/BundleResources/UI" count as one folder, because the resource prefix is optional and
    /// case is ignored.
    /// </summary>
    [Theory]
    [InlineData("""[{"Dir":"Assets/BundleResources/ui","Strategy":"two"}]""", "rule 0 (Dir \"Assets/BundleResources/ui\"): \"Strategy\"")]
    [InlineData("""[{"Dir":"ui"},{"Dir":"x","HashPath":"maybe"}]""", "rule 1 (Dir \"x\"): \"HashPath\"")]
    [InlineData("""[{"Dir":"ui","Stratgy":2}]""", "rule 0: unknown key \"Stratgy\"")]
    [InlineData("""[{"Dir":"ui","Strategy":7}]""", "\"Strategy\" 7 is not 0 to 4")]
    [InlineData("""[{"Dir":"ui","NameStrip":"(unclosed"}]""", "\"NameStrip\" is not a valid regular expression")]
    [InlineData("""[{"Dir":""}]""", "\"Dir\" must name a folder")]
    [InlineData("""[{"Dir":"ui"},{"Dir":"Assets/BundleResources/UI"}]""", "two rules cover the folder \"ui\"")]
    [InlineData("""[{"Dir":"ui"}, 3]""", "rule 1 is not an object")]
    [InlineData("""{"Dir":"ui"}""", "must be a JSON array")]
    [InlineData("""[{"Dir":"ui",""", "not valid JSON")]
    public void A_bad_rule_fails_naming_the_file_rule_and_key(string rules, string expected)
    {
        using var folder = new BundleProject();
        folder.Resource("ConfBundle/bundle.txt", rules);
        folder.Resource("ui/a.txt", "a");
        var e = Fail(folder);
        // The message about two rules for one folder is the only one here not checked for the path
        // of the rules file.
        if (!expected.StartsWith("two rules", StringComparison.Ordinal)) Assert.Contains("Assets/BundleResources/ConfBundle/bundle.txt", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Two_resources_with_one_path_key_and_a_dangling_reference_fail()
    {
        using var folder = new BundleProject();
        folder.Resource("ui/star.txt", "a");
        // Path keys leave out the extension, so "star.txt" and "star.json" both become "ui/star".
        folder.Resource("ui/star.json", "{}");
        Assert.Contains("same path without extension \"ui/star\"", Fail(folder).Message);

        // A separate project is needed, since the duplicate key in the first one would still fail
        // its build.
        using var other = new BundleProject();
        other.Resource("p/hud.prefab", """{"refs":["ui/missing"]}""");
        Assert.Contains("p/hud.prefab: references \"ui/missing\"", Fail(other).Message);
    }

    [Fact]
    public void Files_of_no_resource_kind_are_skipped_with_a_warning()
    {
        using var folder = new BundleProject();
        folder.Resource("ui/a.txt", "a");
        folder.Resource("ui/notes.docx", "?");
        var log = new RecordingLogger();
        var result = new BundleBuild(new BuildOptions { ProjectDir = folder.Project, OutputDir = folder.Combine("out") }, log).Run();
        Assert.Single(result.Resources);
        // The whole line is compared, so a change to the wording of the warning has to be made
        // here too.
        Assert.Contains(log.Lines, l => l.Level == QZEngine.Runtime.Meta.LogLevel.Warning && l.Line == "skipped ui/notes.docx: not a resource kind");
    }

    [Fact]
    public void Command_line_reports_usage_and_build_failures_by_exit_code()
    {
        // Exit code 2 stands for wrong usage, such as an option without its value or a missing
        // required option, and 1 for a build that failed. An unknown platform gives 1, whereas a
        // bad "--encrypt" value gives 2.
        Assert.Equal(2, Program.Main(["--project"]));
        Assert.Equal(2, Program.Main(["--out", "x"]));
        Assert.Equal(2, Program.Main(["--project", "p", "--out", "o", "--encrypt", "maybe"]));
        using var folder = new BundleProject();
        Assert.Equal(1, Program.Main(["--project", folder.Combine("none"), "--out", folder.Combine("out")]));
        Assert.Equal(1, Program.Main(["--project", BundleProject.SampleProject, "--out", folder.Combine("out"), "--platform", "Amiga"]));
    }

    /// <summary>
    /// The package key is the file name up to the underscore, not the "name" inside: "Other_extra"
    /// holds "Extra" and still collides with "Other". In the first row, "atlas0.png" of the package
    /// "Main" is looked up as "ui/main_atlas0", and no such image is in the project.
    /// </summary>
    [Theory]
    [InlineData("Main_package", """{ "format": 1, "id": "m", "name": "Main", "items": [ { "id": "a", "name": "a", "type": "atlas", "file": "atlas0.png" } ] }""", "item \"a\" needs the image resource \"ui/main_atlas0\"")]
    [InlineData("Main_package", """{ "format": 2, "id": "m", "name": "Main", "items": [] }""", "UI/define/Main_package.bytes: ")]
    [InlineData("Other_extra", """{ "format": 1, "id": "x", "name": "Extra", "items": [] }""", "the same UI package key \"Other\"")]
    public void A_bad_UI_definition_fails_naming_the_file(string name, string definition, string expected)
    {
        using var folder = new BundleProject();
        // This definition is valid and present in each row, but only the third row's file shares
        // its key.
        folder.Resource("UI/define/Other.bytes", """{ "format": 1, "id": "o", "name": "Other", "items": [] }""");
        folder.Resource("UI/define/" + name + ".bytes", definition);
        Assert.Contains(expected, Fail(folder).Message);
    }
}
