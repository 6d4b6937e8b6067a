/*
 * Checks how engine keys and mouse buttons translate to those of the window library. One test goes
 * through RaylibInput.Keys to find keys with no valid counterpart, and the tables pin chosen
 * pairs, because a key can map to a defined value and still be the wrong one.
 */
using Raylib_cs;

namespace Quarn.Window.Tests;

public sealed class RaylibInputTests
{
    [Fact]
    public void Keys_EveryEngineKey_IsAWindowLibraryKey()
    {
        // Keys leaves out one member of EngineKey, hence the minus one. A member added to the enum
        // but not to Keys breaks this count.
        Assert.Equal(Enum.GetValues<EngineKey>().Length - 1, RaylibInput.Keys.Length);
        Assert.All(RaylibInput.Keys, k => Assert.True(Enum.IsDefined(RaylibInput.ToRaylib(k)), k.ToString()));
    }

    /// <summary>
    /// The first and last letter and digit would expose a shifted range, and the left and right
    /// modifiers a swapped pair.
    /// </summary>
    [Theory]
    [InlineData(EngineKey.A, KeyboardKey.A)]
    [InlineData(EngineKey.Z, KeyboardKey.Z)]
    [InlineData(EngineKey.Alpha0, KeyboardKey.Zero)]
    [InlineData(EngineKey.Alpha9, KeyboardKey.Nine)]
    [InlineData(EngineKey.Space, KeyboardKey.Space)]
    [InlineData(EngineKey.Escape, KeyboardKey.Escape)]
    [InlineData(EngineKey.Enter, KeyboardKey.Enter)]
    [InlineData(EngineKey.Tab, KeyboardKey.Tab)]
    [InlineData(EngineKey.Backspace, KeyboardKey.Backspace)]
    [InlineData(EngineKey.Delete, KeyboardKey.Delete)]
    [InlineData(EngineKey.LeftArrow, KeyboardKey.Left)]
    [InlineData(EngineKey.RightArrow, KeyboardKey.Right)]
    [InlineData(EngineKey.UpArrow, KeyboardKey.Up)]
    [InlineData(EngineKey.DownArrow, KeyboardKey.Down)]
    [InlineData(EngineKey.LeftShift, KeyboardKey.LeftShift)]
    [InlineData(EngineKey.RightShift, KeyboardKey.RightShift)]
    [InlineData(EngineKey.LeftControl, KeyboardKey.LeftControl)]
    [InlineData(EngineKey.RightControl, KeyboardKey.RightControl)]
    [InlineData(EngineKey.LeftAlt, KeyboardKey.LeftAlt)]
    [InlineData(EngineKey.RightAlt, KeyboardKey.RightAlt)]
    public void ToRaylib_Key_TheSameKey(EngineKey key, KeyboardKey expected)
    {
        Assert.Equal(expected, RaylibInput.ToRaylib(key));
    }

    [Theory]
    [InlineData(EngineMouseButton.Left, MouseButton.Left)]
    [InlineData(EngineMouseButton.Right, MouseButton.Right)]
    [InlineData(EngineMouseButton.Middle, MouseButton.Middle)]
    public void ToRaylib_MouseButton_TheSameButton(EngineMouseButton button, MouseButton expected)
    {
        Assert.Equal(expected, RaylibInput.ToRaylib(button));
    }
}
