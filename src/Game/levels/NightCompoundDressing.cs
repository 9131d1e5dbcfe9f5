using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using static DuskRaid.Game.Levels.NightCompoundLayout;
using static DuskRaid.Game.Levels.NightCompoundMeshes;

namespace DuskRaid.Game.Levels;

/// <summary>Kind of a piece of set dressing.</summary>
public enum DressingKind { Truck, Container, Generator, Mast, Flag, Net, TyreStack, Pallet }

/// <summary>A piece of set dressing on the ground (or on top of another, at <paramref name="Y"/>), turned by its yaw.</summary>
public readonly record struct DressingPiece(DressingKind Kind, float X, float Z, float Yaw = 0f, float Y = 0f, int Variant = 0);

/// <summary>
/// What makes the compound a camp people work in: trucks, containers, generators, radio masts, flags, camouflage
/// nets, tyres and pallets along the walls and by the doors, barbed wire on the wall, floodlights on the towers,
/// light cones under the lamps, the glow of lit windows on the ground, and the soft dark contact under everything
/// that stands on the ground. The lamp posts are merged with the kit. The pieces stand clear of the lanes, the pickups and the ladders, and
/// leave the spawn points, in the gaps behind the containers along the ring wall, room for a soldier;
/// the containers and trucks are wall-high cover, the generators, tyres and pallets waist-high. Meshes are merged
/// per cell of the yard (<see cref="NightCompoundMeshes.CellOf"/>) and material.
/// </summary>
public static class NightCompoundDressing
{
    public static readonly DressingPiece[] Pieces =
    {
        // Vehicles: one by the garage, one under a net by the mess hall.
        new(DressingKind.Truck, 12.5f, -16.5f, 8f),
        new(DressingKind.Truck, -11.5f, 22f, 182f),
        new(DressingKind.Net, -11.5f, 22.4f, 90f),
        // Containers along the east wall (one stacked) and the west wall.
        new(DressingKind.Container, 36.6f, 25.5f, 0f, 0f, 0),
        new(DressingKind.Container, 36.6f, 25.6f, 2f, PropModels.ContainerSize.Y, 1),
        new(DressingKind.Container, 36.6f, 32.6f, -1f, 0f, 2),
        new(DressingKind.Container, 36.6f, -15f, 180f, 0f, 1),
        new(DressingKind.Container, -36.6f, -5f, 0f, 0f, 2),
        // Containers across the ends of the gaps behind those by the walls: the soldiers come in there, out of sight.
        new(DressingKind.Container, 36.7f, 19.2f, 90f, 0f, 1),
        new(DressingKind.Container, 36.7f, -7f, 90f, 0f, 0),
        new(DressingKind.Container, 36.7f, -19.3f, 90f, 0f, 2),
        new(DressingKind.Container, -36.7f, -9.3f, 90f, 0f, 1),
        new(DressingKind.Container, -36.7f, 1.5f, 90f, 0f, 0),
        new(DressingKind.Container, -33f, -36.6f, 90f, 0f, 2),
        new(DressingKind.Container, -28.7f, -36.7f, 0f, 0f, 1),
        // Generators by the headquarters, behind the barracks and by the storehouse.
        new(DressingKind.Generator, 8.6f, 27f, 90f),
        new(DressingKind.Generator, -33.6f, -21f, 0f),
        new(DressingKind.Generator, 33.2f, 21.5f, 180f),
        // Radio masts behind the headquarters and on the west side.
        new(DressingKind.Mast, 6f, 35.5f, 0f),
        new(DressingKind.Mast, -36f, 12f, 90f),
        // Flags either side of the headquarters' door and at the gate.
        new(DressingKind.Flag, -7.6f, 20.6f, 0f),
        new(DressingKind.Flag, 7.6f, 20.6f, 0f),
        new(DressingKind.Flag, 4.6f, -38.4f, 0f),
        // A store under a net in the north-east; tyres and pallets by the gate, the garage and the barracks.
        new(DressingKind.Net, 14.6f, 24f, 0f),
        new(DressingKind.Pallet, 13.4f, 23.6f, 10f), new(DressingKind.Pallet, 15.8f, 24.6f, -5f), new(DressingKind.TyreStack, 16.4f, 22.6f),
        new(DressingKind.TyreStack, 32.2f, -10.4f), new(DressingKind.TyreStack, 33.3f, -9.5f), new(DressingKind.TyreStack, -7.6f, -30.8f),
        new(DressingKind.Pallet, -17f, -22.6f, 80f), new(DressingKind.Pallet, -17.2f, -24f, 95f),
    };

    /// <summary>Where the floodlights of the towers hang, in the tower's own frame (the yard-side corner of the railing).</summary>
    public static readonly Vector3 FloodlightMount = new(1.45f, Models.WatchtowerPlatformHeight + 1.6f, -1.45f);

    /// <summary>The box a piece of dressing is solid in, in its own frame (min, max), or null when it is open to walk through.</summary>
    public static IReadOnlyList<(Vector3 Min, Vector3 Max)> SolidsOf(DressingKind kind) => kind switch
    {
        DressingKind.Truck => new[] { (new Vector3(-1.2f, 0f, -3.4f), new Vector3(1.2f, 2.75f, 4.3f)) },
        DressingKind.Container => new[] { (new Vector3(-1.22f, 0f, -3.03f), new Vector3(1.22f, 2.59f, 3.03f)) },
        DressingKind.Generator => new[] { (new Vector3(-0.7f, 0f, -1.05f), new Vector3(0.7f, 1.25f, 0.95f)) },
        DressingKind.Mast => new[] { (new Vector3(-0.9f, 0f, -0.9f), new Vector3(0.9f, PropModels.MastHeight, 0.9f)), (new Vector3(1f, 0f, -0.5f), new Vector3(2.2f, 1.4f, 0.5f)) },
        DressingKind.Flag => new[] { (new Vector3(-0.25f, 0f, -0.25f), new Vector3(0.25f, PropModels.FlagPoleHeight, 0.25f)) },
        DressingKind.Net => new[]
        {
            (new Vector3(-3.05f, 0f, -2.05f), new Vector3(-2.95f, 2.7f, -1.95f)), (new Vector3(2.95f, 0f, -2.05f), new Vector3(3.05f, 2.7f, -1.95f)),
            (new Vector3(-3.05f, 0f, 1.95f), new Vector3(-2.95f, 2.7f, 2.05f)), (new Vector3(2.95f, 0f, 1.95f), new Vector3(3.05f, 2.7f, 2.05f)),
        },
        DressingKind.TyreStack => new[] { (new Vector3(-0.45f, 0f, -0.45f), new Vector3(0.45f, 1.05f, 0.45f)) },
        _ => new[] { (new Vector3(-0.55f, 0f, -0.6f), new Vector3(0.55f, 0.75f, 0.6f)) },
    };

    /// <summary>
    /// Whether solid <paramref name="index"/> of <see cref="SolidsOf"/> stands in the way without hiding anyone: the
    /// poles of flags and nets and the mast's open lattice (its equipment box is real cover).
    /// </summary>
    public static bool HidesNoOne(DressingKind kind, int index) => kind is DressingKind.Flag or DressingKind.Net || (kind == DressingKind.Mast && index == 0);

    /// <summary>Footprint of the soft contact shadow under a piece (width, length), in its own frame.</summary>
    private static Vector2 BlobOf(DressingKind kind) => kind switch
    {
        DressingKind.Truck => new(3.4f, 8.6f),
        DressingKind.Container => new(3.4f, 7.2f),
        DressingKind.Generator => new(2f, 2.6f),
        DressingKind.Mast => new(2.6f, 2.6f),
        DressingKind.Flag => new(0.9f, 0.9f),
        DressingKind.Net => new(5f, 3.6f),
        DressingKind.TyreStack => new(1.3f, 1.3f),
        _ => new(1.6f, 1.7f),
    };

    /// <summary>A piece's model near (level 0), afar (1) or deep in the fog (2).</summary>
    private static Mesh ModelOf(in DressingPiece p, int level) => (p.Kind, Math.Clamp(level, 0, 2)) switch
    {
        (DressingKind.Truck, 0) => PropModels.Truck,
        (DressingKind.Truck, 1) => PropModels.Afar.Truck,
        (DressingKind.Truck, _) => PropModels.Afar.InFog.Truck,
        (DressingKind.Container, 0) => PropModels.Container(p.Variant),
        (DressingKind.Container, 1) => PropModels.Afar.Container(p.Variant),
        (DressingKind.Container, _) => PropModels.Afar.InFog.Container(p.Variant),
        (DressingKind.Generator, 0) => PropModels.Generator,
        (DressingKind.Generator, 1) => PropModels.Afar.Generator,
        (DressingKind.Generator, _) => PropModels.Afar.InFog.Generator,
        (DressingKind.Mast, 0) => PropModels.Mast,
        (DressingKind.Mast, 1) => PropModels.Afar.Mast,
        (DressingKind.Mast, _) => PropModels.Afar.InFog.Mast,
        (DressingKind.Flag, 0) => PropModels.Flag,
        (DressingKind.Flag, _) => PropModels.Afar.Flag,
        (DressingKind.Net, 2) => PropModels.Afar.InFog.Net,
        (DressingKind.Net, _) => PropModels.Net,
        (DressingKind.TyreStack, 0) => PropModels.TyreStack,
        (DressingKind.TyreStack, 1) => PropModels.Afar.TyreStack,
        (DressingKind.TyreStack, _) => PropModels.Afar.InFog.TyreStack,
        (_, 0) => PropModels.Pallet,
        _ => PropModels.Afar.Pallet,
    };

    /// <summary>Longest triangle edge the merged props keep, so the lamps light them at the vertices.</summary>
    public const float MaxEdge = 4.4f;

    private static readonly Lazy<Mesh?>[][] _kit = { PerCell(c => MakeKit(c, 0)), PerCell(c => MakeKit(c, 1)), PerCell(c => MakeKit(c, 2)) };
    private static readonly Lazy<Mesh?>[][] _glow = NearAndFarPerCell(MakeGlow);
    private static readonly Lazy<Mesh> _shafts = new(MakeShafts);
    private static readonly Lazy<Mesh> _beam = new(MakeBeam);

    /// <summary>
    /// The dressing's lit parts in one cell, vertex coloured (for <see cref="Textures.White"/>), or null;
    /// <paramref name="far"/> gives them from the props' far models (<see cref="PropModels.Afar"/>).
    /// </summary>
    public static Mesh? Kit(int cell, bool far = false) => _kit[far ? 1 : 0][Math.Clamp(cell, 0, CellCount - 1)].Value;
    /// <summary>
    /// A radio mast in its own frame, for the kit's material, near (level 0), afar (1) or deep in the fog (2). The masts
    /// are drawn one by one: merged into a cell, their 16 m would keep the whole cell near to the detail levels. Their
    /// bars are not cut short for the lamps: a lattice covers so few pixels that lighting it per pixel costs little.
    /// </summary>
    public static Mesh Mast(int level) => _mast[Math.Clamp(level, 0, 2)].Value;

    private static readonly Lazy<Mesh>[] _mast = Enumerable.Range(0, 3).Select(level => new Lazy<Mesh>(() =>
        MeshCull.Unseen(ModelOf(new DressingPiece(DressingKind.Mast, 0f, 0f), level)))).ToArray();

    /// <summary>The dressing's lit parts in one cell as drawn deep in the fog (see <see cref="PropModels.Afar.InFog"/>), or null.</summary>
    public static Mesh? KitInFog(int cell) => _kit[2][Math.Clamp(cell, 0, CellCount - 1)].Value;
    /// <summary>
    /// The unlit parts in one cell: barbed wire (dark against the sky) and warning lamps, or null; afar the wire keeps
    /// its posts and strands but not the coil, a hair's breadth under a pixel.
    /// </summary>
    public static Mesh? Glow(int cell, bool far = false) => _glow[far ? 1 : 0][Math.Clamp(cell, 0, CellCount - 1)].Value;
    /// <summary>Light cones under the lamps and the glow of lit windows on the ground, for the glow texture added on.</summary>
    public static Mesh Shafts => _shafts.Value;
    /// <summary>A floodlight's beam along +Z from its lens, for the glow texture added on.</summary>
    public static Mesh Beam => _beam.Value;

    /// <summary>Every mesh of the dressing, to make ahead of the build.</summary>
    public static IEnumerable<Func<Mesh?>> All =>
        Enumerable.Range(0, CellCount).SelectMany(i => new Func<Mesh?>[] { () => Kit(i), () => Kit(i, far: true), () => KitInFog(i), () => Glow(i), () => Glow(i, far: true) })
            .Concat(Enumerable.Range(0, 3).Select(level => (Func<Mesh?>)(() => Mast(level))))
            .Append(() => Shafts).Append(() => Beam).Append(() => PropModels.FloodlightHead).Append(() => PropModels.FloodlightLens);

    private static Matrix4x4 PlacementOf(in DressingPiece p) => Place(p.X, p.Y, p.Z, p.Yaw);

    // ---- lit kit -------------------------------------------------------------------------------------------------

    private static Mesh? MakeKit(int cell, int level)
    {
        bool far = level > 0;
        var b = new MeshBuilder();
        // The masts are drawn on their own (see Mast): their height would make the cell's bounds reach far.
        foreach (var p in Pieces)
            if (CellOf(p.X, p.Z) == cell && p.Kind != DressingKind.Mast) b.Add(ModelOf(p, level), PlacementOf(p));
        // The yard's oil drums: olive, blue-grey or faded red, lighter at the lid.
        for (int i = 0; i < NightCompoundLayout.Barrels.Length; i++)
        {
            var p = NightCompoundLayout.Barrels[i];
            if (CellOf(p.X, p.Z) != cell) continue;
            float k = TextureGen.Hash01(i, 0, 877);
            var tint = k < 0.4f ? PropModels.SteelBlue * 1.5f : k < 0.7f ? PropModels.Olive * 1.6f : PropModels.FadedRed * 1.5f;
            b.Add(far ? PropModels.Afar.Drum : PropModels.Drum, Place(p.X, p.Y, p.Z, p.Yaw), tint);
        }
        foreach (var p in FireBarrels)
            if (CellOf(p.X, p.Z) == cell) b.Add(far ? PropModels.Afar.Drum : PropModels.Drum, Place(p.X, p.Y, p.Z, p.Yaw), PropModels.Rust * 1.2f);
        // The lamp posts are vertex coloured for the same material.
        foreach (var p in Lamps)
            if (CellOf(p.X, p.Z) == cell) b.Add(far ? Models.Afar.LampPost : Models.LampPost, Place(p.X, p.Y, p.Z, p.Yaw));
        if (b.VertexCount == 0) return null;
        string name = level switch { 0 => "CompoundKit ", 1 => "CompoundKit far ", _ => "CompoundKit in fog " };
        return MeshSplit.LongEdges(MeshCull.Unseen(b.Build(name + cell)), MaxEdge);
    }

    // ---- unlit: wire and lamps -----------------------------------------------------------------------------------

    /// <summary>Spacing of the wire's posts along the wall top.</summary>
    public const float WirePostSpacing = 3f;

    private static Mesh? MakeGlow(int cell, bool far)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        foreach (var p in Pieces)
            if (p.Kind == DressingKind.Mast && CellOf(p.X, p.Z) == cell) b.Add(PropModels.MastLamps, PlacementOf(p));
        b.Color = Color.FromHex(0x23272E);
        foreach (var (min, max) in CopingRuns) Wire(b, cell, min, max, coil: !far);
        return b.VertexCount == 0 ? null : b.Build((far ? "CompoundGlow far " : "CompoundGlow ") + cell);
    }

    /// <summary>A ribbon between two points, <paramref name="width"/> across (toward <paramref name="across"/>), facing <paramref name="facing"/>.</summary>
    private static void Ribbon(MeshBuilder b, Vector3 from, Vector3 to, Vector3 across, float width, Vector3 facing)
    {
        var h = across * (width / 2f);
        if (Vector3.Dot(Vector3.Cross(to - from, h), facing) >= 0f) b.AddQuad(from - h, to - h, to + h, from + h);
        else b.AddQuad(from + h, to + h, to - h, from - h);
    }

    /// <summary>Barbed wire along the top of a wall run: posts, strands and (with <paramref name="coil"/>) a coil zigzagging between them.</summary>
    private static void Wire(MeshBuilder b, int cell, Vector3 min, Vector3 max, bool coil)
    {
        bool alongX = max.X - min.X >= max.Z - min.Z;
        float a0 = alongX ? min.X : min.Z, a1 = alongX ? max.X : max.Z;
        float mid = alongX ? (min.Z + max.Z) / 2f : (min.X + max.X) / 2f, top = max.Y;
        Vector3 At(float a, float y, float off = 0f) => alongX ? new Vector3(a, y, mid + off) : new Vector3(mid + off, y, a);
        var up = Vector3.UnitY;
        int n = Math.Max(1, (int)MathF.Round((a1 - a0) / WirePostSpacing));
        float step = (a1 - a0) / n;
        // Drawn on the side that faces the yard, where the wire is seen from.
        var inward = -Vector3.Normalize(alongX ? new Vector3(0f, 0f, mid) : new Vector3(mid, 0f, 0f));
        for (int i = 0; i < n; i++)
        {
            float s0 = a0 + i * step, s1 = s0 + step;
            if (CellOf(At(s0 + step / 2f, 0f).X, At(s0 + step / 2f, 0f).Z) != cell) continue;
            Ribbon(b, At(s0, top), At(s0, top + 0.65f), alongX ? Vector3.UnitX : Vector3.UnitZ, 0.05f, inward);
            foreach (float y in new[] { 0.25f, 0.6f }) Ribbon(b, At(s0, top + y), At(s1, top + y), up, 0.012f, inward);
            // The coil: loops seen from the side as a zigzag over the strands.
            for (int k = 0; coil && k < 2; k++)
            {
                float u0 = s0 + step * k / 2f, u1 = s0 + step * (k + 1) / 2f;
                Ribbon(b, At(u0, top + 0.12f), At(u1, top + 0.7f), up, 0.014f, inward);
                Ribbon(b, At(u0, top + 0.7f), At(u1, top + 0.12f), up, 0.014f, inward);
            }
        }
    }

    // ---- contact shadows -----------------------------------------------------------------------------------------

    /// <summary>How far the contact shadows float over the surface they darken.</summary>
    public const float ShadowLift = 0.006f;

    /// <summary>How much the contact shadows darken the ground at their darkest.</summary>
    public const float ShadowStrength = 0.5f;

    /// <summary>
    /// Writes the soft dark contact under everything on the ground and along the inner foot of the walls into
    /// <paramref name="b"/>, as opaque patches of the surface's own material whose vertex colours darken toward
    /// the thing that stands there (no blending, so they cost no more than the ground under them). Only the
    /// patches whose middle <paramref name="here"/> accepts are written, at <paramref name="y"/> plus a lift.
    /// </summary>
    public static void AddContact(MeshBuilder b, Func<float, float, bool> here, float y)
    {
        var writer = new ContactWriter(b, here, y + ShadowLift);
        foreach (var p in Pieces)
            if (p.Y == 0f)
            {
                var size = BlobOf(p.Kind);
                writer.Blob(PlacementOf(p), size.X, size.Y);
            }
        foreach (var c in NightCompoundLayout.Crates) writer.Blob(Place(c.X, 0f, c.Z, c.Yaw), 1.7f, 1.7f);
        foreach (var p in NightCompoundLayout.Barrels.Concat(FireBarrels)) writer.Blob(Place(p.X, 0f, p.Z, 0f), 1.1f, 1.1f);
        foreach (var s in NightCompoundLayout.Sandbags) writer.Blob(Place(s.X, 0f, s.Z, s.Yaw), 3.2f, 1.3f);
        foreach (var p in Lamps) writer.Blob(Place(p.X, 0f, p.Z, 0f), 0.9f, 0.9f);
        foreach (var t in Towers)
        {
            writer.Blob(Place(t.X, 0f, t.Z, t.Yaw), 4.6f, 4.6f, 0.3f);
            for (int i = 0; i < 4; i++)
            {
                float sx = (i & 1) == 0 ? -1.6f : 1.6f, sz = (i & 2) == 0 ? -1.6f : 1.6f;
                writer.Blob(Place(sx, 0f, sz, 0f) * Place(t.X, 0f, t.Z, t.Yaw), 0.9f, 0.9f);
            }
        }
        // Along the foot of every building's outer walls.
        foreach (var p in Buildings)
        {
            var m = NightCompoundMeshes.PlacementOf(p);
            float hx = p.Width / 2f, hz = p.Depth / 2f;
            Vector3 W(float x, float z) => Vector3.Transform(new Vector3(x, 0f, z), m);
            Vector3 Out(float x, float z) => Vector3.TransformNormal(new Vector3(x, 0f, z), m);
            float d0 = -p.DoorWidth / 2f, d1 = p.DoorWidth / 2f;
            writer.Strip(W(-hx, -hz), W(d0, -hz), Out(0f, -1f));
            writer.Strip(W(d1, -hz), W(hx, -hz), Out(0f, -1f));
            writer.Strip(W(-hx, hz), W(hx, hz), Out(0f, 1f));
            writer.Strip(W(-hx, -hz), W(-hx, hz), Out(-1f, 0f));
            writer.Strip(W(hx, -hz), W(hx, hz), Out(1f, 0f));
        }
        // Along the yard's side of the ring wall.
        foreach (var (min, max) in WallRuns)
        {
            bool alongX = max.X - min.X >= max.Z - min.Z;
            if (alongX)
            {
                bool north = min.Z > 0f;
                float z = north ? min.Z : max.Z;
                writer.Strip(new Vector3(MathF.Max(min.X, -InnerFace), 0f, z), new Vector3(MathF.Min(max.X, InnerFace), 0f, z), north ? -Vector3.UnitZ : Vector3.UnitZ);
            }
            else
            {
                bool east = min.X > 0f;
                float x = east ? min.X : max.X;
                writer.Strip(new Vector3(x, 0f, min.Z), new Vector3(x, 0f, max.Z), east ? -Vector3.UnitX : Vector3.UnitX);
            }
        }
    }

    /// <summary>Writes contact patches, cut to pieces short enough to be lit at their vertices.</summary>
    private sealed class ContactWriter(MeshBuilder b, Func<float, float, bool> here, float y)
    {
        private const float Piece = 2.5f;

        /// <summary>A soft ellipse under a footprint: dark in the middle, clear at its rim.</summary>
        public void Blob(Matrix4x4 place, float width, float length, float strength = ShadowStrength)
        {
            var centre = Vector3.Transform(Vector3.Zero, place);
            if (!here(centre.X, centre.Z)) return;
            const int sides = 10;
            var c = new Vector3(centre.X, y, centre.Z);
            for (int i = 0; i < sides; i++)
            {
                Vector3 Rim(int k)
                {
                    float a = MathF.Tau * k / sides;
                    var p = Vector3.Transform(new Vector3(MathF.Cos(a) * width / 2f, 0f, MathF.Sin(a) * length / 2f), place);
                    return new Vector3(p.X, y, p.Z);
                }
                Triangle(c, 1f - strength, Rim(i + 1), 1f, Rim(i), 1f);
            }
        }

        /// <summary>A strip along the foot of a wall from a to c, fading out 0.9 m toward <paramref name="outward"/>.</summary>
        public void Strip(Vector3 a, Vector3 c, Vector3 outward, float strength = ShadowStrength)
        {
            var o = Vector3.Normalize(outward) * 0.9f;
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, c) / Piece));
            for (int i = 0; i < n; i++)
            {
                var p0 = Vector3.Lerp(a, c, (float)i / n) with { Y = y };
                var p1 = Vector3.Lerp(a, c, (float)(i + 1) / n) with { Y = y };
                if (!here((p0.X + p1.X) / 2f, (p0.Z + p1.Z) / 2f)) continue;
                float dark = 1f - strength;
                Triangle(p0, dark, p1, dark, p1 + o, 1f);
                Triangle(p0, dark, p1 + o, 1f, p0 + o, 1f);
            }
        }

        /// <summary>An upward triangle with a shade at each corner and the planar texture coordinates the surface under it has.</summary>
        private void Triangle(Vector3 p0, float s0, Vector3 p1, float s1, Vector3 p2, float s2)
        {
            if (Vector3.Cross(p1 - p0, p2 - p0).Y < 0f) (p1, s1, p2, s2) = (p2, s2, p1, s1);
            float k = b.UnitsPerTile > 0f ? 1f / b.UnitsPerTile : 1f;
            int Corner(Vector3 p, float shade)
            {
                b.Color = new Color(shade, shade, shade);
                return b.AddVertex(p, Vector3.UnitY, new Vector2(p.X * k, p.Z * k));
            }
            int i0 = Corner(p0, s0), i1 = Corner(p1, s1), i2 = Corner(p2, s2);
            b.AddTriangle(i0, i1, i2);
            b.Color = Color.White;
        }
    }

    // ---- light shafts --------------------------------------------------------------------------------------------

    /// <summary>Radius of a lamp's cone of light where it meets the ground.</summary>
    public const float LampConeRadius = 1.9f;

    /// <summary>
    /// A shaft of light from <paramref name="apex"/> along <paramref name="axis"/>, widening from
    /// <paramref name="startRadius"/> to <paramref name="endRadius"/>: <see cref="ShaftCards"/> crossed cards turned
    /// evenly about the axis, each carrying the glow texture's middle row across its width, so the light is strongest on
    /// the axis and falls to nothing at the shaft's edges; along its length the vertex colours fade it from
    /// <paramref name="near"/> by <see cref="ShaftFade"/>. From any side a few cards overlap into a soft shaft with no
    /// hard rim, where a shell of even light would read as a flat wedge.
    /// </summary>
    private static void SoftShaft(MeshBuilder b, Vector3 apex, Vector3 axis, float length, float startRadius, float endRadius, Color near, int rows)
    {
        var d = Vector3.Normalize(axis);
        var side = Vector3.Normalize(Vector3.Cross(d, MathF.Abs(d.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var up = Vector3.Cross(side, d);
        for (int card = 0; card < ShaftCards; card++)
        {
            float turn = MathF.PI * card / ShaftCards;
            var across = side * MathF.Cos(turn) + up * MathF.Sin(turn);
            var n = Vector3.Cross(across, d);
            int first = b.VertexCount;
            for (int r = 0; r <= rows; r++)
            {
                float t = (float)r / rows;
                var mid = apex + d * (length * t);
                float half = startRadius + (endRadius - startRadius) * t;
                b.Color = near with { A = near.A * ShaftFade(t) };
                b.AddVertex(mid - across * half, n, new Vector2(0f, 0.5f));
                b.AddVertex(mid, n, new Vector2(0.5f, 0.5f));
                b.AddVertex(mid + across * half, n, new Vector2(1f, 0.5f));
            }
            for (int r = 0; r < rows; r++)
                for (int k = 0; k < 2; k++)
                {
                    int a = first + r * 3 + k, c = a + 3;
                    // One winding: the shafts' material is drawn from both sides.
                    b.AddTriangle(a, a + 1, c + 1);
                    b.AddTriangle(a, c + 1, c);
                }
        }
    }

    /// <summary>Size (across, up) of the warm glow a lit window throws on the wall round it, and how far it stands off the wall.</summary>
    public static readonly Vector2 WindowGlowSize = new(2.6f, 2.2f);
    public const float WindowGlowStandOff = 0.09f;

    /// <summary>Number of crossed cards a shaft of light is made of.</summary>
    public const int ShaftCards = 3;

    /// <summary>
    /// How much of a shaft's light is left at <paramref name="t"/> of its length: full at the source, then falling off
    /// steeply, so a beam thins out into the fog and never ends in a hard rim.
    /// </summary>
    public static float ShaftFade(float t)
    {
        float left = 1f - Math.Clamp(t, 0f, 1f);
        return left * left * left;
    }

    private static Mesh MakeShafts()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        var lamp = new Color(1f, 0.72f, 0.36f, 0.08f);
        foreach (var p in Lamps)
        {
            var at = LampLightPosition(p) - new Vector3(0f, 0.02f, 0f);
            SoftShaft(b, at, -Vector3.UnitY, at.Y - 0.05f, 0.15f, LampConeRadius, lamp, rows: 5);
        }
        // Warm light falling out of the lit windows onto the ground in front of them.
        foreach (var p in Buildings)
        {
            var slots = WindowSlots(p);
            var m = NightCompoundMeshes.PlacementOf(p);
            for (int i = 0; i < slots.Count && i < p.LitWindows; i++)
            {
                var (c, n) = slots[i];
                // The glow the window throws on the wall round its frame, just proud of the sill.
                var glow = Vector3.Transform(c + n * WindowGlowStandOff, m);
                var wide = Vector3.Normalize(Vector3.TransformNormal(Vector3.Cross(Vector3.UnitY, n), m)) * (WindowGlowSize.X / 2f);
                var tall = Vector3.UnitY * (WindowGlowSize.Y / 2f);
                b.Color = new Color(1f, 0.68f, 0.34f, 0.42f);
                Vector3 g0 = glow - wide - tall, g1 = glow + wide - tall, g2 = glow + wide + tall, g3 = glow - wide + tall;
                var facing = Vector3.TransformNormal(n, m);
                if (Vector3.Dot(Vector3.Cross(g1 - g0, g2 - g0), facing) < 0f) (g0, g1, g2, g3) = (g3, g2, g1, g0);
                b.AddQuad(g0, g1, g2, g3, new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f));
                var centre = Vector3.Transform(new Vector3(c.X, 0f, c.Z) + n * 1.3f, m) + new Vector3(0f, ShadowLift + 0.01f, 0f);
                var outward = Vector3.TransformNormal(n, m) * 1.5f;
                var along = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(outward)) * 1.6f;
                b.Color = new Color(1f, 0.7f, 0.38f, 0.55f);
                Vector3 q0 = centre - along - outward, q1 = centre + along - outward, q2 = centre + along + outward, q3 = centre - along + outward;
                if (Vector3.Cross(q1 - q0, q2 - q0).Y < 0f) (q0, q1, q2, q3) = (q3, q2, q1, q0);
                b.AddQuad(q0, q1, q2, q3, new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f));
            }
        }
        return b.Build("CompoundShafts");
    }

    /// <summary>Length of a floodlight's visible beam.</summary>
    public const float BeamLength = 19f;

    /// <summary>Half the beam's width at the lens and at its far end.</summary>
    public const float BeamStartRadius = 0.25f, BeamEndRadius = 2.6f;

    private static Mesh MakeBeam()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        SoftShaft(b, PropModels.LensOffset, Vector3.UnitZ, BeamLength, BeamStartRadius, BeamEndRadius, new Color(0.75f, 0.82f, 1f, 0.2f), rows: 8);
        return b.Build("FloodlightBeam");
    }
}
