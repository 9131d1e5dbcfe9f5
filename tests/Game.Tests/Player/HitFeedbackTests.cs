/*
 * Tests the feedback for shots in both directions: the marker, sound and blood when the player
 * hits a soldier, and the arcs and view flinch when the player is hurt. Both test classes build on
 * FeedbackFixture, which adds a motionless soldier and an aimable raycastfire to a PlayerFixture.
 * A test sets health and damage, aims, fires and then advances a frame, because markers and arcs
 * are shown by the frame and not by the shot itself. Sounds are counted through the fixture's
 * audio, and blood through the world's EffectPool. Fades are checked by running the clock past
 * their length.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Player;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Player;

/// <summary>
/// A player on the night map with the game's kit settings, a soldier of the game 10 m ahead, and a shot resolver at
/// the player's eye that can be pointed at any part of him.
/// </summary>
internal sealed class FeedbackFixture : IDisposable
{
    /// <summary>
    /// The world under test. This fixture owns it, and Dispose passes straight on to it.
    /// </summary>
    public readonly PlayerFixture F;
    /// <summary>
    /// Filled in by the level callback while the PlayerFixture is being constructed, as are the
    /// templates and the resolver, so they are set before the rest of the constructor uses them.
    /// </summary>
    public SceneObject Soldier = null!;
    public WeaponTemplates Templates = null!;
    public raycastfire Resolver = null!;

    /// <summary>
    /// With no position given the soldier stands at z = 10, and a yaw of 180 turns him back toward
    /// the player. Passing false for dressed leaves out the game's own dressing, to show what holds
    /// without it.
    /// </summary>
    public FeedbackFixture(Vector3? soldierAt = null, float soldierYaw = 180f, bool dressed = true)
    {
        F = new PlayerFixture(level: w =>
        {
            EnemyKit.Configure(w);
            Templates = WeaponTemplates.Build(w);
            Soldier = Soldiers.Build(w, soldierAt ?? new Vector3(0f, 0f, 10f), soldierYaw,
                new SoldierOptions { Name = "Target", Tag = "Enemy1", Dress = dressed ? s => EnemyKit.Dress(s, SoldierLook.Rifleman) : null });
            var o = w.CreateObject("rayfirer");
            o.Transform.Position = new Vector3(0f, 1.5f, 0f);
            Resolver = o.AddComponent<raycastfire>();
            // With no spread a ray goes exactly where AimAt points, so a test can choose the part
            // it strikes.
            Resolver.inaccuracy = 0f;
            // Level geometry and soldiers' hit boxes both stop the ray, so a shot at the floor
            // counts as a hit as well.
            Resolver.mask = LayerMask.Of(Layers.Default, EnemyKit.HitBoxLayer);
            Templates.Fill(Resolver);
        });
        // The soldier stands still and holds his fire: these tests only shoot at him.
        Soldier.GetComponent<SoldierBrain>()!.Enabled = false;
        Soldier.GetComponent<SoldierGun>()!.Enabled = false;
        // The soldier is already switched off when these frames pass, so he has not moved or fired
        // by the time a test begins.
        F.Frames(3);
    }

    public SoldierHealth Health => Soldier.GetComponent<SoldierHealth>()!;
    public HitMarker Marker => F.World.FindComponent<HitMarker>()!;
    /// <summary>
    /// The body component sits on a child object, unlike the health, so it is searched for below
    /// the soldier.
    /// </summary>
    public JointedSoldierBody Body => Soldier.GetComponentInChildren<JointedSoldierBody>()!;

    /// <summary>Turns the resolver to the middle of <paramref name="bone"/>'s collider.</summary>
    public void AimAt(SoldierBone bone) => AimAt(Body.PartCollider(bone)!.Bounds.Center);

    /// <summary>
    /// Turns the resolver about its own position. The aim is not kept up to date: call it again
    /// once the target has moved. The point must differ from the resolver's position, or the
    /// direction cannot be normalised.
    /// </summary>
    public void AimAt(Vector3 point)
    {
        var t = Resolver.Transform;
        t.Rotation = MathX.LookRotation(Vector3.Normalize(point - t.Position), Vector3.UnitY);
    }

    public void Dispose() => F.Dispose();
}

[Collection(GameStateCollection.Name)]
public class HitFeedbackTests
{
    /// <summary>
    /// The strongest outcome decides the kind: 10 damage leaves a soldier with 100 health standing,
    /// so the part struck matters, while one with 5 health dies and a head shot then counts as a
    /// kill.
    /// </summary>
    [Theory]
    [InlineData("Spine", 100f, HitKind.Body)]
    [InlineData("ThighLeft", 100f, HitKind.Body)]
    [InlineData("Head", 100f, HitKind.Head)]
    [InlineData("Spine", 5f, HitKind.Kill)]
    [InlineData("Head", 5f, HitKind.Kill)]
    public void A_hit_on_a_living_soldier_shows_the_marker_of_its_kind_and_plays_its_sound(string bone, float health, HitKind kind)
    {
        using var x = new FeedbackFixture();
        x.Health.health = health;
        // Without a shield the damage goes to health, so the health given alone decides whether
        // the shot kills.
        x.Health.shield = 0f;
        x.AimAt(Enum.Parse<SoldierBone>(bone));
        x.Resolver.damage = 10f;
        x.Resolver.fire();
        Assert.Equal(HitKind.None, x.Marker.Shown); // it shows at the end of the frame
        x.F.Frame();

        Assert.Equal(kind, x.Marker.Shown);
        // Count holds one tally per kind; a sum of one rules out a second marker of another kind.
        Assert.Equal(1, x.Marker.Count.Sum());
        Assert.Equal(1, x.F.Audio.Starts(HitMarker.SoundOf(kind)));
        var others = new[] { HitSounds.Body, HitSounds.Head, HitSounds.Kill }.Where(c => c != HitMarker.SoundOf(kind));
        Assert.All(others, c => Assert.Equal(0, x.F.Audio.Starts(c)));
        var ticks = x.Marker.ticks;
        Assert.All(ticks, t => Assert.True(t!.Color.A > 0.9f));
        // Only the red channel is compared, and opacity is left to the check above, since it
        // changes as the marker fades.
        Assert.All(ticks, t => Assert.Equal((kind switch { HitKind.Kill => HudPalette.Normal.HitKill, HitKind.Head => HudPalette.Normal.HitHead, _ => HitMarker.BodyColor }).R, t!.Color.R, 3));

        // a kill's marker stays longer than a hit's, and both go
        x.F.Run(0.4f);
        // After 0.4 s only a kill's marker is still up; after 0.8 s in total it has gone too.
        Assert.Equal(kind == HitKind.Kill ? kind : HitKind.None, x.Marker.Shown);
        x.F.Run(0.4f);
        Assert.Equal(HitKind.None, x.Marker.Shown);
        Assert.All(ticks, t => Assert.Equal(0f, t!.Color.A)); // clear, still drawn
    }

    [Fact]
    public void The_pellets_of_one_blast_make_one_marker_of_the_strongest_hit_and_one_sound()
    {
        using var x = new FeedbackFixture();
        // At 6 damage a pellet, health runs 15, 9, 3, -3, so the kill falls in the middle of the
        // blast, with body hits before it.
        x.Health.health = 15f;
        x.Health.shield = 0f;
        x.AimAt(SoldierBone.Spine);
        x.Resolver.damage = 6f;
        x.Resolver.projectilecount = 6; // the third pellet kills, the rest strike the body
        x.Resolver.fire();
        x.F.Frame();
        Assert.Equal(HitKind.Kill, x.Marker.Shown);
        // The pellets are merged before anything is counted: the body hits that came first leave
        // no tally and no sound of their own.
        Assert.Equal(1, x.Marker.Count[(int)HitKind.Kill]);
        Assert.Equal(0, x.Marker.Count[(int)HitKind.Body]);
        Assert.Equal(1, x.F.Audio.Starts(HitSounds.Kill));
        Assert.Equal(0, x.F.Audio.Starts(HitSounds.Body));
    }

    [Fact]
    public void Shots_at_the_level_or_at_a_fallen_soldier_show_no_marker()
    {
        using var x = new FeedbackFixture();
        // The point lies below ground level, so the ray meets the floor on its way there.
        x.AimAt(new Vector3(0f, -0.5f, 3f)); // the floor
        x.Resolver.fire();
        x.F.Frame();
        // Proves the ray struck something, so the missing marker is not just the result of a miss.
        Assert.Equal(1, x.Resolver.RaysHit);

        x.Health.health = 1f;
        x.Health.shield = 0f;
        x.AimAt(SoldierBone.Spine);
        x.Resolver.fire();
        x.F.Frame();
        Assert.Equal(1, x.Marker.Count[(int)HitKind.Kill]);
        // Gives the kill marker time to fade and the body time to drop.
        x.F.Run(1f);
        // Aimed afresh, because the spine is no longer where it was when he stood.
        x.AimAt(SoldierBone.Spine);
        x.Resolver.fire();
        x.F.Frame();
        // Floor, kill and fallen body make three hits, yet the marker tally stays at the single
        // kill.
        Assert.Equal(3, x.Resolver.RaysHit);
        Assert.Equal(1, x.Marker.Count.Sum());
        Assert.Equal(HitKind.None, x.Marker.Shown);
    }

    /// <summary>
    /// Run with and without the dressing, as the flesh tag and the blood must not depend on it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_makes_its_soldiers_parts_flesh_and_a_shot_leaves_blood_that_stays_on_the_part(bool dressed)
    {
        using var x = new FeedbackFixture(dressed: dressed);
        var parts = new List<HitBox>();
        x.Soldier.GetComponentsInChildren(parts);
        Assert.NotEmpty(parts);
        Assert.All(parts, p => Assert.Equal("flesh", p.Tag));
        Assert.Equal("Enemy1", x.Soldier.Tag); // the soldier himself keeps his own tag

        var chest = parts.First(p => p.part == HitBoxPart.Body);
        x.AimAt(chest.GetComponent<Collider>()!.Bounds.Center);
        x.Resolver.fire();
        x.F.Frame();
        var pool = EffectPool.Of(x.F.World);
        Assert.Equal(1, pool.LiveCount(x.Templates.ImpactBlood));
        Assert.Equal(0, pool.LiveCount(x.Templates.ImpactNormal));
        var blood = x.F.World.FindByName("impactblood")!.GetComponent<PooledEffect>()!;
        // The effect follows the struck part's transform, which keeps the stain in place on a
        // moving soldier.
        Assert.Same(chest.Transform, blood.Followed);
        Assert.NotNull(blood.SceneObject.Transform.Find("decal")?.SceneObject.GetComponent<MeshRenderer>());

        // the stain outlasts the splash of other surfaces, and goes with the part when the soldier is put away
        x.F.Run(3f);
        Assert.Equal(1, pool.LiveCount(x.Templates.ImpactBlood));
        // Switching the soldier off switches off the part being followed, and a frame later the
        // pool counts the effect as no longer live.
        x.Soldier.SetActive(false);
        x.F.Frame();
        Assert.Equal(0, pool.LiveCount(x.Templates.ImpactBlood));
    }
}

/// <summary>Being hurt: the arcs toward the shooter, the view's flinch.</summary>
[Collection(GameStateCollection.Name)]
public class HurtFeedbackTests
{
    /// <summary>
    /// Signed difference of two angles in degrees, wrapped to -180 up to but not including 180. For
    /// -179 and 179: -358 + 540 = 182, and 182 - 180 = 2. The first angle may be at most 540 below
    /// the second, since the remainder of a negative number is negative.
    /// </summary>
    private static float Delta(float a, float b) => (a - b + 540f) % 360f - 180f;

    /// <summary>A soldier's shot from <paramref name="from"/> at the player's chest.</summary>
    private static void Shoot(FeedbackFixture x, Vector3 from)
    {
        // The gun is called directly, so it fires although its component is disabled; without
        // inaccuracy the shot goes straight to a point 1.1 above the player's feet.
        var gun = x.Soldier.GetComponent<SoldierGun>()!;
        gun.inaccuracy = 0f;
        gun.FireOnce(from, x.F.Position + new Vector3(0f, 1.1f, 0f), out _);
    }

    /// <summary>
    /// Bearings run clockwise from straight ahead along +Z, so a soldier at +X is at 90 and one at
    /// -X at -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 12f, 0f)]
    [InlineData(12f, 0f, 90f)]
    [InlineData(0f, -12f, 180f)]
    [InlineData(-12f, 0f, -90f)]
    [InlineData(8f, 8f, 45f)]
    public void A_shot_that_hurts_shows_an_arc_toward_the_shooter_that_keeps_to_him_as_the_player_turns_and_fades(float sx, float sz, float bearing)
    {
        using var x = new FeedbackFixture(soldierAt: new Vector3(sx, 0f, sz));
        var arcs = x.F.World.FindComponent<DamageDirection>()!;
        float health = x.F.Body.hitpoints;
        Shoot(x, new Vector3(sx * 0.9f, 1.4f, sz * 0.9f)); // from in front of the soldier, clear of his own parts
        Assert.True(x.F.Body.hitpoints < health, "the shot hurt the player");
        x.F.Frame();

        Assert.Equal(1, arcs.ShownCount);
        Assert.InRange(Delta(arcs.AngleOf(0), bearing), -1f, 1f);
        var arc = arcs.arcs[0]!;
        Assert.True(arc.Color.A > 0.8f);
        // Arcs are drawn from a fixed set of pictures, one per step of direction, so the sprite
        // and its place follow the nearest step and not the exact bearing.
        int step = FeedbackIcons.StepOf(bearing);
        Assert.Same(FeedbackIcons.Arc(step, HudPalette.Normal), arc.Sprite);
        // on the ring round the crosshair, in that direction: up the screen is ahead, right is right
        float a = FeedbackIcons.DegreesOf(step) * MathX.Deg2Rad;
        // Screen y grows downward, hence the minus: a bearing of 0 gives (0, -1), the top of the
        // ring, and 90 gives (1, 0), its right side.
        var expected = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * (FeedbackIcons.ArcRadius + FeedbackIcons.ArcCentreOut);
        Assert.True(Vector2.Distance(expected, arc.Layout.Position) < 0.01f, $"arc at {arc.Layout.Position}, expected {expected}");
        // and on the side of the screen where the view shows the shooter
        var eye = x.F.World.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;
        var seen = eye.WorldToScreenPoint(new Vector3(sx, 1.4f, sz));
        // A shooter behind the camera has no usable screen point and is skipped. Rounding makes
        // one dead ahead come out as 0, which matches the zero x of his arc.
        if (seen.Z > 0f) Assert.Equal(MathF.Sign(expected.X), MathF.Sign(MathF.Round(seen.X - eye.PixelRect.Width * 0.5f)));

        // the player turns a quarter to the right: the arc turns a quarter to the left
        x.F.Yaw.rotationX = 90f;
        x.F.Run(0.3f);
        // The turn may not have reached 90 degrees yet, so the arc is compared with the yaw
        // actually reached.
        float yaw = MathX.ToEuler(x.F.Player.Transform.Rotation).Y;
        Assert.InRange(Delta(arcs.AngleOf(0), bearing - yaw), -1f, 1f);
        // Without a real turn the comparison above would hold even for an arc that ignored the
        // view.
        Assert.True(MathF.Abs(yaw) > 30f, $"the player turned ({yaw}°)");

        // The arc has already used up part of its life, so a full hold and fade from here is sure
        // to outlast it.
        x.F.Run(arcs.hold + arcs.fade);
        Assert.Equal(0, arcs.ShownCount);
        Assert.Equal(0f, arc.Color.A);
    }

    [Fact]
    public void Hurts_without_a_shot_and_shots_that_miss_show_no_arc_and_two_shooters_show_two()
    {
        using var x = new FeedbackFixture(soldierAt: new Vector3(12f, 0f, 0f));
        var arcs = x.F.World.FindComponent<DamageDirection>()!;
        x.F.Body.Damage(10f); // a fall or a fire: no direction
        x.F.Frame();
        var gun = x.Soldier.GetComponent<SoldierGun>()!;
        // Flies parallel to the z axis at x = 10 and so never comes near the player at the origin.
        gun.FireOnce(new Vector3(10f, 1.4f, 0f), new Vector3(10f, 1.4f, 30f), out _); // wide of the player
        x.F.Frame();
        Assert.Equal(0, arcs.ShownCount);

        Shoot(x, new Vector3(10f, 1.4f, 0f));
        // Seen from the player this is about 87 degrees against 90 for the shot before, close
        // enough to share an arc.
        Shoot(x, new Vector3(10.5f, 1.4f, 0.5f)); // the same shooter a step on: the same arc
        Shoot(x, new Vector3(-10f, 1.4f, 0f));
        x.F.Frame();
        Assert.Equal(2, arcs.ShownCount);
        // Which slot holds which shooter is not part of the rule, so the angles are sorted, and
        // rounding to tens absorbs the few degrees between the first two shots.
        Assert.Equal(new[] { -90f, 90f }, new[] { arcs.AngleOf(0), arcs.AngleOf(1) }.Select(v => MathF.Round(v / 10f) * 10f).Order());
    }

    /// <summary>
    /// Idle arcs stay enabled at zero opacity and step through the pictures, so each has been drawn
    /// once before it is needed.
    /// </summary>
    [Fact]
    public void Over_the_first_frames_the_idle_arcs_draw_every_direction_clear_so_the_first_hurt_uploads_no_picture()
    {
        using var f = new PlayerFixture();
        var arcs = f.World.FindComponent<DamageDirection>()!;
        var drawn = new HashSet<object>();
        for (int i = 0; i < 12; i++)
        {
            f.Frame();
            foreach (var arc in arcs.arcs)
            {
                Assert.True(arc!.Enabled && arc.Color.A == 0f);
                if (arc.Sprite != null) drawn.Add(arc.Sprite);
            }
        }
        // Twelve frames are enough for the arcs together to have carried each direction's picture.
        Assert.Equal(FeedbackIcons.ArcSteps, drawn.Count);
        Assert.All(f.World.FindComponent<HitMarker>()!.ticks, t => Assert.True(t!.Enabled && t.Sprite != null));
    }

    [Fact]
    public void A_hit_flinches_the_view_to_alternate_sides_harder_hits_more_and_it_settles()
    {
        using var x = new FeedbackFixture(soldierAt: new Vector3(0f, 0f, 30f));
        var flinch = x.F.World.FindComponent<HurtFlinch>()!;
        var head = flinch.Transform;
        Assert.Equal(Quaternion.Identity, head.LocalRotation);

        // Damage is called without a shooter, so the flinch depends on the hurt alone.
        x.F.Body.Damage(5f);
        x.F.Frames(4);
        float small = flinch.Degrees;
        float side = flinch.Side;
        Assert.True(small > 0.5f, $"flinch {small}°");
        Assert.NotEqual(Quaternion.Identity, head.LocalRotation);
        x.F.Run(1f);
        // Exactly zero and exactly the identity: the flinch ends cleanly and leaves no small tilt
        // that could build up over many hits.
        Assert.Equal(0f, flinch.Degrees);
        Assert.Equal(Quaternion.Identity, head.LocalRotation);

        x.F.Body.Damage(25f);
        x.F.Frames(4);
        // Five times the damage has to give more than one and a half times the angle at the same
        // moment after the hit.
        Assert.True(flinch.Degrees > small * 1.5f, $"{flinch.Degrees}° against {small}°");
        Assert.Equal(-side, flinch.Side);
        // Read before any frame passes, so the limit has to hold from the moment of the hit.
        x.F.Body.Damage(500f);
        Assert.True(flinch.Degrees <= flinch.maxDegrees);
    }
}
