using System.Reflection;
using CodePackager;
using Dorvane;
using Quarn;
using Scripts.Tests.Support;
using Talvix;

namespace Scripts.Tests;

[Collection(EngineCollection.Name)]
public sealed class EntryDllHandOverTests
{
    /// <summary>
    /// Logged when either package fails, the SDK as well as the launcher, so a run in which both
    /// fail has it twice.
    /// </summary>
    private const string MissingLine = "加载缓存的GameLauncher.dll失败，回退到加载保内的GameLauncher";
    /// <summary>
    /// Nothing follows the equals sign because the value is read back after the key has been
    /// deleted.
    /// </summary>
    private const string ResVerLine = "删除ResVer后， ResVer=";
    /// <summary>
    /// The version is appended to this text. Count compares the whole line, so counting the bare
    /// constant finds only routines that began without a ResVer.
    /// </summary>
    private const string FirstRoutineLine = "[LoadCacheLauncher] 加载包：GamePackage 版本：";

    [Fact]
    public void OnLoadCacheLauncher_BothPackages_NoTypeMapLinesAndEntryMadeWithTheSceneObject()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        Assert.DoesNotContain(run.Lines, l => l.Text.StartsWith("[GetTypeByOriginalFullName]", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Lines, l => l.Type is EngineLogType.Error or EngineLogType.Exception);
        Assert.Contains(run.Launcher.Components, c => c.GetType().Name == "GameLauncherView");
        // The runtime keeps assemblies from earlier tests, so only the last two belong to this
        // run. Their order matters too: the SDK is loaded before the launcher.
        string[] loaded = [.. TalvixRuntime.Current.Assemblies.GetLoadedAssemblies().Select(a => a.GetName().Name!).TakeLast(2)];
        Assert.Equal(["GameSDK", "GameLauncher"], loaded);
    }

    [Fact]
    public void OnLoadCacheLauncher_SdkPackageMissing_TwoLinesResVerDeletedAndEntryStillMade()
    {
        using InstalledApp app = InstalledApp.With(GameCode.Launcher());
        // No manifest of this version is cached, so the built-in one is used and the flag is
        // False, yet there is a stored value whose deletion can be seen.
        EnginePrefs.SetString("ResVer", "9.9.9");
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        // Drops everything before the flag line, which leaves only what the hand-over itself
        // logged.
        LogLine[] tail = [.. run.LauncherLines.SkipWhile(l => !l.Text.StartsWith("是否使用缓存的GameLauncher", StringComparison.Ordinal))];
        Assert.Equal(
            [
                (EngineLogType.Log, "是否使用缓存的GameLauncher: False"),
                (EngineLogType.Error, MissingLine),
                (EngineLogType.Log, ResVerLine),
            ],
            tail.Select(l => (l.Type, l.Text)));
        Assert.False(EnginePrefs.HasKey("ResVer"));
        // A missing SDK package does not stop the hand-over: the launcher is still loaded and its
        // entry object made.
        Assert.NotNull(run.GameLauncherField);
        Assert.Equal(1, run.Count(FirstRoutineLine + "9.9.9"));
    }

    [Fact]
    public void OnLoadCacheLauncher_LauncherMissingInTheCache_RestartsAndHandsOverFromTheBuiltinManifest()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        // Only the SDK is listed in the cached version, so the manifest loads and the flag is
        // True, but the launcher package cannot be found.
        app.WriteCache("2.0.0", GameCode.Sdk());
        // Assemblies from earlier tests stay in the runtime, so the test compares a difference
        // instead of a fixed count.
        int sdkLoadsBefore = SdkLoads();
        using var run = new LauncherRun();

        int handOver = run.RunUntilHandOver();

        LogLine[] tail = [.. run.LauncherLines.SkipWhile(l => !l.Text.StartsWith("是否使用缓存的GameLauncher", StringComparison.Ordinal))];
        // The restart begins in frame 5 itself, with an empty version because ResVer is already
        // gone. The old package is removed in frame 6 and recreated three frames later, in 9. From
        // there the steps keep the spacing of a first run, where creation, end of initialisation
        // and flag fall in frames 1, 2 and 5: here they fall in 9, 10 and 13.
        LogLine[] expected =
        [
            new(5, EngineLogType.Log, "是否使用缓存的GameLauncher: True"),
            new(5, EngineLogType.Error, MissingLine),
            new(5, EngineLogType.Log, ResVerLine),
            new(5, EngineLogType.Log, FirstRoutineLine),
            new(6, EngineLogType.Log, "移除旧包：GamePackage"),
            new(9, EngineLogType.Log, "重新创建package GamePackage"),
            new(9, EngineLogType.Log, "构造包内文件系统参数"),
            new(9, EngineLogType.Log, "开始初始化包内文件系统"),
            new(10, EngineLogType.Log, "结束初始化包内文件系统"),
            new(10, EngineLogType.Log, "加载包内manifest文件"),
            new(13, EngineLogType.Log, "是否使用缓存的GameLauncher: False"),
        ];
        Assert.Equal(expected, tail);
        Assert.Equal(13, handOver);
        Assert.False(EnginePrefs.HasKey("ResVer"));

        // The second hand-over reads the SDK package again: the runtime gets it twice.
        Assert.Equal(sdkLoadsBefore + 2, SdkLoads());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnLoadCacheLauncher_TamperedCachedLauncher_FailsTheCheckFallsBackAndStartsTheGame(bool resigned)
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        app.WriteCache("2.0.0", GameCode.Sdk(), GameCode.Launcher());
        byte[] plain = File.ReadAllBytes(GameCode.LauncherPath);
        plain[plain.Length / 2] ^= 0x5A;
        byte[] signature;
        if (resigned)
        {
            // Signed, but not by the publisher.
            using var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
            signature = PackageSignature.Sign(InstalledApp.PackageName, GameCode.LauncherLocation, plain, other);
        }
        else
        {
            signature = File.ReadAllBytes(Path.Combine(app.CacheFolder, PackageBuilder.FileNameOf(GameCode.LauncherLocation + PackageBuilder.SignatureSuffix)));
        }

        app.RewriteCachedPackage("2.0.0", GameCode.LauncherLocation, plain, signature);
        int launcherLoadsBefore = LauncherLoads();
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        Assert.Equal(5, run.FrameOf("是否使用缓存的GameLauncher: True"));
        Assert.Equal(1, run.Count(MissingLine));
        Assert.Equal(1, run.Count(ResVerLine));
        Assert.Equal(13, run.FrameOf("是否使用缓存的GameLauncher: False"));
        Assert.False(EnginePrefs.HasKey("ResVer"));

        // The tampered package was never loaded: only the built-in launcher reached the runtime.
        Assert.Equal(launcherLoadsBefore + 1, LauncherLoads());
        Assert.Contains(run.Launcher.Components, c => c.GetType().Name == "GameLauncherView");
    }

    [Theory]
    [InlineData("missing", "its signature asset \"GameLauncher.dll.sig\" is missing")]
    [InlineData("short", "its signature has 63 bytes, not 64")]
    [InlineData("other publisher", "it is not signed by the publisher for this location")]
    [InlineData("other location", "it is not signed by the publisher for this location")]
    public void OnLoadCacheLauncher_CachedSignatureRefused_LogsTheLocationAndWhy(string kind, string why)
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        app.WriteCache("2.0.0", GameCode.Sdk(), GameCode.Launcher());
        byte[] plain = File.ReadAllBytes(GameCode.LauncherPath);
        using var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        byte[] signature = kind switch
        {
            "short" => new byte[63],
            "other publisher" => PackageSignature.Sign(InstalledApp.PackageName, GameCode.LauncherLocation, plain, other),
            _ => PackageSignature.Sign(InstalledApp.PackageName, GameCode.SdkLocation, plain, GameCode.SigningKey),
        };
        app.RewriteCachedPackage("2.0.0", GameCode.LauncherLocation, plain, signature);
        if (kind == "missing")
        {
            RemoveAsset(app.CacheFolder, "2.0.0", GameCode.LauncherLocation + PackageBuilder.SignatureSuffix);
        }

        using var run = new LauncherRun();

        run.RunUntilHandOver();

        LogLine refusal = Assert.Single(run.Lines, l => l.Text.StartsWith("[LoadHotDll] the code package ", StringComparison.Ordinal));
        Assert.Equal("[LoadHotDll] the code package GamePackage/GameLauncher.dll is refused: " + why, refusal.Text);
        Assert.Equal(EngineLogType.Error, refusal.Type);
        Assert.Equal(1, run.Count(MissingLine));
        Assert.False(EnginePrefs.HasKey("ResVer"));
    }

    [Fact]
    public void OnLoadCacheLauncher_SignatureAssetMissing_HandledLikeAMissingPackage()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        // Only the manifest entry of the signature goes; the SDK package is still listed, but
        // without a signature it is not loaded.
        RemoveAsset(app.BuiltinFolder, InstalledApp.BuiltinVersion, GameCode.SdkLocation + PackageBuilder.SignatureSuffix);
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        Assert.Equal(1, run.Count(MissingLine));
        Assert.Equal(1, run.Count(ResVerLine));
        // One routine only: the failure happened on the built-in version, so there is no restart,
        // and the launcher is still made without the SDK.
        Assert.Equal(1, run.Count(FirstRoutineLine));
        Assert.NotNull(run.GameLauncherField);
    }

    [Fact]
    public void OnLoadCacheLauncher_LauncherMissingEverywhere_OneRestartThenOneErrorOnScreen()
    {
        using InstalledApp app = InstalledApp.With(GameCode.Sdk());
        // The cache lacks the launcher as well, so both the cached attempt and the built-in one
        // must fail.
        app.WriteCache("2.0.0", GameCode.Sdk());
        using var run = new LauncherRun();

        // A fixed number of frames, since the hand-over never completes here. Sixty leaves ample
        // room after frame 13 for a second restart to show itself.
        run.Tick(60);

        // The first routine ran with the cached version and the second with none, since ResVer was
        // deleted in between. One of each proves a single restart.
        Assert.Equal(1, run.Count(FirstRoutineLine + "2.0.0"));
        Assert.Equal(1, run.Count(FirstRoutineLine));
        string stop = "[OnLoadCacheLauncher] GameLauncher.dll could not be loaded from the package \"GamePackage\" of the installed application; the game is not started";
        LogLine error = Assert.Single(run.Lines, l => l.Text == stop);
        Assert.Equal(EngineLogType.Error, error.Type);
        // The run stops in the frame in which the second routine reports its flag.
        Assert.Equal(13, error.Frame);
        Assert.Equal(stop, run.Engine.OnScreenMessage);
        // No routine is left running, so nothing can start another attempt later.
        Assert.Equal(0, run.Engine.RoutineCount);
        Assert.False(run.Entry.HandOverDone);
        Assert.Null(run.GameLauncherField);
    }

    [Fact]
    public void OnLoadCacheLauncher_LauncherMissingOnAFirstRun_NoRestartAtAll()
    {
        using InstalledApp app = InstalledApp.With(GameCode.Sdk());
        using var run = new LauncherRun();

        run.Tick(30);

        // With no cached version there is nothing to fall back from, so the first failure is
        // already the final one.
        Assert.Equal(1, run.Count(FirstRoutineLine));
        Assert.Equal(1, run.Count(MissingLine));
        Assert.Single(run.Lines, l => l.Text.StartsWith("[OnLoadCacheLauncher] ", StringComparison.Ordinal));
        Assert.NotNull(run.Engine.OnScreenMessage);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a key")]
    [InlineData("P-384")]
    [InlineData("private key")]
    [InlineData("two blocks")]
    [InlineData("not Base64")]
    [InlineData("trailing bytes")]
    public void OnLoadCacheLauncher_PublicKeyUnusable_NoPackagePassesAndTheRunStops(string kind)
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        string publisherKey = GameCode.SigningKey.ExportSubjectPublicKeyInfoPem();
        switch (kind)
        {
            case "missing":
                File.Delete(app.PublicKeyPath);
                break;
            case "P-384":
                using (var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP384))
                {
                    File.WriteAllText(app.PublicKeyPath, other.ExportSubjectPublicKeyInfoPem());
                }

                break;
            case "private key":
                // The publisher's own key pair: the installed application must carry the public half only.
                File.WriteAllText(app.PublicKeyPath, GameCode.SigningKey.ExportPkcs8PrivateKeyPem());
                break;
            case "two blocks":
                File.WriteAllText(app.PublicKeyPath, publisherKey + "\n" + publisherKey);
                break;
            case "not Base64":
                File.WriteAllText(app.PublicKeyPath, publisherKey.Replace("MFkw", "MF*w", StringComparison.Ordinal));
                break;
            case "trailing bytes":
                byte[] info = [.. GameCode.SigningKey.ExportSubjectPublicKeyInfo(), 0];
                File.WriteAllText(app.PublicKeyPath, System.Security.Cryptography.PemEncoding.WriteString("PUBLIC KEY", info));
                break;
            default:
                File.WriteAllText(app.PublicKeyPath, kind);
                break;
        }

        using var run = new LauncherRun();

        run.Tick(30);

        Assert.Equal(2, run.Count(MissingLine));
        Assert.Equal(2, run.Lines.Count(l => l.Type == EngineLogType.Error && l.Text.Contains("Security/codePackagePublicKey", StringComparison.Ordinal)));
        Assert.False(run.Entry.HandOverDone);
        Assert.NotNull(run.Engine.OnScreenMessage);
    }

    [Theory]
    [InlineData("CRLF line ends")]
    [InlineData("text around the block")]
    public void OnLoadCacheLauncher_PublicKeyPemLaidOutOtherwise_BothPackagesPass(string kind)
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        string publisherKey = GameCode.SigningKey.ExportSubjectPublicKeyInfoPem();
        File.WriteAllText(app.PublicKeyPath, kind == "CRLF line ends"
            ? publisherKey.Replace("\n", "\r\n", StringComparison.Ordinal) + "\r\n"
            : "The publisher's code-package key:\n" + publisherKey + "\nEnd of file.\n");
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        Assert.Equal(0, run.Count(MissingLine));
        Assert.True(run.Entry.HandOverDone);
    }

    [Fact]
    public void OnLoadCacheLauncher_CachedPublicKeyFileIgnored_CheckUsesTheBuiltInKeyOnly()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();

        // A package signed by someone else, with that signer's key dropped into the cache.
        using var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        app.WriteCache("2.0.0", GameCode.Sdk(), GameCode.Launcher());
        byte[] plain = File.ReadAllBytes(GameCode.LauncherPath);
        app.RewriteCachedPackage("2.0.0", GameCode.LauncherLocation, plain, PackageSignature.Sign(InstalledApp.PackageName, GameCode.LauncherLocation, plain, other));
        File.WriteAllText(Path.Combine(app.CacheFolder, "codePackagePublicKey.pem"), other.ExportSubjectPublicKeyInfoPem());
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        Assert.Equal(1, run.Count(MissingLine));
        Assert.Equal(13, run.FrameOf("是否使用缓存的GameLauncher: False"));
    }

    [Fact]
    public void OnLoadCacheLauncher_EntryTypeOnlyInTheTypeMap_FoundThroughTheMap()
    {
        using InstalledApp app = InstalledApp.With(GameCode.Sdk(), GameCode.Launcher(obfuscate: true));
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        // Derived from the same name and key blob, so the test can predict the type name without
        // reading the assembly.
        string obfuscated = LauncherObfuscator.ObfuscatedName("GameLauncher", GameCode.KeyBlob);
        // Skip(1) drops the flag line as well, leaving only the lines of the type lookup.
        LogLine[] tail = [.. run.Lines.SkipWhile(l => !l.Text.StartsWith("是否使用缓存的GameLauncher", StringComparison.Ordinal)).Skip(1)];
        // The first line is logged as an error but does not end the hand-over. The plain name is
        // tried first, and the lookup through the map runs only after that fails.
        Assert.Equal(
            [
                new(5, EngineLogType.Error, "[assembly.GetType] GameLauncher类不存在"),
                new(5, EngineLogType.Log, "[GetTypeByOriginalFullName] +++"),
                new(5, EngineLogType.Log, "[GetTypeByOriginalFullName] ---"),
                new(5, EngineLogType.Log, "[GetTypeByOriginalFullName] " + obfuscated),
            ],
            tail);
        Assert.Equal(obfuscated, run.GameLauncherField!.GetType().FullName);
        Assert.Contains(run.Launcher.Components, c => c.GetType().Name == "GameLauncherView");
    }

    [Fact]
    public void OnLoadCacheLauncher_EntryTypeNowhere_ErrorAndNothingMade()
    {
        using InstalledApp bare = InstalledApp.With(GameCode.Sdk());
        bare.WriteBuiltin(GameCode.Sdk(), GameCode.LauncherWithoutEntryType(bare.Scratch("GameLauncher.dll")));
        using var run = new LauncherRun();

        run.Tick(30);

        LogLine[] tail = [.. run.Lines.SkipWhile(l => !l.Text.StartsWith("是否使用缓存的GameLauncher", StringComparison.Ordinal)).Skip(1)];
        Assert.Equal(
            [
                (EngineLogType.Error, "[assembly.GetType] GameLauncher类不存在"),
                (EngineLogType.Log, "[GetTypeByOriginalFullName] +++"),
                (EngineLogType.Log, "[GetTypeByOriginalFullName] ---"),
                (EngineLogType.Error, "[GetTypeByOriginalFullName] assembly.GetType: GameLauncher类不存在"),
            ],
            tail.Select(l => (l.Type, l.Text)));
        Assert.False(run.Entry.HandOverDone);
        Assert.Null(run.GameLauncherField);
        Assert.Equal(1, run.Count(FirstRoutineLine));
        Assert.Equal("[GetTypeByOriginalFullName] assembly.GetType: GameLauncher类不存在", run.Engine.OnScreenMessage);
    }

    [Fact]
    public void OnLoadCacheLauncher_EntryObjectNotDisposable_MadeButNotKept()
    {
        using InstalledApp app = InstalledApp.With(GameCode.Sdk());
        app.WriteBuiltin(GameCode.Sdk(), GameCode.NonDisposableLauncher(app.Scratch("GameLauncher.dll")));
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        // The field holds an IDisposable, so an entry object without that interface is made but
        // cannot be kept there.
        Assert.Null(run.GameLauncherField);
        // Last, not Single, because earlier tests have loaded assemblies of the same name into the
        // runtime.
        Assembly launcher = TalvixRuntime.Current.Assemblies.GetLoadedAssemblies().Last(a => a.GetName().Name == "GameLauncher");
        // Received is a static field, hence the null target. It holds the object the entry type
        // was given, and is the only way to see it when the field stays null.
        object? received = TalvixRuntime.FindType(launcher, "GameLauncher")!.GetField("Received")!.GetValue(null);
        Assert.Same(run.Launcher, received);

        // Destroying the scene object takes the entry component with it. With nothing kept there
        // is nothing to dispose, and that must not raise an error.
        EngineObject.Destroy(run.Launcher);
        run.Tick();
        Assert.Null(run.GameLauncherField);
        Assert.DoesNotContain(run.Lines, l => l.Type == EngineLogType.Exception);
    }

    [Fact]
    public void OnLoadCacheLauncher_CachedLauncherFailsAfterTheCheck_ResVerDeletedAndOneRestart()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        app.WriteCache("2.0.0", GameCode.Sdk(), GameCode.ThrowingConstructorLauncher(app.Scratch("GameLauncher.dll")));
        using var run = new LauncherRun();

        int handOver = run.RunUntilHandOver();

        LogLine[] tail = [.. run.LauncherLines.SkipWhile(l => !l.Text.StartsWith("是否使用缓存的GameLauncher", StringComparison.Ordinal)).Take(5)];
        Assert.Equal(
            [
                (5, EngineLogType.Log, "是否使用缓存的GameLauncher: True"),
                (5, EngineLogType.Exception, "System.InvalidOperationException"),
                (5, EngineLogType.Error, MissingLine),
                (5, EngineLogType.Log, ResVerLine),
                (5, EngineLogType.Log, FirstRoutineLine),
            ],
            tail.Select(l => (l.Frame, l.Type, l.Type == EngineLogType.Exception ? l.Text.Split(':')[0] : l.Text)));
        Assert.Equal(13, handOver);
        Assert.False(EnginePrefs.HasKey("ResVer"));
        Assert.Null(run.Engine.OnScreenMessage);
    }

    [Fact]
    public void OnLoadCacheLauncher_EntryTypeWithoutSceneObjectConstructor_ErrorPassesOutAndNothingIsKept()
    {
        using InstalledApp app = InstalledApp.With(GameCode.Sdk());
        app.WriteBuiltin(GameCode.Sdk(), GameCode.LauncherWithoutSceneObjectConstructor(app.Scratch("GameLauncher.dll")));
        using var run = new LauncherRun();

        run.Tick(30);

        LogLine error = Assert.Single(run.Lines, l => l.Type == EngineLogType.Exception);
        Assert.Equal(5, error.Frame);
        Assert.StartsWith(typeof(MissingMethodException).FullName!, error.Text, StringComparison.Ordinal);
        Assert.StartsWith("[EntryDll] the game is not started: MissingMethodException: ", run.Engine.OnScreenMessage, StringComparison.Ordinal);
        Assert.False(run.Entry.HandOverDone);
        Assert.Null(run.GameLauncherField);
        Assert.Equal(1, run.Count(FirstRoutineLine));
    }

    [Fact]
    public void OnLoadCacheLauncher_RestartedRunFails_ItsErrorIsOnScreen()
    {
        using InstalledApp app = InstalledApp.With(GameCode.Sdk());
        app.WriteBuiltin(GameCode.Sdk(), GameCode.LauncherWithoutSceneObjectConstructor(app.Scratch("GameLauncher.dll")));
        app.WriteCache("2.0.0", GameCode.Sdk());
        using var run = new LauncherRun();

        run.Tick(30);

        Assert.Equal(1, run.Count(FirstRoutineLine));
        LogLine error = Assert.Single(run.Lines, l => l.Type == EngineLogType.Exception);
        Assert.Equal(13, error.Frame);
        Assert.StartsWith("[EntryDll] the game is not started: MissingMethodException: ", run.Engine.OnScreenMessage, StringComparison.Ordinal);
        Assert.Equal(0, run.Engine.RoutineCount);
        Assert.False(run.Entry.HandOverDone);
    }

    [Fact]
    public void OnDestroy_DisposalFails_ErrorPassesOutAndTheFieldKeepsTheObject()
    {
        using InstalledApp app = InstalledApp.With(GameCode.Sdk());
        app.WriteBuiltin(GameCode.Sdk(), GameCode.FailingDisposeLauncher(app.Scratch("GameLauncher.dll")));
        using var run = new LauncherRun();
        run.RunUntilHandOver();
        // Taken before the destruction, to compare with what the field holds afterwards.
        IDisposable? entry = run.GameLauncherField;
        Assert.NotNull(entry);

        EngineObject.Destroy(run.Entry);
        run.Tick();

        LogLine error = Assert.Single(run.Lines, l => l.Type == EngineLogType.Exception);
        Assert.Contains("dispose failed", error.Text, StringComparison.Ordinal);
        // The field is cleared only after Dispose returns, so an exception from Dispose leaves the
        // reference in place.
        Assert.Same(entry, run.GameLauncherField);
    }

    [Fact]
    public void OnDestroy_AfterTheHandOver_DisposesTheEntryObjectAndForgetsIt()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        using var run = new LauncherRun();
        run.RunUntilHandOver();
        run.Tick();
        Component view = run.Launcher.Components.Single(c => c.GetType().Name == "GameLauncherView");

        // Only the component is destroyed, not its scene object. The view can therefore disappear
        // only because the entry object was disposed, which the last two kinds of checks tell
        // apart.
        EngineObject.Destroy(run.Entry);
        run.Tick();

        Assert.False(EngineObject.IsAlive(view));
        Assert.Null(run.GameLauncherField);
        Assert.True(EngineObject.IsAlive(run.Launcher));
    }

    [Fact]
    public void OnDestroy_BeforeTheHandOver_StopsTheRoutineAndDisposesNothing()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        using var run = new LauncherRun();
        // After two frames the package is initialised but the flag, due in frame 5, has not been
        // reported.
        run.Tick(2);

        EngineObject.Destroy(run.Launcher);
        // Long enough to pass frame 5, so a routine that had survived the destruction would have
        // logged its flag line.
        run.Tick(20);

        Assert.DoesNotContain(run.Lines, l => l.Text.StartsWith("是否使用缓存的GameLauncher", StringComparison.Ordinal));
        Assert.False(run.Entry.HandOverDone);
        Assert.Null(run.GameLauncherField);
        Assert.Equal(0, run.Engine.RoutineCount);
    }

    [Fact]
    public void LoadHotDll_UnknownPackage_ThrowsAndLeavesResVer()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        EnginePrefs.SetString("ResVer", "2.0.0");
        using var run = new LauncherRun();
        // One frame runs the start-up, which installs the decryption hook, so the unknown package
        // is the only reason left for the exception.
        run.Tick();
        int lines = run.Lines.Count;

        // An unknown package is treated as a wrong call and throws. A missing asset in a known
        // package instead logs an error and deletes ResVer, which the checks below rule out.
        Assert.Throws<InvalidOperationException>(() => run.Entry.LoadHotDll("NoSuchPackage", GameCode.SdkLocation));

        Assert.Equal(lines, run.Lines.Count);
        Assert.Equal("2.0.0", EnginePrefs.GetString("ResVer"));
    }

    [Fact]
    public void LoadHotDll_NoHook_ThrowsAndLeavesResVer()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        using var run = new LauncherRun();
        run.RunUntilHandOver();
        // Set after the hand-over, so that the run itself starts from the built-in manifest and
        // this value can only be touched by the call below.
        EnginePrefs.SetString("ResVer", "2.0.0");
        // The hook is static and stays null after this test until the start-up of another run sets
        // it again.
        RuntimeApiEx.DecryptAssemblyDelegate = null;

        Assert.Throws<InvalidOperationException>(() => run.Entry.LoadHotDll(InstalledApp.PackageName, GameCode.SdkLocation));

        Assert.Equal("2.0.0", EnginePrefs.GetString("ResVer"));
    }

    [Fact]
    public void LoadHotDll_CalledByTheGame_LoadsAPackageOfTheAssetPackage()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        using var run = new LauncherRun();
        run.RunUntilHandOver();

        // Shows that the method can still be called after the hand-over, with the package that the
        // loading routine left in AssetManager.
        Assembly? sdk = run.Entry.LoadHotDll(InstalledApp.PackageName, GameCode.SdkLocation);

        Assert.NotNull(sdk);
        Assert.Equal("GameSDK", sdk.GetName().Name);
        Assert.NotNull(TalvixRuntime.FindType(sdk, "GameSDK.GameSdkInfo"));
    }

    /// <summary>
    /// Counts over the whole life of the runtime, including other tests, so callers take a value
    /// before the run and compare the difference.
    /// </summary>
    private static int SdkLoads() => TalvixRuntime.Current.Assemblies.Entries.Count(e => e.SimpleName == "GameSDK");

    private static int LauncherLoads() => TalvixRuntime.Current.Assemblies.Entries.Count(e => e.SimpleName == "GameLauncher");

    /// <summary>
    /// Rewrites the manifest in place without the given location and leaves the asset's file on
    /// disk. A location that is not listed removes nothing.
    /// </summary>
    private static void RemoveAsset(string folder, string version, string location)
    {
        string manifestPath = Path.Combine(folder, ManifestFile.GetFileName(version));
        PackageManifest manifest = ManifestFile.Parse(File.ReadAllBytes(manifestPath));
        File.WriteAllBytes(
            manifestPath,
            ManifestFile.ToBytes(new PackageManifest(manifest.PackageName, manifest.PackageVersion, [.. manifest.Assets.Where(a => a.Location != location)])));
    }
}
