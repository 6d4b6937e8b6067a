using System.Globalization;

namespace Kivra.Physics;

/// <summary>Sphere given by its centre and radius; distances are measured in all three dimensions.</summary>
public struct Circle
{
    /// <summary>The centre.</summary>
    public Vector3 center;

    /// <summary>The radius; negative or NaN values are kept as they are.</summary>
    public float radius;

    /// <summary>Creates a sphere from its centre and radius.</summary>
    /// <param name="center">The centre.</param>
    /// <param name="radius">The radius.</param>
    public Circle(Vector3 center, float radius)
    {
        this.center = center;
        this.radius = radius;
    }

    /// <summary>Tells whether a point lies in the sphere, surface included.</summary>
    /// <param name="point">The point to test.</param>
    /// <returns>True when the distance to the centre is at most the radius.</returns>
    public readonly bool Contains(Vector3 point) => Vector3.Distance(point, center) <= radius;

    /// <summary>Tells whether two spheres overlap; touching counts.</summary>
    /// <param name="other">The other sphere.</param>
    /// <returns>True when the centre distance is at most the float sum of the radii.</returns>
    public readonly bool Intersects(Circle other) => Vector3.Distance(center, other.center) <= (float)(other.radius + radius);

    /// <summary>Tells whether the sphere and an axis-aligned box overlap.</summary>
    /// <param name="rect">The box, taken without rotation.</param>
    /// <returns>The result of the box's axis-aligned sphere test.</returns>
    public readonly bool Intersects(Rect rect) => rect.Intersects(this);

    /// <summary>Returns the point of the sphere's surface nearest to <paramref name="point"/>.</summary>
    /// <param name="point">The point; one inside the sphere is projected outwards too.</param>
    /// <returns>The surface point; (center.x + radius, center.y, center.z) for the centre itself.</returns>
    public readonly Vector3 GetClosestPoint(Vector3 point)
    {
        Vector3 closest = default;
        RefClosestPoint(ref point, ref closest);
        return closest;
    }

    /// <summary>Writes the point of the sphere's surface nearest to <paramref name="point"/> into <paramref name="closest"/>.</summary>
    /// <param name="point">The point; read, never written (unless it is also <paramref name="closest"/>).</param>
    /// <param name="closest">Receives the surface point after all reads.</param>
    public readonly void RefClosestPoint(ref Vector3 point, ref Vector3 closest)
    {
        Vector3 v = point - center;
        float d = v.Distance();
        float rx, ry, rz;
        if (d == 0f)
        {
            // Adding +0 turns a −0 centre component into +0, as peers do.
            rx = (float)(center.x + radius);
            ry = (float)(center.y + 0f);
            rz = (float)(center.z + 0f);
        }
        else
        {
            rx = (float)(center.x + (float)((float)(v.x / d) * radius));
            ry = (float)(center.y + (float)((float)(v.y / d) * radius));
            rz = (float)(center.z + (float)((float)(v.z / d) * radius));
        }

        closest.x = rx;
        closest.y = ry;
        closest.z = rz;
    }

    /// <summary>Returns "Circle [center=…, radius=…]" with the radius in the current culture's 7-digit general format.</summary>
    /// <returns>The text; the centre always shows as its type name.</returns>
    public override readonly string ToString() =>
        "Circle [center=" + center.ToString() + ", radius=" + Text(radius) + "]";

    internal static string Text(float value) => value.ToString("G7", CultureInfo.CurrentCulture);
}
