namespace Platform.Engine;

/// <summary>The built-in meshes, each one world unit across at scale 1 (the plane 10 units, as engines make it).</summary>
public enum PrimitiveType
{
    /// <summary>A cube centred on the origin.</summary>
    Cube,

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    Sphere,

    /// <summary>A 10 x 10 plane in x and z through the origin, facing +Y.</summary>
    Plane,

    /// <summary>A 1 x 1 square in x and y through the origin, facing -Z (towards a camera looking along +Z).</summary>
    Quad,
}
