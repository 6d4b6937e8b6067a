/*
 * Lets one test drive events that take zero, one or two arguments. The base class parses names and
 * steps and turns them into the abstract Add, Remove and Dispatch, which the nested classes
 * forward to their own event. Calls are recorded through the probes, so results come back as a
 * string of names in call order.
 */
namespace Fundation_Core.Tests.Event;

/// <summary>
/// Drives one of the single-list events by probe names. Every add and remove makes a fresh callback,
/// so the event can only match listeners by callback equality.
/// </summary>
internal abstract class SingleListHarness
{
    private readonly ProbeSet _probes = new();

    public List<string> Calls => _probes.Calls;

    public abstract bool IsEmpty { get; }

    public static SingleListHarness Create(string kind) => kind switch
    {
        "Event" => new NoArgument(),
        "Event1" => new OneArgument(),
        "Event2" => new TwoArguments(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    public ListenerProbe Probe(string name) => _probes[name];

    public void AddAll(string names)
    {
        foreach (string name in Split(names))
        {
            Add(name);
        }
    }

    /// <summary>Runs "+x" (add), "-x" (remove) and "!" (dispatch this event) in order.</summary>
    public void Run(string ops)
    {
        // Split drops empty pieces, so op[0] exists for each step and an empty string runs
        // nothing.
        foreach (string op in Split(ops))
        {
            switch (op[0])
            {
                case '+':
                    Add(op[1..]);
                    break;
                case '-':
                    Remove(op[1..]);
                    break;
                case '!':
                    // From a probe's script this is a nested dispatch of an event that is already
                    // running.
                    Dispatch();
                    break;
                default:
                    throw new ArgumentException($"Unknown step {op}", nameof(ops));
            }
        }
    }

    /// <summary>
    /// Clears first, so calls left over from an earlier direct Dispatch do not mix in.
    /// </summary>
    public string DispatchAndTake()
    {
        Calls.Clear();
        Dispatch();
        return _probes.TakeCalls();
    }

    public abstract void Add(string name);

    public abstract void Remove(string name);

    public abstract void Dispatch();

    private static string[] Split(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private sealed class NoArgument : SingleListHarness
    {
        private readonly global::Event _event = new();

        public override bool IsEmpty => _event.IsEmpty;

        /// <summary>
        /// The delegate type picks the matching On overload, here the one without parameters.
        /// </summary>
        public override void Add(string name) => _event.AddListener(new Action(Probe(name).On));

        public override void Remove(string name) => _event.RemoveListener(new Action(Probe(name).On));

        public override void Dispatch() => _event.Dispatch();
    }

    private sealed class OneArgument : SingleListHarness
    {
        private readonly Event1<int> _event = new();

        public override bool IsEmpty => _event.IsEmpty;

        public override void Add(string name) => _event.AddListener(new Action<int>(Probe(name).On));

        public override void Remove(string name) => _event.RemoveListener(new Action<int>(Probe(name).On));

        /// <summary>
        /// The value is arbitrary, as the probe ignores it and records only its name.
        /// </summary>
        public override void Dispatch() => _event.Dispatch(7);
    }

    private sealed class TwoArguments : SingleListHarness
    {
        private readonly Event2<int, string> _event = new();

        public override bool IsEmpty => _event.IsEmpty;

        /// <summary>
        /// Goes through the same named probe as Remove, so the two fresh callbacks are equal.
        /// </summary>
        public override void Add(string name) => _event.AddListener(new Action<int, string>(Probe(name).On));

        public override void Remove(string name) => _event.RemoveListener(new Action<int, string>(Probe(name).On));

        public override void Dispatch() => _event.Dispatch(7, "seven");
    }
}
