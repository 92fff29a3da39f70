/*
 * Covers StringSerializer, which turns values into Base64 text and back. Writing throws on text it
 * cannot encode, whereas reading reports failure through a false result. Input that is not Base64
 * fails silently, while Base64 whose bytes do not decode is also logged, and the tests count those
 * log lines. PlainRecord, Position and Stats supply a class with settable properties, a positional
 * record and a struct with public fields, none of them carrying attributes.
 */
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.Serialization;

namespace QZEngine.Runtime.Tests.Utils.Serialization;

public sealed class PlainRecord
{
    public int Id { get; set; }

    public string? Name { get; set; }

    public List<double> Scores { get; set; } = new();

    public Dictionary<string, int> Counts { get; set; } = new();
}

/// <summary>
/// Has init-only properties and no parameterless constructor. Its value equality lets a round trip
/// be checked with a single Assert.Equal.
/// </summary>
public sealed record Position(int X, int Y, string Label);

public struct Stats
{
    public int Level;
    public float Speed;
}

public sealed class StringSerializerTests : Services.RuntimeServicesBase
{
    /// <summary>
    /// Resolved again on each read, so it follows the container that is current for the running
    /// test.
    /// </summary>
    private StringSerializer Serializer => QZServices.GetRequired<StringSerializer>();

    private T? RoundTrip<T>(T value)
    {
        var text = Serializer.Serialize(value);
        // Decoding and encoding again must give the same text, which rules out line breaks and
        // other non-canonical Base64.
        Assert.Equal(text, Convert.ToBase64String(Convert.FromBase64String(text)));
        Assert.True(Serializer.TryDeserialize<T>(text, out var back));
        return back;
    }

    [Fact]
    public void Plain_values_round_trip()
    {
        Assert.Equal(42, RoundTrip(42));
        Assert.Equal(-1.5e300, RoundTrip(-1.5e300));
        Assert.Equal("héllo, 世界", RoundTrip("héllo, 世界"));
        // A stored null reads back with a true result, so null alone does not signal a failure.
        Assert.Null(RoundTrip<string?>(null));
        Assert.Equal(new DateTime(2025, 3, 5, 1, 2, 3, DateTimeKind.Utc), RoundTrip(new DateTime(2025, 3, 5, 1, 2, 3, DateTimeKind.Utc)));
        Assert.Equal([1L, long.MaxValue], RoundTrip(new List<long> { 1L, long.MaxValue }));
    }

    [Fact]
    public void Types_without_attributes_round_trip_by_their_public_members()
    {
        var record = new PlainRecord { Id = 7, Name = "n", Scores = [1.5, 2.25], Counts = new() { ["a"] = 1, ["b"] = 2 } };

        // PlainRecord has no value equality, so its members have to be compared one by one.
        var back = RoundTrip(record)!;

        Assert.Equal(7, back.Id);
        Assert.Equal("n", back.Name);
        Assert.Equal([1.5, 2.25], back.Scores);
        Assert.Equal(record.Counts, back.Counts);
        Assert.Equal(new Position(3, -4, "p"), RoundTrip(new Position(3, -4, "p")));
        var stats = RoundTrip(new Stats { Level = 9, Speed = 0.5f });
        Assert.Equal((9, 0.5f), (stats.Level, stats.Speed));
    }

    [Fact]
    public void Text_that_is_not_Base64_answers_false_without_a_log_line()
    {
        Assert.False(Serializer.TryDeserialize<int>("not base64!", out var value));
        Assert.False(Serializer.TryDeserialize<int>(null, out _));

        // The out value of a failed read is default(T), which is 0 for int and null for a
        // reference type.
        Assert.Equal(0, value);
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void Base64_that_does_not_decode_as_the_type_answers_false_and_logs_the_error()
    {
        var text = Serializer.Serialize("a text");

        // The text is valid Base64 of a string, so the failure arises while decoding the bytes as
        // a Position, and that step logs.
        Assert.False(Serializer.TryDeserialize<Position>(text, out var value));
        Assert.Null(value);
        Assert.Single(Log.Errors);
        // One failed read must not leave the serializer unusable for the next call.
        Assert.Equal(5, RoundTrip(5));
    }

    /// <summary>Base64 of <paramref name="count"/> nested one-element arrays around an empty one.</summary>
    private static string Nested(int count)
    {
        // The closing empty array adds one level: count 2 gives 0x91 0x91 0x90, which is [[[]]],
        // three arrays deep.
        var bytes = new byte[count + 1];
        Array.Fill(bytes, (byte)0x91);
        bytes[^1] = 0x90;
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// The first depth could exhaust the stack of a reader that recursed without a limit; the
    /// second lies just past the allowed depth.
    /// </summary>
    [Theory]
    [InlineData(50_000)]
    [InlineData(StringSerializer.MaxDepth + 1)]
    public void Data_nested_too_deep_is_refused_like_any_bad_text(int depth)
    {
        Assert.False(Serializer.TryDeserialize<object>(Nested(depth), out var value));
        Assert.False(Serializer.TryDeserialize<List<object>>(Nested(depth), out _));
        Assert.Null(value);
        // One error for each refused call above. The accepted read below holds exactly MaxDepth
        // arrays: MaxDepth - 1 wrappers and the empty one.
        Assert.Equal(2, Log.Errors.Count());
        Assert.True(Serializer.TryDeserialize<object>(Nested(StringSerializer.MaxDepth - 1), out _));
    }

    [Theory]
    [InlineData("A2C328")]
    [InlineData("A3EDA080")]
    [InlineData("81A178A2FFFE")]
    [InlineData("DD7FFFFFFF")]
    [InlineData("DB7FFFFFFF41")]
    [InlineData("C4")]
    public void Invalid_utf8_declared_lengths_past_the_end_and_cut_data_are_refused(string hex)
    {
        // Encoding the raw bytes as proper Base64 makes sure the refusal comes from the decoder.
        var text = Convert.ToBase64String(Convert.FromHexString(hex));

        Assert.False(Serializer.TryDeserialize<object>(text, out _));
        Assert.False(Serializer.TryDeserialize<string>(text, out _));
        Assert.Equal(2, Log.Errors.Count());
    }

    // The lone surrogate goes in as a number: the test runner's data serialization would replace it.
    [Theory]
    [InlineData(0xD800)]
    [InlineData(0xDFFF)]
    public void A_lone_surrogate_is_refused_on_writing_never_replaced(int surrogate)
    {
        var lone = "a" + (char)surrogate;

        // The surrogate is tried as the root, as a member, deep inside untyped containers and as a
        // map key, because each place may be written by a different route.
        Assert.ThrowsAny<Exception>(() => Serializer.Serialize(lone));
        Assert.ThrowsAny<Exception>(() => Serializer.Serialize(new Position(1, 2, lone)));
        Assert.ThrowsAny<Exception>(() => Serializer.Serialize<object>(new object[] { 1, new Dictionary<string, object> { ["k"] = lone } }));
        Assert.ThrowsAny<Exception>(() => Serializer.Serialize(new Dictionary<string, int> { [lone] = 1 }));
        Assert.Equal("\ud83d\ude00", RoundTrip("\ud83d\ude00"));
    }

    [Fact]
    public void Calls_from_several_threads_do_not_mix_their_bytes()
    {
        Parallel.For(0, 2000, i =>
        {
            // The label length runs from 0 to 49 with i, so bytes leaking in from another call
            // would change the numbers or the label.
            var text = Serializer.Serialize(new Position(i, -i, new string('x', i % 50)));
            Assert.True(Serializer.TryDeserialize<Position>(text, out var back));
            Assert.Equal(new Position(i, -i, new string('x', i % 50)), back);
        });
    }

    [Fact]
    public void Dispose_tolerates_a_second_call()
    {
        // Uses an instance of its own, so the one in the container is not disposed.
        var serializer = new StringSerializer();
        serializer.Dispose();
        serializer.Dispose();
    }
}
