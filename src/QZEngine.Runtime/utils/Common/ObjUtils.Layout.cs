using System.Numerics;

namespace QZEngine.Runtime.Utils.Common;

public static partial class ObjUtils
{
    private const float Deg2Rad = (float)(System.Math.PI / 180.0);

    /// <summary>
    /// <paramref name="nNum"/> points fanned around <paramref name="pAnchorPos"/>: the offset
    /// <paramref name="startDirection"/> × <paramref name="nRadius"/> turned about the forward axis (0, 0, 1)
    /// by angles <paramref name="fAngle"/> degrees apart, symmetric about the start direction.
    /// </summary>
    public static Vector3[] GetSmartNpcPoints(Vector3 startDirection, int nNum, Vector3 pAnchorPos, float fAngle, float nRadius)
    {
        if (nNum <= 0) return Array.Empty<Vector3>();
        var points = new Vector3[nNum];
        var offset = startDirection * nRadius;
        for (var i = 1; i <= nNum; i++)
        {
            var c = FanOffset(i, nNum, fAngle);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, c * Deg2Rad);
            points[i - 1] = pAnchorPos + Vector3.Transform(offset, turn);
        }

        return points;
    }

    /// <summary>
    /// <paramref name="nNum"/> points in a row through <paramref name="startPos"/> across
    /// <paramref name="startDirection"/> (turned 90 degrees about (0, 0, 1)), <paramref name="meterInterval"/> apart.
    /// </summary>
    public static Vector3[] GetParallelPoints(Vector3 startPos, Vector3 startDirection, int nNum, float meterInterval)
    {
        if (nNum <= 0) return Array.Empty<Vector3>();
        var side = Vector3.Transform(startDirection, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 90f * Deg2Rad));
        var points = new Vector3[nNum];
        for (var i = 1; i <= nNum; i++) points[i - 1] = startPos + FanOffset(i, nNum, meterInterval) * side;
        return points;
    }

    /// <summary>Where the 2D lines through (ps1, pe1) and (ps2, pe2) meet; false and (0, 0) for parallel lines.</summary>
    public static bool LineIntersectionPoint(out Vector2 intersectPoint, Vector2 ps1, Vector2 pe1, Vector2 ps2, Vector2 pe2)
    {
        intersectPoint = Vector2.Zero;
        var a1 = pe1.Y - ps1.Y;
        var b1 = ps1.X - pe1.X;
        var c1 = a1 * ps1.X + b1 * ps1.Y;
        var a2 = pe2.Y - ps2.Y;
        var b2 = ps2.X - pe2.X;
        var c2 = a2 * ps2.X + b2 * ps2.Y;
        var det = a1 * b2 - b1 * a2;
        if (det == 0f) return false;
        intersectPoint = new Vector2((b2 * c1 - b1 * c2) / det, (a1 * c2 - a2 * c1) / det);
        return true;
    }

    /// <summary>The point of an ellipse centred at the origin at <paramref name="angle"/> degrees.</summary>
    public static Vector2 GetRelativePositionOfEllipse(float semiMajorAxis, float semiMinorAxis, float angle)
    {
        var radians = angle * Deg2Rad;
        return new Vector2(MathF.Cos(radians) * semiMajorAxis, MathF.Sin(radians) * semiMinorAxis);
    }

    /// <summary>The counter-clockwise angle in degrees, in [0, 360), that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        var cross = from.X * to.Y - from.Y * to.X;
        var dot = from.X * to.X + from.Y * to.Y;
        var degrees = MathF.Atan2(cross, dot) / Deg2Rad;
        if (degrees < 0f) degrees += 360f;
        return degrees >= 360f ? 0f : degrees;
    }

    // The signed offset of point i (1-based) of n: neighbours one step apart, symmetric about zero.
    private static float FanOffset(int i, int n, float step)
    {
        var a = (n + 1) / 2;
        var m = i % a;
        if (n % 2 == 0)
        {
            var c = (m + 1) * step;
            return i > a ? c - step / 2f : step / 2f - c;
        }

        if (i > a) return m * step;
        if (i < a) return -m * step;
        return 0f;
    }
}
