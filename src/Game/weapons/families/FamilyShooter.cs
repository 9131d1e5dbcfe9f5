using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// What the firearm families add to the firearm: a working motion after each shot (a pump or a bolt, which the
/// next shot waits for and which throws the case), reloads that load round by round, and the visible rounds a
/// belt or a cylinder shows. Damage, magazine and reserve are the scene's values: a family's object name is no
/// entry of the gun catalog.
/// </summary>
public abstract class FamilyShooter : genericShooter
{
    [NotCopied] private double _cycleAt = -1;

    /// <summary>The motion that works the action after a shot (none: the gun cycles by itself).</summary>
    protected virtual string? CycleAnim => null;

    protected virtual AudioClip? CycleSound => null;

    /// <summary>The action is worked after the last round too (a bolt is; a pump with an empty tube is not).</summary>
    protected virtual bool CyclesWhenEmpty => true;

    /// <summary>A shot's working motion is still to come: no shot until it has been played.</summary>
    public bool Cycling => _cycleAt >= 0;

    public override void fire()
    {
        if (Animating || Cycling) return;
        setfire();
    }

    /// <summary>Fires, then, once the fire motion is over, works the action and throws out the case.</summary>
    public void setfire()
    {
        Kick();
        cameracontroller?.dorecoil(recoil);
        bool cycles = CycleAnim != null;
        FireThrough(muzzle, muzzlesmoke, fireAudioSource, fireAnim, cycles ? null : shellPos);
        if (cycles && (CyclesWhenEmpty || currentammo > 0))
            _cycleAt = Clock.Time + (myanimation?.Length(fireAnim) ?? 0f) / MathF.Max(0.01f, fireAnimSpeed);
    }

    protected override void OnFrame()
    {
        if (_cycleAt >= 0 && Clock.Time >= _cycleAt)
        {
            _cycleAt = -1;
            if (CycleAnim is { } motion)
            {
                PlayOnce(myAudioSource, CycleSound);
                myanimation?.Play(motion);
                QueueShell(shellPos, shellejectdelay);
            }
        }
        base.OnFrame();
        AfterFrame();
    }

    /// <summary>Runs after the firearm's own frame step (the visible rounds follow the count here).</summary>
    protected virtual void AfterFrame() { }

    protected override void OnDisabled()
    {
        _cycleAt = -1;
        base.OnDisabled();
    }

    /// <summary>Shows each of <paramref name="rounds"/> exactly when <paramref name="shows"/> says so for its number (from 1).</summary>
    protected static void ShowRounds(Transform?[] rounds, int magazine, Func<int, int, bool> shows)
    {
        for (int i = 0; i < rounds.Length; i++)
        {
            var o = rounds[i]?.SceneObject;
            bool on = shows(i + 1, magazine);
            if (o != null && o.ActiveSelf != on) o.SetActive(on);
        }
    }

    // ---- round-by-round reloads -----------------------------------------------------------------

    /// <summary>
    /// Opens the gun on <paramref name="openAnim"/>, then loads one round at a time from the reserve until the
    /// magazine is full or the reserve is empty, then closes on <paramref name="lastAnim"/>. Rounds already in the
    /// gun stay there. Switching, climbing and aiming stay blocked throughout.
    /// </summary>
    protected IEnumerator LoadRounds(string openAnim, string lastAnim, AudioClip? lastSound)
    {
        float open = BeginReload(openAnim);
        PlayOnce(myAudioSource, reloadSound);
        myanimation?.Play(openAnim);
        yield return Opening(open);
        while (currentammo < clipSize && ammo > 0)
        {
            string motion = RoundAnim(currentammo + 1);
            RoundStarts(currentammo + 1);
            PlayOnce(myAudioSource, RoundSound);
            myanimation?.Play(motion);
            yield return new WaitSeconds(myanimation?.Length(motion) ?? 0f);
            currentammo += 1;
            ammo -= 1;
            inventory?.UpdateCurrentWeaponAmmo(ammo);
        }
        RoundsDone();
        PlayOnce(myAudioSource, lastSound);
        myanimation?.Play(lastAnim);
        yield return new WaitSeconds(myanimation?.Length(lastAnim) ?? 0f);
        EndReload();
    }

    /// <summary>The opening of a round-by-round reload: by default the whole opening motion.</summary>
    protected virtual IEnumerator Opening(float length)
    {
        yield return new WaitSeconds(length);
    }

    /// <summary>The motion that loads round <paramref name="number"/> (counted from 1).</summary>
    protected virtual string RoundAnim(int number) => reloadAnim;

    protected virtual AudioClip? RoundSound => reloadSound;

    protected virtual void RoundStarts(int number) { }

    protected virtual void RoundsDone() { }
}
