/*
 * Sets up a jointed body in a bare test world, lets its pose settle over some frames, then
 * measures world positions and collider bounds against what was asked of it. Nearly all the tests
 * go through Posed, which writes the inputs (speed, crouch, aim, lean, pitch) before running time,
 * and Hand turns a forearm's pose into a grip point. No floor is built, so the ground is simply
 * the height of the body's root, zero. Tests that change an input or trigger a shot, hit or throw
 * must run frames again before they measure.
 */
using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>The living body's pose: feet on the ground, both hands on the rifle, the rifle shouldered when aiming, hit boxes that follow.</summary>
public class BodyPoseTests
{
    /// <summary>
    /// Yaw is in degrees but pitch is in radians, positive upwards. The default 1.5 seconds gives
    /// the pose time to settle on its inputs, so a much shorter run may measure a body still on its
    /// way there.
    /// </summary>
    private static JointedSoldierBody Posed(WorldHarness h, float speed, bool crouched, bool aiming, float lean, float yaw = 0f, float seconds = 1.5f, float pitch = 0f)
    {
        var body = BodyRagdollTests.Soldier(h.World, new Vector3(2f, 0f, -1f), yaw);
        body.Speed = speed;
        body.Crouched = crouched;
        body.Aiming = aiming;
        body.Lean = lean;
        body.AimPitch = pitch;
        h.Run(seconds);
        return body;
    }

    /// <summary>Where a forearm's hand grips, in world space.</summary>
    private static Vector3 Hand(JointedSoldierBody body, SoldierBone forearm) =>
        body.Part(forearm)!.Transform.TransformPoint(new Vector3(0f, -body.Figure!.ForearmLength, 0f));

    /// <summary>
    /// Columns are speed, crouched, aiming, lean and aim pitch, in the order of the test's
    /// parameters. The pitch of 3 radians is far past vertical, so that row holds only if the body
    /// limits the aim to what the arms can follow.
    /// </summary>
    public static TheoryData<float, bool, bool, float, float> Poses => new()
    {
        { 0f, false, false, 0f, 0f },    // idle at low ready
        { 1.5f, false, false, 0f, 0f },  // walking
        { 4.2f, false, false, 0f, 0f },  // running
        { 0f, true, false, 0f, 0f },     // kneeling
        { 1.2f, true, true, 0f, 0f },    // crouched walk, aiming
        { 0f, false, true, 0f, 0f },     // aiming
        { 0f, false, true, 1f, 0f },     // leaning out right
        { 0f, true, true, -1f, 0f },     // leaning out left from low cover
        { 0f, false, true, 0f, 0.9f },   // aiming steeply up at a tower
        { 0f, true, true, 1f, -0.7f },   // aiming down from a roof, crouched and leaning
        { 1.2f, false, true, 0f, 3f },   // asked beyond the steepest aim
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void In_every_pose_the_feet_stay_on_the_ground_and_both_hands_hold_the_rifle(float speed, bool crouched, bool aiming, float lean, float pitch)
    {
        using var h = new WorldHarness();
        var body = Posed(h, speed, crouched, aiming, lean, yaw: 30f, pitch: pitch);
        var f = body.Figure!;
        // The rifle's origin is the point the right hand grips, while the left hand's point is a
        // local offset that has to be transformed with the rifle.
        var rifle = body.Rifle!.Transform;
        // Sampled over a gait cycle, so every phase of a step counts.
        for (int frame = 0; frame < 60; frame++)
        {
            h.Frame();
            // In a crouch a thigh may reach as low as a shin, so the minimum is taken over all
            // four leg colliders. The range around zero is two-sided: below -0.06 the legs sink
            // into the ground, above 0.06 the body floats.
            float lowest = MathF.Min(body.PartCollider(SoldierBone.ShinLeft)!.Bounds.Min.Y, body.PartCollider(SoldierBone.ShinRight)!.Bounds.Min.Y);
            lowest = MathF.Min(lowest, MathF.Min(body.PartCollider(SoldierBone.ThighLeft)!.Bounds.Min.Y, body.PartCollider(SoldierBone.ThighRight)!.Bounds.Min.Y));
            Assert.InRange(lowest, -0.06f, 0.06f);
            Assert.True(Vector3.Distance(Hand(body, SoldierBone.ForearmRight), rifle.Position) < 0.02f, "the right hand left the grip");
            Assert.True(Vector3.Distance(Hand(body, SoldierBone.ForearmLeft), rifle.TransformPoint(f.RifleHandguard)) < 0.02f, "the left hand left the fore-end");
        }
        // Crouching brings the head (and its hit box) well down.
        float head = body.PartCollider(SoldierBone.Head)!.Bounds.Max.Y;
        if (crouched) Assert.InRange(head, 0.9f, 1.45f);
        else Assert.InRange(head, 1.6f, 1.9f);
    }

    [Theory]
    [InlineData(0.6f, false, 0f)]
    [InlineData(-0.5f, true, 1f)]
    [InlineData(-0.9f, false, -1f)]
    public void Aiming_up_or_down_tips_the_muzzle_by_the_aim_pitch_keeping_its_heading(float pitch, bool crouched, float lean)
    {
        using var h = new WorldHarness();
        var body = Posed(h, 0f, crouched, aiming: true, lean, yaw: 50f, pitch: pitch);
        var m = body.Muzzle!.Forward;
        // Asin undoes the sine in the unit vector's height: a pitch of 0.6 gives Y of about 0.565,
        // and back to 0.6. The clamp keeps rounding just past 1 from turning the result into NaN.
        float elevation = MathF.Asin(Math.Clamp(m.Y, -1f, 1f));
        Assert.InRange(elevation, pitch - 0.06f, pitch + 0.06f);
        // Dropping the height leaves the compass heading. This needs a muzzle that is not
        // vertical; at the steepest case, 0.9, about 0.62 of the length remains to normalise.
        var heading = Vector3.Normalize(m with { Y = 0f });
        Assert.True(Vector3.Dot(heading, body.Transform.Forward) > 0.98f, $"muzzle heads {heading}, body faces {body.Transform.Forward}");
        // The stock stays at the shoulder: the muzzle rises or drops on the side the rifle points.
        Assert.True((body.Muzzle.Position.Y - body.Eyes!.Position.Y) * MathF.Sign(pitch) > 0.05f, "the muzzle did not swing with the aim");
        // Back to level once the aim is level again.
        body.AimPitch = 0f;
        h.Run(1f);
        Assert.InRange(body.Muzzle.Forward.Y, -0.03f, 0.03f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    [InlineData(-1f, true)]
    public void Aiming_points_the_muzzle_ahead_of_the_body_at_eye_height(float lean, bool crouched)
    {
        using var h = new WorldHarness();
        var body = Posed(h, 0f, crouched, aiming: true, lean, yaw: -60f);
        var forward = body.Transform.Forward;
        Assert.True(Vector3.Dot(body.Muzzle!.Forward, forward) > 0.98f, $"muzzle points {body.Muzzle.Forward}, body faces {forward}");
        // Measured from the eyes, so the dot product with forward is the distance in metres that
        // the muzzle stands ahead of the face, whatever the lean or crouch.
        var ahead = body.Muzzle.Position - body.Eyes!.Position;
        Assert.True(Vector3.Dot(ahead, forward) > 0.4f, "the muzzle is not out in front");
        Assert.InRange(body.Muzzle.Position.Y - body.Eyes.Position.Y, -0.25f, 0.05f);
        // At low ready the muzzle drops.
        body.Aiming = false;
        h.Run(1f);
        // A dot product under 0.9 means the muzzle points more than about 26 degrees away from the
        // body's forward.
        Assert.True(Vector3.Dot(body.Muzzle.Forward, forward) < 0.9f);
    }

    [Fact]
    public void A_shot_kicks_the_rifle_back_and_a_hit_bends_the_body_away_from_the_shooter_and_both_settle()
    {
        using var h = new WorldHarness();
        var body = Posed(h, 0f, false, aiming: true, 0f);
        // Taken before the shot, as both the kick and the return are measured from this point.
        var rest = body.Muzzle!.Position;
        var forward = body.Transform.Forward;
        body.Fired();
        h.Frame();
        Assert.True(Vector3.Dot(body.Muzzle.Position - rest, forward) < -0.02f, "no kick");
        h.Run(0.6f);
        Assert.True(Vector3.Distance(body.Muzzle.Position, rest) < 0.01f, "the rifle did not come back");

        // Read only after the recoil has settled, so that the flinch is not mixed with what is
        // left of the kick.
        var head = body.Part(SoldierBone.Head)!.Transform.Position;
        body.Hit(forward, 40f); // from behind: the chest pitches forward
        // Short enough to catch the bend while it is still out; the full second further on is for
        // settling.
        h.Run(0.08f);
        Assert.True(Vector3.Dot(body.Part(SoldierBone.Head)!.Transform.Position - head, forward) > 0.05f, "no flinch");
        h.Run(1f);
        Assert.True(Vector3.Distance(body.Part(SoldierBone.Head)!.Transform.Position, head) < 0.02f, "the flinch did not settle");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throw_swings_the_right_hand_off_the_rifle_up_over_the_shoulder_and_back_while_the_left_keeps_its_hold(bool crouched)
    {
        using var h = new WorldHarness();
        var body = Posed(h, 0f, crouched, aiming: false, 0f);
        var rifle = body.Rifle!.Transform;
        var shoulder = body.Part(SoldierBone.Spine)!.Transform;
        // Heights are taken relative to the spine part, so a body that rises or sinks as a whole
        // does not count as a raised hand.
        float held = Hand(body, SoldierBone.ForearmRight).Y - shoulder.Position.Y;
        body.Threw();
        float highest = float.MinValue;
        // The cast drops a part frame, so the loop can stop just short of the throw's end. The
        // extra 0.1 s run below covers the remainder before the grip is checked.
        for (int i = 0; i < (int)(SoldierPoser.ThrowTime / h.FrameTime); i++)
        {
            h.Frame();
            // The peak may fall on any frame, so the highest value is kept rather than one sample
            // at a fixed time.
            highest = MathF.Max(highest, Hand(body, SoldierBone.ForearmRight).Y - shoulder.Position.Y);
            Assert.True(Vector3.Distance(Hand(body, SoldierBone.ForearmLeft), rifle.TransformPoint(body.Figure!.RifleHandguard)) < 0.02f, "the left hand left the fore-end");
        }
        Assert.True(highest > held + 0.3f, $"the hand rose only {highest - held:F2} m above where it holds the rifle");
        h.Run(0.1f);
        Assert.True(Vector3.Distance(Hand(body, SoldierBone.ForearmRight), rifle.Position) < 0.02f, "the right hand is not back on the grip");
    }

    [Fact]
    public void Every_part_carries_one_hit_box_of_its_kind_and_none_sits_above_another()
    {
        using var h = new WorldHarness();
        var body = Posed(h, 0f, false, false, 0f, seconds: 0.1f);
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
        {
            // The cast relies on the bones being numbered from zero without gaps up to BoneCount.
            var bone = (SoldierBone)i;
            var part = body.Part(bone)!;
            var box = part.GetComponent<HitBox>()!;
            Assert.Equal(SoldierFigure.KindOf(bone), box.part);
            Assert.Same(part, body.PartCollider(bone)!.SceneObject);
            // Climbs from the part's parent to the root, so a hit box on any ancestor fails the
            // test while the part's own is not counted.
            for (var t = part.Transform.Parent; t != null; t = t.Parent) Assert.Null(t.SceneObject.GetComponent<HitBox>());
        }
        // The loop compares with KindOf, which would agree even if the mapping itself were wrong;
        // this pins the head to a fixed value.
        Assert.Equal(HitBoxPart.Head, body.Part(SoldierBone.Head)!.GetComponent<HitBox>()!.part);
        // A ray at the head finds the head's collider.
        var eyes = body.Eyes!.Position;
        Assert.True(h.World.Physics().Raycast(eyes + body.Transform.Forward * 3f, -body.Transform.Forward, out var hit, 5f));
        Assert.Same(body.Part(SoldierBone.Head), hit.Collider!.SceneObject);
    }

    [Fact]
    public void A_body_without_a_figure_warns_once_and_ignores_what_it_is_told()
    {
        using var h = new WorldHarness();
        var body = h.World.CreateObject("Soldier").AddComponent<JointedSoldierBody>();
        h.Frames(3);
        // Three frames but one warning: it must not repeat with each frame.
        Assert.Equal(1, h.Warnings("has no figure"));
        // With no parts built, these calls must neither throw nor, in the case of Died, turn the
        // body into a ragdoll.
        body.Fired();
        body.Hit(Vector3.UnitX, 10f);
        body.Died(Vector3.UnitX, Vector3.Zero);
        h.Frames(3);
        Assert.Null(body.Muzzle);
        Assert.False(body.IsRagdoll);
    }
}
