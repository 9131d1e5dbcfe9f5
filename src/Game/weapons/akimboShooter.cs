using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The two-handed firearm (the Double Pistol): the two barrels take turns, each shot spending one cartridge; the
/// view kick keeps the scene's value whether aiming or not, and it makes no call-outs.
/// </summary>
public sealed class akimboShooter : genericShooter
{
    public Transform? muzzle1, muzzle2;
    public Transform? muzzlesmoke1, muzzlesmoke2;
    public AudioSource? fireAudioSource1, fireAudioSource2;
    public string fireAnim1 = "fire1", fireAnim2 = "fire2";
    public Transform? shellPos1, shellPos2;
    public bool fireleft;

    public akimboShooter() => recoil = 2f;

    protected override bool AimSetsRecoil => false;

    protected override bool HasVoices => false;

    /// <summary>Damage "Pistol3Damage" + 10 and magazine "Pistol3Clipsize" × 4 + 20, whatever the object is called.</summary>
    protected override void ApplyStoredStats()
    {
        const int doublePistol = 1;
        (damage, clipSize) = GunCatalog.PlayStats(GameServices.Of(World).Preferences, doublePistol, Log);
        currentammo = clipSize;
    }

    protected override void StopExtraSources()
    {
        fireAudioSource1?.Stop();
        fireAudioSource2?.Stop();
    }

    public override void fire()
    {
        if (Animating) return;
        Kick();
        cameracontroller?.dorecoil(recoil);
        if (!fireleft)
        {
            fireleft = true;
            FireThrough(muzzle1, muzzlesmoke1, fireAudioSource1, fireAnim1, shellPos1);
        }
        else
        {
            fireleft = false;
            FireThrough(muzzle2, muzzlesmoke2, fireAudioSource2, fireAnim2, shellPos2);
        }
    }
}
