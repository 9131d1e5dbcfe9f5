using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The self-contained rifle: it strikes with its own bayonet (<see cref="meleeAnim"/>, a melee ray through the
/// shot resolver partway through) and fires its own launcher (<see cref="throwAnim"/>: a <see cref="grenade"/> is
/// launched <see cref="throwdelay"/> later with <see cref="throwforce"/>), in place of the attached knife and
/// grenade hand; now and then, while it is left alone, it plays an idle motion (<see cref="ambientAnim"/>, every 4
/// to 12 s). An empty magazine is changed with <see cref="reloadClipAnim"/> (the bolt has to be released too), a
/// part-used one with the plain reload.
/// </summary>
public sealed class AutoShooter : FamilyShooter
{
    public const float AmbientMin = 4f, AmbientMax = 12f;
    /// <summary>Fraction of the melee motion at which the blow lands.</summary>
    public const float MeleeLands = 0.4f;

    public string meleeAnim = "melee";
    public AudioClip? meleeSound;
    public string throwAnim = "throw";
    public AudioClip? throwSound;
    public SceneObject? grenade;
    public float throwforce = 260f;
    public float throwdelay = 0.35f;
    public string ambientAnim = "ambient";
    public string reloadClipAnim = "reloadclip";
    public AudioClip? reloadClipSound;

    [NotCopied] private double _blowAt = -1, _launchAt = -1, _ambientAt = -1;
    [NotCopied] private SceneObject? _launched;

    /// <summary>Blows struck and grenades launched since the rifle was made.</summary>
    public int Blows { get; private set; }

    public int Launches { get; private set; }

    protected override bool HasVoices => false;

    protected override void StartMelee()
    {
        if (myanimation == null || !myanimation.Has(meleeAnim)) return;
        PlayOnce(myAudioSource, meleeSound);
        myanimation.Play(meleeAnim);
        _blowAt = Clock.Time + myanimation.Length(meleeAnim) * MeleeLands;
    }

    protected override void ThrowGrenade()
    {
        if (inventory == null || inventory.grenade <= 0 || myanimation == null) return;
        inventory.grenade -= 1;
        PlayOnce(myAudioSource, throwSound);
        myanimation.Play(throwAnim);
        _launchAt = Clock.Time + throwdelay;
    }

    public override void reload()
    {
        if (!ReloadAllowed) return;
        if (currentammo <= 0) StartReload(reloadClipAnim, reloadClipSound, ReloadFraction);
        else StartReload(reloadAnim, reloadSound, ReloadFraction);
    }

    protected override void AfterFrame()
    {
        double now = Clock.Time;
        if (_blowAt >= 0 && now >= _blowAt)
        {
            _blowAt = -1;
            Blows++;
            weaponfirer?.fireMelee();
        }
        if (_launched != null)
        {
            // the launch push comes on the frame after the grenade is made, when its body is in the world
            if (_launched.IsAlive() && _launched.GetComponent<RigidBody>() is { } body)
                body.AddRelativeForce(new Vector3(0f, throwforce * 0.25f, throwforce));
            _launched = null;
        }
        if (_launchAt >= 0 && now >= _launchAt)
        {
            _launchAt = -1;
            Launch();
        }
        if (_ambientAt < 0 || Animating || isreloading) _ambientAt = now + Random.Range(AmbientMin, AmbientMax);
        else if (now >= _ambientAt)
        {
            _ambientAt = -1;
            if (myanimation != null && myanimation.Has(ambientAnim)) myanimation.Play(ambientAnim);
        }
    }

    private void Launch()
    {
        if (grenade == null) return;
        var from = muzzle ?? Transform;
        var aim = rayfirer ?? Transform;
        Launches++;
        _launched = World.Instantiate(grenade, from.Position, aim.Rotation);
    }

    protected override void OnDisabled()
    {
        _blowAt = _launchAt = _ambientAt = -1;
        _launched = null;
        base.OnDisabled();
    }
}
