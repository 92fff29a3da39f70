namespace Platform.Engine;

public sealed partial class GameObject
{
    /// <summary>A new object named after the primitive with a <see cref="MeshFilter"/> of it and a <see cref="MeshRenderer"/> with a "Default/Lit" material.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().Mesh = type;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Default/Lit");
        return go;
    }
}
