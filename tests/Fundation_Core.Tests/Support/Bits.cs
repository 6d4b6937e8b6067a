/*
 * Compares floats, doubles, vectors and quaternions by turning both sides into fixed-width hex
 * text and asserting that the texts match, so a failure shows the differing patterns. The
 * overloads taking values convert them to patterns first.
 */
using Kivra.Physics;

namespace Fundation_Core.Tests.Support;

/// Bit-exact assertions: determinism is about the pattern, so no tolerance and -0 differs from +0.
internal static class Bits
{
    public static double D(ulong bits) => BitConverter.UInt64BitsToDouble(bits);

    public static float F(uint bits) => BitConverter.UInt32BitsToSingle(bits);

    public static void Equal(ulong expected, double actual) =>
        Assert.Equal(expected.ToString("X16"), BitConverter.DoubleToUInt64Bits(actual).ToString("X16"));

    /// <summary>
    /// The type of the expected argument decides its meaning: 1u stands for the pattern 00000001,
    /// while 1f goes through the float overload and stands for 3F800000.
    /// </summary>
    public static void Equal(uint expected, float actual) =>
        Assert.Equal(expected.ToString("X8"), BitConverter.SingleToUInt32Bits(actual).ToString("X8"));

    public static void Equal(double expected, double actual) => Equal(BitConverter.DoubleToUInt64Bits(expected), actual);

    public static void Equal(float expected, float actual) => Equal(BitConverter.SingleToUInt32Bits(expected), actual);

    public static void Equal(uint x, uint y, uint z, Vector3 actual) =>
        Assert.Equal($"{x:X8} {y:X8} {z:X8}", Format(actual));

    public static void Equal(uint x, uint y, uint z, uint w, Quaternion actual) =>
        Assert.Equal($"{x:X8} {y:X8} {z:X8} {w:X8}", Format(actual));

    /// <summary>
    /// Unlike ==, this accepts NaN components when their patterns match.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual) => Assert.Equal(Format(expected), Format(actual));

    public static void Equal(Quaternion expected, Quaternion actual) => Assert.Equal(Format(expected), Format(actual));

    public static string Format(Vector3 v) => $"{Hex(v.x)} {Hex(v.y)} {Hex(v.z)}";

    public static string Format(Quaternion q) => $"{Hex(q.x)} {Hex(q.y)} {Hex(q.z)} {Hex(q.w)}";

    private static string Hex(float f) => BitConverter.SingleToUInt32Bits(f).ToString("X8");
}
