/*
 * Runs the same expectations against Event, Event1 and Event2, which share their rules for adding,
 * removing and dispatching. SingleListHarness hides the differing argument lists, so a theory
 * needs only the event's name and strings of probe names and steps. The last two facts use the
 * plain Event directly.
 */
namespace Fundation_Core.Tests.Event;

public class EventTests
{
    /// <summary>
    /// Names understood by SingleListHarness.Create, which throws for any other.
    /// </summary>
    private static readonly string[] Kinds = ["Event", "Event1", "Event2"];

    // Listener "a" stands first and runs the steps during the first dispatch only.
    // Columns: registered before, steps run by "a", calls of the first dispatch, calls of the next one.
    private static readonly (string Registered, string Steps, string First, string Next)[] Changes =
    [
        ("a b", "", "a b", "a b"),
        ("a b", "+x", "a b", "a b x"),
        ("a b", "+y +x", "a b", "a b y x"),
        ("a b", "+a", "a b", "a b a"),
        ("a b", "+x +x", "a b", "a b x x"),
        ("a b c", "-c", "a b c", "a b"),
        ("a b c", "-b", "a b c", "a c"),
        ("a b", "-a", "a b", "b"),
        ("a b", "-a -a", "a b", "b"),
        ("a b", "-x", "a b", "a b"),
        ("a b", "+x -x", "a b", "a b"),
        ("a b", "+b -b", "a b", "a"),
        ("a b", "-b +b", "a b", "a b b"),
        ("a b", "-b +x", "a b", "a x"),
        ("a", "-x -x +x", "a", "a"),
        ("a b", "!", "a b", "a b"),
        ("a b", "! +x !", "a b", "a b x"),
    ];

    /// <summary>
    /// Crosses each kind with each row of Changes: 3 kinds and 17 rows give 51 cases.
    /// </summary>
    public static TheoryData<string, string, string, string, string> ChangesDuringDispatch()
    {
        TheoryData<string, string, string, string, string> data = [];
        foreach (string kind in Kinds)
        {
            foreach ((string registered, string steps, string first, string next) in Changes)
            {
                data.Add(kind, registered, steps, first, next);
            }
        }

        return data;
    }

    /// <summary>
    /// The result can differ from replaying the steps in order. "-b +b" ends as "a b b", because
    /// the add cancels the queued removal and still registers b; "+b -b" ends as "a", because the
    /// removal cancels the queued add and still takes out the old b. In "-x -x +x" one removal
    /// outlives the add, so x does not stay.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesDuringDispatch))]
    public void Dispatch_ListenerChangesList_ChangesApplyAfterwards(
        string kind, string registered, string steps, string first, string next)
    {
        SingleListHarness harness = SingleListHarness.Create(kind);
        harness.AddAll(registered);
        harness.Probe("a").Script = () => harness.Run(steps);

        Assert.Equal(first, harness.DispatchAndTake());
        Assert.Equal(next, harness.DispatchAndTake());
    }

    [Theory]
    [InlineData("Event")]
    [InlineData("Event1")]
    [InlineData("Event2")]
    public void AddListener_SameListenerTwiceOutsideDispatch_RegistersOnce(string kind)
    {
        SingleListHarness harness = SingleListHarness.Create(kind);
        Assert.True(harness.IsEmpty);

        harness.AddAll("a");
        Assert.False(harness.IsEmpty);
        // Only b is new here; both mentions of a are ignored.
        harness.AddAll("a b a");

        Assert.Equal("a b", harness.DispatchAndTake());
    }

    [Theory]
    [InlineData("Event")]
    [InlineData("Event1")]
    [InlineData("Event2")]
    public void RemoveListener_TwiceRegisteredListener_TakesOutOneRegistration(string kind)
    {
        SingleListHarness harness = SingleListHarness.Create(kind);
        harness.AddAll("a b");
        // Queued adds are not filtered for repeats, so adding b from inside a dispatch is how it
        // gets registered twice.
        harness.Probe("a").Script = () => harness.Run("+b");
        harness.DispatchAndTake();

        harness.Remove("b");

        Assert.Equal("a b", harness.DispatchAndTake());
        harness.Remove("b");
        Assert.Equal("a", harness.DispatchAndTake());
    }

    [Theory]
    [InlineData("Event")]
    [InlineData("Event1")]
    [InlineData("Event2")]
    public void IsEmpty_ReadDuringDispatch_IgnoresQueuedChanges(string kind)
    {
        SingleListHarness harness = SingleListHarness.Create(kind);
        harness.AddAll("a");
        List<bool> seen = [];
        harness.Probe("a").Script = () =>
        {
            // Only queued at this point, so the list still holds a and IsEmpty reads false until
            // the dispatch ends.
            harness.Run("-a");
            seen.Add(harness.IsEmpty);
        };

        harness.DispatchAndTake();

        Assert.Equal([false], seen);
        Assert.True(harness.IsEmpty);
    }

    [Fact]
    public void Dispatch_NoListeners_CallsNothing()
    {
        // The global prefix is needed because the enclosing namespace also ends in Event.
        global::Event e = new();

        e.Dispatch();

        Assert.True(e.IsEmpty);
    }

    [Fact]
    public void Dispatch_ListenerThrows_ReachesCallerAndLeavesEventIdle()
    {
        global::Event e = new();
        List<string> calls = [];
        InvalidOperationException failure = new("listener failed");
        Action late = () => calls.Add("late");
        e.AddListener(() =>
        {
            calls.Add("first");
            e.AddListener(late);
            throw failure;
        });
        e.AddListener(() => calls.Add("second"));

        InvalidOperationException thrown = Assert.Throws<InvalidOperationException>(e.Dispatch);

        Assert.Same(failure, thrown);
        Assert.Equal(["first"], calls);

        // The change queued before the failure is applied, and the list is changed directly again.
        e.RemoveListener(late);
        e.AddListener(late);
        e.AddListener(late);
        calls.Clear();
        // A dispatch on an event still marked as running would return without calling anything, so
        // this second throw shows it is idle.
        Assert.Throws<InvalidOperationException>(e.Dispatch);
        Assert.Equal(["first"], calls);
    }
}
