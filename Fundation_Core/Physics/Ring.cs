namespace Kivra.Physics;

/// <summary>Spherical shell given by its centre and its inner and outer radii.</summary>
public struct Ring
{
    /// <summary>The centre.</summary>
    public Vector3 center;

    /// <summary>The radius of the hole.</summary>
    public float innerRadius;

    /// <summary>The outer radius.</summary>
    public float outerRadius;

    /// <summary>Creates a shell, storing the smaller radius as the inner one.</summary>
    /// <param name="center">The centre.</param>
    /// <param name="innerRadius">The radius of the hole.</param>
    /// <param name="outerRadius">The outer radius; swapped with the inner one when smaller (not when either is NaN).</param>
    public Ring(Vector3 center, float innerRadius, float outerRadius)
    {
        this.center = center;
        if (innerRadius > outerRadius)
        {
            this.innerRadius = outerRadius;
            this.outerRadius = innerRadius;
        }
        else
        {
            this.innerRadius = innerRadius;
            this.outerRadius = outerRadius;
        }
    }

    /// <summary>Tells whether a point lies in the shell, both surfaces included.</summary>
    /// <param name="point">The point to test.</param>
    /// <returns>True when innerRadius ≤ distance ≤ outerRadius.</returns>
    public readonly bool Contains(Vector3 point)
    {
        float d = Vector3.Distance(point, center);
        return d >= innerRadius && d <= outerRadius;
    }

    /// <summary>Tells whether two shells overlap.</summary>
    /// <param name="other">The other shell.</param>
    /// <returns>False when either lies in the other's hole or they are too far apart; true otherwise, a NaN distance included.</returns>
    public readonly bool Intersects(Ring other)
    {
        float d = Vector3.Distance(center, other.center);
        if ((float)(d + other.outerRadius) <= innerRadius)
        {
            return false;
        }

        if ((float)(d + outerRadius) <= other.innerRadius)
        {
            return false;
        }

        return !(d >= (float)(other.outerRadius + outerRadius));
    }

    /// <summary>Tells whether a sphere reaches into the shell; touching either surface counts.</summary>
    /// <param name="circle">The sphere.</param>
    /// <returns>True when the sphere's nearest point is not beyond the outer surface and its farthest not short of the inner one.</returns>
    public readonly bool Intersects(Circle circle)
    {
        // The sphere's points lie at distances [d − r, d + r] from the centre; the shell holds [inner, outer].
        float d = Vector3.Distance(center, circle.center);
        float r = circle.radius;
        return d <= (float)(r + outerRadius) && (float)(d + r) >= innerRadius;
    }

    /// <summary>Tells whether an axis-aligned box reaches into the shell.</summary>
    /// <param name="rect">The box, taken without rotation.</param>
    /// <returns>False when the box misses the outer sphere or lies wholly in the hole; true otherwise.</returns>
    public readonly bool Intersects(Rect rect)
    {
        var inner = new Circle(center, innerRadius);
        bool outerHit = rect.Intersects(new Circle(center, outerRadius));
        if (!outerHit)
        {
            return false;
        }

        bool innerHit = rect.Intersects(inner);
        return !(innerHit && AllCornersInside(rect, inner));
    }

    /// <summary>Returns "Ring [center=…, innerRadius=…, outerRadius=…]" with the radii in the current culture's 7-digit general format.</summary>
    /// <returns>The text; the centre always shows as its type name.</returns>
    public override readonly string ToString() =>
        "Ring [center=" + center.ToString() + ", innerRadius=" + Circle.Text(innerRadius)
        + ", outerRadius=" + Circle.Text(outerRadius) + "]";

    // A box lies in a ball exactly when its eight corners do (both are convex); a corner on the surface is inside.
    private static bool AllCornersInside(Rect rect, Circle inner)
    {
        Vector3 lo = rect.Min;
        Vector3 hi = rect.Max;
        return inner.Contains(new Vector3(lo.x, lo.y, lo.z))
            && inner.Contains(new Vector3(hi.x, lo.y, lo.z))
            && inner.Contains(new Vector3(lo.x, hi.y, lo.z))
            && inner.Contains(new Vector3(hi.x, hi.y, lo.z))
            && inner.Contains(new Vector3(lo.x, lo.y, hi.z))
            && inner.Contains(new Vector3(hi.x, lo.y, hi.z))
            && inner.Contains(new Vector3(lo.x, hi.y, hi.z))
            && inner.Contains(new Vector3(hi.x, hi.y, hi.z));
    }
}
