/*
 * Synthesises short sound effects in code and keeps each finished clip for reuse. A property or
 * indexed method hands a name and a recipe to Get, which runs the recipe on the first request and
 * returns the same clip from then on. Recipes layer tones and filtered noise into a float buffer,
 * shape them with envelopes, and end in Finish, which sets the peak level and builds the clip.
 * Sustained sounds pass through MakeSeamlessLoop before that last step. The noise seeds are fixed
 * in the code, and the clip table is the only shared state.
 */
using DuskRaid.Engine.Audio;
using static DuskRaid.Engine.Audio.Synth;

namespace DuskRaid.Game.Content;

/// <summary>
/// The synthesised sounds of the hand tools and of the world's props, each made once per process: the bow's
/// creak and twang, the crossbow's thwack and ratchet, the flamethrower's roar and ignition, the lighter, breaking
/// glass and a catching fire, blade and bat swishes, the chainsaw's idle and cut, the torch's click, the charge's
/// beep and the detonator; a sliding door's rumble and latch, a crate's knock and scrape.
/// </summary>
public static class FamilyToolSounds
{
    /// <summary>
    /// Keyed by the name given to Get, so two recipes under one name would share whichever was
    /// registered first. Touch it only while holding its lock.
    /// </summary>
    private static readonly Dictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);

    /// <summary>
    /// The lock covers just the lookup and insert. Synthesis runs in lazy.Value after the lock is
    /// released, so a slow recipe doesn't hold up requests for other names, while Lazy makes
    /// threads asking for the same name wait for a single run. An exception thrown by a recipe is
    /// cached too and is rethrown on later requests.
    /// </summary>
    private static AudioClip Get(string name, Func<AudioClip> make)
    {
        Lazy<AudioClip>? lazy;
        lock (_clips)
            if (!_clips.TryGetValue(name, out lazy))
                _clips[name] = lazy = new Lazy<AudioClip>(make);
        return lazy.Value;
    }

    public static AudioClip BowDraw => Get("BowDraw", () => Creak("BowDraw", 0.5f, 9101));
    public static AudioClip BowRelease => Get("BowRelease", () => Twang("BowRelease", 110f, 0.45f, 9102));
    public static AudioClip ArrowNock => Get("ArrowNock", () => Ticks("ArrowNock", 0.7f, [0.12f, 0.5f], 1800f, 9103));
    public static AudioClip CrossbowShot => Get("CrossbowShot", () => Twang("CrossbowShot", 75f, 0.35f, 9104, thwack: 1f));
    /// <summary>
    /// Seven clicks 0.1 s apart, then a longer gap of 0.25 s before the last one at 0.95 s.
    /// </summary>
    public static AudioClip CrossbowCrank => Get("CrossbowCrank", () => Ticks("CrossbowCrank", 1.2f, [0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.95f], 2600f, 9105));
    public static AudioClip FlameRoar => Get("FlameRoar", MakeFlameRoar);
    public static AudioClip Ignite => Get("Ignite", () => Whoomph("Ignite", 0.5f, 9106));
    public static AudioClip Lighter => Get("Lighter", MakeLighter);
    public static AudioClip GlassBurst => Get("GlassBurst", MakeGlassBurst);
    public static AudioClip Refuel => Get("Refuel", () => Ticks("Refuel", 1.4f, [0.15f, 0.9f, 1.2f], 1200f, 9107));
    /// <summary>
    /// The index wraps, so callers can pass a running counter: i = 4 gives variant 1, with key
    /// "Swish1", 1400 Hz and seed 9111. The key must use the same remainder as the pitch and seed,
    /// or variants would share a clip.
    /// </summary>
    public static AudioClip Swish(int i) => Get("Swish" + (i % 3), () => MakeSwish("Swish" + (i % 3), 900f + 500f * (i % 3), 0.28f, (uint)(9110 + i % 3)));
    public static AudioClip HeavySwish(int i) => Get("HeavySwish" + (i % 2), () => MakeSwish("HeavySwish" + (i % 2), 380f + 160f * (i % 2), 0.45f, (uint)(9120 + i % 2)));
    public static AudioClip KnifeFlip => Get("KnifeFlip", () => Ticks("KnifeFlip", 0.3f, [0.02f, 0.16f], 4200f, 9123));
    public static AudioClip SawIdle => Get("SawIdle", () => SawEngine("SawIdle", 38f, 0.35f, 9124));
    public static AudioClip SawCut => Get("SawCut", () => SawEngine("SawCut", 95f, 0.9f, 9125));
    public static AudioClip SawGrind => Get("SawGrind", () => SawEngine("SawGrind", 170f, 1.4f, 9129));
    public static AudioClip SawStart => Get("SawStart", MakeSawStart);
    public static AudioClip TorchClick => Get("TorchClick", () => Ticks("TorchClick", 0.2f, [0.02f], 3000f, 9126));
    public static AudioClip Beep => Get("Beep", () => Finish("Beep", ExpDecay(Tone(Waveform.Square, 0.09f, 2100f), 0.05f, 0.002f), 0.35f));
    public static AudioClip PlaceCharge => Get("PlaceCharge", MakePlaceCharge);
    public static AudioClip Detonator => Get("Detonator", () => Ticks("Detonator", 0.25f, [0.01f, 0.07f], 3600f, 9127));
    public static AudioClip DoorRumble => Get("DoorRumble", MakeDoorRumble);
    public static AudioClip DoorLatch => Get("DoorLatch", () => Ticks("DoorLatch", 0.4f, [0.02f, 0.12f], 900f, 9128));
    public static AudioClip Knock(int i) => Get("Knock" + (i % 3), () => MakeKnock("Knock" + (i % 3), 180f + 60f * (i % 3), (uint)(9130 + i % 3)));
    public static AudioClip Scrape(int i) => Get("Scrape" + (i % 3), () => MakeScrape("Scrape" + (i % 3), (uint)(9140 + i % 3)));

    /// <summary>
    /// Normalising comes last, so gains inside a recipe set only the balance between its layers, or
    /// how hard SoftClip is driven; the peak passed here sets the level of the finished clip.
    /// </summary>
    private static AudioClip Finish(string name, float[] s, float peak) => ToClip(name, FadeEdges(Normalize(s, peak)));

    /// <summary>
    /// A click made of noise around hz with a faint square tone two octaves below for body. The
    /// decay scales with the length: 0.07 s gives 0.014 s.
    /// </summary>
    private static float[] Tick(float seconds, uint seed, float hz) =>
        ExpDecay(Mix(BandPass(WhiteNoise(seconds, seed), hz, 3f), Gain(Tone(Waveform.Square, seconds, hz * 0.25f), 0.12f)), seconds * 0.2f, 0.0008f);

    /// <summary>
    /// Places one click at each time in at, given in seconds from the start. Each gets its own
    /// seed, and its pitch cycles through 1, 1.08 and 1.16 times hz so that repeats don't sound
    /// identical. A click lasts 0.07 s, so length should reach at least that far past the last
    /// time.
    /// </summary>
    private static AudioClip Ticks(string name, float length, float[] at, float hz, uint seed)
    {
        var s = new float[SampleCount(length)];
        for (int i = 0; i < at.Length; i++) MixInto(s, Tick(0.07f, seed + (uint)i, hz * (1f + 0.08f * (i % 3))), at[i]);
        return Finish(name, s, 0.6f);
    }

    private static AudioClip Creak(string name, float length, uint seed)
    {
        // wood and string under load: a rising, rough band of noise
        var s = BandPass(BrownNoise(length, seed), t => 300f + 500f * t / length, 6f);
        MixInto(s, Gain(Tone(Waveform.Saw, length, t => 90f + 60f * t / length), 0.08f));
        // Fades in over 0.1 s, then sags steadily to 0.6 of full level at the end.
        Envelope(s, t => MathF.Min(1f, t / 0.1f) * (1f - 0.4f * t / length));
        return Finish(name, s, 0.4f);
    }

    private static AudioClip Twang(string name, float hz, float length, uint seed, float thwack = 0.3f)
    {
        var s = new float[SampleCount(length)];
        // The string starts at 2.2 times its resting pitch and drops to it: 242 to 110 Hz for the
        // bow, 165 to 75 Hz for the crossbow.
        MixInto(s, ExpDecay(Sweep(Waveform.Triangle, length, hz * 2.2f, hz, 1f), length * 0.25f, 0.001f));
        MixInto(s, Gain(ExpDecay(LowPass(WhiteNoise(0.08f, seed), 1800f), 0.02f, 0.0005f), thwack));
        // the arrow leaving: a short whoosh
        var whoosh = BandPass(PinkNoise(0.25f, seed + 3), t => 2500f - 1500f * t / 0.25f, 1.5f);
        Envelope(whoosh, t => MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.25f)));
        // Starting at 0.02 s, the whoosh ends at 0.27 s, which fits the shorter of the two
        // callers' lengths, 0.35 s.
        MixInto(s, Gain(whoosh, 0.4f), 0.02f);
        return Finish(name, s, 0.7f);
    }

    private static AudioClip MakeFlameRoar()
    {
        var s = Gain(LowPass(BrownNoise(2f, 9201), 700f), 1f);
        MixInto(s, Gain(BandPass(PinkNoise(2f, 9202), 1600f, 0.8f), 0.35f));
        MixInto(s, Gain(HighPass(WhiteNoise(2f, 9203), 5000f), 0.05f)); // the hiss of the jet
        return Finish("FlameRoar", MakeSeamlessLoop(SoftClip(s, 1.4f), 0.25f), 0.6f);
    }

    private static AudioClip Whoomph(string name, float length, uint seed)
    {
        // The filter opens from 200 to 1800 Hz in 0.15 s, so the sound brightens as the flame
        // catches while the envelope below is already dying away.
        var s = LowPass(BrownNoise(length, seed), t => 200f + 1600f * MathF.Min(1f, t / 0.15f));
        Envelope(s, t => MathF.Min(1f, t / 0.06f) * MathF.Exp(-t / (length * 0.35f)));
        return Finish(name, s, 0.7f);
    }

    private static AudioClip MakeLighter()
    {
        var s = new float[SampleCount(0.9f)];
        MixInto(s, Tick(0.05f, 9211, 3000f), 0.02f);       // the lid
        MixInto(s, Gain(BandPass(WhiteNoise(0.12f, 9212), 5000f, 2f), 0.5f), 0.25f); // the flint wheel
        // The flame enters at 0.32 s, before the flint noise ends at 0.37 s, so the two overlap.
        // It fades to zero at 0.82 s, inside the 0.9 s buffer.
        var flame = BandPass(PinkNoise(0.5f, 9213), 900f, 0.7f);
        Envelope(flame, t => MathF.Min(1f, t / 0.05f) * (1f - t / 0.5f));
        MixInto(s, Gain(flame, 0.4f), 0.32f);
        return Finish("Lighter", s, 0.5f);
    }

    private static AudioClip MakeGlassBurst()
    {
        var s = new float[SampleCount(1.6f)];
        // Seven shards from 3200 to 8600 Hz, started 10 ms apart and with decays cycling through
        // 0.03, 0.04 and 0.05 s, so they scatter instead of ringing as one chord.
        for (int i = 0; i < 7; i++)
            MixInto(s, ExpDecay(Tone(Waveform.Sine, 0.2f, 3200f + 900f * i), 0.03f + 0.01f * (i % 3), 0.0004f), 0.01f * i, 0.4f);
        MixInto(s, Gain(ExpDecay(HighPass(WhiteNoise(0.3f, 9221), 3000f), 0.06f), 0.8f));
        var fire = LowPass(BrownNoise(1.4f, 9222), t => 300f + 1200f * MathF.Min(1f, t / 0.2f));
        Envelope(fire, t => MathF.Min(1f, t / 0.1f) * MathF.Exp(-t / 0.7f));
        MixInto(s, Gain(fire, 1.2f), 0.08f);
        return Finish("GlassBurst", s, 0.8f);
    }

    private static AudioClip MakeSwish(string name, float hz, float length, uint seed)
    {
        // The band climbs to 4.5 times hz at the midpoint and falls back, as when something passes
        // the ear: 900 to 4050 to 900 Hz for the first light swish. The squared sine below peaks
        // at the same moment.
        var s = BandPass(PinkNoise(length, seed), t => hz + 3.5f * hz * MathF.Sin(MathF.PI * MathF.Min(1f, t / length)), 1.6f);
        Envelope(s, t => MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, t / length)), 2f));
        return Finish(name, s, 0.65f);
    }

    /// <summary>A two-stroke engine: a saw buzz at the firing rate, rough with noise, looped.</summary>
    private static AudioClip SawEngine(string name, float hz, float rough, uint seed)
    {
        const float length = 1.5f;
        // The pitch wobbles by 3 percent either way, about 1.4 times a second, to keep the engine
        // from sounding like a steady tone. The other layers and the final filter also follow hz,
        // so raising it brightens the whole sound; rough changes only the noise.
        var s = Gain(Tone(Waveform.Saw, length, t => hz * (1f + 0.03f * MathF.Sin(t * 9f))), 0.6f);
        MixInto(s, Gain(Tone(Waveform.Square, length, hz * 0.5f), 0.25f));
        MixInto(s, Gain(BandPass(WhiteNoise(length, seed), hz * 18f, 1.2f), rough * 0.5f));
        s = LowPass(s, 1200f + hz * 20f);
        return Finish(name, MakeSeamlessLoop(SoftClip(s, 1.8f), 0.2f), 0.55f);
    }

    private static AudioClip MakeSawStart()
    {
        var s = new float[SampleCount(1.1f)];
        var cord = BandPass(PinkNoise(0.35f, 9231), t => 600f + 1800f * t / 0.35f, 2f);
        Envelope(cord, t => MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.35f)));
        MixInto(s, Gain(cord, 0.5f));
        var catchUp = Tone(Waveform.Saw, 0.75f, t => 20f + 60f * MathF.Min(1f, t / 0.3f));
        Envelope(catchUp, t => MathF.Min(1f, t / 0.05f));
        // The engine starts just as the cord pull ends, and 0.35 + 0.75 s fills the 1.1 s buffer,
        // so these lengths need changing together. Its pitch climbs from 20 to 80 Hz in 0.3 s and
        // then holds.
        MixInto(s, Gain(LowPass(catchUp, 2000f), 0.6f), 0.35f);
        return Finish("SawStart", SoftClip(s, 1.6f), 0.6f);
    }

    private static AudioClip MakePlaceCharge()
    {
        var s = new float[SampleCount(0.6f)];
        MixInto(s, Gain(ExpDecay(LowPass(BrownNoise(0.15f, 9241), 400f), 0.04f, 0.001f), 1f)); // set down
        MixInto(s, Tick(0.06f, 9242, 2200f), 0.12f);                                           // armed
        MixInto(s, ExpDecay(Tone(Waveform.Square, 0.1f, 1800f), 0.05f, 0.002f), 0.3f, 0.4f);
        return Finish("PlaceCharge", s, 0.6f);
    }

    private static AudioClip MakeDoorRumble()
    {
        var s = Gain(LowPass(BrownNoise(1.5f, 9251), 260f), 1f);
        // Six clicks at even 0.24 s steps from 0.1 to 1.3 s, each 90 Hz higher than the last.
        for (int i = 0; i < 6; i++) MixInto(s, Tick(0.05f, (uint)(9252 + i), 700f + 90f * i), 0.1f + 0.24f * i, 0.3f); // the rollers
        return Finish("DoorRumble", MakeSeamlessLoop(s, 0.2f), 0.45f);
    }

    private static AudioClip MakeKnock(string name, float hz, uint seed)
    {
        var s = new float[SampleCount(0.35f)];
        // Both layers scale with hz, so a variant changes pitch as a whole: at 180 Hz the body
        // drops from 288 to 180 Hz and the contact noise sits at 1080 Hz.
        MixInto(s, ExpDecay(Sweep(Waveform.Sine, 0.3f, hz * 1.6f, hz), 0.05f, 0.0008f));
        MixInto(s, Gain(ExpDecay(BandPass(WhiteNoise(0.08f, seed), hz * 6f, 2f), 0.015f), 0.6f));
        return Finish(name, s, 0.55f);
    }

    private static AudioClip MakeScrape(string name, uint seed)
    {
        // The seed picks the band as well as the noise. Seeds 9140, 9141 and 9142 leave remainders
        // 2, 0 and 1, giving 740, 500 and 620 Hz, so renumbering them can change the pitches.
        var s = BandPass(BrownNoise(0.3f, seed), 500f + 120f * (seed % 3), 2.5f);
        Envelope(s, t => MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.3f)));
        return Finish(name, s, 0.45f);
    }
}
