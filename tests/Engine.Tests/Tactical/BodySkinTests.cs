using System.Numerics;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>The jointed body drawn as one skinned mesh: drawn where its parts are, alive and fallen, with what hangs on them.</summary>
public class BodySkinTests
{
    /// <summary>A figure with a box for every part and the rifle, each a different size so no two parts look alike.</summary>
    private static SoldierFigure BoxFigure()
    {
        var f = new SoldierFigure { Rifle = MeshBuilder.Box(new Vector3(0.05f, 0.1f, 0.8f)) };
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
            f.Meshes[i] = MeshBuilder.Box(new Vector3(0.1f + 0.01f * i, 0.2f + 0.02f * i, 0.12f));
        return f;
    }

    private static JointedSoldierBody Soldier(World world, SoldierFigure figure, bool skinned)
    {
        var root = world.CreateObject("Soldier");
        root.Transform.Position = new Vector3(1f, 0f, 2f);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var body = world.CreateObject("Body", root.Transform);
        return body.AddComponent<JointedSoldierBody>(b =>
        {
            b.Figure = figure;
            b.Skinned = skinned;
        });
    }

    /// <summary>Where a part by part body would draw each vertex: the part's mesh at the part's pose, the rifle last.</summary>
    private static List<Vector3> PartByPartVertices(JointedSoldierBody body, SoldierFigure f)
    {
        var all = new List<Vector3>();
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
        {
            var m = body.Part((SoldierBone)i)!.Transform.LocalToWorld;
            all.AddRange(f.Meshes[i]!.Positions.Select(p => Vector3.Transform(p, m)));
        }
        var rifle = body.Rifle!.Transform.LocalToWorld;
        all.AddRange(f.Rifle!.Positions.Select(p => Vector3.Transform(p, rifle)));
        return all;
    }

    /// <summary>Builds a camera's queue, which takes the skin's bones as drawn this frame, and checks every vertex.</summary>
    private static void AssertDrawnWherePartsAre(WorldHarness h, Camera cam, JointedSoldierBody body, SoldierFigure f, string when)
    {
        var q = new RenderQueue();
        q.Build(h.World.GetSystem<RenderSystem>(), cam, 640, 360);
        var skin = body.SkinRenderer!;
        Assert.Contains(q.Opaque.ToArray(), i => ReferenceEquals(i.Renderer, skin));
        var expected = PartByPartVertices(body, f);
        Assert.Equal(expected.Count, skin.Mesh!.VertexCount);
        for (int v = 0; v < expected.Count; v++)
        {
            float miss = Vector3.Distance(expected[v], skin.Skin!.WorldPosition(skin.Mesh, v));
            Assert.True(miss < 1e-4f, $"{when}: vertex {v} (bone {skin.Mesh.Bones![v]}) drawn {miss:0.0000} m from its part");
        }
    }

    [Fact]
    public void A_copy_of_a_built_body_draws_its_own_parts_not_the_ones_it_was_copied_from()
    {
        using var h = new WorldHarness();
        var f = BoxFigure();
        var cam = h.World.CreateObject("Eye").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1f, 1.2f, -4f);
        var original = Soldier(h.World, f, skinned: true);
        h.Frame();
        var copy = h.World.Instantiate(original.SceneObject, new Vector3(3f, 0f, 1f), Quaternion.Identity).GetComponent<JointedSoldierBody>()!;
        h.Frames(3);
        Assert.NotSame(original.SkinRenderer, copy.SkinRenderer);
        for (int i = 0; i < SoldierFigure.BoneCount; i++) Assert.Same(copy.Part((SoldierBone)i)!.Transform, copy.SkinRenderer!.Skin!.Bone(i));
        Assert.Same(copy.Rifle!.Transform, copy.SkinRenderer!.Skin!.Bone(SoldierFigure.RifleBone));
        Assert.Same(original.SkinRenderer!.Mesh, copy.SkinRenderer.Mesh);
        AssertDrawnWherePartsAre(h, cam, copy, f, "copied");
    }

    [Fact]
    public void The_skinned_body_is_one_renderer_drawn_where_the_parts_are_posed_and_fallen_with_a_stain_on_a_forearm_following_it()
    {
        using var h = new WorldHarness();
        BodyRagdollTests.Floor(h.World);
        var f = BoxFigure();
        var cam = h.World.CreateObject("Eye").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1f, 1.2f, -4f);
        var body = Soldier(h.World, f, skinned: true);
        var jointed = Soldier(h.World, f, skinned: false);
        h.Frame();
        // One draw for the skinned body (the figure has no contact shadow), a draw a part and the rifle for the other.
        var renderers = new List<MeshRenderer>();
        body.SceneObject.GetComponentsInChildren(renderers);
        Assert.Single(renderers);
        renderers.Clear();
        jointed.SceneObject.GetComponentsInChildren(renderers);
        Assert.Equal(SoldierFigure.BoneCount + 1, renderers.Count);

        var forearm = body.Part(SoldierBone.ForearmRight)!;
        var stain = h.World.CreateObject("Stain", forearm.Transform);
        var onForearm = new Vector3(0.03f, -0.1f, 0.04f);
        stain.Transform.LocalPosition = onForearm;

        body.Speed = 1.5f;
        body.Aiming = true;
        body.Lean = 1f;
        body.AimPitch = 0.3f;
        h.Run(0.7f);
        AssertDrawnWherePartsAre(h, cam, body, f, "walking, aimed and leaning");
        AssertStainOnForearm();

        body.Died(new Vector3(0f, 0f, 90f), body.Part(SoldierBone.Spine)!.Transform.Position);
        // Mid-fall the parts are drawn between physics steps; a frame time off the step shows a stale bone.
        h.Run(0.4f, 1f / 45f);
        AssertDrawnWherePartsAre(h, cam, body, f, "falling");
        AssertStainOnForearm();
        h.Run(3f);
        AssertDrawnWherePartsAre(h, cam, body, f, "fallen");
        AssertStainOnForearm();

        void AssertStainOnForearm()
        {
            var skin = body.SkinRenderer!.Skin!;
            int bone = (int)SoldierBone.ForearmRight;
            Assert.Same(forearm.Transform, skin.Bone(bone));
            var drawn = Vector3.Transform(onForearm, skin.Matrices[bone]);
            Assert.True(Vector3.Distance(drawn, stain.Transform.Position) < 1e-4f, $"the stain at {stain.Transform.Position}, the drawn forearm's spot at {drawn}");
        }
    }
}
