/*
 * Builds a symmetric matrix from a rotation and a diagonal and multiplies vectors by it, which is
 * how a PhysicsBody turns its diagonal local inverse inertia into world space and applies it to
 * torques.
 */
using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>A symmetric-friendly 3x3 matrix for inertia tensors.</summary>
internal struct Mat3
{
    public float M11, M12, M13, M21, M22, M23, M31, M32, M33;

    public static Mat3 Zero => default;

    /// <summary>R · diag(d) · Rᵀ for the rotation <paramref name="q"/>.</summary>
    public static Mat3 RotatedDiagonal(Quaternion q, Vector3 d)
    {
        // The rotated unit axes are the columns of R, so entry (i, j) sums column[i] * column[j] *
        // d over the three columns. With an identity rotation and d = (2, 3, 4) the result is just
        // that diagonal.
        var c0 = Vector3.Transform(Vector3.UnitX, q);
        var c1 = Vector3.Transform(Vector3.UnitY, q);
        var c2 = Vector3.Transform(Vector3.UnitZ, q);
        Mat3 m;
        m.M11 = c0.X * c0.X * d.X + c1.X * c1.X * d.Y + c2.X * c2.X * d.Z;
        m.M12 = c0.X * c0.Y * d.X + c1.X * c1.Y * d.Y + c2.X * c2.Y * d.Z;
        m.M13 = c0.X * c0.Z * d.X + c1.X * c1.Z * d.Y + c2.X * c2.Z * d.Z;
        m.M22 = c0.Y * c0.Y * d.X + c1.Y * c1.Y * d.Y + c2.Y * c2.Y * d.Z;
        m.M23 = c0.Y * c0.Z * d.X + c1.Y * c1.Z * d.Y + c2.Y * c2.Z * d.Z;
        m.M33 = c0.Z * c0.Z * d.X + c1.Z * c1.Z * d.Y + c2.Z * c2.Z * d.Z;
        // The product is symmetric, so the lower triangle is copied, which keeps both halves
        // exactly equal.
        m.M21 = m.M12;
        m.M31 = m.M13;
        m.M32 = m.M23;
        return m;
    }

    public readonly Vector3 Transform(Vector3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M21 * v.X + M22 * v.Y + M23 * v.Z,
        M31 * v.X + M32 * v.Y + M33 * v.Z);
}
