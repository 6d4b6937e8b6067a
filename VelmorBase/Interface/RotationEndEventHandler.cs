using Quarn;

namespace VelmorBase;

/// <summary>Called when a two-finger rotation ends.</summary>
/// <param name="fingerPos1">The first finger's screen position.</param>
/// <param name="fingerPos2">The second finger's screen position.</param>
/// <param name="totalRotationAngle">The whole angle turned.</param>
public delegate void RotationEndEventHandler(EngineVector2 fingerPos1, EngineVector2 fingerPos2, float totalRotationAngle);
