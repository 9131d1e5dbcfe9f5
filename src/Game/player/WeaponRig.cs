using System.Numerics;
using System.Runtime.CompilerServices;
using DuskRaid.Engine;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Player;

/// <summary>How one gun of the rig handles: its scene values beside the catalog's damage and magazine.</summary>
public readonly record struct GunHandling(float FireSeconds, float ReloadSeconds, int Reserve, float SpreadNormal, float SpreadAim,
    int Rays, float Range, float AimFov, float ShellDelay, float AimDepth);

/// <summary>
/// Puts the weapons into a player rig made by <see cref="PlayerRig.Build"/>: the shot resolver at the view's
/// centre, the seven gun models under the weapon view (child n of "weapons" is gun number n, child 0 the empty
/// hands, then the melee knife and the grenade hand), the inventory and the weapon keys on the body, and the
/// weapon HUD. The level starts with <c>GameManager.Gun1</c> in the hands; 1, 2 and the wheel switch to the
/// other chosen gun.
/// </summary>
public static class WeaponRig
{
    public const string SelectWeapon1 = "SelectWeapon1", SelectWeapon2 = "SelectWeapon2";
    public const int MeleeChild = 8, ThrowerChild = 9;
    public const float GunGlow = 0.16f;

    /// <summary>
    /// Where the grip sits at the hip: low on the right, with the gun and the hands on it above the bottom HUD panels
    /// (the grip about three quarters of the way down the view).
    /// </summary>
    public static readonly Vector3 Hip = new(0.15f, -0.08f, 0.4f);
    public static readonly Vector3 AkimboHip = new(0.17f, -0.08f, 0.4f);

    /// <summary>
    /// Where a handgun's grip sits at the hip: nearer the eye than a long gun's, so the short gun fills about a
    /// quarter of the view's width as the long ones do a third, its muzzle and the hand still above the HUD panels.
    /// </summary>
    public static readonly Vector3 HandgunHip = new(0.12f, -0.048f, 0.25f);

    /// <summary>
    /// Layers the shots hit: everything but the player (its body and the hit boxes that take the soldiers' shots for
    /// it), the first-person models and debris. The player's own shots, flames and blades never meet the player.
    /// </summary>
    public static readonly LayerMask ShotMask =
        new(~((1 << Layers.IgnoreRaycast) | (1 << PlayerRig.WeaponLayer) | (1 << PlayerRig.PlayerLayer) | (1 << WeaponTemplates.DebrisLayer)
            | (1 << Enemies.EnemyKit.PlayerHitBoxLayer)
            | (1 << Enemies.EnemyKit.MoverLayer))); // shots pass the soldiers' capsules and meet their hit boxes

    /// <summary>By catalog index: fire motion length (the fire rate), reload length, reserve, spreads, rays, range, zoom, case delay, sight distance.</summary>
    public static readonly GunHandling[] Handling =
    [
        new(0.1f, 1.0f, 120, 0.05f, 0.005f, 1, 80f, 50f, 0.02f, 0.3f),
        new(0.07f, 1.8f, 160, 0.06f, 0.014f, 1, 80f, 52f, 0.02f, 0.32f),
        new(0.095f, 1.6f, 200, 0.07f, 0.035f, 1, 90f, 48f, 0.01f, 0.26f),
        new(0.05f, 1.0f, 200, 0.06f, 0.01f, 1, 100f, 46f, 0.01f, 0.24f),
        new(0.2f, 1.9f, 180, 0.05f, 0.012f, 1, 150f, 42f, 0.01f, 0.2f),
        new(0.55f, 2.2f, 40, 0.05f, 0.022f, 6, 25f, 50f, 0.35f, 0.24f),
        new(1.3f, 2.6f, 20, 0.08f, 0.0f, 1, 300f, 18f, 0.6f, 0.17f),
    ];

    /// <summary>Adds the weapons to <paramref name="rig"/>; returns the inventory.</summary>
    public static weaponselector Build(World world, SceneObject rig, PlayerRigOptions o)
    {
        using var deferred = world.DeferCreation();
        var player = rig.Transform.GetChild(0).SceneObject;
        var recoil = player.Transform.GetChild(0);
        var head = recoil.GetChild(0);
        var weaponView = head.GetChild(0);
        var mainView = head.GetChild(1);
        var weaponRoot = weaponView.GetChild(0);
        var arms = weaponRoot.GetChild(0);
        var weapons = arms.GetChild(0).SceneObject;
        var weaponCamera = weaponView.SceneObject.GetComponent<Camera>();
        var mainCamera = mainView.SceneObject.GetComponent<Camera>();

        AddBindings(Controls.Of(world));
        var templates = WeaponTemplates.Build(world);
        rig.AddComponent<WeaponKit>().templates = templates;

        var rayfirer = world.CreateObject("rayfirer", mainView);
        var resolver = rayfirer.AddComponent<raycastfire>();
        resolver.mask = ShotMask;
        templates.Fill(resolver);

        weaponRoot.SceneObject.AddComponent<gunsway>().root = recoil;

        var hands = world.CreateObject("hands", weapons.Transform);
        hands.Layer = PlayerRig.WeaponLayer;
        var guns = new List<Transform?> { hands.Transform };
        for (int i = 0; i < GunCatalog.Count; i++)
            guns.Add(BuildGun(world, weapons.Transform, i, o, player, recoil, rayfirer, weaponCamera, mainCamera, templates).Transform);
        // the knife and the grenade hand come after the guns, so child n is gun number n
        var melee = BuildMelee(world, weapons.Transform, resolver);
        var thrower = BuildThrower(world, weapons.Transform, templates);
        for (int i = 1; i < guns.Count; i++)
        {
            var shooter = guns[i]!.SceneObject.GetComponent<genericShooter>()!;
            shooter.meleeweapon = melee.Transform;
            shooter.grenadethrower = thrower.Transform;
        }
        weapons.AddComponent<GunsSelection>();
        var follow = weapons.AddComponent<ArmsFollow>();
        follow.arms = arms;
        // the hands close on each weapon's own grips: the one-piece arms of the unarmed rig give way to two hands
        if (arms.SceneObject.GetComponent<MeshRenderer>() is { } wholeArms) wholeArms.Enabled = false;
        follow.rightHand = Hand(world, arms, "rightHand", Models.RightGripHand);
        follow.leftHand = Hand(world, arms, "leftHand", Models.LeftGripHand);
        follow.bothHands = Hand(world, arms, "bothHands", null).SceneObject.GetComponent<MeshRenderer>();

        var inventory = player.AddComponent<weaponselector>();
        var gm = GameManager.Instance;
        // Only the two chosen guns are carried: the other numbers stay empty, so the grid cannot pull them out.
        for (int i = 1; i < guns.Count; i++)
            if (i != gm.Gun1 && i != gm.Gun2) guns[i] = null;
        inventory.Weapons = guns;
        inventory.firstWeapon = gm.Gun1 is >= 1 and <= GunCatalog.Count ? gm.Gun1 : 0;
        inventory.myaudioSource = player.AddComponent<AudioSource>();
        inventory.myaudio = inventory.myaudioSource;
        inventory.switchsound = GunSounds.Switch;
        inventory.uiswitchsound = Sounds.UiClick;
        inventory.uiswitchsound2 = Sounds.UiClick;
        inventory.weaponsprites = WeaponIcons.All();
        WeaponHud.Build(world, rig.Transform, inventory);
        ScopeView.Build(world, rig.Transform, inventory);
        follow.inventory = inventory;
        player.AddComponent<WeaponSwitchKeys>();
        return inventory;
    }

    private static Transform Hand(World world, Transform arms, string name, Mesh? mesh)
    {
        var o = world.CreateObject(name, arms);
        o.Layer = PlayerRig.WeaponLayer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Color.White, Textures.White);
        return o.Transform;
    }

    /// <summary>
    /// Both gloved hands of catalog gun <paramref name="index"/> welded into one mesh in the frame of its model, the
    /// right on the grip and the left on the fore-end (<see cref="HandGrips.ForeEnd"/>). Only the faces the weapon
    /// camera sees in one of the gun's poses are kept (at the hip, aimed, running and put away, in its reload, draw
    /// and kick): the palms against the grip, the undersides and the sleeves running back past the eye are cut. Made
    /// once per gun and weapon camera field of view, so it is content made ahead of a level.
    /// </summary>
    internal static Mesh BothHands(int index, float fieldOfView)
    {
        lock (_bothHands)
        {
            if (_bothHands.TryGetValue((index, fieldOfView), out var made)) return made;
            var welded = WeldedHands(Vector3.Zero, HandGrips.ForeEnd(GunModels.Get(index)));
            var p = PoseOf(index);
            made = MeshTrim.KeepSeen(welded, HeldPoses(p.Hip, p.Aim, p.Kick, p.Lift), fieldOfView * 0.5f, 0.01f, HandSlack, welded.Name);
            return _bothHands[(index, fieldOfView)] = made;
        }
    }

    private static readonly Dictionary<(int, float), Mesh> _bothHands = new();
    private static readonly ConditionalWeakTable<GunModel, Mesh> _wholeHands = new();

    /// <summary>Both gloved hands whole, welded into one mesh in the frame of the gun's model: the right on the grip, the
    /// left on <paramref name="left"/>.</summary>
    internal static Mesh WeldedHands(Vector3 right, Vector3 left)
    {
        var b = new MeshBuilder();
        b.Add(Models.RightGripHand, Matrix4x4.CreateTranslation(right));
        b.Add(Models.LeftGripHand, Matrix4x4.CreateTranslation(left));
        return b.Build("FirstPersonHands");
    }

    /// <summary>Both hands whole on a range gun's grip and fore-end (<see cref="HandGrips.ForeEnd"/>), made once per model.</summary>
    internal static Mesh WholeHands(GunModel model) => _wholeHands.GetValue(model, m => WeldedHands(Vector3.Zero, HandGrips.ForeEnd(m)));

    /// <summary>Where a catalog gun rests and aims, and how far a shot kicks and lifts its model.</summary>
    internal readonly record struct GunPose(Vector3 Hip, Vector3 Aim, float Kick, float Lift);

    internal static GunPose PoseOf(int index)
    {
        var model = GunModels.Get(index);
        var hip = index switch { 0 => HandgunHip, 1 => AkimboHip, _ => Hip };
        float centre = index == 1 ? 0.15f : 0f;
        return new GunPose(hip, new Vector3(centre, -model.SightHeight, Handling[index].AimDepth), 0.012f + 0.01f * index, 2f + 1.2f * index);
    }

    /// <summary>Leeway of <see cref="BothHands"/> for the sway, the bob and the poses between the sampled ones (metres).</summary>
    internal const float HandSlack = 0.03f;

    /// <summary>
    /// The poses a gun's model takes before the weapon camera, from its frame into the camera's: the gun at the hip,
    /// aimed, running and put away, each straight and turned as it runs, with the model at rest, dipped for a
    /// reload, swung down to be drawn and kicked by a shot (the weapon parents above the gun stand at the camera).
    /// </summary>
    internal static Matrix4x4[] HeldPoses(Vector3 hip, Vector3 aim, float kick, float lift)
    {
        Vector3[] at = [hip, aim, hip + RunOffset, hip + RetractOffset];
        Quaternion[] turns = [Quaternion.Identity, MathX.FromEuler(new Vector3(RunTilt, RunTurn, 0f))];
        (Vector3 Offset, Vector3 Euler)[] motions =
        [
            (Vector3.Zero, Vector3.Zero), (new Vector3(0f, -0.1f, 0f), new Vector3(10f, 0f, 22f)),
            (new Vector3(0f, -0.2f, 0f), new Vector3(40f, 0f, 0f)), (new Vector3(0f, 0f, -kick), new Vector3(-lift, 0f, 0f)),
        ];
        var poses = new List<Matrix4x4>(at.Length * turns.Length * motions.Length);
        foreach (var p in at)
            foreach (var q in turns)
                foreach (var (offset, euler) in motions)
                    poses.Add(Matrix4x4.CreateFromQuaternion(MathX.FromEuler(euler)) * Matrix4x4.CreateTranslation(offset)
                        * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p));
        return poses.ToArray();
    }

    /// <summary>The effect templates the rig's weapons use, for the level's props to share (made anew when the rig has none).</summary>
    public static WeaponTemplates TemplatesOf(SceneObject rig) =>
        rig.GetComponent<WeaponKit>()?.templates ?? WeaponTemplates.Build(rig.World);

    private static void AddBindings(Controls controls)
    {
        var b = controls.Bindings;
        if (!controls.IsDefined(SelectWeapon1))
        {
            b.Add(ControlBinding.OfKey(SelectWeapon1, Key.Digit1));
            b.Add(ControlBinding.OfKey(SelectWeapon1, Key.Keypad1));
        }
        if (!controls.IsDefined(SelectWeapon2))
        {
            b.Add(ControlBinding.OfKey(SelectWeapon2, Key.Digit2));
            b.Add(ControlBinding.OfKey(SelectWeapon2, Key.Keypad2));
        }
    }

    /// <summary>How far every weapon drops from its hip pose while the player runs, and when it is put away.</summary>
    internal static readonly Vector3 RunOffset = new(-0.04f, -0.06f, -0.06f), RetractOffset = new(0f, -0.35f, -0.15f);

    /// <summary>How far a gun tilts down (x) and turns aside (y) while the player runs, in degrees.</summary>
    internal const float RunTilt = 20f, RunTurn = -35f;

    /// <summary>Rests a weapon at <paramref name="hip"/>: its running and put-away poses follow from there.</summary>
    internal static void RestAt(genericShooter shooter, Vector3 hip)
    {
        shooter.normalposition = hip;
        shooter.runposition = hip + RunOffset;
        shooter.runXrotation = RunTilt;
        shooter.retractPos = hip + RetractOffset;
    }

    private static SceneObject BuildGun(World world, Transform parent, int index, PlayerRigOptions o, SceneObject player, Transform recoil,
        SceneObject rayfirer, Camera? weaponCamera, Camera? mainCamera, WeaponTemplates templates)
    {
        var model = GunModels.Get(index);
        var h = Handling[index];
        var gun = world.CreateObject(model.Name, parent);
        gun.Layer = PlayerRig.WeaponLayer;
        gun.SetActive(false);
        var pose = PoseOf(index);
        var hip = pose.Hip;
        gun.Transform.LocalPosition = hip;

        var joined = HeldGunSkin.Gatherer();
        var groups = BuildModel(world, gun, model, joined);
        var body = groups[""].SceneObject;

        var clips = gun.AddComponent<ClipPlayer>();
        bool akimbo = index == 1;
        var shooter = akimbo ? gun.AddComponent<akimboShooter>() : gun.AddComponent<genericShooter>();
        var myAudio = gun.AddComponent<AudioSource>();
        shooter.myAudioSource = myAudio;
        shooter.fireAudioSource = FireSource(gun);
        shooter.fireSound = GunSounds.Shot(index);
        shooter.reloadSound = GunSounds.Reload(index);
        shooter.readySound = GunSounds.Ready;
        shooter.emptySound = GunSounds.Empty;
        clips.Add(StockClips.ReloadDip("reload", "model", Vector3.Zero, 0.1f, 22f, h.ReloadSeconds));
        clips.Add(StockClips.Draw("ready", "model", Vector3.Zero, 0.2f, 40f, 0.4f));
        clips.Add(StockClips.PutAway("hide", "model", Vector3.Zero, 0.2f, 40f, 0.35f));
        float kick = pose.Kick, lift = pose.Lift;
        if (akimbo)
        {
            var a = (akimboShooter)shooter;
            var right = groups["right"];
            var left = groups["left"];
            clips.Add(StockClips.RecoilKick("fire1", "model/right", Vector3.Zero, kick, lift, h.FireSeconds));
            clips.Add(StockClips.RecoilKick("fire2", "model/left", Vector3.Zero, kick, lift, h.FireSeconds));
            a.muzzle1 = Flash(world, right, model.Muzzles[0]);
            a.muzzle2 = Flash(world, left, model.Muzzles[1]);
            a.muzzlesmoke1 = Smoke(world, right, model.Muzzles[0]);
            a.muzzlesmoke2 = Smoke(world, left, model.Muzzles[1]);
            a.shellPos1 = Marker(world, right, "shellPos1", model.ShellPorts[0]);
            a.shellPos2 = Marker(world, left, "shellPos2", model.ShellPorts[1]);
            a.fireAudioSource1 = shooter.fireAudioSource;
            a.fireAudioSource2 = FireSource(gun);
            a.clipShell = groups.TryGetValue("right/magazine", out var mag) ? mag : null;
        }
        else
        {
            clips.Add(StockClips.RecoilKick("fire", "model", Vector3.Zero, kick, lift, h.FireSeconds));
            shooter.muzzle = Flash(world, body.Transform, model.Muzzles[0]);
            shooter.muzzlesmoke = Smoke(world, body.Transform, model.Muzzles[0]);
            shooter.shellPos = Marker(world, body.Transform, "shellPos", model.ShellPorts[0]);
            shooter.clipShell = groups.TryGetValue("magazine", out var mag) ? mag : null;
        }
        shooter.shell = templates.Shell;
        shooter.shellejectdelay = h.ShellDelay;
        shooter.myanimation = clips;
        shooter.ammo = h.Reserve;
        shooter.spreadNormal = h.SpreadNormal;
        shooter.spreadAim = h.SpreadAim;
        shooter.inaccuracy = h.SpreadNormal;
        shooter.projectilecount = h.Rays;
        shooter.range = h.Range;
        RestAt(shooter, hip);
        shooter.aimposition = pose.Aim;
        shooter.runYrotation = RunTurn;
        shooter.normalFOV = o.FieldOfView;
        shooter.aimFOV = h.AimFov;
        shooter.weaponnormalFOV = o.WeaponFieldOfView;
        shooter.weaponaimFOV = o.WeaponFieldOfView - 10f;
        shooter.weaponcamera = weaponCamera;
        shooter.maincamera = mainCamera;
        shooter.recoilCamera = recoil;
        shooter.rayfirer = rayfirer.Transform;
        shooter.player = player.Transform;
        shooter.voices = player.Transform.Find("voices")?.SceneObject;

        if (akimbo)
        {
            var g = HandGrips.On(gun, Vector3.Zero);
            g.rightGroup = groups["right"];
            g.leftGroup = groups["left"];
        }
        else
        {
            var grips = HandGrips.On(gun, HandGrips.ForeEnd(model));
            grips.bothHands = BothHands(index, o.WeaponFieldOfView);
        }
        // the two pistols' hands follow each gun apart, so they keep their own draws
        var hands = akimbo ? null : gun.GetComponent<HandGrips>()!.bothHands;
        gun.GetComponent<HandGrips>()!.handsInSkin = HeldGunSkin.Add(world, gun, model, joined, hands) != null && hands != null;

        var skin = gun.AddComponent<TextureForGun>();
        skin.current_Gun = index;
        skin.gun_skins = GunSkins.For(index);
        return gun;
    }

    /// <summary>
    /// The model's parts under a child "model" of <paramref name="gun"/>, grouped as the model groups them and drawn
    /// as <see cref="DrawnParts"/> makes them; returns the groups by path ("" is the model itself). With
    /// <paramref name="joined"/> the parts that can share the held gun's skinned draw (<see cref="HeldGunSkin.Joins"/>)
    /// get no renderer of their own but go into that list, for <see cref="HeldGunSkin.Add"/>.
    /// </summary>
    internal static Dictionary<string, Transform> BuildModel(World world, SceneObject gun, GunModel model, List<HeldGunSkin.Part>? joined = null)
    {
        var body = world.CreateObject("model", gun.Transform);
        body.Layer = PlayerRig.WeaponLayer;
        var groups = new Dictionary<string, Transform>(StringComparer.Ordinal) { [""] = body.Transform };
        foreach (var part in DrawnParts(model))
        {
            var at = Group(world, groups, part.Group);
            var p = world.CreateObject(part.Name, at);
            p.Layer = PlayerRig.WeaponLayer;
            p.Transform.LocalPosition = part.Position;
            if (part.Scope) p.Tag = Names.Tag.Scope;
            // a faint glow of its own keeps the gun readable in the night's dark; a sight's dot shines
            var glow = part.Finish == GunFinish.Lamp ? part.Tint : part.Tint * GunGlow;
            if (joined != null && joined.Count < HeldGunSkin.MaxParts && HeldGunSkin.Joins(part))
            {
                joined.Add(new HeldGunSkin.Part(p.Transform, part.Mesh, new BoneLook(part.Tint, glow)));
                continue;
            }
            var r = p.AddComponent<MeshRenderer>();
            r.Mesh = part.Mesh;
            r.Material = part.Scope ? new Material(part.Tint, Textures.Gunmetal) : new Material(part.Tint, Textures.GunSkin(0));
            if (part.Tint.A < 1f) r.Material.Transparent = true; // lenses
            if (part.Scope) r.Material.DoubleSided = true;       // open sight housings are seen from inside
            r.Material.Emission = glow;
            r.Material.Unlit = part.Finish == GunFinish.Lamp;
        }
        return groups;
    }

    private static readonly ConditionalWeakTable<GunModel, IReadOnlyList<GunPart>> _drawn = new();

    /// <summary>
    /// The parts of <paramref name="model"/> as they are drawn: the parts of one group that look alike (same tint,
    /// both scope or both not) welded into one mesh each, placed where the first of them sits and named after it, so
    /// a gun costs a draw per look and group rather than one per part. Lenses (seen through, so sorted one by one)
    /// and loose parts (a cartridge shown and hidden on its own) stay by themselves. Made once per model.
    /// </summary>
    internal static IReadOnlyList<GunPart> DrawnParts(GunModel model) => _drawn.GetValue(model, Weld);

    private static IReadOnlyList<GunPart> Weld(GunModel model)
    {
        var drawn = new List<GunPart>();
        var bins = new Dictionary<(string Group, Color Tint, bool Scope), int>();
        var members = new List<List<GunPart>>();
        foreach (var part in model.Parts)
        {
            if (part.Loose || part.Tint.A < 1f)
            {
                drawn.Add(part);
                members.Add([part]);
                continue;
            }
            var key = (part.Group, part.Tint, part.Scope);
            if (bins.TryGetValue(key, out int at)) members[at].Add(part);
            else
            {
                bins[key] = drawn.Count;
                drawn.Add(part);
                members.Add([part]);
            }
        }
        var solids = new Dictionary<string, List<MeshTrim.Solid>>(StringComparer.Ordinal);
        for (int i = 0; i < drawn.Count; i++)
        {
            var same = members[i];
            var first = same[0];
            if (first.Loose) continue;
            var mesh = first.Mesh;
            if (same.Count > 1)
            {
                var b = new MeshBuilder();
                foreach (var p in same) b.Add(p.Mesh, Matrix4x4.CreateTranslation(p.Position - first.Position));
                mesh = b.Build(first.Mesh.Name + "+" + (same.Count - 1));
            }
            // faces sunk into another solid part of the group (a top strip's underside in the receiver) never show
            if (!solids.TryGetValue(first.Group, out var inGroup))
                solids[first.Group] = inGroup = model.Parts.Where(p => p.Group == first.Group && !p.Loose && p.Tint.A >= 1f)
                    .Select(p => MeshTrim.Solid.Of(p.Mesh, p.Position)).OfType<MeshTrim.Solid>().ToList();
            var cut = MeshTrim.DropBuried(mesh, first.Position, inGroup, BuriedDepth, mesh.Name);
            if (!ReferenceEquals(cut, first.Mesh)) drawn[i] = first with { Mesh = cut };
        }
        return drawn;
    }

    /// <summary>How far inside another part (metres) a face must lie to be left out of a gun's welded mesh.</summary>
    internal const float BuriedDepth = 5e-5f;

    private static Transform Group(World world, Dictionary<string, Transform> groups, string path)
    {
        if (groups.TryGetValue(path, out var t)) return t;
        int slash = path.LastIndexOf('/');
        var parent = Group(world, groups, slash < 0 ? "" : path[..slash]);
        var o = world.CreateObject(slash < 0 ? path : path[(slash + 1)..], parent);
        o.Layer = PlayerRig.WeaponLayer;
        groups[path] = o.Transform;
        return o.Transform;
    }

    internal static AudioSource FireSource(SceneObject gun)
    {
        var s = gun.AddComponent<AudioSource>();
        s.Priority = 32;
        return s;
    }

    internal static Transform Marker(World world, Transform parent, string name, Vector3 at)
    {
        var o = world.CreateObject(name, parent);
        o.Layer = PlayerRig.WeaponLayer;
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    internal static Transform Flash(World world, Transform parent, Vector3 at)
    {
        var o = world.CreateObject("muzzle", parent);
        o.Layer = PlayerRig.WeaponLayer;
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = EffectModels.MuzzleFlash;
        r.Material = new Material(new Color(1f, 0.8f, 0.5f), EffectModels.FlashStar) { Unlit = true, Additive = true, Transparent = true, DoubleSided = true };
        MuzzleLight.AddTo(world, o);
        o.SetActive(false);
        return o.Transform;
    }

    internal static Transform Smoke(World world, Transform parent, Vector3 at)
    {
        var o = world.CreateObject("muzzlesmoke", parent);
        o.Layer = PlayerRig.WeaponLayer;
        o.Transform.LocalPosition = at + new Vector3(0f, 0f, 0.02f);
        var e = o.AddComponent<ParticleEmitter>();
        e.EmissionRate = 0f;
        e.PlayOnEnable = false;
        e.MaxParticles = 12;
        e.Lifetime = 0.6f;
        e.StartSpeed = 0.4f;
        e.SpreadAngle = 25f;
        e.Gravity = new Vector3(0f, 0.4f, 0f);
        e.StartSize = 0.05f;
        e.EndSize = 0.18f;
        e.StartColor = new Color(0.75f, 0.72f, 0.68f, 0.3f);
        e.EndColor = new Color(0.75f, 0.72f, 0.68f, 0f);
        e.Texture = EffectModels.Smoke;
        e.Blend = ParticleBlend.Additive; // a wisp lit by the flash; it never darkens the hands behind it
        e.Space = ParticleSpace.Local;
        e.RandomRotation = true;
        return o.Transform;
    }

    private static SceneObject BuildMelee(World world, Transform parent, raycastfire resolver)
    {
        var o = world.CreateObject("meleeWeapon", parent);
        o.Layer = PlayerRig.WeaponLayer;
        o.SetActive(false);
        var rest = Models.FirstPersonRightHand + new Vector3(0f, 0.02f, 0.02f);
        o.Transform.LocalPosition = rest;
        var knife = world.CreateObject("knife", o.Transform);
        knife.Layer = PlayerRig.WeaponLayer;
        var r = knife.AddComponent<MeshRenderer>();
        r.Mesh = EffectModels.Knife;
        r.Material = new Material(Color.White, Textures.White);
        var clips = o.AddComponent<ClipPlayer>();
        clips.Add(AnimationClip.Create("stab").Length(0.5f)
            .Position("knife").Key(0f, new Vector3(0.05f, -0.12f, -0.1f)).Key(0.15f, new Vector3(0f, -0.02f, 0.02f))
            .Key(0.22f, new Vector3(-0.06f, 0.02f, 0.22f)).Key(0.5f, new Vector3(0.05f, -0.12f, -0.1f))
            .Euler("knife").Key(0f, new Vector3(30f, 0f, 0f)).Key(0.22f, new Vector3(-5f, -10f, 0f)).Key(0.5f, new Vector3(30f, 0f, 0f)).Build());
        clips.Add(AnimationClip.Create("slash").Length(0.5f)
            .Position("knife").Key(0f, new Vector3(0.12f, 0.0f, 0f)).Key(0.22f, new Vector3(-0.2f, -0.02f, 0.16f)).Key(0.5f, new Vector3(0.12f, 0f, 0f))
            .Euler("knife").Key(0f, new Vector3(0f, 40f, -60f)).Key(0.22f, new Vector3(0f, -40f, -80f)).Key(0.5f, new Vector3(0f, 40f, -60f)).Build());
        var audio = o.AddComponent<AudioSource>();
        var m = o.AddComponent<meleeWeapon>();
        m.attackAnims = ["stab", "slash"];
        m.attackSound = GunSounds.Swing;
        m.myAudioSource = audio;
        m.myanimation = clips;
        m.weaponfirer = resolver;
        m.firedelay = 0.2f;
        return o;
    }

    private static SceneObject BuildThrower(World world, Transform parent, WeaponTemplates templates)
    {
        var o = world.CreateObject("grenadeThrower", parent);
        o.Layer = PlayerRig.WeaponLayer;
        o.SetActive(false);
        o.Transform.LocalPosition = Models.FirstPersonRightHand + new Vector3(0f, 0.05f, 0.1f);
        var held = world.CreateObject("heldGrenade", o.Transform);
        held.Layer = PlayerRig.WeaponLayer;
        var r = held.AddComponent<MeshRenderer>();
        r.Mesh = EffectModels.Grenade;
        r.Material = new Material(Color.White, Textures.White);
        var clips = o.AddComponent<ClipPlayer>();
        clips.Add(AnimationClip.Create(throwgrenade.ThrowAnim).Length(1.1f)
            .Position("heldGrenade").Key(0f, new Vector3(0f, -0.2f, -0.05f)).Key(0.35f, new Vector3(0.05f, 0.08f, -0.12f))
            .Key(0.6f, new Vector3(-0.05f, 0.05f, 0.25f)).Key(0.62f, new Vector3(0f, -0.6f, 0f)).Key(1.1f, new Vector3(0f, -0.6f, 0f))
            .Build());
        var audio = o.AddComponent<AudioSource>();
        var t = o.AddComponent<throwgrenade>();
        t.projectile = templates.Grenade;
        t.throwSound = GunSounds.Throw;
        t.myAudioSource = audio;
        t.myanimation = clips;
        t.ejectdelay = 0.6f;
        t.throwforce = 200f;
        return o;
    }
}

/// <summary>On the rig: the templates its weapons were given.</summary>
public sealed class WeaponKit : Component
{
    public WeaponTemplates? templates;

    // the blasts of grenades, rockets and charges, and the grenades thrown, are copied while the level starts
    protected override void OnStart() => Prefill();

    protected override void OnReserve() => Prefill();

    private void Prefill() => EffectPool.Of(World).Prefill(templates?.Explosion, templates?.Grenade);
}

/// <summary>
/// On a weapon: where its hands close, in the frame of its "model" child (so they ride every motion of the model).
/// The right hand takes <see cref="right"/> (the grip, at the model's origin unless set), the left hand
/// <see cref="left"/> (the fore-end, the second gun's grip or the tool's own handle); without <see cref="hasLeft"/>
/// the left hand cups the right one under the grip.
/// </summary>
public sealed class HandGrips : Component
{
    public Vector3 right;
    public Vector3 left;
    public bool hasLeft;
    /// <summary>A one-handed weapon: the left hand rests low at the side instead of cupping the right.</summary>
    public bool leftFree;
    /// <summary>The groups of the model the hands ride instead of the model itself (the two guns of a pair), or null.</summary>
    public Transform? rightGroup, leftGroup;
    /// <summary>Both hands in one mesh in the model's frame, drawn instead of the two while both ride the model (or null).</summary>
    public Mesh? bothHands;
    /// <summary>True when <see cref="bothHands"/> is drawn in the gun's own skinned mesh (see <see cref="HeldGunSkin"/>),
    /// so the rig's hands stay hidden while this weapon is shown.</summary>
    public bool handsInSkin;

    /// <summary>Where the left hand cups the right one when a weapon has no second grip.</summary>
    public static readonly Vector3 Cupped = new(-0.028f, -0.035f, 0.012f);

    /// <summary>Where the left hand wraps the right one on a handgun's grip: close round it, its thumb along the frame.</summary>
    public static readonly Vector3 Wrapped = new(-0.024f, -0.022f, 0.01f);

    /// <summary>
    /// The left hand on the fore-end of a long gun: under the bore, a little over half way to the muzzle; on a
    /// handgun it wraps the firing hand.
    /// </summary>
    public static Vector3 ForeEnd(GunModel model) => model.Reach < 0.26f ? Wrapped : new Vector3(0f, -0.025f, model.Reach * 0.52f);

    /// <summary>Sets the hands of <paramref name="weapon"/>; returns the component.</summary>
    public static HandGrips On(SceneObject weapon, Vector3 left, Vector3 right = default)
    {
        var g = weapon.GetComponent<HandGrips>() ?? weapon.AddComponent<HandGrips>();
        g.right = right;
        g.left = left;
        g.hasLeft = true;
        return g;
    }
}

/// <summary>
/// On the parent of the guns: the two gloved hands close on the shown weapon's grips (see <see cref="HandGrips"/>),
/// so the right hand stays on the grip and the left on the fore-end whether the gun is held at the hip, aimed,
/// lowered while running, dipped for a reload or pulled back for a throw. With no weapon shown the hands rest low
/// in front of the chest.
/// </summary>
public sealed class ArmsFollow : Component
{
    public Transform? arms;
    public weaponselector? inventory;
    public Transform? rightHand, leftHand;
    /// <summary>Draws the shown gun's <see cref="HandGrips.bothHands"/> in place of the two hands.</summary>
    public MeshRenderer? bothHands;
    [NotCopied] private Transform? _shown, _model;
    [NotCopied] private HandGrips? _grips;
    [NotCopied] private MeshRenderer? _rightDrawn, _leftDrawn;

    protected override void OnLateFrame()
    {
        if (arms == null || inventory == null || rightHand == null || leftHand == null) return;
        var shown = (uint)inventory.previousWeapon < (uint)inventory.Weapons.Count ? inventory.Weapons[inventory.previousWeapon] : null;
        if (!ReferenceEquals(shown, _shown))
        {
            // looked up once per switch, so a held trigger finds nothing anew each frame
            _shown = shown;
            _model = shown?.Find("model");
            _grips = shown?.SceneObject.GetComponent<HandGrips>();
        }
        var model = shown != null && shown.SceneObject.ActiveSelf ? _model : null;
        var grips = _grips;
        // both hands on the model itself: they never move apart from it, so they are drawn as one mesh riding it
        var both = model != null && grips is { bothHands: { } pair, leftFree: false, rightGroup: null, leftGroup: null } ? pair : null;
        DrawTogether(both, model, model != null && grips is { handsInSkin: true });
        if (model == null)
        {
            Place(rightHand, arms, Models.FirstPersonRightHand + new Vector3(0f, -0.12f, -0.08f), Quaternion.Identity);
            Place(leftHand, arms, LeftRest, Quaternion.Identity);
            return;
        }
        if (grips is { leftFree: true }) Place(leftHand, arms, LeftRest, Quaternion.Identity);
        var r = grips?.rightGroup ?? model;
        var l = grips?.leftGroup ?? model;
        var rp = grips?.right ?? Vector3.Zero;
        var lp = grips is { hasLeft: true } ? grips.left : rp + HandGrips.Cupped;
        rightHand.Position = r.TransformPoint(rp);
        rightHand.Rotation = r.Rotation;
        if (grips is { leftFree: true }) return;
        leftHand.Position = l.TransformPoint(lp);
        leftHand.Rotation = l.Rotation;
    }

    /// <summary>Shows <paramref name="pair"/> at the model's pose in place of the two hands, or the two hands when it is
    /// null; none of them while the gun draws the hands in its own skin (<paramref name="inSkin"/>).</summary>
    private void DrawTogether(Mesh? pair, Transform? model, bool inSkin)
    {
        _rightDrawn ??= rightHand!.SceneObject.GetComponent<MeshRenderer>();
        _leftDrawn ??= leftHand!.SceneObject.GetComponent<MeshRenderer>();
        if (_rightDrawn != null) _rightDrawn.Visible = pair == null && !inSkin;
        if (_leftDrawn != null) _leftDrawn.Visible = pair == null && !inSkin;
        if (bothHands == null) return;
        bothHands.Visible = pair != null && !inSkin;
        if (pair == null || inSkin) return;
        bothHands.Mesh = pair;
        bothHands.Transform.Position = model!.Position;
        bothHands.Transform.Rotation = model.Rotation;
    }

    /// <summary>Where the left hand rests with no weapon or a one-handed one: low on the left, out of the way.</summary>
    private static readonly Vector3 LeftRest = Models.FirstPersonLeftHand + new Vector3(-0.06f, -0.14f, -0.2f);

    private static void Place(Transform hand, Transform arms, Vector3 at, Quaternion turn)
    {
        hand.Position = arms.TransformPoint(at);
        hand.Rotation = arms.Rotation * turn;
    }
}

/// <summary>On the player: 1 and 2 (and the mouse wheel) switch to the first or the second chosen gun.</summary>
public sealed class WeaponSwitchKeys : Component
{
    [NotCopied] private weaponselector? _inventory;
    [NotCopied] private WeaponInput? _controls;

    protected override void OnStart()
    {
        _inventory = GetComponent<weaponselector>();
        _controls = WeaponInput.Of(World);
    }

    protected override void OnFrame()
    {
        if (_inventory == null || _controls == null || _inventory.inventoryOn || !_inventory.canswitch) return;
        var gm = GameManager.Instance;
        int wanted = -1;
        if (_controls.GetButtonDown(WeaponRig.SelectWeapon1)) wanted = gm.Gun1;
        else if (_controls.GetButtonDown(WeaponRig.SelectWeapon2)) wanted = gm.Gun2;
        else if (_controls.MouseWheel != 0f)
            wanted = _inventory.previousWeapon == gm.Gun1 ? gm.Gun2 : gm.Gun1;
        if (wanted < 0 || wanted == _inventory.previousWeapon) return;
        _inventory.SelectWeapon(wanted);
    }
}
