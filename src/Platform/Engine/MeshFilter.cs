namespace Platform.Engine;

/// <summary>Which mesh the object's <see cref="MeshRenderer"/> draws: one of the built-in primitives.</summary>
public sealed class MeshFilter : Component
{
    public PrimitiveType Mesh { get; set; } = PrimitiveType.Cube;
}
