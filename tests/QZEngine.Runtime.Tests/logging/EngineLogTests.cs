/*
 * Checks the console side of EngineLog: the stamp and channel of each line, filtering by level,
 * the location added to errors, and delivery to subscribers. Most tests log through DoLog, a
 * QZLogger or the engine's own Debug class, then compare the captured Messages. Two kinds of
 * subscriber are covered: LogErrorEvent, raised for error lines, and the log callbacks, which
 * receive whatever reaches the console. The sink level, the event and the callback list are static
 * state on EngineLog, so a test sets the level it needs before it logs.
 */
using System.Runtime.CompilerServices;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.Tests.Logging;

public class EngineLogTests : LogTestBase
{
    /// <summary>
    /// The compiler fills in the line of the call, so a test must keep Line() and the logging call
    /// on one source line for the numbers to agree.
    /// </summary>
    private static int Line([CallerLineNumber] int line = 0) => line;

    [Theory]
    [InlineData(LogLevel.Debug, LogType.Log)]
    [InlineData(LogLevel.Info, LogType.Log)]
    [InlineData(LogLevel.Warning, LogType.Error)]
    public void Line_is_stamped_and_sent_to_the_channel_of_its_level(LogLevel level, LogType channel)
    {
        // Debug lines are dropped at the default sink level, so the level is lowered for the first
        // case.
        EngineLog.LogLevel = LogLevel.Debug;

        // Without arguments the text is not treated as a format, so "{0}" stays as written. With
        // arguments, 1.25 under "0.0" is rounded to 1.3.
        EngineLog.DoLog(level, "a {0}");
        EngineLog.DoLog(level, "n={0} ok={1} {2:0.0}", 42, true, 1.25);

        Assert.Equal(
            [(channel, Stamp + "a {0}\n\n"), (channel, Stamp + "n=42 ok=True 1.3\n\n")],
            Messages.Select(m => (m.Type, m.Message)));
    }

    [Fact]
    public void Error_line_ends_with_the_location_of_the_code_that_logged()
    {
        var line = Line(); EngineLog.DoLog(LogLevel.Error, "x");

        var message = Assert.Single(Messages);
        Assert.Equal(LogType.Error, message.Type);
        // An error line has two more breaks after the usual two, then file, line number, a tab and
        // the member's full name.
        Assert.StartsWith(Stamp + "x\n\n\n\n", message.Message);
        Assert.EndsWith(
            $"EngineLogTests.cs:{line}\t{typeof(EngineLogTests).FullName}.{nameof(Error_line_ends_with_the_location_of_the_code_that_logged)}",
            message.Message);
    }

    [Fact]
    public void Location_skips_the_logger_and_names_its_caller()
    {
        IQZLogger logger = new QZLoggerFactory(new LogService()).NewLogger("Net");

        var line = Line(); logger.Error("x {0}", 1);

        // The location must name this test and not the logger's Error method, although that method
        // is what calls the sink.
        Assert.EndsWith($"EngineLogTests.cs:{line}\t{typeof(EngineLogTests).FullName}.{nameof(Location_skips_the_logger_and_names_its_caller)}",
            Assert.Single(Messages).Message);
        // The logger's key goes in front of the text as a coloured tag, after the stamp.
        Assert.StartsWith(Stamp + "<color=red>[Net]</color>x 1\n\n\n\n", Messages[0].Message);
    }

    [Fact]
    public void Error_event_gets_the_line_without_location_and_only_for_errors()
    {
        var raised = new List<string>();
        Action<string> handler = raised.Add;
        EngineLog.LogErrorEvent += handler;

        // A warning shares the error channel but must not raise the event; the level decides, not
        // the channel.
        EngineLog.DoLog(LogLevel.Warning, "w");
        EngineLog.DoLog(LogLevel.Error, "e{0}", 1);
        EngineLog.LogErrorEvent -= handler;
        EngineLog.DoLog(LogLevel.Error, "after");

        Assert.Equal([Stamp + "e1\n\n"], raised);
    }

    [Fact]
    public void Throwing_error_subscriber_loses_neither_the_line_nor_the_later_subscribers()
    {
        var later = 0;
        // The throwing subscriber comes first on purpose: a plain event call would stop at its
        // exception and never reach the counter added after it.
        EngineLog.LogErrorEvent += _ => throw new InvalidOperationException("subscriber broke");
        EngineLog.LogErrorEvent += _ => later++;

        EngineLog.DoLog(LogLevel.Error, "kept");

        Assert.Equal(1, later);
        Assert.Contains(Messages, m => m.Type == LogType.Error && m.Message.StartsWith(Stamp + "kept\n\n\n\n", StringComparison.Ordinal));
        // The subscriber's exception is itself reported on the error channel, so more than one
        // message is expected and the checks search instead of indexing.
        Assert.Contains(Messages, m => m.Type == LogType.Error && m.Message.Contains("subscriber broke", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(LogLevel.Info, LogLevel.Debug, false)]
    [InlineData(LogLevel.Info, LogLevel.Info, true)]
    [InlineData(LogLevel.Error, LogLevel.Warning, false)]
    [InlineData(LogLevel.Error, LogLevel.Error, true)]
    [InlineData(LogLevel.Debug, LogLevel.Debug, true)]
    public void Sink_level_filters_before_anything_is_formatted(LogLevel sinkLevel, LogLevel level, bool written)
    {
        EngineLog.LogLevel = sinkLevel;
        // Each counter records how often its value is turned into text. The first is used in both
        // calls and so reaches 2, the others 1; a filtered call must leave them all at 0.
        var counters = Enumerable.Range(0, 5).Select(i => new FormatCounter("c" + i)).ToArray();

        EngineLog.DoLog(level, "{0}", counters[0]);
        EngineLog.DoLog(level, "{0}{1}{2}{3}{4}", counters[0], counters[1], counters[2], counters[3], counters[4]);

        Assert.Equal(written ? 2 : 0, Messages.Count);
        Assert.Equal(written ? [2, 1, 1, 1, 1] : [0, 0, 0, 0, 0], counters.Select(c => c.Count));
        // Only the start is compared because an error line goes on with its location.
        if (written) Assert.StartsWith(Stamp + "c0c1c2c3c4\n\n", Messages[1].Message);
    }

    [Fact]
    public void Default_sink_level_drops_debug_even_from_a_debug_logger()
    {
        var logger = new QZLoggerFactory(new LogService()).GetLogger("Default");
        var counter = new FormatCounter("c");

        logger.Debug("d {0}", counter);
        logger.Info("i");

        // The logger itself lets debug through, so it is the sink that drops the line, and it does
        // so before the argument is formatted.
        Assert.Equal(LogLevel.Debug, logger.FilterLogLevel);
        Assert.Equal(0, counter.Count);
        Assert.Equal([Stamp + "i\n\n"], Messages.Select(m => m.Message));
    }

    [Fact]
    public void Exception_is_written_with_its_inner_message_and_stack_trace()
    {
        var plain = Thrown(new InvalidOperationException("outer"));
        var nested = Thrown(new InvalidOperationException("outer", new ArgumentException("inner")));

        EngineLog.LogException(plain);
        // A disabled logger still writes exceptions, so Enabled must not be checked on this path.
        new QZLogger("L", new LogService(), LogLevel.Debug, "T") { Enabled = false }.LogException(nested);

        Assert.All(Messages, m => Assert.Equal(LogType.Error, m.Type));
        Assert.StartsWith(Stamp + "Exception: outer , " + plain.StackTrace + "\n\n\n\n", Messages[0].Message);
        Assert.StartsWith(Stamp + "Exception: outer InnerException: inner , " + nested.StackTrace + "\n\n\n\n", Messages[1].Message);
        // Guards the checks above: with an empty trace they would pass without proving that the
        // trace is written.
        Assert.NotEmpty(plain.StackTrace!);
    }

    [Fact]
    public void Exception_below_the_sink_level_is_dropped()
    {
        // This value puts the sink above the level at which exceptions are logged, so even they
        // are filtered out.
        EngineLog.LogLevel = (LogLevel)4;

        EngineLog.LogException(new Exception("e"));

        Assert.Empty(Messages);
    }

    [Fact]
    public void Loading_step_goes_straight_to_the_error_channel()
    {
        EngineLog.LogLevel = (LogLevel)4;

        // The same sink level that drops exceptions does not stop a loading step, which also
        // carries no time stamp in front and no line breaks at the end.
        EngineLog.LogLoadingStep("Setting Up", 1.5);

        var message = Assert.Single(Messages);
        Assert.Equal((LogType.Error, "LoadingStep Setting Up Stamp:1.5"), (message.Type, message.Message));
    }

    [Fact]
    public void Subscribers_get_every_console_message_with_its_mapped_level()
    {
        var got = new List<(string, string, LogLevel)>();
        EngineLog.AddLogCallback((c, s, t) => got.Add((c, s, t)));

        EngineLog.DoLog(LogLevel.Info, "i");
        EngineLog.DoLog(LogLevel.Warning, "w");
        EngineDebug.Write(LogType.Warning, "engine warning", "st1");
        EngineDebug.Write(LogType.Exception, "engine exception", "st2");
        EngineDebug.Write(LogType.Assert, "engine assert", "st3");

        // The level is derived from the console channel, not from the level first logged: a DoLog
        // warning travels as an error and arrives as Error, while the engine's own warning stays
        // Warning. Exception and Assert both arrive as Info.
        Assert.Equal(
            [
                (Stamp + "i\n\n", LogLevel.Info), (Stamp + "w\n\n", LogLevel.Error), ("engine warning", LogLevel.Warning),
                ("engine exception", LogLevel.Info), ("engine assert", LogLevel.Info),
            ],
            got.Select(g => (g.Item1, g.Item3)));
        Assert.Equal("st2", got[3].Item2);
    }

    [Fact]
    public void Subscriber_added_twice_gets_each_message_twice_until_removed_once()
    {
        var count = 0;
        EngineLog.LogCallback callback = (_, _, _) => count++;
        // Removing a callback that was never added must do nothing, as must the surplus removal at
        // the end.
        EngineLog.RemoveLogCallback(callback);

        EngineLog.AddLogCallback(callback);
        EngineLog.AddLogCallback(callback);
        EngineDebug.Log("one");
        EngineLog.RemoveLogCallback(callback);
        EngineDebug.Log("two");
        EngineLog.RemoveLogCallback(callback);
        EngineLog.RemoveLogCallback(callback);
        EngineDebug.Log("three");

        // Two registrations deliver "one" twice, the remaining one delivers "two" once, and
        // "three" finds none: 2 + 1 + 0 = 3.
        Assert.Equal(3, count);
    }

    [Fact]
    public void Throwing_subscriber_neither_stops_later_ones_nor_reaches_the_writer()
    {
        var later = new List<string>();
        EngineLog.AddLogCallback((_, _, _) => throw new InvalidOperationException("broken"));
        EngineLog.AddLogCallback((c, _, _) => later.Add(c));
        var stderr = new StringWriter();
        var old = System.Console.Error;
        System.Console.SetError(stderr);
        try
        {
            // The call returns normally although the first subscriber throws; the failure goes to
            // standard error, and the second subscriber still gets the message.
            EngineDebug.Log("m");
        }
        finally
        {
            System.Console.SetError(old);
        }

        Assert.Equal(["m"], later);
        Assert.Contains("broken", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Deliveries_never_overlap_even_while_the_list_changes()
    {
        var inside = 0;
        var overlaps = 0;
        var delivered = 0;
        EngineLog.AddLogCallback((_, _, _) =>
        {
            // A count above 1 means that another delivery is already inside the callback. The
            // short spin keeps each delivery there longer, so a missing lock is more likely to
            // show.
            if (Interlocked.Increment(ref inside) > 1) Interlocked.Increment(ref overlaps);
            Thread.SpinWait(50);
            Interlocked.Decrement(ref inside);
            Interlocked.Increment(ref delivered);
        });
        EngineLog.LogCallback extra = (_, _, _) => { };
        using var stop = new CancellationTokenSource();
        var churn = Task.Run(() =>
        {
            // Keeps changing the list while messages are sent, so the lasting subscriber must
            // neither miss nor repeat one.
            while (!stop.IsCancellationRequested)
            {
                EngineLog.AddLogCallback(extra);
                EngineLog.RemoveLogCallback(extra);
            }
        });

        Parallel.For(0, 4, t =>
        {
            for (var i = 0; i < 500; i++) EngineDebug.Log("m");
        });
        // Stopped only after all the writers have finished, so the list keeps changing during the
        // whole run.
        stop.Cancel();
        await churn;

        Assert.Equal(0, overlaps);
        // Four loops of 500 messages each give 2000 deliveries to the counting subscriber.
        Assert.Equal(2000, delivered);
    }

    [Fact]
    public void Multithread_console_write_in_the_editor_is_an_info_line()
    {
        EngineLogEnvironment.IsEditorQuery = () => true;
        EngineLog.ResetForTests();

        EngineLog.LogConsole_MultiThread("v {0} {1}", 1, "b");

        Assert.True(EngineLog.IsEditor);
        var message = Assert.Single(Messages);
        Assert.Equal((LogType.Log, Stamp + "v 1 b\n\n"), (message.Type, message.Message));
    }

    /// <summary>
    /// Throws and catches the exception because StackTrace is null until an exception has been
    /// thrown. An inner exception passed along is not thrown itself and so gets no trace of its
    /// own.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        try
        {
            throw e;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }
}
