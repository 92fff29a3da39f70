using System.Globalization;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.ConfigTable;

/// <summary>
/// A keyed table: one undecoded line per record from 2 on and a map from each line's key, read by the table's
/// key reader, to its index; the last line with a key wins. Lines decode on first hand-out.
/// </summary>
public class ConfigTableBase<TKey, TValue> : ConfigTableBase<TValue> where TKey : notnull where TValue : ConfigTableLine, new()
{
    private readonly Dictionary<TKey, int> _keyMap = new();
    private readonly DeserializeKey _deserializeKey;

    /// <summary>Reads the key at a line's start and advances <paramref name="pos"/> past it.</summary>
    public delegate TKey DeserializeKey(byte[] bytes, ref int pos);

    protected ConfigTableBase(DeserializeKey deserializeKey)
    {
        _deserializeKey = deserializeKey;
    }

    /// <summary>The decoded line under <paramref name="key"/>; a missing key fails with "配置表{0}中不存在id为'{1}'的项".</summary>
    public TValue this[TKey key]
    {
        get
        {
            if (TryGetLine(key, out var line)) return line;
            throw new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, "配置表{0}中不存在id为'{1}'的项", GetType().FullName, key));
        }
    }

    /// <summary>Whether <paramref name="id"/> is a key, with its decoded line.</summary>
    public bool TryGetLine(TKey id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TValue? configTableLine)
    {
        if (!_keyMap.TryGetValue(id, out var index))
        {
            configTableLine = null;
            return false;
        }

        configTableLine = LineDatas[index];
        configTableLine.Init();
        return true;
    }

    /// <summary>Loads the file: the record scan, one undecoded line per line, then the key map. Only the keys are read.</summary>
    public override void Initialize(byte[] bytes)
    {
        _keyMap.Clear();
        base.Initialize(bytes);
        var lines = LineDatas;
        _keyMap.EnsureCapacity(lines.Length);
        for (var k = 2; k < poss.Count; k++) lines[k - 2] = ConfigTableLine.CreateConfigTableLine<TValue>(bytes, poss[k]);
        for (var k = 2; k < poss.Count; k++)
        {
            var pos = poss[k];
            var key = _deserializeKey(bytes, ref pos);
            try
            {
                _keyMap[key] = k - 2;
            }
            catch (Exception)
            {
                EngineDebug.LogError("==========:" + key);
                throw;
            }
        }
    }
}
