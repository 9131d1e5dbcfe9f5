using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>
/// A ball joint between two bodies of a <see cref="PhysicsSpace"/>: a point fixed in each body's frame that the
/// solver keeps together, with an optional cone limit on how far the two bodies' axes may swing apart and a
/// limit on how far body B may twist about its own axis from the pose it had when the joint was made. The
/// parts of a ragdoll hang together this way (a knee is a cone whose centre leans back, so it bends one way).
/// </summary>
public sealed class PhysicsJoint
{
    internal int Index = -1;
    // Solver state of one step.
    internal Vector3 RA, RB, Bias, Point;
    internal Matrix4x4 PointMass;
    internal Vector3 SwingAxis, TwistAxis;
    internal float SwingMass, SwingTarget, SwingSum, TwistMass, TwistTarget, TwistSum;
    internal bool SwingActive, TwistActive, Active;
    internal sbyte TwistSign;

    public PhysicsJoint(PhysicsBody a, PhysicsBody b)
    {
        BodyA = a;
        BodyB = b;
    }

    public PhysicsBody BodyA { get; private set; }
    public PhysicsBody BodyB { get; private set; }

    /// <summary>The joint point in body A's frame (relative to its position and rotation).</summary>
    public Vector3 AnchorA;

    /// <summary>The same point in body B's frame.</summary>
    public Vector3 AnchorB;

    /// <summary>Centre of the swing cone in body A's frame (a unit vector).</summary>
    public Vector3 AxisA = -Vector3.UnitY;

    /// <summary>Body B's own axis in its frame (a unit vector): it stays within <see cref="SwingLimit"/> of <see cref="AxisA"/>.</summary>
    public Vector3 AxisB = -Vector3.UnitY;

    /// <summary>Largest angle between the two axes, in radians; π or more leaves the swing free.</summary>
    public float SwingLimit = MathF.PI;

    /// <summary>
    /// Largest twist of body B about <see cref="AxisB"/> away from its rest pose, in radians; π or more leaves it free.
    /// The twist is read well while the swing stays under about 120°, so limit the swing of a joint whose twist is limited.
    /// </summary>
    public float TwistLimit = MathF.PI;

    /// <summary>B's rotation in A's frame when the twist is zero (see <see cref="SetRestFromCurrentPose"/>).</summary>
    public Quaternion RestRelative = Quaternion.Identity;

    public PhysicsSpace? Space { get; internal set; }

    /// <summary>Makes a joint taken out of its space the same as a new one between two other bodies, for reuse.</summary>
    internal void Reset(PhysicsBody a, PhysicsBody b)
    {
        Index = -1;
        RA = RB = Bias = Point = Vector3.Zero;
        PointMass = default;
        SwingAxis = TwistAxis = Vector3.Zero;
        SwingMass = SwingTarget = SwingSum = TwistMass = TwistTarget = TwistSum = 0f;
        SwingActive = TwistActive = Active = false;
        TwistSign = 0;
        BodyA = a;
        BodyB = b;
        AnchorA = AnchorB = Vector3.Zero;
        AxisA = AxisB = -Vector3.UnitY;
        SwingLimit = TwistLimit = MathF.PI;
        RestRelative = Quaternion.Identity;
        Space = null;
    }

    /// <summary>Takes the bodies' present relative rotation as the joint's untwisted pose.</summary>
    public void SetRestFromCurrentPose() =>
        RestRelative = Quaternion.Normalize(Quaternion.Inverse(BodyA.Rotation) * BodyB.Rotation);

    /// <summary>Where the two anchors are now, in world space (equal when the joint holds).</summary>
    public Vector3 WorldAnchorA => BodyA.Position + Vector3.Transform(AnchorA, BodyA.Rotation);

    public Vector3 WorldAnchorB => BodyB.Position + Vector3.Transform(AnchorB, BodyB.Rotation);

    /// <summary>Angle between the two axes now, in radians.</summary>
    public float SwingAngle
    {
        get
        {
            var a = Vector3.Transform(AxisA, BodyA.Rotation);
            var b = Vector3.Transform(AxisB, BodyB.Rotation);
            return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        }
    }

    /// <summary>Twist of B about its axis away from the rest pose now, in radians (-π..π).</summary>
    public float TwistAngle
    {
        get
        {
            var rel = Quaternion.Inverse(BodyA.Rotation) * BodyB.Rotation;
            var dv = Quaternion.Inverse(RestRelative) * rel;
            if (dv.W < 0f) dv = -dv;
            float along = Vector3.Dot(new Vector3(dv.X, dv.Y, dv.Z), AxisB);
            return 2f * MathF.Atan2(along, dv.W);
        }
    }
}
