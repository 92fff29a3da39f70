using System.Globalization;
using Platform.Engine;
using QZEngine.Runtime.Behaviour;

namespace QZEngine.Runtime.Behaviour.Data;

/// <summary>
/// The stored variables of one game script (<see cref="name"/>, <see cref="datas"/>, and the engine objects they
/// refer to in <see cref="objs"/>) and their live values by name. The engine calls it back after loading; values
/// set through the indexer live in <see cref="keyMap"/> only, so a later <see cref="ReFresh"/> restores the stored
/// ones. Frame-loop thread only.
/// </summary>
[Serializable]
public sealed class ScriptVarBag : ISerializationCallbackReceiver
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>Answers the variables a script declares, by script name; installed by game code.</summary>
    public static Func<string, ScriptVarEntry[]>? getVarInfoFun;

    /// <summary>The script's name (stored).</summary>
    public string name = string.Empty;

    /// <summary>The stored variables.</summary>
    public ScriptVarEntry[] datas = [];

    /// <summary>The live variables by name; built after each load.</summary>
    [NonSerialized] public Dictionary<string, ScriptVarEntry>? keyMap;

    [NonSerialized] private Dictionary<string, ScriptVarEntry>? _orgKeyMap;

    /// <summary>The engine objects that object-typed variables refer to by index (stored).</summary>
    public List<EngineObject?> objs = [];

    /// <summary>The declared variables by name, built on first read and kept.</summary>
    public Dictionary<string, ScriptVarEntry> orgKeyMap => _orgKeyMap ??= ConvertKeyMap(GetVarInfo(name));
#pragma warning restore IDE1006

    /// <summary>What the installed lookup answers for the script, or an empty array without one.</summary>
    public static ScriptVarEntry[] GetVarInfo(string scriptName)
        => getVarInfoFun?.Invoke(scriptName) ?? [];

    /// <summary>The entries by name; a later entry replaces an earlier one of the same name.</summary>
    public static Dictionary<string, ScriptVarEntry> ConvertKeyMap(ScriptVarEntry[]? entries)
    {
        var map = new Dictionary<string, ScriptVarEntry>(StringComparer.Ordinal);
        if (entries is null) return map;
        foreach (var entry in entries)
            if (entry is not null) map[entry.key] = entry;
        return map;
    }

    /// <summary>The names of the declared variables.</summary>
    public IEnumerable<string> Keys => orgKeyMap.Keys;

    /// <summary>
    /// Get: the live value, else the declared entry's value, else none. Set: the live entry (a clone of the declared
    /// one when there is none yet) takes the value and its text; an undeclared name is refused with a warning.
    /// </summary>
    public object? this[string key]
    {
        get
        {
            if (keyMap is not null && keyMap.TryGetValue(key, out var live)) return live.value;
            return orgKeyMap.TryGetValue(key, out var declared) ? declared.value : null;
        }
        set
        {
            if (keyMap is null || !keyMap.TryGetValue(key, out var entry))
            {
                if (!orgKeyMap.TryGetValue(key, out var declared))
                {
                    Debug.LogWarning("赋值失败：" + key + "   " + (value?.ToString() ?? string.Empty));
                    return;
                }
                entry = ScriptVarEntry.Clone(declared);
                (keyMap ??= new Dictionary<string, ScriptVarEntry>(StringComparer.Ordinal))[key] = entry;
            }
            entry.value = value;
            entry.valueStr = DataUtility.Serialize(value, entry.type);
        }
    }

    /// <summary>Reads the stored values again, as after a load.</summary>
    public void ReFresh() => OnAfterDeserialize();

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>True when a declared variable is missing from the live map or has another type key there.</summary>
    public bool NeedRfreshKeyMap()
    {
        foreach (var (key, declared) in orgKeyMap)
        {
            if (keyMap is null || !keyMap.TryGetValue(key, out var live)) return true;
            if (!DataUtility.isSameType(live.type, declared.type)) return true;
        }
        return false;
    }
#pragma warning restore IDE1006

    /// <summary>
    /// Takes the script's declaration anew; when the live map no longer fits it, declared entries of a live name
    /// with the same type key take the live value; then the live map becomes the declared entries.
    /// </summary>
    public void OnKeyMapChange()
    {
        var declared = GetVarInfo(name);
        _orgKeyMap = ConvertKeyMap(declared);
        if (NeedRfreshKeyMap() && keyMap is not null)
        {
            foreach (var (key, entry) in _orgKeyMap)
                if (keyMap.TryGetValue(key, out var live) && DataUtility.isSameType(live.type, entry.type))
                    entry.value = live.value;
        }
        keyMap = ConvertKeyMap(declared);
    }

    /// <summary>Nothing is written back before a save.</summary>
    public void OnBeforeSerialize()
    {
    }

    /// <summary>Turns every stored entry into its live value, then rebuilds the live map from copies of the stored entries.</summary>
    public void OnAfterDeserialize()
    {
        var entries = datas ?? [];
        foreach (var entry in entries)
        {
            if (entry is null) continue;
            if (entry.IsObjectType)
            {
                if (entry.IsArray)
                {
                    var pieces = DataUtility.SplitArray(entry.valueStr);
                    var values = new EngineObject?[pieces.Length - 1];
                    for (var j = 0; j < values.Length; j++) values[j] = ObjectAt(pieces[j]);
                    entry.value = values;
                }
                else
                {
                    entry.value = ObjectAt(entry.valueStr);
                }
            }
            else
            {
                entry.value = DataUtility.Deserialize(entry.valueStr, entry.type);
            }
        }
        // The live map holds copies, so values set through the indexer never reach the stored entries and a
        // later ReFresh restores what was stored.
        var live = new ScriptVarEntry[entries.Length];
        for (var i = 0; i < entries.Length; i++) live[i] = entries[i] is null ? null! : ScriptVarEntry.Clone(entries[i]);
        keyMap = ConvertKeyMap(live);
    }

    /// <summary>Forgets the installed declaration lookup. For tests.</summary>
    internal static void ResetForTests() => getVarInfoFun = null;

    // A text that is no valid index into objs gives none for that value alone.
    private EngineObject? ObjectAt(string piece)
    {
        if (objs is null) return null;
        if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return null;
        return index < objs.Count ? objs[index] : null;
    }
}
