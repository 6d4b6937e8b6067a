using Dorvane;
using Quarn;
using Scripts.Tests.Support;

namespace Scripts.Tests;

[Collection(EngineCollection.Name)]
public sealed class EntryDllLoadRoutineTests
{
    [Fact]
    public void LoadCacheLauncher_OldPackageFound_DestroysItAndCreatesThreeFramesAfterTheRemoval()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        // The first run is disposed before the second starts, but its package stays registered in
        // AssetManager, where the second run finds it.
        using (var first = new LauncherRun())
        {
            first.RunUntilHandOver();
        }

        // Keeps the reference, because after the second run the name leads to another package.
        AssetPackage old = AssetManager.GetPackage(InstalledApp.PackageName);
        using var run = new LauncherRun();
        int handOver = run.RunUntilHandOver();

        // The old package costs four frames: it is removed in frame 2 and recreated in 5, where a
        // first run creates its package in frame 1. After that the spacing is the usual one, so
        // the flag comes in 9 instead of 5.
        LogLine[] expected =
        [
            new(1, EngineLogType.Log, "[LoadCacheLauncher] 加载包：GamePackage 版本："),
            new(2, EngineLogType.Log, "移除旧包：GamePackage"),
            new(5, EngineLogType.Log, "重新创建package GamePackage"),
            new(5, EngineLogType.Log, "构造包内文件系统参数"),
            new(5, EngineLogType.Log, "开始初始化包内文件系统"),
            new(6, EngineLogType.Log, "结束初始化包内文件系统"),
            new(6, EngineLogType.Log, "加载包内manifest文件"),
            new(9, EngineLogType.Log, "是否使用缓存的GameLauncher: False"),
        ];
        // Leaves out the start-up lines, which are logged before the routine begins.
        Assert.Equal(expected, run.Lines.SkipWhile(l => !l.Text.StartsWith("[LoadCacheLauncher]", StringComparison.Ordinal)));
        Assert.Equal(9, handOver);
        Assert.True(old.IsDestroyed);
        AssetPackage current = AssetManager.GetPackage(InstalledApp.PackageName);
        Assert.NotSame(old, current);
        // The default package must follow the replacement, or it would still point to the
        // destroyed one.
        Assert.Same(current, AssetManager.DefaultPackage);
    }

    [Fact]
    public void LoadCacheLauncher_CachedManifest_FinishesTrueTwoFramesAfterTheCacheRoutine()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        app.WriteCache("2.0.0", GameCode.Sdk(), GameCode.Launcher(obfuscate: true));
        using var run = new LauncherRun();

        int handOver = run.RunUntilHandOver();

        // Initialised in frame 2, the cached manifest deserialised in frame 3, the flag reported in frame 5.
        Assert.Equal(1, run.FrameOf("[LoadCacheLauncher] 加载包：GamePackage 版本：2.0.0"));
        Assert.Equal(2, run.FrameOf("加载包内manifest文件"));
        Assert.Equal(5, run.FrameOf("是否使用缓存的GameLauncher: True"));
        Assert.Equal(5, handOver);
        Assert.Equal("2.0.0", AssetManager.GetPackage(InstalledApp.PackageName).PlayMode!.ActiveManifest!.PackageVersion);

        // The cached launcher is the obfuscated one: only the type map finds its entry type.
        Assert.Equal(1, run.Count("[GetTypeByOriginalFullName] +++"));
        // ResVer survives a cached start that succeeds, so the next start uses the same version.
        Assert.Equal("2.0.0", EnginePrefs.GetString("ResVer"));
    }

    [Fact]
    public void LoadCacheLauncher_NoResVer_BuiltinManifestAndFalse()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        // Initialised in frame 2, version read in 3, manifest loaded in 4, flag reported in 5.
        // This equals the frame of a successful cached start, so the flag and the manifest have to
        // be checked too.
        Assert.Equal(5, run.FrameOf("是否使用缓存的GameLauncher: False"));
        Assert.Equal(InstalledApp.BuiltinVersion, AssetManager.GetPackage(InstalledApp.PackageName).PlayMode!.ActiveManifest!.PackageVersion);
    }

    [Theory]
    [InlineData("3.0.0", false)]
    [InlineData("2.0.0", true)]
    public void LoadCacheLauncher_CachedManifestMissingOrCorrupt_FallsBackToTheBuiltinOne(string resVer, bool corrupt)
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        app.WriteCache("2.0.0", GameCode.Sdk(), GameCode.Launcher());
        if (corrupt)
        {
            // The file exists and can be read but not parsed, so the failure comes later than for
            // a missing file.
            File.WriteAllText(Path.Combine(app.CacheFolder, ManifestFile.GetFileName("2.0.0")), "{ not json");
        }

        // Replaces the value that WriteCache stored. With 3.0.0 no manifest of that name exists in
        // the cache.
        EnginePrefs.SetString("ResVer", resVer);
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        // Cache routine, a frame, the built-in routine (version, manifest), a frame.
        int expectedFrame = corrupt ? 7 : 6;
        // Without a cache attempt the flag comes in frame 5. A missing file adds one frame, giving
        // 6, and a corrupt one adds two, giving 7, since it is found and only then fails to
        // deserialise.
        Assert.Equal(expectedFrame, run.FrameOf("是否使用缓存的GameLauncher: False"));
        Assert.Equal(InstalledApp.BuiltinVersion, AssetManager.GetPackage(InstalledApp.PackageName).PlayMode!.ActiveManifest!.PackageVersion);
        // A manifest that cannot be loaded does not delete ResVer; that happens only when a code
        // package fails in the hand-over.
        Assert.Equal(resVer, EnginePrefs.GetString("ResVer"));
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 5)]
    public void LoadCacheLauncher_BuiltinVersionOrManifestMissing_FalseSilentlyAndNoManifest(bool versionPresent, int flagFrame)
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        // Exactly one file is deleted: the manifest when the version file is to stay, otherwise
        // the version file. The package files themselves remain.
        File.Delete(versionPresent
            ? Path.Combine(app.BuiltinFolder, ManifestFile.GetFileName(InstalledApp.BuiltinVersion))
            : Path.Combine(app.BuiltinFolder, PackageVersionFile.FileName));
        using var run = new LauncherRun();

        run.Tick(30);

        // The version request fails in frame 3, or the manifest load in frame 4; a frame later the flag.
        LogLine[] between = [.. run.Lines
            .SkipWhile(l => l.Text != "加载包内manifest文件").Skip(1)
            .TakeWhile(l => !l.Text.StartsWith("是否使用缓存的GameLauncher", StringComparison.Ordinal))];
        // Neither failure is logged at this point; the only signs are the flag and the missing
        // manifest.
        Assert.Empty(between);
        Assert.Equal(flagFrame, run.FrameOf("是否使用缓存的GameLauncher: False"));
        // Without an active manifest no code package can be located, so the hand-over cannot
        // complete.
        Assert.Null(AssetManager.GetPackage(InstalledApp.PackageName).PlayMode!.ActiveManifest);
        Assert.False(run.Entry.HandOverDone);
    }

    [Fact]
    public void LoadCacheLauncher_PackageNameStored_UsesThatPackage()
    {
        using InstalledApp app = InstalledApp.With();
        Directory.Delete(app.BuiltinFolder, recursive: true);
        app.WriteBuiltinPackage("Other", GameCode.Sdk(), GameCode.Launcher());
        EnginePrefs.SetString("PackageName", "Other");
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        Assert.Equal(1, run.FrameOf("[LoadCacheLauncher] 加载包：Other 版本："));
        Assert.NotNull(AssetManager.TryGetPackage("Other"));
        Assert.Null(AssetManager.TryGetPackage("GamePackage"));
    }

    // Installed packages: a name alone holds both code packages, a name with "-" the SDK package only.
    [Theory]
    [InlineData(null, "GamePackage", "GamePackage", "GamePackage", false)]
    [InlineData("GamePackage", "GamePackage", "GamePackage", "GamePackage", false)]
    [InlineData(null, "MyGame", "MyGame", "MyGame", true)]
    [InlineData("Nope", "GamePackage", "GamePackage", "GamePackage", true)]
    [InlineData("Nope", "MyGame", "MyGame", "MyGame", true)]
    [InlineData("Half", "Half-,MyGame", "MyGame", "MyGame", true)]
    [InlineData("Other", "Other,MyGame", "MyGame", "Other", false)]
    [InlineData("GamePackage", "GamePackage,MyGame", "MyGame", "GamePackage", false)]

    // Nothing better to go to: the stored or default name stands, and the start fails as it would.
    [InlineData("Nope", "MyGame-", "MyGame", "Nope", false)]
    [InlineData("Nope", "GamePackage", null, "Nope", false)]
    [InlineData("Nope", "GamePackage", "a/b", "Nope", false)]
    [InlineData("Nope", "GamePackage", "Nope", "Nope", false)]
    public void LoadCacheLauncher_PackageWithoutLauncher_GoesOnWithTheBuiltWithPackage(
        string? stored, string installed, string? builtWith, string expected, bool replaced)
    {
        using InstalledApp app = InstalledApp.With();
        Directory.Delete(app.BuiltinFolder, recursive: true);
        foreach (string package in installed.Split(','))
        {
            if (package.EndsWith('-'))
            {
                app.WriteBuiltinPackage(package[..^1], GameCode.Sdk());
            }
            else
            {
                app.WriteBuiltinPackage(package, GameCode.Sdk(), GameCode.Launcher());
            }
        }

        File.Delete(app.BuiltWithPath);
        if (builtWith is not null)
        {
            // Written as a file, not through the record's own writer, which refuses a name such as "a/b".
            Directory.CreateDirectory(Path.GetDirectoryName(app.BuiltWithPath)!);
            File.WriteAllText(app.BuiltWithPath, builtWith + "\n");
        }

        if (stored is not null)
        {
            EnginePrefs.SetString("PackageName", stored);
        }

        using var run = new LauncherRun();

        run.Tick(30);

        Assert.Equal(1, run.Count("[LoadCacheLauncher] 加载包：" + expected + " 版本："));
        Assert.Equal(installed.Split(',').Contains(expected), run.Entry.HandOverDone);
        string[] warnings = [.. run.Lines.Where(l => l.Type == EngineLogType.Warning).Select(l => l.Text)];
        if (replaced)
        {
            string named = stored is null ? "that stands in for an absent PackageName" : "that PackageName names";
            Assert.Equal(
                ["[GetPackageName] the installed application holds no GameLauncher.dll in the package \"" + (stored ?? "GamePackage") + "\" " + named +
                    "; the package it was built with, \"" + expected + "\", is used"],
                warnings);
        }
        else
        {
            Assert.Empty(warnings);
        }

        // The stored name is only read: the next start reads it again.
        Assert.Equal(stored, EnginePrefs.HasKey("PackageName") ? EnginePrefs.GetString("PackageName") : null);
    }

    [Fact]
    public void LoadCacheLauncher_RefusedPackageNameAndNoDefaultPackage_WarnsOfBothAndUsesTheBuiltWithPackage()
    {
        using InstalledApp app = InstalledApp.With();
        Directory.Delete(app.BuiltinFolder, recursive: true);
        app.WriteBuiltinPackage("MyGame", GameCode.Sdk(), GameCode.Launcher());
        app.RecordBuiltWith("MyGame");
        EnginePrefs.SetString("PackageName", "../MyGame");
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        Assert.Equal(
            [
                "[GetPackageName] PackageName \"../MyGame\" could leave the package folder; it is treated as absent and \"GamePackage\" is used",
                "[GetPackageName] the installed application holds no GameLauncher.dll in the package \"GamePackage\" that stands in for an absent PackageName; " +
                    "the package it was built with, \"MyGame\", is used",
            ],
            run.Lines.Where(l => l.Type == EngineLogType.Warning).Select(l => l.Text));
        Assert.Equal(1, run.FrameOf("[LoadCacheLauncher] 加载包：MyGame 版本："));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../GamePackage")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp")]
    [InlineData("c:x")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("bad\u0001name")]
    public void LoadCacheLauncher_PackageNameCouldLeaveTheFolder_WarnsOnceAndUsesTheDefault(string stored)
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        // The cases cover parent and current folder, both kinds of separator, an absolute path, a
        // drive colon, an empty name and a control character.
        EnginePrefs.SetString("PackageName", stored);
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        // Single also proves that the name is checked or at least reported once per run, although
        // the routine and the hand-over both need the package.
        LogLine warning = Assert.Single(run.Lines, l => l.Type == EngineLogType.Warning);
        Assert.StartsWith("[GetPackageName] PackageName \"", warning.Text, StringComparison.Ordinal);
        // The rejected value is quoted in the warning, but a control character must not reach the
        // log as it is.
        Assert.DoesNotContain('\u0001', warning.Text);
        Assert.Equal(1, run.FrameOf("[LoadCacheLauncher] 加载包：GamePackage 版本："));
        // The preference is left as stored, so the warning comes back on the next start until the
        // value changes.
        Assert.Equal(stored, EnginePrefs.GetString("PackageName"));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../../etc")]
    [InlineData("2.0.0/../x")]
    [InlineData("x\\y")]
    [InlineData("/abs")]
    public void LoadCacheLauncher_ResVerCouldLeaveTheFolder_WarnsOnceAndTreatsItAsAbsent(string stored)
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        // A valid beginning does not help: 2.0.0/../x is refused like the values that start with
        // dots or a slash.
        EnginePrefs.SetString("ResVer", stored);
        using var run = new LauncherRun();

        run.RunUntilHandOver();

        LogLine warning = Assert.Single(run.Lines, l => l.Type == EngineLogType.Warning);
        Assert.StartsWith("[LoadCacheLauncher] ResVer \"", warning.Text, StringComparison.Ordinal);
        // The version part is empty, which shows that the refused value was dropped before the
        // routine's first line.
        Assert.Equal(1, run.FrameOf("[LoadCacheLauncher] 加载包：GamePackage 版本："));

        // Treated as empty: no cache routine, so the flag comes as early as on a first run.
        Assert.Equal(5, run.FrameOf("是否使用缓存的GameLauncher: False"));
    }

    [Fact]
    public void LoadCacheLauncher_InitialisationFails_WarnsAndHandsOverWithFalse()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();

        // A broken installation: a file where the built-in package folder must be.
        Directory.Delete(app.BuiltinFolder, recursive: true);
        File.WriteAllText(app.BuiltinFolder, "in the way");
        using var run = new LauncherRun();

        run.Tick(10);

        LogLine warning = Assert.Single(run.Lines, l => l.Type == EngineLogType.Warning);
        Assert.Equal(2, warning.Frame);
        Assert.StartsWith("初始化dorvane失败： ", warning.Text, StringComparison.Ordinal);
        Assert.True(warning.Text.Length > "初始化dorvane失败： ".Length);
        Assert.Equal(2, run.FrameOf("是否使用缓存的GameLauncher: False"));
        Assert.DoesNotContain(run.Lines, l => l.Text == "加载包内manifest文件");

        // No manifest, so no launcher package: the run stops with its one error.
        Assert.Equal(1, run.Count("[LoadCacheLauncher] 加载包：GamePackage 版本："));
        Assert.False(run.Entry.HandOverDone);
    }

    [Fact]
    public void RemoteServices_EmptyHosts_GiveSlashAndTheFileName()
    {
        // The address is host, slash, file name, so an empty host leaves a path that begins with
        // the slash.
        var services = new EntryDll.RemoteServices(string.Empty, string.Empty);

        Assert.Equal("/PackageManifest_1.json", services.GetRemoteMainURL("PackageManifest_1.json"));
        Assert.Equal("/PackageManifest_1.json", services.GetRemoteFallbackURL("PackageManifest_1.json"));
    }

    [Fact]
    public void RemoteServices_Hosts_ArePutBeforeTheFileName()
    {
        // Two different hosts show that the main and fallback addresses are not mixed up.
        var services = new EntryDll.RemoteServices("http://main", "http://fallback");

        Assert.Equal("http://main/a.bytes", services.GetRemoteMainURL("a.bytes"));
        Assert.Equal("http://fallback/a.bytes", services.GetRemoteFallbackURL("a.bytes"));
    }
}
