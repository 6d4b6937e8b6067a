using System.Reflection;
using Talvix.Testing;
using Talvix.Tests.Support;

namespace Talvix.Tests;

public sealed class LoadedAssemblyRegistryTests
{
    /// <summary>
    /// Fresh for each test and starting at generation zero, so tests can assert absolute counts.
    /// </summary>
    private readonly LoadedAssemblyRegistry _registry = new();

    [Fact]
    public void Register_EachAssembly_RaisesGenerationAndKeepsLoadOrder()
    {
        var a = new UnboundAssembly("A");
        var b = new UnboundAssembly("B");

        _registry.Register(a, "A");
        _registry.Register(b, "B");

        Assert.Equal(2u, _registry.Generation);
        Assert.Equal([a, b], _registry.Entries.Select(e => e.Assembly));
        Assert.Equal([a, b], _registry.GetLoadedAssemblies());
    }

    /// <summary>
    /// The list is reused while the generation stands still. Registering B yields a new list of
    /// two, and the earlier one keeps its single item, so a caller can go on iterating over it.
    /// </summary>
    [Fact]
    public void GetLoadedAssemblies_GenerationUnchanged_HandsOutTheSameSnapshot()
    {
        _registry.Register(new UnboundAssembly("A"), "A");
        IReadOnlyList<Assembly> first = _registry.GetLoadedAssemblies();

        Assert.Same(first, _registry.GetLoadedAssemblies());

        _registry.Register(new UnboundAssembly("B"), "B");
        IReadOnlyList<Assembly> second = _registry.GetLoadedAssemblies();
        Assert.NotSame(first, second);
        Assert.Single(first);
        Assert.Equal(2, second.Count);
    }

    [Fact]
    public void RemoveAll_TwoRegistered_ReturnsThemInLoadOrderAndForgetsThem()
    {
        var a = new UnboundAssembly("A");
        var b = new UnboundAssembly("B");
        _registry.Register(a, "A");
        _registry.Register(b, "B");
        _ = _registry.GetLoadedAssemblies();

        Assert.Equal([a, b], _registry.RemoveAll());

        Assert.Equal(3u, _registry.Generation);
        Assert.Empty(_registry.Entries);
        Assert.Empty(_registry.GetLoadedAssemblies());
        Assert.Null(_registry.FindByName("A"));
        Assert.False(_registry.Contains(b));
    }

    /// <summary>
    /// Two registrations and two marks make generation 4. The snapshot taken before still holds
    /// both assemblies, and the marked one keeps its place in Entries.
    /// </summary>
    [Fact]
    public void MarkUnloaded_SameObjectTwice_TrueBothTimesCounterRisesTwiceLeavesEnumeration()
    {
        var a = new UnboundAssembly("A");
        var b = new UnboundAssembly("B");
        _registry.Register(a, "A");
        _registry.Register(b, "B");
        IReadOnlyList<Assembly> before = _registry.GetLoadedAssemblies();

        Assert.True(_registry.MarkUnloaded(a));
        Assert.Equal([b], _registry.GetLoadedAssemblies());
        Assert.True(_registry.MarkUnloaded(a));

        Assert.Equal(4u, _registry.Generation);
        Assert.Equal([b], _registry.GetLoadedAssemblies());
        Assert.Equal([a, b], before);
        Assert.True(_registry.Entries[0].IsUnloaded);
        Assert.Same(a, _registry.FindByName("A"));
        Assert.True(_registry.Contains(a));
    }

    /// <summary>
    /// Marking goes by object identity, so an equal name is not enough; the generation stays at 1
    /// from the registration.
    /// </summary>
    [Fact]
    public void MarkUnloaded_OtherObjectOfTheSameName_FalseAndCounterUnchanged()
    {
        _registry.Register(new UnboundAssembly("A"), "A");

        Assert.False(_registry.MarkUnloaded(new UnboundAssembly("A")));

        Assert.Equal(1u, _registry.Generation);
        Assert.False(_registry.Entries[0].IsUnloaded);
    }

    /// <summary>
    /// Three registrations and one call make 4, although two entries are marked. FindByName still
    /// returns the later of the marked pair.
    /// </summary>
    [Fact]
    public void MarkUnloadedByName_SharedName_MarksAllRaisesCounterOnce()
    {
        var first = new UnboundAssembly("A");
        var other = new UnboundAssembly("B");
        var second = new UnboundAssembly("A");
        _registry.Register(first, "A");
        _registry.Register(other, "B");
        _registry.Register(second, "A");

        Assert.True(_registry.MarkUnloadedByName("A"u8));

        Assert.Equal(4u, _registry.Generation);
        Assert.Equal([other], _registry.GetLoadedAssemblies());
        Assert.Same(second, _registry.FindByName("A"));
    }

    /// <summary>
    /// An entry already marked matches again: one registration plus two calls gives 3.
    /// </summary>
    [Fact]
    public void MarkUnloadedByName_AlreadyMarked_MarksAgainAndRaisesCounter()
    {
        _registry.Register(new UnboundAssembly("A"), "A");

        Assert.True(_registry.MarkUnloadedByName("A"u8));
        Assert.True(_registry.MarkUnloadedByName("A"u8));

        Assert.Equal(3u, _registry.Generation);
    }

    /// <summary>
    /// Names are compared as UTF-8 bytes, without folding case or trimming. The entry registered
    /// with a null name must not match the empty name either.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("A ")]
    [InlineData("")]
    [InlineData("Ä")]
    public void MarkUnloadedByName_NoByteForByteMatch_FalseAndCounterUnchanged(string name)
    {
        _registry.Register(new UnboundAssembly("A"), "A");
        _registry.Register(new UnboundAssembly("nameless"), null);

        Assert.False(_registry.MarkUnloadedByName(System.Text.Encoding.UTF8.GetBytes(name)));

        Assert.Equal(2u, _registry.Generation);
        Assert.Equal(2, _registry.GetLoadedAssemblies().Count);
    }

    /// <summary>
    /// The latest registration wins, and case is ignored here, unlike in MarkUnloadedByName.
    /// </summary>
    [Fact]
    public void FindByName_SeveralOfOneName_GivesTheMostRecentIgnoringCase()
    {
        var first = new UnboundAssembly("GameSDK");
        var second = new UnboundAssembly("GameSDK");
        _registry.Register(first, "GameSDK");
        _registry.Register(second, "GameSDK");

        Assert.Same(second, _registry.FindByName("GameSDK"));
        Assert.Same(second, _registry.FindByName("gamesdk"));
        Assert.Null(_registry.FindByName("GameLauncher"));
    }

    /// <summary>
    /// Loads and marks made through the runtime meet in runtime.Assemblies, and the marked package
    /// can still be invoked.
    /// </summary>
    [Fact]
    public void Runtime_LoadsAndMarks_ShareOneRegistry()
    {
        var runtime = new TalvixRuntime();
        Assembly a = runtime.LoadAssemblyFromBytes(TestPackage.Versioned("Pkg.A", "v1"));
        Assembly b = runtime.LoadAssemblyFromBytes(TestPackage.Versioned("Pkg.B", "v1"));

        Assert.True(runtime.Assemblies.MarkUnloaded(a));

        Assert.Equal([b], runtime.Assemblies.GetLoadedAssemblies());
        Assert.Equal("v1", TestPackage.Invoke(a, "Pkg.Versioned", "Version"));
    }
}
