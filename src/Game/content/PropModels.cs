using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Content;

/// <summary>
/// The set dressing of a military camp, vertex coloured for <see cref="Textures.White"/>: trucks, shipping
/// containers, generators, radio masts, flags, camouflage nets, barbed wire, floodlights and oil drums. Each is
/// made once per process, stands on y = 0 with its origin at the centre of its base and faces +Z. Hard edges are
/// bevelled (one ring of faces, 2-5 % of the part's size); round parts have 8-12 sides. The parts that glow
/// (lenses, warning lamps) are separate meshes for an unlit material.
/// </summary>
public static class PropModels
{
    // ---- the camp's palette ------------------------------------------------------------------------------------

    public static readonly Color Olive = Color.FromHex(0x5E6640);
    public static readonly Color OliveDark = Color.FromHex(0x3E4430);
    public static readonly Color Khaki = Color.FromHex(0x9A8A62);
    public static readonly Color Rust = Color.FromHex(0x8A4A30);
    public static readonly Color FadedRed = Color.FromHex(0x94403A);
    public static readonly Color SteelBlue = Color.FromHex(0x566474);
    public static readonly Color Rubber = Color.FromHex(0x22242A);
    public static readonly Color Steel = Color.FromHex(0x6A7078);
    public static readonly Color Sodium = Color.FromHex(0xFFB65C);
    public static readonly Color Moonlit = Color.FromHex(0x9FB4FF);

    /// <summary>Length, width and height of a shipping container (a 20-foot box).</summary>
    public static readonly Vector3 ContainerSize = new(2.44f, 2.59f, 6.06f);
    /// <summary>Footprint of a truck: width, length.</summary>
    public static readonly Vector2 TruckFootprint = new(2.4f, 7.2f);
    public const float MastHeight = 14f, FlagPoleHeight = 7f;
    /// <summary>Where the floodlight's lens sits on its head, from the head's pivot.</summary>
    public static readonly Vector3 LensOffset = new(0f, 0f, 0.3f);

    private static readonly Lazy<Mesh>[] _truck = Levels(MakeTruck);
    private static readonly Lazy<Mesh>[][] _containers = Enumerable.Range(0, 3).Select(i => Levels(level => MakeContainer(i, level))).ToArray();
    private static readonly Lazy<Mesh>[] _generator = Levels(MakeGenerator);
    private static readonly Lazy<Mesh>[] _mast = Levels(MakeMast);
    private static readonly Lazy<Mesh> _mastLamps = new(MakeMastLamps);
    private static readonly Lazy<Mesh>[] _flag = NearAndFar(MakeFlag);
    private static readonly Lazy<Mesh>[] _net = Levels(MakeNet);
    private static readonly Lazy<Mesh> _floodHead = new(MakeFloodlightHead);
    private static readonly Lazy<Mesh> _floodLens = new(MakeFloodlightLens);
    private static readonly Lazy<Mesh>[] _drum = NearAndFar(MakeDrum);
    private static readonly Lazy<Mesh>[] _tyres = Levels(MakeTyreStack);
    private static readonly Lazy<Mesh>[] _pallet = NearAndFar(MakePallet);

    /// <summary>A prop made once near (index 0) and once for afar (index 1).</summary>
    private static Lazy<Mesh>[] NearAndFar(Func<bool, Mesh> make) => new[] { new Lazy<Mesh>(() => make(false)), new Lazy<Mesh>(() => make(true)) };

    /// <summary>A prop made near (level 0), for afar (1) and for deep in the fog (2).</summary>
    private static Lazy<Mesh>[] Levels(Func<int, Mesh> make) => Enumerable.Range(0, 3).Select(level => new Lazy<Mesh>(() => make(level))).ToArray();

    /// <summary>Army truck with a cab, a canvas-covered bed, six wheels with hubs, bumpers and lamps; 7.2 m long.</summary>
    public static Mesh Truck => _truck[0].Value;
    /// <summary>A shipping container in one of three liveries (any integer picks one), doors at -Z.</summary>
    public static Mesh Container(int livery) => _containers[(int)((uint)livery % 3)][0].Value;
    /// <summary>Field generator on skids: housing, radiator, exhaust and a control box.</summary>
    public static Mesh Generator => _generator[0].Value;
    /// <summary>Lattice radio mast <see cref="MastHeight"/> tall on three legs, with aerials at the top.</summary>
    public static Mesh Mast => _mast[0].Value;
    /// <summary>The mast's red warning lamps, for an unlit material.</summary>
    public static Mesh MastLamps => _mastLamps.Value;
    /// <summary>Flag pole with a faded flag blowing toward +X (cloth drawn on both sides).</summary>
    public static Mesh Flag => _flag[0].Value;
    /// <summary>Camouflage net 6 x 4 m sagging between four poles (2.6 m), drawn on both sides.</summary>
    public static Mesh Net => _net[0].Value;
    /// <summary>Floodlight housing on a yoke, the lens toward +Z; origin at the pivot.</summary>
    public static Mesh FloodlightHead => _floodHead.Value;
    /// <summary>The floodlight's lens, for an unlit material.</summary>
    public static Mesh FloodlightLens => _floodLens.Value;
    /// <summary>Oil drum with a hoop and a rolled rim, 0.9 m tall, white (tint it).</summary>
    public static Mesh Drum => _drum[0].Value;
    public static Mesh TyreStack => _tyres[0].Value;
    public static Mesh Pallet => _pallet[0].Value;

    /// <summary>
    /// The props as they are drawn from afar, where a bevel, a bolt or a cable is under a pixel or two and lost in the
    /// fog: the same shapes and colours from plain boxes, with fewer sides on round parts, thin plates reduced to
    /// their outer face and the smallest parts left out. Each covers the same ground and height as its near model.
    /// </summary>
    public static class Afar
    {
        public static Mesh Truck => _truck[1].Value;
        public static Mesh Container(int livery) => _containers[(int)((uint)livery % 3)][1].Value;
        public static Mesh Generator => _generator[1].Value;
        public static Mesh Mast => _mast[1].Value;
        public static Mesh Flag => _flag[1].Value;
        /// <summary>The net is a sheet seen from both sides already: it is its own far model.</summary>
        public static Mesh Net => PropModels.Net;

        /// <summary>
        /// The heaviest props as they are drawn deep in the fog, where it has taken half their colour: the far models
        /// without their ribs, bars, guards and every other brace, with six-sided wheels and tyres and a coarser net.
        /// </summary>
        public static class InFog
        {
            public static Mesh Truck => _truck[2].Value;
            public static Mesh Container(int livery) => _containers[(int)((uint)livery % 3)][2].Value;
            public static Mesh Generator => _generator[2].Value;
            public static Mesh Mast => _mast[2].Value;
            public static Mesh Net => _net[2].Value;
            public static Mesh TyreStack => _tyres[2].Value;
        }
        public static Mesh Drum => _drum[1].Value;
        public static Mesh TyreStack => _tyres[1].Value;
        public static Mesh Pallet => _pallet[1].Value;

        /// <summary>Every far model beside the name of its near one, for checks.</summary>
        public static IReadOnlyList<(string Name, Func<Mesh> Near, Func<Mesh> Far)> Pairs { get; } = new (string, Func<Mesh>, Func<Mesh>)[]
        {
            ("Truck", () => PropModels.Truck, () => Truck), ("Container0", () => PropModels.Container(0), () => Container(0)),
            ("Container1", () => PropModels.Container(1), () => Container(1)), ("Container2", () => PropModels.Container(2), () => Container(2)),
            ("Generator", () => PropModels.Generator, () => Generator), ("Mast", () => PropModels.Mast, () => Mast),
            ("Flag", () => PropModels.Flag, () => Flag), ("Drum", () => PropModels.Drum, () => Drum),
            ("TyreStack", () => PropModels.TyreStack, () => TyreStack), ("Pallet", () => PropModels.Pallet, () => Pallet),
        };
    }

    /// <summary>Every prop, by name, for warming and checks.</summary>
    public static IReadOnlyList<ContentEntry<Mesh>> All { get; } = new ContentEntry<Mesh>[]
    {
        new("Truck", () => Truck), new("Container0", () => Container(0)), new("Container1", () => Container(1)),
        new("Container2", () => Container(2)), new("Generator", () => Generator), new("Mast", () => Mast),
        new("MastLamps", () => MastLamps), new("Flag", () => Flag), new("Net", () => Net),
        new("FloodlightHead", () => FloodlightHead), new("FloodlightLens", () => FloodlightLens), new("Drum", () => Drum),
        new("TyreStack", () => TyreStack), new("Pallet", () => Pallet),
    };

    // ---- shapes --------------------------------------------------------------------------------------------------

    /// <summary>
    /// A box with its twelve edges chamfered by <paramref name="bevel"/> (44 triangles): six inset faces, a strip
    /// along each edge and a triangle at each corner, so the edges catch the light. Without <paramref name="bottom"/>
    /// the underside and its edges and corners are left out (30 triangles) and the sides run down to the foot, for a
    /// box that stands in the ground.
    /// </summary>
    public static MeshBuilder Bevel(this MeshBuilder b, Vector3 center, Vector3 size, float bevel, bool bottom = true)
    {
        var h = Vector3.Abs(size) * 0.5f;
        float e = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.9f);
        // The corner of the face with normal along axis a, at corner signs s.
        Vector3 F(int a, Vector3 s) => center + new Vector3(
            s.X * (a == 0 ? h.X : h.X - e), s.Y * (a == 1 || (!bottom && s.Y < 0f) ? h.Y : h.Y - e), s.Z * (a == 2 ? h.Z : h.Z - e));
        Vector3 S(int x, int y, int z) => new(x, y, z);
        for (int a = 0; a < 3; a++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                if (!bottom && a == 1 && sign < 0) continue;
                // Face: the four corners with this axis' sign fixed.
                int u = (a + 1) % 3, v = (a + 2) % 3;
                Vector3 Corner(int su, int sv)
                {
                    var s = new float[3];
                    s[a] = sign;
                    s[u] = su;
                    s[v] = sv;
                    return F(a, new Vector3(s[0], s[1], s[2]));
                }
                Outward(b, center, Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1));
            }
        // Edge strips: along each axis, between the two faces that meet there.
        for (int along = 0; along < 3; along++)
        {
            int p = (along + 1) % 3, q = (along + 2) % 3;
            for (int sp = -1; sp <= 1; sp += 2)
                for (int sq = -1; sq <= 1; sq += 2)
                {
                    if (!bottom && ((p == 1 && sp < 0) || (q == 1 && sq < 0))) continue;
                    Vector3 At(int sa)
                    {
                        var s = new float[3];
                        s[along] = sa;
                        s[p] = sp;
                        s[q] = sq;
                        return new Vector3(s[0], s[1], s[2]);
                    }
                    Outward(b, center, F(p, At(-1)), F(p, At(1)), F(q, At(1)), F(q, At(-1)));
                }
        }
        for (int x = -1; x <= 1; x += 2)
            for (int y = bottom ? -1 : 1; y <= 1; y += 2)
                for (int z = -1; z <= 1; z += 2)
                {
                    var s = S(x, y, z);
                    OutwardTriangle(b, center, F(0, s), F(1, s), F(2, s));
                }
        return b;
    }

    /// <summary>A bevelled box resting on y = <paramref name="bottom"/>, bevel 4 % of its smallest side.</summary>
    public static MeshBuilder BevelBlock(this MeshBuilder b, float x, float bottom, float z, float sx, float sy, float sz) =>
        b.Bevel(new Vector3(x, bottom + sy / 2f, z), new Vector3(sx, sy, sz), 0.04f * MathF.Min(sx, MathF.Min(sy, sz)) + 0.01f);

    /// <summary>A quad wound to face away from <paramref name="center"/>.</summary>
    private static void Outward(MeshBuilder b, Vector3 center, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, (p0 + p1 + p2 + p3) * 0.25f - center) >= 0f) b.AddQuad(p0, p1, p2, p3);
        else b.AddQuad(p3, p2, p1, p0);
    }

    private static void OutwardTriangle(MeshBuilder b, Vector3 center, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, (p0 + p1 + p2) / 3f - center) >= 0f) b.AddTriangle(p0, p1, p2);
        else b.AddTriangle(p2, p1, p0);
    }

    /// <summary>
    /// A bevelled box near; afar a plain one, whose edges' ring of faces would be under a pixel. Without
    /// <paramref name="bottom"/> it has no underside (it stands in or on something).
    /// </summary>
    private static MeshBuilder Part(this MeshBuilder b, bool far, Vector3 center, Vector3 size, float bevel, bool bottom = true)
    {
        if (!far) return b.Bevel(center, size, bevel, bottom);
        if (bottom) return b.AddBox(center, size);
        var h = size * 0.5f;
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            Vector3 u = MathF.Abs(n.X) > 0.5f ? new Vector3(0f, 0f, h.Z) : new Vector3(h.X, 0f, 0f);
            Vector3 v = MathF.Abs(n.Y) > 0.5f ? new Vector3(0f, 0f, h.Z) : new Vector3(0f, h.Y, 0f);
            var f = center + n * Vector3.Dot(h, Vector3.Abs(n));
            Outward(b, center, f - u - v, f + u - v, f + u + v, f - u + v);
        }
        return b;
    }

    /// <summary>
    /// A thin plate lying on a face that looks toward <paramref name="facing"/> (an axis): a box near; afar only its
    /// outer face, its narrow sides being under a pixel.
    /// </summary>
    private static MeshBuilder Plate(this MeshBuilder b, bool far, Vector3 center, Vector3 size, Vector3 facing)
    {
        if (!far) return b.AddBox(center, size);
        var h = size * 0.5f;
        var front = center + facing * Vector3.Dot(h, Vector3.Abs(facing));
        Vector3 u = MathF.Abs(facing.X) > 0.5f ? new Vector3(0f, 0f, h.Z) : new Vector3(h.X, 0f, 0f);
        Vector3 v = MathF.Abs(facing.Y) > 0.5f ? new Vector3(0f, 0f, h.Z) : new Vector3(0f, h.Y, 0f);
        Outward(b, center, front - u - v, front + u - v, front + u + v, front - u + v);
        return b;
    }

    /// <summary>A wheel on its side (axle along X) centred at <paramref name="at"/>: tyre and hub (fewer sides afar).</summary>
    private static void Wheel(MeshBuilder b, Vector3 at, float radius, float width, float side, bool far, bool fog = false)
    {
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at);
        b.Color = Rubber;
        if (far)
        {
            // Afar the tyre has eight sides and no inner face (seen, if at all, in the dark under the truck).
            Span<Vector2> tyre = stackalloc Vector2[] { new(radius, -width / 2f), new(radius, width / 2f), new(0f, width / 2f) };
            b.PushTransform(Matrix4x4.CreateRotationZ(-side * MathF.PI / 2f) * Matrix4x4.CreateTranslation(at)).AddLathe(tyre, fog ? 6 : 8).PopTransform();
            if (fog) return;
        }
        else b.PushTransform(turn).AddCylinder(radius, width, 12).PopTransform();
        // The hub: its rim and outer face (the inner face is inside the tyre); afar a flat disc on the tyre.
        b.Color = Steel * 0.8f;
        float hubRadius = radius * 0.48f;
        Span<Vector2> hub = far
            ? stackalloc Vector2[] { new(hubRadius, 0.005f), new(0f, 0.005f) }
            : stackalloc Vector2[] { new(hubRadius, -0.03f), new(hubRadius, 0.03f), new(0f, 0.03f) };
        // The lathe's axis (+Y) turned to point out of the wheel on its side.
        var outward = Matrix4x4.CreateRotationZ(-side * MathF.PI / 2f) * Matrix4x4.CreateTranslation(at + new Vector3(side * width * 0.5f, 0f, 0f));
        b.PushTransform(outward).AddLathe(hub, far ? 6 : 8).PopTransform();
    }

    // ---- props ---------------------------------------------------------------------------------------------------

    internal static Mesh MakeTruck(int level)
    {
        bool far = level > 0, fog = level > 1;
        var b = new MeshBuilder { UnitsPerTile = 0f };
        const float w = 2.3f;
        // Chassis rails and the fuel tank.
        b.Color = OliveDark * 0.7f;
        if (!fog)
        {
            b.Block(-0.55f, 0.55f, -0.2f, 0.16f, 0.24f, 6.4f);
            b.Block(0.55f, 0.55f, -0.2f, 0.16f, 0.24f, 6.4f);
        }
        b.Color = OliveDark;
        if (!far) b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-0.95f, 0.72f, 1.2f)).AddCylinder(0.22f, 0.9f, 8).PopTransform();
        // Cab: body, bonnet, windscreen and side windows, roof hatch.
        b.Color = Olive;
        b.Part(far, new Vector3(0f, 1.75f, 2.55f), new Vector3(w, 1.5f, 1.7f), 0.08f);
        b.Part(far, new Vector3(0f, 1.3f, 3.65f), new Vector3(w - 0.2f, 0.8f, 0.9f), 0.07f);
        b.Color = Color.FromHex(0x141A24);
        b.Plate(far, new Vector3(0f, 2.05f, 3.41f), new Vector3(w - 0.4f, 0.6f, 0.02f), Vector3.UnitZ);
        b.Plate(far, new Vector3(-w / 2f - 0.01f, 2.05f, 2.6f), new Vector3(0.02f, 0.5f, 0.8f), -Vector3.UnitX);
        b.Plate(far, new Vector3(w / 2f + 0.01f, 2.05f, 2.6f), new Vector3(0.02f, 0.5f, 0.8f), Vector3.UnitX);
        b.Color = OliveDark;
        if (!far) b.Block(0f, 2.5f, 2.4f, 0.7f, 0.06f, 0.7f);
        // Grille, bumper, lamps.
        b.Color = Rubber;
        b.Plate(far, new Vector3(0f, 1.3f, 4.11f), new Vector3(1.2f, 0.5f, 0.03f), Vector3.UnitZ);
        b.Color = Steel * 0.7f;
        b.Part(far, new Vector3(0f, 0.75f, 4.2f), new Vector3(w + 0.1f, 0.22f, 0.2f), 0.04f);
        b.Color = Color.FromHex(0xD8D4C0);
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            if (fog) break;
            if (far) b.Plate(true, new Vector3(x, 1.35f, 4.12f), new Vector3(0.2f, 0.2f, 0.05f), Vector3.UnitZ);
            else b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 1.35f, 4.12f)).AddCylinder(0.1f, 0.05f, 8).PopTransform();
        }
        // Bed with drop sides, and its canvas cover on three bows.
        b.Color = Olive * 0.9f;
        b.Part(far, new Vector3(0f, 1.1f, -1.1f), new Vector3(w, 0.16f, 4.5f), 0.03f);
        b.Part(far, new Vector3(-w / 2f + 0.04f, 1.42f, -1.1f), new Vector3(0.08f, 0.5f, 4.5f), 0.02f);
        b.Part(far, new Vector3(w / 2f - 0.04f, 1.42f, -1.1f), new Vector3(0.08f, 0.5f, 4.5f), 0.02f);
        b.Part(far, new Vector3(0f, 1.42f, -3.31f), new Vector3(w, 0.5f, 0.08f), 0.02f);
        // The cover and its bows stand in the bed: their undersides are never seen.
        b.Color = Khaki * 0.85f;
        b.Part(far, new Vector3(0f, 2.05f, -1.15f), new Vector3(w - 0.06f, 1.3f, 4.3f), 0.12f, bottom: false);
        b.Color = Khaki * 0.7f;
        foreach (float z in new[] { -3.1f, -1.15f, 0.8f })
        {
            if (fog) break;
            b.Part(far, new Vector3(0f, 2.06f, z), new Vector3(w + 0.02f, 1.34f, 0.1f), 0.04f, bottom: false);
        }
        // Mudguards and six wheels.
        b.Color = OliveDark;
        foreach (float z in new[] { 3.1f, -0.6f, -1.9f })
        {
            if (fog) break;
            b.Block(-w / 2f + 0.15f, 1.05f, z, 0.42f, 0.05f, 1.2f);
            b.Block(w / 2f - 0.15f, 1.05f, z, 0.42f, 0.05f, 1.2f);
        }
        foreach (float z in new[] { 3.1f, -0.6f, -1.9f })
        {
            Wheel(b, new Vector3(-w / 2f + 0.15f, 0.5f, z), 0.5f, 0.36f, -1f, far, fog);
            Wheel(b, new Vector3(w / 2f - 0.15f, 0.5f, z), 0.5f, 0.36f, 1f, far, fog);
        }
        return MeshBake.Ground(b.Build("Truck"), reach: 0.9f, drop: 0.28f, mottle: 0.05f, slice: false, seed: 31);
    }

    internal static Mesh MakeContainer(int livery, int level)
    {
        bool far = level > 0, fog = level > 1;
        var body = livery switch { 0 => Rust, 1 => SteelBlue, _ => Olive };
        var s = ContainerSize;
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = body };
        b.Part(far, new Vector3(0f, s.Y / 2f, 0f), new Vector3(s.X - 0.1f, s.Y - 0.1f, s.Z - 0.1f), 0.05f);
        // Corrugation: ribs on the long sides.
        b.Color = body * 0.82f;
        for (int i = 0; i < 5 && !fog; i++)
        {
            float z = -s.Z / 2f + 0.6f + i * (s.Z - 1.2f) / 4f;
            b.Plate(far, new Vector3(-s.X / 2f + 0.05f, s.Y / 2f, z), new Vector3(0.06f, s.Y - 0.35f, 0.22f), -Vector3.UnitX);
            b.Plate(far, new Vector3(s.X / 2f - 0.05f, s.Y / 2f, z), new Vector3(0.06f, s.Y - 0.35f, 0.22f), Vector3.UnitX);
        }
        // Corner posts and rails in a darker steel.
        b.Color = body * 0.6f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -s.X / 2f + 0.07f : s.X / 2f - 0.07f, z = (i & 2) == 0 ? -s.Z / 2f + 0.07f : s.Z / 2f - 0.07f;
            b.Block(x, 0f, z, 0.14f, s.Y, 0.14f);
        }
        if (!fog)
        {
            b.Block(-s.X / 2f + 0.06f, s.Y - 0.14f, 0f, 0.12f, 0.14f, s.Z);
            b.Block(s.X / 2f - 0.06f, s.Y - 0.14f, 0f, 0.12f, 0.14f, s.Z);
            b.Block(-s.X / 2f + 0.06f, 0f, 0f, 0.12f, 0.16f, s.Z);
            b.Block(s.X / 2f - 0.06f, 0f, 0f, 0.12f, 0.16f, s.Z);
        }
        // Doors at -Z: the split and four locking bars.
        b.Color = body * 0.5f;
        b.Plate(far, new Vector3(0f, s.Y / 2f, -s.Z / 2f + 0.04f), new Vector3(0.04f, s.Y - 0.3f, 0.02f), -Vector3.UnitZ);
        foreach (float x in new[] { -0.85f, -0.35f, 0.35f, 0.85f })
        {
            if (fog) break;
            b.Plate(far, new Vector3(x, s.Y / 2f, -s.Z / 2f + 0.03f), new Vector3(0.05f, s.Y - 0.4f, 0.05f), -Vector3.UnitZ);
        }
        return MeshBake.Ground(b.Build("Container " + livery), reach: 0.9f, drop: 0.3f, mottle: 0.06f, slice: false, seed: 40u + (uint)livery);
    }

    internal static Mesh MakeGenerator(int level)
    {
        bool far = level > 0, fog = level > 1;
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = Steel * 0.6f };
        b.Block(-0.55f, 0f, 0f, 0.12f, 0.12f, 1.9f);
        b.Block(0.55f, 0f, 0f, 0.12f, 0.12f, 1.9f);
        b.Color = Color.FromHex(0x7A7A3E);
        b.Part(far, new Vector3(0f, 0.67f, 0f), new Vector3(1.3f, 1.1f, 1.7f), 0.06f);
        // Radiator at the front, louvres on the sides, control box at the back.
        b.Color = Rubber;
        b.Plate(far, new Vector3(0f, 0.7f, 0.86f), new Vector3(0.9f, 0.7f, 0.03f), Vector3.UnitZ);
        b.Color = Color.FromHex(0x5A5A30);
        for (int i = 0; i < 4 && !fog; i++)
        {
            b.Plate(far, new Vector3(-0.66f, 0.5f + i * 0.12f, 0f), new Vector3(0.03f, 0.05f, 1.0f), -Vector3.UnitX);
            b.Plate(far, new Vector3(0.66f, 0.5f + i * 0.12f, 0f), new Vector3(0.03f, 0.05f, 1.0f), Vector3.UnitX);
        }
        b.Color = Color.FromHex(0x3A3E44);
        b.Part(far, new Vector3(0.2f, 0.75f, -0.95f), new Vector3(0.6f, 0.5f, 0.2f), 0.03f);
        // Exhaust stack with a cap.
        b.Color = Rust * 0.8f;
        b.PushTranslation(new Vector3(-0.35f, 1.5f, -0.4f)).AddCylinder(0.06f, 0.6f, far ? 6 : 8).PopTransform();
        b.PushTranslation(new Vector3(-0.35f, 1.82f, -0.4f)).AddCylinder(0.09f, 0.05f, far ? 6 : 8).PopTransform();
        // A cable snaking off across the ground behind it (afar, five centimetres thick, only its top).
        b.Color = Rubber;
        var at = new Vector3(0.2f, 0.55f, -1.05f);
        Vector3[] path = { at, new(0.3f, 0.04f, -1.4f), new(0.8f, 0.03f, -2.2f), new(0.5f, 0.03f, -3.1f), new(1.1f, 0.03f, -3.9f) };
        for (int i = 0; i + 1 < path.Length; i++)
        {
            if (!far)
            {
                b.Beam(path[i], path[i + 1], 0.05f);
                continue;
            }
            var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, path[i + 1] - path[i])) * 0.025f;
            var up = new Vector3(0f, 0.025f, 0f);
            Outward(b, path[i] - up * 4f, path[i] - across + up, path[i] + across + up, path[i + 1] + across + up, path[i + 1] - across + up);
        }
        return MeshBake.Ground(b.Build("Generator"), reach: 0.5f, drop: 0.3f, mottle: 0.05f, slice: false, seed: 53);
    }

    internal static Mesh MakeMast(int level)
    {
        bool far = level > 0, fog = level > 1;
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = Color.FromHex(0x8A8E94) };
        const float top = MastHeight, foot = 0.9f, head = 0.35f;
        Vector3 Leg(int i, float y)
        {
            float r = foot + (head - foot) * (y / top), a = i * MathF.Tau / 3f;
            return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        // The bars have no end faces: the legs' ends are in the ground and at the head, the braces' in the legs, and
        // the aerials' a few centimetres across, high overhead.
        void Bar(Vector3 from, Vector3 to, float thickness) => b.Strut(from, to, thickness);
        for (int i = 0; i < 3; i++) Bar(Leg(i, 0f), Leg(i, top), 0.07f);
        // Diagonal bracing between the legs, a bay every 1.75 m.
        b.Color = Color.FromHex(0x7A7E84);
        int bay = 0;
        for (float y = 0f; y < top - 0.1f; y += 1.75f, bay++)
            for (int i = 0; i < 3; i++)
                if (!fog || (bay + i) % 2 == 0) Bar(Leg(i, y), Leg((i + 1) % 3, y + 1.75f), 0.035f);
        // Aerials: a whip and two dipole arms.
        b.Color = Color.FromHex(0x5A5E64);
        Bar(new Vector3(0f, top - 0.5f, 0f), new Vector3(0f, top + 2.5f, 0f), 0.04f);
        Bar(new Vector3(-1.1f, top - 0.2f, 0f), new Vector3(1.1f, top - 0.2f, 0f), 0.04f);
        Bar(new Vector3(0f, top - 1.4f, -0.9f), new Vector3(0f, top - 1.4f, 0.9f), 0.04f);
        // A dish on one leg.
        b.Color = Color.FromHex(0xB8BCC0);
        b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(Leg(0, 9f) + new Vector3(0.1f, 0f, 0f))).AddCone(0.45f, 0.2f, far ? 6 : 10).PopTransform();
        // Equipment hut at the foot.
        b.Color = Olive;
        b.Part(far, new Vector3(1.6f, 0.7f, 0f), new Vector3(1.2f, 1.4f, 1.0f), 0.04f * 1.0f + 0.01f, bottom: false);
        return MeshBake.Ground(b.Build("Mast"), reach: 0.5f, drop: 0.3f, mottle: 0.04f, slice: false, seed: 61);
    }

    internal static Mesh MakeMastLamps()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = Color.FromHex(0xFF3A2A) };
        b.AddBox(new Vector3(0f, MastHeight + 2.55f, 0f), new Vector3(0.16f, 0.16f, 0.16f));
        b.AddBox(new Vector3(0f, MastHeight * 0.55f, 0f), new Vector3(0.14f, 0.14f, 0.14f));
        return b.Build("MastLamps");
    }

    /// <summary>A sheet of cloth over the grid points <paramref name="at"/>(i, j), each cell coloured by <paramref name="colorOf"/>, seen from both sides.</summary>
    private static void Cloth(MeshBuilder b, int nx, int ny, Func<int, int, Vector3> at, Func<int, int, Color> colorOf)
    {
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
            {
                b.Color = colorOf(i, j);
                Vector3 a = at(i, j), c = at(i + 1, j), d = at(i + 1, j + 1), e = at(i, j + 1);
                b.AddQuad(a, c, d, e);
                b.AddQuad(e, d, c, a);
            }
    }

    internal static Mesh MakeFlag(bool far)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = Steel };
        // The pole has no ends (one is in the base, the other under the ball), the base no underside.
        Span<Vector2> pole = stackalloc Vector2[] { new(0.045f, 0.3f), new(0.045f, FlagPoleHeight) };
        b.AddLathe(pole, far ? 6 : 8);
        b.PushTranslation(new Vector3(0f, FlagPoleHeight + 0.05f, 0f)).AddSphere(0.08f, far ? 4 : 6, far ? 2 : 3, smooth: false).PopTransform();
        b.Color = Steel * 0.6f;
        b.Part(far, new Vector3(0f, 0.15f, 0f), new Vector3(0.5f, 0.3f, 0.5f), 0.04f * 0.3f + 0.01f, bottom: false);
        // The cloth: a grid that ripples as it trails off the pole, a faded red field with an olive band (afar the
        // ripple has half the columns; the band stays).
        int nx = far ? 3 : 5;
        const int ny = 3;
        const float len = 1.8f, tall = 1.1f, y0 = FlagPoleHeight - 0.1f - tall;
        Vector3 P(int i, int j)
        {
            float u = (float)i / nx, x = u * len;
            return new Vector3(x + 0.05f, y0 + tall * j / ny - u * u * 0.25f, MathF.Sin(u * 5.2f) * 0.18f * u);
        }
        Cloth(b, nx, ny, P, (i, j) => j == 1 ? Olive * 1.1f : FadedRed * (0.9f + 0.15f * (i % 2)));
        return b.Build("Flag");
    }

    internal static Mesh MakeNet(int level)
    {
        bool fog = level > 1;
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = Color.FromHex(0x4A3A2A) };
        const float hx = 3f, hz = 2f, high = 2.6f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -hx : hx, z = (i & 2) == 0 ? -hz : hz;
            b.Beam(new Vector3(x, 0f, z), new Vector3(x, high + 0.1f, z), 0.07f);
        }
        int nx = fog ? 3 : 6, nz = fog ? 2 : 4;
        Vector3 P(int i, int j)
        {
            float u = (float)i / nx * 2f - 1f, v = (float)j / nz * 2f - 1f;
            float sag = 0.55f * (1f - u * u) * (1f - v * v) + 0.18f * TextureGen.Hash01(i, j, 313);
            // The edges droop between the poles too.
            float edge = (i == 0 || i == nx || j == 0 || j == nz) && !((i == 0 || i == nx) && (j == 0 || j == nz)) ? 0.35f : 0f;
            return new Vector3(u * (hx + 0.2f), high - sag - edge, v * (hz + 0.2f));
        }
        Color[] patches = { Color.FromHex(0x4E5A34), Color.FromHex(0x6A6440), Color.FromHex(0x3A4228), Color.FromHex(0x7A6C48) };
        Cloth(b, nx, nz, P, (i, j) => patches[(int)(TextureGen.Hash01(i, j, 911) * patches.Length) % patches.Length]);
        return b.Build("CamoNet");
    }

    internal static Mesh MakeFloodlightHead()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = Color.FromHex(0x3A3E46) };
        // Yoke on a short post, the drum-shaped housing pointing +Z.
        b.Beam(new Vector3(0f, -0.5f, 0f), new Vector3(0f, -0.1f, 0f), 0.08f);
        b.Beam(new Vector3(-0.3f, -0.1f, 0f), new Vector3(0.3f, -0.1f, 0f), 0.05f);
        b.Beam(new Vector3(-0.3f, -0.1f, 0f), new Vector3(-0.3f, 0.05f, 0f), 0.05f);
        b.Beam(new Vector3(0.3f, -0.1f, 0f), new Vector3(0.3f, 0.05f, 0f), 0.05f);
        b.Color = Color.FromHex(0x4A4E56);
        b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f)).AddCylinder(0.24f, 0.5f, 12).PopTransform();
        b.Color = Color.FromHex(0x2A2E34);
        b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.26f)).AddCylinder(0.27f, 0.05f, 12).PopTransform();
        return b.Build("FloodlightHead");
    }

    internal static Mesh MakeFloodlightLens()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = Color.FromHex(0xFFF4DC) };
        b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(LensOffset)).AddCylinder(0.22f, 0.02f, 12).PopTransform();
        return b.Build("FloodlightLens");
    }

    internal static Mesh MakeDrum(bool far)
    {
        const float r = 0.3f, h = 0.9f;
        // Afar the hoop and the rolled rim (a centimetre or two proud) go, and the drum has six sides.
        Span<Vector2> profile = far
            ? stackalloc Vector2[] { new(r, 0f), new(r, h), new(0f, h) }
            : stackalloc Vector2[]
            {
                new(r, 0f), new(r, 0.43f), new(r + 0.015f, 0.45f), new(r, 0.47f), new(r, h - 0.03f), new(r + 0.012f, h), new(r - 0.04f, h - 0.01f), new(0f, h - 0.01f),
            };
        var b = new MeshBuilder { UnitsPerTile = 1f };
        b.AddLathe(profile, far ? 6 : 8, angleOffsetDegrees: 22.5f);
        // Brighter at the lid, as if the sky lit it, and dark at the foot: never a black hole away from the lamps.
        var m = b.Build("Drum");
        var colors = new Color[m.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            float y = m.Positions[i].Y / h;
            float k = 0.72f + 0.28f * MathF.Min(1f, y * 1.6f) + (m.Normals[i].Y > 0.5f ? 0.15f : 0f);
            colors[i] = new Color(k, k, k);
        }
        return new Mesh("Drum", m.Positions, m.Normals, m.Uvs, m.Indices, colors);
    }

    internal static Mesh MakeTyreStack(int level)
    {
        bool far = level > 0, fog = level > 1;
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = Rubber };
        for (int i = 0; i < 4; i++)
        {
            float dx = (TextureGen.Hash01(i, 0, 707) - 0.5f) * 0.12f, dz = (TextureGen.Hash01(i, 1, 707) - 0.5f) * 0.12f;
            b.Color = Rubber * (1f + 0.25f * TextureGen.Hash01(i, 2, 707));
            b.PushTranslation(new Vector3(dx, 0.13f + i * 0.26f, dz)).AddCylinder(0.42f, 0.24f, fog ? 6 : far ? 8 : 12).PopTransform();
        }
        return MeshBake.Ground(b.Build("TyreStack"), reach: 0.4f, drop: 0.25f, mottle: 0f, slice: false);
    }

    internal static Mesh MakePallet(bool far)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = Color.FromHex(0x8A7454) };
        foreach (float x in new[] { -0.5f, 0f, 0.5f }) b.Block(x, 0f, 0f, 0.1f, 0.1f, 1.2f);
        // The slats (3 cm thick): afar only their tops.
        for (int i = 0; i < 5; i++) b.Plate(far, new Vector3(0f, 0.115f, -0.5f + i * 0.25f), new Vector3(1.1f, 0.03f, 0.12f), Vector3.UnitY);
        // A tarp-covered load of sacks.
        b.Color = Color.FromHex(0x5A6440);
        b.Part(far, new Vector3(0f, 0.45f, 0f), new Vector3(0.95f, 0.6f, 1.05f), 0.1f);
        return MeshBake.Ground(b.Build("Pallet"), reach: 0.3f, drop: 0.2f, mottle: 0.05f, slice: false, seed: 88);
    }
}
