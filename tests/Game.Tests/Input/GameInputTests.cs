/*
 * Tests how GameInput.Poll turns engine input state into game commands and clicks. Each test sets
 * the static EngineInput by hand, polls, and looks at what the listeners on a GameCommands
 * instance heard. Polling twice shows that only the press counts, not a key or button being held.
 */
using Game.Tests.Support;
using GameSDK.Input;
using Quarn;

namespace Game.Tests.Input;

/// <summary>
/// EngineInput is static, so these tests share a collection with others that use the engine; xUnit
/// does not run tests of one collection in parallel.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GameInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so input is cleared before and after each
    /// one.
    /// </summary>
    public GameInputTests() => EngineInput.Reset();

    public void Dispose() => EngineInput.Reset();

    [Theory]
    [InlineData(EngineKey.UpArrow, GameCommands.DayFaster)]
    [InlineData(EngineKey.DownArrow, GameCommands.DaySlower)]
    [InlineData(EngineKey.Space, GameCommands.TogglePause)]
    [InlineData(EngineKey.P, GameCommands.Screenshot)]
    public void Poll_BoundKeyPressed_RaisesItsCommandOnce(EngineKey key, string command)
    {
        var commands = new GameCommands();
        var heard = new List<string>();
        // Listens to the four commands, not just the expected one, so a key that also raised a
        // wrong command would fail.
        foreach (string k in new[] { GameCommands.DayFaster, GameCommands.DaySlower, GameCommands.TogglePause, GameCommands.Screenshot })
        {
            commands.Commands.AddListener(k, _ => heard.Add(k));
        }

        EngineInput.SetKey(key, down: true, pressed: true, released: false);
        GameInput.Poll(commands);
        Assert.Equal([command], heard);

        // Held, not pressed again: nothing more.
        EngineInput.SetKey(key, down: true, pressed: false, released: false);
        GameInput.Poll(commands);
        Assert.Single(heard);
    }

    [Fact]
    public void Poll_LeftButtonPressed_DispatchesTheClickWithTheMousePosition()
    {
        var commands = new GameCommands();
        var clicks = new List<EngineVector2>();
        commands.Clicks.AddListener(clicks.Add);
        EngineInput.SetMousePosition(new EngineVector2(12f, 34f));
        EngineInput.SetMouseButton(EngineMouseButton.Left, down: true, pressed: true, released: false);
        GameInput.Poll(commands);
        // On the second poll the right button is newly pressed and the left only held; neither may
        // add a click.
        EngineInput.SetMouseButton(EngineMouseButton.Right, down: true, pressed: true, released: false);
        EngineInput.SetMouseButton(EngineMouseButton.Left, down: true, pressed: false, released: false);
        GameInput.Poll(commands);
        Assert.Equal([new EngineVector2(12f, 34f)], clicks);
    }
}
