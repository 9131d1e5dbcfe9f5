namespace DuskRaid.Game.Levels;

/// <summary>
/// The pools of light the compound's lamps throw on the ground: each lamp is given how wide its pool should be, and
/// this finds the light's range for it (the edge of the pool is where the ground gets a fifth of the light it gets
/// under the lamp) and the intensity that keeps every pool equally bright at its middle, whatever its width.
/// </summary>
public static class LampPools
{
    /// <summary>The share of the light under the lamp that marks a pool's edge.</summary>
    public const float EdgeShare = 0.2f;

    /// <summary>The range and the intensity of the lamp the other pools are matched to (the brightest, widest ones).</summary>
    public const float ReferenceRange = 11f, ReferenceIntensity = 2f;

    /// <summary>
    /// The light a point light <paramref name="height"/> above the ground gives the ground <paramref name="r"/> metres
    /// out from under it, per unit of intensity: the renderer's fall-off to nothing at <paramref name="range"/>, times
    /// the slant at which it strikes.
    /// </summary>
    public static float GroundLight(float range, float height, float r)
    {
        float d2 = r * r + height * height;
        float att = Math.Clamp(1f - d2 / (range * range), 0f, 1f);
        return att * att * height / MathF.Sqrt(d2);
    }

    /// <summary>The range of a lamp at <paramref name="height"/> whose pool is <paramref name="across"/> metres wide (at most the reference range).</summary>
    public static float RangeFor(float across, float height)
    {
        float r = across / 2f, lo = height + 0.01f, hi = ReferenceRange;
        for (int k = 0; k < 40; k++)
        {
            float mid = (lo + hi) / 2f;
            if (GroundLight(mid, height, r) < EdgeShare * GroundLight(mid, height, 0f)) lo = mid;
            else hi = mid;
        }
        return hi;
    }

    /// <summary>The intensity that gives a lamp of <paramref name="range"/> the reference lamp's light under it.</summary>
    public static float IntensityFor(float range, float height) =>
        ReferenceIntensity * GroundLight(ReferenceRange, height, 0f) / MathF.Max(GroundLight(range, height, 0f), 1e-4f);
}
