using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Tests.Scenes;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>The compound's far models and the faces its scenery leaves out.</summary>
public class NightCompoundDetailTests
{
    /// <summary>Every near model of the compound beside its far one.</summary>
    public static TheoryData<string> PairNames() => new(Pairs().Select(p => p.Name));

    private static IEnumerable<(string Name, Mesh Near, Mesh? Far)> Pairs()
    {
        foreach (var (name, near, far) in PropModels.Afar.Pairs) yield return (name, near(), far());
        yield return ("Crate", Models.StandingCrate, Models.Afar.Crate);
        yield return ("Mast afar", NightCompoundDressing.Mast(0), NightCompoundDressing.Mast(1));
        yield return ("Mast in fog", NightCompoundDressing.Mast(1), NightCompoundDressing.Mast(2));
        yield return ("Barrel", Models.Barrel, Models.Afar.Barrel);
        yield return ("LampPost", Models.LampPost, Models.Afar.LampPost);
        yield return ("Fir", Models.Fir, Models.Afar.Fir);
        yield return ("Watchtower", NightCompoundMeshes.Tower, NightCompoundMeshes.TowerFar);
        yield return ("Gate", NightCompoundMeshes.Gate, NightCompoundMeshes.GateFar);
        for (int i = 0; i < NightCompoundLayout.Buildings.Length; i++)
        {
            var p = NightCompoundLayout.Buildings[i];
            yield return ("Windows " + p.Name, NightCompoundMeshes.Windows(i), NightCompoundMeshes.Windows(i, far: true));
            var shell = NightCompoundMeshes.ShellOf(p);
            yield return ("Walls " + p.Name, shell.Walls, shell.WallsFar);
            if (shell.RoofFar != null) yield return ("Roof " + p.Name, shell.Roof!, shell.RoofFar);
        }
        for (int i = 0; i < NightCompoundMeshes.WoodsSectors; i++) yield return ("Woods " + i, NightCompoundMeshes.Woods(i), NightCompoundMeshes.Woods(i, far: true));
        for (int c = 0; c < NightCompoundMeshes.CellCount; c++)
        {
            if (NightCompoundDressing.Kit(c, far: true) is { } far) yield return ($"Kit in fog {c}", far, NightCompoundDressing.KitInFog(c));
            if (NightCompoundSurfaces.Wall(c) is { } wall) yield return ($"Wall beyond lamps {c}", wall, NightCompoundSurfaces.Wall(c, beyondLamps: true));
            if (NightCompoundSurfaces.Trim(c, far: true) is { } trim) yield return ($"WallTrim beyond lamps {c}", trim, NightCompoundSurfaces.TrimBeyondLamps(c));
        }
        foreach (var (kind, of) in CellKinds())
            for (int c = 0; c < 16; c++)
                if (of(c, false) is { } near) yield return ($"{kind} {c}", near, of(c, true));
    }

    private static IEnumerable<(string Kind, Func<int, bool, Mesh?> Of)> CellKinds()
    {
        const int cells = NightCompoundMeshes.CellCount;
        yield return ("Kit", (c, far) => c < cells ? NightCompoundDressing.Kit(c, far) : null);
        yield return ("Glow", (c, far) => c < cells ? NightCompoundDressing.Glow(c, far) : null);
        yield return ("Crates", (c, far) => c < cells ? NightCompoundMeshes.Crates(c, far) : null);
        yield return ("Sandbags", (c, far) => c < cells ? NightCompoundMeshes.Sandbags(c, far) : null);
        yield return ("WallTrim", (c, far) => NightCompoundSurfaces.Trim(c, far));
    }

    [Theory]
    [MemberData(nameof(PairNames))]
    public void A_far_model_is_lighter_and_fills_the_same_box(string name)
    {
        var (_, near, far) = Pairs().First(p => p.Name == name);
        Assert.NotNull(far);
        // A cell of drums and pallets only has nothing lighter to give in the fog than afar.
        bool onlyNoHeavier = name.StartsWith("Kit in fog", StringComparison.Ordinal);
        Assert.True(far!.TriangleCount < near.TriangleCount || (onlyNoHeavier && far.TriangleCount == near.TriangleCount),
            $"{name}: {far.TriangleCount} triangles afar, {near.TriangleCount} near");
        // The same silhouette from afar: its box differs from the near one by at most a bevel or a plate's thickness,
        // and round parts with fewer sides by a few hundredths of their size.
        float slack = 0.12f + 0.02f * near.Bounds.Size.Length();
        Assert.True(Vector3.Abs(far.Bounds.Min - near.Bounds.Min).Length() < slack && Vector3.Abs(far.Bounds.Max - near.Bounds.Max).Length() < slack,
            $"{name}: near {near.Bounds}, far {far.Bounds}");
        Assert.All(far.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void The_merged_scenery_keeps_no_face_under_the_ground_nor_an_underside_below_the_eye()
    {
        var meshes = CellKinds().Where(k => k.Kind != "WallTrim" && k.Kind != "Glow")
            .SelectMany(k => Enumerable.Range(0, NightCompoundMeshes.CellCount).SelectMany(c => new[] { k.Of(c, false), k.Of(c, true) }))
            .Concat(Enumerable.Range(0, NightCompoundMeshes.WoodsSectors).Select(i => NightCompoundMeshes.Woods(i)))
            .Concat(Enumerable.Range(0, NightCompoundMeshes.CellCount).Select(NightCompoundDressing.KitInFog))
            .Append(NightCompoundMeshes.Tower).Append(NightCompoundMeshes.TowerFar).OfType<Mesh>().ToList();
        Assert.NotEmpty(meshes);
        foreach (var m in meshes)
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                Assert.False(MeshCull.UnderGround(a, b, c) || MeshCull.LowUnderside(a, b, c, n), $"{m.Name} keeps the hidden face {a} {b} {c}");
            }
    }

    [Fact]
    public void Leaving_out_unseen_faces_takes_only_the_ground_and_low_undersides()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        b.AddBox(new Vector3(0f, 0.5f, 0f), Vector3.One);        // on the ground: its underside goes
        b.AddBox(new Vector3(3f, 1.5f, 0f), Vector3.One);        // on a shelf at 1 m: seen from under it, it stays
        b.AddBox(new Vector3(6f, -0.5f, 0f), Vector3.One);       // sunk in the ground, its top flush with it: all of it goes
        var culled = MeshCull.Unseen(b.Build("Boxes"));
        Assert.Equal(10 + 12, culled.TriangleCount);
        // The vertices of the faces left out go with them.
        Assert.Equal(5 * 4 + 6 * 4, culled.VertexCount);
        Assert.All(culled.Indices, i => Assert.InRange(i, 0, culled.VertexCount - 1));
        Assert.Equal(new Bounds(new Vector3(-0.5f, 0f, -0.5f), new Vector3(3.5f, 2f, 0.5f)), culled.Bounds);
    }
}

/// <summary>The detail levels as the built night map carries them.</summary>
[Collection(GameStateCollection.Name)]
public class NightCompoundDetailSceneTests
{
    private static string PathOf(SceneObject o)
    {
        string path = o.Name;
        for (var p = o.Transform.Parent; p != null; p = p.Parent) path = p.SceneObject.Name + "/" + path;
        return path;
    }

    [Fact]
    public void The_heavy_scenery_switches_to_its_far_model_only_when_all_of_it_is_beyond_the_clearance()
    {
        using var f = new NightSceneFixture();
        var renderers = f.World.Objects.Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToList();
        string[] heavy = { "Dressing/Kit/", "Dressing/Mast", "Dressing/Glow/", "Props/Crates/", "Props/Sandbags/", "Scenery/Woods", "Environment/WallTrim/", "Watchtowers/", "/Windows", "/Walls", "WeaponProps/ExplosiveBarrel", "/DoorPanel", "Environment/Gate" };
        foreach (var key in heavy)
            Assert.Contains(renderers, r => PathOf(r.SceneObject).Contains(key, StringComparison.Ordinal) && r.Details != null);
        // Soldiers and their rifles keep their own distances (they are small and close by), so only scenery here. A
        // batch of still pieces measures its distance to the nearest its pieces can be, so its pieces are checked.
        foreach (var r in renderers.Where(r => r.Details != null && r.GetComponent<StaticBatch>() == null
            && !PathOf(r.SceneObject).Contains("Soldier", StringComparison.Ordinal)))
        {
            var near = r.Mesh!;
            var centre = near.Bounds.Center;
            float reach = near.Positions.Max(p => Vector3.Distance(p, centre));
            Assert.All(r.Details!, d => Assert.True(d.FromDistance - reach >= NightCompoundMeshes.FarClearance - 1e-3f,
                $"{PathOf(r.SceneObject)} turns lighter {d.FromDistance - reach:0.0} m from its nearest part"));
        }
    }

    [Fact]
    public void No_light_reaches_past_the_clearance_beyond_which_surfaces_go_uncut()
    {
        using var f = new NightSceneFixture();
        var fade = f.World.FindComponent<NearLightFade>()!;
        float reach = fade.Lights.Max(l => l.Range);
        Assert.True(fade.FadeEnd + reach <= NightCompoundMeshes.BeyondLampsClearance, $"lights reach {fade.FadeEnd + reach} m from the eye");
        // Every standing light of the map fades with distance (a muzzle's flash lasts a moment; where it falls on an
        // uncut surface the renderer lights that per pixel). A drum's blast waits switched off until the drum goes up.
        var standing = f.World.Objects.Select(o => o.GetComponent<Light>()).OfType<Light>()
            .Where(l => l.Kind == LightKind.Point && l.SceneObject.ActiveInHierarchy
                && !l.SceneObject.Name.StartsWith("MuzzleFlash", StringComparison.Ordinal)).ToList();
        Assert.Equal(NightCompoundLayout.Lamps.Length + NightCompoundLayout.FireBarrels.Length + NightCompoundLayout.Towers.Length, standing.Count);
        Assert.All(standing, l => Assert.Contains(l, fade.Lights));
    }

    [Fact]
    public void The_grass_beyond_the_wall_is_in_pieces_that_few_lights_reach()
    {
        using var f = new NightSceneFixture();
        var pieces = f.Find("OuterGround").Transform;
        Assert.Equal(4, pieces.ChildCount);
        var meshes = Enumerable.Range(0, pieces.ChildCount).Select(i => pieces.GetChild(i).SceneObject.GetComponent<MeshRenderer>()!.Mesh!).ToList();
        // The pieces cover the ground from the wall to the edge once.
        float area = meshes.Sum(m => m.Bounds.Size.X * m.Bounds.Size.Z);
        float g = 2f * NightCompoundLayout.GroundHalfSize, h = 2f * NightCompoundLayout.HalfSize;
        Assert.Equal(g * g - h * h, area, 0);
        // Each piece is lit by the lamps and fires whose full range reaches its box: one at most (the gate's lamp).
        var lights = f.World.Objects.Select(o => o.GetComponent<Light>()).OfType<Light>().Where(l => l.Kind == LightKind.Point).ToList();
        Assert.NotEmpty(lights);
        int reaching = 0;
        foreach (var m in meshes)
        {
            int n = lights.Count(l => Vector3.Distance(Vector3.Clamp(l.Transform.Position, m.Bounds.Min, m.Bounds.Max), l.Transform.Position) < l.Range);
            Assert.InRange(n, 0, 1);
            reaching += n;
        }
        Assert.True(reaching < lights.Count / 4, $"{reaching} lights reach the grass");
    }
}
