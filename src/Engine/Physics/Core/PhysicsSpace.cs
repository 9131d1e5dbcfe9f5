using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>A hit of a ray or shape cast against a collider of a <see cref="PhysicsSpace"/>.</summary>
public struct SpaceHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public PhysicsCollider Collider;
}

/// <summary>
/// The physics world without any scene objects: colliders in two broad-phase trees (static ones and moving
/// ones), rigid bodies, queries, the rigid-body step with contacts, and trigger and contact pair tracking.
/// Everything is plain data so it can run and be tested on its own.
/// </summary>
public sealed partial class PhysicsSpace
{
    private const float MovingMargin = 0.1f;

    private readonly AabbTree _static = new();
    private readonly AabbTree _moving = new();
    // The colliders of sleeping bodies again (with their boxes of the moving tree), so what moves next to them
    // finds the bodies to wake without searching everything that moves.
    private readonly AabbTree _sleepers = new();
    private readonly List<PhysicsBody> _toWake = new();
    private PhysicsCollider?[] _slots = new PhysicsCollider?[64];
    private int _slotHigh;
    private readonly Stack<int> _freeSlots = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsCollider> _movingColliders = new();
    private readonly List<PhysicsCollider> _triggers = new();
    private readonly uint[] _layerCollides = new uint[32];
    private int _nextSerial = 1;

    public PhysicsSpace()
    {
        for (int i = 0; i < 32; i++) _layerCollides[i] = uint.MaxValue;
    }

    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Velocity solver passes per step.</summary>
    public int SolverIterations = 8;

    public bool SleepEnabled = true;

    /// <summary>Linear speed below which a body starts counting toward sleep.</summary>
    public float SleepSpeed = 0.12f;

    public float SleepDelay = 0.5f;

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>Room for that many more bodies, colliders and joints than the space holds, so adding them makes nothing new.</summary>
    public void Reserve(int bodies, int colliders, int joints)
    {
        _bodies.EnsureCapacity(_bodies.Count + bodies);
        _toWake.EnsureCapacity(_bodies.Count + bodies);
        _movingColliders.EnsureCapacity(_movingColliders.Count + colliders);
        _triggers.EnsureCapacity(_triggers.Count + colliders);
        _freeSlots.EnsureCapacity(_slotHigh + colliders);
        if (_slots.Length < _slotHigh + colliders) Array.Resize(ref _slots, _slotHigh + colliders);
        _static.Reserve(colliders);
        _moving.Reserve(colliders);
        _sleepers.Reserve(colliders);
        _joints.EnsureCapacity(_joints.Count + joints);
    }

    public int ColliderCount { get; private set; }

    // ---- layers ---------------------------------------------------------------------------------------------

    /// <summary>Whether bodies and triggers on two layers meet (queries use their own masks).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31) return;
        if (collide)
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
        else
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_layerCollides[a] & (1u << b)) != 0;

    /// <summary>The layers that meet <paramref name="layer"/>, as a mask.</summary>
    public int CollisionMaskOf(int layer) => (int)_layerCollides[layer & 31];

    internal bool LayersMeet(PhysicsCollider a, PhysicsCollider b) => (_layerCollides[a.Layer & 31] & (1u << (b.Layer & 31))) != 0;

    // ---- colliders ------------------------------------------------------------------------------------------

    /// <summary>
    /// Adds a collider. With a body, <paramref name="shape"/> is in the body's frame; without one it is in
    /// world space and the collider starts static.
    /// </summary>
    public PhysicsCollider AddCollider(in Shape shape, PhysicsBody? body = null, int layer = 0, bool isTrigger = false, object? owner = null)
    {
        var c = new PhysicsCollider { Layer = layer, IsTrigger = isTrigger, Owner = owner };
        AddCollider(c, shape, body);
        return c;
    }

    public void AddCollider(PhysicsCollider c, in Shape shape, PhysicsBody? body = null)
    {
        if (c.Space != null) throw new InvalidOperationException("collider already belongs to a space");
        c.Space = this;
        c.Serial = _nextSerial++;
        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slotHigh++;
        if (slot >= _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[slot] = c;
        c.Slot = slot;
        c.Local = shape;
        c.Body = body;
        ColliderCount++;
        if (c.IsTrigger) _triggers.Add(c);
        if (body != null)
        {
            body.Colliders.Add(c);
            body.MassDirty = true;
            c.World = shape.Transformed(body.Position, body.Rotation);
            c.Tight = c.World.ComputeBounds();
            EnterMovingSet(c, c.Tight.Expanded(MovingMargin));
            if (body.IsSleeping && body.Space == this) EnterSleepers(c);
        }
        else
        {
            c.World = shape;
            c.Tight = shape.ComputeBounds();
            c.Proxy = _static.Insert(c.Tight, slot);
        }
    }

    private void EnterMovingSet(PhysicsCollider c, in Aabb box)
    {
        c.InMovingSet = true;
        c.Proxy = _moving.Insert(box, c.Slot);
        _movingColliders.Add(c);
    }

    public void RemoveCollider(PhysicsCollider c)
    {
        if (c.Space != this) return;
        WakeBodiesNear(c.Tight, c.Body);
        LeaveSleepers(c);
        if (c.InMovingSet)
        {
            _moving.Remove(c.Proxy);
            _movingColliders.RemoveSame(c);
        }
        else _static.Remove(c.Proxy);
        if (c.Body != null)
        {
            c.Body.Colliders.RemoveSame(c);
            c.Body.MassDirty = true;
        }
        if (c.IsTrigger) _triggers.RemoveSame(c);
        _slots[c.Slot] = null;
        _freeSlots.Push(c.Slot);
        c.Slot = -1;
        c.Proxy = -1;
        c.InMovingSet = false;
        c.Space = null;
        c.Body = null;
        ColliderCount--;
    }

    /// <summary>
    /// Places a collider that has no body (a door, a moved prop, a character). The first move takes it out of
    /// the static set; bodies it now touches wake up.
    /// </summary>
    public void SetColliderShape(PhysicsCollider c, in Shape worldShape)
    {
        if (c.Space != this) return;
        if (c.Body != null)
        {
            c.Local = worldShape;
            c.Body.MassDirty = true;
            UpdateBodyColliders(c.Body, Vector3.Zero);
            return;
        }
        var old = c.World.Center;
        c.Local = worldShape;
        c.World = worldShape;
        c.Tight = worldShape.ComputeBounds();
        if (!c.InMovingSet)
        {
            _static.Remove(c.Proxy);
            EnterMovingSet(c, c.Tight.Expanded(MovingMargin));
        }
        else _moving.Move(c.Proxy, c.Tight, worldShape.Center - old, MovingMargin);
        WakeBodiesNear(c.Tight, null);
    }

    /// <summary>Changes a collider's shape in its body's frame (or in the world for a collider without body).</summary>
    public void SetLocalShape(PhysicsCollider c, in Shape shape)
    {
        if (c.Body == null)
        {
            if (c.InMovingSet) SetColliderShape(c, shape);
            else
            {
                c.Local = c.World = shape;
                c.Tight = shape.ComputeBounds();
                _static.Set(c.Proxy, c.Tight);
                WakeBodiesNear(c.Tight, null);
            }
            return;
        }
        c.Local = shape;
        c.Body.MassDirty = true;
        UpdateBodyColliders(c.Body, Vector3.Zero);
    }

    internal PhysicsCollider? ColliderAt(int slot) => _slots[slot];

    internal void TriggerChanged(PhysicsCollider c)
    {
        if (c.IsTrigger) _triggers.Add(c);
        else _triggers.RemoveSame(c);
    }

    // ---- bodies ---------------------------------------------------------------------------------------------

    public PhysicsBody AddBody(Vector3 position, Quaternion rotation, float mass = 1f, object? owner = null)
    {
        var b = new PhysicsBody { Position = position, Rotation = Quaternion.Normalize(rotation), Mass = mass, Owner = owner };
        AddBody(b);
        return b;
    }

    public void AddBody(PhysicsBody b)
    {
        if (b.Space != null) throw new InvalidOperationException("body already belongs to a space");
        b.Space = this;
        b.Index = _bodies.Count;
        _bodies.Add(b);
        if (b.IsSleeping) SleepChanged(b);
    }

    /// <summary>Removes a body; its colliders stay in the space as static colliders at their current place.</summary>
    public void RemoveBody(PhysicsBody b)
    {
        if (b.Space != this) return;
        while (b.Colliders.Count > 0)
        {
            var c = b.Colliders[^1];
            var world = c.World;
            RemoveCollider(c);
            AddCollider(c, world);
        }
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.Index] = moved;
        moved.Index = b.Index;
        _bodies.RemoveAt(last);
        b.Index = -1;
        b.Space = null;
    }

    /// <summary>Attaches a collider with no body to a body (its shape given in the body's frame).</summary>
    public void AttachCollider(PhysicsCollider c, PhysicsBody body, in Shape localShape)
    {
        var layer = c.Layer;
        RemoveCollider(c);
        c.Layer = layer;
        AddCollider(c, localShape, body);
        body.WakeUp();
    }

    /// <summary>
    /// Places a kinematic body that its owner moved, giving it the velocity of that move over
    /// <paramref name="dt"/> seconds (0 keeps the current velocity), so the bodies it runs into get pushed.
    /// </summary>
    public void PlaceKinematic(PhysicsBody b, Vector3 position, Quaternion rotation, float dt)
    {
        if (b.Space != this) return;
        rotation = Quaternion.Normalize(rotation);
        if (dt > 0f)
        {
            b.Velocity = (position - b.Position) / dt;
            var dq = rotation * Quaternion.Inverse(b.Rotation);
            if (dq.W < 0f) dq = -dq;
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float s = axis.Length();
            b.AngularVelocity = s > 1e-7f ? axis / s * (2f * MathF.Atan2(s, dq.W) / dt) : Vector3.Zero;
        }
        var d = position - b.Position;
        b.Position = position;
        b.Rotation = rotation;
        b.HasKinematicTarget = false;
        UpdateBodyColliders(b, d);
        WakeBodiesNear(BoundsOf(b), b);
    }

    internal void BodyPoseChanged(PhysicsBody b)
    {
        UpdateBodyColliders(b, Vector3.Zero);
        b.WakeUp();
    }

    private void UpdateBodyColliders(PhysicsBody b, Vector3 predicted)
    {
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            c.World = c.Local.Transformed(b.Position, b.Rotation);
            c.Tight = c.World.ComputeBounds();
            if (_moving.Move(c.Proxy, c.Tight, predicted, MovingMargin) && c.SleepProxy >= 0) _sleepers.Set(c.SleepProxy, _moving.BoxOf(c.Proxy));
        }
    }

    private void WakeBodiesNear(in Aabb box, PhysicsBody? except)
    {
        if (_sleepers.LeafCount == 0) return;
        var v = new WakeVisitor { Space = this, Except = except };
        _sleepers.Query(box.Expanded(0.05f), ref v);
        // Woken after the search: waking takes a body's colliders out of the tree being searched.
        for (int i = 0; i < _toWake.Count; i++) _toWake[i].WakeUp();
        _toWake.Clear();
    }

    private struct WakeVisitor : ITreeOverlapVisitor
    {
        public PhysicsSpace Space;
        public PhysicsBody? Except;

        public bool Visit(int item)
        {
            var b = Space._slots[item]?.Body;
            if (b != null && b != Except && b.IsSleeping && !Space._toWake.ContainsSame(b)) Space._toWake.Add(b);
            return true;
        }
    }

    /// <summary>A body fell asleep or woke up: its colliders join or leave the sleepers' tree.</summary>
    internal void SleepChanged(PhysicsBody b)
    {
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            if (b.IsSleeping) EnterSleepers(cols[i]);
            else LeaveSleepers(cols[i]);
        }
    }

    private void EnterSleepers(PhysicsCollider c)
    {
        if (c.SleepProxy < 0 && c.InMovingSet && c.Space == this) c.SleepProxy = _sleepers.Insert(_moving.BoxOf(c.Proxy), c.Slot);
    }

    private void LeaveSleepers(PhysicsCollider c)
    {
        if (c.SleepProxy < 0) return;
        _sleepers.Remove(c.SleepProxy);
        c.SleepProxy = -1;
    }

    // ---- queries --------------------------------------------------------------------------------------------

    /// <summary>Rebuilds the still colliders' tree after many of them were added (a level just built).</summary>
    private void PrepareStatic()
    {
        int inserted = _static.InsertsSinceBuild;
        if (inserted > 16 && inserted * 8 > _static.LeafCount) _static.Rebuild();
        else _static.PrepareForRays();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Accept(PhysicsCollider c, int mask, bool queryTriggers, PhysicsCollider? ignore, PhysicsBody? ignoreBody) =>
        (mask & (1 << (c.Layer & 31))) != 0 && (queryTriggers || !c.IsTrigger) && c != ignore && (ignoreBody == null || (c.Body != ignoreBody && !SameGroup(c.Body, ignoreBody)));

    /// <summary>Two bodies of one non-zero collision group (the parts of one ragdoll) never meet.</summary>
    internal static bool SameGroup(PhysicsBody? a, PhysicsBody b) => a != null && b.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup;

    /// <summary>Nearest hit of a ray. A collider the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool queryTriggers, out SpaceHit hit,
        PhysicsCollider? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e7f;
        PrepareStatic();
        var v = new ClosestRayVisitor
        {
            Space = this, Origin = origin, Dir = dir, Mask = layerMask, Triggers = queryTriggers, Ignore = ignore, BestT = maxDistance,
        };
        _static.RayCast(origin, dir, maxDistance, ref v);
        _moving.RayCast(origin, dir, v.BestT, ref v);
        if (v.Best == null) return false;
        hit = new SpaceHit { Collider = v.Best, Distance = v.BestT, Normal = v.BestNormal, Point = origin + dir * v.BestT };
        return true;
    }

    private struct ClosestRayVisitor : ITreeRayVisitor
    {
        public PhysicsSpace Space;
        public Vector3 Origin, Dir;
        public int Mask;
        public bool Triggers;
        public PhysicsCollider? Ignore;
        public float BestT;
        public Vector3 BestNormal;
        public PhysicsCollider? Best;

        public float Visit(int item, float maxT)
        {
            var c = Space._slots[item]!;
            if (!Accept(c, Mask, Triggers, Ignore, null)) return maxT;
            if (Geometry.Ray(c.World, Origin, Dir, BestT, out float t, out var n) && t <= BestT)
            {
                BestT = t;
                BestNormal = n;
                Best = c;
            }
            return BestT;
        }
    }

    /// <summary>Every hit along a ray, nearest first, written into <paramref name="results"/>; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool queryTriggers, Span<SpaceHit> results)
    {
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || results.Length == 0) return 0;
        var dir = direction / len;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e7f;
        PrepareStatic();
        var v = new AllRayVisitor { Space = this, Origin = origin, Dir = dir, Mask = layerMask, Triggers = queryTriggers, Results = results };
        _static.RayCast(origin, dir, maxDistance, ref v);
        _moving.RayCast(origin, dir, maxDistance, ref v);
        var r = results[..v.Count];
        for (int i = 1; i < r.Length; i++)
        {
            var x = r[i];
            int j = i - 1;
            while (j >= 0 && r[j].Distance > x.Distance) { r[j + 1] = r[j]; j--; }
            r[j + 1] = x;
        }
        return v.Count;
    }

    private ref struct AllRayVisitor : ITreeRayVisitor
    {
        public PhysicsSpace Space;
        public Vector3 Origin, Dir;
        public int Mask;
        public bool Triggers;
        public Span<SpaceHit> Results;
        public int Count;

        public float Visit(int item, float maxT)
        {
            var c = Space._slots[item]!;
            if (!Accept(c, Mask, Triggers, null, null)) return maxT;
            if (!Geometry.Ray(c.World, Origin, Dir, maxT, out float t, out var n)) return maxT;
            var h = new SpaceHit { Collider = c, Distance = t, Normal = n, Point = Origin + Dir * t };
            if (Count < Results.Length) Results[Count++] = h;
            else
            {
                // Full: keep the nearest ones.
                int far = 0;
                for (int i = 1; i < Count; i++) if (Results[i].Distance > Results[far].Distance) far = i;
                if (Results[far].Distance > t) Results[far] = h;
            }
            return maxT;
        }
    }

    /// <summary>Sweeps a sphere; colliders it overlaps at the start are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool queryTriggers,
        out SpaceHit hit, PhysicsCollider? ignore = null) =>
        CapsuleCast(origin, origin, radius, direction, maxDistance, layerMask, queryTriggers, out hit, ignore, null, false);

    /// <summary>
    /// Sweeps a capsule (segment <paramref name="a"/>..<paramref name="b"/> with a radius). With
    /// <paramref name="startOverlapHits"/>, a collider touched or overlapped at the start and moved into is hit at distance 0.
    /// </summary>
    public bool CapsuleCast(Vector3 a, Vector3 b, float radius, Vector3 direction, float maxDistance, int layerMask, bool queryTriggers,
        out SpaceHit hit, PhysicsCollider? ignore = null, PhysicsBody? ignoreBody = null, bool startOverlapHits = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance >= 0f) || !(radius >= 0f)) return false;
        var dir = direction / len;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e5f;
        var start = Shape.Capsule(a, b, radius).ComputeBounds();
        var swept = start.Swept(dir * maxDistance);
        PrepareStatic();
        var v = new CastVisitor
        {
            Space = this, A = a, B = b, R = radius, Dir = dir, Mask = layerMask, Triggers = queryTriggers, Ignore = ignore,
            IgnoreBody = ignoreBody, BestT = maxDistance, StartHits = startOverlapHits,
        };
        _static.Query(swept, ref v);
        _moving.Query(swept, ref v);
        if (v.Best == null) return false;
        hit = new SpaceHit { Collider = v.Best, Distance = v.BestT, Normal = v.BestNormal, Point = v.BestPoint };
        return true;
    }

    private struct CastVisitor : ITreeOverlapVisitor
    {
        public PhysicsSpace Space;
        public Vector3 A, B, Dir;
        public float R;
        public int Mask;
        public bool Triggers, StartHits;
        public PhysicsCollider? Ignore;
        public PhysicsBody? IgnoreBody;
        public float BestT;
        public Vector3 BestNormal, BestPoint;
        public PhysicsCollider? Best;

        public bool Visit(int item)
        {
            var c = Space._slots[item]!;
            if (!Accept(c, Mask, Triggers, Ignore, IgnoreBody)) return true;
            if (Geometry.Cast(A, B, R, Dir, BestT, c.World, StartHits, out float t, out var n, out var p) && t <= BestT)
            {
                // Equal distances: prefer the face that opposes the motion most (a floor over a wall's edge).
                if (Best != null && t >= BestT - 1e-5f && Vector3.Dot(n, Dir) >= Vector3.Dot(BestNormal, Dir)) return true;
                BestT = t;
                BestNormal = n;
                BestPoint = p;
                Best = c;
            }
            return true;
        }
    }

    /// <summary>Colliders within a sphere, written into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, bool queryTriggers, Span<PhysicsCollider> results) =>
        OverlapCapsule(center, center, radius, layerMask, queryTriggers, results);

    public int OverlapCapsule(Vector3 a, Vector3 b, float radius, int layerMask, bool queryTriggers, Span<PhysicsCollider> results,
        PhysicsCollider? ignore = null)
    {
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        var box = Shape.Capsule(a, b, radius).ComputeBounds();
        PrepareStatic();
        var v = new OverlapVisitor { Space = this, A = a, B = b, R = radius, Mask = layerMask, Triggers = queryTriggers, Results = results, Ignore = ignore };
        _static.Query(box, ref v);
        if (v.Count < results.Length) _moving.Query(box, ref v);
        return v.Count;
    }

    private ref struct OverlapVisitor : ITreeOverlapVisitor
    {
        public PhysicsSpace Space;
        public Vector3 A, B;
        public float R;
        public int Mask;
        public bool Triggers;
        public PhysicsCollider? Ignore;
        public Span<PhysicsCollider> Results;
        public int Count;

        public bool Visit(int item)
        {
            var c = Space._slots[item]!;
            if (!Accept(c, Mask, Triggers, Ignore, null)) return true;
            if (Geometry.RoundedDistance(A, B, R, c.World, out _, out _) > 0f) return true;
            Results[Count++] = c;
            return Count < Results.Length;
        }
    }

    /// <summary>Colliders whose shape overlaps an arbitrary shape (used to test placements).</summary>
    public int OverlapShape(in Shape shape, int layerMask, bool queryTriggers, Span<PhysicsCollider> results)
    {
        if (results.Length == 0) return 0;
        PrepareStatic();
        var v = new ShapeOverlapVisitor { Space = this, S = shape, Mask = layerMask, Triggers = queryTriggers, Results = results };
        var box = shape.ComputeBounds();
        _static.Query(box, ref v);
        if (v.Count < results.Length) _moving.Query(box, ref v);
        return v.Count;
    }

    private ref struct ShapeOverlapVisitor : ITreeOverlapVisitor
    {
        public PhysicsSpace Space;
        public Shape S;
        public int Mask;
        public bool Triggers;
        public Span<PhysicsCollider> Results;
        public int Count;

        public bool Visit(int item)
        {
            var c = Space._slots[item]!;
            if (!Accept(c, Mask, Triggers, null, null)) return true;
            if (!Geometry.Overlap(S, c.World)) return true;
            Results[Count++] = c;
            return Count < Results.Length;
        }
    }
}
