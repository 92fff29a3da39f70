using EngineVector2Int = Platform.Engine.Vector2Int;

namespace QZGame.Runtime.Structs;

/// <summary>Hexagonal cube coordinates; Q + R + S is always 0.</summary>
public readonly struct Cube : IEquatable<Cube>
{
    public readonly int Q;
    public readonly int R;
    public readonly int S;

    public Cube(int q, int r)
    {
        Q = q;
        R = r;
        S = -q - r;
    }

    /// <summary>The hex nearest to the fractional coordinates (q, r).</summary>
    public Cube(float q, float r)
    {
        var rounded = Round(q, r);
        Q = rounded.X;
        R = rounded.Y;
        S = -Q - R;
    }

    /// <summary>The number of hex steps between two hexes.</summary>
    public static int Distance(Cube a, Cube b) =>
        (System.Math.Abs(a.Q - b.Q) + System.Math.Abs(a.R - b.R) + System.Math.Abs(a.S - b.S)) / 2;

    public static implicit operator Cube(Vector2Int v) => new(v.X, v.Y);

    public static implicit operator Cube(EngineVector2Int v) => new(v.X, v.Y);

    public static implicit operator Vector2Int(Cube c) => new(c.Q, c.R);

    public bool Equals(Cube other) => Q == other.Q && R == other.R && S == other.S;

    public override bool Equals(object? obj) => obj is Cube other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Q, R, S);

    // Rounds all three coordinates, then rebuilds the one that moved most from the other two.
    private static Vector2Int Round(float q, float r)
    {
        var s = -r - q;
        var rq = MathF.Round(q, MidpointRounding.ToEven);
        var rr = MathF.Round(r, MidpointRounding.ToEven);
        var rs = MathF.Round(s, MidpointRounding.ToEven);
        var dq = MathF.Abs(rq - q);
        var dr = MathF.Abs(rr - r);
        var ds = MathF.Abs(rs - s);
        if (dq > dr && dq > ds) rq = -rr - rs;
        else if (dr > ds) rr = -rq - rs;
        return new Vector2Int((int)rq, (int)rr);
    }
}
