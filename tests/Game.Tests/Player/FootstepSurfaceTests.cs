using System.Numerics;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Player;

/// <summary>The ground under the player picks the footstep loops the controller holds.</summary>
[Collection(GameStateCollection.Name)]
public class FootstepSurfaceTests
{
    /// <summary>
    /// Earth (sand) with a concrete patch at z 4 to 8, a metal plate at z 12 to 14, a wooden deck at z 18 to 20
    /// and an unmarked slab at z 24 to 26. Ground that says nothing sounds like the rig's own surface (wood here).
    /// </summary>
    private static PlayerFixture Yard() => new(level: w =>
    {
        GroundSurface.Mark(w.FindByName("floor")!, FootSurface.Sand).patches = [new Vector4(-5f, 4f, 5f, 8f)];
        GroundSurface.Mark(PlayerFixture.Box(w, "plate", new Vector3(0f, 0.02f, 13f), new Vector3(10f, 0.04f, 2f)), FootSurface.Metal);
        var deck = w.CreateObject("deck");
        GroundSurface.Mark(deck, FootSurface.Wood);
        PlayerFixture.Box(w, "board", new Vector3(0f, 0.02f, 19f), new Vector3(10f, 0.04f, 2f)).Transform.SetParent(deck.Transform, true);
        PlayerFixture.Box(w, "slab", new Vector3(0f, 0.02f, 25f), new Vector3(10f, 0.04f, 2f));
    }, options: new PlayerRigOptions { Footsteps = FootSurface.Grass });

    [Theory]
    [InlineData(0f, FootSurface.Sand)]
    [InlineData(6f, FootSurface.Concrete)]
    [InlineData(13f, FootSurface.Metal)]
    [InlineData(19f, FootSurface.Wood)]   // marked on a parent of the collider's object
    [InlineData(25f, FootSurface.Grass)]  // unmarked: the rig's own surface
    public void Standing_on_a_surface_gives_the_controller_its_three_loops(float z, FootSurface expected)
    {
        using var f = Yard();
        f.Player.Transform.Position = new Vector3(0f, 0.1f, z);
        f.Settle();
        Assert.Equal(expected, f.Player.GetComponent<FootstepProbe>()!.Current);
        Assert.Same(Sounds.Footsteps(expected, Gait.Walk), f.Body.walkloop);
        Assert.Same(Sounds.Footsteps(expected, Gait.Run), f.Body.runloop);
        Assert.Same(Sounds.Footsteps(expected, Gait.Crouch), f.Body.crouchloop);
    }

    [Fact]
    public void Walking_from_the_earth_onto_concrete_and_back_changes_the_playing_steps_and_the_air_changes_nothing()
    {
        using var f = Yard();
        f.Settle();
        var steps = f.Body.myAudioSource!;
        f.Stick(0f, 1f);
        f.Run(0.3f);
        Assert.True(steps.IsPlaying);
        Assert.Same(Sounds.Footsteps(FootSurface.Sand, Gait.Walk), steps.Clip);
        while (f.Position.Z < 5f) f.Frame();
        f.Frame();
        Assert.True(steps.IsPlaying);
        Assert.Same(Sounds.Footsteps(FootSurface.Concrete, Gait.Walk), steps.Clip);

        // Running on: the controller's speed table still picks the run loop, now the concrete one.
        f.Hold("Fire2");
        f.Run(0.3f);
        Assert.Same(Sounds.Footsteps(FootSurface.Concrete, Gait.Run), steps.Clip);
        f.Hold("Fire2", false);

        // Lifted high over the sand, the player keeps the last ground's loops until landing.
        f.Stick(0f, 0f);
        f.Player.Transform.Position = new Vector3(0f, 6f, 1f);
        f.Frames(3);
        Assert.Same(Sounds.Footsteps(FootSurface.Concrete, Gait.Walk), f.Body.walkloop);
        f.UntilGrounded();
        f.Frame();
        Assert.Same(Sounds.Footsteps(FootSurface.Sand, Gait.Walk), f.Body.walkloop);
    }

    [Theory]
    [InlineData(0f, -20f, FootSurface.Concrete)] // the road from the gate
    [InlineData(-12f, -6f, FootSurface.Sand)]    // the open yard
    public void The_night_map_says_what_its_ground_is_made_of(float x, float z, FootSurface expected)
    {
        using var f = new ScreenFixture();
        f.Load("NightP5");
        var player = f.Find<playercontroller>();
        player.Transform.Position = new Vector3(x, 0.2f, z);
        f.Run(0.5f);
        Assert.Equal(expected, player.GetComponent<FootstepProbe>()!.Current);
        Assert.Same(Sounds.Footsteps(expected, Gait.Walk), player.walkloop);
    }
}
