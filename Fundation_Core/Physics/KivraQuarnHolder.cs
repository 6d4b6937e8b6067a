using Quarn;

/// <summary>Moves deterministic values to and from the engine's own types, and fetches or creates components.</summary>
/// <remarks>The copies do no arithmetic, so NaN payloads and −0 components cross unchanged.</remarks>
public static class KivraQuarnHolder
{
    /// <summary>Copies a deterministic vector into the engine's vector.</summary>
    /// <param name="v">The vector.</param>
    /// <returns>(v.x, v.y, v.z), bit for bit.</returns>
    public static EngineVector3 ToQuarn(Kivra.Physics.Vector3 v) => new(v.x, v.y, v.z);

    /// <summary>Copies the engine's vector into a deterministic vector.</summary>
    /// <param name="v">The engine's vector.</param>
    /// <returns>(v.x, v.y, v.z), bit for bit.</returns>
    public static Kivra.Physics.Vector3 FromQuarn(EngineVector3 v) => new(v.x, v.y, v.z);

    /// <summary>Copies a deterministic rotation into the engine's rotation.</summary>
    /// <param name="q">The rotation.</param>
    /// <returns>(q.x, q.y, q.z, q.w), bit for bit, not normalised.</returns>
    public static EngineQuaternion ToQuarn(Kivra.Physics.Quaternion q) => new(q.x, q.y, q.z, q.w);

    /// <summary>Copies the engine's rotation into a deterministic rotation.</summary>
    /// <param name="q">The engine's rotation.</param>
    /// <returns>(q.x, q.y, q.z, q.w), bit for bit, not normalised.</returns>
    public static Kivra.Physics.Quaternion FromQuarn(EngineQuaternion q) => new(q.x, q.y, q.z, q.w);

    /// <summary>Returns the live component of type <typeparamref name="T"/> on a scene object, adding one when there is none.</summary>
    /// <typeparam name="T">The component type.</typeparam>
    /// <param name="uo">The scene object.</param>
    /// <returns>The existing component when the engine's liveness test accepts it; otherwise a newly added one.</returns>
    /// <exception cref="NullReferenceException"><paramref name="uo"/> is null; the engine is not asked anything.</exception>
    /// <exception cref="InvalidOperationException">The engine refuses to add a component (the scene object is destroyed).</exception>
    public static T GetOrAddComponent<T>(SceneObject uo)
        where T : Component, new()
    {
        // A null scene object fails with a null reference on this first call, before the engine runs.
        // A destroyed component stays reachable until the end of its frame; a null test would hand it out.
        T? existing = uo.GetComponent<T>();
        if (EngineObject.IsAlive(existing))
        {
            return existing!;
        }

        return uo.AddComponent<T>();
    }
}
