/*
 * Times the load-time generators by calling each with fixed arguments, so a case asks for the same
 * content on every run. The two 256x256 cases share one pixel function and differ only in the
 * parallel argument, so the gap between them is the gain from spreading rows over threads. Each
 * method returns what it built, which stops the JIT from dropping the work as unused.
 */
using BenchmarkDotNet.Attributes;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;

namespace DuskRaid.Bench;

/// <summary>
/// Load-time content generation: a 256x256 noise texture (the budget is well under 50 ms), the game's heaviest
/// textures, a one-second synthesised clip, a footstep loop, the ambience loop and the largest model.
/// </summary>
[MemoryDiagnoser]
public class ContentBench
{
    /// <summary>
    /// Held in a static field and capturing nothing, so neither texture case pays for a new
    /// delegate in its allocation figure.
    /// </summary>
    private static readonly Func<int, int, Color> FbmPixel = (x, y) =>
    {
        // Scaling by 8/256 maps pixel 0 to 0 and pixel 255 to about 7.97, just short of 8.
        float v = TextureGen.Fbm(x * 8f / 256f, y * 8f / 256f, 7, 5, 8);
        return new Color(v, v * 0.9f, v * 0.8f);
    };

    [Benchmark(Description = "256x256 fbm texture, rows in parallel")]
    public Texture Texture256() => TextureGen.Create("bench", 256, 256, FbmPixel);

    [Benchmark(Description = "256x256 fbm texture, one thread")]
    public Texture Texture256OneThread() => TextureGen.Create("bench", 256, 256, FbmPixel, parallel: false);

    [Benchmark(Description = "Concrete texture")]
    public Texture Concrete() => Textures.MakeConcrete();

    [Benchmark(Description = "Woodland camouflage texture")]
    public Texture Camo() => Textures.MakeCamo("bench", 101, Color.White, Color.Gray, Color.Black, Color.Red);

    [Benchmark(Description = "1 s clip: pink noise, swept band-pass, envelope, normalise")]
    public AudioClip Clip1s()
    {
        // The filter frequency follows the clip's time: 400 at t = 0, 1400 at t = 0.5.
        var s = Synth.BandPass(Synth.PinkNoise(1f, 5), t => 400f + 2000f * t, 1.2f);
        // This call and MixInto work on s in place; their results reach the clip only through it.
        Synth.Adsr(s, 0.02f, 0.1f, 0.7f, 0.3f);
        Synth.MixInto(s, Synth.ExpDecay(Synth.Sweep(Waveform.Saw, 0.5f, 220f, 110f), 0.2f), 0.1f, 0.5f);
        // Normalising comes last because the mix and the low-pass both change the peak level.
        return Synth.ToClip("bench", Synth.Normalize(Synth.LowPass(s, 5000f)));
    }

    [Benchmark(Description = "Walking-on-concrete footstep loop")]
    public AudioClip FootstepLoop() => Sounds.MakeFootsteps(FootSurface.Concrete, Gait.Walk);

    [Benchmark(Description = "8 s night ambience loop")]
    public AudioClip NightAmbience() => Sounds.MakeNightAmbience();

    [Benchmark(Description = "Watchtower mesh")]
    public Mesh Watchtower() => Models.MakeWatchtower(far: false);
}
