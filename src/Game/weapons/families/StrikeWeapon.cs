using DuskRaid.Engine;
using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// A hand weapon that strikes instead of shooting (knife, bat, torch): each press of "Fire1" swings a blow picked
/// at random with a random swish, and the blow lands through the shot resolver's short melee ray
/// <see cref="firedelay"/> after the swing starts. It carries no ammunition (its HUD text stays empty) and answers
/// only "Fire1" and "ThrowGrenade" unless a tool says otherwise.
/// </summary>
public abstract class StrikeWeapon : genericShooter
{
    public List<AudioClip> fireSounds = new();
    public float firedelay = 0.22f;

    [NotCopied] private double _blowAt = -1;

    protected StrikeWeapon()
    {
        ammo = -1;
        clipSize = currentammo = 1;
    }

    protected override bool HasVoices => false;

    protected override bool AimsDownSights => false;

    protected override bool Reads(string control) => control != "Reload";

    /// <summary>The motion of the next blow.</summary>
    protected abstract string PickBlow();

    /// <summary>Blows landed since the weapon was made.</summary>
    public int BlowsLanded { get; private set; }

    public override void fire()
    {
        if (Animating) return;
        ShotsFired++;
        string blow = PickBlow();
        if (myanimation != null && myanimation[blow] is { } clip)
        {
            clip.Speed = fireAnimSpeed;
            myanimation.Play(blow);
        }
        if (fireAudioSource != null && fireSounds.Count > 0)
        {
            fireAudioSource.Pitch = 0.9f + 0.1f * Random.Value;
            fireAudioSource.PlayOneShot(fireSounds[Random.Range(0, fireSounds.Count)]);
        }
        // the blow lands part way through the swing, timed by the frame step so swinging makes no garbage
        _blowAt = Clock.Time + firedelay;
    }

    /// <summary>The delayed half of a blow: the short melee ray.</summary>
    public void firedelayed()
    {
        BlowsLanded++;
        weaponfirer?.fireMelee();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_blowAt >= 0 && Clock.Time >= _blowAt)
        {
            _blowAt = -1;
            firedelayed();
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _blowAt = -1;
    }

    /// <summary>One of the named motions, at random.</summary>
    protected string Pick(List<string> motions) => motions.Count == 0 ? fireAnim : motions[Random.Range(0, motions.Count)];
}
