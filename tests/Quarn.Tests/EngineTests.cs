using Quarn.Tests.Support;

namespace Quarn.Tests;

[Collection(EngineCollection.Name)]
public sealed class EngineTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Journal _journal = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Tick_OneFrame_RunsTheStepsInOrder()
    {
        var service = new JournalService(_journal);
        _scope.Engine.RegisterFrameService(service);
        Probe probe = _scope.Engine.AddProbe("p", _journal);
        // The routine's first step runs inside the start call, and the routine step of the same
        // frame does not move it on again, so routine@1 appears once.
        probe.OnStart = p => p.StartRoutine(_journal.EveryFrame("routine"));
        // Destroying in frame 2's late update takes away that frame's draw entry, while the
        // destroy call still comes at its end. Frame 3 has only the service left to run.
        probe.OnLateUpdate = p =>
        {
            if (EngineTime.FrameCount == 2)
            {
                EngineObject.Destroy(p.SceneObject);
            }
        };
        _scope.Tick(3);

        Assert.Equal(
            [
                "service@1", "p.start@1", "routine@1", "p.update@1", "p.late@1", "p.draw@1",
                "service@2", "routine@2", "p.update@2", "p.late@2", "p.destroy@2",
                "service@3",
            ],
            _journal.Entries);
    }

    /// <summary>
    /// Each step goes over both objects, in the order they were added, before the next step begins,
    /// so a late update can count on the updates of the other object being done.
    /// </summary>
    [Fact]
    public void Tick_TwoObjects_AllUpdatesBeforeAnyLateUpdate()
    {
        _scope.Engine.AddProbe("a", _journal);
        _scope.Engine.AddProbe("b", _journal);
        _scope.Tick(1);

        Assert.Equal(
            ["a.start@1", "b.start@1", "a.update@1", "b.update@1", "a.late@1", "b.late@1", "a.draw@1", "b.draw@1"],
            _journal.Entries);
    }

    [Fact]
    public void Tick_ComponentAddedInAStartOrUpdate_StartsInTheNextFrame()
    {
        // The host gets no journal, so the list holds the entries of the two added components
        // alone.
        Probe host = _scope.Engine.AddProbe("host");
        host.OnStart = p => AddTo(p, "fromStart");
        host.OnUpdate = p =>
        {
            if (EngineTime.FrameCount == 1)
            {
                AddTo(p, "fromUpdate");
            }
        };
        _scope.Tick(2);

        Assert.Equal(
            [
                "fromStart.start@2", "fromUpdate.start@2",
                "fromStart.update@2", "fromUpdate.update@2",
                "fromStart.late@2", "fromUpdate.late@2",
                "fromStart.draw@2", "fromUpdate.draw@2",
            ],
            _journal.Entries);

        void AddTo(Probe p, string name)
        {
            // Name and Journal can be set after AddComponent because the start call, which records
            // with them, does not come before the next frame.
            Probe added = p.SceneObject.AddComponent<Probe>();
            added.Name = name;
            added.Journal = _journal;
        }
    }

    /// <summary>
    /// A start that throws counts as done: a single exception over two frames shows that it is not
    /// tried again, and the component still gets both its updates.
    /// </summary>
    [Fact]
    public void Tick_ComponentStartThrows_LoggedAsExceptionAndTheEngineGoesOn()
    {
        Probe bad = _scope.Engine.AddProbe("bad");
        bad.OnStart = _ => throw new InvalidOperationException("start failed");
        Probe good = _scope.Engine.AddProbe("good");
        _scope.Tick(2);

        (string condition, string stackTrace, _) = Assert.Single(_scope.Log.OfType(EngineLogType.Exception));
        Assert.Contains("start failed", condition, StringComparison.Ordinal);
        Assert.NotEmpty(stackTrace);
        Assert.Equal(2, good.Updates);
        Assert.Equal(2, bad.Updates);
    }

    /// <summary>
    /// Unlike a start, a failing update is called again in the next frame, so three frames give
    /// three exceptions. The good probe comes after the bad one and yet reaches its late update in
    /// frame 3.
    /// </summary>
    [Fact]
    public void Tick_ComponentUpdateThrows_LoggedEachFrameAndOtherComponentsStillRun()
    {
        Probe bad = _scope.Engine.AddProbe("bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("update failed");
        Probe good = _scope.Engine.AddProbe("good", _journal);
        _scope.Tick(3);

        Assert.Equal(3, _scope.Log.OfType(EngineLogType.Exception).Count);
        Assert.All(_scope.Log.Entries, e => Assert.Contains("update failed", e.Condition, StringComparison.Ordinal));
        Assert.Equal(3, good.Updates);
        Assert.Contains("good.late@3", _journal.Entries);
    }

    [Fact]
    public void Tick_FrameServiceThrows_LoggedAndTheFrameGoesOn()
    {
        _scope.Engine.RegisterFrameService(new ThrowingService());
        Probe probe = _scope.Engine.AddProbe("p");
        _scope.Tick(2);

        Assert.Equal(2, _scope.Log.OfType(EngineLogType.Exception).Count);
        Assert.Equal(2, probe.Updates);
    }

    [Fact]
    public void RegisterFrameService_Twice_RunsOncePerFrame()
    {
        var service = new JournalService(_journal);
        _scope.Engine.RegisterFrameService(service);
        _scope.Engine.RegisterFrameService(service);
        _scope.Tick(1);
        // One call undoes both registrations, so the second frame adds no entry.
        _scope.Engine.UnregisterFrameService(service);
        _scope.Tick(1);

        Assert.Equal(["service@1"], _journal.Entries);
    }

    [Fact]
    public void Tick_OnScreenMessage_DrawnOverTheScene()
    {
        _scope.Engine.AddProbe("p");
        _scope.Engine.OnScreenMessage = "启动失败";
        _scope.Tick(1);

        // Being the last command of the frame puts the message on top of what was drawn before it.
        DrawCommand last = _scope.Surface.LastFrame[^1];
        Assert.Equal(DrawCommandKind.Text, last.Kind);
        Assert.Equal("启动失败", last.Text);

        _scope.Engine.OnScreenMessage = null;
        _scope.Tick(1);
        Assert.DoesNotContain(_scope.Surface.LastFrame, c => c.Kind == DrawCommandKind.Text);
    }

    [Fact]
    public void Tick_LongOnScreenMessage_WrappedToTheWidthInABandThatGrows()
    {
        // 24 characters fit a line of the 320 px surface; the run of x is one word too long for any line.
        string message = "the game could not be started from the package GamePackage " + new string('x', 40);
        _scope.Engine.OnScreenMessage = message;
        _scope.Tick(1);

        RecordingSurface surface = _scope.Surface;
        DrawCommand[] lines = [.. surface.LastFrame.Where(c => c.Kind == DrawCommandKind.Text)];
        Assert.True(lines.Length >= 3, lines.Length + " lines");
        Assert.All(lines, l => Assert.True(surface.MeasureText(l.Text!, 20) <= surface.Width - 24, l.Text));
        Assert.Equal(message.Replace(" ", string.Empty, StringComparison.Ordinal), string.Concat(lines.Select(l => l.Text!.Replace(" ", string.Empty, StringComparison.Ordinal))));
        DrawCommand band = surface.LastFrame.Single(c => c.Kind == DrawCommandKind.Rectangle);
        Assert.Equal(surface.Height - ((lines.Length * 24) + 24), band.Points[0].y);
        Assert.Equal(surface.Height, band.Points[1].y);
        Assert.Equal(surface.Height - 12 - 24, lines[^1].Points[0].y);
    }

    /// <summary>
    /// The delta is checked before the clock moves or a component runs, so the frame count stays 0.
    /// NaN needs a case of its own, since a plain "less than zero" test is false for it.
    /// </summary>
    [Fact]
    public void Tick_NegativeDelta_ThrowsAndRunsNothing()
    {
        _scope.Engine.AddProbe("p", _journal);

        Assert.Throws<ArgumentOutOfRangeException>(() => _scope.Engine.Tick(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _scope.Engine.Tick(float.NaN));
        Assert.Empty(_journal.Entries);
        Assert.Equal(0, EngineTime.FrameCount);
    }

    [Fact]
    public void Constructor_MakesItCurrentAndResetsTheClock()
    {
        _scope.Tick(3);
        // The new engine takes over while the first one still exists, and its constructor puts the
        // frame count from 3 back to 0.
        using var second = new Engine();

        Assert.Same(second, Engine.Current);
        Assert.Equal(0, EngineTime.FrameCount);
        Assert.True(EngineThread.IsMainThread);
    }

    [Fact]
    public void Dispose_DestroysEverySceneObjectAndStopsBeingCurrent()
    {
        Probe probe = _scope.Engine.AddProbe("p", _journal);
        _scope.Tick(1);
        _journal.Clear();
        _scope.Engine.Dispose();

        // No frame follows, so the destroy call runs inside Dispose itself and carries the number
        // of the last frame, 1.
        Assert.Equal(["p.destroy@1"], _journal.Entries);
        Assert.False(EngineObject.IsAlive(probe));
        Assert.Null(Engine.Current);
        Assert.Throws<ObjectDisposedException>(() => _scope.Engine.Tick(0.1f));
    }

    private sealed class JournalService(Journal journal) : IEngineFrameService
    {
        public void OnFrame() => journal.Add("service");
    }

    private sealed class ThrowingService : IEngineFrameService
    {
        public void OnFrame() => throw new InvalidOperationException("service failed");
    }
}
