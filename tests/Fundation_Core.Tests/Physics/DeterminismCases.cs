using System.Globalization;
using Kivra.Physics;

namespace Fundation_Core.Tests.Physics;

/// One function of the determinism table: how to run it on raw input bits and how to pick its inputs.
internal sealed record DeterminismCase(string Name, bool DoubleInputs, int Count, Func<InputSource, ulong[]> NextInput, Func<ulong[], string> Evaluate);

/// The functions pinned by the committed table. Inputs live in the table itself, so the generators only
/// matter when the table is written again.
internal static class DeterminismCases
{
    public const string TableFile = "determinism.txt";

    /// <summary>
    /// Names are the keys of the table rows: they must be unique, because the lookup uses Single,
    /// and free of spaces, because a row's name ends at the first space. Position matters too,
    /// since the index seeds the generator; inserting a case in the middle changes the inputs of
    /// those after it at the next rewrite.
    /// </summary>
    public static readonly IReadOnlyList<DeterminismCase> All =
    [
        Double1("Sin", s => s.Trig(), DeterministicMath.Sin),
        Double1("Cos", s => s.Trig(), DeterministicMath.Cos),
        Double1("Tan", s => s.Trig(), DeterministicMath.Tan),
        new("SinCos", true, 300, s => [s.Trig()], a =>
        {
            double sin = 0, cos = 0;
            DeterministicMath.SinCos(D(a[0]), ref sin, ref cos);
            return Join(Hex(sin), Hex(cos));
        }),
        Double1("Atan", s => s.Tangent(), DeterministicMath.Atan),
        new("Atan2", true, 300, s => [s.Coordinate(), s.Coordinate()], a => Hex(DeterministicMath.Atan2(D(a[0]), D(a[1])))),
        Double1("Asin", s => s.Unit(), DeterministicMath.Asin),
        Double1("Acos", s => s.Unit(), DeterministicMath.Acos),

        Float1("SinF", s => s.TrigF(), DeterministicMath.SinF),
        Float1("CosF", s => s.TrigF(), DeterministicMath.CosF),
        Float1("TanF", s => s.TrigF(), DeterministicMath.TanF),
        new("Atan2F", false, 300, s => [s.CoordinateF(), s.CoordinateF()], a => Hex(DeterministicMath.Atan2F(F(a[0]), F(a[1])))),
        Float1("AsinF", s => s.UnitF(), DeterministicMath.AsinF),
        Float1("AcosF", s => s.UnitF(), DeterministicMath.AcosF),
        new("MathFEx.Lerp", false, 300, s => [s.Component(), s.Component(), s.Factor()], a => Hex(MathFEx.Lerp(F(a[0]), F(a[1]), F(a[2])))),

        new("Vector3.Distance", false, 200, s => Join(s.Vector(), s.Vector()), a => Hex(Vector3.Distance(V(a, 0), V(a, 3)))),
        new("Vector3.PowerDistance", false, 200, s => Join(s.Vector(), s.Vector()), a => Hex(Vector3.PowerDistance(V(a, 0), V(a, 3)))),
        new("Vector3.Length", false, 200, s => s.Vector(), a => Hex(V(a, 0).Distance())),
        new("Vector3.Dot", false, 200, s => Join(s.Vector(), s.Vector()), a => Hex(Vector3.Dot(V(a, 0), V(a, 3)))),
        new("Vector3.Cross", false, 200, s => Join(s.Vector(), s.Vector()), a => Hex(Vector3.Cross(V(a, 0), V(a, 3)))),
        new("Vector3.normalized", false, 200, s => s.Vector(), a => Hex(V(a, 0).normalized)),
        new("Vector3.Normalize", false, 200, s => s.Vector(), a =>
        {
            // Normalize changes the vector in place, so a local is needed to record both the
            // returned float and the vector it leaves behind.
            Vector3 v = V(a, 0);
            float m = v.Normalize();
            return Join(Hex(m), Hex(v));
        }),
        new("Vector3.Lerp", false, 200, s => Join(s.Vector(), s.Vector(), [s.Factor()]), a => Hex(Vector3.Lerp(V(a, 0), V(a, 3), F(a[6])))),
        new("Vector3.Reflect", false, 200, s => Join(s.Vector(), s.Vector()), a => Hex(Vector3.Reflect(V(a, 0), V(a, 3)))),
        new("Vector3.Angle", false, 200, s => Join(s.Vector(), s.Vector()), a => Hex(Vector3.Angle(V(a, 0), V(a, 3)))),
        new("Vector3.GetForward", false, 200, s => s.Angles(), a => Hex(V(a, 0).GetForward())),
        new("Vector3.GetHashCode", false, 200, s => s.Vector(), a => V(a, 0).GetHashCode().ToString("X8", CultureInfo.InvariantCulture)),

        new("Quaternion.Euler", false, 300, s => s.Angles(), a => Hex(Quaternion.Euler(V(a, 0)))),
        new("Quaternion.eulerAngles", false, 300, s => s.Rotation(), a => Hex(Q(a, 0).eulerAngles)),
        new("Quaternion.Lerp", false, 200, s => s.RotationPair(), a => Hex(Quaternion.Lerp(Q(a, 0), Q(a, 4), F(a[8])))),
        new("Quaternion.Slerp", false, 300, s => s.RotationPair(), a => Hex(Quaternion.Slerp(Q(a, 0), Q(a, 4), F(a[8])))),
        new("Quaternion.LookRotation", false, 200, s => s.Vector(), a => Hex(Quaternion.LookRotation(V(a, 0)))),
        new("Quaternion.LookRotationUp", false, 200, s => Join(s.Vector(), s.Direction()), a => Hex(Quaternion.LookRotation(V(a, 0), V(a, 3)))),
        new("Quaternion.QuaternionRotate", false, 200, s => Join(s.Rotation(), s.Vector()), a => Hex(Quaternion.QuaternionRotate(Q(a, 0), V(a, 4)))),
        new("Quaternion.RotateDirectionAroundAxis", false, 200, s => Join(s.Vector(), s.Direction(), [s.AngleF()]),
            a => Hex(Quaternion.RotateDirectionAroundAxis(V(a, 0), V(a, 3), F(a[6])))),
    ];

    /// Reads the table: the rows of each function, in file order, as input and output texts.
    public static Dictionary<string, List<(string Inputs, string Outputs)>> LoadTable(string path)
    {
        var table = new Dictionary<string, List<(string, string)>>();
        foreach (string line in File.ReadLines(path))
        {
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            int space = line.IndexOf(' ');
            int equals = line.IndexOf(" = ", StringComparison.Ordinal);
            string name = line[..space];
            if (!table.TryGetValue(name, out var rows))
            {
                table[name] = rows = [];
            }

            rows.Add((line[(space + 1)..equals], line[(equals + 3)..]));
        }

        return table;
    }

    /// <summary>
    /// Doubles take 16 digits and floats 8, so 1.0 is written 3FF0000000000000 and 1f is written
    /// 3F800000. NaN inputs keep their bits here, because ParseInputs accepts only hexadecimal.
    /// </summary>
    public static string FormatInputs(DeterminismCase c, ulong[] inputs) =>
        string.Join(",", inputs.Select(b => c.DoubleInputs ? b.ToString("X16", CultureInfo.InvariantCulture) : b.ToString("X8", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Reverses FormatInputs for either width; the evaluator decides whether the bits are read as
    /// double or float. Malformed text throws.
    /// </summary>
    public static ulong[] ParseInputs(string text) =>
        text.Split(',').Select(t => ulong.Parse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray();

    // NaN payloads and signs differ between processors, so every NaN is written as the word NaN.
    public static string Hex(double d) => double.IsNaN(d) ? "NaN" : BitConverter.DoubleToUInt64Bits(d).ToString("X16", CultureInfo.InvariantCulture);

    /// <summary>
    /// Overload resolution picks this one for float results, giving eight digits. Widening to
    /// double first would change every pinned text.
    /// </summary>
    public static string Hex(float f) => float.IsNaN(f) ? "NaN" : BitConverter.SingleToUInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture);

    private static string Hex(Vector3 v) => Join(Hex(v.x), Hex(v.y), Hex(v.z));

    private static string Hex(Quaternion q) => Join(Hex(q.x), Hex(q.y), Hex(q.z), Hex(q.w));

    /// <summary>
    /// Joins output texts; the overload below concatenates input words, so the argument types
    /// decide which is called.
    /// </summary>
    private static string Join(params string[] parts) => string.Join(",", parts);

    private static ulong[] Join(params ulong[][] parts) => parts.SelectMany(p => p).ToArray();

    private static double D(ulong bits) => BitConverter.UInt64BitsToDouble(bits);

    /// <summary>
    /// The cast keeps the low 32 bits, where the generator puts a float.
    /// </summary>
    private static float F(ulong bits) => BitConverter.UInt32BitsToSingle((uint)bits);

    /// <summary>
    /// Reads three consecutive words from index at. Two vectors therefore sit at 0 and 3, and a
    /// trailing factor or angle at 6.
    /// </summary>
    private static Vector3 V(ulong[] a, int at) => new(F(a[at]), F(a[at + 1]), F(a[at + 2]));

    /// <summary>
    /// Reads four words, so a pair of rotations sits at 0 and 4 with its factor at 8.
    /// </summary>
    private static Quaternion Q(ulong[] a, int at) => new(F(a[at]), F(a[at + 1]), F(a[at + 2]), F(a[at + 3]));

    /// <summary>
    /// Builds a case for a one-argument double function: the generator wraps a single word in an
    /// array and the evaluator decodes that word as a double.
    /// </summary>
    private static DeterminismCase Double1(string name, Func<InputSource, ulong> next, Func<double, double> f) =>
        new(name, true, 300, s => [next(s)], a => Hex(f(D(a[0]))));

    /// <summary>
    /// Float counterpart of Double1; the false flag must agree with decoding through F, or inputs
    /// would be written at the wrong width.
    /// </summary>
    private static DeterminismCase Float1(string name, Func<InputSource, ulong> next, Func<float, float> f) =>
        new(name, false, 300, s => [next(s)], a => Hex(f(F(a[0]))));
}
