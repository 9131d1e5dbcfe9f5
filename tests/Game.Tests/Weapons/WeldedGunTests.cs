using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>
/// A held gun is drawn as few welded meshes, one per group and look: the same triangles in the same places but for
/// the faces buried in other parts, the scope still tagged, the rounds and lenses on their own (see HeldGunSkinTests for the gun in the hands).
/// </summary>
public sealed class WeldedGunTests
{
    public static TheoryData<string> Models()
    {
        // The cases carry names, not models, so a failing gun is named in the test result; Model
        // looks the name up again.
        var d = new TheoryData<string>();
        foreach (var e in GunModels.All) d.Add(e.Name);
        foreach (var e in FamilyGunModels.All) d.Add(e.Name);
        return d;
    }

    private static GunModel Model(string name) =>
        GunModels.All.Concat(FamilyGunModels.All).First(e => e.Name == name).Get();

    /// <summary>
    /// Moves the mesh bounds by the part's position only, which is enough because a part has no
    /// turn or scale taken into account here.
    /// </summary>
    private static Bounds Placed(GunPart p) => new(p.Mesh.Bounds.Min + p.Position, p.Mesh.Bounds.Max + p.Position);

    private static Dictionary<(string, bool), (int Triangles, Bounds Box)> ByGroup(IEnumerable<GunPart> parts)
    {
        var d = new Dictionary<(string, bool), (int, Bounds)>();
        foreach (var p in parts)
        {
            var key = (p.Group, p.Scope);
            // The first part of a group supplies the starting box itself; starting from an empty
            // box at the origin would stretch the extents of a group that lies elsewhere.
            d[key] = d.TryGetValue(key, out var had)
                ? (had.Item1 + p.Mesh.TriangleCount, had.Item2.Encapsulate(Placed(p)))
                : (p.Mesh.TriangleCount, Placed(p));
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Welding_keeps_every_triangle_but_the_buried_ones_in_its_group_and_place_and_leaves_rounds_and_lenses_alone(string name)
    {
        var model = Model(name);
        var drawn = WeaponRig.DrawnParts(model);

        var before = ByGroup(model.Parts);
        var after = ByGroup(drawn);
        // Sorted by text because a dictionary promises no key order and the two were filled from
        // different lists.
        Assert.Equal(before.Keys.OrderBy(k => k.ToString()), after.Keys.OrderBy(k => k.ToString()));
        // Up to two fifths of a group's triangles may go as buried faces: of 1000, at least 600
        // must remain, and none may be added.
        foreach (var (key, was) in before)
        {
            // faces sunk in other parts go; what is left still spans the whole group
            Assert.InRange(after[key].Triangles, was.Triangles * 3 / 5, was.Triangles);
            Assert.True(Vector3.Distance(was.Box.Min, after[key].Box.Min) < 1e-5f, name + " " + key + " min");
            Assert.True(Vector3.Distance(was.Box.Max, after[key].Box.Max) < 1e-5f, name + " " + key + " max");
        }

        // Loose and see-through parts must come through untouched, down to the same mesh instance,
        // so a welded copy of equal shape would not pass.
        foreach (var p in model.Parts.Where(p => p.Loose || p.Tint.A < 1f))
            Assert.Contains(drawn, d => ReferenceEquals(d.Mesh, p.Mesh) && d.Name == p.Name && d.Group == p.Group && d.Position == p.Position);

        // nothing that could share a draw is left drawn twice
        var welded = drawn.Where(p => !p.Loose && p.Tint.A >= 1f).Select(p => (p.Group, p.Tint, p.Scope)).ToList();
        // Group, tint and scope flag decide what can share a draw, so a repeated combination would
        // mean a weld was missed.
        Assert.Equal(welded.Count, welded.Distinct().Count());
        Assert.True(drawn.Count < model.Parts.Count, name + " draws " + drawn.Count + " of " + model.Parts.Count);
    }

    [Fact]
    public void The_belt_and_the_cylinder_keep_each_round_apart_by_name()
    {
        foreach (var (model, group) in new[] { (FamilyGunModels.Get(FamilyGunModels.Machinegun), "belt"), (FamilyGunModels.Get(FamilyGunModels.Revolver), "cylinder") })
        {
            var world = new World(new WorldOptions { Log = new Log() });
            var gun = world.CreateObject("gun");
            var groups = WeaponRig.BuildModel(world, gun, model);
            var rounds = groups[group];
            for (int k = 1; k <= 6; k++)
            {
                var round = rounds.Find("bullet" + k);
                Assert.NotNull(round);
                var r = round.SceneObject.GetComponent<MeshRenderer>()!;
                // Being the model's own mesh object proves that the round was not merged with its
                // neighbours.
                Assert.Same(model.Parts.Single(p => p.Name == "bullet" + k).Mesh, r.Mesh);
            }
        }
    }
}
