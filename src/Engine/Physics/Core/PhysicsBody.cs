using System.Numerics;

namespace DuskRaid.Engine.Physics;

public enum ForceMode : byte
{
    /// <summary>A continuous force (mass × distance / s²) applied over the next step.</summary>
    Force,
    /// <summary>A continuous acceleration applied over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A rigid body of a <see cref="PhysicsSpace"/>: pose, velocities, mass properties from its colliders,
/// accumulated forces, the kinematic flag and the sleep state. The pose is the frame of its owner (its
/// colliders sit in that frame); the centre of mass follows from the colliders.
/// </summary>
public sealed class PhysicsBody
{
    internal int Index = -1;
    internal readonly List<PhysicsCollider> Colliders = new(4);
    internal Vector3 LocalCenter;
    internal Vector3 InvInertiaLocal;
    internal Mat3 InvInertiaWorld;
    internal float InvMass = 1f;
    internal Vector3 ForceSum, TorqueSum;
    internal float SleepTimer;
    internal bool HasKinematicTarget;
    internal Vector3 KinematicPosition;
    internal Quaternion KinematicRotation = Quaternion.Identity;
    internal float MinExtent = 0.5f;
    internal bool StepAwake;
    internal bool MassDirty = true;
    private float _mass = 1f;
    private bool _kinematic;

    public object? Owner { get; set; }

    public PhysicsSpace? Space { get; internal set; }

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Velocity;
    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity;
    public float Drag;
    public float AngularDrag = 0.05f;
    public bool UseGravity = true;
    public bool FreezeRotation;

    /// <summary>Bodies that share a group other than 0 pass through each other (the jointed parts of one ragdoll).</summary>
    public int CollisionGroup;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f;
            MassDirty = true;
        }
    }

    /// <summary>Moved only by <see cref="MovePosition"/>/<see cref="MoveRotation"/> or by its owner; pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (!value) WakeUp();
            HasKinematicTarget = false;
        }
    }

    public bool IsSleeping
    {
        get => _sleeping;
        internal set
        {
            if (_sleeping == value) return;
            _sleeping = value;
            Space?.SleepChanged(this);
        }
    }

    private bool _sleeping;

    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(LocalCenter, Rotation);

    internal bool IsDynamic => !_kinematic;

    internal bool Moves => !_kinematic && !IsSleeping;

    /// <summary>Makes a body taken out of its space the same as a new one, for reuse (it has no colliders left).</summary>
    internal void Reset()
    {
        Index = -1;
        Colliders.Clear();
        LocalCenter = Vector3.Zero;
        InvInertiaLocal = Vector3.Zero;
        InvInertiaWorld = default;
        InvMass = 1f;
        ForceSum = TorqueSum = Vector3.Zero;
        SleepTimer = 0f;
        HasKinematicTarget = false;
        KinematicPosition = Vector3.Zero;
        KinematicRotation = Quaternion.Identity;
        MinExtent = 0.5f;
        StepAwake = false;
        MassDirty = true;
        _mass = 1f;
        _kinematic = false;
        _sleeping = false;
        Owner = null;
        Space = null;
        Position = Vector3.Zero;
        Rotation = Quaternion.Identity;
        Velocity = AngularVelocity = Vector3.Zero;
        Drag = 0f;
        AngularDrag = 0.05f;
        UseGravity = true;
        FreezeRotation = false;
        CollisionGroup = 0;
    }

    public void WakeUp()
    {
        IsSleeping = false;
        SleepTimer = 0f;
    }

    public void Sleep()
    {
        IsSleeping = true;
        Velocity = AngularVelocity = Vector3.Zero;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: ForceSum += force; break;
            case ForceMode.Acceleration: ForceSum += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            default: Velocity += force; break;
        }
        WakeUp();
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(torque) || FreezeRotation) return;
        UpdateMassIfNeeded();
        switch (mode)
        {
            case ForceMode.Force: TorqueSum += torque; break;
            case ForceMode.Acceleration: TorqueSum += InverseInertiaApply(torque, inverse: false); break;
            case ForceMode.Impulse: AngularVelocity += InvInertiaWorld.Transform(torque); break;
            default: AngularVelocity += torque; break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    /// <summary>A force applied at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        if (FreezeRotation) return;
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        if (mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange)
        {
            // Per-mass modes: turn the per-mass push into a torque of the same kind.
            UpdateMassIfNeeded();
            var angular = InvInertiaWorld.Transform(torque * _mass);
            if (mode == ForceMode.VelocityChange) AngularVelocity += angular;
            else TorqueSum += torque * _mass;
            return;
        }
        if (mode == ForceMode.Force) TorqueSum += torque;
        else
        {
            UpdateMassIfNeeded();
            AngularVelocity += InvInertiaWorld.Transform(torque);
        }
    }

    /// <summary>
    /// A blast at <paramref name="position"/>: the push falls off linearly to nothing at <paramref name="radius"/>
    /// (measured to the nearest point of the body's colliders; a radius of 0 means no falloff), points from the
    /// blast to that point, and is tilted upward by computing its direction as if the blast were
    /// <paramref name="upwardsModifier"/> lower. It is applied at the nearest point, so bodies also tumble.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !float.IsFinite(force) || !IsFinite(position)) return;
        var com = WorldCenterOfMass;
        var near = com;
        float best = float.MaxValue;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var p = Geometry.ClosestPoint(Colliders[i].World, position);
            float d = Vector3.DistanceSquared(p, position);
            if (d < best) { best = d; near = p; }
        }
        float dist = Vector3.Distance(near, position);
        if (radius > 0f && dist > radius) return;
        float falloff = radius > 0f ? 1f - dist / radius : 1f;
        var source = position - Vector3.UnitY * upwardsModifier;
        var dir = near - source;
        if (dir.LengthSquared() < 1e-10f) dir = com - source;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForceAtPosition(dir * (force * falloff), near, mode);
    }

    /// <summary>Moves a kinematic body to the pose during the next step, giving it the matching velocity.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!HasKinematicTarget) KinematicRotation = Rotation;
        KinematicPosition = position;
        HasKinematicTarget = true;
        if (!_kinematic)
        {
            Position = position;
            HasKinematicTarget = false;
            Space?.BodyPoseChanged(this);
        }
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!HasKinematicTarget) KinematicPosition = Position;
        KinematicRotation = Quaternion.Normalize(rotation);
        HasKinematicTarget = true;
        if (!_kinematic)
        {
            Rotation = KinematicRotation;
            HasKinematicTarget = false;
            Space?.BodyPoseChanged(this);
        }
    }

    /// <summary>Places the body at once (a teleport: no sweep, velocities kept).</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = Quaternion.Normalize(rotation);
        HasKinematicTarget = false;
        Space?.BodyPoseChanged(this);
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 point) => Velocity + Vector3.Cross(AngularVelocity, point - WorldCenterOfMass);

    private Vector3 InverseInertiaApply(Vector3 v, bool inverse)
    {
        // Acceleration torque: τ = I·α; with the diagonal local inertia, I = R diag(1/inv) Rᵀ.
        var inv = InvInertiaLocal;
        var d = new Vector3(inv.X > 0 ? 1f / inv.X : 0f, inv.Y > 0 ? 1f / inv.Y : 0f, inv.Z > 0 ? 1f / inv.Z : 0f);
        return Mat3.RotatedDiagonal(Rotation, inverse ? inv : d).Transform(v);
    }

    internal void UpdateMassIfNeeded()
    {
        if (MassDirty) RecomputeMass();
        InvInertiaWorld = FreezeRotation || _kinematic ? default : Mat3.RotatedDiagonal(Rotation, InvInertiaLocal);
    }

    /// <summary>Centre of mass and a diagonal inertia from the colliders, sharing the mass by volume.</summary>
    internal void RecomputeMass()
    {
        MassDirty = false;
        InvMass = 1f / _mass;
        float total = 0f;
        var center = Vector3.Zero;
        int solid = 0;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.IsTrigger) continue;
            float v = MathF.Max(c.Local.Volume, 1e-6f);
            total += v;
            center += c.Local.Center * v;
            solid++;
        }
        if (solid == 0)
        {
            LocalCenter = Vector3.Zero;
            InvInertiaLocal = new Vector3(InvMass * 2.5f);
            MinExtent = 0.5f;
            return;
        }
        center /= total;
        LocalCenter = center;
        var inertia = Vector3.Zero;
        float minExtent = float.MaxValue;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.IsTrigger) continue;
            ref readonly var s = ref c.Local;
            float m = _mass * MathF.Max(s.Volume, 1e-6f) / total;
            Vector3 own;
            switch (s.Type)
            {
                case ShapeType.Sphere:
                    own = new Vector3(0.4f * m * s.Radius * s.Radius);
                    minExtent = MathF.Min(minExtent, s.Radius);
                    break;
                case ShapeType.Box:
                {
                    var h = s.HalfExtents;
                    var d = new Vector3(h.Y * h.Y + h.Z * h.Z, h.X * h.X + h.Z * h.Z, h.X * h.X + h.Y * h.Y) * (m / 3f);
                    var r = Mat3.RotatedDiagonal(s.Rotation, d);
                    own = new Vector3(r.M11, r.M22, r.M33);
                    minExtent = MathF.Min(minExtent, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
                    break;
                }
                default:
                {
                    var e = (s.ComputeBounds().Extents);
                    own = new Vector3(e.Y * e.Y + e.Z * e.Z, e.X * e.X + e.Z * e.Z, e.X * e.X + e.Y * e.Y) * (m / 3f);
                    minExtent = MathF.Min(minExtent, s.Radius);
                    break;
                }
            }
            var o = s.Center - center;
            inertia += own + m * new Vector3(o.Y * o.Y + o.Z * o.Z, o.X * o.X + o.Z * o.Z, o.X * o.X + o.Y * o.Y);
        }
        static float Inv(float x) => x > 1e-9f ? 1f / x : 0f;
        InvInertiaLocal = new Vector3(Inv(inertia.X), Inv(inertia.Y), Inv(inertia.Z));
        MinExtent = MathF.Max(minExtent, 0.01f);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
