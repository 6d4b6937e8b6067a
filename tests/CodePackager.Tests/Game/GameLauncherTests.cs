using System.Reflection;
using System.Text;
using CodePackager.Tests.Support;
using Quarn;
using Talvix;
using Vexor;

namespace CodePackager.Tests.Game;

/// <summary>The sample game as the launcher receives it: packaged, deciphered, verified, loaded and constructed.</summary>
[Collection(EngineCollection.Name)]
public sealed class GameLauncherTests
{
    [Fact]
    public void Construct_FromPlainPackage_DrawsItsRunningScene()
    {
        using PackageScope scope = new();
        scope.Build();
        TalvixRuntime runtime = new();
        runtime.LoadAssemblyFromBytes(scope.VerifiedPlain("GameSDK.dll")!);
        Assembly launcher = runtime.LoadAssemblyFromBytes(scope.VerifiedPlain("GameLauncher.dll")!);
        using GameScene scene = new();

        Type type = TalvixRuntime.FindType(launcher, "GameLauncher")!;
        using IDisposable game = Assert.IsAssignableFrom<IDisposable>(TalvixRuntime.CreateInstance(type, scene.Launcher));
        scene.Tick(3);

        // With the SDK loaded the launcher hands the screen to the SDK's showcase scene.
        Assert.Contains("SDK package  GameSDK 1.0.0.0", scene.LastTexts());
        Assert.Contains("SDKVersion.SDKVer  3", scene.LastTexts());
        Assert.DoesNotContain("GameSDK: not loaded", scene.LastTexts());
        Assert.Contains(scene.Surface.LastFrame, c => c.Kind == DrawCommandKind.Clear);
    }

    [Fact]
    public void Construct_WithoutSdkPackage_StillRunsAndSaysSo()
    {
        using PackageScope scope = new();
        scope.Build(withSdk: false);
        TalvixRuntime runtime = new();
        Assembly launcher = runtime.LoadAssemblyFromBytes(scope.VerifiedPlain("GameLauncher.dll")!);
        using GameScene scene = new();

        using IDisposable game = (IDisposable)TalvixRuntime.CreateInstance(TalvixRuntime.FindType(launcher, "GameLauncher")!, scene.Launcher);
        scene.Tick(2);

        Assert.Contains("GameSDK: not loaded", scene.LastTexts());
        Assert.Contains("Frame: 2", scene.LastTexts());
    }

    [Fact]
    public void Construct_FromObfuscatedPackage_IsFoundOnlyThroughTheTypeMap()
    {
        using PackageScope scope = new();
        scope.Build(obfuscate: true);
        EncryptionScope.Dynamic.Encryptor = new VexorEncryptor(scope.KeyBlob);
        TalvixRuntime runtime = new();
        runtime.LoadAssemblyFromBytes(scope.VerifiedPlain("GameSDK.dll")!);
        Assembly launcher = runtime.LoadAssemblyFromBytes(scope.VerifiedPlain("GameLauncher.dll")!);
        using GameScene scene = new();

        Assert.Null(TalvixRuntime.FindType(launcher, "GameLauncher"));
        Type type = ObfuscationTypeMap.GetTypeByOriginalFullName(launcher, "GameLauncher")!;
        using IDisposable game = (IDisposable)TalvixRuntime.CreateInstance(type, scene.Launcher);
        scene.Tick(4);

        Assert.Equal(LauncherObfuscator.ObfuscatedName("GameLauncher", scope.KeyBlob), type.FullName);
        Assert.Contains("SDK package  GameSDK 1.0.0.0", scene.LastTexts());
        Assert.Contains("SDKVersion.SDKVer  3", scene.LastTexts());
    }

    [Fact]
    public void ObfuscatedPackage_HoldsNoPlainStringConstant()
    {
        using PackageScope scope = new();
        scope.Build(obfuscate: true);

        byte[] plain = scope.VerifiedPlain("GameLauncher.dll")!;

        Assert.Equal(-1, plain.AsSpan().IndexOf(Encoding.Unicode.GetBytes("GameSDK: not loaded")));
        Assert.Equal(-1, plain.AsSpan().IndexOf(Encoding.Unicode.GetBytes("SDKVersion.SDKVer: ")));
        Assert.NotEqual(-1, File.ReadAllBytes(GameAssemblies.Launcher).AsSpan().IndexOf(Encoding.Unicode.GetBytes("GameSDK: not loaded")));
    }

    [Fact]
    public void Dispose_RemovesTheSceneComponent()
    {
        using PackageScope scope = new();
        scope.Build();
        TalvixRuntime runtime = new();
        Assembly launcher = runtime.LoadAssemblyFromBytes(scope.VerifiedPlain("GameLauncher.dll")!);
        using GameScene scene = new();
        IDisposable game = (IDisposable)TalvixRuntime.CreateInstance(TalvixRuntime.FindType(launcher, "GameLauncher")!, scene.Launcher);
        scene.Tick(1);
        Assert.NotEmpty(scene.LastTexts());

        game.Dispose();
        game.Dispose();
        scene.Tick(2);

        Assert.Empty(scene.LastTexts());
        Assert.Empty(scene.Launcher.Components);
    }

    [Fact]
    public void Construct_WithNullSceneObject_Throws()
    {
        using PackageScope scope = new();
        scope.Build();
        Assembly launcher = new TalvixRuntime().LoadAssemblyFromBytes(scope.VerifiedPlain("GameLauncher.dll")!);

        Assert.Throws<ArgumentNullException>(() => TalvixRuntime.CreateInstance(TalvixRuntime.FindType(launcher, "GameLauncher")!, [null]));
    }
}
