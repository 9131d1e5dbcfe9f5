using System.Numerics;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>The jointed body falling: parts turn into jointed rigid bodies, take the killing hit and come to rest on the ground.</summary>
public class BodyRagdollTests
{
    internal static JointedSoldierBody Soldier(World world, Vector3 feet, float yawDegrees = 0f)
    {
        var root = world.CreateObject("Soldier");
        root.Transform.Position = feet;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var body = world.CreateObject("Body", root.Transform);
        return body.AddComponent<JointedSoldierBody>(b => b.Figure = new SoldierFigure());
    }

    internal static void Floor(World world, float top = 0f, float thickness = 0.2f)
    {
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, top - thickness / 2f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, thickness, 40f);
    }

    private static float LowestPoint(JointedSoldierBody body)
    {
        float lowest = float.MaxValue;
        for (int i = 0; i < SoldierFigure.BoneCount; i++) lowest = MathF.Min(lowest, body.PartCollider((SoldierBone)i)!.Bounds.Min.Y);
        return lowest;
    }

    [Theory]
    [InlineData(0f, 0f, 60f)]   // a shot in the chest from behind: falls forward
    [InlineData(0f, 180f, 60f)] // from the front: falls back
    [InlineData(90f, 0f, 200f)] // turned, and a hard hit
    [InlineData(0f, 0f, 0f)]    // no push at all: crumples where it stands
    public void A_killed_body_falls_with_the_hit_and_comes_to_rest_on_the_ground_in_one_piece(float yaw, float shotFrom, float strength)
    {
        using var h = new WorldHarness();
        Floor(h.World);
        var body = Soldier(h.World, Vector3.Zero, yaw);
        h.Frames(10);
        var chest = body.Part(SoldierBone.Spine)!.Transform.Position + new Vector3(0f, 0.25f, 0f);
        var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, shotFrom * MathF.PI / 180f));
        body.Died(dir * strength, chest);
        Assert.True(body.IsRagdoll);
        h.Run(6f);

        // At rest, and not through the floor.
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
        {
            var rb = body.PartBody((SoldierBone)i)!;
            Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.2f, $"{(SoldierBone)i} still moves at {rb.Velocity.Length():0.00} m/s");
        }
        Assert.InRange(LowestPoint(body), -0.04f, 0.1f);
        // Lying down: the head is near the ground.
        Assert.True(body.Part(SoldierBone.Head)!.Transform.Position.Y < 0.45f, $"head at {body.Part(SoldierBone.Head)!.Transform.Position.Y:0.00} m");
        // The joints held: every part still touches its parent.
        foreach (var joint in h.World.Physics().Space.Joints)
            Assert.True(Vector3.Distance(joint.WorldAnchorA, joint.WorldAnchorB) < 0.05f,
                $"joint torn by {Vector3.Distance(joint.WorldAnchorA, joint.WorldAnchorB):0.000} m");
        // The hit carried the body its way.
        if (strength > 0f)
        {
            var hips = body.Part(SoldierBone.Pelvis)!.Transform.Position;
            Assert.True(Vector3.Dot(new Vector3(hips.X, 0f, hips.Z), dir) > 0.15f, $"hips at {hips} after a hit toward {dir}");
        }
    }

    [Fact]
    public void A_living_body_keeps_its_ragdoll_switched_off_and_falls_on_the_same_parts_when_killed()
    {
        using var h = new WorldHarness();
        Floor(h.World);
        var body = Soldier(h.World, Vector3.Zero);
        h.Frames(10);
        var space = h.World.Physics().Space;
        // Alive: no part is a rigid body yet, no joint holds, and the rifle has no collider of its own.
        Assert.Empty(space.Bodies);
        Assert.Empty(space.Joints);
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
        {
            Assert.Null(body.PartBody((SoldierBone)i));
            Assert.Null(body.PartCollider((SoldierBone)i)!.AttachedBody);
        }
        var rifleCollider = body.Rifle!.GetComponent<BoxCollider>()!;
        Assert.False(rifleCollider.Enabled);

        var pelvisComponents = body.Part(SoldierBone.Pelvis)!.Components.Count;
        body.Died(new Vector3(0f, 0f, 40f), body.Part(SoldierBone.Spine)!.Transform.Position);
        // The fall switches on what was there: every part on its own body, ten joints, the rifle loose.
        Assert.Equal(SoldierFigure.BoneCount + 1, space.Bodies.Count);
        Assert.Equal(SoldierFigure.BoneCount - 1, space.Joints.Count);
        Assert.Equal(pelvisComponents, body.Part(SoldierBone.Pelvis)!.Components.Count);
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
            Assert.Same(body.PartBody((SoldierBone)i), body.PartCollider((SoldierBone)i)!.AttachedBody);
        Assert.NotNull(rifleCollider.AttachedBody);
        var rifleStart = body.Rifle.Transform.Position;
        h.Run(2f);
        Assert.True(body.Rifle.Transform.Position.Y < rifleStart.Y - 0.3f, "the dropped rifle did not fall");
    }
}
