namespace QZTools.ConfigTableWriter;

/// <summary>A rows file that cannot become a config table; the message names the row and column.</summary>
public sealed class ConfigTableWriteException : Exception
{
    public ConfigTableWriteException(string message)
        : base(message)
    {
    }
}
