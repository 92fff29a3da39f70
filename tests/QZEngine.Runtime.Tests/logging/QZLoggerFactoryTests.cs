using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Logging;

public class QZLoggerFactoryTests
{
    private readonly RecordingLogService _sink = new();
    private readonly QZLoggerFactory _factory;

    public QZLoggerFactoryTests() => _factory = new QZLoggerFactory(_sink);

    [Fact]
    public void Missing_or_empty_key_gives_the_default_logger()
    {
        var byName = _factory.GetLogger("Default");

        Assert.Same(byName, _factory.GetLogger());
        Assert.Same(byName, _factory.GetLogger(""));
        Assert.Same(byName, _factory.GetLogger(null));
        Assert.Equal("Default", byName.LoggerName);
    }

    [Fact]
    public void Key_is_taken_by_its_text_form_compared_ordinally()
    {
        Assert.Same(_factory.GetLogger("7"), _factory.GetLogger(7));
        Assert.NotSame(_factory.GetLogger("net"), _factory.GetLogger("Net"));
    }

    [Fact]
    public void Cached_logger_is_untagged_and_starts_at_the_global_level()
    {
        Assert.Equal(LogLevel.Debug, _factory.GlobalLevel);
        var early = _factory.GetLogger("Early");
        _factory.GlobalLevel = LogLevel.Warning;
        var late = _factory.GetLogger("Late");

        late.Warning("hello");

        Assert.Equal("", late.LoggerTag);
        Assert.Equal("hello", _sink.Calls[0].Log);
        Assert.Equal(LogLevel.Warning, early.FilterLogLevel);
        Assert.Equal(LogLevel.Warning, late.FilterLogLevel);
        Assert.True(late.Enabled);
    }

    [Fact]
    public void Setting_the_global_level_overwrites_every_cached_threshold()
    {
        var net = _factory.GetLogger("Net");
        var bundle = _factory.GetLogger("Bundle");
        bundle.FilterLogLevel = LogLevel.Debug;
        var replaced = _factory.GetLogger("Old");
        replaced.FilterLogLevel = LogLevel.Debug;
        _factory.NewLogger("Old");

        _factory.GlobalLevel = LogLevel.Error;
        net.Warning("w");
        bundle.Warning("w");

        Assert.Empty(_sink.Calls);
        Assert.Equal(LogLevel.Error, bundle.FilterLogLevel);
        Assert.Equal(LogLevel.Debug, replaced.FilterLogLevel);
        Assert.Equal(LogLevel.Error, _factory.GetLogger("New").FilterLogLevel);
    }

    [Theory]
    [InlineData(null, "Net")]
    [InlineData("", "")]
    [InlineData("T", "T")]
    public void New_logger_takes_the_name_as_tag_when_none_is_given(string? tag, string expected)
    {
        var old = _factory.GetLogger("Net");

        var made = _factory.NewLogger("Net", tag);

        Assert.Equal(expected, made.LoggerTag);
        Assert.NotSame(old, made);
        Assert.Same(made, _factory.GetLogger("Net"));
    }

    [Fact]
    public void Added_logger_replaces_the_cached_one_and_dispose_empties_the_cache()
    {
        var mine = new QZLogger("Sound", _sink, LogLevel.Info, "S");
        _factory.GetLogger("Sound");

        _factory.AddLogger(mine);
        Assert.Same(mine, _factory.GetLogger("Sound"));

        _factory.Dispose();
        _factory.Dispose();
        Assert.NotSame(mine, _factory.GetLogger("Sound"));
    }

    [Fact]
    public void Container_offers_the_eight_keyed_loggers_from_the_factory()
    {
        using var provider = new ServiceCollection().AddLogServices().AddKeyedLoggers()
            .BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = true, ValidateScopes = true });
        var factory = provider.GetRequiredService<QZLoggerFactory>();

        Assert.Equal(["Default", "Net", "BuildBundle", "Guide", "Bundle", "HotUpdate", "SDK", "Sound"], LoggerKeys.All);
        foreach (var key in LoggerKeys.All)
        {
            var logger = provider.GetRequiredKeyedService<IQZLogger>(key);
            Assert.Equal(key, logger.LoggerName);
            Assert.Same(logger, provider.GetRequiredKeyedService<IQZLogger>(key));
            Assert.Same(logger, factory.GetLogger(key));
        }

        factory.GlobalLevel = LogLevel.Error;
        Assert.Equal(LogLevel.Error, provider.GetRequiredKeyedService<IQZLogger>("Net").FilterLogLevel);
        Assert.IsType<LogService>(provider.GetRequiredService<ILogService>());
    }
}
