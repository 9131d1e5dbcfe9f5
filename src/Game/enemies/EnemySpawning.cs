using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Game.Levels;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// Keeps five soldiers in the field of a kill-count level: five spawns when the scene starts, then one spawn for
/// every body removed, while the level's budget (<see cref="IKillCountController.Enemyspawncount"/>) lasts. Once the
/// budget is spent, a spawn request checks the kills and completes the level when they reach the requirement.
/// The templates come in the order <see cref="player3"/>, <see cref="player2"/>, <see cref="player1"/>, again and
/// again, each at one of the five spawn points drawn at random. The soldiers of the budget are copied as the level
/// starts, so a spawn in the fight only places one.
/// </summary>
public sealed class EnemySpawning : Component
{
    /// <summary>Start-up spawns, and the spawns of <see cref="loopforspawning"/>.</summary>
    public const int Wave = 5;

    public SceneObject? player1, player2, player3;
    public SceneObject? spawningposition1, spawningposition2, spawningposition3, spawningposition4, spawningposition5;

    /// <summary>The squads a placed soldier joins: the first with a free place (an empty one, or a fallen member's).</summary>
    public SquadCaptain[] squads = Array.Empty<SquadCaptain>();

    /// <summary>
    /// Metres a soldier placed after the start keeps from the player until he has had it in view (0: none), so a
    /// replacement walks into his sight from afar rather than round a corner close to him.
    /// </summary>
    public float newcomerKeepOff;

    /// <summary>
    /// Metres from the player within which a newcomer is not set down at its spawn point (0: never held): it waits
    /// out of the fight until he moves on, or <see cref="holdLimit"/> has passed, so a player standing at the mouth
    /// of a spawn gap never sees soldiers appear, or walk out of the gap, close in front of him.
    /// </summary>
    public float holdWithin;

    /// <summary>Longest a newcomer waits for the player to move away from its spawn point, in seconds.</summary>
    public float holdLimit = 20f;

    [NotCopied] private bool _startWaveIn;
    [NotCopied] private double _nextHoldCheck;
    private readonly List<(SceneObject Soldier, double Since)> _held = new(8);

    /// <summary>Newcomers placed but waiting for the player to move away from their spawn point.</summary>
    public int HeldCount => _held.Count;

    /// <summary>Which template comes next: 1 the third, 2 the second, 3 the first.</summary>
    public int count = 1;

    /// <summary>Soldiers placed beyond the budget because the kills fell short with nobody left to kill.</summary>
    public int ExtraSpawns { get; private set; }

    private readonly SceneObject?[] _points = new SceneObject?[5];
    private readonly List<EnemyHealth> _alive = new(64);
    private readonly HashSet<string> _warned = new();
    [NotCopied] private Dictionary<SceneObject, Queue<SceneObject>>? _ready;

    protected override void OnStart()
    {
        PrepareFight();
        for (int i = 0; i < Wave; i++) spawnone();
        _startWaveIn = true;
    }

    /// <summary>Copies of a template made ahead and not placed yet.</summary>
    public int ReadyCount(SceneObject template) => _ready != null && _ready.TryGetValue(template, out var q) ? q.Count : 0;

    /// <summary>
    /// Readies, while the level starts, what its fight will take: the soldiers of the budget, the kits of their
    /// kills and the operations of the fight's messages, so that the fight itself makes nothing new. A peaceful level
    /// readies the messages only: the fires still burn.
    /// </summary>
    private void PrepareFight()
    {
        if (!KillCountControllers.Runs(World.Director.ActiveSceneName)) return;
        var controller = Controller();
        if (controller != null && !GameManager.Instance.Peaceful)
        {
            CopyAhead(controller.Enemyspawncount);
            // Each counted kill drops one of the two kits, and a kit lies until it is picked up: a budget of each.
            if ((player1 ?? player2 ?? player3)?.GetComponent<EnemyHealth>() is { } health)
            {
                var drops = KitDrops.Of(World);
                drops.Prefill(health.HealthKit, controller.Enemyspawncount);
                drops.Prefill(health.AmmoKit, controller.Enemyspawncount);
            }
        }
        FightMessages.Prepare(World);
    }

    /// <summary>
    /// Copies every soldier the budget will place, in the order they will come, with their bodies built; a spawn
    /// then only places a copy and lets it in. A copy is made exactly as a spawn would make it, so the soldier is the
    /// same as one copied when it is placed. A spawn beyond them copies then.
    /// </summary>
    private void CopyAhead(int budget)
    {
        _ready ??= new Dictionary<SceneObject, Queue<SceneObject>>(ReferenceEqualityComparer.Instance);
        int next = count;
        for (int i = 0; i < budget; i++)
        {
            var template = (next == 1 ? player3 : next == 2 ? player2 : player1) ?? player3 ?? player2 ?? player1;
            next = next == 1 ? 2 : next == 2 ? 3 : 1;
            if (template == null) return;
            if (!_ready.TryGetValue(template, out var queue)) _ready.Add(template, queue = new Queue<SceneObject>());
            var copy = World.Instantiate(template);
            var body = copy.GetComponentInChildren<SoldierBody>(includeInactive: true);
            body?.Prepare();
            if (i == 0) body?.ReservePhysics(Wave);
            copy.GetComponent<SoldierFeet>()?.Fit();
            queue.Enqueue(copy);
        }
    }

    /// <summary>Spawns five soldiers (budget permitting).</summary>
    public void loopforspawning()
    {
        for (int i = 0; i < Wave; i++) spawnone();
    }

    /// <summary>Spawns the next soldier while the budget lasts; with the budget spent, completes the level once the kills are made.</summary>
    public void spawnone()
    {
        Log.Info("enemy");
        if (!KillCountControllers.Runs(World.Director.ActiveSceneName)) return;
        if (GameManager.Instance.Peaceful) return;
        var controller = Controller();
        if (controller == null)
        {
            WarnOnce("controller", "EnemySpawning on " + Name + ": no level controller of this map on an object named \""
                + Names.ObjectName.GameContoller + "\"; no soldier is spawned");
            return;
        }

        if (controller.Enemyspawncount != 0)
        {
            SpawnNext();
            controller.Enemyspawncount--;
        }
        else if (controller.Totalkillreq == controller.Mykills)
        {
            GameManager.Instance.TaskComplete();
        }
        else if (controller.Mykills < controller.Totalkillreq && LivingSoldiers() == 0)
        {
            // Soldiers that fell to fire or to their own side are replaced but not counted, so the budget can run out
            // with the kills short and the yard empty. One more soldier keeps the level winnable.
            ExtraSpawns++;
            Log.Info("EnemySpawning: the budget is spent, " + controller.Mykills + " of " + controller.Totalkillreq
                + " kills made and no soldier is left; one more comes");
            SpawnNext();
        }
    }

    /// <summary>The controller of the map being played, on the object named "GameContoller" (looked up on each use).</summary>
    private IKillCountController? Controller() =>
        KillCountControllers.On(World.FindByName(Names.ObjectName.GameContoller), World.Director.ActiveSceneName);

    public void another1() => Place(player1, nameof(player1));

    public void another2() => Place(player2, nameof(player2));

    public void another3() => Place(player3, nameof(player3));

    private void SpawnNext()
    {
        switch (count)
        {
            case 1:
                another3();
                count = 2;
                break;
            case 2:
                another2();
                count = 3;
                break;
            default:
                another1();
                count = 1;
                break;
        }
    }

    /// <summary>Soldiers placed by this spawner that are still alive.</summary>
    public int LivingSoldiers() => LivingUnder(SceneObject, _alive);

    /// <summary>Living soldiers under <paramref name="root"/>, counted through <paramref name="scratch"/> (left empty).</summary>
    internal static int LivingUnder(SceneObject root, List<EnemyHealth> scratch)
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch);
        int n = 0;
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i].IsAlive && !scratch[i].IsDead) n++;
        scratch.Clear();
        return n;
    }

    private void Place(SceneObject? template, string field)
    {
        if (template == null)
        {
            // A template missing from the scene: the next one of the rotation stands in for it.
            template = player3 ?? player2 ?? player1;
            WarnOnce(field, "EnemySpawning on " + Name + ": " + field + " is not set; "
                + (template != null ? template.Name + " is spawned in its place" : "there is no template to spawn"));
            if (template == null) return;
        }
        var position = Uncrowded(PointPosition());
        SceneObject copy;
        if (_ready != null && _ready.TryGetValue(template, out var ready) && ready.TryDequeue(out var made) && made.IsAlive())
        {
            copy = made;
            copy.Transform.Position = position;
            copy.Transform.Rotation = Quaternion.Identity;
        }
        else copy = World.Instantiate(template, position, Quaternion.Identity);
        copy.Transform.SetParent(Transform, true);
        if (_startWaveIn && copy.GetComponent<SoldierBrain>() is { } brain) brain.keepOffUntilSeen = newcomerKeepOff;
        if (_startWaveIn && NearPlayer(position))
        {
            copy.SetActive(false);
            _held.Add((copy, Clock.Time));
            return;
        }
        JoinSquad(copy);
        copy.SetActive(true);
    }

    /// <summary>Lets held newcomers in once the player is far enough from their spawn point or they have waited long enough.</summary>
    protected override void OnFrame()
    {
        if (_held.Count == 0 || Clock.Time < _nextHoldCheck) return;
        _nextHoldCheck = Clock.Time + 0.5;
        bool over = GameManager.Instance.levelend;
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            var (soldier, since) = _held[i];
            if (!over && soldier.IsAlive() && Clock.Time - since < holdLimit && NearPlayer(soldier.Transform.Position)) continue;
            _held.RemoveAt(i);
            if (over || !soldier.IsAlive()) continue;
            JoinSquad(soldier);
            soldier.SetActive(true);
        }
    }

    /// <summary>Whether the player stands within <see cref="holdWithin"/> of a soldier set down at <paramref name="feet"/>.</summary>
    private bool NearPlayer(Vector3 feet)
    {
        if (holdWithin <= 0f || TacticalSystem.Of(World).Target is not { } player) return false;
        var d = player.Transform.Position - feet;
        return d.X * d.X + d.Z * d.Z < holdWithin * holdWithin;
    }

    /// <summary>Closer than this to a soldier already there (two bodies' width), a newcomer is set down as far off.</summary>
    private const float Elbow = 0.85f;

    /// <summary>
    /// <paramref name="at"/>, or, when a soldier placed before still stands there (two drawn to one point), the nearest
    /// free walkable ground a step or two off in plain reach of it: bodies set down inside one another fly apart, and
    /// one may be thrown through the ring wall.
    /// </summary>
    private Vector3 Uncrowded(Vector3 at)
    {
        if (!Crowded(at)) return at;
        var grid = TacticalSystem.Of(World).Grid;
        for (int ring = 1; ring <= 2; ring++)
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var p = at + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (ring * (Elbow + 0.02f));
            if (grid.Under(p, out _) && grid.Straight(at, p) && !Crowded(p)) return p;
        }
        return at;
    }

    private bool Crowded(Vector3 p)
    {
        _alive.Clear();
        SceneObject.GetComponentsInChildren(_alive);
        bool crowded = false;
        for (int i = 0; i < _alive.Count && !crowded; i++)
        {
            var h = _alive[i];
            if (!h.IsAlive || h.IsDead) continue;
            var d = h.Transform.Position - p;
            crowded = d.X * d.X + d.Z * d.Z < Elbow * Elbow;
        }
        _alive.Clear();
        return crowded;
    }

    /// <summary>Writes the soldier into the first squad with a free place, in that squad's own list.</summary>
    private void JoinSquad(SceneObject soldier)
    {
        var follower = soldier.GetComponent<FormationFollower>();
        if (follower == null) return;
        for (int i = 0; i < squads.Length; i++)
            if (squads[i] != null && squads[i].Enlist(follower)) return;
    }

    /// <summary>
    /// The local position of a spawn point drawn from 1 to 5, used as a world position. A missing point is drawn
    /// again among those that exist.
    /// </summary>
    private Vector3 PointPosition()
    {
        _points[0] = spawningposition1;
        _points[1] = spawningposition2;
        _points[2] = spawningposition3;
        _points[3] = spawningposition4;
        _points[4] = spawningposition5;
        int drawn = Random.Range(1, 6);
        var point = _points[drawn - 1];
        if (point == null)
        {
            WarnOnce("spawningposition" + drawn, "EnemySpawning on " + Name + ": spawningposition" + drawn
                + " is not set; the soldier comes at another spawn point");
            int present = 0;
            for (int i = 0; i < _points.Length; i++)
                if (_points[i] != null) present++;
            if (present == 0)
            {
                WarnOnce("points", "EnemySpawning on " + Name + ": no spawn point is set; soldiers come where the spawner stands");
                return Transform.Position;
            }
            int pick = Random.Range(0, present);
            for (int i = 0; i < _points.Length; i++)
            {
                if (_points[i] == null) continue;
                if (pick-- == 0)
                {
                    point = _points[i];
                    break;
                }
            }
        }
        return point!.Transform.LocalPosition;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Log.Error(message);
    }
}
