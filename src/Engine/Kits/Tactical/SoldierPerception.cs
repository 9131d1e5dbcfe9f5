using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// What a soldier knows of its enemy: sight within a cone and a range, blocked by the level, that needs a short
/// reaction time before it counts; hearing of noises; and the memory of where the enemy was last seen or heard.
/// The brain calls <see cref="Sense"/> on its turns.
/// </summary>
public sealed class SoldierPerception : Component
{
    public float sightRange = 40f;

    /// <summary>Full width of the view cone in degrees (an aware soldier sees all round: it turns to look).</summary>
    public float viewAngle = 120f;

    /// <summary>Seconds the enemy must stay in sight before the soldier reacts.</summary>
    public float reactionTime = 0.4f;

    /// <summary>Seconds after which an unseen, unheard enemy is forgotten and the soldier calms down.</summary>
    public float memoryTime = 30f;

    /// <summary>Seconds out of sight after which the enemy seen again is a new sighting (the soldier takes aim anew).</summary>
    public float sightGap = 1f;

    [NotCopied] private float _seenFor;
    [NotCopied] private double _lostAt = double.NegativeInfinity;

    /// <summary>When the present sighting began: the enemy came into sight (reacted to) after a gap of <see cref="sightGap"/>.</summary>
    public double SightBegan { get; private set; } = double.NegativeInfinity;

    /// <summary>How fast the enemy moves, as the soldier sees it (zero when out of sight).</summary>
    public Vector3 TargetVelocity { get; private set; }
    [NotCopied] private double _lastKnownAt = double.NegativeInfinity;

    /// <summary>The enemy is in sight now and has been for the reaction time.</summary>
    public bool CanSee { get; private set; }

    /// <summary>In sight now, reacted to or not.</summary>
    public bool InSight { get; private set; }

    /// <summary>The soldier knows there is an enemy (seen, heard, or told by its squad).</summary>
    public bool Aware { get; private set; }

    public Vector3 LastKnownPosition { get; private set; }

    /// <summary>The enemy has been seen or heard at least once (the soldier hunts for it from then on).</summary>
    public bool EverKnown => _everKnown;

    [NotCopied] private bool _everKnown;

    /// <summary>Where the enemy stood at the last look that saw it, while the soldier keeps it in sight.</summary>
    [NotCopied] private Vector3 _watchedAt;
    [NotCopied] private bool _watching;

    public double LastKnownTime => _lastKnownAt;

    /// <summary>Seconds since the enemy was last seen or heard.</summary>
    public float SinceKnown => (float)(Clock.Time - _lastKnownAt);

    /// <summary>Looks for the enemy from <paramref name="eye"/> facing <paramref name="forward"/>; <paramref name="dt"/> is the time since the last look.</summary>
    public void Sense(Vector3 eye, Vector3 forward, float dt)
    {
        var sys = TacticalSystem.Of(World);
        var target = sys.Target;
        bool was = InSight;
        InSight = target != null && Sees(sys, eye, forward, target.Transform.Position);
        // The reaction time runs from the first look that found the enemy.
        _seenFor = InSight && was ? _seenFor + dt : 0f;
        bool could = CanSee;
        CanSee = InSight && _seenFor >= reactionTime;
        Watch(could, target, dt);
        if (CanSee)
        {
            Aware = true;
            _everKnown = true;
            LastKnownPosition = target!.Transform.Position;
            _lastKnownAt = Clock.Time;
        }
        else if (Aware && SinceKnown > memoryTime)
        {
            Aware = false;
        }
    }

    /// <summary>Keeps the sighting, the enemy's exposure and its seen speed up to date.</summary>
    private void Watch(bool could, SceneObject? target, float dt)
    {
        if (!CanSee)
        {
            if (could) _lostAt = Clock.Time;
            TargetVelocity = Vector3.Zero;
            _watching = false;
            return;
        }
        // The gap runs from losing sight to coming back into it, the reaction time not counted.
        if (!could && Clock.Time - _seenFor - _lostAt > sightGap) SightBegan = Clock.Time;
        TacticalSystem.Of(World).Exposure.Seen(Clock.Time);
        // From where the last look saw it: what was heard or told in between moves the last known place, not the
        // enemy, and must not read as the enemy standing still.
        var at = target!.Transform.Position;
        var moved = _watching ? at - _watchedAt : Vector3.Zero;
        _watchedAt = at;
        bool steady = could && _watching;
        _watching = true;
        // Averaged over two looks, so one odd step does not throw the aim.
        TargetVelocity = steady && dt > 1e-4f ? (TargetVelocity + moved / dt) * 0.5f : Vector3.Zero;
    }

    private bool Sees(TacticalSystem sys, Vector3 eye, Vector3 forward, Vector3 feet)
    {
        var s = sys.Settings;
        var head = feet + Vector3.UnitY * sys.TargetEyeHeight;
        var to = head - eye;
        float d = to.Length();
        if (d > sightRange || d < 1e-3f) return d < 1e-3f;
        if (!Aware)
        {
            var flat = new Vector3(to.X, 0f, to.Z);
            var f = new Vector3(forward.X, 0f, forward.Z);
            if (flat.LengthSquared() > 1e-6f && f.LengthSquared() > 1e-6f &&
                Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(f)) < MathF.Cos(viewAngle * 0.5f * MathX.Deg2Rad))
                return false;
        }
        var physics = World.Physics();
        return !physics.Linecast(eye, head, out _, s.GeometryMask, false) ||
               !physics.Linecast(eye, feet + Vector3.UnitY * sys.TargetAimHeight, out _, s.GeometryMask, false);
    }

    /// <summary>A noise from <paramref name="point"/>: the soldier turns alert and remembers where (unless it sees the enemy itself).</summary>
    public void Hear(Vector3 point)
    {
        if (!CanSee) Learn(point);
    }

    /// <summary>The enemy is known to be at <paramref name="point"/> (heard, or told by the squad).</summary>
    public void Learn(Vector3 point)
    {
        Aware = true;
        _everKnown = true;
        LastKnownPosition = point;
        _lastKnownAt = Clock.Time;
    }
}
