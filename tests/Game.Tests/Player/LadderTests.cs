using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.Player;

/// <summary>The ladder volume and climbing it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LadderTests
{
    /// <summary>A ladder volume (a 4 x 12 x 4 trigger centred on <paramref name="centre"/>) with bottom and top points.</summary>
    private static Action<World> LadderAt(Vector3 centre, Vector3 bottom, Vector3 top) => w =>
    {
        var volume = PlayerFixture.Box(w, "Ladder", centre, new Vector3(4f, 12f, 4f), trigger: true);
        var b = w.CreateObject("LadderBottom", volume.Transform);
        b.Transform.Position = bottom;
        var t = w.CreateObject("LadderTop", volume.Transform);
        t.Transform.Position = top;
        var ladder = volume.AddComponent<Ladder>();
        ladder.ladderBottom = b.Transform;
        ladder.ladderTop = t.Transform;
    };

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 4f, 2f, 0.3f, 1f, 0f, 0f, 0.5f)] // sloped: a quarter of the way up, a quarter of the way over
    [InlineData(2f, 0f, 0f, 4f, 4f, 0f, 2.5f, 2f, 0.4f, 3f, 0f)]
    [InlineData(1f, 0f, 2f, 1f, 5f, 2f, 1.4f, 3f, 2.3f, 1f, 2f)] // vertical: the bottom's x and z at any height
    [InlineData(1f, 0f, 2f, 1f, 5f, 2f, 0.5f, 4.5f, 1.5f, 1f, 2f)]
    public void The_ladder_pulls_toward_its_line_at_the_players_height(float bx, float by, float bz, float tx, float ty, float tz,
        float px, float py, float pz, float wantX, float wantZ)
    {
        var bottom = new Vector3(bx, by, bz);
        using var f = new PlayerFixture(level: LadderAt(new Vector3(px, 5f, pz), bottom, new Vector3(tx, ty, tz)),
            at: new Vector3(px, py, pz));

        f.Body.gravity = 0f; // the feet stay at the starting height through the first step
        f.Frame();

        Assert.True(f.Body.climbladder);
        var p = f.Body.ladderposition;
        Assert.Equal(wantX, p.X, 4);
        Assert.Equal(py, p.Y, 4);
        Assert.Equal(wantZ, p.Z, 4);
        Assert.Equal(Vector3.Normalize(new Vector3(tx, ty, tz) - bottom), f.Body.climbdirection);
        Assert.Equal(-Vector3.UnitZ, f.Body.ladderforward);
    }

    [Fact]
    public void Climbing_follows_the_stick_up_the_ladder_faces_it_hides_the_weapons_and_ends_on_leaving()
    {
        // A vertical ladder up x = 0, z = 2 in a volume reaching from z = 0 to z = 4.
        using var f = new PlayerFixture(level: LadderAt(new Vector3(0f, 5f, 2f), new Vector3(0f, 0f, 2f), new Vector3(0f, 8f, 2f)),
            at: new Vector3(0f, 1f, 1.5f), yaw: 90f);
        var inventory = f.Player.AddComponent<InventoryDouble>();
        f.Body.inventory = inventory;
        f.Stick(0f, 1f);
        f.Run(1f);

        Assert.True(f.Body.climbladder);
        Assert.True(inventory.hideweapons);
        Assert.True(f.Yaw.climbing);
        Assert.Equal(0f, f.Yaw.rotationX);
        Assert.True(f.Position.Y > 2.5f, "climbing at 2 units a second");
        Assert.Equal(0f, f.Position.X, 1);
        Assert.Equal(2f, f.Position.Z, 1); // pulled onto the ladder line
        var facing = f.Player.Transform.Forward;
        Assert.True(Vector3.Dot(facing, -Vector3.UnitZ) > 0.99f, "the body faces along the ladder");

        f.Player.Transform.Position = new Vector3(6f, f.Position.Y, 2f); // off the side of the volume
        // The next physics step sees the player gone (a frame may pass without one when steps and frames drift).
        for (int i = 0; i < 2 && f.Body.climbladder; i++) f.Frame();
        Assert.False(f.Body.climbladder);
        f.Frame();
        Assert.False(inventory.hideweapons);
        Assert.False(f.Yaw.climbing);
        f.Run(0.2f); // the climb's upward speed runs out under gravity
        Assert.True(f.Body.moveDirection.Y < 0f, "falling again");
    }
}
