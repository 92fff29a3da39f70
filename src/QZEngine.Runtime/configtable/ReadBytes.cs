namespace QZEngine.Runtime.ConfigTable;

/// <summary>Where config table files come from, and the scan that locates their records. Main thread only.</summary>
public static class ReadBytes
{
    /// <summary>The game code's config data service; none until the game code sets it.</summary>
    public static IConfigDataService? Service { get; set; }

    /// <summary>The whole file of the named table from <see cref="Service"/>; fails when no service is set.</summary>
    public static byte[] ReadBytesOnFile(string path)
    {
        var service = Service ?? throw new NullReferenceException("ReadBytes.Service is not set");
        return service.GetConfigBytes(path);
    }

    /// <summary>The whole file of the named table from <paramref name="configDataService"/>.</summary>
    public static byte[] ReadBytesOnFile(string path, IConfigDataService configDataService) => configDataService.GetConfigBytes(path);

    /// <summary>
    /// The position (offset of the data) of every record, record k at index k. Reads only the length fields; a
    /// length field or record that runs past the end fails with <see cref="ConfigTableFormatException"/>.
    /// </summary>
    public static List<int> GetPoss(byte[] bytes)
    {
        var poss = new List<int>();
        var offset = 0;
        while (offset < bytes.Length)
        {
            if (bytes.Length - offset < 2) throw ConfigTableFormatException.Truncated("the length field of record " + poss.Count, offset, 2, bytes.Length);
            var length = bytes[offset] | (bytes[offset + 1] << 8);
            if (bytes.Length - offset - 2 < length) throw ConfigTableFormatException.BadRecord(poss.Count, offset, length, bytes.Length);
            poss.Add(offset + 2);
            offset += length + 2;
        }

        return poss;
    }
}
