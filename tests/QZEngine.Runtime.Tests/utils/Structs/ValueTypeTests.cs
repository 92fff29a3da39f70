/*
 * Pins down the numeric conventions of the vector, quaternion, plane, ray, cube, rect and polygon
 * types: tolerances, rounding, rotation direction and order, and the conversions to and from
 * System.Numerics and the engine's own types. Results that must be exact are compared with
 * Assert.Equal, and results that carry rounding error go through AssertClose. The tests build
 * their own values and share no state, apart from the current culture, which Texts changes and
 * restores.
 */
using System.Globalization;
using QZGame.Runtime.Structs;
using EngineRect = global::Platform.Engine.Rect;
using EngineVector2Int = global::Platform.Engine.Vector2Int;
using NumQuaternion = System.Numerics.Quaternion;
using NumVector2 = System.Numerics.Vector2;
using NumVector3 = System.Numerics.Vector3;
using StructUtils = QZGame.Runtime.Structs.Utils;

namespace QZEngine.Runtime.Tests.Utils.Structs;

public class ValueTypeTests
{
    private const float Eps = 1e-5f;

    /// <summary>
    /// Compares by component because Assert.Equal on two Vector3 values would use the exact Equals.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, Eps);
        Assert.Equal(expected.Y, actual.Y, Eps);
        Assert.Equal(expected.Z, actual.Z, Eps);
    }

    [Theory]
    // Squared distance 1e-12 (well inside), 9.8e-11 (just inside), 1.0e-10 (the float square of 1e-5: outside).
    [InlineData(1e-6f, true)]
    [InlineData(9.9e-6f, true)]
    [InlineData(1e-5f, false)]
    [InlineData(2e-5f, false)]
    public void Vector3_operator_equality_holds_below_the_squared_tolerance(float dx, bool equal)
    {
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(dx, 0f, 0f);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        // Equals stays exact even in the rows where the operator answers true.
        Assert.False(a.Equals(b));
    }

    /// <summary>
    /// The two values differ by about 1e-6, so the squared distance is about 1e-12 and the operator
    /// calls them equal. Collections use Equals, so a set would still hold both.
    /// </summary>
    [Fact]
    public void Vector3_operator_is_tolerant_while_Equals_and_Vector2_are_exact()
    {
        var a = new Vector3(1f, 0f, 0f);
        var b = new Vector3(1.000001f, 0f, 0f);
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.False(a.Equals((object)b));
        Assert.True(a.Equals((object)new Vector3(1f, 0f, 0f)));
        // Another type is unequal even though its components would match after a conversion.
        Assert.False(a.Equals((object)new Vector2(1f, 0f)));
        Assert.False(new Vector2(1f, 0f) == new Vector2(1.000001f, 0f));
        Assert.True(new Vector2(1f, 0f) == new Vector2(1f, 0f));
    }

    [Fact]
    public void Equal_values_hash_alike()
    {
        Assert.Equal(new Vector3(1f, 2f, 3f).GetHashCode(), new Vector3(1f, 2f, 3f).GetHashCode());
        // -0f equals 0f but has different bits, so a hash built from the raw bits would break the
        // rule that equal values hash alike.
        Assert.Equal(new Quaternion(0f, -0f, 0f, 1f).GetHashCode(), new Quaternion(0f, 0f, 0f, 1f).GetHashCode());
        Assert.Equal(new Cube(2, -1), new Cube(2, -1));
        var set = new HashSet<Rect> { new(1f, 2f, 3f, 4f) };
        Assert.Contains(new Rect(1f, 2f, 3f, 4f), set);
    }

    /// <summary>
    /// The allowed gap grows with the values, at about a millionth of their size: near 1000 it is
    /// about 0.001, so 0.0005 passes and 0.002 fails. Near zero a fixed floor takes over. The
    /// smallest float step is about 1.4e-45, so 1e-44 is stored as 7 steps and passes, while
    /// 1.2e-44 is stored as 9 and fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1f + 1.1e-6f, false)]
    [InlineData(1f, 1f + 0.9e-6f, true)]
    [InlineData(1000f, 1000.002f, false)]
    [InlineData(1000f, 1000.0005f, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1.2e-44f, false)]
    public void Approximately_is_relative_with_a_tiny_absolute_floor(float a, float b, bool expected) =>
        Assert.Equal(expected, StructUtils.Approximately(a, b));

    [Fact]
    public void A_ray_parallel_to_a_plane_misses_with_enter_zero()
    {
        // The ray runs along x and the normal along y, so their dot product is 0 and there is no
        // distance to divide out.
        var plane = new Plane(new Vector3(0f, 1f, 0f), 0f);
        Assert.False(plane.Raycast(new Ray(Vector3.Up, Vector3.Right), out var enter));
        Assert.Equal(0f, enter);
    }

    /// <summary>
    /// A vector shorter than 1e-6 counts as having no direction and becomes zero; at 2e-6 it
    /// already scales up to full length.
    /// </summary>
    [Theory]
    [InlineData(1e-7f, 0f)]
    [InlineData(2e-6f, 1f)]
    [InlineData(5f, 1f)]
    public void Normalize_gives_zero_below_a_millionth(float x, float expectedX)
    {
        Assert.Equal(new Vector3(expectedX, 0f, 0f), new Vector3(x, 0f, 0f).normalized);
        Assert.Equal(new Vector2(expectedX, 0f), Vector2.Normalize(new Vector2(x, 0f)));
    }

    [Fact]
    public void Projection_onto_a_zero_vector_is_zero()
    {
        // Projection divides by the squared length of the target, which is 0 here; the result must
        // be zero and not NaN.
        Assert.Equal(Vector3.Zero, Vector3.Project(new Vector3(1f, 2f, 3f), Vector3.Zero));
        // The dot product is 10 and the squared length 25, so the target is scaled by 0.4 and y
        // becomes 2.
        AssertClose(new Vector3(0f, 2f, 0f), Vector3.Project(new Vector3(1f, 2f, 3f), new Vector3(0f, 5f, 0f)));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 90f)]
    [InlineData(0f, 0f, -1f, -90f)]
    public void SignedAngle_takes_its_sign_from_the_axis(float ax, float ay, float az, float expected)
    {
        // The cross product of x and y points along +z. An axis on that side gives +90, the
        // opposite axis -90.
        var angle = Vector3.SignedAngle(new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(ax, ay, az));
        Assert.Equal(expected, angle, 1e-4f);
    }

    [Fact]
    public void Angles_of_opposite_and_degenerate_vectors()
    {
        // Opposite vectors have a zero cross product, so the sign is 0 and cancels the 180 degrees
        // that Angle reports below.
        Assert.Equal(0f, Vector3.SignedAngle(new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(0f, 1f, 0f)));
        Assert.Equal(180f, Vector3.Angle(new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f)), 1e-4f);
        // A zero vector has no direction, so the angle is defined as 0 instead of NaN.
        Assert.Equal(0f, Vector3.Angle(Vector3.Zero, new Vector3(1f, 0f, 0f)));
        // NaN input gives NaN rather than throwing (the sign step must not throw on NaN).
        Assert.True(float.IsNaN(Vector3.SignedAngle(new Vector3(float.NaN, 0f, 0f), Vector3.Up, Vector3.Up)));
    }

    /// <summary>
    /// For (1, 1) the root 1.414 is cut to 1. The int.MaxValue row needs squares wider than int,
    /// and a float root would round to 2147483648.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 5)]
    [InlineData(1, 1, 1)]
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    public void Vector2Int_distance_truncates(int x, int y, int expected) =>
        Assert.Equal(expected, Vector2Int.Distance(Vector2Int.Zero, new Vector2Int(x, y)));

    [Fact]
    public void Distances_of_float_vectors()
    {
        Assert.Equal(5f, Vector2.Distance(new Vector2(1f, 1f), new Vector2(4f, 5f)));
        Assert.Equal(3f, Vector3.Distance(new Vector3(1f, 1f, 1f), new Vector3(1f, 1f, 4f)));
    }

    [Fact]
    public void Cube_rounding_breaks_ties_towards_the_later_alternative()
    {
        // The third part is -(0.5 + 0.5) = -1. Rounding both halves the same way gives 0 and 0 or
        // 1 and 1, and neither adds up to zero with -1. One of the two has to give way, and the
        // expected outcome is Q 0 and R 1.
        var cube = new Cube(0.5f, 0.5f);
        Assert.Equal((0, 1, -1), (cube.Q, cube.R, cube.S));

        // Here S is -0.8, and plain rounding gives 1, 0, -1, which already sums to zero.
        var near = new Cube(1.2f, -0.4f);
        Assert.Equal(0, near.Q + near.R + near.S);
        Assert.Equal((1, 0), (near.Q, near.R));
    }

    [Fact]
    public void Cube_distance_and_conversions()
    {
        // The differences are 2, -1 and -1; the distance is the largest of their sizes, which is
        // also half their sum.
        Assert.Equal(2, Cube.Distance(new Cube(0, 0), new Cube(2, -1)));
        Cube fromVector = new Vector2Int(3, -5);
        // Only two coordinates are given; S follows from Q + R + S = 0, so -3 + 5 = 2.
        Assert.Equal((3, -5, 2), (fromVector.Q, fromVector.R, fromVector.S));
        Cube fromEngine = new EngineVector2Int(1, 2);
        Assert.Equal(-3, fromEngine.S);
        Vector2Int back = fromVector;
        Assert.Equal(new Vector2Int(3, -5), back);
    }

    [Fact]
    public void Plane_distances_and_closest_point()
    {
        // The normal is given with length 2 and must be normalised: the point at y 5 is then 5 - 3
        // = 2 away, where the raw normal would give 4. Points below the plane get a negative
        // distance.
        var plane = new Plane(new Vector3(0f, 2f, 0f), new Vector3(0f, 3f, 0f));
        Assert.Equal(2f, plane.GetDistanceToPoint(new Vector3(0f, 5f, 0f)));
        Assert.Equal(-3f, plane.GetDistanceToPoint(Vector3.Zero));
        AssertClose(new Vector3(7f, 3f, 1f), plane.ClosestPointOnPlane(new Vector3(7f, -4f, 1f)));

        // The order of the points decides the side: the cross product of the edges (1, 0, 0) and
        // (0, 0, 1) points down.
        var fromPoints = new Plane(Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f));
        AssertClose(new Vector3(0f, -1f, 0f), fromPoints.Normal);
    }

    [Fact]
    public void Raycast_hits_in_front_and_misses_behind()
    {
        var plane = new Plane(Vector3.Up, Vector3.Zero);
        Assert.True(plane.Raycast(new Ray(new Vector3(0f, 4f, 0f), Vector3.Down), out var enter));
        Assert.Equal(4f, enter);

        // A plane behind the ray also answers false, but enter is then negative, which tells it
        // apart from the parallel case with 0.
        Assert.False(plane.Raycast(new Ray(new Vector3(0f, 4f, 0f), Vector3.Up), out enter));
        Assert.True(enter < 0f);
        // The direction is used as given, without normalising: 4 + 1 * 2 = 6.
        Assert.Equal(new Vector3(0f, 6f, 0f), new Ray(new Vector3(0f, 4f, 0f), new Vector3(0f, 2f, 0f)).GetPoint(1f));
    }

    [Fact]
    public void Identity_is_the_neutral_rotation()
    {
        var q = Quaternion.Euler(10f, 20f, 30f);
        Assert.Equal((0f, 0f, 0f, 1f), (Quaternion.Identity.X, Quaternion.Identity.Y, Quaternion.Identity.Z, Quaternion.Identity.W));
        // Exact comparison is possible because the identity only multiplies by 0 and 1, which adds
        // no rounding error.
        Assert.Equal(q, Quaternion.Identity * q);
        Assert.Equal(q, q * Quaternion.Identity);
        Assert.Equal(new Vector3(1f, 2f, 3f), Quaternion.Identity * new Vector3(1f, 2f, 3f));
    }

    [Fact]
    public void Euler_rotations()
    {
        Assert.Equal(Quaternion.Identity, Quaternion.Euler(0f, 0f, 0f));
        // A quarter turn about y takes +x to -z, and one about z takes +x to +y.
        AssertClose(new Vector3(0f, 0f, -1f), Quaternion.Euler(0f, 90f, 0f) * new Vector3(1f, 0f, 0f));
        AssertClose(new Vector3(0f, 1f, 0f), Quaternion.Euler(0f, 0f, 90f) * new Vector3(1f, 0f, 0f));

        // z is applied first, then x, then y.
        var combined = Quaternion.Euler(90f, 90f, 0f) * new Vector3(0f, 1f, 0f);
        // The turn about x takes +y to +z, and the turn about y then takes +z to +x. In the
        // reverse order the turn about y would leave +y alone and the result would be +z.
        var stepwise = Quaternion.Euler(0f, 90f, 0f) * (Quaternion.Euler(90f, 0f, 0f) * new Vector3(0f, 1f, 0f));
        AssertClose(stepwise, combined);
    }

    [Fact]
    public void AngleAxis_and_yaw_pitch_roll_agree_with_the_numerics_library()
    {
        // These angles are in radians, while Euler and AngleAxis take degrees. Three different
        // values make a swapped argument show up.
        var mine = Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.7f);
        var reference = NumQuaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.7f);
        Assert.Equal(reference.X, mine.X, 1e-6f);
        Assert.Equal(reference.Y, mine.Y, 1e-6f);
        Assert.Equal(reference.Z, mine.Z, 1e-6f);
        Assert.Equal(reference.W, mine.W, 1e-6f);

        AssertClose(new Vector3(0f, 0f, -1f), Quaternion.AngleAxis(90f, Vector3.Up) * new Vector3(1f, 0f, 0f));
    }

    [Fact]
    public void Texts()
    {
        // The culture would otherwise leak into later tests on the same thread, so it is put back
        // even when an assertion fails.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("Vector2(X: 1.5, Y: -2)", new Vector2(1.5f, -2f).ToString());
            Assert.Equal("Vector2Int(X: 1, Y: 2)", new Vector2Int(1, 2).ToString());
            Assert.Equal("Vector3(X: 1, Y: 2, Z: 3.25)", new Vector3(1f, 2f, 3.25f).ToString());
            Assert.Equal("Vector3Int(X: 1, Y: 2, Z: 0)", new Vector3Int(1, 2).ToString());

            // Vector texts follow the current culture, hence the decimal comma in "1,5", while the
            // quaternion text keeps its point in any culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("Vector2(X: 1,5, Y: 0)", new Vector2(1.5f, 0f).ToString());
            Assert.Equal("{X:0 Y:0.5 Z:0 W:1}", new Quaternion(0f, 0.5f, 0f, 1f).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Conversions_copy_drop_or_truncate_components()
    {
        // Going from three components to two drops Z, and going from two to three fills Z with 0.
        Vector2 fromNum3 = new NumVector3(1f, 2f, 3f);
        Assert.Equal(new Vector2(1f, 2f), fromNum3);
        NumVector3 toNum3 = new Vector2(1f, 2f);
        Assert.Equal(new NumVector3(1f, 2f, 0f), toNum3);
        NumVector2 toNum2 = new Vector3(4f, 5f, 6f);
        Assert.Equal(new NumVector2(4f, 5f), toNum2);
        Vector3 fromNum = new NumVector3(1f, 2f, 3f);
        // Uses Equals because the tolerant operator would also accept a slightly wrong component.
        Assert.True(fromNum.Equals(new Vector3(1f, 2f, 3f)));

        // Truncation goes towards zero, so -1.7 becomes -1 and not -2 as a floor would give.
        Vector2Int truncated = new Vector2(-1.7f, 2.9f);
        Assert.Equal(new Vector2Int(-1, 2), truncated);
        Vector3Int truncated3 = new Vector3(-1.7f, 2.9f, 3.99f);
        Assert.Equal(new Vector3Int(-1, 2, 3), truncated3);
        Vector2Int fromPair = (4, 5);
        Assert.Equal(new Vector2Int(4, 5), fromPair);
        Vector3 fromInt3 = new Vector3Int(1, 2, 3);
        Assert.True(fromInt3.Equals(new Vector3(1f, 2f, 3f)));

        // The engine type takes position and size, so the far corner is 1 + 3 = 4 and 2 + 4 = 6,
        // with the centre halfway at 2.5 and 4.
        Rect rect = new EngineRect(1f, 2f, 3f, 4f);
        Assert.Equal((1f, 2f, 4f, 6f, 2.5f, 4f), (rect.MinX, rect.MinY, rect.MaxX, rect.MaxY, rect.CenterX, rect.CenterY));
        EngineRect back = rect;
        Assert.Equal(new EngineRect(1f, 2f, 3f, 4f), back);

        NumQuaternion nq = Quaternion.Euler(0f, 90f, 0f);
        Quaternion q = nq;
        Assert.Equal(Quaternion.Euler(0f, 90f, 0f), q);
    }

    [Fact]
    public void Polygon_shares_the_callers_array()
    {
        var points = new[] { Vector3.Zero, Vector3.One };
        var polygon = new Polygon(points);
        // The array is not copied, so a later change by the caller is visible in the polygon as
        // well.
        Assert.Same(points, polygon.Points);
    }
}
