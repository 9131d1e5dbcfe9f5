/*
 * Stores the space's ball joints and turns them into velocity corrections during a step. Step
 * calls PrepareJoints once, after the contact constraints are prepared, and then SolveJoints at
 * the start of each solver iteration. PrepareJoints writes lever arms, masses, axes and target
 * speeds onto the joint itself, and SolveJoints reads them and changes body velocities. No
 * position is touched here: a gap closes because the bias speed built into the velocities is
 * carried out later by IntegratePositions.
 */
using System.Numerics;

namespace DuskRaid.Engine.Physics;

public sealed partial class PhysicsSpace
{
    /// <summary>
    /// A joint's Index is its position in this list, so RemoveJoint needs no search.
    /// </summary>
    private readonly List<PhysicsJoint> _joints = new();

    /// <summary>Fraction of a joint's gap closed per step (the rest is left for the next steps, so it stays calm).</summary>
    public float JointStiffness = 0.3f;

    /// <summary>Fastest speed at which a joint closes a gap, in metres (or radians) per second.</summary>
    public float MaxJointCorrectionSpeed = 6f;

    public IReadOnlyList<PhysicsJoint> Joints => _joints;

    public void AddJoint(PhysicsJoint joint)
    {
        if (joint.Space != null) throw new InvalidOperationException("joint already belongs to a space");
        if (joint.BodyA.Space != this || joint.BodyB.Space != this)
            throw new InvalidOperationException("both bodies of a joint must belong to this space");
        joint.Space = this;
        joint.Index = _joints.Count;
        _joints.Add(joint);
    }

    /// <summary>
    /// The last joint fills the freed slot, so removal changes the order in which joints are
    /// solved. If the joint is itself the last, it is written over itself and then dropped. Its
    /// Index is cleared only after the slot has been used.
    /// </summary>
    public void RemoveJoint(PhysicsJoint joint)
    {
        if (joint.Space != this) return;
        int last = _joints.Count - 1;
        var moved = _joints[last];
        _joints[joint.Index] = moved;
        moved.Index = joint.Index;
        _joints.RemoveAt(last);
        joint.Index = -1;
        joint.Space = null;
    }

    private void PrepareJoints(float dt)
    {
        // Squared form of twice SleepSpeed, to compare with LengthSquared. A SleepSpeed of 0.1
        // gives 0.04, so a neighbour wakes above 0.2 m/s.
        float wakeSpeed = SleepSpeed * SleepSpeed * 4f;
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            var a = j.BodyA;
            var b = j.BodyB;
            j.Active = false;
            if (a.Space != this || b.Space != this) continue;
            // A moving part drags a sleeping neighbour awake, as a moving body does on contact.
            if (Solves(a) && b.IsDynamic && b.IsSleeping && a.Velocity.LengthSquared() > wakeSpeed) b.WakeUp();
            if (Solves(b) && a.IsDynamic && a.IsSleeping && b.Velocity.LengthSquared() > wakeSpeed) a.WakeUp();
            // Read after the wake-ups above, so a body this joint has just woken takes its share
            // of the correction.
            bool am = Solves(a), bm = Solves(b);
            if (!am && !bm) continue;
            j.Active = true;

            var pa = j.WorldAnchorA;
            var pb = j.WorldAnchorB;
            j.Point = (pa + pb) * 0.5f;
            // Lever arms run from the centre of mass, about which impulses turn a body, while the
            // anchors are stored relative to Position.
            j.RA = pa - a.WorldCenterOfMass;
            j.RB = pb - b.WorldCenterOfMass;
            // Each of the three vectors is the change in relative anchor velocity for a unit
            // impulse along one axis. Together they form a matrix from impulse to velocity, and
            // its inverse gives the impulse that cancels a known velocity.
            var k = PointResponse(a, am, j.RA, Vector3.UnitX) + PointResponse(b, bm, j.RB, Vector3.UnitX);
            var ky = PointResponse(a, am, j.RA, Vector3.UnitY) + PointResponse(b, bm, j.RB, Vector3.UnitY);
            var kz = PointResponse(a, am, j.RA, Vector3.UnitZ) + PointResponse(b, bm, j.RB, Vector3.UnitZ);
            var km = new Matrix4x4(k.X, k.Y, k.Z, 0f, ky.X, ky.Y, ky.Z, 0f, kz.X, kz.Y, kz.Z, 0f, 0f, 0f, 0f, 1f);
            // A matrix that cannot be inverted becomes all zeros, so the joint then gives no point
            // impulse.
            j.PointMass = Matrix4x4.Invert(km, out var inv) ? inv : default;
            var gap = pb - pa;
            // With a gap of 0.1 m, stiffness 0.3 and dt 0.02 the bias is 1.5 m/s, which closes
            // 0.03 m in the step.
            j.Bias = ClampLength(gap * (JointStiffness / dt), MaxJointCorrectionSpeed);

            var qa = a.Rotation;
            var qb = b.Rotation;
            // Swing: keep B's axis inside the cone around A's.
            j.SwingActive = false;
            j.SwingSum = 0f;
            if (j.SwingLimit < MathF.PI)
            {
                var ax = Vector3.Transform(j.AxisA, qa);
                var bx = Vector3.Transform(j.AxisB, qb);
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(ax, bx), -1f, 1f));
                // A positive turn of B relative to A about this axis widens the angle, so the
                // limit only has to cap that rate.
                var n = Vector3.Cross(ax, bx);
                float len = n.Length();
                // The limit joins in 0.1 rad early so that a fast swing is caught before it
                // passes. Parallel axes give no usable cross product, so they are skipped.
                if (angle > j.SwingLimit - 0.1f && len > 1e-5f)
                {
                    n /= len;
                    j.SwingActive = true;
                    j.SwingAxis = n;
                    j.SwingMass = InvAngularMass(a, am, b, bm, n);
                    float over = angle - j.SwingLimit;
                    // Inside the limit: allow the approach up to it this step; beyond it: push back gently.
                    j.SwingTarget = over < 0f ? -over / dt : -MathF.Min(over * JointStiffness / dt, MaxJointCorrectionSpeed);
                }
            }
            // Twist: about B's axis, both ways.
            j.TwistActive = false;
            j.TwistSum = 0f;
            if (j.TwistLimit < MathF.PI)
            {
                float twist = j.TwistAngle;
                float over = MathF.Abs(twist) - j.TwistLimit;
                if (over > -0.1f)
                {
                    var axis = Vector3.Transform(j.AxisB, qb);
                    j.TwistActive = true;
                    j.TwistSign = (sbyte)(twist >= 0f ? 1 : -1);
                    j.TwistAxis = axis * j.TwistSign; // along the growing twist
                    // The unsigned axis serves here, since it enters the product twice and its
                    // sign cancels.
                    j.TwistMass = InvAngularMass(a, am, b, bm, axis);
                    j.TwistTarget = over < 0f ? -over / dt : -MathF.Min(over * JointStiffness / dt, MaxJointCorrectionSpeed);
                }
            }
        }
    }

    /// <summary>
    /// Within a joint the angular limits go first and the point last, so the anchors' match is what
    /// the later work of the pass starts from.
    /// </summary>
    private void SolveJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j.Active) continue;
            var a = j.BodyA;
            var b = j.BodyB;
            bool am = Solves(a), bm = Solves(b);

            if (j.SwingActive) SolveAngularLimit(a, am, b, bm, j.SwingAxis, j.SwingMass, j.SwingTarget, ref j.SwingSum);
            if (j.TwistActive) SolveAngularLimit(a, am, b, bm, j.TwistAxis, j.TwistMass, j.TwistTarget, ref j.TwistSum);

            // The point: the anchors' relative velocity (plus the gap to close) is cancelled in one go.
            var va = a.Velocity + Vector3.Cross(a.AngularVelocity, j.RA);
            var vb = b.Velocity + Vector3.Cross(b.AngularVelocity, j.RB);
            // This is the impulse on B; A gets the opposite. It may act in any direction, so
            // unlike the limits it needs no running sum or clamp.
            var p = -Vector3.Transform(vb - va + j.Bias, j.PointMass);
            if (am)
            {
                a.Velocity -= p * a.InvMass;
                a.AngularVelocity -= a.InvInertiaWorld.Transform(Vector3.Cross(j.RA, p));
            }
            if (bm)
            {
                b.Velocity += p * b.InvMass;
                b.AngularVelocity += b.InvInertiaWorld.Transform(Vector3.Cross(j.RB, p));
            }
        }
    }

    /// <summary>One-sided limit on the relative turn rate of B about <paramref name="axis"/>: it may not exceed the target.</summary>
    private static void SolveAngularLimit(PhysicsBody a, bool am, PhysicsBody b, bool bm, Vector3 axis, float mass, float target, ref float sum)
    {
        float rate = Vector3.Dot(b.AngularVelocity - a.AngularVelocity, axis);
        float l = (target - rate) * mass;
        // The running sum is clamped, not the single correction, so a later pass can give back too
        // much braking. With mass 1, target 2 and rate 5 the sum becomes -3; if the rate then
        // reads 1, the sum rises to -2.
        float next = MathF.Min(sum + l, 0f);
        l = next - sum;
        sum = next;
        var impulse = axis * l;
        if (am) a.AngularVelocity -= a.InvInertiaWorld.Transform(impulse);
        if (bm) b.AngularVelocity += b.InvInertiaWorld.Transform(impulse);
    }

    /// <summary>The velocity an impulse along <paramref name="dir"/> at <paramref name="r"/> gives the body's material there.</summary>
    private static Vector3 PointResponse(PhysicsBody body, bool moves, Vector3 r, Vector3 dir)
    {
        if (!moves) return Vector3.Zero;
        // Straight-line part plus the spin the impulse causes, crossed with the lever arm.
        return dir * body.InvMass + Vector3.Cross(body.InvInertiaWorld.Transform(Vector3.Cross(r, dir)), r);
    }

    /// <summary>
    /// Returns the factor that turns a wanted change of turn rate about the axis into an angular
    /// impulse, or 0 when neither body can turn about it.
    /// </summary>
    private static float InvAngularMass(PhysicsBody a, bool am, PhysicsBody b, bool bm, Vector3 axis)
    {
        float k = 0f;
        if (am) k += Vector3.Dot(axis, a.InvInertiaWorld.Transform(axis));
        if (bm) k += Vector3.Dot(axis, b.InvInertiaWorld.Transform(axis));
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max ? v * (max / len) : v;
    }
}
