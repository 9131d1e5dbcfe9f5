/*
 * Checks the ball joint and the collision groups that let linked bodies overlap without being
 * pushed apart. Bar builds the same small capsule body for each test, with its origin at the top
 * end, so a bar hangs down from its position. One test kicks a jointed bar and records the worst
 * angles and gap over many frames; the others compare spacing after a few frames, and count the
 * joints the physics space holds.
 */
using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>The ball joints and collision groups a ragdoll is made of.</summary>
public class BodyJointTests
{
    private static RigidBody Bar(World world, string name, Vector3 position, bool kinematic = false)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.05f;
            c.Height = 0.5f;
            // Shifting the capsule down by half its height puts the origin at the upper end: a bar
            // placed at y = 2.5 reaches down to y = 2.0.
            c.Center = new Vector3(0f, -0.25f, 0f);
        });
        return o.AddComponent<RigidBody>(b =>
        {
            b.Mass = 2f;
            b.IsKinematic = kinematic;
        });
    }

    /// <summary>A bar hanging from a fixed one at its top, kicked sideways and spun about its own axis.</summary>
    [Theory]
    [InlineData(180f, 180f)] // free: swings far out
    [InlineData(30f, 180f)]  // a cone of 30°
    [InlineData(60f, 20f)]   // a twist of 20° at most, inside a cone (a limb's joint)
    public void A_hanging_bar_stays_on_its_joint_and_within_its_limits(float swing, float twist)
    {
        using var h = new WorldHarness();
        h.World.Physics().Gravity = new Vector3(0f, -9.81f, 0f);
        var top = Bar(h.World, "Top", new Vector3(0f, 3f, 0f), kinematic: true);
        var bar = Bar(h.World, "Bar", new Vector3(0f, 2.5f, 0f));
        top.CollisionGroup = bar.CollisionGroup = 1; // they overlap at the joint, as ragdoll parts do
        var joint = bar.SceneObject.AddComponent<BallJoint>(j =>
        {
            j.ConnectedBody = top;
            // The anchor is where the two bars meet: the top one hangs from 3 to 2.5, the other
            // starts at 2.5.
            j.Anchor = new Vector3(0f, 2.5f, 0f);
            j.SwingLimitDegrees = swing;
            j.TwistLimitDegrees = twist;
        }).Joint!;
        // The push lands on the lower end, half a metre below the anchor, so it swings the bar;
        // the spin about Y then loads the twist limit.
        bar.AddForceAtPosition(new Vector3(3f, 0f, 0f), new Vector3(0f, 2.0f, 0f), ForceMode.Impulse);
        bar.AngularVelocity += new Vector3(0f, -8f, 0f);
        // The extremes are kept over the whole run, since a limit broken for one frame would not
        // show in the final pose.
        float widest = 0f, mostTwist = 0f, worstGap = 0f;
        for (int i = 0; i < 180; i++)
        {
            h.Frame();
            widest = MathF.Max(widest, joint.SwingAngle * 180f / MathF.PI);
            mostTwist = MathF.Max(mostTwist, MathF.Abs(joint.TwistAngle) * 180f / MathF.PI);
            worstGap = MathF.Max(worstGap, Vector3.Distance(joint.WorldAnchorA, joint.WorldAnchorB));
        }
        Assert.True(worstGap < 0.03f, $"the joint opened by {worstGap:0.000} m");
        // The lower bound matters too: a bar that barely moved would pass an upper bound without
        // testing the limit. For 30° the widest swing must lie between 24° and 36°.
        if (swing < 180f) Assert.InRange(widest, swing * 0.8f, swing + 6f);
        else Assert.True(widest > 60f, $"a free bar swung only {widest:0}°");
        if (twist < 180f) Assert.InRange(mostTwist, twist * 0.7f, twist + 8f);
        else Assert.True(mostTwist > 60f, $"a free bar turned only {mostTwist:0}°");
    }

    [Fact]
    public void Bodies_of_one_group_pass_through_each_other_and_others_do_not()
    {
        using var h = new WorldHarness();
        var a = Bar(h.World, "A", new Vector3(0f, 1f, 0f));
        var b = Bar(h.World, "B", new Vector3(0.06f, 1f, 0f));
        var c = Bar(h.World, "C", new Vector3(5f, 1f, 0f));
        var d = Bar(h.World, "D", new Vector3(5.06f, 1f, 0f));
        // Without gravity, contact between the bars is what can change their spacing.
        foreach (var body in new[] { a, b, c, d }) body.UseGravity = false;
        a.CollisionGroup = b.CollisionGroup = 3;
        c.CollisionGroup = 3;
        d.CollisionGroup = 4;
        h.Frames(20);
        Assert.Equal(0.06f, b.Position.X - a.Position.X, 3);
        // With radii of 0.05 two bars touch at 0.10 m, so a start at 0.06 overlaps by 0.04 and
        // must be pushed out to more than 0.09.
        Assert.True(d.Position.X - c.Position.X > 0.09f, "bodies of different groups overlapped");
    }

    [Fact]
    public void A_joint_without_two_bodies_warns_and_holds_nothing()
    {
        using var h = new WorldHarness();
        var bar = Bar(h.World, "Bar", Vector3.Zero);
        var joint = bar.SceneObject.AddComponent<BallJoint>();
        Assert.Null(joint.Joint);
        Assert.Equal(1, h.Warnings("holds nothing"));
        var top = Bar(h.World, "Top", Vector3.UnitY);
        var held = bar.SceneObject.AddComponent<BallJoint>(j => j.ConnectedBody = top);
        // One joint in the space, though two components were added: the first, lacking a connected
        // body, put nothing there.
        Assert.Single(h.World.Physics().Space.Joints);
        h.World.Destroy(held);
        h.Frame();
        Assert.Empty(h.World.Physics().Space.Joints);
    }
}
