using System.Numerics;
using DuskRaid.Engine.Kits.Minimap;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.Tests.Core;

namespace DuskRaid.Engine.Tests.Rendering;

public class MinimapTests
{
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

    [Fact]
    public void The_map_camera_looks_down_on_the_target_into_its_texture()
    {
        var (t, map, player) = Setup(rotate: true);
        player.Transform.Position = new Vector3(10f, 2f, -5f);
        player.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // facing +X
        t.Frames(1);

        var cam = map.Camera!;
        Assert.True(cam.Orthographic);
        Assert.Same(map.Texture, cam.TargetTexture);
        Assert.Equal(new Vector3(10f, 42f, -5f), cam.Transform.Position);
        Assert.True(Vector3.Distance(-Vector3.UnitY, cam.Transform.Forward) < 1e-4f);
        // The target's heading points up the map, so what lies ahead of it shows above the centre.
        var ahead = cam.WorldToScreenPoint(new Vector3(15f, 0f, -5f));
        var (w, h) = cam.TargetSize;
        Assert.Equal(w / 2f, ahead.X, 1);
        Assert.True(ahead.Y < h / 2f);
        Assert.Equal(0f, map.ArrowAngle);
    }

    [Fact]
    public void A_north_up_map_turns_the_arrow_instead()
    {
        var (t, map, player) = Setup(rotate: false);
        player.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        t.Frames(1);
        Assert.Equal(90f, map.ArrowAngle, 3);
        var cam = map.Camera!;
        var east = cam.WorldToScreenPoint(new Vector3(5f, 0f, 0f));
        var (w, _) = cam.TargetSize;
        Assert.True(east.X > w / 2f); // east on the right
    }

    [Fact]
    public void Hiding_the_minimap_object_stops_its_drawing_until_it_is_shown_again()
    {
        var (t, map, _) = Setup(rotate: true);
        var rs = t.World.GetSystem<RenderSystem>();
        var maps = t.World.GetSystem<MinimapSystem>();
        t.Frames(1);
        Assert.True(map.IsShown);
        Assert.Contains(map.Camera!, rs.Cameras);
        Assert.Contains(map, maps.Active);

        map.SceneObject.SetActive(false);
        t.Frames(1);
        Assert.False(map.IsShown);
        Assert.DoesNotContain(map.Camera!, rs.Cameras);
        Assert.Empty(maps.Active);

        map.SceneObject.SetActive(true);
        t.Frames(1);
        Assert.True(map.IsShown);
        Assert.Contains(map.Camera!, rs.Cameras);

        map.Visible = false;
        Assert.False(map.IsShown);
        Assert.DoesNotContain(map.Camera!, rs.Cameras);
    }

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
