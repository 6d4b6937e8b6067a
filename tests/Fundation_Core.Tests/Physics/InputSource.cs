/*
 * Produces the input bits for the determinism table when it is rewritten. The caller creates one
 * source per case with a fixed seed and sets Index before each draw; while Index is below EdgeRun
 * the methods favour hand-picked edge values, and afterwards they mix several random
 * distributions. Every draw comes from NextBits and advances the shared state, so results depend
 * on the exact sequence of calls. Adding, removing or reordering a draw, or changing the length of
 * an edge array, changes later inputs.
 */
using Kivra.Physics;

namespace Fundation_Core.Tests.Physics;

/// Picks inputs for the determinism table: first a run of edge values, then seeded pseudo-random ones.
internal sealed class InputSource(ulong seed)
{
    /// <summary>
    /// Edge values are drawn at random with repetition, not walked in order, so 48 draws need not
    /// reach every entry of an array.
    /// </summary>
    private const int EdgeRun = 48;

    /// <summary>
    /// Static initialisers run in textual order, so this field and AtanSwitch must stay above the
    /// arrays that use them; moved below, they would be read as 0.
    /// </summary>
    private static readonly double HalfPi = DeterministicMath.HALF_PI;
    /// <summary>
    /// About 0.4142. Its two neighbouring doubles are edge values as well, so inputs fall exactly
    /// on and just to either side of it.
    /// </summary>
    private static readonly double AtanSwitch = BitConverter.UInt64BitsToDouble(0x3FDA827999FCEF32);

    private static readonly double[] TrigEdges =
    [
        0.0, -0.0, 1.0, -1.0, 0.5, -0.5, 2.0, DeterministicMath.PI, -DeterministicMath.PI, HalfPi, -HalfPi,
        DeterministicMath.QUARTER_PI, DeterministicMath.TWO_PI, 3 * HalfPi, 100.0, -100.0, 1e3, 1e6, -1e6, 1e9,
        1e15, 1e20, 1e300, double.Epsilon, 1e-300, double.MaxValue, double.MinValue, double.NaN,
        double.PositiveInfinity, double.NegativeInfinity, 1e-8, 0.7853981633974483 * 3, 1000 * HalfPi,
    ];

    private static readonly double[] TangentEdges =
    [
        0.0, -0.0, 1.0, -1.0, AtanSwitch, Math.BitIncrement(AtanSwitch), Math.BitDecrement(AtanSwitch), 0.5, 2.0,
        Math.BitIncrement(1.0), Math.BitDecrement(1.0), -AtanSwitch, 1e-300, double.Epsilon, 1e300, double.MaxValue,
        double.PositiveInfinity, double.NegativeInfinity, double.NaN, 1e-8, 1e8,
    ];

    private static readonly double[] CoordinateEdges =
    [
        0.0, -0.0, 1.0, -1.0, 2.0, -2.0, 0.5, double.PositiveInfinity, double.NegativeInfinity, double.NaN, 1e-300, 1e300,
    ];

    private static readonly double[] UnitEdges =
    [
        0.0, -0.0, 1.0, -1.0, 0.5, -0.5, Math.BitDecrement(1.0), Math.BitIncrement(1.0), Math.BitIncrement(-1.0),
        Math.BitDecrement(-1.0), 2.0, -2.0, double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e-300,
        Math.Sqrt(0.5), -Math.Sqrt(0.5), 1e-8,
    ];

    /// <summary>
    /// Includes magnitudes whose squares leave the float range, such as 1e-30f, and 16777216f,
    /// which is 2^24, above which floats skip odd integers.
    /// </summary>
    private static readonly float[] ComponentEdges =
    [
        0f, -0f, 1f, -1f, 0.5f, 1e-30f, -1e-30f, 1e8f, -1e8f, 3f, 4f, 16777216f, float.Epsilon, 1e-20f,
    ];

    private static readonly float[] FactorEdges = [0f, 1f, 0.5f, -1f, 2f, 1.5f, -0.5f, 0.25f, float.NaN, 1e-7f];

    private static readonly float[] AngleEdges = [0f, 90f, -90f, 180f, -180f, 360f, 720f, 45f, 190f, 270f, 1e-6f, -1e-6f, 89.9f];

    /// <summary>
    /// (1, 2, 3) and (2, 4, 6) are parallel, so their cross product is zero. The square of 1e20
    /// overflows a float, and the square of 1e-30 underflows to zero.
    /// </summary>
    private static readonly Vector3[] VectorEdges =
    [
        new(0f, 0f, 0f), new(-0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f),
        new(0f, -1f, 0f), new(-1f, 0f, 0f), new(1e-30f, 0f, 0f), new(3f, 4f, 0f), new(1f, 1f, 1f), new(float.NaN, 0f, 0f),
        new(0f, 1e-20f, 0f), new(1f, 2f, 3f), new(2f, 4f, 6f), new(float.PositiveInfinity, 0f, 0f), new(0f, 3f, 4f),
        new(1e20f, 1e20f, 0f), new(4096f, 1f, 1f),
    ];

    private static readonly Vector3[] AnglesEdges =
    [
        new(0f, 0f, 0f), new(90f, 0f, 0f), new(-90f, 0f, 0f), new(0f, 90f, 0f), new(0f, 0f, 90f), new(180f, 0f, 0f),
        new(0f, 190f, 0f), new(20f, 35f, -50f), new(30f, 40f, 50f), new(360f, 720f, -360f), new(89.9f, 0f, 0f),
        new(45f, 45f, 45f), new(1e-6f, 0f, 0f), new(float.NaN, 0f, 0f), new(1e6f, 0f, 0f), new(-90f, 30f, 0f),
        new(90f, -45f, 10f), new(0f, 180f, 180f),
    ];

    /// <summary>
    /// Mixes unit rotations with degenerate ones: all zeros, the non-unit (1, 2, 3, 4) and a NaN
    /// component. The 90 and 89.95 degree pitches sit at or near the Euler poles.
    /// </summary>
    private static readonly Quaternion[] RotationEdges =
    [
        new(0f, 0f, 0f, 1f), new(-0f, 0f, 0f, 1f), new(0f, 0f, 0f, -1f), Quaternion.Euler(new Vector3(90f, 0f, 0f)),
        Quaternion.Euler(new Vector3(-90f, 0f, 0f)), Quaternion.Euler(new Vector3(90f, 30f, 0f)),
        Quaternion.Euler(new Vector3(-90f, 45f, 0f)), new(0.5f, 0.5f, -0.5f, 0.5f), new(0f, 0f, 0f, 0f), new(1f, 2f, 3f, 4f),
        new(float.NaN, 0f, 0f, 1f), Quaternion.Euler(new Vector3(89.95f, 10f, 0f)), new(0.70710677f, 0f, 0f, 0.70710677f),
        new(0.36004218f, 0.19662823f, 0.30337179f, 0.86004215f), new(0f, 1f, 0f, 0f), new(1f, 0f, 0f, 0f),
    ];

    private ulong _state = seed;

    /// Which input of the current case is being made; edge values come first.
    public int Index { get; set; }

    private bool Edge => Index < EdgeRun;

    public ulong Trig()
    {
        if (Edge)
        {
            return DBits(Pick(TrigEdges));
        }

        // Kind 3 lands within 1e-6 of a multiple of pi/2, from -100 to 100 of them, where sine or
        // cosine is close to zero and reduction errors show most.
        return DBits(Next(5) switch
        {
            0 => Uniform(-4, 4),
            1 => Uniform(-50, 50),
            2 => Uniform(-1e4, 1e4),
            3 => (Next(201) - 100) * HalfPi + Uniform(-1e-6, 1e-6),
            _ => Spread(-60, 60),
        });
    }

    /// <summary>
    /// One of the three random kinds stays within 0.3 to 0.55, crowding inputs around AtanSwitch.
    /// </summary>
    public ulong Tangent() => DBits(Edge ? Pick(TangentEdges) : Next(3) switch
    {
        0 => Uniform(-2, 2),
        1 => Uniform(0.3, 0.55),
        _ => Spread(-40, 40),
    });

    public ulong Coordinate() => DBits(Edge ? Pick(CoordinateEdges) : Next(2) == 0 ? Uniform(-10, 10) : Spread(-30, 30));

    /// <summary>
    /// The range of 1.05 slightly exceeds the domain, so clamping is exercised. The second kind
    /// gives 1 - 2^-k for k from 0 to 52: 0, 0.5, 0.75 and so on towards 1, with either sign.
    /// </summary>
    public ulong Unit() => DBits(Edge ? Pick(UnitEdges) : Next(3) switch
    {
        0 => Uniform(-1.05, 1.05),
        1 => (Next(2) == 0 ? 1 : -1) * (1 - Math.Pow(2, -Next(53))),
        _ => Spread(-30, 0),
    });

    /// <summary>
    /// Casting the double edges changes some of them: 1e300 becomes infinity and double.Epsilon
    /// becomes 0. The last random kind makes an angle in degrees and converts it to radians,
    /// rounding at both steps.
    /// </summary>
    public ulong TrigF() => FBits(Edge ? (float)Pick(TrigEdges) : Next(3) switch
    {
        0 => (float)Uniform(-10, 10),
        1 => (float)Uniform(-1000, 1000),
        _ => (float)((float)Uniform(-720, 720) * MathFEx.Deg2Rad),
    });

    public ulong CoordinateF() => FBits(Edge ? (float)Pick(CoordinateEdges) : (float)(Next(2) == 0 ? Uniform(-10, 10) : Spread(-30, 30)));

    /// <summary>
    /// Unit returns raw double bits, so they must be reinterpreted before rounding to float;
    /// converting the integer itself would give a huge number.
    /// </summary>
    public ulong UnitF() => FBits((float)BitConverter.UInt64BitsToDouble(Unit()));

    public ulong Component() => FBits(NextComponent());

    public ulong Factor() => FBits(Edge ? Pick(FactorEdges) : (float)Uniform(-0.5, 1.5));

    public ulong AngleF() => FBits(Edge ? Pick(AngleEdges) : (float)Uniform(-720, 720));

    public ulong[] Vector()
    {
        // The && skips the extra draw outside the edge run. When the coin fails inside it, each
        // component can still be an edge value through NextComponent.
        if (Edge && Next(2) == 0)
        {
            return Bits(Pick(VectorEdges));
        }

        return [FBits(NextComponent()), FBits(NextComponent()), FBits(NextComponent())];
    }

    /// <summary>
    /// Falls back to Vector, which tosses its own coin, so in the edge run about three quarters of
    /// the results are whole edge vectors. The result is not normalised.
    /// </summary>
    public ulong[] Direction() => Edge && Next(2) == 0 ? Bits(Pick(VectorEdges)) : Vector();

    public ulong[] Angles() => Bits(NextAngles());

    public ulong[] Rotation() => Bits(NextRotation());

    public ulong[] RotationPair()
    {
        Quaternion a;
        Quaternion b;
        // Kind 0 makes two nearly equal rotations, kind 1 a rotation and its negation, which
        // represent the same orientation, and kind 2 two identical ones. The other half of the
        // draws are independent.
        switch (Next(6))
        {
            case 0:
                Vector3 e = NextAngles();
                a = Quaternion.Euler(e);
                b = Quaternion.Euler(new Vector3(e.x + (float)Uniform(-0.5, 0.5), e.y, e.z + (float)Uniform(-0.5, 0.5)));
                break;
            case 1:
                a = NextRotation();
                b = new Quaternion(-a.x, -a.y, -a.z, -a.w);
                break;
            case 2:
                a = NextRotation();
                b = a;
                break;
            default:
                a = NextRotation();
                b = NextRotation();
                break;
        }

        // Nine words in the layout the Lerp and Slerp evaluators read: rotations at 0 and 4,
        // factor at 8.
        return [.. Bits(a), .. Bits(b), Factor()];
    }

    private float NextComponent()
    {
        if (Edge && Next(2) == 0)
        {
            return Pick(ComponentEdges);
        }

        // The first kind gives whole numbers from -5 to 5, which make zeros and equal components
        // likely.
        return Next(4) switch
        {
            0 => Next(11) - 5,
            1 => (float)Uniform(-10, 10),
            2 => (float)Uniform(-1000, 1000),
            _ => (float)Spread(-30, 30),
        };
    }

    private Vector3 NextAngles()
    {
        if (Edge && Next(3) != 0)
        {
            return Pick(AnglesEdges);
        }

        // Next(49) - 24 runs from -24 to 24, so the first kind gives multiples of 15 degrees from
        // -360 to 360, which include the right angles.
        return Next(3) switch
        {
            0 => new Vector3(15 * (Next(49) - 24), 15 * (Next(49) - 24), 15 * (Next(49) - 24)),
            1 => new Vector3((float)Uniform(-180, 180), (float)Uniform(-180, 180), (float)Uniform(-180, 180)),
            _ => new Vector3((float)Uniform(-720, 720), (float)Uniform(-720, 720), (float)Uniform(-720, 720)),
        };
    }

    private Quaternion NextRotation()
    {
        if (Edge && Next(3) != 0)
        {
            return Pick(RotationEdges);
        }

        // Of eight equal outcomes, five are ordinary Euler rotations, two have a pitch within one
        // degree of +90 or -90, and one is a raw quaternion.
        int kind = Next(8);
        if (kind < 5)
        {
            return Quaternion.Euler(NextAngles());
        }

        if (kind < 7)
        {
            // Close to the poles of the Euler decomposition.
            float pitch = (Next(2) == 0 ? 1 : -1) * (float)Uniform(89.0, 91.0);
            return Quaternion.Euler(new Vector3(pitch, (float)Uniform(-180, 180), (float)Uniform(-180, 180)));
        }

        // Left unnormalised, so the functions are also pinned for inputs that are not unit
        // rotations.
        return new Quaternion((float)Uniform(-1, 1), (float)Uniform(-1, 1), (float)Uniform(-1, 1), (float)Uniform(-1, 1));
    }

    private T Pick<T>(T[] values) => values[Next(values.Length)];

    private double Uniform(double min, double max) => min + (max - min) * NextUnit();

    // Magnitudes spread over powers of two, with a random sign.
    private double Spread(int minExponent, int maxExponent) =>
        (Next(2) == 0 ? 1 : -1) * Math.Pow(2, minExponent + (maxExponent - minExponent) * NextUnit());

    /// <summary>
    /// Keeps the top 53 bits, as many as a double's precision holds, and scales them by 2^-53, so
    /// the result is at least 0 and below 1.
    /// </summary>
    private double NextUnit() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>
    /// bound must be positive, as zero would divide by zero. The result runs from 0 to bound - 1.
    /// </summary>
    private int Next(int bound) => (int)(NextBits() % (ulong)bound);

    /// <summary>
    /// Adds a constant to the state, then mixes a copy of it, so the sequence depends only on the
    /// seed and the number of draws. The arithmetic relies on wrapping at 64 bits.
    /// </summary>
    private ulong NextBits()
    {
        // SplitMix64.
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static ulong DBits(double d) => BitConverter.DoubleToUInt64Bits(d);

    /// <summary>
    /// Widening leaves the upper 32 bits zero, which lets FormatInputs write a float in eight
    /// digits.
    /// </summary>
    private static ulong FBits(float f) => BitConverter.SingleToUInt32Bits(f);

    private static ulong[] Bits(Vector3 v) => [FBits(v.x), FBits(v.y), FBits(v.z)];

    private static ulong[] Bits(Quaternion q) => [FBits(q.x), FBits(q.y), FBits(q.z), FBits(q.w)];
}
