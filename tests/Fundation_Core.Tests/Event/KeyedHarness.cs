namespace Fundation_Core.Tests.Event;

/// <summary>Drives a keyed event by probe names; every add and remove makes a fresh callback.</summary>
internal sealed class KeyedHarness
{
    private readonly ProbeSet _probes = new();

    public EventNormal<Action<object>, object> Events { get; } = new();

    public List<string> Calls => _probes.Calls;

    public ListenerProbe Probe(string name) => _probes[name];

    /// <summary>Registers "KEY:name" pairs in order.</summary>
    public void Register(string pairs)
    {
        foreach (string pair in Split(pairs, ' '))
        {
            string[] parts = pair.Split(':');
            Events.AddListener(parts[0], Probe(parts[1]).OnObject);
        }
    }

    /// <summary>Gives probes their first-call steps: "a: A+x !B | c: A-y".</summary>
    public void Script(string scripts)
    {
        foreach (string script in Split(scripts, '|'))
        {
            string[] parts = script.Split(':', 2);
            string steps = parts[1];
            Probe(parts[0].Trim()).Script = () => Run(steps);
        }
    }

    /// <summary>Runs "K+x" (add under K), "K-x" (remove under K), "!K" (dispatch K) and "clear" in order.</summary>
    public void Run(string steps)
    {
        foreach (string step in Split(steps, ' '))
        {
            if (step == "clear")
            {
                Events.ClearAll();
            }
            else if (step[0] == '!')
            {
                Events.Dispatch(step[1..], "arg");
            }
            else
            {
                int sign = step.IndexOfAny(['+', '-']);
                string key = step[..sign];
                Action<object> listener = Probe(step[(sign + 1)..]).OnObject;
                if (step[sign] == '+')
                {
                    Events.AddListener(key, listener);
                }
                else
                {
                    Events.RemoveListener(key, listener);
                }
            }
        }
    }

    public string DispatchAndTake(string key)
    {
        Calls.Clear();
        Events.Dispatch(key, "arg");
        return _probes.TakeCalls();
    }

    private static string[] Split(string text, char separator) =>
        text.Split(separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
