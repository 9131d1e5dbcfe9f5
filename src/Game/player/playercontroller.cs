using System.Collections;
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Kits.ScreenEffects;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.Player;

#pragma warning disable CS8981 // the game's own lower-case component name
/// <summary>
/// The player's body. Every frame it turns the movement stick into motion of the capsule mover (walk, run,
/// crouch, jump, fall, climb a ladder), keeps the view height, the footsteps and the weapon and head animations
/// in step, and owns health and hunger: it takes damage and fall damage, collects health, ammunition and food,
/// and runs the death sequence. The player object is a child of the rig, which is what dies.
/// </summary>
public sealed class playercontroller : Component, ITriggerReceiver
#pragma warning restore CS8981
{

    /// <summary>Voice children: the death cry and the low-health call.</summary>
    public const int DeathVoice = 7, LowHealthVoice = 12;

    /// <summary>Health and hunger shown as full.</summary>
    public const float FullValue = 100f;

    /// <summary>Seconds the pain overlay takes to reach a new opacity.</summary>
    public const float PainFadeSeconds = 0.5f;

    // ---- scene values and the state other components read -------------------------------------------

    /// <summary>The on-screen controls; its element at child path 0, 1, 3 is the tutorial tip.</summary>
    public SceneObject? CF2;
    public SceneObject? minimap;
    public bool once = true;
    public bool respondstoInput = true;

    /// <summary>The view; its world yaw is the walking heading and its local height the eye height.</summary>
    public Transform? mycamera;

    public Transform? reference;
    public float jumpHeight = 2f;
    public float jumpinterval = 1.5f;
    public float nextjump = 1.2f;
    public float maxhitpoints = 100f;
    public float hitpoints = 100f;
    public Image? Hunger;
    public int Hunger_time;
    public Image? healthtext;
    public List<AudioClip> hurtsounds = new();
    public Image? painflashtexture;
    public Transform? recoilCamera;
    public float gravity = 20f;
    public float speed;
    public float normalspeed = 4f;
    public float runspeed = 8f;
    public float crouchspeed = 1f;
    public float crouchHeight = 1f;
    public bool crouching;
    public float normalHeight = 2f;
    public float camerahighposition = 1.75f;
    public float cameralowposition = 0.9f;
    public float cameranewpositionY;
    public Vector3 cameranewposition;
    public float cameranextposition;
    public float dampTime = 2f;
    public Vector3 forward = Vector3.UnitZ;
    public Vector3 right;
    public Vector3 moveDirection;
    public Vector3 localvelocity;
    public bool climbladder;
    public Vector3 ladderposition;
    public Vector3 ladderforward;
    public Vector3 climbdirection;

    /// <summary>The ladder volume's rotation (written by the ladder).</summary>
    public Quaternion ladderRotation = Quaternion.Identity;

    public float climbspeed = 2f;
    public bool canclimb = true;
    public Vector3 addVector;
    public bool running;
    public bool canrun = true;
    public AudioSource? myAudioSource;
    public AudioSource? myAudioSource2;
    public AudioClip? walkloop, runloop, crouchloop, climbloop;
    public AudioClip? jumpclip, landclip, pickup;
    public SceneObject? voices;
    public Vector3 targetDirection;
    public Vector3 targetVelocity;
    public bool canrun2 = true;
    public float falldamage;
    public float airTime;
    public float falltreshold = 2f;
    public bool prevGrounded;
    public Transform? weaponroot, head;
    public StateAnimator? weaponanimator, headanimator;
    public LayerMask mask = LayerMask.Default;
    public CharacterMover? controller;
    public playerrotate? rotatescript;
    public IWeaponInventory? inventory;
    public float nextcheck;
    public double hungertimeintervel;
    public bool healthcall = true;

    // ---- runtime ----------------------------------------------------------------------------------------

    [NotCopied] private Controls? _controls;
    [NotCopied] private AudioSource? _deathVoice, _lowHealthVoice;
    [NotCopied] private float _painFrom, _painTo, _painElapsed;
    [NotCopied] private List<PickupContact>? _contacts;
    [NotCopied] private bool _warnedNoMover, _warnedNoRig, _warnedNoHurt, _warnedNoRecoil;
    [NotCopied] private long _latchedFrame = -1;
    [NotCopied] private bool _crouchPressed, _jumpPressed;
    [NotCopied] private TargetStance? _stance;
    [NotCopied] private bool _stepped, _jumpedThisStep, _jumped, _leftGround, _landed;
    /// <summary>Game time since the last physics step (the part of the frame no step has covered yet).</summary>
    [NotCopied] private float? _eyeHeight;
    [NotCopied] private Vector3 _eyeAhead;

    private struct PickupContact
    {
        public Collider Collider;
        public int Count;
    }

    private string ActiveScene => World.Director.ActiveSceneName;

    /// <summary>The level scenes whose controllers take the player's death and where he picks things up.</summary>
    private bool InLevelScene => ActiveScene is Names.Scene.NightP5 or Names.Scene.Western or Names.Scene.NightSurvival;

    // ---- creation and first frame -----------------------------------------------------------------------

    protected override void OnCreated()
    {
        reference = World.CreateObject("reference").Transform;

        weaponanimator = weaponroot?.SceneObject.GetComponent<StateAnimator>();
        headanimator = head?.SceneObject.GetComponent<StateAnimator>();
        controller = GetComponent<CharacterMover>();
        rotatescript = GetComponent<playerrotate>();
        inventory = GetComponent<IWeaponInventory>();

        if (ActiveScene == Names.Scene.NightSurvival)
            hungertimeintervel = 1.5 - GameManager.Instance.CurrentLevel / 100;

        FindVoices();
        CheckSceneValues();
    }

    protected override void OnStart()
    {
        _controls = Controls.Of(World);
        GameManager.Instance.GameStatusOn = 0;
        speed = normalspeed;
        SetPainAlpha(0f);
        _painFrom = _painTo = 0f;
        _painElapsed = PainFadeSeconds;
        cameranextposition = camerahighposition;
    }

    protected override void OnDestroyed()
    {
        if (reference != null) World.Destroy(reference.SceneObject);
    }

    // ---- every frame and every physics step -------------------------------------------------------------

    /// <summary>
    /// The body moves in the physics steps, so a jump or a fall is the same at any frame rate. What a player
    /// sees and hears stays with the frame: the HUD, the eye height, the animations and the one-shot sounds,
    /// which the steps leave as flags for the next frame.
    /// </summary>
    protected override void OnFixedStep()
    {
        var controls = _controls;
        if (controls == null) return;
        LatchPresses(controls);
        float dt = Clock.DeltaTime;
        float now = (float)Clock.Time;

        // 2. Heading: the view's yaw alone.
        var view = mycamera ?? Transform;
        var heading = MathX.FromEuler(0f, MathX.ToEuler(view.Rotation).Y, 0f);
        if (reference != null)
        {
            reference.Rotation = heading;
            forward = reference.Forward;
        }
        else forward = Vector3.Transform(Vector3.UnitZ, heading);
        right = new Vector3(forward.Z, 0f, -forward.X);

        var mover = controller;
        if (mover == null || !mover.IsAlive)
        {
            if (!_warnedNoMover) Log.Warning("playercontroller on " + Name + ": no CharacterMover on the object; the player cannot move");
            _warnedNoMover = true;
            return;
        }

        // 3. Input and the mover's velocity in the body's frame.
        float h = controls.GetAxisRaw("Horizontal");
        float v = controls.GetAxisRaw("Vertical");
        localvelocity = Transform.InverseTransformDirection(mover.Velocity);
        bool grounded = mover.IsGrounded;
        bool crouchPressed = _crouchPressed, jumpPressed = _jumpPressed;
        _crouchPressed = _jumpPressed = false; // each press is used by exactly one step

        // 4. and 5. On a ladder (in the air inside its volume) or on foot.
        if (climbladder && !grounded && canclimb) Climb(v);
        else Walk(controls, h, v, grounded, crouchPressed, jumpPressed, dt, now);

        // The soldiers aim and look lower at a crouched player, whose hit boxes sit lower too.
        _stance ??= GetComponent<TargetStance>();
        if (_stance != null) _stance.Crouched = crouching;

        // 10. The move itself.
        mover.Move(moveDirection * dt);

        // 11. Leaving the ground and landing. The first step only finds out where the player stands.
        bool groundedNow = mover.IsGrounded;
        if (!_stepped) _stepped = true;
        else if (prevGrounded && !groundedNow)
        {
            // A jump has its own sound already; only walking off an edge sounds here.
            if (!_jumpedThisStep) _leftGround = true;
        }
        else if (!prevGrounded && groundedNow)
        {
            if (airTime > falltreshold) Damage(airTime * falldamage * 2f);
            if (now > nextcheck) _landed = true;
            nextcheck = now + 0.8f;
        }
        _jumpedThisStep = false;
        prevGrounded = groundedNow;
    }

    protected override void OnFrame()
    {
        var controls = _controls!;
        float dt = Clock.DeltaTime;
        LatchPresses(controls);

        // 1. The HUD and the minimap are hidden while a pause menu or an end panel is up.
        bool hudShown = GameManager.Instance.GameStatusOn != 1;
        var rig = Transform.Parent;
        if (rig != null)
        {
            if (rig.ChildCount > 1) rig.GetChild(1).SceneObject.SetActive(hudShown);
            if (rig.ChildCount > 2) rig.GetChild(2).SceneObject.SetActive(hudShown);
        }
        else if (!_warnedNoRig)
        {
            _warnedNoRig = true;
            Log.Warning("playercontroller on " + Name + ": the player object has no rig above it; no HUD to show or hide");
        }
        minimap?.SetActive(hudShown);

        var mover = controller;
        if (mover == null || !mover.IsAlive) return;
        bool grounded = mover.IsGrounded;

        // The sounds and the jump animation the steps since the last frame asked for.
        if (_jumped)
        {
            PlayOnce(myAudioSource, jumpclip);
            SetJump(true);
        }
        else if (grounded) SetJump(false);
        if (_leftGround) PlayOnce(myAudioSource2, jumpclip);
        if (_landed && (myAudioSource == null || !myAudioSource.IsPlaying)) PlayOnce(myAudioSource2, landclip);
        _jumped = _leftGround = _landed = false;

        // 6. Death, once.
        if (hitpoints <= 0f && once)
        {
            once = false;
            if (_lowHealthVoice != null && _lowHealthVoice.IsPlaying) _lowHealthVoice.Stop();
            _deathVoice?.Play();
            StartRoutine(die_on());
        }

        // 7. Eye height eases toward standing or crouched height.
        var eye = mycamera;
        float eyeY = eye != null ? _eyeHeight ?? eye.LocalPosition.Y : cameranextposition;
        cameranewpositionY = MathX.Lerp(eyeY, cameranextposition, dt * 4f);
        _eyeHeight = cameranewpositionY;

        // 8. Animation parameters.
        float moved = localvelocity.Length();
        if (weaponanimator != null)
        {
            weaponanimator.SetBool("grounded", grounded);
            weaponanimator.SetFloat("speed", moved, dampTime, 0.1f);
        }
        if (headanimator != null)
        {
            headanimator.SetBool("grounded", grounded);
            headanimator.SetFloat("speed", moved, dampTime, 0.1f);
        }

        // 9. The eye takes its new height. Between physics steps it runs on with the body's last velocity, so
        // the view glides at frame rates above the step rate instead of standing still for a frame or two.
        if (eye != null)
        {
            var ahead = Transform.InverseTransformDirection(mover.Velocity * Clock.FixedStepRemainder);
            var p = eye.LocalPosition;
            cameranewposition = new Vector3(p.X, cameranewpositionY + ahead.Y, p.Z);
            if (ahead != Vector3.Zero || _eyeAhead != Vector3.Zero)
                cameranewposition = new Vector3(p.X - _eyeAhead.X + ahead.X, cameranewposition.Y, p.Z - _eyeAhead.Z + ahead.Z);
            _eyeAhead = ahead;
            eye.LocalPosition = cameranewposition;
        }

        // 12. HUD: 100 is full health whatever the cap.
        if (healthtext != null) healthtext.FillAmount = hitpoints / FullValue;
        CrossFadePain(1f - hitpoints / FullValue, dt);

        // 13. Low-health call in the survival scene.
        if (hitpoints < 25f && healthcall && ActiveScene == Names.Scene.NightSurvival)
        {
            healthcall = false;
            _lowHealthVoice?.Play();
            StartRoutine(ammovoice());
        }
    }

    /// <summary>
    /// Keeps this frame's presses of crouch and jump until a physics step uses them: once per frame, from the
    /// first step of the frame or, in a frame without a step, from the frame itself.
    /// </summary>
    private void LatchPresses(Controls controls)
    {
        long frame = Clock.FrameCount;
        if (_latchedFrame == frame) return;
        _latchedFrame = frame;
        if (controls.GetButtonDown("Crouch")) _crouchPressed = true;
        if (controls.GetButtonDown("Jump")) _jumpPressed = true;
    }

    /// <summary>On the ladder: up and down the ladder line and pulled onto it; no gravity.</summary>
    private void Climb(float v)
    {
        if (inventory != null) inventory.hideweapons = true;
        crouching = false;
        airTime = 0f;

        var source = myAudioSource;
        if (source != null)
        {
            if (MovingFast())
            {
                if (climbloop != null)
                {
                    source.Clip = climbloop;
                    if (!source.IsPlaying)
                    {
                        source.Loop = true;
                        source.Play();
                    }
                }
            }
            else source.Stop();
        }

        Vector3 d = ladderposition - Transform.Position;
        addVector = d.Length() > 0.05f ? PlayerMath.SafeNormalize(d) : Vector3.Zero;

        if (rotatescript != null)
        {
            rotatescript.climbing = true;
            rotatescript.ladderforward = ladderforward;
        }

        targetDirection = PlayerMath.SafeNormalize(v * climbdirection) + addVector;
        moveDirection = targetDirection * climbspeed;
    }

    /// <summary>On foot: running, crouching, jumping and falling.</summary>
    private void Walk(Controls controls, float h, float v, bool grounded, bool crouchPressed, bool jumpPressed, float dt, float now)
    {
        if (inventory != null) inventory.hideweapons = false;
        if (rotatescript != null) rotatescript.climbing = false;

        // Any deflection of the stick gives full speed, and a diagonal is no faster than straight.
        targetDirection = PlayerMath.SafeNormalize(h * right + v * forward);
        targetVelocity = targetDirection;

        if (grounded)
        {
            airTime = 0f;
            if (crouchPressed) crouchcheck();

            float height = crouching ? crouchHeight : normalHeight;
            var mover = controller!;
            mover.Center = new Vector3(0f, height * 0.5f, 0f);
            mover.Height = height;
            canrun = canrun2 = canclimb = !crouching;
            cameranextposition = crouching ? cameralowposition : camerahighposition;

            // A tap shorter than a step still jumps: its press was kept for this step.
            if ((jumpPressed || controls.GetButton("Jump")) && nextjump < now)
            {
                moveDirection.Y = jumpHeight;
                nextjump = now + jumpinterval;
                _jumped = _jumpedThisStep = true;
                if (crouching) crouchcheck();
            }

            var source = myAudioSource;
            if (source != null)
            {
                if (MovingFast())
                {
                    var clip = StepClip(source.Clip);
                    if (clip != null)
                    {
                        source.Clip = clip;
                        if (!source.IsPlaying)
                        {
                            source.Loop = true;
                            source.Play();
                        }
                    }
                }
                else HaltSteps(source);
            }
        }
        else
        {
            airTime += dt;
            moveDirection.Y -= gravity * dt;
            nextjump = now + jumpinterval;
            if (myAudioSource != null) HaltSteps(myAudioSource);
        }

        running = controls.GetButton("Fire2") && canrun && canrun2 && localvelocity.Z > 0.5f;
        speed = running ? runspeed : crouching ? crouchspeed : normalspeed;

        if (respondstoInput)
        {
            targetVelocity *= speed;
            moveDirection.X = targetVelocity.X;
            moveDirection.Z = targetVelocity.Z;
        }
        else
        {
            moveDirection.X = 0f;
            moveDirection.Z = 0f;
        }
    }

    /// <summary>
    /// The footstep loop for the present speed: the run loop at run speed, the crouch loop at crouch speed, the
    /// walk loop otherwise. A loop already right is kept (it plays on where it is).
    /// </summary>
    private AudioClip? StepClip(AudioClip? current)
    {
        if (speed == runspeed) return current == runloop ? current : runloop;
        if (speed != crouchspeed) return walkloop;
        return current == crouchloop ? current : crouchloop;
    }

    /// <summary>
    /// Silences the footsteps. The loop starts again from its beginning when walking resumes, so it is stopped
    /// rather than paused: a paused source would also hold its one-shots (the jump sound) for ever.
    /// </summary>
    private static void HaltSteps(AudioSource source) => source.Stop();

    /// <summary>Moving at a tenth of the current speed or more (any motion when the speed is 0).</summary>
    private bool MovingFast()
    {
        float moved = localvelocity.Length();
        return speed > 0f ? moved >= 0.1f * speed : moved > 0f;
    }

    private void SetJump(bool value)
    {
        weaponanimator?.SetBool("jump", value);
        headanimator?.SetBool("jump", value);
    }

    private static void PlayOnce(AudioSource? source, AudioClip? clip)
    {
        if (source != null && clip != null) source.PlayOneShot(clip);
    }

    // ---- operations -------------------------------------------------------------------------------------

    /// <summary>Crouches or stands up, but only with 2.2 units of headroom above the feet.</summary>
    public void crouchcheck()
    {
        if (!this.Physics().Raycast(Transform.Position, Vector3.UnitY, 2.2f, mask, false))
            crouching = !crouching;
    }

    /// <summary>A hit: kicks the view, may cry out (never the same cry twice running) and takes the health.</summary>
    public void Damage(float damage)
    {
        if (!float.IsFinite(damage))
        {
            Log.Warning("playercontroller on " + Name + ": ignored a damage of " + damage);
            return;
        }

        if (recoilCamera != null) recoilCamera.SceneObject.Send(Names.Message.dorecoil, damage / 3f);
        else if (!_warnedNoRecoil)
        {
            _warnedNoRecoil = true;
            Log.Warning("playercontroller on " + Name + ": recoilCamera is not set; hits do not kick the view");
        }

        if ((myAudioSource == null || !myAudioSource.IsPlaying) && hitpoints >= 0f) HurtCry();

        hitpoints -= damage;
        Hurt?.Invoke(this, damage);
    }

    /// <summary>Raised after each hit taken, with its damage (the HUD's damage arcs and the view's flinch).</summary>
    public event Action<playercontroller, float>? Hurt;

    private void HurtCry()
    {
        hurtsounds ??= new List<AudioClip>();
        int n = hurtsounds.Count;
        if (n < 2)
        {
            if (!_warnedNoHurt) Log.Warning("playercontroller on " + Name + ": needs at least two hurtsounds (slot 0 is the last cry); hits are silent");
            _warnedNoHurt = true;
            return;
        }
        int i = Random.Range(1, n);
        var clip = hurtsounds[i];
        var source = myAudioSource2;
        if (source != null && clip != null)
        {
            source.Pitch = 0.9f + 0.1f * Random.Value;
            source.Clip = clip;
            source.Play();
        }
        hurtsounds[i] = hurtsounds[0];
        hurtsounds[0] = clip!;
    }

    /// <summary>One hunger tick: the reserve drops by one; at zero the level is lost (again on every later tick).</summary>
    public void Hunger_timer()
    {
        Hunger_time -= 1;
        if (Hunger != null) Hunger.FillAmount = Hunger_time / FullValue;
        if (Hunger_time <= 0) GameManager.Instance.GameLoose(LossReason.Hunger);
    }

    /// <summary>The death sequence: fade out, hide the weapon view, wait 1.2 s of real time, lose, remove the rig.</summary>
    public IEnumerator die_on()
    {
        World.GetSystem<ScreenEffects>().Fade(true, 1f);

        var hidden = ChildAt(Transform, 0, 0, 0);
        if (hidden != null) hidden.SceneObject.SetActive(false);
        else Log.Warning("playercontroller on " + Name + ": nothing at child path 0, 0, 0 to hide at death");

        yield return new WaitRealSeconds(1.2f);

        // an objective level ends on the player's death too, or its screen would stay faded for good
        if (InLevelScene || World.FindComponent<IObjectiveController>() != null) GameManager.Instance.GameLoose(0);
        World.Destroy(Transform.Parent?.SceneObject ?? SceneObject);
    }

    /// <summary>Re-arms the low-health call 8 s after it played.</summary>
    public IEnumerator ammovoice()
    {
        yield return new WaitSeconds(8f);
        healthcall = true;
    }

    /// <summary>Shows the tutorial tip of the on-screen controls and pauses the level without its status screen.</summary>
    public IEnumerator Tutorial()
    {
        yield return new WaitSeconds(1f);

        var tip = CF2 != null ? ChildAt(CF2.Transform, 0, 1, 3) : null;
        if (tip != null) tip.SceneObject.SetActive(true);
        else Log.Warning("playercontroller on " + Name + ": no tutorial element at child path 0, 1, 3 of CF2");

        var holder = World.FindByName(Names.ObjectName.GameContoller);
        if (holder == null)
        {
            Log.Warning("playercontroller on " + Name + ": no object named \"" + Names.ObjectName.GameContoller + "\"; the level is not paused");
            yield break;
        }
        var level = PausingController(holder);
        if (level == null)
        {
            Log.Warning("playercontroller on " + Name + ": \"" + Names.ObjectName.GameContoller + "\" has no level controller that can pause; the level is not paused");
            yield break;
        }
        level.PauseGamewithoutstatus();
    }

    /// <summary>
    /// The controller to pause: in the survival scene the survival controller, elsewhere the mission controller
    /// (the classes marked as the controllers of "NightSurvival" and "NightP5"); any controller that can pause when
    /// neither is there.
    /// </summary>
    private ILevelPause? PausingController(SceneObject holder)
    {
        string wanted = ActiveScene == Names.Scene.NightSurvival ? Names.Scene.NightSurvival : Names.Scene.NightP5;
        ILevelPause? any = null;
        var components = holder.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILevelPause pausing || components[i].State == ComponentState.Destroyed) continue;
            if (LevelControllerAttribute.Runs(components[i].GetType(), wanted)) return pausing;
            any ??= pausing;
        }
        return any;
    }

    // ---- pickups ------------------------------------------------------------------------------------------

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        var item = other.SceneObject;
        if (item == SceneObject || !InLevelScene) return;
        string tag = item.Tag;
        if (tag != Names.Tag.Medic && tag != Names.Tag.Ammo && tag != Names.Tag.Food) return;
        // The body and its pickup volume may both touch the item: it counts once until both have left it.
        if (Touching(other) || item.IsDestroying) return;

        switch (tag)
        {
            case Names.Tag.Medic:
                PlayOnce(myAudioSource2, pickup);
                if (hitpoints < maxhitpoints)
                {
                    hitpoints = MathF.Min(hitpoints + 20f, maxhitpoints);
                    RemovePickup(item.Transform.Parent?.SceneObject ?? item);
                }
                break;
            case Names.Tag.Ammo:
                PlayOnce(myAudioSource2, pickup);
                var weapons = inventory ?? GetComponent<IWeaponInventory>();
                if (weapons != null) weapons.PickAmmo(20);
                else Log.Info("playercontroller on " + Name + ": no weapon inventory on the player; the ammunition is not added");
                RemovePickup(item.Transform.Parent?.SceneObject ?? item);
                break;
            default:
                PlayOnce(myAudioSource2, pickup);
                Hunger_time = Math.Min(Hunger_time + 50, 100);
                GameManager.Instance.Foodtrigger = true;
                RemovePickup(item);
                break;
        }
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        var list = _contacts;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Collider != other) continue;
            var c = list[i];
            if (--c.Count <= 0) list.RemoveAt(i);
            else list[i] = c;
            return;
        }
    }

    /// <summary>Records one more touch of the item; true when it was already being touched.</summary>
    protected override void OnReserve() => _contacts ??= new List<PickupContact>(8);

    private bool Touching(Collider other)
    {
        var list = _contacts ??= new List<PickupContact>(8);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.Collider != other)
            {
                if (!c.Collider.IsAlive) list.RemoveAt(i);
                continue;
            }
            c.Count++;
            list[i] = c;
            return true;
        }
        list.Add(new PickupContact { Collider = other, Count = 1 });
        return false;
    }

    /// <summary>
    /// Takes a picked-up item away; a dropped kit goes back to be dropped again (switching it off ends its
    /// touches, so it is picked up afresh when it comes back).
    /// </summary>
    private void RemovePickup(SceneObject item) => KitDrops.Remove(item);

    // ---- helpers --------------------------------------------------------------------------------------------

    /// <summary>The pain overlay moves linearly to a new opacity over <see cref="PainFadeSeconds"/>.</summary>
    private void CrossFadePain(float target, float dt)
    {
        if (painflashtexture == null) return;
        target = MathX.Clamp01(target);
        if (target != _painTo)
        {
            _painFrom = painflashtexture.Color.A;
            _painTo = target;
            _painElapsed = 0f;
        }
        if (_painElapsed >= PainFadeSeconds) return;
        _painElapsed += dt;
        SetPainAlpha(_painFrom + (_painTo - _painFrom) * MathX.Clamp01(_painElapsed / PainFadeSeconds));
    }

    private void SetPainAlpha(float alpha)
    {
        if (painflashtexture != null) painflashtexture.Color = painflashtexture.Color.WithAlpha(alpha);
    }

    private static Transform? ChildAt(Transform from, int a, int b, int c)
    {
        if (from.ChildCount <= a) return null;
        var x = from.GetChild(a);
        if (x.ChildCount <= b) return null;
        x = x.GetChild(b);
        return x.ChildCount > c ? x.GetChild(c) : null;
    }

    private void FindVoices()
    {
        if (voices == null) return;
        var t = voices.Transform;
        if (t.ChildCount > DeathVoice) _deathVoice = t.GetChild(DeathVoice).SceneObject.GetComponent<AudioSource>();
        if (t.ChildCount > LowHealthVoice) _lowHealthVoice = t.GetChild(LowHealthVoice).SceneObject.GetComponent<AudioSource>();
    }

    /// <summary>Reports each scene value the player needs and lacks, once; the steps that need it are skipped.</summary>
    private void CheckSceneValues()
    {
        string who = "playercontroller on " + Name + ": ";
        if (controller == null) { Log.Warning(who + "no CharacterMover on the object; the player cannot move"); _warnedNoMover = true; }
        if (mycamera == null) Log.Warning(who + "mycamera is not set; the body's own heading is used and the eye height is not kept");
        if (recoilCamera == null) { Log.Warning(who + "recoilCamera is not set; hits do not kick the view"); _warnedNoRecoil = true; }
        if (rotatescript == null) Log.Warning(who + "no playerrotate on the object; the body does not face ladders");
        if (inventory == null) Log.Info(who + "no weapon inventory on the object yet; weapons are not hidden on ladders");
        if (weaponanimator == null) Log.Warning(who + "no StateAnimator on weaponroot; the weapon does not animate");
        if (headanimator == null) Log.Warning(who + "no StateAnimator on head; the head does not animate");
        if (myAudioSource == null) Log.Warning(who + "myAudioSource is not set; no footsteps or jump sound");
        if (myAudioSource2 == null) Log.Warning(who + "myAudioSource2 is not set; no hurt, landing or pickup sounds");
        MissingClip(who, walkloop, nameof(walkloop));
        MissingClip(who, runloop, nameof(runloop));
        MissingClip(who, crouchloop, nameof(crouchloop));
        MissingClip(who, climbloop, nameof(climbloop));
        MissingClip(who, jumpclip, nameof(jumpclip));
        MissingClip(who, landclip, nameof(landclip));
        MissingClip(who, pickup, nameof(pickup));
        if (hurtsounds == null || hurtsounds.Count < 2) { Log.Warning(who + "needs at least two hurtsounds (slot 0 is the last cry); hits are silent"); _warnedNoHurt = true; }
        if (voices == null) Log.Warning(who + "voices is not set; no death cry or low-health call");
        else
        {
            if (_deathVoice == null) Log.Warning(who + "no AudioSource at voices child " + DeathVoice + " (the death cry)");
            if (_lowHealthVoice == null) Log.Warning(who + "no AudioSource at voices child " + LowHealthVoice + " (the low-health call)");
        }
        if (healthtext == null) Log.Warning(who + "healthtext is not set; no health bar");
        if (Hunger == null) Log.Warning(who + "Hunger is not set; no hunger bar");
        if (painflashtexture == null) Log.Warning(who + "painflashtexture is not set; no pain overlay");
        if (minimap == null) Log.Info(who + "no minimap set");
    }

    private void MissingClip(string who, AudioClip? clip, string field)
    {
        if (clip == null) Log.Warning(who + field + " is not set; that sound is skipped");
    }
}
