/*
 * Gives each name a single probe, so callbacks made separately for one name share a target and
 * compare equal.
 */
namespace Fundation_Core.Tests.Event;

/// <summary>Named probes sharing one call record, made on first mention.</summary>
internal sealed class ProbeSet
{
    private readonly Dictionary<string, ListenerProbe> _probes = [];

    public List<string> Calls { get; } = [];

    public ListenerProbe this[string name]
    {
        get
        {
            if (!_probes.TryGetValue(name, out ListenerProbe? probe))
            {
                probe = new ListenerProbe(name, Calls);
                _probes.Add(name, probe);
            }

            return probe;
        }
    }

    /// <summary>
    /// Empties the record as well, so the next dispatch starts clean.
    /// </summary>
    public string TakeCalls()
    {
        string calls = string.Join(" ", Calls);
        Calls.Clear();
        return calls;
    }
}
