/*
 * Pins down the arithmetic of the signed fixed-point number F64 and of the vectors built on it,
 * down to the last bit. Values go in as raw integers through R and are compared through Raw, so
 * decimal rounding cannot hide an error. Exact operations must match to the unit, while the fast
 * variants are measured against the exact result within a stated error. Out-of-range results are
 * expected to stop at Max or Min instead of wrapping around.
 */
using Platform.FixedPoint;

namespace Platform.Tests.FixedPoint;

public sealed class F64Tests
{
    /// <summary>
    /// The number 1 in raw form. With 32 fraction bits, one raw step is 2^-32 and the range runs
    /// from -2^31 to just below 2^31.
    /// </summary>
    private const long One = 1L << 32;
    private const long Max = long.MaxValue;
    private const long Min = long.MinValue;

    private static F64 R(long raw) => F64.FromRaw(raw);

    /// <summary>
    /// Multiplication rounds to the nearest step with halves going up, whereas division cuts off
    /// towards zero. Dividing by zero does not throw: it gives the bound with the sign of the
    /// dividend, and 0 for 0 / 0. Min times -1 would be 2^63, one more than Max, so it saturates.
    /// </summary>
    [Theory]
    // operation, a raw, b raw, expected raw
    [InlineData('+', One, 2 * One, 3 * One)]
    [InlineData('+', Max, 1, Max)]
    [InlineData('+', Min, -1, Min)]
    [InlineData('-', Min, 1, Min)]
    [InlineData('-', 0, Min, Max)]
    [InlineData('-', -One, One, -2 * One)]
    [InlineData('*', One + One / 2, 2 * One, 3 * One)]
    [InlineData('*', -(One + One / 2), 2 * One, -3 * One)]
    [InlineData('*', One / 2, 1, 1)]                   // 0.5 raw rounds up
    [InlineData('*', -One / 2, 1, 0)]                  // -0.5 raw rounds up to 0
    [InlineData('*', 3, 3, 0)]
    [InlineData('*', Max, 2 * One, Max)]
    [InlineData('*', Min, 2 * One, Min)]
    [InlineData('*', Min, -One, Max)]
    [InlineData('/', One, 3 * One, 1431655765)]        // truncated
    [InlineData('/', -One, 3 * One, -1431655765)]      // towards zero
    [InlineData('/', 7 * One, 2 * One, 3 * One + One / 2)]
    [InlineData('/', One, 0, Max)]
    [InlineData('/', -One, 0, Min)]
    [InlineData('/', 0, 0, 0)]
    [InlineData('/', Max, One / 2, Max)]
    [InlineData('/', Min, -One, Max)]
    [InlineData('/', 1, Max, 0)]
    public void Arithmetic_gives_exact_raw_results_and_saturates(char op, long a, long b, long expected)
    {
        var result = op switch
        {
            '+' => R(a) + R(b),
            '-' => R(a) - R(b),
            '*' => R(a) * R(b),
            _ => R(a) / R(b),
        };

        Assert.Equal(expected, result.Raw);
    }

    /// <summary>
    /// In raw terms the root is floor(sqrt(raw * 2^32)). For the number 2 this is floor(2^32.5) =
    /// 6074000999, and for a raw value of 1 it is 2^16 = 65536. Negative input gives 0 instead of
    /// an error.
    /// </summary>
    [Theory]
    [InlineData(2 * One, 6074000999)]
    [InlineData(4 * One, 2 * One)]
    [InlineData(1, 65536)]
    [InlineData(Max, 199032864766430)]
    [InlineData(0, 0)]
    [InlineData(-One, 0)]
    public void Square_roots_are_the_largest_raw_value_whose_square_fits(long value, long expected)
    {
        Assert.Equal(expected, F64.Sqrt(R(value)).Raw);
        var fast = F64.SqrtFast(R(value)).Raw;
        // The fast root may only be too large, never too small. The margin is one part in 2^30 but
        // at least one raw step: for the root of 2 it is 5 steps.
        Assert.InRange(fast - expected, 0, System.Math.Max(1, expected >> 30));
    }

    [Fact]
    public void Negation_and_abs_saturate_at_the_bounds()
    {
        Assert.Equal(-One, (-R(One)).Raw);
        Assert.Equal(One, F64.Abs(R(-One)).Raw);
        // Min has no positive counterpart, since 2^63 does not fit, so it becomes Max. Max does
        // have a negative one, Min + 1, and is negated exactly.
        Assert.Equal(Max, (-R(Min)).Raw);
        Assert.Equal(Max, F64.Abs(R(Min)).Raw);
        Assert.Equal(Min + 1, (-R(Max)).Raw);
    }

    /// <summary>
    /// The expected value follows the float and not its decimal spelling: 0.05 * 2^32 is
    /// 214748364.8, but the nearest float to 0.05 is slightly larger and gives 214748368. NaN
    /// becomes 0, and values beyond the range saturate.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 214748368)]
    [InlineData(1.5f, 6442450944)]
    [InlineData(-0.5f, -2147483648)]
    [InlineData(float.NaN, 0)]
    [InlineData(3e9f, Max)]
    [InlineData(-3e9f, Min)]
    [InlineData(float.PositiveInfinity, Max)]
    [InlineData(1.4e-45f, 0)]
    [InlineData(1.16415322e-10f, 0)]   // 2^-33: half a raw step, ties to even 0
    [InlineData(3.49245965e-10f, 2)]   // 3 * 2^-33: one and a half steps, ties to even 2
    public void Floats_convert_to_the_nearest_raw_value(float value, long expected)
    {
        Assert.Equal(expected, F64.FromFloat(value).Raw);
    }

    [Fact]
    public void Conversions_back_and_text_forms_are_invariant()
    {
        Assert.Equal(0.05f, F64.FromRaw(214748368).ToFloat());
        Assert.Equal(-2.25f, F64.FromFloat(-2.25f).ToFloat());
        // The cast takes the integer as a number and scales it, unlike FromRaw, which takes the
        // bits as they are.
        Assert.Equal(5 * One, ((F64)5).Raw);
        Assert.Equal("1.5", F64.FromFloat(1.5f).ToString());
        Assert.Equal("-2", F64.FromInt(-2).ToString());
        Assert.Equal("(1, 2.5, -3)", F64Vec3.FromFloat(1, 2.5f, -3).ToString());
        Assert.Equal("(0, 0, 0, 1)", F64Quat.Identity.ToString());
    }

    /// <summary>
    /// Min against Max rules out comparing by subtraction: the difference wraps around to 1 and
    /// would claim that Min is the larger.
    /// </summary>
    [Theory]
    [InlineData(One, 2 * One, -1)]
    [InlineData(-One, -2 * One, 1)]
    [InlineData(Min, Max, -1)]
    [InlineData(5, 5, 0)]
    public void Comparisons_order_by_raw_value(long a, long b, int sign)
    {
        // Only the sign of CompareTo is checked, not its size.
        Assert.Equal(sign, System.Math.Sign(R(a).CompareTo(R(b))));
        Assert.Equal(sign < 0, R(a) < R(b));
        Assert.Equal(sign > 0, R(a) > R(b));
        Assert.Equal(sign <= 0, R(a) <= R(b));
        Assert.Equal(sign >= 0, R(a) >= R(b));
        Assert.Equal(sign == 0, R(a) == R(b));
        Assert.Equal(sign != 0, R(a) != R(b));
    }

    /// <summary>
    /// The scale cancels out, so the exact distance is the floor of the root of the summed squares
    /// of the raw differences. Those squares, and even a single difference such as Max - Min,
    /// exceed 64 bits, which the extreme rows exercise.
    /// </summary>
    public static TheoryData<long[], long[], long> Distances => new()
    {
        // a (raw x, y, z), b, exact distance raw
        { [0, 0, 0], [3 * One, 4 * One, 0], 5 * One },
        { [-One, -2 * One, -2 * One], [0, 0, 0], 3 * One },
        { [0, 0, 0], [One, One, One], 7439101573 },          // floor(sqrt(3) * 2^32)
        { [0, 0, 0], [1, 0, 0], 1 },
        { [Min, 0, 0], [Max, 0, 0], Max },                    // a difference beyond the range
        { [Max, Max, Max], [0, 0, 0], Max },                  // sqrt(3) * 2^63 saturates
        { [Max, 0, 0], [0, Max, 0], Max },
        { [One / 4, 0, 0], [0, One / 4, 0], 1518500249 },     // below 1: fast is exact too
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Distances_are_exact_and_the_approximations_keep_their_bounds(long[] a, long[] b, long exact)
    {
        var va = new F64Vec3(R(a[0]), R(a[1]), R(a[2]));
        var vb = new F64Vec3(R(b[0]), R(b[1]), R(b[2]));

        Assert.Equal(exact, F64Vec3.Distance(va, vb).Raw);
        Assert.Equal(exact, F64Vec3.Distance(vb, va).Raw);
        var fast = F64Vec3.DistanceFast(va, vb).Raw;
        // The fast distance may exceed the exact one by one part in 2^30, which is 20 raw steps
        // for a distance of 5, and may not fall below it.
        Assert.InRange(fast - exact, 0, exact >> 30);
        // Stricter than the range above, which would still accept an error of 1 for 1518500249.
        if (exact < One) Assert.Equal(exact, fast);
        var fastest = (double)F64Vec3.DistanceFastest(va, vb).Raw;
        // Rounding the bounds outwards matters for tiny distances: an exact value of 1 allows 0 to
        // 2.
        Assert.InRange(fastest, System.Math.Floor(exact * 0.92), System.Math.Ceiling(exact * 1.09));
    }

    [Fact]
    public void The_fastest_distance_is_exact_along_an_axis_and_within_nine_percent_elsewhere()
    {
        Assert.Equal(7 * One, F64Vec3.DistanceFastest(F64Vec3.Zero, new F64Vec3(0, -7, 0)).Raw);
        // The raw value is 5.03125, about 0.6 percent above the true distance of 5.
        Assert.Equal(21609054208, F64Vec3.DistanceFastest(F64Vec3.Zero, new F64Vec3(3, 4, 0)).Raw);
        for (var i = 1; i < 40; i++)
        {
            // The remainders vary the direction and the largest component in a repeatable way. X
            // is at least 1, so the length that divides below is never zero.
            var v = new F64Vec3(i, (i * 7) % 13, (i * 5) % 11);
            var exact = (double)v.Length.Raw;
            var approx = (double)F64Vec3.DistanceFastest(v, F64Vec3.Zero).Raw;
            Assert.InRange(approx / exact, 0.92, 1.09);
        }
    }

    [Fact]
    public void Vector_operations_work_component_by_component()
    {
        // Whole numbers convert implicitly to F64, so these are the values 2, 4 and -6, not raw
        // steps.
        var a = new F64Vec3(2, 4, -6);
        var b = new F64Vec3(1, 2, 3);

        Assert.Equal(new F64Vec3(3, 6, -3), a + b);
        Assert.Equal(new F64Vec3(1, 2, -9), a - b);
        Assert.Equal(new F64Vec3(2, 8, -18), F64Vec3.Multiply(a, b));
        Assert.Equal(new F64Vec3(2, 2, -2), F64Vec3.Divide(a, b));
        Assert.Equal(new F64Vec3(1, 2, -3), a / 2);
        Assert.Equal(new F64Vec3(4, 8, -12), a * 2);
        // Each component saturates by itself, following the scalar rule for division by zero.
        Assert.Equal(new F64Vec3(F64.MaxValue, 0, F64.MinValue), F64Vec3.Divide(new F64Vec3(1, 0, -1), F64Vec3.Zero));
        Assert.NotEqual(a, b);
    }
}
