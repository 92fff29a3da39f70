/*
 * Checks the WyRng generator against fixed values and against a second instance with the same
 * seed, stepped by hand. Comparing the next value of both afterwards shows how many steps a call
 * used up.
 */
using WyHash;

namespace QZEngine.Runtime.Tests.Utils.Hash;

public sealed class WyRngTests
{
    [Fact]
    public void NextLong_from_state_zero_matches_the_published_sequence()
    {
        var rng = new WyRng(0);
        Assert.Equal(1233057930238600590UL, rng.NextLong());
        Assert.Equal(14892235431655409005UL, rng.NextLong());
        Assert.Equal(7060326114132480676UL, rng.NextLong());
    }

    [Fact]
    public void Next_is_the_low_half_of_one_step()
    {
        var reference = new WyRng(99);
        var rng = new WyRng(99);
        // Keeps the low 32 bits and reinterprets them as signed, so the result may be negative.
        Assert.Equal(unchecked((int)(uint)reference.NextLong()), rng.Next());
    }

    [Fact]
    public void NextBytes_of_an_array_writes_one_step_per_eight_bytes()
    {
        var reference = new WyRng(0);
        var first = BitConverter.GetBytes(reference.NextLong());
        var second = BitConverter.GetBytes(reference.NextLong());

        var buffer = new byte[9];
        var rng = new WyRng(0);
        rng.NextBytes(buffer);

        // Nine bytes take two steps: eight bytes from the first and one from the second, whose
        // other seven are dropped.
        Assert.Equal([.. first, second[0]], buffer);
        Assert.Equal(reference.NextLong(), rng.NextLong());
    }

    [Fact]
    public void NextBytes_of_a_span_takes_a_second_pass_of_one_step_per_byte()
    {
        var reference = new WyRng(0);
        // Two steps cover the nine bytes as in the array form, then nine more overwrite them with
        // one low byte each, making 11 in all.
        reference.NextLong();
        reference.NextLong();
        var expected = new byte[9];
        for (var i = 0; i < expected.Length; i++) expected[i] = (byte)reference.NextLong();

        var rng = new WyRng(0);
        Span<byte> buffer = stackalloc byte[9];
        rng.NextBytes(buffer);

        Assert.Equal(expected, buffer.ToArray());
        Assert.Equal(reference.NextLong(), rng.NextLong());
    }

    [Fact]
    public void NextBytes_without_storage_fails_naming_the_buffer()
    {
        var rng = new WyRng(0);
        Assert.Equal("buffer", Assert.Throws<ArgumentNullException>(() => rng.NextBytes((byte[])null!)).ParamName);
        Assert.Equal("buffer", Assert.Throws<ArgumentNullException>(() => rng.NextBytes(default(Span<byte>))).ParamName);
        // An empty array's span has a reference but no length, so it is accepted, unlike the
        // default span.
        rng.NextBytes(Array.Empty<byte>().AsSpan());
    }

    [Fact]
    public void WriteBytes_stops_at_the_end_of_the_span()
    {
        var buffer = new byte[5];
        // Bytes go out lowest first from index 2; three fit and the other five are dropped.
        WyRng.WriteBytes(0x0807060504030201, buffer, 2);
        Assert.Equal(new byte[] { 0, 0, 1, 2, 3 }, buffer);
    }
}
