using DuskRaid.Engine.Audio;
using static DuskRaid.Engine.Audio.Synth;

namespace DuskRaid.Game.Content;

/// <summary>
/// The sounds of a mission's end, made by code: the completion signal that plays when a level is decided, the
/// radio voice of a win and of a loss, and the short radio calls of the voice holder. Each is made once per process.
/// </summary>
public static class MissionSounds
{
    /// <summary>Voice slots of the level's voice holder; the last two are the win and the loss voice.</summary>
    public const int VoiceCount = 10;

    private static readonly Lazy<AudioClip> _complete = new(MakeComplete);
    private static readonly Lazy<AudioClip> _winVoice = new(MakeWinVoice);
    private static readonly Lazy<AudioClip> _lossVoice = new(MakeLossVoice);
    private static readonly Lazy<AudioClip>[] _calls = Enumerable.Range(0, VoiceCount - 2).Select(i => new Lazy<AudioClip>(() => MakeCall(i))).ToArray();

    /// <summary>Two radio pips and a bell: the level is decided (won or lost).</summary>
    public static AudioClip LevelComplete => _complete.Value;
    /// <summary>A cheering radio voice, rising: the compound is taken.</summary>
    public static AudioClip WinVoice => _winVoice.Value;
    /// <summary>A grim radio voice, falling, with heavier static: the raid failed.</summary>
    public static AudioClip LossVoice => _lossVoice.Value;
    /// <summary>A short radio call of slot <paramref name="index"/> (0 to 7).</summary>
    public static AudioClip Call(int index) => _calls[((index % _calls.Length) + _calls.Length) % _calls.Length].Value;

    /// <summary>The clip of each voice slot: calls, then the win voice (8) and the loss voice (9).</summary>
    public static AudioClip VoiceOf(int slot) => slot switch
    {
        VoiceCount - 2 => WinVoice,
        VoiceCount - 1 => LossVoice,
        _ => Call(slot),
    };

    private static AudioClip MakeComplete()
    {
        var s = new float[SampleCount(1.6f)];
        MixInto(s, Pip(1320f, 0.09f), 0f, 0.6f);
        MixInto(s, Pip(1760f, 0.12f), 0.14f, 0.6f);
        foreach (var (hz, level) in new[] { (660f, 1f), (1320f, 0.4f), (1821f, 0.22f) })
            MixInto(s, FadeEdges(ExpDecay(Tone(Waveform.Sine, 1.3f, hz, level), 0.45f, 0.003f), 0.002f, 0.05f), 0.3f, 0.7f);
        return Finish("LevelComplete", s);
    }

    private static AudioClip MakeWinVoice()
    {
        // "Compound clear!" as a radio voice: three syllables on a rising line, the last held.
        var s = new float[SampleCount(1.7f)];
        MixInto(s, Squelch(0.08f, 9101), 0f, 0.5f);
        MixInto(s, Syllable(0.16f, 150f, 165f, 540f, 850f, 9102), 0.1f);
        MixInto(s, Syllable(0.2f, 160f, 185f, 640f, 1190f, 9103), 0.28f);
        MixInto(s, Syllable(0.55f, 190f, 240f, 750f, 1750f, 9104), 0.52f);
        MixInto(s, Gain(BandPass(WhiteNoise(1.7f, 9105), 2200f, 0.7f), 0.04f));
        MixInto(s, Squelch(0.12f, 9106), 1.2f, 0.5f);
        return Finish("WinVoice", Radio(s));
    }

    private static AudioClip MakeLossVoice()
    {
        // "Man down... pull back" as a radio voice: low, falling, broken by static.
        var s = new float[SampleCount(2.1f)];
        MixInto(s, Squelch(0.1f, 9201), 0f, 0.6f);
        MixInto(s, Syllable(0.22f, 140f, 125f, 750f, 1150f, 9202), 0.12f);
        MixInto(s, Syllable(0.34f, 130f, 100f, 540f, 850f, 9203), 0.38f);
        MixInto(s, Syllable(0.2f, 120f, 110f, 640f, 1190f, 9204), 0.95f);
        MixInto(s, Syllable(0.42f, 115f, 88f, 560f, 1750f, 9205), 1.18f);
        MixInto(s, Gain(BandPass(WhiteNoise(2.1f, 9206), 1800f, 0.6f), 0.09f));
        MixInto(s, Squelch(0.14f, 9207), 1.75f, 0.6f);
        return Finish("LossVoice", Radio(s));
    }

    private static AudioClip MakeCall(int index)
    {
        // A clipped "copy" or "moving": two syllables, pitch and vowels varied by the slot.
        uint seed = 9300u + (uint)index * 10u;
        float f0 = 130f + 12f * index;
        var s = new float[SampleCount(0.85f)];
        MixInto(s, Squelch(0.06f, seed), 0f, 0.5f);
        MixInto(s, Syllable(0.16f, f0, f0 * 1.05f, 500f + 30f * index, 900f + 110f * index, seed + 1), 0.08f);
        MixInto(s, Syllable(0.24f, f0 * 1.08f, f0 * 0.92f, 700f - 20f * index, 1700f - 90f * index, seed + 2), 0.26f);
        MixInto(s, Squelch(0.08f, seed + 3), 0.6f, 0.5f);
        return Finish("RadioCall" + index, Radio(s));
    }

    /// <summary>A voiced syllable: a buzzing source with its pitch gliding, shaped by two formants.</summary>
    private static float[] Syllable(float seconds, float f0From, float f0To, float f1, float f2, uint seed)
    {
        var src = Tone(Waveform.Saw, seconds, t => f0From + (f0To - f0From) * t / seconds);
        var breath = WhiteNoise(seconds, seed, 0.15f);
        for (int i = 0; i < src.Length; i++) src[i] = src[i] * 0.85f + breath[i];
        Func<float, float>[] centers = [_ => f1, _ => f2, _ => 2500f];
        var v = Resonate(src, centers, [1f, 0.6f, 0.25f], 6f);
        return Adsr(v, 0.02f, 0.05f, 0.8f, seconds * 0.35f);
    }

    /// <summary>The click and hiss of a radio key.</summary>
    private static float[] Squelch(float seconds, uint seed) =>
        ExpDecay(BandPass(WhiteNoise(seconds, seed), 3000f, 0.8f), seconds * 0.4f, 0.001f);

    private static float[] Pip(float hz, float seconds) => FadeEdges(Tone(Waveform.Square, seconds, hz, 0.5f), 0.003f, 0.02f);

    /// <summary>The narrow band of a field radio, a little overdriven.</summary>
    private static float[] Radio(float[] s) => SoftClip(LowPass(HighPass(s, 320f), 3200f), 2f);

    private static AudioClip Finish(string name, float[] s)
    {
        FadeEdges(s, 0.003f, 0.01f);
        float peak = Peak(s);
        if (peak > 0f) Gain(s, 0.85f / peak);
        return new AudioClip(name, s, SampleRate);
    }
}
