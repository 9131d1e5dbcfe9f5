using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Content;

/// <summary>
/// One part of a gun model: its own mesh and material slot, placed in the model's frame. A loose part is one the
/// gun's code finds by name and shows, hides or moves by itself, so it is never welded to its neighbours.
/// </summary>
public sealed record GunPart(string Name, Mesh Mesh, Vector3 Position, Color Tint, bool Scope, string Group, bool Loose = false,
    GunFinish Finish = GunFinish.Paint);

/// <summary>
/// What a gun part is made of. With the part's tint it sets the part's vertex colours, which a skin never replaces,
/// so a painted receiver, bare steel, polymer and wood still read apart under any skin: paint and steel wear bright
/// on their bevelled edges, polymer stays matte with soft edges, wood shows darker end grain and pale worn edges.
/// A lens is clear, a sight's dot a lamp that glows on its own.
/// </summary>
public enum GunFinish { Paint, Metal, Polymer, Wood, Clear, Lamp }

/// <summary>A part's tint and finish; a bare colour is paint (or clear glass when it is see-through).</summary>
public readonly record struct GunLook(Color Tint, GunFinish Finish)
{
    public static implicit operator GunLook(Color tint) => new(tint, tint.A < 1f ? GunFinish.Clear : GunFinish.Paint);
}

/// <summary>
/// A first-person gun model as parts (receiver, barrel, muzzle, sights, grip, magazine, stock, rails), in a frame
/// whose origin is the firing hand's grip, +Z along the barrel and +Y up, in metres. Parts of the group
/// "magazine" make up the magazine that leaves the gun during a reload; a two-handed model has the groups
/// "right" and "left" (and "right/magazine").
/// </summary>
public sealed class GunModel
{
    public required string Name { get; init; }
    public required IReadOnlyList<GunPart> Parts { get; init; }
    /// <summary>Barrel ends (one per gun hand).</summary>
    public required Vector3[] Muzzles { get; init; }
    /// <summary>Ejection ports (one per gun hand).</summary>
    public required Vector3[] ShellPorts { get; init; }
    /// <summary>Height of the line of sight above the grip.</summary>
    public required float SightHeight { get; init; }
    /// <summary>Length from the grip to the muzzle, for placing the gun in the view.</summary>
    public float Reach => Muzzles[0].Z;
}

/// <summary>
/// The seven first-person gun models, by catalog index, each made once per process: pistol, two pistols,
/// submachine gun, compact bullpup, assault rifle, pump gun and the long anti-materiel rifle with its scope.
/// Each keeps a silhouette of its own against the sky.
/// </summary>
public static class GunModels
{
    private static readonly Lazy<GunModel>[] _models =
    [
        new(() => MakePistol()), new(MakeDoublePistol), new(MakeSmg), new(MakePdr), new(MakeScar), new(MakeCq16), new(MakeAmRifle),
    ];

    public static GunModel Get(int catalogIndex) => _models[Math.Clamp(catalogIndex, 0, _models.Length - 1)].Value;

    public static IReadOnlyList<ContentEntry<GunModel>> All { get; } =
    [
        new("GunPistol", () => Get(0)), new("GunDoublePistol", () => Get(1)), new("GunSmg", () => Get(2)), new("GunPdr", () => Get(3)),
        new("GunScar", () => Get(4)), new("GunCq16", () => Get(5)), new("GunAmRifle", () => Get(6)),
    ];

    // Tints multiply the skin: the painted body takes it nearly pure, the steel is cool, the polymer warm and dark.
    private static readonly GunLook Body = new(new Color(0.95f, 0.95f, 0.95f), GunFinish.Paint);
    private static readonly GunLook Steel = new(new Color(0.58f, 0.6f, 0.66f), GunFinish.Metal);
    private static readonly GunLook Polymer = new(new Color(0.4f, 0.39f, 0.37f), GunFinish.Polymer);
    private static readonly GunLook Dark = new(new Color(0.3f, 0.31f, 0.35f), GunFinish.Metal);
    private static readonly GunLook Glass = new(new Color(0.35f, 0.6f, 0.8f, 0.3f), GunFinish.Clear);
    private static readonly GunLook Wood = new(new Color(0.78f, 0.54f, 0.34f), GunFinish.Wood);
    private static readonly GunLook RedDot = new(new Color(1f, 0.12f, 0.08f), GunFinish.Lamp);

    internal sealed class Sketch(string gun)
    {
        /// <summary>
        /// Flat plates thinner than this, at least five times as wide as thick (grip panels, ejection ports, magazine
        /// ribs), are plain boxes: their chamfer would only round their outline by under a millimetre, about a pixel
        /// at the weapon camera's distance, for 32 more triangles. Thin ridges (serrations, vents) keep it: seen
        /// edge-on their chamfers are what parts one groove from the next.
        /// </summary>
        public const float PlainBelow = 0.003f;

        /// <summary>True for a plate that <see cref="PlainBelow"/> draws plain.</summary>
        public static bool IsThinPlate(Vector3 size)
        {
            Span<float> s = [MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z)];
            s.Sort();
            return s[0] < PlainBelow && s[1] >= 5f * s[0];
        }

        public readonly List<GunPart> Parts = new();
        public string Group = "";
        private int _n;

        private string Id(string name) => gun + "." + (Group.Length > 0 ? Group + "." : "") + name + "." + (_n++);

        /// <summary>A box with chamfered edges (about 4 % of its smallest side); a thin plate (<see cref="IsThinPlate"/>) plain.</summary>
        public void Box(string name, Vector3 centre, Vector3 size, GunLook look, float pitchDegrees = 0f, bool scope = false)
        {
            var b = Builder(name, look, out var shades);
            if (pitchDegrees != 0f) b.PushTransform(Matrix4x4.CreateRotationX(pitchDegrees * MathF.PI / 180f));
            if (IsThinPlate(size)) b.AddBox(Vector3.Zero, size);
            else ChamferBox(b, size, MathF.Max(0.0015f, 0.08f * MathF.Min(size.X, MathF.Min(size.Y, size.Z))), shades);
            Add(name, b, centre, look, scope);
        }

        /// <summary>A builder whose colour is the finish's face shade, varied a little from part to part.</summary>
        private MeshBuilder Builder(string name, GunLook look, out FinishShades shades)
        {
            shades = FinishShades.Of(look.Finish, gun + "." + name + "." + _n);
            return new MeshBuilder { UnitsPerTile = 0.25f, Color = shades.Face };
        }

        private void Add(string name, MeshBuilder b, Vector3 centre, GunLook look, bool scope) =>
            Parts.Add(new GunPart(name, b.Build(Id(name)), centre, look.Tint, scope, Group, Finish: look.Finish));

        /// <summary>
        /// A round part along +Z (barrel, tube, ring), 12 sides unless told otherwise. An open one is a ring the eye
        /// looks through (a sight's housing or aperture): no end caps, but a rim of <paramref name="wall"/> of its
        /// radius at each end, and its inside shows too.
        /// </summary>
        public void Tube(string name, Vector3 centre, float radius, float length, GunLook look, int sides = 12, bool scope = false, bool open = false,
            float wall = 0.08f)
        {
            var b = Builder(name, look, out var shades);
            b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f));
            if (!open && radius >= BevelledFrom && length >= 3f * BevelledFrom) BevelledCylinder(b, radius, length, sides, shades);
            else if (open)
            {
                float inner = radius * (1f - wall), h = length / 2f;
                Span<Vector2> ring = [new(inner, -h), new(radius, -h), new(radius, h), new(inner, h), new(inner, -h)];
                b.AddLathe(ring, sides);
            }
            else b.AddCylinder(radius, length, sides);
            Add(name, b, centre, look, scope);
        }

        /// <summary>
        /// Round parts at least this thick (metres of radius) and three times as long are main parts (barrels, shrouds,
        /// tubes, cylinders): their ends get a bevel ring. Pins, knobs and rounds stay plain cylinders.
        /// </summary>
        public const float BevelledFrom = 0.008f;

        /// <summary>A closed cylinder along the builder's Y whose rims are bevelled by a sixth of the radius, in worn colour.</summary>
        private static void BevelledCylinder(MeshBuilder b, float radius, float length, int sides, FinishShades shades)
        {
            float h = length / 2f, c = MathF.Min(radius / 6f, h / 4f), r = radius - c;
            b.Color = shades.End;
            b.AddLathe([new(0f, -h), new(r, -h)], sides);
            b.AddLathe([new(r, h), new(0f, h)], sides);
            b.Color = shades.Edge;
            b.AddLathe([new(r, -h), new(radius, c - h)], sides);
            b.AddLathe([new(radius, h - c), new(r, h)], sides);
            b.Color = shades.Face;
            b.AddLathe([new(radius, c - h), new(radius, h - c)], sides);
        }

        /// <summary>A cartridge along +Z that the gun shows and hides by itself (a belt round, a chambered round).</summary>
        public void Round(string name, Vector3 centre, float radius, float length, GunLook look, int sides)
        {
            Tube(name, centre, radius, length, look, sides);
            Parts[^1] = Parts[^1] with { Loose = true };
        }

        /// <summary>A cone along +Z (flared muzzle, scope bell).</summary>
        public void Bell(string name, Vector3 centre, float radius, float length, GunLook look, bool forward, bool scope = false)
        {
            var b = Builder(name, look, out _);
            b.PushTransform(Matrix4x4.CreateRotationX((forward ? -1f : 1f) * MathF.PI / 2f));
            Span<Vector2> p = scope
                ? [new(radius, -length / 2f), new(radius * 0.72f, length / 2f)]   // open: the scope is looked through
                : [new(0f, -length / 2f), new(radius, -length / 2f), new(radius * 0.72f, length / 2f), new(0f, length / 2f)];
            b.AddLathe(p, 14);
            Add(name, b, centre, look, scope);
        }

        /// <summary>A rail along +Z: a base strip with <paramref name="teeth"/> cross slots.</summary>
        public void Rail(string name, Vector3 start, float length, int teeth, GunLook look, Vector3? across = null)
        {
            var side = across ?? Vector3.UnitY;
            bool top = side.Y != 0f;
            var baseSize = top ? new Vector3(0.022f, 0.008f, length) : new Vector3(0.008f, 0.022f, length);
            Box(name, start + new Vector3(0f, 0f, length / 2f), baseSize, look);
            var toothSize = top ? new Vector3(0.026f, 0.006f, 0.006f) : new Vector3(0.006f, 0.026f, 0.006f);
            for (int i = 0; i < teeth; i++)
                Box(name + "Tooth", start + side * 0.007f + new Vector3(0f, 0f, (i + 0.5f) * length / teeth), toothSize, look);
        }

        public void Screws(string name, Vector3 a, Vector3 b, int count, GunLook look)
        {
            for (int i = 0; i < count; i++)
            {
                var p = Vector3.Lerp(a, b, count == 1 ? 0.5f : (float)i / (count - 1));
                Box(name, p, new Vector3(0.004f, 0.006f, 0.006f), look);
            }
        }
    }

    /// <summary>
    /// The vertex colours of a finish: its flat faces, its bevelled edges and corners (where paint and bluing wear
    /// through), and its faces across the barrel's axis (end grain). Each part's shades are lifted or dropped by up
    /// to 5 % of value, from its name, so neighbouring parts of one finish do not merge into one flat block.
    /// </summary>
    internal readonly record struct FinishShades(Color Face, Color Edge, Color End)
    {
        public static FinishShades Of(GunFinish finish, string part)
        {
            var (face, edge, end) = finish switch
            {
                GunFinish.Paint => (new Color(0.8f, 0.8f, 0.82f), new Color(1f, 1f, 1f), new Color(0.72f, 0.72f, 0.74f)),
                GunFinish.Metal => (new Color(0.72f, 0.77f, 0.86f), new Color(1f, 1f, 1f), new Color(0.6f, 0.64f, 0.72f)),
                GunFinish.Polymer => (new Color(0.92f, 0.9f, 0.86f), new Color(0.7f, 0.68f, 0.65f), new Color(0.82f, 0.8f, 0.76f)),
                GunFinish.Wood => (new Color(0.94f, 0.84f, 0.7f), new Color(1f, 0.98f, 0.9f), new Color(0.58f, 0.44f, 0.32f)),
                _ => (Color.White, Color.White, Color.White),
            };
            if (finish is GunFinish.Clear or GunFinish.Lamp) return new FinishShades(face, edge, end);
            uint h = 2166136261u;
            foreach (char ch in part) h = (h ^ ch) * 16777619u;
            float k = 0.95f + 0.05f * (h % 1000u) / 1000f;
            return new FinishShades(Scale(face, k), Scale(edge, MathF.Min(1f, k + 0.05f)), Scale(end, k));
        }

        private static Color Scale(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
    }

    /// <summary>
    /// Chamfered box centred on the origin: inset faces, bevelled edges and cut corners, the faces, edges and the
    /// ends along Z in the colours of <paramref name="shades"/> (the builder's colour throughout without them).
    /// </summary>
    internal static void ChamferBox(MeshBuilder b, Vector3 size, float c, FinishShades? shades = null)
    {
        var plain = b.Color;
        var look = shades ?? new FinishShades(plain, plain, plain);
        var h = size * 0.5f;
        c = MathF.Min(c, 0.45f * MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 2f);
        Vector3 P(float sx, float sy, float sz, int flat) => new(
            sx * (flat == 0 ? h.X : h.X - c), sy * (flat == 1 ? h.Y : h.Y - c), sz * (flat == 2 ? h.Z : h.Z - c));
        void Tri(Vector3 p0, Vector3 p1, Vector3 p2)
        {
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            if (Vector3.Dot(n, p0 + p1 + p2) < 0f) (p1, p2) = (p2, p1);
            b.AddTriangle(p0, p1, p2);
        }
        void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            Tri(p0, p1, p2);
            Tri(p0, p2, p3);
        }
        // six faces
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                Vector3 Corner(int u, int v)
                {
                    var a = new float[3];
                    a[axis] = s;
                    a[(axis + 1) % 3] = u;
                    a[(axis + 2) % 3] = v;
                    return P(a[0], a[1], a[2], axis);
                }
                b.Color = axis == 2 ? look.End : look.Face;
                Quad(Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1));
            }
        b.Color = look.Edge;
        // twelve edges: between the faces of axes i and j
        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3, k = (i + 2) % 3;
            for (int si = -1; si <= 1; si += 2)
                for (int sj = -1; sj <= 1; sj += 2)
                {
                    Vector3 E(int flat, int sk)
                    {
                        var a = new float[3];
                        a[i] = si;
                        a[j] = sj;
                        a[k] = sk;
                        return P(a[0], a[1], a[2], flat);
                    }
                    Quad(E(i, -1), E(i, 1), E(j, 1), E(j, -1));
                }
        }
        // eight corners
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    Tri(P(sx, sy, sz, 0), P(sx, sy, sz, 1), P(sx, sy, sz, 2));
        b.Color = plain;
    }

    internal static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---- the guns -----------------------------------------------------------------------------------

    private static void PistolParts(Sketch s, float x)
    {
        // slide over the frame, grip raked back, trigger guard, sights, hammer
        s.Box("Slide", V(x, 0.045f, 0.07f), V(0.03f, 0.032f, 0.19f), Body);
        s.Box("SlideTop", V(x, 0.063f, 0.07f), V(0.022f, 0.006f, 0.17f), Body);
        for (int i = 0; i < 5; i++) s.Box("Serration", V(x + 0.0155f, 0.047f, -0.01f + i * 0.007f), V(0.002f, 0.022f, 0.003f), Steel);
        for (int i = 0; i < 5; i++) s.Box("Serration", V(x - 0.0155f, 0.047f, -0.01f + i * 0.007f), V(0.002f, 0.022f, 0.003f), Steel);
        s.Box("EjectionPort", V(x + 0.0152f, 0.05f, 0.085f), V(0.002f, 0.014f, 0.03f), Dark);
        s.Tube("BarrelTip", V(x, 0.045f, 0.166f), 0.007f, 0.01f, Dark);
        s.Box("Frame", V(x, 0.018f, 0.065f), V(0.028f, 0.022f, 0.16f), Polymer);
        s.Box("DustRail", V(x, 0.004f, 0.12f), V(0.022f, 0.008f, 0.05f), Polymer);
        s.Box("Grip", V(x, -0.035f, -0.005f), V(0.03f, 0.1f, 0.042f), Polymer, -14f);
        for (int i = 0; i < 4; i++) s.Box("GripPanel", V(x + 0.0155f, -0.02f - i * 0.02f, -0.002f + i * 0.005f), V(0.002f, 0.014f, 0.03f), Dark, -14f);
        for (int i = 0; i < 4; i++) s.Box("GripPanel", V(x - 0.0155f, -0.02f - i * 0.02f, -0.002f + i * 0.005f), V(0.002f, 0.014f, 0.03f), Dark, -14f);
        s.Box("Backstrap", V(x, -0.03f, -0.027f), V(0.026f, 0.085f, 0.006f), Dark, -14f);
        var g = s.Group;
        s.Group = g.Length > 0 ? g + "/magazine" : "magazine";
        s.Box("MagazineBase", V(x, -0.089f, -0.018f), V(0.032f, 0.01f, 0.046f), Dark, -14f);
        s.Box("MagazineBody", V(x, -0.075f, -0.015f), V(0.024f, 0.02f, 0.034f), Steel, -14f);
        s.Group = g;
        s.Box("GuardFront", V(x, -0.005f, 0.06f), V(0.008f, 0.03f, 0.006f), Polymer);
        s.Box("GuardBottom", V(x, -0.019f, 0.038f), V(0.008f, 0.006f, 0.05f), Polymer);
        s.Box("Trigger", V(x, -0.004f, 0.028f), V(0.005f, 0.02f, 0.006f), Dark, 15f);
        s.Box("FrontSight", V(x, 0.07f, 0.152f), V(0.005f, 0.008f, 0.008f), Dark);
        s.Box("RearSightL", V(x - 0.008f, 0.07f, -0.012f), V(0.005f, 0.008f, 0.008f), Dark);
        s.Box("RearSightR", V(x + 0.008f, 0.07f, -0.012f), V(0.005f, 0.008f, 0.008f), Dark);
        s.Box("Hammer", V(x, 0.05f, -0.03f), V(0.008f, 0.016f, 0.01f), Steel, -25f);
        s.Box("SlideStop", V(x - 0.016f, 0.026f, 0.06f), V(0.003f, 0.006f, 0.02f), Dark);
        s.Box("Safety", V(x - 0.016f, 0.04f, -0.015f), V(0.003f, 0.008f, 0.012f), Dark);
        s.Screws("Pin", V(x + 0.0146f, 0.018f, 0.03f), V(x + 0.0146f, 0.018f, 0.12f), 3, Steel);
    }

    private static GunModel MakePistol(string name = "arms@pistol")
    {
        var s = new Sketch(name);
        PistolParts(s, 0f);
        return new GunModel { Name = name, Parts = s.Parts, Muzzles = [V(0f, 0.045f, 0.175f)], ShellPorts = [V(0.02f, 0.055f, 0.085f)], SightHeight = 0.0755f };
    }

    private static GunModel MakeDoublePistol()
    {
        const string name = "arms@pistol3";
        var s = new Sketch(name) { Group = "right" };
        PistolParts(s, 0f);
        s.Group = "left";
        PistolParts(s, -0.3f);
        return new GunModel
        {
            Name = name, Parts = s.Parts, Muzzles = [V(0f, 0.045f, 0.175f), V(-0.3f, 0.045f, 0.175f)],
            ShellPorts = [V(0.02f, 0.055f, 0.085f), V(-0.28f, 0.055f, 0.085f)], SightHeight = 0.0755f,
        };
    }

    private static GunModel MakeSmg()
    {
        const string name = "arms@smg";
        var s = new Sketch(name);
        // square receiver, short shrouded barrel, straight stick magazine ahead of the grip, wire stock
        s.Box("Receiver", V(0f, 0.04f, 0.09f), V(0.036f, 0.05f, 0.26f), Body);
        s.Box("ReceiverTop", V(0f, 0.068f, 0.09f), V(0.026f, 0.008f, 0.24f), Body);
        s.Box("EndCap", V(0f, 0.04f, -0.045f), V(0.038f, 0.046f, 0.012f), Steel);
        s.Box("EjectionPort", V(0.0185f, 0.05f, 0.12f), V(0.002f, 0.016f, 0.04f), Dark);
        s.Box("ChargingHandle", V(-0.024f, 0.058f, 0.17f), V(0.012f, 0.008f, 0.012f), Dark);
        s.Tube("Shroud", V(0f, 0.042f, 0.25f), 0.017f, 0.07f, Steel);
        for (int i = 0; i < 4; i++) s.Box("ShroudVent", V(0.0165f, 0.042f, 0.225f + i * 0.016f), V(0.003f, 0.012f, 0.008f), Dark);
        for (int i = 0; i < 4; i++) s.Box("ShroudVent", V(-0.0165f, 0.042f, 0.225f + i * 0.016f), V(0.003f, 0.012f, 0.008f), Dark);
        s.Tube("Barrel", V(0f, 0.042f, 0.3f), 0.008f, 0.05f, Dark);
        s.Tube("Muzzle", V(0f, 0.042f, 0.33f), 0.011f, 0.016f, Dark);
        // a hooded post in front, a small open ring behind: the post's tip sits in the ring's middle
        s.Box("FrontSightPost", V(0f, 0.0775f, 0.21f), V(0.004f, 0.016f, 0.006f), Dark);
        s.Tube("FrontSightHood", V(0f, 0.086f, 0.21f), 0.011f, 0.012f, Steel, open: true, wall: 0.2f);
        s.Tube("RearSightRing", V(0f, 0.086f, -0.02f), 0.0075f, 0.008f, Steel, open: true, wall: 0.35f);
        s.Box("RearSightBase", V(0f, 0.074f, -0.02f), V(0.02f, 0.008f, 0.016f), Steel);
        s.Box("Grip", V(0f, -0.035f, -0.005f), V(0.03f, 0.1f, 0.04f), Polymer, -10f);
        for (int i = 0; i < 4; i++) s.Box("GripRib", V(0f, -0.02f - i * 0.02f, 0.018f + i * 0.004f), V(0.028f, 0.004f, 0.006f), Dark, -10f);
        s.Box("Guard", V(0f, -0.018f, 0.04f), V(0.01f, 0.006f, 0.06f), Polymer);
        s.Box("Trigger", V(0f, 0.0f, 0.03f), V(0.005f, 0.02f, 0.006f), Dark, 15f);
        s.Box("MagWell", V(0f, 0.0f, 0.1f), V(0.03f, 0.03f, 0.032f), Steel);
        s.Group = "magazine";
        s.Box("Magazine", V(0f, -0.085f, 0.1f), V(0.022f, 0.16f, 0.028f), Steel);
        s.Box("MagazineBase", V(0f, -0.168f, 0.1f), V(0.028f, 0.01f, 0.034f), Dark);
        for (int i = 0; i < 3; i++) s.Box("MagazineRib", V(0.0115f, -0.04f - i * 0.04f, 0.1f), V(0.002f, 0.025f, 0.02f), Dark);
        s.Group = "";
        // folding wire stock
        s.Box("StockHinge", V(0f, 0.04f, -0.058f), V(0.04f, 0.02f, 0.014f), Dark);
        s.Box("StockArmL", V(-0.018f, 0.03f, -0.15f), V(0.006f, 0.006f, 0.18f), Steel);
        s.Box("StockArmR", V(0.018f, 0.03f, -0.15f), V(0.006f, 0.006f, 0.18f), Steel);
        s.Box("StockPad", V(0f, 0.02f, -0.245f), V(0.044f, 0.06f, 0.012f), Polymer);
        s.Box("SlingLoop", V(0.02f, 0.03f, 0.22f), V(0.004f, 0.012f, 0.016f), Dark);
        s.Screws("Pin", V(0.0186f, 0.03f, 0.0f), V(0.0186f, 0.03f, 0.18f), 4, Steel);
        return new GunModel { Name = name, Parts = s.Parts, Muzzles = [V(0f, 0.042f, 0.34f)], ShellPorts = [V(0.025f, 0.055f, 0.12f)], SightHeight = 0.086f };
    }

    private static GunModel MakePdr()
    {
        const string name = "arms@PDR";
        var s = new Sketch(name);
        // compact bullpup: a tall rounded body, carry handle on top, magazine behind the grip, stubby barrel
        s.Box("BodyFront", V(0f, 0.03f, 0.12f), V(0.05f, 0.07f, 0.16f), Body);
        s.Box("BodyRear", V(0f, 0.035f, -0.06f), V(0.052f, 0.08f, 0.2f), Body);
        s.Box("ButtPlate", V(0f, 0.03f, -0.165f), V(0.055f, 0.1f, 0.014f), Polymer);
        s.Box("CheekRest", V(0f, 0.082f, -0.08f), V(0.046f, 0.016f, 0.12f), Polymer);
        s.Box("Handguard", V(0f, -0.015f, 0.17f), V(0.046f, 0.03f, 0.1f), Polymer);
        s.Box("ThumbHole", V(0f, -0.03f, 0.06f), V(0.052f, 0.02f, 0.03f), Dark);
        s.Box("HandleFront", V(0f, 0.09f, 0.15f), V(0.014f, 0.04f, 0.016f), Body);
        s.Box("HandleRear", V(0f, 0.09f, -0.03f), V(0.014f, 0.04f, 0.016f), Body);
        s.Box("HandleTop", V(0f, 0.112f, 0.06f), V(0.018f, 0.012f, 0.2f), Body);
        s.Rail("HandleRail", V(0f, 0.119f, -0.02f), 0.16f, 8, Dark);
        // an aperture at the back of the handle and a post at its front, both standing on the rail
        s.Box("RearSightBase", V(0f, 0.1305f, -0.005f), V(0.018f, 0.007f, 0.014f), Dark);
        s.Tube("RearAperture", V(0f, 0.139f, -0.005f), 0.0065f, 0.006f, Steel, open: true, wall: 0.35f);
        s.Box("FrontSightPost", V(0f, 0.133f, 0.125f), V(0.004f, 0.01f, 0.006f), Dark);
        s.Tube("Barrel", V(0f, 0.035f, 0.23f), 0.009f, 0.05f, Dark);
        s.Bell("FlashHider", V(0f, 0.035f, 0.265f), 0.014f, 0.024f, Dark, forward: false);
        s.Box("Grip", V(0f, -0.04f, 0.0f), V(0.03f, 0.09f, 0.04f), Polymer, -8f);
        s.Box("Guard", V(0f, -0.004f, 0.03f), V(0.01f, 0.006f, 0.05f), Polymer);
        s.Box("Trigger", V(0f, 0.005f, 0.025f), V(0.005f, 0.018f, 0.006f), Dark, 15f);
        s.Box("EjectionPort", V(0.0265f, 0.05f, -0.07f), V(0.002f, 0.02f, 0.04f), Dark);
        for (int i = 0; i < 5; i++) s.Box("Vent", V(0.026f, 0.015f, 0.08f + i * 0.016f), V(0.002f, 0.018f, 0.008f), Dark);
        for (int i = 0; i < 5; i++) s.Box("Vent", V(-0.026f, 0.015f, 0.08f + i * 0.016f), V(0.002f, 0.018f, 0.008f), Dark);
        s.Group = "magazine";
        s.Box("Magazine", V(0f, -0.05f, -0.07f), V(0.024f, 0.1f, 0.05f), Steel, 8f);
        s.Box("MagazineBase", V(0f, -0.1f, -0.078f), V(0.03f, 0.01f, 0.056f), Dark, 8f);
        s.Group = "";
        s.Box("SelectorL", V(-0.027f, 0.02f, 0.02f), V(0.003f, 0.012f, 0.012f), Dark);
        s.Box("SelectorR", V(0.027f, 0.02f, 0.02f), V(0.003f, 0.012f, 0.012f), Dark);
        s.Screws("Pin", V(-0.0265f, 0.05f, -0.12f), V(-0.0265f, 0.05f, 0.0f), 3, Steel);
        return new GunModel { Name = name, Parts = s.Parts, Muzzles = [V(0f, 0.035f, 0.28f)], ShellPorts = [V(0.035f, 0.05f, -0.07f)], SightHeight = 0.139f };
    }

    private static GunModel MakeScar()
    {
        const string name = "arms@SCrifle";
        var s = new Sketch(name);
        // long rifle: upper with a full-length top rail, railed handguard, curved magazine, flash hider, red dot
        s.Box("Upper", V(0f, 0.045f, 0.08f), V(0.036f, 0.04f, 0.26f), Body);
        s.Box("Lower", V(0f, 0.012f, 0.06f), V(0.032f, 0.03f, 0.18f), Body);
        s.Box("Handguard", V(0f, 0.04f, 0.32f), V(0.042f, 0.048f, 0.22f), Body);
        s.Rail("TopRail", V(0f, 0.069f, -0.04f), 0.48f, 20, Dark);
        s.Rail("SideRailR", V(0.023f, 0.04f, 0.24f), 0.14f, 6, Dark, Vector3.UnitX);
        s.Rail("SideRailL", V(-0.023f, 0.04f, 0.24f), 0.14f, 6, Dark, -Vector3.UnitX);
        s.Tube("Barrel", V(0f, 0.04f, 0.49f), 0.009f, 0.12f, Dark);
        s.Tube("GasBlock", V(0f, 0.04f, 0.44f), 0.013f, 0.02f, Steel);
        s.Tube("FlashHider", V(0f, 0.04f, 0.565f), 0.012f, 0.04f, Dark, 8);
        s.Box("ChargingHandle", V(-0.025f, 0.055f, 0.16f), V(0.014f, 0.01f, 0.016f), Dark);
        s.Box("EjectionPort", V(0.0185f, 0.045f, 0.06f), V(0.002f, 0.018f, 0.05f), Dark);
        s.Box("Grip", V(0f, -0.04f, -0.005f), V(0.028f, 0.1f, 0.04f), Polymer, -18f);
        s.Box("Guard", V(0f, -0.008f, 0.04f), V(0.01f, 0.006f, 0.06f), Polymer);
        s.Box("Trigger", V(0f, 0.004f, 0.03f), V(0.005f, 0.018f, 0.006f), Dark, 15f);
        s.Box("MagWell", V(0f, -0.012f, 0.1f), V(0.034f, 0.024f, 0.05f), Body);
        s.Group = "magazine";
        s.Box("MagazineTop", V(0f, -0.05f, 0.102f), V(0.024f, 0.06f, 0.044f), Steel, 8f);
        s.Box("MagazineMid", V(0f, -0.1f, 0.112f), V(0.024f, 0.05f, 0.044f), Steel, 18f);
        s.Box("MagazineBottom", V(0f, -0.14f, 0.128f), V(0.024f, 0.04f, 0.044f), Steel, 28f);
        s.Box("MagazineBase", V(0f, -0.162f, 0.14f), V(0.03f, 0.01f, 0.05f), Dark, 28f);
        s.Group = "";
        // adjustable stock with a cheek piece
        s.Box("StockTube", V(0f, 0.035f, -0.1f), V(0.026f, 0.026f, 0.14f), Polymer);
        s.Box("Stock", V(0f, 0.02f, -0.2f), V(0.036f, 0.07f, 0.1f), Polymer);
        s.Box("CheekPiece", V(0f, 0.062f, -0.19f), V(0.03f, 0.016f, 0.08f), Polymer);
        s.Box("ButtPad", V(0f, 0.015f, -0.255f), V(0.04f, 0.09f, 0.012f), Dark);
        // red-dot sight: its housing and lens keep their own look under any skin
        s.Box("DotBase", V(0f, 0.08f, 0.06f), V(0.03f, 0.01f, 0.05f), Dark, scope: true);
        s.Tube("DotHousing", V(0f, 0.1f, 0.06f), 0.017f, 0.045f, Dark, 14, scope: true, open: true);
        s.Tube("DotLens", V(0f, 0.1f, 0.084f), 0.013f, 0.003f, Glass, 14, scope: true);
        s.Box("Dot", V(0f, 0.1f, 0.081f), V(0.0014f, 0.0014f, 0.0005f), RedDot, scope: true);
        s.Box("FrontPost", V(0f, 0.085f, 0.4f), V(0.006f, 0.022f, 0.01f), Dark);
        s.Screws("Pin", V(0.0186f, 0.015f, 0.0f), V(0.0186f, 0.015f, 0.12f), 3, Steel);
        return new GunModel { Name = name, Parts = s.Parts, Muzzles = [V(0f, 0.04f, 0.59f)], ShellPorts = [V(0.025f, 0.05f, 0.06f)], SightHeight = 0.1f };
    }

    private static GunModel MakeCq16()
    {
        const string name = "arms@CQ16";
        var s = new Sketch(name);
        // pump gun: a fat barrel over a magazine tube, a ribbed pump, deep receiver, wooden stock, ghost-ring sights
        s.Box("Receiver", V(0f, 0.035f, 0.07f), V(0.044f, 0.06f, 0.2f), Body);
        s.Box("ReceiverTop", V(0f, 0.07f, 0.07f), V(0.032f, 0.01f, 0.18f), Body);
        s.Box("LoadingPort", V(0f, 0.004f, 0.1f), V(0.03f, 0.004f, 0.07f), Dark);
        s.Box("EjectionPort", V(0.0225f, 0.045f, 0.08f), V(0.002f, 0.022f, 0.05f), Dark);
        s.Tube("Barrel", V(0f, 0.05f, 0.38f), 0.016f, 0.42f, Steel, 14);
        s.Tube("Bore", V(0f, 0.05f, 0.59f), 0.011f, 0.004f, Dark, 14);
        s.Tube("MagTube", V(0f, 0.018f, 0.34f), 0.013f, 0.34f, Steel, 14);
        s.Tube("MagCap", V(0f, 0.018f, 0.52f), 0.015f, 0.025f, Dark, 14);
        s.Box("BarrelClamp", V(0f, 0.034f, 0.48f), V(0.012f, 0.04f, 0.016f), Dark);
        s.Box("Pump", V(0f, 0.012f, 0.3f), V(0.05f, 0.04f, 0.14f), Wood);
        for (int i = 0; i < 7; i++) s.Box("PumpRib", V(0f, -0.009f, 0.24f + i * 0.02f), V(0.052f, 0.006f, 0.008f), Dark);
        s.Box("GhostRingL", V(-0.009f, 0.088f, 0.0f), V(0.005f, 0.022f, 0.01f), Dark);
        s.Box("GhostRingR", V(0.009f, 0.088f, 0.0f), V(0.005f, 0.022f, 0.01f), Dark);
        s.Tube("GhostRing", V(0f, 0.098f, 0.0f), 0.0085f, 0.005f, Steel, open: true, wall: 0.3f);
        s.Box("FrontBlade", V(0f, 0.0835f, 0.56f), V(0.005f, 0.027f, 0.012f), Dark);
        s.Box("Grip", V(0f, -0.035f, -0.01f), V(0.032f, 0.1f, 0.045f), Polymer, -20f);
        s.Box("Guard", V(0f, -0.01f, 0.04f), V(0.012f, 0.008f, 0.06f), Polymer);
        s.Box("Trigger", V(0f, 0.002f, 0.03f), V(0.006f, 0.02f, 0.006f), Dark, 15f);
        s.Group = "magazine";
        s.Box("ShellBox", V(0f, -0.025f, 0.11f), V(0.036f, 0.05f, 0.05f), Steel);
        for (int i = 0; i < 3; i++) s.Tube("ShellHead", V(-0.012f + i * 0.012f, -0.048f, 0.11f), 0.006f, 0.04f, Wood, 10);
        s.Group = "";
        s.Box("Stock", V(0f, 0.0f, -0.18f), V(0.042f, 0.08f, 0.26f), Wood, 6f);
        s.Box("StockComb", V(0f, 0.05f, -0.14f), V(0.036f, 0.02f, 0.16f), Wood, 4f);
        s.Box("ButtPad", V(0f, -0.012f, -0.315f), V(0.046f, 0.11f, 0.018f), Dark, 6f);
        s.Box("Sling", V(0f, -0.03f, -0.24f), V(0.01f, 0.012f, 0.02f), Dark);
        s.Box("SafetyButton", V(0f, 0.069f, -0.02f), V(0.012f, 0.006f, 0.012f), Dark);
        s.Screws("Pin", V(0.0226f, 0.02f, 0.0f), V(0.0226f, 0.02f, 0.14f), 3, Steel);
        return new GunModel { Name = name, Parts = s.Parts, Muzzles = [V(0f, 0.05f, 0.6f)], ShellPorts = [V(0.03f, 0.05f, 0.08f)], SightHeight = 0.098f };
    }

    private static GunModel MakeAmRifle()
    {
        const string name = "arms@AMrifle";
        var s = new Sketch(name);
        // long heavy rifle: a fluted barrel ending in a muzzle brake, a big scope on rings, bipod, skeleton stock
        s.Box("Receiver", V(0f, 0.04f, 0.08f), V(0.05f, 0.06f, 0.3f), Body);
        s.Box("ReceiverTop", V(0f, 0.075f, 0.08f), V(0.034f, 0.01f, 0.28f), Body);
        s.Box("Chassis", V(0f, 0.01f, 0.3f), V(0.054f, 0.05f, 0.22f), Body);
        s.Tube("Barrel", V(0f, 0.045f, 0.72f), 0.015f, 0.62f, Steel, 14);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            s.Box("Flute", V(0.0155f * MathF.Cos(a), 0.045f + 0.0155f * MathF.Sin(a), 0.62f), V(0.004f, 0.004f, 0.3f), Dark);
        }
        s.Box("BrakeBody", V(0f, 0.045f, 1.06f), V(0.05f, 0.038f, 0.08f), Dark);
        for (int i = 0; i < 3; i++) s.Box("BrakePort", V(0f, 0.045f, 1.035f + i * 0.024f), V(0.056f, 0.024f, 0.01f), Steel);
        s.Box("BoltBody", V(0.028f, 0.055f, 0.02f), V(0.008f, 0.01f, 0.06f), Steel);
        s.Box("BoltHandle", V(0.045f, 0.045f, 0.0f), V(0.03f, 0.008f, 0.008f), Steel, 0f);
        s.Tube("BoltKnob", V(0.062f, 0.045f, 0.0f), 0.01f, 0.016f, Dark);
        s.Box("Grip", V(0f, -0.04f, -0.01f), V(0.032f, 0.11f, 0.045f), Polymer, -15f);
        s.Box("Guard", V(0f, -0.02f, 0.04f), V(0.012f, 0.008f, 0.07f), Polymer);
        s.Box("Trigger", V(0f, -0.005f, 0.03f), V(0.006f, 0.02f, 0.006f), Dark, 15f);
        s.Group = "magazine";
        s.Box("Magazine", V(0f, -0.04f, 0.12f), V(0.04f, 0.08f, 0.09f), Steel);
        s.Box("MagazineBase", V(0f, -0.084f, 0.12f), V(0.046f, 0.01f, 0.096f), Dark);
        s.Group = "";
        // skeleton stock
        s.Box("StockTop", V(0f, 0.05f, -0.16f), V(0.03f, 0.024f, 0.26f), Polymer);
        s.Box("StockBottom", V(0f, -0.04f, -0.2f), V(0.026f, 0.02f, 0.2f), Polymer);
        s.Box("StockStrut", V(0f, 0.0f, -0.1f), V(0.024f, 0.09f, 0.02f), Polymer, 20f);
        s.Box("ButtPad", V(0f, 0.0f, -0.3f), V(0.04f, 0.13f, 0.02f), Dark);
        s.Box("Monopod", V(0f, -0.07f, -0.25f), V(0.01f, 0.06f, 0.01f), Dark);
        // bipod folded forward under the chassis
        s.Box("BipodMount", V(0f, -0.02f, 0.4f), V(0.03f, 0.02f, 0.03f), Dark);
        s.Box("BipodLegL", V(-0.02f, -0.03f, 0.5f), V(0.008f, 0.008f, 0.2f), Steel, -6f);
        s.Box("BipodLegR", V(0.02f, -0.03f, 0.5f), V(0.008f, 0.008f, 0.2f), Steel, -6f);
        s.Box("BipodFootL", V(-0.02f, -0.04f, 0.6f), V(0.014f, 0.01f, 0.02f), Dark);
        s.Box("BipodFootR", V(0.02f, -0.04f, 0.6f), V(0.014f, 0.01f, 0.02f), Dark);
        s.Rail("ScopeRail", V(0f, 0.081f, -0.05f), 0.26f, 12, Dark);
        // the scope keeps its own finish under any skin
        s.Tube("ScopeTube", V(0f, 0.125f, 0.07f), 0.016f, 0.24f, Dark, 16, scope: true, open: true);
        s.Bell("ScopeObjective", V(0f, 0.125f, 0.21f), 0.027f, 0.06f, Dark, forward: true, scope: true);
        s.Bell("ScopeEyepiece", V(0f, 0.125f, -0.07f), 0.022f, 0.045f, Dark, forward: false, scope: true);
        s.Box("ScopeTurretTop", V(0f, 0.149f, 0.07f), V(0.02f, 0.016f, 0.02f), Steel, scope: true);
        s.Box("ScopeTurretSide", V(0.024f, 0.125f, 0.07f), V(0.016f, 0.02f, 0.02f), Steel, scope: true);
        s.Tube("ScopeLens", V(0f, 0.125f, 0.241f), 0.024f, 0.003f, Glass, 16, scope: true);
        s.Tube("ScopeLensRear", V(0f, 0.125f, -0.093f), 0.018f, 0.003f, Glass, 16, scope: true);
        s.Box("ScopeRingFront", V(0f, 0.1f, 0.13f), V(0.04f, 0.036f, 0.02f), Dark, scope: true);
        s.Box("ScopeRingRear", V(0f, 0.1f, 0.0f), V(0.04f, 0.036f, 0.02f), Dark, scope: true);
        s.Screws("Pin", V(0.0256f, 0.02f, 0.0f), V(0.0256f, 0.02f, 0.2f), 4, Steel);
        return new GunModel { Name = name, Parts = s.Parts, Muzzles = [V(0f, 0.045f, 1.1f)], ShellPorts = [V(0.035f, 0.06f, 0.04f)], SightHeight = 0.125f };
    }
}
