using CodePackager.Tests.Support;
using Dorvane;
using Quarn;

namespace CodePackager.Tests;

/// <summary>The asset manager reads what the tool writes: built-in package, and a newer version in the cache.</summary>
[Collection(EngineCollection.Name)]
public sealed class AssetPackageTests : IDisposable
{
    private readonly PackageScope _scope = new();
    private readonly Engine _engine;

    public AssetPackageTests()
    {
        AssetManager.Reset();
        EngineApp.StreamingAssetsPath = _scope.Temp.Combine("StreamingAssets");
        EngineApp.PersistentDataPath = _scope.Temp.Combine("Persistent");
        _engine = new Engine();
        AssetManager.Initialize();
    }

    public void Dispose()
    {
        AssetManager.Reset();
        _engine.Dispose();
        EngineApp.Reset();
        _scope.Dispose();
    }

    [Fact]
    public void BuiltinPackage_ServesEveryCodeAssetAndSignature()
    {
        _scope.Build();
        AssetPackage package = CreatePackage();
        HostPlayMode host = (HostPlayMode)package.PlayMode!;

        RequestPackageVersionOperation version = host.BuiltinFileSystem.RequestPackageVersionAsync();
        TickUntilDone(version);
        LoadPackageManifestOperation manifest = host.BuiltinFileSystem.LoadPackageManifestAsync(version.PackageVersion);
        TickUntilDone(manifest);
        host.ActiveManifest = manifest.Manifest;

        Assert.Equal(EOperationStatus.Succeed, manifest.Status);
        foreach (string location in new[] { "GameSDK.dll", "GameSDK.dll.sig", "GameLauncher.dll", "GameLauncher.dll.sig" })
        {
            TextAsset? asset = package.LoadAssetSync(location).AssetObject as TextAsset;
            Assert.NotNull(asset);
            Assert.Equal(_scope.Asset(location), asset.Bytes);
        }
    }

    [Fact]
    public void CachePackage_NewerVersion_IsTheCachedManifestItsVersionNames()
    {
        _scope.Build(version: "1.0.0");
        string cache = Program.CachePackageFolder(EngineApp.PersistentDataPath, PackageScope.PackageName);
        _scope.Build(obfuscate: true, version: "1.0.1", folder: cache);
        AssetPackage package = CreatePackage();
        HostPlayMode host = (HostPlayMode)package.PlayMode!;

        LoadPackageManifestOperation manifest = host.CacheFileSystem.LoadPackageManifestAsync("1.0.1");
        TickUntilDone(manifest);
        host.ActiveManifest = manifest.Manifest;

        Assert.Equal(Path.Combine(cache, "PackageManifest_1.0.1.json"), host.CacheFileSystem.GetCachedPackageManifestFilePath("1.0.1"));
        Assert.Equal("1.0.1", manifest.Manifest!.PackageVersion);
        TextAsset launcher = Assert.IsType<TextAsset>(package.LoadAssetSync("GameLauncher.dll").AssetObject);
        Assert.Equal(_scope.Asset("GameLauncher.dll", cache), launcher.Bytes);
        Assert.NotEqual(_scope.Asset("GameLauncher.dll"), launcher.Bytes);
    }

    private AssetPackage CreatePackage()
    {
        AssetPackage package = AssetManager.CreatePackage(PackageScope.PackageName);
        InitializationOperation init = package.InitializeAsync(new HostPlayModeParameters
        {
            BuiltinFileSystemParameters = BuiltinFileSystemParameters.CreateDefault(),
            CacheFileSystemParameters = CacheFileSystemParameters.CreateDefault(new NoRemote()),
        });
        TickUntilDone(init);
        Assert.Equal(EOperationStatus.Succeed, init.Status);
        return package;
    }

    private void TickUntilDone(AsyncOperationBase op)
    {
        for (int i = 0; i < 100 && !op.IsDone; i++)
        {
            _engine.Tick(0.02f);
        }

        Assert.True(op.IsDone, "the operation did not complete");
    }

    private sealed class NoRemote : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => "http://127.0.0.1/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => "http://127.0.0.1/" + fileName;
    }
}
