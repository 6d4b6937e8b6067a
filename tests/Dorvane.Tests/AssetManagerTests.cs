/*
 * Pins how the process-wide AssetManager registers packages by name, finds them, holds a default
 * one and lets them go. Tests open a DorvaneScope, which supplies an engine and an initialised
 * manager, and tick it, because operations advance with frames and not within the call that starts
 * them. A package has to be created, destroyed and then removed before its name is free again. The
 * manager and the current engine are static state, so these tests belong to the engine collection.
 */
using Dorvane.Tests.Support;
using Quarn;

namespace Dorvane.Tests;

[Collection(EngineCollection.Name)]
public sealed class AssetManagerTests
{
    [Fact]
    public void Initialize_SecondCall_KeepsPackagesAndUpdatesOncePerFrame()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage("GamePackage");

        AssetManager.Initialize();
        // The check below is on IsDone, not on Status, so it does not matter whether empty bytes
        // make a manifest.
        var op = new DeserializeManifestOperation([]);
        package.OperationSystem.StartOperation("GamePackage", op);
        scope.Tick();

        Assert.True(AssetManager.IsInitialized);
        Assert.Same(package, AssetManager.TryGetPackage("GamePackage"));
        Assert.True(op.IsDone);
        Assert.Equal(0, package.OperationSystem.RunningCount);
    }

    [Fact]
    public void Initialize_NoEngine_Throws()
    {
        // Opening and closing a scope at once leaves no current engine, whatever ran before.
        using (new DorvaneScope())
        {
        }

        Assert.Null(Engine.Current);
        Assert.Throws<InvalidOperationException>(AssetManager.Initialize);
    }

    [Fact]
    public void CreatePackage_NotInitialized_Throws()
    {
        using var scope = new DorvaneScope();
        // The scope has initialised the manager, so Reset is needed to get back to the state under
        // test.
        AssetManager.Reset();

        Assert.Throws<InvalidOperationException>(() => AssetManager.CreatePackage("GamePackage"));
    }

    [Fact]
    public void TryGetPackage_Absent_ReturnsNullAndGetPackageThrows()
    {
        using var scope = new DorvaneScope();

        Assert.Null(AssetManager.TryGetPackage("GamePackage"));
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => AssetManager.GetPackage("GamePackage"));
        Assert.Contains("GamePackage", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CreatePackage_NameTaken_Throws()
    {
        using var scope = new DorvaneScope();
        AssetPackage first = AssetManager.CreatePackage("GamePackage");

        Assert.Throws<InvalidOperationException>(() => AssetManager.CreatePackage("GamePackage"));
        // The refused duplicate must not replace or alter the package that holds the name.
        Assert.Same(first, AssetManager.GetPackage("GamePackage"));
        Assert.Null(first.PlayMode);
    }

    /// <summary>
    /// A package's name becomes a folder name below the built-in and cache roots. Empty and dot
    /// names, separators of either kind, a drive prefix and a null character are therefore refused,
    /// including forms that some platforms would accept as plain file names.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../Other")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc")]
    [InlineData("C:evil")]
    [InlineData("bad\0name")]
    public void CreatePackage_UnsafeName_IsRefused(string name)
    {
        using var scope = new DorvaneScope();

        ArgumentException e = Assert.Throws<ArgumentException>(() => AssetManager.CreatePackage(name));
        Assert.Equal("packageName", e.ParamName);
        Assert.Null(AssetManager.TryGetPackage(name));
    }

    [Fact]
    public void RemovePackage_NotDestroyed_ThrowsAndKeepsPackage()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage("GamePackage");

        Assert.Throws<InvalidOperationException>(() => AssetManager.RemovePackage("GamePackage"));
        package.DestroyAsync();
        // DestroyAsync merely starts the work. Without a tick the package is not yet destroyed, so
        // removal is refused a second time.
        Assert.Throws<InvalidOperationException>(() => AssetManager.RemovePackage("GamePackage"));
        Assert.Same(package, AssetManager.TryGetPackage("GamePackage"));
    }

    [Fact]
    public void RemovePackage_AfterDestroy_FreesTheName()
    {
        using var scope = new DorvaneScope();
        AssetPackage old = scope.CreateInitializedPackage("GamePackage");
        AssetManager.SetDefaultPackage(old);
        DestroyOperation destroy = old.DestroyAsync();
        scope.TickUntilDone(destroy);

        Assert.Equal(EOperationStatus.Succeed, destroy.Status);
        Assert.True(old.IsDestroyed);
        Assert.Null(old.PlayMode);
        Assert.True(AssetManager.RemovePackage("GamePackage"));
        // Removing the default package clears the default as well, so the manager does not keep
        // handing out a destroyed package.
        Assert.Null(AssetManager.DefaultPackage);
        Assert.Null(AssetManager.TryGetPackage("GamePackage"));

        AssetPackage fresh = AssetManager.CreatePackage("GamePackage");
        Assert.NotSame(old, fresh);
        // The new package under the old name starts uninitialised and inherits no play mode.
        Assert.Null(fresh.PlayMode);
    }

    [Fact]
    public void RemovePackage_Absent_ReturnsFalse()
    {
        using var scope = new DorvaneScope();

        Assert.False(AssetManager.RemovePackage("GamePackage"));
    }

    [Fact]
    public void SetDefaultPackage_HeldPackage_BecomesDefault()
    {
        using var scope = new DorvaneScope();
        AssetManager.CreatePackage("A");
        AssetPackage b = AssetManager.CreatePackage("B");

        AssetManager.SetDefaultPackage(b);

        Assert.Same(b, AssetManager.DefaultPackage);
    }

    [Fact]
    public void SetDefaultPackage_RemovedPackage_Throws()
    {
        using var scope = new DorvaneScope();
        AssetPackage package = AssetManager.CreatePackage("GamePackage");
        scope.TickUntilDone(package.DestroyAsync());
        AssetManager.RemovePackage("GamePackage");

        // The test still holds a reference to the package, but the manager no longer does, and
        // that is what decides.
        Assert.Throws<ArgumentException>(() => AssetManager.SetDefaultPackage(package));
    }
}
