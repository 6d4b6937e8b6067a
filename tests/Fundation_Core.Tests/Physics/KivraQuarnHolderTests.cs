/*
 * Checks the conversions between the physics vector and quaternion types and the engine's own, and
 * the helper that finds or adds a component. Conversion is compared by raw bits, since float
 * comparison would treat −0 as +0 and could not match NaN payloads. The first class needs no
 * engine; the second creates a fresh `Engine` per test and disposes it at the end. Both use the
 * nested `Marker` component as the type to look up.
 */
using Fundation_Core.Tests.Support;
using Kivra.Physics;
using Quarn;

namespace Fundation_Core.Tests.Physics;

public class KivraQuarnHolderTests
{
    public static TheoryData<uint, uint, uint, uint> Patterns => new()
    {
        { 0x80000000u, 0x00000000u, 0x3F800000u, 0xBF800000u }, // −0, +0, 1, −1
        { 0x7FC00000u, 0xFFC00001u, 0x7F800001u, 0x7FBFFFFFu }, // quiet and signalling NaNs with payloads
        { 0x00000001u, 0x807FFFFFu, 0x7F800000u, 0xFF800000u }, // subnormals and infinities
        { 0x3EAAAAABu, 0x7F7FFFFFu, 0x00800000u, 0x40490FDBu }, // 1/3, float max, smallest normal, pi
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Vector_RoundTrip_KeepsEveryBit(uint x, uint y, uint z, uint unused)
    {
        // The shared rows have four columns, so the vector test must accept the fourth value even
        // though it has no use for it.
        _ = unused;
        var v = new Vector3(Bits.F(x), Bits.F(y), Bits.F(z));

        EngineVector3 e = KivraQuarnHolder.ToQuarn(v);

        // The engine-side fields are checked before converting back: if both directions swapped x
        // and y, the round trip alone would still pass.
        Assert.Equal($"{x:X8} {y:X8} {z:X8}", $"{Raw(e.x)} {Raw(e.y)} {Raw(e.z)}");
        Bits.Equal(x, y, z, KivraQuarnHolder.FromQuarn(e));
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Quaternion_RoundTrip_KeepsEveryBit(uint x, uint y, uint z, uint w)
    {
        var q = new Quaternion(Bits.F(x), Bits.F(y), Bits.F(z), Bits.F(w));

        EngineQuaternion e = KivraQuarnHolder.ToQuarn(q);

        Assert.Equal($"{x:X8} {y:X8} {z:X8} {w:X8}", $"{Raw(e.x)} {Raw(e.y)} {Raw(e.z)} {Raw(e.w)}");
        Bits.Equal(x, y, z, w, KivraQuarnHolder.FromQuarn(e));
    }

    [Fact]
    public void FromQuarn_EngineValues_CopiedWithoutNormalising()
    {
        // A quaternion of length 2 shows the difference: normalising would turn its x into 1.
        Bits.Equal(new Quaternion(2f, 0f, 0f, 0f), KivraQuarnHolder.FromQuarn(new EngineQuaternion(2f, 0f, 0f, 0f)));
        Bits.Equal(new Vector3(-0f, 3f, float.MaxValue), KivraQuarnHolder.FromQuarn(new EngineVector3(-0f, 3f, float.MaxValue)));
    }

    [Fact]
    public void GetOrAddComponent_NullSceneObject_ThrowsNullReference()
    {
        // `Assert.Throws` wants the exact type, so adding a guard that throws
        // `ArgumentNullException` would fail here.
        Assert.Throws<NullReferenceException>(() => KivraQuarnHolder.GetOrAddComponent<Marker>(null!));
    }

    private static string Raw(float f) => BitConverter.SingleToUInt32Bits(f).ToString("X8");

    public sealed class Marker : Component
    {
    }
}

/// <summary>
/// Sharing a collection keeps xUnit from running this class in parallel with the others in it.
/// </summary>
[Collection(EngineCollection.Name)]
public class KivraQuarnHolderComponentTests
{
    [Fact]
    public void GetOrAddComponent_Absent_AddsOneAndReturnsItAfterwards()
    {
        using var engine = new Engine();
        SceneObject so = engine.CreateSceneObject("holder");

        var first = KivraQuarnHolder.GetOrAddComponent<KivraQuarnHolderTests.Marker>(so);
        var second = KivraQuarnHolder.GetOrAddComponent<KivraQuarnHolderTests.Marker>(so);

        Assert.Same(first, second);
        Assert.Single(so.Components);
    }

    [Fact]
    public void GetOrAddComponent_Existing_ReturnsIt()
    {
        using var engine = new Engine();
        SceneObject so = engine.CreateSceneObject("holder");
        var existing = so.AddComponent<KivraQuarnHolderTests.Marker>();

        Assert.Same(existing, KivraQuarnHolder.GetOrAddComponent<KivraQuarnHolderTests.Marker>(so));
    }

    [Fact]
    public void GetOrAddComponent_DestroyedButStillReferenced_AddsANewOne()
    {
        using var engine = new Engine();
        SceneObject so = engine.CreateSceneObject("holder");
        var old = so.AddComponent<KivraQuarnHolderTests.Marker>();
        EngineObject.Destroy(old);
        // Establishes the precondition: the lookup still returns the destroyed component, so a
        // plain reference check for null would hand back the dead one.
        Assert.Same(old, so.GetComponent<KivraQuarnHolderTests.Marker>());

        var fresh = KivraQuarnHolder.GetOrAddComponent<KivraQuarnHolderTests.Marker>(so);

        Assert.NotSame(old, fresh);
        Assert.True(EngineObject.IsAlive(fresh));
        // The destroyed component stays in the list beside the new one, hence two.
        Assert.Equal(2, so.Components.Count);
    }

    [Fact]
    public void GetOrAddComponent_DestroyedSceneObject_PassesTheEngineFailureOn()
    {
        using var engine = new Engine();
        SceneObject so = engine.CreateSceneObject("holder");
        EngineObject.Destroy(so);

        // The reference is not null here, only destroyed, so the failure differs from the
        // `NullReferenceException` for null.
        Assert.Throws<InvalidOperationException>(() => KivraQuarnHolder.GetOrAddComponent<KivraQuarnHolderTests.Marker>(so));
    }
}
