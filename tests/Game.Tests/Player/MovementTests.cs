/*
 * Drives a player rig through movement in a simulated level and checks the resulting speed, pose,
 * position and animation. A test builds a PlayerFixture, usually with extra boxes for ceilings,
 * roofs, doors or kerbs, and calls Settle so the player stands on the floor before input starts.
 * Stick and Hold stay in force until changed, while Press lasts for one frame, so the order of
 * input calls and frames decides what a check sees. Walking at 4, running at 8 and crouching at 1
 * units per second fix the distances that the timed runs cover.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;

namespace DuskRaid.Game.Tests.Player;

/// <summary>Walking, running, crouching and jumping on a real floor.</summary>
[Collection(GameStateCollection.Name)]
public sealed class MovementTests
{
    /// <summary>
    /// Small deflections must give full walking speed: (-0.3, 0.2) has length 0.36, normalises to
    /// (-0.83, 0.55) and is expected as a local velocity of (-3.33, 2.22).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-0.3f, 0.2f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.7f, -0.7f)]
    public void Any_deflection_of_the_stick_walks_at_walking_speed_in_its_direction(float h, float v)
    {
        // The 30 degree yaw keeps the body's axes apart from the world's, so a walk along world
        // axes would fail the local comparison below.
        using var f = new PlayerFixture(yaw: 30f);
        f.Settle();
        f.Stick(h, v);
        f.Run(0.5f);

        Assert.Equal(4f, f.HorizontalSpeed, 2);
        var local = f.Player.Transform.InverseTransformDirection(f.Mover.Velocity);
        var wanted = Vector3.Normalize(new Vector3(h, 0f, v)) * 4f;
        Assert.Equal(wanted.X, local.X, 2);
        Assert.Equal(wanted.Z, local.Z, 2);
    }

    /// <summary>
    /// Sideways and backward input stays at 4 with Fire2 held; the diagonal (1, 1) has a forward
    /// part and reaches 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false)]
    [InlineData(-1f, 0f, false)]
    [InlineData(0f, -1f, false)]
    [InlineData(-1f, -1f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(1f, 1f, true)]
    public void Fire2_runs_only_once_the_body_moves_forward(float h, float v, bool runs)
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Hold("Fire2");
        f.Stick(h, v);

        // One frame with both the button and the stick held must not be enough to start running,
        // which rules out a decision taken from the input alone.
        f.Frame();
        Assert.False(f.Body.running); // standing still: no forward speed yet
        f.Run(0.5f);

        Assert.Equal(runs, f.Body.running);
        Assert.Equal(runs ? 8f : 4f, f.HorizontalSpeed, 2);
    }

    [Fact]
    public void Crouching_lowers_the_capsule_the_eye_the_speed_and_the_hit_boxes_and_a_second_press_stands_up()
    {
        using var f = new PlayerFixture();
        f.Settle();
        var stance = f.Player.GetComponent<TargetStance>()!;
        var head = f.Player.Transform.Find("hitHead")!;
        // Kept from before the crouch, as the reference for both the lowered head and the exact
        // return to standing.
        float standingHead = head.LocalPosition.Y;

        f.Press("Crouch");
        f.Frame();
        Assert.True(f.Body.crouching);
        // The stick and Fire2 stay held to the end of the test. They show that a crouch caps the
        // speed at 1, and they bring the run back to 8 after standing up with no new input.
        f.Stick(0f, 1f);
        f.Hold("Fire2");
        f.Run(1.5f);
        Assert.Equal(1f, f.Mover.Height);
        // A centre at half the height keeps the capsule's bottom at the player's origin: height 1
        // gives 0.5, so shrinking must not lift the feet off the floor.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), f.Mover.Center);
        Assert.Equal(0.9f, f.Body.recoilCamera!.LocalPosition.Y, 2);
        Assert.False(f.Body.running); // no running while crouched
        Assert.Equal(1f, f.HorizontalSpeed, 2);
        // The soldiers see the crouch: lower hit boxes, and lower heights to aim and look at.
        Assert.True(stance.Crouched);
        Assert.True(head.LocalPosition.Y < standingHead - 0.5f);
        var tactical = TacticalSystem.Of(f.World);
        Assert.Equal(tactical.Settings.TargetCrouchedAimHeight, tactical.TargetAimHeight);

        f.Press("Crouch");
        f.Run(1.5f);
        Assert.False(f.Body.crouching);
        Assert.False(stance.Crouched);
        // Compared without a tolerance, so a crouch and stand cycle may leave no offset behind in
        // the hit boxes.
        Assert.Equal(standingHead, head.LocalPosition.Y);
        Assert.Equal(tactical.Settings.TargetAimHeight, tactical.TargetAimHeight);
        Assert.Equal(2f, f.Mover.Height);
        Assert.Equal(1.75f, f.Body.recoilCamera!.LocalPosition.Y, 2);
        Assert.Equal(8f, f.HorizontalSpeed, 2);
    }

    /// <summary>A ceiling whose underside is this high above the floor around the start.</summary>
    private static Action<World> Ceiling(float underside) => w =>
        PlayerFixture.Box(w, "ceiling", new Vector3(0f, underside + 0.5f, 0f), new Vector3(6f, 1f, 6f));

    /// <summary>
    /// Crouching is refused where the player could not rise again by the check's measure. The
    /// standing capsule is 2 high, so it fits under 2.15 and the refusal comes from the margin up
    /// to 2.2.
    /// </summary>
    [Theory]
    [InlineData(2.15f, false)] // room to stand, but not the 2.2 the check asks for
    [InlineData(3f, true)]
    public void Crouching_needs_headroom(float underside, bool crouches)
    {
        using var f = new PlayerFixture(level: Ceiling(underside));
        f.Settle();
        f.Press("Crouch");
        f.Frame();
        Assert.Equal(crouches, f.Body.crouching);
    }

    /// <summary>
    /// The crouch starts in the open at x = 0, since the headroom check would refuse it under the
    /// roof. The second press comes below an underside of 1.5, where the capsule of height 2 has no
    /// room, and must leave both the state and the height unchanged.
    /// </summary>
    [Fact]
    public void Under_a_low_roof_a_crouched_player_cannot_stand_up()
    {
        using var f = new PlayerFixture(level: LowRoof);
        f.Settle();
        f.Press("Crouch");
        f.Frame();
        Assert.True(f.Body.crouching);

        f.Stick(1f, 0f);
        f.Run(4f); // crouch speed 1: well under the roof
        f.Stick(0f, 0f);
        f.Frame();
        // Four seconds at speed 1 end near x = 4, the middle of the roof's span from 2 to 6. The
        // range keeps the player at least 1 unit inside either edge.
        Assert.InRange(f.Position.X, 3f, 5f);
        f.Press("Crouch");
        f.Run(0.5f);
        Assert.True(f.Body.crouching);
        Assert.Equal(1f, f.Mover.Height);
    }

    /// <summary>A roof over x from 2 to 6 with its underside at 1.5: only a crouched player fits under it.</summary>
    private static void LowRoof(World w) => PlayerFixture.Box(w, "roof", new Vector3(4f, 2f, 0f), new Vector3(4f, 1f, 4f));

    /// <summary>
    /// Without the walk the player stays at x = 0, outside the roof that starts at x = 2, and the
    /// jump also ends the crouch. Under the roof the jump still happens but the crouch has to
    /// remain.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Jumping_while_crouched_jumps_and_stands_up_where_there_is_headroom(bool underRoof, bool standsUp)
    {
        using var f = new PlayerFixture(level: LowRoof);
        f.Settle();
        f.Press("Crouch");
        f.Frame();
        Assert.True(f.Body.crouching);
        if (underRoof)
        {
            f.Stick(1f, 0f);
            f.Run(4f);
            f.Stick(0f, 0f);
            f.Frame();
            Assert.InRange(f.Position.X, 3f, 5f);
        }
        float feet = f.Position.Y;

        f.Hold("Jump");
        f.Frame();
        f.Hold("Jump", false);

        // Read after the jump's own frame, so the bound of 0.8 accepts a speed somewhat below the
        // full jumpHeight.
        Assert.True(f.Body.moveDirection.Y > 0.8f * f.Body.jumpHeight, "the jump's speed");
        Assert.True(f.Body.weaponanimator!.GetBool("jump"));
        Assert.Equal(!standsUp, f.Body.crouching);
        // Three more frames are enough to rise measurably above the height stored before the jump.
        f.Run(0.05f);
        Assert.True(f.Position.Y > feet, "the jump lifts the player");
    }

    [Theory]
    [InlineData(false, "walk", 1f / DuskRaid.Game.Content.Sounds.WalkStepRate)]
    [InlineData(true, "run", 1f / DuskRaid.Game.Content.Sounds.RunStepRate)]
    public void The_head_bobs_once_per_footstep_walking_and_deeper_running(bool run, string state, float stepSeconds)
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Stick(0f, 1f);
        f.Hold("Fire2", run);
        f.Run(3f);

        var head = f.Body.headanimator!;
        Assert.Equal(state, head.CurrentStateName);
        var clips = f.Body.head!.SceneObject.GetComponent<DuskRaid.Engine.Animation.ClipPlayer>()!;
        Assert.Equal(2f * stepSeconds, clips.Length(state), 3); // a left and a right step per cycle
        Assert.True(Bob(f, "run") > Bob(f, "walk") * 1.5f, "running bobs deeper than walking");
    }

    /// <summary>How far the head dips over one cycle of a bob clip.</summary>
    private static float Bob(PlayerFixture f, string clip)
    {
        // Samples the clip's curve directly and does not depend on which state is playing, so both
        // clips can be measured in either row of the test.
        var clips = f.Body.head!.SceneObject.GetComponent<DuskRaid.Engine.Animation.ClipPlayer>()!;
        var c = clips[clip]!.Clip;
        DuskRaid.Engine.Animation.ClipCurve? position = null;
        // The last curve on LocalPosition wins. A clip without one leaves position null and the
        // sampling below throws.
        foreach (var curve in c.Curves)
            if (curve.Property == DuskRaid.Engine.Animation.AnimatedProperty.LocalPosition) position = curve;
        // Both limits start at 0, so the result includes the rest height: a curve between -0.05
        // and -0.01 measures 0.05, not 0.04.
        float low = 0f, high = 0f;
        // Takes 41 samples, so both the start and the end of the cycle are included.
        for (int i = 0; i <= 40; i++)
        {
            float y = position!.EvaluateVector(c.Length * i / 40f).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        return high - low;
    }

    [Fact]
    public void A_held_jump_jumps_again_once_the_interval_after_each_landing_has_passed()
    {
        using var f = new PlayerFixture();
        f.Settle();
        float interval = f.Body.jumpinterval;
        f.Hold("Jump");
        var takeOffs = new List<float>();
        var landings = new List<float>();
        bool wasGrounded = true;
        // 180 frames make 3 seconds with the button held throughout. Changes of IsGrounded between
        // frames mark the take-offs and landings, so the times are exact to one frame.
        for (int i = 0; i < 180; i++)
        {
            f.Frame();
            float t = i * PlayerFixture.Dt;
            if (wasGrounded && !f.Mover.IsGrounded) takeOffs.Add(t);
            if (!wasGrounded && f.Mover.IsGrounded) landings.Add(t);
            wasGrounded = f.Mover.IsGrounded;
        }

        Assert.True(takeOffs.Count >= 3, $"{takeOffs.Count} jumps in 3 s");
        // The player starts grounded, so take-off 0 precedes landing 0 and take-off i follows
        // landing i - 1. The gap may exceed the interval by up to three frames, because events are
        // seen at frame ends.
        for (int i = 1; i < takeOffs.Count; i++)
            Assert.InRange(takeOffs[i] - landings[i - 1], interval, interval + 3 * PlayerFixture.Dt);
    }
}

/// <summary>The player's own rig through the night map's doors and over its kerbs.</summary>
public sealed class DoorAndStepTests
{
    /// <summary>A wall across z = 4 with a doorway 1.2 m wide whose lintel's underside is 2.2 m above the floor.</summary>
    private static void Doorway(World w)
    {
        // The walls end at x = -0.6 and x = 0.6, which leaves the 1.2 gap; the lintel's centre at
        // 3.2 less half its height of 2 puts its underside at 2.2.
        PlayerFixture.Box(w, "wallLeft", new Vector3(-3.1f, 2f, 4f), new Vector3(5f, 4f, 0.4f));
        PlayerFixture.Box(w, "wallRight", new Vector3(3.1f, 2f, 4f), new Vector3(5f, 4f, 0.4f));
        PlayerFixture.Box(w, "lintel", new Vector3(0f, 3.2f, 4f), new Vector3(1.2f, 2f, 0.4f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_standing_player_walks_and_runs_through_a_doorway_2_2_m_high(bool run)
    {
        using var f = new PlayerFixture(level: Doorway);
        f.Settle();
        f.Stick(0f, 1f);
        f.Hold("Fire2", run);
        f.Run(3f);
        Assert.False(f.Body.crouching);
        // The wall's far face is at z = 4.2, and 3 seconds of walking cover up to 12 units, so
        // passing 6 shows the player was not held in the doorway.
        Assert.True(f.Position.Z > 6f, $"stopped at z {f.Position.Z}");
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.45f, false)]
    public void The_player_steps_up_a_kerb_but_not_a_knee_high_block(float height, bool climbs)
    {
        // The block stands on the floor and spans z from 4 to 12. A 3 second walk from z = 0
        // covers at most 12 units, so a player who climbs is still on top when the height is read;
        // a longer run could step off the far side.
        using var f = new PlayerFixture(level: w => PlayerFixture.Box(w, "block", new Vector3(0f, height / 2f, 8f), new Vector3(10f, height, 8f)));
        f.Settle();
        f.Stick(0f, 1f);
        f.Run(3f);
        Assert.Equal(climbs, f.Position.Y > height * 0.5f);
        Assert.Equal(climbs, f.Position.Z > 4.5f);
    }
}
