/*
 * Checks ClipPlayer by stepping a small world by hand and comparing the pose of a child object
 * with values worked out from the clip's keys. AnimWorld supplies the world, the 50 ms frame and a
 * captured log, and its Rig method builds the rig/arm/hand chain that most clips address by the
 * path "arm/hand". A test adds clips, starts one, steps a number of frames and then reads the
 * hand's local position, the player's state or the logged warnings. Results depend on the number
 * of frames stepped and not on the wall clock.
 */
using System.Numerics;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Tests.Animation;

/// <summary>A world stepped in frames of 50 ms with its log captured.</summary>
internal sealed class AnimWorld
{
    /// <summary>
    /// Test times are written as multiples of this step, so a change here shifts the frame counts
    /// in the tests, such as 10 frames for half a second.
    /// </summary>
    public const float Dt = 0.05f;

    public AnimWorld()
    {
        // Capture is already set here, because property initializers run before the constructor
        // body. The world gets the log through its options, so warnings of its components land in
        // Capture.
        var log = new Log();
        log.AddSink(Capture);
        World = new World(new WorldOptions { Log = log });
    }

    public World World { get; }
    public CaptureLogSink Capture { get; } = new();

    public void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    /// <summary>
    /// Rounds because the float division can land just under a whole number, and a plain cast would
    /// then lose a frame. 2.25 s gives 45 frames.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>"rig" with a child "arm" holding "hand", and a player on "rig".</summary>
    public (ClipPlayer Player, Transform Hand) Rig()
    {
        var rig = World.CreateObject("rig");
        var arm = World.CreateObject("arm", rig.Transform);
        var hand = World.CreateObject("hand", arm.Transform);
        // The player sits on the root while the test watches the grandchild, so a pose only
        // arrives there if the path "arm/hand" was resolved.
        return (rig.AddComponent<ClipPlayer>(), hand.Transform);
    }
}

public class ClipPlayerTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Moves 2 along x in the first second, then 4 along y in the next, so x and y together tell
    /// which segment is playing. With linear keys, 1.5 s gives (2, 2, 0).
    /// </summary>
    private static AnimationClip Path3(WrapMode wrap = WrapMode.Once) =>
        AnimationClip.Create("reach").Wrap(wrap)
            .Position("arm/hand", CurveInterpolation.Linear).Key(0f, 0, 0, 0).Key(1f, 2, 0, 0).Key(2f, 2, 4, 0)
            .Build();

    [Theory]
    [InlineData(0, 0f, 0f)]    // a frame of no time writes the first key
    [InlineData(10, 1f, 0f)]   // halfway to the second key
    [InlineData(20, 2f, 0f)]   // on the second key
    [InlineData(30, 2f, 2f)]   // halfway to the third
    [InlineData(40, 2f, 4f)]   // on the last key, where the clip ends
    public void Clip_moves_a_child_through_its_keys(int frames, float x, float y)
    {
        var w = new AnimWorld();
        var (player, hand) = w.Rig();
        player.Add(Path3());
        Assert.True(player.Play("reach"));
        // The zero-length frame lets the row with 0 further frames see a written pose, and it adds
        // no time to the other rows.
        w.Frames(1, 0f);
        w.Frames(frames);
        Near(new Vector3(x, y, 0), hand.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.3125f)] // Catmull-Rom tangent at the middle key (1.5/s) pulls the first half down
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 2.1875f)]
    [InlineData(2f, 3f)]
    public void Smooth_curve_passes_through_its_keys_with_catmull_rom_tangents(float time, float expected)
    {
        // No interpolation is given, so this takes the smooth default. The middle tangent is (3 -
        // 0) / 2 = 1.5. Halfway through the first segment the curve gives 0.5 - 1.5 / 8 = 0.3125,
        // and halfway through the second 2 + 1.5 / 8 = 2.1875. Both figures need flat tangents at
        // the two end keys.
        var clip = AnimationClip.Create("s").Position("").Key(0f, 0, 0, 0).Key(1f, 1, 0, 0).Key(2f, 3, 0, 0).Build();
        Assert.Equal(expected, clip.Curves[0].EvaluateVector(time).X, 4);
    }

    [Fact]
    public void Euler_keys_turn_as_keyed_and_quaternion_keys_turn_the_short_way()
    {
        // Euler keys blend as plain angles, so 0 to 270 degrees passes 135 at half time. The
        // quaternion for 270 is the same turn as -90, so its short way passes -45.
        var euler = AnimationClip.Create("e").Euler("", CurveInterpolation.Linear).Key(0f, 0, 0, 0).Key(1f, 0, 270, 0).Build();
        var quat = AnimationClip.Create("q").Rotation("", CurveInterpolation.Linear)
            .Key(0f, Quaternion.Identity).Key(1f, MathX.FromEuler(0, 270, 0)).Build();
        Assert.True(MathX.Angle(MathX.FromEuler(0, 135, 0), euler.Curves[0].EvaluateRotation(0.5f)) < 0.05f);
        Assert.True(MathX.Angle(MathX.FromEuler(0, -45, 0), quat.Curves[0].EvaluateRotation(0.5f)) < 0.05f);
    }

    [Fact]
    public void Looping_clip_wraps_and_counts_its_loops()
    {
        var w = new AnimWorld();
        var (player, hand) = w.Rig();
        player.Add(AnimationClip.Create("bob").Looping().Length(1f)
            .Position("arm/hand", CurveInterpolation.Linear).Key(0f, 0, 0, 0).Key(1f, 1, 0, 0).Build());
        player.Play("bob");
        // 2.25 s over a clip of 1 s is two full rounds plus a quarter. The pose uses the remainder
        // 0.25, while NormalizedTime keeps the whole rounds and reads 2.25.
        w.Seconds(2.25f);
        Assert.True(player.IsPlaying("bob"));
        Near(new Vector3(0.25f, 0, 0), hand.LocalPosition);
        Assert.Equal(2, player["bob"]!.LoopCount);
        Assert.Equal(2.25f, player.NormalizedTime, 3);
    }

    [Theory]
    [InlineData(1f, 1f, 2f)]
    [InlineData(2f, 1f, 1f)]   // player speed 2: half the time
    [InlineData(1f, 2f, 1f)]   // clip speed 2: half the time
    [InlineData(2f, 2f, 0.5f)]
    [InlineData(0.5f, 1f, 4f)]
    public void Clip_that_plays_once_ends_after_length_over_speed_and_stops(float playerSpeed, float clipSpeed, float seconds)
    {
        var w = new AnimWorld();
        var (player, hand) = w.Rig();
        player.Speed = playerSpeed;
        // Add returns the clip's own state, whose speed multiplies with the player's: the 2 s clip
        // at 2 x 2 ends after 0.5 s, which is 10 frames.
        player.Add(Path3()).Speed = clipSpeed;
        var ended = new List<string>();
        // The suffix turns up in the list if the state still counts as playing when the event is
        // raised, so the later comparison with plain "reach" also proves that the stop comes
        // before the event.
        player.ClipEnded += s => ended.Add(s.Name + (s.IsPlaying ? " still playing" : ""));
        player.Play("reach");
        int frames = (int)MathF.Round(seconds / AnimWorld.Dt);
        // Stops one frame short of the end, where the clip must still play. The two frames after
        // it cross the end with one to spare, so float rounding in the summed time does not decide
        // the result.
        w.Frames(frames - 1);
        Assert.True(player.IsPlaying());
        Assert.Empty(ended);
        w.Frames(2);
        Assert.False(player.IsPlaying());
        Assert.False(player.IsPlaying("reach"));
        Assert.Equal(["reach"], ended);
        Near(new Vector3(2, 4, 0), hand.LocalPosition); // held on the last key
        // Further frames after the end must not raise the event a second time.
        w.Frames(5);
        Assert.Single(ended);
        Assert.Equal(2f, player.Length("reach"));
    }

    [Fact]
    public void Play_restarts_a_clip_that_is_playing()
    {
        var w = new AnimWorld();
        var (player, hand) = w.Rig();
        player.Add(Path3());
        player.Play("reach");
        // At 1.5 s the hand is at (2, 2, 0), so the zero position after the second Play can only
        // come from the restart.
        w.Seconds(1.5f);
        player.Play("reach");
        Assert.Equal(0f, player.Time);
        Near(Vector3.Zero, hand.LocalPosition); // a started player writes the first pose at once
        w.Seconds(0.5f);
        Near(new Vector3(1, 0, 0), hand.LocalPosition);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Time_scale_zero_freezes_a_clip_on_game_time_but_not_one_on_real_time(bool unscaled, float xAfterPause)
    {
        var w = new AnimWorld();
        var (player, hand) = w.Rig();
        player.UseUnscaledTime = unscaled;
        player.Add(Path3());
        player.Play("reach");
        w.Seconds(0.5f);
        // The frames go on with 50 ms each, but game time gains nothing from them. The hand is at
        // x = 1 after the first half second; on real time it moves on to 2, on game time it stays.
        w.World.Clock.TimeScale = 0f;
        w.Seconds(0.5f);
        Near(new Vector3(1f + xAfterPause, 0, 0), hand.LocalPosition);
        Assert.True(player.IsPlaying("reach"));
    }

    [Fact]
    public void Missing_child_path_is_reported_once_and_its_curve_skipped()
    {
        var w = new AnimWorld();
        var (player, hand) = w.Rig();
        player.Add(AnimationClip.Create("wave").Length(1f)
            .Position("arm/ghost").Key(0f, 5, 5, 5).Key(1f, 6, 6, 6)
            .Position("arm/hand", CurveInterpolation.Linear).Key(0f, 0, 0, 0).Key(1f, 0, 1, 0)
            .Build());
        player.Play("wave");
        w.Seconds(0.5f);
        // The second Play starts the clip over, so the hand ends at y = 0.5 and not at 1. It also
        // gives the missing path a second chance to be reported, which must not add another
        // warning.
        player.Play("wave");
        w.Seconds(0.5f);
        Near(new Vector3(0, 0.5f, 0), hand.LocalPosition);
        Assert.Equal(
            ["ClipPlayer on rig: clip \"wave\" animates \"arm/ghost\", which is not a child of rig; that curve is skipped"],
            w.Capture.TextsOf(LogLevel.Warning));
    }

    [Fact]
    public void Unknown_clip_name_is_reported_once_per_name_and_nothing_plays()
    {
        var w = new AnimWorld();
        var (player, _) = w.Rig();
        player.Add(Path3());
        // Each wrong name is used through two different members, Play and CrossFade for one, the
        // indexer and Length for the other. One warning per name shows that the members share the
        // record of what was reported.
        Assert.False(player.Play("fier"));
        Assert.False(player.CrossFade("fier", 0.2f));
        Assert.Null(player["reloda"]);
        Assert.Equal(0f, player.Length("reloda"));
        w.Frames(3);
        Assert.False(player.IsPlaying());
        Assert.Equal(["ClipPlayer on rig: no clip named \"fier\"", "ClipPlayer on rig: no clip named \"reloda\""],
            w.Capture.TextsOf(LogLevel.Warning));
    }

    [Fact]
    public void Cross_fade_blends_from_one_pose_to_the_other_and_stops_the_old_clip()
    {
        var w = new AnimWorld();
        var (player, hand) = w.Rig();
        player.Add(Hold("low", 0f));
        player.Add(Hold("high", 10f));
        player.Play("low");
        w.Frames(2);
        player.CrossFade("high", 1f);
        // Half of the 1 s fade has passed, so both clips weigh 0.5 and x is 0 x 0.5 + 10 x 0.5 =
        // 5.
        w.Seconds(0.5f);
        Near(new Vector3(5, 0, 0), hand.LocalPosition, 1e-3f);
        Assert.True(player.IsPlaying("low") && player.IsPlaying("high"));
        // Brings the fade to 1.1 s, just past its end, where the old clip must have been stopped
        // and not merely weigh nothing.
        w.Seconds(0.6f);
        Near(new Vector3(10, 0, 0), hand.LocalPosition);
        Assert.False(player.IsPlaying("low"));
        Assert.Equal("high", player.CurrentClipName);
    }

    [Fact]
    public void Fading_in_from_nothing_mixes_with_the_pose_the_child_had_before()
    {
        var w = new AnimWorld();
        var (player, hand) = w.Rig();
        // The clip holds y at 0, so this y of 2 shows how much of the earlier pose remains: at
        // weight 0.25, x is 10 x 0.25 = 2.5 and y is 2 x 0.75 = 1.5.
        hand.LocalPosition = new Vector3(0, 2, 0);
        player.Add(Hold("up", 10f));
        player.CrossFade("up", 1f);
        w.Seconds(0.25f);
        Near(new Vector3(2.5f, 1.5f, 0), hand.LocalPosition, 1e-3f); // a quarter of the clip, three quarters rest
    }

    [Fact]
    public void Copies_of_a_template_and_of_a_live_object_animate_their_own_child()
    {
        var w = new AnimWorld();
        var template = w.World.CreateTemplate("gun");
        var model = w.World.CreateObject("model", template.Transform);
        var player = template.AddComponent<ClipPlayer>();
        player.Add(AnimationClip.Create("bob").Looping().Length(1f)
            .Position("model", CurveInterpolation.Linear).Key(0f, 0, 0, 0).Key(1f, 0, 1, 0).Build());
        player.PlayOnStart = "bob";

        var a = w.World.Instantiate(template);
        w.Seconds(0.5f);
        // The copy plays from the start through PlayOnStart and does not take over the time of its
        // source. After another 0.25 s the first object stands at 0.75 and the copy at 0.25, each
        // on its own child.
        var b = w.World.Instantiate(a); // a copy of a live, bound, playing player
        w.Seconds(0.25f);

        Near(new Vector3(0, 0.75f, 0), a.Transform.Find("model")!.LocalPosition);
        Near(new Vector3(0, 0.25f, 0), b.Transform.Find("model")!.LocalPosition);
        // The template's own child must stay where it was, which shows that the copies do not
        // drive the object they were made from.
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Empty(w.Capture.TextsOf(LogLevel.Warning));
    }

    [Fact]
    public void Deactivating_stops_the_clips_and_play_on_start_plays_again_when_back()
    {
        var w = new AnimWorld();
        var (player, hand) = w.Rig();
        player.Add(Path3());
        player.PlayOnStart = "reach";
        w.Seconds(0.5f);
        Assert.True(player.IsPlaying("reach"));
        player.SceneObject.SetActive(false);
        Assert.False(player.IsPlaying());
        w.Seconds(0.5f);
        // Activation plays the clip from time 0 at once, with no frame between. The half second
        // that passed while inactive does not count, so 0.5 s later x is 1 and not 2.
        player.SceneObject.SetActive(true);
        Assert.Equal(0f, player.Time);
        w.Seconds(0.5f);
        Near(new Vector3(1, 0, 0), hand.LocalPosition);
    }

    [Fact]
    public void Playing_blending_and_animator_steps_allocate_nothing_per_frame()
    {
        var w = new AnimWorld();
        var (player, _) = w.Rig();
        player.Add(StockClips.IdleBob("idle", "arm/hand", Vector3.Zero));
        player.Add(StockClips.WalkBob("walk", "arm/hand", Vector3.Zero));
        player.Add(StockClips.RecoilKick("fire", "arm", Vector3.Zero));
        var animator = player.SceneObject.AddComponent<StateAnimator>();
        animator.AddBlendState("move", "speed", "idle", "walk", 0f, 4f);
        animator.SetFloat("speed", 0f);
        animator.SetBool("grounded", true);
        w.Frames(3);
        var system = AnimationSystem.Of(w.World);
        float speed = 0f;
        // Called directly and not turned into a delegate, this local function captures its
        // variables without a heap object, so it does not disturb the measurement.
        void Frame()
        {
            speed = (speed + 0.1f) % 4f;
            animator.SetFloat("speed", speed, 2f, 0.1f);
            animator.SetBool("grounded", speed < 3f);
            // Blends the recoil in again whenever it has run out, so starting and ending a clip
            // are measured along with steady playing.
            if (!player.IsPlaying("fire")) player.Blend("fire", 1f, 0.05f);
            system.OnFrame();
        }
        // These frames let one-time work such as binding and buffer growth happen before the count
        // begins. The count covers the current thread only, so tests running beside this one do
        // not add to it.
        for (int i = 0; i < 50; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Two equal keys keep the pose constant, so time has no effect and x shows the blend weight
    /// alone. Looping keeps the clip from ending by itself during a fade.
    /// </summary>
    private static AnimationClip Hold(string name, float x) =>
        AnimationClip.Create(name).Looping().Length(1f).Position("arm/hand").Key(0f, x, 0, 0).Key(1f, x, 0, 0).Build();
}
