using Quarn;

namespace VelmorBase;

/// <summary>Called when a two-finger pinch begins or ends.</summary>
/// <param name="fingerPos1">The first finger's screen position.</param>
/// <param name="fingerPos2">The second finger's screen position.</param>
public delegate void PinchEventHandler(EngineVector2 fingerPos1, EngineVector2 fingerPos2);
