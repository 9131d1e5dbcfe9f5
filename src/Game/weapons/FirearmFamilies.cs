/*
 * Builds eleven more guns onto a finished player rig and enters them in its inventory as weapons
 * not yet owned. AddTo finds the player, the weapon mount and an existing shooter to take wiring
 * from, then runs Build for the numbers in Racks. Build reads the Models and Handling tables,
 * makes the model and stock clips, lets a family method add its own component, and fills in what
 * the families share. A Kit carries the rig's references and the projectile templates through one
 * AddTo call. UnownedWeapons clears the owned flags, and must be created after the inventory.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using M = DuskRaid.Game.Content.FamilyGunModels;

namespace DuskRaid.Game.Weapons;

/// <summary>How one family handles: the scene values of its gun beside its motions' lengths.</summary>
public readonly record struct FamilyHandling(float FireSeconds, float ReloadSeconds, int Clip, int Reserve, float Damage,
    float SpreadNormal, float SpreadAim, int Rays, float Range, float AimFov, float ShellDelay, float AimDepth);

/// <summary>
/// The firearm families on the player's weapon rig: belt-fed machine gun, revolver, bolt-action rifle, pump gun,
/// blaster, the self-contained rifle, minigun, pulse gun, slug gun, double barrel and rocket launcher, as weapon
/// numbers 8 to 18 of the inventory. <see cref="AddTo"/> puts them on a rig that <see cref="PlayerRig.Build"/> made
/// with its weapons: put away and not owned, so a weapon pickup has to hand each one over before the grid will
/// show it as the player's. <see cref="Racks"/> lists them for the range.
/// </summary>
public static class FirearmFamilies
{
    /// <summary>
    /// These numbers index the inventory's lists and key Models and Handling, and Build and
    /// ReloadSound also compute with number - 8, so renumbering a family changes its kick and can
    /// change its reload sound. A new family needs an entry in Racks and both tables, plus an arm
    /// in Build and in ShotSound, whose last arms would otherwise treat it as the rocket launcher.
    /// </summary>
    public const int Machinegun = 8, Revolver = 9, Sniper = 10, Shotgun = 11, Blaster = 12, AutoShooter = 13, Minigun = 14,
        Pulser = 15, Slugger = 16, Thumper = 17, Rpg = 18;

    /// <summary>Weapon number and display name of every family, in weapon-number order.</summary>
    public static IReadOnlyList<(int WeaponNumber, string Name)> Racks { get; } =
    [
        (Machinegun, "Machine Gun"), (Revolver, "Revolver"), (Sniper, "Sniper Rifle"), (Shotgun, "Pump Shotgun"), (Blaster, "Blaster"),
        (AutoShooter, "Auto Rifle"), (Minigun, "Minigun"), (Pulser, "Pulse Gun"), (Slugger, "Slug Gun"), (Thumper, "Double Barrel"),
        (Rpg, "Rocket Launcher"),
    ];

    /// <summary>The model of each weapon number.</summary>
    public static readonly IReadOnlyDictionary<int, string> Models = new Dictionary<int, string>
    {
        [Machinegun] = M.Machinegun, [Revolver] = M.Revolver, [Sniper] = M.Sniper, [Shotgun] = M.Shotgun, [Blaster] = M.Blaster,
        [AutoShooter] = M.AutoShooter, [Minigun] = M.Minigun, [Pulser] = M.Pulser, [Slugger] = M.Slugger, [Thumper] = M.Thumper, [Rpg] = M.Rpg,
    };

    /// <summary>By weapon number: fire motion (the fire rate), reload, magazine, reserve, damage, spreads, rays, range, zoom, case delay, sight distance.</summary>
    public static readonly IReadOnlyDictionary<int, FamilyHandling> Handling = new Dictionary<int, FamilyHandling>
    {
        [Machinegun] = new(0.09f, 3.2f, 100, 300, 30f, 0.09f, 0.04f, 1, 120f, 50f, 0.01f, 0.28f),
        [Revolver] = new(0.42f, 0.8f, 6, 36, 60f, 0.04f, 0.01f, 1, 90f, 50f, 0f, 0.3f),
        [Sniper] = new(0.3f, 2.4f, 5, 30, 150f, 0.1f, 0f, 1, 300f, 15f, 0.35f, 0.2f),
        [Shotgun] = new(0.25f, 0.5f, 7, 42, 18f, 0.09f, 0.06f, 8, 40f, 52f, 0.2f, 0.26f),
        [Blaster] = new(0.3f, 2f, 8, 48, 22f, 0.08f, 0.05f, 6, 50f, 52f, 0.2f, 0.24f),
        [AutoShooter] = new(0.11f, 2f, 30, 180, 28f, 0.06f, 0.015f, 1, 110f, 46f, 0.01f, 0.24f),
        [Minigun] = new(0.05f, 3.5f, 150, 450, 18f, 0.1f, 0.05f, 1, 100f, 55f, 0.01f, 0.3f),
        [Pulser] = new(0.16f, 1.6f, 24, 144, 26f, 0.05f, 0.02f, 1, 100f, 50f, 0f, 0.26f),
        [Slugger] = new(0.6f, 2.2f, 6, 36, 90f, 0.04f, 0.01f, 1, 100f, 40f, 0.1f, 0.22f),
        [Thumper] = new(0.35f, 2.2f, 2, 24, 20f, 0.11f, 0.08f, 9, 35f, 55f, 0f, 0.28f),
        [Rpg] = new(0.5f, 2.5f, 1, 8, 0f, 0.02f, 0.01f, 1, 100f, 45f, 0f, 0.3f),
    };

    /// <summary>Seconds of the extra motions that set a family's pace (the bolt, the pump, one round in).</summary>
    public const float BoltSeconds = 0.8f, PumpSeconds = 0.5f, RoundSeconds = 0.35f, ShellSeconds = 0.45f, CloseSeconds = 0.4f,
        TopUpSeconds = 2f, OneBarrelSeconds = 1.4f, ClipChangeSeconds = 2.6f;

    /// <summary>
    /// Adds the families to <paramref name="rig"/> (made by <see cref="PlayerRig.Build"/> with weapons): each gun
    /// object goes under the rig's weapons as the inventory entry of its number, put away; its owned flag is off
    /// once the inventory has been created. Works inside a scene builder and on a running rig alike.
    /// </summary>
    public static void AddTo(SceneObject rig)
    {
        var world = rig.World;
        // The player has to be the rig's first child, since it is taken by index and not by name.
        var player = rig.Transform.GetChild(0).SceneObject;
        var inventory = player.GetComponent<weaponselector>();
        var weapons = rig.Transform.Find(WeaponsPath)?.SceneObject;
        // The first gun already on the mount that carries a genericShooter lends its references to
        // the new ones; the loop stops as soon as one is found.
        genericShooter? wiring = null;
        if (weapons != null)
            for (int i = 0; i < weapons.Transform.ChildCount && wiring == null; i++)
                wiring = weapons.Transform.GetChild(i).SceneObject.GetComponent<genericShooter>();
        // Checked before anything is made, so a rig that lacks a part gets a logged error and is
        // left as it was.
        if (inventory == null || weapons == null || wiring == null)
        {
            world.Log.Error("the firearm families need a player rig built with its weapons");
            return;
        }

        // Held until the method returns, so that components are created with their fields already
        // set. UnownedWeapons depends on it: its OnCreated reads numbers, which is filled after
        // AddComponent.
        using var deferred = world.DeferCreation();
        var kit = new Kit(world, weapons.Transform, wiring);
        foreach (var (number, _) in Racks)
        {
            var gun = Build(kit, number);
            while (inventory.Weapons.Count <= number) inventory.Weapons.Add(null);
            // The padding above makes this index valid. A list of 6 entries grows to 9 for weapon
            // 8, leaving 6 and 7 null; an entry already at the index is replaced.
            inventory.Weapons[number] = gun.Transform;
        }
        // A rig already running has made its bookkeeping lists; one in a scene being built makes them next.
        while (inventory.WeaponsAmmo.Count > 0 && inventory.WeaponsAmmo.Count < inventory.Weapons.Count) inventory.WeaponsAmmo.Add(0);
        // Goes on the player's own object because it looks up the inventory with GetComponent
        // there.
        var unowned = player.AddComponent<UnownedWeapons>();
        foreach (var (number, _) in Racks) unowned.numbers.Add(number);
    }

    /// <summary>
    /// Looked up from the rig's root, so renaming or moving an object along this path makes AddTo
    /// stop with its error.
    /// </summary>
    internal const string WeaponsPath = "playerController/recoilCamera/head/WeaponCamera/weaponroot/arms/weapons";

    /// <summary>What every family gun takes from the rig: cameras, resolver, player, voices, knife, grenade hand and templates.</summary>
    private sealed class Kit(World world, Transform weapons, genericShooter wiring)
    {
        public readonly World World = world;
        public readonly Transform Weapons = weapons;
        public readonly genericShooter Wiring = wiring;
        /// <summary>
        /// Follows the wiring gun's grenade thrower to its projectile and that grenade's explosion.
        /// A missing link gives null, which Rocket reports as a warning.
        /// </summary>
        public readonly SceneObject? Explosion =
            wiring.grenadethrower?.SceneObject.GetComponent<throwgrenade>()?.projectile?.GetComponent<grenade>()?.explosion;
        /// <summary>
        /// Filled by the methods Rocket, Bolt and Slug when first asked, so one Kit makes a
        /// template at most once.
        /// </summary>
        public SceneObject? Rocket, Bolt, Slug;
    }

    /// <summary>
    /// Where a family gun rests at the hip: the rig's hip, with the bulky ones (the rotating barrels and the rocket
    /// tube) held further out and lower, so they fill the lower right of the view instead of half of it.
    /// </summary>
    private static Vector3 HipOf(int number) => number switch
    {
        Minigun => WeaponRig.Hip + new Vector3(0.04f, -0.03f, 0.28f),
        Rpg => WeaponRig.Hip + new Vector3(0.05f, -0.04f, 0.30f),
        Revolver => WeaponRig.HandgunHip,
        _ => WeaponRig.Hip,
    };

    /// <summary>
    /// Order matters here: the model comes first because the family methods need its groups, the
    /// family method comes next, and the shared set-up last. That set-up uses ??= for reloadSound
    /// and clipShell so a family's own choice survives; the fields it assigns plainly would
    /// overwrite one.
    /// </summary>
    private static SceneObject Build(Kit kit, int number)
    {
        var world = kit.World;
        var model = M.Get(Models[number]);
        var h = Handling[number];
        var gun = world.CreateObject(model.Name, kit.Weapons);
        gun.Layer = PlayerRig.WeaponLayer;
        // Switched off before its components are added, so the gun starts put away.
        gun.SetActive(false);
        var hip = HipOf(number);
        gun.Transform.LocalPosition = hip;
        // Passed to BuildModel and then to HeldGunSkin.Add near the end; both must get the same
        // instance for the model's parts and the hands to share one draw.
        var joined = HeldGunSkin.Gatherer();
        var groups = WeaponRig.BuildModel(world, gun, model, joined);
        var body = groups[""];
        var clips = gun.AddComponent<ClipPlayer>();
        // Grows with the weapon number: 0.02 for the machine gun (8), 0.036 for the pump gun (12
        // would give it to the blaster; 11 gives 0.032) and 0.06 for the rocket launcher (18).
        float kick = 0.02f + 0.004f * (number - 8);
        // The fire clip lasts FireSeconds, which sets the pace of fire. The value before it also
        // rises with that time: 3 + 0.09 * 6 = 3.54 for the machine gun, 3 + 0.6 * 6 = 6.6 for the
        // slug gun.
        clips.Add(StockClips.RecoilKick("fire", "model", Vector3.Zero, kick, 3f + h.FireSeconds * 6f, h.FireSeconds));
        clips.Add(StockClips.ReloadDip("reload", "model", Vector3.Zero, 0.1f, 22f, h.ReloadSeconds));
        clips.Add(StockClips.Draw("ready", "model", Vector3.Zero, 0.2f, 40f, 0.45f));
        clips.Add(StockClips.PutAway("hide", "model", Vector3.Zero, 0.2f, 40f, 0.35f));

        // Family methods add their special clips to the same player, taking the clip names from
        // the new component's fields so that the names match. Those without a clips parameter make
        // do with the four stock clips above.
        FamilyShooter shooter = number switch
        {
            Machinegun => MakeMachinegun(gun, groups, clips),
            Revolver => MakeRevolver(gun, groups, clips, h),
            Sniper => MakeSniper(gun, groups, clips),
            Shotgun => MakeShotgun(gun, groups, clips),
            Blaster => MakeBlaster(gun, groups, clips),
            AutoShooter => MakeAutoShooter(gun, clips, kit),
            Minigun => MakeMinigun(gun, groups),
            Pulser => MakeProjectileGun<pulser>(gun, kit, Bolt(kit), 70f),
            Slugger => MakeProjectileGun<slugger>(gun, kit, Slug(kit), 90f),
            Thumper => MakeThumper(gun, groups, clips, model),
            _ => MakeRpg(gun, kit),
        };
        // Done here and not in the family methods because the marker needs the model's body and
        // muzzle, which MakeProjectileGun and MakeRpg are not given.
        if (shooter is ProjectileShooter p) p.projectilePos = WeaponRig.Marker(world, body, "projectilePos", model.Muzzles[0]);

        var w = kit.Wiring;
        // Takes the source just added and not one found by type, since the minigun already has its
        // servo source on this object.
        shooter.myAudioSource = gun.AddComponent<AudioSource>();
        shooter.fireAudioSource = WeaponRig.FireSource(gun);
        shooter.fireSound = FamilySounds.Get(ShotSound(number));
        // Applies where the family method left the sound null; ReloadSound is not even called for
        // the belt, cylinder, shell and hinge reloads, which set their own.
        shooter.reloadSound ??= ReloadSound(number);
        shooter.readySound = GunSounds.Ready;
        shooter.emptySound = GunSounds.Empty;
        // The double barrel has a flash and smoke for each of its two muzzles, made in
        // MakeThumper.
        if (number != Thumper)
        {
            shooter.muzzle = WeaponRig.Flash(world, body, model.Muzzles[0]);
            shooter.muzzlesmoke = WeaponRig.Smoke(world, body, model.Muzzles[0]);
        }
        // Read for guns that eject nothing too, so a model has to list at least one shell port.
        shooter.shellPos = WeaponRig.Marker(world, body, "shellPos", model.ShellPorts[0]);
        // the pulse gun and the rocket tube throw out nothing
        shooter.shell = number is Pulser or Rpg ? null : w.shell;
        // The machine gun keeps the belt it chose. Others take the model's magazine group, or stay
        // null when the model has none.
        shooter.clipShell ??= groups.TryGetValue("magazine", out var mag) ? mag : null;
        shooter.shellejectdelay = h.ShellDelay;
        shooter.myanimation = clips;
        shooter.damage = h.Damage;
        // The gun starts with a full magazine on top of its reserve: the machine gun has 100
        // rounds loaded and 300 more in ammo.
        shooter.clipSize = shooter.currentammo = h.Clip;
        shooter.ammo = h.Reserve;
        // The current spread starts at the hip value, matching a gun that is not being aimed.
        shooter.spreadNormal = shooter.inaccuracy = h.SpreadNormal;
        shooter.spreadAim = h.SpreadAim;
        shooter.projectilecount = h.Rays;
        shooter.range = h.Range;
        // Uses the same hip as the object's starting position above, so the gun does not jump when
        // the shooter first brings it to rest.
        WeaponRig.RestAt(shooter, hip);
        // Centres the gun and lowers it by the height of its sight, which puts the sight on the
        // view's axis: a sight 0.06 above the model's origin gives y = -0.06. AimDepth sets how
        // far ahead it is held.
        shooter.aimposition = new Vector3(0f, -model.SightHeight, h.AimDepth);
        shooter.runYrotation = -35f;
        shooter.normalFOV = w.normalFOV;
        shooter.aimFOV = h.AimFov;
        shooter.weaponnormalFOV = w.weaponnormalFOV;
        shooter.weaponaimFOV = w.weaponaimFOV;
        shooter.weaponcamera = w.weaponcamera;
        shooter.maincamera = w.maincamera;
        shooter.recoilCamera = w.recoilCamera;
        shooter.rayfirer = w.rayfirer;
        shooter.player = w.player;
        shooter.voices = w.voices;
        // The self-contained rifle strikes and launches grenades by itself, with the clips and
        // grenade MakeAutoShooter gives it, so it does not borrow the rig's knife and grenade
        // hand.
        if (number != AutoShooter)
        {
            shooter.meleeweapon = w.meleeweapon;
            shooter.grenadethrower = w.grenadethrower;
        }

        // both hands ride the model: welded whole, they join the gun's one draw
        var grips = HandGrips.On(gun, HandGrips.ForeEnd(model));
        // Has to be set before the next line, which hands these meshes to the skin. handsInSkin
        // then records whether a skin was made, since Add can return null.
        grips.bothHands = WeaponRig.WholeHands(model);
        grips.handsInSkin = HeldGunSkin.Add(world, gun, model, joined, grips.bothHands) != null;

        var skin = gun.AddComponent<TextureForGun>();
        skin.current_Gun = number;
        skin.gun_skins = GunSkins.For(0);
        return gun;
    }

    /// <summary>
    /// The last arm serves the rocket launcher, the one number in Racks without an arm of its own.
    /// </summary>
    private static string ShotSound(int number) => number switch
    {
        Machinegun => "ShotMachinegun",
        Revolver => "ShotRevolver",
        Sniper => "ShotSniper",
        Shotgun => "ShotShotgun",
        Blaster => "ShotBlaster",
        AutoShooter => "ShotAuto",
        Minigun => "ShotMinigun",
        Pulser => "ShotPulser",
        Slugger => "ShotSlugger",
        Thumper => "ShotThumper",
        _ => "Launch",
    };

    /// <summary>
    /// Among the guns that reach the last arm, the sniper takes sound 2, the auto rifle 5 and the
    /// minigun 6. The slug gun's 16 - 8 = 8 is held to 6 by Math.Min.
    /// </summary>
    private static AudioClip ReloadSound(int number) => number switch
    {
        Blaster or Pulser => FamilySounds.Get("CellSwap"),
        Rpg => FamilySounds.Get("RocketLoad"),
        _ => GunSounds.Reload(Math.Min(6, number - 8)),
    };

    // ---- the families -------------------------------------------------------------------------------

    private static machinegun MakeMachinegun(SceneObject gun, Dictionary<string, Transform> groups, ClipPlayer clips)
    {
        // The eight bullets are looked up by name under the belt group, so the model's part names
        // have to match these strings.
        var g = gun.AddComponent<machinegun>();
        var belt = groups["belt"];
        g.bullet1 = belt.Find("bullet1");
        g.bullet2 = belt.Find("bullet2");
        g.bullet3 = belt.Find("bullet3");
        g.bullet4 = belt.Find("bullet4");
        g.bullet5 = belt.Find("bullet5");
        g.bullet6 = belt.Find("bullet6");
        g.bullet7 = belt.Find("bullet7");
        g.bullet8 = belt.Find("bullet8");
        // Set here so that Build's ??= keeps the belt and does not look for a magazine.
        g.clipShell = belt;
        g.reloadSound = FamilySounds.Get("BeltReload");
        g.reload2Sound = FamilySounds.Get("BeltTopUp");
        // A second, shallower reload of 2 s beside the stock one of 3.2 s, played under the name
        // held in reload2Anim.
        clips.Add(StockClips.ReloadDip(g.reload2Anim, "model", Vector3.Zero, 0.06f, 14f, TopUpSeconds));
        return g;
    }

    private static revolver MakeRevolver(SceneObject gun, Dictionary<string, Transform> groups, ClipPlayer clips, FamilyHandling h)
    {
        var g = gun.AddComponent<revolver>();
        // The origin moves to the cylinder's axis so that the turns below spin it in place. It
        // must happen before rest is read, because position keys are absolute and rest has to
        // include the shift.
        var cylinder = Pivot(groups["cylinder"], new Vector3(0f, 0.032f, 0f));
        g.bullet1 = cylinder.Find("bullet1");
        g.bullet2 = cylinder.Find("bullet2");
        g.bullet3 = cylinder.Find("bullet3");
        g.bullet4 = cylinder.Find("bullet4");
        g.bullet5 = cylinder.Find("bullet5");
        g.bullet6 = cylinder.Find("bullet6");
        g.clipShell = null;
        g.reloadSound = FamilySounds.Get("CylinderOpen");
        g.reloadonceSound = FamilySounds.Get("RoundIn");
        var rest = cylinder.LocalPosition;
        // The swung-out position and the tilt are the poses where the opening clip ends, the round
        // clips stay and the closing clip starts, so the clips join without a jump.
        var swung = rest + new Vector3(-0.032f, -0.012f, 0f);
        var tilt = new Vector3(12f, 0f, 38f);
        float open = h.ReloadSeconds;
        // With ReloadSeconds at 0.8 the cylinder is out after 0.32 s and the gun fully tilted
        // after 0.4 s; both then hold to the end.
        clips.Add(AnimationClip.Create(g.toreloadAnim).Length(open)
            .Euler("model").Key(0f, Vector3.Zero).Key(0.5f * open, tilt).Key(open, tilt)
            .Position("model/cylinder").Key(0f, rest).Key(0.4f * open, swung).Key(open, swung)
            .Position("model").Key(0f, Vector3.Zero).Key(0.6f * open, new Vector3(0f, 0.03f, 0f)).Key(0.75f * open, Vector3.Zero).Key(open, Vector3.Zero)
            .Build());
        string[] chambers = [g.reloadB1Anim, g.reloadB2Anim, g.reloadB3Anim, g.reloadB4Anim, g.reloadB5Anim, g.reloadB6Anim];
        // One clip per chamber, each turning the cylinder a sixth further: the first from 0 to 60
        // degrees, the sixth from 300 to 360. The swung position is keyed again so that the
        // cylinder stays out while it turns.
        for (int k = 0; k < chambers.Length; k++)
            clips.Add(AnimationClip.Create(chambers[k]).Length(RoundSeconds)
                .Euler("model").Key(0f, tilt).Key(0.5f * RoundSeconds, tilt + new Vector3(4f, 0f, 0f)).Key(RoundSeconds, tilt)
                .Position("model/cylinder").Key(0f, swung).Key(RoundSeconds, swung)
                .Euler("model/cylinder").Key(0f, new Vector3(0f, 0f, 60f * k)).Key(RoundSeconds, new Vector3(0f, 0f, 60f * (k + 1)))
                .Build());
        // The cylinder is home after 0.16 s while the gun takes the full 0.4 s to level. Its turn
        // is keyed at zero, the same pose as the 360 degrees where the sixth round ends.
        clips.Add(AnimationClip.Create(g.reloadlastAnim).Length(CloseSeconds)
            .Euler("model").Key(0f, tilt).Key(CloseSeconds, Vector3.Zero)
            .Position("model/cylinder").Key(0f, swung).Key(0.4f * CloseSeconds, rest).Key(CloseSeconds, rest)
            .Euler("model/cylinder").Key(0f, Vector3.Zero).Key(CloseSeconds, Vector3.Zero)
            .Build());
        return g;
    }

    private static sniper MakeSniper(SceneObject gun, Dictionary<string, Transform> groups, ClipPlayer clips)
    {
        var g = gun.AddComponent<sniper>();
        g.ejectshellSound = FamilySounds.Get("Bolt");
        // Moves the origin to the bolt's axis so that lifting the handle rolls the bolt in place;
        // rest is read afterwards for the position keys.
        var bolt = Pivot(groups["bolt"], new Vector3(0f, 0.045f, 0f));
        var rest = bolt.LocalPosition;
        const float b = BoltSeconds;
        // The keys overlap in the order a bolt works: turned up by 0.16 s, drawn back from 0.2 to
        // 0.36 s, home again by 0.56 s, and turned down from 0.6 s. Shifting one track alone would
        // make the bolt slide while locked.
        clips.Add(AnimationClip.Create(g.ejectshellAnim).Length(b)
            .Euler("model/bolt").Key(0f, Vector3.Zero).Key(0.2f * b, new Vector3(0f, 0f, 70f)).Key(0.75f * b, new Vector3(0f, 0f, 70f)).Key(b, Vector3.Zero)
            .Position("model/bolt").Key(0f, rest).Key(0.25f * b, rest).Key(0.45f * b, rest + new Vector3(0f, 0f, -0.07f))
            .Key(0.7f * b, rest).Key(b, rest)
            .Euler("model").Key(0f, Vector3.Zero).Key(0.3f * b, new Vector3(4f, 0f, 12f)).Key(b, Vector3.Zero)
            .Build());
        return g;
    }

    private static shotgun MakeShotgun(SceneObject gun, Dictionary<string, Transform> groups, ClipPlayer clips)
    {
        // The reload is split into three clips, opening, one shell and closing, that meet in the
        // poses turned and low. Changing either pose in one clip alone would make the gun jump
        // between them.
        var g = gun.AddComponent<shotgun>();
        g.pumpSound = FamilySounds.Get("Pump");
        g.reloadSound = GunSounds.Reload(5);
        g.reloadonceSound = FamilySounds.Get("ShellIn");
        g.reloadlastSound = FamilySounds.Get("Pump");
        g.handshell = groups["handshell"];
        // The loose shell starts hidden; the clips here move it but do not show it.
        g.handshell.SceneObject.SetActive(false);
        g.clipShell = null;
        clips.Add(Pump(g.pumpAnim));
        var turned = new Vector3(8f, 0f, -38f);
        var low = new Vector3(0f, -0.04f, 0f);
        clips.Add(AnimationClip.Create(g.toreloadAnim).Length(PumpSeconds)
            .Euler("model").Key(0f, Vector3.Zero).Key(PumpSeconds, turned)
            .Position("model").Key(0f, Vector3.Zero).Key(PumpSeconds, low).Build());
        // Starts and ends with the gun in the same pose, so it can be played once per shell: seven
        // shells take 7 * 0.45 = 3.15 s. The loose shell reaches the port after 0.27 s and waits
        // there.
        clips.Add(AnimationClip.Create(g.reloadonceAnim).Length(ShellSeconds)
            .Euler("model").Key(0f, turned).Key(ShellSeconds, turned)
            .Position("model").Key(0f, low).Key(0.6f * ShellSeconds, low + new Vector3(0f, 0.01f, 0f)).Key(ShellSeconds, low)
            .Position("model/handshell").Key(0f, new Vector3(0.02f, -0.06f, -0.02f)).Key(0.6f * ShellSeconds, new Vector3(0f, 0.03f, 0.0f))
            .Key(ShellSeconds, new Vector3(0f, 0.03f, 0.0f)).Build());
        clips.Add(AnimationClip.Create(g.reloadlastAnim).Length(PumpSeconds)
            .Euler("model").Key(0f, turned).Key(PumpSeconds, Vector3.Zero)
            .Position("model").Key(0f, low).Key(PumpSeconds, Vector3.Zero).Build());
        return g;
    }

    /// <summary>
    /// Leaves reloadSound unset, so Build gives it the cell swap from ReloadSound.
    /// </summary>
    private static blaster MakeBlaster(SceneObject gun, Dictionary<string, Transform> groups, ClipPlayer clips)
    {
        var g = gun.AddComponent<blaster>();
        g.pumpSound = FamilySounds.Get("Pump");
        // Shares the pump gun's motion under this component's clip name: the fore-end is fully
        // back at 0.2 s and home at 0.4 s of the 0.5 s. Its position keys are around zero, so the
        // pump group must rest at its parent's origin.
        clips.Add(Pump(g.pumpAnim));
        return g;
    }

    /// <summary>The fore-end ("model/pump") racked back and home, the gun dipping with it.</summary>
    private static AnimationClip Pump(string name) => AnimationClip.Create(name).Length(PumpSeconds)
        .Position("model/pump").Key(0f, Vector3.Zero).Key(0.4f * PumpSeconds, new Vector3(0f, 0f, -0.075f)).Key(0.8f * PumpSeconds, Vector3.Zero)
        .Key(PumpSeconds, Vector3.Zero)
        .Euler("model").Key(0f, Vector3.Zero).Key(0.4f * PumpSeconds, new Vector3(3f, 0f, -6f)).Key(PumpSeconds, Vector3.Zero)
        .Build();

    private static AutoShooter MakeAutoShooter(SceneObject gun, ClipPlayer clips, Kit kit)
    {
        var g = gun.AddComponent<AutoShooter>();
        g.meleeSound = FamilySounds.Get("Thrust");
        g.throwSound = FamilySounds.Get("Launch");
        g.reloadClipSound = GunSounds.Reload(4);
        // Launches the same projectile template as the rig's grenade hand; null if the rig has no
        // thrower or the thrower has no projectile.
        g.grenade = kit.Wiring.grenadethrower?.SceneObject.GetComponent<throwgrenade>()?.projectile;
        const float melee = 0.55f, launch = 0.8f, idle = 2.2f;
        // A short draw back until about 0.14 s, the thrust at its furthest at 0.22 s, then the
        // slow return to rest at 0.55 s.
        clips.Add(AnimationClip.Create(g.meleeAnim).Length(melee)
            .Position("model").Key(0f, Vector3.Zero).Key(0.25f * melee, new Vector3(0.02f, -0.01f, -0.05f))
            .Key(0.4f * melee, new Vector3(-0.03f, 0.02f, 0.2f)).Key(melee, Vector3.Zero)
            .Euler("model").Key(0f, Vector3.Zero).Key(0.4f * melee, new Vector3(-4f, -8f, 0f)).Key(melee, Vector3.Zero).Build());
        clips.Add(AnimationClip.Create(g.throwAnim).Length(launch)
            .Position("model").Key(0f, Vector3.Zero).Key(0.3f * launch, new Vector3(0f, 0.03f, -0.03f)).Key(launch, Vector3.Zero)
            .Euler("model").Key(0f, Vector3.Zero).Key(0.25f * launch, new Vector3(-18f, 0f, 0f)).Key(0.45f * launch, new Vector3(-24f, 0f, 0f))
            .Key(launch, Vector3.Zero).Build());
        // Turns the gun over for a look, holds it from 0.66 to 1.54 s, and ends at rest so that
        // other clips can follow.
        clips.Add(AnimationClip.Create(g.ambientAnim).Length(idle)
            .Euler("model").Key(0f, Vector3.Zero).Key(0.3f * idle, new Vector3(-6f, 18f, 28f)).Key(0.7f * idle, new Vector3(-6f, 18f, 28f))
            .Key(idle, Vector3.Zero)
            .Position("model").Key(0f, Vector3.Zero).Key(0.3f * idle, new Vector3(-0.05f, 0.03f, -0.02f)).Key(0.7f * idle, new Vector3(-0.05f, 0.03f, -0.02f))
            .Key(idle, Vector3.Zero).Build());
        clips.Add(StockClips.ReloadDip(g.reloadClipAnim, "model", Vector3.Zero, 0.13f, 30f, ClipChangeSeconds));
        return g;
    }

    private static minigun MakeMinigun(SceneObject gun, Dictionary<string, Transform> groups)
    {
        var g = gun.AddComponent<minigun>();
        // With the origin on the barrels' axis, turning about Z spins them in place and not around
        // the model's origin.
        g.barrels = Pivot(groups["barrels"], M.MinigunAxis);
        g.barrelrotatedirection = Vector3.UnitZ;
        // A source of its own lets the looping servo run and change pitch without disturbing the
        // gun's other sounds. It is set up here but not started.
        var servo = gun.AddComponent<AudioSource>();
        servo.Clip = FamilySounds.Get("Servo");
        servo.Loop = true;
        servo.Volume = 0.5f;
        servo.Pitch = minigun.IdlePitch;
        g.servoAudioSource = servo;
        return g;
    }

    /// <summary>
    /// The constraint lets one method serve the pulse gun and the slug gun, which differ here in
    /// projectile and speed: 70 and 90.
    /// </summary>
    private static T MakeProjectileGun<T>(SceneObject gun, Kit kit, SceneObject projectile, float speed) where T : ProjectileShooter, new()
    {
        var g = gun.AddComponent<T>();
        g.projectile = projectile;
        g.launchspeed = speed;
        return g;
    }

    private static Thumper MakeThumper(SceneObject gun, Dictionary<string, Transform> groups, ClipPlayer clips, GunModel model)
    {
        var world = gun.World;
        var g = gun.AddComponent<Thumper>();
        // The origin moves to the hinge before LocalPosition is passed to BreakOpen below, which
        // keys that position to hold the hinge still.
        var barrels = Pivot(groups["barrels"], M.ThumperHinge);
        var body = groups[""];
        g.clipShellLeft = groups["barrels/shellLeft"];
        g.clipShellRight = groups["barrels/shellRight"];
        g.clipShell = null;
        // Flashes, smoke and port markers hang on the body and not on the barrels, so they do not
        // swing when the gun breaks open.
        g.muzzleLeft = WeaponRig.Flash(world, body, model.Muzzles[0]);
        g.muzzleRight = WeaponRig.Flash(world, body, model.Muzzles[1]);
        g.muzzlesmokeleft = WeaponRig.Smoke(world, body, model.Muzzles[0]);
        g.muzzlesmokeright = WeaponRig.Smoke(world, body, model.Muzzles[1]);
        g.shellPosLeft = WeaponRig.Marker(world, body, "shellPosLeft", model.ShellPorts[0]);
        g.shellPosRight = WeaponRig.Marker(world, body, "shellPosRight", model.ShellPorts[1]);
        g.reloadSound = FamilySounds.Get("BreakOpen");
        g.reload2Sound = FamilySounds.Get("BreakOne");
        // Both reloads share one motion at different lengths: 2.2 s for two shells and 1.4 s for
        // one. As an index Thumper is the weapon number 17; as a type argument above it is the
        // component.
        clips.Add(BreakOpen(g.reloadAnim, FirearmFamilies.Handling[Thumper].ReloadSeconds, barrels.LocalPosition));
        clips.Add(BreakOpen(g.reload2Anim, OneBarrelSeconds, barrels.LocalPosition));
        return g;
    }

    /// <summary>The barrels drop open about the hinge, stay open while the shells change, and close.</summary>
    private static AnimationClip BreakOpen(string name, float length, Vector3 hinge)
    {
        // Keys are fractions of the length, so the 2.2 s reload has the barrels open from 0.55 to
        // 1.76 s and the 1.4 s one from 0.35 to 1.12 s.
        var open = new Vector3(38f, 0f, 0f);
        return AnimationClip.Create(name).Length(length)
            .Euler("model/barrels").Key(0f, Vector3.Zero).Key(0.25f * length, open).Key(0.8f * length, open).Key(length, Vector3.Zero)
            .Position("model/barrels").Key(0f, hinge).Key(length, hinge)
            .Euler("model").Key(0f, Vector3.Zero).Key(0.25f * length, new Vector3(-10f, 0f, 15f)).Key(0.8f * length, new Vector3(-10f, 0f, 15f))
            .Key(length, Vector3.Zero)
            .Build();
    }

    private static RPG MakeRpg(SceneObject gun, Kit kit)
    {
        var g = gun.AddComponent<RPG>();
        g.projectile = Rocket(kit);
        g.launchspeed = 25f;
        return g;
    }

    // ---- projectiles ----------------------------------------------------------------------------

    private static SceneObject Rocket(Kit kit)
    {
        if (kit.Rocket != null) return kit.Rocket;
        var world = kit.World;
        var t = world.CreateTemplate("rocket");
        // Set before AddParts, which copies the template's layer to the parts.
        t.Layer = WeaponTemplates.DebrisLayer;
        AddParts(world, t, M.FlyingRocket);
        var col = t.AddComponent<Engine.Physics.SphereCollider>();
        col.Radius = 0.06f;
        var body = t.AddComponent<Engine.Physics.RigidBody>();
        body.Mass = 1f;
        // Without gravity the rocket does not drop along its flight.
        body.UseGravity = false;
        body.Drag = 0.2f;
        var r = t.AddComponent<rocket>();
        r.explosion = kit.Explosion;
        r.speed = 40f;
        var light = t.AddComponent<Light>();
        light.Color = new Color(1f, 0.65f, 0.3f);
        light.Intensity = 2f;
        light.Range = 5f;
        Trail(world, t, new Color(0.75f, 0.72f, 0.7f, 0.5f), 0.08f, 0.5f, 1.2f);
        // The rocket is still made and returned without an explosion, so the launcher gets a
        // projectile either way.
        if (kit.Explosion == null) world.Log.Warning("the rocket has no explosion to make: the rig's grenade has none");
        return kit.Rocket = t;
    }

    /// <summary>
    /// Flies without gravity and glows, while the slug below is shorter, falls with a gravity of 4
    /// and has neither light nor trail.
    /// </summary>
    private static SceneObject Bolt(Kit kit) => kit.Bolt ??= Shot(kit.World, "pulsebolt", new Color(1f, 0.5f, 0.95f), 0.012f, 0.16f, 0f, glow: true);

    private static SceneObject Slug(Kit kit) => kit.Slug ??= Shot(kit.World, "slug", new Color(1f, 0.8f, 0.4f), 0.01f, 0.04f, 4f, glow: false);

    private static SceneObject Shot(World world, string name, Color tint, float radius, float length, float gravity, bool glow)
    {
        var t = world.CreateTemplate(name);
        t.Layer = WeaponTemplates.DebrisLayer;
        // Marks the template for EffectPool, which reads the cap from it and reuses its copies.
        // With a bolt every 0.16 s and 2.5 s of life about 16 are out at once, below the cap of
        // 24, so steady fire does not take back a bolt in flight.
        var pooled = t.AddComponent<PooledEffect>();
        pooled.lifetime = 2.5f;
        pooled.cap = 24;
        var b = new MeshBuilder();
        // Pushed before the cylinder is added so that it applies to it; the quarter turn about X
        // carries the Y axis onto Z, the direction of flight.
        b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f));
        b.AddCylinder(radius, length, 10);
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = b.Build(name);
        // A glowing shot is unlit, additive and emits its full tint; a plain one is shaded by the
        // scene and emits 0.3 of it.
        r.Material = new Material(tint, Textures.Glow) { Unlit = glow, Additive = glow, Emission = tint * (glow ? 1f : 0.3f) };
        if (glow)
        {
            var light = t.AddComponent<Light>();
            light.Color = tint;
            light.Intensity = 1.2f;
            light.Range = 3f;
        }
        var shot = t.AddComponent<GunProjectile>();
        shot.gravity = gravity;
        if (glow) Trail(world, t, tint.WithAlpha(0.6f), 0.05f, 0.2f, 0.01f);
        return t;
    }

    private static void Trail(World world, SceneObject t, Color tint, float size, float life, float endSize)
    {
        var o = world.CreateObject("trail", t.Transform);
        // Turned half round so that the particles leave towards the back of the projectile.
        o.Transform.LocalRotation = MathX.AngleAxis(180f, Vector3.UnitY);
        var e = o.AddComponent<ParticleEmitter>();
        // At 60 a second the number alive is 60 * life: 30 behind a rocket, 12 behind a bolt. A
        // life above one second would run into MaxParticles.
        e.EmissionRate = 60f;
        e.MaxParticles = 60;
        e.Lifetime = life;
        e.StartSpeed = 0.3f;
        e.SpreadAngle = 10f;
        e.StartSize = size;
        e.EndSize = endSize;
        e.StartColor = tint;
        // Fades to the same colour with no alpha, so a particle thins out and does not vanish at
        // once.
        e.EndColor = tint.WithAlpha(0f);
        e.Texture = EffectModels.Smoke;
        e.Blend = ParticleBlend.Additive;
    }

    private static void AddParts(World world, SceneObject t, GunModel model)
    {
        foreach (var part in model.Parts)
        {
            var p = world.CreateObject(part.Name, t.Transform);
            p.Layer = t.Layer;
            p.Transform.LocalPosition = part.Position;
            var r = p.AddComponent<MeshRenderer>();
            r.Mesh = part.Mesh;
            r.Material = new Material(part.Tint, Textures.GunSkin(0)) { Emission = part.Tint * WeaponRig.GunGlow };
        }
    }

    /// <summary>
    /// Moves a group's origin to <paramref name="pivot"/> (in the model's frame) without moving its parts, so that
    /// turning the group turns it about that point.
    /// </summary>
    private static Transform Pivot(Transform group, Vector3 pivot)
    {
        // Children move back by what the group moves forward: with a pivot of 0.032, a part at
        // 0.05 goes to 0.018 under a group at 0.032, and still stands at 0.05. This holds for a
        // group without rotation or scale, and the origin lands on the pivot only if the group
        // started at zero. A second call would shift the origin again.
        for (int i = 0; i < group.ChildCount; i++) group.GetChild(i).LocalPosition -= pivot;
        group.LocalPosition += pivot;
        return group;
    }
}

/// <summary>
/// On the player: once the inventory has made its owned flags (one per weapon, all owned), the weapons of
/// <see cref="numbers"/> are marked not owned, so that only their pickups hand them over.
/// </summary>
public sealed class UnownedWeapons : Component
{
    /// <summary>
    /// Must be filled before OnCreated runs, as it is read once there.
    /// </summary>
    public List<int> numbers = new();

    protected override void OnCreated()
    {
        // The flags are first padded with true to one per weapon, so on a running rig with 8 flags
        // and 19 weapons, 11 are added before those listed are cleared. Later pickups are not
        // undone, since this runs at creation and not per frame.
        var inventory = GetComponent<weaponselector>();
        if (inventory == null) return;
        while (inventory.HaveWeapons.Count < inventory.Weapons.Count) inventory.HaveWeapons.Add(true);
        // The unsigned comparison rejects numbers past the end and negative ones in one test: -1
        // becomes 4294967295, which is above the count.
        foreach (int n in numbers)
            if ((uint)n < (uint)inventory.HaveWeapons.Count) inventory.HaveWeapons[n] = false;
    }
}
