using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Content;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Enemies;

/// <summary>The soldiers' grenades in the game: where they come to rest, whom their blast hurts and who is credited, and the player's warning.</summary>
[Collection(GameStateCollection.Name)]
public class GrenadeTests
{
    /// <summary>Records the damage that reaches the player stand-in's own object, one call at a time.</summary>
    private sealed class Hurts : Component
    {
        public readonly List<float> Taken = new();
        public void Damage(float d) => Taken.Add(d);
    }

    /// <summary>
    /// Flat ground, the game's kit settings, the game's grenades with the level's blast, a stand-in for the player
    /// (capsule, hit boxes and all, tagged "Player") and one soldier whose brain is held, so a test throws for it.
    /// </summary>
    private sealed class Ground : GameHarness
    {
        public readonly EnemyGrenades Grenades;
        public readonly SoldierBrain Thrower;
        public readonly Hurts Player;

        public Ground(Vector3 player) : base(seed: 5, width: 0, height: 0)
        {
            EnemyKit.Configure(World);
            var floor = World.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
            var p = World.CreateObject("playerController");
            p.Tag = Names.Tag.Player;
            p.Transform.Position = player;
            var mover = p.AddComponent<CharacterMover>();
            mover.Center = new Vector3(0f, 1f, 0f);
            EnemyKit.AddPlayerHitBoxes(p);
            Player = p.AddComponent<Hurts>();
            Grenades = World.CreateObject("EnemyGrenades").AddComponent<EnemyGrenades>();
            Grenades.explosion = WeaponTemplates.Build(World).Explosion;
            Thrower = Soldiers.Build(World, new Vector3(0f, 0f, 20f), 180f).GetComponent<SoldierBrain>()!;
            Frame();
            Thrower.Enabled = false;
        }

        /// <summary>The grenade of a throw from the thrower's hand at <paramref name="target"/>, lobbed at <paramref name="angle"/> degrees.</summary>
        public EnemyGrenade Throw(Vector3 target, float angle, float fuse = 2.5f)
        {
            var origin = Thrower.Transform.Position + Vector3.UnitY * 1.9f;
            Assert.True(SoldierGrenades.Lob(origin, target, angle, -World.Physics().Gravity.Y, out var v, out _));
            Grenades.Throw(new GrenadeThrow(Thrower, origin, v, target, fuse, 1));
            return Grenades.Live[^1];
        }
    }

    [Theory]
    [InlineData(8f, 45f, false)]
    [InlineData(12f, 55f, true)]
    [InlineData(16f, 45f, false)]
    [InlineData(20f, 35f, false)]
    public void A_thrown_grenade_comes_to_rest_near_its_point_and_goes_off_when_its_fuse_has_burnt(float away, float angle, bool overAWall)
    {
        using var g = new Ground(new Vector3(30f, 0f, 30f));
        var target = new Vector3(0f, 0f, 20f - away);
        if (overAWall)
        {
            var wall = g.World.CreateObject("Wall");
            wall.Transform.Position = target + new Vector3(0f, 1.1f, 2f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2.2f, 0.4f);
        }
        var grenade = g.Throw(target, angle);

        g.Run(2.4f);

        Assert.True(grenade.Live);
        var rest = grenade.Transform.Position;
        Assert.True(Vector3.Distance(Flat(rest), Flat(target)) < 1.5f, $"rests at {rest}, {Vector3.Distance(Flat(rest), Flat(target)):F2} m from {target}");
        Assert.InRange(rest.Y, 0f, 0.2f);
        Assert.True(grenade.GetComponent<RigidBody>()!.Velocity.Length() < 0.5f, "still rolling: " + grenade.GetComponent<RigidBody>()!.Velocity + " " + grenade.GetComponent<RigidBody>()!.AngularVelocity);
        g.Run(0.2f);
        Assert.False(grenade.Live);
        Assert.Empty(g.Grenades.Live);
        Assert.Equal(1, EffectPool.Of(g.World).LiveCount(g.Grenades.explosion!));
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(4.5f, true)]
    [InlineData(6f, false)]
    public void The_blast_hurts_the_player_once_with_its_full_damage_anywhere_within_its_reach(float playerAway, bool hurt)
    {
        using var g = new Ground(new Vector3(playerAway, 0f, 0f));
        var grenade = g.Throw(Vector3.Zero, 45f);
        g.Run(3f);
        Assert.False(grenade.Live);
        // Through none of his hit boxes: the body as a whole, once.
        Assert.Equal(hurt ? new[] { grenade.damage } : Array.Empty<float>(), g.Player.Taken);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void A_soldier_killed_by_a_comrades_grenade_is_no_kill_of_the_players_but_one_killed_by_the_players_grenade_is()
    {
        using var f = new ScreenFixture();
        f.Game.CurrentLevel = 5;
        f.Load(Names.Scene.NightP5);
        f.Frame();
        var c = f.Find<GameController>();
        var living = new List<EnemyHealth>();
        f.Find<EnemySpawning>().SceneObject.GetComponentsInChildren(living);
        // Two soldiers farther apart than a blast reaches.
        var victim = living[0];
        var other = living.First(h => Vector3.Distance(h.Transform.Position, victim.Transform.Position) > 8f);
        var grenades = f.Find<EnemyGrenades>();
        var thrower = other.GetComponent<SoldierBrain>()!;

        // A comrade's grenade at the victim's feet: dead, not counted, nothing dropped.
        grenades.Throw(new GrenadeThrow(thrower, victim.Transform.Position + Vector3.UnitY * 0.3f, Vector3.Zero, victim.Transform.Position, 0.2f, 1));
        f.Run(0.5f);
        Assert.True(victim.IsDead);
        Assert.Equal(0, c.Mykills);
        Assert.True(victim.killcheck);

        // The player's own grenade blast (the same pool's) kills the other and counts it.
        Assert.False(other.IsDead);
        EffectPool.Show(f.World, f.Find<WeaponKit>().templates!.Explosion, other.Transform.Position, Quaternion.Identity);
        f.Frame();
        Assert.True(other.IsDead);
        Assert.Equal(1, c.Mykills);
    }

    [Fact]
    public void The_warning_points_at_a_live_grenade_near_the_player_as_he_turns_and_goes_when_it_does()
    {
        using var f = new ScreenFixture();
        f.Game.CurrentLevel = 1;
        f.Game.Peaceful = true;
        f.Load(Names.Scene.NightP5);
        f.Frame();
        var player = f.Find<playercontroller>();
        var warning = f.Find<GrenadeWarning>();
        var grenades = f.Find<EnemyGrenades>();
        var thrower = Soldiers.Build(f.World, NightCompoundLayout.PlayerSpawn + new Vector3(0f, 0f, 30f), 0f).GetComponent<SoldierBrain>()!;
        f.Frame();
        thrower.Enabled = false;
        var body = player.Transform;

        // (metres ahead, metres to the right) of the player, near but out of the blast's reach → the badge's direction,
        // clockwise from ahead.
        var cases = new (float Ahead, float Right, float Degrees)[] { (7f, 0f, 0f), (0f, 7f, 90f), (-7f, 0f, 180f), (0f, -7f, -90f), (5f, 5f, 45f) };
        for (int i = 0; i < cases.Length; i++)
        {
            var (ahead, right, degrees) = cases[i];
            var at = body.Position + body.Forward * ahead + body.Right * right + Vector3.UnitY * 0.3f;
            grenades.Throw(new GrenadeThrow(thrower, at, Vector3.Zero, at, 1f, i + 1));
            f.Run(0.3f);
            Assert.Equal(1, warning.ShownCount);
            Assert.Equal(degrees, Wrap(warning.AngleOf(0) - degrees) + degrees, 0);
            var badge = warning.badges[0]!;
            Assert.Same(GrenadeIcons.Of(FeedbackIcons.StepOf(degrees), HudPalette.Normal), badge.Sprite);
            Assert.True(badge.Color.A > 0.4f);
            var centre = (badge.Layout.OffsetMin + badge.Layout.OffsetMax) * 0.5f;
            float a = degrees * MathX.Deg2Rad;
            Assert.True(Vector2.Distance(centre, new Vector2(MathF.Sin(a), -MathF.Cos(a)) * GrenadeWarning.RingRadius) < 1f, $"badge at {centre}");
            f.Run(1f);
            Assert.Equal(0, warning.ShownCount);
            Assert.Equal(0f, badge.Color.A);
        }

        // The player turns a quarter to the right: a grenade ahead of where he faced is now on his left.
        var spot = body.Position + body.Forward * 7f + Vector3.UnitY * 0.3f;
        grenades.Throw(new GrenadeThrow(thrower, spot, Vector3.Zero, spot, 2f, 9));
        f.Run(0.3f);
        Assert.Equal(0f, warning.AngleOf(0), 0);
        var faced = body.Forward;
        f.Find<playerrotate>().rotationX += 90f;
        f.Run(0.6f);
        Assert.True(Vector3.Dot(body.Right, faced) < -0.99f, "the player should face a quarter to the right of before");
        Assert.Equal(-90f, warning.AngleOf(0), 0);
        f.Run(2f);

        // One far off is not shown.
        var far = body.Position + body.Forward * (warning.near + 3f) + Vector3.UnitY * 0.3f;
        grenades.Throw(new GrenadeThrow(thrower, far, Vector3.Zero, far, 1f, 10));
        f.Run(0.3f);
        Assert.Equal(0, warning.ShownCount);
        Assert.Equal(100f, player.hitpoints);
    }

    [Fact]
    public void Throws_once_the_level_has_started_make_nothing_new()
    {
        using var f = new ScreenFixture();
        f.Game.CurrentLevel = 1;
        f.Game.Peaceful = true;
        f.Load(Names.Scene.NightP5);
        var grenades = f.Find<EnemyGrenades>();
        var thrower = Soldiers.Build(f.World, NightCompoundLayout.PlayerSpawn + new Vector3(0f, 0f, 30f), 0f).GetComponent<SoldierBrain>()!;
        f.Run(1f);
        thrower.Enabled = false;
        var near = f.Find<playercontroller>().Transform.Position + new Vector3(6f, 0.3f, 0f);
        // As many in the air at once as the pool holds, each over its whole life: flight, rest, blast, warning.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < grenades.copies; i++)
            grenades.Throw(new GrenadeThrow(thrower, near + new Vector3(0f, 0f, i), new Vector3(0f, 2f, 1f), near, 1f, i + 1));
        f.Run(1.5f);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(grenades.Live);
        Assert.Equal(0, used);
    }

    private static float Wrap(float degrees) => (degrees % 360f + 540f) % 360f - 180f;
}
