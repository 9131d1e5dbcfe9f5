using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Player;

/// <summary>Plays one clip of <see cref="Sounds"/> when its object is made (a dropped case, a broken bottle).</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class playrandomsound : Component
#pragma warning restore CS8981
{
    public AudioSource? myaudio;
    public List<AudioClip> Sounds = new();

    protected override void OnCreated()
    {
        myaudio ??= GetComponent<AudioSource>();
        explosionForce.PlayNoRepeat(this, myaudio, Sounds);
    }
}
