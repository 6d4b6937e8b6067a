using System.Reflection;
using Quarn;
using Scripts.Tests.Support;
using Talvix;
using Vexor;

namespace Scripts.Tests;

[Collection(EngineCollection.Name)]
public sealed class EntryDllStartUpTests
{
    [Fact]
    public void Start_FirstRun_WritesEveryLineInOrderOnItsFrame()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        using var run = new LauncherRun();

        int handOver = run.RunUntilHandOver();

        // Start-up and package creation share frame 1. Initialisation ends in frame 2, the version
        // and manifest take frames 3 and 4 without logging, and the flag arrives in frame 5.
        LogLine[] expected =
        [
            new(1, EngineLogType.Log, "SetUpDynamicSecret begin"),
            new(1, EngineLogType.Log, "SetUpDynamicSecret end"),
            new(1, EngineLogType.Log, "LogManager has been initialized"),
            new(1, EngineLogType.Log, "Application.dataPath:" + app.Root),
            new(1, EngineLogType.Log, "Application.persistentDataPath:" + app.PersistentPath),
            new(1, EngineLogType.Log, "Application.streamingAssetsPath:" + app.StreamingAssetsPath),
            new(1, EngineLogType.Log, "Application.temporaryCachePath:" + Path.Combine(app.Root, "temp")),
            new(1, EngineLogType.Log, "Application.absoluteURL:"),
            new(1, EngineLogType.Log, "Application.version:" + EngineApp.Version),
            new(1, EngineLogType.Log, "Application.installerName:"),
            new(1, EngineLogType.Log, "Application.quarnVersion:" + EngineApp.EngineVersion),
            new(1, EngineLogType.Log, "Application.productName:" + EngineApp.ProductName),
            new(1, EngineLogType.Log, "[LoadCacheLauncher] 加载包：GamePackage 版本："),
            new(1, EngineLogType.Log, "重新创建package GamePackage"),
            new(1, EngineLogType.Log, "构造包内文件系统参数"),
            new(1, EngineLogType.Log, "开始初始化包内文件系统"),
            new(2, EngineLogType.Log, "结束初始化包内文件系统"),
            new(2, EngineLogType.Log, "加载包内manifest文件"),
            new(5, EngineLogType.Log, "是否使用缓存的GameLauncher: False"),
        ];
        // The complete log is compared, so an added, missing or reordered line, or one in another
        // frame, fails the test.
        Assert.Equal(expected, run.Lines);
        Assert.Equal(5, handOver);
        Assert.NotNull(run.GameLauncherField);
        Assert.Equal("GameLauncher", run.GameLauncherField!.GetType().FullName);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 13)]
    public void Start_AfterTheHandOver_NothingOfTheLauncherRunsEachFrame(bool failingCachedLauncher, int handOverFrame)
    {
        using InstalledApp app = InstalledApp.With(GameCode.Sdk());
        app.WriteBuiltin(GameCode.Sdk(), GameCode.NonDisposableLauncher(app.Scratch("GameLauncher.dll")));
        if (failingCachedLauncher)
        {
            app.WriteCache("2.0.0", GameCode.Sdk());
        }

        using var run = new LauncherRun();

        Assert.Equal(handOverFrame, run.RunUntilHandOver());

        // The stand-in entry object starts nothing: a routine still running would be the launcher's.
        Assert.Equal(0, run.Engine.RoutineCount);
        foreach (string hook in new[] { "Update", "LateUpdate", "Draw" })
        {
            Assert.Equal(typeof(Component), typeof(EntryDll).GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!.DeclaringType);
        }

        run.Tick(3);
        Assert.Equal(0, run.Engine.RoutineCount);
        Assert.Null(run.Engine.OnScreenMessage);
    }

    [Fact]
    public void Start_GameStarted_EntryObjectDrawsOnTheLauncherObject()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        using var run = new LauncherRun();

        run.RunUntilHandOver();
        // The view needs frames of its own after the hand-over before there is something drawn to
        // check.
        run.Tick(2);

        Component view = Assert.Single(run.Launcher.Components, c => c.GetType().Name == "GameLauncherView");
        Assert.True(EngineObject.IsAlive(view));
        var surface = (RecordingSurface)run.Engine.Surface;
        Assert.NotEmpty(surface.LastFrame);
    }

    [Fact]
    public void Start_SetsOneDecryptionFunctionForTheProcess()
    {
        Func<byte[]?, string?, byte[]?>? first;
        // The first application and run are disposed at the end of this block, so the hook that is
        // compared later has outlived them.
        using (InstalledApp.WithBothPackages())
        {
            using var run = new LauncherRun();
            run.Tick();
            first = RuntimeApiEx.DecryptAssemblyDelegate;
        }

        using InstalledApp app = InstalledApp.WithBothPackages();
        using var second = new LauncherRun();
        second.Tick();

        Assert.NotNull(first);
        Assert.Same(first, RuntimeApiEx.DecryptAssemblyDelegate);
        byte[] plain = [1, 2, 3];
        // The very same array comes back, not a copy: the hook passes the bytes through unchanged,
        // and the second argument has no effect here.
        Assert.Same(plain, first(plain, "ignored"));
    }

    [Fact]
    public void Start_InstallsTheDynamicScopeEncryptorFromTheBuiltInBlob()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        // Cleared so that an encryptor left by an earlier test cannot make this one pass.
        EncryptionScope.Dynamic.Encryptor = null;
        using var run = new LauncherRun();

        run.Tick();

        VexorEncryptor installed = EncryptionScope.Dynamic.RequireEncryptor();
        // Text encrypted by a separate encryptor made from the same blob can be read by the
        // installed one only if both use the same key, so the keys need not be compared directly.
        string cipher = new VexorEncryptor(GameCode.KeyBlob).EncryptString("probe");
        Assert.Equal("probe", installed.DecryptString(cipher));
        // Start-up sets the dynamic scope only.
        Assert.Null(EncryptionScope.Static.Encryptor);
    }

    [Fact]
    public void Start_KeyBlobMissing_StopsAfterTheBeginLine()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        File.Delete(app.KeyBlobPath);
        using var run = new LauncherRun();

        run.Tick(5);

        Assert.Equal(
            [(EngineLogType.Log, "SetUpDynamicSecret begin"), (EngineLogType.Exception, "System.InvalidOperationException")],
            run.Lines.Select(l => (l.Type, l.Type == EngineLogType.Exception ? l.Text.Split(':')[0] : l.Text)));
        Assert.Contains("Vexor/defaultDynamicSecretKey", run.Lines[1].Text, StringComparison.Ordinal);
        Assert.NotNull(RuntimeApiEx.DecryptAssemblyDelegate);
        Assert.Equal(0, run.Engine.RoutineCount);
        Assert.False(run.Entry.HandOverDone);
        Assert.Equal(
            "[EntryDll] the game is not started: InvalidOperationException: The built-in resource \"Vexor/defaultDynamicSecretKey\" is missing.",
            run.Engine.OnScreenMessage);
    }

    [Fact]
    public void Start_KeyBlobMalformed_StopsBeforeLogging()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        File.WriteAllBytes(app.KeyBlobPath, [1, 2, 3]);
        using var run = new LauncherRun();

        run.Tick(5);

        Assert.Equal(2, run.Lines.Count);
        Assert.Equal(EngineLogType.Exception, run.Lines[1].Type);
        Assert.DoesNotContain(run.Lines, l => l.Text.StartsWith("Application.", StringComparison.Ordinal));
        Assert.Equal(0, run.Engine.RoutineCount);
        Assert.StartsWith("[EntryDll] the game is not started: ", run.Engine.OnScreenMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void Start_EmptyFacts_LeaveTheLabelAlone()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        // Changed after the application is set up and before the first tick, which is when the
        // facts are logged.
        EngineApp.Version = string.Empty;
        EngineApp.ProductName = string.Empty;
        using var run = new LauncherRun();

        run.Tick();

        // An empty fact still gets its line, with nothing after the colon.
        Assert.Contains(run.Lines, l => l.Text == "Application.version:");
        Assert.Contains(run.Lines, l => l.Text == "Application.productName:");
    }
}
