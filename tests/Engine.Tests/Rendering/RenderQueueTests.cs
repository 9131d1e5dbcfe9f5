/*
 * Sets up small scenes, builds a RenderQueue for them and reads back the draw lists, the lights
 * given to a mesh and the shading chosen. The nested Scene holds one world, one camera and one
 * queue, and its Build refills that same queue. OpaqueNames, ItemOf and LightsOf each build again,
 * so counters and lists read from Queue afterwards describe the latest build, and a change to the
 * scene shows only after another one. The render interval test asks RenderQueue's static methods
 * instead and builds nothing.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.Tests.Core;

namespace DuskRaid.Engine.Tests.Rendering;

/// <summary>What a camera draws, in which order and with which lights, decided without a GPU.</summary>
public class RenderQueueTests
{
    /// <summary>
    /// The default mesh of Scene.Mesh, a one metre cube. The detail test recognises it by
    /// reference, so it must stay a single shared instance.
    /// </summary>
    private static readonly Mesh SmallBox = MeshBuilder.Box(Vector3.One);

    /// <summary>A world with a camera at the origin looking along +Z.</summary>
    private sealed class Scene
    {
        public readonly TestWorld T = new();
        public readonly Camera Camera;
        public readonly RenderQueue Queue = new();

        public Scene()
        {
            Camera = T.World.CreateObject("eye").AddComponent<Camera>();
        }

        public RenderSystem Rs => T.World.GetSystem<RenderSystem>();

        /// <summary>
        /// A null mesh means the small box, so a renderer without a mesh has to be made by clearing
        /// its Mesh afterwards.
        /// </summary>
        public MeshRenderer Mesh(string name, Vector3 at, Mesh? mesh = null, int layer = 0, bool transparent = false, bool unlit = false)
        {
            var o = T.World.CreateObject(name);
            o.Layer = layer;
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh ?? SmallBox;
            r.Material = new Material { Transparent = transparent, Unlit = unlit };
            return r;
        }

        /// <summary>
        /// Leaves the light's kind at its default, which the tests count on being a point light; a
        /// sun has to set Directional itself.
        /// </summary>
        public Light Point(Vector3 at, float range, float intensity = 1f)
        {
            var o = T.World.CreateObject("lamp");
            o.Transform.Position = at;
            var l = o.AddComponent<Light>();
            l.Range = range;
            l.Intensity = intensity;
            return l;
        }

        public LineRenderer Line(Vector3 a, Vector3 b)
        {
            var l = T.World.CreateObject("tracer").AddComponent<LineRenderer>();
            l.Positions = new List<Vector3> { a, b };
            return l;
        }

        /// <summary>
        /// The size fixes the view's shape at 16 to 9, which decides what falls outside its sides.
        /// </summary>
        public RenderQueue Build()
        {
            Queue.Build(Rs, Camera, 1280, 720);
            return Queue;
        }

        public List<string> OpaqueNames() => Build().Opaque.ToArray().Select(i => i.Renderer!.Name).ToList();

        /// <summary>
        /// Builds anew, then searches both lists, since transparency decides which one a mesh lands
        /// in. A mesh that was culled throws, so a test using this also proves that the mesh is
        /// drawn.
        /// </summary>
        public DrawItem ItemOf(MeshRenderer r)
        {
            var q = Build();
            foreach (var i in q.Opaque) if (i.Renderer == r) return i;
            foreach (var i in q.Transparent) if (i.Renderer == r) return i;
            throw new Xunit.Sdk.XunitException($"{r.Name} is not drawn");
        }

        /// <summary>The positions of the lights an object receives, in the order it receives them.</summary>
        public List<Vector3> LightsOf(MeshRenderer r)
        {
            var item = ItemOf(r);
            var result = new List<Vector3>();
            // The item holds indices into Queue.Lights, so both must come from the same build;
            // another build in between could leave them pointing at other lights.
            foreach (int i in Queue.LightsOf(item)) result.Add(Queue.Lights[i].Position);
            return result;
        }
    }

    [Fact]
    public void Only_what_is_visible_on_the_cameras_layers_and_in_its_view_is_queued()
    {
        var s = new Scene();
        // All layers but the fifth, so the mesh put on layer 5 is left out by the mask alone.
        s.Camera.CullingMask = ~(1 << 5);
        s.Mesh("seen", new Vector3(0f, 0f, 10f));
        s.Mesh("on a hidden layer", new Vector3(0f, 0f, 10f), layer: 5);
        s.Mesh("hidden", new Vector3(0f, 0f, 10f)).Visible = false;
        s.Mesh("no mesh", new Vector3(0f, 0f, 10f)).Mesh = null;
        s.Mesh("behind", new Vector3(0f, 0f, -10f));
        s.Mesh("far left", new Vector3(-100f, 0f, 10f));
        s.Mesh("beyond far", new Vector3(0f, 0f, 600f));
        // Spans x from -12.4 to -8.4, partly outside the left edge of the view: a mesh is kept
        // when any of its box is inside.
        s.Mesh("straddles the edge", new Vector3(-10.4f, 0f, 10f), MeshBuilder.Box(new Vector3(4f, 1f, 1f)));

        Assert.Equal(new[] { "seen", "straddles the edge" }, s.OpaqueNames().Order());
        // Culled counts the three that fail the view test: behind, far left and beyond far. The
        // masked, invisible and meshless ones are dropped without being counted.
        Assert.Equal(3, s.Queue.Culled);
    }

    [Fact]
    public void Opaque_meshes_draw_near_to_far_whatever_their_shading_and_transparent_things_far_to_near()
    {
        var s = new Scene();
        s.Mesh("mid", new Vector3(0f, 0f, 20f));
        s.Mesh("far", new Vector3(1f, 0f, 40f));
        s.Mesh("near", new Vector3(-1f, 0f, 5f));
        s.Mesh("far unlit", new Vector3(0f, 1f, 30f), unlit: true);
        s.Mesh("glass near", new Vector3(0f, 0f, 8f), transparent: true);
        s.Mesh("glass far", new Vector3(0f, 0f, 30f), transparent: true);
        // The line's middle is at depth 15, which places it between the panes at 30 and 8.
        s.Line(new Vector3(0f, 0f, 14f), new Vector3(0f, 0f, 16f));

        // Nearer things hide what is behind them before it is shaded, so depth comes before the program.
        Assert.Equal(new[] { "near", "mid", "far unlit", "far" }, s.OpaqueNames());
        // The kind is looked at first, so that a line is never asked for a mesh renderer's name.
        var order = s.Queue.Transparent.ToArray().Select(i => i.Kind == DrawKind.Line ? "line" : i.Renderer!.Name);
        Assert.Equal(new[] { "glass far", "line", "glass near" }, order);
    }

    [Fact]
    public void Equal_depths_keep_the_order_the_scene_lists_them_in()
    {
        var s = new Scene();
        // The panes share z = 10 but lie at different distances from the eye. They tie because
        // depth is measured along the view direction; sorting by distance would put pane0 first
        // but pane3, straight ahead, last.
        for (int i = 0; i < 6; i++) s.Mesh("pane" + i, new Vector3(i - 3f, 0f, 10f), transparent: true);
        var names = s.Build().Transparent.ToArray().Select(i => i.Renderer!.Name).ToList();
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "pane" + i), names);
    }

    [Fact]
    public void Each_object_gets_only_the_lights_whose_range_reaches_its_bounds()
    {
        var s = new Scene();
        var left = s.Mesh("left", new Vector3(-6f, 0f, 20f));
        var right = s.Mesh("right", new Vector3(6f, 0f, 20f));
        var between = s.Mesh("between", new Vector3(0f, 0f, 20f));
        // The left box begins 1.5 m from this lamp, within its range of 3, while the middle box is
        // 7.5 m away and gets nothing.
        s.Point(new Vector3(-8f, 0f, 20f), range: 3f);
        s.Point(new Vector3(8f, 0f, 20f), range: 3f);
        s.Point(new Vector3(0f, 0f, 20f), range: 0f); // no reach: ignored
        s.Point(new Vector3(0f, 0f, 24f), range: 5f, intensity: 0f); // dark: ignored

        Assert.Equal(new[] { new Vector3(-8f, 0f, 20f) }, s.LightsOf(left));
        Assert.Equal(new[] { new Vector3(8f, 0f, 20f) }, s.LightsOf(right));
        Assert.Empty(s.LightsOf(between));
        Assert.Equal(Shading.Sun, s.ItemOf(between).Shading);
        Assert.Equal(Shading.Vertex1, s.ItemOf(left).Shading);
        // The lamp without range and the one without intensity never enter the queue's list,
        // rather than being skipped for each mesh.
        Assert.Equal(2, s.Queue.LightCount);
    }

    [Fact]
    public void A_long_mesh_is_culled_by_its_box_not_by_the_sphere_around_it()
    {
        var s = new Scene();
        var wall = MeshBuilder.Box(new Vector3(40f, 1f, 0.2f));
        // Just behind the eye: its sphere reaches far into the view, the wall itself does not.
        s.Mesh("wall behind", new Vector3(0f, 0f, -3f), wall);
        // The same wall turned to run along the view: it reaches in front of the eye.
        s.Mesh("wall along", new Vector3(3f, 0f, -3f), wall).Transform.Rotation = MathX.AngleAxis(90f, Vector3.UnitY);

        // The quarter turn makes the 40 m wall run from z = -23 to 17 at x = 3, so part of it is
        // in view. Unturned, it stays within 0.1 m of z = -3 and is culled.
        Assert.Equal(new[] { "wall along" }, s.OpaqueNames());
        Assert.Equal(1, s.Queue.Culled);
    }

    [Theory]
    // A slab 40 x 0.2 x 40 m, its centre 2 m below the eye and 20 m ahead, turned by a yaw; a light at an offset from
    // that centre, in the slab's own frame or in the world's.
    [InlineData(0f, 3f, 0f, 5f, 0f, false, true)]       // over the middle, within range of the top face
    [InlineData(0f, 8f, 0f, 5f, 0f, false, false)]      // over the middle, out of range (well inside the slab's sphere)
    [InlineData(25f, 0f, 25f, 6f, 0f, false, false)]    // off a corner by 7.07 m
    [InlineData(25f, 0f, 25f, 7.5f, 0f, false, true)]
    [InlineData(0f, 0f, 21f, 1.5f, 45f, true, true)]    // turned: 1 m past an edge, along the slab's own axis
    [InlineData(21f, 0f, 21f, 1.5f, 45f, false, false)] // turned: the world's diagonal now meets an edge 9.7 m away
    [InlineData(21f, 0f, 21f, 1.5f, 0f, false, true)]   // unturned, the same spot is 1.41 m off a corner
    public void A_light_is_given_to_a_mesh_only_when_its_range_reaches_the_box(float x, float y, float z, float range, float yaw, bool ownFrame, bool given)
    {
        var s = new Scene();
        // The top face is 0.1 m above this centre, so a lamp 3 m over it is 2.9 m away and within
        // a range of 5, while one 8 m over it is 7.9 m away and is not.
        var centre = new Vector3(0f, -2f, 20f);
        var slab = s.Mesh("slab", centre, MeshBuilder.Box(new Vector3(40f, 0.2f, 40f)));
        slab.Transform.Rotation = MathX.AngleAxis(yaw, Vector3.UnitY);
        var offset = new Vector3(x, y, z);
        // Turns the offset with the slab, so that 21 along its Z stays 1 m past the edge at 20
        // whatever the yaw.
        if (ownFrame) offset = Vector3.Transform(offset, slab.Transform.Rotation);
        s.Point(centre + offset, range);

        // LightsOf throws for a mesh that is not drawn, so a count of zero means the light was
        // refused and not that the slab was culled.
        Assert.Equal(given ? 1 : 0, s.LightsOf(slab).Count);
    }

    [Fact]
    public void A_crowd_of_lights_gives_an_object_the_eight_that_reach_deepest_into_it()
    {
        var s = new Scene();
        var box = s.Mesh("box", new Vector3(0f, 0f, 20f));
        // The box's top is at 0.5, so the lamps are 0.5 to 11.5 m from it and all twelve reach it
        // with their range of 14. Equal ranges make the nearest reach deepest, which picks heights
        // 1 to 8.
        for (int i = 0; i < 12; i++) s.Point(new Vector3(0f, 1f + i, 20f), range: 14f);

        var got = s.LightsOf(box);
        Assert.Equal(8, got.Count);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => new Vector3(0f, 1f + i, 20f)), got);
        Assert.Equal(Shading.Vertex8, s.ItemOf(box).Shading);
    }

    [Theory]
    [InlineData(1, false, Shading.Vertex1)]
    [InlineData(2, false, Shading.Vertex2)]
    [InlineData(3, false, Shading.Vertex4)]
    [InlineData(5, true, Shading.Pixel8)]
    [InlineData(8, true, Shading.Pixel8)]
    public void The_shading_holds_the_lights_and_long_triangles_are_lit_per_pixel(int lights, bool floor, Shading expected)
    {
        // The shading's light count is the next size that holds the lights: 3 lights take Vertex4
        // and 5 take Pixel8. The small box is lit at its vertices and the 20 m plane per pixel.
        var s = new Scene();
        var mesh = floor ? MeshBuilder.Plane(20f, 20f) : SmallBox;
        var r = s.Mesh("thing", new Vector3(0f, -1f, 20f), mesh);
        for (int i = 0; i < lights; i++) s.Point(new Vector3(i * 0.5f, 0f, 20f), range: 6f);
        Assert.Equal(expected, s.ItemOf(r).Shading);
    }

    [Theory]
    [InlineData(9f, Shading.Vertex1)]  // a lamp reaching past every edge: its corners light the face evenly
    [InlineData(3.5f, Shading.Pixel1)] // a muzzle flash shorter than the edges: lit at the corners it would smear a band
    public void A_light_shorter_than_a_meshs_edges_lights_it_per_pixel(float range, Shading expected)
    {
        var s = new Scene();
        // The 3 m square faces are split into triangles whose diagonal is about 4.24 m. A range of
        // 3.5 is longer than the sides but shorter than that diagonal, while 9 exceeds both.
        var slab = s.Mesh("slab", new Vector3(0f, -1f, 12f), MeshBuilder.Box(new Vector3(3f, 0.2f, 3f)));
        s.Point(new Vector3(1f, 0f, 12f), range);
        Assert.Equal(expected, s.ItemOf(slab).Shading);
    }

    [Fact]
    public void Unlit_materials_and_unlit_cameras_take_no_lights()
    {
        var s = new Scene();
        var glow = s.Mesh("glow", new Vector3(0f, 0f, 10f), unlit: true);
        var box = s.Mesh("box", new Vector3(2f, 0f, 10f));
        // The lamp is half a metre from either box, so the glowing one goes without light because
        // of its material and not its distance.
        s.Point(new Vector3(1f, 0f, 10f), range: 5f);
        Assert.Equal(Shading.Unlit, s.ItemOf(glow).Shading);
        Assert.Empty(s.LightsOf(glow));

        // Takes effect at the build inside the next ItemOf. The lamp is then not gathered at all,
        // which is why the queue's count drops to zero.
        s.Camera.DrawUnlit = true;
        Assert.Equal(Shading.Unlit, s.ItemOf(box).Shading);
        Assert.Equal(0, s.Queue.LightCount);
    }

    [Fact]
    public void A_camera_with_its_own_lights_ignores_the_scenes_and_turns_its_key_light_with_it()
    {
        var s = new Scene();
        var gun = s.Mesh("gun", new Vector3(0.3f, -0.2f, 0.6f));
        s.Point(new Vector3(0f, 0f, 1f), range: 5f); // an orange lamp of the scene
        var sun = s.T.World.CreateObject("sun").AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        s.T.World.GetSystem<RenderSystem>().Settings.AmbientColor = new Color(0.6f, 0.3f, 0f);

        // The directions and positions of a camera's own lights are in the camera's frame: X
        // right, Y up, Z forward. KeyDirection is the way the light travels, so this key shines
        // from the upper right.
        var own = new CameraLights { Ambient = new Color(0.2f, 0.2f, 0.2f), KeyDirection = new Vector3(-1f, -1f, 0f) };
        own.Points.Add(new CameraPointLight(new Vector3(-0.5f, -0.3f, 0.2f), Color.White, 0.4f, 3f));
        s.Camera.OwnLights = own;
        s.Camera.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // now looking along +X
        s.Camera.Transform.Position = new Vector3(0f, 0f, 0f);
        // Moves the gun back in front of the turned camera: 0.3 right, 0.2 down and 0.6 ahead, as
        // it was placed before the turn.
        gun.Transform.Position = new Vector3(0.6f, -0.2f, -0.3f);

        var item = s.ItemOf(gun);
        Assert.Equal(new Vector3(0.2f, 0.2f, 0.2f), s.Queue.Ambient);
        // The key shines from above the camera's right; with the camera turned to +X its right is -Z.
        var toKey = s.Queue.SunDirection;
        Assert.True(toKey.Y > 0.5f && toKey.Z < -0.5f, $"toward the key light: {toKey}");
        Assert.Equal(1, s.Queue.LightCount);
        // Looking along +X, the camera's right is -Z and its forward is +X, so the fill at (-0.5,
        // -0.3, 0.2) lands at (0.2, -0.3, 0.5) in the world.
        var fill = s.Queue.Lights[0];
        Assert.True(Vector3.Distance(new Vector3(0.2f, -0.3f, 0.5f), fill.Position) < 1e-4f, $"fill at {fill.Position}");
        Assert.Equal(1, item.LightCount);
    }

    [Theory]
    [InlineData(1, new[] { true, true, true, true })]
    [InlineData(2, new[] { true, false, true, false })]
    [InlineData(0, new[] { true, false, false, false })]
    public void Cameras_into_textures_draw_on_their_interval(int interval, bool[] dueOnFrames)
    {
        var s = new Scene();
        s.Camera.TargetTexture = new RenderTexture("map", 64, 64);
        s.Camera.RenderInterval = interval;
        for (int frame = 0; frame < dueOnFrames.Length; frame++)
        {
            bool due = RenderQueue.IsDue(s.Camera, frame);
            Assert.Equal(dueOnFrames[frame], due);
            // The interval counts from the last frame marked as drawn, so marking happens only
            // when the camera was due. With interval 2, frames 0 and 2 are drawn; with 0, the
            // first frame alone.
            if (due) RenderQueue.MarkDrawn(s.Camera, frame);
        }
        // A request makes the camera due whatever its interval, even 0. Marking it drawn uses the
        // request up, so on the following frame just the camera with interval 1 is due again.
        s.Camera.RequestRedraw();
        Assert.True(RenderQueue.IsDue(s.Camera, 10));
        RenderQueue.MarkDrawn(s.Camera, 10);
        Assert.Equal(interval == 1, RenderQueue.IsDue(s.Camera, 11));
    }

    [Theory]
    [InlineData(10f, 60f, "full")]
    [InlineData(30f, 60f, "mid")]
    [InlineData(59f, 60f, "mid")]
    [InlineData(61f, 60f, "hidden")]
    [InlineData(61f, 20f, "full")]   // aiming down the sights magnifies about 3x
    [InlineData(100f, 20f, "mid")]
    public void Far_meshes_draw_their_lighter_detail_or_nothing(float distance, float fieldOfView, string expected)
    {
        var s = new Scene();
        s.Camera.FieldOfView = fieldOfView;
        var mid = MeshBuilder.Box(Vector3.One * 0.9f);
        var r = s.Mesh("truck", new Vector3(0f, 0f, distance));
        // The lighter mesh takes over from 25 m, and a null mesh hides the object from 60 m. These
        // distances hold at a 60 degree view; at 20 degrees things look tan 30 / tan 10 = 3.27
        // times larger, so 61 m counts as about 18.7 and 100 m as about 30.6.
        r.Details = new[] { new MeshDetail(mid, 25f), new MeshDetail(null, 60f) };
        // Filters the list instead of using ItemOf, which would throw in the cases where nothing
        // should be drawn.
        var drawn = s.Build().Opaque.ToArray().Where(i => i.Renderer == r).ToList();
        string what = drawn.Count == 0 ? "hidden" : ReferenceEquals(drawn[0].Mesh, mid) ? "mid" : ReferenceEquals(drawn[0].Mesh, SmallBox) ? "full" : "other";
        Assert.Equal(expected, what);
    }
}
