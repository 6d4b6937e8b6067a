/*
 * Checks EngineInput, a static store of key, button and mouse state that is written through its
 * Set methods and read by components. Each test starts and ends with Reset, because the state
 * would otherwise leak into the next test. Apart from the last test no engine is needed: what is
 * set can be read back at once.
 */
using Quarn.Tests.Support;

namespace Quarn.Tests.Input;

[Collection(EngineCollection.Name)]
public sealed class EngineInputTests : IDisposable
{
    public EngineInputTests() => EngineInput.Reset();

    public void Dispose() => EngineInput.Reset();

    [Fact]
    public void Reset_AfterInput_NothingHeldAndMouseAtOrigin()
    {
        EngineInput.SetKey(EngineKey.A, down: true, pressed: true, released: false);
        EngineInput.SetMouseButton(EngineMouseButton.Left, down: true, pressed: true, released: false);
        EngineInput.SetMousePosition(new EngineVector2(10, 20));

        EngineInput.Reset();

        // None is left out because asking for its state throws.
        Assert.All(Enum.GetValues<EngineKey>().Where(k => k != EngineKey.None), k =>
        {
            Assert.False(EngineInput.IsKeyDown(k));
            Assert.False(EngineInput.IsKeyPressed(k));
            Assert.False(EngineInput.IsKeyReleased(k));
        });
        Assert.False(EngineInput.IsMouseButtonDown(EngineMouseButton.Left));
        Assert.Equal(EngineVector2.Zero, EngineInput.MousePosition);
    }

    /// <summary>
    /// The three flags are stored as given; none is worked out from another. The last case, not
    /// down but both pressed and released, fits a tap that begins and ends within one frame.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    public void SetKey_State_ReadBackAsGiven(bool down, bool pressed, bool released)
    {
        EngineInput.SetKey(EngineKey.Space, down, pressed, released);

        Assert.Equal(down, EngineInput.IsKeyDown(EngineKey.Space));
        Assert.Equal(pressed, EngineInput.IsKeyPressed(EngineKey.Space));
        Assert.Equal(released, EngineInput.IsKeyReleased(EngineKey.Space));
        Assert.False(EngineInput.IsKeyDown(EngineKey.Enter));
    }

    [Theory]
    [InlineData(EngineMouseButton.Left)]
    [InlineData(EngineMouseButton.Right)]
    [InlineData(EngineMouseButton.Middle)]
    public void SetMouseButton_State_OnlyThatButton(EngineMouseButton button)
    {
        EngineInput.SetMouseButton(button, down: true, pressed: true, released: false);

        // Going over each button shows that the state is kept per button: with Right set, Left and
        // Middle must still read false.
        Assert.All(Enum.GetValues<EngineMouseButton>(), b =>
        {
            Assert.Equal(b == button, EngineInput.IsMouseButtonDown(b));
            Assert.Equal(b == button, EngineInput.IsMouseButtonPressed(b));
            Assert.False(EngineInput.IsMouseButtonReleased(b));
        });
    }

    /// <summary>
    /// Reading and writing refuse the same values: None, two small numbers that belong to no key,
    /// and one far too large. A cast from int can produce such values, so the type alone does not
    /// keep them out.
    /// </summary>
    [Theory]
    [InlineData(EngineKey.None)]
    [InlineData((EngineKey)1)]
    [InlineData((EngineKey)(-1))]
    [InlineData((EngineKey)100_000)]
    public void Key_NotKnown_Throws(EngineKey key)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.IsKeyDown(key));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.SetKey(key, true, true, false));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void MouseButton_NotKnown_Throws(int button)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.IsMouseButtonPressed((EngineMouseButton)button));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.SetMouseButton((EngineMouseButton)button, true, false, false));
    }

    [Fact]
    public void FedBeforeTick_ComponentsSeeItInThatFrame()
    {
        using var scope = new EngineTestScope();
        var seen = new List<string>();
        Probe probe = scope.Engine.CreateSceneObject("reader").AddComponent<Probe>();
        // The entry joins both readings into one text, for example True@(3, 4) when Enter is
        // pressed with the mouse at that point.
        probe.OnUpdate = _ => seen.Add(EngineInput.IsKeyPressed(EngineKey.Enter) + "@" + EngineInput.MousePosition);
        scope.Tick();

        // Input is set between two ticks, so the update of the coming frame is the first to read
        // it.
        EngineInput.SetKey(EngineKey.Enter, down: true, pressed: true, released: false);
        EngineInput.SetMousePosition(new EngineVector2(3, 4));
        scope.Tick();
        // Only the key is set again. The mouse position is kept from the frame before, so the
        // third entry still shows (3, 4).
        EngineInput.SetKey(EngineKey.Enter, down: true, pressed: false, released: false);
        scope.Tick();

        Assert.Equal(["False@(0, 0)", "True@(3, 4)", "False@(3, 4)"], seen);
    }
}
