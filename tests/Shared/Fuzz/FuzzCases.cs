/*
 * Derives hostile inputs from good ones and runs a parser over them, bounding memory per case and
 * time for the whole run. Mutate and MutateText are lazy generators, so their edits happen on the
 * worker thread while Run enumerates the cases. Run starts that thread, waits for it, and turns a
 * throw, an oversized allocation, a hang or an empty case list into a test failure on the calling
 * thread. The two threads share a few captured locals: the current case for the hang message, the
 * count of passed cases and the first failure.
 */
using System.Text;

namespace QZShell.Tests;

/// <summary>
/// Seeded mutations of good inputs for the parser fuzz tests, and the loop that runs them: every case runs on
/// one worker thread, its allocation is measured and bounded, and the whole run has a generous deadline that
/// only a hang can reach (each parser bounds its time by construction; the deadline never times a case).
/// </summary>
public static class FuzzCases
{
    /// <summary>The deadline of one fuzz run: far beyond what the cases take, reached only by a hang.</summary>
    public static readonly TimeSpan HangDeadline = TimeSpan.FromMinutes(3);

    private static readonly byte[] s_interestingBytes = { 0x00, 0x01, 0x7F, 0x80, 0xFF, 0xFE, 0xC0, 0xED, 0xF4, (byte)'"', (byte)'\\', (byte)'{', (byte)'[' };
    private static readonly char[] s_interestingChars =
    {
        '\ud800', '\udc00', '\udbff', '\udfff', '\uFFFD', '\u0000', '\u0085', '"', '\\', '{', '}', '[', ']', ',', ':',
        '0', '9', '-', '.', 'e', 'E', '+', ' ', '\n', 'n', 't', 'u',
    };

    /// <summary>
    /// The doubled backslashes make these escape sequences as text: the first entry is six
    /// characters starting with a backslash, not a surrogate. The numbers include 2^64, one above
    /// the largest ulong, and 1e400, beyond the range of a double.
    /// </summary>
    private static readonly string[] s_interestingTexts =
    {
        "\\ud800", "\\udc00", "\\u0000", "\\uZZZZ", "1e400", "-1e400", "18446744073709551616", "1.0", "-0",
        "NaN", "Infinity", "null", "true", "[[[[[[[[", "]]]]", "{\"\":", "\"", "(a+)+$", "\\", "\u00e9", "\ud83d\ude00",
    };

    /// <summary><paramref name="count"/> variants of the seeds: truncated, bytes flipped, set, inserted, removed, repeated, spliced.</summary>
    public static IEnumerable<byte[]> Mutate(IReadOnlyList<byte[]> seeds, int count, int seed)
    {
        // Created when enumeration starts, so enumerating again with the same seeds repeats the
        // same cases on the same runtime.
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            // The list needs at least one seed; an empty one throws here on the first case.
            var input = seeds[random.Next(seeds.Count)];
            var edits = 1 + random.Next(4);
            var bytes = input;
            // Edits stack, each working on the previous result. MutateOnce answers a new array, so
            // the seed stays intact for later cases.
            for (var e = 0; e < edits; e++) bytes = MutateOnce(bytes, seeds, random);
            yield return bytes;
        }
    }

    /// <summary><paramref name="count"/> variants of the texts, edited by characters (lone surrogates included) and by known hostile pieces.</summary>
    public static IEnumerable<string> MutateText(IReadOnlyList<string> seeds, int count, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var text = new StringBuilder(seeds[random.Next(seeds.Count)]);
            var edits = 1 + random.Next(4);
            for (var e = 0; e < edits; e++)
            {
                // May equal the length, meaning the end of the text: insertions then append, while
                // truncation and removal change nothing.
                var at = random.Next(text.Length + 1);
                switch (random.Next(6))
                {
                    case 0:
                        text.Length = at;
                        break;
                    case 1:
                        if (at < text.Length) text[at] = s_interestingChars[random.Next(s_interestingChars.Length)];
                        else text.Append(s_interestingChars[random.Next(s_interestingChars.Length)]);
                        break;
                    case 2:
                        text.Insert(at, s_interestingTexts[random.Next(s_interestingTexts.Length)]);
                        break;
                    case 3:
                        if (at < text.Length) text.Remove(at, Math.Min(text.Length - at, 1 + random.Next(8)));
                        break;
                    case 4:
                        if (at < text.Length) text[at] = (char)random.Next(0x20, 0x7F);
                        break;
                    default:
                        // The piece is inserted before itself: "abcd" at 1 with length 2 becomes
                        // "abcbcd". At the end of the text the length is 0 and the edit is
                        // skipped.
                        var length = Math.Min(text.Length - at, 1 + random.Next(16));
                        if (length > 0) text.Insert(at, text.ToString(at, length));
                        break;
                }
            }
            yield return text.ToString();
        }
    }

    /// <summary>
    /// Runs <paramref name="runCase"/> over the cases on one worker thread; fails naming the case when one throws
    /// or allocates more than <paramref name="maxAllocatedBytes"/>, and fails when the run reaches
    /// <see cref="HangDeadline"/>. <paramref name="prepareThread"/> runs first on that thread.
    /// </summary>
    public static void Run<T>(IEnumerable<T> cases, Action<T> runCase, long maxAllocatedBytes, Action? prepareThread = null)
    {
        // Stays -1 until the first case starts, so a hang reported as case -1 lies in
        // prepareThread or in producing the first input.
        var current = -1;
        string? currentInput = null;
        var ran = 0;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                prepareThread?.Invoke();
                foreach (var input in cases)
                {
                    Volatile.Write(ref current, ran);
                    // Described before the case runs, because the waiting thread can only report a
                    // hang from what is already stored.
                    Volatile.Write(ref currentInput, Describe(input));
                    // Read after the input was generated and described, so neither counts against
                    // the limit. The counter covers this thread only; what a case allocates on
                    // other threads is not seen.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    try
                    {
                        runCase(input);
                    }
                    catch (Exception e)
                    {
                        // Any exception fails the run, so runCase must itself catch the errors its
                        // parser documents. The original is kept as the inner exception.
                        throw new InvalidOperationException($"fuzz case {ran} ({Describe(input)}) threw instead of ending in a value or a documented error", e);
                    }
                    var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (allocated > maxAllocatedBytes)
                        throw new InvalidOperationException($"fuzz case {ran} ({Describe(input)}) allocated {allocated} bytes, more than {maxAllocatedBytes}");
                    ran++;
                }
            }
            catch (Exception e)
            {
                // An exception escaping a thread would end the test process; it is captured here
                // and rethrown after the join with its stack trace.
                failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
        });
        // Lets the process exit even if a hung case never returns.
        worker.IsBackground = true;
        worker.Name = "fuzz cases";
        worker.Start();
        if (!worker.Join(HangDeadline))
            Assert.Fail($"fuzz case {Volatile.Read(ref current)} ({Volatile.Read(ref currentInput)}) did not end: a hang");
        failure?.Throw();
        Assert.True(ran > 0, "no fuzz case ran");
    }

    private static string Describe<T>(T input) => input switch
    {
        byte[] bytes => bytes.Length + " bytes: " + Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 64))),
        string text => text.Length + " chars: " + Escape(text.Length > 200 ? text[..200] : text),
        _ => input?.ToString() ?? "null",
    };

    private static string Escape(string text)
    {
        var escaped = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c < 0x20 || c >= 0x7F) escaped.Append("\\u").Append(((int)c).ToString("x4"));
            else escaped.Append(c);
        }
        return escaped.ToString();
    }

    private static byte[] MutateOnce(byte[] input, IReadOnlyList<byte[]> seeds, Random random)
    {
        // An earlier truncation or removal can leave nothing, and random.Next(0) would give an
        // index that does not exist.
        if (input.Length == 0) return [(byte)random.Next(256)];
        var at = random.Next(input.Length);
        switch (random.Next(7))
        {
            case 0:
                return input[..random.Next(input.Length)];
            case 1:
            {
                var copy = (byte[])input.Clone();
                // Flips exactly one bit, so the byte always changes: 0x41 with bit 5 becomes 0x61.
                copy[at] ^= (byte)(1 << random.Next(8));
                return copy;
            }
            case 2:
            {
                var copy = (byte[])input.Clone();
                copy[at] = s_interestingBytes[random.Next(s_interestingBytes.Length)];
                return copy;
            }
            case 3:
            {
                var insert = new byte[1 + random.Next(8)];
                random.NextBytes(insert);
                return [.. input.AsSpan(0, at), .. insert, .. input.AsSpan(at)];
            }
            case 4:
            {
                // Clamped to the bytes left: at index 3 of 4, a draw of 5 removes one byte.
                var length = Math.Min(input.Length - at, 1 + random.Next(16));
                return [.. input.AsSpan(0, at), .. input.AsSpan(at + length)];
            }
            case 5:
            {
                var length = Math.Min(input.Length - at, 1 + random.Next(32));
                return [.. input.AsSpan(0, at + length), .. input.AsSpan(at, length), .. input.AsSpan(at + length)];
            }
            default:
            {
                var other = seeds[random.Next(seeds.Count)];
                // May equal the other seed's length, which adds no tail and leaves just the
                // input's first bytes.
                var cut = random.Next(other.Length + 1);
                return [.. input.AsSpan(0, at), .. other.AsSpan(cut)];
            }
        }
    }
}
