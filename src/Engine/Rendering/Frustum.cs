using System.Numerics;

namespace DuskRaid.Engine.Rendering;

/// <summary>The six planes of a view volume, for cheap sphere tests before drawing.</summary>
public struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>Planes of a view-projection matrix (row-vector convention, clip depth from -w to +w).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalize(c4 + c1),
            _right = Normalize(c4 - c1),
            _bottom = Normalize(c4 + c2),
            _top = Normalize(c4 - c2),
            _near = Normalize(c4 + c3),
            _far = Normalize(c4 - c3),
        };
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public readonly bool Intersects(Vector3 center, float radius)
    {
        var p = new Vector4(center, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius &&
               Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius &&
               Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    /// <summary>
    /// False only when the box lies wholly outside one of the planes. The box is given by its centre and its three
    /// half-axes (the edges from the centre to the middle of three faces, in world space), so a turned or scaled
    /// mesh bound is tested as the box it is, not as the much larger sphere around it.
    /// </summary>
    public readonly bool Intersects(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ) =>
        Reaches(_left, center, halfX, halfY, halfZ) && Reaches(_right, center, halfX, halfY, halfZ) &&
        Reaches(_bottom, center, halfX, halfY, halfZ) && Reaches(_top, center, halfX, halfY, halfZ) &&
        Reaches(_near, center, halfX, halfY, halfZ) && Reaches(_far, center, halfX, halfY, halfZ);

    private static bool Reaches(Vector4 plane, Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = MathF.Abs(Vector3.Dot(n, halfX)) + MathF.Abs(Vector3.Dot(n, halfY)) + MathF.Abs(Vector3.Dot(n, halfZ));
        return Vector3.Dot(n, center) + plane.W >= -reach;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        float len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return len > 1e-12f ? plane / len : plane;
    }
}
