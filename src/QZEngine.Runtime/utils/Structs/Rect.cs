/*
 * Keeps a rectangle as its minimum corner and size and works out the far edges and centre on each
 * read, so they cannot fall out of step with the stored values. The implicit conversions carry the
 * four numbers to and from the engine's rectangle.
 */
using EngineRect = Platform.Engine.Rect;

namespace QZGame.Runtime.Structs;

/// <summary>An engine-free rectangle: minimum corner and size.</summary>
public readonly struct Rect : IEquatable<Rect>
{
    public readonly float X;
    public readonly float Y;
    public readonly float Width;
    public readonly float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float MinX => X;

    public float MinY => Y;

    /// <summary>
    /// A negative size is not rejected: X 10 with Width -4 gives MaxX 6, below MinX.
    /// </summary>
    public float MaxX => X + Width;

    public float MaxY => Y + Height;

    public float CenterX => X + Width * 0.5f;

    public float CenterY => Y + Height * 0.5f;

    public static implicit operator Rect(EngineRect r) => new(r.X, r.Y, r.Width, r.Height);

    public static implicit operator EngineRect(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// float.Equals takes NaN as equal to NaN, so a rectangle still equals itself when a field is
    /// NaN.
    /// </summary>
    public bool Equals(Rect other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    public override bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
}
