/*
 * Checks the Synth sound functions on plain sample arrays: generators, envelopes, filters, mixing,
 * normalising and looping. Generate maps theory names to generator calls, and Fill makes constant
 * signals whose processed values can be predicted exactly. Times are given in seconds and turned
 * into indices with Synth.SampleCount, so most positions follow the sample rate; a few literal
 * counts assume 44100 Hz.
 */
using DuskRaid.Engine.Audio;

namespace DuskRaid.Engine.Tests.Content;

public class SynthTests
{
    public static TheoryData<string> Generators => new() { "sine", "square", "saw", "triangle", "sweep", "white", "pink", "brown" };

    private static float[] Generate(string kind, float seconds) => kind switch
    {
        "sine" => Synth.Tone(Waveform.Sine, seconds, 440),
        "square" => Synth.Tone(Waveform.Square, seconds, 3000),
        "saw" => Synth.Tone(Waveform.Saw, seconds, 5000),
        "triangle" => Synth.Tone(Waveform.Triangle, seconds, 220),
        "sweep" => Synth.Sweep(Waveform.Saw, seconds, 8000, 50),
        "white" => Synth.WhiteNoise(seconds, 5),
        "pink" => Synth.PinkNoise(seconds, 5),
        "brown" => Synth.BrownNoise(seconds, 5),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Generators_make_the_requested_length_within_full_scale(string kind)
    {
        var s = Generate(kind, 0.5f);
        // Half a second at 44100 samples per second.
        Assert.Equal(22050, s.Length);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.True(Synth.Rms(s) > 0.05f, $"{kind} is nearly silent");
        // A negative duration yields an empty array, not an exception.
        Assert.Empty(Generate(kind, -1f));
    }

    [Fact]
    public void Noise_is_deterministic_per_seed()
    {
        Assert.Equal(Synth.PinkNoise(0.1f, 3), Synth.PinkNoise(0.1f, 3));
        Assert.NotEqual(Synth.WhiteNoise(0.1f, 3), Synth.WhiteNoise(0.1f, 4));
        var w = Synth.WhiteNoise(1f, 11);
        // With 44100 independent values within full scale, the mean has a standard error of at
        // most 1 / 210, about 0.005, so the limit leaves ample room.
        Assert.InRange(w.Average(), -0.02f, 0.02f);
    }

    [Theory]
    [InlineData(1f, 0.1f, 0.2f, 0.5f, 0.3f)]
    [InlineData(0.2f, 0.1f, 0.2f, 0.5f, 0.3f)]   // shorter than attack + decay + release: they shrink
    [InlineData(0.5f, 0f, 0f, 1f, 0f)]
    public void Adsr_keeps_length_starts_and_ends_silent(float seconds, float a, float d, float sustain, float r)
    {
        // The input is constantly 1, so the output is the envelope itself.
        var s = Synth.Adsr(Fill(seconds, 1f), a, d, sustain, r);
        Assert.Equal(Synth.SampleCount(seconds), s.Length);
        Assert.Equal(a > 0 ? 0f : 1f, s[0]);
        // With no release the sound ends at the sustain level instead of in silence, just as a
        // zero attack starts it at the full peak.
        Assert.Equal(r > 0 ? 0f : sustain, s[^1], 5);
        Assert.All(s, v => Assert.InRange(v, 0f, 1f));
        // The second row needs 0.6 s but has only 0.2 s, so its stages shrink and the nominal
        // times no longer mark the peak or the sustain. In the first row the sustain runs from 0.3
        // s to 0.7 s.
        if (seconds >= a + d + r)
        {
            Assert.Equal(1f, s[Synth.SampleCount(a)], 2);                       // peak at the end of the attack
            Assert.Equal(sustain, s[Synth.SampleCount(a + d + 0.01f)], 3);       // then held at the sustain level
        }
    }

    [Fact]
    public void Exponential_decay_falls_by_e_per_time_constant_and_fades_reach_zero()
    {
        var s = Synth.ExpDecay(Fill(1f, 1f), 0.1f);
        Assert.Equal(1f, s[0]);
        Assert.Equal(MathF.Exp(-1f), s[Synth.SampleCount(0.1f)], 3);
        // Five time constants of 0.1 s leave exp(-5), about 0.0067.
        Assert.Equal(MathF.Exp(-5f), s[Synth.SampleCount(0.5f)], 3);

        var f = Synth.FadeEdges(Fill(0.2f, 0.7f));
        Assert.Equal(0f, f[0]);
        Assert.Equal(0f, f[^1], 4);
        Assert.Equal(0.7f, f[f.Length / 2]);
    }

    [Theory]
    [InlineData("low", 100f, 8000f)]
    [InlineData("high", 8000f, 100f)]
    [InlineData("band", 1000f, 8000f)]
    [InlineData("band", 1000f, 100f)]
    public void Filters_pass_their_band_and_cut_the_other(string filter, float passHz, float stopHz)
    {
        float Through(float hz)
        {
            var s = Synth.Tone(Waveform.Sine, 0.5f, hz);
            s = filter switch
            {
                "low" => Synth.LowPass(s, 500),
                "high" => Synth.HighPass(s, 1500),
                _ => Synth.BandPass(s, 1000, 2f),
            };
            // The first 0.1 s (4410 samples) is dropped so that the filter's start-up doesn't
            // count. Dividing by the RMS of a full-scale sine turns the result into a gain, where
            // 1 means unchanged.
            return Synth.Rms(s[4410..]) / MathF.Sqrt(0.5f);
        }
        float pass = Through(passHz), stop = Through(stopHz);
        Assert.True(pass > 0.85f, $"{filter} passes only {pass:F2} at {passHz} Hz");
        Assert.True(stop < 0.25f, $"{filter} still lets {stop:F2} through at {stopHz} Hz");
    }

    [Fact]
    public void Mixing_offsets_and_wraps_and_normalising_sets_the_peak()
    {
        var dst = new float[Synth.SampleCount(1f)];
        var click = Fill(0.5f, 0.25f);
        // The click lasts 0.5 s but only 0.25 s remains, so MixInto drops the rest. MixIntoWrapped
        // below adds that rest to the first 0.25 s, and its other half doubles the end to 0.5.
        Synth.MixInto(dst, click, 0.75f);
        Assert.Equal(0f, dst[Synth.SampleCount(0.7f)]);
        Assert.Equal(0.25f, dst[^1]);
        Synth.MixIntoWrapped(dst, click, 0.75f);
        Assert.Equal(0.25f, dst[Synth.SampleCount(0.1f)]);     // the tail came round to the start
        Assert.Equal(0.5f, dst[^1]);

        Assert.Equal(0.8f, Synth.Peak(Synth.Normalize(dst)), 5);
        // Silence has a peak of 0 and must stay silent instead of turning into NaN through a
        // division by that peak.
        Assert.All(Synth.Normalize(new float[100]), v => Assert.Equal(0f, v));
        // Samples beyond full scale are clamped and NaN becomes silence.
        var clip = Synth.ToClip("c", new[] { 2f, float.NaN, -3f, 0.5f });
        Assert.Equal(new[] { 1f, 0f, -1f, 0.5f }, clip.Samples);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
    }

    [Fact]
    public void Seamless_loop_joins_end_to_start_without_a_jump()
    {
        var noise = Synth.LowPass(Synth.BrownNoise(2f, 21), 400f);
        // Works on a clone so that noise stays unchanged for the comparison at the end.
        var loop = Synth.MakeSeamlessLoop((float[])noise.Clone(), 0.25f);
        // The crossfade uses up its own length: 2 s of noise gives a loop of 1.75 s.
        Assert.Equal(noise.Length - Synth.SampleCount(0.25f), loop.Length);
        float maxStep = 0;
        for (int i = 1; i < loop.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(loop[i] - loop[i - 1]));
        // On repeat the last sample is followed by the first, so this step should be no more
        // noticeable than those inside the loop.
        float wrapJump = MathF.Abs(loop[0] - loop[^1]);
        Assert.True(wrapJump <= maxStep * 1.5f, $"wrap jump {wrapJump} against largest inner step {maxStep}");
        // Cutting the same material without the crossfade does leave a jump: the check above can fail.
        Assert.True(MathF.Abs(noise[0] - noise[loop.Length - 1]) > maxStep * 1.5f);
    }

    private static float[] Fill(float seconds, float v)
    {
        var s = new float[Synth.SampleCount(seconds)];
        Array.Fill(s, v);
        return s;
    }
}
