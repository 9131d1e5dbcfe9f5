/*
 * Tests the game's generated audio clips by measuring their samples, without listening to them.
 * Theories over Sounds.All check length, peak and how each clip begins and ends, while other tests
 * cover footstep rhythm, pain cries, the night ambience and the menu music. Loudness is measured
 * with Synth.Rms, and Onsets builds on it to count steps. Clip names decide which rules apply:
 * those ending in "Ambience", and "MenuMusic", are treated as loops and the rest as one-shots.
 */
using DuskRaid.Engine.Audio;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Tests.Content;

/// <summary>
/// Test classes in one xUnit collection don't run in parallel with each other, which keeps this
/// class apart from the others that share the collection's name.
/// </summary>
[Collection(GameStateCollection.Name)]
public class SoundsTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var e in Sounds.All) d.Add(e.Name);
        return d;
    }

    private static AudioClip Get(string name) => Sounds.All.First(e => e.Name == name).Get();

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_short_mono_full_scale_and_cached(string name)
    {
        var c = Get(name);
        Assert.Same(c, Get(name));
        Assert.Equal(name, c.Name);
        Assert.Equal(44100, c.SampleRate);
        Assert.Equal(1, c.Channels);
        // This case must come first, because the name also ends in "Ambience" and would otherwise
        // be held to the shorter loops' length.
        if (name == "NightAmbience") Assert.Equal(Sounds.NightAmbienceLength, c.Length, 3);
        else if (name.EndsWith("Ambience", StringComparison.Ordinal)) Assert.Equal(Sounds.AmbienceLength, c.Length, 3);
        else if (name == "MenuMusic") Assert.Equal(Sounds.MusicBeat * Sounds.MusicBeats, c.Length, 3);
        else Assert.InRange(c.Length, 0.04f, 3f);
        float peak = 0;
        foreach (var v in c.Samples)
        {
            Assert.False(float.IsNaN(v));
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        // Clips are expected to peak at about 0.8 of full scale. The extra 0.001 leaves room for
        // rounding.
        Assert.InRange(peak, 0.78f, 0.801f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Clips_start_and_end_silent_or_wrap_without_a_jump(string name)
    {
        var s = Get(name).Samples;
        if (name.EndsWith("Ambience", StringComparison.Ordinal) || name == "MenuMusic")
        {
            // A continuous loop: the step from the last sample back to the first is like any other step.
            double meanStep = 0;
            for (int i = 1; i < s.Length; i++) meanStep += MathF.Abs(s[i] - s[i - 1]);
            meanStep /= s.Length - 1;
            Assert.True(MathF.Abs(s[^1] - s[0]) <= meanStep * 4, $"wrap jump {MathF.Abs(s[^1] - s[0])} against mean step {meanStep}");
            // A loop faded to zero at both ends would pass the jump check yet leave a gap on each
            // repeat. The first 2205 samples, 50 ms, must therefore be audible.
            Assert.True(Synth.Rms(s[..2205]) > 0.02f, "the loop does not fade to silence at its seam");
        }
        else
        {
            Assert.InRange(s[0], -1e-3f, 1e-3f);
            Assert.InRange(s[^1], -1e-3f, 1e-3f);
        }
    }

    [Theory]
    [InlineData(Gait.Walk, 1.8f, 4)]
    [InlineData(Gait.Run, 3f, 6)]
    [InlineData(Gait.Crouch, 1.2f, 3)]
    public void Footstep_loops_step_at_the_gait_rate_on_every_surface(Gait gait, float rate, int steps)
    {
        foreach (var surface in Enum.GetValues<FootSurface>())
        {
            var clip = Sounds.Footsteps(surface, gait);
            // The clip holds a whole number of steps so that it loops in rhythm: 4 steps at 1.8
            // per second last 2.222 s, 6 at 3 last 2 s.
            Assert.Equal(steps / rate, clip.Length, 3);
            var onsets = Onsets(clip.Samples);
            Assert.True(onsets.Count == steps, $"{surface} {gait}: heard {onsets.Count} steps, want {steps}");
            for (int i = 1; i < onsets.Count; i++)
                Assert.Equal(1f / rate, onsets[i] - onsets[i - 1], 1);
        }
        Assert.NotSame(Sounds.Footsteps(FootSurface.Wood, gait), Sounds.Footsteps(FootSurface.Metal, gait));
    }

    [Fact]
    public void Pain_cries_are_four_different_voices_and_indices_fold()
    {
        var cries = Enumerable.Range(0, 4).Select(Sounds.Pain).ToList();
        Assert.Equal(4, cries.Select(c => c.Samples.Length).Distinct().Count());
        // Indices wrap in both directions over the four cries: 4 gives 0 and -1 gives 3. A plain %
        // would leave -1 negative.
        Assert.Same(Sounds.Pain(0), Sounds.Pain(4));
        Assert.Same(Sounds.Pain(3), Sounds.Pain(-1));
        // Voiced: most of the energy sits in the speech band, not in rumble or hiss.
        foreach (var c in cries)
        {
            float all = Synth.Rms(c.Samples);
            // Keeps roughly 150 to 3500 Hz. The filters work on a copy, so the cached clip that
            // other tests share keeps its samples.
            float band = Synth.Rms(Synth.HighPass(Synth.LowPass((float[])c.Samples.Clone(), 3500f), 150f));
            Assert.True(band > all * 0.5f, $"{c.Name}: speech band holds {band / all:P0}");
        }
    }

    [Fact]
    public void Sounds_are_the_same_on_every_build()
    {
        // Assert.Equal compares the arrays element by element, so a single differing sample fails.
        Assert.Equal(Sounds.Pickup.Samples, Sounds.MakePickup().Samples);
        Assert.Equal(Sounds.Footsteps(FootSurface.Sand, Gait.Walk).Samples, Sounds.MakeFootsteps(FootSurface.Sand, Gait.Walk).Samples);
    }

    [Fact]
    public void The_night_ambience_does_not_repeat_within_its_length_and_its_loudness_moves()
    {
        var s = Sounds.NightAmbience.Samples;
        const int second = 44100;
        var level = new float[(int)Sounds.NightAmbienceLength];
        // One loudness value per whole second. The cast to int drops a last partial second, so the
        // slice stays inside the samples.
        for (int i = 0; i < level.Length; i++) level[i] = Synth.Rms(s[(i * second)..((i + 1) * second)]);
        Assert.True(level.Max() > 1.4f * level.Min(), $"loudness only from {level.Min()} to {level.Max()}");
        // An 8 s loop would match itself 8 s later: here the second-by-second levels differ.
        double diff = 0;
        // Compares each second with the one 8 s later, which gives Length - 8 pairs. Their mean
        // difference must exceed 5% of the mean loudness.
        for (int i = 0; i + 8 < level.Length; i++) diff += MathF.Abs(level[i] - level[i + 8]);
        Assert.True(diff / (level.Length - 8) > 0.05 * level.Average(), "the ambience repeats every 8 s");
    }

    [Theory]
    [InlineData("SplashScreen")]
    [InlineData("MainMenu")]
    public void The_splash_and_the_menu_play_the_theme(string scene)
    {
        using var f = new DuskRaid.Game.Tests.Screens.ScreenFixture();
        f.Load(scene);
        // A frame runs after the load and before the music is looked up and expected to be
        // playing.
        f.Frame();
        var music = f.Object(DuskRaid.Game.SceneData.MenuMusic.ObjectName).GetComponent<AudioSource>()!;
        Assert.Same(Sounds.MenuMusic, music.Clip);
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);
    }

    /// <summary>Onset times in seconds: rises of the 10 ms envelope above a third of its maximum, at most one per 0.25 s.</summary>
    private static List<float> Onsets(float[] s)
    {
        const int frame = 441;
        // Each value covers 441 samples, 10 ms at 44100 Hz. A shorter remainder at the end is
        // dropped.
        var env = new float[s.Length / frame];
        for (int f = 0; f < env.Length; f++) env[f] = Synth.Rms(s[(f * frame)..((f + 1) * frame)]);
        float max = env.Max();
        var onsets = new List<float>();
        // Starting at -1 lets a step at the very beginning count: at 0.01 s the gap is already
        // 1.01 s.
        float last = -1f;
        for (int f = 1; f < env.Length; f++)
        {
            float t = f * frame / 44100f;
            // Only the frame that crosses the threshold counts, not the loud ones after it. The
            // 0.25 s gap hides a second bump within one step, yet is shorter than the 0.333 s
            // between running steps.
            if (env[f] > max / 3 && env[f - 1] <= max / 3 && t - last > 0.25f)
            {
                onsets.Add(t);
                last = t;
            }
        }
        return onsets;
    }
}
