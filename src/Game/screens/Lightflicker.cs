using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Screens;

/// <summary>
/// Makes the light on its object flicker like a failing bulb or a flame: its intensity follows smooth noise over
/// game time (still while the game is paused), between the two bounds.
/// </summary>
public sealed class Lightflicker : Component
{
    public float minFlickerIntensity = 0.5f;
    public float maxFlickerIntensity = 2.5f;

    /// <summary>The light on the same object, looked up every frame.</summary>
    [NotCopied] public Light? mylight;

    /// <summary>Where on the noise this light reads, drawn when it starts (0 to 6), so two lights do not flicker alike.</summary>
    public float randomintensity;

    protected override void OnStart() => randomintensity = Random.Range(0f, 6f);

    protected override void OnFrame()
    {
        mylight = GetComponent<Light>();
        if (mylight == null)
            return;
        float n = Math.Clamp(Noise.Perlin(randomintensity, (float)Clock.Time), 0f, 1f);
        mylight.Intensity = minFlickerIntensity + (maxFlickerIntensity - minFlickerIntensity) * n;
    }
}

/// <summary>Two-dimensional gradient noise, about 0 to 1 with 0.5 on every whole-number point.</summary>
public static class Noise
{
    public static float Perlin(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float u = Fade(fx), v = Fade(fy);
        float a = Lerp(Grad(x0, y0, fx, fy), Grad(x0 + 1, y0, fx - 1f, fy), u);
        float b = Lerp(Grad(x0, y0 + 1, fx, fy - 1f), Grad(x0 + 1, y0 + 1, fx - 1f, fy - 1f), u);
        // The sum of two gradients lies within about ±0.71; map that onto 0 to 1.
        return 0.5f + 0.7f * Lerp(a, b, v);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int ix, int iy, float dx, float dy)
    {
        uint h = (uint)ix * 374761393u + (uint)iy * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        float angle = (h & 0xFFFF) * (MathF.PI * 2f / 65536f);
        return MathF.Cos(angle) * dx + MathF.Sin(angle) * dy;
    }
}
