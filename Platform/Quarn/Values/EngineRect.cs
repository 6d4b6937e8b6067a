namespace Quarn;

/// <summary>The engine's float rectangle: position of its top-left corner and its size.</summary>
public readonly record struct EngineRect(float x, float y, float width, float height);
