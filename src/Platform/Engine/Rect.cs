/*
 * Stores a corner and a size in an immutable value and computes the far edges, centre and
 * containment test from them on demand.
 */
using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// The engine's axis-aligned rectangle: minimum corner and size in world units.
/// </summary>
public readonly struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// Values are kept as given; a zero or negative width or height makes Contains false for every
    /// point.
    /// </summary>
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    public float XMin => X;

    public float YMin => Y;

    /// <summary>
    /// With X 2 and Width 3 this is 5, a coordinate Contains already counts as outside.
    /// </summary>
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Whether the point lies inside; the minimum edges belong to the rectangle, the maximum edges do not.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>
    /// Exact comparison without tolerance; float.Equals, unlike ==, matches NaN with NaN, so a
    /// rectangle holding NaN still equals itself.
    /// </summary>
    public bool Equals(Rect other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    public override bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    /// <summary>
    /// Numbers are formatted with the current culture, so the decimal separator can vary.
    /// </summary>
    public override string ToString() => $"(x:{X}, y:{Y}, width:{Width}, height:{Height})";
}
