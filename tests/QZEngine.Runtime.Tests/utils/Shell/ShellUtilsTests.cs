/*
 * Exercises ShellUtils with real child processes: command texts run through a common shell file,
 * script files started directly, the start description, and the granting of execute permission.
 * Files live below the fixture's Root, mostly in Work, and Script writes a script there and makes
 * it executable. CommonShellFilePath and DebugMode are static settings, so their values outlive a
 * single call; the first test needs the shell file to be unset when it starts. The scripts and
 * commands assume a POSIX shell.
 */
using QZEngine.Runtime.Tests.Platform;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Utils.Shell;

public sealed class ShellUtilsTests : EngineServicesFixture
{
    /// <summary>
    /// Creates the folder on first use; CreateDirectory simply returns it when it already exists.
    /// </summary>
    private string Work => Directory.CreateDirectory(Path.Combine(Root, "work")).FullName;

    private string Script(string name, string text)
    {
        var path = Path.Combine(Work, name);
        File.WriteAllText(path, text);
        // A newly written file has no execute bit, and without one the system refuses to start it
        // directly.
        ShellUtils.PerformAuthorization(path);
        return path;
    }

    /// <summary>
    /// File.GetUnixFileMode is not supported on Windows and throws there, hence the default.
    /// </summary>
    private static UnixFileMode ModeOf(string path) =>
        OperatingSystem.IsWindows() ? default : File.GetUnixFileMode(path);

    /// <summary>
    /// Owner may read, write and execute (7); group and others may read and execute (5 each).
    /// </summary>
    private const UnixFileMode Mode755 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
        UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    [Fact]
    public void Running_a_command_without_the_shell_file_fails_before_any_process_starts()
    {
        var marker = Path.Combine(Work, "ran");
        // The command would create the marker, so its absence proves that nothing was started.
        var error = Assert.Throws<InvalidOperationException>(() => ShellUtils.ExcuteAndWait(Work, "touch '" + marker + "'"));
        Assert.Equal("请设置:CommonShellFilePath", error.Message);
        Assert.False(File.Exists(marker));

        // The shell file is still unset here, so this exception shows that the command is checked
        // first.
        Assert.Equal("command", Assert.Throws<ArgumentNullException>(() => ShellUtils.ExcuteAndWait(Work, "")).ParamName);
    }

    [Fact]
    public void The_shell_file_is_made_executable_kept_and_deleted_when_set_to_none()
    {
        var file = Path.Combine(Root, "scripts", "nested", "common.sh");
        // The setter does more than store the path: it creates the missing folders and an empty
        // file and grants mode 755.
        ShellUtils.CommonShellFilePath = file;
        Assert.Equal(string.Empty, File.ReadAllText(file));
        Assert.Equal(Mode755, ModeOf(file));

        // An empty string only forgets the path and leaves the file on disk, whereas null deletes
        // the file that is current at that moment. That is why the path is set again before null
        // is assigned.
        ShellUtils.CommonShellFilePath = string.Empty;
        Assert.True(File.Exists(file));
        Assert.Equal(string.Empty, ShellUtils.CommonShellFilePath);

        ShellUtils.CommonShellFilePath = file;
        ShellUtils.CommonShellFilePath = null;
        Assert.False(File.Exists(file));
        Assert.Null(ShellUtils.CommonShellFilePath);
    }

    [Fact]
    public void A_command_text_runs_in_the_working_folder_and_answers_its_exit_code()
    {
        ShellUtils.CommonShellFilePath = Path.Combine(Root, "common.sh");

        // The redirection works only if a shell reads the text, and the relative out.txt shows
        // which folder it ran in.
        Assert.Equal(0, ShellUtils.ExcuteAndWait(Work, "echo made > out.txt"));
        Assert.Equal("made\n", File.ReadAllText(Path.Combine(Work, "out.txt")));
        Assert.Equal(3, ShellUtils.ExcuteAndWait(Work, "exit 3"));

        // The extra argument reaches the command as $1 in one piece despite its space, and the two
        // streams are captured separately.
        Assert.Equal(0, ShellUtils.ExcuteAndWait(Work, "echo \"$1\"; echo oops >&2", out var output, out var error, "first arg"));
        Assert.Equal("first arg\n", output);
        Assert.Equal("oops\n", error);
    }

    [Fact]
    public void A_missing_shell_file_is_made_again_with_its_folder_when_a_command_runs()
    {
        var file = Path.Combine(Root, "gone", "common.sh");
        ShellUtils.CommonShellFilePath = file;
        // The setter has already made the folder and the file, so removing both leaves it to the
        // run itself to restore them.
        Directory.Delete(Path.GetDirectoryName(file)!, true);

        Assert.Equal(0, ShellUtils.ExcuteAndWait(Work, "true"));
        Assert.Equal(Mode755, ModeOf(file));
    }

    [Fact]
    public void Arguments_reach_the_child_one_by_one_without_a_shell_reading_them()
    {
        var script = Script("args.sh", "#!/bin/sh\nfor a in \"$@\"; do printf '[%s]\\n' \"$a\"; done\n");
        var pwned = Path.Combine(Work, "pwned");
        // A shell would split, expand, unquote or drop these. The script prints each argument in
        // brackets on its own line, so the empty one must still appear as [].
        string[] args = ["two words", "$(touch " + pwned + ")", "; rm -rf /tmp/x", "'quoted'", ""];

        var output = ShellUtils.ExcuteShellFileAndWait(script, Work, args);

        Assert.Equal("[two words]\n[$(touch " + pwned + ")]\n[; rm -rf /tmp/x]\n['quoted']\n[]\n", output);
        Assert.False(File.Exists(pwned));
    }

    [Fact]
    public void A_failing_script_file_answers_its_error_output()
    {
        var script = Script("fail.sh", "#!/bin/sh\necho partial\necho broken >&2\nexit 2\n");

        // This overload returns a single text: the error output after a non-zero exit, so
        // "partial" is lost, and the standard output after success. The overload below returns the
        // exit code and hands out both streams.
        Assert.Equal("broken\n", ShellUtils.ExcuteShellFileAndWait(script, null, []));
        Assert.Equal(2, ShellUtils.ExcuteShellFileAndWait(script, out var output, out var error));
        Assert.Equal(("partial\n", "broken\n"), (output, error));
    }

    [Fact]
    public void Large_outputs_on_both_streams_do_not_stall_the_child()
    {
        // Each stream carries 168,890 bytes, more than a pipe usually buffers. If one stream were
        // read to its end before the other, the child would block on the unread one and neither
        // side would go on.
        var script = Script("loud.sh", "#!/bin/sh\ni=0\nwhile [ $i -lt 20000 ]; do echo out$i; echo err$i >&2; i=$((i+1)); done\n");

        Assert.Equal(0, ShellUtils.ExcuteShellFileAndWait(script, Work, out var output, out var error));
        Assert.Equal(20000, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(20000, error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void The_start_description_works_in_the_file_folder_by_default_and_logs_the_call()
    {
        var script = Script("noop.sh", "#!/bin/sh\n");
        var info = ShellUtils.GetProcessStartInfo(script, "", "a", "b c");

        // The empty folder argument falls back to the folder that holds the script.
        Assert.Equal(Work, info.WorkingDirectory);
        // The list keeps "b c" as one argument; the log line joins the arguments with spaces and
        // so does not show their borders.
        Assert.Equal(["a", "b c"], info.ArgumentList);
        Assert.False(info.UseShellExecute);
        Assert.True(info.RedirectStandardOutput && info.RedirectStandardError && info.CreateNoWindow);
        Assert.Contains(Messages, m => m.Message.Contains("[Execute]: " + script + " a b c", StringComparison.Ordinal));

        // In debug mode the child may show its window, so CreateNoWindow turns false.
        ShellUtils.DebugMode = true;
        Assert.False(ShellUtils.GetProcessStartInfo(script, Root).CreateNoWindow);
    }

    [Fact]
    public void Permissions_need_an_existing_path_and_cover_a_folder_recursively()
    {
        var missing = Path.Combine(Root, "missing");
        Assert.Equal(missing, Assert.Throws<FileNotFoundException>(() => ShellUtils.PerformAuthorization(missing)).FileName);

        var folder = Path.Combine(Root, "tree");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        // The file lies two levels down, so it gets the mode only if the call walks the whole
        // tree.
        var inner = Path.Combine(folder, "sub", "tool");
        File.WriteAllText(inner, "");
        ShellUtils.PerformAuthorization(folder);

        Assert.Equal(Mode755, ModeOf(inner));
    }
}
