using System.Reflection;
using System.Runtime.InteropServices;

/// <summary>A table of events named by exact strings, each key dispatching its listeners late-bound with one argument.</summary>
/// <typeparam name="T">The listener type; any callback type.</typeparam>
/// <typeparam name="T2">The type of the value handed to each listener.</typeparam>
/// <remarks>For one thread, the engine's main thread: no locks; the per-key dispatch flags guard only against re-entry on that thread.</remarks>
public class EventNormal<T, T2>
    where T : Delegate
{
    private readonly Dictionary<string, List<T?>> _listeners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<T?>> _listenersToAdd = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<T?>> _listenersToRemove = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _isDispatching = new(StringComparer.Ordinal);

    /// <summary>Initialises a table with no keys.</summary>
    public EventNormal()
    {
    }

    /// <summary>Gets whether no key has a listener; changes queued by running dispatches are not counted.</summary>
    public bool IsEmpty => _listeners.Count == 0;

    /// <summary>Registers a listener under a key, or queues it for the end of that key's running dispatch.</summary>
    /// <param name="key">The event's name, compared exactly.</param>
    /// <param name="action">The listener; it may stand under a key more than once, and an empty one fails only when called.</param>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public void AddListener(string key, T? action)
    {
        if (IsDispatching(key))
        {
            RemoveFromDict(_listenersToRemove, key, action);
            AddToDict(_listenersToAdd, key, action);
        }
        else
        {
            AddToDict(_listeners, key, action);
        }
    }

    /// <summary>Takes out the first equal listener under a key, or queues its removal for the end of that key's running dispatch.</summary>
    /// <param name="key">The event's name, compared exactly.</param>
    /// <param name="action">The listener to take out.</param>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public void RemoveListener(string key, T? action)
    {
        if (IsDispatching(key))
        {
            RemoveFromDict(_listenersToAdd, key, action);
            AddToDict(_listenersToRemove, key, action);
        }
        else
        {
            RemoveFromDict(_listeners, key, action);
        }
    }

    /// <summary>Calls the key's listeners in order, late-bound, with one argument; a dispatch of a key inside its own dispatch is dropped.</summary>
    /// <param name="key">The event's name, compared exactly.</param>
    /// <param name="arg">The value handed to every listener.</param>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    /// <exception cref="TargetInvocationException">A listener threw; the listener's exception is the inner one.</exception>
    /// <exception cref="ArgumentException">A listener cannot take a value of the argument's type.</exception>
    /// <exception cref="TargetParameterCountException">A listener does not take exactly one argument.</exception>
    /// <exception cref="NullReferenceException">An empty listener was reached.</exception>
    public void Dispatch(string key, T2 arg)
    {
        ArgumentNullException.ThrowIfNull(key);

        // One look-up both tests and raises the flag; the reference is not kept, since listeners may
        // add keys or clear the table before the flag is lowered.
        ref bool dispatching = ref CollectionsMarshal.GetValueRefOrAddDefault(_isDispatching, key, out _);
        if (dispatching)
        {
            return;
        }

        dispatching = true;
        try
        {
            if (_listeners.TryGetValue(key, out List<T?>? listeners))
            {
                object?[]? args = null;
                for (int i = 0; i < listeners.Count; i++)
                {
                    EventRecorder.pendingCount++;
                    try
                    {
                        Invoke(listeners[i], arg, ref args);
                    }
                    finally
                    {
                        EventRecorder.pendingCount--;
                    }
                }
            }
        }
        finally
        {
            SetBoolToDict(_isDispatching, key, false);
            ApplyQueued(key);
        }
    }

    /// <summary>Forgets every key, listener, queued change and dispatching flag; the pending-call counter is left alone.</summary>
    public void ClearAll()
    {
        _listeners.Clear();
        _listenersToAdd.Clear();
        _listenersToRemove.Clear();
        _isDispatching.Clear();
    }

    // Only the ending key's queues are applied and dropped: another key's dispatch that is still running
    // (the one this dispatch was started from) keeps its queued changes until its own end.
    private void ApplyQueued(string key)
    {
        if (_listenersToAdd.Count != 0 && _listenersToAdd.Remove(key, out List<T?>? toAdd))
        {
            foreach (T? action in toAdd)
            {
                AddToDict(_listeners, key, action);
            }
        }

        if (_listenersToRemove.Count != 0 && _listenersToRemove.Remove(key, out List<T?>? toRemove))
        {
            foreach (T? action in toRemove)
            {
                RemoveFromDict(_listeners, key, action);
            }
        }
    }

    // A listener that takes exactly the argument's type is called directly, and its failure is wrapped as the
    // reflective call would wrap it, so callers see one behaviour; every other shape is matched by reflection.
    private static void Invoke(T? listener, T2 arg, ref object?[]? args)
    {
        if (listener is Action<T2> typed)
        {
            try
            {
                typed(arg);
            }
            catch (Exception e)
            {
                throw new TargetInvocationException(e);
            }

            return;
        }

        // Set before every call, boxing anew: a listener taking its parameter by reference may write into
        // the argument list, and the next listener must still see the dispatched value.
        args ??= new object?[1];
        args[0] = arg;
        listener!.DynamicInvoke(args);
    }

    private static void AddToDict(Dictionary<string, List<T?>> source, string key, T? action)
    {
        if (!source.TryGetValue(key, out List<T?>? list))
        {
            list = [];
            source.Add(key, list);
        }

        list.Add(action);
    }

    private static void RemoveFromDict(Dictionary<string, List<T?>> source, string key, T? action)
    {
        if (source.TryGetValue(key, out List<T?>? list) && list.Remove(action) && list.Count == 0)
        {
            source.Remove(key);
        }
    }

    private static void SetBoolToDict(Dictionary<string, bool> source, string key, bool action) => source[key] = action;

    private bool IsDispatching(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _isDispatching.TryGetValue(key, out bool dispatching) && dispatching;
    }
}
