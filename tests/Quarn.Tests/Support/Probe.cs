/*
 * Lets a test watch and steer the engine's calls on a component. A callback first adds its entry
 * to the journal, if there is one, and then runs its hook, so the entry exists even when the hook
 * throws; Draw only writes the entry.
 */
namespace Quarn.Tests.Support;

/// <summary>A component that writes each engine call into a journal and runs optional hooks.</summary>
public sealed class Probe : Component
{
    public Journal? Journal { get; set; }

    public Action<Probe>? OnStart { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnLateUpdate { get; set; }

    public Action<Probe>? OnDestroyed { get; set; }

    public int Updates { get; private set; }

    protected internal override void Start()
    {
        Journal?.Add(Name + ".start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        // Counted before the hook runs, so a hook in the first update already reads 1.
        Updates++;
        Journal?.Add(Name + ".update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        Journal?.Add(Name + ".late");
        OnLateUpdate?.Invoke(this);
    }

    protected internal override void Draw(IDrawSurface surface) => Journal?.Add(Name + ".draw");

    protected internal override void OnDestroy()
    {
        Journal?.Add(Name + ".destroy");
        OnDestroyed?.Invoke(this);
    }
}
