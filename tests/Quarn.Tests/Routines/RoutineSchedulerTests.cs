using System.Collections;
using Quarn.Tests.Support;

namespace Quarn.Tests.Routines;

[Collection(EngineCollection.Name)]
public sealed class RoutineSchedulerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Journal _journal = new();
    /// <summary>
    /// Owner of the routines under test. It has no journal, so its own start and update calls do
    /// not show up in the expected lists.
    /// </summary>
    private readonly Probe _probe;

    public RoutineSchedulerTests() => _probe = _scope.Engine.AddProbe("probe");

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// No Tick is made, so r.0 can only come from within StartRoutine; r.end would need a frame.
    /// </summary>
    [Fact]
    public void StartRoutine_BeforeFirstFrame_RunsFirstStepAtOnce()
    {
        _probe.StartRoutine(Steps("r", 1));

        Assert.Equal(["r.0@0"], _journal.Entries);
    }

    /// <summary>
    /// Three yields need three frames to reach the end. The fourth Tick adds nothing, since the
    /// finished routine is gone.
    /// </summary>
    [Fact]
    public void YieldNull_EachStep_ResumesOnTheNextFrame()
    {
        _probe.StartRoutine(Steps("r", 3));
        _scope.Tick(4);

        Assert.Equal(["r.0@0", "r.1@1", "r.2@2", "r.end@3"], _journal.Entries);
    }

    /// <summary>
    /// The inner routine's first step runs within the StartRoutine call, hence inner.0 before
    /// outer.after-start. The scheduler is then in the middle of its routine step and must not move
    /// the new routine on in that same pass, or inner.1 would appear in frame 1.
    /// </summary>
    [Fact]
    public void StartRoutine_FromInsideAnotherRoutinesStep_FirstStepAtOnceAndNotResumedAgainThatFrame()
    {
        _probe.StartRoutine(Starter());
        _scope.Tick(3);

        Assert.Equal(
            ["outer.0@0", "outer.1@1", "inner.0@1", "outer.after-start@1", "outer.2@2", "inner.1@2", "inner.end@3"],
            _journal.Entries);

        IEnumerator Starter()
        {
            _journal.Add("outer.0");
            yield return null;
            _journal.Add("outer.1");
            _probe.StartRoutine(Steps("inner", 2));
            _journal.Add("outer.after-start");
            yield return null;
            _journal.Add("outer.2");
        }
    }

    /// <summary>
    /// Updates come after the routine step of a frame, so the second step has to wait for frame 3.
    /// </summary>
    [Fact]
    public void StartRoutine_FromAnUpdate_FirstStepInThatUpdateThenNextFrame()
    {
        _probe.OnUpdate = p =>
        {
            if (EngineTime.FrameCount == 2)
            {
                p.StartRoutine(Steps("r", 2));
            }
        };
        _scope.Tick(4);

        Assert.Equal(["r.0@2", "r.1@3", "r.end@4"], _journal.Entries);
    }

    /// <summary>
    /// Starts come before the routine step of the same frame, so that step already finds the new
    /// routine. It has to pass it over, or r.end would appear in frame 1.
    /// </summary>
    [Fact]
    public void StartRoutine_FromAStartCall_FirstStepInTheStartCallThenNextFrame()
    {
        Probe late = _scope.Engine.AddProbe("late");
        late.OnStart = p => p.StartRoutine(Steps("r", 1));
        _scope.Tick(2);

        Assert.Equal(["r.0@1", "r.end@2"], _journal.Entries);
    }

    /// <summary>
    /// The nested routine ends in frame 2, and the outer one goes on in the same routine step
    /// instead of losing a frame. Its own yield then carries outer.end to frame 3.
    /// </summary>
    [Fact]
    public void YieldNestedRoutine_NestedEndsLater_OuterResumesInTheFrameItEnds()
    {
        _probe.StartRoutine(Outer(Steps("nested", 2)));
        _scope.Tick(4);

        Assert.Equal(
            ["outer.0@0", "nested.0@0", "nested.1@1", "nested.end@2", "outer.after@2", "outer.end@3"],
            _journal.Entries);
    }

    /// <summary>
    /// An iterator with no yields never waits, so the outer routine runs on to its next yield, all
    /// within StartRoutine and without a Tick.
    /// </summary>
    [Fact]
    public void YieldNestedRoutine_NestedEndsInItsFirstStep_OuterGoesOnInTheSameStep()
    {
        _probe.StartRoutine(Outer(Steps("nested", 0)));

        Assert.Equal(["outer.0@0", "nested.end@0", "outer.after@0"], _journal.Entries);
    }

    /// <summary>
    /// Each level yields once more after its nested routine has ended, so the ends lie one frame
    /// apart: inner in 1, middle in 2, outer in 3.
    /// </summary>
    [Fact]
    public void YieldNestedRoutine_ThreeLevels_EachLevelResumesInTheFrameItsNestedRoutineEnds()
    {
        _probe.StartRoutine(Outer(Outer(Steps("inner", 1), "middle")));
        _scope.Tick(3);

        Assert.Equal(
            ["outer.0@0", "middle.0@0", "inner.0@0", "inner.end@1", "middle.after@1", "middle.end@2", "outer.after@2", "outer.end@3"],
            _journal.Entries);
    }

    /// <summary>
    /// Here no level yields after its nested routine, so one ending sets off the next, and the
    /// whole chain has to unwind within frame 1 instead of one level per frame.
    /// </summary>
    [Fact]
    public void YieldNestedRoutine_ChainEndsTogether_EveryLevelResumesInThatFrame()
    {
        _probe.StartRoutine(Tail("outer", Tail("middle", Steps("inner", 1))));
        _scope.Tick(1);

        Assert.Equal(
            ["outer.0@0", "middle.0@0", "inner.0@0", "inner.end@1", "middle.end@1", "outer.end@1"],
            _journal.Entries);

        IEnumerator Tail(string name, IEnumerator nested)
        {
            _journal.Add(name + ".0");
            yield return nested;
            _journal.Add(name + ".end");
        }
    }

    /// <summary>
    /// The two routines are independent and joined only by the handle. The other ends in frame 2,
    /// and its waiter resumes in that same frame.
    /// </summary>
    [Fact]
    public void YieldRoutineHandle_OtherRoutineEndsLater_WaiterResumesInTheFrameItEnds()
    {
        RoutineHandle other = _probe.StartRoutine(Steps("other", 2));
        _probe.StartRoutine(WaitFor(other));
        _scope.Tick(3);

        Assert.Equal(["other.0@0", "waiter.0@0", "other.1@1", "other.end@2", "waiter.after@2"], _journal.Entries);
        Assert.True(other.IsDone);

        IEnumerator WaitFor(RoutineHandle handle)
        {
            _journal.Add("waiter.0");
            yield return handle;
            _journal.Add("waiter.after");
        }
    }

    /// <summary>
    /// Two frames have run when the operation begins, so it starts in frame 2. With framesToRun 5
    /// it completes in the service step of frame 7, and the routine step after it in that frame
    /// resumes the waiter. The two extra ticks show that it resumes only once.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void YieldOperation_StartedInFrameN_ResumesInTheFrameWhoseServiceStepCompletedIt(int framesToRun)
    {
        var service = new FakeOperationService();
        _scope.Engine.RegisterFrameService(service);
        FakeOperation? op = null;
        _scope.Tick(2);
        _probe.StartRoutine(Await());
        _scope.Tick(framesToRun + 2);

        Assert.NotNull(op);
        Assert.Equal(2, op.StartFrame);
        Assert.Equal(2 + framesToRun, op.CompletedFrame);
        Assert.Equal(["await.begin@2", $"await.resumed@{2 + framesToRun}"], _journal.Entries);

        IEnumerator Await()
        {
            _journal.Add("await.begin");
            op = service.Begin(framesToRun);
            yield return op;
            _journal.Add("await.resumed");
        }
    }

    [Fact]
    public void YieldOperation_StartedInsideStepFour_NeverResumesWithinItsOwnFrame()
    {
        var service = new FakeOperationService();
        _scope.Engine.RegisterFrameService(service);
        _probe.StartRoutine(Chain());
        _scope.Tick(3);

        // The operation begun in frame 1's routine step completes in frame 2's service step.
        Assert.Equal(["chain.0@0", "chain.begin@1", "chain.resumed@2"], _journal.Entries);

        IEnumerator Chain()
        {
            _journal.Add("chain.0");
            // This yield moves Begin out of StartRoutine and into the routine step of frame 1,
            // when that frame's service step is already over.
            yield return null;
            _journal.Add("chain.begin");
            yield return service.Begin();
            _journal.Add("chain.resumed");
        }
    }

    /// <summary>
    /// Begun in frame 1's update, the operation completes in the service step of frame 2, ahead of
    /// the routine step that resumes the waiter.
    /// </summary>
    [Fact]
    public void YieldOperation_StartedInAnUpdate_ResumesInTheNextFrame()
    {
        var service = new FakeOperationService();
        _scope.Engine.RegisterFrameService(service);
        _probe.OnUpdate = p =>
        {
            if (EngineTime.FrameCount == 1)
            {
                p.StartRoutine(Await());
            }
        };
        _scope.Tick(3);

        Assert.Equal(["u.begin@1", "u.resumed@2"], _journal.Entries);

        IEnumerator Await()
        {
            _journal.Add("u.begin");
            yield return service.Begin();
            _journal.Add("u.resumed");
        }
    }

    /// <summary>
    /// Begin(2) at frame 0 needs the service steps of frames 1 and 2. Both the nested routine and
    /// the outer one then go on in frame 2.
    /// </summary>
    [Fact]
    public void YieldOperation_InsideNestedRoutine_OuterResumesInTheCompletingFrame()
    {
        var service = new FakeOperationService();
        _scope.Engine.RegisterFrameService(service);
        _probe.StartRoutine(Outer(Load()));
        _scope.Tick(3);

        Assert.Equal(["outer.0@0", "load.begin@0", "load.done@2", "outer.after@2", "outer.end@3"], _journal.Entries);

        IEnumerator Load()
        {
            _journal.Add("load.begin");
            yield return service.Begin(2);
            _journal.Add("load.done");
        }
    }

    /// <summary>
    /// The exception ends the two routines waiting above it as well: neither middle nor outer
    /// reaches its entry after the yield. It is logged once, not once per level, and the routine of
    /// the other component runs to its end in frame 3.
    /// </summary>
    [Fact]
    public void NestedRoutineThrows_LaterStep_ChainEndsAndExceptionIsLoggedOnce()
    {
        _probe.StartRoutine(Outer(Outer(Throwing("boom", stepsBefore: 1), "middle")));
        Probe other = _scope.Engine.AddProbe("other");
        other.StartRoutine(Steps("bystander", 3));
        _scope.Tick(4);

        (string condition, string stackTrace, EngineLogType _) = Assert.Single(_scope.Log.OfType(EngineLogType.Exception));
        Assert.Contains("boom", condition, StringComparison.Ordinal);
        // The logged trace names the iterator that threw, so the place of the failure is not lost
        // on the way up the chain.
        Assert.Contains(nameof(Throwing), stackTrace, StringComparison.Ordinal);
        Assert.DoesNotContain(_journal.Entries, e => e.Contains(".after", StringComparison.Ordinal));
        Assert.DoesNotContain(_journal.Entries, e => e.Contains(".end", StringComparison.Ordinal) && !e.StartsWith("bystander", StringComparison.Ordinal));
        Assert.Contains("bystander.end@3", _journal.Entries);
        Assert.Equal(0, _scope.Engine.RoutineCount);
        Assert.Single(_scope.Log.Entries);
    }

    [Fact]
    public void NestedRoutineThrows_InItsFirstStep_OuterEndsAtOnceAndExceptionIsLoggedOnce()
    {
        // The failure does not come out of StartRoutine. It is logged, and the caller gets a
        // handle that is already done; later frames add neither steps nor log entries.
        RoutineHandle handle = _probe.StartRoutine(Outer(Throwing("early", stepsBefore: 0)));

        Assert.True(handle.IsDone);
        Assert.Equal(["outer.0@0", "throwing.0@0"], _journal.Entries);
        Assert.Single(_scope.Log.OfType(EngineLogType.Exception));
        _scope.Tick(2);
        Assert.Equal(2, _journal.Entries.Count);
        Assert.Single(_scope.Log.Entries);
    }

    [Fact]
    public void Exception_NestedRoutineThrows_TheOuterHandleCarriesIt()
    {
        RoutineHandle failing = _probe.StartRoutine(Outer(Throwing("deep", stepsBefore: 1)));
        RoutineHandle finishing = _probe.StartRoutine(Steps("fine", 1));
        RoutineHandle stopped = _probe.StartRoutine(Steps("stopped", 3));
        Assert.Null(failing.Exception);

        _probe.StopRoutine(stopped);
        _scope.Tick(2);

        Assert.Equal("deep", Assert.IsType<InvalidOperationException>(failing.Exception).Message);
        Assert.True(finishing.IsDone);
        Assert.Null(finishing.Exception);
        Assert.Null(stopped.Exception);
    }

    /// <summary>
    /// Waiting on a handle differs from nesting: the failure ends the awaited routine only, and the
    /// waiter goes on in the same frame as if it had ended normally.
    /// </summary>
    [Fact]
    public void RoutineThrows_AnotherWaitsOnItsHandle_WaiterResumesAndTheExceptionIsLoggedOnce()
    {
        RoutineHandle failing = _probe.StartRoutine(Throwing("handle", stepsBefore: 1));
        _probe.StartRoutine(WaitFor());
        _scope.Tick(2);

        Assert.Equal(["throwing.0@0", "waiter.0@0", "throwing.1@1", "waiter.after@1"], _journal.Entries);
        Assert.Single(_scope.Log.OfType(EngineLogType.Exception));

        IEnumerator WaitFor()
        {
            _journal.Add("waiter.0");
            yield return failing;
            _journal.Add("waiter.after");
        }
    }

    [Fact]
    public void StopRoutine_BetweenFrames_IsNotResumedAgain()
    {
        RoutineHandle handle = _probe.StartRoutine(Steps("r", 5));
        _scope.Tick(1);
        _probe.StopRoutine(handle);
        _scope.Tick(3);

        Assert.Equal(["r.0@0", "r.1@1"], _journal.Entries);
        Assert.True(handle.IsDone);
    }

    /// <summary>
    /// A nested iterator belongs to the routine that yielded it. Stopping the outer one ends both,
    /// so nested.2 never comes and the count drops to 0.
    /// </summary>
    [Fact]
    public void StopRoutine_OuterRoutine_StopsTheNestedRoutineItWaitsOn()
    {
        RoutineHandle outer = _probe.StartRoutine(Outer(Steps("nested", 5)));
        _scope.Tick(1);
        _probe.StopRoutine(outer);
        _scope.Tick(3);

        Assert.Equal(["outer.0@0", "nested.0@0", "nested.1@1"], _journal.Entries);
        Assert.Equal(0, _scope.Engine.RoutineCount);
    }

    /// <summary>
    /// The other routine has taken its step in frame 1 before the update stops it. StopRoutine does
    /// not resume the waiter itself; the next routine step, in frame 2, finds the handle done and
    /// does.
    /// </summary>
    [Fact]
    public void StopRoutine_AwaitedRoutineStoppedInAnUpdate_WaiterResumesInTheNextFrame()
    {
        RoutineHandle other = _probe.StartRoutine(Steps("other", 5));
        _probe.StartRoutine(WaitFor());
        _probe.OnUpdate = p =>
        {
            if (EngineTime.FrameCount == 1)
            {
                p.StopRoutine(other);
            }
        };
        _scope.Tick(3);

        Assert.Equal(["other.0@0", "waiter.0@0", "other.1@1", "waiter.after@2"], _journal.Entries);

        IEnumerator WaitFor()
        {
            _journal.Add("waiter.0");
            yield return other;
            _journal.Add("waiter.after");
        }
    }

    [Fact]
    public void StopRoutine_FromInsideItsOwnStep_EndsAtThatYield()
    {
        RoutineHandle? self = null;
        self = _probe.StartRoutine(StopSelf());
        _scope.Tick(3);

        Assert.Equal(["self.0@0", "self.1@1"], _journal.Entries);
        Assert.True(self.IsDone);

        IEnumerator StopSelf()
        {
            _journal.Add("self.0");
            // Needed so that self is set: StartRoutine returns the handle only after the first
            // step, so that step could not stop its own routine through it.
            yield return null;
            _journal.Add("self.1");
            _probe.StopRoutine(self!);
            // The routine is already stopped when it yields this iterator, so the iterator is not
            // started either: no entry named "never" appears.
            yield return Steps("never", 1);
            _journal.Add("self.2");
        }
    }

    [Fact]
    public void StopAllRoutines_StopsOnlyThatComponentsRoutines()
    {
        Probe other = _scope.Engine.AddProbe("other");
        _probe.StartRoutine(Steps("mine", 5));
        other.StartRoutine(Steps("theirs", 2));
        // Both first steps have run by now, so mine.0 stays in the list. The other component's
        // routine is untouched and ends in frame 2.
        _probe.StopAllRoutines();
        _scope.Tick(3);

        Assert.Equal(["mine.0@0", "theirs.0@0", "theirs.1@1", "theirs.end@2"], _journal.Entries);
    }

    [Fact]
    public void RoutineCount_CountsRunningRoutinesOnly()
    {
        _probe.StartRoutine(Steps("a", 0));
        _probe.StartRoutine(Steps("b", 2));

        // Routine a has no yields and ends inside StartRoutine, so it is not counted. Only b, with
        // two steps to go, is left.
        Assert.Equal(1, _scope.Engine.RoutineCount);
        _scope.Tick(2);
        Assert.Equal(0, _scope.Engine.RoutineCount);
    }

    /// <summary>
    /// A yielded value that the scheduler cannot wait on, here a boxed int, works like null: a
    /// pause of one frame, without an error.
    /// </summary>
    [Fact]
    public void YieldUnknownValue_ResumesOnTheNextFrame()
    {
        _probe.StartRoutine(Odd());
        _scope.Tick(1);

        Assert.Equal(["odd.0@0", "odd.end@1"], _journal.Entries);

        IEnumerator Odd()
        {
            _journal.Add("odd.0");
            yield return 42;
            _journal.Add("odd.end");
        }
    }

    [Fact]
    public void StartRoutine_Null_Throws()
    {
        Assert.Throws<ArgumentNullException>(() => _probe.StartRoutine(null!));
    }

    /// <summary>
    /// Records one entry for each step, so n yields make n + 1 steps: Steps("r", 2) gives r.0, r.1
    /// and r.end, and with 0 only r.end. Nothing is recorded when the method is called, since the
    /// body of an iterator does not run before its first step.
    /// </summary>
    private IEnumerator Steps(string name, int nullYields)
    {
        for (int i = 0; i < nullYields; i++)
        {
            _journal.Add(name + "." + i);
            yield return null;
        }

        _journal.Add(name + ".end");
    }

    /// <summary>
    /// The entry ending in .after shows when the wait on the nested iterator is over. The extra
    /// yield puts .end one frame later, which shows that the outer routine then goes on at its
    /// normal pace.
    /// </summary>
    private IEnumerator Outer(IEnumerator nested, string name = "outer")
    {
        _journal.Add(name + ".0");
        yield return nested;
        _journal.Add(name + ".after");
        yield return null;
        _journal.Add(name + ".end");
    }

    /// <summary>
    /// Takes stepsBefore normal steps and throws in the one after: with 1 it records throwing.0,
    /// pauses, records throwing.1 and throws. With 0 it throws in its first step, so inside
    /// StartRoutine and not in the call that creates the iterator.
    /// </summary>
    private IEnumerator Throwing(string message, int stepsBefore)
    {
        for (int i = 0; i < stepsBefore; i++)
        {
            _journal.Add("throwing." + i);
            yield return null;
        }

        _journal.Add("throwing." + stepsBefore);
        throw new InvalidOperationException(message);
    }
}
