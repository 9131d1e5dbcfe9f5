using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Player;

/// <summary>Gives a loose prop its sounds: a scrape whenever it touches something, a knock when it lands hard.</summary>
public static class LoosePropSounds
{
    public static void AddTo(SceneObject prop)
    {
        var scrape = prop.AddComponent<AudioSource>();
        scrape.Spatial = true;
        scrape.Volume = 0.5f;
        var touch = prop.AddComponent<footsounds>();
        touch.myaudio = scrape;
        touch.Sounds = [FamilyToolSounds.Scrape(0), FamilyToolSounds.Scrape(1), FamilyToolSounds.Scrape(2)];
        var knock = prop.AddComponent<AudioSource>();
        knock.Spatial = true;
        var impact = prop.AddComponent<ImpactAudio>();
        impact.myaudio = knock;
        impact.impactSounds = [FamilyToolSounds.Knock(0), FamilyToolSounds.Knock(1), FamilyToolSounds.Knock(2)];
    }
}
