using DuskRaid.Engine.Audio;
using static DuskRaid.Engine.Audio.Synth;

namespace DuskRaid.Game.Content;

/// <summary>
/// The cues of the player's hits, heard over the fight and told apart at once: a dry tick for a hit, a bright ring
/// for a head shot, and for a kill a low thump under a falling two-note chime. Made once per process, at full scale like the
/// rest; the HUD's source sets how loud they play.
/// </summary>
public static class HitSounds
{
    private static readonly Lazy<AudioClip> _body = new(MakeBody);
    private static readonly Lazy<AudioClip> _head = new(MakeHead);
    private static readonly Lazy<AudioClip> _kill = new(MakeKill);

    /// <summary>A hit on the body or a limb.</summary>
    public static AudioClip Body => _body.Value;

    /// <summary>A hit on the head.</summary>
    public static AudioClip Head => _head.Value;

    /// <summary>The hit that kills.</summary>
    public static AudioClip Kill => _kill.Value;

    // faded first, so the peak set afterwards is the peak heard
    private static AudioClip Finish(string name, float[] s) => ToClip(name, Normalize(FadeEdges(s, 0.003f, 0.01f), Sounds.Peak));

    private static float[] Ping(float hz, float seconds, float tau) => ExpDecay(Tone(Waveform.Sine, seconds, hz), tau, 0.0008f);

    private static AudioClip MakeBody()
    {
        var s = new float[SampleCount(0.09f)];
        MixInto(s, Gain(ExpDecay(BandPass(WhiteNoise(0.03f, 8101), 2600f, 2f), 0.004f, 0.0003f), 1.2f));
        MixInto(s, Gain(Ping(1850f, 0.06f, 0.012f), 0.7f));
        MixInto(s, Gain(Ping(240f, 0.08f, 0.02f), 0.5f));
        return Finish("HitBody", s);
    }

    private static AudioClip MakeHead()
    {
        var s = new float[SampleCount(0.3f)];
        MixInto(s, Gain(ExpDecay(HighPass(WhiteNoise(0.02f, 8201), 4000f), 0.003f, 0.0002f), 0.9f));
        MixInto(s, Ping(2640f, 0.28f, 0.07f));
        MixInto(s, Gain(Ping(3960f, 0.2f, 0.04f), 0.45f));
        MixInto(s, Gain(Ping(5710f, 0.12f, 0.02f), 0.2f));
        return Finish("HitHead", s);
    }

    private static AudioClip MakeKill()
    {
        var s = new float[SampleCount(0.5f)];
        MixInto(s, Gain(ExpDecay(Sweep(Waveform.Sine, 0.25f, 160f, 70f), 0.06f, 0.001f), 1.1f));
        MixInto(s, Gain(ExpDecay(LowPass(WhiteNoise(0.05f, 8301), 1400f), 0.01f, 0.0005f), 0.6f));
        MixInto(s, Gain(Ping(1568f, 0.3f, 0.07f), 0.55f), 0.015f);
        MixInto(s, Gain(Ping(1175f, 0.4f, 0.1f), 0.6f), 0.1f);
        return Finish("HitKill", s);
    }
}
