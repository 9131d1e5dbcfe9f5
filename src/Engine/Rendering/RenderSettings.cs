using System.Numerics;

namespace DuskRaid.Engine.Rendering;

public enum FogMode
{
    /// <summary>Fog grows from nothing at <see cref="RenderSettings.FogStart"/> to full at <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,

    /// <summary>Fog of amount 1 - exp(-(density * distance)^2).</summary>
    ExponentialSquared,
}

/// <summary>
/// The scene-wide look: ambient light, fog, the sky gradient with an optional sun disc, moon and stars, and the
/// sun used when the scene has no directional light. Each scene starts from the defaults.
/// </summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.38f, 0.4f, 0.45f);

    public bool FogEnabled { get; set; }
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Color FogColor { get; set; } = new(0.62f, 0.68f, 0.75f);
    public float FogStart { get; set; } = 20f;
    public float FogEnd { get; set; } = 150f;
    public float FogDensity { get; set; } = 0.02f;

    /// <summary>Sky colour straight up.</summary>
    public Color SkyTopColor { get; set; } = new(0.24f, 0.42f, 0.72f);

    /// <summary>Sky colour at the horizon (the fog colour usually matches it).</summary>
    public Color SkyHorizonColor { get; set; } = new(0.66f, 0.74f, 0.82f);

    /// <summary>Colour below the horizon.</summary>
    public Color SkyGroundColor { get; set; } = new(0.32f, 0.31f, 0.3f);

    /// <summary>Direction the sunlight travels (from the sun toward the ground) when no directional light exists.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));

    /// <summary>Sunlight colour (times intensity) used when no directional light exists; black for none.</summary>
    public Color SunColor { get; set; } = new(0.75f, 0.72f, 0.66f);

    /// <summary>Angular radius in degrees of the sun's disc in the sky; 0 for no disc.</summary>
    public float SunDiscSize { get; set; }

    /// <summary>0 for no stars, up to 1 for a dense field (night skies).</summary>
    public float StarDensity { get; set; }

    /// <summary>Direction from the viewer toward the moon.</summary>
    public Vector3 MoonDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, 0.55f, 0.7f));

    public Color MoonColor { get; set; } = new(0.92f, 0.93f, 0.88f);

    /// <summary>Angular radius in degrees of the moon; 0 for no moon.</summary>
    public float MoonSize { get; set; }

    /// <summary>Bumped by <see cref="Reset"/>, so caches built from the settings know to rebuild.</summary>
    public int Generation { get; private set; }

    /// <summary>Back to the defaults (done when a scene is loaded).</summary>
    public void Reset()
    {
        var d = new RenderSettings();
        AmbientColor = d.AmbientColor;
        FogEnabled = d.FogEnabled;
        FogMode = d.FogMode;
        FogColor = d.FogColor;
        FogStart = d.FogStart;
        FogEnd = d.FogEnd;
        FogDensity = d.FogDensity;
        SkyTopColor = d.SkyTopColor;
        SkyHorizonColor = d.SkyHorizonColor;
        SkyGroundColor = d.SkyGroundColor;
        SunDirection = d.SunDirection;
        SunColor = d.SunColor;
        SunDiscSize = d.SunDiscSize;
        StarDensity = d.StarDensity;
        MoonDirection = d.MoonDirection;
        MoonColor = d.MoonColor;
        MoonSize = d.MoonSize;
        Generation++;
    }

    /// <summary>Fog amount from 0 (clear) to 1 (only fog) at a distance from the viewer (measured along the view).</summary>
    public float FogFactor(float distance)
    {
        if (!FogEnabled) return 0f;
        if (FogMode == FogMode.ExponentialSquared)
        {
            float k = FogDensity * distance;
            return MathX.Clamp01(1f - MathF.Exp(-k * k));
        }
        return FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : MathX.Clamp01((distance - FogStart) / (FogEnd - FogStart));
    }
}
