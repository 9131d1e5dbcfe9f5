/*
 * Checks StateAnimator, which picks and blends a ClipPlayer's clips from named parameters, and the
 * ready-made clips of StockClips. The animator tests build a rig in an AnimWorld, add states and
 * transitions, set parameters and step frames, since a state change shows only after the next
 * frame. The damping and parameter tests need no player, because values can be set and read
 * without one. The stock clips are sampled directly from their curves, with no world at all.
 */
using System.Numerics;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Tests.Animation;

public class StateAnimatorTests
{
    [Theory]
    [InlineData(2f, 0.1f, 0f, 8f)]     // the player's "speed": damping time 2, fixed step 0.1
    [InlineData(2f, 0.1f, 8f, 0f)]
    [InlineData(0.5f, 0.1f, 0f, 4f)]
    [InlineData(0.3f, 1f / 60f, 1f, -1f)]
    public void Damped_float_approaches_its_target_monotonically_and_arrives_within_four_damping_times(
        float dampTime, float step, float from, float to)
    {
        var w = new AnimWorld();
        var a = w.World.CreateObject("head").AddComponent<StateAnimator>();
        a.SetFloat("speed", from);
        float range = MathF.Abs(to - from);
        // Steps in one damping time: 2 / 0.1 gives 20, so that row runs 80 steps in the loop.
        int perDampTime = (int)MathF.Round(dampTime / step);
        float previous = from;
        for (int i = 1; i <= 4 * perDampTime; i++)
        {
            a.SetFloat("speed", to, dampTime, step);
            float v = a.GetFloat("speed");
            Assert.True(MathF.Abs(to - v) <= MathF.Abs(to - previous), $"step {i}: {v} moved away from {to} (was {previous})");
            // The sign makes one check serve both directions. Falling from 8 to 0 it is -1, so the
            // product stays at or above zero until v drops below 0, which would be an overshoot.
            Assert.True(MathF.Sign(to - from) * (to - v) >= 0f, $"step {i}: {v} overshot {to}");
            // More than a fifth of the way must remain here, so the damping time is a measure of
            // smoothing and not the moment of arrival. From 0 to 8 that is more than 1.6.
            if (i == perDampTime) Assert.True(MathF.Abs(to - v) > 0.2f * range, $"after one damping time already at {v}");
            previous = v;
        }
        Assert.True(MathF.Abs(to - previous) < 0.01f * range, $"after four damping times still at {previous}");
    }

    [Fact]
    public void Parameters_are_created_by_their_first_set_and_keep_their_index()
    {
        var w = new AnimWorld();
        var a = w.World.CreateObject("rig").AddComponent<StateAnimator>();
        // Reading an unknown name gives false or 0 and must leave the count at zero, so a misspelt
        // read cannot take up an index.
        Assert.False(a.HasParameter("grounded"));
        Assert.False(a.GetBool("grounded"));
        Assert.Equal(0f, a.GetFloat("speed"));
        Assert.Equal(0, a.ParameterCount); // reading does not create

        a.SetBool("grounded", true);
        a.SetFloat("speed", 3f);
        // The index is another way to the same value: 5 written through it is read back by name,
        // and looking the name up again returns the same index without adding a parameter.
        int speed = a.ParameterIndex("speed");
        a.SetFloat(speed, 5f);
        Assert.True(a.GetBool("grounded"));
        Assert.Equal(5f, a.GetFloat("speed"));
        Assert.Equal(2, a.ParameterCount);
        Assert.Equal(ParameterKind.Bool, a.GetParameterKind(a.ParameterIndex("grounded")));
        Assert.Equal(speed, a.ParameterIndex("speed"));
        Assert.Equal(2, a.ParameterCount);
    }

    private static (StateAnimator Animator, ClipPlayer Player, Transform Hand) Rig(AnimWorld w)
    {
        var rig = w.World.CreateObject("rig");
        var arm = w.World.CreateObject("arm", rig.Transform);
        var hand = w.World.CreateObject("hand", arm.Transform);
        var player = rig.AddComponent<ClipPlayer>();
        player.Add(Hold("idle", 0f));
        player.Add(Hold("walk", 2f));
        // Unlike the two held clips this one plays once and ends after 0.5 s, which the exit-time
        // test relies on.
        player.Add(AnimationClip.Create("jump").Length(0.5f)
            .Position("arm/hand", CurveInterpolation.Linear).Key(0f, 0, 0, 0).Key(0.5f, 0, 1, 0).Build());
        return (rig.AddComponent<StateAnimator>(), player, hand.Transform);
    }

    private static AnimationClip Hold(string name, float x) =>
        AnimationClip.Create(name).Looping().Length(1f).Position("arm/hand").Key(0f, x, 0, 0).Key(1f, x, 0, 0).Build();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    public void Bool_parameter_switches_the_playing_clip(float fade)
    {
        var w = new AnimWorld();
        var (a, player, _) = Rig(w);
        a.AddState("idle", "idle");
        a.AddState("air", "jump");
        // Both directions need a transition of their own; clearing the bool does not by itself
        // lead back to the former state.
        a.AddTransition("idle", "air", fade).WhenBool("jump", true);
        a.AddTransition("air", "idle", fade).WhenBool("jump", false);
        // The first frames enter "idle", the state added first, before any condition is met.
        w.Frames(2);
        Assert.Equal("idle", a.CurrentStateName);
        Assert.True(player.IsPlaying("idle"));
        Assert.False(player.IsPlaying("jump"));

        a.SetBool("jump", true);
        w.Frames(1);
        Assert.Equal("air", a.CurrentStateName);
        Assert.True(player.IsPlaying("jump"));
        Assert.Equal(fade > 0f, player.IsPlaying("idle")); // fading out, or cut at once
        // Longer than the 0.2 s fade, so the old clip must be gone in both rows, yet short enough
        // that the 0.5 s jump clip has not run out.
        w.Seconds(0.25f);
        Assert.False(player.IsPlaying("idle"));

        a.SetBool("jump", false);
        w.Frames(1);
        Assert.Equal("idle", a.CurrentStateName);
        Assert.True(player.IsPlaying("idle"));
        w.Seconds(0.25f);
        Assert.False(player.IsPlaying("jump"));
    }

    [Fact]
    public void Trigger_from_any_state_is_consumed_and_exit_time_returns_when_the_clip_ends()
    {
        var w = new AnimWorld();
        var (a, player, _) = Rig(w);
        a.AddState("idle", "idle");
        a.AddState("hop", "jump");
        // "Any" also covers "hop" itself, so the state must not be entered anew while it is
        // current.
        a.AddTransitionFromAny("hop", 0f).WhenTrigger("hop");
        a.AddTransition("hop", "idle", 0f).WhenClipAt(1f);
        w.Frames(1);

        a.SetTrigger("hop");
        w.Frames(1);
        Assert.Equal("hop", a.CurrentStateName);
        // The trigger reads as a bool and is false again once a transition has used it, with no
        // reset by the caller.
        Assert.False(a.GetBool("hop"));
        w.Seconds(0.3f);
        Assert.Equal("hop", a.CurrentStateName); // not taken again while in it, and not yet at its end
        // Brings the time in the state past 0.6 s. The clip lasts 0.5 s, so its normalised time
        // has reached 1 and the exit condition holds.
        w.Seconds(0.3f);
        Assert.Equal("idle", a.CurrentStateName);
        Assert.True(player.IsPlaying("idle"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.5f)]   // a quarter of the way from idle (x 0) to walk (x 2)
    [InlineData(2f, 1f)]
    [InlineData(4f, 2f)]
    [InlineData(9f, 2f)]     // past the high end: walk alone
    public void Blend_state_mixes_two_clips_by_a_float_parameter(float speed, float x)
    {
        var w = new AnimWorld();
        var (a, _, hand) = Rig(w);
        a.AddBlendState("move", "speed", "idle", "walk", 0f, 4f);
        // Enters the blend state before the speed is set, so the next frame tests a change of mix
        // within a running state.
        w.Frames(1);
        // The weight of "walk" is speed / 4, held between 0 and 1. Speed 1 gives 0.25 and x = 2 x
        // 0.25 = 0.5; speed 9 is held at 1 and gives 2.
        a.SetFloat("speed", speed);
        w.Frames(1);
        Assert.Equal(x, hand.LocalPosition.X, 3);
    }

    [Fact]
    public void Bad_input_is_reported_and_the_animator_goes_on()
    {
        var w = new AnimWorld();
        var a = w.World.CreateObject("head").AddComponent<StateAnimator>();
        a.AddState("idle", "idle");
        // The faulty transition still returns something to chain a condition on, so set-up code
        // does not break off. Its condition is met further down and must have no effect.
        a.AddTransition("idle", "nowhere", 0.1f).WhenBool("jump", true);
        a.SetFloat("speed", 2f);
        a.SetFloat("speed", float.NaN);
        // Infinity is refused on the damped path too, and the value stays 2. It adds no second
        // warning, because this parameter has already been reported once.
        a.SetFloat("speed", float.PositiveInfinity, 1f, 0.1f);
        a.SetBool("jump", true);
        w.Frames(3);
        Assert.Equal(2f, a.GetFloat("speed"));
        Assert.Equal([
            "StateAnimator on head: transition \"idle\" -> \"nowhere\" names no state \"nowhere\"; it is ignored",
            "StateAnimator on head: parameter \"speed\" was given NaN; the value is ignored",
            "StateAnimator on head: no ClipPlayer on the object; its states do nothing",
        ], w.Capture.TextsOf(LogLevel.Warning));
    }
}

public class StockClipTests
{
    public static TheoryData<string> Names => ["idle", "walk", "jump", "recoil", "reload", "away", "draw"];

    /// <summary>
    /// "draw" has no arm of its own and is built by the last one, so a new name in the list needs
    /// an arm or it would test Draw again.
    /// </summary>
    private static AnimationClip Make(string which, Vector3 rest) => which switch
    {
        "idle" => StockClips.IdleBob(which, "gun", rest),
        "walk" => StockClips.WalkBob(which, "gun", rest),
        "jump" => StockClips.JumpDip(which, "gun", rest),
        "recoil" => StockClips.RecoilKick(which, "gun", rest),
        "reload" => StockClips.ReloadDip(which, "gun", rest),
        "away" => StockClips.PutAway(which, "gun", rest),
        _ => StockClips.Draw(which, "gun", rest),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Stock_clip_leaves_and_returns_to_the_rest_pose_as_its_kind_requires(string which)
    {
        // A rest pose away from the origin catches a clip that moves around zero instead of around
        // the pose it was given.
        var rest = new Vector3(0.2f, -0.15f, 0.4f);
        var clip = Make(which, rest);
        // Single demands exactly one position curve and throws otherwise. A rotation curve may be
        // absent, but two of them would throw as well.
        var pos = clip.Curves.Single(c => c.Property == AnimatedProperty.LocalPosition);
        var rot = clip.Curves.SingleOrDefault(c => c.IsRotation);
        Assert.Equal(which is "idle" or "walk", clip.Loops);
        Assert.True(clip.Length > 0f);

        bool startsAtRest = which != "draw", endsAtRest = which != "away";
        // Compares both ways: "draw" must start away from rest and "away" must end away from it,
        // so a clip that merely sits at rest fails these rows.
        Assert.Equal(startsAtRest, Vector3.Distance(rest, pos.EvaluateVector(0f)) < 1e-5f);
        Assert.Equal(endsAtRest, Vector3.Distance(rest, pos.EvaluateVector(clip.Length)) < 1e-5f);
        if (rot != null)
        {
            Assert.Equal(startsAtRest, MathX.Angle(Quaternion.Identity, rot.EvaluateRotation(0f)) < 0.01f);
            Assert.Equal(endsAtRest, MathX.Angle(Quaternion.Identity, rot.EvaluateRotation(clip.Length)) < 0.01f);
        }

        // It moves, and stays within a hand's reach of the rest pose on the way.
        float farthest = 0f;
        // Takes 101 samples with both ends included. The lower bound below rejects a clip that
        // hardly moves, the upper one a clip that swings too far.
        for (int i = 0; i <= 100; i++)
            farthest = MathF.Max(farthest, Vector3.Distance(rest, pos.EvaluateVector(clip.Length * i / 100f)));
        Assert.InRange(farthest, 0.002f, 0.4f);
    }
}
