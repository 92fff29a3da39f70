/*
 * Checks that logged errors and captured exceptions turn into JSON report files on disk, with the
 * configured identity and callback data in them. Each test calls the shared start helper, causes
 * errors, then compares the reporter's in-memory list with the files in its folder. The list keeps
 * what this run reported, while the folder is capped and may also hold files from earlier runs.
 * File names sort by age, so an ordinal sort puts the oldest report first.
 */
using System.Text.Json;
using Platform.CrashReporting;
using Platform.Engine;

namespace Platform.Tests.CrashReporting;

public sealed class CrashReporterTests : EngineFixture
{
    private const string AppKey = "crash-app-key-0123456789";

    private string Folder => Path.Combine(Application.PersistentDataPath, CrashReporter.ReportFolder);

    /// <summary>
    /// Configures, initialises, registers the callbacks and only then enables the handler, so a
    /// report already finds the version, user and callbacks in place. Without an argument the
    /// extras hold one PlayerId entry.
    /// </summary>
    private static void Start(Func<Dictionary<string, string>>? extras = null)
    {
        CrashReporter.ConfigDefault(null, "1.2.3-1.2.5", null, 0);
        CrashReporter.SetDebugMode(false);
        CrashReporter.Init(AppKey);
        CrashReporter.SetUserId("device-1");
        CrashReporter.RegisterLogInfoCallback((c, _, t) => "info of " + c + " " + t);
        CrashReporter.SetLogCallbackExtrasHandler(extras ?? (() => new Dictionary<string, string> { ["PlayerId"] = "R1" }));
        CrashReporter.EnableExceptionHandler();
    }

    [Fact]
    public void Errors_and_exceptions_after_init_become_local_reports_with_version_identity_and_extras()
    {
        // Logged before the reporter starts, so it must be missing from the list checked below.
        Debug.LogError("before init");
        Start();

        Debug.Log("plain line");
        Debug.LogError("disk full");
        // The exception is captured off the main thread, and the join makes sure that call has
        // returned before the reports are read.
        var worker = new Thread(() => CrashReporter.CaptureException(new InvalidOperationException("boom")));
        worker.Start();
        worker.Join();

        var reports = CrashReporter.Reports;
        Assert.Equal(["disk full", "InvalidOperationException: boom"], reports.Select(r => r.Condition));
        var file = JsonDocument.Parse(File.ReadAllText(reports[1].Path)).RootElement;
        Assert.Equal("Exception", file.GetProperty("logType").GetString());
        Assert.Equal("1.2.3-1.2.5", file.GetProperty("version").GetString());
        Assert.Equal("device-1", file.GetProperty("userId").GetString());
        Assert.Equal("info of InvalidOperationException: boom Exception", file.GetProperty("info").GetString());
        Assert.Equal("R1", file.GetProperty("extras").GetProperty("PlayerId").GetString());
        // The hint shows the first 4 characters of the key and its length, 24. The checks after it
        // make sure the full key appears in no report file, console message or recorded call.
        Assert.Equal("cras…(24)", file.GetProperty("appKeyHint").GetString());
        Assert.All(Directory.GetFiles(Folder), f => Assert.DoesNotContain(AppKey, File.ReadAllText(f)));
        Assert.DoesNotContain(Console.Messages, m => m.Message.Contains(AppKey, StringComparison.Ordinal));
        Assert.DoesNotContain(AppKey, string.Join(" ", CrashReporter.Calls));
    }

    [Fact]
    public void Reports_are_capped_in_number_and_size_and_a_repeat_within_a_second_is_skipped()
    {
        Start();
        // With a cap of 50 this logs error 0 to error 54, so the next line repeats the newest one
        // at once and adds no report.
        for (var i = 0; i < CrashReporter.MaxReports + 5; i++) Debug.LogError("error " + i);
        Debug.LogError("error 54");
        Debug.LogError(new string('x', CrashReporter.MaxFieldLength + 100));

        var files = Directory.GetFiles(Folder).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(CrashReporter.MaxReports, files.Length);
        // The 55 errors and the long one make 56 reports. The cap of 50 drops the six oldest, 0 to
        // 5, which leaves error 6 in front.
        Assert.Contains("error 6", File.ReadAllText(files[0]));
        // Counts the loop's reports and the long one. The list isn't trimmed with the folder, and
        // the skipped repeat isn't in it.
        Assert.Equal(CrashReporter.MaxReports + 6, CrashReporter.Reports.Count);
        Assert.EndsWith("…(truncated)", CrashReporter.Reports[^1].Condition);
        Assert.True(new FileInfo(files[^1]).Length < 3 * CrashReporter.MaxFieldLength + 4096);
    }

    [Fact]
    public void Reports_left_by_an_earlier_run_count_toward_the_cap_and_go_first()
    {
        Directory.CreateDirectory(Folder);
        // Fills the folder to the cap with names from the year 2000, which sort before those of
        // this run.
        for (var i = 0; i < CrashReporter.MaxReports; i++)
            File.WriteAllText(Path.Combine(Folder, "report_20000101_000000_000_" + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture) + ".json"), "{}");
        Start();

        Debug.LogError("first of this run");
        Debug.LogError("second of this run");

        var files = Directory.GetFiles(Folder).Order(StringComparer.Ordinal).Select(Path.GetFileName).ToArray();
        Assert.Equal(CrashReporter.MaxReports, files.Length);
        // Two new reports push out the two oldest files, numbers 000000 and 000001.
        Assert.Equal("report_20000101_000000_000_000002.json", files[0]);
        Assert.Equal(CrashReporter.Reports.Select(r => Path.GetFileName(r.Path)), files[^2..]);
    }

    [Fact]
    public void A_failing_callback_is_noted_in_the_report()
    {
        // The extras callback throws while the report is being made. The report must still appear,
        // with the exception's type and message in it.
        Start(() => throw new InvalidOperationException("extras failed"));

        Debug.LogError("something broke");

        Assert.Equal("InvalidOperationException: extras failed", Assert.Single(CrashReporter.Reports).CallbackError);
    }
}
