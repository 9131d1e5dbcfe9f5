using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// A firearm of the player's weapon rig, on the gun object named after its model ("arms@smg"). It aims down the
/// sights with zoomed cameras, fires hit-scan shots through the view's shot resolver at the rate its fire motion
/// allows, kicks, flashes and throws out cases, keeps a magazine and a reserve with timed two-half reloads, lowers
/// itself while the player runs, and lends the hands to the attached melee object and grenade thrower. Its damage
/// and magazine come from the gun catalog's stored upgrade levels when it is created.
/// Everything a shot sets going (the flash, the case, the reload halves) is timed by the gun's own frame step,
/// so holding the trigger makes no garbage.
/// </summary>
public class genericShooter : Component
{
    public const float FlashSeconds = 0.05f;
    public const int ReloadVoice = 1, GrenadeVoice = 2, LowAmmoVoice = 11;
    public const float LowAmmoCallPause = 8f;
    public const int LowAmmoThreshold = 40;

    public Vector3 normalposition, aimposition, retractPos;
    public float aimFOV = 45f;
    public float normalFOV = 65f;
    public float weaponnormalFOV = 32f;
    public float weaponaimFOV = 20f;
    public float speed = 1f;
    public AudioSource? myAudioSource;
    public AudioSource? fireAudioSource;
    public AudioClip? emptySound, fireSound, readySound, reloadSound;
    public bool Ammocall = true;
    public int projectilecount = 1;
    public float inaccuracy = 0.02f;
    public float spreadNormal = 0.08f;
    public float spreadAim = 0.02f;
    public float force = 500f;
    public float damage = 100f;
    public float range = 100f;
    public float recoil = 3f;
    public string fireAnim = "fire", reloadAnim = "reload", readyAnim = "ready", hideAnim = "hide";
    public float fireAnimSpeed = 1.1f;
    public SceneObject? shell;
    public Transform? shellPos;
    public float shellejectdelay;
    public int ammo = 200;
    public int currentammo = 20;
    public int clipSize = 20;
    public Transform? muzzle;
    public Transform? muzzlesmoke;
    public Transform? clipShell;
    public Camera? weaponcamera;
    /// <summary>The world view whose field of view aiming narrows.</summary>
    public Camera? maincamera;
    public Transform? recoilCamera;
    public float runXrotation = 20f;
    public float runYrotation;
    public Vector3 runposition;
    public float nextField, weaponnextfield;
    public Vector3 wantedrotation;
    public bool canaim = true;
    public bool canfire = true;
    public bool canreload = true;
    public bool retract;
    public bool isreloading;
    [NotCopied] private Transform? _borrowed;
    public Transform? grenadethrower;
    public Transform? meleeweapon;
    public Transform? rayfirer;
    public Transform? player;
    public SceneObject? voices;
    public raycastfire? weaponfirer;
    public playercontroller? playercontrol;
    public weaponselector? inventory;
    public camerarotate? cameracontroller;
    public ClipPlayer? myanimation;

    [NotCopied] private WeaponInput? _input;
    [NotCopied] private EffectPool? _pool;
    [NotCopied] private double _clipShowAt = -1, _reloadMidAt = -1, _reloadEndAt = -1, _ammoCallAt = -1;
    [NotCopied] private Flash[]? _flash;
    [NotCopied] private PendingShell[]? _pendingShells;

    // Engine state is not copied with a template, so these are made on first use.
    private Flash[] _flashes => _flash ??= new Flash[2];
    private PendingShell[] _shells => _pendingShells ??= new PendingShell[8];
    [NotCopied] private int _shellCount;
    [NotCopied] private bool _warnedNoResolver;
    [NotCopied] private bool _puttingAway;
    [NotCopied] private bool _drawAgain;

    private struct Flash
    {
        public Transform? Muzzle;
        public double Until;
    }

    private struct PendingShell
    {
        public Transform? At;
        public double Due;
    }

    /// <summary>
    /// The inventory is putting the weapon away ("doRetract" came, "doNormal" has not): it neither fires nor starts a
    /// reload, so an empty gun lowered for a switch does not block the switch with a reload of its own.
    /// </summary>
    public bool PuttingAway => _puttingAway;

    /// <summary>Shots fired since the gun was made.</summary>
    public int ShotsFired { get; protected set; }

    /// <summary>Statistics of the gun catalog's entry of this object's name; a name of no entry keeps the scene's values.</summary>
    protected virtual void ApplyStoredStats()
    {
        int index = GunCatalog.IndexOfModel(Name);
        if (index < 0) return;
        (damage, clipSize) = GunCatalog.PlayStats(GameServices.Of(World).Preferences, index, Log);
        currentammo = clipSize;
    }

    /// <summary>Aiming switches the view kick between 1 and 3.</summary>
    protected virtual bool AimSetsRecoil => true;

    /// <summary>The gun calls out reloads, grenades and low ammunition.</summary>
    protected virtual bool HasVoices => true;

    /// <summary>"Aim" brings the weapon up to the eye and zooms (a club or a blade has nothing to aim with).</summary>
    protected virtual bool AimsDownSights => true;

    /// <summary>True for a weapon that "Aim" brings up to the eye.</summary>
    public bool Aims => AimsDownSights;

    /// <summary>Whether the crosshair may show while the weapon is out.</summary>
    protected virtual bool ShowsCrosshair => true;

    /// <summary>The player's controls, dead while a menu or panel is up (see <see cref="WeaponInput"/>).</summary>
    protected WeaponInput Input => _input ??= WeaponInput.Of(World);

    protected EffectPool Pool => _pool != null && _pool.IsAlive ? _pool : _pool = EffectPool.Of(World);

    protected bool Animating => myanimation != null && myanimation.IsPlaying();

    /// <summary>The control is held: its button, or its axis (a trigger) past a tenth.</summary>
    protected bool Held(string name) => Input.GetButton(name);

    // ---- creation and readiness -----------------------------------------------------------------

    protected override void OnCreated()
    {
        ApplyStoredStats();
        weaponfirer = rayfirer?.SceneObject.GetComponent<raycastfire>();
        playercontrol = player?.SceneObject.GetComponent<playercontroller>();
        myanimation ??= GetComponent<ClipPlayer>();
        cameracontroller = recoilCamera?.SceneObject.GetComponent<camerarotate>();
    }

    protected override void OnStart()
    {
        clipSize = currentammo;
        nextField = normalFOV;
        weaponnextfield = weaponnormalFOV;
        myanimation?.Stop();
        Pool.Prefill(shell); // the spent cases are copied while the level starts
        onstart();
    }

    /// <summary>A gun kept put away while the level starts has its cases copied then too.</summary>
    protected override void OnReserve()
    {
        Pool.Prefill(shell);
        _ = _shells; // the queue of cases to throw out is made now
    }

    /// <summary>
    /// Shown again by its parents (the player's rig switched off and on while the level starts): switching off stopped
    /// the gun's motions where they were, the draw half done, so the gun is drawn anew on its next frame, unless the
    /// inventory draws it first.
    /// </summary>
    protected override void OnEnabled()
    {
        if (State == ComponentState.Started) _drawAgain = true;
    }

    /// <summary>Readiness: hand the gun's values to the resolver, play the ready motion, allow aiming and firing.</summary>
    public void onstart()
    {
        _drawAgain = false;
        myAudioSource?.Stop();
        fireAudioSource?.Stop();
        StopExtraSources();
        weaponfirer ??= rayfirer?.SceneObject.GetComponent<raycastfire>();
        if (weaponfirer != null)
        {
            weaponfirer.inaccuracy = inaccuracy;
            weaponfirer.damage = damage;
            weaponfirer.range = range;
            weaponfirer.force = force;
            weaponfirer.projectilecount = projectilecount;
        }
        if (inventory == null)
        {
            inventory = player?.SceneObject.GetComponent<weaponselector>();
            inventory?.InitCurrentWeaponAmmo(ammo);
        }
        inventory?.showAIM(false);
        myanimation?.Stop();
        _puttingAway = false;
        if (isreloading) return;
        clipShell?.SceneObject.SetActive(true);
        PlayOnce(myAudioSource, readySound);
        myanimation?.Play(readyAnim);
        canaim = true;
        canfire = true;
        inventory?.showAIM(ShowsCrosshair);
    }

    protected virtual void StopExtraSources() { }

    public void doRetract()
    {
        _puttingAway = true;
        myanimation?.Play(hideAnim);
    }

    public void doNormal() => onstart();

    public void pickAmmo(int inventoryAmmo) => ammo = inventoryAmmo;

    protected override void OnDisabled()
    {
        // Put away mid-reload (the hands were needed): the reload ends here, so nothing stays blocked.
        if (isreloading) EndReload();
        for (int i = 0; i < _flashes.Length; i++)
        {
            _flashes[i].Muzzle?.SceneObject.SetActive(false);
            _flashes[i].Muzzle = null;
        }
        _shellCount = 0;
        _clipShowAt = -1f;
        clipShell?.SceneObject.SetActive(true);
        retract = false;
        _puttingAway = false;
    }

    // ---- every frame ----------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (_drawAgain) onstart();
        float dt = Clock.DeltaTime;
        double now = Clock.Time;
        RunTimers(now);

        // 1. reload on request
        if (Reads("Reload") && Held("Reload") && currentammo < clipSize && ammo > 0) reload();

        // 2. spread into the resolver
        float step = speed * dt;
        if (weaponfirer != null) weaponfirer.inaccuracy = inaccuracy;
        else if (!_warnedNoResolver)
        {
            _warnedNoResolver = true;
            Log.Warning(Name + " has no shot resolver on its rayfirer");
        }

        // 3. fields of view
        if (maincamera != null) maincamera.FieldOfView = MathX.Lerp(maincamera.FieldOfView, nextField, 2f * dt);
        if (weaponcamera != null) weaponcamera.FieldOfView = MathX.Lerp(weaponcamera.FieldOfView, weaponnextfield, 2f * dt);

        // 4. the HUD's magazine count
        if (inventory != null) inventory.currentammo = currentammo;

        // 5. grenade
        if (inventory != null && Held("ThrowGrenade") && !Animating && inventory.grenade > 0 && canfire
            && Clock.TimeSinceLevelLoad > inventory.lastGrenade + 1f)
        {
            inventory.lastGrenade = (float)Clock.TimeSinceLevelLoad;
            Voice(GrenadeVoice);
            ThrowGrenade();
        }

        // 6. melee
        if (Held("Melee") && !Animating && canfire) StartMelee();

        // 7. pose
        var t = Transform;
        bool running = playercontrol != null && playercontrol.running;
        if (retract)
        {
            canaim = false;
            canfire = false;
            t.LocalPosition = MathX.MoveTowards(t.LocalPosition, retractPos, 2f * step);
            nextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }
        else if (running)
        {
            canfire = false;
            t.LocalPosition = MathX.MoveTowards(t.LocalPosition, runposition, step);
            wantedrotation = new Vector3(runXrotation, runYrotation, 0f);
            nextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }
        else
        {
            canfire = true;
            wantedrotation = Vector3.Zero;
            if (AimsDownSights && Held("Aim") && canaim)
            {
                inaccuracy = spreadAim;
                t.LocalPosition = MathX.MoveTowards(t.LocalPosition, aimposition, step);
                nextField = aimFOV;
                weaponnextfield = weaponaimFOV;
                if (AimSetsRecoil) recoil = 1f;
            }
            else
            {
                inaccuracy = spreadNormal;
                t.LocalPosition = MathX.MoveTowards(t.LocalPosition, normalposition, step);
                nextField = normalFOV;
                weaponnextfield = weaponnormalFOV;
                if (AimSetsRecoil) recoil = 3f;
            }
        }

        // 8. tilt
        t.LocalRotation = MathX.Slerp(t.LocalRotation, MathX.FromEuler(wantedrotation), 3f * step);

        // 9. empty magazine
        if (currentammo <= 0)
        {
            if (ammo <= 0)
            {
                canfire = false;
                canreload = false;
                if (Held("Fire1") && myAudioSource != null && !myAudioSource.IsPlaying) PlayOnce(myAudioSource, emptySound);
            }
            else reload();
        }

        // 10. fire, and the crosshair only when not aiming
        if (!isreloading && canfire && !_puttingAway)
        {
            inventory?.showAIM(ShowsCrosshair && MathF.Abs(weaponnextfield - weaponaimFOV) > 0f);
            if (Held("Fire1")) fire();
        }
        else inventory?.showAIM(false);

        // 11. low-ammunition call in the survival map
        if (HasVoices && ammo < LowAmmoThreshold && Ammocall && World.Director.ActiveSceneName == Names.Scene.NightSurvival)
        {
            Ammocall = false;
            Voice(LowAmmoVoice);
            _ammoCallAt = now + LowAmmoCallPause;
        }
    }

    private void RunTimers(double now)
    {
        for (int i = 0; i < _flashes.Length; i++)
            if (_flashes[i].Muzzle is { } m && now >= _flashes[i].Until)
            {
                m.SceneObject.SetActive(false);
                _flashes[i].Muzzle = null;
            }
        for (int i = 0; i < _shellCount;)
        {
            if (now < _shells[i].Due)
            {
                i++;
                continue;
            }
            EjectShell(_shells[i].At);
            _shells[i] = _shells[--_shellCount];
        }
        if (_clipShowAt >= 0f && now >= _clipShowAt)
        {
            _clipShowAt = -1f;
            clipShell?.SceneObject.SetActive(true);
        }
        if (_reloadMidAt >= 0f && now >= _reloadMidAt)
        {
            _reloadMidAt = -1f;
            TakeMagazine();
        }
        if (_reloadEndAt >= 0f && now >= _reloadEndAt) EndReload();
        if (_ammoCallAt >= 0f && now >= _ammoCallAt)
        {
            _ammoCallAt = -1f;
            Ammocall = true;
        }
    }

    // ---- shots and reloads ----------------------------------------------------------------------

    /// <summary>Share of the reload motion after which the new magazine is in (the rest of the motion follows).</summary>
    protected virtual float ReloadFraction => 0.5f;

    /// <summary>Whether the weapon answers this control at all; a gun without a "Reload" button reloads only when it runs dry.</summary>
    protected virtual bool Reads(string control) => true;

    /// <summary>How far the gun jumps along its local z with each shot: from the first value to the second.</summary>
    protected virtual (float From, float To) KickRange => (-0.05f, -0.01f);

    /// <summary>The shot sound's pitch is 0.9 plus up to this much.</summary>
    protected virtual float PitchSpread => 0.1f;

    /// <summary>One shot, unless a motion of the gun is still playing (that is the fire rate).</summary>
    public virtual void fire()
    {
        if (Animating) return;
        Kick();
        cameracontroller?.dorecoil(recoil);
        FireThrough(muzzle, muzzlesmoke, fireAudioSource, fireAnim, shellPos);
    }

    /// <summary>The gun jumps back a little; the pose step brings it home.</summary>
    protected void Kick()
    {
        var p = Transform.LocalPosition;
        var (from, to) = KickRange;
        p.Z += Random.Range(from, to);
        Transform.LocalPosition = p;
    }

    /// <summary>Flash, rays, sound, motion, one cartridge spent and a case on its way, through one barrel.</summary>
    protected void FireThrough(Transform? barrel, Transform? smoke, AudioSource? source, string motion, Transform? caseAt)
    {
        ShotsFired++;
        FlashMuzzle(barrel, smoke);
        Discharge(barrel);
        if (source != null && fireSound != null)
        {
            source.Pitch = 0.9f + PitchSpread * Random.Value;
            source.PlayOneShot(fireSound);
        }
        if (myanimation != null && myanimation[motion] is { } clip)
        {
            clip.Speed = fireAnimSpeed;
            myanimation.Play(motion);
        }
        currentammo -= 1;
        if (caseAt != null) QueueShell(caseAt, shellejectdelay);
        if (currentammo <= 0) reload();
    }

    /// <summary>What leaves the barrel: the resolver's rays (<see cref="projectilecount"/> of them).</summary>
    protected virtual void Discharge(Transform? barrel)
    {
        if (weaponfirer == null) return;
        weaponfirer.currentmuzzle = barrel;
        weaponfirer.fire();
    }

    /// <summary>A case thrown out at <paramref name="at"/> after <paramref name="delay"/> seconds.</summary>
    protected void QueueShell(Transform? at, float delay)
    {
        if (_shellCount < _shells.Length) _shells[_shellCount++] = new PendingShell { At = at, Due = Clock.Time + delay };
    }

    private void FlashMuzzle(Transform? barrel, Transform? smoke)
    {
        smoke?.SceneObject.GetComponent<ParticleEmitter>()?.Emit(1);
        if (barrel == null) return;
        barrel.LocalEulerAngles = new Vector3(0f, 0f, Random.Range(0f, 360f));
        barrel.SceneObject.SetActive(true);
        int slot = _flashes[0].Muzzle == null || _flashes[0].Muzzle == barrel ? 0 : 1;
        _flashes[slot].Muzzle = barrel;
        _flashes[slot].Until = Clock.Time + FlashSeconds;
    }

    private void EjectShell(Transform? at)
    {
        if (shell == null || at == null) return;
        var rotation = at.Rotation * MathX.AngleAxis(Random.Range(-90f, 90f), Vector3.UnitY);
        var copy = Pool.Spawn(shell, at.Position, rotation);
        if (copy?.GetComponent<Engine.Physics.RigidBody>() is { } body)
        {
            body.AddForce(at.TransformDirection(new Vector3(60f, 70f, 0f)));
            body.AddRelativeTorque(new Vector3(500f, 20f, 800f));
        }
    }

    /// <summary>Starts a reload when no motion plays, reloading is allowed, none is running and the gun is not being put away.</summary>
    public virtual void reload()
    {
        if (ReloadAllowed) StartReload(reloadAnim, reloadSound, ReloadFraction);
    }

    /// <summary>No motion plays, reloading is allowed, none is running and the gun is not being put away.</summary>
    protected bool ReloadAllowed => !Animating && canreload && !isreloading && !_puttingAway;

    /// <summary>
    /// A magazine reload on <paramref name="motion"/>: the magazine changes at <paramref name="split"/> of the motion's
    /// length, and the visible magazine is out of the gun until then.
    /// </summary>
    protected void StartReload(string motion, AudioClip? sound, float split)
    {
        float length = BeginReload(motion);
        double now = Clock.Time;
        _reloadMidAt = now + length * split;
        _reloadEndAt = now + length;
        // deactivateShell: the magazine is out of the gun until it changes
        clipShell?.SceneObject.SetActive(false);
        _clipShowAt = now + length * split;
        PlayOnce(myAudioSource, sound);
        myanimation?.Play(motion);
    }

    /// <summary>
    /// The start every reload shares: the call-out, and climbing, switching and aiming blocked until
    /// <see cref="EndReload"/>. Returns the length of <paramref name="motion"/>.
    /// </summary>
    protected float BeginReload(string motion)
    {
        if (HasVoices && World.Director.ActiveSceneName != Names.Scene.NightSurvival && Random.Range(1, 3) == 1) Voice(ReloadVoice);
        GameManager.Instance.reloading = true;
        if (playercontrol != null) playercontrol.canclimb = false;
        if (inventory != null) inventory.canswitch = false;
        canaim = false;
        isreloading = true;
        return myanimation?.Length(motion) ?? 0f;
    }

    /// <summary>A full magazine, or what the reserve holds, replaces what was left in the old one.</summary>
    protected void TakeMagazine()
    {
        int take = Math.Min(clipSize, ammo);
        currentammo = ammo >= clipSize ? clipSize : ammo; // what was left in the old magazine is dropped
        ammo -= take;
        inventory?.UpdateCurrentWeaponAmmo(ammo);
    }

    protected void EndReload()
    {
        _reloadMidAt = _reloadEndAt = -1f;
        canaim = true;
        isreloading = false;
        if (inventory != null) inventory.canswitch = true;
        if (playercontrol != null) playercontrol.canclimb = true;
        GameManager.Instance.reloading = false;
    }

    // ---- melee and grenades ---------------------------------------------------------------------

    /// <summary>"Melee": the attached melee object strikes, unless it is already out.</summary>
    protected virtual void StartMelee()
    {
        if (meleeweapon != null && !meleeweapon.SceneObject.ActiveSelf) Borrow(meleeweapon, Names.Message.melee);
    }

    /// <summary>"ThrowGrenade" (the grenade count and the one-second rule already checked): the attached thrower throws.</summary>
    protected virtual void ThrowGrenade()
    {
        if (grenadethrower != null) Borrow(grenadethrower, Names.Message.throwstuff);
    }

    /// <summary>The gun is held down while the attached object plays its motion (<see cref="GiveBack"/> brings it
    /// back); timed, so a strike or a throw makes nothing new.</summary>
    private void Borrow(Transform attached, string message)
    {
        if (_borrowed != null) return;
        _borrowed = attached;
        canfire = false;
        retract = true;
        attached.SceneObject.SetActive(true);
        attached.SceneObject.Broadcast(message);
        Invoke(nameof(GiveBack), ClipLength(attached));
    }

    /// <summary>The end of a strike or a throw: the attached object goes away and the gun comes back.</summary>
    public void GiveBack()
    {
        var attached = _borrowed;
        if (attached == null) return;
        _borrowed = null;
        retract = false;
        canaim = true;
        canfire = true;
        attached.SceneObject.SetActive(false);
    }

    private static float ClipLength(Transform attached) =>
        attached.SceneObject.GetComponent<ClipPlayer>()?.Current?.Length is float l && l > 0f ? l : 0.5f;

    protected void Voice(int child)
    {
        if (!HasVoices || voices == null || child >= voices.Transform.ChildCount) return;
        voices.Transform.GetChild(child).SceneObject.GetComponent<AudioSource>()?.Play();
    }

    protected static void PlayOnce(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.Loop = false;
        source.Volume = 1f;
        source.Clip = clip;
        source.Play();
    }
}
