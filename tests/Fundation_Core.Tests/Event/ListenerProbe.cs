namespace Fundation_Core.Tests.Event;

/// <summary>A named listener target that records its calls and can run a script on its first call.</summary>
internal sealed class ListenerProbe(string name, List<string> calls)
{
    private bool _scriptRan;

    public string Name => name;

    public Action? Script { get; set; }

    public void On()
    {
        calls.Add(name);
        if (Script is not null && !_scriptRan)
        {
            _scriptRan = true;
            Script();
        }
    }

    public void On(int value) => On();

    public void On(int value, string text) => On();

    public void OnObject(object? value) => On();
}
