using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Tactical;

public class NavGridTests
{
    [Fact]
    public void A_path_goes_round_a_wall_through_its_gap_in_straight_walkable_legs()
    {
        using var y = new Yard();
        // A wall across the yard at z = 0 from the west side to x = 12, leaving a gap at its east end.
        y.Wall(-4f, 0f, 32f, 0.4f);
        var grid = y.Tactical.Grid;
        var path = new NavPath();
        var from = new Vector3(-8f, 0f, -6f);
        var to = new Vector3(-8f, 0f, 6f);

        Assert.True(grid.FindPath(from, to, path));

        Assert.Equal(from.X, path[0].X, 3);
        Assert.Equal(to.Z, path[path.Count - 1].Z, 3);
        float length = 0f, eastmost = float.MinValue;
        for (int i = 1; i < path.Count; i++)
        {
            Assert.True(grid.Straight(path[i - 1], path[i]), $"leg {i} crosses blocked ground");
            length += Vector3.Distance(path[i - 1], path[i]);
            eastmost = MathF.Max(eastmost, path[i].X);
        }
        Assert.True(eastmost > 12f, "the path must pass the gap at the wall's east end");
        // Smoothed: not much longer than the two straight runs to the gap and back.
        float ideal = Vector3.Distance(from, new Vector3(13f, 0f, 0f)) + Vector3.Distance(new Vector3(13f, 0f, 0f), to);
        Assert.InRange(length, ideal * 0.9f, ideal * 1.15f);
        Assert.InRange(path.Count, 3, 8);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void A_ledge_joins_the_ground_below_it_only_when_it_is_a_step(float height, bool joined)
    {
        using var y = new Yard();
        // A raised floor filling the north half, walled off elsewhere so the ledge is the only way.
        y.Block("Raised", new Vector3(0f, height * 0.5f, 10f), new Vector3(40f, height, 20f));
        var path = new NavPath();

        bool found = y.Tactical.Grid.FindPath(new Vector3(0f, 0f, -5f), new Vector3(0f, height, 5f), path);

        Assert.Equal(joined, found);
        if (joined) Assert.Equal(height, path[path.Count - 1].Y, 2);
    }

    [Theory]
    [InlineData("roofed hut", 0f)]      // the floor under the roof, joined to the yard by the doorway
    [InlineData("platform", 0f)]        // the ground under a floor up on legs
    [InlineData("step-high slab", 0.25f)] // the slab's top, not the ground buried under it
    public void The_grid_keeps_the_lowest_ground_a_soldier_fits_on_and_tells_which_ground_joins_the_yard(string what, float floor)
    {
        using var y = new Yard();
        var inside = new Vector3(5f, 0f, 5f);
        if (what == "roofed hut")
        {
            y.Wall(5f, 3f, 4.3f, 0.3f, 2.6f);
            y.Wall(5f, 7f, 4.3f, 0.3f, 2.6f);
            y.Wall(3f, 5f, 0.3f, 4f, 2.6f);
            y.Wall(7f, 6.1f, 0.3f, 1.8f, 2.6f); // the doorway at the east wall's south end
            y.Block("Roof", new Vector3(5f, 2.7f, 5f), new Vector3(4.3f, 0.2f, 4.3f));
        }
        else if (what == "platform")
        {
            y.Wall(3.6f, 3.6f, 0.3f, 0.3f, 4f);
            y.Wall(6.4f, 6.4f, 0.3f, 0.3f, 4f);
            y.Block("Platform", new Vector3(5f, 3.9f, 5f), new Vector3(3.5f, 0.2f, 3.5f));
        }
        else y.Block("Slab", new Vector3(5f, floor * 0.5f, 5f), new Vector3(3f, floor, 3f));
        var grid = y.Tactical.Grid;

        Assert.True(grid.InGrid(inside, out int cell) && grid.IsWalkable(cell), $"no walkable ground at {inside}");
        Assert.Equal(floor, grid.CellPoint(cell).Y, 2);
        Assert.True(grid.InGrid(new Vector3(-10f, 0f, -10f), out int yard));
        Assert.Equal(grid.Region(yard), grid.Region(cell));
        if (what == "platform")
        {
            // The platform's own top is ground of its own, with no way up.
            Assert.True(grid.InGrid(new Vector3(3.6f, 4f, 3.6f), out int leg));
            Assert.True(!grid.IsWalkable(leg) || grid.Region(leg) != grid.Region(yard));
        }
    }

    [Fact]
    public void Ends_off_the_ground_move_to_the_nearest_walkable_cell_and_a_walled_in_goal_has_no_path()
    {
        using var y = new Yard();
        // A closed pen of walls around (10, 10).
        y.Wall(10f, 8f, 4.4f, 0.4f);
        y.Wall(10f, 12f, 4.4f, 0.4f);
        y.Wall(8f, 10f, 0.4f, 4.4f);
        y.Wall(12f, 10f, 0.4f, 4.4f);
        y.Block("Pillar", new Vector3(-10f, 1f, -10f), new Vector3(2f, 2f, 2f));
        var grid = y.Tactical.Grid;
        var path = new NavPath();

        // The goal lies outside the yard: the path ends on the yard's nearest edge cell.
        Assert.True(grid.FindPath(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 20.2f), path));
        Assert.InRange(path[path.Count - 1].Z, 18.5f, 20f);
        // The start lies inside a pillar: it begins from the nearest walkable cell beside it.
        Assert.True(grid.FindPath(new Vector3(-10f, 0f, -10f), new Vector3(0f, 0f, 0f), path));
        Assert.True(grid.IsWalkable(path[0]));
        Assert.InRange(Vector3.Distance(path[0], new Vector3(-10f, 0f, -10f)), 1f, 2f);

        Assert.False(grid.FindPath(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 10f), path));
        Assert.Equal(0, path.Count);
    }

    [Theory]
    // The way round the wall's east end opens some 400 cells.
    [InlineData(100000, false, PathResult.Found)]
    [InlineData(60, false, PathResult.Partial)]
    [InlineData(1, false, PathResult.Partial)]
    [InlineData(100000, true, PathResult.None)]
    [InlineData(60, true, PathResult.Partial)]
    public void A_path_query_with_a_node_budget_says_whether_it_found_the_goal_got_part_way_or_found_no_way(
        int budget, bool walledIn, PathResult expected)
    {
        using var y = new Yard();
        y.Wall(-4f, 0f, 32f, 0.4f);
        if (walledIn) y.Wall(16f, 0f, 8f, 0.4f); // closes the gap: the north half is out of reach
        var grid = y.Tactical.Grid;
        var path = new NavPath();
        var from = new Vector3(-8f, 0f, -6f);
        var to = new Vector3(-8f, 0f, 6f);

        var result = grid.FindPath(from, to, path, budget);

        Assert.Equal(expected, result);
        if (expected == PathResult.None)
        {
            Assert.Equal(0, path.Count);
            return;
        }
        Assert.Equal(from.X, path[0].X, 3);
        for (int i = 1; i < path.Count; i++) Assert.True(grid.Straight(path[i - 1], path[i]), $"leg {i} crosses blocked ground");
        var end = path[path.Count - 1];
        if (expected == PathResult.Found) Assert.Equal(to.Z, end.Z, 3);
        else
        {
            // Cut short on the near side of the wall, at a cell no farther from the goal than the start.
            Assert.True(end.Z < 0f);
            Assert.True(Vector3.Distance(end, to) <= Vector3.Distance(from, to) + 0.01f);
            Assert.Equal(!walledIn, grid.FindPath(from, to, path));
        }
    }

    [Fact]
    public void Path_queries_allocate_nothing_once_warm()
    {
        using var y = new Yard();
        y.Wall(-3f, 0f, 30f, 0.4f);
        y.Wall(4f, 8f, 30f, 0.4f);
        var grid = y.Tactical.Grid;
        var path = new NavPath();
        var a = new Vector3(-15f, 0f, -15f);
        var b = new Vector3(-15f, 0f, 15f);
        bool found = true;
        void Queries()
        {
            for (int i = 0; i < 50; i++) found &= grid.FindPath(i % 2 == 0 ? a : b, i % 2 == 0 ? b : a, path);
        }

        // The warm-up runs the very queries measured, both ways round, so every buffer has its size. The runtime can
        // still make something on this thread once, while the queries run hot (code compiled again, a type check
        // remembered in its shared table as other tests fill it): such a one-off is not there a round later, what the
        // queries make is there every round.
        Queries();
        long first = AllocatedBy(Queries), second = AllocatedBy(Queries);

        Assert.True(found);
        Assert.True(first == 0 || second == 0, $"path queries made {first} and then {second} bytes");
    }

    [Fact]
    public void A_first_long_way_through_a_maze_grows_nothing_in_a_reserved_path()
    {
        using var y = new Yard();
        // A serpentine: walls across the yard, open at alternate ends.
        for (int i = 0; i < 9; i++) y.Wall(i % 2 == 0 ? 3f : -3f, -16f + 4f * i, 34f, 0.4f);
        var grid = y.Tactical.Grid;
        var path = new NavPath();
        path.Reserve(SoldierBrain.PathRoom);
        var result = PathResult.None;

        long made = AllocatedBy(() => result = grid.FindPath(new Vector3(-18f, 0f, -19f), new Vector3(-18f, 0f, 19f), path, 20000));

        Assert.Equal(PathResult.Found, result);
        Assert.True(path.Count > 32, path.Count + " corners"); // more than a fresh path holds
        Assert.Equal(0, made);
    }

    [Fact]
    public void Spots_that_see_a_place_behind_a_wall_are_found_by_a_fresh_finder_making_nothing()
    {
        using var y = new Yard();
        y.Wall(0f, 0f, 12f, 0.4f);
        var grid = y.Tactical.Grid;
        var physics = y.World.Physics();
        int mask = y.Tactical.Settings.GeometryMask;
        var from = new Vector3(0f, 0f, 4f);
        var place = new Vector3(0f, 0f, -4f);
        var spots = new SightSpots();
        int n = 0;

        // The first query of the game sorts its candidates for the first time.
        long made = AllocatedBy(() => n = spots.Find(grid, physics, mask, from, 1.5f, place, 1.6f, 1.2f, 2f, 12f, 0f));

        Assert.True(n > 0, "no spot sees round the wall");
        for (int i = 0; i < n; i++)
        {
            var eye = spots[i] + Vector3.UnitY * 1.5f;
            Assert.True(!physics.Linecast(eye, place + Vector3.UnitY * 1.6f, out _, mask, false) ||
                        !physics.Linecast(eye, place + Vector3.UnitY * 1.2f, out _, mask, false), $"spot {spots[i]} sees nothing");
        }
        Assert.True(physics.Linecast(from + Vector3.UnitY * 1.5f, place + Vector3.UnitY * 1.6f, out _, mask, false), "the wall should hide the place");
        Assert.Equal(0, made);
    }

    private static long AllocatedBy(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Cover_points_line_the_walls_and_face_them_and_low_crates_give_low_cover()
    {
        using var y = new Yard();
        y.Wall(0f, 0f, 6f, 0.4f);
        y.Block("Crate", new Vector3(-10f, 0.55f, -10f), new Vector3(1.1f, 1.1f, 1.1f));
        _ = y.Tactical.Grid;

        CoverPoint? south = null, crate = null;
        foreach (var c in y.Tactical.Covers)
        {
            if (MathF.Abs(c.Position.X) < 2f && c.Position.Z < 0f && c.Position.Z > -1.5f) south = c;
            if (Vector3.Distance(c.Position, new Vector3(-10f, 0f, -10f)) < 1.8f) crate = c;
        }
        Assert.NotNull(south);
        Assert.Equal(Vector3.UnitZ, south!.Protects);
        Assert.False(south.Low);
        Assert.NotNull(crate);
        Assert.True(crate!.Low);
    }
}
