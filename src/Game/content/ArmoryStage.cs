using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Content;

/// <summary>How one armory character is dressed.</summary>
public sealed record CharacterLook(
    string Name, string Info, Color Skin, Color Uniform, Color UniformDark, Color Vest, Color Gear, Color Boots,
    HeadGear Head, bool Goggles, Color Hair, Color Eyes);

public enum HeadGear { Helmet, Beret, Balaclava, Cap }

/// <summary>
/// The armory's display pieces: the selectable characters (jointed figures, about 7.5 heads tall, each with
/// its own uniform and head gear), the seven guns on show (the
/// level's own gun models) and the gun icons of the weapon slots. Meshes are made once per process.
/// </summary>
public static class ArmoryStage
{
    public static readonly CharacterLook[] Looks =
    [
        new("Ranger", "Olive fatigues, plate carrier and a steel helmet: at home in the night compound.",
            Color.FromHex(0xB8906E), Color.FromHex(0x5E6640), Color.FromHex(0x474D30), Color.FromHex(0x8A7F55),
            Color.FromHex(0x3A3D2A), Color.FromHex(0x2A2520), HeadGear.Helmet, Goggles: false, Color.FromHex(0x3A2A1E), FaceLook.DarkEyes),
        new("Shade", "Black night kit and a balaclava; the goggles catch what little light there is.",
            Color.FromHex(0x8E6A52), Color.FromHex(0x2C3036), Color.FromHex(0x1E2126), Color.FromHex(0x3A4048),
            Color.FromHex(0x181A1E), Color.FromHex(0x141414), HeadGear.Balaclava, Goggles: true, Color.FromHex(0x17130F), FaceLook.DarkEyes),
        new("Marshal", "Desert tan, a sand-coloured vest and a red beret, for the dusty western town.",
            Color.FromHex(0xC9A07C), Color.FromHex(0xA58A5E), Color.FromHex(0x7E6843), Color.FromHex(0xC2AD7E),
            Color.FromHex(0x6B5636), Color.FromHex(0x4A3422), HeadGear.Beret, Goggles: false, Color.FromHex(0x5A3B24), FaceLook.DarkEyes),
        new("Scout", "Urban grey camouflage and a field cap: light and quick.",
            Color.FromHex(0xA57A5C), Color.FromHex(0x5A6470), Color.FromHex(0x434B55), Color.FromHex(0x6E7884),
            Color.FromHex(0x30363E), Color.FromHex(0x22242A), HeadGear.Cap, Goggles: false, Color.FromHex(0x8A6A44), FaceLook.BlueEyes),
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
        // the neck in the chin's shade (or the balaclava's)
        Color neckColor = look.Head == HeadGear.Balaclava ? look.Gear : look.Skin * 0.72f;
        var neck = Part(world, "Neck", torso.Transform, new Vector3(0f, 0.56f, 0f), Box(neckColor, new Vector3(0f, 0.04f, 0f), new Vector3(0.1f, 0.08f, 0.1f)));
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

    /// <summary>Centre and radius of the head ball, from the head joint at the top of the neck.</summary>
    public static readonly Vector3 HeadCentre = new(0f, 0.12f, 0f);
    public const float HeadRadius = 0.12f;

    private static Mesh HeadMesh(CharacterLook l)
    {
        bool masked = l.Head == HeadGear.Balaclava;
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = masked ? l.Gear : l.Skin };
        b.PushTranslation(HeadCentre);
        b.PushTransform(Matrix4x4.CreateScale(0.92f, 1.06f, 1f));
        b.AddSphere(HeadRadius, 14, 10, smooth: true);
        b.PopTransform();
        b.PopTransform();
        if (masked)
        {
            b.Color = l.Skin;                                                        // the eye slit shows skin
            b.AddBox(new Vector3(0f, 0.135f, 0.1f), new Vector3(0.17f, 0.045f, 0.04f));
        }
        FaceBuilder.Add(b, HeadCentre, HeadRadius, new FaceLook(l.Skin, l.Hair, l.Eyes, Mouth: !masked, Ears: !masked, Nose: masked ? l.Gear : null));
        if (l.Head is HeadGear.Beret or HeadGear.Cap)
        {
            // Short hair from the hairline over the crown and down the back of the head.
            b.Color = l.Hair;
            b.PushTranslation(new Vector3(0f, 0.16f, -0.012f));
            b.AddLathe([new Vector2(0.118f, 0f), new Vector2(0.113f, 0.035f), new Vector2(0.092f, 0.07f), new Vector2(0.05f, 0.092f),
                new Vector2(0f, 0.097f)], 14, smooth: true);
            b.PopTransform();
            b.AddBox(new Vector3(0f, 0.11f, -0.075f), new Vector3(0.19f, 0.13f, 0.09f));
        }
        switch (l.Head)
        {
            case HeadGear.Helmet:
                // A dome over the crown with a rim just above the brows, so the face stays in view.
                b.Color = l.Gear;
                b.PushTranslation(new Vector3(0f, 0.158f, -0.008f));
                b.AddLathe([new Vector2(0.152f, 0f), new Vector2(0.148f, 0.03f), new Vector2(0.13f, 0.075f), new Vector2(0.095f, 0.112f),
                    new Vector2(0.05f, 0.132f), new Vector2(0f, 0.137f)], 16, smooth: true);
                b.PopTransform();
                b.Color = l.Gear * 0.8f;
                b.PushTranslation(new Vector3(0f, 0.15f, -0.008f));
                b.AddCylinder(0.156f, 0.014f, 16);                                   // rim
                b.PopTransform();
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
            b.AddBox(new Vector3(-0.045f, 0.135f, 0.118f), new Vector3(0.06f, 0.04f, 0.03f));
            b.AddBox(new Vector3(0.045f, 0.135f, 0.118f), new Vector3(0.06f, 0.04f, 0.03f));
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

    /// <summary>Length (or width, if wider) of each gun on the stage, in metres, by catalog index: handguns short, rifles long, all readable.</summary>
    private static readonly float[] DisplayLengths = [0.6f, 0.72f, 0.8f, 0.86f, 1.0f, 0.98f, 1.1f];

    /// <summary>
    /// The display model of the gun at a catalog index: the very model the player holds in a level (the same parts,
    /// material slots and "Scope" tags), turned muzzle to the right (+X), centred on the root and scaled to its
    /// stage length. The root carries the gun's <see cref="TextureForGun"/>, which paints the skins.
    /// </summary>
    public static SceneObject BuildGun(World world, int index, Transform parent)
    {
        index = Math.Clamp(index, 0, GunCatalog.Count - 1);
        GunModel model = GunModels.Get(index);
        var root = world.CreateObject("Gun" + index, parent);
        var holder = world.CreateObject("Holder", root.Transform);
        WeaponRig.BuildModel(world, holder, model);
        var parts = new List<MeshRenderer>();
        holder.GetComponentsInChildren(parts, includeInactive: true);
        foreach (MeshRenderer r in parts) r.SceneObject.Layer = 0; // the weapon camera's layer means nothing on the stage

        Bounds b = BoundsOf(model);
        // the longer of length and width, so a pair of pistols side by side stays on the stage as it turns
        float scale = DisplayLengths[index] / MathF.Max(MathF.Max(b.Size.Z, b.Size.X), 0.05f);
        Quaternion turn = MathX.FromEuler(new Vector3(0f, 90f, 0f)); // the barrel's +Z to the stage's +X
        holder.Transform.LocalRotation = turn;
        holder.Transform.LocalScale = new Vector3(scale);
        holder.Transform.LocalPosition = -Vector3.Transform(b.Center * scale, turn);

        var paint = root.AddComponent<TextureForGun>();
        paint.current_Gun = index;
        paint.gun_skins = GunSkins.For(index);
        return root;
    }

    /// <summary>The box around every part of a gun model, in the model's frame.</summary>
    public static Bounds BoundsOf(GunModel model)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (GunPart p in model.Parts)
        {
            min = Vector3.Min(min, p.Position + p.Mesh.Bounds.Min);
            max = Vector3.Max(max, p.Position + p.Mesh.Bounds.Max);
        }
        return model.Parts.Count == 0 ? new Bounds(Vector3.Zero, Vector3.Zero) : new Bounds(min, max);
    }

    // ---- icons ----------------------------------------------------------------------------------------------

    /// <summary>Slot icons by gun number (entry 0 is empty): the icons of the level's weapon grid.</summary>
    public static IReadOnlyList<Texture?> Icons()
    {
        var icons = new Texture?[GunCatalog.Count + 1];
        for (int n = 1; n <= GunCatalog.Count; n++) icons[n] = WeaponIcons.Get(n);
        return icons;
    }
}
