using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using static DuskRaid.Engine.Audio.Synth;

namespace DuskRaid.Game.Content;

/// <summary>
/// The weapons' synthesised sounds, each made once per process: a shot of its own per gun (a crack, a body and a
/// tail sized to the gun), reload, ready and empty clicks, the switch, the grenade throw, explosions, case clinks
/// and the melee swing.
/// </summary>
public static class GunSounds
{
    /// <summary>Per gun: crack brightness (Hz), body pitch (Hz), tail length (s), loudness, noise seed.</summary>
    private static readonly (float Crack, float Body, float Tail, float Gain, uint Seed)[] Shots =
    [
        (5200f, 180f, 0.25f, 0.8f, 8101),  // pistol: short and bright
        (4800f, 170f, 0.28f, 0.8f, 8102),  // double pistol
        (3800f, 140f, 0.22f, 0.75f, 8103), // smg: tight, fast
        (3300f, 120f, 0.3f, 0.85f, 8104),  // pdr
        (2600f, 95f, 0.45f, 0.95f, 8105),  // rifle: heavier body
        (1500f, 70f, 0.55f, 1f, 8106),     // pump gun: a deep boom
        (1100f, 48f, 0.9f, 1f, 8107),      // anti-materiel rifle: a long rolling blast
    ];

    /// <summary>
    /// The count 7 must match the rows of Shots. The clamps in Shot and Reload and the loop in
    /// MakeAll repeat it, so a new gun means changing them together.
    /// </summary>
    private static readonly Lazy<AudioClip>[] _shots = MakeLazies(7, i => MakeShot(i));
    private static readonly Lazy<AudioClip>[] _reloads = MakeLazies(7, i => MakeReload(i));
    private static readonly Lazy<AudioClip> _ready = new(MakeReady);
    private static readonly Lazy<AudioClip> _empty = new(MakeEmpty);
    private static readonly Lazy<AudioClip> _switch = new(MakeSwitch);
    private static readonly Lazy<AudioClip> _throw = new(MakeThrow);
    private static readonly Lazy<AudioClip> _swing = new(MakeSwing);
    private static readonly Lazy<AudioClip>[] _explosions = MakeLazies(3, i => MakeExplosion(i));
    private static readonly Lazy<AudioClip>[] _clinks = MakeLazies(3, i => MakeClink(i));
    private static readonly Lazy<AudioClip> _fire = new(MakeFireLoop);

    /// <summary>
    /// Out-of-range guns clamp to the nearest end: -1 plays gun 0 and 9 plays gun 6.
    /// </summary>
    public static AudioClip Shot(int gun) => _shots[Math.Clamp(gun, 0, 6)].Value;
    public static AudioClip Reload(int gun) => _reloads[Math.Clamp(gun, 0, 6)].Value;
    public static AudioClip Ready => _ready.Value;
    public static AudioClip Empty => _empty.Value;
    public static AudioClip Switch => _switch.Value;
    public static AudioClip Throw => _throw.Value;
    public static AudioClip Swing => _swing.Value;
    /// <summary>
    /// Variants wrap instead of clamping, so a caller can pass a running counter. Adding 3 before
    /// the second remainder keeps negatives in range: -1 gives -1, then 2, then 2.
    /// </summary>
    public static AudioClip Explosion(int i) => _explosions[(i % 3 + 3) % 3].Value;
    public static AudioClip Clink(int i) => _clinks[(i % 3 + 3) % 3].Value;
    public static AudioClip FireLoop => _fire.Value;

    public static IReadOnlyList<ContentEntry<AudioClip>> All { get; } = MakeAll();

    private static Lazy<AudioClip>[] MakeLazies(int n, Func<int, AudioClip> make)
    {
        var a = new Lazy<AudioClip>[n];
        for (int i = 0; i < n; i++)
        {
            // The copy gives each lambda its own index. Capturing i would leave them all reading
            // n, its value after the loop, when they finally run.
            int k = i;
            a[i] = new Lazy<AudioClip>(() => make(k));
        }
        return a;
    }

    /// <summary>
    /// Entries hold delegates, so building the list synthesises nothing. Each entry name equals the
    /// name its Make method gives the clip.
    /// </summary>
    private static ContentEntry<AudioClip>[] MakeAll()
    {
        var list = new List<ContentEntry<AudioClip>>();
        for (int i = 0; i < 7; i++)
        {
            int k = i;
            list.Add(new("Shot" + k, () => Shot(k)));
            list.Add(new("Reload" + k, () => Reload(k)));
        }
        list.Add(new("Ready", () => Ready));
        list.Add(new("Empty", () => Empty));
        list.Add(new("Switch", () => Switch));
        list.Add(new("Throw", () => Throw));
        list.Add(new("Swing", () => Swing));
        list.Add(new("FireLoop", () => FireLoop));
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            list.Add(new("Explosion" + k, () => Explosion(k)));
            list.Add(new("Clink" + k, () => Clink(k)));
        }
        return list.ToArray();
    }

    internal static AudioClip MakeShot(int gun)
    {
        var (crack, body, tail, gain, seed) = Shots[gun];
        // The tick rises with the gun index, from 3000 Hz for gun 0 to 3900 Hz for gun 6.
        return MakeShot("Shot" + gun, crack, body, tail, gain, seed, 3000f + gun * 150f);
    }

    /// <summary>A shot: the crack (brightness in Hz), the body (pitch in Hz), a tail, and the mechanism's tick.</summary>
    internal static AudioClip MakeShot(string name, float crack, float body, float tail, float gain, uint seed, float tick)
    {
        // The tail sets the length, and the other layers must fit in it: the shortest, 0.22 s,
        // gives a 0.27 s buffer, just enough for the 0.2 s body.
        var s = new float[SampleCount(tail + 0.05f)];
        MixInto(s, Gain(ExpDecay(HighPass(WhiteNoise(0.05f, seed), crack), 0.008f, 0.0005f), 1.2f));
        // The body falls in pitch as it fades: at 180 Hz it sweeps from 396 down to 108 Hz.
        MixInto(s, ExpDecay(Sweep(Waveform.Sine, 0.2f, body * 2.2f, body * 0.6f), 0.04f, 0.001f));
        MixInto(s, Gain(ExpDecay(LowPass(PinkNoise(tail, seed + 7), crack * 0.35f), tail * 0.28f, 0.002f), 0.9f));
        // the mechanism: a small metallic tick a moment after
        MixInto(s, Gain(ExpDecay(BandPass(WhiteNoise(0.03f, seed + 13), tick, 4f), 0.006f), 0.3f), 0.03f);
        // Soft clipping comes before the level is set, so its drive colours the tone while gain
        // alone decides the final peak.
        return Finish(name, SoftClip(s, 1.6f), gain);
    }

    internal static AudioClip MakeReload(int gun)
    {
        var s = new float[SampleCount(1.4f)];
        // Later guns sound deeper: the factor goes from 1 to 0.64, taking the first click from
        // 2200 to 1408 Hz.
        float low = 1f - gun * 0.06f;
        MixInto(s, Click(0.08f, (uint)(8201 + gun), 2200f * low), 0.15f);   // magazine out
        MixInto(s, Click(0.06f, (uint)(8211 + gun), 1500f * low), 0.6f);    // magazine in
        MixInto(s, Click(0.1f, (uint)(8221 + gun), 2800f * low), 0.95f, 1.2f); // slide or bolt
        return Finish("Reload" + gun, s, 0.7f);
    }

    /// <summary>
    /// Narrow noise around hz gives the clack, and a quiet square wave two octaves below gives it
    /// weight. The decay scales with the length, 0.012 s for a 0.06 s click.
    /// </summary>
    internal static float[] Click(float seconds, uint seed, float hz) =>
        ExpDecay(Mix(BandPass(WhiteNoise(seconds, seed), hz, 3f), Gain(Tone(Waveform.Square, seconds, hz * 0.25f), 0.15f)), seconds * 0.2f, 0.0008f);

    private static AudioClip MakeReady()
    {
        var s = new float[SampleCount(0.35f)];
        MixInto(s, Click(0.07f, 8301, 2600f));
        MixInto(s, Click(0.08f, 8302, 1900f), 0.14f);
        return Finish("Ready", s, 0.6f);
    }

    private static AudioClip MakeEmpty() => Finish("Empty", Click(0.06f, 8311, 3400f), 0.5f);

    private static AudioClip MakeSwitch()
    {
        var s = new float[SampleCount(0.3f)];
        MixInto(s, Gain(ExpDecay(BandPass(PinkNoise(0.2f, 8321), 900f, 1.2f), 0.05f), 0.6f));
        MixInto(s, Click(0.06f, 8322, 2400f), 0.12f);
        return Finish("Switch", s, 0.6f);
    }

    private static AudioClip MakeThrow()
    {
        // The filter centre climbs from 400 to 1360 Hz over the 0.4 s.
        var whoosh = BandPass(PinkNoise(0.4f, 8331), t => 400f + 2400f * t, 1.2f);
        // A half sine swells to full at 0.2 s and returns to zero. The result is not assigned, so
        // this relies on Envelope changing the array in place.
        Envelope(whoosh, t => MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.4f)));
        var s = new float[SampleCount(0.5f)];
        MixInto(s, Click(0.05f, 8332, 3000f)); // the pin
        MixInto(s, whoosh, 0.08f);
        return Finish("Throw", s, 0.7f);
    }

    private static AudioClip MakeSwing()
    {
        var whoosh = BandPass(PinkNoise(0.3f, 8341), t => 700f + 3000f * t, 1.5f);
        Envelope(whoosh, t => MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.3f)));
        return Finish("Swing", whoosh, 0.7f);
    }

    /// <summary>Seconds a blast's sound lasts: the crack and boom, then a rumble and echoes off the walls that roll on.</summary>
    public static float ExplosionSeconds(int i) => 4.2f + 0.3f * i;

    /// <summary>
    /// A blast: a sharp crack, a deep falling boom, the body of the blast, then a long low rumble that dies away over
    /// seconds, two dull echoes off far walls and debris pattering back down.
    /// </summary>
    internal static AudioClip MakeExplosion(int i)
    {
        float length = ExplosionSeconds(i);
        var s = new float[SampleCount(length)];
        var body = Gain(ExpDecay(LowPass(BrownNoise(1.6f, (uint)(8401 + i)), 320f + 60f * i), 0.45f, 0.003f), 1.6f);
        MixInto(s, body);
        MixInto(s, ExpDecay(Sweep(Waveform.Sine, 0.9f, 85f, 26f), 0.25f, 0.002f));
        MixInto(s, Gain(ExpDecay(HighPass(WhiteNoise(0.15f, (uint)(8411 + i)), 1800f), 0.03f), 0.7f));
        // the rumble: low noise that swells a little after the boom and fades slowly
        var rumble = LowPass(BrownNoise(length - 0.1f, (uint)(8431 + i)), t => 180f - 100f * MathX.Clamp01(t / 3f));
        Envelope(rumble, t => MathX.Clamp01(t / 0.25f) * MathF.Exp(-t / (1.1f + 0.15f * i)));
        MixInto(s, Gain(rumble, 1.3f), 0.08f);
        // echoes: the body again, later, duller and softer
        MixInto(s, LowPass(body, 500f), 0.42f + 0.05f * i, 0.35f);
        MixInto(s, LowPass(body, 300f), 1.05f + 0.08f * i, 0.18f);
        // debris falling back
        MixInto(s, Gain(ExpDecay(BandPass(PinkNoise(1.4f, (uint)(8421 + i)), 2500f, 2f), 0.45f), 0.2f), 0.5f);
        return Finish("Explosion" + i, SoftClip(s, 2f), 1f);
    }

    /// <summary>
    /// The two partials are not in a whole-number ratio (4200 and 6900 Hz for variant 0), which
    /// makes the ring sound like struck metal.
    /// </summary>
    private static AudioClip MakeClink(int i) =>
        Finish("Clink" + i, ExpDecay(Mix(Tone(Waveform.Sine, 0.12f, 4200f + 700f * i), Gain(Tone(Waveform.Sine, 0.12f, 6900f + 500f * i), 0.5f)), 0.03f, 0.0005f), 0.3f);

    private static AudioClip MakeFireLoop()
    {
        var s = Gain(LowPass(BrownNoise(2f, 8501), 900f), 0.8f);
        MixInto(s, Gain(ExpDecay(BandPass(WhiteNoise(2f, 8502), 2500f, 2f), 0.3f), 0.1f));
        return Finish("FireLoop", MakeSeamlessLoop(s, 0.2f), 0.5f);
    }

    /// <summary>
    /// Shared last step: scale to the given peak, then fade the ends so the clip does not start or
    /// stop with a click.
    /// </summary>
    internal static AudioClip Finish(string name, float[] s, float peak) => ToClip(name, FadeEdges(Normalize(s, peak)));
}
