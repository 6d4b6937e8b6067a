using System.Text;

/// <summary>Counts the keyed listener calls in progress across every keyed event of the process.</summary>
/// <remarks>For one thread, the engine's main thread: its counter is a plain field, not an atomic one.</remarks>
public static class EventRecorder
{
    /// <summary>The number of keyed listener calls in progress; a plain counter for the main thread.</summary>
    public static int pendingCount;

    /// <summary>Builds a prefix of one "----" per keyed listener call in progress.</summary>
    /// <returns>"----" repeated <see cref="pendingCount"/> times; empty when the counter is zero or negative.</returns>
    public static string GetPendingSpace()
    {
        StringBuilder space = new();
        for (int i = 0; i < pendingCount; i++)
        {
            space.Append("----");
        }

        return space.ToString();
    }
}
