using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// A walled yard for trying the soldiers out: high walls and low crates to hide behind, the player at the south
/// end, a squad of three (a captain and two followers) and two lone soldiers at the north end. The player's hands
/// are empty here: K drops the living soldier nearest to him with a head shot, to watch a soldier fall.
/// </summary>
public sealed class AiArenaScene : ISceneBuilder
{
    public const string SceneName = "AiArena";
    public const float HalfSize = 20f;
    public static readonly Vector3 PlayerStart = new(0f, 0f, -15f);

    /// <summary>Inner walls (centre x, z, length along x, length along z, height): the high cover.</summary>
    public static readonly (float X, float Z, float W, float D, float H)[] Walls =
    {
        (-8f, -4f, 5f, 0.4f, 2.6f), (8f, -4f, 5f, 0.4f, 2.6f), (0f, 3f, 0.4f, 5f, 2.6f),
        (-12f, 8f, 4f, 0.4f, 2.6f), (12f, 8f, 4f, 0.4f, 2.6f),
    };

    /// <summary>Crates (centre x, z, size): the low cover.</summary>
    public static readonly (float X, float Z, float S)[] Crates =
    {
        (-4f, -8f, 1.1f), (4f, -8f, 1.1f), (-3f, 1f, 1.1f), (3.5f, 6f, 1.1f), (-7f, 11f, 1.1f), (7f, 12f, 1.1f), (0f, -1f, 1.1f),
    };

    /// <summary>The yard's own soldiers: the squad of three and the two sentries.</summary>
    public const int DefaultSoldiers = 5;

    /// <summary>The most soldiers the yard places (<see cref="SoldierCount"/>).</summary>
    public const int MaxSoldiers = 100;

    /// <summary>How many soldiers the scene places (the command line's choice): the squad and the sentries first, and
    /// more sentries in rows over the north half of the yard, clear of the walls and crates.</summary>
    public static int SoldierCount { get; set; } = DefaultSoldiers;

    public string Name => SceneName;

    public void Build(World world) => Build(world, bodies: true, SoldierCount);

    /// <summary>The arena with <paramref name="count"/> soldiers (1 to <see cref="MaxSoldiers"/>); without
    /// <paramref name="bodies"/> the soldiers are unseen and carry plain hit boxes.</summary>
    public static void Build(World world, bool bodies, int count = DefaultSoldiers)
    {
        count = Math.Clamp(count, 1, MaxSoldiers);
        BuildYard(world);
        Action<SceneObject>? rifleman = bodies ? s => EnemyKit.Dress(s, SoldierLook.Rifleman) : null;
        Action<SceneObject>? officer = bodies ? s => EnemyKit.Dress(s, SoldierLook.Captain) : null;
        using var deferred = world.DeferCreation();
        var captain = Soldier(world, "Captain", new Vector3(0f, 0f, 15f), officer,
            new[] { new Vector3(-10f, 0f, 15f), new Vector3(10f, 0f, 15f) });
        var squad = captain.AddComponent<SquadCaptain>();
        var followers = new FormationFollower[Math.Min(2, count - 1)];
        for (int i = 0; i < followers.Length; i++)
            followers[i] = Soldier(world, "Follower" + (i + 1), new Vector3(i == 0 ? -2f : 2f, 0f, 17f), rifleman, null).AddComponent<FormationFollower>();
        squad.squadMembers = followers;
        var sentries = SentryPlaces(count - 1 - followers.Length);
        for (int i = 0; i < sentries.Count; i++) Soldier(world, "Sentry" + (i + 1), sentries[i], rifleman, null);
        ReadyForTheFight(world);
    }

    /// <summary>The fight's messages found and room made once the soldiers have started (their hit boxes and kit
    /// with them), so the yard's play makes nothing new.</summary>
    private static void ReadyForTheFight(World world)
    {
        var ready = world.CreateObject("ReserveAhead");
        ready.AddComponent<FightMessagesStep>();
        ready.AddComponent<ReserveAheadStep>();
    }

    /// <summary>The first <paramref name="count"/> sentry posts: the yard's two, then rows from the north wall
    /// southward, 1.6 m apart and at least 1 m from every wall, crate and soldier.</summary>
    public static List<Vector3> SentryPlaces(int count)
    {
        var places = new List<Vector3>(Math.Max(count, 0));
        Vector3[] own = { new(-15f, 0f, 12f), new(15f, 0f, 4f) };
        for (int i = 0; i < own.Length && places.Count < count; i++) places.Add(own[i]);
        const float step = 1.6f, clearance = 1f;
        for (float z = HalfSize - 1.5f; z > 0f && places.Count < count; z -= step)
            for (float x = -HalfSize + 1.5f; x <= HalfSize - 1.5f && places.Count < count; x += step)
            {
                var p = new Vector3(x, 0f, z);
                if (IsClear(p, clearance, places)) places.Add(p);
            }
        return places;
    }

    private static bool IsClear(Vector3 p, float clearance, List<Vector3> taken)
    {
        foreach (var w in Walls)
            if (MathF.Abs(p.X - w.X) < w.W * 0.5f + clearance && MathF.Abs(p.Z - w.Z) < w.D * 0.5f + clearance) return false;
        foreach (var c in Crates)
            if (MathF.Abs(p.X - c.X) < c.S * 0.5f + clearance && MathF.Abs(p.Z - c.Z) < c.S * 0.5f + clearance) return false;
        Vector3[] squad = { new(0f, 0f, 15f), new(-2f, 0f, 17f), new(2f, 0f, 17f) };
        foreach (var s in squad)
            if (Vector3.Distance(p, s) < clearance * 1.5f) return false;
        foreach (var t in taken)
            if (Vector3.Distance(p, t) < clearance * 1.5f) return false;
        return true;
    }

    /// <summary>The yard alone: ground, walls, crates, light and the player, with the tactical kit set up for the game.</summary>
    public static void BuildYard(World world)
    {
        EnemyKit.Configure(world);
        var look = world.GetSystem<RenderSystem>().Settings;
        look.AmbientColor = new Color(0.38f, 0.38f, 0.42f);
        look.SkyTopColor = new Color(0.3f, 0.42f, 0.62f);
        look.SkyHorizonColor = new Color(0.7f, 0.68f, 0.62f);
        look.FogEnabled = false;

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.5f)));
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 1f;

        var ground = new Material(new Color(0.55f, 0.52f, 0.46f), Textures.Sand);
        var concrete = new Material(new Color(0.72f, 0.72f, 0.7f), Textures.Concrete);
        var wood = new Material(Color.White, Textures.Wood);
        Block(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(HalfSize * 2f, 1f, HalfSize * 2f), ground);
        Block(world, "WallN", new Vector3(0f, 1.5f, HalfSize), new Vector3(HalfSize * 2f, 3f, 0.5f), concrete);
        Block(world, "WallS", new Vector3(0f, 1.5f, -HalfSize), new Vector3(HalfSize * 2f, 3f, 0.5f), concrete);
        Block(world, "WallE", new Vector3(HalfSize, 1.5f, 0f), new Vector3(0.5f, 3f, HalfSize * 2f), concrete);
        Block(world, "WallW", new Vector3(-HalfSize, 1.5f, 0f), new Vector3(0.5f, 3f, HalfSize * 2f), concrete);
        for (int i = 0; i < Walls.Length; i++)
        {
            var w = Walls[i];
            Block(world, "Wall" + (i + 1), new Vector3(w.X, w.H * 0.5f, w.Z), new Vector3(w.W, w.H, w.D), concrete);
        }
        for (int i = 0; i < Crates.Length; i++)
        {
            var c = Crates[i];
            Block(world, "Crate" + (i + 1), new Vector3(c.X, c.S * 0.5f, c.Z), new Vector3(c.S, c.S, c.S), wood);
        }

        PlayerRig.Build(world, PlayerStart, 0f, new PlayerRigOptions { Minimap = false });
        world.CreateObject("EnemyShotEffects").AddComponent<EnemyShotEffects>();
        world.CreateObject("AimLasers").AddComponent<AimLasers>();
        world.CreateObject("CalloutVoices").AddComponent<CalloutVoices>();
        world.CreateObject("ArenaMarksman").AddComponent<ArenaMarksman>();
    }

    /// <summary>One soldier facing the player's end; <paramref name="dress"/> gives it a body.</summary>
    public static SceneObject Soldier(World world, string name, Vector3 at, Action<SceneObject>? dress, Vector3[]? patrol) =>
        Soldiers.Build(world, at, 180f, new SoldierOptions { Name = name, Dress = dress, Patrol = patrol ?? Array.Empty<Vector3>() });

    private static void Block(World world, string name, Vector3 center, Vector3 size, Material material)
    {
        var o = world.CreateObject(name);
        o.Layer = Layers.Default;
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Material = material;
    }
}

/// <summary>Finds the fight's message handlers at the end of the yard's first frame, once every part has started.</summary>
public sealed class FightMessagesStep : Component
{
    protected override void OnLateFrame()
    {
        Enabled = false;
        FightMessages.Prepare(World);
    }
}

/// <summary>The arena's K key: the living soldier nearest to the player takes a killing head shot.</summary>
public sealed class ArenaMarksman : Component
{
    public Key key = Key.K;
    public float damage = 500f;

    protected override void OnFrame()
    {
        if (!World.GetSystem<InputSystem>().GetKeyDown(key)) return;
        var player = World.FindComponent<playercontroller>();
        if (player == null) return;
        var soldiers = TacticalSystem.Of(World).Soldiers;
        SoldierBrain? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < soldiers.Count; i++)
        {
            var s = soldiers[i];
            if (s.IsDead) continue;
            float d = Vector3.DistanceSquared(s.Transform.Position, player.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = s;
            }
        }
        if (nearest == null) return;
        var head = nearest.GetComponentInChildren<JointedSoldierBody>()?.Part(SoldierBone.Head) ?? nearest.SceneObject;
        head.SendUpwards(Names.Message.Damage1, damage);
    }
}
