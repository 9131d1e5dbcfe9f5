/*
 * Assembles the weapon range in code: look, ground, lamps, targets, shed, player rig, weapon
 * racks, loose items and score board. Prepare hands the caller a sequence to step through, and
 * Build then creates the objects in one pass, with the scenery parented to a root object left at
 * the origin. Boxes go through Solid, which takes world positions even for children, so the
 * builders add offsets to a base point themselves. BuildTargets returns the RangeTarget components
 * and BuildBoard later gives each one the label it writes to, so their order in Build matters. The
 * rig must likewise exist before the weapon families are added to it.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The weapon range ("Range"): a floodlit firing lane at night under the compound's sky, targets at 8, 16 and 26 m
/// that show the damage they take and by which message, a rack for every weapon family with its weapon pickup (the
/// firearms on the left, the hand tools on the right), grenades and a magazine to pick up, loose crates to knock
/// about and a shed with a sliding door. The player carries the two armory guns and gets each family from its rack,
/// then takes it from the inventory grid.
/// </summary>
public sealed class RangeScene : ISceneBuilder
{
    public const string SceneName = "Range";

    public string Name => SceneName;

    /// <summary>
    /// Used twice: the rig starts here, and the distance in a target's title is measured from this
    /// Z. Moving the spawn therefore changes the titles as well.
    /// </summary>
    public static readonly Vector3 PlayerSpawn = new(0f, 0f, -6f);

    /// <summary>Where the targets stand, down the lane.</summary>
    public static readonly Vector3[] TargetSpots =
    [
        new(-3f, 0f, 8f), new(0f, 0f, 8f), new(3f, 0f, 8f), new(-4f, 0f, 16f), new(1.5f, 0f, 16f), new(-1f, 0f, 26f), new(4f, 0f, 26f),
    ];

    /// <summary>
    /// Shared by the lamp heads and the lights they carry, so the visible lamp and the glow it
    /// casts keep the same colour.
    /// </summary>
    private static readonly Color LampLight = new(1f, 0.74f, 0.42f);

    /// <summary>
    /// Not an iterator itself: the RenderSystem is looked up as soon as this is called, and the
    /// sequence from ContentCache is passed on without being stepped here. The caller has to
    /// enumerate it for any deferred work to run.
    /// </summary>
    public IEnumerable<float> Prepare(World world) => ContentCache.Prepare(world.GetSystem<RenderSystem>().Ahead);

    public void Build(World world)
    {
        SetLook(world);
        var root = world.CreateObject("Range");
        BuildGround(world, root.Transform);
        BuildLamps(world, root.Transform);
        // Kept for the last step, where BuildBoard pairs these components with labels by index.
        var targets = BuildTargets(world, root.Transform);
        BuildShed(world, root.Transform);
        // The rig comes before the two AddTo calls because both extend it. Minimap stays off
        // because the board takes the top right corner of the screen.
        var rig = PlayerRig.Build(world, PlayerSpawn, 0f, new PlayerRigOptions { Footsteps = FootSurface.Concrete, Weapons = true, Minimap = false });
        FirearmFamilies.AddTo(rig);
        ToolFamilies.AddTo(rig);
        BuildRacks(world, root.Transform);
        BuildLoose(world, root.Transform);
        BuildBoard(world, targets);
    }

    private static void SetLook(World world)
    {
        var s = world.GetSystem<RenderSystem>().Settings;
        s.AmbientColor = new Color(0.2f, 0.22f, 0.29f);
        s.FogEnabled = true;
        s.FogMode = FogMode.Linear;
        // Same values as SkyHorizonColor below, so distant geometry fades into the horizon without
        // a visible edge. Change the two together.
        s.FogColor = new Color(0.13f, 0.15f, 0.21f);
        // Linear fog from 18 to 90 units: seen from the spawn, the farthest row of targets is
        // about 32 units away, (32 - 18) / 72, or roughly a fifth fogged.
        s.FogStart = 18f;
        s.FogEnd = 90f;
        s.SkyTopColor = new Color(0.015f, 0.025f, 0.06f);
        s.SkyHorizonColor = new Color(0.13f, 0.15f, 0.21f);
        s.SkyGroundColor = new Color(0.05f, 0.06f, 0.08f);
        s.SunColor = Color.Black;
        s.StarDensity = 0.35f;
        s.MoonDirection = Vector3.Normalize(new Vector3(-0.4f, 0.45f, 0.8f));
        s.MoonColor = new Color(0.9f, 0.92f, 0.86f);
        s.MoonSize = 1.6f;
        var moon = world.CreateObject("Moonlight");
        // MoonDirection points from the scene up to the moon, so the light looks along its
        // negative. Deriving it from the setting keeps the shading in line with the moon drawn in
        // the sky.
        moon.Transform.Rotation = MathX.LookRotation(-s.MoonDirection);
        var light = moon.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(0.55f, 0.64f, 0.86f);
        light.Intensity = 0.45f;
    }

    // ---- small builders -----------------------------------------------------------------------------------------

    private static SceneObject Solid(World world, Transform parent, string name, Vector3 centre, Vector3 size, Material material, string? tag = null)
    {
        // The object hangs under the parent, but centre is assigned to the world Position. A
        // caller that passes an offset relative to the parent would place the box near the origin.
        var o = world.CreateObject(name, parent);
        o.Transform.Position = centre;
        // Without a tag argument the object keeps the tag it was created with, rather than having
        // it overwritten with null.
        if (tag != null) o.Tag = tag;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size, 2f, "RangeBox");
        r.Material = material;
        // The collider gets the same size as the mesh, so what is seen and what is hit coincide.
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// Takes the texture first, the reverse of Material's constructor. It makes a new material per
    /// call, so builders that want several boxes to share one hold it in a local, as the posts,
    /// racks and shed walls do.
    /// </summary>
    private static Material Mat(Texture t, Color c) => new(c, t);

    private static void BuildGround(World world, Transform root)
    {
        // One unit thick and centred at -0.5, which puts the walking surface at y = 0, the height
        // the other builders measure from.
        Solid(world, root, "Ground", new Vector3(0f, -0.5f, 8f), new Vector3(60f, 1f, 60f), Mat(Textures.Sand, new Color(0.55f, 0.56f, 0.6f)));
        // A slab 0.02 high resting on the ground. Its raised top at y = 0.02 keeps it from
        // flickering against the sand surface at y = 0.
        Solid(world, root, "Lane", new Vector3(0f, 0.01f, 10f), new Vector3(12f, 0.02f, 36f), Mat(Textures.Concrete, new Color(0.62f, 0.64f, 0.68f)));
        // the berm behind the targets and the side walls
        Solid(world, root, "Berm", new Vector3(0f, 2f, 32f), new Vector3(40f, 4f, 3f), Mat(Textures.Sand, new Color(0.5f, 0.46f, 0.42f)));
        Solid(world, root, "WallLeft", new Vector3(-18f, 1.5f, 8f), new Vector3(1f, 3f, 50f), Mat(Textures.Brick, new Color(0.7f, 0.66f, 0.66f)));
        Solid(world, root, "WallRight", new Vector3(18f, 1.5f, 8f), new Vector3(1f, 3f, 50f), Mat(Textures.Brick, new Color(0.7f, 0.66f, 0.66f)));
        // 37 wide so that it reaches the outer faces of the side walls: they stand at x = -18 and
        // 18 and are 1 thick, which gives -18.5 to 18.5.
        Solid(world, root, "WallBack", new Vector3(0f, 1.5f, -17f), new Vector3(37f, 3f, 1f), Mat(Textures.Brick, new Color(0.7f, 0.66f, 0.66f)));
        // the firing line: a low bench
        Solid(world, root, "FiringLine", new Vector3(0f, 0.5f, -2.5f), new Vector3(8f, 1f, 0.5f), Mat(Textures.Wood, new Color(0.6f, 0.5f, 0.42f)), "wood");
    }

    private static void BuildLamps(World world, Transform root)
    {
        var spots = new[] { new Vector3(-7f, 0f, -3f), new Vector3(7f, 0f, -3f), new Vector3(-7f, 0f, 14f), new Vector3(7f, 0f, 14f), new Vector3(0f, 0f, 28f) };
        var pole = Mat(Textures.Metal, new Color(0.45f, 0.47f, 0.5f));
        for (int i = 0; i < spots.Length; i++)
        {
            var p = spots[i];
            Solid(world, root, "LampPost" + i, p + new Vector3(0f, 2.5f, 0f), new Vector3(0.18f, 5f, 0.18f), pole, "metal");
            var head = world.CreateObject("Lamp" + i, root);
            // The post is 5 high and the head 0.2, so a centre at 5.1 sets the head exactly on top
            // of the post.
            head.Transform.Position = p + new Vector3(0f, 5.1f, 0f);
            var r = head.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(new Vector3(0.6f, 0.2f, 0.4f), 1f, "RangeLampHead");
            // Unlit, so the head shows its full colour at night instead of depending on light
            // reaching its faces.
            r.Material = new Material(LampLight, Textures.White) { Unlit = true };
            var light = head.AddComponent<Light>();
            light.Color = LampLight;
            light.Intensity = 2.2f;
            light.Range = 14f;
        }
    }

    private static List<RangeTarget> BuildTargets(World world, Transform root)
    {
        var built = new List<RangeTarget>();
        var post = Mat(Textures.Wood, new Color(0.55f, 0.42f, 0.3f));
        for (int i = 0; i < TargetSpots.Length; i++)
        {
            var at = TargetSpots[i];
            var t = world.CreateObject("Target" + (i + 1), root);
            t.Transform.Position = at;
            Solid(world, t.Transform, "Post", at + new Vector3(0f, 0.6f, 0.05f), new Vector3(0.12f, 1.2f, 0.12f), post, "wood");
            var swing = world.CreateObject("Swing", t.Transform);
            // The pivot sits at the top of the 1.2 high post. RangeTarget rotates this transform
            // when hit, so the plates under it tip about their lower edge while the post stays
            // still.
            swing.Transform.Position = at + new Vector3(0f, 1.2f, 0f);
            // a figure of a man: head and body plates that take the hits
            var plateMaterial = new Material(new Color(0.92f, 0.88f, 0.78f), Textures.Wood);
            // Spans y = 1.2 to 2.1, starting right at the pivot. The head begins at 2.14, just
            // above it.
            var body = Solid(world, swing.Transform, "Body", at + new Vector3(0f, 1.65f, 0f), new Vector3(0.6f, 0.9f, 0.06f), plateMaterial, "wood");
            var head = Solid(world, swing.Transform, "Head", at + new Vector3(0f, 2.3f, 0f), new Vector3(0.3f, 0.32f, 0.06f), plateMaterial, "wood");
            // The body's front face is at z = -0.03 and this thin plate fills -0.04 to -0.03, so
            // it lies on the side facing the player instead of being buried in the body.
            Solid(world, swing.Transform, "Ring", at + new Vector3(0f, 1.75f, -0.035f), new Vector3(0.26f, 0.26f, 0.01f),
                new Material(new Color(0.8f, 0.15f, 0.1f), Textures.White), "wood");
            var target = t.AddComponent<RangeTarget>();
            // The renderer whose colour and emission RangeTarget changes on a hit. Its material is
            // created inside the loop, so a flash on one target does not tint the others.
            target.plate = body.GetComponent<MeshRenderer>();
            head.GetComponent<MeshRenderer>()!.Material = plateMaterial;
            target.swing = swing.Transform;
            // Target 1 stands at z = 8 and the spawn is at z = -6, so its title reads "Target 1
            // (14 m)". Only the distance along Z counts; the sideways offset is ignored.
            target.title = "Target " + (i + 1) + " (" + MathF.Round(at.Z - PlayerSpawn.Z) + " m)";
            built.Add(target);
        }
        return built;
    }

    /// <summary>The model of any weapon number of the rig, for its rack.</summary>
    private static GunModel? ModelOf(int number)
    {
        // Firearm families are looked up first, then hand tools. A number known to neither gives
        // null, and BuildRacks then leaves out the display model but still builds the pickup.
        if (FirearmFamilies.Models.TryGetValue(number, out var family)) return FamilyGunModels.Get(family);
        return FamilyToolModels.ForNumber(number)?.Model;
    }

    private static void BuildRacks(World world, Transform root)
    {
        var wood = Mat(Textures.Wood, new Color(0.58f, 0.46f, 0.36f));
        var racks = new List<(int Number, string Name)>();
        // Firearm entries are reduced to the number and name pair that the tool racks already use,
        // so one loop can build both kinds.
        foreach (var r in FirearmFamilies.Racks) racks.Add((r.WeaponNumber, r.Name));
        racks.AddRange(ToolFamilies.Racks);
        int left = 0, right = 0;
        foreach (var (number, name) in racks)
        {
            // The side is decided by whether a tool model exists for the number, not by the list
            // the entry came from.
            bool tool = FamilyToolModels.ForNumber(number) != null;
            // Each side has its own counter, so its rows fill without gaps whatever the order of
            // the merged list. Rows 0, 1 and 2 stand at z = -12, -9.8 and -7.6.
            int row = tool ? right++ : left++;
            float x = tool ? 10.5f : -10.5f;
            var at = new Vector3(x, 0f, -12f + row * 2.2f);
            var rack = world.CreateObject("Rack" + number, root);
            rack.Transform.Position = at;
            Solid(world, rack.Transform, "Table", at + new Vector3(0f, 0.45f, 0f), new Vector3(1.3f, 0.9f, 1.6f), wood, "wood");
            var pickup = world.CreateObject("Pickup" + number, rack.Transform);
            pickup.Transform.Position = at + new Vector3(0f, 1.05f, 0f);
            // Turns local +Z towards the middle of the range: +X for the racks on the left, -X for
            // those on the right. The trigger offset and the display model both rely on this.
            pickup.Transform.Rotation = MathX.AngleAxis(tool ? -90f : 90f, Vector3.UnitY);
            var volume = pickup.AddComponent<BoxCollider>();
            // A trigger does not stop the player, who has to be able to walk into the volume to
            // take the weapon.
            volume.IsTrigger = true;
            // In local space, so after the rotation the volume lies 0.9 in front of the rack, on
            // the side the player comes from. Centred on the table, it would be mostly blocked by
            // the table's own collider.
            volume.Center = new Vector3(0f, -0.2f, tool ? 0.9f : 0.9f);
            // The 1.8 runs along the row of racks. With racks 2.2 apart, 0.4 stays free between
            // neighbouring volumes, so the player cannot stand in two at once; keep it below the
            // spacing.
            volume.Size = new Vector3(1.8f, 1.6f, 1.2f);
            pickup.Layer = Layers.IgnoreRaycast;
            var give = pickup.AddComponent<TriggerWeapon>();
            give.weaponNumber = number;
            if (ModelOf(number) is { } model) Display(world, pickup.Transform, model);
            // the weapon's icon stands on the rack's front, lit, so the rack reads from the firing line
            var sign = world.CreateObject("Sign", rack.Transform);
            // The table is 1.3 wide, so its front is 0.65 from the centre. At 0.66 the 0.01 thick
            // sign stands just clear of the wood.
            sign.Transform.Position = at + new Vector3(tool ? -0.66f : 0.66f, 0.55f, 0f);
            sign.Transform.Rotation = MathX.AngleAxis(tool ? -90f : 90f, Vector3.UnitY);
            var sr = sign.AddComponent<MeshRenderer>();
            sr.Mesh = MeshBuilder.Box(new Vector3(0.5f, 0.5f, 0.01f), 0.5f, "RangeSign");
            sr.Material = new Material(Color.White, WeaponIcons.Get(number)) { Unlit = true };
            _ = name;
        }
    }

    /// <summary>A still copy of a weapon model lying on its rack.</summary>
    private static void Display(World world, Transform parent, GunModel model)
    {
        var shown = world.CreateObject("Display", parent);
        // Shifts the model back along its length in proportion to its reach, so long and short
        // weapons both lie over the table. A reach of 1 moves it by 0.4.
        shown.Transform.LocalPosition = new Vector3(0f, 0.05f, -model.Reach * 0.4f);
        shown.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        foreach (var part in model.Parts)
        {
            var p = world.CreateObject(part.Name, shown.Transform);
            p.Transform.LocalPosition = part.Position;
            var r = p.AddComponent<MeshRenderer>();
            // The mesh is shared with the weapon model, while the material is made anew here, so
            // the display's tint and faint glow stay its own.
            r.Mesh = part.Mesh;
            r.Material = new Material(part.Tint, Textures.Gunmetal) { Emission = part.Tint * 0.12f };
        }
    }

    private static void BuildShed(World world, Transform root)
    {
        // a small shed by the lane whose sliding door opens with "Action"
        var wall = Mat(Textures.Concrete, new Color(0.62f, 0.64f, 0.7f));
        // Centre of the shed's floor. The other positions are offsets from it, so changing this
        // moves the whole shed, door and grenade included.
        var c = new Vector3(-8f, 0f, 4f);
        Solid(world, root, "ShedBack", c + new Vector3(0f, 1.4f, 2f), new Vector3(4f, 2.8f, 0.2f), wall);
        Solid(world, root, "ShedLeft", c + new Vector3(-2f, 1.4f, 0f), new Vector3(0.2f, 2.8f, 4f), wall);
        Solid(world, root, "ShedRight", c + new Vector3(2f, 1.4f, 0f), new Vector3(0.2f, 2.8f, 4f), wall);
        Solid(world, root, "ShedRoof", c + new Vector3(0f, 2.9f, 0f), new Vector3(4.4f, 0.2f, 4.4f), wall);
        // The two front pieces end 0.7 either side of the centre, leaving a gap 1.4 wide, and the
        // lintel's underside is at 2.3. Those are the width and height given to AddDoor, so resize
        // them together.
        Solid(world, root, "ShedFrontL", c + new Vector3(-1.35f, 1.4f, -2f), new Vector3(1.3f, 2.8f, 0.2f), wall);
        Solid(world, root, "ShedFrontR", c + new Vector3(1.35f, 1.4f, -2f), new Vector3(1.3f, 2.8f, 0.2f), wall);
        Solid(world, root, "ShedLintel", c + new Vector3(0f, 2.55f, -2f), new Vector3(1.4f, 0.5f, 0.2f), wall);
        var shed = world.CreateObject("Shed", root);
        shed.Transform.Position = c + new Vector3(0f, 0f, -2f);
        NightCompoundDoors.AddDoor(world, shed.Transform, Vector3.Zero, 1.4f, 2.3f, 0.2f, startsOpen: false);
        var crate = world.CreateObject("ShedGrenades", root);
        crate.Transform.Position = c + new Vector3(0f, 0.3f, 0.8f);
        Grenade(world, crate.Transform);
    }

    private static void Grenade(World world, Transform at)
    {
        // No position is set, so the pickup sits at its parent's origin. Callers place it by
        // moving the transform they pass in.
        var g = world.CreateObject("GrenadePickup", at);
        var r = g.AddComponent<MeshRenderer>();
        r.Mesh = EffectModels.Grenade;
        r.Material = new Material(new Color(0.5f, 0.6f, 0.4f), Textures.White) { Emission = new Color(0.12f, 0.14f, 0.1f) };
        g.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        g.Layer = Layers.IgnoreRaycast;
        var v = g.AddComponent<BoxCollider>();
        v.IsTrigger = true;
        v.Size = new Vector3(0.3f, 0.3f, 0.3f);
        g.AddComponent<grenadepickup>();
    }

    private static void BuildLoose(World world, Transform root)
    {
        // grenades and a magazine by the firing line
        for (int i = 0; i < 3; i++)
        {
            var spot = world.CreateObject("GrenadeSpot" + i, root);
            // The bench top is at y = 1, so 1.1 puts the grenades just above it, at x = -3, -2.4
            // and -1.8. The magazine lies on the same bench.
            spot.Transform.Position = new Vector3(-3f + i * 0.6f, 1.1f, -2.5f);
            Grenade(world, spot.Transform);
        }
        var clip = world.CreateObject("MagazinePickup", root);
        clip.Transform.Position = new Vector3(2.5f, 1.1f, -2.5f);
        var cr = clip.AddComponent<MeshRenderer>();
        cr.Mesh = Models.AmmoBox;
        cr.Material = new Material(Color.White, Textures.White) { Emission = new Color(0.1f, 0.1f, 0.09f) };
        clip.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        clip.Layer = Layers.IgnoreRaycast;
        var cv = clip.AddComponent<BoxCollider>();
        cv.IsTrigger = true;
        cv.Size = new Vector3(1f, 1f, 1f);
        clip.AddComponent<TriggerClip>().ammo = 30;
        // loose crates to push and knock over: they sound when they touch and when they land hard
        for (int i = 0; i < 4; i++)
        {
            var crate = world.CreateObject("LooseCrate" + i, root);
            crate.Tag = "wood";
            // Two columns and two layers: i % 2 picks the column and the integer division i / 2
            // the layer. Crate 3 lands at x = 6.1, y = 1.2. The layer step equals the crate's 0.8
            // height, so the upper crates start resting on the lower ones.
            crate.Transform.Position = new Vector3(5f + (i % 2) * 1.1f, 0.4f + (i / 2) * 0.8f, 3f);
            var r = crate.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.8f), 0.8f, "RangeCrate");
            r.Material = new Material(new Color(0.8f, 0.72f, 0.6f), Textures.Crate);
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            crate.AddComponent<RigidBody>().Mass = 8f;
            LoosePropSounds.AddTo(crate);
        }
    }

    private static void BuildBoard(World world, List<RangeTarget> targets)
    {
        var canvas = UiFactory.Canvas(world, "RangeBoard", 9);
        var panel = UiFactory.Panel(canvas.Transform, "Targets");
        panel.CatchesPointer = false;
        float rowHeight = 30f;
        // Anchored to the top right corner, 20 in from both edges. The height is 12 of padding
        // above and below plus a row per target: 24 + 7 * 30 = 234. BuildTargets makes one target
        // per spot, so the rows fit.
        panel.Layout.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(440f, 24f + rowHeight * TargetSpots.Length), new Vector2(1f, 0f));

        for (int i = 0; i < targets.Count; i++)
        {
            var label = UiFactory.Label(panel.Transform, "Board" + (i + 1), "", 20f, TextAlign.Left, UiTheme.Text);
            label.Layout.Place(new Vector2(0f, 0f), new Vector2(16f, 12f + i * rowHeight), new Vector2(420f, rowHeight), new Vector2(0f, 0f));
            // From here on the target writes its own row. The label starts empty, and RangeTarget
            // fills in the title on its first frames, before any hit.
            targets[i].board = label;
        }
        // the hint sits top left, clear of the board on the right (the range has no minimap there)
        var hint = UiFactory.Label(canvas.Transform, "RangeHint", "Walk into a rack to take its weapon, then Tab for the weapon grid", 20f,
            TextAlign.Left, UiTheme.TextDim);
        hint.Layout.Place(new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(560f, 30f), new Vector2(0f, 0f));
    }
}
