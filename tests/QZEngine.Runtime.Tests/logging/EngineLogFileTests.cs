/*
 * Checks how EngineLog stores records in daily files: the folder and name it picks, what a record
 * contains and what happens when a write fails. Tests reach the file through the console once
 * IsLogFile is on, through LogToFile, or by calling LogFileCallbackHandler directly. The date in
 * the file name comes from the test clock, so moving Clock.Now sends later records to another
 * file. Tests that replace the environment queries do so before calling ResetForTests, and any
 * switching on of file logging comes after that reset.
 */
using System.Text;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;
using EngineDebug = Platform.Engine.Debug;
using Application = Platform.Engine.Application;
using LogType = Platform.Engine.LogType;
using PlatformProfile = Platform.Engine.PlatformProfile;
using RuntimePlatform = Platform.Engine.RuntimePlatform;

namespace QZEngine.Runtime.Tests.Logging;

public class EngineLogFileTests : LogTestBase
{
    private string DataLogs => Path.Combine(Root, "data", "logs");

    /// <summary>
    /// Holds the date the clock shows until a test moves it; a test that moves the clock must build
    /// the other day's path itself.
    /// </summary>
    private string Today => Path.Combine(DataLogs, "game_2025_3_5.log");

    private string ReadToday() => File.ReadAllText(Today, Encoding.UTF8);

    [Theory]
    [InlineData(2025, 3, 5, "game_2025_3_5.log")]
    [InlineData(2024, 12, 31, "game_2024_12_31.log")]
    [InlineData(2026, 1, 10, "game_2026_1_10.log")]
    public void File_is_named_after_the_local_date_without_leading_zeros(int year, int month, int day, string name)
    {
        // One second before midnight still belongs to the same day, so only the date part may
        // shape the name.
        Clock.Now = new DateTime(year, month, day, 23, 59, 59);

        Assert.Equal(Path.Combine(DataLogs, name), EngineLog.GetLogPath());
    }

    [Fact]
    public void Editor_keeps_its_files_under_the_working_directory()
    {
        EngineLogEnvironment.IsEditorQuery = () => true;
        EngineLog.ResetForTests();
        EngineLog.IsLogFile = true;

        EngineLog.DoLog(LogLevel.Info, "hello");

        var path = Path.Combine(Root, "work", "logs", "game_2025_3_5.log");
        Assert.Equal(path, EngineLog.GetLogPath());
        Assert.True(File.Exists(path));
        // The working directory replaces the data folder, so an editor run must leave no trace in
        // the latter.
        Assert.False(Directory.Exists(DataLogs));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.LinuxEditor, true)]
    public void Default_folders_follow_the_application_profile(RuntimePlatform platform, bool editor)
    {
        // The profile is static state that outlives the test, so the finally block puts it back
        // even when an assertion fails.
        var previous = Application.Profile;
        try
        {
            Application.Configure(PlatformProfile.For(platform, Path.Combine(Root, "install"), Path.Combine(Root, "device")));
            // With the default queries in place the configured profile alone decides: Android
            // resolves to PersistentDataPath, LinuxEditor to the working directory.
            EngineLogEnvironment.IsEditorQuery = EngineLogEnvironment.DefaultIsEditorQuery;
            EngineLogEnvironment.PersistentDataPath = EngineLogEnvironment.DefaultPersistentDataPath;
            EngineLog.ResetForTests();

            var root = editor ? Path.Combine(Root, "work") : Application.PersistentDataPath;
            Assert.Equal(editor, EngineLog.IsEditor);
            Assert.Equal(Path.Join(root, "logs", "game_2025_3_5.log"), EngineLog.GetLogPath());
        }
        finally
        {
            Application.Configure(previous);
        }
    }

    [Fact]
    public void Records_keep_the_stack_trace_except_for_the_error_channel()
    {
        EngineLog.IsLogFile = true;
        var logger = new QZLoggerFactory(new LogService()).GetLogger("Default");

        logger.Info("hello");
        EngineDebug.Write(LogType.Log, "engine log", "trace1\n");
        EngineDebug.Write(LogType.Warning, "engine warning", "trace2\n");
        logger.Warning("warned");
        logger.Error("x");

        // The error line ends with a code location that includes a line number, so the expected
        // text borrows the line from the console instead of spelling it out.
        var errorLine = Messages[^1].Message;
        Assert.EndsWith(nameof(Records_keep_the_stack_trace_except_for_the_error_channel), errorLine);
        // A record is the message, its stack trace and two line breaks: "engine log" with
        // "trace1\n" gives "engine logtrace1\n\n\n". Logger lines already end in two breaks, so an
        // empty trace leaves four in a row. The logger's warning also travels on the error
        // channel, hence its empty trace.
        Assert.Equal(
            Stamp + "hello\n\n" + "" + "\n\n"
            + "engine logtrace1\n\n\n"
            + "engine warningtrace2\n\n\n"
            + Stamp + "warned\n\n" + "\n\n"
            + errorLine + "\n\n",
            ReadToday());
    }

    [Fact]
    public void File_is_utf8_without_byte_order_mark()
    {
        EngineLog.LogToFile("执行耗费时间");

        // Raw bytes are compared because ReadAllText would silently strip a byte order mark. The
        // six characters take three bytes each, so the file must hold exactly 18.
        var bytes = File.ReadAllBytes(Today);
        Assert.Equal(Encoding.UTF8.GetBytes("执行耗费时间"), bytes);
    }

    [Fact]
    public void Switching_on_twice_writes_once_and_off_once_stops()
    {
        // A second subscription would store "a" twice, and a single switch-off would then leave
        // one active to store "b".
        EngineLog.IsLogFile = true;
        EngineLog.IsLogFile = true;
        EngineDebug.Write(LogType.Log, "a", "");
        EngineLog.IsLogFile = false;
        EngineDebug.Write(LogType.Log, "b", "");

        Assert.False(EngineLog.IsLogFile);
        Assert.Equal("a\n\n", ReadToday());
    }

    [Fact]
    public void Records_after_local_midnight_go_to_the_next_days_file()
    {
        EngineLog.IsLogFile = true;
        Clock.Now = new DateTime(2025, 3, 5, 23, 59, 59, 999);
        EngineDebug.Write(LogType.Log, "late", "");

        Clock.Now = new DateTime(2025, 3, 6, 0, 0, 0, 1);
        // The path follows the clock, so just after midnight the check looks for the 6 March file,
        // which does not exist until the next record creates it.
        Assert.False(EngineLog.HasLogFile());
        EngineDebug.Write(LogType.Log, "early", "");

        Assert.True(EngineLog.HasLogFile());
        Assert.Equal("late\n\n", ReadToday());
        Assert.Equal("early\n\n", File.ReadAllText(Path.Combine(DataLogs, "game_2025_3_6.log")));
    }

    [Fact]
    public void Writing_a_new_file_fails_when_it_exists()
    {
        EngineLog.LogToFile("first", false);

        // Passing false demands a new file, while the default appends. The refused "second" leaves
        // nothing behind, so the later append gives "first+more".
        Assert.ThrowsAny<IOException>(() => EngineLog.LogToFile("second", false));
        EngineLog.LogToFile("+more");
        Assert.Equal("first+more", ReadToday());
    }

    [Fact]
    public void Failed_record_is_replaced_by_the_failure_record()
    {
        // The day's file is held exclusively; the failure record is written just after midnight, to the next file.
        Directory.CreateDirectory(DataLogs);
        using var held = new FileStream(Today, FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        Clock.Then(new DateTime(2025, 3, 6, 0, 0, 0));

        EngineLog.LogFileCallbackHandler("lost message", "trace", LogLevel.Info);

        var record = File.ReadAllText(Path.Combine(DataLogs, "game_2025_3_6.log"));
        Assert.StartsWith("LogFileError: lost message, ", record);
        // Something must follow the prefix, namely the reason for the failure; the record has no
        // closing line breaks and drops the stack trace.
        Assert.True(record.Length > "LogFileError: lost message, ".Length);
        Assert.DoesNotContain("\n", record);
        Assert.DoesNotContain("trace", record);
    }

    [Fact]
    public void Failing_failure_record_goes_to_standard_error_without_recursion()
    {
        Directory.CreateDirectory(Path.Combine(Root, "data"));
        // A plain file at the folder's path makes the record fail and its failure record too,
        // since both need that folder.
        File.WriteAllText(DataLogs, "a file where the folder should be");
        EngineLog.IsLogFile = true;
        var stderr = new StringWriter();
        var old = System.Console.Error;
        System.Console.SetError(stderr);
        try
        {
            EngineLog.DoLog(LogLevel.Warning, "w");
            EngineLog.DoLog(LogLevel.Info, "i");
        }
        finally
        {
            System.Console.SetError(old);
        }

        // Two calls give two console messages and two lines on standard error. Reporting the
        // failure through the console would trigger the file handler again and raise both counts.
        Assert.Equal(2, Messages.Count);
        Assert.Equal(2, stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.StartsWith("LogFileError: ", stderr.ToString());
    }

    [Fact]
    public async Task Concurrent_writers_lose_no_record()
    {
        EngineLog.IsLogFile = true;
        const int threads = 8, each = 100;

        var writers = Enumerable.Range(0, threads).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < each; i++) EngineLog.DoLog(LogLevel.Info, "w{0}-{1}|", t, i);
        }));
        await Task.WhenAll(writers);

        // Each line ends in two breaks and the record adds two after an empty trace, so four
        // breaks separate records. Eight writers with 100 lines each must give 800 pieces.
        var records = ReadToday().Split("\n\n\n\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(threads * each, records.Length);
        // The id lies between the stamp and the bar, such as "w3-17"; 800 distinct ids show that
        // no record was lost or doubled.
        var ids = records.Select(r => r[Stamp.Length..r.IndexOf('|')]).ToHashSet();
        Assert.Equal(threads * each, ids.Count);
        Assert.All(records, r => Assert.StartsWith(Stamp + "w", r));
    }
}
