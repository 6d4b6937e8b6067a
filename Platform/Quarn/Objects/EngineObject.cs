namespace Quarn;

/// <summary>
/// Base of the engine's objects (scene objects, components, loaded assets). A destroyed object
/// may still be referenced; the liveness test tells it apart.
/// </summary>
public abstract class EngineObject
{
    /// <summary>The object's name.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Whether the object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The engine's liveness test: present and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>The engine's truth test on its objects, the same as <see cref="IsAlive"/>.</summary>
    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    /// <summary>Destroys an object: scene objects and components end at the end of the frame.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="obj"/> is null.</exception>
    public static void Destroy(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.IsDestroyed = true;
        obj.OnMarkedDestroyed();
    }

    /// <summary>Called once when the object is marked destroyed.</summary>
    private protected virtual void OnMarkedDestroyed()
    {
    }

    /// <summary>Marks the object destroyed without further effect (the engine's own teardown).</summary>
    private protected void MarkDestroyed() => IsDestroyed = true;
}
