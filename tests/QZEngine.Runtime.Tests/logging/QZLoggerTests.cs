using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Logging;

public class QZLoggerTests
{
    private readonly RecordingLogService _sink = new();

    [Theory]
    [InlineData(LogLevel.Debug, LogLevel.Debug, true)]
    [InlineData(LogLevel.Debug, LogLevel.Info, false)]
    [InlineData(LogLevel.Info, LogLevel.Info, true)]
    [InlineData(LogLevel.Warning, LogLevel.Error, false)]
    [InlineData(LogLevel.Error, LogLevel.Error, true)]
    [InlineData(LogLevel.Error, LogLevel.Debug, true)]
    public void Level_methods_pass_at_or_above_the_threshold(LogLevel level, LogLevel threshold, bool passes)
    {
        IQZLogger logger = new QZLogger("L", _sink, threshold, "");
        switch (level)
        {
            case LogLevel.Debug: logger.Debug("m", 1); break;
            case LogLevel.Info: logger.Info("m", 1); break;
            case LogLevel.Warning: logger.Warning("m", 1); break;
            default: logger.Error("m", 1); break;
        }

        Assert.Equal(passes ? 1 : 0, _sink.Calls.Count);
        if (passes) Assert.Equal(level, _sink.Calls[0].Level);
    }

    [Fact]
    public void Arguments_reach_the_sink_in_their_own_types_unformatted()
    {
        IQZLogger logger = new QZLogger("L", _sink, LogLevel.Info, "");
        var counter = new FormatCounter("c");

        logger.Info("{0}-{1}", 3, true);
        logger.Warning("{0}{1}{2}{3}{4}", 1L, 2.5, "s", counter, LogLevel.Error);

        Assert.Equal(("{0}-{1}", LogLevel.Info), (_sink.Calls[0].Log, _sink.Calls[0].Level));
        Assert.IsType<int>(_sink.Calls[0].Args[0]);
        Assert.IsType<bool>(_sink.Calls[0].Args[1]);
        Assert.Equal(new object?[] { 1L, 2.5, "s", counter, LogLevel.Error }, _sink.Calls[1].Args);
        Assert.Equal(0, counter.Count);
    }

    [Fact]
    public void Text_form_reaches_the_plain_log_with_its_braces()
    {
        IQZLogger logger = new QZLogger("L", _sink, LogLevel.Debug, "");

        logger.Debug("a {0}");

        Assert.Equal("a {0}", _sink.Calls[0].Log);
        Assert.Empty(_sink.Calls[0].Args);
    }

    [Fact]
    public void Disabled_logger_drops_every_level_but_still_writes_exceptions()
    {
        IQZLogger logger = new QZLogger("L", _sink, LogLevel.Debug, "") { Enabled = false };
        var counter = new FormatCounter("c");

        logger.Error("x {0}", counter);
        logger.Error("x");
        logger.Log(LogLevel.Error, "{0}{1}{2}{3}{4}", 1, 2, 3, 4, counter);
        var boom = new InvalidOperationException("boom");
        logger.LogException(boom);

        Assert.Empty(_sink.Calls);
        Assert.Equal(0, counter.Count);
        Assert.Same(boom, Assert.Single(_sink.Exceptions));
    }

    [Fact]
    public void Exception_bypasses_the_threshold()
    {
        IQZLogger logger = new QZLogger("L", _sink, (LogLevel)99, "");

        logger.LogException(new Exception("e"));

        Assert.Single(_sink.Exceptions);
    }

    [Theory]
    [InlineData("", "hello", "hello")]
    [InlineData("Net", "hello", "<color=red>[Net]</color>hello")]
    [InlineData("Net", "v {0}", "<color=red>[Net]</color>v {0}")]
    public void Tag_goes_in_front_of_the_text_or_format(string tag, string log, string reaches)
    {
        IQZLogger logger = new QZLogger("L", _sink, LogLevel.Debug, tag);

        logger.Info(log);
        logger.Info(log, 7);

        Assert.Equal(reaches, _sink.Calls[0].Log);
        Assert.Equal(reaches, _sink.Calls[1].Log);
        Assert.Equal(7, _sink.Calls[1].Args[0]);
    }

    [Fact]
    public void Changing_the_tag_changes_the_prefix()
    {
        IQZLogger logger = new QZLogger("L", _sink, LogLevel.Debug, "A");

        logger.LoggerTag = "B";
        logger.Info("x");
        logger.LoggerTag = "";
        logger.Info("y");

        Assert.Equal(["<color=red>[B]</color>x", "y"], _sink.Calls.Select(c => c.Log));
    }
}
