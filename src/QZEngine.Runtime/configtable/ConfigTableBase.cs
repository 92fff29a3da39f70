using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.ConfigTable;

/// <summary>
/// The base of every table: the whole file, kept for the table's life and shared with its lines, and the
/// positions of its records. Main thread only.
/// </summary>
public class ConfigTableBase
{
    /// <summary>The record positions; empty until <see cref="Initialize"/>.</summary>
#pragma warning disable IDE1006 // member names fixed by the contract
    protected List<int> poss = new();
#pragma warning restore IDE1006

    /// <summary>The whole file; empty until <see cref="Initialize"/>.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>Keeps the bytes and scans the record positions; a broken file fails with <see cref="ConfigTableFormatException"/>.</summary>
    public virtual void Initialize(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var positions = ReadBytes.GetPoss(bytes);
        Bytes = bytes;
        poss = positions;
    }

    /// <summary>
    /// A new map from each line's key, decoded by the key type name of record 0, to its line index; the last line
    /// with a key wins. A name that is no key type fails with <see cref="ConfigTableFormatException"/>.
    /// </summary>
    protected Dictionary<object, int> CreateKeyMap()
    {
        var pos = 2;
        var keyType = BaseClassDeserialize.DeserializeString(Bytes, ref pos);
        return CreateMap<object>(keyType, static (type, bytes, ref p) => BaseClassDeserialize.Deserialize(type, bytes, ref p)
            ?? throw new ConfigTableFormatException("config table: record 0 names the key type \"" + type + "\", which is no key type"));
    }

    /// <summary>A new map from each line's 32-bit key to its line index; the last line with a key wins.</summary>
    protected Dictionary<int, int> CreateKeyMap_int() =>
        CreateMap<int>(string.Empty, static (_, bytes, ref p) => BaseClassDeserialize.DeserializeInt(bytes, ref p));

    /// <summary>A new map from each line's string key to its line index; the last line with a key wins.</summary>
    protected Dictionary<string, int> CreateKeyMap_string() =>
        CreateMap<string>(string.Empty, static (_, bytes, ref p) => BaseClassDeserialize.DeserializeString(bytes, ref p));

    /// <summary>A new map from each line's 64-bit key to its line index; the last line with a key wins.</summary>
    protected Dictionary<long, int> CreateKeyMap_long() =>
        CreateMap<long>(string.Empty, static (_, bytes, ref p) => BaseClassDeserialize.DeserializeLong(bytes, ref p));

    private delegate TKey KeyRead<out TKey>(string keyType, byte[] bytes, ref int pos);

    private Dictionary<TKey, int> CreateMap<TKey>(string keyType, KeyRead<TKey> read) where TKey : notnull
    {
        var map = new Dictionary<TKey, int>();
        for (var k = 2; k < poss.Count; k++)
        {
            var pos = poss[k];
            var key = read(keyType, Bytes, ref pos);
            try
            {
                map[key] = k - 2;
            }
            catch (Exception)
            {
                EngineDebug.Log("==========:" + key);
                throw;
            }
        }

        return map;
    }
}
