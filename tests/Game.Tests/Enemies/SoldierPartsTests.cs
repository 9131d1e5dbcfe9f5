/*
 * Checks the helpers around the soldiers at two scales. Spawner and setter are tested in a bare
 * GameHarness world with objects made by hand, while health bar, foot sounds and body removal need
 * the real night level in a ScreenFixture. SoldierAhead prepares that level with one soldier in
 * view and hands its fixture to the caller, who must dispose it. Errors a test provokes are
 * announced with ExpectError beforehand and then looked up in the log.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Player;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Enemies;

/// <summary>
/// The smaller pieces around the soldiers: the one-off spawner of a single soldier, the squad setter, the health bar
/// behind walls, the feet's sounds and the controller's removal of a ragdoll.
/// </summary>
[Collection(GameStateCollection.Name)]
public class SoldierPartsTests
{
    private static SceneObject Point(World world, string name, Vector3 at)
    {
        var p = world.CreateObject(name);
        p.Transform.LocalPosition = at;
        return p;
    }

    [Fact]
    public void PlayerSpawning_places_one_active_copy_under_itself_at_a_drawn_point_and_keeps_the_template()
    {
        using var f = new GameHarness(seed: 4);
        var template = f.World.CreateObject("Guard");
        // The template is inactive while its copy must be active, so the spawner has to switch on
        // the copy and leave the template alone.
        template.SetActive(false);
        var spawner = f.World.CreateObject("GuardSpawner");
        spawner.Transform.LocalPosition = new Vector3(100f, 0f, 100f); // the point's local position is used as is
        var s = spawner.AddComponent<PlayerSpawning>();
        s.myplayer = template;
        // Five different positions, so the place of a copy tells which point was drawn.
        var points = new[] { new Vector3(1, 0, 1), new Vector3(2, 0, 2), new Vector3(3, 0, 3), new Vector3(4, 0, 4), new Vector3(5, 0, 5) };
        s.spawnposition1 = Point(f.World, "P1", points[0]);
        s.spawnposition2 = Point(f.World, "P2", points[1]);
        s.spawnposition3 = Point(f.World, "P3", points[2]);
        s.spawnposition4 = Point(f.World, "P4", points[3]);
        s.spawnposition5 = Point(f.World, "P5", points[4]);
        // The spawner acts in this frame, not when it is added, which is why its fields could be
        // filled in after AddComponent.
        f.Frame();

        var copies = spawner.Transform.Children.Select(c => c.SceneObject).ToList();
        var copy = Assert.Single(copies);
        Assert.True(copy.ActiveInHierarchy);
        Assert.NotSame(template, copy);
        Assert.False(template.ActiveSelf);
        // This compares world positions. A copy placed relative to the spawner would stand at
        // (101, 0, 101) for the first point and fail.
        Assert.Contains(points, p => Vector3.Distance(p, copy.Transform.Position) < 1e-4f);

        // Later calls draw again: over many calls every point is used, and only points are used.
        var seen = new HashSet<Vector3>();
        // If the draws are even, the chance that 60 of them miss a given point is 0.8 to the power
        // of 60, under two in a million. The fixed seed keeps the outcome from changing between
        // runs.
        for (int i = 0; i < 60; i++) s.another();
        foreach (var c in spawner.Transform.Children) seen.Add(c.SceneObject.Transform.Position);
        // Exact comparison of floats works because the coordinates are small whole numbers.
        Assert.Equal(points.ToHashSet(), seen);
        Assert.Empty(f.Logs.TextsOf(LogLevel.Error));
    }

    /// <summary>
    /// Each case leaves out one thing and supplies the other, so the message must name the part
    /// that is really missing.
    /// </summary>
    [Theory]
    [InlineData(false, true, "myplayer is not set")]
    [InlineData(true, false, "the drawn spawn point is not set")]
    public void PlayerSpawning_without_a_template_or_a_point_says_so_and_places_nothing(bool template, bool points, string said)
    {
        using var f = new GameHarness(seed: 4);
        var spawner = f.World.CreateObject("GuardSpawner");
        var s = spawner.AddComponent<PlayerSpawning>();
        if (template)
        {
            s.myplayer = f.World.CreateObject("Guard");
            s.myplayer.SetActive(false);
        }
        if (points)
        {
            // All five share one position because the draw does not matter here: nothing may be
            // placed anyway.
            s.spawnposition1 = Point(f.World, "P1", Vector3.One);
            s.spawnposition2 = Point(f.World, "P2", Vector3.One);
            s.spawnposition3 = Point(f.World, "P3", Vector3.One);
            s.spawnposition4 = Point(f.World, "P4", Vector3.One);
            s.spawnposition5 = Point(f.World, "P5", Vector3.One);
        }
        // Announced before the frame in which the spawner raises the error.
        f.ExpectError(said);
        f.Frame();
        Assert.Equal(0, spawner.Transform.ChildCount);
        Assert.Contains(f.Logs.TextsOf(LogLevel.Error), t => t.Contains(said));
    }

    [Fact]
    public void SquadMemberSetter_hands_the_captain_its_very_list_and_without_a_captain_says_so()
    {
        using var f = new GameHarness(seed: 1);
        var captain = f.World.CreateObject("Captain").AddComponent<SquadCaptain>();
        var members = new[] { f.World.CreateObject("F1").AddComponent<FormationFollower>(), f.World.CreateObject("F2").AddComponent<FormationFollower>() };
        // The callback fills the fields during AddComponent. No frame runs before the check below,
        // so the hand-over must happen within that call, after the callback.
        f.World.CreateObject("Setter").AddComponent<SquadMemberSetter>(s =>
        {
            s.captain = captain;
            s.squadMembers = members;
        });
        // The same array, not an equal copy, so a member replaced in one is seen through the
        // other.
        Assert.Same(members, captain.squadMembers);
        Assert.Empty(f.Logs.TextsOf(LogLevel.Error));

        f.ExpectError("captain is not set");
        var alone = f.World.CreateObject("Setter2").AddComponent<SquadMemberSetter>(s => s.squadMembers = members);
        Assert.Contains(f.Logs.TextsOf(LogLevel.Error), t => t.Contains("captain is not set"));
        // The missing captain must not cost the setter its own list.
        Assert.Same(members, alone.squadMembers);
    }

    /// <summary>Level 1 of the night compound with its first soldier stood 8 m in front of the player's view, facing away.</summary>
    private static (ScreenFixture F, EnemyHealth Soldier, Camera Camera) SoldierAhead()
    {
        // Not disposed here, since the soldier and the camera live in it; the caller takes over
        // that duty.
        var f = new ScreenFixture();
        // The recorder and the level number are set before the load, so whatever starts with the
        // scene already meets them.
        f.World.GetSystem<AudioSystem>().Output = new RecordingAudio();
        f.Game.CurrentLevel = 1;
        f.Load(Names.Scene.NightP5);
        f.Frame();
        var camera = f.World.GetSystem<RenderSystem>().MainCamera!;
        var soldiers = new List<EnemyHealth>();
        f.Find<EnemySpawning>().SceneObject.GetComponentsInChildren(soldiers);
        var soldier = soldiers[0];
        var fwd = camera.Transform.Forward;
        // The view is flattened so that a camera tilted up or down does not put the soldier in the
        // air or the ground. Normalising afterwards keeps the distance at a full 8 m.
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        var feet = f.Find<playercontroller>().Transform.Position;
        soldier.Transform.Position = feet + fwd * 8f;
        // The yaw turns +Z onto the view direction: a view along (0, 0, 1) gives 0, one along (1,
        // 0, 0) gives 90 degrees.
        soldier.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(fwd.X, fwd.Z), 0f, 0f);
        f.Frame();
        f.Frame();
        return (f, soldier, camera);
    }

    [Fact]
    public void A_health_bar_shows_over_a_head_in_sight_and_hides_while_a_wall_stands_between()
    {
        var (f, soldier, camera) = SoldierAhead();
        // Disposes the fixture at the end of the test. In a using declaration the underscore is a
        // real variable, not a discard.
        using var _ = f;
        var bar = soldier.GetComponent<HeadBar>()!.bar!.SceneObject;
        Assert.True(bar.ActiveSelf, "the bar of a soldier in plain sight should show");

        var eye = camera.Transform.Position;
        var head = soldier.GetComponent<SoldierBrain>()!.Eye;
        var wall = f.World.CreateObject("Wall");
        wall.Layer = Layers.Default;
        // The wall stands halfway along the line of sight and turns with the soldier, so its 3 by
        // 3 face crosses the line and only its 0.3 depth lies along it.
        wall.Transform.Position = Vector3.Lerp(eye, head, 0.5f);
        wall.Transform.Rotation = soldier.Transform.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.3f);
        // The bar is given two frames to react, here and after the wall is removed.
        f.Frame();
        f.Frame();
        Assert.False(bar.ActiveSelf, "the bar should hide behind the wall");

        // Taking the wall away shows that the bar was only hidden and comes back by itself.
        f.World.Destroy(wall);
        f.Frame();
        f.Frame();
        Assert.True(bar.ActiveSelf);
    }

    [Fact]
    public void A_fallen_soldiers_feet_sound_when_they_strike_the_ground()
    {
        var (f, soldier, _) = SoldierAhead();
        using var __ = f;
        var body = soldier.GetComponentInChildren<JointedSoldierBody>()!;
        // The foot sounds sit on the shin parts, the lowest ones looked up here.
        var feet = new[] { body.Part(SoldierBone.ShinLeft)!, body.Part(SoldierBone.ShinRight)! };
        var sources = feet.Select(p => p.GetComponent<footsounds>()!.myaudio!).ToList();
        // Each foot must play through the source on its own part, not through one shared by the
        // body.
        Assert.All(feet, p => Assert.Same(p.GetComponent<AudioSource>(), p.GetComponent<footsounds>()!.myaudio));
        Assert.All(feet, p => Assert.Equal(3, p.GetComponent<footsounds>()!.Sounds.Count));
        var audio = (RecordingAudio)f.World.GetSystem<AudioSystem>().Output!;
        var clips = feet[0].GetComponent<footsounds>()!.Sounds;
        // Starts are summed over all three clips because the test does not care which one plays.
        // The earlier count is kept so that sounds made during set-up do not pass for the fall.
        int before = clips.Sum(audio.Starts);

        // Far more than a soldier can survive, so a single hit starts the fall.
        soldier.SceneObject.GetComponentInChildren<HitBox>()!.Damage1(10_000f);
        f.Run(1.5f);
        Assert.True(clips.Sum(audio.Starts) > before, "a foot of the falling body should sound");
    }

    [Fact]
    public void destroyallplayers_removes_a_placed_body_never_a_templates()
    {
        using var f = new ScreenFixture();
        f.Game.CurrentLevel = 1;
        f.Load(Names.Scene.NightP5);
        f.Frame();
        var spawner = f.Find<EnemySpawning>();
        var templates = new[] { spawner.player1!, spawner.player2!, spawner.player3! };
        // The bodies are noted before anything is removed. includeInactive is needed to find them
        // under templates that are switched off.
        var templateBodies = templates.Select(t => t.GetComponentInChildren<JointedSoldierBody>(includeInactive: true)!.SceneObject).ToList();
        var controller = f.Find<GameController>();

        // Level 1 has two soldiers in the field: two calls remove their bodies, a third finds none.
        for (int i = 0; i < 3; i++)
        {
            controller.destroyallplayers();
            // The frame lets a removal take effect before the next call searches again.
            f.Frame();
        }
        Assert.All(templateBodies, b => Assert.False(b.IsDestroyed));
        // Only these two exact texts are kept, in log order, so other messages of the level do not
        // disturb the comparison.
        var lines = f.Logs.TextsOf(LogLevel.Info).Where(t => t is "destroy" or "destroyNOT").ToList();
        Assert.Equal(["destroy", "destroy", "destroyNOT"], lines);
    }
}
