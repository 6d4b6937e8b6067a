using Raylib_cs;

namespace Quarn.Window;

/// <summary>The keyboard and mouse as Raylib saw them at its last event poll.</summary>
internal sealed class RaylibInput : IWindowInput
{
    // The engine's key codes are the window library's own, so a key converts by value.
    internal static readonly EngineKey[] Keys = [.. Enum.GetValues<EngineKey>().Where(k => k != EngineKey.None)];

    internal static readonly EngineMouseButton[] Buttons = Enum.GetValues<EngineMouseButton>();

    /// <inheritdoc />
    public EngineVector2 MousePosition
    {
        get
        {
            System.Numerics.Vector2 mouse = Raylib.GetMousePosition();
            return new EngineVector2(mouse.X, mouse.Y);
        }
    }

    internal static KeyboardKey ToRaylib(EngineKey key) => (KeyboardKey)(int)key;

    internal static MouseButton ToRaylib(EngineMouseButton button) => (MouseButton)(int)button;

    /// <inheritdoc />
    public bool IsKeyDown(EngineKey key) => Raylib.IsKeyDown(ToRaylib(key));

    /// <inheritdoc />
    public bool IsKeyPressed(EngineKey key) => Raylib.IsKeyPressed(ToRaylib(key));

    /// <inheritdoc />
    public int NextPressedKey() => (int)Raylib.GetKeyPressed();

    /// <inheritdoc />
    public bool IsMouseButtonDown(EngineMouseButton button) => Raylib.IsMouseButtonDown(ToRaylib(button));

    /// <inheritdoc />
    public bool IsMouseButtonPressed(EngineMouseButton button) => Raylib.IsMouseButtonPressed(ToRaylib(button));

    /// <inheritdoc />
    public bool IsMouseButtonReleased(EngineMouseButton button) => Raylib.IsMouseButtonReleased(ToRaylib(button));
}
