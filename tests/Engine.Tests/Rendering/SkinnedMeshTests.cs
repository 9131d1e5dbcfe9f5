/*
 * Checks that joining parts gives each vertex the number of its part as its bone, and that
 * MeshSkin uses those numbers to place vertices and bounds in the world. The first two tests read
 * only the joined mesh data from SkinnedMeshes; the last two take their bones from a TestWorld,
 * where Refresh works the bounds out anew after a bone goes inactive. A bone number is an index
 * shared by the parts given to the join, the transforms given to MeshSkin and, if present, its
 * looks, so their order must agree.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.Tests.Core;

namespace DuskRaid.Engine.Tests.Rendering;

/// <summary>Parts joined into one skinned mesh, and the render queue drawing it where its bones are.</summary>
public class SkinnedMeshTests
{
    private static Mesh Box(float size) => MeshBuilder.Box(new Vector3(size));

    [Fact]
    public void Joined_parts_keep_their_vertices_and_triangles_each_following_its_own_bone()
    {
        var a = Box(1f);
        var b = Box(2f);
        // The null part adds no vertices but keeps its number, so the two boxes follow bones 0 and
        // 2 and the bone count is 3, not 2.
        var skin = SkinnedMeshes.Combine("two", [a, null, b])!;

        Assert.Equal(a.VertexCount + b.VertexCount, skin.VertexCount);
        Assert.Equal(a.TriangleCount + b.TriangleCount, skin.TriangleCount);
        Assert.Equal(3, skin.BoneCount);
        Assert.All(skin.Bones!.Take(a.VertexCount), bone => Assert.Equal(0, bone));
        Assert.All(skin.Bones!.Skip(a.VertexCount), bone => Assert.Equal(2, bone));
        // The second part's triangles point at its own vertices, past the first part's.
        Assert.Equal(b.Indices[0] + a.VertexCount, skin.Indices[a.Indices.Length]);
        Assert.Equal(b.Bounds, skin.BoneBounds![2]);
        Assert.Null(SkinnedMeshes.Combine("none", [null, null]));
    }

    [Fact]
    public void Each_detail_level_of_the_join_holds_what_every_part_draws_from_that_distance()
    {
        Mesh a = Box(1f), aFar = MeshBuilder.Plane(1f, 1f), b = Box(2f), bFar = MeshBuilder.Plane(2f, 2f);
        // a: lighter from 10 m, gone from 30 m; b: lighter from 20 m; c: always whole.
        var c = Box(0.5f);
        // A level starts at each distance where some part changes: 10, 20 and 30 m. At 20 m the
        // first part gives aFar, the second bFar and the third, having no details, its full mesh;
        // from 30 m the first part gives nothing.
        var levels = SkinnedMeshes.CombineDetails("three", [a, b, c],
            [[new MeshDetail(aFar, 10f), new MeshDetail(null, 30f)], [new MeshDetail(bFar, 20f)], null])!;

        Assert.Equal([10f, 20f, 30f], levels.Select(l => l.FromDistance));
        Assert.Equal(aFar.VertexCount + b.VertexCount + c.VertexCount, levels[0].Mesh!.VertexCount);
        Assert.Equal(aFar.VertexCount + bFar.VertexCount + c.VertexCount, levels[1].Mesh!.VertexCount);
        Assert.Equal(bFar.VertexCount + c.VertexCount, levels[2].Mesh!.VertexCount);
        // The bones stay the parts' numbers however many parts a level leaves out.
        Assert.Equal(1, levels[2].Mesh!.Bones![0]);
        Assert.Null(SkinnedMeshes.CombineDetails("plain", [a, b], [null, null]));
    }

    [Fact]
    public void A_skinned_renderer_is_culled_and_lit_where_its_bones_are_not_where_its_own_object_stands()
    {
        using var t = new TestWorld();
        var cam = t.World.CreateObject("eye").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, 40f);
        var bone = t.World.CreateObject("bone");
        bone.Transform.Position = new Vector3(0f, 0f, 50f);
        // The renderer's own object stays at the origin, behind the camera; its one bone is in front of it.
        var skinned = t.World.CreateObject("skinned").AddComponent<MeshRenderer>();
        skinned.Mesh = SkinnedMeshes.Combine("one", [Box(1f)]);
        skinned.Skin = new MeshSkin([bone.Transform]);
        var plain = t.World.CreateObject("plain").AddComponent<MeshRenderer>();
        plain.Mesh = Box(1f);
        var lamp = t.World.CreateObject("lamp");
        lamp.Transform.Position = new Vector3(0f, 0f, 52f);
        // The lamp reaches from z 49 to z 55, so it touches the box around the bone at z 50 and
        // nothing near the origin.
        lamp.AddComponent<Light>().Range = 3f;

        var q = new RenderQueue();
        q.Build(t.World.GetSystem<RenderSystem>(), cam, 1280, 720);

        // The plain box at the origin is culled, so the one item left owes its place to the bone:
        // its depth is 50 - 40 = 10.
        var item = Assert.Single(q.Opaque.ToArray());
        Assert.Same(skinned, item.Renderer);
        Assert.Equal(1, item.LightCount);
        Assert.InRange(item.Depth, 9.9f, 10.1f);
        Assert.Equal(new Vector3(0f, 0f, 50f), skinned.Skin.WorldPosition(skinned.Mesh!, 0) - skinned.Mesh!.Positions[0]);
    }

    [Fact]
    public void A_bone_switched_off_folds_its_part_away_and_leaves_the_bounds_to_the_others()
    {
        using var t = new TestWorld();
        var near = t.World.CreateObject("near");
        var far = t.World.CreateObject("far");
        far.Transform.Position = new Vector3(10f, 0f, 0f);
        var mesh = SkinnedMeshes.Combine("two", [Box(1f), Box(1f)])!;
        var skin = new MeshSkin([near.Transform, far.Transform], [BoneLook.Plain, new BoneLook(Color.Red, Color.Black, Textured: false)]);

        Assert.Equal(10.5f, skin.Refresh(mesh).Max.X, 4);
        far.SetActive(false);
        var bounds = skin.Refresh(mesh);
        Assert.Equal(0.5f, bounds.Max.X, 4);
        int first = Array.IndexOf(mesh.Bones!, (byte)1);
        // Every vertex of the inactive bone lands on this one point, which leaves its triangles
        // without area.
        Assert.Equal(Vector3.Zero, skin.WorldPosition(mesh, first));
        Assert.Equal(mesh.Positions[0], skin.WorldPosition(mesh, 0));
        // everything off: an empty box where the first bone stands
        near.Transform.Position = new Vector3(0f, 3f, 0f);
        near.SetActive(false);
        Assert.Equal(new Bounds(near.Transform.Position, near.Transform.Position), skin.Refresh(mesh));
        // Looks, when given, must match the bones in number; one look for two bones is refused at
        // construction.
        Assert.Throws<ArgumentException>(() => new MeshSkin([near.Transform, far.Transform], [BoneLook.Plain]));
    }
}
