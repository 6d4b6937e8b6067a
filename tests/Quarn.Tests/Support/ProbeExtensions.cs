namespace Quarn.Tests.Support;

public static class ProbeExtensions
{
    /// <summary>Creates a scene object named <paramref name="name"/> with a probe of the same name.</summary>
    public static Probe AddProbe(this Engine engine, string name, Journal? journal = null)
    {
        Probe probe = engine.CreateSceneObject(name).AddComponent<Probe>();
        probe.Name = name;
        probe.Journal = journal;
        return probe;
    }
}
