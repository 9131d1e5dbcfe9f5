/*
 * Walks the player at the night compound's doorways in a running scene and checks how far he gets,
 * standing, crouched and against a shut door. AtDoorway finds the door, sets the player before it
 * facing inward, and then drives him only through the input system, by a button press or the
 * forward axis. Depth reads the result: negative outside the threshold, positive in the room. The
 * order matters, since frames must run after placing the player and after each press before the
 * door or his stance is checked.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.Tests.Scenes;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>The player walks into the night compound's buildings through their sliding doors.</summary>
[Collection(GameStateCollection.Name)]
public class NightCompoundDoorwayTests
{
    /// <summary>
    /// The layout's building name is also the name looked up under the scene's Buildings object, so
    /// a new building gets its two cases here without further edits.
    /// </summary>
    public static TheoryData<string, bool> Doorways()
    {
        var data = new TheoryData<string, bool>();
        foreach (var b in NightCompoundLayout.Buildings)
        {
            data.Add(b.Name, false);
            data.Add(b.Name, true);
        }
        return data;
    }

    /// <summary>The player stands 2.5 m out of the building's doorway, turned to walk in.</summary>
    private sealed class AtDoorway
    {
        public AtDoorway(NightSceneFixture f, string building)
        {
            F = f;
            Door = f.Find("Buildings").Transform.Find(building)!.Find("Door")!.SceneObject.GetComponent<door1>()!;
            Threshold = Door.Transform.Position;
            Inward = Door.Transform.Forward; // the doorway faces the building's -Z, its room lies along +Z
            Player = f.Find(PlayerRig.PlayerObjectName);
            Player.Transform.Position = Threshold - Inward * 2.5f;
            // The heading is measured from +Z toward +X: an Inward of (0, 0, 1) gives 0 and (1, 0,
            // 0) gives 90 degrees.
            Player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(Inward.X, Inward.Z));
            var turn = Player.GetComponent<playerrotate>()!;
            // The turn component holds rotations and an angle of its own, so they are set to the
            // new heading along with the transform.
            turn.originalRotation = turn.tRotation = Player.Transform.LocalRotation;
            turn.rotationX = 0f;
        }

        public NightSceneFixture F { get; }
        public door1 Door { get; }
        public Vector3 Threshold { get; }
        public Vector3 Inward { get; }
        public SceneObject Player { get; }
        public playercontroller Body => Player.GetComponent<playercontroller>()!;

        /// <summary>How far past the doorway, into the room, the player's feet are.</summary>
        public float Depth => Vector3.Dot(Player.Transform.Position - Threshold, Inward);

        public void Press(string button)
        {
            // The hold is half as long as the one frame run after it, so a press does not stretch
            // over the frames that follow.
            F.World.GetSystem<InputSystem>().Inject.HoldButton(button, F.FrameTime * 0.5f);
            F.Frame();
        }

        public void Walk(float seconds)
        {
            var controls = Controls.Of(F.World);
            controls.SetVirtualAxis("Vertical", 1f);
            F.Run(seconds);
            // Without the return to zero the player would go on walking through later calls to
            // Run.
            controls.SetVirtualAxis("Vertical", 0f);
        }
    }

    [Theory]
    [MemberData(nameof(Doorways))]
    public void The_player_walks_in_through_the_open_door_standing_and_crouched(string building, bool crouched)
    {
        using var f = new NightSceneFixture(peaceful: true);
        var at = new AtDoorway(f, building);
        f.Run(0.5f);
        Assert.True(at.Door.IsOpen);
        if (crouched)
        {
            at.Press("Crouch");
            f.Run(0.3f);
            Assert.True(at.Body.crouching);
        }
        // The crouched walk gets a second more to cover the same way: from 2.5 m outside to over
        // 1.2 m inside, more than 3.7 m.
        at.Walk(crouched ? 4f : 3f);
        // The stance is checked again after the walk, so a player who stood up on the way does not
        // pass as crouched.
        Assert.Equal(crouched, at.Body.crouching);
        Assert.True(at.Depth > 1.2f, $"{building}: stopped {at.Depth:F2} m past the doorway, at {at.Player.Transform.Position}");
    }

    [Fact]
    public void A_shut_door_stops_the_player_and_once_opened_again_lets_him_in()
    {
        using var f = new NightSceneFixture(peaceful: true);
        var at = new AtDoorway(f, "Barracks");
        f.Run(0.5f);
        at.Walk(0.5f); // into the door's volume, short of the panel
        at.Press("Action");
        f.Run(2f);
        Assert.False(at.Door.IsOpen);
        at.Walk(2f);
        // He started at -2.5, so he must have come at least 1.5 m closer, yet not passed the
        // threshold.
        Assert.InRange(at.Depth, -1f, 0f);
        at.Press("Action");
        f.Run(2f);
        Assert.True(at.Door.IsOpen);
        at.Walk(2f);
        Assert.True(at.Depth > 1.2f, $"stopped {at.Depth:F2} m past the doorway");
    }
}
