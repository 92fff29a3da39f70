using System.Buffers;
using System.Text;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace QZEngine.Runtime.Utils.Serialization;

/// <summary>
/// The string handling of <see cref="StringSerializer"/>: text is written as strict UTF-8, so a lone
/// surrogate fails the call instead of turning silently into U+FFFD, and a read is checked first, without
/// recursion, for its nesting depth and for strings that are not valid UTF-8. Stateless and thread-safe.
/// </summary>
internal static class StrictStringFormatters
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The contract-less resolver with strict strings, as typed members and as values of type object.</summary>
    public static IFormatterResolver Resolver { get; } = CompositeResolver.Create(
        new IMessagePackFormatter[] { StrictString.Instance, StrictObject.Instance },
        new IFormatterResolver[] { ContractlessStandardResolver.Instance });

    /// <summary>
    /// Walks the value in <paramref name="bytes"/> without building it; fails with
    /// <see cref="MessagePackSerializationException"/> when arrays and maps nest deeper than
    /// <paramref name="maxDepth"/>, a string is not valid UTF-8 or the bytes end early.
    /// </summary>
    public static void Check(ReadOnlyMemory<byte> bytes, int maxDepth)
    {
        var reader = new MessagePackReader(bytes);
        var pending = new long[maxDepth + 1];
        var depth = 0;
        pending[0] = 1;
        try
        {
            while (depth >= 0)
            {
                if (pending[depth] == 0)
                {
                    depth--;
                    continue;
                }
                pending[depth]--;
                switch (reader.NextMessagePackType)
                {
                    case MessagePackType.Array:
                        Enter(reader.ReadArrayHeader(), 1);
                        break;
                    case MessagePackType.Map:
                        Enter(reader.ReadMapHeader(), 2);
                        break;
                    case MessagePackType.String:
                        if (reader.ReadStringSequence() is { } text && !IsUtf8(text))
                            throw new MessagePackSerializationException("A string is not valid UTF-8.");
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
        }
        catch (EndOfStreamException e)
        {
            throw new MessagePackSerializationException("The data ends inside a value.", e);
        }

        void Enter(int count, int itemsPerEntry)
        {
            if (count == 0) return;
            if (++depth > maxDepth) throw new MessagePackSerializationException("The data nests deeper than " + maxDepth + " levels.");
            pending[depth] = (long)count * itemsPerEntry;
        }
    }

    private static bool IsUtf8(ReadOnlySequence<byte> text)
    {
        if (text.IsSingleSegment) return System.Text.Unicode.Utf8.IsValid(text.FirstSpan);
        return System.Text.Unicode.Utf8.IsValid(text.ToArray());
    }

    private sealed class StrictString : IMessagePackFormatter<string?>
    {
        public static readonly StrictString Instance = new();

        public void Serialize(ref MessagePackWriter writer, string? value, MessagePackSerializerOptions options)
        {
            if (value is null)
            {
                writer.WriteNil();
                return;
            }
            var length = s_strictUtf8.GetByteCount(value);
            writer.WriteStringHeader(length);
            var span = writer.GetSpan(length);
            s_strictUtf8.GetBytes(value, span);
            writer.Advance(length);
        }

        public string? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil()) return null;
            var text = reader.ReadStringSequence();
            if (text is not { } bytes) return null;
            return bytes.IsSingleSegment ? s_strictUtf8.GetString(bytes.FirstSpan) : s_strictUtf8.GetString(bytes.ToArray());
        }
    }

    private sealed class StrictObject : IMessagePackFormatter<object?>
    {
        public static readonly StrictObject Instance = new();

        private static readonly IMessagePackFormatter<object?> s_inner = ContractlessStandardResolver.Instance.GetFormatter<object?>()!;

        public void Serialize(ref MessagePackWriter writer, object? value, MessagePackSerializerOptions options)
        {
            if (value is string text) StrictString.Instance.Serialize(ref writer, text, options);
            else s_inner.Serialize(ref writer, value, options);
        }

        public object? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
            s_inner.Deserialize(ref reader, options);
    }
}
