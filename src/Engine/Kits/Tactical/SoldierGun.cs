using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// A soldier's rifle: bursts of <see cref="burst"/> shots at <see cref="fireRate"/> shots a second with a pause
/// between bursts, a magazine and a reload. A shot is a ray: it is only fired when nothing of the level stands
/// between the muzzle and the aim point, it leaves in a cone whose half-angle is <see cref="inaccuracy"/> degrees
/// (spread evenly over the cone's cross-section), and it sends the kit's shot message with <see cref="damage"/>
/// to the first thing it meets, the level included, so a wall stops it. A game adds to it through
/// <see cref="OnGunCreated"/>; effects and sounds hang on <see cref="Shot"/>.
/// </summary>
public class SoldierGun : Component
{
    /// <summary>Shots per second within a burst.</summary>
    public float fireRate = 8f;

    /// <summary>Shots per burst.</summary>
    public int burst = 4;

    /// <summary>Seconds between bursts.</summary>
    public float burstPause = 0.7f;

    public float damage = 4f;
    public float range = 80f;

    /// <summary>Spread: the half-angle, in degrees, of the cone the shots leave in.</summary>
    public float inaccuracy = 4f;

    /// <summary>Degrees added to <see cref="inaccuracy"/> for the next shots (the soldier's aim sets it: a moving enemy is harder to hit).</summary>
    [NotCopied] public float addedSpread;

    /// <summary>How far other soldiers hear this gun (0: silent).</summary>
    public float loudness = 30f;

    public int magazine = 24;
    public float reloadTime = 2.2f;

    [NotCopied] public int rounds;
    [NotCopied] private double _nextShot;
    [NotCopied] private int _inBurst;

    [NotCopied] private SoldierBody? _body;
    [NotCopied] private bool _bodyLooked;

    /// <summary>A shot left from the first point towards the second (where it hit, or its range's end).</summary>
    public event Action<SoldierGun, Vector3, Vector3>? Shot;

    public bool Empty => rounds <= 0;

    /// <summary>A round is left and the cadence lets the next shot go now.</summary>
    public bool Ready => rounds > 0 && !_reloading && Clock.Time >= _nextShot;

    /// <summary>Shots fired since the soldier was created.</summary>
    public int ShotsFired { get; private set; }

    protected sealed override void OnCreated()
    {
        OnGunCreated();
        rounds = Math.Max(magazine, 0);
    }

    /// <summary>Step for a game: the gun was just created (set its spread or damage here).</summary>
    protected virtual void OnGunCreated() { }

    public void Refill()
    {
        rounds = Math.Max(magazine, 0);
        _inBurst = 0;
        _reloading = false;
    }

    [NotCopied] private bool _reloading;
    [NotCopied] private double _reloadDone;

    /// <summary>A reload is under way: the magazine fills <see cref="reloadTime"/> after it began.</summary>
    public bool Reloading => _reloading;

    /// <summary>Starts a reload, wherever the soldier is and whatever it does; nothing while one runs or the magazine is full.</summary>
    public void BeginReload()
    {
        if (_reloading || rounds >= magazine) return;
        _reloading = true;
        _reloadDone = Clock.Time + MathF.Max(reloadTime, 0f);
    }

    /// <summary>Fills the magazine once a reload under way is done (the brain calls it on its turns).</summary>
    public void UpdateReload()
    {
        if (_reloading && Clock.Time >= _reloadDone) Refill();
    }

    /// <summary>
    /// Holds the trigger for this frame: fires when the cadence allows, a round is left and the line from
    /// <paramref name="muzzle"/> to <paramref name="aim"/> is clear of the level. True when a shot left.
    /// </summary>
    public bool Trigger(Vector3 muzzle, Vector3 aim)
    {
        if (!Ready) return false;
        if (!Clear(muzzle, aim)) return false;
        FireOnce(muzzle, aim, out _);
        rounds--;
        _inBurst++;
        if (_inBurst >= Math.Max(burst, 1))
        {
            _inBurst = 0;
            _nextShot = Clock.Time + MathF.Max(burstPause, 0f);
        }
        else
        {
            _nextShot = Clock.Time + 1.0 / MathF.Max(fireRate, 0.1f);
        }
        return true;
    }

    /// <summary>True when the last burst is over (the soldier may duck).</summary>
    public bool BetweenBursts => _inBurst == 0;

    /// <summary>Whether the level leaves the line from <paramref name="muzzle"/> to <paramref name="aim"/> clear.</summary>
    public bool Clear(Vector3 muzzle, Vector3 aim) =>
        !World.Physics().Linecast(muzzle, aim, out _, TacticalSystem.Of(World).Settings.GeometryMask, false);

    /// <summary>One ray with spread from <paramref name="muzzle"/> towards <paramref name="aim"/>; delivers the damage. True on a hit.</summary>
    public bool FireOnce(Vector3 muzzle, Vector3 aim, out RayHit hit)
    {
        var s = TacticalSystem.Of(World).Settings;
        var dir = Spread(aim - muzzle);
        ShotsFired++;
        bool any = World.Physics().Raycast(muzzle, dir, out hit, range, s.ShotMask, false);
        var sys = TacticalSystem.Of(World);
        if (any)
        {
            if (HitsComrade(hit)) sys.ComradeHit();
            hit.SceneObject.Send(s.ShotMessage, damage);
        }
        var end = any ? hit.Point : muzzle + dir * range;
        Shot?.Invoke(this, muzzle, end);
        sys.RaiseShot(this, muzzle, end);
        // Those who hear the shot learn where the shooter takes the enemy to be (where a miss went tells nothing).
        if (loudness > 0f) sys.Noise(muzzle, loudness, ShooterBelief(end));
        if (!_bodyLooked)
        {
            _bodyLooked = true;
            _body = GetComponentInChildren<SoldierBody>();
        }
        if (_body.IsAlive()) _body!.Fired();
        return any;
    }

    [NotCopied] private SoldierPerception? _ownSight;
    [NotCopied] private bool _sightLooked;

    /// <summary>Where the shooter last knew the enemy to be, when it knows; else <paramref name="fallback"/>.</summary>
    private Vector3 ShooterBelief(Vector3 fallback)
    {
        if (!_sightLooked)
        {
            _sightLooked = true;
            _ownSight = GetComponent<SoldierPerception>();
        }
        return _ownSight != null && _ownSight.EverKnown ? _ownSight.LastKnownPosition : fallback;
    }

    [NotCopied] private SoldierHealth? _ownHealth;

    /// <summary>Whether the shot met a hit box of another soldier still alive.</summary>
    private bool HitsComrade(in RayHit hit)
    {
        if (hit.SceneObject.GetComponent<HitBox>()?.Health is not { } other || other.IsDead) return false;
        _ownHealth ??= GetComponent<SoldierHealth>();
        return other != _ownHealth;
    }

    private Vector3 Spread(Vector3 towards)
    {
        var f = towards.LengthSquared() > 1e-8f ? Vector3.Normalize(towards) : Transform.Forward;
        var side = Vector3.Cross(MathF.Abs(f.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY, f);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(f, side);
        float r = MathF.Tan(Math.Clamp(inaccuracy + addedSpread, 0f, 89f) * MathX.Deg2Rad) * MathF.Sqrt(Random.Value);
        float a = Random.Value * MathF.PI * 2f;
        return Vector3.Normalize(f + side * (r * MathF.Cos(a)) + up * (r * MathF.Sin(a)));
    }
}
