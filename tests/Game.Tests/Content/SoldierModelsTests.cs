using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.SceneData;

namespace DuskRaid.Game.Tests.Content;

/// <summary>The enemy soldiers' looks, the dressing of a soldier, and the lineup showcase run headless.</summary>
public class SoldierModelsTests
{
    /// <summary>Six times the enclosed volume: positive when every closed shape winds outward.</summary>
    private static float SignedVolume(Mesh m)
    {
        float v = 0f;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            // Adds six times the signed volume of the tetrahedron from the origin to this
            // triangle. Corners (1,0,0), (0,1,0), (0,0,1) add 1, and swapping two of them adds -1.
            // On a closed mesh the parts outside the shape cancel, so the position of the origin
            // does not matter.
            v += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        return v;
    }

    [Theory]
    [InlineData(SoldierLook.Rifleman)]
    [InlineData(SoldierLook.Captain)]
    [InlineData(SoldierLook.Drifter)]
    [InlineData(SoldierLook.Bandit)]
    [InlineData(SoldierLook.Outlaw)]
    public void Every_part_of_a_look_and_its_lighter_cuts_are_closed_outward_vertex_coloured_meshes_with_gentle_noise(SoldierLook look)
    {
        var f = SoldierModels.Figure(look);
        Assert.Same(f, SoldierModels.Figure(look));
        // Flattens the per-part arrays of cuts, and the rifle's own, into one run of meshes, so
        // the lighter cuts face the same checks as the whole ones.
        var cuts = f.Details.Append(f.RifleDetails).SelectMany(d => d!).Select(d => d.Mesh);
        foreach (var mesh in f.Meshes.Append(f.Rifle).Concat(cuts))
        {
            Assert.NotNull(mesh);
            Assert.True(SignedVolume(mesh!) > 0f, $"{mesh!.Name} winds inward");
            Assert.NotNull(mesh.Colors);
            // Flat faces are not flat in colour: neighbouring vertices of one face differ a little, never a lot.
            var c = mesh.Colors!;
            // Keeps the largest relative step in green between the first two corners of a
            // triangle: 0.40 against 0.36 gives 0.1. The floor of 1e-3 avoids dividing by zero on
            // black, and a mesh without triangles stays at 0 and fails the range.
            float spread = 0f;
            for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
            {
                var a = c[mesh.Indices[i]];
                var b = c[mesh.Indices[i + 1]];
                spread = MathF.Max(spread, MathF.Abs(a.G - b.G) / MathF.Max(a.G, 1e-3f));
            }
            Assert.InRange(spread, 0.01f, 0.45f);
        }
    }

    [Theory]
    [InlineData(SoldierLook.Rifleman)]
    [InlineData(SoldierLook.Captain)]
    [InlineData(SoldierLook.Drifter)]
    [InlineData(SoldierLook.Bandit)]
    [InlineData(SoldierLook.Outlaw)]
    public void Each_part_and_the_rifle_grow_lighter_with_distance_and_keep_their_outline(SoldierLook look)
    {
        var f = SoldierModels.Figure(look);
        var wholes = f.Meshes.Append(f.Rifle).ToList();
        // Both lists run in the same order with the rifle last, so one index pairs a part with its
        // cuts. The total below multiplies by five instead of dividing: 1000 whole triangles allow
        // at most 200 in the last cuts.
        var lighter = f.Details.Append(f.RifleDetails).ToList();
        // a rough soldier beyond 30 m costs a fifth of the triangles of one up close
        Assert.True(lighter.Sum(d => d![^1].Mesh!.TriangleCount) * 5 <= wholes.Sum(m => m!.TriangleCount));
        for (int i = 0; i < wholes.Count; i++)
        {
            var whole = wholes[i]!;
            var details = lighter[i]!;
            // Fixes both the number of cuts and their order, near to far, which the shrinking
            // check in the loop and the use of the last cut above depend on.
            Assert.Equal([SoldierModels.PlainFrom, SoldierModels.RoughFrom], details.Select(d => d.FromDistance));
            var nearer = whole;
            foreach (var d in details)
            {
                var cut = d.Mesh!;
                Assert.True(cut.TriangleCount < nearer.TriangleCount, $"{cut.Name}: {cut.TriangleCount} triangles after {nearer.TriangleCount}");
                // the same box to within a few centimetres (what the rough cut leaves out is small), never larger but
                // for the corners of bare boxes where the whole one is bevelled
                var (a, b) = (whole.Bounds, cut.Bounds);
                // Two millimetres of tolerance on each side. Testing the two extreme corners is
                // enough to show that one axis-aligned box lies within another.
                var slack = new Vector3(2e-3f);
                Assert.True(new Bounds(a.Min - slack, a.Max + slack).Contains(b.Min) && new Bounds(a.Min - slack, a.Max + slack).Contains(b.Max), cut.Name + " reaches out of " + a);
                Assert.True(Vector3.Distance(a.Min, b.Min) < 0.035f && Vector3.Distance(a.Max, b.Max) < 0.035f, $"{cut.Name}: {b} inside {a}");
                nearer = cut;
            }
        }
    }

    [Theory]
    [InlineData(SoldierLook.Drifter)]
    [InlineData(SoldierLook.Bandit)]
    [InlineData(SoldierLook.Outlaw)]
    public void The_western_looks_wear_a_brimmed_hat_instead_of_the_helmet_and_stand_as_tall(SoldierLook look)
    {
        var helmet = SoldierModels.Figure(SoldierLook.Rifleman).MeshOf(SoldierBone.Head)!.Bounds;
        var f = SoldierModels.Figure(look);
        var head = f.MeshOf(SoldierBone.Head)!.Bounds;
        Assert.True(head.Size.X > helmet.Size.X + 0.03f, $"{look}: a head {head.Size.X} m wide against the helmet's {helmet.Size.X} m");
        Assert.InRange(f.Neck.Y + head.Max.Y, 1.72f, 1.84f);
        Assert.NotSame(SoldierModels.Figure(SoldierLook.Rifleman).MeshOf(SoldierBone.Spine), f.MeshOf(SoldierBone.Spine));
    }

    [Fact]
    public void The_two_looks_differ_in_silhouette_and_a_head_is_about_an_eighth_of_the_body()
    {
        var rifleman = SoldierModels.Figure(SoldierLook.Rifleman);
        var captain = SoldierModels.Figure(SoldierLook.Captain);
        // The captain's radio antenna rises well above the rifleman's shoulders.
        Assert.True(captain.MeshOf(SoldierBone.Spine)!.Bounds.Max.Y > rifleman.MeshOf(SoldierBone.Spine)!.Bounds.Max.Y + 0.3f);
        foreach (var f in new[] { rifleman, captain })
        {
            var head = f.MeshOf(SoldierBone.Head)!.Bounds;
            // The head's bounds are measured from the neck, so the neck height has to be added to
            // get the full height.
            float height = f.Neck.Y + head.Max.Y;
            Assert.InRange(height, 1.72f, 1.84f);
            float skull = head.Max.Y - 0.05f; // chin to crown
            // With a head top at 0.28 and a height of 1.75, the skull is 0.23 and the ratio about
            // 7.6, inside the range.
            Assert.InRange(height / skull, 6.8f, 8.2f);
        }
    }

    [Theory]
    [InlineData(SoldierLook.Rifleman)]
    [InlineData(SoldierLook.Captain)]
    [InlineData(SoldierLook.Drifter)]
    [InlineData(SoldierLook.Bandit)]
    [InlineData(SoldierLook.Outlaw)]
    public void A_head_up_close_and_at_mid_range_has_a_face_whose_eyes_stand_on_its_front(SoldierLook look)
    {
        var f = SoldierModels.Figure(look);
        foreach (var mesh in new[] { f.MeshOf(SoldierBone.Head)!, f.Details[(int)SoldierBone.Head]![0].Mesh! })
        {
            // The band of the eyes, left and right of the nose.
            var eyes = Enumerable.Range(0, mesh.VertexCount)
                .Where(i => mesh.Positions[i].Y is > 0.163f and < 0.179f && MathF.Abs(mesh.Positions[i].X) > 0.02f).ToList();
            Assert.Contains(eyes, i => mesh.Colors![i].G > 0.62f);                       // the whites, lighter than any skin
            int front = eyes.MaxBy(i => mesh.Positions[i].Z);
            var iris = mesh.Colors![front];
            Assert.True(MathF.Max(iris.R, MathF.Max(iris.G, iris.B)) < 0.5f, $"{mesh.Name}: the foremost point of the eyes is {iris}"); // darker than skin
            // The head's widest ring reaches 0.115 m forward of the neck: the eyes stand on it, not sunk into it.
            Assert.True(mesh.Positions[front].Z > 0.115f, $"{mesh.Name}: eyes at {mesh.Positions[front].Z} m");
        }
    }

    [Fact]
    public void Dress_gives_a_soldier_a_body_the_brain_finds_with_one_hit_box_per_part_and_few_draws()
    {
        using var h = new WorldHarness();
        var soldier = h.World.CreateObject("Soldier");
        soldier.Layer = 5;
        var body = SoldierModels.Dress(soldier, SoldierLook.Captain, new Vector3(0f, -1f, 0f));
        h.Frame();
        Assert.Same(body, soldier.GetComponentInChildren<SoldierBody>());
        Assert.Equal(-1f, body.Transform.Position.Y, 4);
        Assert.NotNull(body.Muzzle);
        Assert.NotNull(body.Eyes);
        var renderers = new List<MeshRenderer>();
        soldier.GetComponentsInChildren(renderers);
        Assert.Equal(2, renderers.Count); // the parts and the rifle in one skinned mesh, the contact shadow
        // The lit body carries the back light on its outline and its faint fill; the unlit shadow blob has none to take.
        var skin = Assert.Single(renderers, r => !r.Material.Unlit);
        Assert.True(skin.Material.Rim.B > 0.3f && skin.Material.Rim.B >= skin.Material.Rim.R, $"rim {skin.Material.Rim}");
        Assert.InRange(skin.Material.Emission.B, 0.01f, skin.Material.Rim.B * 0.25f);
        Assert.Equal(5, skin.SceneObject.Layer);
        // From afar the skin draws, at each of the parts' distances, the parts' and the rifle's lighter meshes joined.
        var figure = SoldierModels.Figure(SoldierLook.Captain);
        Assert.Same(figure.SkinDetails, skin.Details);
        Assert.Equal(figure.Details[0]!.Select(d => d.FromDistance), skin.Details!.Select(d => d.FromDistance));
        for (int level = 0; level < skin.Details!.Length; level++)
        {
            int vertices = figure.RifleDetails![level].Mesh!.VertexCount;
            for (int i = 0; i < SoldierFigure.BoneCount; i++) vertices += figure.Details[i]![level].Mesh!.VertexCount;
            Assert.Equal(vertices, skin.Details[level].Mesh!.VertexCount);
        }
        var boxes = new List<HitBox>();
        soldier.GetComponentsInChildren(boxes);
        Assert.Equal(SoldierFigure.BoneCount, boxes.Count);
        Assert.All(boxes, b => Assert.Equal(5, b.SceneObject.Layer));
    }

    [Fact]
    public void The_lineup_runs_headless_and_its_fallen_soldier_lies_still_on_the_ground()
    {
        using var h = new WorldHarness();
        h.World.Director.Add(new SoldierLineupScene());
        h.World.Director.LoadImmediately(SoldierLineupScene.SceneName);
        // The scene needs this time to play before the bodies are inspected, since the fall and
        // the settling happen while it runs.
        h.Run(7f);
        var bodies = new List<JointedSoldierBody>();
        foreach (var o in h.World.Objects)
            if (o.GetComponent<JointedSoldierBody>() is { } b) bodies.Add(b);
        Assert.Equal(9, bodies.Count);
        // Fails unless exactly one body is a ragdoll, and hands that one back for the checks
        // below.
        var fallen = Assert.Single(bodies, b => b.IsRagdoll);
        var hips = fallen.PartBody(SoldierBone.Pelvis)!;
        // Accepts a body the physics has put to sleep or one that merely creeps, so the test does
        // not hang on the exact moment of sleep.
        Assert.True(hips.IsSleeping || hips.Velocity.Length() < 0.2f);
        // The ground is taken as y = 0, and a part's collider may sink less than 4 cm into it.
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
            Assert.True(fallen.PartCollider((SoldierBone)i)!.Bounds.Min.Y > -0.04f);
    }
}
