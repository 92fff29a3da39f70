using System.Numerics;

namespace Platform.Bundles;

/// <summary>A parsed scene-object template: one node with its transform and children, and the assets it references.</summary>
public sealed class GameObjectTemplate
{
    public string Name { get; init; } = "GameObject";
    public bool Active { get; init; } = true;
    public int Layer { get; init; }
    public string Tag { get; init; } = "Untagged";
    public Vector3 Position { get; init; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; init; }

    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>Referenced assets: asset paths in a source file, "bundle name|address" in a bundle.</summary>
    public IReadOnlyList<string> References { get; init; } = [];

    public IReadOnlyList<GameObjectTemplate> Children { get; init; } = [];
}
