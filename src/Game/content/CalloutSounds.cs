using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Tactical;
using static DuskRaid.Engine.Audio.Synth;
using static DuskRaid.Game.Content.Sounds;

namespace DuskRaid.Game.Content;

/// <summary>
/// The soldiers' call-outs, made by code once per process: a shouted phrase of a few syllables (formant vowels
/// between noise and buzz consonants) squeezed through a radio, narrow band and overdriven, with the key-up click
/// before and the squelch after.
/// </summary>
public static class CalloutSounds
{
    private static readonly Lazy<AudioClip>[] _clips =
    {
        new(() => Make(Callout.Contact)), new(() => Make(Callout.Reloading)), new(() => Make(Callout.Flanking)),
        new(() => Make(Callout.Grenade)), new(() => Make(Callout.ManDown)),
    };

    /// <summary>The voice of one call-out.</summary>
    public static AudioClip Of(Callout what) => _clips[Math.Clamp((int)what, 0, _clips.Length - 1)].Value;

    /// <summary>The sounds around a vowel: stops (a burst), hisses (a band of noise) and hums (a short voiced murmur).</summary>
    private enum C { None, K, T, D, G, F, S, N, M, L, R }

    /// <summary>One syllable: the consonant before, the vowel gliding from one to another, its length and pitch, the consonant after.</summary>
    private readonly record struct Syllable(C Onset, Vowel From, Vowel To, float Seconds, float PitchFrom, float PitchTo, C Coda = C.None);

    private static readonly Vowel Ee = new(300f, 2200f, 2900f);

    private static Syllable[] Phrase(Callout what) => what switch
    {
        Callout.Contact => new Syllable[] { new(C.K, Vowels.Oh, Vowels.Uh, 0.1f, 185f, 175f, C.N), new(C.T, Vowels.Ah, Vowels.Eh, 0.17f, 205f, 160f, C.K) },
        Callout.Reloading => new Syllable[]
        {
            new(C.R, Ee, Ee, 0.07f, 175f, 180f), new(C.L, Vowels.Oh, Vowels.Oh, 0.15f, 205f, 190f, C.D),
            new(C.None, Ee, Ee, 0.1f, 170f, 150f, C.N),
        },
        Callout.Flanking => new Syllable[] { new(C.F, Vowels.Ah, Vowels.Eh, 0.17f, 200f, 185f, C.K), new(C.None, Ee, Ee, 0.1f, 165f, 145f, C.N) },
        Callout.Grenade => new Syllable[] { new(C.G, Vowels.Eh, Vowels.Uh, 0.07f, 190f, 185f, C.N), new(C.None, Vowels.Eh, Ee, 0.2f, 225f, 165f, C.D) },
        _ => new Syllable[] { new(C.M, Vowels.Ah, Vowels.Eh, 0.15f, 190f, 180f, C.N), new(C.D, Vowels.Ah, Vowels.Oh, 0.22f, 205f, 150f, C.N) },
    };

    private static AudioClip Make(Callout what)
    {
        uint seed = 7100u + (uint)what * 37u;
        var parts = new List<float[]> { Squelch(0.05f, seed, 0.5f) };
        foreach (var s in Phrase(what))
        {
            if (s.Onset != C.None) parts.Add(Consonant(s.Onset, seed++));
            float len = s.Seconds, from = s.PitchFrom, to = s.PitchTo;
            var v = Voice(len, t => from + (to - from) * Math.Clamp(t / len, 0f, 1f), s.From, s.To, seed++, 0.14f, 0.2f);
            parts.Add(Adsr(v, 0.012f, 0.03f, 0.85f, 0.04f));
            if (s.Coda != C.None) parts.Add(Consonant(s.Coda, seed++));
            parts.Add(Silence(0.025f));
        }
        var voice = Concat(parts.ToArray());
        var radio = new float[voice.Length + SampleCount(0.2f)];
        MixInto(radio, voice);
        // The radio: a narrow band, overdriven, with hiss under it and the squelch when the key is let go.
        radio = SoftClip(LowPass(HighPass(radio, 420f), 2900f), 3.2f);
        MixInto(radio, Gain(BandPass(WhiteNoise(Seconds(radio.Length), seed + 99), 1800f, 0.5f), 0.035f));
        MixInto(radio, Squelch(0.16f, seed + 7, 0.45f), Seconds(voice.Length));
        return GunSounds.Finish("Callout" + what, radio, 0.8f);
    }

    private static float[] Squelch(float seconds, uint seed, float amplitude) =>
        ExpDecay(BandPass(WhiteNoise(seconds, seed, amplitude), 2200f, 0.6f), seconds * 0.35f, 0.002f);

    private static float[] Consonant(C c, uint seed) => c switch
    {
        C.K => ExpDecay(BandPass(WhiteNoise(0.045f, seed), 1900f, 1.4f), 0.012f, 0.001f),
        C.T => ExpDecay(BandPass(WhiteNoise(0.04f, seed), 3600f, 1.2f), 0.01f, 0.001f),
        C.D => Gain(ExpDecay(BandPass(WhiteNoise(0.03f, seed), 2600f, 1.2f), 0.007f, 0.001f), 0.7f),
        C.G => Gain(ExpDecay(BandPass(WhiteNoise(0.035f, seed), 1500f, 1.4f), 0.009f, 0.001f), 0.7f),
        C.F => Adsr(BandPass(WhiteNoise(0.07f, seed, 0.5f), 3000f, 0.7f), 0.015f, 0.02f, 0.8f, 0.02f),
        C.S => Adsr(BandPass(WhiteNoise(0.08f, seed, 0.6f), 3800f, 1f), 0.015f, 0.02f, 0.8f, 0.02f),
        _ => Murmur(c, seed),
    };

    /// <summary>A nasal or a liquid: a short, soft voiced sound.</summary>
    private static float[] Murmur(C c, uint seed)
    {
        var shape = c switch
        {
            C.N => new Vowel(280f, 1700f, 2600f),
            C.M => new Vowel(280f, 1000f, 2300f),
            C.L => new Vowel(360f, 1100f, 2700f),
            _ => new Vowel(420f, 1300f, 1700f),
        };
        var m = Voice(0.06f, _ => 180f, shape, shape, seed, 0.05f);
        return Gain(Adsr(m, 0.01f, 0.02f, 0.7f, 0.02f), 0.45f);
    }
}
