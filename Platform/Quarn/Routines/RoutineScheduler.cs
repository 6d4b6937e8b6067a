using System.Collections;

namespace Quarn;

/// <summary>Runs and resumes the routines of one engine.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];

    public int Count => _routines.Count;

    public RoutineHandle Start(IEnumerator body, Component owner, Routine? parent = null)
    {
        var routine = new Routine(body, owner, parent);
        _routines.Add(routine);
        Step(routine);
        return routine.Handle;
    }

    /// <summary>Step 4 of a frame: resumes each routine that is due, once.</summary>
    public void ResumeDue(int frame)
    {
        // Routines started during this pass are not in the snapshot: they ran their first step
        // already and must not be resumed again in the same frame.
        Routine[] snapshot = [.. _routines];
        foreach (Routine r in snapshot)
        {
            if (r.IsDone || r.LastStepFrame >= frame)
            {
                continue;
            }

            bool due = r.Waiting switch
            {
                null => true,
                IRoutineWait op => op.IsDone,
                Routine => false,
                _ => true,
            };
            if (due)
            {
                Step(r);
            }
        }

        _routines.RemoveAll(r => r.IsDone);
    }

    public void Stop(Routine routine)
    {
        routine.IsDone = true;
        _routines.Remove(routine);
    }

    public void StopAll(Component owner)
    {
        foreach (Routine r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.IsDone = true;
            }
        }

        _routines.RemoveAll(r => r.IsDone);
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = EngineTime.FrameCount;
        r.Running = true;
        try
        {
            while (!r.IsDone)
            {
                bool moved;
                try
                {
                    moved = r.Body.MoveNext();
                }
                catch (Exception e)
                {
                    Fail(r, e);
                    return;
                }

                if (!moved)
                {
                    Complete(r);
                    return;
                }

                r.Waiting = null;
                switch (r.Body.Current)
                {
                    case IEnumerator nested:
                        RoutineHandle child = Start(nested, r.Owner, r);
                        if (child.IsDone)
                        {
                            // The nested routine ended in its first step: the outer one goes on now.
                            continue;
                        }

                        r.Waiting = child.Routine;
                        return;
                    case RoutineHandle handle:
                        if (handle.IsDone)
                        {
                            continue;
                        }

                        r.Waiting = handle.Routine;
                        return;
                    case IRoutineWait op:
                        r.Waiting = op;
                        return;
                    default:
                        return;
                }
            }
        }
        finally
        {
            r.Running = false;
        }
    }

    private void Complete(Routine r)
    {
        r.IsDone = true;
        ResumeWaiters(r);
    }

    private void Fail(Routine r, Exception e)
    {
        r.IsDone = true;
        Routine? waiter = r.Parent is { IsDone: false } p && ReferenceEquals(p.Waiting, r) ? p : null;
        if (waiter is null && r.Parent is { IsDone: false, Running: true } running)
        {
            // The nested routine failed inside its first step, before the parent could record the wait.
            waiter = running;
        }

        if (waiter is not null)
        {
            Fail(waiter, e);
            return;
        }

        EngineLog.LogException(e);
        ResumeWaiters(r);
    }

    private void ResumeWaiters(Routine ended)
    {
        foreach (Routine w in _routines.ToArray())
        {
            if (!w.IsDone && !w.Running && ReferenceEquals(w.Waiting, ended))
            {
                // The waiting routine resumes in the same frame its nested routine ended.
                Step(w);
            }
        }
    }
}
