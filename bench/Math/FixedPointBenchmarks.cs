/*
 * Fills parallel arrays once with the same random operands as LFloat, raw long and double, then
 * times one loop per operation over them. Index i holds the same number in each form, so a
 * fixed-point loop and its long or double counterpart work on equal values. Each loop adds its
 * results into a value it returns, which keeps the JIT from discarding the work. The benchmarks
 * only read the arrays, so they can run in any order, and a reported time covers a pass over N
 * elements, not one operation.
 */
using BenchmarkDotNet.Attributes;
using Zezirevu.Math;

namespace Zezirevu.Bench.Math;

/// <summary>
/// The fixed-point hot operations beside the same work on raw <c>long</c> and on <c>double</c> (what the
/// simulation gives up for determinism). <c>LongMul</c> and <c>LongDiv</c> do the fixed-point rescale by
/// 1,000,000 on raw values, so they measure only the type's overhead; <c>PlainLongMul</c> and
/// <c>PlainLongDiv</c> are a bare 64-bit multiply and divide, the floor, so they show what the rescale
/// costs. Goals: 0 B allocated, mul and div within 2x of <c>long</c>, table trigonometry faster than
/// <see cref="System.Math.Sin(double)"/>.
/// </summary>
[MemoryDiagnoser]
public class FixedPointBenchmarks
{
    private const int N = 1024;
    private readonly LFloat[] _a = new LFloat[N];
    private readonly LFloat[] _b = new LFloat[N];
    private readonly long[] _la = new long[N];
    private readonly long[] _lb = new long[N];
    private readonly double[] _da = new double[N];
    private readonly double[] _db = new double[N];
    private readonly LVector3[] _v = new LVector3[N];
    private readonly LQuaternion[] _q = new LQuaternion[N];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives every run the same operands, so timings from different runs stay
        // comparable.
        var r = new Zezirevu.Math.Random(12345);
        for (int i = 0; i < N; i++)
        {
            // The bound of 1000 keeps raw products inside a long: 1000 is 1,000,000,000 raw, and
            // two such values multiply to 10^18, below the limit of about 9.2 * 10^18.
            _a[i] = r.Range(new LFloat(-1000), new LFloat(1000));
            // Starting at 1 keeps zero out of the divisors and negatives out of the square roots.
            _b[i] = r.Range(new LFloat(1), new LFloat(1000));
            _la[i] = _a[i]._val;
            _lb[i] = _b[i]._val;
            _da[i] = _a[i].ToDouble();
            _db[i] = _b[i].ToDouble();
            _v[i] = r.NextVector3() * new LFloat(100);
            _q[i] = LQuaternion.Euler(r.value * 360, r.value * 360, r.value * 360);
        }
    }

    /// <summary>
    /// As the only baseline it is also what the division, root and trigonometry ratios refer to; to
    /// judge LFloatDiv against LongDiv, compare their two ratios.
    /// </summary>
    [Benchmark(Baseline = true)]
    public long LongMul()
    {
        long s = 0;
        for (int i = 0; i < N; i++)
        {
            s += _la[i] * _lb[i] / 1000000;
        }

        return s;
    }

    [Benchmark]
    public long PlainLongMul()
    {
        long s = 0;
        for (int i = 0; i < N; i++)
        {
            // Without the rescale the sum can pass the range of long and wrap, which is harmless
            // because only the time matters.
            s += _la[i] * _lb[i];
        }

        return s;
    }

    [Benchmark]
    public LFloat LFloatMul()
    {
        LFloat s = LFloat.zero;
        for (int i = 0; i < N; i++)
        {
            s += _a[i] * _b[i];
        }

        return s;
    }

    [Benchmark]
    public double DoubleMul()
    {
        double s = 0;
        for (int i = 0; i < N; i++)
        {
            s += _da[i] * _db[i];
        }

        return s;
    }

    [Benchmark]
    public long LongDiv()
    {
        long s = 0;
        for (int i = 0; i < N; i++)
        {
            // Scaling up before dividing keeps six decimals: 3 / 2 is 3000000 * 1000000 / 2000000
            // = 1500000 raw, that is 1.5.
            s += _la[i] * 1000000 / _lb[i];
        }

        return s;
    }

    [Benchmark]
    public long PlainLongDiv()
    {
        long s = 0;
        for (int i = 0; i < N; i++)
        {
            // The scales cancel here, so 3 / 2 gives a bare 1.
            s += _la[i] / _lb[i];
        }

        return s;
    }

    [Benchmark]
    public LFloat LFloatDiv()
    {
        LFloat s = LFloat.zero;
        for (int i = 0; i < N; i++)
        {
            s += _a[i] / _b[i];
        }

        return s;
    }

    [Benchmark]
    public LFloat LFloatSqrt()
    {
        LFloat s = LFloat.zero;
        for (int i = 0; i < N; i++)
        {
            s += LMath.Sqrt(_b[i]);
        }

        return s;
    }

    [Benchmark]
    public double DoubleSqrt()
    {
        double s = 0;
        for (int i = 0; i < N; i++)
        {
            s += System.Math.Sqrt(_db[i]);
        }

        return s;
    }

    [Benchmark]
    public LFloat TableSinCos()
    {
        LFloat s = LFloat.zero;
        for (int i = 0; i < N; i++)
        {
            s += LMath.Sin(_a[i]) + LMath.Cos(_a[i]);
        }

        return s;
    }

    [Benchmark]
    public double DoubleSinCos()
    {
        double s = 0;
        for (int i = 0; i < N; i++)
        {
            s += System.Math.Sin(_da[i]) + System.Math.Cos(_da[i]);
        }

        return s;
    }

    [Benchmark]
    public LFloat TableAtan2()
    {
        LFloat s = LFloat.zero;
        for (int i = 0; i < N; i++)
        {
            s += LMath.Atan2(_a[i], _b[i]);
        }

        return s;
    }

    [Benchmark]
    public double DoubleAtan2()
    {
        double s = 0;
        for (int i = 0; i < N; i++)
        {
            // The second argument is at least 1, so the angles stay within a quarter turn of zero.
            s += System.Math.Atan2(_da[i], _db[i]);
        }

        return s;
    }

    [Benchmark]
    public LVector3 Normalized()
    {
        LVector3 s = LVector3.zero;
        for (int i = 0; i < N; i++)
        {
            s += _v[i].normalized;
        }

        return s;
    }

    [Benchmark]
    public uint RandomNext()
    {
        var r = new Zezirevu.Math.Random(7);
        uint s = 0;
        for (int i = 0; i < N; i++)
        {
            s += r.Next();
        }

        return s;
    }

    [Benchmark]
    public LQuaternion QuaternionProduct()
    {
        LQuaternion s = LQuaternion.identity;
        for (int i = 0; i < N; i++)
        {
            // Each product feeds the next, so the multiplications cannot overlap and the loop
            // measures a dependent chain.
            s = _q[i] * s;
        }

        return s;
    }
}
