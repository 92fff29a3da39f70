/*
 * Checks how a message logged through the static Debug class reaches the subscribers of
 * MessageReceivedThreaded, the Console store and the NormalOutput writer. Each test attaches its
 * handler or writer first, logs, and then compares what arrived. The handlers hang on static state
 * and nothing here detaches them, so a test must expect only what it logged itself.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class ConsoleTests : EngineFixture
{
    [Fact]
    public void A_throwing_subscriber_is_reported_and_the_others_still_hear_the_message()
    {
        var heard = new List<string>();
        Debug.MessageReceivedThreaded += (_, _, _) => throw new InvalidOperationException("subscriber broke");
        // Added after the throwing handler, so it hears the message only if one failing subscriber
        // does not stop the next.
        Debug.MessageReceivedThreaded += (m, _, t) => heard.Add(t + ":" + m);

        Debug.LogError("disk full");

        // Exactly one entry: the failure report goes to the console but is not sent to the
        // subscribers.
        Assert.Equal(new[] { "Error:disk full" }, heard);
        Assert.True(Console.Contains(LogType.Error, "disk full"));
        Assert.True(Console.Contains(LogType.Error, "Log callback failed: InvalidOperationException: subscriber broke"));
    }

    [Theory]
    [InlineData("[12:00:00.0000]built\n\n", "[12:00:00.0000]built")]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines\r\n", "two\nlines")]
    [InlineData("[t]failed\n\nfile.cs:3\tM", "[t]failed\n\nfile.cs:3\tM")]
    public void The_echo_writes_one_line_per_message_without_trailing_blank_lines(string message, string echoed)
    {
        // A fixed NewLine keeps the expected text the same on Windows, where the default is
        // "\r\n".
        var normal = new StringWriter { NewLine = "\n" };
        Debug.NormalOutput = normal;

        Debug.Log(message);

        Assert.Equal(echoed + "\n", normal.ToString());
        Assert.True(Console.Contains(LogType.Log, message), "the console keeps the message as written");
    }

    [Fact]
    public void A_subscriber_that_logs_does_not_recurse()
    {
        var calls = 0;
        Debug.MessageReceivedThreaded += (m, _, _) =>
        {
            calls++;
            Debug.Log("echo of " + m);
        };
        Debug.Log("first");
        // The nested Log is stored but not handed back to the handler, so calls stays at 1.
        Assert.Equal(1, calls);
        Assert.True(Console.Contains(LogType.Log, "echo of first"));
    }

    [Fact]
    public void Messages_from_other_threads_carry_their_kind_stack_and_thread()
    {
        var seen = new List<(LogType Type, string Stack)>();
        // The handler runs on the worker thread, hence the lock; the read below needs none because
        // Join has returned.
        Debug.MessageReceivedThreaded += (_, stack, type) => { lock (seen) seen.Add((type, stack)); };
        var worker = new Thread(() =>
        {
            Debug.LogWarning("from worker");
            Debug.LogException(new FormatException("bad text"));
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        var messages = Console.Messages;
        Assert.All(messages, m => Assert.Equal(worker.ManagedThreadId, m.ThreadId));
        Assert.Contains(messages, m => m.Type == LogType.Exception && m.Message == "FormatException: bad text");
        Assert.Equal(new[] { LogType.Warning, LogType.Exception }, seen.Select(s => s.Type));
        Assert.Equal(2, Debug.ErrorChannelCount);
    }
}
