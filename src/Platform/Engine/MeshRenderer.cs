namespace Platform.Engine;

/// <summary>Draws the mesh of its object's <see cref="MeshFilter"/> at the transform with its material (tinted by the material's "_Color").</summary>
public sealed class MeshRenderer : Renderer
{
}
