using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// Keeps a soldier's health bar over its head on the screen: placed where the point above the head appears in the
/// player's view, hidden behind the view, beyond <see cref="range"/>, while a wall or the ground stands between the
/// view and the head, and once the soldier is dead. The bars are placed together once every late step of the frame
/// has run (every soldier posed, the view where it is drawn from), so their sight lines share one update of the
/// physics instead of one after each soldier's pose. Its fill is in the HUD palette's soldier colour.
/// </summary>
public sealed class HeadBar : Component
{
    /// <summary>The bar's track, placed in its canvas.</summary>
    public UIRect? bar;

    /// <summary>The bar's fill (unset: the track's first child's picture).</summary>
    public Image? fill;

    /// <summary>Height of the bar's point above the soldier's feet, in metres.</summary>
    public float height = 2.15f;

    /// <summary>Farthest distance at which the bar shows, in metres.</summary>
    public float range = 45f;

    /// <summary>Size of the bar in reference pixels.</summary>
    public Vector2 size = new(64f, 9f);

    [NotCopied] private EnemyHealth? _health;
    [NotCopied] private Canvas? _canvas;
    [NotCopied] private SoldierBrain? _brain;

    protected override void OnStart()
    {
        _health = GetComponent<EnemyHealth>();
        _canvas = bar?.GetComponentInParent<Canvas>();
        _brain = GetComponent<SoldierBrain>();
        if (fill == null && bar != null && bar.Transform.ChildCount > 0)
            fill = bar.Transform.GetChild(0).SceneObject.GetComponent<Image>();
    }

    protected override void OnEnabled() => World.GetSystem<HeadBars>().Add(this);

    protected override void OnDisabled() => World.FindSystem<HeadBars>()?.Remove(this);

    /// <summary>True when nothing of the level hides the soldier's head from <paramref name="eye"/>.</summary>
    private bool HeadInSight(Vector3 eye)
    {
        var head = _brain?.Eye ?? Transform.Position + Vector3.UnitY * 1.6f;
        return !World.Physics().Linecast(eye, head, out _, TacticalSystem.Of(World).Settings.GeometryMask, false);
    }

    /// <summary>Shows, hides and places the bar for this frame.</summary>
    internal void Place()
    {
        if (bar == null || State != ComponentState.Started) return;
        var camera = World.GetSystem<RenderSystem>().MainCamera;
        bool show = camera != null && _health != null && !_health.IsDead;
        Vector3 screen = default;
        if (show)
        {
            screen = camera!.WorldToScreenPoint(Transform.Position + Vector3.UnitY * height);
            show = screen.Z > 0.3f && screen.Z < range && HeadInSight(camera.Transform.Position);
        }
        if (bar.SceneObject.ActiveSelf != show) bar.SceneObject.SetActive(show);
        if (!show) return;
        if (fill != null) fill.Color = Game.Player.HudPalette.Of(World).SoldierHealth;
        float scale = _canvas != null && _canvas.Scale > 0f ? _canvas.Scale : 1f;
        bar.Place(Vector2.Zero, new Vector2(screen.X, screen.Y) / scale, size, new Vector2(0.5f, 1f));
    }
}

/// <summary>The live soldiers' head bars, placed after the frame's late steps.</summary>
internal sealed class HeadBars : WorldSystem
{
    private readonly List<HeadBar> _bars = new();

    public void Add(HeadBar bar) => _bars.Add(bar);

    public void Remove(HeadBar bar) => _bars.RemoveSame(bar);

    protected override void OnLateFrame()
    {
        for (int i = 0; i < _bars.Count; i++) _bars[i].Place();
    }
}
