namespace Quarn;

/// <summary>One recorded drawing call: its kind, colour, points, sizes and text.</summary>
public sealed record DrawCommand(
    DrawCommandKind Kind,
    EngineColor Color,
    EngineVector2[] Points,
    float Size = 0f,
    string? Text = null);
