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

    /// <summary>Cells across the depot: the ground and the wall are drawn a cell a piece, so each piece takes only the
    /// lamps near it (they are lit per pixel); the props are cut fine enough to be lit at their vertices.</summary>
    public const int CellsAcross = 4, CellCount = CellsAcross * CellsAcross;

    private static readonly Lazy<Mesh[]> _fields = new(MakeFields);
    private static readonly Lazy<Mesh> _yard = new(MakeYard);
    private static readonly Lazy<Mesh[]> _wall = new(() => ByCell(MakeWall(), "DepotWall"));
    private static readonly Lazy<Mesh> _kit = new(() => MeshSplit.LongEdges(MakeKit(), NightCompoundDressing.MaxEdge));
    private static readonly Lazy<Mesh> _crates = new(() => MeshSplit.LongEdges(MakeCrates(), NightCompoundDressing.MaxEdge));
    private static readonly Lazy<Mesh> _sandbags = new(() => SandbagsOf(Sandbags, "DepotSandbags"));
    private static readonly Lazy<Mesh> _glass = new(MakeGlass);
    private static readonly Lazy<Mesh> _halos = new(MakeHalos);
    private static readonly Lazy<Mesh> _shadows = new(MakeShadows);

    /// <summary>The earth: one piece for each cell inside the wall, then the four fields outside it.</summary>
    public static IReadOnlyList<Mesh> Fields => _fields.Value;
    public static Mesh Yard => _yard.Value;
    /// <summary>The wall, by cell (empty pieces for the cells in the middle).</summary>
    public static IReadOnlyList<Mesh> Wall => _wall.Value;
    public static Mesh Kit => _kit.Value;
    public static Mesh CrateStacks => _crates.Value;
    public static Mesh SandbagWalls => _sandbags.Value;
    public static Mesh LampGlass => _glass.Value;
    public static Mesh LampHalos => _halos.Value;
    public static Mesh Shadows => _shadows.Value;

    /// <summary>Every mesh of the depot, for the loading bar to make ahead.</summary>
    public static IReadOnlyList<Func<Mesh>> All { get; } = new Func<Mesh>[]
    {
        () => Fields[0], () => Yard, () => Wall[0], () => Kit, () => CrateStacks, () => SandbagWalls, () => LampGlass, () => LampHalos, () => Shadows,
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
        return MeshSplit.LongEdges(MeshBake.Ground(b.Build(name), reach: 0.5f, drop: 0.3f, mottle: 0.04f, slice: false), NightCompoundDressing.MaxEdge);
    }

    /// <summary>The cell of the depot a point lies in; points outside the wall go to the nearest cell.</summary>
    public static int CellOf(float x, float z)
    {
        float size = 2f * HalfSize / CellsAcross;
        int cx = Math.Clamp((int)MathF.Floor((x + HalfSize) / size), 0, CellsAcross - 1);
        int cz = Math.Clamp((int)MathF.Floor((z + HalfSize) / size), 0, CellsAcross - 1);
        return cz * CellsAcross + cx;
    }

    /// <summary>The triangles of <paramref name="mesh"/> sorted into the cells their middles lie in.</summary>
    public static Mesh[] ByCell(Mesh mesh, string name)
    {
        var builders = new MeshBuilder[CellCount];
        for (int i = 0; i < CellCount; i++) builders[i] = new MeshBuilder();
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var mid = (p[idx[t]] + p[idx[t + 1]] + p[idx[t + 2]]) / 3f;
            var b = builders[CellOf(mid.X, mid.Z)];
            int start = b.VertexCount;
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                b.Color = mesh.Colors?[v] ?? Color.White;
                b.AddVertex(p[v], mesh.Normals[v], mesh.Uvs[v]);
            }
            b.AddTriangle(start, start + 1, start + 2);
        }
        var cells = new Mesh[CellCount];
        for (int i = 0; i < CellCount; i++) cells[i] = builders[i].Build(name + " " + i);
        return cells;
    }

    private static Mesh[] MakeFields()
    {
        var pieces = new List<Mesh>();
        float size = 2f * HalfSize / CellsAcross;
        for (int cz = 0; cz < CellsAcross; cz++)
            for (int cx = 0; cx < CellsAcross; cx++)
            {
                float x0 = -HalfSize + cx * size, z0 = -HalfSize + cz * size;
                pieces.Add(Rect(x0, z0, x0 + size, z0 + size, "DepotEarth " + pieces.Count));
            }
        const float g = GroundHalfSize;
        pieces.Add(Rect(-g, HalfSize, g, g, "DepotFieldsNorth"));
        pieces.Add(Rect(-g, -g, g, -HalfSize, "DepotFieldsSouth"));
        pieces.Add(Rect(HalfSize, -HalfSize, g, HalfSize, "DepotFieldsEast"));
        pieces.Add(Rect(-g, -HalfSize, -HalfSize, HalfSize, "DepotFieldsWest"));
        return pieces.ToArray();
    }

    /// <summary>A flat piece of earth between two corners, its texture 3 m a tile.</summary>
    private static Mesh Rect(float x0, float z0, float x1, float z1, string name)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        const float tile = 3f;
        b.AddQuad(new Vector3(x0, 0f, z1), new Vector3(x1, 0f, z1), new Vector3(x1, 0f, z0), new Vector3(x0, 0f, z0),
            new Vector2(x0 / tile, z1 / tile), new Vector2(x1 / tile, z1 / tile), new Vector2(x1 / tile, z0 / tile), new Vector2(x0 / tile, z0 / tile));
        return b.Build(name);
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
