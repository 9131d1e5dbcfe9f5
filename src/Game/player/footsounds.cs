using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Player;

/// <summary>A foot or a loose prop that sounds when it touches something: a clip of <see cref="Sounds"/> (never the last one twice), unless one still plays.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class footsounds : Component, ICollisionReceiver
#pragma warning restore CS8981
{
    public AudioSource? myaudio;
    public List<AudioClip> Sounds = new();

    public void OnCollision(Collision collision)
    {
        if (myaudio == null || myaudio.IsPlaying) return;
        explosionForce.PlayNoRepeat(this, myaudio, Sounds);
    }
}
