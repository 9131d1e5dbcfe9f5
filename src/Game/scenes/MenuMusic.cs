/*
 * Puts the looping menu track into a world as an audio source that PlayOnStart sets going without
 * a separate play call.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.SceneData;

/// <summary>The theme that plays under the splash and the main menu.</summary>
public static class MenuMusic
{
    public const string ObjectName = "Music";
    public const float Volume = 0.6f;

    /// <summary>
    /// Nothing here checks for an existing source, so a second call on the same world would layer
    /// the track.
    /// </summary>
    public static AudioSource Add(World world)
    {
        var source = world.CreateObject(ObjectName).AddComponent<AudioSource>();
        source.Clip = Sounds.MenuMusic;
        source.Loop = true;
        source.Group = AudioGroup.Music;
        source.Volume = Volume;
        source.Priority = 0;
        source.PlayOnStart = true;
        return source;
    }
}
