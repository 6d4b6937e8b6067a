/*
 * Checks the operation that turns manifest bytes into a PackageManifest. A test creates a package,
 * hands the operation to that package's OperationSystem and ticks once; the outcome is then read
 * from Status, Manifest and Error, since bad input is reported there and not thrown.
 */
using System.Text;
using Dorvane.Tests.Support;

namespace Dorvane.Tests;

[Collection(EngineCollection.Name)]
public sealed class DeserializeManifestOperationTests
{
    [Fact]
    public void Update_ManifestOfThePackage_SucceedsWithTheManifest()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage("GamePackage");
        byte[] bytes = ManifestFile.ToBytes(new PackageManifest("GamePackage", "7", [ManifestAsset.FromBytes("a", "a.bytes", [9])]));
        var op = new DeserializeManifestOperation(bytes);

        package.OperationSystem.StartOperation(package.PackageName, op);
        // Starting does not parse yet: the manifest appears with the first tick.
        Assert.Null(op.Manifest);
        scope.Tick();

        Assert.Equal(EOperationStatus.Succeed, op.Status);
        Assert.Equal("7", op.Manifest!.PackageVersion);
        Assert.Equal(string.Empty, op.Error);
    }

    /// <summary>
    /// Covers no bytes, JSON cut off before its closing brace, and control characters followed by
    /// text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Format\":1")]
    [InlineData("\u0001\u0002garbage")]
    public void Update_BadBytes_FailsWithErrorText(string text)
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage("GamePackage");
        var op = new DeserializeManifestOperation(Encoding.UTF8.GetBytes(text));

        package.OperationSystem.StartOperation(package.PackageName, op);
        scope.Tick();

        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.NotEmpty(op.Error);
        Assert.Null(op.Manifest);
    }

    [Fact]
    public void Update_ManifestOfAnotherPackage_Fails()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage("GamePackage");
        // The bytes are a valid manifest, but its package name differs from the one the operation
        // is started for. The error must name the package that was found.
        var op = new DeserializeManifestOperation(ManifestFile.ToBytes(new PackageManifest("Other", "1", [])));

        package.OperationSystem.StartOperation(package.PackageName, op);
        scope.Tick();

        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.Contains("Other", op.Error, StringComparison.Ordinal);
    }
}
