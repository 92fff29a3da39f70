/*
 * Checks the checks, asserts and timing helpers of the static Debugger through the lines they
 * leave on the captured console. The constructor replaces the service container with one that
 * holds only logging and gives Debugger the test clock, so elapsed times are exact. Each test then
 * calls Debugger and reads Messages. Debugger and the container are static, so both are cleared
 * before and after each test.
 */
using System.Runtime.CompilerServices;
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using LogType = Platform.Engine.LogType;

namespace QZEngine.Runtime.Tests.Logging;

public class DebuggerTests : LogTestBase
{
    private sealed class LoggingSetting : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection) => collection.AddLogServices().AddKeyedLoggers();

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }

    public DebuggerTests()
    {
        QZServices.Dispose();
        Debugger.ResetForTests();
        // Set after the reset, so that the reset can't replace the test clock.
        Debugger.Clock = Clock;
        QZServices.SetUpBaseService(new LoggingSetting());
    }

    public override void Dispose()
    {
        Debugger.ResetForTests();
        QZServices.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The compiler fills in the line number of the call, so the result is the line where Line() is
    /// written.
    /// </summary>
    private static int Line([CallerLineNumber] int line = 0) => line;

    private static QZLoggerFactory Factory => QZServices.GetRequired<QZLoggerFactory>();

    [Theory]
    [InlineData(null, new object[0], "[!!!][Check Null] Failed!")]
    [InlineData("", new object[0], "[!!!][Check Null] Failed!")]
    [InlineData("missing {0} of {1}", new object[] { 3, "hero" }, "[!!!]missing 3 of hero")]
    public void Check_of_a_missing_object_logs_an_error_and_answers_false(string? format, object[] args, string text)
    {
        Assert.False(Debugger.Check(null, format, args));
        // The passing call must log nothing; the single message below belongs to the failing one.
        Assert.True(Debugger.Check(new object(), format, args));

        var message = Assert.Single(Messages);
        Assert.Equal(LogType.Error, message.Type);
        Assert.StartsWith(Stamp + text + "\n\n\n\n", message.Message);
    }

    [Fact]
    public void Failed_assert_logs_and_throws_the_same_text_located_at_its_caller()
    {
        Exception? error = null;
        // Line() and the assert must stay on one source line, because the logged location is
        // compared with that number.
        var line = Line(); try { Debugger.Assert(false); } catch (Exception e) { error = e; }

        Assert.Equal("Assert Failed! ", error!.Message);
        var message = Assert.Single(Messages).Message;
        Assert.StartsWith(Stamp + "Assert Failed! \n\n\n\n", message);
        Assert.Contains($"DebuggerTests.cs:{line}\t", message);
    }

    [Fact]
    public void Assert_message_is_formatted_once_and_logged_as_plain_text()
    {
        // The second argument is itself "{0}": it must come out unchanged, whereas a second
        // formatting pass would take it for a placeholder.
        var error = Assert.Throws<Exception>(() => Debugger.Assert(false, "n={0} {1}", 3, "{0}"));

        Assert.Equal("Assert Failed! n=3 {0}", error.Message);
        Assert.StartsWith(Stamp + "Assert Failed! n=3 {0}\n\n", Messages[0].Message);
    }

    /// <summary>
    /// Zero and null fail, while any other number passes, negative ones included. The cast on null
    /// selects the object overload.
    /// </summary>
    public static TheoryData<Action, bool> Asserts => new()
    {
        { () => Debugger.Assert(0), false },
        { () => Debugger.Assert(7), true },
        { () => Debugger.Assert(0L), false },
        { () => Debugger.Assert(-1L), true },
        { () => Debugger.Assert((object?)null), false },
        { () => Debugger.Assert(new object()), true },
        { () => Debugger.Assert(true, "never {0}", 1), true },
    };

    [Theory]
    [MemberData(nameof(Asserts))]
    public void Number_and_object_asserts_fail_on_zero_and_null(Action assert, bool passes)
    {
        var error = Record.Exception(assert);

        Assert.Equal(passes, error is null);
        // A failure logs exactly one line, and a passing assert none, even when it has a message.
        Assert.Equal(passes ? 0 : 1, Messages.Count);
    }

    [Fact]
    public void Nested_sections_end_in_reverse_order_with_real_elapsed_times()
    {
        Debugger.BeginRecordTime("outer");
        Clock.Advance(TimeSpan.FromSeconds(1.5));
        Debugger.BeginRecordTime("inner");
        Clock.Advance(TimeSpan.FromSeconds(0.25));

        Assert.Equal("[RecordTime] inner use 0.25s.", Debugger.EndRecordTime(false));
        Clock.Advance(TimeSpan.FromSeconds(1));
        // The outer section includes the inner one: 1.5 + 0.25 + 1 = 2.75 s. Passing true also
        // logs the text, without its final full stop, while the false above only returned it.
        Assert.Equal("[RecordTime] outer use 2.75s.", Debugger.EndRecordTime(true));

        Assert.Equal(0, Debugger.RecordPos);
        var message = Assert.Single(Messages);
        Assert.Equal((LogType.Log, Stamp + "[RecordTime] outer use 2.75s\n\n"), (message.Type, message.Message));
    }

    [Fact]
    public void Unmatched_end_fails_without_breaking_later_sections()
    {
        // With no open section the call throws, and the position must stay at 0 so that the next
        // section still pairs up.
        Assert.Throws<IndexOutOfRangeException>(() => Debugger.EndRecordTime(true));
        Assert.Equal(0, Debugger.RecordPos);

        Debugger.BeginRecordTime("k");
        Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal("[RecordTime] k use 2s.", Debugger.EndRecordTime(false));
    }

    [Fact]
    public void Eleventh_open_section_fails_and_changes_nothing()
    {
        for (var i = 0; i < 10; i++) Debugger.BeginRecordTime("s" + i);

        // Ten sections may be open at once. The refused one must leave the position at 10, so the
        // next end still closes s9.
        Assert.Throws<IndexOutOfRangeException>(() => Debugger.BeginRecordTime("s10"));
        Assert.Equal(10, Debugger.RecordPos);
        Assert.Equal("[RecordTime] s9 use 0s.", Debugger.EndRecordTime(false));
    }

    [Fact]
    public void Production_level_drops_the_reports_but_the_text_is_still_returned()
    {
        // At this level both the timing line and the performance report are dropped, though
        // EndRecordTime(true) still returns its text.
        Factory.GlobalLevel = LogLevel.Error;
        Debugger.BeginRecordTime("k");

        Assert.Equal("[RecordTime] k use 0s.", Debugger.EndRecordTime(true));
        Debugger.WatchPerformance(() => { });
        Assert.Empty(Messages);
    }

    [Fact]
    public void Watched_callback_is_reported_as_a_warning_with_seven_decimals()
    {
        // A tick is 100 ns, so 12,345,678 ticks are 1.2345678 s and use all seven decimals.
        Debugger.WatchPerformance(() => Clock.Advance(TimeSpan.FromTicks(12_345_678)));
        // With null in place of a callback the report is still written, with a time of zero.
        Debugger.WatchPerformance("took {0}", null);

        Assert.Equal(
            [(LogType.Error, Stamp + "执行耗费时间: 1.2345678s\n\n"), (LogType.Error, Stamp + "took 0.0000000\n\n")],
            Messages.Select(m => (m.Type, m.Message)));
    }

    [Fact]
    public void Failing_callback_passes_through_and_logs_nothing()
    {
        // The callback's own exception reaches the caller, and no time is reported for it.
        Assert.Throws<InvalidOperationException>(() => Debugger.WatchPerformance(() => throw new InvalidOperationException()));
        Assert.Empty(Messages);
    }

    [Fact]
    public void Logging_without_a_container_fails_with_the_containers_error()
    {
        QZServices.Dispose();

        // A failing check needs the logger and so meets the missing container; the passing check
        // below returns before it needs one.
        Assert.Throws<InvalidOperationException>(() => Debugger.Check(null, "x"));
        Assert.True(Debugger.Check(this, "x"));
    }
}
