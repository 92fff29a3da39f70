/*
 * Keeps one dictionary per value type, keyed by property id, so one id can hold a float and a
 * texture at once. Setters overwrite and getters add no entry. Ids are not checked here;
 * ShaderProperties does that before its global writes.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>Typed shader values by property id, as materials and property blocks hold them. Reads of an unset value answer 0 (identity for a matrix, null for a texture).</summary>
internal sealed class ShaderValues
{
    public readonly Dictionary<int, float> Floats = new();
    public readonly Dictionary<int, Vector4> Vectors = new();
    public readonly Dictionary<int, Matrix4x4> Matrices = new();
    /// <summary>
    /// Setting null stores an entry, so Has answers true and IsEmpty false, though GetTexture
    /// answers null as for an unset id.
    /// </summary>
    public readonly Dictionary<int, RenderTexture?> Textures = new();

    public bool IsEmpty => Floats.Count == 0 && Vectors.Count == 0 && Matrices.Count == 0 && Textures.Count == 0;

    public void SetFloat(int id, float value) => Floats[id] = value;

    public void SetVector(int id, Vector4 value) => Vectors[id] = value;

    public void SetMatrix(int id, Matrix4x4 value) => Matrices[id] = value;

    public void SetTexture(int id, RenderTexture? value) => Textures[id] = value;

    public float GetFloat(int id) => Floats.GetValueOrDefault(id);

    public Vector4 GetVector(int id) => Vectors.GetValueOrDefault(id);

    /// <summary>
    /// The default Matrix4x4 is all zeros, so an unset id needs the explicit identity.
    /// </summary>
    public Matrix4x4 GetMatrix(int id) => Matrices.TryGetValue(id, out var m) ? m : Matrix4x4.Identity;

    public RenderTexture? GetTexture(int id) => Textures.GetValueOrDefault(id);

    public bool Has(int id) => Floats.ContainsKey(id) || Vectors.ContainsKey(id) || Matrices.ContainsKey(id) || Textures.ContainsKey(id);

    public void Clear()
    {
        Floats.Clear();
        Vectors.Clear();
        Matrices.Clear();
        Textures.Clear();
    }

    public void CopyFrom(ShaderValues other)
    {
        // Clearing first drops ids that other lacks, so this replaces rather than merges; other
        // must be a different instance, or its values are gone before the loops.
        Clear();
        foreach (var (k, v) in other.Floats) Floats[k] = v;
        foreach (var (k, v) in other.Vectors) Vectors[k] = v;
        foreach (var (k, v) in other.Matrices) Matrices[k] = v;
        foreach (var (k, v) in other.Textures) Textures[k] = v;
    }
}
