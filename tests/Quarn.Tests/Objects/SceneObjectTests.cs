/*
 * Checks the life of scene objects and their components, from AddComponent through the start call
 * to the destroy call. Destroy works in two stages: the target counts as dead at once and gets no
 * further start, update, late or draw calls, but its removal and its destroy call wait for the end
 * of the running frame, or of the next one if none is running. The tests read this from the
 * Journal, whose entries end in the frame number, and from IsAlive and GetComponent.
 */
using Quarn.Tests.Support;

namespace Quarn.Tests.Objects;

[Collection(EngineCollection.Name)]
public sealed class SceneObjectTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Journal _journal = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void AddComponent_Generic_StartsOnceBeforeItsFirstUpdate()
    {
        Probe probe = _scope.Engine.AddProbe("p", _journal);
        _scope.Tick(3);

        Assert.Single(_journal.Entries, e => e.StartsWith("p.start", StringComparison.Ordinal));
        Assert.Equal("p.start@1", _journal.Entries[0]);
        Assert.Equal(3, probe.Updates);
    }

    [Fact]
    public void AddComponent_ByType_CreatesAComponentOfThatType()
    {
        SceneObject so = _scope.Engine.CreateSceneObject("so");
        Component c = so.AddComponent(typeof(Probe));

        Assert.IsType<Probe>(c);
        Assert.Same(so, c.SceneObject);
        Assert.Same(c, so.GetComponent<Probe>());
    }

    /// <summary>
    /// A string is no component at all, and Component is only the base type; both are refused.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(Component))]
    public void AddComponent_ByTypeNotAConcreteComponent_Throws(Type type)
    {
        SceneObject so = _scope.Engine.CreateSceneObject("so");

        Assert.Throws<ArgumentException>(() => so.AddComponent(type));
    }

    [Fact]
    public void AddComponent_ToADestroyedSceneObject_Throws()
    {
        SceneObject so = _scope.Engine.CreateSceneObject("so");
        EngineObject.Destroy(so);

        Assert.Throws<InvalidOperationException>(() => so.AddComponent<Probe>());
    }

    [Fact]
    public void GetComponent_AbsentType_ReturnsNull()
    {
        SceneObject so = _scope.Engine.CreateSceneObject("so");
        so.AddComponent<Probe>();

        Assert.Null(so.GetComponent<Other>());
        // The lookup also matches base types: asking for Component finds the Probe.
        Assert.NotNull(so.GetComponent<Component>());
    }

    [Fact]
    public void Destroy_SceneObject_NoMoreCallsThatFrameThenDestroyCallAtItsEnd()
    {
        Probe first = _scope.Engine.AddProbe("first", _journal);
        Probe second = _scope.Engine.AddProbe("second", _journal);
        // The first probe was added earlier, so its update runs before the second's in the same
        // frame. Destroying there must already hold back second.update@2, not just the calls of
        // later steps.
        first.OnUpdate = _ =>
        {
            if (EngineTime.FrameCount == 2)
            {
                EngineObject.Destroy(second.SceneObject);
            }
        };
        _scope.Tick(3);

        IReadOnlyList<string> j = _journal.Entries;
        Assert.DoesNotContain("second.update@2", j);
        Assert.DoesNotContain("second.late@2", j);
        Assert.DoesNotContain("second.draw@2", j);
        // The destroy call waits until the frame has been drawn. If that entry were missing,
        // IndexOf would give -1 and the comparison would fail too.
        Assert.True(IndexOf(j, "second.destroy@2") > IndexOf(j, "first.draw@2"));
        Assert.DoesNotContain(j, e => e.StartsWith("second", StringComparison.Ordinal) && e.EndsWith("@3", StringComparison.Ordinal));
        Assert.Contains("first.update@3", j);
        Assert.DoesNotContain(_scope.Engine.SceneObjects, so => so.Name == "second");
    }

    [Fact]
    public void Destroy_SceneObject_LivenessFalseAtOnceAndComponentStillFoundUntilTheFrameEnds()
    {
        Probe probe = _scope.Engine.AddProbe("p");
        SceneObject so = probe.SceneObject;
        _scope.Tick(1);
        // Destroyed between two frames, so the clean-up falls at the end of frame 2. Until then
        // the object is dead by IsAlive and by its conversion to bool, yet still holds its
        // component.
        EngineObject.Destroy(so);

        Assert.False(EngineObject.IsAlive(so));
        Assert.False(so);
        Assert.Same(probe, so.GetComponent<Probe>());

        _scope.Tick(1);

        Assert.False(EngineObject.IsAlive(probe));
        Assert.False(probe);
        Assert.Null(so.GetComponent<Probe>());
        Assert.True(so.IsDestroyed);
    }

    [Fact]
    public void Destroy_SceneObject_RoutinesStopBeforeTheDestroyCall()
    {
        Probe probe = _scope.Engine.AddProbe("p", _journal);
        probe.StartRoutine(_journal.EveryFrame("loop"));
        // When the destroy call runs, the component's routines are already gone, hence the count
        // of 0. A routine started from within the call still gets its first step, since
        // StartRoutine runs that at once, but it is dropped before frame 3 and does not outlive
        // its component.
        probe.OnDestroyed = p =>
        {
            _journal.Add("routines=" + _scope.Engine.RoutineCount);
            p.StartRoutine(_journal.EveryFrame("loop"));
        };
        _scope.Tick(1);
        EngineObject.Destroy(probe.SceneObject);
        _scope.Tick(2);

        Assert.Equal(0, _scope.Engine.RoutineCount);
        Assert.Contains("routines=0@2", _journal.Entries);
        // One step of the old routine in frame 2, one first step of the routine the destroy call started.
        Assert.Equal(2, _journal.Entries.Count(e => e == "loop@2"));
        Assert.DoesNotContain("loop@3", _journal.Entries);
    }

    /// <summary>
    /// The object dies before its start was due, so start and update are skipped, but the destroy
    /// call comes all the same. Code in a destroy call can therefore not count on start having run.
    /// </summary>
    [Fact]
    public void Destroy_BeforeItsFirstFrame_NeverStartsButGetsItsDestroyCall()
    {
        Probe probe = _scope.Engine.AddProbe("p", _journal);
        EngineObject.Destroy(probe.SceneObject);
        _scope.Tick(2);

        Assert.Equal(["p.destroy@1"], _journal.Entries);
    }

    [Fact]
    public void Destroy_Twice_OneDestroyCall()
    {
        Probe probe = _scope.Engine.AddProbe("p", _journal);
        _scope.Tick(1);
        _journal.Clear();
        // Three requests reach the same component, two direct and one through its scene object,
        // and they lead to a single destroy call.
        EngineObject.Destroy(probe);
        EngineObject.Destroy(probe);
        EngineObject.Destroy(probe.SceneObject);
        _scope.Tick(1);

        Assert.Equal(["p.destroy@2"], _journal.Entries);
    }

    [Fact]
    public void RemoveComponent_Present_DestroysItAtTheEndOfTheFrame()
    {
        Probe probe = _scope.Engine.AddProbe("p", _journal);
        _scope.Tick(1);
        _journal.Clear();

        Assert.True(probe.SceneObject.RemoveComponent<Probe>());
        // The component is only removed at the end of the frame, but one already marked as
        // destroyed no longer counts as present, so the second call returns false.
        Assert.False(probe.SceneObject.RemoveComponent<Probe>());
        _scope.Tick(1);

        Assert.Equal(["p.destroy@2"], _journal.Entries);
        Assert.Null(probe.SceneObject.GetComponent<Probe>());
        Assert.True(EngineObject.IsAlive(probe.SceneObject));
    }

    /// <summary>
    /// The second probe has run in three frames, the first only in the one before it was destroyed.
    /// Once the first is removed, GetComponent finds the second, though both have the same type.
    /// </summary>
    [Fact]
    public void Destroy_OneComponent_OthersOnTheSceneObjectGoOn()
    {
        Probe first = _scope.Engine.AddProbe("first", _journal);
        Probe second = first.SceneObject.AddComponent<Probe>();
        second.Name = "second";
        _scope.Tick(1);
        EngineObject.Destroy(first);
        _scope.Tick(2);

        Assert.Equal(3, second.Updates);
        Assert.Equal(1, first.Updates);
        Assert.Same(second, first.SceneObject.GetComponent<Probe>());
    }

    /// <summary>
    /// An asset belongs to no scene object and needs no frame to die: IsAlive turns false at once.
    /// Its bytes can still be read afterwards, and null counts as not alive.
    /// </summary>
    [Fact]
    public void IsAlive_LoadedAssetDestroyed_False()
    {
        var asset = new TextAsset("a", [1, 2, 3]);

        Assert.True(EngineObject.IsAlive(asset));
        EngineObject.Destroy(asset);
        Assert.False(EngineObject.IsAlive(asset));
        Assert.False(EngineObject.IsAlive(null));
        Assert.Equal([1, 2, 3], asset.Bytes);
    }

    /// <summary>
    /// Gives -1 when the entry is absent, and the first position when it occurs more than once.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> entries, string entry) => entries.ToList().IndexOf(entry);

    private sealed class Other : Component;
}
