using System.Runtime.InteropServices;

/// <summary>An event whose listeners take one argument; listener changes made during a dispatch wait for its end.</summary>
/// <typeparam name="T">The type of the value handed to each listener.</typeparam>
/// <remarks>For one thread, the engine's main thread: no locks; the dispatch flag guards only against re-entry on that thread.</remarks>
public class Event1<T>
{
    private readonly List<Action<T>?> _listeners = [];
    private readonly List<Action<T>?> _listenersToAdd = [];
    private readonly List<Action<T>?> _listenersToRemove = [];
    private bool _isDispatching;

    /// <summary>Initialises an event with no listeners.</summary>
    public Event1()
    {
    }

    /// <summary>Gets whether no listener is registered; changes queued by a running dispatch are not counted.</summary>
    public bool IsEmpty => _listeners.Count == 0;

    /// <summary>Registers a listener, or queues it for the end of the running dispatch.</summary>
    /// <param name="action">The listener; an empty one is accepted and fails only when it is called.</param>
    public void AddListener(Action<T>? action) =>
        ListenerQueues.Add(_listeners, _listenersToAdd, _listenersToRemove, _isDispatching, action);

    /// <summary>Takes out the first equal listener, or queues its removal for the end of the running dispatch.</summary>
    /// <param name="action">The listener to take out.</param>
    public void RemoveListener(Action<T>? action) =>
        ListenerQueues.Remove(_listeners, _listenersToAdd, _listenersToRemove, _isDispatching, action);

    /// <summary>Calls every listener in order with the same value; a dispatch started from inside a running one is dropped.</summary>
    /// <param name="t">The value handed to every listener.</param>
    /// <exception cref="NullReferenceException">An empty listener was reached.</exception>
    /// <remarks>A listener's exception ends the dispatch and reaches the caller unchanged.</remarks>
    public void Dispatch(T t)
    {
        if (_isDispatching)
        {
            return;
        }

        _isDispatching = true;
        try
        {
            // Every change made meanwhile is queued, so the list cannot move under the span.
            foreach (Action<T>? listener in CollectionsMarshal.AsSpan(_listeners))
            {
                listener!(t);
            }
        }
        finally
        {
            _isDispatching = false;
            if ((_listenersToAdd.Count | _listenersToRemove.Count) != 0)
            {
                ListenerQueues.Apply(_listeners, _listenersToAdd, _listenersToRemove);
            }
        }
    }
}
