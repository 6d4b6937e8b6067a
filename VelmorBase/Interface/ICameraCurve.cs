using Quarn;

namespace VelmorBase;

/// <summary>A camera movement curve that the game code supplies.</summary>
public interface ICameraCurve
{
    /// <summary>Gets the curve's identifier.</summary>
    int CurveId { get; }

    /// <summary>Gets the curve's strength.</summary>
    float CurvePower { get; }

    /// <summary>Gets the curve's whole duration in seconds.</summary>
    float CurveTotalTime { get; }

    /// <summary>Gets the kind of curve.</summary>
    int CurveType { get; }

    /// <summary>Gets the engine curve that shapes the movement.</summary>
    EngineAnimationCurve CurveObj { get; }
}
