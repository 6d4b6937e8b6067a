using System.Collections;
using System.Text;
using Dorvane.Tests.Support;
using Quarn;
using Quarn.Tests.Support;

namespace Dorvane.Tests;

[Collection(EngineCollection.Name)]
public sealed class AssetPackageTests
{
    private const string Pkg = "GamePackage";

    [Fact]
    public void InitializeAsync_DefaultParameters_GivesHostModeWithDefaultFileSystems()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage(Pkg);

        InitializationOperation op = package.InitializeAsync(DorvaneScope.DefaultParameters());
        // The call just queues the work: the play mode appears with the tick below, so callers
        // must wait for the operation before they use it.
        Assert.Null(package.PlayMode);
        scope.Tick();

        Assert.Equal(EOperationStatus.Succeed, op.Status);
        Assert.Equal(string.Empty, op.Error);
        Assert.Equal(Pkg, op.PackageName);
        HostPlayMode mode = Assert.IsType<HostPlayMode>(package.PlayMode);
        Assert.True(mode.BuiltinFileSystem.IsDefault);
        Assert.True(mode.CacheFileSystem.IsDefault);
        Assert.Equal(scope.BuiltinFolder(Pkg), mode.BuiltinFileSystem.PackageRoot);
        Assert.Equal(scope.CacheFolder(Pkg), mode.CacheFileSystem.PackageRoot);
        // The test does not make this folder; initialising the package does.
        Assert.True(Directory.Exists(scope.CacheFolder(Pkg)));
        Assert.Equal("http://main/x", mode.CacheFileSystem.RemoteServices.GetRemoteMainURL("x"));
        // Initialising picks no manifest. The caller loads one and assigns it before loading
        // assets.
        Assert.Null(mode.ActiveManifest);
    }

    [Fact]
    public void InitializeAsync_OwnRoots_AreNotTheManagersDefaults()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage(Pkg);
        var parameters = new HostPlayModeParameters
        {
            BuiltinFileSystemParameters = new BuiltinFileSystemParameters { RootDirectory = Path.Combine(scope.Root, "b") },
            CacheFileSystemParameters = new CacheFileSystemParameters(new DorvaneScope.FixedRemoteServices()) { RootDirectory = Path.Combine(scope.Root, "c") },
        };

        scope.TickUntilDone(package.InitializeAsync(parameters));

        // IsDefault turns false once a root is given explicitly. Callers can branch on it, as
        // LoadCachedThenBuiltin does before it reads a cached manifest from disk.
        Assert.False(package.PlayMode!.BuiltinFileSystem.IsDefault);
        Assert.False(package.PlayMode.CacheFileSystem.IsDefault);
        // The package name is added to the given root, so packages sharing a root stay apart: root
        // "c" gives "c/GamePackage".
        Assert.Equal(Path.Combine(scope.Root, "c", Pkg), package.PlayMode.CacheFileSystem.PackageRoot);
    }

    [Fact]
    public void InitializeAsync_Twice_SecondFailsAndFirstModeStays()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = scope.CreateInitializedPackage(Pkg);
        HostPlayMode mode = package.PlayMode!;

        InitializationOperation again = package.InitializeAsync(DorvaneScope.DefaultParameters());
        scope.Tick();

        // A repeated initialisation is reported through the operation, not thrown, and the mode
        // object already in use stays the same instance.
        Assert.Equal(EOperationStatus.Failed, again.Status);
        Assert.Contains("initialised already", again.Error, StringComparison.Ordinal);
        Assert.Same(mode, package.PlayMode);
    }

    public static TheoryData<string> UnusableCaches =>
    [
        "AssetCache is a file",
        "the package's cache folder is a file",
        "the package's cache folder is a FIFO",
    ];

    [SkippableTheory]
    [MemberData(nameof(UnusableCaches))]
    public void InitializeAsync_CacheFolderUnusable_SucceedsWithAnEmptyCacheAndOneWarning(string spoiled)
    {
        Skip.If(OperatingSystem.IsWindows() && spoiled.EndsWith("FIFO", StringComparison.Ordinal), "no FIFOs at file paths");
        using var scope = new DorvaneScope();
        PackageManifest manifest = DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.0", true, ("GameSDK.dll", "sdk"));
        string inTheWay = SpoilCache(scope, spoiled);
        AssetPackage package = AssetManager.CreatePackage(Pkg);
        using var log = new RecordingLog();

        InitializationOperation op = package.InitializeAsync(DorvaneScope.DefaultParameters());
        scope.TickUntilDone(op);

        Assert.Equal(EOperationStatus.Succeed, op.Status);
        (EngineLogType type, string text) = Assert.Single(log.Entries);
        Assert.Equal(EngineLogType.Warning, type);
        Assert.Contains(scope.CacheFolder(Pkg), text, StringComparison.Ordinal);

        // Nothing cached is read: a cached manifest load fails as an operation, assets come from the built-in files.
        CacheFileSystem cache = package.PlayMode!.CacheFileSystem;
        LoadPackageManifestOperation load = cache.LoadPackageManifestAsync("1.0", 60);
        scope.Tick();
        Assert.Equal(EOperationStatus.Failed, load.Status);
        Assert.Contains("cannot be used", load.Error, StringComparison.Ordinal);
        package.PlayMode.ActiveManifest = manifest;
        Assert.Equal("sdk", Assert.IsType<TextAsset>(package.LoadAssetSync("GameSDK.dll").AssetObject).Text);

        // What was in the way is the user's: it is left as it was.
        Assert.True(File.Exists(inTheWay));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void InitializeAsync_BuiltinPackageFolderIsAFile_FailsWithError()
    {
        using var scope = new DorvaneScope();
        Directory.CreateDirectory(scope.StreamingAssets);
        File.WriteAllText(scope.BuiltinFolder(Pkg), "a file in the way");
        AssetPackage package = AssetManager.CreatePackage(Pkg);

        InitializationOperation op = package.InitializeAsync(DorvaneScope.DefaultParameters());
        scope.TickUntilDone(op);

        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.Contains(scope.BuiltinFolder(Pkg) + " is not a folder", op.Error, StringComparison.Ordinal);
        Assert.Null(package.PlayMode);
    }

    [Fact]
    public void InitializeAsync_MissingFileSystemParameters_Throws()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage(Pkg);

        // Missing parameters are a caller's error and throw from the call itself, unlike the
        // folder failure above, which shows in the operation's status. Here the cache parameters
        // are absent.
        Assert.Throws<ArgumentException>(() => package.InitializeAsync(new HostPlayModeParameters
        {
            BuiltinFileSystemParameters = BuiltinFileSystemParameters.CreateDefault(),
        }));
        Assert.Throws<ArgumentNullException>(() => package.InitializeAsync(null!));
    }

    [Fact]
    public void LoadAssetSync_NotInitialized_GivesNone()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage(Pkg);

        AssetHandle handle = package.LoadAssetSync("GameSDK.dll");

        Assert.Null(handle.AssetObject);
        Assert.Contains("not initialised", handle.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadAssetSync_NoActiveManifest_GivesNone()
    {
        using var scope = new DorvaneScope();
        DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.0", true, ("GameSDK.dll", "sdk"));
        // No manifest is passed here, so none is active. The file lies in the built-in folder, yet
        // that alone does not make it loadable.
        AssetPackage package = scope.CreateInitializedPackage(Pkg);

        AssetHandle handle = package.LoadAssetSync("GameSDK.dll");

        Assert.Null(handle.AssetObject);
        Assert.Contains("no active manifest", handle.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadAssetSync_BuiltinFile_GivesLiveTextAsset()
    {
        using var scope = new DorvaneScope();
        PackageManifest manifest = DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.0", true, ("GameSDK.dll", "sdk bytes"));
        AssetPackage package = scope.CreateInitializedPackage(Pkg, manifest);

        AssetHandle handle = package.LoadAssetSync("GameSDK.dll");

        TextAsset text = Assert.IsType<TextAsset>(handle.AssetObject);
        Assert.True(EngineObject.IsAlive(text));
        Assert.Equal("sdk bytes", text.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("sdk bytes"), text.Bytes);
        // The handle reports the location that was asked for, not the file name, which has
        // ".bytes" added on disk.
        Assert.Equal("GameSDK.dll", handle.Location);
        Assert.Equal(string.Empty, handle.Error);
    }

    [Fact]
    public void LoadAssetSync_LocationNotInManifest_GivesNone()
    {
        using var scope = new DorvaneScope();
        PackageManifest manifest = DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.0", true, ("GameSDK.dll", "sdk"));
        AssetPackage package = scope.CreateInitializedPackage(Pkg, manifest);

        // The location is looked up in the manifest first, so an unlisted name is reported as no
        // asset, which differs from the "no file" error of a listed asset whose file is gone.
        AssetHandle handle = package.LoadAssetSync("GameLauncher.dll");

        Assert.Null(handle.AssetObject);
        Assert.Contains("no asset", handle.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadAssetSync_FileMissingEverywhere_GivesNone()
    {
        using var scope = new DorvaneScope();
        PackageManifest manifest = DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.0", true, ("GameSDK.dll", "sdk"));
        // Deleting after WritePackage leaves a manifest that lists the asset while neither folder
        // holds its file.
        File.Delete(Path.Combine(scope.BuiltinFolder(Pkg), "GameSDK.dll.bytes"));
        AssetPackage package = scope.CreateInitializedPackage(Pkg, manifest);
        // Recording has to start before the load, since the warning is logged during it.
        using var log = new RecordingLog();

        AssetHandle handle = package.LoadAssetSync("GameSDK.dll");

        Assert.Null(handle.AssetObject);
        Assert.Contains("no file", handle.Error, StringComparison.Ordinal);
        Assert.Contains(log.Entries, e => e.Type == EngineLogType.Warning && e.Text.Contains("GameSDK.dll", StringComparison.Ordinal));
    }

    /// <summary>
    /// The manifest describes "sdk". The first row has the same three bytes' length but other
    /// content, so a size check alone would let it through; the second is 14 bytes long and differs
    /// in size as well.
    /// </summary>
    [Theory]
    [InlineData("SDK")]
    [InlineData("sdk but longer")]
    public void LoadAssetSync_FileDoesNotMatchManifest_GivesNone(string tampered)
    {
        using var scope = new DorvaneScope();
        PackageManifest manifest = DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.0", true, ("GameSDK.dll", "sdk"));
        File.WriteAllText(Path.Combine(scope.BuiltinFolder(Pkg), "GameSDK.dll.bytes"), tampered);
        AssetPackage package = scope.CreateInitializedPackage(Pkg, manifest);

        AssetHandle handle = package.LoadAssetSync("GameSDK.dll");

        Assert.Null(handle.AssetObject);
        Assert.NotEqual(string.Empty, handle.Error);
    }

    [Fact]
    public void LoadAssetSync_CachedManifestOverOlderBuiltinFile_ServesTheCachedFile()
    {
        using var scope = new DorvaneScope();
        DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.0", true, ("GameSDK.dll", "built-in"));
        // The active manifest comes from this call, so it describes the bytes of "cached". The
        // built-in copy, with other content and another length, does not match it and must not be
        // served.
        PackageManifest cached = DorvaneScope.WritePackage(scope.CacheFolder(Pkg), Pkg, "2.0", false, ("GameSDK.dll", "cached"));
        AssetPackage package = scope.CreateInitializedPackage(Pkg, cached);

        AssetHandle handle = package.LoadAssetSync("GameSDK.dll");

        Assert.Equal("cached", Assert.IsType<TextAsset>(handle.AssetObject).Text);
    }

    [Fact]
    public void LoadAssetSync_CachedFileBad_FallsBackToMatchingBuiltinFile()
    {
        using var scope = new DorvaneScope();
        PackageManifest manifest = DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.0", true, ("GameSDK.dll", "sdk"));
        Directory.CreateDirectory(scope.CacheFolder(Pkg));
        // The cached copy has the manifest's length but the wrong letter case, so it is refused on
        // content. The load then goes on to the built-in copy instead of failing.
        File.WriteAllText(Path.Combine(scope.CacheFolder(Pkg), "GameSDK.dll.bytes"), "SDK");
        AssetPackage package = scope.CreateInitializedPackage(Pkg, manifest);

        AssetHandle handle = package.LoadAssetSync("GameSDK.dll");

        Assert.Equal("sdk", Assert.IsType<TextAsset>(handle.AssetObject).Text);
    }

    [Fact]
    public void LoadAssetSync_OnlyInBuiltin_ServesBuiltin()
    {
        using var scope = new DorvaneScope();
        PackageManifest manifest = DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.0", true, ("GameLauncher.dll", "launcher"));
        AssetPackage package = scope.CreateInitializedPackage(Pkg, manifest);

        Assert.Equal("launcher", Assert.IsType<TextAsset>(package.LoadAssetSync("GameLauncher.dll").AssetObject).Text);
    }

    [Fact]
    public void DestroyAsync_LoadedAssets_AreNoLongerAlive()
    {
        using var scope = new DorvaneScope();
        PackageManifest manifest = DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.0", true, ("GameSDK.dll", "sdk"));
        AssetPackage package = scope.CreateInitializedPackage(Pkg, manifest);
        EngineObject asset = package.LoadAssetSync("GameSDK.dll").AssetObject!;

        scope.TickUntilDone(package.DestroyAsync());

        // The variable still holds a non-null reference; destroying the package ends the engine
        // object's life. Code that keeps assets has to test IsAlive, not null.
        Assert.False(EngineObject.IsAlive(asset));
        // Loading from a destroyed package still answers with an error handle and does not throw.
        Assert.Contains("destroyed", package.LoadAssetSync("GameSDK.dll").Error, StringComparison.Ordinal);
    }

    [Fact]
    public void ManifestRoutine_CachedManifestThenAssets_WorksOnTheEngine()
    {
        using var scope = new DorvaneScope();
        DorvaneScope.WritePackage(scope.BuiltinFolder(Pkg), Pkg, "1.0", true, ("GameSDK.dll", "built-in sdk"));
        DorvaneScope.WritePackage(scope.CacheFolder(Pkg), Pkg, "2.0", false, ("GameSDK.dll", "cached sdk"));
        AssetPackage package = scope.CreateInitializedPackage(Pkg);
        var result = new List<string>();

        scope.Runner.Run(LoadCachedThenBuiltin(package, "2.0", result));
        // Five frames leave room for the one or two operations that the routine waits for.
        scope.Tick(5);
        // Version 3.0 is not in the cache, so this run falls through to the built-in 1.0 manifest.
        scope.Runner.Run(LoadCachedThenBuiltin(package, "3.0", result));
        scope.Tick(5);

        // The first run adds the cached pair, the second the built-in pair. The last entry shows
        // that switching the active manifest switches the file too: "cached sdk" is still on disk
        // but does not match manifest 1.0.
        Assert.Equal(["cache 2.0", "cached sdk", "built-in 1.0", "built-in sdk"], result);
    }

    /// <summary>
    /// Tries the cached manifest of the given version, then falls back to the built-in one. It
    /// reads an operation's result right after the yield, so the runner must not resume it before
    /// that operation is done.
    /// </summary>
    private static IEnumerator LoadCachedThenBuiltin(AssetPackage package, string version, List<string> result)
    {
        HostPlayMode mode = package.PlayMode!;
        mode.CacheFileSystem.LoadPackageManifestAsync(version, 60);
        string path = mode.CacheFileSystem.GetCachedPackageManifestFilePath(version);
        if (mode.CacheFileSystem.IsDefault && File.Exists(path))
        {
            // An operation made with new is not yet queued anywhere. StartOperation hands it to
            // the package's system, which advances it on later ticks; without that the yield would
            // have nothing to wait for.
            var op = new DeserializeManifestOperation(File.ReadAllBytes(path));
            package.OperationSystem.StartOperation(package.PackageName, op);
            yield return op;
            // A cached manifest that does not deserialise is not fatal: control drops out of the
            // block to the built-in path.
            if (op.Status == EOperationStatus.Succeed)
            {
                mode.ActiveManifest = op.Manifest;
                result.Add("cache " + op.Manifest!.PackageVersion);
                result.Add(((TextAsset)package.LoadAssetSync("GameSDK.dll").AssetObject!).Text);
                // Ending here keeps the built-in manifest from replacing the cached one just
                // activated.
                yield break;
            }
        }

        RequestPackageVersionOperation versionOp = mode.BuiltinFileSystem.RequestPackageVersionAsync(true, 60);
        yield return versionOp;
        // The version is filled in when the request completes, so this call has to come after the
        // yield.
        LoadPackageManifestOperation manifestOp = mode.BuiltinFileSystem.LoadPackageManifestAsync(versionOp.PackageVersion, 60);
        package.OperationSystem.StartOperation(package.PackageName, manifestOp);
        yield return manifestOp;
        // Loads go by the active manifest, so it is assigned before LoadAssetSync is called.
        mode.ActiveManifest = manifestOp.Manifest;
        result.Add("built-in " + manifestOp.Manifest!.PackageVersion);
        result.Add(((TextAsset)package.LoadAssetSync("GameSDK.dll").AssetObject!).Text);
    }

    /// <summary>Puts something that is no folder where the cache folder must be; returns its path.</summary>
    private static string SpoilCache(DorvaneScope scope, string spoiled)
    {
        string cacheRoot = Path.Combine(EngineApp.PersistentDataPath, "AssetCache");
        string path = spoiled == "AssetCache is a file" ? cacheRoot : scope.CacheFolder(Pkg);
        NotAFolder.Put(path, fifo: spoiled.EndsWith("FIFO", StringComparison.Ordinal));
        return path;
    }
}
