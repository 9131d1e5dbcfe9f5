using System.Globalization;
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Levels;

/// <summary>
/// The HUD's pointer to the current objective's finish point: a badge over the point on screen with the distance
/// to it in metres, held to the screen's edge when the point is off screen or behind the player. Hidden when the
/// current objective has no finish point, between objectives and once the level has ended.
/// </summary>
public sealed class ObjectiveMarker : Component
{
    /// <summary>Screen margin the badge keeps when held to the edge, reference pixels.</summary>
    public const float EdgeMargin = 60f;

    public IObjectiveController? controller;
    /// <summary>The badge, placed by its centre.</summary>
    public UIRect? badge;
    public Label? distance;
    /// <summary>Height above the finish point's foot at which the badge points.</summary>
    public float height = 1.6f;

    /// <summary>Metres from the player's eye to the current finish point; negative when none is shown.</summary>
    public float Distance { get; private set; } = -1f;

    [NotCopied] private int _shownMetres = -1;

    protected override void OnLateFrame()
    {
        var point = controller?.CurrentObjective?.FinishPoint;
        var camera = World.GetSystem<RenderSystem>().MainCamera;
        bool show = point != null && point.ActiveInHierarchy && camera != null && badge != null;
        badge?.SceneObject.SetActive(show);
        if (!show)
        {
            Distance = -1f;
            return;
        }
        Vector3 target = point!.Transform.Position + Vector3.UnitY * height;
        Vector3 eye = camera!.Transform.Position;
        Distance = Vector3.Distance(eye, target);
        int metres = (int)MathF.Round(Distance);
        if (distance != null && metres != _shownMetres)
        {
            distance.Text = metres.ToString(CultureInfo.InvariantCulture) + " m";
            _shownMetres = metres;
        }
        var r = camera.PixelRect;
        badge!.Position = OnScreen(camera.WorldToScreenPoint(target), new Vector2(r.Width, r.Height), badge.Scale);
    }

    /// <summary>
    /// Where the badge goes for a projected point (pixels; z negative behind the eye), in reference pixels from the
    /// screen's top-left corner: on the point, or on the screen's edge in its direction when it is off screen or behind.
    /// </summary>
    public static Vector2 OnScreen(Vector3 projected, Vector2 screen, float scale)
    {
        float s = scale > 0f ? scale : 1f;
        Vector2 size = screen / s;
        Vector2 p = new Vector2(projected.X, projected.Y) / s;
        Vector2 centre = size * 0.5f;
        bool behind = projected.Z <= 0f;
        if (behind) p = centre - (p - centre); // a point behind shows mirrored, toward the side to turn to
        float m = EdgeMargin;
        bool inside = !behind && p.X >= m && p.X <= size.X - m && p.Y >= m && p.Y <= size.Y - m;
        if (inside) return p;
        Vector2 d = p - centre;
        if (behind && d.LengthSquared() < 1e-4f) d = new Vector2(0f, 1f);
        float halfW = MathF.Max(1f, centre.X - m), halfH = MathF.Max(1f, centre.Y - m);
        float k = MathF.Min(halfW / MathF.Max(MathF.Abs(d.X), 1e-4f), halfH / MathF.Max(MathF.Abs(d.Y), 1e-4f));
        return centre + d * k;
    }
}
