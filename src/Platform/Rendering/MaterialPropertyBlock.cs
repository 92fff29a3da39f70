using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Values that one renderer draws with over its material's, without a material copy: floats, vectors,
/// matrices and textures by property id or name. A renderer keeps a copy of the block it is given. Main thread.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly ShaderValues _values = new();

    /// <summary>True when no value is set.</summary>
    public bool IsEmpty => _values.IsEmpty;

    internal ShaderValues Values => _values;

    public void SetFloat(string name, float value) => _values.SetFloat(ShaderProperties.PropertyToID(name), value);

    public void SetFloat(int id, float value) => _values.SetFloat(id, value);

    public void SetVector(string name, Vector4 value) => _values.SetVector(ShaderProperties.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => _values.SetVector(id, value);

    public void SetMatrix(string name, Matrix4x4 value) => _values.SetMatrix(ShaderProperties.PropertyToID(name), value);

    public void SetMatrix(int id, Matrix4x4 value) => _values.SetMatrix(id, value);

    public void SetTexture(string name, RenderTexture? value) => _values.SetTexture(ShaderProperties.PropertyToID(name), value);

    public void SetTexture(int id, RenderTexture? value) => _values.SetTexture(id, value);

    public float GetFloat(int id) => _values.GetFloat(id);

    public float GetFloat(string name) => _values.GetFloat(ShaderProperties.PropertyToID(name));

    public Vector4 GetVector(string name) => _values.GetVector(ShaderProperties.PropertyToID(name));

    public Matrix4x4 GetMatrix(int id) => _values.GetMatrix(id);

    public Matrix4x4 GetMatrix(string name) => _values.GetMatrix(ShaderProperties.PropertyToID(name));

    public RenderTexture? GetTexture(string name) => _values.GetTexture(ShaderProperties.PropertyToID(name));

    /// <summary>Removes every value.</summary>
    public void Clear() => _values.Clear();

    internal void CopyFrom(MaterialPropertyBlock other) => _values.CopyFrom(other._values);
}
