using Kivra.Physics;

namespace Fundation_Core.Tests.Physics;

/// Reference geometry for the shape tests, in plain double and independent of the code under test:
/// membership of a point in a box, a ball or a shell, and grids of points covering a shape.
internal static class ShapeSampling
{
    public readonly record struct Frame(double Cx, double Cy, double Cz, double[] U, double[] H);

    // Fresh unit axes (not the writable statics) so that other tests cannot disturb the reference.
    public static Frame FrameOf(Rect r, Quaternion q)
    {
        Vector3 ux = Quaternion.QuaternionRotate(q, new Vector3(1f, 0f, 0f));
        Vector3 uy = Quaternion.QuaternionRotate(q, new Vector3(0f, 1f, 0f));
        Vector3 uz = Quaternion.QuaternionRotate(q, new Vector3(0f, 0f, 1f));
        return new Frame(
            r.center.x, r.center.y, r.center.z,
            [ux.x, ux.y, ux.z, uy.x, uy.y, uy.z, uz.x, uz.y, uz.z],
            [Math.Abs(r.size.x * 0.5), Math.Abs(r.size.y * 0.5), Math.Abs(r.size.z * 0.5)]);
    }

    public static bool InObb(Rect r, Quaternion q, Vector3 p, double margin) => InObb(FrameOf(r, q), p.x, p.y, p.z, margin);

    public static bool InObb(in Frame f, double x, double y, double z, double margin)
    {
        double dx = x - f.Cx, dy = y - f.Cy, dz = z - f.Cz;
        for (int i = 0; i < 3; i++)
        {
            double p = dx * f.U[3 * i] + dy * f.U[3 * i + 1] + dz * f.U[3 * i + 2];
            if (Math.Abs(p) > f.H[i] + margin)
            {
                return false;
            }
        }

        return true;
    }

    /// Visits an n×n×n grid of points spanning the oriented box (faces included), shrunk by <paramref name="shrink"/>;
    /// stops as soon as <paramref name="visit"/> returns true and reports whether it did.
    public static bool AnyGridPoint(in Frame f, int n, double shrink, Func<double, double, double, bool> visit)
    {
        for (int i = 0; i < n; i++)
        {
            double s0 = (2.0 * i / (n - 1) - 1.0) * f.H[0] * shrink;
            for (int j = 0; j < n; j++)
            {
                double s1 = (2.0 * j / (n - 1) - 1.0) * f.H[1] * shrink;
                for (int k = 0; k < n; k++)
                {
                    double s2 = (2.0 * k / (n - 1) - 1.0) * f.H[2] * shrink;
                    double x = f.Cx + f.U[0] * s0 + f.U[3] * s1 + f.U[6] * s2;
                    double y = f.Cy + f.U[1] * s0 + f.U[4] * s1 + f.U[7] * s2;
                    double z = f.Cz + f.U[2] * s0 + f.U[5] * s1 + f.U[8] * s2;
                    if (visit(x, y, z))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// Largest distance from a point of the box to the nearest grid point.
    public static double GridReach(in Frame f, int n)
    {
        double a = f.H[0] / (n - 1), b = f.H[1] / (n - 1), c = f.H[2] / (n - 1);
        return Math.Sqrt(a * a + b * b + c * c);
    }

    public static double Distance(Vector3 c, double x, double y, double z)
    {
        double dx = x - c.x, dy = y - c.y, dz = z - c.z;
        return Math.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// The six face-normal tests alone (no edge pairs), as a plain reference.
    public static bool FaceAxesSeparate(Rect a, Quaternion qa, Rect b, Quaternion qb)
    {
        Frame fa = FrameOf(a, qa), fb = FrameOf(b, qb);
        double dx = fb.Cx - fa.Cx, dy = fb.Cy - fa.Cy, dz = fb.Cz - fa.Cz;
        return Separates(fa, fb, dx, dy, dz) || Separates(fb, fa, dx, dy, dz);
    }

    public static Vector3 RandomVector(Random random, double range) =>
        new((float)((random.NextDouble() * 2.0 - 1.0) * range),
            (float)((random.NextDouble() * 2.0 - 1.0) * range),
            (float)((random.NextDouble() * 2.0 - 1.0) * range));

    public static float Uniform(Random random, double lo, double hi) => (float)(lo + random.NextDouble() * (hi - lo));

    private static bool Separates(in Frame axes, in Frame other, double dx, double dy, double dz)
    {
        for (int i = 0; i < 3; i++)
        {
            double ux = axes.U[3 * i], uy = axes.U[3 * i + 1], uz = axes.U[3 * i + 2];
            double radius = axes.H[i];
            for (int j = 0; j < 3; j++)
            {
                radius += other.H[j] * Math.Abs(ux * other.U[3 * j] + uy * other.U[3 * j + 1] + uz * other.U[3 * j + 2]);
            }

            if (Math.Abs(dx * ux + dy * uy + dz * uz) > radius)
            {
                return true;
            }
        }

        return false;
    }
}
