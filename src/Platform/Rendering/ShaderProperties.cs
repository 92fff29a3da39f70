using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The process-wide registry of shader property ids (a name gets one id for the life of the process) and the
/// global shader values every shader that declares them reads. Main thread.
/// </summary>
public static class ShaderProperties
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();
    private static readonly ShaderValues s_globals = new();

    /// <summary>The id of a property name, the same for every call with that name.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (s_ids.TryGetValue(name, out var id)) return id;
        id = s_names.Count;
        s_names.Add(name);
        s_ids.Add(name, id);
        return id;
    }

    /// <summary>The name behind an id; throws for an id no name was given.</summary>
    public static string NameOf(int id) =>
        (uint)id < (uint)s_names.Count ? s_names[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "not a shader property id");

    /// <summary>Ids given so far; ids run from 0 to this count minus one.</summary>
    public static int Count => s_names.Count;

    public static void SetGlobalFloat(int id, float value) => s_globals.SetFloat(Check(id), value);

    public static void SetGlobalVector(int id, Vector4 value) => s_globals.SetVector(Check(id), value);

    public static void SetGlobalMatrix(int id, Matrix4x4 value) => s_globals.SetMatrix(Check(id), value);

    public static void SetGlobalTexture(int id, RenderTexture? value) => s_globals.SetTexture(Check(id), value);

    public static float GetGlobalFloat(int id) => s_globals.GetFloat(id);

    public static Vector4 GetGlobalVector(int id) => s_globals.GetVector(id);

    public static Matrix4x4 GetGlobalMatrix(int id) => s_globals.GetMatrix(id);

    public static RenderTexture? GetGlobalTexture(int id) => s_globals.GetTexture(id);

    /// <summary>The global values, as a backend sets them before a material's own.</summary>
    internal static ShaderValues Globals => s_globals;

    /// <summary>Forgets the global values (ids stay: they are fixed for the process); for tests.</summary>
    internal static void ResetGlobalsForTests() => s_globals.Clear();

    private static int Check(int id) =>
        (uint)id < (uint)s_names.Count ? id : throw new ArgumentOutOfRangeException(nameof(id), id, "not a shader property id");
}
