using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Content;

/// <summary>What a part of a hand tool is made of: the rig gives each kind its own texture.</summary>
public enum ToolFinish { Metal, Wood, Polymer, Cloth, Glass, Glow, Chain }

/// <summary>
/// A first-person hand tool (bow, fire bottle, chainsaw...): its parts as a <see cref="GunModel"/> in the gun frame
/// (the grip at the origin, +Z forward), the pivot of each moving group in that frame, the finish of each part,
/// and the rest turn that holds the tool the way a hand holds it (a bat leans back over the shoulder).
/// </summary>
public sealed class ToolModel
{
    public required GunModel Model { get; init; }
    public required IReadOnlyDictionary<string, Vector3> Pivots { get; init; }
    public required IReadOnlyDictionary<string, ToolFinish> Finishes { get; init; }
    public Vector3 RestEuler { get; init; }

    public Vector3 PivotOf(string group) => Pivots.TryGetValue(group, out var p) ? p : Vector3.Zero;

    public ToolFinish FinishOf(GunPart part) => Finishes.TryGetValue(part.Name, out var f) ? f : ToolFinish.Metal;
}

/// <summary>
/// The procedural models of the hand tools of the weapon rig and of what they leave in the world: the recurve bow,
/// the crossbow, the flamethrower, the fire bottle with its lighter, the combat knife, the baseball bat, the
/// chainsaw, the torch and the remote detonator; the arrow, the thrown bottle and the charge. Each keeps a
/// silhouette of its own and is made once per process.
/// </summary>
public static class FamilyToolModels
{
    public const string Bow = "arms@bow", Crossbow = "arms@crossbow", Flamethrower = "arms@flamethrower", Molotov = "arms@molotov",
        Knife = "arms@knife", Baseballbat = "arms@baseballbat", Chainsaw = "arms@chainsaw", Flashlight = "arms@flashlight", Remoter = "arms@remoter";

    /// <summary>The weapon numbers the tools are carried at: the last two rows of the weapon grid.</summary>
    public const int BowNumber = 23, CrossbowNumber = 24, FlamethrowerNumber = 25, MolotovNumber = 26, KnifeNumber = 27,
        BaseballbatNumber = 28, ChainsawNumber = 29, FlashlightNumber = 30, RemoterNumber = 31;

    private static readonly string[] _byNumber = [Bow, Crossbow, Flamethrower, Molotov, Knife, Baseballbat, Chainsaw, Flashlight, Remoter];

    /// <summary>The tool carried at that weapon number; null for a number that is no tool's.</summary>
    public static ToolModel? ForNumber(int number) =>
        number >= BowNumber && number <= RemoterNumber ? Get(_byNumber[number - BowNumber]) : null;

    private static readonly Dictionary<string, Lazy<ToolModel>> _tools = new(StringComparer.Ordinal)
    {
        [Bow] = new(MakeBow), [Crossbow] = new(MakeCrossbow), [Flamethrower] = new(MakeFlamethrower), [Molotov] = new(MakeMolotov),
        [Knife] = new(MakeKnife), [Baseballbat] = new(MakeBat), [Chainsaw] = new(MakeChainsaw), [Flashlight] = new(MakeFlashlight),
        [Remoter] = new(MakeRemoter),
    };

    private static readonly Lazy<Mesh> _arrow = new(MakeArrowMesh);
    private static readonly Lazy<Mesh> _bottle = new(() => BottleMesh("Bottle"));
    private static readonly Lazy<Mesh> _charge = new(MakeChargeMesh);
    private static readonly Lazy<Texture> _chain = new(MakeChainTexture);

    /// <summary>The tool of that object name; null for a name that is no tool.</summary>
    public static ToolModel? Get(string name) => _tools.TryGetValue(name, out var t) ? t.Value : null;

    /// <summary>An arrow (also the crossbow's bolt), shaft along +Z with its point at +Z.</summary>
    public static Mesh Arrow => _arrow.Value;

    /// <summary>The fire bottle in flight, with its rag.</summary>
    public static Mesh Bottle => _bottle.Value;

    /// <summary>The remote charge: a brick with its detonator box and wires, lying on its back.</summary>
    public static Mesh Charge => _charge.Value;

    /// <summary>Links of the chainsaw's chain along U, so scrolling the texture runs the chain.</summary>
    public static Texture ChainLinks => _chain.Value;

    public static IReadOnlyList<ContentEntry<ToolModel>> All { get; } =
    [
        new("ToolBow", () => Get(Bow)!), new("ToolCrossbow", () => Get(Crossbow)!), new("ToolFlamethrower", () => Get(Flamethrower)!),
        new("ToolMolotov", () => Get(Molotov)!), new("ToolKnife", () => Get(Knife)!), new("ToolBat", () => Get(Baseballbat)!),
        new("ToolChainsaw", () => Get(Chainsaw)!), new("ToolFlashlight", () => Get(Flashlight)!), new("ToolRemoter", () => Get(Remoter)!),
    ];

    // ---- palette -------------------------------------------------------------------------------------------

    private static readonly Color Steel = new(0.62f, 0.63f, 0.67f);
    private static readonly Color DarkSteel = new(0.28f, 0.29f, 0.32f);
    private static readonly Color BlackPolymer = new(0.16f, 0.16f, 0.18f);
    private static readonly Color Olive = new(0.36f, 0.4f, 0.26f);
    private static readonly Color Ash = new(0.86f, 0.7f, 0.5f);
    private static readonly Color Walnut = new(0.5f, 0.32f, 0.2f);
    private static readonly Color Orange = new(0.95f, 0.45f, 0.1f);
    private static readonly Color Rag = new(0.78f, 0.72f, 0.6f);
    private static readonly Color BottleGreen = new(0.3f, 0.55f, 0.35f);
    private static readonly Color Red = new(0.9f, 0.12f, 0.08f);
    private static readonly Color Brass = new(0.85f, 0.66f, 0.32f);
    private static readonly Color Lens = new(1f, 0.95f, 0.8f);

    /// <summary>Collects the parts of one tool, each with its finish, in the gun frame.</summary>
    private sealed class Kit(string tool)
    {
        public readonly List<GunPart> Parts = new();
        public readonly Dictionary<string, Vector3> Pivots = new(StringComparer.Ordinal);
        public readonly Dictionary<string, ToolFinish> Finishes = new(StringComparer.Ordinal);
        public string Group = "";
        private int _n;

        private void Add(string name, MeshBuilder b, Vector3 at, Color tint, ToolFinish finish)
        {
            string id = tool + "." + name + "." + _n++;
            Parts.Add(new GunPart(id, b.Build(id), at, tint, false, Group));
            Finishes[id] = finish;
        }

        /// <summary>A bevelled box, pitched about X by <paramref name="pitch"/> degrees.</summary>
        public void Box(string name, Vector3 at, Vector3 size, Color tint, ToolFinish finish = ToolFinish.Metal, float pitch = 0f, float yaw = 0f)
        {
            var b = new MeshBuilder { UnitsPerTile = 0.25f };
            b.PushTransform(Matrix4x4.CreateRotationX(pitch * MathX.Deg2Rad) * Matrix4x4.CreateRotationY(yaw * MathX.Deg2Rad));
            GunModels.ChamferBox(b, size, MathF.Max(0.0015f, 0.08f * MathF.Min(size.X, MathF.Min(size.Y, size.Z))));
            Add(name, b, at, tint, finish);
        }

        /// <summary>A round rod from <paramref name="a"/> to <paramref name="b"/>.</summary>
        public void Rod(string name, Vector3 a, Vector3 b, float radius, Color tint, ToolFinish finish = ToolFinish.Metal, int sides = 10)
        {
            var mb = new MeshBuilder { UnitsPerTile = 0.25f };
            mb.PushTransform(AlongY(b - a));
            mb.AddCylinder(radius, (b - a).Length(), sides);
            Add(name, mb, (a + b) * 0.5f, tint, finish);
        }

        /// <summary>A turned part along the axis a→b: the profile's x is the radius, its y runs 0 (at a) to 1 (at b).</summary>
        public void Turned(string name, Vector3 a, Vector3 b, ReadOnlySpan<Vector2> profile, Color tint, ToolFinish finish = ToolFinish.Metal, int sides = 14)
        {
            float length = (b - a).Length();
            Span<Vector2> p = stackalloc Vector2[profile.Length];
            for (int i = 0; i < p.Length; i++) p[i] = new Vector2(profile[i].X, (profile[i].Y - 0.5f) * length);
            var mb = new MeshBuilder { UnitsPerTile = 0.25f };
            mb.PushTransform(AlongY(b - a));
            mb.AddLathe(p, sides);
            Add(name, mb, (a + b) * 0.5f, tint, finish);
        }

        /// <summary>A bent limb through the points, as rods of the given radius that taper toward the end.</summary>
        public void Limb(string name, ReadOnlySpan<Vector3> points, float radius, float tipRadius, Color tint, ToolFinish finish)
        {
            for (int i = 0; i + 1 < points.Length; i++)
            {
                float r = radius + (tipRadius - radius) * i / Math.Max(1, points.Length - 2);
                Rod(name, points[i], points[i + 1], r, tint, finish, 8);
            }
        }

        public void Pivot(string group, Vector3 at) => Pivots[group] = at;

        public ToolModel Done(string name, Vector3 muzzle, float sightHeight, Vector3 restEuler = default) => new()
        {
            Model = new GunModel { Name = name, Parts = Parts, Muzzles = [muzzle], ShellPorts = [Vector3.Zero], SightHeight = sightHeight },
            Pivots = Pivots,
            Finishes = Finishes,
            RestEuler = restEuler,
        };
    }

    /// <summary>Turns +Y onto <paramref name="direction"/>.</summary>
    private static Matrix4x4 AlongY(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot > 0.9999f) return Matrix4x4.Identity;
        if (dot < -0.9999f) return Matrix4x4.CreateRotationX(MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        return Matrix4x4.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---- the tools -----------------------------------------------------------------------------------------

    /// <summary>A recurve bow held upright in the fist, the string and the nocked arrow as groups of their own.</summary>
    private static ToolModel MakeBow()
    {
        var k = new Kit("bow");
        k.Box("Riser", V(0f, 0f, 0.01f), V(0.028f, 0.3f, 0.042f), Walnut, ToolFinish.Wood);
        k.Box("Grip", V(0f, -0.01f, -0.005f), V(0.034f, 0.1f, 0.046f), BlackPolymer, ToolFinish.Cloth);
        k.Box("ArrowShelf", V(0.016f, 0.05f, 0.01f), V(0.01f, 0.008f, 0.03f), DarkSteel);
        k.Box("Sight", V(0.018f, 0.09f, 0.02f), V(0.006f, 0.03f, 0.02f), DarkSteel);
        Span<Vector3> upper = [V(0f, 0.14f, 0.01f), V(0f, 0.24f, 0.04f), V(0f, 0.34f, 0.075f), V(0f, 0.43f, 0.09f), V(0f, 0.5f, 0.075f), V(0f, 0.53f, 0.05f)];
        Span<Vector3> lower = stackalloc Vector3[upper.Length];
        for (int i = 0; i < upper.Length; i++) lower[i] = upper[i] * new Vector3(1f, -1f, 1f);
        k.Limb("UpperLimb", upper, 0.012f, 0.006f, Walnut, ToolFinish.Wood);
        k.Limb("LowerLimb", lower, 0.012f, 0.006f, Walnut, ToolFinish.Wood);
        k.Box("UpperTip", V(0f, 0.53f, 0.05f), V(0.012f, 0.02f, 0.012f), BlackPolymer, ToolFinish.Polymer);
        k.Box("LowerTip", V(0f, -0.53f, 0.05f), V(0.012f, 0.02f, 0.012f), BlackPolymer, ToolFinish.Polymer);
        // each half of the string swings back about its limb tip when the bow is drawn
        var top = V(0f, 0.53f, 0.05f);
        var bottom = V(0f, -0.53f, 0.05f);
        var nock = V(0f, 0f, 0.05f);
        k.Group = "stringUpper";
        k.Pivot("stringUpper", top);
        k.Rod("String", top, nock, 0.0016f, Rag, ToolFinish.Cloth, 5);
        k.Group = "stringLower";
        k.Pivot("stringLower", bottom);
        k.Rod("String", bottom, nock, 0.0016f, Rag, ToolFinish.Cloth, 5);
        k.Group = "arrow";
        k.Pivot("arrow", V(0.012f, 0.052f, 0.05f));
        NockedArrow(k, V(0.012f, 0.052f, 0.05f), 0.7f);
        return k.Done(Bow, V(0.012f, 0.052f, 0.7f), 0.06f);
    }

    private static void NockedArrow(Kit k, Vector3 nock, float length)
    {
        k.Rod("Shaft", nock, nock + V(0f, 0f, length), 0.004f, Ash, ToolFinish.Wood, 6);
        Span<Vector2> head = [new(0f, 0f), new(0.009f, 0.1f), new(0.002f, 1f)];
        k.Turned("Head", nock + V(0f, 0f, length), nock + V(0f, 0f, length + 0.05f), head, Steel, ToolFinish.Metal, 6);
        for (int i = 0; i < 3; i++)
        {
            float a = i * 120f;
            var o = new Vector3(MathF.Cos(a * MathX.Deg2Rad), MathF.Sin(a * MathX.Deg2Rad), 0f) * 0.009f;
            k.Box("Fletch", nock + o + V(0f, 0f, 0.05f), V(0.002f, 0.012f, 0.07f), i == 0 ? Red : Rag, ToolFinish.Cloth, 0f, 0f);
        }
    }

    /// <summary>A crossbow: stock with a pistol grip, the prod across the front, a stirrup, the cocked string and a bolt on the rail.</summary>
    private static ToolModel MakeCrossbow()
    {
        var k = new Kit("crossbow");
        k.Box("Stock", V(0f, 0.035f, 0.08f), V(0.04f, 0.045f, 0.46f), Walnut, ToolFinish.Wood);
        k.Box("Butt", V(0f, 0.01f, -0.2f), V(0.038f, 0.09f, 0.12f), Walnut, ToolFinish.Wood, -8f);
        k.Box("Grip", V(0f, -0.04f, 0.0f), V(0.03f, 0.1f, 0.04f), BlackPolymer, ToolFinish.Polymer, -15f);
        k.Box("Guard", V(0f, -0.005f, 0.05f), V(0.008f, 0.008f, 0.06f), DarkSteel);
        k.Box("Trigger", V(0f, 0.0f, 0.035f), V(0.005f, 0.022f, 0.006f), DarkSteel, ToolFinish.Metal, 15f);
        k.Box("Rail", V(0f, 0.062f, 0.2f), V(0.016f, 0.008f, 0.42f), DarkSteel);
        k.Box("Latch", V(0f, 0.068f, 0.04f), V(0.03f, 0.02f, 0.05f), DarkSteel);
        k.Box("Scope", V(0f, 0.1f, 0.08f), V(0.018f, 0.018f, 0.1f), BlackPolymer, ToolFinish.Polymer);
        k.Box("ScopeMount", V(0f, 0.08f, 0.08f), V(0.01f, 0.02f, 0.02f), DarkSteel);
        k.Box("Riser", V(0f, 0.045f, 0.36f), V(0.06f, 0.05f, 0.04f), BlackPolymer, ToolFinish.Polymer);
        Span<Vector3> right = [V(0.03f, 0.045f, 0.37f), V(0.14f, 0.045f, 0.35f), V(0.24f, 0.045f, 0.31f), V(0.3f, 0.045f, 0.27f)];
        Span<Vector3> left = stackalloc Vector3[right.Length];
        for (int i = 0; i < right.Length; i++) left[i] = right[i] * new Vector3(-1f, 1f, 1f);
        k.Limb("Prod", right, 0.011f, 0.007f, Olive, ToolFinish.Polymer);
        k.Limb("Prod", left, 0.011f, 0.007f, Olive, ToolFinish.Polymer);
        k.Rod("String", V(0.3f, 0.06f, 0.27f), V(0f, 0.07f, 0.06f), 0.0018f, Rag, ToolFinish.Cloth, 5);
        k.Rod("String", V(-0.3f, 0.06f, 0.27f), V(0f, 0.07f, 0.06f), 0.0018f, Rag, ToolFinish.Cloth, 5);
        k.Rod("Stirrup", V(0.03f, 0.02f, 0.38f), V(0.035f, -0.03f, 0.44f), 0.005f, DarkSteel);
        k.Rod("Stirrup", V(-0.03f, 0.02f, 0.38f), V(-0.035f, -0.03f, 0.44f), 0.005f, DarkSteel);
        k.Rod("Stirrup", V(-0.035f, -0.03f, 0.44f), V(0.035f, -0.03f, 0.44f), 0.005f, DarkSteel);
        k.Group = "bolt";
        k.Pivot("bolt", V(0f, 0.072f, 0.06f));
        NockedArrow(k, V(0f, 0.072f, 0.06f), 0.36f);
        return k.Done(Crossbow, V(0f, 0.072f, 0.47f), 0.1f);
    }

    /// <summary>A flamethrower: a long perforated tube over a fuel tank, a front grip, the flared nozzle with its pilot and a gauge.</summary>
    private static ToolModel MakeFlamethrower()
    {
        var k = new Kit("flamethrower");
        k.Rod("Tube", V(0f, 0.04f, -0.12f), V(0f, 0.04f, 0.5f), 0.024f, DarkSteel, ToolFinish.Metal, 14);
        for (int i = 0; i < 6; i++) k.Rod("Shield", V(0f, 0.04f, 0.08f + i * 0.06f), V(0f, 0.04f, 0.11f + i * 0.06f), 0.032f, Olive, ToolFinish.Metal, 14);
        Span<Vector2> bell = [new(0f, 0f), new(0.026f, 0f), new(0.03f, 0.5f), new(0.042f, 1f), new(0f, 1f)];
        k.Turned("Nozzle", V(0f, 0.04f, 0.5f), V(0f, 0.04f, 0.6f), bell, DarkSteel, ToolFinish.Metal, 16);
        k.Box("Pilot", V(0f, 0.0f, 0.55f), V(0.018f, 0.02f, 0.06f), Brass);
        Span<Vector2> tank = [new(0f, 0f), new(0.04f, 0.02f), new(0.058f, 0.12f), new(0.058f, 0.88f), new(0.04f, 0.98f), new(0f, 1f)];
        k.Turned("Tank", V(0f, -0.06f, -0.08f), V(0f, -0.06f, 0.3f), tank, Red, ToolFinish.Metal, 16);
        k.Rod("TankBand", V(0f, -0.06f, 0.02f), V(0f, -0.06f, 0.035f), 0.061f, DarkSteel, ToolFinish.Metal, 16);
        k.Rod("TankBand", V(0f, -0.06f, 0.2f), V(0f, -0.06f, 0.215f), 0.061f, DarkSteel, ToolFinish.Metal, 16);
        k.Rod("Valve", V(0f, -0.06f, 0.3f), V(0f, 0.02f, 0.34f), 0.008f, Brass);
        k.Rod("Gauge", V(0.03f, 0.075f, 0.0f), V(0.05f, 0.075f, 0.0f), 0.018f, Steel, ToolFinish.Metal, 14);
        k.Box("GaugeFace", V(0.051f, 0.075f, 0.0f), V(0.002f, 0.026f, 0.026f), Lens, ToolFinish.Glass);
        k.Box("Grip", V(0f, -0.045f, 0f), V(0.03f, 0.1f, 0.04f), BlackPolymer, ToolFinish.Polymer, -12f);
        k.Box("Trigger", V(0f, -0.005f, 0.035f), V(0.006f, 0.024f, 0.008f), DarkSteel, ToolFinish.Metal, 15f);
        k.Box("FrontGrip", V(0f, -0.02f, 0.36f), V(0.028f, 0.1f, 0.034f), BlackPolymer, ToolFinish.Polymer, 5f);
        k.Box("Stock", V(0f, 0.02f, -0.2f), V(0.03f, 0.07f, 0.14f), BlackPolymer, ToolFinish.Polymer, -6f);
        return k.Done(Flamethrower, V(0f, 0.04f, 0.62f), 0.09f);
    }

    private static Mesh BottleMesh(string name)
    {
        var b = new MeshBuilder { UnitsPerTile = 0.25f };
        Span<Vector2> p = [new(0f, -0.09f), new(0.034f, -0.088f), new(0.036f, -0.07f), new(0.036f, 0.03f), new(0.03f, 0.05f),
            new(0.013f, 0.07f), new(0.012f, 0.11f), new(0.014f, 0.115f), new(0f, 0.117f)];
        b.AddLathe(p, 14);
        return b.Build(name);
    }

    /// <summary>The fire bottle with a rag in its neck, and a lighter in the other hand.</summary>
    private static ToolModel MakeMolotov()
    {
        var k = new Kit("molotov");
        k.Group = "bottle";
        k.Pivot("bottle", V(0f, 0f, 0f));
        var bottle = BottleMesh("molotov.Bottle");
        k.Parts.Add(new GunPart("molotov.Bottle", bottle, V(0f, 0.02f, 0.02f), BottleGreen, false, "bottle"));
        k.Finishes["molotov.Bottle"] = ToolFinish.Glass;
        k.Box("Label", V(0f, 0.0f, 0.057f), V(0.05f, 0.05f, 0.002f), Rag, ToolFinish.Cloth);
        k.Box("Rag", V(0f, 0.15f, 0.02f), V(0.02f, 0.05f, 0.02f), Rag, ToolFinish.Cloth, 20f);
        k.Box("RagTail", V(0.01f, 0.18f, 0.01f), V(0.015f, 0.03f, 0.01f), Rag, ToolFinish.Cloth, -35f);
        k.Group = "lighter";
        k.Pivot("lighter", V(-0.2f, 0.02f, 0.06f));
        k.Box("LighterCase", V(-0.2f, 0.02f, 0.06f), V(0.036f, 0.05f, 0.012f), Steel);
        k.Box("LighterLid", V(-0.2f, 0.052f, 0.06f), V(0.036f, 0.014f, 0.012f), Steel, ToolFinish.Metal, -30f);
        k.Box("Wheel", V(-0.205f, 0.05f, 0.06f), V(0.008f, 0.008f, 0.008f), DarkSteel);
        return k.Done(Molotov, V(0f, 0.17f, 0.02f), 0.1f);
    }

    /// <summary>A combat knife: rubber handle, steel guard and pommel, a clip-point blade with a fuller.</summary>
    private static ToolModel MakeKnife()
    {
        var k = new Kit("knife");
        Span<Vector2> handle = [new(0f, 0f), new(0.015f, 0.02f), new(0.017f, 0.3f), new(0.014f, 0.55f), new(0.017f, 0.8f), new(0.016f, 1f), new(0f, 1f)];
        k.Turned("Handle", V(0f, 0f, -0.05f), V(0f, 0f, 0.07f), handle, BlackPolymer, ToolFinish.Polymer, 10);
        k.Box("Pommel", V(0f, 0f, -0.055f), V(0.026f, 0.026f, 0.014f), DarkSteel);
        k.Box("Guard", V(0f, 0f, 0.075f), V(0.02f, 0.07f, 0.008f), DarkSteel);
        k.Box("Blade", V(0f, 0.004f, 0.15f), V(0.005f, 0.03f, 0.14f), Steel);
        k.Box("Edge", V(0f, -0.011f, 0.15f), V(0.0025f, 0.006f, 0.14f), new Color(0.85f, 0.86f, 0.9f));
        k.Box("Fuller", V(0f, 0.01f, 0.14f), V(0.0056f, 0.006f, 0.09f), DarkSteel);
        k.Box("Point", V(0f, 0.0f, 0.235f), V(0.005f, 0.02f, 0.04f), Steel, ToolFinish.Metal, 25f);
        k.Box("Clip", V(0f, 0.014f, 0.215f), V(0.0045f, 0.008f, 0.03f), Steel, ToolFinish.Metal, -20f);
        return k.Done(Knife, V(0f, 0f, 0.25f), 0.05f);
    }

    /// <summary>A wooden bat with tape on the handle and a knob, leaning back over the shoulder.</summary>
    private static ToolModel MakeBat()
    {
        var k = new Kit("bat");
        Span<Vector2> bat = [new(0f, 0f), new(0.024f, 0.0f), new(0.024f, 0.02f), new(0.013f, 0.04f), new(0.013f, 0.3f), new(0.022f, 0.5f),
            new(0.032f, 0.7f), new(0.035f, 0.95f), new(0.03f, 1f), new(0f, 1f)];
        k.Turned("Bat", V(0f, 0f, -0.12f), V(0f, 0f, 0.7f), bat, Ash, ToolFinish.Wood, 16);
        k.Rod("Tape", V(0f, 0f, -0.08f), V(0f, 0f, 0.1f), 0.0145f, BlackPolymer, ToolFinish.Cloth, 12);
        k.Rod("Stripe", V(0f, 0f, 0.36f), V(0f, 0f, 0.38f), 0.0255f, Red, ToolFinish.Polymer, 14);
        k.Rod("Stripe", V(0f, 0f, 0.4f), V(0f, 0f, 0.41f), 0.028f, Red, ToolFinish.Polymer, 14);
        return k.Done(Baseballbat, V(0f, 0f, 0.6f), 0.05f, restEuler: new Vector3(-62f, -8f, 0f));
    }

    /// <summary>A chainsaw: orange engine housing, rear handle and wrap handle, the guide bar with its running chain.</summary>
    private static ToolModel MakeChainsaw()
    {
        var k = new Kit("chainsaw");
        k.Box("Housing", V(0f, 0.0f, 0.05f), V(0.12f, 0.14f, 0.24f), Orange, ToolFinish.Polymer);
        k.Box("Cover", V(0f, 0.08f, 0.06f), V(0.1f, 0.03f, 0.18f), Orange, ToolFinish.Polymer, -6f);
        k.Box("Engine", V(-0.065f, -0.01f, 0.05f), V(0.02f, 0.1f, 0.16f), DarkSteel);
        for (int i = 0; i < 5; i++) k.Box("Fin", V(-0.077f, -0.04f + i * 0.016f, 0.05f), V(0.006f, 0.006f, 0.14f), Steel);
        k.Box("Muffler", V(0.068f, -0.02f, 0.14f), V(0.02f, 0.05f, 0.05f), DarkSteel);
        k.Rod("FuelCap", V(0.04f, 0.09f, -0.04f), V(0.04f, 0.11f, -0.04f), 0.014f, BlackPolymer, ToolFinish.Polymer);
        k.Box("RearHandle", V(0f, 0.02f, -0.12f), V(0.03f, 0.04f, 0.14f), BlackPolymer, ToolFinish.Polymer);
        k.Rod("HandleLoop", V(0f, 0.04f, -0.18f), V(0f, 0.12f, -0.1f), 0.015f, BlackPolymer, ToolFinish.Polymer);
        k.Rod("HandleLoop", V(0f, 0.12f, -0.1f), V(0f, 0.1f, -0.02f), 0.015f, BlackPolymer, ToolFinish.Polymer);
        k.Rod("WrapHandle", V(-0.08f, -0.06f, 0.12f), V(-0.08f, 0.14f, 0.12f), 0.013f, BlackPolymer, ToolFinish.Polymer);
        k.Rod("WrapHandle", V(-0.08f, 0.14f, 0.12f), V(0.07f, 0.14f, 0.12f), 0.013f, BlackPolymer, ToolFinish.Polymer);
        k.Box("ChainBrake", V(0f, 0.11f, 0.17f), V(0.1f, 0.05f, 0.008f), BlackPolymer, ToolFinish.Polymer, -20f);
        k.Box("PullCord", V(-0.07f, 0.05f, -0.02f), V(0.012f, 0.02f, 0.04f), Red, ToolFinish.Polymer);
        k.Box("Bar", V(0.0f, -0.02f, 0.42f), V(0.01f, 0.07f, 0.5f), Steel);
        Span<Vector2> nose = [new(0f, 0f), new(0.035f, 0f), new(0.035f, 1f), new(0f, 1f)];
        k.Turned("BarNose", V(-0.006f, -0.02f, 0.67f), V(0.006f, -0.02f, 0.67f), nose, Steel, ToolFinish.Metal, 14);
        k.Group = "chain";
        k.Box("Chain", V(0.0f, -0.02f, 0.42f), V(0.014f, 0.082f, 0.5f), DarkSteel, ToolFinish.Chain);
        k.Group = "";
        return k.Done(Chainsaw, V(0f, -0.02f, 0.7f), 0.08f);
    }

    /// <summary>A long torch: knurled body, wide head with its glowing lens, a tail cap and a switch.</summary>
    private static ToolModel MakeFlashlight()
    {
        var k = new Kit("flashlight");
        k.Rod("Body", V(0f, 0f, -0.12f), V(0f, 0f, 0.16f), 0.019f, BlackPolymer, ToolFinish.Metal, 14);
        for (int i = 0; i < 7; i++) k.Rod("Knurl", V(0f, 0f, -0.09f + i * 0.03f), V(0f, 0f, -0.08f + i * 0.03f), 0.0205f, DarkSteel, ToolFinish.Metal, 14);
        Span<Vector2> head = [new(0f, 0f), new(0.02f, 0f), new(0.034f, 0.6f), new(0.036f, 1f), new(0f, 1f)];
        k.Turned("Head", V(0f, 0f, 0.16f), V(0f, 0f, 0.24f), head, BlackPolymer, ToolFinish.Metal, 16);
        k.Rod("Bezel", V(0f, 0f, 0.236f), V(0f, 0f, 0.246f), 0.037f, Steel, ToolFinish.Metal, 16);
        k.Rod("Lens", V(0f, 0f, 0.246f), V(0f, 0f, 0.249f), 0.031f, Lens, ToolFinish.Glow, 16);
        k.Rod("TailCap", V(0f, 0f, -0.135f), V(0f, 0f, -0.115f), 0.021f, Steel, ToolFinish.Metal, 14);
        k.Box("Switch", V(0f, 0.021f, 0.12f), V(0.012f, 0.006f, 0.02f), Red, ToolFinish.Polymer);
        return k.Done(Flashlight, V(0f, 0f, 0.25f), 0.04f);
    }

    /// <summary>The remote detonator with its antenna and red button; the next charge in the other hand.</summary>
    private static ToolModel MakeRemoter()
    {
        var k = new Kit("remoter");
        k.Box("Case", V(0f, 0.0f, 0.02f), V(0.05f, 0.1f, 0.03f), Olive, ToolFinish.Polymer);
        k.Box("Face", V(0f, 0.015f, 0.036f), V(0.04f, 0.05f, 0.003f), BlackPolymer, ToolFinish.Polymer);
        k.Box("Guard", V(0f, 0.058f, 0.02f), V(0.036f, 0.012f, 0.026f), BlackPolymer, ToolFinish.Polymer);
        k.Rod("Button", V(0f, 0.06f, 0.02f), V(0f, 0.072f, 0.02f), 0.009f, Red, ToolFinish.Glow, 12);
        k.Rod("Antenna", V(0.018f, 0.05f, 0.01f), V(0.03f, 0.2f, 0.0f), 0.0025f, DarkSteel, ToolFinish.Metal, 6);
        k.Box("AntennaTip", V(0.03f, 0.2f, 0.0f), V(0.008f, 0.008f, 0.008f), Red, ToolFinish.Polymer);
        k.Box("Led", V(-0.012f, 0.03f, 0.038f), V(0.006f, 0.006f, 0.003f), new Color(0.3f, 1f, 0.3f), ToolFinish.Glow);
        k.Box("Switch", V(0.012f, 0.0f, 0.038f), V(0.008f, 0.016f, 0.004f), Steel);
        k.Group = "charge";
        k.Pivot("charge", V(-0.2f, -0.02f, 0.06f));
        AddCharge(k, V(-0.2f, -0.02f, 0.06f));
        return k.Done(Remoter, V(0f, 0.06f, 0.04f), 0.06f);
    }

    private static void AddCharge(Kit k, Vector3 at)
    {
        k.Box("Brick", at, V(0.11f, 0.04f, 0.06f), new Color(0.82f, 0.78f, 0.62f), ToolFinish.Cloth);
        k.Box("Tape", at + V(0.03f, 0f, 0f), V(0.012f, 0.042f, 0.062f), BlackPolymer, ToolFinish.Cloth);
        k.Box("Tape", at + V(-0.03f, 0f, 0f), V(0.012f, 0.042f, 0.062f), BlackPolymer, ToolFinish.Cloth);
        k.Box("Timer", at + V(0f, 0.027f, 0f), V(0.04f, 0.014f, 0.03f), BlackPolymer, ToolFinish.Polymer);
        k.Box("Light", at + V(0.012f, 0.036f, 0f), V(0.006f, 0.004f, 0.006f), Red, ToolFinish.Glow);
    }

    // ---- what the tools leave in the world -------------------------------------------------------------------

    private static Mesh MakeArrowMesh()
    {
        var b = new MeshBuilder { UnitsPerTile = 0.25f };
        b.Color = Ash;
        b.PushTransform(AlongY(Vector3.UnitZ));
        b.AddCylinder(0.005f, 0.6f, 6);
        b.PopTransform();
        b.Color = Steel;
        b.PushTransform(AlongY(Vector3.UnitZ) * Matrix4x4.CreateTranslation(0f, 0f, 0.32f));
        b.AddCone(0.011f, 0.05f, 6);
        b.PopTransform();
        b.Color = Red;
        for (int i = 0; i < 3; i++)
        {
            b.PushTransform(Matrix4x4.CreateRotationZ(i * MathF.Tau / 3f) * Matrix4x4.CreateTranslation(0f, 0f, -0.25f));
            b.AddBox(new Vector3(0f, 0.011f, 0f), new Vector3(0.002f, 0.014f, 0.07f));
            b.PopTransform();
        }
        return b.Build("Arrow");
    }

    private static Mesh MakeChargeMesh()
    {
        var b = new MeshBuilder { UnitsPerTile = 0.25f };
        b.Color = new Color(0.82f, 0.78f, 0.62f);
        b.AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(0.22f, 0.06f, 0.12f));
        b.Color = BlackPolymer;
        b.AddBox(new Vector3(0.06f, 0.031f, 0f), new Vector3(0.025f, 0.063f, 0.123f));
        b.AddBox(new Vector3(-0.06f, 0.031f, 0f), new Vector3(0.025f, 0.063f, 0.123f));
        b.AddBox(new Vector3(0f, 0.07f, 0f), new Vector3(0.07f, 0.02f, 0.05f));
        b.Color = Red;
        b.AddBox(new Vector3(0.04f, 0.07f, 0.02f), new Vector3(0.05f, 0.004f, 0.004f));
        b.Color = new Color(0.2f, 0.3f, 0.9f);
        b.AddBox(new Vector3(0.04f, 0.07f, -0.02f), new Vector3(0.05f, 0.004f, 0.004f));
        return b.Build("Charge");
    }

    private static Texture MakeChainTexture()
    {
        const int w = 64, h = 16;
        var t = new Texture("ChainLinks", w, h) { Repeat = true, Filter = TextureFilter.Bilinear };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int link = x % 8;
                bool tooth = link < 3 && (y < 3 || y >= h - 3);
                bool rivet = (link == 5) && (y == 5 || y == h - 6);
                float v = tooth ? 0.95f : rivet ? 0.85f : link == 7 ? 0.25f : 0.55f + 0.05f * ((x * 7 + y * 3) % 3);
                t.SetPixel(x, y, new Color(v, v, v * 1.02f));
            }
        t.MarkChanged();
        return t;
    }
}
