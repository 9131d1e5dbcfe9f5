namespace DuskRaid.Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>
/// Deterministic sound synthesis on plain sample buffers (mono, 44100 Hz, floats from -1 to 1).
/// Generators return a new buffer; shapers (envelopes, filters, gain) change the buffer in place and return it,
/// so steps chain: <c>Synth.LowPass(Synth.ExpDecay(Synth.WhiteNoise(0.2f, 7), 0.05f), 900)</c>.
/// Noise comes from a seeded integer hash, never from a shared random source: one seed, one sound.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;
    private const float Dt = 1f / SampleRate;

    /// <summary>Number of samples in <paramref name="seconds"/> (never negative).</summary>
    public static int SampleCount(float seconds) => seconds > 0f ? (int)MathF.Round(seconds * SampleRate) : 0;

    public static float Seconds(int samples) => (float)samples / SampleRate;

    public static float[] Silence(float seconds) => new float[SampleCount(seconds)];

    // ---- oscillators -----------------------------------------------------------------------------------------

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform wave, float seconds, float hz, float amplitude = 1f) =>
        Tone(wave, seconds, hz, hz, amplitude, exponentialSweep: false);

    /// <summary>A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/> (exponentially: even in pitch).</summary>
    public static float[] Sweep(Waveform wave, float seconds, float startHz, float endHz, float amplitude = 1f, bool exponential = true) =>
        Tone(wave, seconds, startHz, endHz, amplitude, exponential);

    private static float[] Tone(Waveform wave, float seconds, float startHz, float endHz, float amplitude, bool exponentialSweep)
    {
        int n = SampleCount(seconds);
        var s = new float[n];
        double phase = 0;
        bool exp = exponentialSweep && startHz > 0f && endHz > 0f && startHz != endHz;
        double ratio = exp ? Math.Log(endHz / startHz) : 0;
        for (int i = 0; i < n; i++)
        {
            double t = n > 1 ? (double)i / (n - 1) : 0;
            double hz = exp ? startHz * Math.Exp(ratio * t) : startHz + (endHz - startHz) * t;
            double inc = hz * Dt;
            s[i] = amplitude * Oscillate(wave, phase, inc);
            phase += inc;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>A tone whose frequency follows <paramref name="hzAt"/>(time in seconds); no phase jumps.</summary>
    public static float[] Tone(Waveform wave, float seconds, Func<float, float> hzAt, float amplitude = 1f)
    {
        int n = SampleCount(seconds);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double inc = Math.Max(0f, hzAt(i * Dt)) * Dt;
            s[i] = amplitude * Oscillate(wave, phase, inc);
            phase += inc;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>One sample of a waveform at <paramref name="phase"/> (0..1); square and saw are band-limited.</summary>
    public static float Oscillate(Waveform wave, double phase, double increment)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return (float)Math.Sin(phase * Math.Tau);
            case Waveform.Saw:
                return (float)(2 * phase - 1 - PolyBlep(phase, increment));
            case Waveform.Square:
            {
                double v = phase < 0.5 ? 1 : -1;
                v += PolyBlep(phase, increment);
                v -= PolyBlep((phase + 0.5) % 1.0, increment);
                return (float)v;
            }
            case Waveform.Triangle:
                return (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
            default:
                return 0f;
        }
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    // ---- noise -----------------------------------------------------------------------------------------------

    /// <summary>Hash noise: the value at sample <paramref name="index"/> for <paramref name="seed"/>, from -1 to 1.</summary>
    public static float NoiseAt(int index, uint seed)
    {
        unchecked
        {
            uint h = (uint)index * 0x9E3779B1u ^ seed * 0x85EBCA77u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h >> 8) * (2f / 16777216f) - 1f;
        }
    }

    public static float[] WhiteNoise(float seconds, uint seed, float amplitude = 1f)
    {
        var s = new float[SampleCount(seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * NoiseAt(i, seed);
        return s;
    }

    /// <summary>Noise falling 3 dB per octave (a soft hiss: wind, rustle).</summary>
    public static float[] PinkNoise(float seconds, uint seed, float amplitude = 1f)
    {
        var s = new float[SampleCount(seconds)];
        float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float w = NoiseAt(i, seed);
            b0 = 0.99886f * b0 + w * 0.0555179f;
            b1 = 0.99332f * b1 + w * 0.0750759f;
            b2 = 0.96900f * b2 + w * 0.1538520f;
            b3 = 0.86650f * b3 + w * 0.3104856f;
            b4 = 0.55000f * b4 + w * 0.5329522f;
            b5 = -0.7616f * b5 - w * 0.0168980f;
            float pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f;
            b6 = w * 0.115926f;
            s[i] = amplitude * pink * 0.15f;
        }
        return Clamp(s);
    }

    /// <summary>Noise falling 6 dB per octave (a rumble: distant wind, thunder, surf).</summary>
    public static float[] BrownNoise(float seconds, uint seed, float amplitude = 1f)
    {
        var s = new float[SampleCount(seconds)];
        float v = 0;
        for (int i = 0; i < s.Length; i++)
        {
            v = (v + 0.02f * NoiseAt(i, seed)) * 0.998f;
            s[i] = v;
        }
        float peak = Peak(s);
        if (peak > 0f) Gain(s, amplitude / peak);
        return s;
    }

    // ---- envelopes -------------------------------------------------------------------------------------------

    /// <summary>
    /// Attack to full level, decay to <paramref name="sustain"/>, hold, then release to silence at the buffer's end.
    /// When the buffer is shorter than attack + decay + release, the three shrink in proportion.
    /// </summary>
    public static float[] Adsr(float[] s, float attack, float decay, float sustain, float release)
    {
        int n = s.Length;
        if (n == 0) return s;
        float a = MathF.Max(0, attack), d = MathF.Max(0, decay), r = MathF.Max(0, release);
        float total = Seconds(n);
        float needed = a + d + r;
        if (needed > total && needed > 0)
        {
            float k = total / needed;
            a *= k; d *= k; r *= k;
        }
        int na = SampleCount(a), nd = SampleCount(d), nr = Math.Min(n, SampleCount(r));
        int releaseStart = n - nr;
        for (int i = 0; i < n; i++)
        {
            float env;
            if (i < na) env = (float)i / na;
            else if (i < na + nd) env = 1f + (sustain - 1f) * ((float)(i - na) / nd);
            else env = sustain;
            if (i >= releaseStart)
            {
                // Release from wherever the envelope stands, ending exactly at zero on the last sample.
                float k = nr > 1 ? 1f - (float)(i - releaseStart) / (nr - 1) : 0f;
                env *= k;
            }
            s[i] *= env;
        }
        return s;
    }

    /// <summary>Exponential decay exp(-t / tau) with an optional linear attack first.</summary>
    public static float[] ExpDecay(float[] s, float tau, float attack = 0f)
    {
        int na = SampleCount(attack);
        float k = tau > 0f ? MathF.Exp(-Dt / tau) : 0f, env = 1f;
        for (int i = 0; i < s.Length; i++)
        {
            if (i < na)
            {
                s[i] *= (float)i / na;
                continue;
            }
            s[i] *= env;
            env *= k;
        }
        return s;
    }

    /// <summary>Multiplies by <paramref name="gainAt"/>(time in seconds).</summary>
    public static float[] Envelope(float[] s, Func<float, float> gainAt)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gainAt(i * Dt);
        return s;
    }

    /// <summary>Raised-cosine fades at both ends, so the sound starts and stops without a click.</summary>
    public static float[] FadeEdges(float[] s, float fadeInSeconds = 0.004f, float fadeOutSeconds = 0.01f)
    {
        int n = s.Length;
        int fi = Math.Min(n, SampleCount(fadeInSeconds)), fo = Math.Min(n, SampleCount(fadeOutSeconds));
        for (int i = 0; i < fi; i++) s[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        for (int i = 0; i < fo; i++) s[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
        return s;
    }

    // ---- filters ---------------------------------------------------------------------------------------------

    /// <summary>One-pole low-pass (6 dB per octave above <paramref name="cutoffHz"/>).</summary>
    public static float[] LowPass(float[] s, float cutoffHz)
    {
        float a = OnePoleCoefficient(cutoffHz), y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (s[i] - y);
            s[i] = y;
        }
        return s;
    }

    /// <summary>One-pole low-pass whose cutoff follows <paramref name="cutoffAt"/>(time in seconds).</summary>
    public static float[] LowPass(float[] s, Func<float, float> cutoffAt)
    {
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            y += OnePoleCoefficient(cutoffAt(i * Dt)) * (s[i] - y);
            s[i] = y;
        }
        return s;
    }

    /// <summary>One-pole high-pass (6 dB per octave below <paramref name="cutoffHz"/>).</summary>
    public static float[] HighPass(float[] s, float cutoffHz)
    {
        float a = OnePoleCoefficient(cutoffHz), low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            low += a * (s[i] - low);
            s[i] -= low;
        }
        return s;
    }

    /// <summary>Two-pole band-pass around <paramref name="centerHz"/>, peak gain 1; higher q = narrower.</summary>
    public static float[] BandPass(float[] s, float centerHz, float q = 1f)
    {
        var f = new Biquad();
        f.SetBandPass(centerHz, q);
        for (int i = 0; i < s.Length; i++) s[i] = f.Process(s[i]);
        return s;
    }

    /// <summary>Band-pass whose centre follows <paramref name="centerAt"/>(time in seconds) (formants, wah, wind).</summary>
    public static float[] BandPass(float[] s, Func<float, float> centerAt, float q = 1f)
    {
        var f = new Biquad();
        for (int i = 0; i < s.Length; i++)
        {
            if ((i & 15) == 0) f.SetBandPass(centerAt(i * Dt), q);
            s[i] = f.Process(s[i]);
        }
        return s;
    }

    /// <summary>
    /// Sum of band-passes of <paramref name="source"/> (a new buffer): resonances of a voice or a body.
    /// Each entry's centre follows its function of time; gains weight the bands.
    /// </summary>
    public static float[] Resonate(float[] source, ReadOnlySpan<Func<float, float>> centersAt, ReadOnlySpan<float> gains, float q)
    {
        var outBuf = new float[source.Length];
        for (int k = 0; k < centersAt.Length; k++)
        {
            var band = BandPass((float[])source.Clone(), centersAt[k], q);
            float g = k < gains.Length ? gains[k] : 1f;
            for (int i = 0; i < outBuf.Length; i++) outBuf[i] += band[i] * g;
        }
        return outBuf;
    }

    private static float OnePoleCoefficient(float cutoffHz)
    {
        float hz = Math.Clamp(cutoffHz, 1f, SampleRate * 0.49f);
        return 1f - MathF.Exp(-MathF.Tau * hz * Dt);
    }

    private struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public void SetBandPass(float centerHz, float q)
        {
            float f = Math.Clamp(centerHz, 10f, SampleRate * 0.45f);
            float w = MathF.Tau * f * Dt;
            float alpha = MathF.Sin(w) / (2f * MathF.Max(0.05f, q));
            float a0 = 1f + alpha;
            _b0 = alpha / a0;
            _b1 = 0f;
            _b2 = -alpha / a0;
            _a1 = -2f * MathF.Cos(w) / a0;
            _a2 = (1f - alpha) / a0;
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }

    // ---- mixing and levels -----------------------------------------------------------------------------------

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> starting at <paramref name="atSeconds"/>; what falls past the end is dropped.</summary>
    public static float[] MixInto(float[] dst, float[] src, float atSeconds = 0f, float gain = 1f)
    {
        int start = SampleCount(atSeconds);
        for (int i = 0; i < src.Length; i++)
        {
            int j = start + i;
            if (j >= dst.Length) break;
            dst[j] += src[i] * gain;
        }
        return dst;
    }

    /// <summary>Like <see cref="MixInto"/>, but what falls past the end wraps to the start (for loops).</summary>
    public static float[] MixIntoWrapped(float[] dst, float[] src, float atSeconds = 0f, float gain = 1f)
    {
        if (dst.Length == 0) return dst;
        int start = SampleCount(atSeconds);
        for (int i = 0; i < src.Length; i++) dst[(start + i) % dst.Length] += src[i] * gain;
        return dst;
    }

    /// <summary>A new buffer as long as the longest input holding the sum of all of them.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts) MixInto(s, p);
        return s;
    }

    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(s, at);
            at += p.Length;
        }
        return s;
    }

    public static float[] Gain(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>Sample-by-sample product (ring modulation, or a precomputed envelope); stops at the shorter.</summary>
    public static float[] Multiply(float[] s, float[] by)
    {
        int n = Math.Min(s.Length, by.Length);
        for (int i = 0; i < n; i++) s[i] *= by[i];
        return s;
    }

    /// <summary>Gentle saturation: tanh(drive * x) scaled so full input stays full.</summary>
    public static float[] SoftClip(float[] s, float drive = 1.5f)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(drive * s[i]) * norm;
        return s;
    }

    public static float Peak(float[] s)
    {
        float p = 0f;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(float[] s)
    {
        if (s.Length == 0) return 0f;
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static float[] Normalize(float[] s, float peak = 0.8f)
    {
        float p = Peak(s);
        if (p > 1e-9f) Gain(s, peak / p);
        return s;
    }

    /// <summary>Clamps every sample into [-1, 1] and turns NaN into silence.</summary>
    public static float[] Clamp(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float v = s[i];
            s[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
        return s;
    }

    /// <summary>
    /// Makes a seamless loop (a new, shorter buffer): the last <paramref name="crossfadeSeconds"/> are blended into the
    /// start with an equal-power fade, so the end runs on into the start without a jump. Suits noisy material.
    /// </summary>
    public static float[] MakeSeamlessLoop(float[] s, float crossfadeSeconds)
    {
        int m = Math.Min(SampleCount(crossfadeSeconds), s.Length / 2);
        int n = s.Length - m;
        var o = new float[n];
        Array.Copy(s, o, n);
        for (int i = 0; i < m; i++)
        {
            float t = (i + 0.5f) / m;
            float fadeIn = MathF.Sin(t * MathF.PI / 2), fadeOut = MathF.Cos(t * MathF.PI / 2);
            o[i] = s[i] * fadeIn + s[n + i] * fadeOut;
        }
        return o;
    }

    /// <summary>Wraps a buffer as a clip at <see cref="SampleRate"/>, clamped into [-1, 1].</summary>
    public static AudioClip ToClip(string name, float[] s) => new(name, Clamp(s), SampleRate, 1);
}
