using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using static DuskRaid.Game.Levels.SurvivalDepotLayout;

namespace DuskRaid.Game.Levels;

/// <summary>
/// The survival depot's still geometry, merged per material and made once per process: the fields and the yard's
/// slab, the wall with its pillars, the props of the night compound's kinds (containers, truck, drums, lamp posts ...),
/// the crate stacks, the sandbag walls, the lamps' glass and glow and the soft shadows under everything.
/// </summary>
public static class SurvivalDepotMeshes
{
    public const float PillarSpacing = 6.5f;

    private static readonly Lazy<Mesh> _fields = new(() => new MeshBuilder { UnitsPerTile = 0f }.AddPlane(2f * GroundHalfSize, 2f * GroundHalfSize, GroundHalfSize / 3f).Build("DepotFields"));
    private static readonly Lazy<Mesh> _yard = new(MakeYard);
    private static readonly Lazy<Mesh> _wall = new(MakeWall);
    private static readonly Lazy<Mesh> _kit = new(MakeKit);
    private static readonly Lazy<Mesh> _crates = new(MakeCrates);
    private static readonly Lazy<Mesh> _sandbags = new(() => SandbagsOf(Sandbags, "DepotSandbags"));
    private static readonly Lazy<Mesh> _glass = new(MakeGlass);
    private static readonly Lazy<Mesh> _halos = new(MakeHalos);
    private static readonly Lazy<Mesh> _shadows = new(MakeShadows);

    public static Mesh Fields => _fields.Value;
    public static Mesh Yard => _yard.Value;
    public static Mesh Wall => _wall.Value;
    public static Mesh Kit => _kit.Value;
    public static Mesh CrateStacks => _crates.Value;
    public static Mesh SandbagWalls => _sandbags.Value;
    public static Mesh LampGlass => _glass.Value;
    public static Mesh LampHalos => _halos.Value;
    public static Mesh Shadows => _shadows.Value;

    /// <summary>Every mesh of the depot, for the loading bar to make ahead.</summary>
    public static IReadOnlyList<Func<Mesh>> All { get; } = new Func<Mesh>[]
    {
        () => Fields, () => Yard, () => Wall, () => Kit, () => CrateStacks, () => SandbagWalls, () => LampGlass, () => LampHalos, () => Shadows,
    };

    /// <summary>Where a lamp's light hangs.</summary>
    public static Vector3 LampLightPosition(in PropPiece p) => NightCompoundMeshes.LampLightPosition(p);

    /// <summary>The wall's runs (min, max), the same boxes the colliders use.</summary>
    public static IReadOnlyList<(Vector3 Min, Vector3 Max)> WallRuns { get; } = new[]
    {
        (new Vector3(-HalfSize - WallThickness / 2f, 0f, HalfSize - WallThickness / 2f), new Vector3(HalfSize + WallThickness / 2f, WallHeight, HalfSize + WallThickness / 2f)),
        (new Vector3(-HalfSize - WallThickness / 2f, 0f, -HalfSize - WallThickness / 2f), new Vector3(HalfSize + WallThickness / 2f, WallHeight, -HalfSize + WallThickness / 2f)),
        (new Vector3(-HalfSize - WallThickness / 2f, 0f, -HalfSize), new Vector3(-HalfSize + WallThickness / 2f, WallHeight, HalfSize)),
        (new Vector3(HalfSize - WallThickness / 2f, 0f, -HalfSize), new Vector3(HalfSize + WallThickness / 2f, WallHeight, HalfSize)),
    };

    /// <summary>A set of sandbag walls, each of its courses, baked dark at the foot.</summary>
    public static Mesh SandbagsOf(IReadOnlyList<SandbagPiece> pieces, string name)
    {
        var b = new MeshBuilder();
        foreach (var s in pieces)
            for (int course = 0; course < s.Courses; course++)
                b.Add(NightCompoundMeshes.SandbagCourseMesh, Matrix4x4.CreateTranslation(0.06f * course, course * NightCompoundMeshes.SandbagCourse, 0f)
                    * NightCompoundMeshes.Place(s.X, 0f, s.Z, s.Yaw));
        return MeshBake.Ground(b.Build(name), reach: 0.5f, drop: 0.3f, mottle: 0.04f, slice: false);
    }

    private static Mesh MakeYard()
    {
        // Concrete slabs over the yard, a hand's breadth over the earth, broken where the earth shows through.
        var b = new MeshBuilder { UnitsPerTile = 2f };
        const float slab = 4f;
        for (float x = -InnerFace; x < InnerFace - 0.1f; x += slab)
            for (float z = -InnerFace; z < InnerFace - 0.1f; z += slab)
            {
                float h = TextureGen.Hash01((int)(x * 10f), (int)(z * 10f), 41);
                if (h < 0.12f) continue;
                float tone = 0.9f + 0.2f * TextureGen.Hash01((int)(x * 10f), (int)(z * 10f), 77);
                b.Color = new Color(tone, tone, tone * 1.02f);
                float sx = MathF.Min(slab, InnerFace - x), sz = MathF.Min(slab, InnerFace - z);
                b.AddBox(new Vector3(x + sx / 2f, 0.015f, z + sz / 2f), new Vector3(sx - 0.06f, 0.03f, sz - 0.06f));
            }
        return MeshCull.Unseen(b.Build("DepotYard"));
    }

    private static Mesh MakeWall()
    {
        var b = new MeshBuilder { UnitsPerTile = 2f };
        foreach (var (min, max) in WallRuns) b.AddBoxBetween(min, max);
        // Pillars and a coping make the wall read as built, not a sheet; every pillar a little lighter.
        b.Color = new Color(0.86f, 0.86f, 0.88f);
        for (float t = -HalfSize; t <= HalfSize + 0.01f; t += PillarSpacing)
            foreach (var at in new[] { new Vector3(t, 0f, HalfSize), new Vector3(t, 0f, -HalfSize), new Vector3(HalfSize, 0f, t), new Vector3(-HalfSize, 0f, t) })
                b.AddBox(at + new Vector3(0f, (WallHeight + 0.3f) / 2f, 0f), new Vector3(0.8f, WallHeight + 0.3f, 0.8f));
        b.Color = new Color(0.75f, 0.76f, 0.8f);
        foreach (var (min, max) in WallRuns)
            b.AddBoxBetween(new Vector3(min.X - 0.1f, WallHeight, min.Z - 0.1f), new Vector3(max.X + 0.1f, WallHeight + 0.16f, max.Z + 0.1f));
        return MeshCull.Unseen(MeshBake.Ground(b.Build("DepotWall"), reach: 0.6f, drop: 0.3f, mottle: 0.06f, slice: false));
    }

    /// <summary>The props drawn with white and their own vertex colours: containers, the truck, the generator, tyres, pallets, drums and lamp posts.</summary>
    private static Mesh MakeKit()
    {
        var b = new MeshBuilder();
        foreach (var p in Dressing) b.Add(MeshOf(p), NightCompoundMeshes.Place(p.X, p.Y, p.Z, p.Yaw));
        foreach (var p in Drums) b.Add(PropModels.Drum, NightCompoundMeshes.Place(p.X, p.Y, p.Z, p.Yaw));
        foreach (var p in Lamps) b.Add(Models.LampPost, NightCompoundMeshes.Place(p.X, p.Y, p.Z, p.Yaw));
        return MeshCull.Unseen(MeshBake.Ground(b.Build("DepotKit"), reach: 0.5f, drop: 0.28f, mottle: 0.05f, slice: false));
    }

    public static Mesh MeshOf(in DressingPiece p) => p.Kind switch
    {
        DressingKind.Truck => PropModels.Truck,
        DressingKind.Container => PropModels.Container(p.Variant),
        DressingKind.Generator => PropModels.Generator,
        DressingKind.TyreStack => PropModels.TyreStack,
        _ => PropModels.Pallet,
    };

    private static Mesh MakeCrates()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < Crates.Length; i++)
        {
            var c = Crates[i];
            for (int level = 0; level < c.Count; level++)
                b.Add(Models.Crate, NightCompoundMeshes.Place(c.X, level * Models.CrateSize, c.Z, c.Yaw + NightCompoundMeshes.StackJitter(i, level)));
        }
        return MeshCull.Unseen(MeshBake.Ground(b.Build("DepotCrates"), reach: 0.4f, drop: 0.25f, mottle: 0.05f, slice: false));
    }

    private static Mesh MakeGlass()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        foreach (var p in Lamps)
        {
            b.PushTransform(NightCompoundMeshes.Place(p.X, p.Y, p.Z, p.Yaw));
            b.AddBox(Models.LampPostLight - new Vector3(0f, 0.045f, 0f), new Vector3(0.22f, 0.07f, 0.22f));
            b.PopTransform();
        }
        return b.Build("DepotLampGlass");
    }

    private static Mesh MakeHalos()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        const float h = NightCompoundMeshes.HaloSize / 2f;
        foreach (var p in Lamps)
        {
            var c = LampLightPosition(p) + new Vector3(0f, 0.05f, 0f);
            b.AddQuad(c + new Vector3(-h, -h, 0), c + new Vector3(h, -h, 0), c + new Vector3(h, h, 0), c + new Vector3(-h, h, 0));
            b.AddQuad(c + new Vector3(0, -h, h), c + new Vector3(0, -h, -h), c + new Vector3(0, h, -h), c + new Vector3(0, h, h));
            b.AddQuad(c + new Vector3(-h, 0, h), c + new Vector3(h, 0, h), c + new Vector3(h, 0, -h), c + new Vector3(-h, 0, -h));
        }
        return b.Build("DepotLampHalos");
    }

    /// <summary>A soft dark blob under every prop, on the ground.</summary>
    private static Mesh MakeShadows()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        void Blob(float x, float z, float yaw, float w, float l)
        {
            b.PushTransform(NightCompoundMeshes.Place(x, 0.04f, z, yaw));
            float hw = w / 2f, hl = l / 2f;
            b.AddQuad(new Vector3(-hw, 0f, hl), new Vector3(hw, 0f, hl), new Vector3(hw, 0f, -hl), new Vector3(-hw, 0f, -hl),
                new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
            b.PopTransform();
        }
        foreach (var p in Dressing)
        {
            var size = p.Kind switch
            {
                DressingKind.Truck => new Vector2(3.4f, 8.6f),
                DressingKind.Container => new Vector2(3.4f, 7.2f),
                DressingKind.Generator => new Vector2(2f, 2.6f),
                DressingKind.TyreStack => new Vector2(1.3f, 1.3f),
                _ => new Vector2(1.6f, 1.7f),
            };
            Blob(p.X, p.Z, p.Yaw, size.X, size.Y);
        }
        foreach (var c in Crates) Blob(c.X, c.Z, c.Yaw, 1.7f, 1.7f);
        foreach (var s in Sandbags) Blob(s.X, s.Z, s.Yaw, 3.2f, 1.3f);
        foreach (var p in Drums) Blob(p.X, p.Z, 0f, 1.1f, 1.1f);
        foreach (var p in Lamps) Blob(p.X, p.Z, 0f, 0.9f, 0.9f);
        return b.Build("DepotShadows");
    }
}
