using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.Tests.Scenes;

namespace DuskRaid.Game.Tests.Player;

/// <summary>Where the bot sweeps a level when it knows of no soldier: the open ground out in front of the places
/// soldiers come in at, never the pockets they come in through.</summary>
[Collection(GameStateCollection.Name)]
public class AutopilotRoamTests
{
    /// <summary>
    /// The soldiers' pockets of the night compound (min x, min z, max x, max z): the gaps between the ring wall (inner
    /// face at 39.75) and the containers along it, with the turn each takes round a container's end to the yard.
    /// </summary>
    private static readonly (string Name, Vector4 Box)[] Pockets =
    {
        ("west, behind the container by the mess hall's side", new(-39.75f, -8.1f, -35.4f, 0.3f)),
        ("east, behind the two containers by the storehouse", new(35.4f, 20.4f, 39.75f, 39.75f)),
        ("east, behind the container by the garage", new(35.4f, -18.1f, 39.75f, -8.2f)),
        ("south-west, along the south wall", new(-39.75f, -39.75f, -29.9f, -37.8f)),
        ("south-west, the turn into the corner", new(-39.75f, -39.75f, -36f, -35.4f)),
    };

    /// <summary>How far a roam point keeps from a pocket's edge: out of the gap and off its lip.</summary>
    private const float Margin = 1.5f;

    [Fact]
    public void On_the_night_compound_the_bot_roams_the_open_yard_in_front_of_each_spawn_point_and_never_a_pocket()
    {
        using var f = new NightSceneFixture(peaceful: true);
        var bot = f.World.CreateObject("Autopilot").AddComponent<Autopilot>();
        f.Frame();
        var grid = TacticalSystem.Of(f.World).Grid;
        var roam = bot.RoamPoints;
        Assert.Equal(NightCompoundLayout.EnemySpawns.Length, roam.Count);
        var path = new NavPath();
        for (int i = 0; i < roam.Count; i++)
        {
            var p = roam[i];
            foreach (var (name, box) in Pockets)
                Assert.False(p.X > box.X - Margin && p.X < box.Z + Margin && p.Y < 0.5f && p.Z > box.Y - Margin && p.Z < box.W + Margin,
                    $"roam point {i} at {p} lies in or at the pocket {name}");
            // In front of its own spawn point: the sweep still passes where soldiers come out.
            float near = NightCompoundLayout.EnemySpawns.Min(s => Vector3.Distance(s, p));
            Assert.True(near is > 4f and < 14f, $"roam point {i} at {p} is {near:0.0} m from the nearest spawn point");
            Assert.True(grid.FindPath(NightCompoundLayout.PlayerSpawn, p, path), $"roam point {i} at {p} cannot be walked to from the start");
            Assert.Null(roam.Pocketed(grid, p));
        }
        // A soldier known in a pocket, or cover in one, sends the bot to wait at the pocket's roam point instead.
        for (int i = 0; i < NightCompoundLayout.EnemySpawns.Length; i++)
        {
            var spawn = NightCompoundLayout.EnemySpawns[i];
            Assert.Equal(roam[i], roam.Pocketed(grid, spawn));
        }
        Assert.Null(roam.Pocketed(grid, new Vector3(0f, 0f, 0f)));
    }

    /// <summary>
    /// A field of 20 x 20 m with a wall along its west edge and a 6 m block a metre and a half from it: the gap
    /// between them, open at its north end only, is the pocket; an entry sealed in on every side has no way out.
    /// </summary>
    [Theory]
    [InlineData("in the gap", 0.75f, 4f, true)]
    [InlineData("out in the open", 12f, 12f, true)]
    [InlineData("sealed in", 18.5f, 1.5f, false)]
    public void The_point_out_of_an_entry_lies_on_open_ground_past_the_mouth_of_its_gap(string where, float x, float z, bool found)
    {
        var grid = new NavGrid(Vector3.Zero, 40, 40, 0.5f, 0.4f);
        for (int c = 0; c < grid.CellCount; c++)
        {
            var p = new Vector3((c % 40 + 0.5f) * 0.5f, 0f, (c / 40 + 0.5f) * 0.5f);
            bool block = p.X is > 1.5f and < 3.5f && p.Z < 7f;           // the block beside the gap
            bool cell = p.X > 17.5f && p.Z < 3f && !(p.X > 18f && p.Z < 2.5f && p.X < 19f && p.Z > 0.5f); // a walled cell
            grid.SetBlocked(c, block || cell);
        }
        var roam = new AutopilotRoam(2);
        Assert.Equal(found, roam.AddOutOf(grid, new Vector3(x, 0f, z), new Vector3(10f, 0f, 10f)));
        Assert.Equal(found ? 1 : 0, roam.Count);
        if (!found) return;
        var at = roam[0];
        Assert.True(AutopilotRoam.IsOpen(grid, at), $"{where}: {at} is not open ground");
        Assert.False(at.X < 3.5f + AutopilotRoam.OpenHalf && at.Z < 7f, $"{where}: {at} is in the gap or beside the block");
        if (where == "in the gap")
            Assert.True(at.Z > 7f && at.Z < 7f + AutopilotRoam.OpenHalf + AutopilotRoam.Beyond + 2f, $"{where}: {at} is not just past the gap's mouth");
    }
}
