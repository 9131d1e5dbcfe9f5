using System.Numerics;
using System.Runtime.InteropServices;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Physics;

/// <summary>
/// The world's physics: keeps the physics space in step with the colliders' transforms (a still collider costs
/// one version check per step), runs the rigid bodies in each fixed step, writes their poses back, calls
/// <c>OnCollision</c> and <c>OnTriggerEnter/Stay/Exit</c> on the objects involved, and answers ray casts,
/// shape casts and overlaps. Get it with <c>world.GetSystem&lt;PhysicsSystem&gt;()</c> or <c>world.Physics()</c>.
/// </summary>
public sealed class PhysicsSystem : WorldSystem, IParticleCollisionQuery
{
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<Collider> _moved = new(); // moved, resized or relayered since the last update
    private readonly Stack<Collision> _collisionPool = new();
    private SpaceHit[] _hitBuffer = new SpaceHit[32];
    private PhysicsCollider[] _overlapBuffer = new PhysicsCollider[64];
    private long _syncedFrame = -1;
    private readonly PhysicsSpares<PhysicsBody> _spareBodies = new();
    private readonly PhysicsSpares<PhysicsCollider> _spareColliders = new();
    private readonly PhysicsSpares<PhysicsJoint> _spareJoints = new();
    private readonly PhysicsSpares<CharacterMotor> _spareMotors = new();

    public PhysicsSpace Space { get; } = new();

    public override int Order => -100;

    public Vector3 Gravity
    {
        get => Space.Gravity;
        set => Space.Gravity = value;
    }

    /// <summary>Whether queries that are not told otherwise hit trigger colliders (off by default).</summary>
    public bool QueriesHitTriggers { get; set; }

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    /// <summary>Whether bodies, movers and triggers on two layers meet (queries use their masks instead).</summary>
    public void SetLayerCollision(int a, int b, bool collide) => Space.SetLayerCollision(a, b, collide);

    public bool GetLayerCollision(int a, int b) => Space.GetLayerCollision(a, b);

    // ---- the frame ------------------------------------------------------------------------------------------

    protected internal override void OnAttached() => InstallParticleQueries();

    protected internal override void OnFrameStart() => InstallParticleQueries();

    private void InstallParticleQueries()
    {
        var rs = World.FindSystem<RenderSystem>();
        if (rs != null && rs.ParticleCollisions == null) rs.ParticleCollisions = this;
    }

    protected internal override void OnFixedStep(float dt)
    {
        SyncTransforms(dt);
        KeepPreviousPoses();
        Space.Step(dt);
        WriteBack();
        DispatchCollisions();
        DispatchTriggers();
        // What the game moves after the step (in its frame steps) is picked up by the next query.
        _syncedFrame = -1;
        _spareBodies.StepDone();
        _spareColliders.StepDone();
        _spareJoints.StepDone();
        _spareMotors.StepDone();
    }

    /// <summary>
    /// Makes ready, ahead of play, the bodies, colliders, joints and character motors that components will take as
    /// they are switched on (a level's soldiers coming in and falling), so that switching them on makes nothing new.
    /// </summary>
    public void Reserve(int bodies, int colliders, int joints, int motors)
    {
        _spareBodies.Fill(bodies, static () => new PhysicsBody());
        _spareColliders.Fill(colliders, static () => new PhysicsCollider());
        _spareJoints.Fill(joints, static () => new PhysicsJoint(Unjoined, Unjoined));
        _spareMotors.Fill(motors, () => new CharacterMotor(Space));
    }

    protected internal override void OnReserve(IReadOnlyList<Component> components)
    {
        int bodies = 0, colliders = 0, joints = 0, motors = 0, offBodies = 0, offColliders = 0, offMotors = 0;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RigidBody rb:
                    bodies++;
                    if (rb.Core == null) offBodies++;
                    break;
                case CharacterMover m:
                    colliders++;
                    motors++;
                    if (m.Proxy == null)
                    {
                        offColliders++;
                        offMotors++;
                    }
                    break;
                case Collider c:
                    colliders++;
                    if (c.Proxy == null) offColliders++;
                    break;
                case BallJoint: joints++; break;
            }
        }
        // What is switched off now takes its physics pieces from the spares when it is switched on; and a mover switched
        // off and on again at once (a soldier checking its cover spot) takes fresh ones while its own cool down.
        Reserve(offBodies, offColliders + motors, 0, offMotors + motors);
        if (_hitBuffer.Length < QueryRoom) _hitBuffer = new SpaceHit[QueryRoom];
        if (_overlapBuffer.Length < QueryRoom) _overlapBuffer = new PhysicsCollider[QueryRoom];
        _bodies.EnsureCapacity(bodies);
        _colliders.EnsureCapacity(colliders);
        _moved.EnsureCapacity(colliders);
        _scratch.EnsureCapacity(64);
        Space.Reserve(bodies, colliders, joints);
        _spareBodies.Reserve(bodies);
        _spareColliders.Reserve(colliders);
        _spareJoints.Reserve(joints);
        _spareMotors.Reserve(motors);
    }

    /// <summary>Results a query can ask room for without its buffer growing in play (a blast asks for 256).</summary>
    public const int QueryRoom = 256;

    private static readonly PhysicsBody Unjoined = new();

    /// <summary>A joint between two bodies of this world, a spare one if there is one.</summary>
    internal PhysicsJoint TakeJoint(PhysicsBody a, PhysicsBody b)
    {
        var j = _spareJoints.Take();
        if (j == null) return new PhysicsJoint(a, b);
        j.Reset(a, b);
        return j;
    }

    /// <summary>A joint taken out of the world, kept for reuse.</summary>
    internal void GiveJoint(PhysicsJoint joint) => _spareJoints.Give(joint);

    /// <summary>Brings the physics world up to date with moved transforms, at most once per frame outside the fixed steps.</summary>
    internal void SyncIfStale()
    {
        if (_syncedFrame != World.Clock.FrameCount) SyncTransforms(0f);
    }

    /// <summary>Colliders were moved after this frame's queries: the next query brings the physics up to date again.</summary>
    internal void MarkStale() => _syncedFrame = -1;

    /// <summary>
    /// Applies transform changes made by the game since the last update: moved colliders, teleported bodies.
    /// Queries do this by themselves once per frame after the physics step; call it to make a query see an
    /// object moved after an earlier query of the same frame.
    /// </summary>
    public void SyncTransforms() => SyncTransforms(0f);

    /// <param name="stepTime">Length of the step about to run (0 outside steps): kinematic bodies that the game
    /// moved get the velocity of that move over it, and those it did not move stop.</param>
    private void SyncTransforms(float stepTime)
    {
        _syncedFrame = World.Clock.FrameCount;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var core = rb.Core!;
            var t = rb.Transform;
            int v = t.Version;
            if (v == rb.SyncedVersion)
            {
                if (stepTime > 0f && core.IsKinematic && !rb.MovedSinceStep) core.Velocity = core.AngularVelocity = Vector3.Zero;
                if (stepTime > 0f) rb.MovedSinceStep = false;
                continue;
            }
            rb.SyncedVersion = v;
            if (core.IsKinematic)
            {
                // Placed at once (so queries see it) with the speed of the move, so the bodies it meets get pushed.
                Space.PlaceKinematic(core, t.Position, t.Rotation, stepTime > 0f ? stepTime : World.Clock.FixedDeltaTime);
                rb.MovedSinceStep = stepTime <= 0f;
            }
            else if (IsFinite(t.Position) && float.IsFinite(t.Rotation.W)) core.SetPose(t.Position, t.Rotation);
        }
        // Only the colliders whose pose, size or layer changed since the last update, in the order they are kept.
        if (_moved.Count > 1) CollectionsMarshal.AsSpan(_moved).Sort(static (a, b) => a.SlotInSystem.CompareTo(b.SlotInSystem));
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.QueuedMove = false;
            var p = c.Proxy;
            if (p == null) continue;
            p.Layer = c.SceneObject.Layer;
            if (c.Body != null)
            {
                if (c.SyncedVersion == int.MinValue) Refit(c);
                else if (c.SceneObject != c.Body.SceneObject) FollowOnBody(c);
                continue;
            }
            int v = c.Transform.Version;
            if (v == c.SyncedVersion) continue;
            c.SyncedVersion = v;
            var shape = c.ComputeWorldShape();
            if (!IsUsable(shape))
            {
                World.Log.Warning($"physics: {c} has an invalid pose or size; it stays where it was");
                continue;
            }
            Space.SetColliderShape(p, shape);
        }
        _moved.Clear();
    }

    internal void ColliderMoved(Collider c)
    {
        if (c.QueuedMove || c.Proxy == null) return;
        c.QueuedMove = true;
        _moved.Add(c);
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var core = rb.Core!;
            if (core.IsSleeping && !core.IsKinematic) continue;
            var t = rb.Transform;
            if (core.IsKinematic && t.Version == rb.SyncedVersion && t.Position == core.Position) continue;
            t.Position = core.Position;
            t.Rotation = core.Rotation;
            rb.SyncedVersion = t.Version;
        }
    }

    // ---- drawn poses between steps ---------------------------------------------------------------------------

    private void KeepPreviousPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Interpolate) continue;
            rb.PreviousPosition = rb.Core!.Position;
            rb.PreviousRotation = rb.Core.Rotation;
        }
    }

    /// <summary>
    /// Last in the frame: interpolating bodies are drawn where they were a fixed step's remainder after their
    /// previous state, blending toward the last one. The transform write is marked as synced, so it never
    /// feeds back into the physics; a pose the game set since the last step is taken over as a teleport instead.
    /// </summary>
    protected internal override void OnFrameEnd()
    {
        float alpha = World.Clock.FixedStepFraction;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Interpolate) continue;
            var core = rb.Core!;
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion)
            {
                // Placed by the game: the next sync would do the same; doing it now keeps the blend from pulling it back.
                rb.SyncedVersion = t.Version;
                if (!core.IsKinematic && IsFinite(t.Position) && float.IsFinite(t.Rotation.W)) core.SetPose(t.Position, t.Rotation);
                rb.PreviousPosition = core.Position;
                rb.PreviousRotation = core.Rotation;
                continue;
            }
            if (core.IsKinematic) continue;
            if (core.IsSleeping)
            {
                rb.PreviousPosition = core.Position;
                rb.PreviousRotation = core.Rotation;
            }
            var position = Vector3.Lerp(rb.PreviousPosition, core.Position, alpha);
            var rotation = Quaternion.Slerp(rb.PreviousRotation, core.Rotation, alpha);
            if (position == t.Position && rotation == t.Rotation) continue;
            t.Position = position;
            t.Rotation = rotation;
            rb.SyncedVersion = t.Version;
        }
    }

    internal void WroteBack(RigidBody rb)
    {
        var t = rb.Transform;
        t.Position = rb.Core!.Position;
        t.Rotation = rb.Core.Rotation;
        rb.SyncedVersion = t.Version;
        rb.PreviousPosition = t.Position; // placed, not moved: nothing to blend from
        rb.PreviousRotation = t.Rotation;
    }

    // ---- registration ---------------------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.Proxy != null) return;
        c.System = this;
        c.SlotInSystem = _colliders.Count;
        _colliders.Add(c);
        CreateProxy(c);
        c.Transform.AddWatcher(c);
    }

    internal void Remove(Collider c)
    {
        if (c.SlotInSystem < 0 || c.System != this) return;
        c.Transform.RemoveWatcher(c);
        DestroyProxy(c);
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.SlotInSystem] = moved;
        moved.SlotInSystem = c.SlotInSystem;
        _colliders.RemoveAt(last);
        c.SlotInSystem = -1;
        c.System = null;
    }

    private void CreateProxy(Collider c)
    {
        var p = _spareColliders.Take();
        if (p != null) p.Reset();
        else p = new PhysicsCollider();
        p.Owner = c;
        p.Layer = c.SceneObject.Layer;
        p.IsTrigger = c.IsTrigger;
        p.Friction = c.Friction;
        p.Bounciness = c.Bounciness;
        var world = c.ComputeWorldShape();
        if (!IsUsable(world))
        {
            World.Log.Warning($"physics: {c} has an invalid pose or size; it is placed as a point at the origin");
            world = Shape.Sphere(Vector3.Zero, 0f);
        }
        var body = c is CharacterMover ? null : FindBody(c);
        c.Proxy = p;
        c.Body = body;
        c.SyncedVersion = c.Transform.Version;
        if (body != null)
        {
            Space.AddCollider(p, ToBodyFrame(world, body.Transform), body.Core);
            body.Core!.WakeUp();
            return;
        }
        Space.AddCollider(p, world);
        if (c is CharacterMover mover)
        {
            Space.SetColliderShape(p, world); // a mover is a moving collider from the start
            var motor = _spareMotors.Take();
            if (motor != null) motor.Reset();
            else motor = new CharacterMotor(Space);
            motor.Self = p;
            mover.Motor = motor;
        }
    }

    private void DestroyProxy(Collider c)
    {
        if (c.Proxy != null)
        {
            Space.RemoveCollider(c.Proxy);
            _spareColliders.Give(c.Proxy);
        }
        c.Proxy = null;
        c.Body = null;
        if (c is CharacterMover { Motor: { } motor } m)
        {
            _spareMotors.Give(motor);
            m.Motor = null;
        }
    }

    /// <summary>Rebuilds a collider's place in the physics world (after its body or shape changed).</summary>
    private void Refit(Collider c)
    {
        if (c.Body != null && c.Body.Core != null && c.Proxy != null && FindBody(c) == c.Body)
        {
            Space.SetLocalShape(c.Proxy, ToBodyFrame(c.ComputeWorldShape(), c.Body.Transform));
            c.SyncedVersion = c.Transform.Version;
            c.Body.Core.WakeUp();
            return;
        }
        DestroyProxy(c);
        CreateProxy(c);
    }

    /// <summary>
    /// A collider below its body's object (a door's panel under the door's body) may move on the body: its shape in
    /// the body's frame is taken again when it differs from the one the body holds. Moves of the body itself leave
    /// that shape as it was, so a moving body's parts cost a comparison only.
    /// </summary>
    private void FollowOnBody(Collider c)
    {
        var body = c.Body!;
        var p = c.Proxy!;
        var local = ToBodyFrame(c.ComputeWorldShape(), body.Transform);
        if (!IsUsable(local))
        {
            World.Log.Warning($"physics: {c} has an invalid pose or size; it stays where it was");
            return;
        }
        if (local.IsNear(p.Local)) return;
        Space.SetLocalShape(p, local);
        body.Core!.WakeUp();
    }

    internal void MarkShapeChanged(Collider c)
    {
        if (c.Proxy == null) return;
        if (c.Body != null) Refit(c);
        else
        {
            c.SyncedVersion = int.MinValue;
            ColliderMoved(c);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsUsable(in Shape s)
    {
        var b = s.ComputeBounds();
        return IsFinite(b.Min) && IsFinite(b.Max) && (b.Max - b.Min).LengthSquared() < 1e12f;
    }

    private static RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.Core != null) return rb;
        }
        return null;
    }

    /// <summary>A world shape in the frame of a body's object: as the game placed it (so a drawn pose between physics
    /// steps, or a teleport not yet taken over, keeps its parts where they are on it).</summary>
    private static Shape ToBodyFrame(in Shape world, Transform body)
    {
        var inv = Quaternion.Inverse(body.Rotation);
        return world.Transformed(-Vector3.Transform(body.Position, inv), inv);
    }

    internal void Add(RigidBody rb)
    {
        if (rb.Core != null) return;
        rb.System = this;
        rb.SlotInSystem = _bodies.Count;
        _bodies.Add(rb);
        var t = rb.Transform;
        var core = _spareBodies.Take();
        if (core != null) core.Reset();
        else core = new PhysicsBody();
        core.Owner = rb;
        core.Position = t.Position;
        core.Rotation = t.Rotation;
        rb.PreviousPosition = t.Position;
        rb.PreviousRotation = t.Rotation;
        rb.ApplySettings(core);
        Space.AddBody(core);
        rb.Core = core;
        rb.SyncedVersion = t.Version;
        // Colliders already in the world that now belong to this body move onto it.
        _scratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.Proxy != null && c is not CharacterMover && c.Body != rb && FindBody(c) == rb)
            {
                DestroyProxy(c);
                CreateProxy(c);
            }
        }
        _scratch.Clear();
    }

    internal void Remove(RigidBody rb)
    {
        var core = rb.Core;
        if (core == null || rb.System != this) return;
        rb.KeepState(core);
        rb.Core = null; // so the colliders below find no body, or a parent's
        bool leaving = rb.SceneObject.IsDestroying; // its colliders go too: no need to place them again
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body != rb) continue;
            DestroyProxy(c);
            if (!leaving) CreateProxy(c);
        }
        Space.RemoveBody(core);
        _spareBodies.Give(core);
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rb.SlotInSystem] = moved;
        moved.SlotInSystem = rb.SlotInSystem;
        _bodies.RemoveAt(last);
        rb.SlotInSystem = -1;
        rb.System = null;
    }

    // ---- callbacks --------------------------------------------------------------------------------------------

    private void DispatchCollisions()
    {
        var events = Space.CollisionEvents;
        if (events.Length == 0) return;
        var points = Space.CollisionPoints;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.A.Owner is not Collider ca || e.B.Owner is not Collider cb) continue;
            var contacts = points.Slice(e.FirstPoint, e.PointCount);
            var forA = Rent(ca, cb, e.RelativeVelocity, contacts, 1f);
            var forB = Rent(cb, ca, -e.RelativeVelocity, contacts, -1f);
            DeliverCollision(ca, forA);
            DeliverCollision(cb, forB);
            _collisionPool.Push(forA);
            _collisionPool.Push(forB);
            points = Space.CollisionPoints;
        }
    }

    private Collision Rent(Collider self, Collider other, Vector3 relative, ReadOnlySpan<ContactPoint> contacts, float sign)
    {
        var c = _collisionPool.Count > 0 ? _collisionPool.Pop() : new Collision();
        c.ThisCollider = self;
        c.Collider = other;
        c.RelativeVelocity = relative;
        c.ContactList.Clear();
        for (int i = 0; i < contacts.Length; i++)
        {
            var p = contacts[i];
            p.Normal *= sign;
            c.ContactList.Add(p);
        }
        return c;
    }

    private void DeliverCollision(Collider self, Collision collision)
    {
        Deliver(self.SceneObject, 3, collision, null);
        var body = self.Body;
        if (body != null && body.SceneObject != self.SceneObject) Deliver(body.SceneObject, 3, collision, null);
    }

    private void DispatchTriggers()
    {
        var events = Space.TriggerEvents;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.A.Owner is not Collider ca || e.B.Owner is not Collider cb) continue;
            int kind = (int)e.Kind;
            DeliverTrigger(ca, kind, cb);
            DeliverTrigger(cb, kind, ca);
        }
    }

    private void DeliverTrigger(Collider self, int kind, Collider other)
    {
        Deliver(self.SceneObject, kind, null, other);
        var body = self.Body;
        if (body != null && body.SceneObject != self.SceneObject) Deliver(body.SceneObject, kind, null, other);
    }

    // kind: 0 enter, 1 stay, 2 exit (as TriggerEventKind), 3 collision
    private void Deliver(SceneObject target, int kind, Collision? collision, Collider? other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case 0: (c as ITriggerReceiver)?.OnTriggerEnter(other!); break;
                    case 1: (c as ITriggerReceiver)?.OnTriggerStay(other!); break;
                    case 2: (c as ITriggerReceiver)?.OnTriggerExit(other!); break;
                    default: (c as ICollisionReceiver)?.OnCollision(collision!); break;
                }
            }
            catch (Exception ex)
            {
                World.Failures.Report(c, kind switch { 0 => "trigger enter step", 1 => "trigger stay step", 2 => "trigger exit step", _ => "collision step" }, ex);
            }
        }
    }

    // ---- queries ------------------------------------------------------------------------------------------------

    private bool Triggers(bool? queryTriggers) => queryTriggers ?? QueriesHitTriggers;

    private static RayHit ToHit(in SpaceHit h) => new()
    {
        Point = h.Point, Normal = h.Normal, Distance = h.Distance, Collider = (Collider)h.Collider.Owner!,
    };

    /// <summary>Nearest collider along a ray. Colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool? queryTriggers = null)
    {
        SyncIfStale();
        hit = default;
        if (!Space.Raycast(origin, direction, maxDistance, layerMask, Triggers(queryTriggers), out var h)) return false;
        hit = ToHit(h);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool? queryTriggers = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>Nearest collider on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RayHit hit, int layerMask = Layers.DefaultRaycastLayers, bool? queryTriggers = null)
    {
        var d = to - from;
        float len = d.Length();
        hit = default;
        return len > 1e-9f && Raycast(from, d / len, out hit, len, layerMask, queryTriggers);
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/>; returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool? queryTriggers = null)
    {
        SyncIfStale();
        if (_hitBuffer.Length < results.Length) _hitBuffer = new SpaceHit[results.Length];
        int n = Space.RaycastAll(origin, direction, maxDistance, layerMask, Triggers(queryTriggers), _hitBuffer.AsSpan(0, results.Length));
        for (int i = 0; i < n; i++)
        {
            results[i] = ToHit(_hitBuffer[i]);
            _hitBuffer[i] = default;
        }
        return n;
    }

    /// <summary>Sweeps a sphere; colliders it overlaps at the start are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool? queryTriggers = null)
    {
        SyncIfStale();
        hit = default;
        if (!Space.SphereCast(origin, radius, direction, maxDistance, layerMask, Triggers(queryTriggers), out var h)) return false;
        hit = ToHit(h);
        return true;
    }

    /// <summary>Sweeps a capsule between the centres of its end caps; colliders it overlaps at the start are not hit.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, bool? queryTriggers = null)
    {
        SyncIfStale();
        hit = default;
        if (!Space.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask, Triggers(queryTriggers), out var h)) return false;
        hit = ToHit(h);
        return true;
    }

    /// <summary>Colliders touching a sphere, into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = Layers.AllLayers, bool? queryTriggers = null)
    {
        SyncIfStale();
        if (_overlapBuffer.Length < results.Length) _overlapBuffer = new PhysicsCollider[results.Length];
        int n = Space.OverlapSphere(center, radius, layerMask, Triggers(queryTriggers), _overlapBuffer.AsSpan(0, results.Length));
        for (int i = 0; i < n; i++)
        {
            results[i] = (Collider)_overlapBuffer[i].Owner!;
            _overlapBuffer[i] = null!;
        }
        return n;
    }

    /// <summary>Whether anything touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, bool? queryTriggers = null)
    {
        SyncIfStale();
        return Space.OverlapSphere(center, radius, layerMask, Triggers(queryTriggers), _overlapBuffer.AsSpan(0, 1)) > 0;
    }

    /// <summary>Whether anything touches the capsule.</summary>
    public bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = Layers.AllLayers, bool? queryTriggers = null)
    {
        SyncIfStale();
        return Space.OverlapCapsule(point1, point2, radius, layerMask, Triggers(queryTriggers), _overlapBuffer.AsSpan(0, 1)) > 0;
    }

    bool IParticleCollisionQuery.Linecast(Vector3 from, Vector3 to, int layerMask, out ParticleContact contact)
    {
        contact = default;
        if (!Linecast(from, to, out var hit, layerMask, false)) return false;
        contact = new ParticleContact(hit.Point, hit.Normal, hit.SceneObject);
        return true;
    }
}

/// <summary>Short ways to reach the physics of a world.</summary>
public static class PhysicsWorldExtensions
{
    public static PhysicsSystem Physics(this World world) => world.GetSystem<PhysicsSystem>();

    public static PhysicsSystem Physics(this Component component) => component.World.GetSystem<PhysicsSystem>();
}
