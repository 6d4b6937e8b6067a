namespace Quarn;

/// <summary>The engine's profiler samples: named begin/end pairs, counted.</summary>
public static class EngineProfiler
{
    private static readonly Lock s_lock = new();
    private static readonly Stack<string> s_open = new();
    private static readonly Dictionary<string, int> s_begun = new(StringComparer.Ordinal);
    private static int s_ended;

    /// <summary>The number of samples begun and not yet ended.</summary>
    public static int OpenSamples
    {
        get
        {
            lock (s_lock)
            {
                return s_open.Count;
            }
        }
    }

    /// <summary>The number of samples ended since the last reset.</summary>
    public static int EndedSamples
    {
        get
        {
            lock (s_lock)
            {
                return s_ended;
            }
        }
    }

    /// <summary>Begins a sample.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public static void BeginSample(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            s_open.Push(name);
            s_begun[name] = s_begun.GetValueOrDefault(name) + 1;
        }
    }

    /// <summary>Ends the innermost open sample.</summary>
    /// <exception cref="InvalidOperationException">No sample is open.</exception>
    public static void EndSample()
    {
        lock (s_lock)
        {
            if (s_open.Count == 0)
            {
                throw new InvalidOperationException("EndSample without a matching BeginSample.");
            }

            s_open.Pop();
            s_ended++;
        }
    }

    /// <summary>How many samples of this name were begun since the last reset.</summary>
    public static int BegunCount(string name)
    {
        lock (s_lock)
        {
            return s_begun.GetValueOrDefault(name);
        }
    }

    /// <summary>Forgets every sample and count.</summary>
    public static void Reset()
    {
        lock (s_lock)
        {
            s_open.Clear();
            s_begun.Clear();
            s_ended = 0;
        }
    }
}
