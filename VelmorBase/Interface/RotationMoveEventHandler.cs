using Quarn;

namespace VelmorBase;

/// <summary>Called while a two-finger rotation turns.</summary>
/// <param name="fingerPos1">The first finger's screen position.</param>
/// <param name="fingerPos2">The second finger's screen position.</param>
/// <param name="rotationAngleDelta">The angle turned since the last call.</param>
public delegate void RotationMoveEventHandler(EngineVector2 fingerPos1, EngineVector2 fingerPos2, float rotationAngleDelta);
