using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Player;

/// <summary>A prop that knocks when it hits something faster than 2 m/s (a crate falling, a drum knocked over), unless a knock still plays.</summary>
public sealed class ImpactAudio : Component, ICollisionReceiver
{
    public const float MinimumSpeed = 2f;

    public AudioSource? myaudio;
    public List<AudioClip> impactSounds = new();

    public void OnCollision(Collision collision)
    {
        if (myaudio == null || myaudio.IsPlaying || collision.RelativeVelocity.Length() <= MinimumSpeed) return;
        explosionForce.PlayNoRepeat(this, myaudio, impactSounds);
    }
}
