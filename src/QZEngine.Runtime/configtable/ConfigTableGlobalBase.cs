namespace QZEngine.Runtime.ConfigTable;

/// <summary>Single-line tables: the line of record 2, decoded at once, with no table object.</summary>
public class ConfigTableGlobalBase
{
    /// <summary>The decoded line of record 2 of <paramref name="bytes"/>; fewer than three records fail with an out-of-range error.</summary>
    public static T Global<T>(byte[] bytes) where T : ConfigTableLine, new()
    {
        var poss = ReadBytes.GetPoss(bytes);
        if (poss.Count < 3) throw new ConfigTableFormatException("config table: a single-line table needs three records, the file has " + poss.Count);
        var line = ConfigTableLine.CreateConfigTableLine<T>(bytes, poss[2]);
        line.Init();
        return line;
    }
}
