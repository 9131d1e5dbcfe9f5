using DuskRaid.Engine.Audio;
using static DuskRaid.Engine.Audio.Synth;

namespace DuskRaid.Game.Content;

/// <summary>
/// The soldiers' sounds, made by code once per process. Their rifle is not the player's: a harder, drier crack
/// with a hollow mid-range body and a slap off the compound's walls, so a player hears which shots are his own.
/// </summary>
public static class EnemySounds
{
    private static readonly Lazy<AudioClip> _rifle = new(MakeRifle);

    /// <summary>One shot of a soldier's rifle.</summary>
    public static AudioClip RifleShot => _rifle.Value;

    private static AudioClip MakeRifle()
    {
        const uint seed = 9301;
        var s = new float[SampleCount(0.75f)];
        // The crack: brighter and shorter than the player's rifle.
        MixInto(s, Gain(ExpDecay(HighPass(WhiteNoise(0.04f, seed), 3400f), 0.005f, 0.0003f), 1.3f));
        // A hollow body in the mid range, where the player's rifle thumps low.
        MixInto(s, Gain(ExpDecay(BandPass(PinkNoise(0.18f, seed + 3), 820f, 1.6f), 0.035f, 0.001f), 1.1f));
        MixInto(s, Gain(ExpDecay(Sweep(Waveform.Triangle, 0.12f, 310f, 130f), 0.03f, 0.001f), 0.5f));
        // The slap off the walls a moment later, and a dull tail.
        MixInto(s, Gain(ExpDecay(BandPass(WhiteNoise(0.12f, seed + 5), 1700f, 1.2f), 0.03f, 0.002f), 0.35f), 0.11f);
        MixInto(s, Gain(ExpDecay(LowPass(BrownNoise(0.6f, seed + 9), 900f), 0.16f, 0.004f), 0.6f), 0.02f);
        return GunSounds.Finish("EnemyRifleShot", SoftClip(s, 1.8f), 0.85f);
    }
}
