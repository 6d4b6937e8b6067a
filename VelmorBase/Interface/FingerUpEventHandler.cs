using Quarn;

namespace VelmorBase;

/// <summary>Called when a finger leaves the screen.</summary>
/// <param name="fingerIndex">The finger's index.</param>
/// <param name="fingerPos">The finger's last screen position.</param>
/// <param name="timeHeldDown">How long the finger was down, in seconds.</param>
public delegate void FingerUpEventHandler(int fingerIndex, EngineVector2 fingerPos, float timeHeldDown);
