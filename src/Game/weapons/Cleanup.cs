using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Game.Weapons;

/// <summary>Removes its object <see cref="waitTime"/> seconds after it is created (a pooled copy goes back to its pool instead).</summary>
public sealed class waitAndDestroy : Component
{
    public float waitTime = 5f;

    protected override void OnCreated() => EffectPool.RemoveLater(this, waitTime);
}

/// <summary>An ejected case: it goes after <see cref="waitTime"/> and clinks when it lands on something.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class shell : Component, ICollisionReceiver
#pragma warning restore CS8981
{
    public float waitTime = 2f;
    public AudioSource? myAudioSource;
    public List<AudioClip> shellsounds = new();
    public LayerMask desiredmask = LayerMask.Everything;

    protected override void OnCreated()
    {
        myAudioSource ??= GetComponent<AudioSource>();
        EffectPool.RemoveLater(this, waitTime);
    }

    public void OnCollision(Collision collision)
    {
        if (myAudioSource == null || myAudioSource.IsPlaying || shellsounds.Count == 0) return;
        myAudioSource.Clip = shellsounds[Random.Range(0, shellsounds.Count)];
        myAudioSource.Play();
    }
}
