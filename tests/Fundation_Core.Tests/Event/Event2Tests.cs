/*
 * Checks that Event2 passes both values to its listeners in registration order and stays usable
 * after one of them throws.
 */
using Quarn;

namespace Fundation_Core.Tests.Event;

public class Event2Tests
{
    [Fact]
    public void Dispatch_TwoValues_EveryListenerGetsThemInOrder()
    {
        Event2<EngineVector2, byte> e = new();
        List<string> seen = [];
        e.AddListener((v, b) => seen.Add($"1:{v.x},{v.y},{b}"));
        e.AddListener((v, b) => seen.Add($"2:{v.x},{v.y},{b}"));

        e.Dispatch(new EngineVector2(1f, 2f), 3);

        Assert.Equal(["1:1,2,3", "2:1,2,3"], seen);
    }

    [Fact]
    public void Dispatch_ListenerThrows_FailureReachesCallerAndLaterDispatchRuns()
    {
        Event2<int, object> e = new();
        List<int> seen = [];
        e.AddListener((i, _) =>
        {
            seen.Add(i);
            if (i == 1)
            {
                throw new InvalidOperationException("first");
            }
        });
        e.AddListener((i, _) => seen.Add(-i));

        // The value 1 makes the first listener throw before the second runs; the dispatch of 2
        // then reaches both, giving 1, 2, -2.
        Assert.Throws<InvalidOperationException>(() => e.Dispatch(1, new object()));
        e.Dispatch(2, new object());

        Assert.Equal([1, 2, -2], seen);
    }
}
