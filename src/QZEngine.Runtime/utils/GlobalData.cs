using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils;

/// <summary>A process-wide text-to-text store for game code. Main thread; no lock.</summary>
public class GlobalData
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly Dictionary<string, string> _dataCache = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; replacing a stored key logs "SetDataCache repeat key: " and the key on the "Default" logger.</summary>
    public static void SetData(string key, string value)
    {
        if (_dataCache.Remove(key))
        {
            QZServices.GetRequired<IQZLogger>(LoggerKeys.Default).Warning("SetDataCache repeat key: " + key);
        }
        _dataCache.Add(key, value);
    }

    /// <summary>The stored value, or "" when <paramref name="key"/> is not stored.</summary>
    public static string GetData(string key) => _dataCache.TryGetValue(key, out var value) ? value : string.Empty;

    /// <summary>Removes <paramref name="key"/> when stored.</summary>
    public static void DelData(string key) => _dataCache.Remove(key);

    /// <summary>Empties the store; for tests.</summary>
    internal static void ResetForTests() => _dataCache.Clear();
}
