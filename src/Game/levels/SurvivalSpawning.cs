using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// Keeps soldiers coming at the player for the whole countdown of a survival level: there is no budget and no win
/// to report, a fallen soldier's place is filled again a second or so after his body is gone. The field holds
/// <see cref="baseCount"/> soldiers plus one every <see cref="levelsPerSoldier"/> levels, up to
/// <see cref="maxCount"/>, and one more once the level is on the attack (from half the countdown on). A soldier
/// comes in at a spawn point out of the player's sight and at least <see cref="minDistance"/> away (the farthest
/// point when none is), aiming as on the night compound at that level, and is told where the player is; every
/// <see cref="huntInterval"/> seconds each soldier hears where he is again, so no one stands idle. Newcomers fill
/// the places of the depot's squads, which share what they know of the player. With the peaceful option none comes.
/// </summary>
public sealed class SurvivalSpawning : Component
{
    /// <summary>The soldier templates, taken in turn.</summary>
    public SceneObject?[] templates = [];

    /// <summary>Where soldiers come in.</summary>
    public SceneObject?[] spawnPoints = [];

    /// <summary>The squads a newcomer joins: the first with a free place (an empty one, or a fallen member's).</summary>
    public SquadCaptain?[] squads = [];

    public int baseCount = 3, levelsPerSoldier = 3, maxCount = 6;
    public float huntInterval = 6f, minDistance = 14f;

    /// <summary>Soldiers placed so far.</summary>
    public int Placed { get; private set; }

    private readonly List<EnemyHealth> _alive = new(16);
    [NotCopied] private int _next;
    [NotCopied] private double _huntAt;
    [NotCopied] private bool _warnedTemplates, _warnedPoints;

    protected override void OnStart()
    {
        FightMessages.Prepare(World);
        if (GameManager.Instance.Peaceful)
        {
            Log.Info("SurvivalSpawning on " + Name + ": a peaceful level; no soldier comes");
            return;
        }
        for (int i = Wanted(); i > 0; i--) Place();
        _huntAt = Clock.Time + huntInterval;
        InvokeRepeating(nameof(KeepComing), 1f, 1f);
    }

    /// <summary>How many soldiers the field holds now.</summary>
    public int Wanted()
    {
        int level = Math.Max(1, GameManager.Instance.CurrentLevel);
        int n = Math.Min(maxCount, baseCount + (level - 1) / Math.Max(1, levelsPerSoldier));
        return GameManager.Instance.StateOfGame == "attacking" ? n + 1 : n;
    }

    /// <summary>Once a second: one soldier in for a place that is free, and now and then everyone told where the player is.</summary>
    public void KeepComing()
    {
        if (GameManager.Instance.levelend) return;
        if (LivingSoldiers() < Wanted()) Place();
        if (Clock.Time >= _huntAt)
        {
            _huntAt = Clock.Time + huntInterval;
            if (PlayerFeet() is { } feet) TacticalSystem.Of(World).Noise(feet, 1000f, feet);
        }
    }

    /// <summary>Soldiers of this spawner still alive.</summary>
    public int LivingSoldiers() => EnemySpawning.LivingUnder(SceneObject, _alive);

    private void Place()
    {
        var template = NextTemplate();
        if (template == null) return;
        var feet = PlayerFeet();
        var at = SpawnAt(feet);
        float yaw = feet is { } p ? MathF.Atan2(p.X - at.X, p.Z - at.Z) * MathX.Rad2Deg : 0f;
        var copy = World.Instantiate(template, at, MathX.AngleAxis(yaw, Vector3.UnitY));
        copy.Transform.SetParent(Transform, true);
        if (copy.GetComponent<FormationFollower>() is { } follower)
            foreach (var squad in squads)
                if (squad != null && squad.Enlist(follower)) break;
        copy.SetActive(true);
        if (copy.GetComponent<SoldierGun>() is { } gun)
            gun.inaccuracy = MathF.Max(1f, 6.0f - 0.1f * GameManager.Instance.CurrentLevel);
        Placed++;
        // The newcomer knows where to look for the player.
        if (feet is { } target) TacticalSystem.Of(World).Noise(at, 0.5f, target);
    }

    private SceneObject? NextTemplate()
    {
        for (int tries = 0; tries < templates.Length; tries++)
        {
            var t = templates[_next++ % templates.Length];
            if (t != null && !t.IsDestroyed) return t;
        }
        if (!_warnedTemplates) Log.Error("SurvivalSpawning on " + Name + ": no soldier template is set; no soldier comes");
        _warnedTemplates = true;
        return null;
    }

    /// <summary>A spawn point out of the player's sight and far enough from him, drawn at random; else the farthest.</summary>
    private Vector3 SpawnAt(Vector3? feet)
    {
        int count = 0, chosen = -1, farthest = -1;
        float far = -1f;
        var eye = feet.GetValueOrDefault() + new Vector3(0f, 1.6f, 0f);
        for (int i = 0; i < spawnPoints.Length; i++)
        {
            var point = spawnPoints[i];
            if (point == null || point.IsDestroyed) continue;
            var at = point.Transform.Position;
            float d = feet is { } f ? Vector3.Distance(f, at) : 0f;
            if (d > far) { far = d; farthest = i; }
            if (feet != null && (d < minDistance || !Hidden(eye, at + new Vector3(0f, 1.6f, 0f)))) continue;
            // One draw per point that fits: each keeps an even chance of being the one.
            if (Random.Range(0, ++count) == 0) chosen = i;
        }
        if (chosen < 0) chosen = farthest;
        if (chosen < 0)
        {
            if (!_warnedPoints) Log.Error("SurvivalSpawning on " + Name + ": no spawn point is set; soldiers come where the spawner stands");
            _warnedPoints = true;
            return Transform.Position;
        }
        return spawnPoints[chosen]!.Transform.Position;
    }

    private bool Hidden(Vector3 eye, Vector3 head) =>
        World.Physics().Linecast(eye, head, out _, TacticalSystem.Of(World).Settings.GeometryMask, false);

    private Vector3? PlayerFeet()
    {
        var player = World.FindComponent<playercontroller>();
        return player != null && player.IsAlive ? player.Transform.Position : null;
    }
}
