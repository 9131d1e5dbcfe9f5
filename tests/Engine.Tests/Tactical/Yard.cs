using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>Records what reaches the enemy (the player stand-in) through its hit boxes.</summary>
internal sealed class Wounds : Component
{
    public float Taken;
    public int Hits;

    public void Damage(float damage)
    {
        Taken += damage;
        Hits++;
    }
}

/// <summary>
/// A flat yard of 40 × 40 m with whatever walls a test puts up, an enemy tagged "Player" with a head and a body
/// hit box feeding <see cref="Wounds"/>, and soldiers made by the kit's own builder.
/// </summary>
internal sealed class Yard : WorldHarness
{
    public const int HitBoxLayer = 13, MoverLayer = 11, TargetLayer = 12;

    /// <summary>Layer of posts and frames: they stand in the way but hide no one.</summary>
    public const int PostLayer = 14;

    public Yard(int seed = 7) : base(seed)
    {
        Tactical = TacticalSystem.Of(World);
        Tactical.Settings = new TacticalSettings
        {
            HitBoxLayer = HitBoxLayer, MoverLayer = MoverLayer, TargetHitBoxLayer = TargetLayer,
            GeometryMask = Layers.Mask(Layers.Default, PostLayer), NoCoverMask = Layers.Mask(PostLayer),
        };
        Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
    }

    public TacticalSystem Tactical { get; }

    public SceneObject Block(string name, Vector3 center, Vector3 size)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A post or frame piece on the post layer: it blocks like a wall but offers no cover.</summary>
    public SceneObject Post(float x, float z, float width, float depth, float height = 2.6f)
    {
        var o = Wall(x, z, width, depth, height);
        o.Name = "Post";
        o.Layer = PostLayer;
        return o;
    }

    /// <summary>A wall standing on the ground, <paramref name="height"/> high.</summary>
    public SceneObject Wall(float x, float z, float width, float depth, float height = 2.6f) =>
        Block("Wall", new Vector3(x, height * 0.5f, z), new Vector3(width, height, depth));

    public SceneObject Enemy(Vector3 feet)
    {
        var o = World.CreateObject("Enemy");
        o.Tag = "Player";
        o.Transform.Position = feet;
        var wounds = o.AddComponent<Wounds>();
        PlayerHitBox.AddTo(o, o, "Damage", TargetLayer);
        EnemyWounds = wounds;
        return o;
    }

    public Wounds EnemyWounds { get; private set; } = null!;

    public SoldierBrain Soldier(Vector3 feet, float yaw = 0f, string name = "Soldier") =>
        Soldiers.Build(World, feet, yaw, new SoldierOptions { Name = name }).GetComponent<SoldierBrain>()!;

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> pass; true when it held.</summary>
    public bool Until(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    /// <summary>Steps <paramref name="seconds"/> and returns the states <paramref name="brain"/> passed through.</summary>
    public HashSet<BrainState> StatesOver(SoldierBrain brain, float seconds)
    {
        var seen = new HashSet<BrainState>();
        for (int i = 0; i < (int)(seconds / FrameTime); i++)
        {
            Frame();
            seen.Add(brain.state);
        }
        return seen;
    }

    public bool Blocked(Vector3 from, Vector3 to) => World.Physics().Linecast(from, to, out _, Tactical.Settings.GeometryMask, false);
}
