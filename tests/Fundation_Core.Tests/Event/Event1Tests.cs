/*
 * Pins how Event1 matches listeners, when it applies changes made by a running listener, and what
 * state a failing listener leaves behind. Each test builds its own event, registers callbacks that
 * write to a local list, dispatches, and compares that list with the expected order. ListenerProbe
 * methods are used where callback equality matters, and lambdas where a listener must act on the
 * event itself.
 */
using Quarn;

namespace Fundation_Core.Tests.Event;

public class Event1Tests
{
    [Fact]
    public void RemoveListener_SeparatelyMadeCallbackOfSameMethodAndObject_RemovesIt()
    {
        Event1<int> e = new();
        List<string> calls = [];
        ListenerProbe probe = new("p", calls);
        e.AddListener(probe.On);

        // A new delegate object, yet equal to the first because method and target match. Outside a
        // dispatch the repeat is ignored, so "p" is recorded once and one removal empties the
        // event.
        e.AddListener(new Action<int>(probe.On));
        e.Dispatch(1);
        e.RemoveListener(probe.On);

        Assert.Equal(["p"], calls);
        Assert.True(e.IsEmpty);
    }

    [Fact]
    public void AddListener_SameMethodOnOtherObject_IsAnotherListener()
    {
        Event1<int> e = new();
        List<string> calls = [];
        e.AddListener(new ListenerProbe("p", calls).On);
        e.AddListener(new ListenerProbe("q", calls).On);

        // Same name and call list but a different probe object, so the callback equals neither
        // registration and both stay.
        e.RemoveListener(new ListenerProbe("p", calls).On);
        e.Dispatch(1);

        Assert.Equal(["p", "q"], calls);
    }

    [Fact]
    public void RemoveListener_CombinedCallback_MatchesOnlySameCallablesInSameOrder()
    {
        Event1<int> e = new();
        List<string> calls = [];
        ListenerProbe p = new("p", calls);
        ListenerProbe q = new("q", calls);
        // A combined callback counts as one registration.
        e.AddListener((Action<int>)p.On + q.On);

        // Neither call matches: the first has the parts in the wrong order, the second is only one
        // part of the whole.
        e.RemoveListener((Action<int>)q.On + p.On);
        e.RemoveListener(p.On);
        e.Dispatch(1);
        Assert.Equal(["p", "q"], calls);

        e.RemoveListener((Action<int>)p.On + q.On);
        Assert.True(e.IsEmpty);
    }

    [Fact]
    public void RemoveListener_SeparatelyMadeCallbackOfStaticMethod_RemovesIt()
    {
        Event1<int> e = new();
        e.AddListener(Ignore);

        e.AddListener(new Action<int>(Ignore));
        e.RemoveListener(new Action<int>(Ignore));

        Assert.True(e.IsEmpty);
    }

    [Fact]
    public void Dispatch_EmptyListener_AcceptedAndFailsOnlyWhenCalled()
    {
        Event1<int> e = new();
        List<int> seen = [];
        e.AddListener(seen.Add);
        // Null is stored like a listener, so the failure surfaces at the dispatch and not here.
        e.AddListener(null);
        e.AddListener(v => seen.Add(-v));
        Assert.False(e.IsEmpty);

        // The first listener records 3, the null entry throws, and the negating listener is not
        // reached.
        Assert.Throws<NullReferenceException>(() => e.Dispatch(3));
        Assert.Equal([3], seen);

        e.RemoveListener(null);
        e.Dispatch(4);
        Assert.Equal([3, 4, -4], seen);
    }

    [Fact]
    public void Dispatch_ListenerThrowsAfterQueuingChanges_ChangesAppliedAndEventIdle()
    {
        Event1<int> e = new();
        List<string> calls = [];
        ListenerProbe a = new("a", calls);
        ListenerProbe b = new("b", calls);
        ListenerProbe x = new("x", calls);
        bool fail = true;
        e.AddListener(a.On);
        e.AddListener(v =>
        {
            if (fail)
            {
                e.RemoveListener(a.On);
                e.AddListener(x.On);
                throw new FormatException("bad");
            }
        });
        e.AddListener(b.On);

        // The throw stops the dispatch before b, but the queued removal of a and addition of x
        // must still be applied.
        Assert.Throws<FormatException>(() => e.Dispatch(1));
        Assert.Equal(["a"], calls);

        fail = false;
        calls.Clear();
        e.Dispatch(2);
        Assert.Equal(["b", "x"], calls);

        // Outside a dispatch the list is changed directly, so a repeat is filtered.
        e.AddListener(x.On);
        calls.Clear();
        e.Dispatch(3);
        Assert.Equal(["b", "x"], calls);
    }

    [Fact]
    public void Dispatch_OtherEventFromListener_RunsInFullAndKeepsOwnQueue()
    {
        Event1<int> outer = new();
        Event1<int> inner = new();
        List<string> calls = [];
        ListenerProbe x = new("x", calls);
        ListenerProbe y = new("y", calls);
        // The inner listener's dispatch of outer does nothing, since outer is still running. In
        // the second round inner finishes with y before outer goes on to x.
        outer.AddListener(v =>
        {
            calls.Add("outer");
            outer.AddListener(x.On);
            inner.Dispatch(v);
        });
        inner.AddListener(v =>
        {
            calls.Add("inner");
            inner.AddListener(y.On);
            outer.Dispatch(v);
        });

        outer.Dispatch(1);
        Assert.Equal(["outer", "inner"], calls);

        calls.Clear();
        outer.Dispatch(2);
        Assert.Equal(["outer", "inner", "y", "x"], calls);
    }

    [Fact]
    public void Dispatch_ValueTypeArgument_EveryListenerGetsItsOwnCopy()
    {
        Event1<EngineVector3> e = new();
        List<float> seen = [];
        e.AddListener(v =>
        {
            seen.Add(v.x);
            // Changes only this listener's parameter, so the next listener still sees 1.
            v.x = 99f;
        });
        e.AddListener(v => seen.Add(v.x));

        e.Dispatch(new EngineVector3(1f, 2f, 3f));

        Assert.Equal([1f, 1f], seen);
    }

    [Fact]
    public void Dispatch_ListenerRemovedByEarlierListener_StillCalledInThatDispatch()
    {
        Event1<int> e = new();
        List<int> seen = [];
        Action<int> later = seen.Add;
        // The removal is queued while the event runs, so the later listener still gets 5 and is
        // gone before 6.
        e.AddListener(_ => e.RemoveListener(later));
        e.AddListener(later);

        e.Dispatch(5);
        e.Dispatch(6);

        Assert.Equal([5], seen);
    }

    /// <summary>
    /// Static, so delegates made from it have no target object and equality rests on the method.
    /// </summary>
    private static void Ignore(int value)
    {
    }
}
