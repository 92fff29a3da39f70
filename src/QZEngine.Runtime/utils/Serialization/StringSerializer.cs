using System.Buffers;
using MessagePack;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.Serialization;

/// <summary>
/// Any value to the Base64 text of its compact binary form and back. Plain types need no attributes: public
/// members are written by name. Type names are never written or read, so a text can only yield the type asked
/// for. Texts are read as untrusted data: arrays and maps nested deeper than <see cref="MaxDepth"/> levels,
/// strings that are not valid UTF-8 and bytes that end early are refused like any other bad text; a string
/// with a lone surrogate cannot be written. One call at a time, from any thread: the calls share one buffer.
/// </summary>
public sealed class StringSerializer : IDisposable
{
    /// <summary>The deepest nesting of arrays, maps and objects a text may hold.</summary>
    public const int MaxDepth = 32;

    private static readonly MessagePackSerializerOptions s_options = MessagePackSerializerOptions.Standard
        .WithResolver(StrictStringFormatters.Resolver)
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(MaxDepth));

    private readonly ArrayBufferWriter<byte> _arrayBufferWriter = new();
    private readonly ReaderWriterLockSlim _lock = new(LockRecursionPolicy.NoRecursion);
    private bool _disposed;

    /// <summary>
    /// The Base64 text of <paramref name="value"/>; a value the binary serializer refuses (a string with a lone
    /// surrogate, a graph deeper than <see cref="MaxDepth"/>) fails with its error.
    /// </summary>
    public string Serialize<T>(T value)
    {
        _lock.EnterWriteLock();
        try
        {
            MessagePackSerializer.Serialize(_arrayBufferWriter, value, s_options);
            return Convert.ToBase64String(_arrayBufferWriter.WrittenSpan);
        }
        finally
        {
            _arrayBufferWriter.Clear();
            _lock.ExitWriteLock();
        }
    }

    /// <summary>
    /// The value of the Base64 text <paramref name="str"/>. Text that is not Base64 answers false quietly; bytes
    /// that do not decode as <typeparamref name="T"/> answer false and are logged on the "Default" logger.
    /// </summary>
    public bool TryDeserialize<T>(string? str, out T? value)
    {
        value = default;
        if (str is null) return false;
        _lock.EnterWriteLock();
        try
        {
            var span = _arrayBufferWriter.GetSpan((3 * str.Length + 3) / 4);
            if (!Convert.TryFromBase64String(str, span, out var written)) return false;
            _arrayBufferWriter.Advance(written);
            StrictStringFormatters.Check(_arrayBufferWriter.WrittenMemory, MaxDepth);
            value = MessagePackSerializer.Deserialize<T>(_arrayBufferWriter.WrittenMemory, s_options);
            return true;
        }
        catch (Exception e)
        {
            QZServices.Get<IQZLogger>(LoggerKeys.Default)?.LogException(e);
            value = default;
            return false;
        }
        finally
        {
            _arrayBufferWriter.Clear();
            _lock.ExitWriteLock();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _lock.Dispose();
    }
}
