using System.Collections;

namespace Quarn;

/// <summary>
/// Base class of scene components. The engine calls <see cref="Start"/> before the component's
/// first frame, then <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="Draw"/> every
/// frame, and <see cref="OnDestroy"/> when the component or its scene object is destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The scene object the component belongs to.</summary>
    /// <exception cref="InvalidOperationException">The component was made outside <see cref="SceneObject.AddComponent{T}"/>.</exception>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component belongs to no scene object.");

    internal bool Started { get; set; }

    /// <summary>
    /// Starts a routine on this component: its first step runs at once, the engine resumes it
    /// afterwards.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="routine"/> is null.</exception>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return SceneObject.Engine.Routines.Start(routine, this);
    }

    /// <summary>Stops a routine started on this component; its enumerator is not resumed again.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="handle"/> is null.</exception>
    public void StopRoutine(RoutineHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        SceneObject.Engine.Routines.Stop(handle.Routine);
    }

    /// <summary>Stops every routine started on this component.</summary>
    public void StopAllRoutines() => SceneObject.Engine.Routines.StopAll(this);

    /// <summary>Called once before the component's first frame.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called every frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called every frame after all updates.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Called every frame to draw.</summary>
    protected internal virtual void Draw(IDrawSurface surface)
    {
    }

    /// <summary>Called when the component or its scene object is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void MarkEnded() => MarkDestroyed();

    private protected override void OnMarkedDestroyed() => _sceneObject?.Engine.ScheduleDestroy(this);
}
