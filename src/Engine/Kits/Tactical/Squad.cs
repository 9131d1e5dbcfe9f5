using System.Numerics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>Where a squad member goes while nothing is known of the enemy: a route walked round, or a post (one point) kept facing <see cref="LookOut"/>.</summary>
public readonly record struct SoldierBeat(Vector3[] Route, Vector3 LookOut);

/// <summary>
/// The leader of a squad. <see cref="squadMembers"/> is the list of its followers; the captain uses the array it is
/// given (a scene component may hand it one it keeps), assigns each follower its place, and shares the alarm and
/// the enemy's position with all of them. The captain may be a soldier, who leads in person, or an object that only
/// commands: then the first living member leads the formation. A newcomer takes the place of a fallen member in the
/// same array (<see cref="Enlist"/>), with that place's beat. In a fight the leader holds and fires from cover while
/// the others flank or advance; a squad that has not seen the enemy for <see cref="closeInAfter"/> seconds closes in
/// on where it was last seen or heard.
/// </summary>
public sealed class SquadCaptain : Component
{
    public FormationFollower[] squadMembers = Array.Empty<FormationFollower>();

    /// <summary>The beat of each place of <see cref="squadMembers"/>, given to whoever takes that place (none: keep formation).</summary>
    public SoldierBeat[] beats = Array.Empty<SoldierBeat>();

    /// <summary>Metres between places of the wedge formation.</summary>
    public float spacing = 2.5f;

    /// <summary>Seconds without sight of the enemy after which the squad goes to where it was last seen or heard.</summary>
    public float closeInAfter = 20f;

    /// <summary>Seconds between two shares of a moving enemy's place with the members who do not see it.</summary>
    private const float ShareEvery = 1f;

    [NotCopied] private SoldierBrain? _own;
    [NotCopied] private bool _ownLooked;
    [NotCopied] private Vector3 _shared;
    [NotCopied] private double _sharedAt = double.NegativeInfinity;

    public bool Alarmed { get; private set; }

    /// <summary>Where the squad believes the enemy to be.</summary>
    public Vector3 TargetPosition { get; private set; }

    /// <summary>When a member last saw the enemy (or the alarm was raised).</summary>
    public double SeenAt { get; private set; } = double.NegativeInfinity;

    /// <summary>When the squad last had news of the enemy, seen or heard.</summary>
    public double TargetTime { get; private set; } = double.NegativeInfinity;

    /// <summary>The captain's own brain, when the captain is a soldier.</summary>
    public SoldierBrain? Own
    {
        get
        {
            if (!_ownLooked)
            {
                _ownLooked = true;
                _own = GetComponent<SoldierBrain>();
            }
            return _own;
        }
    }

    /// <summary>The soldier the squad moves with: the captain while it lives, else the first living member.</summary>
    public SoldierBrain? Lead
    {
        get
        {
            var own = Own;
            if (own != null && own.IsAlive && !own.IsDead) return own;
            var list = squadMembers;
            for (int i = 0; list != null && i < list.Length; i++)
            {
                var b = list[i].BrainIfLiving();
                if (b != null) return b;
            }
            return null;
        }
    }

    /// <summary>The first route among the beats (none: empty): walked by a member left to lead without a beat of its own.</summary>
    public Vector3[] LeadRoute
    {
        get
        {
            for (int i = 0; i < beats.Length; i++)
                if (beats[i].Route is { Length: > 1 } r) return r;
            return Array.Empty<Vector3>();
        }
    }

    /// <summary>Living soldiers of the squad, the captain among them when it is a soldier.</summary>
    public int Living
    {
        get
        {
            var own = Own;
            int n = own != null && own.IsAlive && !own.IsDead ? 1 : 0;
            var list = squadMembers;
            for (int i = 0; list != null && i < list.Length; i++)
                if (list[i].BrainIfLiving() != null) n++;
            return n;
        }
    }

    /// <summary>Gives every follower in the list this captain and its place (called on each of the captain's turns).</summary>
    public void Assign()
    {
        var list = squadMembers;
        if (list == null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var f = list[i];
            if (f == null || !f.IsAlive) continue;
            bool joined = f.captain != this;
            f.captain = this;
            f.slot = i;
            // A newcomer to a squad in a fight learns at once what the squad knows.
            if (joined && Alarmed) f.GetComponent<SoldierPerception>()?.Learn(TargetPosition);
        }
    }

    /// <summary>
    /// Writes <paramref name="follower"/> into the first free place of <see cref="squadMembers"/> (empty, or held by
    /// a fallen member), in the same array, and gives it that place's beat; false when every place is held.
    /// </summary>
    public bool Enlist(FormationFollower follower)
    {
        var list = squadMembers;
        if (list == null || follower == null) return false;
        for (int i = 0; i < list.Length; i++)
        {
            var f = list[i];
            if (f == follower) return true;
            if (f.BrainIfLiving() != null) continue;
            list[i] = follower;
            var brain = follower.GetComponent<SoldierBrain>();
            if (brain != null && i < beats.Length && beats[i].Route != null)
            {
                brain.patrol = beats[i].Route;
                brain.lookOut = beats[i].LookOut;
            }
            Assign();
            return true;
        }
        return false;
    }

    /// <summary>Where follower <paramref name="slot"/> stands: a wedge behind the leader, alternating left and right.</summary>
    public Vector3 PlaceOf(int slot)
    {
        var lead = Lead;
        var t = lead != null ? lead.Transform : Transform;
        int row = slot / 2 + 1;
        float side = (slot % 2 == 0 ? -1f : 1f) * row * spacing * 0.7f;
        var local = new Vector3(side, 0f, -row * spacing * 0.7f);
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    /// <summary>The wedge place of <paramref name="f"/>: its slot, counted without the member who leads.</summary>
    public Vector3 PlaceFor(FormationFollower f)
    {
        var lead = Lead;
        int slot = f.slot;
        if (lead != null && lead != Own && lead.GetComponent<FormationFollower>() is { } l && l.slot < slot) slot--;
        return PlaceOf(slot);
    }

    /// <summary>Whether <paramref name="b"/> holds its cover and fires while its mates move: the leader, while it has mates.</summary>
    public bool Holds(SoldierBrain b) => Lead == b && Living > 1;

    /// <summary>The squad has not seen the enemy for <see cref="closeInAfter"/> seconds.</summary>
    public bool LostTouch => Alarmed && Clock.Time - SeenAt > closeInAfter;

    /// <summary>Raises the squad's alarm: every member learns where the enemy is.</summary>
    public void Alarm(Vector3 enemyAt)
    {
        TargetPosition = enemyAt;
        TargetTime = SeenAt = Clock.Time;
        bool was = Alarmed;
        Alarmed = true;
        GetComponent<SoldierPerception>()?.Learn(enemyAt);
        var list = squadMembers;
        if (list == null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var f = list[i];
            if (f == null || !f.IsAlive) continue;
            var p = f.GetComponent<SoldierPerception>();
            if (p != null && (!was || !p.CanSee)) p.Learn(enemyAt);
        }
        _shared = enemyAt;
        _sharedAt = Clock.Time;
    }

    /// <summary>
    /// A member saw (<paramref name="seen"/>) or heard of the enemy: the squad's picture moves on, and the members who
    /// do not see it are told where it went once it has moved a few metres or a second has passed.
    /// </summary>
    public void Report(Vector3 enemyAt, bool seen = true)
    {
        TargetPosition = enemyAt;
        TargetTime = Clock.Time;
        if (seen) SeenAt = Clock.Time;
        if (Vector3.DistanceSquared(enemyAt, _shared) < 9f && Clock.Time - _sharedAt < ShareEvery) return;
        _shared = enemyAt;
        _sharedAt = Clock.Time;
        Tell(GetComponent<SoldierPerception>(), enemyAt);
        var list = squadMembers;
        for (int i = 0; list != null && i < list.Length; i++)
            if (list[i].BrainIfLiving() != null) Tell(list[i].GetComponent<SoldierPerception>(), enemyAt);
    }

    private static void Tell(SoldierPerception? p, Vector3 enemyAt)
    {
        if (p != null && !p.CanSee) p.Learn(enemyAt);
    }
}

/// <summary>A squad member that keeps its place in its captain's formation until the squad is alarmed.</summary>
public sealed class FormationFollower : Component
{
    [NotCopied] public SquadCaptain? captain;
    [NotCopied] public int slot;
    [NotCopied] private SoldierBrain? _brain;

    /// <summary>The captain, while it lives and still lists this follower.</summary>
    public SquadCaptain? Captain
    {
        get
        {
            var c = captain;
            if (c == null || !c.IsAlive) return null;
            var b = c.Own;
            return b != null && b.IsDead ? null : c;
        }
    }

    /// <summary>This member's brain while it lives.</summary>
    internal SoldierBrain? Brain => _brain ??= GetComponent<SoldierBrain>();
}

internal static class FollowerChecks
{
    /// <summary>The brain of <paramref name="f"/> while the member lives; null for an empty or fallen place.</summary>
    public static SoldierBrain? BrainIfLiving(this FormationFollower? f)
    {
        if (f == null || !f.IsAlive) return null;
        var b = f.Brain;
        return b != null && b.IsAlive && !b.IsDead ? b : null;
    }
}
