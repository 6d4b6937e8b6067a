using Kivra.Physics;

namespace GameSDK.Arena;

/// <summary>One moving shape of the arena, in arena units on the x–z floor plane (y is always 0).</summary>
public sealed class ArenaBody
{
    internal ArenaBody(BodyKind kind, Vector3 position, Vector3 velocity)
    {
        Kind = kind;
        Position = position;
        Velocity = velocity;
    }

    public BodyKind Kind { get; }

    public Vector3 Position { get; internal set; }

    public Vector3 Velocity { get; internal set; }

    /// <summary>Half the edge lengths of a box (x and z used; y is the floor's thickness).</summary>
    public Vector3 HalfSize { get; internal init; }

    /// <summary>The radius of a circle, or the outer radius of a ring.</summary>
    public float Radius { get; internal init; }

    /// <summary>The radius of a ring's hole.</summary>
    public float InnerRadius { get; internal init; }

    /// <summary>The turn about the vertical axis in degrees, [0, 360); only oriented boxes turn.</summary>
    public float Angle { get; internal set; }

    /// <summary>Degrees turned per second.</summary>
    public float Spin { get; internal init; }

    /// <summary>Whether the body overlapped another at the last step.</summary>
    public bool Overlapping { get; internal set; }

    /// <summary>The radius of a circle around the centre that holds the whole shape, for the walls.</summary>
    public float Reach { get; internal init; }

    /// <summary>The rotation of the shape, built with the deterministic math.</summary>
    public Quaternion Rotation => Kind == BodyKind.OrientedBox
        ? Quaternion.Euler(new Vector3(0f, Angle, 0f))
        : Quaternion.identity;
}
