using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// One grenade a soldier throws: who throws it, from where, how fast it leaves the hand, the point it is meant to land
/// on, its fuse in seconds, and the number the game hands back to <see cref="SoldierGrenades.WentOff"/>.
/// </summary>
public readonly record struct GrenadeThrow(SoldierBrain Thrower, Vector3 Origin, Vector3 Velocity, Vector3 Target, float Fuse, int Id);

/// <summary>
/// The soldiers' grenades: when to throw one, and where. A soldier throws to flush an enemy that has stayed at one
/// place behind cover for <see cref="hideTime"/> seconds, only while it cannot see him (in sight, it shoots), only
/// when the point is between <see cref="minRange"/> and <see cref="maxRange"/> away and no living comrade stands
/// within <see cref="clearance"/> of it (the blast hurts soldiers too), and only along an arc the level leaves clear.
/// A squad (a soldier with none counts as its own) has at most one grenade in the air, and waits
/// <see cref="cooldown"/> seconds after its blast before the next. The kit throws nothing itself: a game that has
/// grenades listens to <see cref="Thrown"/>, launches its own and reports its blast through <see cref="WentOff"/>;
/// with no listener no soldier throws. The brain asks on each of its turns (<see cref="Consider"/>), and keeps its
/// soldiers from walking into the reach of a grenade that is about to go off (<see cref="IntoBlast"/>).
/// </summary>
public sealed class SoldierGrenades : WorldSystem
{
    /// <summary>Nearest and farthest point a soldier throws at, in metres over the ground.</summary>
    public float minRange = 8f, maxRange = 20f;

    /// <summary>No throw while a living comrade stands within this many metres of the point.</summary>
    public float clearance = 7f;

    /// <summary>Seconds the enemy must have been known at the same place before a grenade goes there.</summary>
    public float hideTime = 4f;

    /// <summary>How far the enemy may move and still count as staying at the same place.</summary>
    public float stillWithin = 2f;

    /// <summary>Seconds a squad waits after its grenade went off before it throws again.</summary>
    public float cooldown = 15f;

    /// <summary>Seconds from the throw to the blast, handed to the game with each throw.</summary>
    public float fuse = 2.5f;

    /// <summary>Height above the thrower's feet at which the grenade leaves the hand.</summary>
    public float releaseHeight = 1.9f;

    /// <summary>Seconds of the fuse an arc must leave after it lands, for the grenade to come to rest before it goes off.</summary>
    public float settleTime = 0.3f;

    /// <summary>How far to the side a soldier behind a high wall reaches out round its edge to throw, in metres.</summary>
    public float reachOut = 0.8f;

    /// <summary>How far from the point the arc may first meet the level and still count as landing on it.</summary>
    public float landSlack = 1.5f;

    /// <summary>Seconds before a soldier whose arcs were all blocked looks for one again.</summary>
    public float retryAfter = 1f;

    /// <summary>Angles over the level tried in turn for the arc, flattest first, in degrees.</summary>
    public float[] angles = { 35f, 45f, 55f, 65f, 75f };

    /// <summary>A soldier throws: the game launches its grenade.</summary>
    public event Action<GrenadeThrow>? Thrown;

    private const int Capacity = 32, ArcSteps = 14;

    /// <summary>Room the throwing hand needs round the point of release, in metres.</summary>
    private const float HandRoom = 0.25f;

    /// <summary>Room the flying grenade is given along its arc, in metres.</summary>
    private const float ArcRoom = 0.15f;

    /// <summary>A squad's (or a lone soldier's) grenade: the one in the air, the wait, and where the enemy has stayed.</summary>
    private struct Entry
    {
        public Component? Key;
        public int LiveId;
        public double LiveUntil, ReadyAt, RetryAt, StillSince;
        public Vector3 StillAt, LiveAt;
    }

    private readonly Entry[] _entries = new Entry[Capacity];
    private int _nextId;

    /// <summary>
    /// A soldier's turn: it throws now if the rules allow it; true when it did (the game was told through
    /// <see cref="Thrown"/>).
    /// </summary>
    public bool Consider(SoldierBrain soldier)
    {
        var p = soldier.Perception;
        if (Thrown == null || p == null || !p.Aware || soldier.IsDead) return false;
        var sys = TacticalSystem.Of(World);
        var squad = soldier.Squad;
        var known = squad is { Alarmed: true } ? squad.TargetPosition : p.LastKnownPosition;
        double now = World.Clock.Time;
        ref var e = ref EntryOf(squad != null ? squad : soldier);
        if (!(Vector3.DistanceSquared(known, e.StillAt) <= stillWithin * stillWithin))
        {
            e.StillAt = known;
            e.StillSince = now;
        }
        if (!Ready(ref e, now) || now < e.RetryAt || now - e.StillSince < hideTime) return false;
        if (soldier.state is not (BrainState.FireFromCover or BrainState.Advance) || soldier.Moving) return false;
        if (p.InSight || soldier.Gun is { Reloading: true }) return false;
        var feet = soldier.Transform.Position;
        float away = Flat(known - feet).Length();
        if (away < minRange || away > maxRange) return false;
        var physics = World.Physics();
        var s = sys.Settings;
        // Behind cover: the line from the soldier's eyes to where the enemy's eyes were is blocked.
        if (!physics.Linecast(soldier.Eye, known + Vector3.UnitY * sys.TargetEyeHeight, out _, s.CoverMask, false)) return false;
        // Aimed at the ground under where he is known to be (a shot heard tells where the gun was, above it).
        var point = physics.Raycast(known + Vector3.UnitY * 0.3f, -Vector3.UnitY, out var ground, 4f, s.GeometryMask, false) ? ground.Point : known;
        if (ComradeNear(sys, soldier, point)) return false;
        if (!Release(feet, point, s.GeometryMask, out var origin, out var velocity))
        {
            e.RetryAt = now + retryAfter;
            return false;
        }
        int id = ++_nextId;
        e.LiveId = id;
        e.LiveAt = point;
        e.LiveUntil = now + fuse + 3.0;
        Thrown?.Invoke(new GrenadeThrow(soldier, origin, velocity, point, fuse, id));
        return true;
    }

    /// <summary>The game's grenade of throw <paramref name="id"/> went off: its squad may throw again after the cooldown.</summary>
    public void WentOff(int id)
    {
        double now = World.Clock.Time;
        for (int i = 0; i < Capacity; i++)
        {
            if (_entries[i].LiveId != id || id == 0) continue;
            _entries[i].LiveId = 0;
            _entries[i].ReadyAt = now + cooldown;
        }
    }

    /// <summary>
    /// Whether a soldier at <paramref name="at"/> moving with <paramref name="velocity"/> walks further into the reach
    /// (<see cref="clearance"/>) of a grenade in the air or on the ground: it holds there until the grenade has gone off.
    /// </summary>
    public bool IntoBlast(Vector3 at, Vector3 velocity)
    {
        double now = World.Clock.Time;
        float r2 = clearance * clearance;
        for (int i = 0; i < Capacity; i++)
        {
            ref var e = ref _entries[i];
            if (e.LiveId == 0 || now >= e.LiveUntil) continue;
            var to = Flat(e.LiveAt - at);
            if (to.LengthSquared() < r2 && Vector3.Dot(to, velocity) > 0f) return true;
        }
        return false;
    }

    /// <summary>Whether the squad of <paramref name="soldier"/> (or the soldier, with none) has a grenade in the air.</summary>
    public bool InAir(SoldierBrain soldier)
    {
        Component key = soldier.Squad != null ? soldier.Squad : soldier;
        for (int i = 0; i < Capacity; i++)
            if (_entries[i].Key == key) return _entries[i].LiveId != 0 && World.Clock.Time < _entries[i].LiveUntil;
        return false;
    }

    /// <summary>A grenade not reported gone off is taken as gone off a little after its fuse ran out.</summary>
    private bool Ready(ref Entry e, double now)
    {
        if (e.LiveId != 0)
        {
            if (now < e.LiveUntil) return false;
            e.LiveId = 0;
            e.ReadyAt = e.LiveUntil + cooldown;
        }
        return now >= e.ReadyAt;
    }

    private bool ComradeNear(TacticalSystem sys, SoldierBrain thrower, Vector3 point)
    {
        var soldiers = sys.Soldiers;
        float r2 = clearance * clearance;
        for (int i = 0; i < soldiers.Count; i++)
        {
            var o = soldiers[i];
            if (o != thrower && !o.IsDead && Vector3.DistanceSquared(o.Transform.Position, point) <= r2) return true;
        }
        return false;
    }

    /// <summary>
    /// Where the grenade leaves the hand and how fast: above the thrower's feet or, behind a wall too high to lob over,
    /// reached out round its edge to one side (<see cref="reachOut"/>); the hand needs room there, and the arc must be
    /// clear. False when no throw is open.
    /// </summary>
    private bool Release(Vector3 feet, Vector3 point, int mask, out Vector3 origin, out Vector3 velocity)
    {
        var physics = World.Physics();
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Flat(point - feet))) * reachOut;
        for (int k = 0; k < 3; k++)
        {
            var hand = feet + (k == 0 ? Vector3.Zero : k == 1 ? side : -side);
            origin = hand + Vector3.UnitY * releaseHeight;
            // Not under a roof or an overhang, nothing of the level round the hand or between it and the soldier.
            if (physics.CheckSphere(origin, HandRoom, mask, false) ||
                physics.Linecast(feet + Vector3.UnitY * releaseHeight, origin, out _, mask, false) ||
                physics.Linecast(hand + Vector3.UnitY * 0.5f, origin, out _, mask, false)) continue;
            if (ClearArc(origin, point, mask, out velocity)) return true;
        }
        origin = velocity = default;
        return false;
    }

    /// <summary>The first of <see cref="angles"/> whose arc, landing in time, from <paramref name="origin"/> reaches <paramref name="target"/> clear of the level.</summary>
    private bool ClearArc(Vector3 origin, Vector3 target, int mask, out Vector3 velocity)
    {
        var physics = World.Physics();
        float g = -physics.Gravity.Y;
        for (int a = 0; a < angles.Length; a++)
        {
            if (!Lob(origin, target, angles[a], g, out velocity, out float time) || time > fuse - settleTime) continue;
            var from = origin;
            bool clear = true;
            for (int k = 1; k <= ArcSteps; k++)
            {
                float t = time * k / ArcSteps;
                var to = origin + velocity * t + new Vector3(0f, -0.5f * g * t * t, 0f);
                var step = to - from;
                float length = step.Length();
                // A ball wider than the grenade: an arc that only grazes a roof's edge is no arc.
                if (length > 1e-4f && physics.SphereCast(from, ArcRoom, step / length, out var hit, length, mask, false))
                {
                    clear = Flat(hit.Point - target).LengthSquared() <= landSlack * landSlack;
                    break;
                }
                from = to;
            }
            if (clear) return true;
        }
        velocity = default;
        return false;
    }

    /// <summary>
    /// The velocity that carries a body from <paramref name="from"/> to <paramref name="to"/> leaving at
    /// <paramref name="angleDegrees"/> over the level under a gravity of <paramref name="g"/>, and the flight's
    /// seconds; false when no such throw exists (the point too high for the angle, or no gravity).
    /// </summary>
    public static bool Lob(Vector3 from, Vector3 to, float angleDegrees, float g, out Vector3 velocity, out float time)
    {
        velocity = default;
        time = 0f;
        var flat = Flat(to - from);
        float d = flat.Length();
        float h = to.Y - from.Y;
        float a = angleDegrees * MathX.Deg2Rad;
        float cos = MathF.Cos(a), tan = MathF.Tan(a);
        float rise = d * tan - h;
        if (!(g > 0f) || d < 1e-3f || !(rise > 1e-4f) || !(cos > 1e-3f)) return false;
        float speed = MathF.Sqrt(g * d * d / (2f * cos * cos * rise));
        var dir = flat / d;
        velocity = dir * (speed * cos) + Vector3.UnitY * (speed * MathF.Sin(a));
        time = d / (speed * cos);
        return float.IsFinite(speed);
    }

    private ref Entry EntryOf(Component key)
    {
        int free = -1;
        for (int i = 0; i < Capacity; i++)
        {
            var k = _entries[i].Key;
            if (k == key) return ref _entries[i];
            if (free < 0 && (k == null || !k.IsAlive)) free = i;
        }
        // Every place held by a living squad or soldier: the first is taken over (more than the kit was made for).
        if (free < 0) free = 0;
        _entries[free] = new Entry { Key = key, StillAt = new Vector3(float.NaN), ReadyAt = double.NegativeInfinity, RetryAt = double.NegativeInfinity };
        return ref _entries[free];
    }

    protected internal override void OnSceneUnloaded()
    {
        Array.Clear(_entries);
        _nextId = 0;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
