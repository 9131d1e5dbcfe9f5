using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>Where a character touched something during its last move.</summary>
[Flags]
public enum CollisionFlags : byte
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>One collider touched during a character move.</summary>
public struct MotorHit
{
    public PhysicsCollider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Direction of the part of the move that ran into the collider (horizontal walk, climb, fall).</summary>
    public Vector3 MoveDirection;
    /// <summary>How far that part of the move went before the touch.</summary>
    public float MoveLength;
}

/// <summary>
/// Upright capsule that moves by sweeping and sliding, for walking characters. A move runs in three passes
/// (lift by the step height, walk sideways sliding along what it meets, then settle down again) so that small
/// steps are climbed; a landing on ground steeper than the slope limit after a lift undoes the lift, so steep
/// slopes are walls. Long moves are cut into pieces no longer than the radius. The capsule keeps
/// <see cref="SkinWidth"/> away from what it touches.
/// </summary>
public sealed class CharacterMotor
{
    private const int MaxSlides = 4;
    private readonly RefList<MotorHit> _hits = new(8);
    private readonly RefList<MotorHit> _spareHits = new(8);
    /// <summary>Highest ground the lifted walk of this piece may end on (the ground it started on plus a step).</summary>
    private float _stepTop;
    private readonly PhysicsCollider[] _overlaps = new PhysicsCollider[8];
    private CollisionFlags _flags;

    public CharacterMotor(PhysicsSpace space) => Space = space;

    /// <summary>Makes a motor that served another character the same as a new one of its space, for reuse.</summary>
    internal void Reset()
    {
        _hits.Clear();
        _spareHits.Clear();
        _stepTop = 0f;
        Array.Clear(_overlaps);
        _flags = default;
        Self = null;
        Position = Vector3.Zero;
        Center = new Vector3(0f, 1f, 0f);
        Height = 2f;
        Radius = 0.5f;
        SlopeLimit = 45f;
        StepOffset = 0.3f;
        SkinWidth = 0.08f;
        LayerMask = ~0;
        IsGrounded = false;
        GroundNormal = Vector3.UnitY;
    }

    public PhysicsSpace Space { get; }

    /// <summary>The character's own collider, which its sweeps ignore and which follows each move.</summary>
    public PhysicsCollider? Self { get; set; }

    /// <summary>The character's origin (its feet when <see cref="Center"/> is half the height up).</summary>
    public Vector3 Position;
    /// <summary>Offset from <see cref="Position"/> to the capsule centre, in world axes.</summary>
    public Vector3 Center = new(0f, 1f, 0f);
    public float Height = 2f;
    public float Radius = 0.5f;
    public float SlopeLimit = 45f;
    public float StepOffset = 0.3f;
    public float SkinWidth = 0.08f;
    /// <summary>Layers the capsule collides with.</summary>
    public int LayerMask = ~0;

    public bool IsGrounded { get; private set; }

    public CollisionFlags Flags => _flags;

    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>Colliders touched during the last move, in order.</summary>
    public ReadOnlySpan<MotorHit> Hits => _hits.AsSpan();

    private float CosLimit => MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));

    private float R => MathF.Max(Radius, 0.001f);

    private void Capsule(Vector3 pos, out Vector3 a, out Vector3 b)
    {
        var c = pos + Center;
        float half = MathF.Max(Height * 0.5f - R, 0f);
        a = c - Vector3.UnitY * half;
        b = c + Vector3.UnitY * half;
    }

    /// <summary>The capsule as a shape at the current position.</summary>
    public Shape CurrentShape()
    {
        Capsule(Position, out var a, out var b);
        return Shape.Capsule(a, b, R);
    }

    /// <summary>Puts the character somewhere at once (no sweep) and refreshes its collider.</summary>
    public void Teleport(Vector3 position)
    {
        Position = position;
        SyncSelf();
    }

    public void SyncSelf()
    {
        if (Self != null && Self.Space == Space) Space.SetColliderShape(Self, CurrentShape());
    }

    /// <summary>Moves by <paramref name="motion"/> and returns where the capsule touched something.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        _hits.Clear();
        _flags = CollisionFlags.None;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;
        Depenetrate();
        bool grounded = IsGrounded;
        float len = motion.Length();
        float maxPiece = MathF.Max(R, 0.05f);
        int pieces = Math.Clamp((int)MathF.Ceiling(len / maxPiece), 1, 256);
        var piece = motion / pieces;
        for (int i = 0; i < pieces; i++)
        {
            var f = MoveOnce(piece, grounded);
            _flags |= f;
            grounded = (f & CollisionFlags.Below) != 0;
        }
        IsGrounded = grounded;
        SyncSelf();
        return _flags;
    }

    private CollisionFlags MoveOnce(Vector3 m, bool wasGrounded)
    {
        var start = Position;
        var startNormal = GroundNormal;
        var horizontal = new Vector3(m.X, 0f, m.Z);
        bool walking = horizontal.LengthSquared() > 1e-12f;
        bool canStep = walking && StepOffset > 0f && wasGrounded && m.Y <= 1e-6f;
        int hitMark = _hits.Count;
        var flags = Passes(m, horizontal, wasGrounded, canStep, out bool invalidStep);
        if (invalidStep)
        {
            // The lift put us on ground too steep to stand on, or higher than a step: walk without lifting instead.
            Position = start;
            GroundNormal = startNormal;
            _hits.Count = hitMark;
            return Passes(m, horizontal, wasGrounded, false, out _);
        }
        if (!canStep || Horizontal(Position - start) >= Horizontal(horizontal) * 0.999f) return flags;

        // The lifted walk ran into something: a lintel may be in the way of the lifted head but not of the
        // standing one. Walk again without the lift and keep whichever went further.
        var lifted = Position;
        var liftedNormal = GroundNormal;
        _spareHits.Clear();
        for (int i = hitMark; i < _hits.Count; i++) _spareHits.Add(_hits[i]);
        Position = start;
        GroundNormal = startNormal;
        _hits.Count = hitMark;
        var flatFlags = Passes(m, horizontal, wasGrounded, false, out _);
        if (Horizontal(lifted - start) <= Horizontal(Position - start) + 1e-5f) return flatFlags;
        Position = lifted;
        GroundNormal = liftedNormal;
        _hits.Count = hitMark;
        for (int i = 0; i < _spareHits.Count; i++) _hits.Add(_spareHits[i]);
        return flags;
    }

    private static float Horizontal(Vector3 v) => v.X * v.X + v.Z * v.Z;

    private CollisionFlags Passes(Vector3 m, Vector3 horizontal, bool wasGrounded, bool canStep, out bool invalidStep)
    {
        var flags = CollisionFlags.None;
        invalidStep = false;
        if (m.Y > 0f && Sweep(Vector3.UnitY, m.Y, out var up))
        {
            Report(up, Vector3.UnitY);
            flags |= CollisionFlags.Above;
        }
        float lifted = 0f;
        if (canStep)
        {
            float before = Position.Y;
            _stepTop = before + Center.Y - Height * 0.5f - SkinWidth + StepOffset + 1e-3f;
            if (Sweep(Vector3.UnitY, StepOffset, out _)) { }
            lifted = Position.Y - before;
        }
        flags |= SlideSideways(horizontal, Position.Y - lifted + Center.Y - Height * 0.5f);
        float down = lifted + MathF.Max(-m.Y, 0f);
        float snap = wasGrounded && m.Y <= 0f ? StepOffset + SkinWidth : 0f;
        if (down > 0f || snap > 0f) flags |= Settle(down, snap, lifted > 0f, ref invalidStep);
        return flags;
    }

    /// <summary>Moves along <paramref name="dir"/> up to <paramref name="dist"/>, stopping a skin short of anything hit.</summary>
    private bool Sweep(Vector3 dir, float dist, out MotorHit hit)
    {
        hit = default;
        if (!Cast(dir, dist + SkinWidth, out var h))
        {
            Position += dir * dist;
            return false;
        }
        float travel = Travel(dir, h, dist);
        Position += dir * travel;
        hit = new MotorHit { Collider = h.Collider, Point = h.Point, Normal = h.Normal, MoveDirection = dir, MoveLength = travel };
        return true;
    }

    private float Travel(Vector3 dir, in SpaceHit h, float dist)
    {
        float cos = MathF.Max(-Vector3.Dot(dir, h.Normal), 0.25f);
        return Math.Clamp(h.Distance - SkinWidth / cos, 0f, dist);
    }

    private bool Cast(Vector3 dir, float dist, out SpaceHit hit)
    {
        Capsule(Position, out var a, out var b);
        return Space.CapsuleCast(a, b, R, dir, dist, LayerMask, false, out hit, Self, null, true);
    }

    private void Report(in MotorHit h, Vector3 dir)
    {
        var x = h;
        x.MoveDirection = dir;
        _hits.Add(x);
    }

    private CollisionFlags Classify(in MotorHit h)
    {
        if (IsWalkable(h.Normal, h.Point)) return CollisionFlags.Below;
        if (h.Normal.Y < -0.1f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    /// <summary>
    /// Ground that a character may stand on: a contact normal within the slope limit, or, for a touch on an
    /// edge, the surface just beyond the contact (a step's top seen past its rim).
    /// </summary>
    private bool IsWalkable(Vector3 normal, Vector3 point)
    {
        float cos = CosLimit;
        if (normal.Y >= cos - 1e-4f) return true;
        if (normal.Y <= 0.05f) return false;
        var axisPoint = Position + Center;
        var outward = new Vector3(point.X - axisPoint.X, 0f, point.Z - axisPoint.Z);
        if (outward.LengthSquared() < 1e-10f) return false;
        outward = Vector3.Normalize(outward);
        var origin = point + outward * 0.02f + Vector3.UnitY * 0.05f;
        return Space.Raycast(origin, -Vector3.UnitY, 0.1f, LayerMask, false, out var g, Self) && g.Normal.Y >= cos - 1e-4f;
    }

    /// <summary>
    /// The sideways pass. Ground met on the way counts as ground only up to a step's height above the feet
    /// (<paramref name="footY"/>, before the lift); anything higher blocks like a wall, so a rim above the step
    /// height cannot be slid over.
    /// </summary>
    private CollisionFlags SlideSideways(Vector3 motion, float footY)
    {
        float groundTop = footY - SkinWidth + MathF.Max(StepOffset, R * (1f - CosLimit)) + 1e-3f;
        var flags = CollisionFlags.None;
        var remaining = motion;
        var original = motion;
        Span<Vector3> planes = stackalloc Vector3[MaxSlides];
        int planeCount = 0;
        for (int iter = 0; iter < MaxSlides; iter++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!Sweep(dir, dist, out var hit)) break;
            Report(hit, dir);
            var f = hit.Normal.Y >= CosLimit - 1e-4f && hit.Point.Y <= groundTop ? CollisionFlags.Below
                : hit.Normal.Y < -0.1f ? CollisionFlags.Above : CollisionFlags.Sides;
            flags |= f;
            remaining = dir * (dist - hit.MoveLength);
            var n = hit.Normal;
            if (f != CollisionFlags.Below)
            {
                // Walls and steep ground block like a vertical wall: no climbing by sliding up them.
                var flat = new Vector3(n.X, 0f, n.Z);
                if (flat.LengthSquared() > 1e-8f) n = Vector3.Normalize(flat);
            }
            planes[planeCount++] = n;
            remaining = ClipToPlanes(remaining, planes[..planeCount]);
            if (Vector3.Dot(remaining, original) <= 0f) break;
        }
        return flags;
    }

    /// <summary>Removes the parts of a motion that go into any of the touched planes, following creases.</summary>
    private static Vector3 ClipToPlanes(Vector3 v, ReadOnlySpan<Vector3> planes)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            if (Vector3.Dot(v, planes[i]) >= 0f) continue;
            var c = v - planes[i] * Vector3.Dot(v, planes[i]);
            bool ok = true;
            for (int j = 0; j < planes.Length; j++)
            {
                if (j == i || Vector3.Dot(c, planes[j]) >= -1e-6f) continue;
                // In a crease: move along the edge line of both planes, or not at all in a corner.
                var edge = Vector3.Cross(planes[i], planes[j]);
                if (edge.LengthSquared() < 1e-10f) return Vector3.Zero;
                edge = Vector3.Normalize(edge);
                c = edge * Vector3.Dot(v, edge);
                for (int k = 0; k < planes.Length; k++)
                    if (k != i && k != j && Vector3.Dot(c, planes[k]) < -1e-6f) return Vector3.Zero;
                ok = false;
                break;
            }
            v = c;
            if (!ok) return v;
        }
        return v;
    }

    /// <summary>
    /// The down pass: falls by <paramref name="down"/> (gravity plus the step lift) and, when standing, looks up
    /// to <paramref name="snap"/> further for ground to keep to (walking down stairs and slopes).
    /// </summary>
    private CollisionFlags Settle(float down, float snap, bool lifted, ref bool invalidStep)
    {
        var dir = -Vector3.UnitY;
        float total = down + snap;
        if (!Cast(dir, total + SkinWidth, out var h))
        {
            Position += dir * down;
            return CollisionFlags.None;
        }
        float travel = Travel(dir, h, total);
        if (lifted && h.Point.Y > _stepTop)
        {
            // The lift carried the foot onto something higher than a step (a block's rim under the rounded foot).
            invalidStep = true;
            return CollisionFlags.None;
        }
        bool walkable = IsWalkableAt(h, travel);
        if (travel > down + 1e-5f)
        {
            // Ground only within the snap range: keep to it if it can be stood on, else just fall.
            if (!walkable)
            {
                Position += dir * down;
                return CollisionFlags.None;
            }
            Position += dir * travel;
            GroundNormal = h.Normal;
            _hits.Add(new MotorHit { Collider = h.Collider, Point = h.Point, Normal = h.Normal, MoveDirection = dir, MoveLength = travel });
            return CollisionFlags.Below;
        }
        Position += dir * travel;
        _hits.Add(new MotorHit { Collider = h.Collider, Point = h.Point, Normal = h.Normal, MoveDirection = dir, MoveLength = travel });
        if (walkable)
        {
            GroundNormal = h.Normal;
            return CollisionFlags.Below;
        }
        if (lifted)
        {
            invalidStep = true;
            return CollisionFlags.None;
        }
        // Too steep to stand on: slide down along it.
        var flags = h.Normal.Y < -0.1f ? CollisionFlags.Above : CollisionFlags.Sides;
        var remaining = dir * (down - travel);
        Span<Vector3> planes = stackalloc Vector3[MaxSlides];
        int count = 0;
        planes[count++] = h.Normal;
        remaining = ClipToPlanes(remaining, planes[..count]);
        for (int iter = 0; iter < MaxSlides - 1; iter++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var d = remaining / dist;
            if (!Sweep(d, dist, out var hit)) break;
            Report(hit, d);
            var f = Classify(hit);
            flags |= f;
            if (f == CollisionFlags.Below)
            {
                GroundNormal = hit.Normal;
                break;
            }
            remaining = d * (dist - hit.MoveLength);
            planes[count++] = hit.Normal;
            remaining = ClipToPlanes(remaining, planes[..count]);
        }
        return flags;
    }

    private bool IsWalkableAt(in SpaceHit h, float travel)
    {
        // Judge the ground from where the capsule will stand on it.
        var saved = Position;
        Position += -Vector3.UnitY * travel;
        bool w = IsWalkable(h.Normal, h.Point);
        Position = saved;
        return w;
    }

    /// <summary>Pushes the capsule out of colliders it overlaps (moved doors, bodies that fell onto it).</summary>
    private void Depenetrate()
    {
        for (int iter = 0; iter < 4; iter++)
        {
            Capsule(Position, out var a, out var b);
            int n = Space.OverlapCapsule(a, b, R, LayerMask, false, _overlaps, Self);
            if (n == 0) return;
            var push = Vector3.Zero;
            for (int i = 0; i < n; i++)
            {
                float d = Geometry.RoundedDistance(a, b, R, _overlaps[i].World, out var normal, out _);
                if (d < 0f)
                {
                    var p = normal * (-d + 0.001f);
                    // Keep the largest push along each axis so two overlaps on one side do not add up.
                    push = new Vector3(Largest(push.X, p.X), Largest(push.Y, p.Y), Largest(push.Z, p.Z));
                }
                _overlaps[i] = null!;
            }
            if (push.LengthSquared() < 1e-12f) return;
            Position += push;
        }
    }

    private static float Largest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
