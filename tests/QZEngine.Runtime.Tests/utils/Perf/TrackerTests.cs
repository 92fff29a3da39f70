/*
 * Checks a tracker that records nested start and stop lines as text and prints them to the console
 * and to a trace file. The tracker is a shared instance that records only while Enable is set, so
 * most tests get it through Enabled. Print writes the text gathered so far, and Clear empties it
 * between prints.
 */
using Platform.Engine;
using QZEngine.Runtime.EngineUtils.Perf;
using QZEngine.Runtime.Tests.Platform;

namespace QZEngine.Runtime.Tests.Utils.Perf;

public sealed class TrackerTests : EngineServicesFixture
{
    private static Tracker Enabled()
    {
        var tracker = Tracker.Instance;
        tracker.Enable = true;
        return tracker;
    }

    [Fact]
    public void Nested_watches_record_four_lines_and_close_innermost_first()
    {
        var tracker = Enabled();
        tracker.StartWatch("a");
        tracker.StartWatch("b");
        tracker.StopWatch("b");
        tracker.StopWatch("a");

        var lines = tracker.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        Assert.Equal("StartWatch: a", lines[0]);
        Assert.Equal("StartWatch: b", lines[1]);
        Assert.Matches(@"^StopWatch: b -: \d+$", lines[2]);
        Assert.Matches(@"^StopWatch: a -: \d+$", lines[3]);
        // The elapsed figure is the text after the last space. Watch a starts before b and stops
        // after it, so its figure cannot be the smaller one.
        var inner = long.Parse(lines[2][(lines[2].LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        var outer = long.Parse(lines[3][(lines[3].LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(outer >= inner);
    }

    /// <summary>
    /// Stopping takes the latest open watch off a stack; with none open this gives the exception
    /// .NET throws for popping an empty stack.
    /// </summary>
    [Fact]
    public void A_stop_without_a_start_fails_with_the_empty_stack_error()
    {
        Assert.Throws<InvalidOperationException>(() => Enabled().StopWatch("x"));
    }

    /// <summary>
    /// Enable is left untouched here, so the tracker has to be off by default. The unmatched
    /// StopWatch would throw if it reached the stack, which shows that the switch is tested first.
    /// </summary>
    [Fact]
    public void A_disabled_tracker_records_nothing_and_writes_nothing()
    {
        var tracker = Tracker.Instance;
        tracker.StartWatch("a");
        tracker.StopWatch("never started");
        tracker.Print("off");

        Assert.Equal(string.Empty, tracker.Text);
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "off_Tracker.txt")));
    }

    [Fact]
    public void Print_writes_the_console_line_and_replaces_the_trace_file_in_the_data_folder()
    {
        var tracker = Enabled();
        var file = Path.Combine(Application.PersistentDataPath, "boot_Tracker.txt");
        tracker.StartWatch("load");
        tracker.Print("boot");
        // Clearing before the second print means an appended file would hold both lines, while a
        // replaced one holds just the second.
        tracker.Clear();
        tracker.StartWatch("second");
        tracker.Print("boot");

        Assert.Equal("StartWatch: second\n", File.ReadAllText(file));
        Assert.Contains(Messages, m => m.Type == LogType.Log && m.Message == "info: StartWatch: load\n");
    }

    [Fact]
    public void In_the_editor_the_trace_file_goes_to_the_game_outputs_folder()
    {
        var project = Path.Combine(Root, "project");
        // The profile has to be switched before Print, which picks the output folder from the
        // platform: an editor platform writes beside the project instead of in the persistent data
        // folder.
        Application.Configure(PlatformProfile.For(RuntimePlatform.LinuxEditor, project, Path.Combine(Root, "data")));
        var tracker = Enabled();
        tracker.StartWatch("x");
        tracker.Print("edit");

        // GetFullPath resolves the two parent steps, so the file is looked for two levels above
        // DataPath.
        var expected = Path.GetFullPath(Application.DataPath + "/../../GameOuts/edit_Tracker.txt");
        Assert.Equal("StartWatch: x\n", File.ReadAllText(expected));
    }
}
