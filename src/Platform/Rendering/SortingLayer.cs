namespace Platform.Rendering;

/// <summary>
/// The named sorting layers, drawn in the order they were added; "Default" (id 0) always exists. A renderer
/// on an unknown layer name sorts with "Default". Main thread.
/// </summary>
public static class SortingLayer
{
    /// <summary>The layer every renderer starts on.</summary>
    public const string DefaultName = "Default";

    private static readonly List<string> s_names = new() { DefaultName };

    /// <summary>Adds a layer after the existing ones and answers its id; a known name answers its id.</summary>
    public static int Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var id = NameToID(name);
        if (id >= 0) return id;
        s_names.Add(name);
        return s_names.Count - 1;
    }

    /// <summary>The id of a layer name, or -1 when no such layer exists.</summary>
    public static int NameToID(string? name)
    {
        if (name is null) return -1;
        for (var i = 0; i < s_names.Count; i++)
            if (string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer id, or null.</summary>
    public static string? IDToName(int id) => (uint)id < (uint)s_names.Count ? s_names[id] : null;

    /// <summary>The drawing rank of a layer (its id; unknown ids rank with "Default").</summary>
    public static int GetLayerValueFromID(int id) => (uint)id < (uint)s_names.Count ? id : 0;

    /// <summary>Back to "Default" only; for tests.</summary>
    internal static void ResetForTests()
    {
        s_names.Clear();
        s_names.Add(DefaultName);
    }
}
