using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The double barrel: the right barrel fires first, then the left. Two reloads: with both barrels fired,
/// <see cref="setreload"/> breaks it open, the spent shells come out at 0.5 of the motion, the fresh pair is in at
/// 0.7 and it closes over the last 0.3; with one barrel fired, <see cref="setreload2"/> (<see cref="reload2Anim"/>)
/// swaps that one shell at the half and keeps the live one.
/// </summary>
public sealed class Thumper : FamilyShooter
{
    public const float OutAt = 0.5f, InAfter = 0.2f, CloseAfter = 0.3f, OneShellAt = 0.5f;

    public Transform? muzzleLeft, muzzleRight;
    public Transform? muzzlesmokeleft, muzzlesmokeright;
    public Transform? clipShellLeft, clipShellRight;
    public Transform? shellPosLeft, shellPosRight;
    public string reload2Anim = "reload2";
    public AudioClip? reload2Sound;
    public bool fireleft;

    public override void fire()
    {
        if (Animating) return;
        Kick();
        cameracontroller?.dorecoil(recoil);
        var (barrel, smoke) = fireleft ? (muzzleLeft, muzzlesmokeleft) : (muzzleRight, muzzlesmokeright);
        fireleft = !fireleft;
        // a break-action keeps its cases until it is opened
        FireThrough(barrel, smoke, fireAudioSource, fireAnim, null);
    }

    public override void reload()
    {
        if (!ReloadAllowed) return;
        if (currentammo > 0 && currentammo == clipSize - 1) StartRoutine(setreload2(BeginReload(reload2Anim)));
        else StartRoutine(setreload(BeginReload(reloadAnim)));
    }

    /// <summary>Both barrels: out at half the motion, the pair in 0.2 later, closed over the last 0.3.</summary>
    public IEnumerator setreload(float length)
    {
        PlayOnce(myAudioSource, reloadSound);
        myanimation?.Play(reloadAnim);
        yield return new WaitSeconds(length * OutAt);
        clipShellLeft?.SceneObject.SetActive(false);
        clipShellRight?.SceneObject.SetActive(false);
        QueueShell(shellPosLeft, 0f);
        QueueShell(shellPosRight, 0.04f);
        yield return new WaitSeconds(length * InAfter);
        TakeMagazine();
        fireleft = false;
        clipShellLeft?.SceneObject.SetActive(true);
        clipShellRight?.SceneObject.SetActive(true);
        yield return new WaitSeconds(length * CloseAfter);
        EndReload();
    }

    /// <summary>One barrel: the fired shell is swapped at half the motion; the live one stays.</summary>
    public IEnumerator setreload2(float length)
    {
        PlayOnce(myAudioSource, reload2Sound);
        myanimation?.Play(reload2Anim);
        yield return new WaitSeconds(length * OneShellAt);
        // the right barrel fires first, so with one fired the spent shell is on the right
        QueueShell(shellPosRight, 0f);
        if (ammo > 0)
        {
            currentammo += 1;
            ammo -= 1;
            inventory?.UpdateCurrentWeaponAmmo(ammo);
            fireleft = false;
        }
        yield return new WaitSeconds(length * (1f - OneShellAt));
        EndReload();
    }
}
