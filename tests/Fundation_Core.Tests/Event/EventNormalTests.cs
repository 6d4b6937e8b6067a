/*
 * Pins the keyed event: each key has its own listener list and its own queue of changes made while
 * that key is dispatching. KeyedHarness turns short step strings into adds, removes and dispatches
 * on named probes, while tests about delegate types, exceptions or by-ref parameters build the
 * event directly. Most dispatch tests also check that EventRecorder.pendingCount, which rises with
 * each nested dispatch, returns to zero. That counter is shared state, so these tests belong to
 * the same xUnit collection as the recorder tests and do not run in parallel with them.
 */
using System.Reflection;

namespace Fundation_Core.Tests.Event;

// Keyed dispatches move the process-wide pending-call counter.
[Collection("Engine")]
public class EventNormalTests
{
    /// <summary>
    /// A by-ref parameter lets a listener try to overwrite the argument for those after it.
    /// </summary>
    private delegate void ByRefListener(ref object value);

    /// <summary>
    /// Same signature as Action&lt;object&gt; but a distinct type, so it cannot be cast to
    /// Action&lt;object&gt;.
    /// </summary>
    private delegate void ObjectListener(object value);

    // Columns: registrations, first-call steps per probe, calls of the first dispatch of A,
    // of the next dispatch of A, and of a dispatch of B after both.
    public static TheoryData<string, string, string, string, string> ChangesDuringDispatch => new()
    {
        { "A:a A:b", "a: A+x", "a b", "a b x", "" },
        { "A:a A:b", "a: A+y A+x", "a b", "a b y x", "" },
        { "A:a A:a", "", "a a", "a a", "" },
        { "A:a A:b", "a: A+a", "a b", "a b a", "" },
        { "A:a", "a: A+x A+x", "a", "a x x", "" },
        { "A:a A:b A:c", "a: A-c", "a b c", "a b", "" },
        { "A:a A:b", "a: A-a", "a b", "b", "" },
        { "A:a A:b", "a: A-x", "a b", "a b", "" },
        { "A:a", "a: A+x A-x", "a", "a", "" },
        { "A:a A:b", "a: A+b A-b", "a b", "a", "" },
        { "A:a A:b", "a: A-b A+b", "a b", "a b b", "" },
        { "A:a", "a: A-x A-x A+x", "a", "a", "" },
        { "A:a A:b", "a: !A", "a b", "a b", "" },
        { "A:a A:b B:c", "a: !B", "a c b", "a b", "c" },
        { "A:a B:c", "a: A+x !B", "a c", "a x", "c" },
        { "A:a B:c", "a: A+x !B A+y", "a c", "a x y", "c" },
        { "A:a A:b B:c", "a: A-b !B", "a c b", "a", "c" },
        { "A:a B:c", "a: !B | c: A+x", "a c", "a x", "c" },
        { "A:a B:c", "a: !B | c: B+y", "a c", "a", "c y" },
        { "A:a B:c", "a: !B | c: !A", "a c", "a", "c" },
        { "A:a A:b B:c", "a: B+y !B", "a c y b", "a b", "c y" },
        { "A:a A:b", "a: clear", "a b", "", "" },
        { "A:a A:b", "a: A+x clear A+y", "a b", "y", "" },
    };

    /// <summary>
    /// Changes to a key wait for the end of that key's own dispatch, even if another key's dispatch
    /// ends sooner. With "a: A+x !B A+y", a queues x, dispatches B, which calls c, then queues y:
    /// the first round gives "a c" and the next "a x y". B is idle in "a: B+y !B", so y is added at
    /// once and called in the nested dispatch: "a c y b".
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesDuringDispatch))]
    public void Dispatch_ListenerChangesKeys_ChangesApplyAtOwnKeysEnd(
        string registered, string scripts, string first, string next, string other)
    {
        KeyedHarness harness = new();
        harness.Register(registered);
        harness.Script(scripts);

        // Probe scripts run only on a probe's first call, so this dispatch makes the changes and
        // the later ones show the resulting lists. With "A+x clear A+y" b is still called here, x
        // is dropped, and only y is left.
        Assert.Equal(first, harness.DispatchAndTake("A"));
        Assert.Equal(next, harness.DispatchAndTake("A"));
        Assert.Equal(other, harness.DispatchAndTake("B"));
        Assert.Equal(0, EventRecorder.pendingCount);
    }

    [Fact]
    public void RemoveListener_TwiceRegistered_TakesOutOneThenTheKey()
    {
        KeyedHarness harness = new();
        // The keyed event keeps repeats even outside a dispatch, unlike the single-list events, so
        // a is registered twice here.
        harness.Register("A:a A:a");
        Assert.False(harness.Events.IsEmpty);

        harness.Run("A-a");
        Assert.Equal("a", harness.DispatchAndTake("A"));
        // Takes out the last registration, and the key goes with it, which is why IsEmpty turns
        // true.
        harness.Run("A-a");

        Assert.True(harness.Events.IsEmpty);
        Assert.Equal("", harness.DispatchAndTake("A"));
    }

    [Fact]
    public void RemoveListener_LastListenerDuringDispatch_KeyGoneAfterwards()
    {
        KeyedHarness harness = new();
        harness.Register("A:a B:b");
        harness.Script("a: A-a");

        // The probe removes itself while A is running, so the removal is queued and applied as
        // this dispatch ends.
        harness.DispatchAndTake("A");
        Assert.False(harness.Events.IsEmpty);
        // With b gone as well, IsEmpty can confirm that nothing was left behind under A.
        harness.Run("B-b");

        Assert.True(harness.Events.IsEmpty);
    }

    [Fact]
    public void Dispatch_UnknownKey_CallsNothingAndRegistersNothing()
    {
        KeyedHarness harness = new();

        Assert.Equal("", harness.DispatchAndTake("never"));

        Assert.True(harness.Events.IsEmpty);
        // The earlier dispatch of this key must not affect later registrations: both are kept and
        // called.
        harness.Register("never:a never:a");
        Assert.Equal("a a", harness.DispatchAndTake("never"));
    }

    [Fact]
    public void Dispatch_KeysDifferingInCase_AreDifferentKeys()
    {
        KeyedHarness harness = new();
        harness.Register("Key:a key:b");

        Assert.Equal("a", harness.DispatchAndTake("Key"));
        Assert.Equal("b", harness.DispatchAndTake("key"));
        // "KEY" is unknown and "key" holds only b, so neither removal touches the a stored under
        // "Key".
        harness.Run("KEY-a key-a");
        Assert.Equal("a", harness.DispatchAndTake("Key"));
    }

    [Fact]
    public void Operations_NullKey_FailBeforeAnyChange()
    {
        KeyedHarness harness = new();
        harness.Register("A:a");
        Action<object> listener = harness.Probe("a").OnObject;
        EventNormal<Action<object>, object> events = harness.Events;

        // The parameter name is checked too, so the exception has to come from a check on the
        // event's own key argument.
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => events.AddListener(null!, listener)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => events.RemoveListener(null!, listener)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => events.Dispatch(null!, "arg")).ParamName);

        // The existing listener survives the rejected calls, and the failed dispatch left no
        // pending call counted.
        Assert.Equal("a", harness.DispatchAndTake("A"));
        Assert.Equal(0, EventRecorder.pendingCount);
    }

    [Fact]
    public void Dispatch_NestedKeyedCalls_CountPendingCalls()
    {
        EventNormal<Action<object>, object> events = new();
        List<string> seen = [];
        // The counter already includes the running dispatch when a listener is called: 1 in the
        // outer listener and 2 in the inner one, with four dashes for each.
        events.AddListener("outer", _ =>
        {
            seen.Add($"{EventRecorder.pendingCount}[{EventRecorder.GetPendingSpace()}]");
            events.Dispatch("inner", "x");
        });
        events.AddListener("inner", _ => seen.Add($"{EventRecorder.pendingCount}[{EventRecorder.GetPendingSpace()}]"));

        Assert.Equal(0, EventRecorder.pendingCount);
        events.Dispatch("outer", "x");

        Assert.Equal(["1[----]", "2[--------]"], seen);
        Assert.Equal(0, EventRecorder.pendingCount);
    }

    [Fact]
    public void Dispatch_ListenerThrows_WrappedFailureReachesCallerAndKeyIdle()
    {
        EventNormal<Action<object>, object> events = new();
        List<string> calls = [];
        InvalidOperationException failure = new("listener failed");
        // Kept in a variable so the same callback can be queued during the dispatch and removed
        // afterwards.
        Action<object> late = _ => calls.Add("late");
        bool fail = true;
        events.AddListener("A", _ =>
        {
            calls.Add("first");
            if (fail)
            {
                events.AddListener("A", late);
                throw failure;
            }
        });
        events.AddListener("A", _ => calls.Add("second"));

        // The listener's exception arrives wrapped, with the original object as InnerException,
        // whereas the single-list events let it through unwrapped.
        TargetInvocationException thrown = Assert.Throws<TargetInvocationException>(() => events.Dispatch("A", "arg"));

        Assert.Same(failure, thrown.InnerException);
        Assert.Equal(["first"], calls);
        Assert.Equal(0, EventRecorder.pendingCount);

        fail = false;
        calls.Clear();
        events.Dispatch("A", "arg");
        // "late" was queued before the throw and comes last, so a failed dispatch still applies
        // its queue.
        Assert.Equal(["first", "second", "late"], calls);

        // Idle again: a change outside a dispatch goes straight to the list.
        events.RemoveListener("A", late);
        calls.Clear();
        events.Dispatch("A", "arg");
        Assert.Equal(["first", "second"], calls);
    }

    /// <summary>
    /// Four shapes: the event's usual delegate type, another type with the same signature, a
    /// narrower parameter type, and a combined callback whose second part throws. They are
    /// factories, so the test can create the exception and later check for that same object.
    /// </summary>
    public static TheoryData<Func<Exception, Delegate>> ThrowingListenerShapes => new()
    {
        failure => new Action<object>(_ => throw failure),
        failure => new ObjectListener(_ => throw failure),
        failure => new Action<string>(_ => throw failure),
        failure => (Action<object>)(_ => { }) + (_ => throw failure),
    };

    [Theory]
    [MemberData(nameof(ThrowingListenerShapes))]
    public void Dispatch_ThrowingListenerOfAnyShape_ReportedTheSameWay(Func<Exception, Delegate> make)
    {
        // Typed as Delegate so that every shape can be registered, with a string argument that
        // each of them accepts.
        EventNormal<Delegate, string> events = new();
        FormatException failure = new("bad");
        events.AddListener("A", make(failure));

        TargetInvocationException thrown = Assert.Throws<TargetInvocationException>(() => events.Dispatch("A", "arg"));

        Assert.Same(failure, thrown.InnerException);
        Assert.Equal(0, EventRecorder.pendingCount);
    }

    [Fact]
    public void Dispatch_InnerKeyThrows_OuterKeyKeepsItsQueueAndCounterRestored()
    {
        EventNormal<Action<object>, object> events = new();
        List<string> calls = [];
        Action<object> queued = _ => calls.Add("queued");
        List<int> counts = [];
        events.AddListener("A", _ =>
        {
            // Queued under A before B fails, so B's cleanup must leave this entry waiting for the
            // end of A's dispatch.
            events.AddListener("A", queued);
            try
            {
                events.Dispatch("B", "arg");
            }
            catch (TargetInvocationException)
            {
                // B's call has already been taken off the counter, while A's is still pending, so
                // 1 is expected.
                counts.Add(EventRecorder.pendingCount);
            }
        });
        events.AddListener("B", _ => throw new FormatException());

        events.Dispatch("A", "arg");
        events.Dispatch("A", "arg");

        Assert.Equal([1, 1], counts);
        // The first dispatch only queues the callback and the second calls it once; the copy
        // queued during the second is not run.
        Assert.Equal(["queued"], calls);
        Assert.Equal(0, EventRecorder.pendingCount);
    }

    /// <summary>
    /// Argument 5 does not fit a string parameter, the next two take the wrong number of arguments,
    /// and null has nothing to call. These failures arise before any listener body runs, so none is
    /// expected as a TargetInvocationException.
    /// </summary>
    public static TheoryData<Delegate?, Type> ListenersThatCannotTakeTheArgument => new()
    {
        { new Action<string>(_ => { }), typeof(ArgumentException) },
        { new Action<int, int>((_, _) => { }), typeof(TargetParameterCountException) },
        { new Action(() => { }), typeof(TargetParameterCountException) },
        { null, typeof(NullReferenceException) },
    };

    [Theory]
    [MemberData(nameof(ListenersThatCannotTakeTheArgument))]
    public void Dispatch_ListenerCannotTakeArgument_AcceptedAndFailsOnlyWhenCalled(Delegate? listener, Type failure)
    {
        EventNormal<Delegate, object> events = new();
        List<object> seen = [];
        events.AddListener("A", new Action<object>(seen.Add));
        events.AddListener("A", listener);
        events.AddListener("A", new Action<object>(seen.Add));
        Assert.False(events.IsEmpty);

        // Any exception type is let through here because the expected one varies by row; the next
        // check also allows subclasses of it.
        Exception thrown = Assert.ThrowsAny<Exception>(() => events.Dispatch("A", 5));

        Assert.IsType(failure, thrown, exactMatch: false);
        Assert.Equal([5], seen);
        Assert.Equal(0, EventRecorder.pendingCount);

        // Removal works for the unusable listener too, null included. The two equal seen.Add
        // registrations remain, so 6 is recorded twice.
        events.RemoveListener("A", listener);
        events.Dispatch("A", 6);
        Assert.Equal([5, 6, 6], seen);
    }

    [Fact]
    public void Dispatch_ListenersOfOtherParameterTypes_MatchedAtTheCall()
    {
        EventNormal<Delegate, object> events = new();
        List<string> seen = [];
        // The event's argument type is object, but the value passed is a string, so this narrower
        // listener can be called.
        events.AddListener("A", new Action<string>(s => seen.Add("string " + s)));
        events.AddListener("A", new Action<object>(o => seen.Add("object " + o)));

        events.Dispatch("A", "text");

        Assert.Equal(["string text", "object text"], seen);
    }

    [Fact]
    public void Dispatch_ValueTypeArgument_EveryListenerGetsTheValue()
    {
        EventNormal<Action<int>, int> events = new();
        List<int> seen = [];
        events.AddListener("A", seen.Add);
        events.AddListener("A", v => seen.Add(v * 10));

        events.Dispatch("A", 4);

        Assert.Equal([4, 40], seen);
    }

    [Fact]
    public void Dispatch_ListenerWritesByRefParameter_NextListenerGetsDispatchedValue()
    {
        EventNormal<ByRefListener, object> events = new();
        List<object> seen = [];
        // Writing to the parameter must not leak: the next listener still gets "original".
        events.AddListener("A", (ref object value) =>
        {
            seen.Add(value);
            value = "changed";
        });
        events.AddListener("A", (ref object value) => seen.Add(value));

        events.Dispatch("A", "original");

        Assert.Equal(["original", "original"], seen);
    }

    [Fact]
    public void RemoveListener_SeparatelyMadeCallbackOfSameMethodAndObject_RemovesIt()
    {
        EventNormal<Action<object>, object> events = new();
        List<string> calls = [];
        ListenerProbe probe = new("p", calls);
        events.AddListener("A", new Action<object>(probe.OnObject));

        // An equal name and list are not enough: the target is another object, so nothing is
        // removed.
        events.RemoveListener("A", new Action<object>(new ListenerProbe("p", calls).OnObject));
        Assert.False(events.IsEmpty);
        events.RemoveListener("A", new Action<object>(probe.OnObject));

        Assert.True(events.IsEmpty);
    }

    [Fact]
    public void ClearAll_DuringNestedDispatch_LeavesCounterAndEndsEveryKeysDispatching()
    {
        EventNormal<Action<object>, object> events = new();
        List<string> seen = [];
        events.AddListener("A", _ => events.Dispatch("B", "arg"));
        events.AddListener("B", _ =>
        {
            // Clearing leaves the counter at 2, as both dispatches are still on the stack, but no
            // key counts as running any more. The new A listener is therefore added directly, and
            // the nested dispatch of A calls it at once.
            events.ClearAll();
            seen.Add($"count {EventRecorder.pendingCount}");
            events.AddListener("A", _ => seen.Add("new A"));
            events.Dispatch("A", "arg");
        });

        events.Dispatch("A", "arg");

        Assert.Equal(["count 2", "new A"], seen);
        // The two outer dispatches still count themselves off as they return, so the counter ends
        // at zero and not below.
        Assert.Equal(0, EventRecorder.pendingCount);
        seen.Clear();
        events.Dispatch("A", "arg");
        Assert.Equal(["new A"], seen);
    }

    [Fact]
    public void ClearAll_Idle_ForgetsEverything()
    {
        KeyedHarness harness = new();
        harness.Register("A:a B:b");

        harness.Events.ClearAll();

        Assert.True(harness.Events.IsEmpty);
        Assert.Equal("", harness.DispatchAndTake("A"));
    }
}
