using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Content;

/// <summary>The looks an enemy soldier can wear.</summary>
public enum SoldierLook
{
    /// <summary>Olive fatigues, a khaki plate vest with magazine pouches, a covered helmet.</summary>
    Rifleman,
    /// <summary>Khaki jacket with chest pockets and a red armband, a patrol cap, a radio pack with a whip antenna.</summary>
    Captain,
    /// <summary>The western town's gunhand: a tan duster over denim, a gun belt, a wide-brimmed hat.</summary>
    Drifter,
    /// <summary>The western town's bandit: a cream shirt under a brown vest, a bandolier, a red bandana over the face, a low hat.</summary>
    Bandit,
    /// <summary>The western town's gang leader: a black frock coat with a red sash, a black hat with a band.</summary>
    Outlaw,
}

/// <summary>
/// The enemy soldiers' bodies: low-poly jointed figures about 7.5 heads tall (1.78 m with the helmet), every part
/// its own mesh in its joint's frame (see <see cref="SoldierFigure"/>), helmet, vest, pouches and boots modelled
/// as separate shapes, round parts with 10 to 12 sides, boxes with bevelled edges. Colour is in the vertices:
/// the night compound's olive and khaki with a few percent of value noise, darkened toward the ground and into
/// the joints. A figure per look is made once per process; <see cref="Dress"/> puts one on a soldier.
/// Every part and the rifle come in three cuts: the full one up close, a plain one from <see cref="PlainFrom"/>
/// (boxes without bevels, six sides to a round part) and a rough one from <see cref="RoughFrom"/> (the big shapes
/// only, their outlines simplified); a soldier beyond 30 m stands some 40 pixels tall.
/// </summary>
public static class SoldierModels
{
    private static readonly Color Olive = Color.FromHex(0x5C6638);
    private static readonly Color OliveDark = Color.FromHex(0x3E4528);
    private static readonly Color Khaki = Color.FromHex(0x9A8A5E);
    private static readonly Color KhakiDark = Color.FromHex(0x6F6444);
    private static readonly Color Webbing = Color.FromHex(0x4B4A36);
    private static readonly Color Skin = Color.FromHex(0xB88A68);
    private static readonly Color Boot = Color.FromHex(0x1E1B18);
    private static readonly Color Glove = Color.FromHex(0x26241F);
    private static readonly Color Gunmetal = Color.FromHex(0x23262A);
    private static readonly Color Stock = Color.FromHex(0x4A3424);
    private static readonly Color Accent = Color.FromHex(0x8E2A22);

    // The western town's dress: sun-bleached tan, denim, cream, leather and black.
    private static readonly Color Duster = Color.FromHex(0x9A7A52);
    private static readonly Color DusterDark = Color.FromHex(0x6A5438);
    private static readonly Color Denim = Color.FromHex(0x3E4A60);
    private static readonly Color Cream = Color.FromHex(0xC8B48C);
    private static readonly Color Vest = Color.FromHex(0x5A3523);
    private static readonly Color Leather = Color.FromHex(0x6A4428);
    private static readonly Color Coat = Color.FromHex(0x2A2624);
    private static readonly Color HatBrown = Color.FromHex(0x4E3A28);

    private static readonly FaceLook RiflemanFace = new(Skin, Color.FromHex(0x2A211A), FaceLook.DarkEyes);
    private static readonly FaceLook CaptainFace = new(Shade(Skin, 0.92f), Color.FromHex(0x4A3A2A), FaceLook.BlueEyes);

    /// <summary>
    /// The cool back light on every soldier's outline: the night's moonlight, strong enough that a figure at 30 m
    /// stands apart by value from the dark yard behind him and from the lamp-lit walls.
    /// </summary>
    public static readonly Color RimLight = new(0.48f, 0.58f, 0.8f, 1f);

    /// <summary>
    /// The same light as a faint fill over the whole figure, so that a soldier in front of a lamp-lit wall, lit as
    /// brightly as the wall, still stands a step above it in value.
    /// </summary>
    public static readonly Color RimFill = new(0.06f, 0.072f, 0.1f, 1f);

    private const int Round = 10;

    /// <summary>Distances (of a 60° view) from which the plain and the rough cuts are drawn.</summary>
    public const float PlainFrom = 12f, RoughFrom = 30f;

    private static readonly Lazy<Mesh[]> _rifle = new(() => [MakeRifle(Cut.Full), MakeRifle(Cut.Plain), MakeRifle(Cut.Rough)]);
    private static readonly Lazy<MeshDetail[]> _rifleDetails = new(() => Details(_rifle.Value));
    private static readonly Lazy<Mesh> _shadow = new(() => MeshBuilder.Plane(1.3f, 1.3f, 1f, "SoldierShadow"));
    private static readonly Lazy<SoldierFigure>[] _figures =
        Enum.GetValues<SoldierLook>().Select(look => new Lazy<SoldierFigure>(() => MakeFigure(look))).ToArray();

    /// <summary>The rifle both looks carry: origin at the trigger hand's grip, barrel along +Z, 0.62 m to the muzzle.</summary>
    public static Mesh Rifle => _rifle.Value[0];

    /// <summary>The rifle's plain and rough cuts, for its renderer.</summary>
    public static MeshDetail[] RifleDetails => _rifleDetails.Value;

    /// <summary>The figure of a look (made once, shared by every soldier of that look).</summary>
    public static SoldierFigure Figure(SoldierLook look) => _figures[Math.Clamp((int)look, 0, _figures.Length - 1)].Value;

    /// <summary>True for the western town's looks.</summary>
    public static bool IsWestern(SoldierLook look) => look is SoldierLook.Drifter or SoldierLook.Bandit or SoldierLook.Outlaw;

    /// <summary>
    /// Dresses <paramref name="soldier"/> in a jointed body of <paramref name="look"/>: a child object "Body" with a
    /// <see cref="JointedSoldierBody"/> (the parts, their hit boxes, the rifle, the contact shadow). The body stands
    /// at <paramref name="feet"/> in the soldier's frame (its origin by default) and faces the soldier's +Z.
    /// The brain finds it as the soldier's <see cref="Engine.Kits.Tactical.SoldierBody"/>.
    /// </summary>
    public static JointedSoldierBody Dress(SceneObject soldier, SoldierLook look, Vector3? feet = null)
    {
        var figure = Figure(look);
        var body = soldier.World.CreateObject("Body", soldier.Transform);
        body.Layer = soldier.Layer;
        body.Tag = soldier.Tag;
        body.Transform.LocalPosition = feet ?? Vector3.Zero;
        return body.AddComponent<JointedSoldierBody>(b =>
        {
            b.Figure = figure;
            b.Skinned = !PartByPart;
        });
    }

    /// <summary>True dresses soldiers in bodies drawn part by part, a draw a part, instead of one skinned draw (the
    /// command line's choice, to compare the two).</summary>
    public static bool PartByPart;

    // ---- the figure -------------------------------------------------------------------------------------------

    private static SoldierFigure MakeFigure(SoldierLook look)
    {
        var f = new SoldierFigure
        {
            Material = new Material(Color.White, Textures.White) { Rim = RimLight, Emission = RimFill },
            Rifle = Rifle,
            RifleDetails = RifleDetails,
            ContactShadow = _shadow.Value,
            // Dark enough to read on the lamp-lit paving, and lifted clear of it (the paving stands 3 cm proud).
            ContactShadowMaterial = new Material(new Color(0f, 0f, 0f, 0.72f), Textures.ContactBlob) { Transparent = true, Unlit = true },
            ContactShadowLift = 0.06f,
        };
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
        {
            var bone = (SoldierBone)i;
            var cuts = new Mesh[3];
            for (int c = 0; c < cuts.Length; c++)
            {
                var s = new Shapes((Cut)c);
                Part(s, look, bone);
                string name = look + bone.ToString() + (c == 0 ? "" : "." + (Cut)c);
                cuts[c] = Finish(s.B.Build(name), f.JointOf(bone).Y, (uint)(i * 131 + (int)look * 17));
            }
            f.Meshes[i] = cuts[0];
            f.Details[i] = Details(cuts);
        }
        // The one-draw body is joined now, so every soldier copied from a template shares it.
        _ = f.SkinMesh;
        return f;
    }

    private static MeshDetail[] Details(Mesh[] cuts) => [new(cuts[1], PlainFrom), new(cuts[2], RoughFrom)];

    /// <summary>The shapes of one part in its own frame (left limbs mirror the right ones).</summary>
    private static void Part(Shapes s, SoldierLook look, SoldierBone bone)
    {
        bool captain = look == SoldierLook.Captain;
        var shirt = captain ? Khaki : Olive;
        var trousers = captain ? KhakiDark : Olive;
        bool left = bone is SoldierBone.UpperArmLeft or SoldierBone.ForearmLeft or SoldierBone.ThighLeft or SoldierBone.ShinLeft;
        if (left) s.B.PushTransform(Matrix4x4.CreateScale(-1f, 1f, 1f));
        if (IsWestern(look)) WesternPart(s, look, bone);
        else switch (bone)
        {
            case SoldierBone.Pelvis: Pelvis(s, trousers, captain); break;
            case SoldierBone.Spine: Torso(s, shirt, captain); break;
            case SoldierBone.Head: Head(s, captain); break;
            case SoldierBone.UpperArmLeft or SoldierBone.UpperArmRight: UpperArm(s, shirt, captain && !left); break;
            case SoldierBone.ForearmLeft or SoldierBone.ForearmRight: Forearm(s, shirt); break;
            case SoldierBone.ThighLeft or SoldierBone.ThighRight: Thigh(s, trousers); break;
            default: Shin(s, trousers); break;
        }
    }

    private static void Pelvis(Shapes s, Color trousers, bool captain)
    {
        s.Slab(new Vector3(0f, -0.02f, 0f), new Vector3(0.33f, 0.2f, 0.21f), trousers);
        s.Slab(new Vector3(0f, 0.07f, 0f), new Vector3(0.35f, 0.055f, 0.23f), Webbing);          // belt
        if (!s.Rough)
        {
            s.Slab(new Vector3(0f, 0.07f, 0.115f), new Vector3(0.05f, 0.04f, 0.015f), KhakiDark);  // buckle
            s.Slab(new Vector3(-0.13f, 0.03f, -0.1f), new Vector3(0.08f, 0.09f, 0.05f), OliveDark); // pouches on the back
            s.Slab(new Vector3(0.13f, 0.03f, -0.1f), new Vector3(0.08f, 0.09f, 0.05f), OliveDark);
        }
        // the holster and the canteen stand out of the hips' outline, so even the rough cut keeps them
        if (captain) s.Slab(new Vector3(0.19f, -0.03f, 0.02f), new Vector3(0.04f, 0.14f, 0.08f), Boot); // holster
        else s.Slab(new Vector3(-0.18f, 0f, 0.03f), new Vector3(0.05f, 0.1f, 0.08f), Webbing);          // canteen
    }

    private static void Torso(Shapes s, Color shirt, bool captain)
    {
        s.Slab(new Vector3(0f, 0.1f, 0f), new Vector3(0.31f, 0.22f, 0.19f), shirt);              // belly
        s.Slab(new Vector3(0f, 0.29f, 0f), new Vector3(0.38f, 0.2f, 0.22f), shirt);              // chest
        s.Ball(new Vector3(0.19f, 0.37f, 0f), 0.075f, shirt);                                  // shoulders
        s.Ball(new Vector3(-0.19f, 0.37f, 0f), 0.075f, shirt);
        s.Lathe(new Vector3(0f, 0.4f, 0f), OliveDark, (0.075f, 0f), (0.07f, 0.06f), (0f, 0.06f)); // collar
        if (captain)
        {
            if (!s.Rough)
            {
                s.Slab(new Vector3(0.09f, 0.3f, 0.115f), new Vector3(0.1f, 0.09f, 0.025f), KhakiDark);  // chest pockets
                s.Slab(new Vector3(-0.09f, 0.3f, 0.115f), new Vector3(0.1f, 0.09f, 0.025f), KhakiDark);
            }
            s.Slab(new Vector3(0f, 0.27f, -0.17f), new Vector3(0.24f, 0.3f, 0.12f), OliveDark);     // radio pack
            if (!s.Rough) s.Slab(new Vector3(0.06f, 0.43f, -0.19f), new Vector3(0.05f, 0.03f, 0.04f), Boot); // its knob
            s.B.PushTransform(Matrix4x4.CreateTranslation(-0.08f, 0.42f, -0.2f));
            s.Lathe(Vector3.Zero, Boot, (0.008f, 0f), (0.004f, 0.62f), (0f, 0.62f));                // whip antenna
            s.B.PopTransform();
            if (!s.Rough) s.Slab(new Vector3(0.13f, 0.14f, -0.03f), new Vector3(0.04f, 0.33f, 0.2f), Webbing, 0.01f); // strap
            return;
        }
        s.Slab(new Vector3(0f, 0.2f, 0.005f), new Vector3(0.36f, 0.32f, 0.25f), Khaki);            // plate vest
        if (s.Rough) s.Slab(new Vector3(0f, 0.12f, 0.14f), new Vector3(0.245f, 0.11f, 0.045f), OliveDark); // the pouches as one row
        else
        {
            s.Slab(new Vector3(0f, 0.3f, 0.005f), new Vector3(0.34f, 0.05f, 0.255f), KhakiDark);  // its seam
            for (int k = -1; k <= 1; k++)                                                            // magazine pouches
                s.Slab(new Vector3(0.085f * k, 0.12f, 0.14f), new Vector3(0.075f, 0.11f, 0.045f), OliveDark);
            s.Slab(new Vector3(0.11f, 0.4f, 0f), new Vector3(0.06f, 0.03f, 0.24f), KhakiDark);    // shoulder straps
            s.Slab(new Vector3(-0.11f, 0.4f, 0f), new Vector3(0.06f, 0.03f, 0.24f), KhakiDark);
        }
        s.Slab(new Vector3(0f, 0.2f, -0.15f), new Vector3(0.22f, 0.22f, 0.07f), OliveDark);      // hydration pack
    }

    private static void Head(Shapes s, bool captain)
    {
        s.Lathe(Vector3.Zero, Skin, (0.055f, -0.01f), (0.052f, 0.07f), (0f, 0.07f));              // neck
        s.B.PushTransform(Matrix4x4.CreateScale(0.92f, 1f, 1f));
        s.Lathe(new Vector3(0f, 0.05f, 0.01f), Skin,                                              // head
            (0f, 0f), (0.06f, 0.01f), (0.095f, 0.05f), (0.105f, 0.11f), (0.1f, 0.17f), (0.07f, 0.21f), (0f, 0.225f));
        if (!s.Rough) FaceBuilder.Add(s.B, new Vector3(0f, 0.16f, 0.01f), 0.11f, captain ? CaptainFace : RiflemanFace); // the armory's faces
        s.B.PopTransform();
        if (captain)
        {
            s.Lathe(new Vector3(0f, 0.18f, 0.005f), OliveDark, (0.112f, 0f), (0.115f, 0.08f), (0.1f, 0.085f), (0f, 0.085f)); // cap
            s.B.PushTransform(Matrix4x4.CreateRotationX(-0.22f) * Matrix4x4.CreateTranslation(0f, 0.19f, 0.12f));
            s.Slab(Vector3.Zero, new Vector3(0.16f, 0.012f, 0.08f), Boot, 0.004f);                   // its visor
            s.B.PopTransform();
            return;
        }
        var helmet = Shade(OliveDark, 1.1f);
        s.Lathe(new Vector3(0f, 0.14f, 0.0f), helmet,                                           // helmet with a rim
            (0f, -0.005f), (0.14f, -0.005f), (0.145f, 0.015f), (0.13f, 0.05f), (0.115f, 0.1f), (0.08f, 0.135f), (0.04f, 0.15f), (0f, 0.152f));
        if (s.Rough) return;
        s.Lathe(new Vector3(0f, 0.18f, 0f), Webbing, (0.134f, 0f), (0.13f, 0.025f), (0f, 0.025f)); // cover band
        s.Slab(new Vector3(0f, 0.2f, 0.12f), new Vector3(0.12f, 0.035f, 0.03f), Boot, 0.006f);       // goggles on the band
        s.Slab(new Vector3(0.1f, 0.09f, 0.03f), new Vector3(0.012f, 0.09f, 0.02f), Webbing, 0.003f); // chin straps
        s.Slab(new Vector3(-0.1f, 0.09f, 0.03f), new Vector3(0.012f, 0.09f, 0.02f), Webbing, 0.003f);
    }

    private static void UpperArm(Shapes s, Color shirt, bool armband)
    {
        s.Lathe(Vector3.Zero, shirt, (0f, 0.03f), (0.062f, 0.02f), (0.058f, -0.15f), (0.05f, -0.3f), (0f, -0.31f));
        if (armband && !s.Rough) s.Lathe(new Vector3(0f, -0.1f, 0f), Accent, (0.063f, 0f), (0.061f, 0.05f), (0f, 0.05f));
    }

    private static void Forearm(Shapes s, Color shirt)
    {
        s.Lathe(Vector3.Zero, shirt, (0f, 0.02f), (0.052f, 0.01f), (0.047f, -0.12f), (0.043f, -0.17f), (0f, -0.175f));
        if (!s.Rough) s.Lathe(new Vector3(0f, -0.19f, 0f), Shade(shirt, 0.8f), (0.05f, 0f), (0.05f, 0.035f), (0f, 0.035f)); // cuff
        s.Slab(new Vector3(0f, -0.245f, 0.005f), new Vector3(0.05f, 0.1f, 0.085f), Glove, 0.012f);         // gloved hand
        if (!s.Rough) s.Slab(new Vector3(0f, -0.26f, 0.05f), new Vector3(0.04f, 0.06f, 0.03f), Glove, 0.008f); // thumb
    }

    private static void Thigh(Shapes s, Color trousers)
    {
        s.Lathe(Vector3.Zero, trousers, (0f, 0.05f), (0.088f, 0.03f), (0.08f, -0.2f), (0.066f, -0.44f), (0f, -0.45f));
        if (!s.Rough) s.Slab(new Vector3(0.08f, -0.22f, 0.01f), new Vector3(0.035f, 0.13f, 0.11f), Shade(trousers, 0.85f), 0.008f); // cargo pocket
    }

    private static void Shin(Shapes s, Color trousers)
    {
        s.Lathe(Vector3.Zero, trousers, (0f, 0.04f), (0.066f, 0.03f), (0.062f, -0.12f), (0.05f, -0.32f), (0f, -0.33f));
        s.Slab(new Vector3(0f, 0f, 0.06f), new Vector3(0.1f, 0.1f, 0.035f), Boot, 0.01f);          // knee pad
        s.Lathe(new Vector3(0f, -0.44f, 0f), Boot, (0f, -0.02f), (0.058f, -0.02f), (0.056f, 0.14f), (0f, 0.14f)); // boot
        s.Slab(new Vector3(0f, -0.475f, 0.045f), new Vector3(0.1f, 0.07f, 0.24f), Boot, 0.015f);    // foot
        if (!s.Rough) s.Slab(new Vector3(0f, -0.5f, 0.045f), new Vector3(0.105f, 0.02f, 0.25f), Shade(Boot, 0.6f), 0.005f); // sole
    }

    // ---- the western town's dress ----------------------------------------------------------------------------------

    private static void WesternPart(Shapes s, SoldierLook look, SoldierBone bone)
    {
        var (shirt, trousers) = look switch
        {
            SoldierLook.Drifter => (Duster, Denim),
            SoldierLook.Bandit => (Cream, DusterDark),
            _ => (Coat, Shade(Coat, 1.3f)),
        };
        switch (bone)
        {
            case SoldierBone.Pelvis:
                s.Slab(new Vector3(0f, -0.02f, 0f), new Vector3(0.33f, 0.2f, 0.21f), trousers);
                s.Slab(new Vector3(0f, 0.06f, 0f), new Vector3(0.35f, 0.06f, 0.23f), Leather);                 // gun belt
                s.Slab(new Vector3(0.19f, -0.05f, 0.02f), new Vector3(0.045f, 0.16f, 0.09f), Leather);         // holster
                if (look != SoldierLook.Bandit)                                                               // coat tails
                    s.Slab(new Vector3(0f, -0.2f, -0.06f), new Vector3(0.37f, 0.34f, 0.13f), Shade(shirt, 0.9f));
                if (!s.Rough)
                {
                    s.Slab(new Vector3(0f, 0.06f, 0.118f), new Vector3(0.06f, 0.045f, 0.012f), Gunmetal, 0.004f); // buckle
                    for (int k = -2; k <= 2; k++)                                                                 // cartridge loops
                        s.Slab(new Vector3(-0.06f + 0.03f * k, 0.06f, -0.118f), new Vector3(0.014f, 0.04f, 0.012f), Color.FromHex(0xB08A3A), 0.003f);
                }
                break;
            case SoldierBone.Spine:
                s.Slab(new Vector3(0f, 0.1f, 0f), new Vector3(0.31f, 0.22f, 0.19f), shirt);
                s.Slab(new Vector3(0f, 0.29f, 0f), new Vector3(0.38f, 0.2f, 0.22f), shirt);
                s.Ball(new Vector3(0.19f, 0.37f, 0f), 0.075f, shirt);
                s.Ball(new Vector3(-0.19f, 0.37f, 0f), 0.075f, shirt);
                if (look == SoldierLook.Bandit)
                {
                    s.Slab(new Vector3(0f, 0.2f, 0.005f), new Vector3(0.35f, 0.3f, 0.235f), Vest);          // vest
                    s.B.PushTransform(Matrix4x4.CreateRotationZ(0.75f) * Matrix4x4.CreateTranslation(0f, 0.22f, 0f));
                    s.Slab(Vector3.Zero, new Vector3(0.07f, 0.5f, 0.25f), Leather, 0.01f);                 // bandolier
                    s.B.PopTransform();
                }
                else
                {
                    s.Slab(new Vector3(0f, 0.31f, 0.1f), new Vector3(0.2f, 0.14f, 0.03f), Cream);           // shirt front
                    if (!s.Rough)
                    {
                        s.Slab(new Vector3(0.09f, 0.2f, 0.1f), new Vector3(0.09f, 0.36f, 0.04f), Shade(shirt, 0.82f)); // lapels
                        s.Slab(new Vector3(-0.09f, 0.2f, 0.1f), new Vector3(0.09f, 0.36f, 0.04f), Shade(shirt, 0.82f));
                        for (int k = 0; k < 3; k++)                                                          // buttons
                            s.Slab(new Vector3(0f, 0.26f + 0.05f * k, 0.118f), new Vector3(0.018f, 0.018f, 0.01f), Gunmetal, 0.003f);
                    }
                    if (look == SoldierLook.Outlaw) s.Slab(new Vector3(0f, 0.03f, 0f), new Vector3(0.33f, 0.07f, 0.215f), Accent); // sash
                }
                if (!s.Rough) s.Lathe(new Vector3(0f, 0.4f, 0f), look == SoldierLook.Drifter ? Shade(Cream, 0.85f) : Accent, (0.078f, 0f), (0.072f, 0.06f), (0f, 0.06f)); // neckerchief
                break;
            case SoldierBone.Head:
                s.Lathe(Vector3.Zero, Skin, (0.055f, -0.01f), (0.052f, 0.07f), (0f, 0.07f));
                s.B.PushTransform(Matrix4x4.CreateScale(0.92f, 1f, 1f));
                s.Lathe(new Vector3(0f, 0.05f, 0.01f), Skin,
                    (0f, 0f), (0.06f, 0.01f), (0.095f, 0.05f), (0.105f, 0.11f), (0.1f, 0.17f), (0.07f, 0.21f), (0f, 0.225f));
                if (!s.Rough) FaceBuilder.Add(s.B, new Vector3(0f, 0.16f, 0.01f), 0.11f, look == SoldierLook.Outlaw ? CaptainFace : RiflemanFace);
                s.B.PopTransform();
                if (look == SoldierLook.Bandit)                                                               // bandana over nose and mouth
                    s.Slab(new Vector3(0f, 0.1f, 0.06f), new Vector3(0.19f, 0.085f, 0.11f), Accent, 0.02f);
                var hat = look == SoldierLook.Outlaw ? Coat : HatBrown;
                float brim = look == SoldierLook.Bandit ? 0.18f : 0.2f;
                s.Lathe(new Vector3(0f, 0.19f, 0.005f), hat, (0f, -0.005f), (brim, -0.005f), (brim, 0.012f), (0f, 0.012f)); // brim
                s.Lathe(new Vector3(0f, 0.2f, 0.005f), hat, (0.105f, 0f), (0.1f, 0.09f), (0.085f, 0.115f), (0f, 0.105f)); // crown
                if (!s.Rough) s.Lathe(new Vector3(0f, 0.205f, 0.005f), look == SoldierLook.Outlaw ? Accent : Leather, (0.107f, 0f), (0.104f, 0.025f), (0f, 0.025f)); // band
                break;
            case SoldierBone.UpperArmLeft or SoldierBone.UpperArmRight:
                s.Lathe(Vector3.Zero, shirt, (0f, 0.03f), (0.062f, 0.02f), (0.058f, -0.15f), (0.05f, -0.3f), (0f, -0.31f));
                break;
            case SoldierBone.ForearmLeft or SoldierBone.ForearmRight:
                s.Lathe(Vector3.Zero, shirt, (0f, 0.02f), (0.054f, 0.01f), (0.05f, -0.12f), (0.047f, -0.17f), (0f, -0.175f));
                if (!s.Rough) s.Lathe(new Vector3(0f, -0.19f, 0f), Leather, (0.056f, 0f), (0.056f, 0.04f), (0f, 0.04f)); // gauntlet cuff
                s.Slab(new Vector3(0f, -0.245f, 0.005f), new Vector3(0.05f, 0.1f, 0.085f), Leather, 0.012f);      // leather glove
                if (!s.Rough) s.Slab(new Vector3(0f, -0.26f, 0.05f), new Vector3(0.04f, 0.06f, 0.03f), Leather, 0.008f);
                break;
            case SoldierBone.ThighLeft or SoldierBone.ThighRight:
                s.Lathe(Vector3.Zero, trousers, (0f, 0.05f), (0.088f, 0.03f), (0.08f, -0.2f), (0.066f, -0.44f), (0f, -0.45f));
                break;
            default:
                s.Lathe(Vector3.Zero, trousers, (0f, 0.04f), (0.066f, 0.03f), (0.062f, -0.12f), (0.05f, -0.32f), (0f, -0.33f));
                s.Lathe(new Vector3(0f, -0.44f, 0f), Leather, (0f, -0.02f), (0.06f, -0.02f), (0.062f, 0.2f), (0f, 0.2f)); // riding boot
                s.Slab(new Vector3(0f, -0.475f, 0.045f), new Vector3(0.1f, 0.07f, 0.24f), Leather, 0.015f);
                if (!s.Rough) s.Slab(new Vector3(0f, -0.5f, -0.08f), new Vector3(0.05f, 0.03f, 0.04f), Gunmetal, 0.005f); // spur
                break;
        }
    }

    // ---- the rifle ----------------------------------------------------------------------------------------------

    private static Mesh MakeRifle(Cut cut)
    {
        var s = new Shapes(cut);
        var b = s.B;
        var metal = Gunmetal;
        var dark = Shade(Gunmetal, 0.7f);
        bool fine = !s.Rough;
        s.Slab(new Vector3(0f, 0.035f, 0.06f), new Vector3(0.05f, 0.07f, 0.3f), metal, 0.008f);        // receiver
        if (fine) s.Slab(new Vector3(0f, 0.076f, 0.04f), new Vector3(0.03f, 0.014f, 0.22f), dark, 0.003f); // top rail
        s.Slab(new Vector3(0f, 0.03f, 0.3f), new Vector3(0.056f, 0.06f, 0.18f), Stock, 0.01f);         // handguard
        b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.045f, 0f));
        s.Lathe(new Vector3(0f, 0.38f, 0f), dark, (0f, 0f), (0.012f, 0f), (0.012f, 0.22f), (0f, 0.22f));   // barrel (along +Z)
        s.Lathe(new Vector3(0f, 0.58f, 0f), metal, (0f, 0f), (0.019f, 0f), (0.019f, 0.05f), (0f, 0.05f));  // muzzle brake
        if (fine) s.Lathe(new Vector3(0f, 0.2f, 0.035f), dark, (0f, 0f), (0.009f, 0f), (0.009f, 0.3f), (0f, 0.3f)); // gas tube
        b.PopTransform();
        if (fine) s.Slab(new Vector3(0f, 0.09f, 0.52f), new Vector3(0.01f, 0.04f, 0.015f), dark, 0.002f); // front sight
        s.Slab(new Vector3(0f, 0.095f, -0.02f), new Vector3(0.035f, 0.03f, 0.04f), dark, 0.004f);     // rear sight
        b.PushTransform(Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(0f, -0.03f, 0.13f));
        s.Slab(new Vector3(0f, -0.06f, 0f), new Vector3(0.03f, 0.12f, 0.06f), dark, 0.005f);            // magazine
        b.PopTransform();
        if (fine)
        {
            b.PushTransform(Matrix4x4.CreateRotationX(-0.55f) * Matrix4x4.CreateTranslation(0f, -0.035f, 0.16f));
            s.Slab(new Vector3(0f, -0.05f, 0f), new Vector3(0.029f, 0.08f, 0.058f), dark, 0.005f);      // its curve
            b.PopTransform();
        }
        b.PushTransform(Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0f, -0.005f, -0.005f));
        s.Slab(new Vector3(0f, -0.045f, 0f), new Vector3(0.03f, 0.09f, 0.04f), Stock, 0.006f);           // pistol grip
        b.PopTransform();
        if (fine) s.Slab(new Vector3(0f, -0.02f, 0.04f), new Vector3(0.008f, 0.03f, 0.05f), dark, 0.002f); // trigger guard
        b.PushTransform(Matrix4x4.CreateRotationX(-0.1f) * Matrix4x4.CreateTranslation(0f, 0.02f, -0.09f));
        s.Slab(new Vector3(0f, -0.01f, -0.12f), new Vector3(0.045f, 0.075f, 0.24f), Stock, 0.01f);      // stock
        s.Slab(new Vector3(0f, -0.015f, -0.245f), new Vector3(0.048f, 0.11f, 0.02f), dark, 0.005f);     // butt pad
        b.PopTransform();
        return Finish(b.Build("SoldierRifle" + (cut == Cut.Full ? "" : "." + cut)), float.NaN, 901);
    }

    // ---- shapes --------------------------------------------------------------------------------------------------

    /// <summary>How finely a part is cut: whole up close, plain from mid range, rough from afar.</summary>
    private enum Cut { Full, Plain, Rough }

    /// <summary>
    /// The builder of one cut of a part. Full: boxes with bevelled edges, round parts with 10 sides, balls with 6
    /// rings. Plain: the same shapes as bare boxes, six sides, four rings. Rough: as plain, the turned outlines
    /// thinned to the points that shape them, and the parts leave out their small pieces (they ask <see cref="Rough"/>).
    /// </summary>
    private sealed class Shapes(Cut cut)
    {
        public readonly MeshBuilder B = new() { UnitsPerTile = 0f };
        public bool Rough => cut == Cut.Rough;

        /// <summary>A box of <paramref name="size"/>, its edges bevelled in the full cut (a ring of faces cut at 45° on every edge).</summary>
        public void Slab(Vector3 center, Vector3 size, Color color, float bevel = -1f)
        {
            B.Color = color;
            if (cut != Cut.Full)
            {
                B.AddBox(center, size);
                return;
            }
            var h = Vector3.Abs(size) * 0.5f;
            float c = bevel >= 0f ? bevel : 0.04f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)) + 0.004f;
            c = MathF.Min(c, 0.45f * MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
            // The outline of a cut rectangle, counter-clockwise seen from above (+Y), as (x, z).
            Span<Vector2> ring = stackalloc Vector2[8];
            ring[0] = new(h.X, -h.Z + c); ring[1] = new(h.X, h.Z - c);
            ring[2] = new(h.X - c, h.Z); ring[3] = new(-h.X + c, h.Z);
            ring[4] = new(-h.X, h.Z - c); ring[5] = new(-h.X, -h.Z + c);
            ring[6] = new(-h.X + c, -h.Z); ring[7] = new(h.X - c, -h.Z);
            Vector3 P(Vector2 p, float inset, float y)
            {
                var q = new Vector2(MathF.Sign(p.X) * MathF.Max(MathF.Abs(p.X) - inset, 0f), MathF.Sign(p.Y) * MathF.Max(MathF.Abs(p.Y) - inset, 0f));
                return center + new Vector3(q.X, y, q.Y);
            }
            float y0 = -h.Y, y1 = -h.Y + c, y2 = h.Y - c, y3 = h.Y;
            for (int i = 0; i < 8; i++)
            {
                var a = ring[i];
                var n = ring[(i + 1) % 8];
                B.AddQuad(P(n, c, y0), P(a, c, y0), P(a, 0f, y1), P(n, 0f, y1)); // lower bevel
                B.AddQuad(P(n, 0f, y1), P(a, 0f, y1), P(a, 0f, y2), P(n, 0f, y2)); // side
                B.AddQuad(P(n, 0f, y2), P(a, 0f, y2), P(a, c, y3), P(n, c, y3)); // upper bevel
            }
            for (int i = 1; i + 1 < 8; i++)
            {
                B.AddTriangle(P(ring[0], c, y3), P(ring[i + 1], c, y3), P(ring[i], c, y3));
                B.AddTriangle(P(ring[0], c, y0), P(ring[i], c, y0), P(ring[i + 1], c, y0));
            }
        }

        /// <summary>A turned shape of (radius, height) points, listed up or down its axis, standing at <paramref name="at"/>.</summary>
        public void Lathe(Vector3 at, Color color, params ReadOnlySpan<(float R, float Y)> points)
        {
            // Turned from the bottom up, so the faces wind outward (limbs are written from the joint down).
            bool down = points[0].Y > points[^1].Y;
            Span<Vector2> profile = stackalloc Vector2[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                var p = points[down ? points.Length - 1 - i : i];
                profile[i] = new Vector2(p.R, p.Y);
            }
            if (Rough) profile = profile[..Thin(profile)];
            int sides = cut == Cut.Full ? Round : 6;
            B.Color = color;
            B.PushTranslation(at);
            B.AddLathe(profile, sides, angleOffsetDegrees: 180f / sides);
            B.PopTransform();
        }

        public void Ball(Vector3 at, float radius, Color color)
        {
            B.Color = color;
            B.PushTranslation(at);
            if (cut == Cut.Full) B.AddSphere(radius, Round, 6, smooth: false);
            else B.AddSphere(radius, 6, Rough ? 3 : 4, smooth: false);
            B.PopTransform();
        }

        /// <summary>
        /// Keeps the points of an outline that shape it (within a tenth of its widest radius, Douglas-Peucker) in
        /// place at the front of <paramref name="profile"/>; returns how many.
        /// </summary>
        private static int Thin(Span<Vector2> profile)
        {
            int n = profile.Length;
            if (n <= 3) return n;
            float widest = 0f;
            foreach (var p in profile) widest = MathF.Max(widest, p.X);
            Span<bool> keep = stackalloc bool[n];
            keep[0] = keep[n - 1] = true;
            Mark(profile, keep, 0, n - 1, 0.1f * widest);
            int count = 0;
            for (int i = 0; i < n; i++)
                if (keep[i]) profile[count++] = profile[i];
            return count;
        }

        private static void Mark(ReadOnlySpan<Vector2> p, Span<bool> keep, int from, int to, float tolerance)
        {
            if (to - from < 2) return;
            var d = p[to] - p[from];
            float len = d.Length();
            int far = -1;
            float most = tolerance;
            for (int i = from + 1; i < to; i++)
            {
                var o = p[i] - p[from];
                float off = len > 1e-9f ? MathF.Abs(o.X * d.Y - o.Y * d.X) / len : o.Length();
                if (off > most)
                {
                    most = off;
                    far = i;
                }
            }
            if (far < 0) return;
            keep[far] = true;
            Mark(p, keep, from, far, tolerance);
            Mark(p, keep, far, to, tolerance);
        }
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Gentle value noise per vertex (about ±6 %) and baked darkening: toward the ground over the lowest 0.45 m
    /// of the standing body (<paramref name="jointHeight"/> is the part's joint above the feet; NaN skips it) and
    /// close around the part's own joint, where it meets its neighbour.
    /// </summary>
    private static Mesh Finish(Mesh mesh, float jointHeight, uint seed)
    {
        var colors = new Color[mesh.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            var p = mesh.Positions[i];
            var c = mesh.Colors?[i] ?? Color.White;
            int qx = (int)MathF.Floor(p.X * 40f), qy = (int)MathF.Floor(p.Y * 40f), qz = (int)MathF.Floor(p.Z * 40f);
            float k = 0.94f + 0.12f * TextureGen.Hash01(qx * 73 + qz, qy, seed);
            if (!float.IsNaN(jointHeight))
            {
                float height = jointHeight + p.Y;
                k *= 1f - 0.28f * Math.Clamp(1f - height / 0.45f, 0f, 1f);
                k *= 1f - 0.15f * MathF.Exp(-p.LengthSquared() / 0.0025f);
            }
            else k *= 1f - 0.12f * Math.Clamp(-p.Y / 0.1f, 0f, 1f);
            colors[i] = new Color(c.R * k, c.G * k, c.B * k, c.A);
        }
        return new Mesh(mesh.Name, mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Indices, colors);
    }
}
