using System.Security.Cryptography;
using System.Text;

namespace CodePackager.Tests;

public sealed class PackageSignatureTests
{
    private const string PackageName = "GamePackage";
    private const string Location = "GameSDK.dll";
    private static readonly byte[] Package = [0x4D, 0x5A, 1, 2, 3, 4, 5];

    [Fact]
    public void Sign_Package_IsOverWhereItIsServedAndItsSha256()
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        byte[] signature = PackageSignature.Sign(PackageName, Location, Package, key);

        byte[] message = [.. Encoding.UTF8.GetBytes("GamePackage/GameSDK.dll"), 0, .. SHA256.HashData(Package)];
        Assert.Equal(PackageSignature.Size, signature.Length);
        Assert.True(key.VerifyData(message, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(63)]
    [InlineData(65)]
    public void Verify_SignatureOfWrongLength_IsFalse(int length)
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        Assert.False(PackageSignature.Verify(PackageName, Location, Package, new byte[length], key));
    }

    [Fact]
    public void Verify_OtherPackage_IsFalse()
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        byte[] signature = PackageSignature.Sign(PackageName, Location, Package, key);

        Assert.False(PackageSignature.Verify(PackageName, Location, [.. Package, 0], signature, key));
    }

    [Theory]
    [InlineData(PackageName, "GameLauncher.dll")]
    [InlineData("OtherPackage", Location)]
    [InlineData("GamePackage/GameSDK.dll", "")]
    public void Verify_ServedElsewhere_IsFalse(string packageName, string location)
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        byte[] signature = PackageSignature.Sign(PackageName, Location, Package, key);

        Assert.False(PackageSignature.Verify(packageName, location, Package, signature, key));
    }
}
