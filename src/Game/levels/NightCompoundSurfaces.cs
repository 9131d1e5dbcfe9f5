using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using static DuskRaid.Game.Levels.NightCompoundLayout;

namespace DuskRaid.Game.Levels;

/// <summary>
/// The compound's large surfaces, the earth, the paving and the ring wall, cut into square cells of the yard
/// (<see cref="CellsAcross"/> on a side) and finely enough that the lamps light them at the vertices: each cell is
/// culled on its own and takes only the lights that reach it, and no pixel of the big flat areas pays for
/// per-pixel lighting. The wall is darkened over its lowest half metre; the paving has a sloped edge instead of a
/// lip, so no dark seam runs along it.
/// </summary>
public static class NightCompoundSurfaces
{
    /// <summary>Cells on a side of the yard's grid of surfaces; each is 80 m / 4 = 20 m across.</summary>
    public const int CellsAcross = 4, CellCount = CellsAcross * CellsAcross;

    /// <summary>Longest side of a quad of the earth and the paving, so a triangle stays under the renderer's vertex-lighting edge.</summary>
    public const float Step = 20f / 7f;

    /// <summary>Length of a piece of the ring wall and its coping.</summary>
    public const float WallStep = 2.5f;

    /// <summary>How far the paving's sloped edge reaches out beyond its top.</summary>
    public const float PavingSkirt = 0.12f;

    private static readonly Lazy<Mesh?>[] _ground = NightCompoundMeshes.PerCell(MakeGround, CellCount);
    private static readonly Lazy<Mesh?>[] _paving = NightCompoundMeshes.PerCell(MakePaving, CellCount);
    private static readonly Lazy<Mesh?>[][] _wall = NightCompoundMeshes.NearAndFarPerCell(MakeWall, CellCount);
    private static readonly Lazy<Mesh?>[] _trimBeyondLamps = NightCompoundMeshes.PerCell(c => MakeTrim(c, far: true, whole: true), CellCount);
    private static readonly Lazy<Mesh?>[][] _trim = NightCompoundMeshes.NearAndFarPerCell(MakeTrim, CellCount);

    /// <summary>The packed earth of one cell of the yard, 4 m a texture tile.</summary>
    public static Mesh? Ground(int cell) => _ground[Math.Clamp(cell, 0, CellCount - 1)].Value;
    /// <summary>The concrete road and squares in one cell (the track outside the gate goes with the cells by the gate), or null.</summary>
    public static Mesh? Paving(int cell) => _paving[Math.Clamp(cell, 0, CellCount - 1)].Value;
    /// <summary>
    /// The ring wall's concrete in one cell along the edge, or null for the inner cells; <paramref name="beyondLamps"/>
    /// gives it uncut, for where no lamp reaches it (see <see cref="NightCompoundMeshes.BeyondLampsClearance"/>).
    /// </summary>
    public static Mesh? Wall(int cell, bool beyondLamps = false) => _wall[beyondLamps ? 1 : 0][Math.Clamp(cell, 0, CellCount - 1)].Value;
    /// <summary>The ring wall's brick coping and pillars in one cell along the edge, or null; <paramref name="far"/> gives them unbevelled.</summary>
    public static Mesh? Trim(int cell, bool far = false) => _trim[far ? 1 : 0][Math.Clamp(cell, 0, CellCount - 1)].Value;
    /// <summary>The coping and pillars unbevelled and uncut, for where no lamp reaches them, or null.</summary>
    public static Mesh? TrimBeyondLamps(int cell) => _trimBeyondLamps[Math.Clamp(cell, 0, CellCount - 1)].Value;

    /// <summary>Every surface of every cell, to make ahead of the build one per step.</summary>
    public static IEnumerable<Func<Mesh?>> All =>
        Enumerable.Range(0, CellCount).SelectMany(i => new Func<Mesh?>[] { () => Ground(i), () => Paving(i), () => Wall(i), () => Wall(i, beyondLamps: true), () => Trim(i), () => Trim(i, far: true), () => TrimBeyondLamps(i) });

    /// <summary>The cell a ground point lies in (points outside the wall go to the nearest cell).</summary>
    public static int CellOf(float x, float z)
    {
        static int Index(float v) => Math.Clamp((int)MathF.Floor((v + HalfSize) / (2f * HalfSize) * CellsAcross), 0, CellsAcross - 1);
        return Index(x) + CellsAcross * Index(z);
    }

    /// <summary>The ground rectangle of a cell: min x, min z, max x, max z.</summary>
    public static Vector4 CellRect(int cell)
    {
        float size = 2f * HalfSize / CellsAcross;
        int ix = cell % CellsAcross, iz = cell / CellsAcross;
        return new Vector4(-HalfSize + ix * size, -HalfSize + iz * size, -HalfSize + (ix + 1) * size, -HalfSize + (iz + 1) * size);
    }

    /// <summary>Upward quads over [x0, x1] x [z0, z1] at height y, none longer than <paramref name="step"/> on a side.</summary>
    public static void Grid(MeshBuilder b, float x0, float z0, float x1, float z1, float y, float step)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / step - 1e-3f)), nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / step - 1e-3f));
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float ax = x0 + (x1 - x0) * i / nx, bx = x0 + (x1 - x0) * (i + 1) / nx;
                float az = z0 + (z1 - z0) * j / nz, bz = z0 + (z1 - z0) * (j + 1) / nz;
                b.AddQuad(new Vector3(ax, y, az), new Vector3(ax, y, bz), new Vector3(bx, y, bz), new Vector3(bx, y, az));
            }
    }

    // ---- earth -------------------------------------------------------------------------------------------------

    private static Mesh? MakeGround(int cell)
    {
        var r = CellRect(cell);
        var b = new MeshBuilder { UnitsPerTile = 4f };
        Grid(b, r.X, r.Y, r.Z, r.W, 0f, Step);
        NightCompoundDressing.AddContact(b, (x, z) => CellOf(x, z) == cell && !OnPaving(x, z), 0f);
        // A mottle of value on the earth's vertices breaks up its tiling at a distance.
        return MeshBake.Ground(b.Build("CompoundGround " + cell), reach: 0.01f, drop: 0f, mottle: 0.07f, slice: false, seed: 4242);
    }

    // ---- paving ------------------------------------------------------------------------------------------------

    /// <summary>Every slab of paving: the layout's rectangles and the track that runs on outside the gate.</summary>
    public static IEnumerable<Vector4> Slabs =>
        NightCompoundLayout.Paving.Append(new Vector4(-2.5f, -100f, 2.5f, -HalfSize - WallThickness / 2f));

    /// <summary>Whether a ground point lies on a slab of paving.</summary>
    public static bool OnPaving(float x, float z)
    {
        foreach (var r in Slabs)
            if (x >= r.X && x <= r.Z && z >= r.Y && z <= r.W) return true;
        return false;
    }

    private static Mesh? MakePaving(int cell)
    {
        var b = new MeshBuilder { UnitsPerTile = 2f };
        var c = CellRect(cell);
        // The cells along the edge take what lies beyond the wall on their side.
        const float far = 1000f;
        int ix = cell % CellsAcross, iz = cell / CellsAcross;
        float cx0 = ix == 0 ? -far : c.X, cz0 = iz == 0 ? -far : c.Y, cx1 = ix == CellsAcross - 1 ? far : c.Z, cz1 = iz == CellsAcross - 1 ? far : c.W;
        foreach (var s in Slabs)
        {
            float x0 = MathF.Max(s.X, cx0), z0 = MathF.Max(s.Y, cz0), x1 = MathF.Min(s.Z, cx1), z1 = MathF.Min(s.W, cz1);
            if (x1 - x0 < 1e-3f || z1 - z0 < 1e-3f) continue;
            Grid(b, x0, z0, x1, z1, NightCompoundMeshes.PavingTop, Step);
            // A sloped edge on the slab's own sides (not where a cell cuts it): lit like the top, so no dark line.
            const float y = NightCompoundMeshes.PavingTop, k = PavingSkirt;
            if (x0 == s.X) Skirt(b, new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(-k, 0f, 0f));
            if (x1 == s.Z) Skirt(b, new Vector3(x1, y, z1), new Vector3(x1, y, z0), new Vector3(k, 0f, 0f));
            if (z0 == s.Y) Skirt(b, new Vector3(x1, y, z0), new Vector3(x0, y, z0), new Vector3(0f, 0f, -k));
            if (z1 == s.W) Skirt(b, new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(0f, 0f, k));
        }
        if (b.VertexCount == 0) return null;
        NightCompoundDressing.AddContact(b, (x, z) => CellOf(x, z) == cell && OnPaving(x, z), NightCompoundMeshes.PavingTop);
        return b.Build("CompoundPaving " + cell);
    }

    /// <summary>A strip sloping from the top edge a..b down to just under the earth, <paramref name="outward"/> beyond it.</summary>
    private static void Skirt(MeshBuilder b, Vector3 a, Vector3 c, Vector3 outward)
    {
        var down = outward + new Vector3(0f, -NightCompoundMeshes.PavingTop - 0.01f, 0f);
        int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, c) / Step));
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Lerp(a, c, (float)i / n);
            var q = Vector3.Lerp(a, c, (float)(i + 1) / n);
            b.AddQuad(p + down, q + down, q, p);
        }
    }

    // ---- the ring wall -----------------------------------------------------------------------------------------

    /// <summary>Which cell a stretch of the wall belongs to: the one its middle stands over.</summary>
    private static bool InCell(int cell, Vector3 a, Vector3 b) => CellOf((a.X + b.X) / 2f, (a.Z + b.Z) / 2f) == cell;

    private static Mesh? MakeWall(int cell, bool beyondLamps)
    {
        var b = new MeshBuilder { UnitsPerTile = 2f };
        foreach (var (min, max) in NightCompoundMeshes.WallRuns) Run(b, cell, min, max, bottom: false, whole: beyondLamps);
        if (b.VertexCount == 0) return null;
        return MeshBake.Ground(b.Build((beyondLamps ? "CompoundWall beyond lamps " : "CompoundWall ") + cell), reach: 0.55f, drop: 0.32f, mottle: 0.05f, seed: 77);
    }

    private static Mesh? MakeTrim(int cell, bool far) => MakeTrim(cell, far, whole: false);

    private static Mesh? MakeTrim(int cell, bool far, bool whole)
    {
        var b = new MeshBuilder { UnitsPerTile = 2f };
        foreach (var (min, max) in NightCompoundMeshes.CopingRuns) Run(b, cell, min, max, bottom: true, bevel: far ? 0f : CopingBevel, whole: whole);
        foreach (var (p, size, tall) in NightCompoundMeshes.Pillars)
        {
            if (CellOf(p.X, p.Z) != cell) continue;
            if (far)
            {
                // Afar the chamfers are under a pixel: the pillar is its four sides (the top is under the cap), the cap a box.
                var pillar = new Vector3(size, tall, size);
                b.AddBox(p + new Vector3(0, tall / 2f, 0), pillar);
                b.AddBox(p + new Vector3(0, tall + 0.06f, 0), new Vector3(size + 0.12f, 0.12f, size + 0.12f));
                continue;
            }
            b.Bevel(p + new Vector3(0, tall / 2f, 0), new Vector3(size, tall, size), PillarBevel, bottom: false);
            b.Bevel(p + new Vector3(0, tall + 0.06f, 0), new Vector3(size + 0.12f, 0.12f, size + 0.12f), CapBevel);
        }
        if (b.VertexCount == 0) return null;
        string name = whole ? "CompoundWallTrim beyond lamps " : far ? "CompoundWallTrim far " : "CompoundWallTrim ";
        var trim = MeshBake.Ground(b.Build(name + cell), reach: 0.55f, drop: 0.3f, mottle: 0.06f, seed: 78);
        return far ? MeshCull.Keep(MeshCull.Unseen(trim), (a, q, c, n) => !UnderCap(a, q, c, n)) : trim;
    }

    /// <summary>True for the top of a pillar, hidden under its cap.</summary>
    private static bool UnderCap(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        if (n.Y < 0.99f) return false;
        foreach (var (_, _, tall) in NightCompoundMeshes.Pillars)
            if (MathF.Abs(a.Y - tall) < 1e-3f && MathF.Abs(b.Y - tall) < 1e-3f && MathF.Abs(c.Y - tall) < 1e-3f) return true;
        return false;
    }

    /// <summary>Chamfer along the top and bottom edges of the brick coping, and on the pillars' and caps' edges.</summary>
    public const float CopingBevel = 0.05f, PillarBevel = 0.04f, CapBevel = 0.03f;

    /// <summary>
    /// The faces one sees of a long box of the wall (its sides and top, and with <paramref name="bottom"/> its
    /// underside), cut along its length into <see cref="WallStep"/> pieces, so the lamps light it at the vertices;
    /// the pieces of this cell only (with <paramref name="whole"/> as one uncut stretch, for where no lamp reaches).
    /// With a <paramref name="bevel"/> the long edges of the top (and of the underside) are chamfered, one strip each,
    /// and a run that stops at the gate is closed by a cap of the same outline.
    /// </summary>
    private static void Run(MeshBuilder b, int cell, Vector3 min, Vector3 max, bool bottom, float bevel = 0f, bool whole = false)
    {
        bool alongX = max.X - min.X >= max.Z - min.Z;
        float a0 = alongX ? min.X : min.Z, a1 = alongX ? max.X : max.Z;
        float c0 = alongX ? min.Z : min.X, c1 = alongX ? max.Z : max.X;
        var section = Section(c0, c1, min.Y, max.Y, bottom, bevel);
        var mid = new Vector2((c0 + c1) / 2f, (min.Y + max.Y) / 2f);
        // A point of the run: along it, across it, and up.
        Vector3 P(float a, Vector2 q) => alongX ? new Vector3(a, q.Y, q.X) : new Vector3(q.X, q.Y, a);
        Vector3 Across(Vector2 q) => alongX ? new Vector3(0f, q.Y, q.X) : new Vector3(q.X, q.Y, 0f);
        int n = Math.Max(1, (int)MathF.Ceiling((a1 - a0) / WallStep));
        int edges = bottom ? section.Length : section.Length - 1;
        float At(int i) => a0 + (a1 - a0) * i / n;
        for (int i = 0; i < n; i++)
        {
            if (!InCell(cell, P(At(i), mid), P(At(i + 1), mid))) continue;
            // The stretch from piece i to piece last: one piece, or every piece of this cell in a row.
            int last = i;
            while (whole && last + 1 < n && InCell(cell, P(At(last + 1), mid), P(At(last + 2), mid))) last++;
            float s0 = At(i), s1 = At(last + 1);
            for (int k = 0; k < edges; k++)
            {
                Vector2 q0 = section[k], q1 = section[(k + 1) % section.Length];
                Vector3 p0 = P(s0, q0), p1 = P(s1, q0), p2 = P(s1, q1), p3 = P(s0, q1);
                var outward = Across((q0 + q1) / 2f - mid);
                if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) >= 0f) b.AddQuad(p0, p1, p2, p3);
                else b.AddQuad(p3, p2, p1, p0);
            }
            // The ends of a run along X close it where it stops at the gate.
            if (alongX && i == 0) Cap(b, section, q => P(s0, q), -Vector3.UnitX);
            if (alongX && last == n - 1) Cap(b, section, q => P(s1, q), Vector3.UnitX);
            i = last;
        }
    }

    /// <summary>
    /// The outline of a run across its length (across, up), from the foot of one side over the top to the foot of
    /// the other, and with <paramref name="bottom"/> round under it too; corners cut by <paramref name="bevel"/>.
    /// </summary>
    private static Vector2[] Section(float c0, float c1, float y0, float y1, bool bottom, float bevel)
    {
        float e = Math.Clamp(bevel, 0f, 0.45f * MathF.Min(c1 - c0, y1 - y0));
        var q = new List<Vector2>(8);
        void Corner(Vector2 corner, Vector2 from, Vector2 to)
        {
            if (e <= 0f) { q.Add(corner); return; }
            q.Add(corner + from * e);
            q.Add(corner + to * e);
        }
        if (bottom) Corner(new Vector2(c0, y0), Vector2.UnitX, Vector2.UnitY);
        else q.Add(new Vector2(c0, y0));
        Corner(new Vector2(c0, y1), -Vector2.UnitY, Vector2.UnitX);
        Corner(new Vector2(c1, y1), -Vector2.UnitX, -Vector2.UnitY);
        if (bottom) Corner(new Vector2(c1, y0), Vector2.UnitY, -Vector2.UnitX);
        else q.Add(new Vector2(c1, y0));
        return q.ToArray();
    }

    /// <summary>A run's end: its outline (convex) filled as a fan, facing <paramref name="outward"/>.</summary>
    private static void Cap(MeshBuilder b, Vector2[] section, Func<Vector2, Vector3> at, Vector3 outward)
    {
        var o = at(section[0]);
        for (int k = 1; k + 1 < section.Length; k++)
        {
            Vector3 p = at(section[k]), r = at(section[k + 1]);
            if (Vector3.Dot(Vector3.Cross(p - o, r - o), outward) >= 0f) b.AddTriangle(o, p, r);
            else b.AddTriangle(r, p, o);
        }
    }
}
