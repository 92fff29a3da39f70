using System.Collections;
using Platform.Engine;

namespace QZEngine.Runtime.Behaviour.Data;

/// <summary>
/// One named, typed variable of a script: the stored name, shown type, type key and value text, and the live
/// value (not stored). A type key ending in "[]" is an array of the type named before it.
/// </summary>
[Serializable]
public sealed class ScriptVarEntry
{
    [SerializeField] private string _key = string.Empty;
    [SerializeField] private string _showType = string.Empty;
    [SerializeField] private string _type = string.Empty;
    [SerializeField] private string _valueStr = string.Empty;
    [NonSerialized] private object? _value;

    public ScriptVarEntry()
    {
    }

    /// <summary>An entry whose live value is read from <paramref name="valueStr"/> at once through the type's codec.</summary>
    public ScriptVarEntry(string key, string type, string valueStr, string showType)
    {
        _key = key ?? string.Empty;
        _type = type ?? string.Empty;
        _valueStr = valueStr ?? string.Empty;
        _showType = showType ?? string.Empty;
        _value = QZEngine.Runtime.Behaviour.DataUtility.Deserialize(_valueStr, _type);
    }

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    public string key => _key;

    public string showType => _showType;

    public string type => _type;

    public string valueStr
    {
        get => _valueStr;
        set => _valueStr = value ?? string.Empty;
    }

    public object? value
    {
        get => _value;
        set => _value = value;
    }
#pragma warning restore IDE1006

    /// <summary>True when the type key names an engine object type (or an array of one).</summary>
    public bool IsObjectType => QZEngine.Runtime.Behaviour.DataUtility.IsObjectType(_type);

    /// <summary>True when the type key ends in "[]".</summary>
    public bool IsArray => QZEngine.Runtime.Behaviour.DataUtility.isArray(_type);

    /// <summary>1 for a single value; for an array the live value's element count, 0 while it has none.</summary>
    public int Length => !IsArray ? 1 : _value is ICollection collection ? collection.Count : 0;

    /// <summary>A new entry with all five fields copied (the live value by reference).</summary>
    public static ScriptVarEntry Clone(ScriptVarEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return new ScriptVarEntry
        {
            _key = entry._key,
            _showType = entry._showType,
            _type = entry._type,
            _valueStr = entry._valueStr,
            _value = entry._value,
        };
    }
}
