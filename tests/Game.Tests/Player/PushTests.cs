using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Game.Tests.Player;

/// <summary>The player shoving loose crates.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PushTests
{
    private static Action<World> CrateAt(Vector3 centre) => w =>
    {
        var crate = PlayerFixture.Box(w, "crate", centre, Vector3.One);
        crate.AddComponent<RigidBody>().Mass = 20f;
    };

    private static RigidBody Crate(PlayerFixture f) => f.World.FindByName("crate")!.GetComponent<RigidBody>()!;

    [Fact]
    public void Walking_into_a_loose_crate_sets_its_velocity_to_2_along_the_walk()
    {
        // Facing +X (a quarter turn right), the crate 3 units ahead.
        using var f = new PlayerFixture(level: CrateAt(new Vector3(3f, 0.5f, 0f)), yaw: 90f);
        f.Settle();
        var crate = Crate(f);
        Assert.True(crate.Velocity.Length() < 0.05f);

        f.Stick(0f, 1f);
        for (int i = 0; i < 120 && crate.Velocity.Length() < 0.5f; i++) f.Frame();

        // Read at the end of the step of the touch: the shove of 2, less one step of friction on the floor.
        Assert.InRange(crate.Velocity.X, 1.85f, 2f);
        Assert.Equal(0f, crate.Velocity.Y, 3);
        Assert.Equal(0f, crate.Velocity.Z, 3);
        f.Run(0.5f);
        Assert.True(crate.Transform.Position.X > 3.3f, "the crate moves on ahead of the player");
    }

    [Fact]
    public void Dropping_onto_a_sliding_crate_and_standing_on_it_leaves_its_motion_alone()
    {
        // Crate and floor without friction, so the crate slides on at the speed it is given.
        using var f = new PlayerFixture(level: w =>
        {
            CrateAt(new Vector3(0f, 0.5f, 0f))(w);
            w.FindByName("crate")!.GetComponent<BoxCollider>()!.Friction = 0f;
            w.FindByName("floor")!.GetComponent<BoxCollider>()!.Friction = 0f;
        }, at: new Vector3(0f, 2.5f, 0f));
        var crate = Crate(f);
        f.Frame();
        crate.Velocity = new Vector3(0.4f, 0f, 0f);

        f.UntilGrounded();
        Assert.InRange(f.Position.Y, 0.95f, 1.2f); // on the crate's top
        f.Run(0.3f);

        Assert.Equal(0.4f, crate.Velocity.X, 2);
        Assert.Equal(0f, crate.Velocity.Z, 2);
    }

    [Fact]
    public void A_kinematic_body_is_not_pushed()
    {
        using var f = new PlayerFixture(level: w =>
        {
            CrateAt(new Vector3(0f, 0.5f, 2.5f))(w);
            w.FindByName("crate")!.GetComponent<RigidBody>()!.IsKinematic = true;
        });
        f.Settle();
        f.Stick(0f, 1f);
        f.Run(1f);
        Assert.Equal(2.5f, f.World.FindByName("crate")!.Transform.Position.Z, 3);
        Assert.True(f.Position.Z < 2f, "the body stops at the crate");
    }
}
