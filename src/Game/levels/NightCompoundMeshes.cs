using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using static DuskRaid.Game.Levels.NightCompoundLayout;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Levels;

/// <summary>
/// The night compound's still geometry merged into a few big meshes, one per material, in world space: the
/// ground, the paving, the ring wall and its brick trim, the gate, windows, crates, barrels, sandbags, lamp posts,
/// and the woods outside. Each is made once per process from <see cref="NightCompoundLayout"/>.
/// </summary>
public static class NightCompoundMeshes
{
    /// <summary>Height of the paving's top above the earth.</summary>
    public const float PavingTop = 0.03f;

    /// <summary>Where the ladder of a watchtower meets the ground, in the tower's own frame (the ladder side is -Z).</summary>
    public static readonly Vector3 LadderFoot = new(0f, 0f, -2.75f);
    /// <summary>Lean of the ladder toward the tower, degrees from the vertical.</summary>
    public const float LadderLean = 14.04f;
    /// <summary>Length of the ladder's rails (they stand a metre above the platform).</summary>
    public const float LadderLength = 5.15f;
    /// <summary>
    /// The line a climber follows, in the tower's frame: from in front of the ladder's foot to a point on the
    /// platform. It leans further in than the ladder, so the climber is pressed against the rungs on the way up
    /// and, once above the deck, is carried over it and out of the ladder's volume before the roof stops him.
    /// </summary>
    public static readonly Vector3 ClimbBottom = new(0f, 0f, -3.2f);
    public static readonly Vector3 ClimbTop = new(0f, Models.WatchtowerPlatformHeight + 0.4f, -0.6f);

    /// <summary>The ladder's volume in the tower's frame: from its front (-Z) to just inside the platform's edge, and up.</summary>
    public const float LadderVolumeFront = -3.8f, LadderVolumeBack = -1.6f, LadderVolumeHeight = 5.2f;

    private static readonly Lazy<Mesh> _outerGround = new(MakeOuterGround);
    private static readonly Lazy<Mesh> _gate = new(MakeGate);
    private static readonly Lazy<Mesh> _windows = new(MakeWindows);
    private static readonly Lazy<Mesh?>[] _crates = PerCell(MakeCrates);
    private static readonly Lazy<Mesh?>[] _sandbags = PerCell(MakeSandbags);
    private static readonly Lazy<Mesh> _lampPosts = new(MakeLampPosts);
    private static readonly Lazy<Mesh> _lampGlass = new(MakeLampGlass);
    private static readonly Lazy<Mesh> _lampHalos = new(MakeLampHalos);
    private static readonly Lazy<Mesh> _tower = new(MakeTower);

    /// <summary>Grass from the wall out to the edge of the map, 6 m a tile.</summary>
    public static Mesh OuterGround => _outerGround.Value;
    /// <summary>The closed double gate of barred steel leaves, 1 m a tile.</summary>
    public static Mesh Gate => _gate.Value;
    /// <summary>Window panes (lit warm or dark) with their frames, vertex coloured, for an unlit material.</summary>
    public static Mesh Windows => _windows.Value;
    /// <summary>The still crates standing in one cell of the yard (see <see cref="CellOf"/>), or null for none.</summary>
    public static Mesh? Crates(int cell) => _crates[Math.Clamp(cell, 0, CellCount - 1)].Value;
    /// <summary>The sandbag walls standing in one cell of the yard, or null for none.</summary>
    public static Mesh? Sandbags(int cell) => _sandbags[Math.Clamp(cell, 0, CellCount - 1)].Value;

    /// <summary>
    /// The yard is cut into a grid of cells, <see cref="CellsAcross"/> on a side, and small props are merged per
    /// cell: the cells out of view are not drawn, and those far from any lamp are lit by the moon alone.
    /// </summary>
    public const int CellsAcross = 3, CellCount = CellsAcross * CellsAcross;

    /// <summary>The cell of the yard a ground point lies in (points outside the wall go to the nearest cell).</summary>
    public static int CellOf(float x, float z)
    {
        static int Index(float v) => Math.Clamp((int)((v + HalfSize) / (2f * HalfSize) * CellsAcross), 0, CellsAcross - 1);
        return Index(x) + CellsAcross * Index(z);
    }

    /// <summary>One lazily made mesh per cell, for a grid of <paramref name="count"/> cells.</summary>
    internal static Lazy<Mesh?>[] PerCell(Func<int, Mesh?> make, int count = CellCount)
    {
        var cells = new Lazy<Mesh?>[count];
        for (int i = 0; i < cells.Length; i++)
        {
            int cell = i;
            cells[i] = new Lazy<Mesh?>(() => make(cell));
        }
        return cells;
    }

    /// <summary>Every lamp post, vertex coloured.</summary>
    public static Mesh LampPosts => _lampPosts.Value;
    /// <summary>The glowing glass under each lamp head, for an emissive material.</summary>
    public static Mesh LampGlass => _lampGlass.Value;
    /// <summary>A soft glow round each lamp: three crossed cards (for the glow texture, additive and double-sided).</summary>
    public static Mesh LampHalos => _lampHalos.Value;
    /// <summary>A watchtower with its ladder, in the tower's own frame; for <see cref="Textures.Wood"/>.</summary>
    public static Mesh Tower => _tower.Value;

    /// <summary>Every mesh of the compound, to make ahead of the build one per step.</summary>
    public static IReadOnlyList<Func<Mesh?>> All { get; } = new Func<Mesh?>[]
    {
        () => OuterGround, () => Gate, () => Windows,
        () => LampPosts, () => LampGlass, () => LampHalos, () => Tower,
    }
        .Concat(NightCompoundSurfaces.All)
        .Concat(NightCompoundDressing.All)
        .Concat(Enumerable.Range(0, WoodsSectors).Select(i => (Func<Mesh?>)(() => Woods(i))))
        .Concat(Enumerable.Range(0, CellCount).SelectMany(i => new Func<Mesh?>[] { () => Crates(i), () => Sandbags(i) }))
        .ToArray();

    /// <summary>The shell of a building of the layout (shared with every equal building).</summary>
    public static BuildingShell ShellOf(in BuildingPiece p) =>
        Models.Building(new Vector3(p.Width, p.Height, p.Depth), p.DoorWidth, p.DoorHeight, p.Roof);

    /// <summary>A building's frame: its own coordinates to the world.</summary>
    public static Matrix4x4 PlacementOf(in BuildingPiece p) =>
        Matrix4x4.CreateRotationY(p.Yaw * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(p.X, 0f, p.Z);

    /// <summary>A prop's frame: turned by its yaw about its base and set on the ground.</summary>
    public static Matrix4x4 Place(float x, float y, float z, float yawDegrees) =>
        Matrix4x4.CreateRotationY(yawDegrees * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>Height of the rise of a pitched roof over its walls, as the model makes it.</summary>
    public static float PitchedRoofRise(float depth) => MathF.Min(1.8f, depth * 0.35f);

    /// <summary>The yaw jitter of crate <paramref name="level"/> in a stack, so stacks do not look machined.</summary>
    public static float StackJitter(int crate, int level) => level == 0 ? 0f : (TextureGen.Hash01(crate, level, 733) - 0.5f) * 14f;

    // ---- ground ----------------------------------------------------------------------------------------------

    /// <summary>An upward quad over [x0, x1] x [z0, z1] at height y.</summary>
    private static void Flat(MeshBuilder b, float x0, float z0, float x1, float z1, float y) =>
        b.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0));

    private static Mesh MakeOuterGround()
    {
        const float g = GroundHalfSize, h = HalfSize;
        var b = new MeshBuilder { UnitsPerTile = 6f };
        Flat(b, -g, h, g, g, 0f);
        Flat(b, -g, -g, g, -h, 0f);
        Flat(b, -g, -h, -h, h, 0f);
        Flat(b, h, -h, g, h, 0f);
        return b.Build("CompoundOuterGround");
    }

    // ---- the ring wall ---------------------------------------------------------------------------------------

    /// <summary>The wall's runs as boxes (min, max): north and south run the full width, east and west fit between.</summary>
    public static IReadOnlyList<(Vector3 Min, Vector3 Max)> WallRuns { get; } = MakeWallRuns(0f, WallHeight, WallThickness / 2f);

    private static List<(Vector3, Vector3)> MakeWallRuns(float y0, float y1, float half)
    {
        float h = HalfSize, g = GateWidth / 2f;
        return new List<(Vector3, Vector3)>
        {
            (new Vector3(-h - half, y0, h - half), new Vector3(h + half, y1, h + half)),
            (new Vector3(-h - half, y0, -h - half), new Vector3(-g, y1, -h + half)),
            (new Vector3(g, y0, -h - half), new Vector3(h + half, y1, -h + half)),
            (new Vector3(-h - half, y0, -h + half), new Vector3(-h + half, y1, h - half)),
            (new Vector3(h - half, y0, -h + half), new Vector3(h + half, y1, h - half)),
        };
    }

    /// <summary>The brick coping on the wall's runs, overhanging them a little on both sides.</summary>
    public static IReadOnlyList<(Vector3 Min, Vector3 Max)> CopingRuns { get; } = MakeWallRuns(WallHeight, WallHeight + 0.18f, WallThickness / 2f + 0.1f);

    /// <summary>Pillars along the wall (centre on the ground, side); the gate posts are the last two.</summary>
    public static IReadOnlyList<(Vector3 Base, float Size, float Height)> Pillars { get; } = MakePillars();

    private static List<(Vector3, float, float)> MakePillars()
    {
        var list = new List<(Vector3, float, float)>();
        float h = HalfSize;
        int n = (int)MathF.Round(2f * h / PillarSpacing);
        for (int i = 0; i <= n; i++)
        {
            float a = -h + i * PillarSpacing;
            bool corner = i == 0 || i == n;
            float size = corner ? 1.1f : 0.9f, tall = corner ? 4.3f : 4f;
            list.Add((new Vector3(a, 0, h), size, tall));
            if (MathF.Abs(a) > GateWidth / 2f + 1f) list.Add((new Vector3(a, 0, -h), size, tall));
            if (!corner)
            {
                list.Add((new Vector3(-h, 0, a), size, tall));
                list.Add((new Vector3(h, 0, a), size, tall));
            }
        }
        list.Add((new Vector3(-GateWidth / 2f - 0.55f, 0, -h), 1.1f, 4.4f));
        list.Add((new Vector3(GateWidth / 2f + 0.55f, 0, -h), 1.1f, 4.4f));
        return list;
    }

    /// <summary>Height of the gate's leaves.</summary>
    public const float GateHeight = 3.1f;

    private static Mesh MakeGate()
    {
        var b = new MeshBuilder { UnitsPerTile = 1f };
        float z = -HalfSize, g = GateWidth / 2f;
        for (int leaf = 0; leaf < 2; leaf++)
        {
            float x0 = leaf == 0 ? -g : 0.02f, x1 = leaf == 0 ? -0.02f : g;
            // Frame: rails at the bottom, middle and top, stiles at both ends.
            b.AddBoxBetween(new Vector3(x0, 0.08f, z - 0.06f), new Vector3(x1, 0.22f, z + 0.06f));
            b.AddBoxBetween(new Vector3(x0, 1.3f, z - 0.06f), new Vector3(x1, 1.42f, z + 0.06f));
            b.AddBoxBetween(new Vector3(x0, GateHeight - 0.14f, z - 0.06f), new Vector3(x1, GateHeight, z + 0.06f));
            b.AddBoxBetween(new Vector3(x0, 0.08f, z - 0.07f), new Vector3(x0 + 0.14f, GateHeight, z + 0.07f));
            b.AddBoxBetween(new Vector3(x1 - 0.14f, 0.08f, z - 0.07f), new Vector3(x1, GateHeight, z + 0.07f));
            // A steel sheet below the middle rail, bars above it.
            b.AddBoxBetween(new Vector3(x0 + 0.14f, 0.22f, z - 0.02f), new Vector3(x1 - 0.14f, 1.3f, z + 0.02f));
            for (float x = x0 + 0.34f; x < x1 - 0.2f; x += 0.24f)
                b.AddBoxBetween(new Vector3(x - 0.025f, 1.42f, z - 0.025f), new Vector3(x + 0.025f, GateHeight - 0.14f, z + 0.025f));
        }
        return b.Build("CompoundGate");
    }

    // ---- buildings -------------------------------------------------------------------------------------------

    private static readonly Color LitPane = Color.FromHex(0xFFC878);
    private static readonly Color DarkPane = Color.FromHex(0x10141C);
    private static readonly Color Frame = Color.FromHex(0x1C1814);

    /// <summary>Window places of a building in its own frame: (centre on the outer face, outward normal).</summary>
    public static List<(Vector3 Center, Vector3 Normal)> WindowSlots(in BuildingPiece p)
    {
        float hx = p.Width / 2f, hz = p.Depth / 2f;
        float y = MathF.Min(1.6f, p.Height - 1f);
        var slots = new List<(Vector3, Vector3)>();
        bool frontPair = p.Width >= p.DoorWidth + 3.6f;
        float fx = p.DoorWidth / 2f + 1.3f;
        if (frontPair) slots.Add((new Vector3(-fx, y, -hz), -Vector3.UnitZ));
        slots.Add((new Vector3(hx, y, 0f), Vector3.UnitX));
        if (p.Width >= 6f) slots.Add((new Vector3(-p.Width / 4f, y, hz), Vector3.UnitZ));
        else slots.Add((new Vector3(0f, y, hz), Vector3.UnitZ));
        slots.Add((new Vector3(-hx, y, 0f), -Vector3.UnitX));
        if (frontPair) slots.Add((new Vector3(fx, y, -hz), -Vector3.UnitZ));
        if (p.Width >= 6f) slots.Add((new Vector3(p.Width / 4f, y, hz), Vector3.UnitZ));
        return slots;
    }

    private static Mesh MakeWindows()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        foreach (var p in Buildings)
        {
            b.PushTransform(PlacementOf(p));
            var slots = WindowSlots(p);
            for (int i = 0; i < slots.Count; i++)
            {
                var (c, n) = slots[i];
                // Across the face: the horizontal axis perpendicular to the normal.
                bool alongX = MathF.Abs(n.Z) > 0.5f;
                Vector3 Size(float across, float tall, float thick) =>
                    alongX ? new Vector3(across, tall, thick) : new Vector3(thick, tall, across);
                b.Color = Frame;
                b.AddBox(c + n * 0.0f, Size(1.16f, 0.96f, 0.04f));
                b.Color = i < p.LitWindows ? LitPane : DarkPane;
                b.AddBox(c + n * 0.005f, Size(1f, 0.8f, 0.05f));
                // A mullion across the pane.
                b.Color = Frame;
                b.AddBox(c + n * 0.01f, Size(0.05f, 0.78f, 0.05f));
            }
            b.PopTransform();
        }
        return b.Build("CompoundWindows");
    }

    // ---- props -----------------------------------------------------------------------------------------------

    private static Mesh? MakeCrates(int cell)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < NightCompoundLayout.Crates.Length; i++)
        {
            var c = NightCompoundLayout.Crates[i];
            if (CellOf(c.X, c.Z) != cell) continue;
            for (int level = 0; level < c.Count; level++)
            {
                float tone = 0.82f + 0.22f * TextureGen.Hash01(i, level, 419);
                b.Add(Models.Crate, Place(c.X, level * Models.CrateSize, c.Z, c.Yaw + StackJitter(i, level)), new Color(tone, tone, tone));
            }
        }
        return b.VertexCount == 0 ? null : MeshBake.Ground(b.Build("CompoundCrates " + cell), reach: 0.7f, drop: 0.28f, mottle: 0f, slice: false);
    }

    /// <summary>Height of one course of sandbags.</summary>
    public const float SandbagCourse = 0.46f;

    /// <summary>
    /// One course of sandbags, 2.5 m along X and about half a metre high, laid as the game's sandbag wall is, from
    /// plain pillow-shaped sacks (24 faces each), vertex coloured.
    /// </summary>
    public static Mesh SandbagCourseMesh => _sandbagCourse.Value;

    private static readonly Lazy<Mesh> _sandbagCourse = new(() =>
    {
        // A sack: a squat block bulging at its middle and drawn in to a ridge at top and bottom.
        Span<Vector2> sackProfile = stackalloc Vector2[] { new(0f, -1f), new(1.05f, -0.55f), new(1.2f, 0f), new(1.05f, 0.55f), new(0f, 1f) };
        var sack = new MeshBuilder { UnitsPerTile = 0f }.AddLathe(sackProfile, 4, angleOffsetDegrees: 45f).Build("Sack");
        var b = new MeshBuilder();
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            float offset = row % 2 == 0 ? 0f : 0.15f;
            for (int i = 0; i < 4; i++, n++)
            {
                float x = -0.9f + i * 0.6f + offset - 0.075f;
                float yaw = (TextureGen.Hash01(n, 0, 171) - 0.5f) * 0.15f;
                float tone = 0.88f + 0.2f * TextureGen.Hash01(n, 1, 171);
                var m = Matrix4x4.CreateScale(0.32f / (1.2f * 0.7071f), 0.12f, 0.19f / (1.2f * 0.7071f)) * Matrix4x4.CreateRotationY(yaw)
                    * Matrix4x4.CreateTranslation(x, 0.08f + row * 0.16f, row == 1 ? 0.02f : 0f);
                b.Add(sack, m, Color.FromHex(0xA8956C) * tone);
            }
        }
        return b.Build("SandbagCourse");
    });

    private static Mesh? MakeSandbags(int cell)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < NightCompoundLayout.Sandbags.Length; i++)
        {
            var s = NightCompoundLayout.Sandbags[i];
            if (CellOf(s.X, s.Z) != cell) continue;
            for (int k = 0; k < s.Courses; k++)
            {
                // The upper course sits a little back and turned, as if stacked by hand.
                var local = Matrix4x4.CreateRotationY(k * 0.03f) * Matrix4x4.CreateTranslation(k * 0.12f, k * SandbagCourse, k * 0.02f);
                b.Add(SandbagCourseMesh, local * Place(s.X, 0f, s.Z, s.Yaw), new Color(0.78f, 0.8f, 0.82f));
            }
        }
        return b.VertexCount == 0 ? null : MeshBake.Ground(b.Build("CompoundSandbags " + cell), reach: 0.5f, drop: 0.3f, mottle: 0.04f, slice: false);
    }

    private static Mesh MakeLampPosts()
    {
        var b = new MeshBuilder();
        foreach (var p in Lamps) b.Add(Models.LampPost, Place(p.X, p.Y, p.Z, p.Yaw));
        return b.Build("CompoundLampPosts");
    }

    /// <summary>Where a lamp's light hangs, in the world.</summary>
    public static Vector3 LampLightPosition(in PropPiece p) =>
        Vector3.Transform(Models.LampPostLight - new Vector3(0f, 0.12f, 0f), Place(p.X, p.Y, p.Z, p.Yaw));

    private static Mesh MakeLampGlass()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        foreach (var p in Lamps)
        {
            b.PushTransform(Place(p.X, p.Y, p.Z, p.Yaw));
            b.AddBox(Models.LampPostLight - new Vector3(0f, 0.045f, 0f), new Vector3(0.22f, 0.07f, 0.22f));
            b.PopTransform();
        }
        return b.Build("CompoundLampGlass");
    }

    /// <summary>Size of a lamp's glow.</summary>
    public const float HaloSize = 1.7f;

    private static Mesh MakeLampHalos()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        const float h = HaloSize / 2f;
        foreach (var p in Lamps)
        {
            var c = LampLightPosition(p) + new Vector3(0f, 0.05f, 0f);
            b.AddQuad(c + new Vector3(-h, -h, 0), c + new Vector3(h, -h, 0), c + new Vector3(h, h, 0), c + new Vector3(-h, h, 0));
            b.AddQuad(c + new Vector3(0, -h, h), c + new Vector3(0, -h, -h), c + new Vector3(0, h, -h), c + new Vector3(0, h, h));
            b.AddQuad(c + new Vector3(-h, 0, h), c + new Vector3(h, 0, h), c + new Vector3(h, 0, -h), c + new Vector3(-h, 0, -h));
        }
        return b.Build("CompoundLampHalos");
    }

    private static Mesh MakeTower()
    {
        var b = new MeshBuilder();
        b.Add(Models.Watchtower);
        var ladder = Models.Ladder(LadderLength);
        b.Add(ladder, Matrix4x4.CreateRotationX(LadderLean * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(LadderFoot));
        return MeshBake.Ground(b.Build("CompoundWatchtower"), reach: 0.6f, drop: 0.3f, mottle: 0.05f, slice: false);
    }

    // ---- outside the wall ------------------------------------------------------------------------------------

    /// <summary>
    /// Points in the band outside the wall, drawn from a fixed hash so the woods are the same on every run; the
    /// track south of the gate stays clear.
    /// </summary>
    public static List<Vector2> WoodsPoints(int count, uint seed)
    {
        var points = new List<Vector2>(count);
        for (int k = 0; points.Count < count && k < count * 40; k++)
        {
            float x = (TextureGen.Hash01(k, 0, seed) * 2f - 1f) * WoodsOuter;
            float z = (TextureGen.Hash01(k, 1, seed) * 2f - 1f) * WoodsOuter;
            float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
            if (edge < WoodsInner || edge > WoodsOuter) continue;
            if (z < 0f && MathF.Abs(x) < 7f) continue;
            points.Add(new Vector2(x, z));
        }
        return points;
    }

    /// <summary>Number of sectors (around the centre) the woods are split into, so the ones out of view are not drawn.</summary>
    public const int WoodsSectors = 12;

    /// <summary>The firs and boulders of one sector of the woods, vertex coloured.</summary>
    public static Mesh Woods(int sector) => _woods[(sector % WoodsSectors + WoodsSectors) % WoodsSectors].Value;

    private static readonly Lazy<Mesh>[] _woods = MakeWoodsSlots();

    private static Lazy<Mesh>[] MakeWoodsSlots()
    {
        var slots = new Lazy<Mesh>[WoodsSectors];
        for (int i = 0; i < slots.Length; i++)
        {
            int sector = i;
            slots[i] = new Lazy<Mesh>(() => MakeWoods(sector));
        }
        return slots;
    }

    /// <summary>The sector a point on the ground lies in, counted from the south round through the west.</summary>
    public static int SectorOf(Vector2 p)
    {
        float t = (MathF.Atan2(p.X, p.Y) + MathF.PI) / MathF.Tau;
        return Math.Clamp((int)(t * WoodsSectors), 0, WoodsSectors - 1);
    }

    private static Mesh MakeWoods(int sector)
    {
        var b = new MeshBuilder();
        var trees = WoodsPoints(TreeCount, 5151);
        for (int i = 0; i < trees.Count; i++)
        {
            if (SectorOf(trees[i]) != sector) continue;
            float s = 1.4f + 0.9f * TextureGen.Hash01(i, 2, 5151);
            float yaw = TextureGen.Hash01(i, 3, 5151) * 360f;
            float tone = 0.7f + 0.35f * TextureGen.Hash01(i, 4, 5151);
            var m = Matrix4x4.CreateScale(s) * Place(trees[i].X, -0.05f, trees[i].Y, yaw);
            b.Add(Models.Tree, m, new Color(tone * 0.85f, tone, tone * 1.05f));
        }
        var rocks = WoodsPoints(RockCount, 9090);
        for (int i = 0; i < rocks.Count; i++)
        {
            if (SectorOf(rocks[i]) != sector) continue;
            float s = 0.8f + 1.6f * TextureGen.Hash01(i, 2, 9090);
            float yaw = TextureGen.Hash01(i, 3, 9090) * 360f;
            float tone = 0.34f + 0.12f * TextureGen.Hash01(i, 4, 9090);
            var m = Matrix4x4.CreateScale(s, s * 0.8f, s) * Place(rocks[i].X, -0.08f, rocks[i].Y, yaw);
            b.Add(Models.RockVariant(i), m, new Color(tone, tone * 1.03f, tone * 1.1f));
        }
        return b.Build("CompoundWoods " + sector);
    }
}
