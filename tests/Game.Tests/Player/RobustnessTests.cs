/*
 * Drives the player controller through conditions a finished scene would not give it: missing
 * components and values, frames of zero or great length, a tutorial with or without a controller
 * to pause, an open menu, and a round of play that may not allocate. Tests either take the rig
 * PlayerFixture builds or ask for none and assemble a player by hand, then step the world and read
 * state and logged warnings. GameManager.Instance is shared between tests, which is why the class
 * belongs to a collection whose tests do not run in parallel with one another.
 */
using System.Numerics;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Content;
using DuskRaid.Game.Tests.State;
using DuskRaid.Game.State;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.Player;

/// <summary>Scene values left unset, frames of odd lengths, the tutorial and the allocation-free frame.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RobustnessTests
{
    [Fact]
    public void A_bare_player_warns_once_per_missing_value_and_still_walks_jumps_crouches_and_dies()
    {
        using var f = new PlayerFixture(withRig: false);
        var player = f.World.CreateObject("playerController");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0f, 0.05f, 0f);
        // Deferring creation lets the mover and its centre be in place before the controller comes
        // to life; the next test relies on the same scope to fill the controller's fields in time.
        using (f.World.DeferCreation())
        {
            player.AddComponent<CharacterMover>().Center = new Vector3(0f, 1f, 0f);
            player.AddComponent<playercontroller>();
        }
        var body = player.GetComponent<playercontroller>()!;

        f.Settle();
        f.Stick(1f, 1f);
        f.Hold("Jump");
        f.Run(1f);
        f.Hold("Jump", false);
        f.Press("Crouch");
        f.Run(1f);
        body.Damage(10f);
        body.Damage(10f);
        body.Hunger_timer();
        f.Run(0.5f);
        Assert.True(body.crouching);
        // Height is left out of the distance, so the jump cannot pass for walking.
        Assert.True(new Vector2(player.Transform.Position.X, player.Transform.Position.Z).Length() > 3f, "the player walked");
        Assert.Equal(80f, body.hitpoints);

        // Health is set directly, without Damage, so the controller has to notice the zero by
        // itself in the frames that follow.
        body.hitpoints = 0f;
        f.Run(1.5f);
        Assert.True(player.IsDestroyed); // without a rig the body itself goes

        // Counting waits until damage and death are over, so warnings from those paths are
        // included. Exactly one is required: 0 means a gap went unreported, 2 or more that it was
        // reported again.
        foreach (string missing in new[]
                 {
                     "mycamera is not set", "recoilCamera is not set", "no playerrotate on the object",
                     "no StateAnimator on weaponroot", "no StateAnimator on head", "myAudioSource is not set",
                     "myAudioSource2 is not set", "walkloop is not set", "runloop is not set", "crouchloop is not set",
                     "climbloop is not set", "jumpclip is not set", "landclip is not set", "pickup is not set",
                     "needs at least two hurtsounds", "voices is not set", "healthtext is not set", "Hunger is not set",
                     "painflashtexture is not set", "no rig above it", "nothing at child path 0, 0, 0",
                 })
            Assert.True(f.Warnings(missing) == 1, "expected one warning containing \"" + missing + "\", saw " + f.Warnings(missing));
        Assert.Equal(0, f.Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void Short_voices_and_a_single_hurt_sound_are_reported_and_skipped()
    {
        using var f = new PlayerFixture("NightSurvival", withRig: false);
        var player = f.World.CreateObject("playerController");
        var voices = f.World.CreateObject("voices", player.Transform);
        // Nine voices fill indices 0 to 8, so child 7 is found and child 12 is not, which is what
        // the two warning counts below tell apart.
        for (int i = 0; i < 9; i++) f.World.CreateObject("v" + i, voices.Transform).AddComponent<AudioSource>();
        playercontroller body;
        using (f.World.DeferCreation())
        {
            player.AddComponent<CharacterMover>().Center = new Vector3(0f, 1f, 0f);
            body = player.AddComponent<playercontroller>();
            body.voices = voices;
            body.hurtsounds = [Sounds.Pain(0)];
            body.myAudioSource2 = player.AddComponent<AudioSource>();
        }
        f.Settle();
        body.Damage(5f);
        body.Damage(5f);
        Assert.Equal(90f, body.hitpoints);
        // The flag has to stay false here, since a call that cannot be played must not count as
        // made.
        body.hitpoints = 20f; // the low-health call has no voice to play
        f.Run(0.5f);
        Assert.False(body.healthcall);
        Assert.Equal(1, f.Warnings("no AudioSource at voices child 12"));
        Assert.Equal(0, f.Warnings("no AudioSource at voices child 7"));
        Assert.Equal(1, f.Warnings("needs at least two hurtsounds"));
        Assert.Equal(0, f.Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_player_without_a_mover_is_reported_once_and_nothing_fails()
    {
        using var f = new PlayerFixture(withRig: false);
        var player = f.World.CreateObject("playerController");
        var body = player.AddComponent<playercontroller>();
        f.Run(1f);
        // More than the full 100 points, so the death path also runs without a mover.
        body.Damage(200f);
        f.Run(1.5f);
        Assert.Equal(1, f.Warnings("no CharacterMover on the object"));
        Assert.Equal(0, f.Logs.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)] // cut to 0.1 by the clock
    public void Frames_of_no_time_or_of_the_longest_time_neither_break_nor_launch_nor_tunnel(float frame)
    {
        // A thin wall 3 units ahead.
        using var f = new PlayerFixture(level: w => PlayerFixture.Box(w, "wall", new Vector3(0f, 1.5f, 3f), new Vector3(10f, 3f, 0.1f)));
        f.Settle();
        var start = f.Position;
        f.Stick(0.2f, 1f);
        f.Hold("Fire2");
        f.Hold("Jump");
        f.Body.Damage(10f);
        float top = start.Y;
        for (int i = 0; i < 60; i++)
        {
            // The world is stepped directly because the frame length is the input under test.
            // Sixty steps of 0.1 give 6 seconds, ample time to reach a wall 3 units away.
            f.World.Step(frame);
            top = MathF.Max(top, f.Position.Y);
            AssertFinite(f);
        }

        if (frame == 0f)
        {
            // With no time passing, even held movement and jump must leave the position exactly
            // equal, so no tolerance is given; the limits below only concern frames that move.
            Assert.Equal(start, f.Position);
            return;
        }
        // The wall is 0.1 thick around z = 3, so its near face is at 2.95. The player's centre
        // must stop one mover radius short of that, with 0.01 allowed for contact.
        Assert.True(f.Position.Z < 3f - 0.05f - PlayerRig.MoverRadius + 0.01f, "the wall holds: z = " + f.Position.Z);
        Assert.True(top - start.Y < 1.2f, "no launch beyond a jump: rose " + (top - start.Y));
    }

    private static void AssertFinite(PlayerFixture f)
    {
        var b = f.Body;
        Assert.True(float.IsFinite(b.moveDirection.X) && float.IsFinite(b.moveDirection.Y) && float.IsFinite(b.moveDirection.Z));
        // A NaN or infinite component carries through to the length, so one check covers the whole
        // vector.
        Assert.True(float.IsFinite(b.localvelocity.Length()) && float.IsFinite(b.cameranewpositionY) && float.IsFinite(b.hitpoints));
        Assert.True(float.IsFinite(f.Position.Length()) && float.IsFinite(f.Pitch.rotationY) && float.IsFinite(f.Yaw.rotationX));
        Assert.True(float.IsFinite(b.weaponanimator!.GetFloat("speed")));
    }

    /// <summary>
    /// Counts pauses for both doubles below, which differ only in the scene name on their
    /// attribute; a test can therefore add both and see which one was chosen.
    /// </summary>
    public abstract class PauseDouble : ControllerDouble, ILevelPause
    {
        public int Pauses;
        public void PauseGamewithoutstatus() => Pauses++;
    }

    [LevelController("NightP5")]
    public sealed class MissionPause : PauseDouble { }

    [LevelController("NightSurvival")]
    public sealed class SurvivalPause : PauseDouble { }

    /// <summary>
    /// Western has no double of its own and is expected to pause the one marked NightP5, so of
    /// these scenes only NightSurvival takes the survival controller.
    /// </summary>
    [Theory]
    [InlineData("NightSurvival", true)]
    [InlineData("Western", false)]
    [InlineData("NightP5", false)]
    public void The_tutorial_waits_a_second_shows_its_tip_and_pauses_the_scenes_controller(string scene, bool survival)
    {
        using var f = new PlayerFixture(scene);
        var holder = f.World.FindByName("GameContoller")!;
        var survivalController = holder.AddComponent<SurvivalPause>();
        var missionController = holder.AddComponent<MissionPause>();
        var tip = f.Body.CF2!.Transform.GetChild(0).GetChild(1).GetChild(3).SceneObject;
        Assert.False(tip.ActiveSelf);

        f.Body.StartRoutine(f.Body.Tutorial());
        f.Run(0.9f);
        // The checks at 0.9 and 1.1 seconds bracket the one-second wait; neither double may be
        // paused before it ends.
        Assert.Equal(0, survivalController.Pauses + missionController.Pauses);
        f.Run(0.2f);
        Assert.True(tip.ActiveSelf);
        Assert.Equal(survival ? 1 : 0, survivalController.Pauses);
        Assert.Equal(survival ? 0 : 1, missionController.Pauses);
    }

    [Fact]
    public void The_tutorial_reports_a_level_without_a_controller_to_pause()
    {
        using var f = new PlayerFixture("Arena");
        // The object goes before the routine starts, with a frame between, so the tutorial's
        // lookup after its wait finds nothing.
        f.World.Destroy(f.World.FindByName("GameContoller"));
        f.Frame();
        f.Body.StartRoutine(f.Body.Tutorial());
        f.Run(1.2f);
        Assert.Equal(1, f.Warnings("no object named \"GameContoller\""));
    }

    [Fact]
    public void The_hud_and_the_minimap_hide_while_a_menu_is_up()
    {
        using var f = new PlayerFixture();
        f.Settle();
        var hud = f.Rig.Transform.GetChild(1).SceneObject;
        var hint = f.Rig.Transform.GetChild(2).SceneObject;
        Assert.Equal("HUD", hud.Name);
        Assert.True(hud.ActiveSelf && hint.ActiveSelf && f.Body.minimap!.ActiveSelf);

        GameManager.Instance.GameStatusOn = 1;
        f.Frame();
        Assert.False(hud.ActiveSelf || hint.ActiveSelf || f.Body.minimap!.ActiveSelf);

        // Going back to 0 shows that the pieces return, and also leaves the shared status as other
        // tests expect it.
        GameManager.Instance.GameStatusOn = 0;
        f.Frame();
        Assert.True(hud.ActiveSelf && hint.ActiveSelf && f.Body.minimap!.ActiveSelf);
    }

    /// <summary>Walking and looking about, running, jumping and landing, crouching and standing up.</summary>
    private static void PlayARound(PlayerFixture f)
    {
        f.Stick(0.3f, 1f);
        f.Controls.SetVirtualAxis("Mouse X", 0.2f);
        f.Controls.SetVirtualAxis("Mouse Y", 0.05f);
        f.Run(1f);
        f.Hold("Fire2");
        f.Run(2.5f);
        f.Hold("Fire2", false);
        f.Hold("Jump");
        f.Run(2f);
        f.Hold("Jump", false);
        f.Press("Crouch");
        f.Run(1f);
        // The second press stands the player up again, so a repeated round starts from the same
        // stance. The stick and Mouse X stay set throughout, and the round lasts 7.5 seconds.
        f.Press("Crouch");
        f.Controls.SetVirtualAxis("Mouse Y", -0.05f);
        f.Run(1f);
    }

    [Fact]
    public void Steady_play_allocates_nothing_per_frame()
    {
        using var f = new PlayerFixture();
        f.Settle();
        PlayARound(f); // the first round fills the engine's pools and lists

        // The counter covers this thread only, and the difference is taken before any assertion so
        // that their own allocations stay out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayARound(f);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, used);
        // Zero bytes would prove little if the player had stood still, so the sounds confirm that
        // running and jumping took place.
        Assert.True(f.Audio.Starts(f.Body.runloop) > 0 && f.Audio.Starts(f.Body.jumpclip) > 0, "the round ran, jumped and landed");
    }
}
