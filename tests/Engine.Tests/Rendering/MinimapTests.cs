/*
 * Checks the minimap, which draws the scene once from above into a still texture and then shows a
 * part of it around a target. Setup builds the world without running a frame, so a test can add
 * boxes and change settings before the first t.Frames call fits the map to the scene. Map
 * positions are fractions from 0 to 1 with y growing downwards, and the Y of a flat map centre
 * holds world Z.
 */
using System.Numerics;
using DuskRaid.Engine.Kits.Minimap;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.Tests.Core;

namespace DuskRaid.Engine.Tests.Rendering;

public class MinimapTests
{
    /// <summary>
    /// The player stands at the origin until a test moves it. The settings passed here are applied
    /// in the AddComponent callback.
    /// </summary>
    private static (TestWorld T, Minimap Map, SceneObject Player) Setup(bool rotate)
    {
        var t = new TestWorld();
        var player = t.World.CreateObject("player");
        var o = t.World.CreateObject("minimap");
        var map = o.AddComponent<Minimap>(m =>
        {
            m.Target = player.Transform;
            m.Height = 40f;
            m.RotateWithTarget = rotate;
        });
        return (t, map, player);
    }

    /// <summary>
    /// The box is one unit wide and centred on the given point, so it reaches 0.5 past it on each
    /// side.
    /// </summary>
    private static void AddBox(TestWorld t, Vector3 at, int layer = 0)
    {
        var o = t.World.CreateObject("box");
        o.Layer = layer;
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(Vector3.One);
    }

    [Fact]
    public void The_still_map_covers_everything_on_its_layers_and_is_drawn_once_unlit_from_above()
    {
        var (t, map, _) = Setup(rotate: true);
        AddBox(t, new Vector3(-50f, 0f, -20f));
        AddBox(t, new Vector3(50f, 3f, 30f));
        AddBox(t, new Vector3(500f, 0f, 0f), layer: 4); // not on the map's layers
        // Must be set before the first frame; the box at x = 500 would otherwise drag the centre
        // and radius far to the right.
        map.CullingMask = ~(1 << 4);
        t.Frames(1);

        var (centre, radius) = map.MapArea;
        // The two visible boxes span x from -50.5 to 50.5 and z from -20.5 to 30.5, which gives
        // the centre (0, 5). The larger half span is 50.5, and the accepted radius allows some
        // margin around it.
        Assert.Equal(0f, centre.X, 3);
        Assert.Equal(5f, centre.Y, 3);
        Assert.InRange(radius, 50.8f, 56f);
        var cam = map.Camera!;
        Assert.True(cam.Orthographic && cam.DrawUnlit && cam.Enabled);
        Assert.Same(map.Texture, cam.TargetTexture);
        Assert.Equal(radius, cam.OrthoSize, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitY, cam.Transform.Forward) < 1e-4f);
        // The higher box is centred at y = 3, so its top is at 3.5. The camera must be more than
        // its near distance above that, or the top would be clipped away.
        Assert.True(cam.Transform.Position.Y > 3.5f + cam.Near);

        Assert.True(RenderQueue.IsDue(cam, 1));
        // Marking the camera as drawn is what ends its turn: frames alone do not make it due
        // again, only a redraw request does.
        RenderQueue.MarkDrawn(cam, 1);
        t.Frames(3);
        Assert.False(RenderQueue.IsDue(cam, 4));

        // This stretches z to the range -20.5 to 120.5, a half span of 70.5, so the refitted
        // radius must exceed 70.
        AddBox(t, new Vector3(0f, 0f, 120f));
        map.Redraw();
        t.Frames(1);
        Assert.True(map.MapArea.Radius > 70f);
        Assert.True(RenderQueue.IsDue(cam, 5));
    }

    /// <summary>
    /// With a view radius of 30 the map is 60 m across, so 5 m is 5 / 60 = 0.0833 of it. A point 5
    /// m to the right lands at 0.5833 and one 5 m ahead at 0.4167; the last row is 10 m north, 0.5
    /// - 0.1667 = 0.3333.
    /// </summary>
    [Theory]
    [InlineData(true, 90f, 15f, -5f, 0.5f, 0.4167f)]  // facing +X: 5 m ahead shows above the centre
    [InlineData(true, 90f, 10f, -10f, 0.5833f, 0.5f)] // 5 m to its right (-Z) shows right of the centre
    [InlineData(false, 90f, 15f, -5f, 0.5833f, 0.5f)] // north up: east shows to the right
    [InlineData(false, 0f, 10f, 5f, 0.5f, 0.3333f)]   // north up: north shows above
    public void Points_show_on_the_map_around_the_target(bool rotate, float yaw, float x, float z, float mapX, float mapY)
    {
        var (t, map, player) = Setup(rotate);
        map.ViewRadius = 30f;
        player.Transform.Position = new Vector3(10f, 2f, -5f);
        player.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        AddBox(t, Vector3.Zero);
        t.Frames(1);

        var p = map.WorldToMap(new Vector3(x, 0f, z));
        Assert.Equal(mapX, p.X, 3);
        Assert.Equal(mapY, p.Y, 3);
        // When the map turns with the target the arrow stays upright; on a north-up map the arrow
        // takes the yaw instead.
        Assert.Equal(rotate ? 0f : yaw, map.ArrowAngle, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shown_map_reads_the_still_map_where_the_world_point_is(bool rotate)
    {
        var (t, map, player) = Setup(rotate);
        AddBox(t, new Vector3(-40f, 0f, -40f));
        AddBox(t, new Vector3(40f, 0f, 40f));
        player.Transform.Position = new Vector3(7f, 0f, 3f);
        player.Transform.EulerAngles = new Vector3(0f, 35f, 0f);
        t.Frames(1);

        var (centre, radius) = map.MapArea;
        foreach (var w in new[] { new Vector3(7f, 0f, 3f), new Vector3(20f, 0f, -4f), new Vector3(-10f, 5f, 12f) })
        {
            // Going through the shown map and on to the texture must cancel out the player's
            // position and yaw, leaving a result that depends only on the world point and the map
            // area.
            var tex = map.MapToTexture(map.WorldToMap(w));
            // The left edge, centre.X - radius, is u = 0, and the north edge, centre.Y + radius,
            // is v = 0, so v grows as world z falls. World y plays no part, which the point at
            // height 5 confirms.
            var expected = new Vector2((w.X - (centre.X - radius)) / (2f * radius), ((centre.Y + radius) - w.Z) / (2f * radius));
            Assert.True(Vector2.Distance(expected, tex) < 1e-4f, $"{w}: {tex} instead of {expected}");
        }
    }

    [Fact]
    public void Hiding_the_minimap_object_stops_its_drawing_until_it_is_shown_again()
    {
        var (t, map, _) = Setup(rotate: true);
        var rs = t.World.GetSystem<RenderSystem>();
        var maps = t.World.GetSystem<MinimapSystem>();
        t.Frames(1);
        Assert.True(map.IsShown);
        Assert.Contains(map, maps.Active);

        // The checks come after a frame, by which time both the map and its camera must have left
        // their systems' lists.
        map.SceneObject.SetActive(false);
        t.Frames(1);
        Assert.False(map.IsShown);
        Assert.DoesNotContain(map.Camera!, rs.Cameras);
        Assert.Empty(maps.Active);

        map.SceneObject.SetActive(true);
        t.Frames(1);
        Assert.True(map.IsShown);
        Assert.Contains(map.Camera!, rs.Cameras);

        // Visible takes effect at once, without a frame and with the object still active.
        map.Visible = false;
        Assert.False(map.IsShown);
    }

    /// <summary>
    /// Size and margin are fractions of the screen height: 0.25 * 720 = 180 and 0.025 * 720 = 18.
    /// The rectangle is given by its top-left corner, so the right and bottom sides subtract both
    /// margin and size.
    /// </summary>
    [Theory]
    [InlineData(MinimapCorner.TopRight, 1280 - 18 - 180, 18)]
    [InlineData(MinimapCorner.BottomLeft, 18, 720 - 18 - 180)]
    public void The_map_sits_in_its_corner(MinimapCorner corner, float x, float y)
    {
        var (t, map, _) = Setup(rotate: true);
        map.Corner = corner;
        map.ScreenSize = 0.25f;
        map.Margin = 0.025f;
        var (rx, ry, size) = map.GetScreenRect(1280, 720);
        Assert.Equal(180f, size, 3);
        Assert.Equal(x, rx, 3);
        Assert.Equal(y, ry, 3);
        t.Frames(1);
    }
}
