using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>
/// An upright capsule that walks its object through the level: <see cref="Move"/> sweeps it and slides it along
/// what it meets, climbs steps up to <see cref="StepOffset"/>, treats ground steeper than
/// <see cref="SlopeLimit"/> as wall, and stops under ceilings. It is also a collider (rays and triggers see it;
/// bodies bump into it), but physics never moves it by itself. Each collider touched during a move is reported
/// to the object's components through <c>OnMoverHit</c>.
/// </summary>
public sealed class CharacterMover : Collider
{
    [NotCopied] internal CharacterMotor? Motor;
    [NotCopied] private MotorHit[]? _hitCopy;
    [NotCopied] private bool _dispatching;
    [NotCopied] private Vector3 _velocity;
    [NotCopied] private bool _grounded;
    [NotCopied] private CollisionFlags _flags;
    private float _height = 2f;
    private float _radius = 0.5f;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private float _skinWidth = 0.08f;

    /// <summary>Full height of the capsule, caps included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            value = MathF.Max(value, 0f);
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            value = MathF.Max(value, 0.001f);
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Steepest ground, in degrees from level, that can be walked up.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(value, 0f, 90f);
    }

    /// <summary>Highest step climbed without jumping.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = MathF.Max(value, 0f);
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = Math.Clamp(value, 0.001f, 1f);
    }

    /// <summary>Touching ground at the end of the last move.</summary>
    public bool IsGrounded => _grounded;

    /// <summary>Displacement of the last move divided by the frame time.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Where the capsule touched something during the last move.</summary>
    public CollisionFlags CollisionFlags => _flags;

    /// <summary>
    /// Moves by <paramref name="motion"/> (a displacement, not a speed) and returns where the capsule touched
    /// something. Does nothing while the mover is disabled or its object inactive.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var sys = System;
        var motor = Motor;
        if (!IsActiveAndEnabled || sys == null || motor == null) return CollisionFlags.None;
        sys.SyncIfStale();
        Configure(motor, sys);
        var before = motor.Position;
        var flags = motor.Move(motion);
        var t = Transform;
        t.Position = motor.Position;
        SyncedVersion = t.Version;
        float dt = Clock.DeltaTime;
        _velocity = dt > 0f ? (motor.Position - before) / dt : Vector3.Zero;
        _grounded = motor.IsGrounded;
        _flags = flags;
        Dispatch(motor);
        return flags;
    }

    internal void Configure(CharacterMotor motor, PhysicsSystem sys)
    {
        var t = Transform;
        var scale = t.LossyScale;
        motor.Position = t.Position;
        motor.Center = Vector3.Transform(Center * scale, t.Rotation);
        motor.Height = _height * MathF.Abs(scale.Y);
        motor.Radius = _radius * MaxAbs(scale.X, scale.Z);
        motor.SlopeLimit = _slopeLimit;
        motor.StepOffset = _stepOffset;
        motor.SkinWidth = _skinWidth;
        motor.LayerMask = sys.Space.CollisionMaskOf(SceneObject.Layer);
    }

    /// <summary>The copy of a move's hits is made as the level starts.</summary>
    protected override void OnReserve() => _hitCopy ??= new MotorHit[16];

    private void Dispatch(CharacterMotor motor)
    {
        var hits = motor.Hits;
        if (hits.Length == 0 || _dispatching) return;
        if (_hitCopy == null || _hitCopy.Length < hits.Length) _hitCopy = new MotorHit[Math.Max(hits.Length, 16)];
        hits.CopyTo(_hitCopy);
        int n = hits.Length;
        _dispatching = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                ref readonly var h = ref _hitCopy[i];
                if (h.Collider.Owner is not Collider other) continue;
                var hit = new MoverHit(this, other, h.Point, h.Normal, h.MoveDirection, h.MoveLength);
                var comps = SceneObject.Components;
                for (int k = 0; k < comps.Count; k++)
                {
                    if (comps[k] is not IMoverHitReceiver receiver || !comps[k].IsActiveAndEnabled) continue;
                    try
                    {
                        receiver.OnMoverHit(hit);
                    }
                    catch (Exception e)
                    {
                        World.Failures.Report(comps[k], "mover hit step", e);
                    }
                }
            }
        }
        finally
        {
            _dispatching = false;
            Array.Clear(_hitCopy, 0, n);
        }
    }

    internal override Shape LocalShape(Vector3 scale)
    {
        float r = _radius * MaxAbs(scale.X, scale.Z);
        float half = MathF.Max(_height * MathF.Abs(scale.Y) * 0.5f - r, 0f);
        var c = Center * scale;
        return Shape.Capsule(c - Vector3.UnitY * half, c + Vector3.UnitY * half, r);
    }

    /// <summary>The capsule stays upright whatever the object's rotation; only its centre turns with it.</summary>
    internal override Shape ComputeWorldShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        var c = t.Position + Vector3.Transform(Center * scale, t.Rotation);
        float r = _radius * MaxAbs(scale.X, scale.Z);
        float half = MathF.Max(_height * MathF.Abs(scale.Y) * 0.5f - r, 0f);
        return Shape.Capsule(c - Vector3.UnitY * half, c + Vector3.UnitY * half, r);
    }
}
