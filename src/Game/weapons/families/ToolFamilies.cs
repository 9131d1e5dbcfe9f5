/*
 * Builds nine hand tools at run time and hangs them on a finished player rig as inventory entries.
 * AddTo first reads the rig through WeaponRigParts.Of, makes the shared projectile templates, runs
 * one builder per tool, then places each result at its number and marks it unowned. Each builder
 * calls Object for the hierarchy and clips, Shooter for the component and its scene links, and
 * Grips for the hands, then sets its own values over those defaults. Clips address objects by path
 * from their ClipPlayer, so the names "model", "pose" and the group names must stay in step with
 * them.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Weapons;

/// <summary>The parts of a player rig's weapons that more weapons are hung on, found by their places in the rig.</summary>
public sealed record WeaponRigParts(World World, SceneObject Player, weaponselector Inventory, Transform Weapons, Transform Recoil,
    Transform Rayfirer, raycastfire Resolver, Camera? WeaponCamera, Camera? MainCamera, Transform? Melee, Transform? Thrower,
    SceneObject? Explosion, float FieldOfView, float WeaponFieldOfView)
{
    /// <summary>The parts of a rig made by <see cref="PlayerRig.Build"/> with weapons; null when it has none.</summary>
    public static WeaponRigParts? Of(SceneObject rig)
    {
        var world = rig.World;
        // These steps go by child index: the first child of the rig is the player, then recoil,
        // then head, whose child 0 is the weapon view and child 1 the main view. Reordering those
        // children would pick the wrong objects here, before the null checks further down are
        // reached.
        var player = rig.Transform.GetChild(0);
        var inventory = player.SceneObject.GetComponent<weaponselector>();
        var recoil = player.GetChild(0);
        var head = recoil.GetChild(0);
        var weaponView = head.GetChild(0);
        var mainView = head.GetChild(1);
        var weapons = weaponView.Find("weaponroot/arms/weapons");
        var rayfirer = mainView.Find("rayfirer");
        var resolver = rayfirer?.SceneObject.GetComponent<raycastfire>();
        // The first weapon child that carries a genericShooter stands for the rest: it is read
        // only for its two normal fields of view. The loop stops at the first hit, and a rig
        // without such a weapon counts as having no weapons.
        genericShooter? wiring = null;
        if (weapons != null)
            for (int i = 0; i < weapons.ChildCount && wiring == null; i++) wiring = weapons.GetChild(i).SceneObject.GetComponent<genericShooter>();
        // Only these five are required. The cameras, the melee weapon, the thrower and the
        // explosion may be missing and are passed on as null.
        if (inventory == null || weapons == null || rayfirer == null || resolver == null || wiring == null) return null;
        var thrower = weapons.Find("grenadeThrower");
        // The explosion is reached through the thrower's projectile and that projectile's grenade
        // component; a gap anywhere in the chain gives null instead of stopping the build.
        var explosion = thrower?.SceneObject.GetComponent<throwgrenade>()?.projectile?.GetComponent<grenade>()?.explosion;
        return new WeaponRigParts(world, player.SceneObject, inventory, weapons, recoil, rayfirer, resolver,
            weaponView.SceneObject.GetComponent<Camera>(), mainView.SceneObject.GetComponent<Camera>(), weapons.Find("meleeWeapon"), thrower,
            explosion, wiring.normalFOV, wiring.weaponnormalFOV);
    }
}

/// <summary>
/// Hangs the hand tools on a player rig's weapons, each at its weapon number of the inventory: bow 23, crossbow 24,
/// flamethrower 25, fire bottle 26, knife 27, baseball bat 28, chainsaw 29, torch 30 and remote charges 31 (the last
/// two rows of the weapon grid). Each tool is a weapon object named after its model with its component, motions,
/// sounds and effects.
/// </summary>
public static class ToolFamilies
{
    /// <summary>
    /// The numbers are taken over from FamilyToolModels, so a tool's number is changed there and
    /// its inventory slot, rack entry and unowned mark here all follow.
    /// </summary>
    public const int BowNumber = FamilyToolModels.BowNumber, CrossbowNumber = FamilyToolModels.CrossbowNumber,
        FlamethrowerNumber = FamilyToolModels.FlamethrowerNumber, MolotovNumber = FamilyToolModels.MolotovNumber,
        KnifeNumber = FamilyToolModels.KnifeNumber, BaseballbatNumber = FamilyToolModels.BaseballbatNumber,
        ChainsawNumber = FamilyToolModels.ChainsawNumber, FlashlightNumber = FamilyToolModels.FlashlightNumber,
        RemoterNumber = FamilyToolModels.RemoterNumber;

    /// <summary>The tools by weapon number, with the name their rack shows.</summary>
    public static readonly (int Number, string Name)[] Racks =
    [
        (BowNumber, "Bow"), (CrossbowNumber, "Crossbow"), (FlamethrowerNumber, "Flamethrower"), (MolotovNumber, "Fire bottle"),
        (KnifeNumber, "Knife"), (BaseballbatNumber, "Baseball bat"), (ChainsawNumber, "Chainsaw"), (FlashlightNumber, "Torch"),
        (RemoterNumber, "Remote charges"),
    ];

    /// <summary>Layers the flames and the placed charges meet: the world, not the player, his models or debris.</summary>
    public static LayerMask WorldMask => WeaponRig.ShotMask;

    /// <summary>
    /// Adds every tool to <paramref name="rig"/> (made by <see cref="PlayerRig.Build"/> with weapons) as the inventory
    /// entry of its number, put away and not owned, so a weapon pickup has to hand it over; returns the weapon objects
    /// by number (none, with an error, for a rig without weapons).
    /// </summary>
    public static Dictionary<int, SceneObject> AddTo(SceneObject rig)
    {
        // A rig that lacks a required part is not changed: the error is logged and the caller gets
        // an empty dictionary, never null.
        if (WeaponRigParts.Of(rig) is { } parts) return AddTo(parts);
        rig.World.Log.Error("the hand tools need a player rig built with its weapons");
        return new Dictionary<int, SceneObject>();
    }

    /// <summary>
    /// Does the work for parts already found. The templates come first because four builders take
    /// projectiles from them, and placing comes last because it needs the finished weapon objects.
    /// </summary>
    public static Dictionary<int, SceneObject> AddTo(WeaponRigParts rig)
    {
        var world = rig.World;
        // The using declaration holds this scope open until the method returns, so the tools are
        // built, wired and placed inside it. Work moved out of this method would no longer be
        // covered.
        using var deferred = world.DeferCreation();
        // One set of templates serves all the tools; bow and crossbow, for instance, both shoot
        // the same Arrow.
        var templates = ToolTemplates.Build(world, rig.Explosion);
        var made = new Dictionary<int, SceneObject>
        {
            [BowNumber] = BuildBow(rig, templates),
            [CrossbowNumber] = BuildCrossbow(rig, templates),
            [FlamethrowerNumber] = BuildFlamethrower(rig),
            [MolotovNumber] = BuildMolotov(rig, templates),
            [KnifeNumber] = BuildKnife(rig),
            [BaseballbatNumber] = BuildBat(rig),
            [ChainsawNumber] = BuildChainsaw(rig),
            [FlashlightNumber] = BuildFlashlight(rig),
            [RemoterNumber] = BuildRemoter(rig, templates),
        };
        // An existing component is reused, so numbers that were already listed as unowned are kept
        // and the tools' numbers are added to them.
        var unowned = rig.Player.GetComponent<UnownedWeapons>() ?? rig.Player.AddComponent<UnownedWeapons>();
        foreach (var (number, weapon) in made)
        {
            // Place has to run before the flag below is cleared: on a rig with owned flags it may
            // grow that list with true, and the tool would then count as owned.
            Place(rig.Inventory, number, weapon.Transform);
            // While the rig's owned flags are still an empty list, the test below fails and this
            // entry is the only mark that the tool is unowned.
            unowned.numbers.Add(number);
            // a rig already running has its owned flags: the tool starts unowned there too
            if (number < rig.Inventory.HaveWeapons.Count) rig.Inventory.HaveWeapons[number] = false;
        }
        return made;
    }

    /// <summary>Puts a weapon at its number, growing the inventory's lists (the owned flags too, if it was already made).</summary>
    public static void Place(weaponselector inventory, int number, Transform weapon)
    {
        while (inventory.Weapons.Count < Math.Max(WeaponIcons.Count, number + 1)) inventory.Weapons.Add(null);
        // The loop above has padded the list with null until the index exists: number 31 needs at
        // least 32 entries. Whatever stood at that number before is replaced.
        inventory.Weapons[number] = weapon;
        // An empty list is left empty, as the inventory has not filled it yet. A filled one grows
        // with true, so the new slots, gaps included, count as owned until a caller clears them,
        // as AddTo does for its tools.
        if (inventory.HaveWeapons.Count > 0)
            while (inventory.HaveWeapons.Count < inventory.Weapons.Count) inventory.HaveWeapons.Add(true);
        // The same rule as for the owned flags: untouched while empty, otherwise padded with zero
        // ammo so it is no shorter than the weapon list.
        if (inventory.WeaponsAmmo.Count > 0)
            while (inventory.WeaponsAmmo.Count < inventory.Weapons.Count) inventory.WeaponsAmmo.Add(0);
    }

    // ---- the weapon object ------------------------------------------------------------------------------------

    private sealed class Built
    {
        public required SceneObject Gun;
        /// <summary>
        /// Sits on the gun itself, so its clip paths begin with "model".
        /// </summary>
        public required ClipPlayer Clips;
        /// <summary>
        /// Keyed by the part group's name; the empty name stands for the "pose" object, which holds
        /// the parts that belong to no group.
        /// </summary>
        public required Dictionary<string, Transform> Groups;
        public required ToolModel Tool;
        /// <summary>
        /// The material of the last part with a chain finish, or null when the tool has none; the
        /// chainsaw hands it to its component.
        /// </summary>
        public Material? Chain;
        /// <summary>
        /// Throws for a name that no part of the model uses as its group, so a renamed group shows
        /// up while the tool is being built.
        /// </summary>
        public Transform Group(string name) => Groups[name];
    }

    /// <summary>The weapon object of a tool: gun → "model" (its motions move this) → "pose" (the tool's rest turn) → groups and parts.</summary>
    private static Built Object(WeaponRigParts rig, string modelName, Vector3 hip)
    {
        var world = rig.World;
        var tool = FamilyToolModels.Get(modelName)!;
        var gun = world.CreateObject(modelName, rig.Weapons);
        gun.Layer = PlayerRig.WeaponLayer;
        // Put away from the start, before any component is added to it.
        gun.SetActive(false);
        gun.Transform.LocalPosition = hip;
        // Two nested objects keep two kinds of motion apart: the draw, fire and reload clips move
        // "model", while the rest turn and the idle clips belong to "pose". On a single object
        // they would overwrite each other.
        var model = Child(world, gun.Transform, "model");
        var pose = Child(world, model, "pose");
        pose.LocalEulerAngles = tool.RestEuler;
        // The empty name is entered beforehand, so parts without a group go straight under "pose"
        // and no extra object is made for them.
        var groups = new Dictionary<string, Transform>(StringComparer.Ordinal) { [""] = pose };
        Material? chain = null;
        foreach (var part in tool.Model.Parts)
        {
            // A group's object is made when its first part turns up, and later parts share it.
            // Groups lie directly under "pose", never inside one another, which is why clip paths
            // have the form "model/pose/arrow".
            if (!groups.TryGetValue(part.Group, out var at))
            {
                at = Child(world, pose, part.Group);
                // Putting the group's origin at its pivot makes a clip that turns the group swing
                // it about that point, as the bow's string halves do about their tips.
                at.LocalPosition = tool.PivotOf(part.Group);
                groups[part.Group] = at;
            }
            var p = Child(world, at, part.Name);
            // Takes the pivot off again, so the part keeps its place in the model: with a pivot at
            // z 0.3, a part at z 0.5 gets a local z of 0.2, and 0.3 + 0.2 is 0.5.
            p.LocalPosition = part.Position - tool.PivotOf(part.Group);
            var r = p.SceneObject.AddComponent<MeshRenderer>();
            r.Mesh = part.Mesh;
            var finish = tool.FinishOf(part);
            r.Material = MaterialFor(finish, part.Tint);
            // MaterialFor makes a new material for each part, so a change made through this
            // reference stays with this one tool.
            if (finish == ToolFinish.Chain) chain = r.Material;
        }
        var clips = gun.AddComponent<ClipPlayer>();
        // Every tool gets "ready" and "hide" here. The knife adds its own pairs for each grip next
        // to them.
        clips.Add(StockClips.Draw("ready", "model", Vector3.Zero, 0.2f, 40f, 0.45f));
        clips.Add(StockClips.PutAway("hide", "model", Vector3.Zero, 0.2f, 40f, 0.35f));
        return new Built { Gun = gun, Clips = clips, Groups = groups, Tool = tool, Chain = chain };
    }

    /// <summary>
    /// The layer is set on each object separately, so parts made without this helper or Marker have
    /// to set their own.
    /// </summary>
    private static Transform Child(World world, Transform parent, string name)
    {
        var o = world.CreateObject(name, parent);
        o.Layer = PlayerRig.WeaponLayer;
        return o.Transform;
    }

    private static Material MaterialFor(ToolFinish finish, Color tint)
    {
        // Returns a fresh material on each call. Finishes without a case of their own, glass among
        // them, are plain white texture coloured by the tint.
        var m = finish switch
        {
            ToolFinish.Wood => new Material(tint, Textures.Wood),
            ToolFinish.Metal => new Material(tint, Textures.Gunmetal),
            ToolFinish.Chain => new Material(tint, FamilyToolModels.ChainLinks) { TextureScale = new Vector2(6f, 1f) },
            ToolFinish.Glow => new Material(tint, Textures.White) { Unlit = true },
            _ => new Material(tint, Textures.White),
        };
        // a faint glow of its own keeps the tool readable in the night, as the guns have
        if (finish != ToolFinish.Glow) m.Emission = tint * (finish == ToolFinish.Glass ? 0.3f : WeaponRig.GunGlow);
        return m;
    }

    /// <summary>The scene values every tool shares with the guns: poses, views, the resolver, the player, sources and clips.</summary>
    private static T Shooter<T>(WeaponRigParts rig, Built b, Vector3 hip, bool melee, bool grenades) where T : genericShooter, new()
    {
        // Fills in what the tools have in common. Builders call it before setting their own
        // values, since a value set earlier would be overwritten here.
        var s = b.Gun.AddComponent<T>();
        s.myanimation = b.Clips;
        // Two sources are added, one for general sounds and one for firing, so a shot does not
        // have to share a source with the draw or reload sound.
        s.myAudioSource = b.Gun.AddComponent<AudioSource>();
        var fire = b.Gun.AddComponent<AudioSource>();
        fire.Priority = 32;
        s.fireAudioSource = fire;
        // Defaults only: the flamethrower, fire bottle, torch and chainsaw put their own ready
        // sound in place afterwards.
        s.readySound = GunSounds.Ready;
        s.emptySound = GunSounds.Empty;
        // Must be the same hip that was given to Object, which has already put the gun there.
        WeaponRig.RestAt(s, hip);
        // Lowering the gun by its sight height brings the sights level with the eye: a height of
        // 0.08 gives a y of -0.08. Bow and crossbow replace this with poses of their own.
        s.aimposition = new Vector3(0.02f, -b.Tool.Model.SightHeight, 0.3f);
        s.runYrotation = -30f;
        s.normalFOV = rig.FieldOfView;
        // Aiming narrows the main view by 12 and the weapon view by 8 from the values read off the
        // rig, so 60 would become 48. A change to the guns' normal view therefore carries over to
        // the tools.
        s.aimFOV = rig.FieldOfView - 12f;
        s.weaponnormalFOV = rig.WeaponFieldOfView;
        s.weaponaimFOV = rig.WeaponFieldOfView - 8f;
        s.weaponcamera = rig.WeaponCamera;
        s.maincamera = rig.MainCamera;
        s.recoilCamera = rig.Recoil;
        s.rayfirer = rig.Rayfirer;
        s.player = rig.Player.Transform;
        s.voices = rig.Player.Transform.Find("voices")?.SceneObject;
        // Left unset for the knife, bat, torch, chainsaw and charges. The fire bottle is the one
        // tool that gets no grenade thrower.
        if (melee) s.meleeweapon = rig.Melee;
        if (grenades) s.grenadethrower = rig.Thrower;
        return s;
    }

    /// <summary>
    /// Where the hands close on a tool, given in the frame of its parts (before the tool's rest turn): the right hand
    /// at <paramref name="right"/>, the left at <paramref name="left"/> or, for a one-handed tool, resting at the side.
    /// </summary>
    private static void Grips(Built b, Vector3 right, Vector3? left)
    {
        // The grips are given in the frame of the parts, but the hands are attached to the gun,
        // above the turned "pose". Turning the points by the same angles keeps the hands on the
        // model.
        var turn = MathX.FromEuler(b.Tool.RestEuler);
        // With no left grip a zero point is passed just to fill the argument; leftFree, set next,
        // marks the left hand as free.
        var g = HandGrips.On(b.Gun, left is { } l ? Vector3.Transform(l, turn) : Vector3.Zero, Vector3.Transform(right, turn));
        g.leftFree = left == null;
    }

    private static void Magazine(genericShooter s, int clip, int reserve)
    {
        // The tool starts loaded, and the reserve is counted apart from that: a clip of 1 and a
        // reserve of 24 make 25 arrows in all.
        s.clipSize = s.currentammo = clip;
        s.ammo = reserve;
    }

    /// <summary>A motion of the "model" object through timed poses (position and Euler angles).</summary>
    private static AnimationClip Move(string name, float length, params (float T, Vector3 P, Vector3 E)[] keys)
    {
        // The keys are walked twice because Key adds to the track named last: first the positions,
        // then the angles at the same times. Times should rise and the last one should equal the
        // length.
        var b = AnimationClip.Create(name).Length(length).Position("model");
        foreach (var k in keys) b.Key(k.T, k.P);
        b.Euler("model");
        foreach (var k in keys) b.Key(k.T, k.E);
        return b.Build();
    }

    /// <summary>
    /// Left-out angles are zero, so K(t, 0, 0, 0) is the rest pose of "model". Motions that begin
    /// and end on it can follow one another without a jump.
    /// </summary>
    private static (float, Vector3, Vector3) K(float t, float x, float y, float z, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        (t, new Vector3(x, y, z), new Vector3(pitch, yaw, roll));

    /// <summary>
    /// Makes an empty object to serve as a position for other code. The default layer suits things
    /// drawn with the weapon; the flames pass another.
    /// </summary>
    private static Transform Marker(World world, Transform parent, string name, Vector3 at, int layer = PlayerRig.WeaponLayer)
    {
        var o = world.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    // ---- bow and crossbow -------------------------------------------------------------------------------------

    private static SceneObject BuildBow(WeaponRigParts rig, ToolTemplates t)
    {
        var hip = new Vector3(0.1f, -0.06f, 0.62f);
        var b = Object(rig, FamilyToolModels.Bow, hip);
        // Set after Object, this replaces the rest turn on "pose". Grips still goes by the tool's
        // own rest angles, so the two grips are kept on the z axis, which a roll leaves where it
        // is.
        b.Group("").LocalEulerAngles = new Vector3(0f, 0f, -14f); // canted, as an archer holds it
        var s = Shooter<bow>(rig, b, hip, melee: true, grenades: true);
        Grips(b, new Vector3(0f, 0f, -0.12f), Vector3.Zero); // the left fist on the riser, the right on the string
        Magazine(s, 1, 24);
        s.aimposition = new Vector3(0.0f, -0.05f, 0.5f);
        s.spreadNormal = 0.06f;
        s.spreadAim = 0.004f;
        // The spread starts at the hip value, as the tool is drawn unaimed.
        s.inaccuracy = s.spreadNormal;
        s.fireSound = FamilyToolSounds.BowRelease;
        s.reloadSound = FamilyToolSounds.ArrowNock;
        s.aimSound = FamilyToolSounds.BowDraw;
        s.projectile = t.Arrow;
        s.launchSpeed = 48f;
        // Hung on the gun and not on "pose", so neither the cant nor the clips that move "model"
        // shift the point of release.
        s.projectilePos = Marker(rig.World, b.Gun.Transform, "projectilePos", new Vector3(0.01f, 0.05f, 0.7f));
        s.loadedRound = b.Group("arrow");
        // Position keys replace an object's local position rather than add to it, so the arrow's
        // tracks must start from its pivot; keys around zero would throw it off the bow.
        var arrowRest = b.Tool.PivotOf("arrow");
        // Pull and bend must agree, or the arrow parts from the string: a half string swung by 20
        // degrees carries its end back by about 0.34 of its length. Change one and the other has
        // to follow.
        const float pull = 0.18f, bend = 20f;
        var drawn = arrowRest - new Vector3(0f, 0f, pull);
        // draw and let down: both halves of the string swing back about their tips and the arrow comes back with them
        b.Clips.Add(AnimationClip.Create("aim").Length(0.45f)
            .Euler("model/pose/stringUpper").Key(0f, Vector3.Zero).Key(0.45f, new Vector3(bend, 0f, 0f))
            .Euler("model/pose/stringLower").Key(0f, Vector3.Zero).Key(0.45f, new Vector3(-bend, 0f, 0f))
            .Position("model/pose/arrow").Key(0f, arrowRest).Key(0.45f, drawn).Build());
        // The reverse of "aim", starting at the pose where that clip ends. The "fire" clip starts
        // from the same full draw, so a new pull or bend must reach all three, as the shared
        // constants ensure.
        b.Clips.Add(AnimationClip.Create("unaim").Length(0.3f)
            .Euler("model/pose/stringUpper").Key(0f, new Vector3(bend, 0f, 0f)).Key(0.3f, Vector3.Zero)
            .Euler("model/pose/stringLower").Key(0f, new Vector3(-bend, 0f, 0f)).Key(0.3f, Vector3.Zero)
            .Position("model/pose/arrow").Key(0f, drawn).Key(0.3f, arrowRest).Build());
        // the loose: the string snaps home and the bow jumps in the hand
        b.Clips.Add(AnimationClip.Create("fire").Length(0.45f)
            .Euler("model/pose/stringUpper").Key(0f, new Vector3(bend, 0f, 0f)).Key(0.04f, new Vector3(-3f, 0f, 0f)).Key(0.12f, Vector3.Zero)
            .Euler("model/pose/stringLower").Key(0f, new Vector3(-bend, 0f, 0f)).Key(0.04f, new Vector3(3f, 0f, 0f)).Key(0.12f, Vector3.Zero)
            .Position("model/pose/arrow").Key(0f, drawn).Key(0.45f, arrowRest)
            .Euler("model").Key(0f, Vector3.Zero).Key(0.06f, new Vector3(-6f, 0f, 2f)).Key(0.45f, Vector3.Zero).Build());
        // nocking the next arrow: the bow tips down to the quiver and back
        b.Clips.Add(Move("reload", 1.1f, K(0f, 0f, 0f, 0f), K(0.3f, 0.02f, -0.12f, -0.05f, 30f, 0f, -20f),
            K(0.7f, 0.02f, -0.1f, -0.04f, 25f, 0f, -15f), K(1.1f, 0f, 0f, 0f)));
        return b.Gun;
    }

    private static SceneObject BuildCrossbow(WeaponRigParts rig, ToolTemplates t)
    {
        // Set a little further forward than the guns' usual hip.
        var hip = WeaponRig.Hip + new Vector3(0f, 0f, 0.1f);
        var b = Object(rig, FamilyToolModels.Crossbow, hip);
        var s = Shooter<crossbow>(rig, b, hip, melee: true, grenades: true);
        Grips(b, Vector3.Zero, new Vector3(0f, -0.035f, 0.22f)); // the pistol grip and under the stock
        Magazine(s, 1, 20);
        s.spreadNormal = 0.03f;
        s.spreadAim = 0.002f;
        s.inaccuracy = s.spreadNormal;
        // Takes the place of the pose Shooter worked out from the sight height.
        s.aimposition = new Vector3(0f, -0.1f, 0.22f);
        s.fireSound = FamilyToolSounds.CrossbowShot;
        s.reloadSound = FamilyToolSounds.CrossbowCrank;
        s.projectile = t.Arrow;
        // The arrow is the same as the bow's, so this higher speed (70 against 48) is what sets
        // the two shots apart here.
        s.launchSpeed = 70f;
        s.projectilePos = Marker(rig.World, b.Gun.Transform, "projectilePos", new Vector3(0f, 0.07f, 0.5f));
        // The bolt is a group of its own, so the component can handle it apart from the rest of
        // the crossbow.
        s.loadedRound = b.Group("bolt");
        b.Clips.Add(StockClips.RecoilKick("fire", "model", Vector3.Zero, 0.04f, 5f, 0.35f));
        // cranking: the bow tips its prod up and the crank turns; the bolt goes on at 0.4 of it
        b.Clips.Add(Move("reload", 1.6f, K(0f, 0f, 0f, 0f), K(0.3f, -0.02f, -0.06f, -0.04f, -28f, 10f, 15f),
            K(0.55f, -0.02f, -0.07f, -0.04f, -30f, 12f, 18f), K(0.8f, -0.02f, -0.05f, -0.04f, -26f, 10f, 12f), K(1.6f, 0f, 0f, 0f)));
        return b.Gun;
    }

    // ---- flamethrower -----------------------------------------------------------------------------------------

    private static SceneObject BuildFlamethrower(WeaponRigParts rig)
    {
        var world = rig.World;
        var hip = WeaponRig.Hip + new Vector3(0f, 0f, -0.02f);
        var b = Object(rig, FamilyToolModels.Flamethrower, hip);
        var s = Shooter<flamethrower>(rig, b, hip, melee: true, grenades: true);
        Grips(b, Vector3.Zero, new Vector3(0f, -0.03f, 0.36f)); // the rear grip and the front grip
        // Fuel is counted like rounds: at 10 per second a full tank of 100 lasts 10 seconds, and
        // the reserve of 300 fills it three more times.
        Magazine(s, 100, 300);
        s.fireSound = FamilyToolSounds.FlameRoar;
        s.reloadSound = FamilyToolSounds.Refuel;
        s.readySound = FamilyToolSounds.Ignite;
        s.fuelPerSecond = 10f;
        b.Clips.Add(Move("reload", 2f, K(0f, 0f, 0f, 0f), K(0.4f, 0.03f, -0.1f, 0f, 15f, -20f, 30f), K(1.5f, 0.03f, -0.1f, 0f, 18f, -20f, 32f),
            K(2f, 0f, 0f, 0f)));
        // The model must have at least one muzzle; the first is where the flames come out.
        var muzzle = b.Tool.Model.Muzzles[0];
        // the jet is drawn with the world, so it lies among what it burns
        var flames = Marker(world, b.Group(""), "flames", muzzle, Layers.IgnoreRaycast);
        s.flames = flames;
        var jet = world.CreateObject("jet", flames);
        jet.Layer = Layers.IgnoreRaycast;
        var e = jet.AddComponent<ParticleEmitter>();
        // Starts at zero, as the smoke's rate and the light's intensity do, so nothing burns until
        // the rate is raised.
        e.EmissionRate = 0f;
        // The cap also limits how densely the jet can burn: with particles living about 0.75
        // seconds, 160 of them allow roughly 213 new ones per second.
        e.MaxParticles = 160;
        e.Lifetime = 0.75f;
        e.LifetimeVariance = 0.2f;
        // Speed and lifetime together set the reach: 13 × 0.75 is 9.75 units before drag and
        // variance, so a change to either moves how far the fire gets.
        e.StartSpeed = 13f;
        e.SpeedVariance = 2f;
        e.SpreadAngle = 5f;
        e.Drag = 1.6f;
        // Points upward, so the flames rise instead of falling.
        e.Gravity = new Vector3(0f, 2.5f, 0f);
        e.StartSize = 0.12f;
        e.EndSize = 1.4f;
        e.StartColor = new Color(1f, 0.9f, 0.6f, 0.95f);
        e.EndColor = new Color(0.85f, 0.22f, 0.04f, 0f);
        e.Texture = Textures.Glow;
        e.Blend = ParticleBlend.Additive;
        e.RandomRotation = true;
        e.RotationSpeed = 180f;
        e.CollideWithWorld = true;
        e.CollisionMask = WorldMask.Value;
        // Flames end at the first wall they meet. The smoke below also collides but does not set
        // this.
        e.KillOnCollision = true;
        // The jet and the smoke each carry this component beside their own emitter.
        jet.AddComponent<flamedamage>();
        var smoke = world.CreateObject("smoke", flames);
        smoke.Layer = Layers.IgnoreRaycast;
        var sm = smoke.AddComponent<ParticleEmitter>();
        sm.EmissionRate = 0f;
        sm.MaxParticles = 40;
        sm.Lifetime = 1.4f;
        sm.StartSpeed = 8f;
        sm.SpreadAngle = 9f;
        sm.Drag = 2f;
        sm.Gravity = new Vector3(0f, 1.6f, 0f);
        sm.StartSize = 0.3f;
        sm.EndSize = 1.3f;
        sm.StartColor = new Color(0.22f, 0.2f, 0.19f, 0.16f);
        sm.EndColor = new Color(0.2f, 0.2f, 0.2f, 0f);
        sm.Texture = EffectModels.Smoke;
        sm.RandomRotation = true;
        sm.CollideWithWorld = true;
        sm.CollisionMask = WorldMask.Value;
        smoke.AddComponent<flamedamage>();
        var glow = world.CreateObject("flamelight", flames);
        // Placed ahead of the nozzle and a little above it, so the light comes from within the jet
        // and not from the weapon.
        glow.Transform.LocalPosition = new Vector3(0f, 0.2f, 1.6f);
        var light = glow.AddComponent<Light>();
        light.Color = new Color(1f, 0.55f, 0.2f);
        light.Range = 9f;
        light.Intensity = 0f;
        s.flamelight = light;
        // the pilot flame under the nozzle stays lit while the weapon is out
        var pilot = world.CreateObject("pilot", b.Group(""));
        // Unlike the jet, this small flame is drawn on the weapon layer, together with the nozzle
        // it belongs to.
        pilot.Layer = PlayerRig.WeaponLayer;
        pilot.Transform.LocalPosition = new Vector3(0f, -0.005f, 0.59f);
        // Tips the forward axis mostly upward: at -60 degrees it points about 0.87 up and 0.5
        // ahead.
        pilot.Transform.LocalRotation = MathX.AngleAxis(-60f, Vector3.UnitX);
        var pe = ToolTemplates.Flames(pilot, 30f, 0.012f, 0.004f, 0.18f, 0.15f);
        // Particles in local space move along with the weapon; otherwise the flame would trail
        // behind as the player turns.
        pe.Space = ParticleSpace.Local;
        pe.StartColor = new Color(0.5f, 0.7f, 1f, 0.9f);
        s.pilot = pe;
        return b.Gun;
    }

    // ---- the fire bottle ----------------------------------------------------------------------------------------

    private static SceneObject BuildMolotov(WeaponRigParts rig, ToolTemplates t)
    {
        var world = rig.World;
        var hip = new Vector3(0.15f, -0.095f, 0.42f);
        var b = Object(rig, FamilyToolModels.Molotov, hip);
        var s = Shooter<molotov>(rig, b, hip, melee: true, grenades: false);
        // The hands take the pivots of the two groups, so they stay right if the model's pivots
        // move.
        Grips(b, b.Tool.PivotOf("bottle"), b.Tool.PivotOf("lighter")); // the bottle and the lighter
        Magazine(s, 1, 6);
        s.fireSound = GunSounds.Throw;
        s.reloadSound = FamilyToolSounds.Lighter;
        s.readySound = FamilyToolSounds.Lighter;
        s.projectile = t.Bottle;
        // Hung on the rayfirer under the main view and not on the gun, so the throwing motion does
        // not carry the release point with it.
        s.projectilePos = Marker(world, rig.Rayfirer, "bottleRelease", new Vector3(0.2f, 0.1f, 0.6f));
        s.handmolotov = b.Group("bottle");
        var rag = Marker(world, b.Group("bottle"), "bottleparticles", new Vector3(0f, 0.17f, 0.02f));
        // A quarter turn about x points the forward axis straight up, so the burning rag's flame
        // stands on the bottle. The lighter gets the same turn.
        rag.LocalRotation = MathX.AngleAxis(-90f, Vector3.UnitX);
        ToolTemplates.Flames(rag.SceneObject, 18f, 0.03f, 0.08f, 0.35f, 0.25f).Space = ParticleSpace.Local;
        s.bottleparticles = rag;
        var lighter = Marker(world, b.Group("lighter"), "lighterparticles", new Vector3(0f, 0.045f, 0f));
        lighter.LocalRotation = MathX.AngleAxis(-90f, Vector3.UnitX);
        var le = ToolTemplates.Flames(lighter.SceneObject, 0f, 0.015f, 0.03f, 0.25f, 0.15f);
        le.Space = ParticleSpace.Local;
        s.lighterparticles = lighter;
        // wind up behind the shoulder, let go part way, follow through
        b.Clips.Add(Move("fire", 0.8f, K(0f, 0f, 0f, 0f), K(0.2f, 0.05f, 0.1f, -0.12f, -50f, 10f, 10f), K(0.35f, -0.02f, 0.04f, 0.2f, 30f, -5f, -5f),
            K(0.55f, -0.05f, -0.25f, 0.1f, 60f, -10f, -10f), K(0.8f, 0f, -0.3f, 0f, 40f, 0f, 0f)));
        // Starts low and tipped at 40 degrees, exactly where the "fire" clip ends, so the next
        // bottle comes up from below without a jump. Change both poses together.
        b.Clips.Add(Move("reload", 1.3f, K(0f, 0f, -0.3f, 0f, 40f, 0f, 0f), K(0.5f, 0f, -0.25f, 0f, 30f, 0f, 0f), K(0.9f, 0f, -0.03f, 0f, 5f, 0f, 0f),
            K(1.3f, 0f, 0f, 0f)));
        // A second player is needed so the idle bob can run while the main one plays another clip.
        // They do not clash, because this one moves "pose" and the other moves "model".
        var idle = b.Group("").Parent!.SceneObject.AddComponent<ClipPlayer>(); // on "model", moving "pose"
        idle.Add(StockClips.IdleBob("idle", "pose", Vector3.Zero, 0.006f, 2.4f));
        s.idleanimation = idle;
        return b.Gun;
    }

    // ---- knife, bat and torch ---------------------------------------------------------------------------------

    private static SceneObject BuildKnife(WeaponRigParts rig)
    {
        var hip = new Vector3(0.14f, -0.09f, 0.4f);
        var b = Object(rig, FamilyToolModels.Knife, hip);
        var s = Shooter<knife>(rig, b, hip, melee: false, grenades: true);
        Grips(b, Vector3.Zero, null);
        s.fireSounds = [FamilyToolSounds.Swish(0), FamilyToolSounds.Swish(1), FamilyToolSounds.Swish(2)];
        s.switchSound = FamilyToolSounds.KnifeFlip;
        s.firedelay = 0.16f;
        s.fireAnimSpeed = 1f;
        var a = Vector3.Zero;
        // Grip B is the knife tipped over by 100 degrees; grip A is the plain rest pose. The last
        // letter of a clip's name tells its grip, and apart from the two switches, draws and
        // put-aways a clip must start and end in that grip.
        var gripB = new Vector3(100f, 0f, 0f);
        b.Clips.Add(StockClips.Draw("readytoA", "model", Vector3.Zero, 0.2f, 40f, 0.4f));
        b.Clips.Add(StockClips.PutAway("hideA", "model", Vector3.Zero, 0.2f, 40f, 0.3f));
        // Drawing in grip B comes from 0.2 below with 40 degrees of extra tip, so the pitch runs
        // from 140 to 100. "hideB" runs the same path back in less time.
        b.Clips.Add(Move("readytoB", 0.4f, (0f, new Vector3(0f, -0.2f, 0f), gripB + new Vector3(40f, 0f, 0f)), (0.4f, Vector3.Zero, gripB)));
        b.Clips.Add(Move("hideB", 0.3f, (0f, Vector3.Zero, gripB), (0.3f, new Vector3(0f, -0.2f, 0f), gripB + new Vector3(40f, 0f, 0f))));
        // turning it over in the fingers
        b.Clips.Add(Move("switchB", 0.4f, (0f, Vector3.Zero, a), (0.2f, new Vector3(0f, 0.03f, -0.02f), new Vector3(50f, 0f, 180f)), (0.4f, Vector3.Zero, gripB)));
        // Switching back rolls the opposite way, through -180 instead of 180, with the same lift
        // halfway.
        b.Clips.Add(Move("switchA", 0.4f, (0f, Vector3.Zero, gripB), (0.2f, new Vector3(0f, 0.03f, -0.02f), new Vector3(50f, 0f, -180f)), (0.4f, Vector3.Zero, a)));
        // grip A: a thrust and a slash; grip B: a hook across and a stab down
        b.Clips.Add(Move("stabA", 0.45f, K(0f, 0f, 0f, 0f), K(0.1f, 0.02f, -0.02f, -0.08f, 5f), K(0.2f, -0.06f, 0.03f, 0.24f, -5f, -10f),
            K(0.45f, 0f, 0f, 0f)));
        b.Clips.Add(Move("slashA", 0.5f, K(0f, 0f, 0f, 0f), K(0.12f, 0.1f, 0.04f, -0.02f, 0f, 45f, -40f), K(0.26f, -0.22f, -0.02f, 0.15f, 0f, -50f, -70f),
            K(0.5f, 0f, 0f, 0f)));
        // These poses are written out in full instead of through K, since each turn is added to
        // that of grip B.
        b.Clips.Add(Move("hookB", 0.5f, (0f, Vector3.Zero, gripB), (0.14f, new Vector3(0.1f, 0.05f, -0.02f), gripB + new Vector3(0f, 40f, 0f)),
            (0.28f, new Vector3(-0.24f, 0f, 0.14f), gripB + new Vector3(0f, -50f, 0f)), (0.5f, Vector3.Zero, gripB)));
        b.Clips.Add(Move("stabB", 0.5f, (0f, Vector3.Zero, gripB), (0.15f, new Vector3(0f, 0.14f, 0.02f), gripB + new Vector3(-30f, 0f, 0f)),
            (0.27f, new Vector3(-0.04f, -0.1f, 0.2f), gripB + new Vector3(20f, 0f, 0f)), (0.5f, Vector3.Zero, gripB)));
        // These names must match clips added above; an attack added to a list needs its clip too.
        s.fireAnimsA = ["stabA", "slashA"];
        s.fireAnimsB = ["hookB", "stabB"];
        return b.Gun;
    }

    private static SceneObject BuildBat(WeaponRigParts rig)
    {
        var hip = new Vector3(0.18f, -0.095f, 0.42f);
        var b = Object(rig, FamilyToolModels.Baseballbat, hip);
        var s = Shooter<baseballbat>(rig, b, hip, melee: false, grenades: true);
        Grips(b, Vector3.Zero, new Vector3(0f, 0f, 0.08f)); // both fists on the taped handle
        s.fireSounds = [FamilyToolSounds.HeavySwish(0), FamilyToolSounds.HeavySwish(1)];
        // In both swings 0.3 seconds falls between the wind-up key (0.18 or 0.2) and the key of
        // furthest reach (0.34 or 0.36). Retiming the clips calls for a look at this value as
        // well.
        s.firedelay = 0.3f;
        s.fireAnimSpeed = 1f;
        b.Clips.Add(Move("swingA", 0.75f, K(0f, 0f, 0f, 0f), K(0.18f, 0.08f, 0.05f, -0.08f, -15f, 35f, 10f), K(0.34f, -0.3f, 0.0f, 0.22f, 45f, -75f, -20f),
            K(0.5f, -0.35f, -0.1f, 0.1f, 60f, -90f, -25f), K(0.75f, 0f, 0f, 0f)));
        b.Clips.Add(Move("chopA", 0.75f, K(0f, 0f, 0f, 0f), K(0.2f, -0.02f, 0.1f, -0.1f, -25f, 0f, 0f), K(0.36f, -0.1f, -0.1f, 0.25f, 75f, -10f, 0f),
            K(0.55f, -0.1f, -0.18f, 0.15f, 85f, -10f, 0f), K(0.75f, 0f, 0f, 0f)));
        s.fireAnimsA = ["swingA", "chopA"];
        return b.Gun;
    }

    private static SceneObject BuildFlashlight(WeaponRigParts rig)
    {
        var world = rig.World;
        var hip = new Vector3(0.15f, -0.1f, 0.42f);
        var b = Object(rig, FamilyToolModels.Flashlight, hip);
        var s = Shooter<flashlight>(rig, b, hip, melee: false, grenades: true);
        Grips(b, Vector3.Zero, null);
        s.fireSounds = [FamilyToolSounds.Swish(1), FamilyToolSounds.HeavySwish(0)];
        s.readySound = FamilyToolSounds.TorchClick;
        // As with the bat, this lies between wind-up and full reach in both motions: 0.12 and 0.22
        // for the bash, 0.15 and 0.3 for the swing.
        s.firedelay = 0.2f;
        s.fireAnimSpeed = 1f;
        b.Clips.Add(Move("bashA", 0.5f, K(0f, 0f, 0f, 0f), K(0.12f, 0.03f, 0.02f, -0.08f, -10f), K(0.22f, -0.05f, 0.02f, 0.22f, 10f, -10f),
            K(0.5f, 0f, 0f, 0f)));
        b.Clips.Add(Move("swingA", 0.55f, K(0f, 0f, 0f, 0f), K(0.15f, 0.1f, 0.06f, 0f, -20f, 40f, -20f), K(0.3f, -0.22f, -0.04f, 0.15f, 20f, -55f, -50f),
            K(0.55f, 0f, 0f, 0f)));
        // The torch lists its attacks in fireAnims, whereas the knife and bat use fireAnimsA.
        s.fireAnims = ["bashA", "swingA"];
        // The light hangs on the gun and not on "model", so it is not swept about when the torch
        // is swung.
        var beam = world.CreateObject("beam", b.Gun.Transform);
        var light = beam.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.82f);
        light.Range = 7f;
        light.Intensity = 2.2f;
        s.beam = light;
        return b.Gun;
    }

    // ---- chainsaw -----------------------------------------------------------------------------------------------

    private static SceneObject BuildChainsaw(WeaponRigParts rig)
    {
        var world = rig.World;
        var hip = new Vector3(0.13f, -0.12f, 0.5f);
        var b = Object(rig, FamilyToolModels.Chainsaw, hip);
        var s = Shooter<chainsaw>(rig, b, hip, melee: false, grenades: true);
        Grips(b, new Vector3(0f, 0.02f, -0.12f), new Vector3(-0.02f, 0.14f, 0.12f)); // rear handle and the wrap handle
        s.fireSound = FamilyToolSounds.SawCut;
        s.readySound = FamilyToolSounds.SawStart;
        s.idleSound = FamilyToolSounds.SawIdle;
        // A third source, so the running engine can keep sounding under the cutting and ready
        // sounds.
        s.idleAudioSource = b.Gun.AddComponent<AudioSource>();
        s.idleAudioSource.Volume = 0.6f;
        s.blade = b.Chain;
        // the blade's reach: a volume in front of the bar, clear of the player's own body
        var blade = world.CreateObject("bladecollider", b.Gun.Transform);
        blade.Layer = Layers.IgnoreRaycast;
        // With a depth of 0.9 about this centre the volume reaches from 0.4 to 1.3 ahead of the
        // gun. A deeper box or a nearer centre would bring it towards the player.
        blade.Transform.LocalPosition = new Vector3(-0.05f, 0.1f, 0.85f);
        var volume = blade.AddComponent<BoxCollider>();
        // A trigger notices what it overlaps without pushing it away.
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.5f, 0.6f, 0.9f);
        // Kinematic, so the volume follows the weapon and does not fall or get knocked aside.
        blade.AddComponent<RigidBody>().IsKinematic = true;
        var sparks = world.CreateObject("sparks", blade.Transform);
        var blood = world.CreateObject("blood", blade.Transform);
        Spray(sparks, new Color(1f, 0.8f, 0.4f), Textures.Glow, ParticleBlend.Additive);
        Spray(blood, new Color(0.55f, 0.03f, 0.02f), EffectModels.Smoke, ParticleBlend.Alpha);
        // Holds both sprays and its own audio source, so the effects of a hit belong to the blade
        // and not to the gun.
        var damage = blade.AddComponent<triggerdamage>();
        damage.damage = 80f;
        damage.particles = sparks;
        damage.bloodparticles = blood;
        damage.impactsound = FamilyToolSounds.SawGrind;
        damage.myAudioSource = blade.AddComponent<AudioSource>();
        s.bladecollider = damage;
        // Works like the fire bottle's idle player: the engine's shaking moves "pose" while the
        // main clips move "model".
        var shudder = b.Group("").Parent!.SceneObject.AddComponent<ClipPlayer>(); // on "model", moving "pose"
        shudder.Add(StockClips.IdleBob("idle", "pose", Vector3.Zero, 0.0025f, 0.14f));
        // The first and last keys are the same, so the loop has no jerk; at 0.08 seconds it
        // repeats 12.5 times a second. The z values stay at 0.03 or more, holding the saw pressed
        // forward during the cut.
        shudder.Add(AnimationClip.Create("cut").Length(0.08f).Looping().Position("pose")
            .Key(0f, 0f, 0f, 0.03f).Key(0.02f, 0.004f, -0.003f, 0.035f).Key(0.04f, -0.003f, 0.003f, 0.03f).Key(0.06f, 0.002f, -0.002f, 0.036f)
            .Key(0.08f, 0f, 0f, 0.03f).Build());
        s.idleanimation = shudder;
        return b.Gun;
    }

    private static void Spray(SceneObject o, Color c, Texture texture, ParticleBlend blend)
    {
        o.Layer = Layers.IgnoreRaycast;
        // Moves the spray back from the centre of the blade volume: 0.85 - 0.35 puts it 0.5 ahead
        // of the gun.
        o.Transform.LocalPosition = new Vector3(0f, 0f, -0.35f);
        // Turns the forward axis up and back towards the player, about 0.87 up and 0.5 back.
        o.Transform.LocalRotation = MathX.AngleAxis(-120f, Vector3.UnitX);
        var e = o.AddComponent<ParticleEmitter>();
        // No steady stream: the spray stays empty until it is set off by a hit or its rate is
        // raised.
        e.EmissionRate = 0f;
        e.MaxParticles = 30;
        e.Lifetime = 0.4f;
        e.StartSpeed = 4f;
        e.SpreadAngle = 40f;
        e.Gravity = new Vector3(0f, -9f, 0f);
        e.StartSize = 0.03f;
        e.EndSize = 0.01f;
        e.StartColor = c;
        // Keeps the colour and lowers only the alpha, so the bits fade out without changing hue.
        e.EndColor = c.WithAlpha(0f);
        e.Texture = texture;
        e.Blend = blend;
    }

    // ---- remote charges -----------------------------------------------------------------------------------------

    private static SceneObject BuildRemoter(WeaponRigParts rig, ToolTemplates t)
    {
        var hip = new Vector3(0.15f, -0.09f, 0.4f);
        var b = Object(rig, FamilyToolModels.Remoter, hip);
        var s = Shooter<remoter>(rig, b, hip, melee: false, grenades: true);
        // The left hand takes the pivot of the "charge" group, the same group that is handed over
        // as handbomb below.
        Grips(b, Vector3.Zero, b.Tool.PivotOf("charge")); // the detonator, and the charge in the left
        Magazine(s, 1, 5);
        s.placeSound = FamilyToolSounds.PlaceCharge;
        s.detonateSound = FamilyToolSounds.Detonator;
        s.reloadSound = GunSounds.Switch;
        s.mask = WorldMask;
        // Placing goes by the rayfirer under the main view, not by the hand, so the motions of the
        // model have no influence on where a charge lands.
        s.bombposition = rig.Rayfirer;
        // The template for placed charges, separate from handbomb, which is the one seen in the
        // hand.
        s.bomb = t.Charge;
        s.handbomb = b.Group("charge");
        // All three motions begin and end at rest, so placing, reloading and detonating can follow
        // each other in any order.
        b.Clips.Add(Move("place", 0.6f, K(0f, 0f, 0f, 0f), K(0.25f, -0.06f, -0.14f, 0.16f, 35f, 0f, 0f), K(0.6f, 0f, 0f, 0f)));
        b.Clips.Add(Move("detonate", 0.3f, K(0f, 0f, 0f, 0f), K(0.06f, 0f, -0.02f, 0.03f, -12f), K(0.3f, 0f, 0f, 0f)));
        b.Clips.Add(Move("reload", 0.9f, K(0f, 0f, 0f, 0f), K(0.3f, 0f, -0.12f, 0f, 20f, 0f, 15f), K(0.9f, 0f, 0f, 0f)));
        return b.Gun;
    }
}
