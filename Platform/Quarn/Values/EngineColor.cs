namespace Quarn;

/// <summary>The engine's colour of four 8-bit channels.</summary>
public readonly record struct EngineColor(byte r, byte g, byte b, byte a = 255)
{
    /// <summary>Opaque black.</summary>
    public static EngineColor Black => new(0, 0, 0);

    /// <summary>Opaque white.</summary>
    public static EngineColor White => new(255, 255, 255);

    /// <summary>Opaque red.</summary>
    public static EngineColor Red => new(230, 41, 55);

    /// <summary>Opaque green.</summary>
    public static EngineColor Green => new(0, 228, 48);

    /// <summary>Opaque yellow.</summary>
    public static EngineColor Yellow => new(253, 249, 0);
}
