using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.Player;

/// <summary>
/// The kill tally ticks when a kill lands: the count jumps up a few pixels and drops back, flashes white and fades
/// back to its colour, a glow in the HUD palette's kill colour swells behind it, and a "+1" in the same colour rises
/// from it and fades, over <see cref="duration"/>
/// seconds. It watches the level controller's kills, so every kill counted shows, whatever made it.
/// </summary>
public sealed class KillTick : Component
{
    public IKillCountController? controller;
    public Label? count;
    public Label? plus;
    public Image? glow;
    public float duration = 0.7f;

    /// <summary>Where the count stands at rest, and its size.</summary>
    public Vector2 countAt, countSize;

    /// <summary>The glow's centre, in the tally's frame.</summary>
    public Vector2 glowAt;

    /// <summary>The size of the tally's captions ("KILLS"), bold: the "+1" is drawn in a font already in use.</summary>
    public const float CaptionSize = UiTheme.SmallSize * 0.8f;

    [NotCopied] private int _seen;
    [NotCopied] private string? _shown;
    [NotCopied] private float _age = float.MaxValue;
    [NotCopied] private Color _rest;

    /// <summary>Ticks shown since the level began.</summary>
    public int Ticks { get; private set; }

    /// <summary>Whether a tick is running now.</summary>
    public bool Ticking => _age < duration;

    protected override void OnStart()
    {
        _seen = controller?.Mykills ?? 0;
        _shown = count?.Text;
        if (count != null) _rest = count.Color;
        Draw(1f);
    }

    protected override void OnLateFrame()
    {
        // A kill ticks once the count shows it: the controller writes the number in its own step, which may come
        // after this one in the frame the kill lands.
        int kills = controller?.Mykills ?? 0;
        string? shown = count?.Text;
        if (kills > _seen && !ReferenceEquals(shown, _shown))
        {
            _age = 0f;
            Ticks++;
            _seen = kills;
        }
        else if (kills < _seen) _seen = kills;
        _shown = shown;
        if (_age == float.MaxValue) return;
        float t = MathX.Clamp01(_age / MathF.Max(duration, 1e-3f));
        Draw(t);
        _age = t >= 1f ? float.MaxValue : _age + Clock.DeltaTime;
    }

    private void Draw(float t)
    {
        bool on = t < 1f;
        var glowColor = HudPalette.Of(World).KillGlow;
        if (count != null)
        {
            // a quick hop, then back; white at first, its own colour again by the end
            float hop = t < 0.35f ? MathF.Sin(t / 0.35f * MathF.PI) * 8f : 0f;
            count.Layout.Place(Vector2.Zero, countAt - new Vector2(0f, hop), countSize);
            count.Color = on ? Color.Lerp(Color.White, _rest, MathX.Clamp01(t * 1.6f)) : _rest;
        }
        if (glow != null)
        {
            // drawn clear at rest, so its picture is uploaded before the first kill
            float grow = 1f + 0.5f * t;
            glow.Color = on ? glowColor.WithAlpha(glowColor.A * (1f - t)) : Color.Clear;
            glow.Layout.Place(Vector2.Zero, glowAt, new Vector2(countSize.X, countSize.X) * grow, new Vector2(0.5f, 0.5f));
        }
        if (plus != null)
        {
            plus.Enabled = on;
            plus.Color = glowColor.WithAlpha(1f - t * t);
            plus.Layout.Place(Vector2.Zero, countAt + new Vector2(countSize.X * 0.5f + 22f, 6f - 18f * t), new Vector2(40f, 30f));
        }
    }

    /// <summary>The glow behind the count: made on the tally before the count, so it is drawn under it.</summary>
    public static Image Glow(Transform tally)
    {
        var glow = UiFactory.Element(tally, "KillGlow").SceneObject.AddComponent<Image>();
        glow.Sprite = Textures.Glow;
        glow.CatchesPointer = false;
        glow.Color = Color.Clear;
        return glow;
    }

    /// <summary>
    /// Puts the tick on the tally's kill count <paramref name="label"/>, which stands at <paramref name="at"/> in its
    /// parent, <paramref name="size"/> big; <paramref name="glow"/> (from <see cref="Glow"/>) is centred on
    /// <paramref name="glowAt"/> of the tally.
    /// </summary>
    public static KillTick AddTo(Label label, Vector2 at, Vector2 size, Image glow, Vector2 glowAt, IKillCountController controller)
    {
        var plusLabel = UiFactory.Label(label.Transform.Parent!, "KillPlus", "+1", CaptionSize, TextAlign.Left, HudPalette.Normal.KillGlow);
        plusLabel.Bold = true;
        plusLabel.Shadow = true;
        plusLabel.Enabled = false;
        var tick = label.SceneObject.AddComponent<KillTick>();
        tick.controller = controller;
        tick.count = label;
        tick.glow = glow;
        tick.glowAt = glowAt;
        tick.plus = plusLabel;
        tick.countAt = at;
        tick.countSize = size;
        return tick;
    }
}
