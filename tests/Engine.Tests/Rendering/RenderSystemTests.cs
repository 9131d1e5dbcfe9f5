/*
 * Checks what RenderSystem keeps for drawing: the list of live renderers, the choice and order of
 * cameras, and the scene's look with its fog. Renderers and cameras join through AddComponent and
 * leave when disabled, deactivated or destroyed, so the tests change objects and then read the
 * system's lists. Destruction is followed by a frame before the lists are read. The look is tested
 * by loading scenes through the world's Director, and the fog curve on a RenderSettings object of
 * its own.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.Tests.Core;

namespace DuskRaid.Engine.Tests.Rendering;

public class RenderSystemTests
{
    private static MeshRenderer AddRenderer(World world, string name, Transform? parent = null)
    {
        var o = world.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        return r;
    }

    /// <summary>
    /// The flag tells whether the action can be undone: disabling and deactivating can, destroying
    /// cannot.
    /// </summary>
    [Theory]
    [InlineData("disable component", true)]
    [InlineData("deactivate object", true)]
    [InlineData("deactivate parent", true)]
    [InlineData("destroy object", false)]
    [InlineData("destroy component", false)]
    public void A_renderer_leaves_the_draw_list_when_it_stops_being_live(string action, bool canComeBack)
    {
        var t = new TestWorld();
        var parent = t.World.CreateObject("parent");
        var r = AddRenderer(t.World, "r", parent.Transform);
        var rs = t.World.GetSystem<RenderSystem>();
        Assert.Contains(r, rs.Renderers);

        switch (action)
        {
            case "disable component": r.Enabled = false; break;
            case "deactivate object": r.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": t.World.Destroy(r.SceneObject); break;
            case "destroy component": t.World.Destroy(r); break;
        }
        // The destroy cases are checked only after a frame, so they do not promise removal within
        // the call itself.
        t.Frames(1);
        Assert.DoesNotContain(r, rs.Renderers);
        Assert.False(r.IsRegistered);

        if (!canComeBack) return;
        // All three switches are turned on although only one was off. Setting one that is already
        // on must not register the renderer a second time, which Single would reveal.
        r.Enabled = true;
        r.SceneObject.SetActive(true);
        parent.SetActive(true);
        Assert.Single(rs.Renderers, r);
    }

    [Fact]
    public void Removing_from_the_middle_keeps_every_other_entry_removable()
    {
        var t = new TestWorld();
        var rs = t.World.GetSystem<RenderSystem>();
        var a = AddRenderer(t.World, "a");
        var b = AddRenderer(t.World, "b");
        var c = AddRenderer(t.World, "c");

        // Removing the first entry moves b and c forward. Any position c had stored is then out of
        // date, so its removal below shows that positions are kept current.
        a.Enabled = false; // the others keep their order
        Assert.Equal(new[] { b, c }, rs.Renderers);
        c.Enabled = false;
        Assert.Equal(new[] { b }, rs.Renderers);
        // Coming back puts a behind b, so the list is b, a; removing b then has to leave a
        // findable at its new place.
        a.Enabled = true;
        b.Enabled = false;
        Assert.Equal(new[] { a }, rs.Renderers);
        a.Enabled = false;
        Assert.Empty(rs.Renderers);
    }

    [Fact]
    public void Copies_register_on_their_own_and_templates_not_at_all()
    {
        var t = new TestWorld();
        var rs = t.World.GetSystem<RenderSystem>();
        var template = t.World.CreateTemplate("crate");
        template.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(Vector3.One);
        Assert.Empty(rs.Renderers);

        var first = t.World.Instantiate(template).GetComponent<MeshRenderer>()!;
        // The source is already registered here, so a copy that took over its registration state
        // would be missing from the list or clash with it.
        var second = t.World.Instantiate(first.SceneObject).GetComponent<MeshRenderer>()!; // copy of a live, registered one
        Assert.Equal(2, rs.Renderers.Count);
        Assert.NotSame(first.Material, second.Material);

        t.World.Destroy(first.SceneObject);
        t.Frames(1);
        Assert.Equal(new[] { second }, rs.Renderers);
        // Removing the copy after its source has gone shows that it holds a registration of its
        // own.
        second.Enabled = false;
        Assert.Empty(rs.Renderers);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_lowest_screen_camera()
    {
        var t = new TestWorld();
        var rs = t.World.GetSystem<RenderSystem>();
        Assert.Null(rs.MainCamera);

        var map = t.World.CreateObject("map").AddComponent<Camera>();
        // The lowest depth in the test, so this camera would win if those drawing into textures
        // were considered.
        map.Depth = -50;
        map.TargetTexture = new RenderTexture("map", 64, 64);
        Assert.Null(rs.MainCamera); // cameras into textures are never the main camera unless tagged

        var weapon = t.World.CreateObject("weapon").AddComponent<Camera>();
        weapon.Depth = 1;
        var low = t.World.CreateObject("low").AddComponent<Camera>();
        low.Depth = -1;
        // The low camera was created after the weapon camera but has depth -1 against 1, so depth
        // decides and not age.
        Assert.Same(low, rs.MainCamera);

        var tagged = t.World.CreateObject("eye");
        tagged.Tag = Camera.MainCameraTag;
        var eye = tagged.AddComponent<Camera>();
        // Higher than the other depths, so only the tag can make this camera the main one.
        eye.Depth = 5;
        Assert.Same(eye, rs.MainCamera);

        // A disabled camera loses its claim even with the tag, and the choice falls back to the
        // lowest depth.
        eye.Enabled = false;
        Assert.Same(low, rs.MainCamera);
    }

    [Fact]
    public void Cameras_come_in_ascending_depth_keeping_the_order_of_equal_depths()
    {
        var t = new TestWorld();
        var rs = t.World.GetSystem<RenderSystem>();
        var c3 = t.World.CreateObject("c3").AddComponent<Camera>();
        c3.Depth = 3;
        var a0 = t.World.CreateObject("a0").AddComponent<Camera>();
        var b0 = t.World.CreateObject("b0").AddComponent<Camera>();
        var m1 = t.World.CreateObject("m1").AddComponent<Camera>();
        m1.Depth = -1;
        var list = new List<Camera>();
        rs.GetCamerasInOrder(list);
        // The cameras were created as c3, a0, b0, m1. The two with untouched depth sit between -1
        // and 3 and stay in creation order.
        Assert.Equal(new[] { m1, a0, b0, c3 }, list);
    }

    [Fact]
    public void Each_scene_starts_from_the_default_look()
    {
        var t = new TestWorld();
        t.World.Director.Add("Night", w =>
        {
            var s = w.GetSystem<RenderSystem>().Settings;
            s.FogEnabled = true;
            s.AmbientColor = Color.Blue;
        });
        t.World.Director.Add("Menu", _ => { });

        t.World.Director.LoadImmediately("Night");
        t.Frames(1);
        var settings = t.World.GetSystem<RenderSystem>().Settings;
        Assert.True(settings.FogEnabled);
        Assert.Equal(Color.Blue, settings.AmbientColor);

        t.World.Director.LoadImmediately("Menu");
        // Read again from the system, so the check holds whether loading a scene resets the
        // settings object or replaces it.
        settings = t.World.GetSystem<RenderSystem>().Settings;
        Assert.False(settings.FogEnabled);
        // Compared with a fresh RenderSettings rather than a fixed colour, so changing the default
        // does not break the test.
        Assert.Equal(new RenderSettings().AmbientColor, settings.AmbientColor);
    }

    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 30f, 0.5f)]
    [InlineData(FogMode.Linear, 80f, 1f)]
    [InlineData(FogMode.ExponentialSquared, 0f, 0f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.6321f)] // density 0.02 x 50 = 1: 1 - e^-1
    public void Fog_grows_with_distance(FogMode mode, float distance, float expected)
    {
        // Both modes share one setup, and the mode picks the values that count. Linear runs from
        // 20 to 40: 30 gives (30 - 20) / 20 = 0.5, while 10 and 80 are held at 0 and 1.
        var s = new RenderSettings { FogEnabled = true, FogMode = mode, FogStart = 20, FogEnd = 40, FogDensity = 0.02f };
        Assert.Equal(expected, s.FogFactor(distance), 3);
        s.FogEnabled = false;
        Assert.Equal(0f, s.FogFactor(distance));
    }
}
