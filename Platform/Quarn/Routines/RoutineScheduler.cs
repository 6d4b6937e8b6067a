using System.Collections;

namespace Quarn;

/// <summary>Runs and resumes the routines of one engine.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];

    /// <summary>The number of routines that have not ended.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (Routine r in _routines)
            {
                if (!r.IsDone)
                {
                    n++;
                }
            }

            return n;
        }
    }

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

                // A routine that ended resumes its waiters at once; this catches one that was
                // stopped, which resumes them here, in the next pass.
                Routine awaited => awaited.IsDone,
                _ => true,
            };
            if (due)
            {
                Step(r);
            }
        }

        _routines.RemoveAll(r => r.IsDone);
    }

    /// <summary>Stops a routine and the nested routines it waits on; routines waiting on it resume in the next pass.</summary>
    public void Stop(Routine routine)
    {
        if (routine.IsDone)
        {
            return;
        }

        routine.IsDone = true;
        _routines.Remove(routine);
        if (routine.Waiting is Routine nested && ReferenceEquals(nested.Parent, routine))
        {
            Stop(nested);
        }
    }

    public void StopAll(Component owner)
    {
        foreach (Routine r in _routines.ToArray())
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                Stop(r);
            }
        }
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
                if (r.IsDone)
                {
                    // The step stopped its own routine: what it yielded is not acted on.
                    return;
                }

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
        r.Failure = e;
        Routine? outer = null;
        if (r.Parent is { IsDone: false } p && (ReferenceEquals(p.Waiting, r) || p.Running))
        {
            // The outer routine waits on this one, or is still in the step that started it (the
            // nested routine failed in its first step, before the wait was recorded).
            outer = p;
        }

        if (outer is not null)
        {
            // The exception travels up: the outer routine ends too, and the outermost logs it once.
            Fail(outer, e);
        }
        else
        {
            EngineLog.LogException(e);
        }

        ResumeWaiters(r);
    }

    private void ResumeWaiters(Routine ended)
    {
        foreach (Routine w in _routines.ToArray())
        {
            if (!w.IsDone && !w.Running && ReferenceEquals(w.Waiting, ended))
            {
                // The waiting routine resumes in the same frame the routine it waited on ended.
                Step(w);
            }
        }
    }
}
