using Quarn;

namespace VelmorBase;

/// <summary>Called when a finger starts, continues or ends a move.</summary>
/// <param name="fingerIndex">The finger's index.</param>
/// <param name="fingerPos">The finger's screen position.</param>
public delegate void FingerMoveEventHandler(int fingerIndex, EngineVector2 fingerPos);
