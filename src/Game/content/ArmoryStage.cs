using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Content;

/// <summary>How one armory character is dressed.</summary>
public sealed record CharacterLook(
    string Name, string Info, Color Skin, Color Uniform, Color UniformDark, Color Vest, Color Gear, Color Boots,
    HeadGear Head, bool Goggles);

public enum HeadGear { Helmet, Beret, Balaclava, Cap }

/// <summary>
/// The armory's display pieces: the selectable characters (jointed figures, about 7.5 heads tall, each with
/// its own uniform and head gear), the seven gun display models with their skins, and the gun icons of the
/// weapon slots. Meshes are made once per process.
/// </summary>
public static class ArmoryStage
{
    public static readonly CharacterLook[] Looks =
    [
        new("Ranger", "Olive fatigues, plate carrier and a steel helmet: at home in the night compound.",
            Color.FromHex(0xB8906E), Color.FromHex(0x5E6640), Color.FromHex(0x474D30), Color.FromHex(0x8A7F55),
            Color.FromHex(0x3A3D2A), Color.FromHex(0x2A2520), HeadGear.Helmet, Goggles: false),
        new("Shade", "Black night kit and a balaclava; the goggles catch what little light there is.",
            Color.FromHex(0x8E6A52), Color.FromHex(0x2C3036), Color.FromHex(0x1E2126), Color.FromHex(0x3A4048),
            Color.FromHex(0x181A1E), Color.FromHex(0x141414), HeadGear.Balaclava, Goggles: true),
        new("Marshal", "Desert tan, a sand-coloured vest and a red beret, for the dusty western town.",
            Color.FromHex(0xC9A07C), Color.FromHex(0xA58A5E), Color.FromHex(0x7E6843), Color.FromHex(0xC2AD7E),
            Color.FromHex(0x6B5636), Color.FromHex(0x4A3422), HeadGear.Beret, Goggles: false),
        new("Scout", "Urban grey camouflage and a field cap: light and quick.",
            Color.FromHex(0xA57A5C), Color.FromHex(0x5A6470), Color.FromHex(0x434B55), Color.FromHex(0x6E7884),
            Color.FromHex(0x30363E), Color.FromHex(0x22242A), HeadGear.Cap, Goggles: false),
    ];

    public const float FigureHeight = 1.8f;

    // ---- characters -----------------------------------------------------------------------------------------

    /// <summary>
    /// A jointed figure: hips at the root's height, then torso, neck and head, shoulders, elbows, hips and
    /// knees as objects of their own (each part a mesh with its origin at its joint), feet on y = 0, facing +Z.
    /// It holds a carbine in both hands.
    /// </summary>
    public static SceneObject BuildCharacter(World world, CharacterLook look, Transform parent, string name)
    {
        var root = world.CreateObject(name, parent);
        var hips = Part(world, "Hips", root.Transform, new Vector3(0f, 0.94f, 0f), Box(look.UniformDark, new Vector3(0f, 0f, 0f), new Vector3(0.36f, 0.16f, 0.22f)));
        var torso = Part(world, "Torso", hips.Transform, new Vector3(0f, 0.06f, 0f), TorsoMesh(look));
        var neck = Part(world, "Neck", torso.Transform, new Vector3(0f, 0.56f, 0f), Box(look.Skin, new Vector3(0f, 0.04f, 0f), new Vector3(0.1f, 0.08f, 0.1f)));
        Part(world, "Head", neck.Transform, new Vector3(0f, 0.08f, 0.01f), HeadMesh(look));

        Limb(world, torso.Transform, "ArmLeft", new Vector3(-0.24f, 0.5f, 0f), look, arm: true, left: true);
        Limb(world, torso.Transform, "ArmRight", new Vector3(0.24f, 0.5f, 0f), look, arm: true, left: false);
        Limb(world, hips.Transform, "LegLeft", new Vector3(-0.1f, -0.04f, 0f), look, arm: false, left: true);
        Limb(world, hips.Transform, "LegRight", new Vector3(0.1f, -0.04f, 0f), look, arm: false, left: false);

        // The carbine across the body, in both hands.
        var gun = Part(world, "Carbine", torso.Transform, new Vector3(0.02f, 0.2f, 0.26f), CarbineMesh());
        gun.Transform.LocalRotation = MathX.FromEuler(new Vector3(8f, -28f, 0f));
        // Contact shadow under the feet.
        var blob = Part(world, "Shadow", root.Transform, new Vector3(0f, 0.005f, 0f), Shadow());
        blob.GetComponent<MeshRenderer>()!.Material = new Material(new Color(0f, 0f, 0f, 0.5f), Textures.Glow) { Transparent = true, Unlit = true };
        return root;
    }

    private static void Limb(World world, Transform parent, string name, Vector3 joint, CharacterLook look, bool arm, bool left)
    {
        float side = left ? -1f : 1f;
        if (arm)
        {
            var upper = Part(world, name + "Upper", parent, joint, ArmUpper(look));
            // Shoulders swing the arms forward toward the carbine; elbows bend.
            upper.Transform.LocalRotation = MathX.FromEuler(new Vector3(-28f, 0f, side * 8f));
            var lower = Part(world, name + "Lower", upper.Transform, new Vector3(0f, -0.3f, 0f), ArmLower(look));
            lower.Transform.LocalRotation = MathX.FromEuler(new Vector3(left ? -62f : -48f, side * -18f, 0f));
        }
        else
        {
            var upper = Part(world, name + "Upper", parent, joint, LegUpper(look));
            upper.Transform.LocalRotation = MathX.FromEuler(new Vector3(left ? -4f : 3f, 0f, side * 3f));
            var lower = Part(world, name + "Lower", upper.Transform, new Vector3(0f, -0.44f, 0f), LegLower(look));
            lower.Transform.LocalRotation = MathX.FromEuler(new Vector3(left ? 5f : 0f, 0f, 0f));
        }
    }

    private static SceneObject Part(World world, string name, Transform parent, Vector3 at, Mesh mesh)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Color.White, Textures.White);
        return o;
    }

    private static Mesh Box(Color c, Vector3 center, Vector3 size) =>
        new MeshBuilder { UnitsPerTile = 0f, Color = c }.AddBox(center, size).Build("Part");

    private static Mesh TorsoMesh(CharacterLook l)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = l.Uniform };
        b.AddBox(new Vector3(0f, 0.26f, 0f), new Vector3(0.38f, 0.52f, 0.22f));
        b.Color = l.Vest;                                                       // plate carrier
        b.AddBox(new Vector3(0f, 0.3f, 0.02f), new Vector3(0.4f, 0.36f, 0.26f));
        b.Color = l.Gear;                                                       // pouches and straps
        for (int i = 0; i < 3; i++)
            b.AddBox(new Vector3(-0.12f + i * 0.12f, 0.2f, 0.16f), new Vector3(0.1f, 0.12f, 0.06f));
        b.AddBox(new Vector3(-0.15f, 0.44f, 0.14f), new Vector3(0.06f, 0.16f, 0.02f));
        b.AddBox(new Vector3(0.15f, 0.44f, 0.14f), new Vector3(0.06f, 0.16f, 0.02f));
        b.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.4f, 0.06f, 0.24f));   // belt
        b.AddBox(new Vector3(0.16f, 0.06f, 0.06f), new Vector3(0.08f, 0.1f, 0.12f));
        b.Color = l.Uniform;                                                    // collar and shoulders
        b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.46f, 0.08f, 0.2f));
        return b.Build("Torso");
    }

    private static Mesh HeadMesh(CharacterLook l)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = l.Head == HeadGear.Balaclava ? l.Gear : l.Skin };
        b.AddSphere(0.12f, 12, 8, smooth: true);
        b.PushTranslation(new Vector3(0f, 0.12f, 0f));
        b.AddBox(new Vector3(0f, -0.03f, 0.09f), new Vector3(0.05f, 0.05f, 0.06f));   // nose
        b.PopTransform();
        b.Color = l.Skin;
        if (l.Head == HeadGear.Balaclava)
            b.AddBox(new Vector3(0f, 0.145f, 0.105f), new Vector3(0.16f, 0.05f, 0.03f)); // the eye slit shows skin
        switch (l.Head)
        {
            case HeadGear.Helmet:
                b.Color = l.Gear;
                b.PushTranslation(new Vector3(0f, 0.17f, -0.005f));
                b.AddSphere(0.145f, 14, 8, smooth: true);
                b.PopTransform();
                b.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.03f, 0.3f)); // brim
                break;
            case HeadGear.Beret:
                b.Color = Color.FromHex(0x8E2A24);
                b.AddBox(new Vector3(-0.02f, 0.235f, 0f), new Vector3(0.27f, 0.06f, 0.26f));
                b.AddBox(new Vector3(-0.08f, 0.255f, 0f), new Vector3(0.14f, 0.04f, 0.24f));
                break;
            case HeadGear.Cap:
                b.Color = l.UniformDark;
                b.AddBox(new Vector3(0f, 0.22f, 0f), new Vector3(0.25f, 0.08f, 0.25f));
                b.AddBox(new Vector3(0f, 0.19f, 0.16f), new Vector3(0.22f, 0.02f, 0.1f));
                break;
            case HeadGear.Balaclava:
                b.Color = l.Gear;
                b.AddBox(new Vector3(0f, 0.22f, 0f), new Vector3(0.24f, 0.07f, 0.24f));
                break;
        }
        if (l.Goggles)
        {
            b.Color = Color.FromHex(0x2FD27A);
            b.AddBox(new Vector3(-0.045f, 0.145f, 0.118f), new Vector3(0.06f, 0.04f, 0.03f));
            b.AddBox(new Vector3(0.045f, 0.145f, 0.118f), new Vector3(0.06f, 0.04f, 0.03f));
        }
        return b.Build("Head");
    }

    private static Mesh ArmUpper(CharacterLook l)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = l.Uniform };
        b.AddBox(new Vector3(0f, -0.15f, 0f), new Vector3(0.11f, 0.3f, 0.12f));
        b.Color = l.Gear;
        b.AddBox(new Vector3(0f, -0.02f, 0f), new Vector3(0.13f, 0.06f, 0.14f)); // shoulder pad
        return b.Build("ArmUpper");
    }

    private static Mesh ArmLower(CharacterLook l)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = l.Uniform };
        b.AddBox(new Vector3(0f, -0.13f, 0f), new Vector3(0.1f, 0.26f, 0.1f));
        b.Color = l.Gear;                                                        // glove
        b.AddBox(new Vector3(0f, -0.3f, 0.01f), new Vector3(0.09f, 0.09f, 0.1f));
        return b.Build("ArmLower");
    }

    private static Mesh LegUpper(CharacterLook l)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = l.UniformDark };
        b.AddBox(new Vector3(0f, -0.22f, 0f), new Vector3(0.15f, 0.44f, 0.16f));
        b.Color = l.Gear;                                                        // thigh pocket
        b.AddBox(new Vector3(-0.08f, -0.22f, 0.02f), new Vector3(0.03f, 0.12f, 0.1f));
        return b.Build("LegUpper");
    }

    private static Mesh LegLower(CharacterLook l)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = l.UniformDark };
        b.AddBox(new Vector3(0f, -0.2f, 0f), new Vector3(0.13f, 0.4f, 0.14f));
        b.Color = l.Gear;
        b.AddBox(new Vector3(0f, -0.02f, 0.06f), new Vector3(0.12f, 0.1f, 0.05f)); // knee pad
        b.Color = l.Boots;
        b.AddBox(new Vector3(0f, -0.42f, 0.04f), new Vector3(0.14f, 0.1f, 0.24f));
        return b.Build("LegLower");
    }

    private static Mesh CarbineMesh()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = Color.FromHex(0x24272B) };
        b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.06f, 0.08f, 0.4f));
        b.AddBox(new Vector3(0f, 0.01f, 0.34f), new Vector3(0.03f, 0.03f, 0.3f));
        b.AddBox(new Vector3(0f, -0.1f, 0.06f), new Vector3(0.04f, 0.14f, 0.06f));
        b.AddBox(new Vector3(0f, -0.02f, -0.3f), new Vector3(0.05f, 0.1f, 0.2f));
        b.AddBox(new Vector3(0f, 0.06f, 0f), new Vector3(0.04f, 0.04f, 0.14f));
        return b.Build("Carbine");
    }

    private static Mesh Shadow() => MeshBuilder.Plane(0.9f, 0.9f, name: "ContactShadow");

    // ---- guns -----------------------------------------------------------------------------------------------

    /// <summary>What the stand-in gun models are made from, per catalog index.</summary>
    private sealed record GunShape(float Receiver, float Barrel, float Height, bool Stock, bool Scope, float Magazine, bool Pair);

    private static readonly GunShape[] Shapes =
    [
        new(0.18f, 0.04f, 0.09f, Stock: false, Scope: false, Magazine: 0.1f, Pair: false),   // Pistol
        new(0.18f, 0.04f, 0.09f, Stock: false, Scope: false, Magazine: 0.1f, Pair: true),    // Double Pistol
        new(0.3f, 0.12f, 0.1f, Stock: true, Scope: false, Magazine: 0.18f, Pair: false),     // Submachine Gun
        new(0.36f, 0.14f, 0.11f, Stock: true, Scope: true, Magazine: 0.16f, Pair: false),    // PDR
        new(0.46f, 0.3f, 0.1f, Stock: true, Scope: true, Magazine: 0.16f, Pair: false),      // SCAR Rifle
        new(0.44f, 0.24f, 0.1f, Stock: true, Scope: false, Magazine: 0.2f, Pair: false),     // CQ16
        new(0.58f, 0.6f, 0.12f, Stock: true, Scope: true, Magazine: 0.12f, Pair: false),     // AM Rifle
    ];

    /// <summary>
    /// The display model of the gun at a catalog index, facing +X (muzzle to the right), centred on its origin:
    /// body parts take the skin, parts tagged "Scope" keep their own glass and steel. A stand-in built here until
    /// the guns of the weapon rig can be shown on the stage.
    /// </summary>
    public static SceneObject BuildGun(World world, int index, Transform parent)
    {
        var shape = Shapes[Math.Clamp(index, 0, Shapes.Length - 1)];
        var root = world.CreateObject("Gun" + index, parent);
        if (shape.Pair)
        {
            GunBody(world, shape, root.Transform, new Vector3(0f, 0.07f, 0.06f));
            GunBody(world, shape, root.Transform, new Vector3(-0.03f, -0.07f, -0.06f));
        }
        else
        {
            GunBody(world, shape, root.Transform, Vector3.Zero);
        }
        return root;
    }

    private static void GunBody(World world, GunShape s, Transform parent, Vector3 at)
    {
        var body = world.CreateObject("Body", parent);
        body.Transform.LocalPosition = at;
        var t = body.Transform;
        float half = s.Receiver * 0.5f;
        var skin = new MeshBuilder { UnitsPerTile = 0.12f, Color = Color.White };
        skin.AddBox(new Vector3(0f, 0f, 0f), new Vector3(s.Receiver, s.Height, 0.05f));                         // receiver
        skin.AddBox(new Vector3(half * 0.3f, s.Height * 0.62f, 0f), new Vector3(s.Receiver * 0.8f, s.Height * 0.25f, 0.04f)); // top rail
        skin.AddBox(new Vector3(-half * 0.55f, -s.Height * 0.9f, 0f), new Vector3(0.05f, s.Height * 1.3f, 0.045f)); // grip
        skin.AddBox(new Vector3(half * 0.2f, -s.Height * 0.5f - s.Magazine * 0.5f, 0f), new Vector3(0.05f, s.Magazine, 0.04f)); // magazine
        skin.AddBox(new Vector3(half * 0.05f, -s.Height * 0.55f, 0f), new Vector3(0.08f, 0.015f, 0.03f));     // trigger guard
        if (s.Barrel > 0.06f)
            skin.AddBox(new Vector3(half + s.Barrel * 0.35f, -s.Height * 0.08f, 0f), new Vector3(s.Barrel * 0.7f, s.Height * 0.6f, 0.055f)); // handguard
        if (s.Stock)
        {
            skin.AddBox(new Vector3(-half - 0.09f, -s.Height * 0.1f, 0f), new Vector3(0.18f, s.Height * 0.55f, 0.04f));
            skin.AddBox(new Vector3(-half - 0.18f, -s.Height * 0.2f, 0f), new Vector3(0.03f, s.Height * 1.1f, 0.05f)); // butt
        }
        AddPart(world, t, "Frame", skin.Build("GunFrame"), Color.White, scope: false);

        var steel = new MeshBuilder { UnitsPerTile = 0f, Color = Color.FromHex(0x1B1D20) };
        steel.PushTransform(Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(half, s.Height * 0.15f, 0f));
        steel.AddCylinder(0.014f, s.Barrel + 0.06f, 12);                                                          // barrel
        steel.PushTranslation(new Vector3(0f, s.Barrel + 0.06f, 0f));
        steel.AddCylinder(0.022f, 0.04f, 12);                                                                    // muzzle
        steel.PopTransform();
        steel.PopTransform();
        steel.AddBox(new Vector3(half - 0.01f, s.Height * 0.72f, 0f), new Vector3(0.015f, 0.03f, 0.012f));       // front sight
        AddPart(world, t, "Barrel", steel.Build("GunBarrel"), Color.White, scope: true);

        if (s.Scope)
        {
            var scope = new MeshBuilder { UnitsPerTile = 0f, Color = Color.FromHex(0x15171A) };
            scope.PushTransform(Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(-half * 0.45f, s.Height * 0.95f, 0f));
            scope.AddCylinder(0.026f, s.Receiver * 0.75f, 14);
            scope.PopTransform();
            scope.AddBox(new Vector3(-half * 0.1f, s.Height * 0.75f, 0f), new Vector3(0.03f, 0.04f, 0.03f));
            scope.AddBox(new Vector3(half * 0.25f, s.Height * 0.75f, 0f), new Vector3(0.03f, 0.04f, 0.03f));
            scope.Color = Color.FromHex(0x5FB8E8);                                                               // lens
            scope.AddBox(new Vector3(-half * 0.45f + s.Receiver * 0.75f + 0.002f, s.Height * 0.95f, 0f), new Vector3(0.004f, 0.04f, 0.04f));
            AddPart(world, t, "Scope", scope.Build("GunScope"), Color.White, scope: true);
        }
    }

    private static void AddPart(World world, Transform parent, string name, Mesh mesh, Color color, bool scope)
    {
        var o = world.CreateObject(name, parent);
        if (scope) o.Tag = Names.Tag.Scope;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color, scope ? Textures.White : Textures.GunSkin(0));
    }

    /// <summary>The eight skins of a gun, entry k = skin k (the same textures the guns wear in a level).</summary>
    public static List<Texture> Skins()
    {
        var list = new List<Texture>(8);
        for (int k = 0; k < 8; k++) list.Add(Textures.GunSkin(k));
        return list;
    }

    // ---- icons ----------------------------------------------------------------------------------------------

    private static readonly Lazy<Texture?[]> _icons = new(MakeIcons);

    /// <summary>Slot icons by gun number (entry 0 is empty): light silhouettes on a clear background.</summary>
    public static IReadOnlyList<Texture?> Icons => _icons.Value;

    private static Texture?[] MakeIcons()
    {
        var icons = new Texture?[Shapes.Length + 1];
        for (int i = 0; i < Shapes.Length; i++) icons[i + 1] = Silhouette(i, Shapes[i]);
        return icons;
    }

    private static Texture Silhouette(int index, GunShape s)
    {
        const int w = 160, h = 64;
        var tex = new Texture("gun-icon-" + index, w, h) { Filter = TextureFilter.Bilinear, Repeat = false };
        float length = s.Receiver + s.Barrel + 0.1f + (s.Stock ? 0.2f : 0f);
        float px = (w - 12) / MathF.Max(0.45f, length);                  // pixels a metre
        float x0 = 6 + (s.Stock ? 0.2f : 0f) * px, mid = h * 0.42f;
        var fill = new Color(0.92f, 0.9f, 0.86f);
        void Rect(float x, float y, float rw, float rh)
        {
            for (int yy = (int)y; yy < (int)(y + rh); yy++)
            for (int xx = (int)x; xx < (int)(x + rw); xx++)
                if (xx >= 0 && yy >= 0 && xx < w && yy < h) tex.SetPixel(xx, yy, fill);
        }
        float recW = s.Receiver * px, recH = MathF.Max(8f, s.Height * px);
        Rect(x0, mid - recH * 0.5f, recW, recH);
        Rect(x0 + recW, mid - recH * 0.2f, (s.Barrel + 0.06f) * px, MathF.Max(3f, recH * 0.28f));
        Rect(x0 + recW * 0.15f, mid + recH * 0.5f, MathF.Max(5f, 0.05f * px), MathF.Max(10f, s.Height * 1.2f * px));
        Rect(x0 + recW * 0.55f, mid + recH * 0.5f, MathF.Max(4f, 0.05f * px), MathF.Max(8f, s.Magazine * px));
        if (s.Stock) Rect(6, mid - recH * 0.3f, 0.2f * px, recH * 0.8f);
        if (s.Scope) Rect(x0 + recW * 0.1f, mid - recH * 0.5f - 7f, recW * 0.7f, 6f);
        return tex;
    }
}
