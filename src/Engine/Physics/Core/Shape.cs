using System.Numerics;

namespace DuskRaid.Engine.Physics;

public enum ShapeType : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A convex collision shape placed in a frame (the world, or a body's own frame for shapes attached to a body).
/// Spheres and capsules are stored as a segment with a radius (a sphere's two points coincide); boxes as a
/// centre, half extents and a rotation, with the rotated axes kept for fast queries.
/// </summary>
public struct Shape
{
    public ShapeType Type;
    /// <summary>Box and sphere centre; capsule midpoint.</summary>
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    /// <summary>Segment ends of a capsule (equal to the centre for a sphere).</summary>
    public Vector3 PointA, PointB;
    public float Radius;
    /// <summary>Box axes (the columns of the rotation).</summary>
    public Vector3 AxisX, AxisY, AxisZ;

    public static Shape Sphere(Vector3 center, float radius) => new()
    {
        Type = ShapeType.Sphere, Center = center, PointA = center, PointB = center, Radius = MathF.Max(radius, 0f),
        Rotation = Quaternion.Identity, AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
    };

    public static Shape Capsule(Vector3 a, Vector3 b, float radius) => new()
    {
        Type = ShapeType.Capsule, Center = (a + b) * 0.5f, PointA = a, PointB = b, Radius = MathF.Max(radius, 0f),
        Rotation = Quaternion.Identity, AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
    };

    public static Shape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (!float.IsFinite(q.X + q.Y + q.Z + q.W)) q = Quaternion.Identity;
        return new Shape
        {
            Type = ShapeType.Box, Center = center, HalfExtents = Vector3.Abs(halfExtents), Rotation = q,
            PointA = center, PointB = center,
            AxisX = Vector3.Transform(Vector3.UnitX, q),
            AxisY = Vector3.Transform(Vector3.UnitY, q),
            AxisZ = Vector3.Transform(Vector3.UnitZ, q),
        };
    }

    public static Shape Box(Vector3 center, Vector3 halfExtents) => Box(center, halfExtents, Quaternion.Identity);

    public readonly bool IsRound => Type != ShapeType.Box;

    /// <summary>The shape moved from a frame placed at (<paramref name="position"/>, <paramref name="rotation"/>) into its parent frame.</summary>
    public readonly Shape Transformed(Vector3 position, Quaternion rotation)
    {
        switch (Type)
        {
            case ShapeType.Box:
                return Box(position + Vector3.Transform(Center, rotation), HalfExtents, rotation * Rotation);
            case ShapeType.Sphere:
                return Sphere(position + Vector3.Transform(Center, rotation), Radius);
            default:
                return Capsule(position + Vector3.Transform(PointA, rotation), position + Vector3.Transform(PointB, rotation), Radius);
        }
    }

    /// <summary>Whether <paramref name="other"/> is this shape to within a tenth of a millimetre (and as many
    /// ten-thousandths of a radian): the rounding of a pose taken through two frames stays under it.</summary>
    internal readonly bool IsNear(in Shape other)
    {
        const float d2 = 1e-8f;
        return Type == other.Type && MathF.Abs(Radius - other.Radius) < 1e-4f
            && Vector3.DistanceSquared(PointA, other.PointA) < d2 && Vector3.DistanceSquared(PointB, other.PointB) < d2
            && Vector3.DistanceSquared(Center, other.Center) < d2 && Vector3.DistanceSquared(HalfExtents, other.HalfExtents) < d2
            && Vector3.DistanceSquared(AxisX, other.AxisX) < d2 && Vector3.DistanceSquared(AxisY, other.AxisY) < d2;
    }

    public readonly Aabb ComputeBounds()
    {
        if (Type == ShapeType.Box)
        {
            var e = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
            return new Aabb(Center - e, Center + e);
        }
        var r = new Vector3(Radius);
        return new Aabb(Vector3.Min(PointA, PointB) - r, Vector3.Max(PointA, PointB) + r);
    }

    /// <summary>Volume, used to share a body's mass among its shapes.</summary>
    public readonly float Volume
    {
        get
        {
            switch (Type)
            {
                case ShapeType.Box: return 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z;
                case ShapeType.Sphere: return 4f / 3f * MathF.PI * Radius * Radius * Radius;
                default:
                    float h = Vector3.Distance(PointA, PointB);
                    return MathF.PI * Radius * Radius * (h + 4f / 3f * Radius);
            }
        }
    }

    /// <summary>The box's world point from box-local coordinates.</summary>
    internal readonly Vector3 BoxToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    internal readonly Vector3 BoxToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    internal readonly Vector3 BoxDirToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    internal readonly Vector3 BoxDirToLocal(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    internal readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public override readonly string ToString() => Type switch
    {
        ShapeType.Box => $"Box({Center}, half {HalfExtents})",
        ShapeType.Sphere => $"Sphere({Center}, r {Radius})",
        _ => $"Capsule({PointA}..{PointB}, r {Radius})",
    };
}
