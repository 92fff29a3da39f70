using System.Globalization;

namespace QZEngine.Runtime.ConfigTable;

/// <summary>
/// A config table file whose lengths or values run past its bytes. It is an out-of-range error, so callers that
/// catch those keep working, and its message says where the file breaks.
/// </summary>
public sealed class ConfigTableFormatException : ArgumentOutOfRangeException
{
    public ConfigTableFormatException(string message)
        : base(null, message)
    {
    }

    /// <summary>A value of <paramref name="what"/> at <paramref name="offset"/> that needs more bytes than the file has.</summary>
    internal static ConfigTableFormatException Truncated(string what, int offset, int count, int fileLength) =>
        new(string.Format(CultureInfo.InvariantCulture,
            "config table: {0} at offset {1} needs {2} bytes, but the file has {3} bytes", what, offset, count, fileLength));

    /// <summary>A record whose length field or data runs past the end of the file.</summary>
    internal static ConfigTableFormatException BadRecord(int index, int offset, int length, int fileLength) =>
        new(string.Format(CultureInfo.InvariantCulture,
            "config table: record {0} at offset {1} claims {2} data bytes, but the file ends at {3}", index, offset, length, fileLength));
}
