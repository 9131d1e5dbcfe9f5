using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Screens;

/// <summary>
/// Dims a model on show and brings it back: every part's colour and glow are scaled by <see cref="Factor"/>
/// while it is dimmed (the armory shows a gun not bought yet this way, under its "Locked" plate). Skins
/// change the parts' textures, not their colours, so a dimmed gun stays dimmed in any skin.
/// </summary>
public sealed class ModelDim : Component
{
    public float Factor = 0.55f;

    [NotCopied] private readonly List<(Material Material, Color Color, Color Emission)> _kept = new();
    [NotCopied] private readonly List<MeshRenderer> _scratch = new();

    public bool Dimmed { get; private set; }

    public void SetDimmed(bool dimmed)
    {
        if (dimmed == Dimmed) return;
        Dimmed = dimmed;
        if (dimmed)
        {
            _kept.Clear();
            _scratch.Clear();
            SceneObject.GetComponentsInChildren(_scratch, includeInactive: true);
            foreach (MeshRenderer r in _scratch)
            {
                Material m = r.Material;
                _kept.Add((m, m.Color, m.Emission));
                m.Color = m.Color * Factor;
                m.Emission = m.Emission * Factor;
            }
            _scratch.Clear();
            return;
        }
        foreach (var (m, color, emission) in _kept)
        {
            m.Color = color;
            m.Emission = emission;
        }
        _kept.Clear();
    }
}
