/// <summary>The listener-list rules shared by the single-list events, kept apart from their fields.</summary>
internal static class ListenerQueues
{
    /// <summary>Registers a listener once, or during a dispatch cancels one queued removal and queues the addition.</summary>
    public static void Add<TListener>(
        List<TListener> listeners, List<TListener> toAdd, List<TListener> toRemove, bool isDispatching, TListener action)
    {
        if (isDispatching)
        {
            // Queued unconditionally: a listener already registered ends up registered twice.
            toRemove.Remove(action);
            toAdd.Add(action);
        }
        else if (!listeners.Contains(action))
        {
            listeners.Add(action);
        }
    }

    /// <summary>Takes out the first equal listener, or during a dispatch cancels one queued addition and queues the removal.</summary>
    public static void Remove<TListener>(
        List<TListener> listeners, List<TListener> toAdd, List<TListener> toRemove, bool isDispatching, TListener action)
    {
        if (isDispatching)
        {
            toAdd.Remove(action);
            toRemove.Add(action);
        }
        else
        {
            listeners.Remove(action);
        }
    }

    /// <summary>Appends the queued additions, then takes out the queued removals, then empties both queues.</summary>
    public static void Apply<TListener>(List<TListener> listeners, List<TListener> toAdd, List<TListener> toRemove)
    {
        if (toAdd.Count != 0)
        {
            listeners.AddRange(toAdd);
            toAdd.Clear();
        }

        if (toRemove.Count != 0)
        {
            foreach (TListener listener in toRemove)
            {
                listeners.Remove(listener);
            }

            toRemove.Clear();
        }
    }
}
