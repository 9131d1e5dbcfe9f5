using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// A placed remote charge. It blinks while it waits; told to <see cref="explode"/> it beeps for
/// <see cref="waitdetonate"/> seconds, creates <see cref="explosion"/> where it lies and removes itself.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class remotebomb : Component
#pragma warning restore CS8981
{
    public float waitdetonate = 0.8f;
    public SceneObject? explosion;
    public Light? blinker;
    public AudioSource? myAudioSource;
    public AudioClip? beepSound;

    [NotCopied] private bool _going;

    /// <summary>Whether the charge is counting down to its blast.</summary>
    public bool Detonating => _going;

    public void explode()
    {
        if (_going || SceneObject.IsDestroying) return;
        _going = true;
        StartRoutine(detonate());
    }

    private IEnumerator detonate()
    {
        myAudioSource?.PlayOneShot(beepSound!);
        yield return new WaitSeconds(waitdetonate);
        EffectPool.Show(World, explosion, Transform.Position, Transform.Rotation);
        World.Destroy(SceneObject);
    }

    protected override void OnFrame()
    {
        if (blinker == null) return;
        // a slow blink while armed, a fast one once the count has begun
        double rate = _going ? 10.0 : 1.2;
        blinker.Intensity = (Clock.Time * rate) % 1.0 < 0.3 ? 1.2f : 0f;
    }
}
