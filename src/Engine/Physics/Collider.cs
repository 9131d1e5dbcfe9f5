using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>
/// Base of the shapes that take part in physics: ray casts and overlaps find them, rigid bodies bump into them,
/// triggers report them. Its layer is the object's <see cref="SceneObject.Layer"/>. A collider belongs to the
/// nearest <see cref="RigidBody"/> on its object or a parent; without one it is a still piece of the level
/// until its object is moved (then it is tracked as a moving collider).
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    [NotCopied] internal PhysicsCollider? Proxy;
    [NotCopied] internal RigidBody? Body;
    [NotCopied] internal PhysicsSystem? System;
    [NotCopied] internal int SyncedVersion;
    [NotCopied] internal int SlotInSystem = -1;
    [NotCopied] internal bool QueuedMove;
    [NotCopied] private ITransformWatcher? _nextWatcher;
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.5f;
    private float _bounciness;

    /// <summary>A trigger reports what enters, stays in and leaves it, and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Proxy != null)
            {
                Proxy.IsTrigger = value;
                if (Proxy.Body != null) Proxy.Body.MassDirty = true;
            }
        }
    }

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(value, 0f);
            if (Proxy != null) Proxy.Friction = _friction;
        }
    }

    /// <summary>Bounce from 0 to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (Proxy != null) Proxy.Bounciness = _bounciness;
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedBody => Body;

    public int Layer => SceneObject.Layer;

    /// <summary>World-space bounds of the shape.</summary>
    public Aabb Bounds => Proxy?.Bounds ?? ComputeWorldShape().ComputeBounds();

    /// <summary>The shape in world space.</summary>
    public Shape WorldShape => Proxy?.WorldShape ?? ComputeWorldShape();

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Geometry.ClosestPoint(WorldShape, point);

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f)) return false;
        var dir = direction / len;
        if (!Geometry.Ray(WorldShape, origin, dir, maxDistance, out float t, out var n)) return false;
        hit = new RayHit { Collider = this, Distance = t, Normal = n, Point = origin + dir * t };
        return true;
    }

    /// <summary>The shape in the object's own frame (unrotated), its sizes scaled by <paramref name="scale"/>.</summary>
    internal abstract Shape LocalShape(Vector3 scale);

    internal virtual Shape ComputeWorldShape()
    {
        var t = Transform;
        return LocalShape(t.LossyScale).Transformed(t.Position, t.Rotation);
    }

    ITransformWatcher? ITransformWatcher.NextWatcher
    {
        get => _nextWatcher;
        set => _nextWatcher = value;
    }

    void ITransformWatcher.TransformChanged() => System?.ColliderMoved(this);

    /// <summary>Call after a change of size so the physics world picks it up at its next update.</summary>
    protected void ShapeChanged() => System?.MarkShapeChanged(this);

    protected sealed override void OnEnabled() => World.GetSystem<PhysicsSystem>().Add(this);

    protected sealed override void OnDisabled() => System?.Remove(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override Shape LocalShape(Vector3 scale) => Shape.Box(Center * scale, Vector3.Abs(_size * scale) * 0.5f);
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(value, 0f);
            ShapeChanged();
        }
    }

    internal override Shape LocalShape(Vector3 scale) =>
        Shape.Sphere(Center * scale, _radius * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z)));
}

/// <summary>A capsule of total <see cref="Height"/> (end caps included) along the local axis <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(value, 0f);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(value, 0f);
            ShapeChanged();
        }
    }

    /// <summary>Axis of the capsule in the object's frame: 0 = X, 1 = Y, 2 = Z (others are clamped).</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    internal override Shape LocalShape(Vector3 scale)
    {
        var axis = _direction == 0 ? Vector3.UnitX : _direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        float along = _direction == 0 ? MathF.Abs(scale.X) : _direction == 2 ? MathF.Abs(scale.Z) : MathF.Abs(scale.Y);
        float across = _direction == 0 ? MaxAbs(scale.Y, scale.Z) : _direction == 2 ? MaxAbs(scale.X, scale.Y) : MaxAbs(scale.X, scale.Z);
        float r = _radius * across;
        float half = MathF.Max(_height * along * 0.5f - r, 0f);
        var c = Center * scale;
        return Shape.Capsule(c - axis * half, c + axis * half, r);
    }
}
