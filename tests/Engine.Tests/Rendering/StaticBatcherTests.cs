/*
 * Checks how StaticBatcher.Build groups still pieces, what the merged meshes hold, and when a
 * batch is drawn or broken up. The tests share the nested Scene: Piece and Point fill a world,
 * Batch hands its root objects to the batcher, and Build or Drawn fills the render queue from the
 * scene's camera. Pieces get their mesh, material, parent and details before Batch is called,
 * because grouping is decided there; visibility and the camera may change afterwards, and the next
 * queue build shows the effect. Groups are recognised by the names of their members, so names
 * within a test must differ.
 */
using System.Numerics;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.Tests.Core;

namespace DuskRaid.Engine.Tests.Rendering;

/// <summary>Still meshes merged into world-space batches by cell and look, and drawn by the queue as one renderer each.</summary>
public class StaticBatcherTests
{
    private static readonly Mesh Box = MeshBuilder.Box(Vector3.One);
    private static readonly Texture Stone = new("stone", 2, 2, new byte[16]);

    /// <summary>Cells of 10 m over x and z from -100 to 100.</summary>
    private static readonly BatchCells Cells = new(-100f, -100f, 10f, 20);

    /// <summary>A world with a camera at the origin looking along +Z.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly Camera Camera;
        public readonly RenderQueue Queue = new();

        /// <summary>
        /// Field initialisers run before the constructor body, so the world already exists when the
        /// camera is added to it.
        /// </summary>
        public Scene() => Camera = T.World.CreateObject("eye").AddComponent<Camera>();

        public World World => T.World;

        public RenderSystem Rs => World.GetSystem<RenderSystem>();

        /// <summary>
        /// Each piece gets a new Material unless one is passed in. Pieces still share a batch, so
        /// looks are compared by content and not by instance, and a test can alter one piece's
        /// material without touching its neighbours.
        /// </summary>
        public MeshRenderer Piece(string name, Vector3 at, Mesh? mesh = null, Material? material = null, bool still = true)
        {
            var o = World.CreateObject(name);
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh ?? Box;
            r.Material = material ?? new Material(Color.White, Stone);
            r.Still = still;
            return r;
        }

        public Light Point(Vector3 at, float range)
        {
            var o = World.CreateObject("lamp");
            o.Transform.Position = at;
            var l = o.AddComponent<Light>();
            l.Range = range;
            return l;
        }

        /// <summary>
        /// Only objects without a parent are passed in. The list is copied first because Build adds
        /// a StaticBatches object of its own to the world whose objects are being listed.
        /// </summary>
        public IReadOnlyList<StaticBatch> Batch(float vertexLightingMaxEdge = 4.5f) =>
            StaticBatcher.Build(World, World.Objects.Where(o => o.Transform.Parent == null).ToList(), Cells, vertexLightingMaxEdge: vertexLightingMaxEdge);

        public RenderQueue Build()
        {
            Queue.Build(Rs, Camera, 1280, 720);
            return Queue;
        }

        /// <summary>
        /// Fills the queue afresh on each call, so the list reflects whatever was switched, hidden
        /// or destroyed since the last one.
        /// </summary>
        public List<MeshRenderer> Drawn() => Build().Opaque.ToArray().Select(i => i.Renderer!).ToList();

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_batch_is_one_draw_that_keeps_the_lights_of_its_cell_and_is_culled_by_its_bounds()
    {
        using var s = new Scene();
        // Two cells of two pieces each: one in front of the camera with a lamp, one far to the left with its own lamp.
        s.Piece("front a", new Vector3(1f, 0f, 21f));
        s.Piece("front b", new Vector3(4f, 0f, 24f));
        s.Piece("left a", new Vector3(-71f, 0f, 21f));
        s.Piece("left b", new Vector3(-74f, 0f, 24f));
        s.Point(new Vector3(2.5f, 2f, 22.5f), range: 4f);
        s.Point(new Vector3(-72.5f, 2f, 22.5f), range: 4f);

        // The front pieces lie in the cell from x 0 to 10 and the left ones in that from x -80 to
        // -70, both within z 20 to 30, which makes two batches.
        var batches = s.Batch();
        Assert.Equal(2, batches.Count);
        var front = batches.Single(b => b.Members.Any(m => m.Name == "front a"));
        Assert.Equal(new[] { "front a", "front b" }, front.Members.Select(m => m.Name));

        var q = s.Build();
        var item = Assert.Single(q.Opaque.ToArray());
        Assert.Same(front.Renderer, item.Renderer);
        Assert.Equal(1, q.Culled); // the left batch, out of view as a whole
        // LightsOf yields indices into the queue's light list, so they are turned into positions
        // to tell the two lamps apart.
        var lights = q.LightsOf(item).ToArray().Select(i => q.Lights[i].Position);
        Assert.Equal(new[] { new Vector3(2.5f, 2f, 22.5f) }, lights);
        Assert.NotEqual(Shading.Sun, item.Shading);
    }

    [Fact]
    public void The_merged_mesh_holds_the_members_triangles_in_world_space_with_their_tiling_and_colours()
    {
        using var s = new Scene();
        var painted = MeshBuilder.Box(new Vector3(0.5f, 1f, 1.5f));
        var colors = new Color[painted.VertexCount];
        // Red alternates from vertex to vertex so that a merge which mixed up vertices would show
        // in the colours.
        for (int i = 0; i < colors.Length; i++) colors[i] = new Color(i % 2 == 0 ? 1f : 0.5f, 0.25f, 1f);
        painted = new Mesh("painted", painted.Positions, painted.Normals, painted.Uvs, painted.Indices, colors);

        var turned = s.Piece("turned", new Vector3(3f, 1f, 22f), painted,
            new Material(new Color(0.5f, 1f, 0.8f), Stone) { TextureScale = new Vector2(2f, 3f), TextureOffset = new Vector2(0.25f, 0.5f) });
        // An uneven scale under a turn is the hard case for normals: moved like positions, they
        // would no longer stand at right angles to their faces.
        turned.Transform.Rotation = MathX.AngleAxis(37f, Vector3.Normalize(new Vector3(1f, 2f, 0.5f)));
        turned.Transform.LocalScale = new Vector3(1f, 2f, 0.5f);
        var plain = s.Piece("plain", new Vector3(5f, 0f, 24f));

        var batch = Assert.Single(s.Batch());
        var merged = batch.Renderer!.Mesh!;
        // The batch's own material adds nothing the vertices do not already hold.
        var mat = batch.Renderer.Material;
        Assert.Equal(Color.White, mat.Color);
        Assert.Equal(Vector2.One, mat.TextureScale);
        Assert.Equal(Vector2.Zero, mat.TextureOffset);
        Assert.Same(Stone, mat.MainTexture);
        Assert.Equal(painted.TriangleCount + Box.TriangleCount, merged.TriangleCount);

        // Runs on through the merged indices across both members. This relies on the batch holding
        // its members in the order they were created, each with its triangles in their own order.
        int t = 0;
        foreach (var member in new[] { turned, plain })
        {
            var mesh = member.Mesh!;
            var m = member.Transform.LocalToWorld;
            var material = member.Material;
            for (int k = 0; k < mesh.Indices.Length; k++, t++)
            {
                // Corners are compared through both index lists, so the merge may number its
                // vertices as it likes as long as the triangles keep their order.
                int src = mesh.Indices[k], dst = merged.Indices[t];
                AssertNear(Vector3.Transform(mesh.Positions[src], m), merged.Positions[dst]);
                // Tiling is baked into the vertices: for the turned piece a coordinate of (1, 1)
                // becomes (1 * 2 + 0.25, 1 * 3 + 0.5) = (2.25, 3.5).
                var uv = mesh.Uvs[src] * material.TextureScale + material.TextureOffset;
                Assert.Equal(uv.X, merged.Uvs[dst].X, 5);
                Assert.Equal(uv.Y, merged.Uvs[dst].Y, 5);
                // A mesh without colours counts as white. On the painted box an odd vertex has red
                // 0.5, which the material's 0.5 brings down to 0.25.
                var c = (mesh.Colors?[src] ?? Color.White) * material.Color;
                Assert.Equal(c.R, merged.Colors![dst].R, 5);
                Assert.Equal(c.G, merged.Colors[dst].G, 5);
                Assert.Equal(c.B, merged.Colors[dst].B, 5);
            }
            // Each triangle keeps its outward face, and the vertex normals still point out of it.
            for (int k = 0; k + 2 < mesh.Indices.Length; k += 3)
            {
                // By now t stands just past this member's indices, so going back by their number
                // finds its first one. With 36 indices each, the second member ends at 72 and
                // starts at 36.
                int at = t - mesh.Indices.Length + k;
                var p = merged.Positions;
                var face = MeshBuilder.FaceNormal(p[merged.Indices[at]], p[merged.Indices[at + 1]], p[merged.Indices[at + 2]]);
                // The face normal comes from the winding of the merged corners, so a flipped
                // triangle gives about -1 here. The limit of 0.99 allows roughly 8 degrees between
                // face and vertex normal.
                Assert.True(Vector3.Dot(face, merged.Normals[merged.Indices[at]]) > 0.99f, $"triangle {k / 3} of {member.Name} turned over");
            }
        }
    }

    /// <summary>A prop that can be shot apart.</summary>
    private sealed class Breaks : Component, INeverBatched;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each text is both the name of the odd piece and the key of the switch below. A new kind
    /// needs its own case there, or it falls into the default and is tested as the wide box.
    /// </summary>
    public static TheoryData<string> Apart => new() { "moving", "on a body", "under a body", "under a breakable", "skinned", "transparent", "hidden", "mirrored", "wider than a cell and a half" };

    [Theory]
    [MemberData(nameof(Apart))]
    public void Pieces_that_move_show_through_or_would_stretch_a_batch_stay_apart(string kind)
    {
        using var s = new Scene();
        s.Piece("still a", new Vector3(1f, 0f, 21f));
        s.Piece("still b", new Vector3(2f, 0f, 22f));
        // Same cell, mesh and look as the two still pieces, so only the change made in the switch
        // can keep it out of their batch.
        var odd = s.Piece(kind, new Vector3(3f, 0f, 23f));
        switch (kind)
        {
            case "moving": odd.Still = false; break;
            case "on a body": odd.SceneObject.AddComponent<RigidBody>(); break;
            case "under a body":
                var crate = s.World.CreateObject("crate");
                crate.AddComponent<RigidBody>().IsKinematic = true;
                odd.Transform.SetParent(crate.Transform, keepWorld: true);
                break;
            case "under a breakable":
                var prop = s.World.CreateObject("prop");
                prop.AddComponent<Breaks>();
                odd.Transform.SetParent(prop.Transform, keepWorld: true);
                break;
            case "skinned": odd.Skin = new MeshSkin([odd.Transform]); break;
            case "transparent": odd.Material.Transparent = true; break;
            case "hidden": odd.Visible = false; break;
            // One negative axis reverses the winding of the triangles once they are put into world
            // space.
            case "mirrored": odd.Transform.LocalScale = new Vector3(-1f, 1f, 1f); break;
            // With cells of 10 m the limit is 15 m, and this box is 16 m wide.
            default: odd.Mesh = MeshBuilder.Box(new Vector3(16f, 1f, 1f)); break;
        }

        var batch = Assert.Single(s.Batch());
        Assert.Equal(new[] { "still a", "still b" }, batch.Members.Select(m => m.Name));
        Assert.Null(odd.Batch);
        if (odd.Visible) Assert.True(odd.IsRegistered);
    }

    [Fact]
    public void Different_looks_and_layers_make_different_batches_and_a_piece_alone_stays_itself()
    {
        using var s = new Scene();
        s.Piece("stone a", new Vector3(1f, 0f, 21f));
        s.Piece("stone b", new Vector3(2f, 0f, 22f));
        s.Piece("glowing", new Vector3(3f, 0f, 23f), material: new Material(Color.White, Stone) { Emission = Color.Gray });
        s.Piece("plain a", new Vector3(1f, 0f, 24f), material: new Material(Color.Red));
        s.Piece("plain b", new Vector3(2f, 0f, 25f), material: new Material(Color.Green)); // colour is baked: same batch
        s.Piece("other layer a", new Vector3(1f, 0f, 26f)).SceneObject.Layer = 3;
        s.Piece("other layer b", new Vector3(2f, 0f, 27f)).SceneObject.Layer = 3;
        // Alike in look to the stone pieces, but x 11 lies past the cell border at 10, so it has
        // no partner and stays single, as the glowing piece does.
        s.Piece("next cell", new Vector3(11f, 0f, 21f));

        var groups = s.Batch().Select(b => string.Join("+", b.Members.Select(m => m.Name))).Order();
        Assert.Equal(new[] { "other layer a+other layer b", "plain a+plain b", "stone a+stone b" }, groups);
        Assert.Equal(3, s.World.FindByName("StaticBatches")!.Transform.ChildCount);
    }

    [Theory]
    [InlineData("a wide piece and a small one at its far end")]
    [InlineData("pieces drawn lighter from different distances")]
    public void Pieces_a_batch_would_draw_whole_or_too_finely_stay_in_batches_of_their_own(string kind)
    {
        using var s = new Scene();
        // Two wide strips along the cell, one on the other, and two small boxes at one end of it.
        var strip = MeshBuilder.Box(new Vector3(9f, 1f, 1f));
        // The strips reach from x 0.5 to 9.5, inside one cell and under the width limit, so their
        // size alone does not bar them from batching.
        var a = s.Piece("strip a", new Vector3(5f, 0f, 20.5f), strip);
        var b = s.Piece("strip b", new Vector3(5f, 1f, 20.5f), strip); // stacked on the first
        var c = s.Piece("box c", new Vector3(1f, 0f, 28f));
        var d = s.Piece("box d", new Vector3(2f, 0f, 28f));
        // In this case the boxes move to within half a metre of the strips, so that distance no
        // longer separates the pairs and only their details can.
        if (kind.StartsWith("pieces", StringComparison.Ordinal))
        {
            // Side by side, but one pair goes light from 20 m, the other from 60 m.
            c.Transform.Position = new Vector3(1f, 0f, 22f);
            d.Transform.Position = new Vector3(2f, 0f, 22f);
            a.Details = b.Details = [new MeshDetail(null, 20f)];
            c.Details = d.Details = [new MeshDetail(null, 60f)];
        }

        // All lit at their vertices, so only where they lie and how they go light keeps them apart.
        var groups = s.Batch(vertexLightingMaxEdge: 100f).Select(x => string.Join("+", x.Members.Select(m => m.Name))).Order();
        Assert.Equal(new[] { "box c+box d", "strip a+strip b" }, groups);
    }

    [Fact]
    public void A_batch_grown_past_sixteen_bit_indices_is_cut_into_batches_that_each_fit()
    {
        using var s = new Scene();
        var big = Grid(30_000);
        for (int i = 0; i < 5; i++) s.Piece("big" + i, new Vector3(1f + i, 0f, 21f), big);
        var batches = s.Batch();
        // Two grids make 60,000 vertices, which sixteen-bit indices can address; a third would
        // make 90,000. Five grids therefore split into 2, 2 and a single one, which gets no batch.
        Assert.Equal(new[] { 2, 2 }, batches.Select(b => b.Members.Count));
        Assert.All(batches, b => Assert.InRange(b.Renderer!.Mesh!.VertexCount, 1, StaticBatcher.MaxVertices));
        Assert.Contains(s.World.FindByName("big4")!.GetComponent<MeshRenderer>()!, s.Rs.Renderers); // the one left over draws alone
    }

    /// <summary>A flat mesh of about <paramref name="vertices"/> vertices in a metre square.</summary>
    private static Mesh Grid(int vertices)
    {
        int quads = vertices / 4;
        var p = new Vector3[quads * 4];
        var idx = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            // Lays the quads out in rows of 100: quad 250 stands at x 0.50, z 0.02. Up to 10,000
            // quads stay within the square.
            float x = (q % 100) / 100f, z = (q / 100) / 100f;
            p[4 * q] = new(x, 0f, z);
            p[4 * q + 1] = new(x, 0f, z + 0.01f);
            p[4 * q + 2] = new(x + 0.01f, 0f, z + 0.01f);
            p[4 * q + 3] = new(x + 0.01f, 0f, z);
            int[] quad = [0, 1, 2, 0, 2, 3];
            // Quads share no vertices, so each shifts the pattern by four per quad before it: quad
            // 1 uses 4, 5, 6, 4, 6, 7. The winding faces up, matching the normals set below.
            for (int k = 0; k < 6; k++) idx[6 * q + k] = 4 * q + quad[k];
        }
        var n = Enumerable.Repeat(Vector3.UnitY, p.Length).ToArray();
        return new Mesh("grid", p, n, new Vector2[p.Length], idx);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("hidden")]
    [InlineData("destroyed")]
    public void A_member_that_goes_breaks_its_batch_up_and_the_rest_draw_on_their_own(string how)
    {
        using var s = new Scene();
        var a = s.Piece("a", new Vector3(1f, 0f, 21f));
        var b = s.Piece("b", new Vector3(2f, 0f, 22f));
        s.Piece("c", new Vector3(3f, 0f, 23f));
        var batch = Assert.Single(s.Batch());
        Assert.Equal(new[] { batch.Renderer }, s.Drawn());

        switch (how)
        {
            case "switched off": b.Enabled = false; break;
            case "hidden": b.Visible = false; break;
            default: s.World.Destroy(b.SceneObject); break;
        }
        // The break-up is checked only after one step of the world, so it need not happen at the
        // very moment the member goes.
        s.T.Seconds(TestWorld.Dt);

        Assert.True(batch.Dissolved);
        Assert.Equal(new[] { "a", "c" }, s.Drawn().Select(r => r.Name).Order());
        Assert.Null(a.Batch);
        // Switched back on, the piece draws itself again.
        if (how == "switched off") b.Enabled = true;
        if (how == "hidden") b.Visible = true;
        // No step is run in between: a piece that comes back must be drawn by the next queue
        // build, and as itself, since the batch is not formed again.
        if (how != "destroyed") Assert.Equal(new[] { "a", "b", "c" }, s.Drawn().Select(r => r.Name).Order());
    }

    [Fact]
    public void A_batch_draws_no_member_lighter_than_the_member_would_draw_itself()
    {
        using var s = new Scene();
        var far = MeshBuilder.Box(new Vector3(0.5f));
        // Two pieces 4 m apart, each drawn from its far mesh from 30 m (measured to its own middle).
        var near = s.Piece("near", new Vector3(0f, 0f, 0f));
        var back = s.Piece("back", new Vector3(0f, 0f, 4f));
        // The pieces stand 2 m either side of the batch's middle at z 2, so from the front the
        // middle has to be 32 m away before the nearer piece is 30 m off.
        near.Details = back.Details = [new MeshDetail(far, 30f)];
        var batch = Assert.Single(s.Batch());
        var r = batch.Renderer!;
        Assert.NotNull(r.Details);

        // Place the camera on the axis in front of both (looking along +Z) and see what the batch draws.
        Mesh? DrawnFrom(float z)
        {
            s.Camera.Transform.Position = new Vector3(0f, 0f, z);
            return Assert.Single(s.Build().Opaque.ToArray()).Mesh;
        }

        Assert.Same(r.Mesh, DrawnFrom(-10f));
        // The batch's middle is 30 m off, but the near piece only 28 m: it would still be drawn full on its own.
        Assert.Same(r.Mesh, DrawnFrom(-28f));
        // 31 m from the near piece and 35 m from the back one: both would be drawn far.
        var lighter = DrawnFrom(-31f);
        Assert.NotSame(r.Mesh, lighter);
        Assert.Equal(2 * far.TriangleCount, lighter!.TriangleCount);
        // The far meshes are centred on z 0 and z 4, so a middle at z 2 shows that the lighter
        // level was also placed in world space.
        AssertNear(new Vector3(0f, 0f, 2f), lighter.Bounds.Center);
    }
}
