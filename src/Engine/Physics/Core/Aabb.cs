using System.Numerics;
using System.Runtime.CompilerServices;

namespace DuskRaid.Engine.Physics;

/// <summary>An axis-aligned box in world space, given by its lowest and highest corners.</summary>
public struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Extents => (Max - Min) * 0.5f;
    public readonly Vector3 Size => Max - Min;

    /// <summary>Half the surface area: the cost measure the broad phase minimises.</summary>
    public readonly float Perimeter
    {
        get
        {
            var d = Max - Min;
            return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
        }
    }

    public static Aabb FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Contains(in Aabb o) =>
        Min.X <= o.Min.X && Min.Y <= o.Min.Y && Min.Z <= o.Min.Z && Max.X >= o.Max.X && Max.Y >= o.Max.Y && Max.Z >= o.Max.Z;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    /// <summary>Grown to also cover the box moved by <paramref name="d"/>.</summary>
    public readonly Aabb Swept(Vector3 d) => new(Min + Vector3.Min(d, Vector3.Zero), Max + Vector3.Max(d, Vector3.Zero));

    /// <summary>Slab test of a ray given its origin and the reciprocal of its direction; the entry distance or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float RayEntry(Vector3 origin, Vector3 invDir, float maxT)
    {
        // Branch-free native min/max: the inputs are finite (zero direction parts are replaced by tiny ones),
        // and data-dependent branches here cost more than the arithmetic.
        float ax = (Min.X - origin.X) * invDir.X, bx = (Max.X - origin.X) * invDir.X;
        float ay = (Min.Y - origin.Y) * invDir.Y, by = (Max.Y - origin.Y) * invDir.Y;
        float az = (Min.Z - origin.Z) * invDir.Z, bz = (Max.Z - origin.Z) * invDir.Z;
        float tmin = float.MaxNative(float.MaxNative(float.MinNative(ax, bx), float.MinNative(ay, by)), float.MaxNative(float.MinNative(az, bz), 0f));
        float tmax = float.MinNative(float.MinNative(float.MaxNative(ax, bx), float.MaxNative(ay, by)), float.MinNative(float.MaxNative(az, bz), maxT));
        return tmin <= tmax ? tmin : -1f;
    }

    public override readonly string ToString() => $"[{Min} .. {Max}]";
}
