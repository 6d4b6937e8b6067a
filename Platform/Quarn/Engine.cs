namespace Quarn;

/// <summary>
/// The engine: scene objects, their components and routines, the per-frame services, and the
/// frame loop <see cref="Tick"/>. Creating an engine makes it <see cref="Current"/>, makes the
/// calling thread the main thread and resets the frame clock.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<SceneObject> _sceneObjects = [];
    private readonly List<IEngineFrameService> _services = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<EngineObject> _pendingDestroy = [];
    private bool _disposed;

    /// <summary>Creates the engine, drawing to <paramref name="surface"/> (a recording surface by default).</summary>
    public Engine(IDrawSurface? surface = null)
    {
        Surface = surface ?? new RecordingSurface();
        EngineThread.MarkCurrentAsMain();
        EngineTime.Reset();
        Current = this;
    }

    /// <summary>The engine of this process, the last one created and not disposed.</summary>
    public static Engine? Current { get; private set; }

    /// <summary>Where the frame is drawn.</summary>
    public IDrawSurface Surface { get; set; }

    /// <summary>A message drawn over the scene every frame (errors a user must see); none when null.</summary>
    public string? OnScreenMessage { get; set; }

    /// <summary>The live and not yet removed scene objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> SceneObjects => _sceneObjects;

    /// <summary>The number of routines running.</summary>
    public int RoutineCount => Routines.Count;

    internal RoutineScheduler Routines { get; } = new();

    /// <summary>Creates a scene object.</summary>
    public SceneObject CreateSceneObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfDisposed();
        var so = new SceneObject(this, name);
        _sceneObjects.Add(so);
        return so;
    }

    /// <summary>Registers a per-frame service; registering one twice has no further effect.</summary>
    public void RegisterFrameService(IEngineFrameService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_services.Contains(service))
        {
            _services.Add(service);
        }
    }

    /// <summary>Removes a per-frame service.</summary>
    public void UnregisterFrameService(IEngineFrameService service) => _services.Remove(service);

    /// <summary>
    /// Runs one frame of <paramref name="delta"/> unscaled seconds: the clock, the per-frame
    /// services, start calls, routines, updates and late updates, drawing, destruction, and the
    /// saving of the key-value store.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The delta is negative or not finite.</exception>
    public void Tick(float delta)
    {
        ThrowIfDisposed();
        EngineTime.Advance(delta);
        int frame = EngineTime.FrameCount;

        foreach (IEngineFrameService s in _services.ToArray())
        {
            Guard(s.OnFrame);
        }

        RunStarts();
        Routines.ResumeDue(frame);
        ForEachStarted(Phase.Update);
        ForEachStarted(Phase.LateUpdate);
        DrawFrame();
        RunDestroys();
        Guard(EnginePrefs.Save);
    }

    /// <summary>Destroys every scene object, saves the key-value store and stops being <see cref="Current"/>.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        foreach (SceneObject so in _sceneObjects.ToArray())
        {
            EngineObject.Destroy(so);
        }

        RunDestroys();
        Guard(EnginePrefs.Save);
        _disposed = true;
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    internal void ScheduleStart(Component c) => _pendingStart.Add(c);

    internal void ScheduleDestroy(EngineObject o) => _pendingDestroy.Add(o);

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private void RunStarts()
    {
        // Components added by a start call start in the next frame.
        Component[] starting = [.. _pendingStart];
        _pendingStart.Clear();
        foreach (Component c in starting)
        {
            if (EngineObject.IsAlive(c) && EngineObject.IsAlive(c.SceneObject))
            {
                c.Started = true;
                Guard(c.Start);
            }
        }
    }

    private void ForEachStarted(Phase phase, IDrawSurface? surface = null)
    {
        // Scene objects and components leave their lists only in the destruction step, so
        // walking by index is safe; those added during the walk wait for their start call.
        int objectCount = _sceneObjects.Count;
        for (int i = 0; i < objectCount; i++)
        {
            SceneObject so = _sceneObjects[i];
            if (!EngineObject.IsAlive(so))
            {
                continue;
            }

            IReadOnlyList<Component> components = so.Components;
            int componentCount = components.Count;
            for (int j = 0; j < componentCount; j++)
            {
                Component c = components[j];
                if (!c.Started || !EngineObject.IsAlive(c) || !EngineObject.IsAlive(so))
                {
                    continue;
                }

                try
                {
                    switch (phase)
                    {
                        case Phase.Update:
                            c.Update();
                            break;
                        case Phase.LateUpdate:
                            c.LateUpdate();
                            break;
                        default:
                            c.Draw(surface!);
                            break;
                    }
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
    }

    private void DrawFrame()
    {
        IDrawSurface surface = Surface;
        surface.BeginFrame();
        try
        {
            ForEachStarted(Phase.Draw, surface);
            if (!string.IsNullOrEmpty(OnScreenMessage))
            {
                DrawMessage(surface, OnScreenMessage);
            }
        }
        finally
        {
            surface.EndFrame();
        }
    }

    private static void DrawMessage(IDrawSurface surface, string message)
    {
        const int FontSize = 20;
        const int LineHeight = FontSize + 4;
        const int Margin = 12;

        // Wrapped to the surface's width, in a band at the bottom that grows with the lines; when
        // it would outgrow the surface the first lines are kept, where the cause is.
        List<string> lines = TextWrap.Lines(surface, message, FontSize, surface.Width - (2 * Margin));
        int fitting = Math.Max(1, (surface.Height - (2 * Margin)) / LineHeight);
        int count = Math.Min(lines.Count, fitting);
        float top = surface.Height - ((count * LineHeight) + (2 * Margin));
        surface.DrawRectangle(new EngineRect(0, top, surface.Width, surface.Height - top), new EngineColor(0, 0, 0, 200));
        for (int i = 0; i < count; i++)
        {
            surface.DrawText(lines[i], new EngineVector2(Margin, top + Margin + (i * LineHeight)), FontSize, EngineColor.Red);
        }
    }

    private void RunDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            EngineObject[] batch = [.. _pendingDestroy];
            _pendingDestroy.Clear();
            foreach (EngineObject o in batch)
            {
                switch (o)
                {
                    case SceneObject so:
                        EndSceneObject(so);
                        break;
                    case Component c:
                        EndComponent(c);
                        break;
                }
            }
        }
    }

    private void EndSceneObject(SceneObject so)
    {
        Component[] components = [.. so.Components];

        // Routines stop before any destroy call runs, so no routine sees a half-ended object.
        foreach (Component c in components)
        {
            Routines.StopAll(c);
        }

        foreach (Component c in components)
        {
            if (!c.IsDestroyed)
            {
                c.MarkEnded();
                Guard(c.OnDestroy);

                // A routine started by the destroy call itself ends with its component.
                Routines.StopAll(c);
            }

            so.Detach(c);
        }

        _sceneObjects.Remove(so);
    }

    private void EndComponent(Component c)
    {
        Routines.StopAll(c);
        Guard(c.OnDestroy);
        Routines.StopAll(c);
        c.SceneObject.Detach(c);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private enum Phase
    {
        Update,
        LateUpdate,
        Draw,
    }
}
