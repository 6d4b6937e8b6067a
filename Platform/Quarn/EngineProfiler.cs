namespace Quarn;

/// <summary>
/// The engine's profiler samples: named begin/end pairs, counted by name. Each thread nests its
/// own samples; the counts are for the whole process.
/// </summary>
public static class EngineProfiler
{
    private static readonly Lock s_lock = new();
    private static readonly Dictionary<string, int> s_begun = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> s_ended = new(StringComparer.Ordinal);

    private static int s_open;
    private static int s_endedTotal;
    private static int s_generation;

    [ThreadStatic]
    private static Stack<string>? t_open;

    [ThreadStatic]
    private static int t_generation;

    /// <summary>The number of samples begun and not yet ended, on all threads.</summary>
    public static int OpenSamples
    {
        get
        {
            lock (s_lock)
            {
                return s_open;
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
                return s_endedTotal;
            }
        }
    }

    /// <summary>Begins a sample on the calling thread.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public static void BeginSample(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            OpenStack().Push(name);
            s_open++;
            s_begun[name] = s_begun.GetValueOrDefault(name) + 1;
        }
    }

    /// <summary>Ends the innermost sample open on the calling thread.</summary>
    /// <exception cref="InvalidOperationException">No sample is open on the calling thread.</exception>
    public static void EndSample()
    {
        lock (s_lock)
        {
            Stack<string> open = OpenStack();
            if (open.Count == 0)
            {
                throw new InvalidOperationException("EndSample without a matching BeginSample.");
            }

            string name = open.Pop();
            s_open--;
            s_endedTotal++;
            s_ended[name] = s_ended.GetValueOrDefault(name) + 1;
        }
    }

    /// <summary>How many samples of this name were begun since the last reset.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public static int BegunCount(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            return s_begun.GetValueOrDefault(name);
        }
    }

    /// <summary>How many samples of this name were ended since the last reset.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public static int EndedCount(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            return s_ended.GetValueOrDefault(name);
        }
    }

    /// <summary>Forgets every sample and count, the open samples of every thread included.</summary>
    public static void Reset()
    {
        lock (s_lock)
        {
            s_begun.Clear();
            s_ended.Clear();
            s_open = 0;
            s_endedTotal = 0;

            // Other threads' stacks cannot be reached from here: a new generation makes each
            // thread drop its stack on its next call.
            s_generation++;
            t_open?.Clear();
            t_generation = s_generation;
        }
    }

    private static Stack<string> OpenStack()
    {
        if (t_open is null || t_generation != s_generation)
        {
            t_open = new Stack<string>();
            t_generation = s_generation;
        }

        return t_open;
    }
}
