/*
 * Advances the simulation by one time step and reports which colliders met. Step first applies
 * forces to velocities, then collects contacts at the old positions, prepares contact and joint
 * constraints, and runs the solver iterations on velocities alone. Only then are bodies moved, put
 * to sleep, and the contact and trigger pairs compared with those of the previous step to make
 * events. The phases hand data on through shared lists: _pairs, _points and _constraints are
 * refilled by each contact pass, while the touching and trigger lists are kept for one more step.
 * The event spans hold until the next Step clears them.
 */
using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>
/// Enter is followed at once by a Stay for the same pair, so a listener to Stay alone misses no
/// step.
/// </summary>
public enum TriggerEventKind : byte
{
    Enter,
    Stay,
    Exit,
}

/// <summary>A trigger pair change of one step. <see cref="A"/> has the lower serial; at least one is a trigger.</summary>
public struct TriggerEvent
{
    public TriggerEventKind Kind;
    public PhysicsCollider A;
    public PhysicsCollider B;
}

/// <summary>Two colliders that started touching in a step, with their contacts (normals from B toward A).</summary>
public struct CollisionEvent
{
    public PhysicsCollider A;
    public PhysicsCollider B;
    /// <summary>
    /// Index into CollisionPoints where this pair's PointCount contacts begin.
    /// </summary>
    public int FirstPoint;
    public int PointCount;
    /// <summary>Velocity of A relative to B just before they met.</summary>
    public Vector3 RelativeVelocity;
}

public sealed partial class PhysicsSpace
{
    /// <summary>Gap under which contacts are generated ahead of touching.</summary>
    public float ContactMargin = 0.02f;
    /// <summary>Fraction of the penetration removed per step.</summary>
    public float Baumgarte = 0.2f;
    /// <summary>
    /// Depth in metres that is left uncorrected, so that resting bodies keep their contact instead
    /// of being pushed clear and falling back.
    /// </summary>
    public float PenetrationSlop = 0.005f;
    /// <summary>Approach speed below which contacts do not bounce.</summary>
    public float BounceThreshold = 1f;
    /// <summary>
    /// Upper bound in metres per second on the push out of a penetration, so a deep overlap does
    /// not fling bodies apart.
    /// </summary>
    public float MaxCorrectionSpeed = 3f;

    /// <summary>
    /// One contact point as the solver sees it. Pn, Pt1 and Pt2 are impulses summed over the
    /// iterations. Target and Pt1 first carry separation and restitution from Collide, until
    /// PrepareConstraints turns them into solver values.
    /// </summary>
    private struct Constraint
    {
        public PhysicsBody A;
        public PhysicsBody? B; // null: static, or a collider without body
        public Vector3 RA, RB, N, T1, T2;
        public float MassN, MassT1, MassT2, Target, Pn, Pt1, Pt2, Friction;
        public int Pair;
    }

    /// <summary>
    /// One collider pair of the current step; First and Count mark its range in _points. Impulse is
    /// filled in after solving and decides with MinSeparation whether the pair really touched.
    /// </summary>
    private struct PairRecord
    {
        public long Key;
        public PhysicsCollider A, B;
        public int First, Count;
        public Vector3 RelativeVelocity;
        public float Impulse;
        public float MinSeparation;
    }

    /// <summary>
    /// The part of a pair that outlives the step, kept sorted by Key so that two steps can be
    /// compared.
    /// </summary>
    private struct KeyedPair
    {
        public long Key;
        public PhysicsCollider A, B;
    }

    private readonly RefList<Constraint> _constraints = new(256);
    private readonly RefList<PairRecord> _pairs = new(128);
    private readonly RefList<ContactPoint> _points = new(256);
    /// <summary>
    /// Current and previous lists trade places each step, so their storage is reused.
    /// </summary>
    private RefList<KeyedPair> _touching = new(128), _touchingPrev = new(128);
    private RefList<KeyedPair> _triggerPairs = new(64), _triggerPrev = new(64);
    private readonly RefList<CollisionEvent> _collisionEvents = new(32);
    private readonly RefList<TriggerEvent> _triggerEvents = new(32);
    private readonly RefList<ContactPoint> _eventPoints = new(64);

    /// <summary>Pairs that started touching during the last step.</summary>
    public ReadOnlySpan<CollisionEvent> CollisionEvents => _collisionEvents.AsSpan();

    /// <summary>Contact points of <see cref="CollisionEvents"/>.</summary>
    public ReadOnlySpan<ContactPoint> CollisionPoints => _eventPoints.AsSpan();

    /// <summary>Trigger enters, stays (every step while overlapping, the first one included) and exits of the last step.</summary>
    public ReadOnlySpan<TriggerEvent> TriggerEvents => _triggerEvents.AsSpan();

    /// <summary>
    /// The lower serial takes the upper 32 bits, so the order of arguments does not matter: serials
    /// 3 and 7 give (3 &lt;&lt; 32) | 7 either way. The uint cast stops a sign from spreading into
    /// the upper half.
    /// </summary>
    internal static long PairKey(PhysicsCollider a, PhysicsCollider b) =>
        a.Serial < b.Serial ? ((long)a.Serial << 32) | (uint)b.Serial : ((long)b.Serial << 32) | (uint)a.Serial;

    /// <summary>Advances every body by <paramref name="dt"/> seconds and updates the trigger and contact pairs.</summary>
    public void Step(float dt)
    {
        _collisionEvents.Clear();
        _eventPoints.Clear();
        _triggerEvents.Clear();
        // Written this way round so that NaN is refused as well as zero and negative values. The
        // event lists are already empty by then, and the trigger pairs stay as they were.
        if (!(dt > 0f)) return;
        PrepareStatic();
        IntegrateVelocities(dt);
        GenerateContacts(dt);
        PrepareConstraints(dt);
        PrepareJoints(dt);
        for (int it = 0; it < SolverIterations; it++)
        {
            // Joints go before contacts in each pass, so where the two disagree the contacts have
            // the last word.
            SolveJoints();
            SolveVelocities();
        }
        IntegratePositions(dt);
        UpdateSleep(dt);
        FindNewTouches();
        UpdateTriggers();
    }

    private void IntegrateVelocities(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.UpdateMassIfNeeded();
            if (b.IsKinematic)
            {
                if (b.HasKinematicTarget)
                {
                    // The velocity that would reach the target in exactly this step, so contacts
                    // and joints feel the motion although the body itself is placed directly
                    // later.
                    b.Velocity = (b.KinematicPosition - b.Position) / dt;
                    var dq = b.KinematicRotation * Quaternion.Inverse(b.Rotation);
                    // A quaternion and its negative are the same rotation; the one with W at or
                    // above zero gives the shorter way round.
                    if (dq.W < 0f) dq = -dq;
                    var axis = new Vector3(dq.X, dq.Y, dq.Z);
                    float s = axis.Length();
                    b.AngularVelocity = s > 1e-7f ? axis / s * (2f * MathF.Atan2(s, dq.W) / dt) : Vector3.Zero;
                }
                b.ForceSum = b.TorqueSum = Vector3.Zero;
                continue;
            }
            if (b.IsSleeping)
            {
                // Forces given to a sleeping body are dropped, not saved up for when it wakes.
                b.ForceSum = b.TorqueSum = Vector3.Zero;
                continue;
            }
            var acc = b.ForceSum * b.InvMass;
            if (b.UseGravity) acc += Gravity;
            b.Velocity += acc * dt;
            if (!b.FreezeRotation) b.AngularVelocity += b.InvInertiaWorld.Transform(b.TorqueSum) * dt;
            else b.AngularVelocity = Vector3.Zero;
            // Dividing keeps the factor between 0 and 1 however large the drag: drag 3 with dt 0.5
            // gives 0.4, where 1 - 3 * 0.5 would reverse the motion.
            if (b.Drag > 0f) b.Velocity *= 1f / (1f + b.Drag * dt);
            if (b.AngularDrag > 0f) b.AngularVelocity *= 1f / (1f + b.AngularDrag * dt);
            b.ForceSum = b.TorqueSum = Vector3.Zero;
        }
    }

    // ---- contacts ----------------------------------------------------------------------------------------------

    private void GenerateContacts(float dt)
    {
        _constraints.Clear();
        _pairs.Clear();
        _points.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            // Fixed before any pair is visited, because visiting can wake bodies. The visitor uses
            // this to decide whose pass owns a pair, and a body woken midway gets no pass of its
            // own in this step.
            b.StepAwake = b.Moves;
        }
        var v = new ContactVisitor { Space = this };
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.StepAwake) continue;
            var cols = b.Colliders;
            // Contacts are sought as far ahead as the body travels in the step, but no further
            // than MinExtent. With dt 0.02 and MinExtent 0.5, 10 m/s gives 0.2 and 50 m/s is
            // capped at 0.5; longer moves are swept in IntegratePositions.
            float reach = MathF.Min(b.Velocity.Length() * dt, b.MinExtent);
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                if (c.IsTrigger) continue;
                v.Self = c;
                v.Reach = reach;
                v.Dt = dt;
                var box = c.Tight.Expanded(ContactMargin + reach);
                _static.Query(box, ref v);
                _moving.Query(box, ref v);
            }
        }
    }

    /// <summary>
    /// Receives candidates from the trees for one collider at a time. Self must sit on a body, and
    /// Self, Reach and Dt must be set before each query.
    /// </summary>
    private struct ContactVisitor : ITreeOverlapVisitor
    {
        public PhysicsSpace Space;
        public PhysicsCollider Self;
        public float Reach, Dt;

        public bool Visit(int item)
        {
            var o = Space._slots[item]!;
            if (o == Self || o.IsTrigger) return true;
            var a = Self.Body!;
            var ob = o.Body;
            if (ob == a) return true;
            if (SameGroup(ob, a)) return true;
            if (ob != null && ob.StepAwake && ob.Index < a.Index) return true; // that body's own pass handles the pair
            if (!Space.LayersMeet(Self, o)) return true;
            if (ob != null && ob.IsSleeping && ob.IsDynamic && a.Velocity.LengthSquared() > Space.SleepSpeed * Space.SleepSpeed * 4f)
            {
                // Woken by a moving body; it joins the solve as a moving body.
                ob.WakeUp();
            }
            // Both bodies may be closing in, so their travel distances are added, each under its
            // own cap.
            Space.Collide(Self, o, Reach + (ob != null ? MathF.Min(ob.Velocity.Length() * Dt, ob.MinExtent) : 0f));
            return true;
        }
    }

    private void Collide(PhysicsCollider ca, PhysicsCollider cb, float reach)
    {
        Span<ContactPoint> pts = stackalloc ContactPoint[Narrowphase.MaxPoints];
        int n = Narrowphase.Collide(ca.World, cb.World, ContactMargin + reach, pts);
        if (n == 0) return;
        var a = ca.Body!;
        var b = cb.Body;
        int pairIndex = _pairs.Count;
        ref var pair = ref _pairs.Add();
        pair.Key = PairKey(ca, cb);
        pair.A = ca;
        pair.B = cb;
        pair.First = _points.Count;
        pair.Count = n;
        // Taken before the solver changes velocities, so the collision event can report the speed
        // of the impact.
        pair.RelativeVelocity = a.Velocity - (b?.Velocity ?? Vector3.Zero);
        pair.MinSeparation = float.MaxValue;
        float friction = 0.5f * (ca.Friction + cb.Friction);
        for (int i = 0; i < n; i++)
        {
            _points.Add(pts[i]);
            pair.MinSeparation = MathF.Min(pair.MinSeparation, pts[i].Separation);
            ref var k = ref _constraints.Add();
            k.A = a;
            k.B = b;
            k.N = pts[i].Normal;
            k.RA = pts[i].Point - a.WorldCenterOfMass;
            k.RB = b != null ? pts[i].Point - b.WorldCenterOfMass : Vector3.Zero;
            k.Target = pts[i].Separation; // turned into a target speed once the bodies are known to move
            k.Friction = friction;
            k.Pair = pairIndex;
            k.Pt1 = MathF.Max(ca.Bounciness, cb.Bounciness); // restitution, kept here until preparation
        }
    }

    /// <summary>
    /// True for bodies whose velocity the solver may change. Null gives false, which lets a
    /// collider without a body act as immovable.
    /// </summary>
    private static bool Solves(PhysicsBody? b) => b != null && b.IsDynamic && !b.IsSleeping;

    private void PrepareConstraints(float dt)
    {
        for (int i = 0; i < _constraints.Count; i++)
        {
            ref var k = ref _constraints[i];
            var a = k.A;
            var b = k.B;
            bool bMoves = Solves(b);
            var n = k.N;
            // Tangent basis.
            var t1 = MathF.Abs(n.X) > 0.57735f ? new Vector3(n.Y, -n.X, 0f) : new Vector3(0f, n.Z, -n.Y);
            t1 = Vector3.Normalize(t1);
            var t2 = Vector3.Cross(n, t1);
            k.T1 = t1;
            k.T2 = t2;
            k.MassN = InvEffectiveMass(a, b, bMoves, k.RA, k.RB, n);
            k.MassT1 = InvEffectiveMass(a, b, bMoves, k.RA, k.RB, t1);
            k.MassT2 = InvEffectiveMass(a, b, bMoves, k.RA, k.RB, t2);
            // Separation and restitution are read out before their fields are reused. Pt1 must go
            // back to zero, or the solver would take the restitution for friction already applied.
            float sep = k.Target;
            float restitution = k.Pt1;
            k.Pt1 = 0f;
            float vn = Vector3.Dot(RelativeVelocity(a, b, k.RA, k.RB), n);
            // With dt 0.02, a gap of 0.01 allows 0.5 m/s of approach, just enough to close it. A
            // depth of 0.055 less the slop of 0.005, times 0.2, asks for 0.5 m/s apart.
            float target = sep > 0f ? -sep / dt : MathF.Min(Baumgarte * MathF.Max(-sep - PenetrationSlop, 0f) / dt, MaxCorrectionSpeed);
            // Arriving at 4 m/s with restitution 0.5 asks for 2 m/s of departure. The larger
            // target wins, so a bounce never weakens the push out of a penetration.
            if (vn < -BounceThreshold && restitution > 0f) target = MathF.Max(target, -restitution * vn);
            k.Target = target;
            k.Pn = 0f;
            k.Pt2 = 0f;
        }
    }

    /// <summary>
    /// Returns the factor from a change of speed along dir at the contact to the impulse needed.
    /// With an inverse mass of 0.5, an impulse through the centre and B immovable, it is 2.
    /// </summary>
    private static float InvEffectiveMass(PhysicsBody a, PhysicsBody? b, bool bMoves, Vector3 ra, Vector3 rb, Vector3 dir)
    {
        var ca = Vector3.Cross(ra, dir);
        float k = a.InvMass + Vector3.Dot(ca, a.InvInertiaWorld.Transform(ca));
        if (bMoves)
        {
            var cb = Vector3.Cross(rb, dir);
            k += b!.InvMass + Vector3.Dot(cb, b.InvInertiaWorld.Transform(cb));
        }
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static Vector3 RelativeVelocity(PhysicsBody a, PhysicsBody? b, Vector3 ra, Vector3 rb)
    {
        var v = a.Velocity + Vector3.Cross(a.AngularVelocity, ra);
        // A kinematic body's velocity counts here although the solver never changes it, so a
        // moving platform carries what rests on it.
        if (b != null && !b.IsSleeping) v -= b.Velocity + Vector3.Cross(b.AngularVelocity, rb);
        return v;
    }

    /// <summary>
    /// The impulse acts on A and its opposite on B, in keeping with normals that point from B
    /// toward A.
    /// </summary>
    private static void ApplyImpulse(PhysicsBody a, PhysicsBody? b, bool bMoves, Vector3 ra, Vector3 rb, Vector3 p)
    {
        a.Velocity += p * a.InvMass;
        a.AngularVelocity += a.InvInertiaWorld.Transform(Vector3.Cross(ra, p));
        if (bMoves)
        {
            b!.Velocity -= p * b.InvMass;
            b.AngularVelocity -= b.InvInertiaWorld.Transform(Vector3.Cross(rb, p));
        }
    }

    private void SolveVelocities()
    {
        for (int i = 0; i < _constraints.Count; i++)
        {
            ref var k = ref _constraints[i];
            var a = k.A;
            var b = k.B;
            bool bMoves = Solves(b);
            // Friction, bounded by the normal impulse of the previous pass.
            var dv = RelativeVelocity(a, b, k.RA, k.RB);
            // Pn is still zero in the first pass, so friction begins with the second.
            float max = k.Friction * k.Pn;
            float l1 = -Vector3.Dot(dv, k.T1) * k.MassT1;
            // The total is clamped and only the difference applied. With friction 0.5 and Pn 4 the
            // bound is 2; a total of 1.5 with 1 more wanted stops at 2, so 0.5 is applied.
            float n1 = Math.Clamp(k.Pt1 + l1, -max, max);
            l1 = n1 - k.Pt1;
            k.Pt1 = n1;
            float l2 = -Vector3.Dot(dv, k.T2) * k.MassT2;
            float n2 = Math.Clamp(k.Pt2 + l2, -max, max);
            l2 = n2 - k.Pt2;
            k.Pt2 = n2;
            ApplyImpulse(a, b, bMoves, k.RA, k.RB, k.T1 * l1 + k.T2 * l2);
            // Normal.
            dv = RelativeVelocity(a, b, k.RA, k.RB);
            float vn = Vector3.Dot(dv, k.N);
            float ln = (k.Target - vn) * k.MassN;
            // Contacts push but never pull, so the total stays at or above zero. A single
            // correction may be negative and take back part of an earlier push.
            float np = MathF.Max(k.Pn + ln, 0f);
            ln = np - k.Pn;
            k.Pn = np;
            ApplyImpulse(a, b, bMoves, k.RA, k.RB, k.N * ln);
        }
    }

    private void IntegratePositions(float dt)
    {
        for (int i = 0; i < _constraints.Count; i++)
        {
            ref var k = ref _constraints[i];
            // Gathers what the contacts of a pair did in the solver, for FindNewTouches.
            _pairs[k.Pair].Impulse += k.Pn;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic)
            {
                if (b.HasKinematicTarget)
                {
                    var d = b.KinematicPosition - b.Position;
                    b.Position = b.KinematicPosition;
                    b.Rotation = b.KinematicRotation;
                    b.HasKinematicTarget = false;
                    UpdateBodyColliders(b, d);
                    // Comes after the colliders have been updated, because BoundsOf reads their
                    // boxes.
                    WakeBodiesNear(BoundsOf(b), b);
                }
                continue;
            }
            if (b.IsSleeping) continue;
            var disp = b.Velocity * dt;
            float len = disp.Length();
            if (len > b.MinExtent && b.Colliders.Count > 0)
            {
                // Fast body: sweep its inner sphere so it cannot pass through thin walls in one step.
                var com = b.WorldCenterOfMass;
                int mask = (int)_layerCollides[b.Colliders[0].Layer & 31];
                // The move is cut to end 0.01 short of the hit: a move of 2 with a hit at 1.5 is
                // scaled by 1.49 / 2. The velocity is left alone, so the next step's contacts deal
                // with the impact.
                if (CapsuleCast(com, com, b.MinExtent * 0.9f, disp, len, mask, false, out var hit, null, b))
                    disp *= MathF.Max(hit.Distance - 0.01f, 0f) / len;
            }
            var comBefore = b.WorldCenterOfMass;
            if (!b.FreezeRotation && b.AngularVelocity.LengthSquared() > 1e-12f)
            {
                var w = b.AngularVelocity;
                var q = b.Rotation;
                var dq = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
                // Adds half of dt times spin times rotation, a first-order step that slightly
                // lengthens the quaternion, hence the Normalize after it.
                q = new Quaternion(q.X + 0.5f * dt * dq.X, q.Y + 0.5f * dt * dq.Y, q.Z + 0.5f * dt * dq.Z, q.W + 0.5f * dt * dq.W);
                b.Rotation = Quaternion.Normalize(q);
            }
            // A body turns about its centre of mass, not its Position. The centre is moved first
            // and Position is worked back from it with the new rotation, which is why comBefore is
            // taken before turning.
            b.Position = comBefore + disp - Vector3.Transform(b.LocalCenter, b.Rotation);
            // The world inertia depends on the rotation and has to follow it. A zero matrix keeps
            // impulses from turning a body with frozen rotation.
            b.InvInertiaWorld = b.FreezeRotation ? default : Mat3.RotatedDiagonal(b.Rotation, b.InvInertiaLocal);
            UpdateBodyColliders(b, disp);
        }
    }

    /// <summary>
    /// Union of the collider boxes, or a single point at Position when the body has no colliders.
    /// </summary>
    private static Aabb BoundsOf(PhysicsBody b)
    {
        if (b.Colliders.Count == 0) return new Aabb(b.Position, b.Position);
        var box = b.Colliders[0].Tight;
        for (int i = 1; i < b.Colliders.Count; i++) box = Aabb.Union(box, b.Colliders[i].Tight);
        return box;
    }

    /// <summary>
    /// A body must stay under both speed limits for SleepDelay seconds without a break; one faster
    /// step starts the count again. The turning limit is twice the linear one.
    /// </summary>
    private void UpdateSleep(float dt)
    {
        if (!SleepEnabled) return;
        float lin = SleepSpeed * SleepSpeed, ang = (SleepSpeed * 2f) * (SleepSpeed * 2f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.Moves) continue;
            if (b.Velocity.LengthSquared() < lin && b.AngularVelocity.LengthSquared() < ang)
            {
                b.SleepTimer += dt;
                if (b.SleepTimer >= SleepDelay) b.Sleep();
            }
            else b.SleepTimer = 0f;
        }
    }

    private void FindNewTouches()
    {
        (_touching, _touchingPrev) = (_touchingPrev, _touching);
        _touching.Clear();
        for (int i = 0; i < _pairs.Count; i++)
        {
            ref var p = ref _pairs[i];
            // Contacts are generated ahead of touching, so a pair counts only if the solver had to
            // push or the gap is within half the margin. At a margin of 0.02, a gap of 0.015
            // without impulse is no touch.
            if (p.Impulse <= 0f && p.MinSeparation > ContactMargin * 0.5f) continue;
            _touching.Add(new KeyedPair { Key = p.Key, A = p.A, B = p.B });
        }
        // A pair whose bodies went to sleep keeps touching: waking up is not a new collision.
        for (int i = 0; i < _touchingPrev.Count; i++)
        {
            ref var p = ref _touchingPrev[i];
            if (p.A.Space != this || p.B.Space != this) continue;
            // Such pairs have no awake body to generate their contacts, so without being carried
            // over they would look new on waking.
            bool asleep = (p.A.Body?.IsSleeping ?? false) && (p.B.Body == null || p.B.Body.IsSleeping || !p.B.Body.IsDynamic)
                          || (p.B.Body?.IsSleeping ?? false) && (p.A.Body == null || !p.A.Body.IsDynamic);
            if (asleep) _touching.Add(p);
        }
        var cur = _touching.AsSpan();
        // Sorting brings equal keys together for the loop below and readies the list for the
        // binary search of the next step. Duplicates arise when a pair had contacts in this step
        // and its body then fell asleep, so it was added by both loops above.
        cur.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        int w = 0;
        for (int i = 0; i < cur.Length; i++)
            if (w == 0 || cur[w - 1].Key != cur[i].Key) cur[w++] = cur[i];
        _touching.Count = w;
        cur = _touching.AsSpan();
        var prev = _touchingPrev.AsSpan();
        for (int i = 0; i < _pairs.Count; i++)
        {
            ref var p = ref _pairs[i];
            if (p.Impulse <= 0f && p.MinSeparation > ContactMargin * 0.5f) continue;
            if (Contains(prev, p.Key)) continue;
            if (_collisionEvents.Count > 0 && AlreadyReported(p.Key)) continue;
            ref var e = ref _collisionEvents.Add();
            e.A = p.A;
            e.B = p.B;
            e.RelativeVelocity = p.RelativeVelocity;
            e.FirstPoint = _eventPoints.Count;
            e.PointCount = p.Count;
            // Points are copied because the event's range refers to _eventPoints, which holds only
            // the contacts of reported pairs.
            for (int k = 0; k < p.Count; k++) _eventPoints.Add(_points[p.First + k]);
        }
    }

    private bool AlreadyReported(long key)
    {
        for (int i = 0; i < _collisionEvents.Count; i++)
            if (PairKey(_collisionEvents[i].A, _collisionEvents[i].B) == key) return true;
        return false;
    }

    /// <summary>
    /// Binary search, so the span must be sorted by ascending Key. An empty span gives false.
    /// </summary>
    private static bool Contains(ReadOnlySpan<KeyedPair> sorted, long key)
    {
        int lo = 0, hi = sorted.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = sorted[mid].Key;
            if (k == key) return true;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return false;
    }

    // ---- triggers ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Finds the overlapping pairs that involve a trigger and at least one moving collider, and reports enters,
    /// stays and exits against the previous step. A removed collider ends its pairs with an exit.
    /// </summary>
    public void UpdateTriggers()
    {
        (_triggerPairs, _triggerPrev) = (_triggerPrev, _triggerPairs);
        // Only the pairs start afresh here. Events are added to the list that Step clears, so a
        // call outside Step adds to those already there.
        _triggerPairs.Clear();
        // Every pair has a trigger in it and at least one moving collider, so each trigger looks for what
        // touches it: a moving trigger in both trees, a still one among the moving colliders only.
        var v = new TriggerVisitor { Space = this };
        for (int i = 0; i < _triggers.Count; i++)
        {
            var c = _triggers[i];
            v.Self = c;
            if (c.InMovingSet) _static.Query(c.Tight, ref v);
            _moving.Query(c.Tight, ref v);
        }
        var cur = _triggerPairs.AsSpan();
        cur.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        int w = 0;
        for (int i = 0; i < cur.Length; i++)
            if (w == 0 || cur[w - 1].Key != cur[i].Key) cur[w++] = cur[i];
        _triggerPairs.Count = w;
        cur = _triggerPairs.AsSpan();
        var prev = _triggerPrev.AsSpan();
        int pi = 0, ci = 0;
        // Walks both sorted lists together. Previous keys 10 and 20 against current 20 and 30 give
        // an exit for 10, a stay for 20, and an enter and a stay for 30.
        while (pi < prev.Length || ci < cur.Length)
        {
            if (ci >= cur.Length || (pi < prev.Length && prev[pi].Key < cur[ci].Key))
            {
                // Taken from the stored pair, since either collider may have left the space by
                // now.
                _triggerEvents.Add(new TriggerEvent { Kind = TriggerEventKind.Exit, A = prev[pi].A, B = prev[pi].B });
                pi++;
            }
            else if (pi >= prev.Length || cur[ci].Key < prev[pi].Key)
            {
                _triggerEvents.Add(new TriggerEvent { Kind = TriggerEventKind.Enter, A = cur[ci].A, B = cur[ci].B });
                _triggerEvents.Add(new TriggerEvent { Kind = TriggerEventKind.Stay, A = cur[ci].A, B = cur[ci].B });
                ci++;
            }
            else
            {
                _triggerEvents.Add(new TriggerEvent { Kind = TriggerEventKind.Stay, A = cur[ci].A, B = cur[ci].B });
                pi++;
                ci++;
            }
        }
    }

    private struct TriggerVisitor : ITreeOverlapVisitor
    {
        public PhysicsSpace Space;
        public PhysicsCollider Self;

        public bool Visit(int item)
        {
            var o = Space._slots[item]!;
            var s = Self;
            if (o == s) return true;
            if (o.Body != null && o.Body == s.Body) return true;
            // The cheap box test spares most candidates the exact shape test further down.
            if (!s.Tight.Overlaps(o.Tight)) return true;
            // Two triggers where the other one's own search finds this one too: the lower serial reports it.
            if (o.IsTrigger && (o.InMovingSet || s.InMovingSet) && o.Serial < s.Serial) return true;
            if (!Space.LayersMeet(s, o)) return true;
            if (!Geometry.Overlap(s.World, o.World)) return true;
            // Puts the lower serial in A, as TriggerEvent promises, whichever of the two did the
            // searching.
            var (a, b) = s.Serial < o.Serial ? (s, o) : (o, s);
            Space._triggerPairs.Add(new KeyedPair { Key = PairKey(a, b), A = a, B = b });
            return true;
        }
    }
}
