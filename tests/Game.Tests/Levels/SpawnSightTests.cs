using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Levels;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>The enemies' spawn points of the night compound lie out of the player's sight from the open yard.</summary>
[Collection(GameStateCollection.Name)]
public class SpawnSightTests
{
    /// <summary>
    /// Eyes of a player standing on the open ground of the yard, every metre: ground cells of the walkable grid, outside
    /// the buildings, with walkable ground a metre and a half all round (not the narrow gaps along walls and props,
    /// the tower platforms or the roofs).
    /// </summary>
    private static List<Vector3> OpenGroundEyes(NavGrid grid)
    {
        var eyes = new List<Vector3>();
        for (int c = 0; c < grid.CellCount; c++)
        {
            if (!grid.IsWalkable(c)) continue;
            var p = grid.CellPoint(c);
            if (p.Y > 0.3f || MathF.Abs(p.X - MathF.Round(p.X)) > 0.1f || MathF.Abs(p.Z - MathF.Round(p.Z)) > 0.1f) continue;
            bool inside = NightCompoundLayout.Buildings.Any(b =>
            {
                bool turned = MathF.Abs(MathF.Sin(b.Yaw * MathX.Deg2Rad)) > 0.5f;
                float hx = (turned ? b.Depth : b.Width) / 2f, hz = (turned ? b.Width : b.Depth) / 2f;
                return MathF.Abs(p.X - b.X) < hx && MathF.Abs(p.Z - b.Z) < hz;
            });
            bool open = true;
            for (int dz = -3; dz <= 3 && open; dz++)
            for (int dx = -3; dx <= 3 && open; dx++)
                open = grid.Under(p + new Vector3(dx * 0.5f, 0f, dz * 0.5f), out _);
            if (!inside && open) eyes.Add(p + Vector3.UnitY * 1.6f);
        }
        return eyes;
    }

    [Fact]
    public void No_spawn_point_can_be_seen_from_the_open_yard_and_each_has_a_way_into_it()
    {
        using var f = new ScreenFixture();
        f.Game.Peaceful = true;
        f.Load(Names.Scene.NightP5);
        f.Frame();
        var sys = TacticalSystem.Of(f.World);
        var grid = sys.Grid;
        var physics = f.World.Physics();
        int solid = sys.Settings.CoverMask; // nets, flags and posts hide no one
        var eyes = OpenGroundEyes(grid);
        Assert.True(eyes.Count > 2500, $"only {eyes.Count} places of open ground");
        var path = new NavPath();

        for (int i = 1; i <= 5; i++)
        {
            var point = f.Object("SpawnPoint" + i).Transform.LocalPosition;
            Assert.True(grid.Under(point, out _), $"spawn point {i} at {point} is not on the walkable ground");
            // A soldier that comes in there, or a step to a side (two at one point push apart), head and chest.
            var seen = new List<string>();
            foreach (var offset in new[] { Vector3.Zero, Vector3.UnitX * 0.5f, -Vector3.UnitX * 0.5f, Vector3.UnitZ * 0.5f, -Vector3.UnitZ * 0.5f })
            {
                var at = point + offset;
                if (!grid.Under(at, out _)) continue;
                foreach (var eye in eyes)
                    if (!physics.Linecast(eye, at + Vector3.UnitY * 1.6f, out _, solid, false) || !physics.Linecast(eye, at + Vector3.UnitY * 1.0f, out _, solid, false))
                        seen.Add($"{at} from {eye}");
            }
            Assert.True(seen.Count == 0, $"spawn point {i} is seen {seen.Count} times, e.g. " + string.Join("; ", seen.Take(3)));
            Assert.Equal(PathResult.Found, grid.FindPath(point, new Vector3(0f, 0f, 0f), path, 100_000));
        }
    }
}
