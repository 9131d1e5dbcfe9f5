using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using static DuskRaid.Game.Levels.NightCompoundLayout;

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

    private static readonly Lazy<Mesh>[] _outerGround = MakeOuterGroundSlots();
    private static readonly Lazy<Mesh>[] _gate = { new(() => MakeGate(far: false)), new(() => MakeGate(far: true)) };
    private static readonly Lazy<Mesh>[][] _windows = Buildings.Select(p => new[] { new Lazy<Mesh>(() => MakeWindows(p, far: false)), new Lazy<Mesh>(() => MakeWindows(p, far: true)) }).ToArray();
    private static readonly Lazy<Mesh?>[][] _crates = NearAndFarPerCell(MakeCrates);
    private static readonly Lazy<Mesh?>[][] _sandbags = NearAndFarPerCell(MakeSandbags);
    private static readonly Lazy<Mesh> _lampGlass = new(MakeLampGlass);
    private static readonly Lazy<Mesh> _lampHalos = new(MakeLampHalos);
    private static readonly Lazy<Mesh>[] _tower = { new(() => MakeTower(far: false)), new(() => MakeTower(far: true)) };

    /// <summary>
    /// The grass from the wall out to the edge of the map, 6 m a tile, in pieces: one beyond each side of the wall, so
    /// each is lit only by the few lamps whose light reaches over the wall to it (most by none).
    /// </summary>
    public static IReadOnlyList<Mesh> OuterGround => _outerGroundPieces.Value;
    private static readonly Lazy<Mesh[]> _outerGroundPieces = new(() => _outerGround.Select(l => l.Value).ToArray());
    /// <summary>The closed double gate of barred steel leaves, 1 m a tile.</summary>
    public static Mesh Gate => _gate[0].Value;
    /// <summary>The gate as drawn from afar: its bars only their faces toward the yard and the track.</summary>
    public static Mesh GateFar => _gate[1].Value;
    /// <summary>
    /// The window panes (lit warm or dark) with their frames of building <paramref name="building"/> of the layout,
    /// in the building's own frame, vertex coloured, for an unlit material; <paramref name="far"/> gives them flat.
    /// </summary>
    public static Mesh Windows(int building, bool far = false) => _windows[Math.Clamp(building, 0, Buildings.Length - 1)][far ? 1 : 0].Value;
    /// <summary>The still crates standing in one cell of the yard (see <see cref="CellOf"/>), or null for none.</summary>
    public static Mesh? Crates(int cell, bool far = false) => _crates[far ? 1 : 0][Math.Clamp(cell, 0, CellCount - 1)].Value;
    /// <summary>The sandbag walls standing in one cell of the yard, or null for none.</summary>
    public static Mesh? Sandbags(int cell, bool far = false) => _sandbags[far ? 1 : 0][Math.Clamp(cell, 0, CellCount - 1)].Value;

    /// <summary>
    /// The yard is cut into a grid of cells, <see cref="CellsAcross"/> on a side, and small props are merged per
    /// cell: the cells out of view are not drawn, and those far from any lamp are lit by the moon alone.
    /// </summary>
    public const int CellsAcross = 4, CellCount = CellsAcross * CellsAcross;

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

    /// <summary>The near and the far meshes of each cell, made lazily: [0] near, [1] far.</summary>
    internal static Lazy<Mesh?>[][] NearAndFarPerCell(Func<int, bool, Mesh?> make, int count = CellCount) =>
        new[] { PerCell(c => make(c, false), count), PerCell(c => make(c, true), count) };

    /// <summary>The glowing glass under each lamp head, for an emissive material.</summary>
    public static Mesh LampGlass => _lampGlass.Value;
    /// <summary>A soft glow round each lamp: three crossed cards (for the glow texture, additive and double-sided).</summary>
    public static Mesh LampHalos => _lampHalos.Value;
    /// <summary>A watchtower with its ladder, in the tower's own frame; for <see cref="Textures.Wood"/>.</summary>
    public static Mesh Tower => _tower[0].Value;
    /// <summary>The watchtower as drawn from afar: plain bars, the ladder's rungs flat.</summary>
    public static Mesh TowerFar => _tower[1].Value;

    /// <summary>Every mesh of the compound, near and far, to make ahead of the build one per step.</summary>
    public static IReadOnlyList<Func<Mesh?>> All { get; } = new Func<Mesh?>[]
    {
        () => Gate, () => GateFar, () => LampGlass, () => LampHalos, () => Tower, () => TowerFar, () => Models.Afar.Crate, () => Models.Afar.Barrel,
    }
        .Concat(Enumerable.Range(0, 4).Select(i => (Func<Mesh?>)(() => OuterGround[i])))
        .Concat(Enumerable.Range(0, Buildings.Length).SelectMany(i => new Func<Mesh?>[] { () => Windows(i), () => Windows(i, far: true) }))
        .Concat(NightCompoundSurfaces.All)
        .Concat(NightCompoundDressing.All)
        .Concat(Enumerable.Range(0, WoodsSectors).SelectMany(i => new Func<Mesh?>[] { () => Woods(i), () => Woods(i, far: true) }))
        .Concat(Enumerable.Range(0, CellCount).SelectMany(i => new Func<Mesh?>[]
        {
            () => Crates(i), () => Crates(i, far: true), () => Sandbags(i), () => Sandbags(i, far: true),
        }))
        .ToArray();

    // ---- detail levels ---------------------------------------------------------------------------------------

    /// <summary>
    /// How near the eye may come to any part of a thing while it is drawn from its far model: beyond this a bevel of a
    /// few centimetres is a pixel or two, and the fog has begun to close in.
    /// </summary>
    public const float FarClearance = 18f;

    /// <summary>
    /// The detail levels of a thing drawn as <paramref name="near"/>: <paramref name="far"/> from the distance (measured,
    /// as the renderer measures it, to the middle of the near mesh's bounds) at which no vertex of it is within
    /// <paramref name="clearance"/> of the eye.
    /// </summary>
    public static MeshDetail[] FarFrom(Mesh near, Mesh? far, float clearance = FarClearance) =>
        new[] { new MeshDetail(far, clearance + Reach(near)) };

    /// <summary>
    /// How near the eye may come to any part of a thing while it is drawn from its in-fog model: beyond this the fog
    /// has taken about a third of its colour.
    /// </summary>
    public const float FogClearance = 40f;

    /// <summary>
    /// How far a thing must be from the eye for no light of the map to reach it: the lamps, fires and floodlight pools
    /// fade out by 38 m from the eye (<see cref="NearLightFade"/>) and reach 11 m at the most. Beyond it a mesh is lit
    /// by the moon alone, so it needs no cutting into short pieces for the lamps.
    /// </summary>
    public const float BeyondLampsClearance = 50f;

    /// <summary>
    /// The detail levels of a thing drawn as <paramref name="near"/>, nearest first: each level's mesh from the distance
    /// at which no vertex of the near mesh is within the level's clearance of the eye.
    /// </summary>
    public static MeshDetail[] FarFrom(Mesh near, params (Mesh? Mesh, float Clearance)[] levels)
    {
        float reach = Reach(near);
        return levels.Select(l => new MeshDetail(l.Mesh, l.Clearance + reach)).ToArray();
    }

    /// <summary>The farthest a vertex of <paramref name="mesh"/> lies from the middle of its bounds.</summary>
    public static float Reach(Mesh mesh)
    {
        var c = mesh.Bounds.Center;
        float most = 0f;
        foreach (var p in mesh.Positions) most = MathF.Max(most, Vector3.DistanceSquared(p, c));
        return MathF.Sqrt(most);
    }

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

    /// <summary>The four pieces of the grass beyond the wall: north and south run the map's width, west and east fit between.</summary>
    private static Lazy<Mesh>[] MakeOuterGroundSlots()
    {
        const float g = GroundHalfSize, h = HalfSize;
        var pieces = new (Vector4 Rect, string Side)[]
        {
            (new(-g, h, g, g), "North"), (new(-g, -g, g, -h), "South"), (new(-g, -h, -h, h), "West"), (new(h, -h, g, h), "East"),
        };
        return pieces.Select(p => new Lazy<Mesh>(() =>
        {
            var b = new MeshBuilder { UnitsPerTile = 6f };
            Flat(b, p.Rect.X, p.Rect.Y, p.Rect.Z, p.Rect.W, 0f);
            return b.Build("CompoundOuterGround " + p.Side);
        })).ToArray();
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

    private static Mesh MakeGate(bool far)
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
            // The bars' ends are in the rails; afar their sides (five centimetres) go too.
            for (float x = x0 + 0.34f; x < x1 - 0.2f; x += 0.24f)
            {
                Vector3 foot = new(x, 1.42f, z), head = new(x, GateHeight - 0.14f, z);
                if (!far) b.Strut(foot, head, 0.05f);
                else
                    foreach (float side in new[] { -1f, 1f })
                    {
                        var f = new Vector3(0f, 0f, side * 0.025f);
                        Vector3 p0 = foot + f - new Vector3(0.025f, 0f, 0f), p1 = foot + f + new Vector3(0.025f, 0f, 0f), p2 = head + f + new Vector3(0.025f, 0f, 0f), p3 = head + f - new Vector3(0.025f, 0f, 0f);
                        if (side > 0f) b.AddQuad(p0, p1, p2, p3);
                        else b.AddQuad(p3, p2, p1, p0);
                    }
            }
        }
        return MeshCull.Unseen(b.Build(far ? "CompoundGate far" : "CompoundGate"));
    }

    // ---- buildings -------------------------------------------------------------------------------------------

    private static readonly Color LitPane = Color.FromHex(0xFFC878);
    /// <summary>The upper panes of a lit window: the room's lamp hangs low, so the glass is deeper orange up there.</summary>
    private static readonly Color LitPaneUpper = Color.FromHex(0xE89A4C);
    private static readonly Color Sill = Color.FromHex(0x2C2E34);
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

    private static Mesh MakeWindows(BuildingPiece p, bool far)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        var slots = WindowSlots(p);
        for (int i = 0; i < slots.Count; i++)
        {
            var (c, n) = slots[i];
            // Across the face: the horizontal axis perpendicular to the normal.
            bool alongX = MathF.Abs(n.Z) > 0.5f;
            Vector3 Size(float across, float tall, float thick) =>
                alongX ? new Vector3(across, tall, thick) : new Vector3(thick, tall, across);
            // The frame, the pane and a mullion across it, each standing a little prouder than the last. Their backs are
            // in the wall; afar their few centimetres of sides are under a pixel too, and only the faces are left.
            // A lit window's lower panes are the brighter, nearer the room's lamp; a transom and a sill under it
            // give the frame its shape against the glow it throws on the wall.
            bool lit = i < p.LitWindows;
            Proud(b, far, c, n, Size(1.16f, 0.96f, 0.04f), Frame);
            Proud(b, far, c + n * 0.005f - Vector3.UnitY * 0.13f, n, Size(1f, 0.54f, 0.05f), lit ? LitPane : DarkPane);
            Proud(b, far, c + n * 0.005f + Vector3.UnitY * 0.27f, n, Size(1f, 0.26f, 0.05f), lit ? LitPaneUpper : DarkPane);
            Proud(b, far, c + n * 0.01f, n, Size(0.05f, 0.78f, 0.05f), Frame);
            Proud(b, far, c + n * 0.01f + Vector3.UnitY * 0.14f, n, Size(1f, 0.05f, 0.05f), Frame);
            Proud(b, far, c - Vector3.UnitY * 0.52f, n, Size(1.3f, 0.08f, 0.16f), Sill);
        }
        return b.Build((far ? "CompoundWindows far " : "CompoundWindows ") + p.Name);
    }

    /// <summary>A box set into a wall whose outer face looks along <paramref name="n"/>: every face but the one buried in the wall, or afar the front alone.</summary>
    private static void Proud(MeshBuilder b, bool far, Vector3 center, Vector3 n, Vector3 size, Color color)
    {
        b.Color = color;
        var h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var face = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * sign;
                float along = Vector3.Dot(face, n);
                if (along < -0.5f || (far && along < 0.5f)) continue;
                Vector3 u = axis == 0 ? new Vector3(0f, h.Y, 0f) : new Vector3(h.X, 0f, 0f);
                Vector3 v = axis == 2 ? new Vector3(0f, h.Y, 0f) : new Vector3(0f, 0f, h.Z);
                var mid = center + face * Vector3.Dot(h, Vector3.Abs(face));
                Vector3 p0 = mid - u - v, p1 = mid + u - v, p2 = mid + u + v, p3 = mid - u + v;
                if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), face) >= 0f) b.AddQuad(p0, p1, p2, p3);
                else b.AddQuad(p3, p2, p1, p0);
            }
    }

    // ---- props -----------------------------------------------------------------------------------------------

    private static Mesh? MakeCrates(int cell, bool far)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < NightCompoundLayout.Crates.Length; i++)
        {
            var c = NightCompoundLayout.Crates[i];
            if (CellOf(c.X, c.Z) != cell) continue;
            for (int level = 0; level < c.Count; level++)
            {
                // Each crate stands on the ground or on the one below: its underside is never seen.
                float tone = 0.82f + 0.22f * TextureGen.Hash01(i, level, 419);
                b.Add(far ? Models.Afar.Crate : Models.StandingCrate, Place(c.X, level * Models.CrateSize, c.Z, c.Yaw + StackJitter(i, level)), new Color(tone, tone, tone));
            }
        }
        return b.VertexCount == 0 ? null : MeshCull.Unseen(MeshBake.Ground(b.Build((far ? "CompoundCrates far " : "CompoundCrates ") + cell), reach: 0.7f, drop: 0.28f, mottle: 0f, slice: false));
    }

    /// <summary>Height of one course of sandbags.</summary>
    public const float SandbagCourse = 0.46f;

    /// <summary>
    /// One course of sandbags, 2.5 m along X and about half a metre high, laid as the game's sandbag wall is, from
    /// plain pillow-shaped sacks, vertex coloured. The sacks of the upper rows have no underside: it is tucked into
    /// the row below.
    /// </summary>
    public static Mesh SandbagCourseMesh => _sandbagCourse.Value;

    /// <summary>The course as drawn from afar: each row one long pillow of the sacks' section, in the tone of its middle sack.</summary>
    public static Mesh SandbagCourseFar => _sandbagCourseFar.Value;

    /// <summary>The sack's section from its foot over its bulge to its ridge (across, up), for a sack of half height 1.</summary>
    private static readonly Vector2[] SackProfile = { new(0f, -1f), new(1.05f, -0.55f), new(1.2f, 0f), new(1.05f, 0.55f), new(0f, 1f) };

    /// <summary>Half a sack's width along the row and across it, its half height, and the step from sack to sack.</summary>
    private const float SackHalfLength = 0.32f, SackHalfDepth = 0.19f, SackHalfHeight = 0.12f, SackStep = 0.6f;

    /// <summary>Where row <paramref name="row"/> of a course lies: the first sack's middle along X, its height and its depth offset.</summary>
    private static Vector3 RowStart(int row) => new(-0.9f + (row % 2 == 0 ? 0f : 0.15f) - 0.075f, 0.08f + row * 0.16f, row == 1 ? 0.02f : 0f);

    private static float SackTone(int n) => 0.88f + 0.2f * TextureGen.Hash01(n, 1, 171);

    private static readonly Lazy<Mesh> _sandbagCourse = new(() =>
    {
        var sack = new MeshBuilder { UnitsPerTile = 0f }.AddLathe(SackProfile, 4, angleOffsetDegrees: 45f).Build("Sack");
        var tucked = MeshCull.Keep(sack, (a, b, c, n) => MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) > -0.55f + 1e-3f, "Tucked sack");
        var b = new MeshBuilder();
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            var start = RowStart(row);
            for (int i = 0; i < 4; i++, n++)
            {
                float yaw = (TextureGen.Hash01(n, 0, 171) - 0.5f) * 0.15f;
                var m = Matrix4x4.CreateScale(SackHalfLength / (1.2f * 0.7071f), SackHalfHeight, SackHalfDepth / (1.2f * 0.7071f)) * Matrix4x4.CreateRotationY(yaw)
                    * Matrix4x4.CreateTranslation(start + new Vector3(i * SackStep, 0f, 0f));
                b.Add(row == 0 ? sack : tucked, m, Color.FromHex(0xA8956C) * SackTone(n));
            }
        }
        return b.Build("SandbagCourse");
    });

    private static readonly Lazy<Mesh> _sandbagCourseFar = new(() =>
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        for (int row = 0; row < 3; row++)
        {
            var start = RowStart(row);
            float x0 = start.X - SackHalfLength, x1 = start.X + 3f * SackStep + SackHalfLength;
            b.Color = Color.FromHex(0xA8956C) * SackTone(row * 4 + 1);
            // The section round the row (across is Z), from the ridge down the front and back up the rear.
            var ring = new List<Vector3>();
            foreach (var q in SackProfile.Reverse()) ring.Add(new Vector3(0f, start.Y + q.Y * SackHalfHeight, start.Z + q.X / 1.2f * SackHalfDepth));
            for (int k = 1; k < SackProfile.Length - 1; k++)
            {
                var q = SackProfile[k];
                ring.Add(new Vector3(0f, start.Y + q.Y * SackHalfHeight, start.Z - q.X / 1.2f * SackHalfDepth));
            }
            var centre = new Vector3(0f, start.Y, start.Z);
            for (int k = 0; k < ring.Count; k++)
            {
                Vector3 a = ring[k], c = ring[(k + 1) % ring.Count];
                Vector3 p0 = a with { X = x0 }, p1 = a with { X = x1 }, p2 = c with { X = x1 }, p3 = c with { X = x0 };
                var outward = (a + c) * 0.5f - centre;
                if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) >= 0f) b.AddQuad(p0, p1, p2, p3);
                else b.AddQuad(p3, p2, p1, p0);
            }
            // The two ends, fans of the section.
            foreach (float x in new[] { x0, x1 })
                for (int k = 1; k + 1 < ring.Count; k++)
                {
                    Vector3 o = ring[0] with { X = x }, p = ring[k] with { X = x }, r = ring[k + 1] with { X = x };
                    if (Vector3.Cross(p - o, r - o).X * x >= 0f) b.AddTriangle(o, p, r);
                    else b.AddTriangle(r, p, o);
                }
        }
        return b.Build("SandbagCourse far");
    });

    private static Mesh? MakeSandbags(int cell, bool far)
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
                b.Add(far ? SandbagCourseFar : SandbagCourseMesh, local * Place(s.X, 0f, s.Z, s.Yaw), new Color(0.78f, 0.8f, 0.82f));
            }
        }
        return b.VertexCount == 0 ? null : MeshCull.Unseen(MeshBake.Ground(b.Build((far ? "CompoundSandbags far " : "CompoundSandbags ") + cell), reach: 0.5f, drop: 0.3f, mottle: 0.04f, slice: false));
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

    private static Mesh MakeTower(bool far)
    {
        var b = new MeshBuilder();
        b.Add(far ? Models.Afar.Watchtower : Models.Watchtower);
        var ladder = far ? FlatRungs(Models.Ladder(LadderLength)) : Models.Ladder(LadderLength);
        b.Add(ladder, Matrix4x4.CreateRotationX(LadderLean * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(LadderFoot));
        return MeshCull.Unseen(MeshBake.Ground(b.Build(far ? "CompoundWatchtower far" : "CompoundWatchtower"), reach: 0.6f, drop: 0.3f, mottle: 0.05f, slice: false));
    }

    /// <summary>A ladder with only the faces of its rungs toward the yard (-Z) and their tops: the rest is under a pixel from afar.</summary>
    private static Mesh FlatRungs(Mesh ladder) =>
        MeshCull.Keep(ladder, (a, b, c, n) => MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > 0.1f || n.Z < -0.5f || n.Y > 0.5f, ladder.Name + " far");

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

    /// <summary>The firs and boulders of one sector of the woods, vertex coloured; <paramref name="far"/> gives them with fewer sides.</summary>
    public static Mesh Woods(int sector, bool far = false) => _woods[far ? 1 : 0][(sector % WoodsSectors + WoodsSectors) % WoodsSectors].Value!;

    private static readonly Lazy<Mesh?>[][] _woods = NearAndFarPerCell(MakeWoods, WoodsSectors);

    /// <summary>The sector a point on the ground lies in, counted from the south round through the west.</summary>
    public static int SectorOf(Vector2 p)
    {
        float t = (MathF.Atan2(p.X, p.Y) + MathF.PI) / MathF.Tau;
        return Math.Clamp((int)(t * WoodsSectors), 0, WoodsSectors - 1);
    }

    private static Mesh MakeWoods(int sector, bool far)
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
            b.Add(far ? Models.Afar.Fir : Models.Fir, m, new Color(tone * 0.85f, tone, tone * 1.05f));
        }
        var rocks = WoodsPoints(RockCount, 9090);
        for (int i = 0; i < rocks.Count; i++)
        {
            if (SectorOf(rocks[i]) != sector) continue;
            float s = 0.8f + 1.6f * TextureGen.Hash01(i, 2, 9090);
            float yaw = TextureGen.Hash01(i, 3, 9090) * 360f;
            float tone = 0.34f + 0.12f * TextureGen.Hash01(i, 4, 9090);
            var m = Matrix4x4.CreateScale(s, s * 0.8f, s) * Place(rocks[i].X, -0.08f, rocks[i].Y, yaw);
            b.Add(far ? Models.Afar.RockVariant(i) : Models.RockVariant(i), m, new Color(tone, tone * 1.03f, tone * 1.1f));
        }
        return MeshCull.Unseen(b.Build((far ? "CompoundWoods far " : "CompoundWoods ") + sector));
    }
}
