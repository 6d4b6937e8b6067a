/*
 * Checks the indent text EventRecorder builds from its pending-call counter, and that clearing an
 * event leaves the counter alone.
 */
namespace Fundation_Core.Tests.Event;

[Collection("Engine")]
public class EventRecorderTests
{
    /// <summary>
    /// Zero and negative counts both give an empty string; 3 gives twelve dashes.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "----")]
    [InlineData(3, "------------")]
    [InlineData(-2, "")]
    public void GetPendingSpace_Count_OneDashGroupPerPendingCall(int count, string expected)
    {
        // The counter is static, so the old value is put back even when an assertion fails.
        int before = EventRecorder.pendingCount;
        try
        {
            EventRecorder.pendingCount = count;

            Assert.Equal(expected, EventRecorder.GetPendingSpace());
        }
        finally
        {
            EventRecorder.pendingCount = before;
        }
    }

    [Fact]
    public void ClearAll_WithPendingCount_LeavesCounter()
    {
        EventNormal<Action<object>, object> events = new();
        int before = EventRecorder.pendingCount;
        try
        {
            EventRecorder.pendingCount = 5;

            events.ClearAll();

            Assert.Equal(5, EventRecorder.pendingCount);
        }
        finally
        {
            EventRecorder.pendingCount = before;
        }
    }
}
