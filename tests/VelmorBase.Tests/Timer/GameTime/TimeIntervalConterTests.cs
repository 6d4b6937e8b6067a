/*
 * Checks the callback list of TimeIntervalConter on its own, without a manager: which callbacks it
 * accepts, and what a tick does when a callback changes the list while it runs. One and Two write
 * to the test object's list, whose order and length show who was called.
 */
namespace VelmorBase.Tests.Timer.GameTime;

public sealed class TimeIntervalConterTests
{
    private readonly List<string> _calls = [];

    private void One() => _calls.Add("one");

    private void Two() => _calls.Add("two");

    [Fact]
    public void Constructor_Arguments_SetDueTimeAndInterval()
    {
        var counter = new TimeIntervalConter(100, 60);

        Assert.Equal((100UL, 60UL), (counter.m_beginTime, counter.m_intervalSeconds));
    }

    /// <summary>
    /// Delegates are equal when method and target are equal, so a newly created MyAction of One
    /// counts as a duplicate. Null is ignored.
    /// </summary>
    [Fact]
    public void AddCallBack_EqualOrMissing_ChangesNothing()
    {
        var counter = new TimeIntervalConter(0, 0);

        counter.AddCallBack(One);
        counter.AddCallBack(new MyAction(One));
        counter.AddCallBack(null);
        counter.AddCallBack(Two);
        counter.DoTickCallBack();

        Assert.Equal(["one", "two"], _calls);
    }

    /// <summary>
    /// The target is part of the equality, so both callbacks are kept, and each writes to the list
    /// of its own object.
    /// </summary>
    [Fact]
    public void AddCallBack_SameMethodOnAnotherObject_IsADifferentCallback()
    {
        var other = new TimeIntervalConterTests();
        var counter = new TimeIntervalConter(0, 0);

        counter.AddCallBack(One);
        counter.AddCallBack(other.One);
        counter.DoTickCallBack();

        Assert.Equal(["one"], _calls);
        Assert.Equal(["one"], other._calls);
    }

    /// <summary>
    /// Another delegate of the same method removes the callback. The second removal finds nothing
    /// and null is accepted; neither throws or touches Two.
    /// </summary>
    [Fact]
    public void RemoveCallBack_EqualOneRemovedAndAbsentOneIgnored()
    {
        var counter = new TimeIntervalConter(0, 0);
        counter.AddCallBack(One);
        counter.AddCallBack(Two);

        counter.RemoveCallBack(new MyAction(One));
        counter.RemoveCallBack(One);
        counter.RemoveCallBack(null);
        counter.DoTickCallBack();

        Assert.Equal(["two"], _calls);
    }

    [Fact]
    public void DoTickCallBack_CallbackRemovesItself_NextCallbackStillCalled()
    {
        var counter = new TimeIntervalConter(0, 0);
        // Set to null first so that the lambda can refer to itself; it reads the variable when
        // called, after the assignment.
        MyAction? self = null;
        self = () =>
        {
            _calls.Add("self");
            counter.RemoveCallBack(self);
        };
        counter.AddCallBack(self);
        counter.AddCallBack(One);
        counter.AddCallBack(Two);

        counter.DoTickCallBack();
        counter.DoTickCallBack();

        Assert.Equal(["self", "one", "two", "one", "two"], _calls);
    }

    /// <summary>
    /// The tick reads the list as it stands, so a callback appended while it runs is still reached.
    /// </summary>
    [Fact]
    public void DoTickCallBack_CallbackAddsOne_AddedOneCalledInTheSameTick()
    {
        var counter = new TimeIntervalConter(0, 0);
        counter.AddCallBack(() =>
        {
            _calls.Add("adder");
            counter.AddCallBack(Two);
        });

        counter.DoTickCallBack();

        Assert.Equal(["adder", "two"], _calls);
    }

    /// <summary>
    /// Clearing ends the running tick before Two and leaves the second tick nothing to call.
    /// </summary>
    [Fact]
    public void DoTickCallBack_CallbackClears_LaterCallbacksNotCalled()
    {
        var counter = new TimeIntervalConter(0, 0);
        counter.AddCallBack(One);
        counter.AddCallBack(() => counter.Clear());
        counter.AddCallBack(Two);

        counter.DoTickCallBack();
        counter.DoTickCallBack();

        Assert.Equal(["one"], _calls);
    }
}
