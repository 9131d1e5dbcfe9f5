using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>
/// Holds this object's rigid body to <see cref="ConnectedBody"/> at a shared point, like a shoulder or a hip:
/// the bodies turn freely about it within a swing cone and a twist limit. Everything is given in world space
/// as the bodies stand when the joint is enabled (fill the fields with AddComponent's setup), and kept in the
/// bodies' own frames from then on. Both bodies must already be in the physics world. Parts that overlap at the
/// joint should share a <see cref="RigidBody.CollisionGroup"/>, or their contact pushes the joint open.
/// </summary>
public sealed class BallJoint : Component
{
    [NotCopied] private PhysicsJoint? _joint;

    /// <summary>The body this one hangs from (the parent part).</summary>
    public RigidBody? ConnectedBody;

    /// <summary>The joint point in world space at the moment the joint is enabled.</summary>
    public Vector3 Anchor;

    /// <summary>Centre of the swing cone in world space at enabling, fixed to <see cref="ConnectedBody"/> from then on.</summary>
    public Vector3 ConeAxis = -Vector3.UnitY;

    /// <summary>This body's own axis in world space at enabling (where the limb points); at rest it lies <see cref="ConeAxis"/>'s angle away or less.</summary>
    public Vector3 BoneAxis = -Vector3.UnitY;

    /// <summary>Largest angle between the cone's centre and the bone axis, in degrees (180: free).</summary>
    public float SwingLimitDegrees = 180f;

    /// <summary>Largest twist about the bone axis from the enabling pose, in degrees (180: free).</summary>
    public float TwistLimitDegrees = 180f;

    /// <summary>The joint in the physics world while enabled.</summary>
    public PhysicsJoint? Joint => _joint;

    protected override void OnEnabled()
    {
        var self = GetComponent<RigidBody>();
        var a = ConnectedBody?.Core;
        var b = self?.Core;
        if (a == null || b == null || a == b)
        {
            Log.Warning($"physics: {this} needs a rigid body on its object and a different connected body in the world; it holds nothing");
            return;
        }
        var ia = Quaternion.Inverse(a.Rotation);
        var ib = Quaternion.Inverse(b.Rotation);
        _joint = World.GetSystem<PhysicsSystem>().TakeJoint(a, b);
        _joint.AnchorA = Vector3.Transform(Anchor - a.Position, ia);
        _joint.AnchorB = Vector3.Transform(Anchor - b.Position, ib);
        _joint.AxisA = Vector3.Transform(Unit(ConeAxis), ia);
        _joint.AxisB = Vector3.Transform(Unit(BoneAxis), ib);
        _joint.SwingLimit = Math.Clamp(SwingLimitDegrees, 0f, 180f) * (MathF.PI / 180f);
        _joint.TwistLimit = Math.Clamp(TwistLimitDegrees, 0f, 180f) * (MathF.PI / 180f);
        _joint.SetRestFromCurrentPose();
        a.Space!.AddJoint(_joint);
    }

    protected override void OnDisabled() => Release();

    protected override void OnDestroyed() => Release();

    private void Release()
    {
        if (_joint == null) return;
        _joint.Space?.RemoveJoint(_joint);
        World.FindSystem<PhysicsSystem>()?.GiveJoint(_joint);
        _joint = null;
    }

    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;
}
