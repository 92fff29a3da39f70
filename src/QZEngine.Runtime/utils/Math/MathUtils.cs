using System.Numerics;
using Platform.Engine;

namespace QZEngine.Runtime.Math;

/// <summary>
/// Geometry on the engine's vectors (segment and line crossings, point in polygon, quadratic Bézier), bit
/// packing, angle normalisation and chance rolls on the engine's random generator. Single precision throughout.
/// </summary>
public static class MathUtils
{
    private const float ParallelTolerance = 1e-6f;
    private const float PolygonTolerance = 0.001f;

    /// <summary>
    /// Whether segment <paramref name="a"/>–<paramref name="b"/> crosses segment <paramref name="c"/>–<paramref name="d"/>:
    /// each one's ends lie strictly on opposite sides of the other. Parallel, degenerate and end-touching segments do not cross.
    /// </summary>
    public static bool IsIntersectV3(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var ab = b - a;
        var cd = d - c;
        if (Vector3.Cross(ab, cd).LengthSquared() <= ParallelTolerance) return false;
        if (!BoundsOverlap(a, b, c, d)) return false;
        return Straddles(a, b, c, d, ab, cd);
    }

    /// <summary>
    /// As <see cref="IsIntersectV3"/> for two segments in one plane, with the crossing point; the point is the zero
    /// vector when they do not cross.
    /// </summary>
    public static bool TryGetIntersectPointV3(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 intersectPos)
    {
        intersectPos = Vector3.Zero;
        var ab = b - a;
        var cd = d - c;
        if (Abs(Vector3.Dot(ab, Vector3.Cross(a - c, cd))) > ParallelTolerance) return false;

        var cross = Vector3.Cross(ab, cd);
        var crossSqr = cross.LengthSquared();
        if (crossSqr <= ParallelTolerance) return false;
        if (!BoundsOverlap(a, b, c, d)) return false;
        if (!Straddles(a, b, c, d, ab, cd)) return false;

        var s = Vector3.Dot(Vector3.Cross(c - a, cd), cross) / crossSqr;
        intersectPos = a + s * ab;
        return true;
    }

    /// <summary>
    /// Whether the line through <paramref name="line1From"/> and <paramref name="line1To"/> meets the line through
    /// <paramref name="line2From"/> and <paramref name="line2To"/>, with the meeting point (the zero vector when they
    /// do not meet). Lines not in one plane, and lines with parallel directions, do not meet; a first line shorter
    /// than 1e-5 meets at its start.
    /// </summary>
    public static bool GetStraightIntersect(Vector3 line1From, Vector3 line1To, Vector3 line2From, Vector3 line2To,
        out Vector3 intersection)
    {
        intersection = Vector3.Zero;
        var r1 = line1To - line1From;
        var r2 = line2To - line2From;
        var w = line2From - line1From;
        if (Vector3.Dot(r1, r2) == 1f) return false;

        var cross = Vector3.Cross(r1, r2);
        if (System.Math.Abs((double)Vector3.Dot(w, cross)) >= 1e-6) return false;

        if (r1.Length() <= 1e-5f)
        {
            intersection = line1From;
            return true;
        }

        var crossSqr = cross.LengthSquared();
        if (crossSqr == 0f) return false;

        var s = Vector3.Dot(Vector3.Cross(w, r2), cross) / crossSqr;
        intersection = line1From + s * r1;
        return true;
    }

    /// <summary>
    /// Whether the segment in the x–z plane crosses one of the rectangle's two diagonals; a segment wholly inside
    /// the rectangle that crosses neither answers false.
    /// </summary>
    public static bool IsIntersectLineRect(float lineStartX, float lineStartZ, float lineEndX, float lineEndZ,
        float rectLeftX, float rectRightX, float rectUpZ, float rectDownZ)
    {
        var start = new Vector3(lineStartX, 0f, lineStartZ);
        var end = new Vector3(lineEndX, 0f, lineEndZ);
        return IsIntersectV3(start, end, new Vector3(rectLeftX, 0f, rectDownZ), new Vector3(rectRightX, 0f, rectUpZ))
               || IsIntersectV3(start, end, new Vector3(rectLeftX, 0f, rectUpZ), new Vector3(rectRightX, 0f, rectDownZ));
    }

    /// <summary>
    /// Whether <paramref name="point"/> lies in or on the polygon of the first <paramref name="pointLength"/> points
    /// (tolerance 0.001). With <paramref name="isPolygonPointsAxisAlignment"/> only horizontal and vertical edges
    /// count as edges a point can lie on.
    /// </summary>
    public static bool PointInPolygonV2(Vector2 point, Vector2[] polygonPoints, int pointLength, bool isPolygonPointsAxisAlignment)
    {
        ArgumentNullException.ThrowIfNull(polygonPoints);
        if (pointLength <= 0) return false;
        var xs = new PolygonView(polygonPoints, pointLength);
        return PointInPolygon(point.X, point.Y, xs, isPolygonPointsAxisAlignment);
    }

    /// <summary>As <see cref="PointInPolygonV2"/> on the x and z components.</summary>
    public static bool PointInPolygonV3(Vector3 point, Vector3[] polygonPoints, int pointLength, bool isPolygonPointsAxisAlignment)
    {
        ArgumentNullException.ThrowIfNull(polygonPoints);
        if (pointLength <= 0) return false;
        var xs = new PolygonView(polygonPoints, pointLength);
        return PointInPolygon(point.X, point.Z, xs, isPolygonPointsAxisAlignment);
    }

    /// <summary>(px1 − px0)(py2 − py0) − (py1 − py0)(px2 − px0).</summary>
    public static float VectorCross(float px0, float py0, float px1, float py1, float px2, float py2) =>
        (px1 - px0) * (py2 - py0) - (py1 - py0) * (px2 - px0);

    /// <summary>Whether point 0 lies on the segment from point 1 to point 2 (tolerance 0.001 on the cross product).</summary>
    public static bool IsPointOnSegment(float px0, float py0, float px1, float py1, float px2, float py2) =>
        Abs(VectorCross(px0, py0, px1, py1, px2, py2)) < PolygonTolerance
        && (px0 - px1) * (px0 - px2) <= 0f
        && (py0 - py1) * (py0 - py2) <= 0f;

    /// <summary>The quadratic Bézier point (1 − t)² start + 2t(1 − t) middle + t² end.</summary>
    public static Vector3 GetBezierPoint(float t, Vector3 start, Vector3 middle, Vector3 end)
    {
        var u = 1f - t;
        return u * u * start + 2f * t * u * middle + t * t * end;
    }

    /// <summary><paramref name="high"/> in the upper 32 bits, <paramref name="low"/> (taken unsigned) in the lower.</summary>
    public static long MakeLong(int high, int low) => ((long)high << 32) | (uint)low;

    /// <summary>The upper 32 bits.</summary>
    public static int HiInt(long l) => (int)((ulong)l >> 32);

    /// <summary>The lower 32 bits.</summary>
    public static int LowInt(long l) => (int)(l & 0xFFFFFFFFL);

    /// <summary>The low 16 bits of <paramref name="high"/> in bits 16 to 31, those of <paramref name="low"/> in bits 0 to 15.</summary>
    public static int MakeDword(int high, int low) => ((high & 0xFFFF) << 16) | (low & 0xFFFF);

    /// <summary>The low 16 bits.</summary>
    public static int LoWord(int low) => low & 0xFFFF;

    /// <summary>Bits 16 to 31, shifted down.</summary>
    public static int HiWord(int high) => (int)((uint)high >> 16);

    /// <summary>One step from <paramref name="from"/> towards <paramref name="to"/>.</summary>
    public static int IntLerp(int from, int to) => from > to ? from - 1 : from < to ? from + 1 : from;

    /// <summary>The angle in degrees brought into [0, 360).</summary>
    public static float GetNormalizedAngle(float _anyAngle)
    {
        var angle = _anyAngle % 360f;
        return angle < 0f ? angle + 360f : angle;
    }

    /// <summary>True when <paramref name="chancePercent"/> is at least a random float in [0, 100].</summary>
    public static bool Probability(float chancePercent) => chancePercent >= EngineRandom.Range(0f, 100f);

    /// <summary>True when <paramref name="chancePercent"/> is at least a random integer from 1 to 100.</summary>
    public static bool Probability(byte chancePercent) => chancePercent >= EngineRandom.Range(1, 101);

    private static bool BoundsOverlap(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        !(Min(a.X, b.X) > Max(c.X, d.X) || Min(c.X, d.X) > Max(a.X, b.X)
          || Min(a.Y, b.Y) > Max(c.Y, d.Y) || Min(c.Y, d.Y) > Max(a.Y, b.Y)
          || Min(a.Z, b.Z) > Max(c.Z, d.Z) || Min(c.Z, d.Z) > Max(a.Z, b.Z));

    private static bool Straddles(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 ab, Vector3 cd) =>
        Vector3.Dot(Vector3.Cross(ab, c - a), Vector3.Cross(ab, d - a)) < 0f
        && Vector3.Dot(Vector3.Cross(cd, a - c), Vector3.Cross(cd, b - c)) < 0f;

    private static bool PointInPolygon(float px, float py, PolygonView polygon, bool axisAligned)
    {
        var n = polygon.Count;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            polygon.Get(i, out var x, out var y);
            minX = Min(minX, x);
            maxX = Max(maxX, x);
            minY = Min(minY, y);
            maxY = Max(maxY, y);
        }

        if (px < minX || px > maxX || py < minY || py > maxY) return false;

        for (var i = 0; i < n; i++)
        {
            polygon.Get(i, out var x, out var y);
            if (Abs(px - x) < PolygonTolerance && Abs(py - y) < PolygonTolerance) return true;
        }

        var inside = false;
        for (var i = 0; i < n; i++)
        {
            polygon.Get(i, out var x1, out var y1);
            polygon.Get(i + 1 == n ? 0 : i + 1, out var x2, out var y2);
            if (axisAligned)
            {
                if (Abs(y2 - y1) < PolygonTolerance && Abs(py - y1) < PolygonTolerance && Min(x1, x2) <= px && px <= Max(x1, x2))
                    return true;
                if (Abs(x2 - x1) < PolygonTolerance && Abs(px - x1) < PolygonTolerance && Min(y1, y2) <= py && py <= Max(y1, y2))
                    return true;
            }
            else if (Abs((x1 - px) * (y2 - py) - (y1 - py) * (x2 - px)) < PolygonTolerance
                     && (px - x1) * (px - x2) <= 0f && (py - y1) * (py - y2) <= 0f)
            {
                return true;
            }

            if ((py < y1) != (py < y2) && px < x2 + (x1 - x2) * (py - y2) / (y1 - y2)) inside = !inside;
        }

        return inside;
    }

    private static float Min(float a, float b) => a < b ? a : b;

    private static float Max(float a, float b) => a > b ? a : b;

    private static float Abs(float a) => a < 0f ? -a : a;

    /// <summary>The planar coordinates of a 2D polygon, or the x and z of a 3D one.</summary>
    private readonly ref struct PolygonView
    {
        private readonly Vector2[]? _points2;
        private readonly Vector3[]? _points3;

        public PolygonView(Vector2[] points, int count)
        {
            _points2 = points;
            Count = count;
        }

        public PolygonView(Vector3[] points, int count)
        {
            _points3 = points;
            Count = count;
        }

        public int Count { get; }

        public void Get(int index, out float x, out float y)
        {
            if (_points2 is not null)
            {
                var p = _points2[index];
                x = p.X;
                y = p.Y;
            }
            else
            {
                var p = _points3![index];
                x = p.X;
                y = p.Z;
            }
        }
    }
}
