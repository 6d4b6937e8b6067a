using Quarn;

namespace VelmorBase;

/// <summary>Called while a two-finger pinch changes.</summary>
/// <param name="fingerPos1">The first finger's screen position.</param>
/// <param name="fingerPos2">The second finger's screen position.</param>
/// <param name="delta">The change of the distance between the fingers.</param>
public delegate void PinchMoveEventHandler(EngineVector2 fingerPos1, EngineVector2 fingerPos2, float delta);
