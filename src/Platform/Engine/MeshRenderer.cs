namespace Platform.Engine;

/// <summary>Draws its object's mesh with its material; the scene model keeps its switches and sorting only.</summary>
public sealed class MeshRenderer : Renderer
{
}
