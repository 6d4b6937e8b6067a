/*
 * Runs the package's LoadManifest routine on an already started launcher and checks what its
 * callback reports and which manifest ends up active. Each test lays out an installed application,
 * lets a LauncherRun reach its hand-over, starts the routine on the entry component and ticks
 * frames by hand, because a routine only advances with frames. AssetManager is static, so these
 * tests share one engine collection, whose members xUnit does not run in parallel.
 */
using Dorvane;
using Quarn;
using Scripts.Tests.Support;

namespace Scripts.Tests;

[Collection(EngineCollection.Name)]
public sealed class AssetPackageExtensionsTests
{
    [Theory]
    [InlineData("../2.0.0")]
    [InlineData("/2.0.0")]
    [InlineData("..")]
    public void LoadManifest_VersionThatCouldLeaveTheFolder_FalseWithTheBuiltinManifest(string version)
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        // WriteCache also stores the version as ResVer, so the launcher itself starts from 2.0.0
        // here.
        app.WriteCache("2.0.0", GameCode.Sdk(), GameCode.Launcher());
        using var run = new LauncherRun();
        run.RunUntilHandOver();
        // The active manifest is cleared next, so the built-in version found at the end can only
        // come from the call under test.
        AssetPackage package = AssetManager.GetPackage(InstalledApp.PackageName);
        package.PlayMode!.ActiveManifest = null;
        var reported = new List<bool>();

        run.Entry.StartRoutine(package.LoadManifest(version, reported.Add));
        run.Tick(10);

        // The callback runs once, with false, although the built-in manifest was loaded: the flag
        // tells whether the cached version was used.
        Assert.Equal([false], reported);
        Assert.Equal(InstalledApp.BuiltinVersion, package.PlayMode.ActiveManifest!.PackageVersion);
        Assert.DoesNotContain(run.Lines, l => l.Type == EngineLogType.Exception);
    }

    [Fact]
    public void LoadManifest_CachedVersionCalledByTheGame_TrueWithThatManifest()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        using var run = new LauncherRun();
        run.RunUntilHandOver();
        // Written after the hand-over, so the launcher started from the built-in manifest and the
        // switch to 2.0.0 is the work of this call.
        app.WriteCache("2.0.0", GameCode.Sdk(), GameCode.Launcher());
        AssetPackage package = AssetManager.GetPackage(InstalledApp.PackageName);
        var reported = new List<bool>();

        run.Entry.StartRoutine(package.LoadManifest("2.0.0", reported.Add));
        run.Tick(10);

        Assert.Equal([true], reported);
        Assert.Equal("2.0.0", package.PlayMode!.ActiveManifest!.PackageVersion);
    }

    [Fact]
    public void LoadManifest_PackageNotInitialised_ErrorEndsTheRoutineWithoutAReport()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        using var run = new LauncherRun();
        run.RunUntilHandOver();
        AssetPackage package = AssetManager.CreatePackage("Other");
        var reported = new List<bool>();

        run.Entry.StartRoutine(package.LoadManifest("2.0.0", reported.Add));
        run.Tick(5);

        // Not in the host mode: the cache routine reports false, the built-in routine raises.
        Assert.Empty(reported);
        LogLine error = Assert.Single(run.Lines, l => l.Type == EngineLogType.Exception);
        // The engine logs an escaped exception as text that begins with the full type name.
        Assert.StartsWith(typeof(InvalidOperationException).FullName!, error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadManifest_MissingCallback_Throws()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        using var run = new LauncherRun();
        run.RunUntilHandOver();

        // The exception comes from the call itself, before any routine is started or ticked.
        Assert.Throws<ArgumentNullException>(() => AssetManager.GetPackage(InstalledApp.PackageName).LoadManifest("1.0.0", null!));
    }
}
