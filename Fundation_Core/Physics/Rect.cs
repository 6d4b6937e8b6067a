using System.Globalization;

namespace Kivra.Physics;

/// <summary>Box given by its centre and full size: axis-aligned on its own, oriented when a rotation is passed with a call.</summary>
/// <remarks>
/// Axis-aligned tests run in float, oriented ones in double on widened floats. Every sum keeps the grouping
/// written here and every step is rounded on its own, so peers running the same rules get the same bits.
/// Comparisons are exact: a NaN makes a containment or circle test false and a separation test fail.
/// </remarks>
public struct Rect
{
    // Added to every |R| entry so that nearly parallel axes do not turn rounding noise into a separation.
    private static readonly double ParallelEpsilon = BitConverter.UInt64BitsToDouble(0x3EB0C6F7A0B5ED8D);

    /// <summary>The centre of the box.</summary>
    public Vector3 center;

    /// <summary>The full edge lengths along x, y and z.</summary>
    public Vector3 size;

    /// <summary>Creates a box from its centre and full size.</summary>
    /// <param name="center">The centre.</param>
    /// <param name="size">The full edge lengths; negative ones are kept as they are.</param>
    public Rect(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    /// <summary>Gets the lower corner, center + size·(−0.5) per component in float.</summary>
    public readonly Vector3 Min => new(
        (float)(center.x + (float)(size.x * -0.5f)),
        (float)(center.y + (float)(size.y * -0.5f)),
        (float)(center.z + (float)(size.z * -0.5f)));

    /// <summary>Gets the upper corner, center + size·0.5 per component in float.</summary>
    public readonly Vector3 Max => new(
        (float)(center.x + (float)(size.x * 0.5f)),
        (float)(center.y + (float)(size.y * 0.5f)),
        (float)(center.z + (float)(size.z * 0.5f)));

    /// <summary>Tells whether a point lies in the axis-aligned box, faces included.</summary>
    /// <param name="point">The point to test.</param>
    /// <returns>True when Min ≤ point ≤ Max in x, y and z; false for a NaN component.</returns>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        return min.x <= point.x && point.x <= max.x
            && min.y <= point.y && point.y <= max.y
            && min.z <= point.z && point.z <= max.z;
    }

    /// <summary>Tells whether two axis-aligned boxes overlap; boxes that share a face, an edge or a corner do.</summary>
    /// <param name="other">The other box; read, never written.</param>
    /// <returns>False when one of the six axis separations holds; true otherwise, NaN bounds included.</returns>
    public readonly bool Intersects(ref Rect other)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        Vector3 otherMin = other.Min;
        Vector3 otherMax = other.Max;
        return !(otherMax.x < min.x || otherMin.x > max.x
            || otherMax.y < min.y || otherMin.y > max.y
            || otherMax.z < min.z || otherMin.z > max.z);
    }

    /// <summary>Tells whether the axis-aligned box and a sphere overlap; touching counts.</summary>
    /// <param name="circle">The sphere.</param>
    /// <returns>True when the squared distance from the centre to the box is at most radius·radius.</returns>
    public readonly bool Intersects(Circle circle)
    {
        Vector3 q = circle.center;
        RefClosestPoint(ref q, ref q);
        return Vector3.SqrMagnitude(circle.center - q) <= (float)(circle.radius * circle.radius);
    }

    /// <summary>Returns the point of the axis-aligned box closest to <paramref name="point"/>.</summary>
    /// <param name="point">The point; read, never written.</param>
    /// <returns>The point clamped into [Min, Max] per component; a NaN component stays NaN.</returns>
    public readonly Vector3 GetClosestPoint(ref Vector3 point)
    {
        Vector3 closest = default;
        RefClosestPoint(ref point, ref closest);
        return closest;
    }

    /// <summary>Writes the point of the axis-aligned box closest to <paramref name="point"/> into <paramref name="closest"/>.</summary>
    /// <param name="point">The point; read, never written (unless it is also <paramref name="closest"/>).</param>
    /// <param name="closest">Receives the clamped point; may be the same variable as <paramref name="point"/>.</param>
    public readonly void RefClosestPoint(ref Vector3 point, ref Vector3 closest)
    {
        Vector3 min = Min;
        Vector3 max = Max;

        // Each component is read just before it is written, so point and closest may alias.
        closest.x = Clamp(point.x, min.x, max.x);
        closest.y = Clamp(point.y, min.y, max.y);
        closest.z = Clamp(point.z, min.z, max.z);
    }

    /// <summary>Returns the point of the oriented box closest to <paramref name="point"/>.</summary>
    /// <param name="point">The point; read, never written.</param>
    /// <param name="rotation">The box's rotation; read, never written.</param>
    /// <returns>The closest point, computed in double and rounded to float once per component.</returns>
    public readonly Vector3 GetClosestPoint(ref Vector3 point, ref Quaternion rotation)
    {
        Vector3 closest = default;
        RefClosestPointObb(ref point, ref rotation, ref closest);
        return closest;
    }

    /// <summary>Returns the point of the oriented box closest to <paramref name="point"/>, arguments by value.</summary>
    /// <param name="point">The point.</param>
    /// <param name="rotation">The box's rotation.</param>
    /// <returns>The same result as the by-reference form.</returns>
    public readonly Vector3 GetClosestPoint(Vector3 point, Quaternion rotation) => GetClosestPoint(ref point, ref rotation);

    /// <summary>Writes the point of the oriented box closest to <paramref name="point"/> into <paramref name="closest"/>.</summary>
    /// <param name="point">The point; read, never written (unless it is also <paramref name="closest"/>).</param>
    /// <param name="rotation">The box's rotation; read, never written.</param>
    /// <param name="closest">Receives the closest point after all reads.</param>
    public readonly void RefClosestPointObb(ref Vector3 point, ref Quaternion rotation, ref Vector3 closest)
    {
        GetAxes(ref rotation, out Vector3 u0, out Vector3 u1, out Vector3 u2);
        double h0 = (double)size.x * 0.5;
        double h1 = (double)size.y * 0.5;
        double h2 = (double)size.z * 0.5;

        double dx = (double)point.x - (double)center.x;
        double dy = (double)point.y - (double)center.y;
        double dz = (double)point.z - (double)center.z;
        double c0 = ClampSymmetric(Project(dx, dy, dz, u0), h0);
        double c1 = ClampSymmetric(Project(dx, dy, dz, u1), h1);
        double c2 = ClampSymmetric(Project(dx, dy, dz, u2), h2);

        float rx = (float)((((double)center.x + (double)u0.x * c0) + (double)u1.x * c1) + (double)u2.x * c2);
        float ry = (float)((((double)center.y + (double)u0.y * c0) + (double)u1.y * c1) + (double)u2.y * c2);
        float rz = (float)((((double)center.z + (double)u0.z * c0) + (double)u1.z * c1) + (double)u2.z * c2);
        closest.x = rx;
        closest.y = ry;
        closest.z = rz;
    }

    /// <summary>Tells whether the oriented box and a sphere overlap; touching counts.</summary>
    /// <param name="circle">The sphere.</param>
    /// <param name="rotation">The box's rotation; read, never written.</param>
    /// <returns>True when the squared distance from the centre to the box, in double, is at most radius².</returns>
    public readonly bool Intersects(Circle circle, ref Quaternion rotation)
    {
        GetAxes(ref rotation, out Vector3 u0, out Vector3 u1, out Vector3 u2);
        double h0 = (double)size.x * 0.5;
        double h1 = (double)size.y * 0.5;
        double h2 = (double)size.z * 0.5;

        double dx = (double)circle.center.x - (double)center.x;
        double dy = (double)circle.center.y - (double)center.y;
        double dz = (double)circle.center.z - (double)center.z;
        double e0 = Excess(Project(dx, dy, dz, u0), h0);
        double e1 = Excess(Project(dx, dy, dz, u1), h1);
        double e2 = Excess(Project(dx, dy, dz, u2), h2);
        return (e0 * e0 + e1 * e1) + e2 * e2 <= (double)circle.radius * (double)circle.radius;
    }

    /// <summary>Tells whether two oriented boxes overlap, by separating-axis tests over fifteen axes.</summary>
    /// <param name="other">The other box; read, never written.</param>
    /// <param name="rotThis">This box's rotation; read, never written.</param>
    /// <param name="rotOther">The other box's rotation; read, never written.</param>
    /// <returns>False when one of the axes separates the boxes; true otherwise, NaN values included.</returns>
    public readonly bool IntersectsOBB(ref Rect other, ref Quaternion rotThis, ref Quaternion rotOther)
    {
        GetAxes(ref rotThis, out Vector3 a0, out Vector3 a1, out Vector3 a2);
        GetAxes(ref rotOther, out Vector3 b0, out Vector3 b1, out Vector3 b2);

        double ha0 = (double)size.x * 0.5, ha1 = (double)size.y * 0.5, ha2 = (double)size.z * 0.5;
        double hb0 = (double)other.size.x * 0.5, hb1 = (double)other.size.y * 0.5, hb2 = (double)other.size.z * 0.5;

        // R[i][j]: first index an axis of this box, second an axis of the other box.
        double r00 = Dot(a0, b0), r01 = Dot(a0, b1), r02 = Dot(a0, b2);
        double r10 = Dot(a1, b0), r11 = Dot(a1, b1), r12 = Dot(a1, b2);
        double r20 = Dot(a2, b0), r21 = Dot(a2, b1), r22 = Dot(a2, b2);

        double e00 = Math.Abs(r00) + ParallelEpsilon, e01 = Math.Abs(r01) + ParallelEpsilon, e02 = Math.Abs(r02) + ParallelEpsilon;
        double e10 = Math.Abs(r10) + ParallelEpsilon, e11 = Math.Abs(r11) + ParallelEpsilon, e12 = Math.Abs(r12) + ParallelEpsilon;
        double e20 = Math.Abs(r20) + ParallelEpsilon, e21 = Math.Abs(r21) + ParallelEpsilon, e22 = Math.Abs(r22) + ParallelEpsilon;

        double dx = (double)other.center.x - (double)center.x;
        double dy = (double)other.center.y - (double)center.y;
        double dz = (double)other.center.z - (double)center.z;
        double ta0 = Project(dx, dy, dz, a0), ta1 = Project(dx, dy, dz, a1), ta2 = Project(dx, dy, dz, a2);

        // Faces of this box.
        if (Separates(ta0, ha0 + ((hb0 * e00 + hb1 * e01) + hb2 * e02))
            || Separates(ta1, ha1 + ((hb0 * e10 + hb1 * e11) + hb2 * e12))
            || Separates(ta2, ha2 + ((hb0 * e20 + hb1 * e21) + hb2 * e22)))
        {
            return false;
        }

        // Faces of the other box.
        double tb0 = Project(dx, dy, dz, b0), tb1 = Project(dx, dy, dz, b1), tb2 = Project(dx, dy, dz, b2);
        if (Separates(tb0, hb0 + ((ha0 * e00 + ha1 * e10) + ha2 * e20))
            || Separates(tb1, hb1 + ((ha0 * e01 + ha1 * e11) + ha2 * e21))
            || Separates(tb2, hb2 + ((ha0 * e02 + ha1 * e12) + ha2 * e22)))
        {
            return false;
        }

        // Edge pairs A_i × B_j, i outer and j inner. In this box's frame B_j = (R[0][j], R[1][j], R[2][j]), so the
        // centre distance along the axis is tA_i2·R[i1][j] − tA_i1·R[i2][j]; each radius is its own box's projection.
        return !(Separates((ta2 * r10) - (ta1 * r20), ((ha1 * e20) + (ha2 * e10)) + ((hb1 * e02) + (hb2 * e01)))
            || Separates((ta2 * r11) - (ta1 * r21), ((ha1 * e21) + (ha2 * e11)) + ((hb2 * e00) + (hb0 * e02)))
            || Separates((ta2 * r12) - (ta1 * r22), ((ha1 * e22) + (ha2 * e12)) + ((hb0 * e01) + (hb1 * e00)))
            || Separates((ta0 * r20) - (ta2 * r00), ((ha2 * e00) + (ha0 * e20)) + ((hb1 * e12) + (hb2 * e11)))
            || Separates((ta0 * r21) - (ta2 * r01), ((ha2 * e01) + (ha0 * e21)) + ((hb2 * e10) + (hb0 * e12)))
            || Separates((ta0 * r22) - (ta2 * r02), ((ha2 * e02) + (ha0 * e22)) + ((hb0 * e11) + (hb1 * e10)))
            || Separates((ta1 * r00) - (ta0 * r10), ((ha0 * e10) + (ha1 * e00)) + ((hb1 * e22) + (hb2 * e21)))
            || Separates((ta1 * r01) - (ta0 * r11), ((ha0 * e11) + (ha1 * e01)) + ((hb2 * e20) + (hb0 * e22)))
            || Separates((ta1 * r02) - (ta0 * r12), ((ha0 * e12) + (ha1 * e02)) + ((hb0 * e21) + (hb1 * e20))));
    }

    /// <summary>Returns "[Rectangle: Min={0}, Max={1}]" filled with the text forms of the two corners.</summary>
    /// <returns>The text, formatted in the current culture.</returns>
    public override readonly string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "[Rectangle: Min={0}, Max={1}]", Min, Max);

    private static void GetAxes(ref Quaternion q, out Vector3 ux, out Vector3 uy, out Vector3 uz)
    {
        // The same bits as three QuaternionRotate calls, with the rotation's matrix built once. The current values
        // of the writable statics are used, as game code may have set them.
        var m = new Quaternion.RotationMatrix(q);
        ux = m.Apply(Vector3.right);
        uy = m.Apply(Vector3.up);
        uz = m.Apply(new Vector3(0f, 0f, 1f));
    }

    private static float Clamp(float p, float lo, float hi)
    {
        if (p < lo)
        {
            return lo;
        }

        return p > hi ? hi : p;
    }

    private static double ClampSymmetric(double p, double h)
    {
        if (p < -h)
        {
            return -h;
        }

        return p > h ? h : p;
    }

    private static double Excess(double p, double h)
    {
        if (p > h)
        {
            return p - h;
        }

        return p < -h ? h + p : 0.0;
    }

    private static double Project(double dx, double dy, double dz, Vector3 u) =>
        (dx * (double)u.x + dy * (double)u.y) + dz * (double)u.z;

    private static double Dot(Vector3 a, Vector3 b) =>
        ((double)a.x * (double)b.x + (double)a.y * (double)b.y) + (double)a.z * (double)b.z;

    // Strictly greater: equal sides and NaN never separate.
    private static bool Separates(double signedLeft, double right) => Math.Abs(signedLeft) > right;
}
