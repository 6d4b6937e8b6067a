namespace Quarn;

/// <summary>A scene object: a named holder of components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    /// <summary>The engine the scene object lives in.</summary>
    public Engine Engine { get; }

    /// <summary>The components, in the order they were added (destroyed ones stay until the end of their frame).</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Adds a new component of type <typeparamref name="T"/>; its start call comes before its first frame.</summary>
    /// <exception cref="InvalidOperationException">The scene object is destroyed.</exception>
    public T AddComponent<T>()
        where T : Component, new() => (T)Add(new T());

    /// <summary>Adds a new component of <paramref name="type"/>, made with its public parameterless constructor.</summary>
    /// <exception cref="ArgumentException"><paramref name="type"/> is no component type.</exception>
    /// <exception cref="InvalidOperationException">The scene object is destroyed.</exception>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException("Not a concrete component type: " + type.FullName, nameof(type));
        }

        return Add((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The first component of type <typeparamref name="T"/>, destroyed ones included until the end of their frame; none when absent.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Destroys the first component of type <typeparamref name="T"/>; false when there is none alive.</summary>
    public bool RemoveComponent<T>()
        where T : Component
    {
        Component? c = _components.Find(x => x is T && IsAlive(x));
        if (c is null)
        {
            return false;
        }

        Destroy(c);
        return true;
    }

    internal void Detach(Component c) => _components.Remove(c);

    private Component Add(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to a destroyed scene object.");
        }

        c.Attach(this);
        _components.Add(c);
        Engine.ScheduleStart(c);
        return c;
    }

    private protected override void OnMarkedDestroyed() => Engine.ScheduleDestroy(this);
}
