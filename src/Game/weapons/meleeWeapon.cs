/*
 * Plays a melee swing and its sound at once, then leaves the blow to a routine that waits
 * firedelay seconds before it asks weaponfirer for one short melee ray.
 */
using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Weapons;

/// <summary>The attached melee object of the firearms: told "melee" it swings (a random motion) and strikes once after <see cref="firedelay"/>.</summary>
public sealed class meleeWeapon : Component
{
    public List<string> attackAnims = new();
    public AudioClip? attackSound;
    public AudioSource? myAudioSource;
    public float firedelay = 0.2f;
    public raycastfire? weaponfirer;
    public ClipPlayer? myanimation;

    protected override void OnCreated()
    {
        // A player or source assigned beforehand is kept; the lookup only fills a field that is
        // still null.
        myanimation ??= GetComponent<ClipPlayer>();
        myAudioSource ??= GetComponent<AudioSource>();
    }

    public void melee()
    {
        // With no names listed the swing is skipped, but the sound and the delayed blow still
        // follow.
        if (attackAnims.Count > 0) myanimation?.Play(attackAnims[Random.Range(0, attackAnims.Count)]);
        if (myAudioSource != null && attackSound != null)
        {
            myAudioSource.Clip = attackSound;
            myAudioSource.Play();
        }
        StartRoutine(firedelayed());
    }

    public IEnumerator firedelayed()
    {
        yield return new WaitSeconds(firedelay);
        weaponfirer?.fireMelee();
    }
}
