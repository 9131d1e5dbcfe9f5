using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Player;

/// <summary>What one of the player's shots did to a soldier, from the least to the most.</summary>
public enum HitKind
{
    None,
    Body,
    Head,
    Kill,
}

/// <summary>
/// The hit marker: four short diagonal strokes round the crosshair that spring out and fade when the player's shot
/// strikes a living soldier, each kind with its look and its sound: white and small for a hit, wider in the HUD
/// palette's head-shot colour (amber, or sky blue) for a head shot, widest and longest in its kill colour (red, or
/// vermilion) for a kill. The hits of one frame (the pellets of a shotgun blast) make one
/// marker of the strongest kind, heard once.
/// </summary>
public sealed class HitMarker : Component
{
    /// <summary>The strokes: top left, top right, bottom left, bottom right.</summary>
    public Image?[] ticks = new Image?[4];

    public AudioSource? source;

    /// <summary>Seconds a marker shows (a kill's longer).</summary>
    public float hitTime = 0.28f, killTime = 0.6f;

    public static readonly Color BodyColor = new(1f, 1f, 1f, 0.95f);

    private static readonly Vector2[] Corners = [new(-1f, -1f), new(1f, -1f), new(-1f, 1f), new(1f, 1f)];

    [NotCopied] private HitKind _pending, _kind;
    [NotCopied] private float _age = float.MaxValue;

    /// <summary>The kind shown now (None once it has faded).</summary>
    public HitKind Shown => _age < Duration(_kind) ? _kind : HitKind.None;

    /// <summary>Markers shown since the level began, by kind (index: <see cref="HitKind"/>).</summary>
    public int[] Count { get; } = new int[4];

    /// <summary>A hit of <paramref name="kind"/> landed this frame; the marker shows at the end of the frame.</summary>
    public void Show(HitKind kind)
    {
        if (kind > _pending) _pending = kind;
    }

    protected override void OnStart()
    {
        // the clips are made now, not at the first hit of the fight
        _ = HitSounds.Body;
        _ = HitSounds.Head;
        _ = HitSounds.Kill;
        Draw(0f);
    }

    protected override void OnLateFrame()
    {
        if (_pending != HitKind.None)
        {
            _kind = _pending;
            _pending = HitKind.None;
            _age = 0f;
            Count[(int)_kind]++;
            if (source != null) source.PlayOneShot(SoundOf(_kind), _kind == HitKind.Body ? 0.6f : 0.85f);
        }
        else if (_age < float.MaxValue) _age += Clock.DeltaTime;
        float duration = Duration(_kind);
        Draw(_age < duration ? _age / duration : 1f);
    }

    public static AudioClip SoundOf(HitKind kind) => kind switch
    {
        HitKind.Kill => HitSounds.Kill,
        HitKind.Head => HitSounds.Head,
        _ => HitSounds.Body,
    };

    private float Duration(HitKind kind) => kind == HitKind.Kill ? killTime : hitTime;

    /// <summary>Lays the strokes out at <paramref name="t"/> of the marker's time (1: gone).</summary>
    private void Draw(float t)
    {
        // Out of view the strokes stay switched on, fully clear: the interface uploads a picture the first time it
        // draws it, so they are drawn from the start and the first hit of the fight makes nothing new.
        bool on = t < 1f;
        float size = _kind switch { HitKind.Kill => 26f, HitKind.Head => 22f, _ => 18f };
        // springs out past its place in the first fifth, settles, and fades over the last half
        float pop = t < 0.2f ? MathF.Sin(t / 0.2f * MathF.PI) * (_kind == HitKind.Body ? 3f : 6f) : 0f;
        float gap = 9f + size * 0.5f + pop;
        float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f;
        var palette = HudPalette.Of(World);
        var color = _kind switch { HitKind.Kill => palette.HitKill, HitKind.Head => palette.HitHead, _ => BodyColor };
        for (int i = 0; i < ticks.Length; i++)
        {
            var tick = ticks[i];
            if (tick == null) continue;
            tick.Color = on ? color.WithAlpha(color.A * alpha) : Color.Clear;
            if (!on) continue;
            tick.Layout.Place(new Vector2(0.5f, 0.5f), Corners[i] * gap, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        }
    }

    /// <summary>Builds the marker's strokes and source on the HUD canvas under <paramref name="hud"/>.</summary>
    public static HitMarker Build(Transform hud)
    {
        var root = UiFactory.Element(hud, "hitmarker");
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), new Vector2(0.5f, 0.5f));
        var marker = root.SceneObject.AddComponent<HitMarker>();
        for (int i = 0; i < 4; i++)
        {
            var img = UiFactory.Element(root.Transform, "tick" + i).SceneObject.AddComponent<Image>();
            // top left and bottom right lean one way, the other two the other
            img.Sprite = i == 0 || i == 3 ? FeedbackIcons.TickFalling : FeedbackIcons.TickRising;
            img.CatchesPointer = false;
            img.Color = Color.Clear;
            marker.ticks[i] = img;
        }
        var audio = root.SceneObject.AddComponent<AudioSource>();
        audio.Priority = 32;
        marker.source = audio;
        return marker;
    }
}
