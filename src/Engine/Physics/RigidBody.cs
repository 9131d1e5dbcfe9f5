using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>
/// Makes its object a physical body: gravity, velocities, forces and collisions move it, and the physics step
/// writes its pose back to the transform. The colliders on the object and its children (up to a child with its
/// own body) form its shape. A kinematic body is moved by its owner (<see cref="MovePosition"/> or its
/// transform) and pushes the others without being pushed.
/// </summary>
public sealed class RigidBody : Component
{
    [NotCopied] internal PhysicsBody? Core;
    [NotCopied] internal PhysicsSystem? System;
    [NotCopied] internal int SyncedVersion;
    [NotCopied] internal int SlotInSystem = -1;
    [NotCopied] internal bool MovedSinceStep;
    [NotCopied] internal Vector3 PreviousPosition; // pose before the last fixed step, for drawing in between
    [NotCopied] internal Quaternion PreviousRotation;
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _kinematic;
    private bool _freezeRotation;
    private float _drag;
    private int _collisionGroup;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingForce;
    private Vector3 _pendingTorque;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f;
            if (Core != null) Core.Mass = _mass;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Core != null)
            {
                Core.UseGravity = value;
                Core.WakeUp();
            }
        }
    }

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            _kinematic = value;
            if (Core != null) Core.IsKinematic = value;
        }
    }

    /// <summary>Keeps the body from turning (forces at a point then only push).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Core != null)
            {
                Core.FreezeRotation = value;
                if (value) Core.AngularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Bodies sharing a group other than 0 pass through each other (the jointed parts of one ragdoll).</summary>
    public int CollisionGroup
    {
        get => _collisionGroup;
        set
        {
            _collisionGroup = value;
            if (Core != null) Core.CollisionGroup = value;
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(value, 0f);
            if (Core != null) Core.Drag = _drag;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(value, 0f);
            if (Core != null) Core.AngularDrag = _angularDrag;
        }
    }

    /// <summary>World velocity in units per second. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Core?.Velocity ?? _velocity;
        set
        {
            if (!IsFinite(value)) return;
            _velocity = value;
            if (Core != null && !_kinematic)
            {
                Core.Velocity = value;
                Core.WakeUp();
            }
        }
    }

    /// <summary>Angular velocity about the world axes, in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Core?.AngularVelocity ?? _angularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            _angularVelocity = value;
            if (Core != null && !_kinematic && !_freezeRotation)
            {
                Core.AngularVelocity = value;
                Core.WakeUp();
            }
        }
    }

    /// <summary>
    /// Draw a moving body between its last two physics states instead of at the last one, so it glides at frame
    /// rates above the physics rate. Its transform then trails the physics by up to one fixed step; the physics
    /// itself and <see cref="Position"/> are unchanged. Kinematic bodies are placed by their owner and are never
    /// blended.
    /// </summary>
    public bool Interpolate { get; set; }

    public bool IsSleeping => Core?.IsSleeping ?? false;

    public Vector3 Position => Core?.Position ?? Transform.Position;

    public Quaternion Rotation => Core?.Rotation ?? Transform.Rotation;

    public Vector3 WorldCenterOfMass => Core?.WorldCenterOfMass ?? Transform.Position;

    public void WakeUp() => Core?.WakeUp();

    public void Sleep() => Core?.Sleep();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Core != null) Core.AddForce(force, mode);
        else if (!_kinematic && IsFinite(force))
        {
            switch (mode)
            {
                case ForceMode.Force: _pendingForce += force; break;
                case ForceMode.Acceleration: _pendingForce += force * _mass; break;
                case ForceMode.Impulse: _velocity += force / _mass; break;
                default: _velocity += force; break;
            }
        }
    }

    /// <summary>A force given in the body's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Core != null) Core.AddTorque(torque, mode);
        else if (!_kinematic && IsFinite(torque) && mode == ForceMode.Force) _pendingTorque += torque;
        else if (!_kinematic && IsFinite(torque) && mode == ForceMode.VelocityChange) _angularVelocity += torque;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force applied at a world point, so it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Core != null) Core.AddForceAtPosition(force, position, mode);
        else AddForce(force, mode);
    }

    /// <summary>
    /// A blast of <paramref name="force"/> at <paramref name="position"/>: falls off linearly to nothing at
    /// <paramref name="radius"/> (0: no falloff), pushes away from the blast and, with
    /// <paramref name="upwardsModifier"/>, as if the blast were that much lower, which lifts what it pushes.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        System?.SyncIfStale();
        Core?.AddExplosionForce(force, position, radius, upwardsModifier, mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next physics step (a dynamic one is placed at once).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (Core == null)
        {
            Transform.Position = position;
            return;
        }
        Core.MovePosition(position);
        if (!_kinematic) System?.WroteBack(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (Core == null)
        {
            Transform.Rotation = rotation;
            return;
        }
        Core.MoveRotation(rotation);
        if (!_kinematic) System?.WroteBack(this);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => Core?.GetPointVelocity(worldPoint) ?? _velocity;

    internal void ApplySettings(PhysicsBody b)
    {
        b.Mass = _mass;
        b.UseGravity = _useGravity;
        b.IsKinematic = _kinematic;
        b.FreezeRotation = _freezeRotation;
        b.Drag = _drag;
        b.AngularDrag = _angularDrag;
        b.CollisionGroup = _collisionGroup;
        if (!_kinematic)
        {
            b.Velocity = _velocity;
            b.AngularVelocity = _freezeRotation ? Vector3.Zero : _angularVelocity;
            if (_pendingForce != Vector3.Zero) b.AddForce(_pendingForce);
            if (_pendingTorque != Vector3.Zero) b.AddTorque(_pendingTorque);
        }
        _pendingForce = _pendingTorque = Vector3.Zero;
    }

    /// <summary>Keeps the last velocities when the body leaves the world, so a re-enabled body carries on.</summary>
    internal void KeepState(PhysicsBody b)
    {
        _velocity = b.Velocity;
        _angularVelocity = b.AngularVelocity;
    }

    protected override void OnEnabled() => World.GetSystem<PhysicsSystem>().Add(this);

    protected override void OnDisabled() => System?.Remove(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
