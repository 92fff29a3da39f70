namespace Platform.Engine;

/// <summary>A renderer of a skinned mesh; drawn like a <see cref="MeshRenderer"/> in its bind pose.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
}
