/*
 * Times fixed-point arithmetic against doubles in three categories: multiply, divide and distance.
 * Setup fills parallel arrays in which index i holds the same operands in both forms, and the
 * benchmarks loop over them and return a sum so that the work is not optimised away.
 * OperationsPerInvoke turns a loop's time into the time of one operation.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform.FixedPoint;

namespace QZBench.FixedPoint;

/// <summary>
/// 32.32 multiply, divide and exact distance beside the same work on doubles, per operation over 1024 operand
/// pairs (each category's double run is its baseline).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class F64Benchmarks
{
    private const int N = 1024;

    private readonly F64[] _a = new F64[N];
    private readonly F64[] _b = new F64[N];
    private readonly double[] _da = new double[N];
    private readonly double[] _db = new double[N];
    private readonly F64Vec3[] _va = new F64Vec3[N];
    private readonly F64Vec3[] _vb = new F64Vec3[N];
    private readonly (double X, double Y, double Z)[] _dva = new (double, double, double)[N];
    private readonly (double X, double Y, double Z)[] _dvb = new (double, double, double)[N];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed makes the operands the same in each run.
        var random = new Random(7);
        for (var i = 0; i < N; i++)
        {
            // Narrowed to float first, so that the fixed-point and the double arrays start from
            // the same value.
            var a = (float)(random.NextDouble() * 2000 - 1000);
            // At least 0.5, so the divide benchmarks never meet a zero divisor and a quotient
            // stays within about 2,000 in size.
            var b = (float)(random.NextDouble() * 200 + 0.5);
            _a[i] = F64.FromFloat(a);
            _b[i] = F64.FromFloat(b);
            _da[i] = a;
            _db[i] = b;
            var p = (X: random.NextDouble() * 500, Y: random.NextDouble() * 500, Z: random.NextDouble() * 500);
            var q = (X: random.NextDouble() * 500, Y: random.NextDouble() * 500, Z: random.NextDouble() * 500);
            // The fixed-point vectors go through float while the double tuples keep full
            // precision, so the two distance inputs can differ by float rounding.
            _va[i] = F64Vec3.FromFloat((float)p.X, (float)p.Y, (float)p.Z);
            _vb[i] = F64Vec3.FromFloat((float)q.X, (float)q.Y, (float)q.Z);
            _dva[i] = p;
            _dvb[i] = q;
        }
    }

    [BenchmarkCategory("Multiply"), Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public double MultiplyDouble()
    {
        var sum = 0.0;
        for (var i = 0; i < N; i++) sum += _da[i] * _db[i];
        return sum;
    }

    [BenchmarkCategory("Multiply"), Benchmark(OperationsPerInvoke = N)]
    public long MultiplyF64()
    {
        var sum = 0L;
        // Adds the raw 64-bit values, which costs one integer addition per step. In 32.32 a raw
        // value is the number times 2^32. A product stays within about 200,500, so even 1,024 of
        // them sum to about 205 million, inside the 31 integer bits.
        for (var i = 0; i < N; i++) sum += (_a[i] * _b[i]).Raw;
        return sum;
    }

    [BenchmarkCategory("Divide"), Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public double DivideDouble()
    {
        var sum = 0.0;
        for (var i = 0; i < N; i++) sum += _da[i] / _db[i];
        return sum;
    }

    [BenchmarkCategory("Divide"), Benchmark(OperationsPerInvoke = N)]
    public long DivideF64()
    {
        var sum = 0L;
        for (var i = 0; i < N; i++) sum += (_a[i] / _b[i]).Raw;
        return sum;
    }

    [BenchmarkCategory("Distance"), Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public double DistanceDouble()
    {
        var sum = 0.0;
        for (var i = 0; i < N; i++)
        {
            var dx = _dva[i].X - _dvb[i].X;
            var dy = _dva[i].Y - _dvb[i].Y;
            var dz = _dva[i].Z - _dvb[i].Z;
            // The squares add up to at most 3 × 500² = 750,000, so a distance is at most about
            // 866.
            sum += Math.Sqrt(dx * dx + dy * dy + dz * dz);
        }
        return sum;
    }

    [BenchmarkCategory("Distance"), Benchmark(OperationsPerInvoke = N)]
    public long DistanceF64Exact()
    {
        var sum = 0L;
        // The three fixed-point distance benchmarks use the same vectors and loop and differ just
        // in the function called, so their times can be compared directly.
        for (var i = 0; i < N; i++) sum += F64Vec3.Distance(_va[i], _vb[i]).Raw;
        return sum;
    }

    [BenchmarkCategory("Distance"), Benchmark(OperationsPerInvoke = N)]
    public long DistanceF64Fast()
    {
        var sum = 0L;
        for (var i = 0; i < N; i++) sum += F64Vec3.DistanceFast(_va[i], _vb[i]).Raw;
        return sum;
    }

    [BenchmarkCategory("Distance"), Benchmark(OperationsPerInvoke = N)]
    public long DistanceF64Fastest()
    {
        var sum = 0L;
        for (var i = 0; i < N; i++) sum += F64Vec3.DistanceFastest(_va[i], _vb[i]).Raw;
        return sum;
    }
}
