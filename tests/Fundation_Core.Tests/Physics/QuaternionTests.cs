/*
 * Pins the quaternion type: building from Euler angles or a direction, reading angles back,
 * interpolating, rotating vectors and comparing. Many results are held to exact bits, so
 * reordering float operations or dropping an intermediate rounding can break a test without a
 * visible change in value. Where only the geometry matters, a tolerance is used instead. The last
 * class replaces the static `identity` and therefore stands apart, in the engine collection.
 */
using System.Reflection;
using Fundation_Core.Tests.Support;
using Kivra.Physics;

namespace Fundation_Core.Tests.Physics;

public class QuaternionTests
{
    /// <summary>
    /// A and B have a dot product of about 0.85, so interpolating between them needs no sign flip.
    /// </summary>
    private static readonly Quaternion A = Quaternion.Euler(new Vector3(10f, 20f, 30f));
    private static readonly Quaternion B = Quaternion.Euler(new Vector3(-40f, 75f, 5f));

    [Fact]
    public void DeterministicMathVersion_IsThree()
    {
        // Raised from 2 when the oriented-box edge tests and the ring tests changed their results.
        Assert.Equal(3, Quaternion.DeterministicMathVersion);
    }

    [Fact]
    public void Identity_HoldsUnitScalar()
    {
        Bits.Equal(0u, 0u, 0u, 0x3F800000u, Quaternion.identity);
    }

    [Fact]
    public void Constructor_StoresComponentsUnnormalised()
    {
        Bits.Equal(0x40000000u, 0x40400000u, 0x40800000u, 0x40A00000u, new Quaternion(2f, 3f, 4f, 5f));
    }

    /// <summary>
    /// Checks the way back too: the angles must be +0, not −0.
    /// </summary>
    [Fact]
    public void Euler_Zero_IsExactIdentity()
    {
        Quaternion q = Quaternion.Euler(new Vector3(0f, 0f, 0f));

        Bits.Equal(0u, 0u, 0u, 0x3F800000u, q);
        Bits.Equal(0u, 0u, 0u, q.eulerAngles);
    }

    /// <summary>
    /// The values fit qz·qy·qx, with x turned first. With half angles 10°, 17.5° and −25°, w =
    /// cx·cy·cz + sx·sy·sz ≈ 0.8512 − 0.0221 = 0.8292.
    /// </summary>
    [Fact]
    public void Euler_MixedAngles_GivesExactBits()
    {
        // (0.27524781, 0.19840129, -0.44425952, 0.82916158)
        Bits.Equal(0x3E8CED48u, 0x3E4B29B5u, 0xBEE375FCu, 0x3F5443EFu, Quaternion.Euler(new Vector3(20f, 35f, -50f)));
    }

    [Fact]
    public void Euler_SingleAxis_UsesHalfAngleSineAndCosine()
    {
        // Radians are rounded to float, then halved in float, and only then widened to double for
        // the sine; skipping a cast could move the last bit.
        double h = (float)((float)(60f * MathFEx.Deg2Rad) * 0.5f);
        float s = (float)DeterministicMath.Sin(h);
        float c = (float)DeterministicMath.Cos(h);

        Bits.Equal(new Quaternion(0f, s, 0f, c), Quaternion.Euler(new Vector3(0f, 60f, 0f)));
    }

    /// <summary>
    /// `eulerAngles` assumes the order qy·qx·qz while `Euler` composes another, so the two are
    /// inverses only in special cases such as a turn about a single axis.
    /// </summary>
    [Fact]
    public void EulerAngles_OfComposedEuler_DecomposesInOtherOrder()
    {
        // (39.252056, 6.260964, -54.12967), not (20, 35, -50).
        Bits.Equal(0x421D021Bu, 0x40C859D1u, 0xC25884C8u, Quaternion.Euler(new Vector3(20f, 35f, -50f)).eulerAngles);
    }

    [Fact]
    public void EulerAngles_OfYxzRotation_RecoversAngles()
    {
        // qy·qx·qz built from (30, 40, 50) gives (30, 40, 49.999996).
        var q = new Quaternion(0.36004218f, 0.19662823f, 0.30337179f, 0.86004215f);

        Bits.Equal(0x41F00000u, 0x42200000u, 0x4247FFFFu, q.eulerAngles);
    }

    /// <summary>
    /// Yaw is reported between −180 and 180, so 190 comes back as about 190 − 360 = −170.
    /// </summary>
    [Fact]
    public void EulerAngles_PastHalfTurn_WrapsToNegative()
    {
        // (0, -169.99998, 0)
        Bits.Equal(0u, 0xC329FFFFu, 0u, Quaternion.Euler(new Vector3(0f, 190f, 0f)).eulerAngles);
    }

    /// <summary>
    /// At a pitch of 90° yaw and roll turn about the same axis and cannot be told apart, so this
    /// case is handled separately and roll is given as 0.
    /// </summary>
    [Fact]
    public void EulerAngles_QuarterPitch_TakesThePoleBranch()
    {
        Bits.Equal(0x42B40000u, 0u, 0u, Quaternion.Euler(new Vector3(90f, 0f, 0f)).eulerAngles);
    }

    [Fact]
    public void EulerAngles_NorthPoleWithYaw_DoublesTheAtan2()
    {
        var q = new Quaternion(0.5f, 0.5f, -0.5f, 0.5f);
        // atan2(0.5, 0.5) is 45°, so the doubled yaw is about 90°. It carries the whole turn,
        // since roll is fixed at 0.
        float a = (float)DeterministicMath.Atan2(0.5, 0.5);
        float y = (float)((float)(2f * a) * MathFEx.Rad2Deg);

        Bits.Equal(new Vector3(90f, y, 0f), q.eulerAngles);
    }

    /// <summary>
    /// The remainder by 360 comes first, and 360 is added only if it is negative. The result can
    /// therefore be 360 itself: floats near 360 are about 3e-5 apart, too coarse to hold 360 −
    /// 1e-6.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0x43A50000u)] // 330
    [InlineData(720f, 0x00000000u)]
    [InlineData(-1e-6f, 0x43B40000u)] // 360: the float sum rounds up
    [InlineData(365.5f, 0x40B00000u)] // 5.5
    [InlineData(-360f, 0x80000000u)] // the remainder keeps the sign, and -0 is not below 0
    public void NormalizeAngle_Angles_MapIntoTurn(float angle, uint expected)
    {
        // The method is private and found by name, so renaming it still compiles and fails only
        // when this test runs.
        MethodInfo method = typeof(Quaternion).GetMethod("NormalizeAngle", BindingFlags.NonPublic | BindingFlags.Static)!;

        Bits.Equal(expected, (float)method.Invoke(null, [angle])!);
    }

    /// <summary>
    /// 0x3F3504F3 is 0.70710677 and 0x3F000000 is 0.5. Facing −z is thus a half turn about y,
    /// facing +x a quarter turn; straight up is parallel to the default up axis, and a zero
    /// direction yields the identity.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0u, 0u, 0u, 0x3F800000u)]
    [InlineData(0f, 0f, -1f, 0u, 0x3F800000u, 0u, 0u)]
    [InlineData(1f, 0f, 0f, 0u, 0x3F3504F3u, 0u, 0x3F3504F3u)]
    [InlineData(0f, 1f, 0f, 0x3F000000u, 0x3F000000u, 0x3F000000u, 0xBF000000u)] // fallback right axis (0, -0, 1)
    [InlineData(0f, 0f, 0f, 0u, 0u, 0u, 0x3F800000u)]
    public void LookRotation_Examples_GiveExactBits(float fx, float fy, float fz, uint x, uint y, uint z, uint w)
    {
        Bits.Equal(x, y, z, w, Quaternion.LookRotation(new Vector3(fx, fy, fz)));
    }

    [Fact]
    public void LookRotation_Result_TurnsForwardAxisOntoDirection()
    {
        var dir = new Vector3(0.3f, -0.4f, 0.866f);
        // The direction is compared in normalised form because rotating the unit z axis can only
        // give a unit vector.
        Vector3 f = dir.normalized;

        Vector3 turned = Quaternion.QuaternionRotate(Quaternion.LookRotation(dir), new Vector3(0f, 0f, 1f));

        Assert.InRange(turned.x - f.x, -1e-6f, 1e-6f);
        Assert.InRange(turned.y - f.y, -1e-6f, 1e-6f);
        Assert.InRange(turned.z - f.z, -1e-6f, 1e-6f);
    }

    [Fact]
    public void LookRotation_UpParallelToForward_UsesFallbackAxis()
    {
        // up (0, 0, 5) is parallel to forward (0, 0, 2): same result as the fallback for +z.
        Quaternion q = Quaternion.LookRotation(new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 5f));

        Assert.False(float.IsNaN(q.w));
        // A zero up vector also has a zero cross product with forward, so both calls must reach
        // the same fallback; normalising that zero product could otherwise bring in NaN.
        Bits.Equal(q, Quaternion.LookRotation(new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 0f)));
    }

    /// <summary>
    /// The angle between equal rotations is zero, and the spherical formula would divide by its
    /// sine.
    /// </summary>
    [Fact]
    public void Slerp_SameRotation_TakesLinearBranch()
    {
        Bits.Equal(A, Quaternion.Slerp(A, A, 0.37f));
        Bits.Equal(Quaternion.Lerp(A, A, 0.37f), Quaternion.Slerp(A, A, 0.37f));
    }

    /// <summary>
    /// A and −A are the same rotation. Without the negation the halfway point would cancel to zero
    /// instead of staying at A.
    /// </summary>
    [Fact]
    public void Slerp_OppositeSign_NegatesSecondFirst()
    {
        var negA = new Quaternion(-A.x, -A.y, -A.z, -A.w);

        Bits.Equal(A, Quaternion.Slerp(A, negA, 0.5f));
    }

    [Fact]
    public void Slerp_Endpoints_ClampFactor()
    {
        Bits.Equal(Quaternion.Slerp(A, B, 1f), Quaternion.Slerp(A, B, 3f));
        Bits.Equal(Quaternion.Slerp(A, B, 0f), Quaternion.Slerp(A, B, -3f));
    }

    [Fact]
    public void Slerp_Halfway_StaysUnitAndBetween()
    {
        Quaternion q = Quaternion.Slerp(A, B, 0.5f);
        // Each product and sum is cast to float so that the length is computed at float precision
        // throughout.
        float n = (float)((float)((float)((float)(q.x * q.x) + (float)(q.y * q.y)) + (float)(q.z * q.z)) + (float)(q.w * q.w));

        Assert.InRange(n, 0.99999f, 1.00001f);
        // `Lerp` cuts along the chord without normalising, so its midpoint is shorter than that of
        // `Slerp`.
        Assert.NotEqual(Bits.Format(Quaternion.Lerp(A, B, 0.5f)), Bits.Format(q));
    }

    [Fact]
    public void Lerp_FactorAboveOne_IsClamped()
    {
        Bits.Equal(Quaternion.Lerp(A, B, 1f), Quaternion.Lerp(A, B, 1.5f));
        Bits.Equal(B, Quaternion.Lerp(A, B, 1f));
        Bits.Equal(A, Quaternion.Lerp(A, B, -2f));
    }

    /// <summary>
    /// The dot product is −1, so the target becomes −b = (−1, 0, 0, 1). Halfway gives (−0.5, 0, 0,
    /// 1), whose length is about 1.118: the result is left unnormalised.
    /// </summary>
    [Fact]
    public void Lerp_NegativeDot_MovesTowardsNegatedTarget()
    {
        var a = new Quaternion(0f, 0f, 0f, 1f);
        var b = new Quaternion(1f, 0f, 0f, -1f);

        Bits.Equal(new Quaternion(-1f, 0f, 0f, 1f), Quaternion.Lerp(a, b, 1f));
        Bits.Equal(new Quaternion(-0.5f, 0f, 0f, 1f), Quaternion.Lerp(a, b, 0.5f));
    }

    [Fact]
    public void QuaternionRotate_Identity_ReturnsVectorExactly()
    {
        var v = new Vector3(0.1f, -123.456f, 7e-20f);

        Bits.Equal(v, Quaternion.QuaternionRotate(new Quaternion(0f, 0f, 0f, 1f), v));
    }

    [Fact]
    public void QuaternionRotate_QuarterTurnAboutY_TurnsForwardToRight()
    {
        Vector3 r = Quaternion.QuaternionRotate(Quaternion.Euler(new Vector3(0f, 90f, 0f)), new Vector3(0f, 0f, 1f));

        // The bits are 0.99999994, 0 and about 3.4e-8, the rounding left over from an ideal (1, 0,
        // 0).
        Bits.Equal(0x3F7FFFFFu, 0u, 0x331302AEu, r);
    }

    [Fact]
    public void QuaternionRotate_NonUnit_IsUsedUnchanged()
    {
        // (0, 0, 0, 2) is not normalised: 1 - 2(y² + z²) terms stay 1, so v comes back unchanged.
        var v = new Vector3(1f, 2f, 3f);

        Bits.Equal(v, Quaternion.QuaternionRotate(new Quaternion(0f, 0f, 0f, 2f), v));
        // (1, 0, 0, 0) is a half turn about x, which flips y and z.
        Bits.Equal(new Vector3(1f, -2f, -3f), Quaternion.QuaternionRotate(new Quaternion(1f, 0f, 0f, 0f), v));
    }

    /// <summary>
    /// A positive angle about +y takes +x to −z, the same sense in which it takes +z to +x.
    /// </summary>
    [Fact]
    public void RotateDirectionAroundAxis_UnitAxis_TurnsByAngle()
    {
        Vector3 r = Quaternion.RotateDirectionAroundAxis(new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f), 90f);

        Assert.InRange(r.x, -1e-6f, 1e-6f);
        Assert.InRange(r.z, -1.000001f, -0.999999f);
    }

    [Fact]
    public void RotateDirectionAroundAxis_LongAxis_ChangesTheAngleButStaysARotation()
    {
        // The axis scales only the vector part before the quaternion is normalised, so a longer axis turns further.
        var dir = new Vector3(1f, 0f, 0f);

        Vector3 unit = Quaternion.RotateDirectionAroundAxis(dir, new Vector3(0f, 1f, 0f), 90f);
        // With length 4 the half angle becomes atan(4) ≈ 76°, so the turn is about 152° and x is
        // cos 152° ≈ −0.88, hence the bound of −0.5 below.
        Vector3 longAxis = Quaternion.RotateDirectionAroundAxis(dir, new Vector3(0f, 4f, 0f), 90f);

        Assert.NotEqual(Bits.Format(unit), Bits.Format(longAxis));
        Assert.InRange(longAxis.Distance(), 0.999999f, 1.000001f);
        Assert.True(longAxis.x < -0.5f);
    }

    /// <summary>
    /// A zero angle gives w = 1 beside a zero vector part, so normalising has a nonzero length to
    /// divide by and yields the identity.
    /// </summary>
    [Fact]
    public void RotateDirectionAroundAxis_ZeroAxisAndAngle_ReturnsDirection()
    {
        var dir = new Vector3(0.25f, 3f, -8f);

        Bits.Equal(dir, Quaternion.RotateDirectionAroundAxis(dir, new Vector3(0f, 0f, 0f), 0f));
    }

    /// <summary>
    /// Equality is by component, not by rotation: q and −q turn vectors alike but compare unequal.
    /// </summary>
    [Fact]
    public void Equals_SignedZero_IsEqual()
    {
        Assert.True(new Quaternion(0f, 0f, 0f, 1f).Equals(new Quaternion(-0f, 0f, 0f, 1f)));
        Assert.False(new Quaternion(0f, 0f, 0f, 1f).Equals(new Quaternion(0f, 0f, 0f, -1f)));
    }

    /// <summary>
    /// Components compare as with ==; `float.Equals` would call NaN equal to itself.
    /// </summary>
    [Fact]
    public void Equals_NaNComponent_IsUnequalToItself()
    {
        var q = new Quaternion(0f, float.NaN, 0f, 1f);

        Assert.False(q.Equals(q));
    }

    [Fact]
    public void ToString_IsTheTypeName()
    {
        Assert.Equal("Kivra.Physics.Quaternion", new Quaternion(1f, 2f, 3f, 4f).ToString());
    }
}

[Collection(EngineCollection.Name)]
public class QuaternionStaticFieldTests
{
    [Fact]
    public void LookRotation_ZeroForward_ReturnsCurrentIdentity()
    {
        Quaternion saved = Quaternion.identity;
        try
        {
            // An unmistakable value shows that the static field is read at the time of the call.
            // It is visible to the whole process, so the finally block restores it even when the
            // assertion throws.
            Quaternion.identity = new Quaternion(1f, 2f, 3f, 4f);

            Bits.Equal(new Quaternion(1f, 2f, 3f, 4f), Quaternion.LookRotation(new Vector3(0f, 0f, 0f)));
        }
        finally
        {
            Quaternion.identity = saved;
        }
    }
}
