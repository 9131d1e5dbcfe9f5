using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Kits.Minimap;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Player;

/// <summary>Values a level gives the player's rig; the defaults suit the night map.</summary>
public sealed class PlayerRigOptions
{
    /// <summary>Layers of the world geometry: what blocks standing up and crouching.</summary>
    public LayerMask Mask { get; init; } = LayerMask.Of(Layers.Default);

    /// <summary>Damage per second of air time beyond the fall threshold (counted twice).</summary>
    public float FallDamage { get; init; } = 10f;

    /// <summary>Upward speed of a jump: against the gravity of 20 the feet rise about a metre.</summary>
    public float JumpSpeed { get; init; } = 6.3f;

    /// <summary>Seconds on the ground after a landing before the next jump.</summary>
    public float JumpInterval { get; init; } = 0.2f;

    /// <summary>
    /// Air time, in seconds, beyond which a landing hurts: a jump (0.62 s) and a 4 m drop (0.58 s) do not, an 8 m
    /// drop (0.85 s) does; drops from about 6.5 m on hurt.
    /// </summary>
    public float FallThreshold { get; init; } = 0.75f;

    /// <summary>Hunger reserve at the start, 0 to 100.</summary>
    public int HungerTime { get; init; } = 100;

    /// <summary>Ground the footsteps are made for where the map does not say what it is made of.</summary>
    public FootSurface Footsteps { get; init; } = FootSurface.Concrete;

    /// <summary>Vertical field of view of the world view, degrees.</summary>
    public float FieldOfView { get; init; } = 60f;

    /// <summary>Vertical field of view of the weapon view, degrees (narrower, so the arms keep their shape).</summary>
    public float WeaponFieldOfView { get; init; } = 50f;

    /// <summary>Whether the rig has a minimap.</summary>
    public bool Minimap { get; init; } = true;

    public string Name { get; init; } = "PlayerRig";

    /// <summary>Whether the rig carries the weapons (the chosen guns, knife, grenades and the weapon HUD).</summary>
    public bool Weapons { get; init; }
}

/// <summary>
/// Builds the player's rig: the body with its mover, view, voices, weapon view and HUD. The layout (child
/// indices matter; the body finds its HUD and the weapon view by them):
/// <code>
/// PlayerRig                                  (destroyed when the player dies)
///  [0] playerController  tag Player          CharacterMover, pickup trigger, myAudioSource, myAudioSource2,
///   |                                        playercontroller, playerrotate, pushbodies
///   ├ [0] recoilCamera                        camerarotate; the eye: its local height is the view height
///   |    └ [0] head                           ClipPlayer + StateAnimator (view bob: idle, walk, jump), HurtFlinch
///   |         ├ [0] WeaponCamera              depth 1, depth-only clear, weapon layer only (hidden at death)
///   |         |    └ [0] weaponroot           ClipPlayer + StateAnimator (idle, walk, jump on "arms")
///   |         |         └ [0] arms            first-person arms
///   |         |              └ [0] weapons    where the guns go
///   |         └ [1] Main Camera  tag MainCamera   everything but the weapon layer, AudioListener, ViewShake
///   ├ [1] voices                              13 voice sources: 7 the death cry, 12 the low-health call
///   └ [2] hitHead, [3] hitBody                the hit boxes the soldiers' shots meet (they pass the damage on)
///  [1] HUD                                   health bar, hunger bar, crosshair, hit marker, damage arcs
///                                            (hidden while a menu is up)
///  [2] ControlsHint                          the controls panel (CF2; tutorial tip at child path 0, 1, 3)
///  [3] PainFlash                             the red pain vignette over the whole screen
///  [4] Minimap                               (hidden while a menu is up)
/// </code>
/// </summary>
public static class PlayerRig
{
    public const string PlayerObjectName = Names.ObjectName.PlayerController;

    /// <summary>Layer of the first-person weapon models, drawn only by the weapon camera.</summary>
    public const int WeaponLayer = 8;

    /// <summary>Layer of the player's own colliders, kept out of the geometry mask.</summary>
    public const int PlayerLayer = 9;

    public const float EyeHeight = 1.75f;
    public const float MoverRadius = 0.4f;
    public const float PickupReach = 0.6f;
    public const int VoiceCount = 13;

    /// <summary>Makes the rig at <paramref name="position"/> (the feet), the body turned by <paramref name="yawDegrees"/>.</summary>
    public static SceneObject Build(World world, Vector3 position, float yawDegrees, PlayerRigOptions? o = null)
    {
        o ??= new PlayerRigOptions();
        using var deferred = world.DeferCreation();

        var rig = world.CreateObject(o.Name);
        rig.Transform.Position = position;

        // [0] the body
        var player = world.CreateObject(PlayerObjectName, rig.Transform);
        player.Tag = Names.Tag.Player;
        player.Layer = PlayerLayer;
        player.Transform.LocalRotation = MathX.AngleAxis(float.IsFinite(yawDegrees) ? yawDegrees : 0f, Vector3.UnitY);
        var mover = player.AddComponent<CharacterMover>();
        mover.Height = 2f;
        mover.Radius = MoverRadius;
        mover.Center = new Vector3(0f, 1f, 0f);
        var reach = player.AddComponent<CapsuleCollider>();
        reach.IsTrigger = true;
        reach.Radius = PickupReach;
        reach.Height = 2f;
        reach.Center = new Vector3(0f, 1f, 0f);
        var steps = player.AddComponent<AudioSource>();
        steps.Volume = 0.7f;
        var oneShots = player.AddComponent<AudioSource>();
        var body = player.AddComponent<playercontroller>();
        player.AddComponent<playerrotate>();
        player.AddComponent<pushbodies>();

        // The view: the recoil camera is the eye and pitches; the head bobs; two cameras look from it.
        var recoil = world.CreateObject("recoilCamera", player.Transform);
        recoil.Layer = PlayerLayer;
        recoil.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        recoil.AddComponent<camerarotate>();

        var head = world.CreateObject("head", recoil.Transform);
        AddMotions(head, "");
        head.AddComponent<HurtFlinch>().player = body;

        var weaponView = world.CreateObject("WeaponCamera", head.Transform);
        var weaponCamera = weaponView.AddComponent<Camera>();
        weaponCamera.Depth = 1f;
        weaponCamera.ClearMode = CameraClearMode.DepthOnly;
        weaponCamera.CullingMask = 1 << WeaponLayer;
        weaponCamera.FieldOfView = o.WeaponFieldOfView;
        weaponCamera.Near = 0.01f;
        weaponCamera.Far = 20f;
        weaponCamera.AllowFog = false;
        weaponCamera.OwnLights = CameraLights.KeyAndFill();

        var weaponRoot = world.CreateObject("weaponroot", weaponView.Transform);
        weaponRoot.Layer = WeaponLayer;
        var arms = world.CreateObject("arms", weaponRoot.Transform);
        arms.Layer = WeaponLayer;
        var armsMesh = arms.AddComponent<MeshRenderer>();
        armsMesh.Mesh = Models.FirstPersonArms;
        armsMesh.Material = new Material(Color.White, Textures.White);
        var weapons = world.CreateObject("weapons", arms.Transform);
        weapons.Layer = WeaponLayer;
        AddMotions(weaponRoot, "arms");

        var mainView = world.CreateObject("Main Camera", head.Transform);
        mainView.Tag = Camera.MainCameraTag;
        var mainCamera = mainView.AddComponent<Camera>();
        mainCamera.FieldOfView = o.FieldOfView;
        mainCamera.CullingMask = ~(1 << WeaponLayer);
        mainView.AddComponent<AudioListener>();
        mainView.AddComponent<ViewShake>().alsoShake = weaponView.Transform;

        var voices = world.CreateObject("voices", player.Transform);
        for (int i = 0; i < VoiceCount; i++)
        {
            var voice = world.CreateObject(VoiceName(i), voices.Transform).AddComponent<AudioSource>();
            voice.Clip = i switch
            {
                playercontroller.DeathVoice => Sounds.Death,
                playercontroller.LowHealthVoice => Sounds.LowHealth,
                _ => Sounds.Pain(i),
            };
            voice.Priority = 64;
        }

        // [1] HUD, [2] controls hint, [3] pain overlay, [4] minimap
        var (healthBar, hungerBar) = BuildHud(world, rig.Transform, o, body);
        var hint = BuildControlsHint(world, rig.Transform);
        var pain = BuildPainFlash(world, rig.Transform);
        SceneObject? map = null;
        if (o.Minimap)
        {
            map = world.CreateObject("Minimap", rig.Transform);
            var m = map.AddComponent<Minimap>();
            m.Target = player.Transform;
            m.CullingMask = ~(1 << WeaponLayer);
        }

        body.CF2 = hint;
        body.minimap = map;
        body.mycamera = recoil.Transform;
        body.Hunger = hungerBar;
        body.Hunger_time = o.HungerTime;
        body.healthtext = healthBar;
        body.hurtsounds = new List<AudioClip> { Sounds.Pain(0), Sounds.Pain(1), Sounds.Pain(2), Sounds.Pain(3) };
        body.painflashtexture = pain;
        body.recoilCamera = recoil.Transform;
        body.myAudioSource = steps;
        body.myAudioSource2 = oneShots;
        body.walkloop = Sounds.Footsteps(o.Footsteps, Gait.Walk);
        body.runloop = Sounds.Footsteps(o.Footsteps, Gait.Run);
        body.crouchloop = Sounds.Footsteps(o.Footsteps, Gait.Crouch);
        var probe = player.AddComponent<FootstepProbe>();
        probe.player = body;
        probe.fallback = o.Footsteps;
        body.climbloop = Sounds.ClimbLoop;
        body.jumpclip = Sounds.Jump;
        body.landclip = Sounds.Land;
        body.pickup = Sounds.Pickup;
        body.voices = voices;
        Enemies.EnemyKit.AddPlayerHitBoxes(player);
        body.falldamage = o.FallDamage;
        body.falltreshold = o.FallThreshold;
        body.jumpHeight = o.JumpSpeed;
        body.jumpinterval = o.JumpInterval;
        body.weaponroot = weaponRoot.Transform;
        body.head = head.Transform;
        body.mask = o.Mask;
        if (o.Weapons) WeaponRig.Build(world, rig, o);
        return rig;
    }

    public static string VoiceName(int index) => index switch
    {
        playercontroller.DeathVoice => "deathcry",
        playercontroller.LowHealthVoice => "lowhealth",
        _ => "voice" + index,
    };

    /// <summary>
    /// Idle sway, walking bob and a jump dip of the object at <paramref name="path"/> below <paramref name="o"/>,
    /// with a state animator driven by "speed", "jump" and "grounded".
    /// </summary>
    private static void AddMotions(SceneObject o, string path)
    {
        bool view = path.Length == 0; // the view bobs less than the weapon
        var player = o.AddComponent<ClipPlayer>();
        player.Add(StockClips.IdleBob("idle", path, Vector3.Zero, view ? 0.003f : 0.004f));
        // One dip of the bob per footstep of the loop that plays: slower walking, quicker and deeper running.
        player.Add(StockClips.WalkBob("walk", path, Vector3.Zero, view ? 0.02f : 0.015f, 1f / Sounds.WalkStepRate, view ? 0.4f : 1.5f));
        player.Add(StockClips.WalkBob("run", path, Vector3.Zero, view ? 0.035f : 0.028f, 1f / Sounds.RunStepRate, view ? 0.7f : 2.5f));
        player.Add(StockClips.JumpDip("jump", path, Vector3.Zero, view ? 0.05f : 0.03f, view ? 1.5f : 3f));

        var animator = o.AddComponent<StateAnimator>();
        animator.AddState("idle", "idle");
        animator.AddState("walk", "walk");
        animator.AddState("run", "run");
        animator.AddState("jump", "jump");
        animator.DefaultState = "idle";
        animator.AddTransitionFromAny("jump", 0.1f).WhenBool("jump", true);
        animator.AddTransition("jump", "idle", 0.2f).WhenBool("grounded", true).WhenBool("jump", false).WhenClipAt(1f);
        animator.AddTransition("idle", "walk", 0.25f).WhenGreater("speed", 0.5f);
        animator.AddTransition("walk", "idle", 0.25f).WhenLess("speed", 0.5f);
        animator.AddTransition("walk", "run", 0.2f).WhenGreater("speed", RunBobSpeed);
        animator.AddTransition("run", "walk", 0.2f).WhenLess("speed", RunBobSpeed);
        animator.AddTransition("run", "idle", 0.25f).WhenLess("speed", 0.5f);
    }

    /// <summary>Speed above which the bob is the running one: between walking (4) and running (8).</summary>
    public const float RunBobSpeed = 6f;

    private static (Image Health, Image Hunger) BuildHud(World world, Transform rig, PlayerRigOptions o, playercontroller body)
    {
        var canvas = UiFactory.Canvas(world, "HUD", 10);
        canvas.Transform.SetParent(rig, false);
        var root = canvas.Transform;

        // Bottom left: a heart over the health bar and a ration over the hunger bar, each with its number.
        var panel = UiFactory.Panel(root, "Status", UiTheme.PanelStrong);
        panel.Layout.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(380f, 104f), new Vector2(0f, 1f));
        panel.CatchesPointer = false;
        var palette = HudPalette.Of(world);
        var (health, healthNumber) = StatusRow(panel.Transform, "healthtext", HudIcons.Heart, palette.Health, 1f, 14f);
        var (hunger, hungerNumber) = StatusRow(panel.Transform, "Hunger", HudIcons.Ration, palette.Hunger, Math.Clamp(o.HungerTime, 0, 100) / 100f, 56f);
        var readout = canvas.SceneObject.AddComponent<HudReadout>();
        readout.health = healthNumber;
        readout.hunger = hungerNumber;
        readout.healthBar = health;
        readout.hungerBar = hunger;

        var cross = UiFactory.Element(root, "crosshair");
        cross.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28f, 28f), new Vector2(0.5f, 0.5f));
        var tint = new Color(1f, 1f, 1f, 0.85f);
        Tick(cross.Transform, "up", new Vector2(0f, -9f), new Vector2(2f, 8f), tint);
        Tick(cross.Transform, "down", new Vector2(0f, 9f), new Vector2(2f, 8f), tint);
        Tick(cross.Transform, "left", new Vector2(-9f, 0f), new Vector2(8f, 2f), tint);
        Tick(cross.Transform, "right", new Vector2(9f, 0f), new Vector2(8f, 2f), tint);
        HitMarker.Build(root);
        DamageDirection.Build(root, body);
        return (health, hunger);
    }

    /// <summary>One line of the status panel: icon, bar, number; returns the bar's fill and the number.</summary>
    private static (Image Fill, Label Number) StatusRow(Transform panel, string name, Texture icon, Color color, float value, float top)
    {
        var picture = UiFactory.Picture(panel, name + "Icon", icon);
        picture.Layout.Place(Vector2.Zero, new Vector2(14f, top), new Vector2(34f, 34f));
        var fill = UiFactory.Bar(panel, name, color, value);
        fill.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.Place(Vector2.Zero, new Vector2(58f, top + 6f), new Vector2(244f, 22f));
        var number = UiFactory.Label(panel, name + "Number", "100", 28f, TextAlign.Right, UiTheme.Text);
        number.Bold = true;
        number.Shadow = true;
        number.Layout.Place(Vector2.Zero, new Vector2(306f, top - 1f), new Vector2(60f, 36f));
        return (fill, number);
    }

    private static void Tick(Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var img = UiFactory.Element(parent, name).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CatchesPointer = false;
        img.Layout.Place(new Vector2(0.5f, 0.5f), at, size, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The controls panel, written from the control scheme; its items dim as the player does them and it fades
    /// away once they are done. Its child path 0, 1, 3 is the tutorial tip, shown by the tutorial.
    /// </summary>
    private static SceneObject BuildControlsHint(World world, Transform rig)
    {
        var canvas = UiFactory.Canvas(world, "ControlsHint", 11);
        canvas.Transform.SetParent(rig, false);
        var panel = UiFactory.Panel(canvas.Transform, "Panel", UiTheme.PanelStrong);
        panel.CatchesPointer = false;
        panel.Layout.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(440f, 104f), new Vector2(1f, 1f));
        var fade = canvas.SceneObject.AddComponent<HintFade>();
        fade.group = panel.SceneObject.AddComponent<Group>();
        fade.group.BlocksPointer = false;

        var items = ControlsGuide.HintItems(Controls.Of(world).Bindings);
        var view = UiFactory.Element(panel.Transform, "Move");
        view.Place(Vector2.Zero, new Vector2(18f, 14f), new Vector2(404f, 32f));
        var buttons = UiFactory.Element(panel.Transform, "Buttons");
        buttons.Place(Vector2.Zero, new Vector2(18f, 56f), new Vector2(404f, 32f));
        for (int i = 0; i < items.Count; i++)
        {
            bool first = i < 2;
            int column = first ? i : i - 2;
            float width = first ? 202f : 134f;
            var label = UiFactory.Label(first ? view.Transform : buttons.Transform, "Key" + i, items[i], UiTheme.SmallSize, TextAlign.Left, UiTheme.Text);
            label.ShrinkToFit = true;
            label.Layout.Place(Vector2.Zero, new Vector2(column * width, 0f), new Vector2(width - 6f, 32f));
            fade.items[i] = label;
        }
        canvas.SceneObject.AddComponent<HintPrompts>().items = fade.items;
        var tip = UiFactory.Label(buttons.Transform, "TutorialTip", "Walk to the marker and pick up the kit", UiTheme.SmallSize,
            TextAlign.Left, UiTheme.Text);
        tip.Layout.Place(new Vector2(0f, 0f), new Vector2(0f, 34f), new Vector2(404f, 28f));
        tip.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    private static Image BuildPainFlash(World world, Transform rig)
    {
        var canvas = UiFactory.Canvas(world, "PainFlash", 5);
        canvas.Transform.SetParent(rig, false);
        var img = UiFactory.Element(canvas.Transform, "painflashtexture").SceneObject.AddComponent<Image>();
        img.Sprite = Textures.Vignette;
        img.Color = new Color(1f, 1f, 1f, 0f);
        img.CatchesPointer = false;
        return img;
    }
}
