using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Levels;

/// <summary>
/// Fades the map's point lights out with their distance from the view, so the ones deep in the fog stop costing
/// light work on every pixel while the ones around the player shine at their full strength.
/// </summary>
public sealed class NearLightFade : Component
{
    /// <summary>The lights to fade; their intensities when the scene starts are their full strengths.</summary>
    public Light[] Lights = Array.Empty<Light>();

    /// <summary>Distances from the view, in metres, where a light starts to fade and where it is out.</summary>
    public float FadeStart = 24f, FadeEnd = 38f;

    [NotCopied] private float[] _full = Array.Empty<float>();

    /// <summary>The full strength of each light (taken when the scene starts).</summary>
    public IReadOnlyList<float> FullIntensities => _full;

    protected override void OnStart()
    {
        _full = new float[Lights.Length];
        for (int i = 0; i < Lights.Length; i++) _full[i] = Lights[i] != null ? Lights[i].Intensity : 0f;
        Apply();
    }

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        var view = World.GetSystem<RenderSystem>().MainCamera;
        if (view == null) return;
        Vector3 eye = view.Transform.Position;
        float span = MathF.Max(FadeEnd - FadeStart, 1e-3f);
        for (int i = 0; i < Lights.Length; i++)
        {
            var light = Lights[i];
            if (light == null || !light.IsAlive) continue;
            float d = Vector3.Distance(eye, light.Transform.Position);
            light.Intensity = _full[i] * MathX.Clamp01((FadeEnd - d) / span);
        }
    }
}
