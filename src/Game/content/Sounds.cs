using DuskRaid.Engine.Audio;
using static DuskRaid.Engine.Audio.Synth;

namespace DuskRaid.Game.Content;

/// <summary>Ground kinds with their own footsteps.</summary>
public enum FootSurface { Concrete, Wood, Metal, Sand, Grass }

/// <summary>How the player moves; sets the step rate of a footstep loop.</summary>
public enum Gait { Walk, Run, Crouch }

/// <summary>
/// The game's synthesised sounds (44100 Hz mono, peaks at 0.8), each made once per process on first use.
/// One-shots start and end silent. Loops (footsteps, climbing, breathing, ambience) repeat without a seam:
/// footstep loops hold a whole number of steps at the gait's step rate, so playing the loop is walking.
/// </summary>
public static class Sounds
{
    public const float Peak = 0.8f;
    /// <summary>Steps per second of each gait's loop.</summary>
    public const float WalkStepRate = 1.8f, RunStepRate = 3f, CrouchStepRate = 1.2f;
    /// <summary>Steps in each gait's loop.</summary>
    public const int WalkLoopSteps = 4, RunLoopSteps = 6, CrouchLoopSteps = 3;
    /// <summary>Length of the dusk ambience loop.</summary>
    public const float AmbienceLength = 8f;
    /// <summary>Length of the night ambience loop: long enough that its wind, insects and far sounds do not repeat audibly.</summary>
    public const float NightAmbienceLength = 36f;
    /// <summary>The menu theme: 8 bars of 4 beats at 80 beats a minute.</summary>
    public const float MusicBeat = 0.75f;
    public const int MusicBeats = 32;

    private static readonly Lazy<AudioClip>[] _footsteps = MakeFootstepSlots();
    private static readonly Lazy<AudioClip> _climb = new(MakeClimbLoop);
    private static readonly Lazy<AudioClip> _jump = new(MakeJump);
    private static readonly Lazy<AudioClip> _land = new(MakeLand);
    private static readonly Lazy<AudioClip>[] _pain =
    {
        new(() => MakePain(0)), new(() => MakePain(1)), new(() => MakePain(2)), new(() => MakePain(3)),
    };
    private static readonly Lazy<AudioClip> _death = new(MakeDeath);
    private static readonly Lazy<AudioClip> _lowHealth = new(MakeLowHealth);
    private static readonly Lazy<AudioClip> _pickup = new(MakePickup);
    private static readonly Lazy<AudioClip> _uiClick = new(MakeUiClick);
    private static readonly Lazy<AudioClip> _uiBack = new(MakeUiBack);
    private static readonly Lazy<AudioClip> _error = new(MakeError);
    private static readonly Lazy<AudioClip> _coin = new(MakeCoin);
    private static readonly Lazy<AudioClip> _night = new(MakeNightAmbience);
    private static readonly Lazy<AudioClip> _dusk = new(MakeDuskAmbience);
    private static readonly Lazy<AudioClip> _music = new(MakeMenuMusic);
    private static readonly Lazy<AudioClip> _win = new(MakeWinSting);
    private static readonly Lazy<AudioClip> _lose = new(MakeLoseSting);

    /// <summary>Looping footsteps for a surface and gait.</summary>
    public static AudioClip Footsteps(FootSurface surface, Gait gait)
    {
        int s = Math.Clamp((int)surface, 0, 4), g = Math.Clamp((int)gait, 0, 2);
        return _footsteps[s * 3 + g].Value;
    }

    public static float StepRate(Gait gait) => gait switch { Gait.Run => RunStepRate, Gait.Crouch => CrouchStepRate, _ => WalkStepRate };

    public static int LoopSteps(Gait gait) => gait switch { Gait.Run => RunLoopSteps, Gait.Crouch => CrouchLoopSteps, _ => WalkLoopSteps };

    /// <summary>Looping ladder climb: hands on metal rungs and boots, two grabs a second (2 s).</summary>
    public static AudioClip ClimbLoop => _climb.Value;
    /// <summary>Leaving the ground: a cloth whoosh with a short effort grunt.</summary>
    public static AudioClip Jump => _jump.Value;
    /// <summary>Landing thud with a rattle of gear.</summary>
    public static AudioClip Land => _land.Value;
    /// <summary>Pain cry 0 to 3 (any integer is folded into that range): four different voices of hurt.</summary>
    public static AudioClip Pain(int index) => _pain[(index % 4 + 4) % 4].Value;
    /// <summary>A long falling cry.</summary>
    public static AudioClip Death => _death.Value;
    /// <summary>Looping heartbeat with heavy breathing, for low health (2.4 s, 75 beats a minute).</summary>
    public static AudioClip LowHealth => _lowHealth.Value;
    /// <summary>Bright two-note chime.</summary>
    public static AudioClip Pickup => _pickup.Value;
    public static AudioClip UiClick => _uiClick.Value;
    /// <summary>Soft falling blip for back and cancel.</summary>
    public static AudioClip UiBack => _uiBack.Value;
    /// <summary>Low double buzz for a refused action.</summary>
    public static AudioClip Error => _error.Value;
    public static AudioClip Coin => _coin.Value;
    /// <summary>Night ambience loop (36 s): gusting wind, crickets that come and go, and far sounds: an owl, a dog, a truck, a clank.</summary>
    public static AudioClip NightAmbience => _night.Value;
    /// <summary>Dusk ambience loop: dry gusty wind with a distant bird (8 s).</summary>
    public static AudioClip DuskAmbience => _dusk.Value;
    /// <summary>The splash and menu theme (24 s loop): a low, watchful minor tune over a marching pulse.</summary>
    public static AudioClip MenuMusic => _music.Value;
    /// <summary>Short rising fanfare for a won level.</summary>
    public static AudioClip WinSting => _win.Value;
    /// <summary>Short falling phrase for a lost level.</summary>
    public static AudioClip LoseSting => _lose.Value;

    /// <summary>Every clip, by name, for warming and checks.</summary>
    public static IReadOnlyList<ContentEntry<AudioClip>> All { get; } = MakeAll();

    /// <summary>Whether a clip of this set is meant to loop (footsteps, climbing, low health, ambience).</summary>
    public static bool IsLoop(AudioClip clip) =>
        clip.Name.StartsWith("Footsteps", StringComparison.Ordinal) || clip.Name.EndsWith("Ambience", StringComparison.Ordinal)
        || clip.Name is "ClimbLoop" or "LowHealth" or "MenuMusic";

    private static ContentEntry<AudioClip>[] MakeAll()
    {
        var list = new List<ContentEntry<AudioClip>>();
        foreach (FootSurface s in Enum.GetValues<FootSurface>())
            foreach (Gait g in Enum.GetValues<Gait>())
                list.Add(new($"Footsteps{s}{g}", () => Footsteps(s, g)));
        list.Add(new("ClimbLoop", () => ClimbLoop));
        list.Add(new("Jump", () => Jump));
        list.Add(new("Land", () => Land));
        for (int i = 0; i < 4; i++)
        {
            int k = i;
            list.Add(new($"Pain{k}", () => Pain(k)));
        }
        list.Add(new("Death", () => Death));
        list.Add(new("LowHealth", () => LowHealth));
        list.Add(new("Pickup", () => Pickup));
        list.Add(new("UiClick", () => UiClick));
        list.Add(new("UiBack", () => UiBack));
        list.Add(new("Error", () => Error));
        list.Add(new("Coin", () => Coin));
        list.Add(new("NightAmbience", () => NightAmbience));
        list.Add(new("DuskAmbience", () => DuskAmbience));
        list.Add(new("MenuMusic", () => MenuMusic));
        list.Add(new("WinSting", () => WinSting));
        list.Add(new("LoseSting", () => LoseSting));
        list.Add(new("HitBody", () => HitSounds.Body));
        list.Add(new("HitHead", () => HitSounds.Head));
        list.Add(new("HitKill", () => HitSounds.Kill));
        return list.ToArray();
    }

    private static Lazy<AudioClip>[] MakeFootstepSlots()
    {
        var slots = new Lazy<AudioClip>[15];
        for (int s = 0; s < 5; s++)
        {
            for (int g = 0; g < 3; g++)
            {
                var surface = (FootSurface)s;
                var gait = (Gait)g;
                slots[s * 3 + g] = new Lazy<AudioClip>(() => MakeFootsteps(surface, gait));
            }
        }
        return slots;
    }

    private static AudioClip Finish(string name, float[] s, bool fade = true)
    {
        // Fade first: a peak inside the fade would otherwise end up below the target.
        if (fade) FadeEdges(s, 0.003f, 0.01f);
        Normalize(s, Peak);
        return ToClip(name, s);
    }

    // ---- small building blocks ---------------------------------------------------------------------------------

    /// <summary>A decaying sine partial.</summary>
    private static float[] Partial(float hz, float seconds, float tau, float amplitude = 1f, float attack = 0.001f) =>
        ExpDecay(Tone(Waveform.Sine, seconds, hz, amplitude), tau, attack);

    /// <summary>A noise burst shaped by a band-pass and an exponential decay.</summary>
    private static float[] Burst(float seconds, uint seed, float centerHz, float q, float tau, float amplitude = 1f, float attack = 0.001f) =>
        ExpDecay(BandPass(WhiteNoise(seconds, seed, amplitude), centerHz, q), tau, attack);

    /// <summary>Noise made of many tiny grains (crunch, crackle): <paramref name="count"/> grains spread over <paramref name="spread"/> seconds.</summary>
    private static float[] Grains(float seconds, uint seed, int count, float spread, float grainTau)
    {
        var env = new float[SampleCount(seconds)];
        for (int g = 0; g < count; g++)
        {
            float u = (NoiseAt(g, seed) + 1f) * 0.5f;
            float at = spread * u * u;                  // denser at the start
            float amp = 0.4f + 0.6f * (NoiseAt(g, seed + 1) + 1f) * 0.5f;
            var grain = new float[SampleCount(grainTau * 6f)];
            Array.Fill(grain, amp);
            ExpDecay(grain, grainTau);
            MixInto(env, grain, at);
        }
        return Multiply(WhiteNoise(seconds, seed + 2), env);
    }

    /// <summary>Slowly wandering value from -1 to 1 (about <paramref name="rate"/> changes a second).</summary>
    private static float Wander(float t, float rate, uint seed)
    {
        float x = t * rate;
        int i = (int)MathF.Floor(x);
        float f = x - i;
        f = f * f * (3f - 2f * f);
        return NoiseAt(i, seed) + (NoiseAt(i + 1, seed) - NoiseAt(i, seed)) * f;
    }

    private static float Rand01(int i, uint seed) => (NoiseAt(i, seed) + 1f) * 0.5f;

    // ---- footsteps -----------------------------------------------------------------------------------------------

    private readonly record struct GaitStyle(float Level, float Brightness, float HeelToe, float Attack, float Length);

    private static GaitStyle Style(Gait g) => g switch
    {
        Gait.Run => new GaitStyle(1f, 1.3f, 0.022f, 0.0008f, 0.26f),
        Gait.Crouch => new GaitStyle(0.45f, 0.6f, 0.1f, 0.012f, 0.34f),
        _ => new GaitStyle(0.75f, 1f, 0.05f, 0.002f, 0.3f),
    };

    internal static AudioClip MakeFootsteps(FootSurface surface, Gait gait)
    {
        int steps = LoopSteps(gait);
        float rate = StepRate(gait);
        var loop = new float[SampleCount(steps / rate)];
        uint seed = 1000u + (uint)surface * 100u + (uint)gait * 10u;
        for (int k = 0; k < steps; k++)
        {
            var step = Footstep(surface, Style(gait), seed + (uint)k * 7919u, k);
            float level = (k % 2 == 0 ? 1f : 0.88f) * (0.9f + 0.2f * Rand01(k, seed));
            MixInto(loop, step, k / rate + 0.012f, level);
        }
        // Tame the first click of each step so the body of the step carries: every surface then sits at about
        // the same loudness, well above the ambience, without a harsh peak.
        Normalize(loop, 1f);
        SoftClip(loop, StepDrive(surface));
        return Finish($"Footsteps{surface}{gait}", loop);
    }

    private static float StepDrive(FootSurface surface) => surface switch
    {
        FootSurface.Sand => 3f,
        FootSurface.Concrete => 1.8f,
        FootSurface.Metal => 1.5f,
        FootSurface.Wood => 0.8f,
        _ => 1.4f,
    };

    private static float[] Footstep(FootSurface surface, GaitStyle st, uint seed, int index)
    {
        float len = st.Length;
        var s = new float[SampleCount(len)];
        float b = st.Brightness, a = st.Attack;
        float vary = 0.92f + 0.16f * Rand01(index, seed);
        // Heel, then the ball of the foot a moment later (softer).
        for (int part = 0; part < 2; part++)
        {
            float at = part == 0 ? 0f : st.HeelToe;
            float lvl = part == 0 ? 1f : 0.55f;
            uint ps = seed + (uint)part * 31u;
            float[] hit = surface switch
            {
                FootSurface.Concrete => Mix(
                    Burst(0.12f, ps, 2200f * b * vary, 0.8f, 0.012f, 1f, a),
                    Partial(85f * vary, 0.12f, 0.025f, 0.7f, a),
                    Gain(ExpDecay(HighPass(WhiteNoise(0.1f, ps + 1), 4000f), 0.03f, 0.02f), 0.18f * b)),
                FootSurface.Wood => Mix(
                    ExpDecay(Sweep(Waveform.Sine, 0.15f, 150f * vary, 90f, 0.9f), 0.04f, a),
                    Burst(0.14f, ps, 480f * vary, 1.5f, 0.035f, 1.4f, a),
                    Burst(0.06f, ps + 2, 950f * b, 6f, 0.012f, 0.9f, a)),
                FootSurface.Metal => Mix(
                    Partial(340f * vary, 0.25f, 0.09f, 0.22f, a), Partial(340f * 2.41f * vary, 0.25f, 0.06f, 0.18f, a),
                    Partial(340f * 3.87f * vary, 0.2f, 0.04f, 0.12f, a), Partial(340f * 5.3f * vary, 0.15f, 0.025f, 0.08f * b, a),
                    Burst(0.05f, ps, 3000f * b, 1f, 0.006f, 0.7f, a), Partial(100f, 0.12f, 0.03f, 0.6f, a)),
                FootSurface.Sand => Mix(
                    Gain(LowPass(HighPass(Grains(0.2f, ps, 40, 0.12f / MathF.Sqrt(b), 0.0025f), 1800f), 6500f * b), 1.1f),
                    Partial(70f, 0.12f, 0.03f, 0.35f, a),
                    Gain(Adsr(LowPass(WhiteNoise(0.15f, ps + 3), 1500f), 0.02f, 0.03f, 0.4f, 0.09f), 0.35f)),
                _ => Mix(
                    Gain(Adsr(BandPass(PinkNoise(0.2f, ps), 2600f * b, 0.7f), 0.015f / MathF.Max(0.5f, b), 0.04f, 0.35f, 0.12f), 1.6f),
                    Gain(HighPass(Grains(0.16f, ps + 4, 12, 0.1f, 0.0015f), 5000f), 0.5f),
                    Partial(75f, 0.1f, 0.025f, 0.3f, a)),
            };
            FadeEdges(hit, 0.0005f, 0.01f);
            MixInto(s, hit, at, lvl);
        }
        // An occasional creak on wood.
        if (surface == FootSurface.Wood && index % 4 == 1)
        {
            var creak = Tone(Waveform.Saw, 0.09f, t => 210f + 40f * MathF.Sin(t * 90f), 0.25f);
            MixInto(s, FadeEdges(BandPass(creak, 700f, 4f), 0.01f, 0.03f), st.HeelToe + 0.02f);
        }
        if (b < 1f) LowPass(s, 3000f);
        return FadeEdges(s, 0.0005f, 0.02f);
    }

    internal static AudioClip MakeClimbLoop()
    {
        const float rate = 2f;
        var loop = new float[SampleCount(2f)];
        for (int k = 0; k < 4; k++)
        {
            float at = k / rate + 0.01f;
            uint seed = 2000u + (uint)k * 13u;
            float f = 600f + 60f * Rand01(k, 2001);
            if (k % 2 == 0)
            {
                // Hand closes on a metal rung.
                var clank = Mix(Partial(f, 0.2f, 0.05f, 0.5f), Partial(f * 2.47f, 0.15f, 0.03f, 0.3f), Partial(f * 4.4f, 0.1f, 0.015f, 0.15f),
                    Burst(0.04f, seed, 3500f, 1f, 0.004f, 0.5f), Partial(130f, 0.1f, 0.03f, 0.4f));
                MixInto(loop, FadeEdges(clank, 0.0005f, 0.02f), at);
            }
            else
            {
                // Boot on the rung: duller knock and a scrape.
                var boot = Mix(Partial(f * 0.5f, 0.15f, 0.035f, 0.35f), Partial(110f, 0.12f, 0.04f, 0.6f),
                    Gain(ExpDecay(BandPass(WhiteNoise(0.12f, seed), 1800f, 0.8f), 0.03f, 0.01f), 0.4f));
                MixInto(loop, FadeEdges(boot, 0.0005f, 0.02f), at);
            }
            // Cloth moving between grabs.
            var cloth = Adsr(BandPass(PinkNoise(0.3f, seed + 5), 1400f, 0.9f), 0.1f, 0.05f, 0.8f, 0.14f);
            MixInto(loop, Gain(cloth, 0.35f), at + 0.12f);
        }
        return Finish("ClimbLoop", loop);
    }

    internal static AudioClip MakeJump()
    {
        var s = new float[SampleCount(0.42f)];
        var whoosh = BandPass(PinkNoise(0.38f, 3001), t => 500f + 3000f * t, 1.1f);
        Envelope(whoosh, t => MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.38f)) * MathF.Exp(-t * 3f));
        MixInto(s, Gain(whoosh, 1.8f), 0.01f);
        var grunt = Voice(0.13f, t => 150f - 120f * t, Vowels.Uh, Vowels.Uh, 3002, breath: 0.25f);
        Envelope(grunt, t => MathF.Min(1f, t / 0.012f) * MathF.Exp(-t * 14f));
        MixInto(s, grunt, 0.02f, 0.8f);
        return Finish("Jump", s);
    }

    internal static AudioClip MakeLand()
    {
        var s = new float[SampleCount(0.4f)];
        MixInto(s, ExpDecay(Sweep(Waveform.Sine, 0.3f, 120f, 42f), 0.07f, 0.002f));
        MixInto(s, Gain(ExpDecay(LowPass(BrownNoise(0.25f, 3101), 400f), 0.05f, 0.002f), 0.8f));
        MixInto(s, Gain(Burst(0.15f, 3102, 1600f, 0.9f, 0.02f, 1f, 0.001f), 0.5f));
        // Gear settling: two small rattles.
        MixInto(s, Gain(Grains(0.12f, 3103, 8, 0.06f, 0.002f), 0.25f), 0.05f);
        return Finish("Land", s);
    }

    // ---- voice -----------------------------------------------------------------------------------------------------

    internal readonly record struct Vowel(float F1, float F2, float F3);

    internal static class Vowels
    {
        public static readonly Vowel Ah = new(750f, 1150f, 2450f);
        public static readonly Vowel Eh = new(560f, 1750f, 2500f);
        public static readonly Vowel Oh = new(540f, 850f, 2400f);
        public static readonly Vowel Uh = new(640f, 1190f, 2390f);
    }

    /// <summary>
    /// A vowel sung by a buzzing source: pitch from <paramref name="f0At"/>, formants gliding from one vowel to the
    /// other, with natural wobble, breath noise and optional roughness (a strained, gravelly voice).
    /// </summary>
    internal static float[] Voice(float seconds, Func<float, float> f0At, Vowel from, Vowel to, uint seed, float breath = 0.12f, float rough = 0f)
    {
        var src = Tone(Waveform.Saw, seconds, t => f0At(t) * (1f + 0.012f * MathF.Sin(MathF.Tau * 5.5f * t) + 0.02f * Wander(t, 25f, seed)));
        var noise = WhiteNoise(seconds, seed + 1, breath * 2f);
        for (int i = 0; i < src.Length; i++) src[i] = src[i] * (1f - breath) + noise[i];
        if (rough > 0f)
        {
            Envelope(src, t => 1f - rough * 0.5f * (1f + MathF.Sin(MathF.Tau * (f0At(t) * 0.5f) * t + 2f * Wander(t, 12f, seed + 2))));
        }
        float T = MathF.Max(seconds, 1e-3f);
        Func<float, float>[] centers =
        {
            t => from.F1 + (to.F1 - from.F1) * Math.Clamp(t / T, 0f, 1f),
            t => from.F2 + (to.F2 - from.F2) * Math.Clamp(t / T, 0f, 1f),
            t => from.F3 + (to.F3 - from.F3) * Math.Clamp(t / T, 0f, 1f),
        };
        var v = Resonate(src, centers, new[] { 1f, 0.55f, 0.3f }, 7f);
        return LowPass(v, 4200f);
    }

    internal static AudioClip MakePain(int which)
    {
        float[] v;
        switch (which)
        {
            case 0: // "ugh" – short and low
                v = Voice(0.32f, t => 175f * MathF.Pow(120f / 175f, t / 0.32f), Vowels.Uh, Vowels.Uh, 4001, 0.1f, 0.15f);
                Adsr(v, 0.015f, 0.06f, 0.8f, 0.14f);
                break;
            case 1: // "ah!" – sharp rise then fall
                v = Voice(0.5f, t => t < 0.08f ? 220f + 50f * t / 0.08f : 270f * MathF.Pow(170f / 270f, (t - 0.08f) / 0.42f), Vowels.Ah, Vowels.Ah, 4002, 0.12f, 0.2f);
                Adsr(v, 0.012f, 0.1f, 0.7f, 0.22f);
                break;
            case 2: // "oof" – breath knocked out
                v = Voice(0.38f, t => 150f * MathF.Pow(105f / 150f, t / 0.38f), Vowels.Oh, Vowels.Uh, 4003, 0.35f);
                Adsr(v, 0.006f, 0.05f, 0.6f, 0.2f);
                break;
            default: // "aagh" – strained and gravelly
                v = Voice(0.62f, t => t < 0.15f ? 190f + 100f * t / 0.15f : 290f * MathF.Pow(150f / 290f, (t - 0.15f) / 0.47f), Vowels.Eh, Vowels.Ah, 4004, 0.15f, 0.55f);
                Adsr(v, 0.02f, 0.12f, 0.75f, 0.25f);
                break;
        }
        return Finish($"Pain{which}", v);
    }

    internal static AudioClip MakeDeath()
    {
        const float len = 1.5f;
        var v = Voice(len, t => t < 0.1f ? 240f + 200f * t : t < 0.8f ? 260f - 80f * (t - 0.1f) / 0.7f : 180f * MathF.Pow(95f / 180f, (t - 0.8f) / 0.7f),
            Vowels.Ah, Vowels.Oh, 4101, 0.18f, 0f);
        // Voice breaks up as it fades: roughness grows toward the end.
        Envelope(v, t => 1f - 0.6f * Math.Clamp((t - 0.7f) / 0.7f, 0f, 1f) * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 28f * t)));
        Adsr(v, 0.02f, 0.2f, 0.85f, 0.7f);
        var breath = Adsr(BandPass(PinkNoise(0.5f, 4102), 900f, 1f), 0.05f, 0.1f, 0.6f, 0.3f);
        MixInto(v, Gain(breath, 0.4f), len - 0.5f);
        return Finish("Death", v);
    }

    internal static AudioClip MakeLowHealth()
    {
        const float len = 2.4f, beat = 0.8f;
        var s = new float[SampleCount(len)];
        for (int k = 0; k < 3; k++)
        {
            float at = 0.35f + k * beat;
            var lub = Mix(Partial(52f, 0.18f, 0.045f, 1f, 0.006f), Partial(104f, 0.12f, 0.03f, 0.3f, 0.006f));
            var dub = Mix(Partial(66f, 0.14f, 0.035f, 0.75f, 0.005f), Partial(132f, 0.1f, 0.02f, 0.2f, 0.005f));
            MixInto(s, FadeEdges(LowPass(lub, 220f), 0.001f, 0.03f), at);
            MixInto(s, FadeEdges(LowPass(dub, 240f), 0.001f, 0.03f), at + 0.22f);
        }
        // One slow breath: in through the teeth, out through the mouth.
        var inhale = BandPass(PinkNoise(0.9f, 4201), t => 900f + 700f * t, 1.3f);
        Envelope(inhale, t => MathF.Pow(MathF.Sin(MathF.PI * t / 0.9f), 1.5f));
        MixInto(s, Gain(inhale, 0.9f), 0.1f);
        var exhale = Mix(BandPass(PinkNoise(1.0f, 4202), t => 1200f - 450f * t, 1.1f), BandPass(PinkNoise(1.0f, 4203), 700f, 3f));
        Envelope(exhale, t => MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, t / 1.0f)), 1.2f) * (1f - 0.4f * t));
        MixInto(s, Gain(exhale, 1.1f), 1.25f);
        return Finish("LowHealth", s);
    }

    // ---- interface -------------------------------------------------------------------------------------------------

    internal static AudioClip MakePickup()
    {
        var s = new float[SampleCount(0.55f)];
        void Bell(float hz, float at, float level)
        {
            var n = Mix(Partial(hz, 0.45f, 0.14f, 1f, 0.002f), Partial(hz * 2f, 0.3f, 0.07f, 0.35f, 0.002f), Partial(hz * 2.76f, 0.2f, 0.04f, 0.2f, 0.002f));
            MixInto(s, FadeEdges(n, 0.001f, 0.05f), at, level);
        }
        Bell(1318.5f, 0f, 0.9f);
        Bell(1975.5f, 0.075f, 1f);
        return Finish("Pickup", s);
    }

    internal static AudioClip MakeUiClick()
    {
        var s = Mix(Partial(1900f, 0.05f, 0.006f, 1f, 0.0005f), Gain(ExpDecay(HighPass(WhiteNoise(0.01f, 5001), 3000f), 0.0015f), 0.6f),
            Partial(950f, 0.05f, 0.01f, 0.35f, 0.0005f));
        return Finish("UiClick", s);
    }

    internal static AudioClip MakeUiBack()
    {
        var s = new float[SampleCount(0.16f)];
        MixInto(s, FadeEdges(ExpDecay(Tone(Waveform.Triangle, 0.07f, 880f), 0.025f, 0.002f), 0.001f, 0.01f));
        MixInto(s, FadeEdges(ExpDecay(Tone(Waveform.Triangle, 0.09f, 587f), 0.03f, 0.002f), 0.001f, 0.02f), 0.06f, 0.9f);
        return Finish("UiBack", LowPass(s, 5000f));
    }

    internal static AudioClip MakeError()
    {
        var s = new float[SampleCount(0.36f)];
        for (int k = 0; k < 2; k++)
        {
            var buzz = Mix(Tone(Waveform.Square, 0.14f, 150f, 0.5f), Tone(Waveform.Square, 0.14f, 157f, 0.5f));
            Adsr(buzz, 0.004f, 0.02f, 0.8f, 0.03f);
            MixInto(s, LowPass(buzz, 1400f), 0.005f + k * 0.18f);
        }
        return Finish("Error", s);
    }

    internal static AudioClip MakeCoin()
    {
        var s = new float[SampleCount(0.45f)];
        var first = Adsr(Tone(Waveform.Square, 0.08f, 987.77f, 0.6f), 0.001f, 0.01f, 0.9f, 0.01f);
        var second = ExpDecay(Mix(Tone(Waveform.Square, 0.36f, 1318.51f, 0.6f), Tone(Waveform.Sine, 0.36f, 2637f, 0.2f)), 0.09f, 0.001f);
        MixInto(s, first, 0.002f);
        MixInto(s, FadeEdges(second, 0.001f, 0.03f), 0.082f);
        return Finish("Coin", LowPass(s, 7000f));
    }

    // ---- ambience --------------------------------------------------------------------------------------------------

    /// <summary>Wind of a loop length <paramref name="len"/>: every modulation repeats exactly once per loop.</summary>
    private static float[] Wind(float len, uint seed, float center, float spread, float gustiness)
    {
        const float tail = 1f;
        float w = MathF.Tau / len;
        var body = BandPass(BrownNoise(len + tail, seed), t => center + spread * (0.6f * MathF.Sin(w * t) + 0.4f * MathF.Sin(3f * w * t + 1.3f)), 0.9f);
        var whistle = BandPass(PinkNoise(len + tail, seed + 1, 0.5f), t => center * 3.2f + spread * MathF.Sin(2f * w * t + 0.5f), 4f);
        var s = Mix(body, Gain(whistle, 0.5f));
        Envelope(s, t => 1f - gustiness + gustiness * (0.5f + 0.3f * MathF.Sin(w * t + 0.7f) + 0.2f * MathF.Sin(4f * w * t + 2.1f)));
        return MakeSeamlessLoop(s, tail);
    }

    internal static AudioClip MakeNightAmbience()
    {
        const float len = NightAmbienceLength, tail = 1.5f;
        // Wind that gusts and settles without a pattern: the centre and the level wander slowly; the tail is
        // crossfaded into the start, so the loop has no seam.
        var body = BandPass(BrownNoise(len + tail, 6001), t => 360f + 160f * Wander(t, 0.12f, 6011) + 60f * Wander(t, 0.5f, 6012), 0.9f);
        var whistle = BandPass(PinkNoise(len + tail, 6002, 0.5f), t => 1150f + 300f * Wander(t, 0.2f, 6013), 5f);
        var s = Mix(body, Gain(whistle, 0.4f));
        Envelope(s, t => 0.45f + 0.4f * (0.5f + 0.5f * Wander(t, 0.09f, 6014)) + 0.15f * (0.5f + 0.5f * Wander(t, 0.4f, 6015)));
        s = MakeSeamlessLoop(s, tail);
        Normalize(s, 0.45f);

        // Crickets: two kinds, each singing in spells and falling quiet now and then.
        void Crickets(float carrier, float period, float level, uint seed, float cutoff)
        {
            int count = (int)(len / period);
            for (int k = 0; k < count; k++)
            {
                float at = k * period + 0.04f * Rand01(k, seed);
                float spell = Wander(at, 0.06f, seed + 7);
                if (spell < -0.35f) continue;
                var chirp = new float[SampleCount(0.09f)];
                for (int p = 0; p < 3; p++)
                {
                    var pulse = Tone(Waveform.Sine, 0.014f, carrier * (1f + 0.01f * p), 1f);
                    Envelope(pulse, t => MathF.Sin(MathF.PI * t / 0.014f));
                    MixInto(chirp, pulse, p * 0.024f);
                }
                LowPass(chirp, cutoff);
                MixIntoWrapped(s, chirp, at, level * (0.6f + 0.4f * Math.Clamp(spell + 0.35f, 0f, 1f)) * (0.75f + 0.25f * Rand01(k, seed + 1)));
            }
        }
        Crickets(4400f, 0.62f, 0.15f, 6003, 12000f);
        Crickets(4900f, 0.89f, 0.08f, 6004, 6000f);
        // A far trill now and then.
        foreach (float at in new[] { 3.1f, 14.6f, 27.9f })
        {
            var trill = Tone(Waveform.Sine, 1.6f, 5300f, 1f);
            Envelope(trill, t => (0.5f + 0.5f * MathF.Sin(MathF.Tau * 38f * t)) * MathF.Sin(MathF.PI * t / 1.6f));
            MixIntoWrapped(s, LowPass(trill, 5000f), at, 0.045f);
        }
        // An owl: two soft hoots, the second longer.
        foreach (float at in new[] { 6.2f, 24.4f })
        {
            for (int h = 0; h < 2; h++)
            {
                float d = h == 0 ? 0.28f : 0.55f;
                var hoot = Tone(Waveform.Sine, d, t => 390f - 25f * t / d);
                Envelope(hoot, t => MathF.Sin(MathF.PI * t / d));
                MixIntoWrapped(s, Far(hoot, 1400f), at + h * 0.5f, 0.12f);
            }
        }
        // A dog barking somewhere beyond the wall.
        foreach (float at in new[] { 11.3f, 31.0f })
        {
            for (int k = 0; k < 3; k++)
            {
                var bark = Voice(0.16f, t => 420f - 500f * t, Vowels.Ah, Vowels.Uh, 6020u + (uint)k, 0.3f, 0.4f);
                Envelope(bark, t => MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 16f));
                MixIntoWrapped(s, Far(bark, 1100f), at + k * 0.36f + 0.05f * Rand01(k, 6021), 0.16f);
            }
        }
        // A truck passing on a far road: a low engine that swells and fades over several seconds.
        {
            const float d = 7f;
            var engine = Mix(Tone(Waveform.Saw, d, t => 42f + 6f * MathF.Sin(t * 0.7f), 0.6f), LowPass(BrownNoise(d, 6030), 200f));
            Envelope(engine, t => MathF.Pow(MathF.Sin(MathF.PI * t / d), 2f));
            MixIntoWrapped(s, Far(engine, 260f), 17.5f, 0.28f);
        }
        // Metal knocking in the wind: a loose sheet on a roof.
        foreach (float at in new[] { 9.4f, 9.75f, 21.2f, 33.3f })
        {
            var knock = Mix(Partial(210f, 0.3f, 0.08f), Partial(210f * 2.7f, 0.2f, 0.04f, 0.5f), Burst(0.05f, 6040, 1800f, 1f, 0.01f, 0.5f));
            MixIntoWrapped(s, Far(knock, 2500f), at, 0.1f);
        }
        return Finish("NightAmbience", s, fade: false);
    }

    /// <summary>A sound heard from far off: dulled, and with a late, softer echo off the walls.</summary>
    private static float[] Far(float[] near, float cutoff)
    {
        var s = new float[near.Length + SampleCount(0.5f)];
        MixInto(s, near);
        MixInto(s, near, 0.19f, 0.35f);
        MixInto(s, near, 0.41f, 0.15f);
        return FadeEdges(LowPass(LowPass(s, cutoff), cutoff * 1.5f), 0.002f, 0.05f);
    }

    internal static AudioClip MakeDuskAmbience()
    {
        var s = Wind(AmbienceLength, 6101, 620f, 260f, 0.75f);
        Normalize(s, 0.55f);
        foreach (float at in new[] { 2.2f, 6.1f })
        {
            var call = Sweep(Waveform.Sine, 0.22f, 2600f, 1750f, 1f);
            Envelope(call, t => MathF.Sin(MathF.PI * t / 0.22f));
            MixIntoWrapped(s, LowPass(call, 3500f), at, 0.08f);
            var echo = Sweep(Waveform.Sine, 0.16f, 2500f, 1900f, 1f);
            Envelope(echo, t => MathF.Sin(MathF.PI * t / 0.16f));
            MixIntoWrapped(s, LowPass(echo, 3000f), at + 0.3f, 0.05f);
        }
        return Finish("DuskAmbience", s, fade: false);
    }

    // ---- stings ----------------------------------------------------------------------------------------------------

    private static float[] Note(float hz, float seconds, float attack, float release, float vibrato = 0f, float brass = 0.3f)
    {
        Func<float, float> f = t => hz * (1f + vibrato * MathF.Sin(MathF.Tau * 5f * t) * Math.Clamp(t / 0.3f, 0f, 1f));
        var n = Mix(Tone(Waveform.Triangle, seconds, f, 0.7f), Tone(Waveform.Sine, seconds, t => f(t) * 0.5f, 0.3f),
            LowPass(Tone(Waveform.Saw, seconds, f, brass), hz * 3f));
        return Adsr(n, attack, 0.08f, 0.75f, release);
    }

    internal static AudioClip MakeWinSting()
    {
        var s = new float[SampleCount(2.2f)];
        float[] arp = { 523.25f, 659.26f, 783.99f, 1046.5f };
        for (int i = 0; i < arp.Length; i++) MixInto(s, Note(arp[i], 0.24f, 0.008f, 0.1f), i * 0.13f, 0.8f);
        foreach (float hz in arp) MixInto(s, Note(hz, 1.6f, 0.02f, 1.1f, 0.006f), 0.52f, 0.45f);
        MixInto(s, Note(130.81f, 1.6f, 0.03f, 1.1f, 0f, 0.5f), 0.52f, 0.5f);
        return Finish("WinSting", s);
    }

    internal static AudioClip MakeMenuMusic()
    {
        const float beat = MusicBeat, len = beat * MusicBeats, bar = beat * 4f;
        var s = new float[SampleCount(len)];
        // D minor: Dm, Bb, Gm, A, two bars each; every note's tail wraps into the start, so the loop is seamless.
        float[][] chords =
        {
            [146.83f, 174.61f, 220f], [116.54f, 146.83f, 174.61f], [98f, 116.54f, 146.83f], [110f, 138.59f, 164.81f],
        };
        float[] roots = [73.42f, 58.27f, 49f, 55f];
        for (int c = 0; c < 4; c++)
        {
            float at = c * 2f * bar;
            // A slow pad: the chord held over two bars, soft and dark.
            foreach (float hz in chords[c])
            {
                var pad = Mix(Tone(Waveform.Triangle, 2f * bar + 0.8f, hz, 0.5f), LowPass(Tone(Waveform.Saw, 2f * bar + 0.8f, hz * 1.003f, 0.25f), 900f));
                Adsr(pad, 0.9f, 0.5f, 0.8f, 1.2f);
                MixIntoWrapped(s, pad, at, 0.22f);
            }
            // The marching pulse: the root on every beat, pushed on the off-beat before the bar.
            for (int b = 0; b < 8; b++)
            {
                var low = ExpDecay(Mix(Tone(Waveform.Sine, 0.5f, roots[c], 1f), LowPass(Tone(Waveform.Saw, 0.5f, roots[c], 0.4f), 400f)), 0.16f, 0.004f);
                MixIntoWrapped(s, FadeEdges(low, 0.002f, 0.05f), at + b * beat, b % 4 == 0 ? 0.5f : 0.34f);
                if (b % 4 == 3)
                    MixIntoWrapped(s, FadeEdges(ExpDecay(Tone(Waveform.Sine, 0.3f, roots[c], 0.8f), 0.1f, 0.004f), 0.002f, 0.04f), at + (b + 0.5f) * beat, 0.25f);
            }
        }
        // Drums: a low tom on the bar, a dry snare brush on two and four.
        for (int b = 0; b < MusicBeats; b++)
        {
            float at = b * beat;
            if (b % 4 == 0) MixIntoWrapped(s, FadeEdges(ExpDecay(Sweep(Waveform.Sine, 0.4f, 110f, 55f), 0.12f, 0.002f), 0.001f, 0.05f), at, 0.45f);
            if (b % 2 == 1)
                MixIntoWrapped(s, FadeEdges(Burst(0.2f, 7000u + (uint)b, 2400f, 0.7f, 0.045f, 1f, 0.001f), 0.001f, 0.03f), at, b % 4 == 3 ? 0.22f : 0.16f);
        }
        // A lonely horn line in the second half: a few long notes over the chords.
        (float Beat, float Hz, float Beats)[] tune =
        [
            (16f, 293.66f, 3f), (19f, 349.23f, 1f), (20f, 440f, 3f), (23f, 392f, 1f),
            (24f, 349.23f, 2f), (26f, 293.66f, 2f), (28f, 277.18f, 3.5f),
        ];
        foreach (var (b, hz, beats) in tune)
            MixIntoWrapped(s, LowPass(Note(hz, beats * beat + 0.3f, 0.12f, 0.4f, 0.005f, 0.4f), 2200f), b * beat, 0.3f);
        return Finish("MenuMusic", s, fade: false);
    }

    internal static AudioClip MakeLoseSting()
    {
        var s = new float[SampleCount(2.4f)];
        float[] fall = { 392f, 369.99f, 349.23f };
        for (int i = 0; i < fall.Length; i++) MixInto(s, Note(fall[i], 0.34f, 0.02f, 0.12f, 0f, 0.5f), i * 0.38f, 0.8f);
        var last = Tone(Waveform.Saw, 1.1f, t => 329.63f * (1f - 0.06f * (t / 1.1f) * (t / 1.1f)) * (1f + 0.012f * MathF.Sin(MathF.Tau * 5f * t)), 0.5f);
        last = Mix(LowPass(last, 1100f), Tone(Waveform.Triangle, 1.1f, t => 329.63f * (1f - 0.06f * (t / 1.1f) * (t / 1.1f)), 0.5f));
        MixInto(s, Adsr(last, 0.03f, 0.1f, 0.8f, 0.6f), 1.14f, 0.9f);
        var drone = Mix(Tone(Waveform.Sine, 2.2f, 82.41f, 0.5f), Tone(Waveform.Sine, 2.2f, 123.47f, 0.3f), LowPass(Tone(Waveform.Saw, 2.2f, 82.41f, 0.2f), 300f));
        MixInto(s, Adsr(drone, 0.3f, 0.2f, 0.8f, 0.8f), 0.1f, 0.5f);
        return Finish("LoseSting", s);
    }
}
