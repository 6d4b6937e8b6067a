/*
 * Pins the package signature as a P-256 ECDSA signature over the SHA-256 of the package bytes, and
 * checks that Verify answers false, without throwing, for a wrong length or changed bytes.
 */
using System.Security.Cryptography;

namespace CodePackager.Tests;

public sealed class PackageSignatureTests
{
    private static readonly byte[] Package = [0x4D, 0x5A, 1, 2, 3, 4, 5];

    [Fact]
    public void Sign_Package_IsOverItsSha256()
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        byte[] signature = PackageSignature.Sign(Package, key);

        Assert.Equal(PackageSignature.Size, signature.Length);
        // Checking through ECDsa itself, not PackageSignature.Verify, fixes the layout too: r and
        // s side by side, 64 bytes for P-256, not DER.
        Assert.True(key.VerifyHash(SHA256.HashData(Package), signature, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(63)]
    [InlineData(65)]
    public void Verify_SignatureOfWrongLength_IsFalse(int length)
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        Assert.False(PackageSignature.Verify(Package, new byte[length], key));
    }

    [Fact]
    public void Verify_OtherPackage_IsFalse()
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        byte[] signature = PackageSignature.Sign(Package, key);

        Assert.False(PackageSignature.Verify([.. Package, 0], signature, key));
    }
}
