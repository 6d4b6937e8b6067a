namespace Dorvane;

/// <summary>
/// Runs the asset manager's asynchronous operations: each is started under a package name and
/// advanced in the manager's per-frame update, beginning with the update after the one in which it
/// was started, so that no operation completes in the frame that started it.
/// </summary>
public sealed class OperationSystem
{
    private readonly List<AsyncOperationBase> _running = [];
    private long _update;

    internal OperationSystem()
    {
    }

    /// <summary>The number of operations started and not yet completed.</summary>
    public int RunningCount => _running.Count;

    /// <summary>
    /// Starts <paramref name="operation"/> under <paramref name="packageName"/>. Starting an operation
    /// that already runs under the same package name does nothing (the file systems start theirs).
    /// </summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    /// <exception cref="InvalidOperationException">The operation was started already under another package name.</exception>
    public void StartOperation(string packageName, AsyncOperationBase operation)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        ArgumentNullException.ThrowIfNull(operation);
        if (operation.IsStarted)
        {
            if (operation.PackageName != packageName)
            {
                throw new InvalidOperationException(
                    "The operation was started already under package '" + operation.PackageName + "'.");
            }

            return;
        }

        operation.Begin(packageName, _update);
        _running.Add(operation);
    }

    /// <summary>The manager's per-frame step: advances every operation started before this update.</summary>
    internal void Update()
    {
        _update++;
        foreach (AsyncOperationBase op in _running.ToArray())
        {
            // Operations started during this pass (by another one's completion) wait for the next.
            if (op.StartUpdate < _update)
            {
                op.Update();
            }
        }

        _running.RemoveAll(op => op.IsDone);
    }

    /// <summary>Fails every running operation of a destroyed package but its destructions.</summary>
    internal void AbortPackage(string packageName, string error)
    {
        foreach (AsyncOperationBase op in _running)
        {
            if (op.PackageName == packageName && op is not DestroyOperation)
            {
                op.Abort(error);
            }
        }
    }

    /// <summary>Fails and forgets every running operation.</summary>
    internal void Clear(string error)
    {
        foreach (AsyncOperationBase op in _running)
        {
            op.Abort(error);
        }

        _running.Clear();
    }
}
