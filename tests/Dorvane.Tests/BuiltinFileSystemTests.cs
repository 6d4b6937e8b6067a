/*
 * Covers the two reads of the built-in file system: the package version from its version file, and
 * the manifest of a given version. A test prepares the package's built-in folder, initialises the
 * package, starts a request and ticks the engine, as the result appears in the operation on a
 * later frame. Missing, corrupt or mismatched files and refused versions end in a Failed operation
 * with an error text, while a non-positive timeout throws at the call.
 */
using System.Text;
using Dorvane.Tests.Support;
using Quarn;

namespace Dorvane.Tests;

[Collection(EngineCollection.Name)]
public sealed class BuiltinFileSystemTests
{
    private const string Pkg = "GamePackage";

    /// <summary>
    /// Both values must give the same version: the flag does not change what is read from the
    /// built-in folder.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RequestPackageVersionAsync_VersionFile_GivesTheVersion(bool appendTimeTicks)
    {
        using var scope = new DorvaneScope();
        DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.2.3", true);
        BuiltinFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.BuiltinFileSystem;

        RequestPackageVersionOperation op = fs.RequestPackageVersionAsync(appendTimeTicks, 60);
        Assert.Equal(Pkg, op.PackageName);
        scope.Tick();

        Assert.Equal(EOperationStatus.Succeed, op.Status);
        Assert.Equal("1.2.3", op.PackageVersion);
    }

    [Fact]
    public void RequestPackageVersionAsync_NoVersionFile_Fails()
    {
        using var scope = new DorvaneScope();
        BuiltinFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.BuiltinFileSystem;

        RequestPackageVersionOperation op = fs.RequestPackageVersionAsync(true, 60);
        scope.Tick();

        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.Contains(PackageVersionFile.FileName, op.Error, StringComparison.Ordinal);
        // After a failure the version is an empty string, not null, so callers have to check the
        // status and not the value.
        Assert.Equal(string.Empty, op.PackageVersion);
    }

    [Fact]
    public void RequestPackageVersionAsync_VersionLeavingTheFolder_Fails()
    {
        using var scope = new DorvaneScope();
        Directory.CreateDirectory(scope.BuiltinFolder(Pkg));
        // The version goes on to select a manifest file, so one with path parts is refused as soon
        // as it is read, before a caller can pass it on.
        File.WriteAllText(Path.Combine(scope.BuiltinFolder(Pkg), PackageVersionFile.FileName), "../../secret");
        BuiltinFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.BuiltinFileSystem;

        RequestPackageVersionOperation op = fs.RequestPackageVersionAsync(true, 60);
        scope.Tick();

        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.Contains("refused", op.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void RequestPackageVersionAsync_NoUpdateWithinTimeout_TimesOut()
    {
        using var scope = new DorvaneScope();
        DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1", true);
        BuiltinFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.BuiltinFileSystem;

        RequestPackageVersionOperation op = fs.RequestPackageVersionAsync(true, 5);
        // One frame of 6 seconds oversteps the 5-second limit, so the request fails although the
        // version file is there and readable.
        scope.Engine.Tick(6f);

        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.Contains("timed out", op.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void RequestPackageVersionAsync_NonPositiveTimeout_Throws(int timeout)
    {
        using var scope = new DorvaneScope();
        BuiltinFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.BuiltinFileSystem;

        // The timeout is checked in the call, so no operation is started; zero does not mean
        // waiting without limit.
        Assert.Throws<ArgumentOutOfRangeException>(() => fs.RequestPackageVersionAsync(true, timeout));
    }

    [Fact]
    public void LoadPackageManifestAsync_ManifestFile_GivesTheManifest()
    {
        using var scope = new DorvaneScope();
        DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.0", true, ("GameSDK.dll", "sdk"));
        BuiltinFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.BuiltinFileSystem;

        LoadPackageManifestOperation op = fs.LoadPackageManifestAsync("1.0", 60);
        scope.Tick();

        Assert.Equal(EOperationStatus.Succeed, op.Status);
        Assert.Equal(Pkg, op.Manifest!.PackageName);
        Assert.True(op.Manifest.TryGetAsset("GameSDK.dll", out _));
    }

    [Fact]
    public void LoadPackageManifestAsync_MissingManifest_Fails()
    {
        using var scope = new DorvaneScope();
        BuiltinFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.BuiltinFileSystem;

        LoadPackageManifestOperation op = fs.LoadPackageManifestAsync("1.0", 60);
        scope.Tick();

        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.Contains("does not exist", op.Error, StringComparison.Ordinal);
        // The missing file shows as a failed status and a null manifest, so Manifest may be read
        // only after the status is checked.
        Assert.Null(op.Manifest);
    }

    [Fact]
    public void LoadPackageManifestAsync_CorruptManifest_FailsWithoutCrashing()
    {
        using var scope = new DorvaneScope();
        Directory.CreateDirectory(scope.BuiltinFolder(Pkg));
        // The JSON breaks off after its first member, so the parser fails partway through and not
        // on an empty file.
        File.WriteAllBytes(Path.Combine(scope.BuiltinFolder(Pkg), ManifestFile.GetFileName("1.0")), Encoding.UTF8.GetBytes("{\"Format\":1,"));
        BuiltinFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.BuiltinFileSystem;
        using var log = new RecordingLog();

        LoadPackageManifestOperation op = fs.LoadPackageManifestAsync("1.0", 60);
        scope.Tick();

        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.Contains("JSON", op.Error, StringComparison.Ordinal);
        // The parse error has to become the operation's error text. An Exception entry in the log
        // would mean it had escaped to the engine instead.
        Assert.DoesNotContain(log.Entries, e => e.Type == EngineLogType.Exception);
    }

    [Fact]
    public void LoadPackageManifestAsync_FileHoldsAnotherVersion_Fails()
    {
        using var scope = new DorvaneScope();
        DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "2.0", true);
        // The renamed file claims version 1.0 by name but holds 2.0. The loader must compare the
        // content with the requested version, and its error names the version it found.
        File.Move(Path.Combine(scope.BuiltinFolder(Pkg), ManifestFile.GetFileName("2.0")), Path.Combine(scope.BuiltinFolder(Pkg), ManifestFile.GetFileName("1.0")));
        BuiltinFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.BuiltinFileSystem;

        LoadPackageManifestOperation op = fs.LoadPackageManifestAsync("1.0", 60);
        scope.Tick();

        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.Contains("'2.0'", op.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The version becomes part of a file name, so parent steps, a rooted path and an empty string
    /// are refused.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../../Other/1.0")]
    [InlineData("/tmp/x")]
    [InlineData("")]
    public void LoadPackageManifestAsync_VersionLeavingTheFolder_FailsWithError(string version)
    {
        using var scope = new DorvaneScope();
        BuiltinFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.BuiltinFileSystem;

        LoadPackageManifestOperation op = fs.LoadPackageManifestAsync(version, 60);
        // A refused version neither throws nor finishes at once. It fails on the next tick like a
        // missing file, so callers handle both through the operation's status.
        Assert.False(op.IsDone);
        scope.Tick();

        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.StartsWith("Package version", op.Error, StringComparison.Ordinal);
    }
}
