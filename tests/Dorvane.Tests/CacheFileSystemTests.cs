/*
 * Exercises how the cache file system names, loads and refuses manifests kept under a package's
 * cache folder. Each test builds its own DorvaneScope, initialises the package through it and
 * takes the CacheFileSystem from the resulting play mode. A load begins with
 * LoadPackageManifestAsync but reaches its result when the engine is ticked, so files are written
 * before the call and Status, Manifest or Error is read after the tick.
 */
using Dorvane.Tests.Support;

namespace Dorvane.Tests;

/// <summary>
/// The scope changes process-wide engine state, and xUnit does not run classes of one collection in
/// parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CacheFileSystemTests
{
    private const string Pkg = "GamePackage";

    [Fact]
    public void GetCachedPackageManifestFilePath_Version_IsInThePackagesCacheFolder()
    {
        using var scope = new DorvaneScope();
        CacheFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.CacheFileSystem;

        Assert.Equal(Path.Combine(scope.CacheFolder(Pkg), "PackageManifest_3.1.json"), fs.GetCachedPackageManifestFilePath("3.1"));
    }

    /// <summary>
    /// The version becomes part of a file name, so parent steps, separators, rooted paths and an
    /// empty version must throw before a path is returned. The backslash case has to be refused on
    /// systems where a backslash is no separator, too.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../x")]
    [InlineData("x\\..\\y")]
    [InlineData("/abs")]
    [InlineData("")]
    public void GetCachedPackageManifestFilePath_VersionLeavingTheFolder_IsRefused(string version)
    {
        using var scope = new DorvaneScope();
        CacheFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.CacheFileSystem;

        ArgumentException e = Assert.Throws<ArgumentException>(() => fs.GetCachedPackageManifestFilePath(version));
        Assert.Equal("packageVersion", e.ParamName);
    }

    [Fact]
    public void LoadPackageManifestAsync_CachedManifest_LoadsItAndLeavesTheFileClosed()
    {
        using var scope = new DorvaneScope();
        // No version file is written, because the load below is told the version directly.
        DorvaneScope.WritePackage(scope.CacheFolder(Pkg), Pkg, "2.0", false, ("GameSDK.dll", "sdk"));
        CacheFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.CacheFileSystem;
        string path = fs.GetCachedPackageManifestFilePath("2.0");

        LoadPackageManifestOperation op = fs.LoadPackageManifestAsync("2.0", 60);
        // Reads the file between start and tick, so a pending load must not lock out other
        // readers.
        byte[] whileRunning = File.ReadAllBytes(path);
        scope.Tick();

        Assert.Equal(EOperationStatus.Succeed, op.Status);
        Assert.Equal("2.0", op.Manifest!.PackageVersion);
        Assert.NotEmpty(whileRunning);
        // Opening with FileShare.None would fail if the finished operation still held a handle.
        using (File.Open(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
        }

        File.Delete(path);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void LoadPackageManifestAsync_NoCachedManifest_FailsAndChangesNothing()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = scope.CreateInitializedPackage(Pkg);
        CacheFileSystem fs = package.PlayMode!.CacheFileSystem;

        LoadPackageManifestOperation op = fs.LoadPackageManifestAsync("9.9", 60);
        scope.Tick();

        Assert.Equal(EOperationStatus.Failed, op.Status);
        // The scope left ActiveManifest null, so a failed load must not have set it.
        Assert.Null(package.PlayMode.ActiveManifest);
    }

    [Fact]
    public void LoadPackageManifestAsync_NotUpdatedWithinTimeout_TimesOut()
    {
        using var scope = new DorvaneScope();
        DorvaneScope.WritePackage(scope.CacheFolder(Pkg), Pkg, "2.0", false);
        CacheFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.CacheFileSystem;

        LoadPackageManifestOperation op = fs.LoadPackageManifestAsync("2.0", 60);
        // One frame of 61 seconds passes the 60 second limit. The manifest on disk is valid, so
        // the failure comes from the time alone; scope.Tick would advance just 0.02 seconds.
        scope.Engine.Tick(61f);

        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.Contains("timed out", op.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadPackageManifestAsync_UnsafeVersion_FailsInsteadOfThrowing()
    {
        using var scope = new DorvaneScope();
        CacheFileSystem fs = scope.CreateInitializedPackage(Pkg).PlayMode!.CacheFileSystem;

        // GetCachedPackageManifestFilePath throws for such a version; here the call must still
        // return an operation, which carries the refusal in Error.
        LoadPackageManifestOperation op = fs.LoadPackageManifestAsync("../../prefs", 60);
        scope.Tick();

        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.Contains("refused", op.Error, StringComparison.Ordinal);
    }
}
