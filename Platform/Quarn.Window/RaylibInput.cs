using Raylib_cs;

namespace Quarn.Window;

/// <summary>Copies the window's keyboard and mouse state into <see cref="EngineInput"/>.</summary>
internal static class RaylibInput
{
    // The engine's key codes are the window library's own, so a key converts by value.
    internal static readonly EngineKey[] Keys = [.. Enum.GetValues<EngineKey>().Where(k => k != EngineKey.None)];

    internal static readonly EngineMouseButton[] Buttons = Enum.GetValues<EngineMouseButton>();

    internal static KeyboardKey ToRaylib(EngineKey key) => (KeyboardKey)(int)key;

    internal static MouseButton ToRaylib(EngineMouseButton button) => (MouseButton)(int)button;

    /// <summary>Feeds the state the window gathered up to its last presented frame.</summary>
    internal static void Feed()
    {
        foreach (EngineKey key in Keys)
        {
            KeyboardKey k = ToRaylib(key);
            EngineInput.SetKey(key, Raylib.IsKeyDown(k), Raylib.IsKeyPressed(k), Raylib.IsKeyReleased(k));
        }

        foreach (EngineMouseButton button in Buttons)
        {
            MouseButton b = ToRaylib(button);
            EngineInput.SetMouseButton(button, Raylib.IsMouseButtonDown(b), Raylib.IsMouseButtonPressed(b), Raylib.IsMouseButtonReleased(b));
        }

        System.Numerics.Vector2 mouse = Raylib.GetMousePosition();
        EngineInput.SetMousePosition(new EngineVector2(mouse.X, mouse.Y));
    }
}
