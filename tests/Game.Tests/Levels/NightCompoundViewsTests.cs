/*
 * Checks that each named viewpoint of the night compound can take the player. The theory draws its
 * names from the viewpoint list itself, so a new entry is tested with no change here. Each case
 * places the player in a new scene, lets the simulation run, then compares body and camera with
 * the viewpoint's own data.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.Tests.Scenes;

namespace DuskRaid.Game.Tests.Levels;

public class NightCompoundViewsTests
{
    public static TheoryData<string> Names() => new(NightCompoundViews.All.Select(v => v.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void A_viewpoint_puts_the_player_on_open_floor_looking_its_way(string name)
    {
        using var f = new NightSceneFixture();
        // Place gets the name in upper case and Find gets it as listed, so the lookup has to
        // ignore case.
        Assert.True(NightCompoundViews.Place(f.World, name.ToUpperInvariant()));
        f.Steps(1f);
        var v = NightCompoundViews.Find(name)!.Value;
        var body = f.Find(PlayerRig.PlayerObjectName);
        var at = body.Transform.Position;
        // Standing where it was put: not pushed out of a wall, not fallen off a roof or through the floor.
        Assert.True(Vector3.Distance(at, v.Feet) < 0.25f, $"{name}: the player stands at {at}, not at {v.Feet}");
        Assert.True(body.GetComponent<CharacterMover>()!.IsGrounded, $"{name}: the player is in the air");
        var look = f.World.GetSystem<RenderSystem>().MainCamera!.Transform.Forward;
        // Yaw is measured from +Z toward +X: a look along +X gives Atan2(1, 0), 90 degrees.
        float yaw = MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg, pitch = MathF.Asin(look.Y) * MathX.Rad2Deg;
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(yaw, v.Yaw)), 0f, 4f);
        Assert.InRange(pitch, v.Pitch - 4f, v.Pitch + 4f);
    }

    [Fact]
    public void An_unknown_viewpoint_is_refused_and_leaves_the_player_at_the_start()
    {
        using var f = new NightSceneFixture();
        var body = f.Find(PlayerRig.PlayerObjectName);
        var start = body.Transform.Position;
        Assert.False(NightCompoundViews.Place(f.World, "nowhere"));
        Assert.Equal(start, body.Transform.Position);
    }
}
