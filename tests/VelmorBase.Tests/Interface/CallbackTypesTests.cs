/*
 * Pins down what callers can rely on in the callback delegates and in IInputSystem: when two
 * delegates are equal, in what order combined ones run, whose result they give, and which value an
 * omitted flag takes. The nested classes serve as targets that record their calls, and one test
 * runs a routine under a real Engine.
 */
using System.Collections;
using Quarn;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Interface;

[Collection(EngineCollection.Name)]
public sealed class CallbackTypesTests
{
    [Fact]
    public void MyAction_SameMethodOnSameObject_MadeTwice_AreEqual()
    {
        var target = new Counter();

        MyAction first = target.Bump;
        MyAction second = target.Bump;

        Assert.Equal(first, second);
        // Delegates compare by target as well as method, so Bump on another Counter differs.
        Assert.NotEqual(first, (MyAction)new Counter().Bump);
    }

    [Fact]
    public void MyAction_Combined_RunsInOrderAndComparesByOrder()
    {
        var calls = new List<string>();
        var a = new Recorder("a", calls);
        var b = new Recorder("b", calls);

        MyAction<int> ab = a.Record;
        ab += b.Record;
        MyAction<int> ba = b.Record;
        ba += a.Record;
        ab(1);

        Assert.Equal(["a1", "b1"], calls);
        // The entries are compared one by one: a, b against b, a.
        Assert.NotEqual(ab, ba);
        Assert.Equal(ab, (MyAction<int>)a.Record + b.Record);
    }

    [Fact]
    public void MyFunc_Combined_GivesLastResult()
    {
        MyFunc<int, string> func = x => "first" + x;
        func += x => "last" + x;

        // Both lambdas run with 3, but "first3" is dropped and the last result returned.
        Assert.Equal("last3", func(3));
    }

    [Fact]
    public void CallbackList_RemoveEqual_RemovesFirstEqualEntryOnly()
    {
        var target = new Counter();
        var list = new List<MyFunc<string, bool>> { target.Accepts, target.Rejects, target.Accepts };

        // This makes a new delegate, so Remove finds its match by equality, not by reference. It
        // takes out the first one, leaving Rejects, Accepts.
        list.Remove(target.Accepts);

        Assert.Equal(2, list.Count);
        Assert.Equal((MyFunc<string, bool>)target.Rejects, list[0]);
    }

    [Fact]
    public void ActionEnumerator_MadeRoutine_RunsUnderTheEngine()
    {
        int steps = 0;
        // Calling make only creates the iterator; no step runs until the engine advances it.
        ActionEnumerator make = () => Steps(() => steps++);
        using var engine = new Engine();
        var host = engine.CreateSceneObject("host").AddComponent<Host>();

        host.StartRoutine(make());
        engine.Tick(0.1f);

        Assert.Equal(2, steps);
    }

    [Fact]
    public void IInputSystem_TriggerWithoutFlag_ReceivesFalse()
    {
        var input = new RecordingInput();
        IInputSystem system = input;

        // The compiler fills in the default declared on the interface, because the variable has
        // that static type.
        system.SetFingerGesturesEventTrigger(null!);

        Assert.False(input.LastBind);
    }

    private static IEnumerator Steps(Action step)
    {
        step();
        yield return null;
        step();
    }

    private sealed class Host : Component;

    private sealed class Counter
    {
        public int Count { get; private set; }

        public void Bump() => Count++;

        public bool Accepts(string s) => true;

        public bool Rejects(string s) => false;
    }

    private sealed class Recorder(string name, List<string> calls)
    {
        public void Record(int value) => calls.Add(name + value);
    }

    private sealed class RecordingInput : IInputSystem
    {
        /// <summary>
        /// Nullable, so that a call that never arrived (null) also fails the check for false.
        /// </summary>
        public bool? LastBind { get; private set; }

        public void SetUIChecker(IUIChecker checker)
        {
        }

        public void SetFingerGesturesEventTrigger(IFingerGesturesEvent e, bool isBindHandler = false) => LastBind = isBindHandler;
    }
}
