using Quarn;

namespace VelmorBase;

/// <summary>Called when a finger touches the screen.</summary>
/// <param name="fingerIndex">The finger's index.</param>
/// <param name="fingerPos">The finger's screen position.</param>
public delegate void FingerDownEventHandler(int fingerIndex, EngineVector2 fingerPos);
