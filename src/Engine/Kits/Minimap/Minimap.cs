using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Kits.Minimap;

public enum MinimapCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// A small map in a corner of the screen. The still map is drawn once, from straight above and unlit, into a texture
/// that covers everything on its layers; each frame the backend shows the part of it around <see cref="Target"/>
/// (turned with the target's heading if asked), in a round or square frame, with an arrow for the target and a dot
/// for every <see cref="MinimapMarker"/>. Deactivating the minimap's object (or clearing <see cref="Visible"/>)
/// hides it. <see cref="Redraw"/> draws the still map again after the scene has changed.
/// </summary>
public sealed class Minimap : Component
{
    public const string CameraObjectName = "MinimapCamera";

    /// <summary>The still map never grows beyond this many metres from its centre to its edge.</summary>
    public const float MaxMapRadius = 400f;

    [NotCopied] private Camera? _camera;
    [NotCopied] private RenderTexture? _texture;
    [NotCopied] private bool _placed;
    [NotCopied] private Vector2 _mapCentre;
    [NotCopied] private float _mapRadius = 1f;
    private bool _visible = true;

    /// <summary>What the map centres on; the main camera when unset.</summary>
    public Transform? Target { get; set; }

    /// <summary>Height of the map camera above the highest thing on the map, metres.</summary>
    public float Height { get; set; } = 60f;

    /// <summary>Metres shown from the centre of the map to its edge.</summary>
    public float ViewRadius { get; set; } = 30f;

    /// <summary>Pixels across the shown part of the map (the still map gets as many per metre, up to 2048 across).</summary>
    public int Resolution { get; set; } = 256;

    /// <summary>True turns the map with the target (its heading points up); false keeps north (+Z) up.</summary>
    public bool RotateWithTarget { get; set; } = true;

    /// <summary>Layers drawn on the still map.</summary>
    public int CullingMask { get; set; } = ~0;

    public Color BackgroundColor { get; set; } = new(0.12f, 0.16f, 0.14f);

    public MinimapCorner Corner { get; set; } = MinimapCorner.TopRight;

    /// <summary>Diameter of the map as a fraction of the screen height.</summary>
    public float ScreenSize { get; set; } = 0.26f;

    /// <summary>Gap to the screen edges as a fraction of the screen height.</summary>
    public float Margin { get; set; } = 0.025f;

    public bool Round { get; set; } = true;

    public Color FrameColor { get; set; } = new(0.05f, 0.06f, 0.07f, 0.85f);

    /// <summary>Frame thickness in pixels for a screen 720 pixels high.</summary>
    public float FrameWidth { get; set; } = 4f;

    public Color ArrowColor { get; set; } = new(1f, 0.82f, 0.25f);

    /// <summary>Opacity of the map picture.</summary>
    public float Opacity { get; set; } = 0.92f;

    public bool Visible
    {
        get => _visible;
        set => _visible = value;
    }

    /// <summary>True when the backend should draw it now.</summary>
    public bool IsShown => _visible && IsActiveAndEnabled && _texture != null && _camera != null;

    /// <summary>The still map, once its area is known.</summary>
    public RenderTexture? Texture => _texture;

    /// <summary>The camera that draws the still map (once, unlit, from above).</summary>
    public Camera? Camera => _camera;

    /// <summary>Centre (x, z) and half side in metres of the square the still map covers.</summary>
    public (Vector2 Centre, float Radius) MapArea => (_mapCentre, _mapRadius);

    /// <summary>Turn of the target arrow on the screen in degrees, clockwise from straight up.</summary>
    public float ArrowAngle => RotateWithTarget ? 0f : Heading();

    /// <summary>
    /// Where a world point shows on the map: (0, 0) its top-left corner, (1, 1) the bottom-right, the target at
    /// (0.5, 0.5); points farther than <see cref="ViewRadius"/> fall outside 0..1.
    /// </summary>
    public Vector2 WorldToMap(Vector3 world)
    {
        var (centre, turn) = View();
        var d = new Vector2(world.X - centre.X, world.Z - centre.Y) / Math.Max(1f, ViewRadius) * 0.5f;
        // Turn so that the heading points up: east (+X) is right and north (+Z) up when not turned.
        float cs = MathF.Cos(turn), sn = MathF.Sin(turn);
        float right = d.X * cs - d.Y * sn, up = d.X * sn + d.Y * cs;
        return new Vector2(0.5f + right, 0.5f - up);
    }

    /// <summary>Where a point of the shown map (as <see cref="WorldToMap"/> gives it) lies in the still map's picture,
    /// (0, 0) its top-left corner.</summary>
    public Vector2 MapToTexture(Vector2 map)
    {
        var (centre, turn) = View();
        float right = map.X - 0.5f, up = 0.5f - map.Y;
        float cs = MathF.Cos(turn), sn = MathF.Sin(turn);
        float dx = right * cs + up * sn, dz = -right * sn + up * cs;
        float metres = Math.Max(1f, ViewRadius) * 2f;
        float x = centre.X + dx * metres, z = centre.Y + dz * metres;
        return new Vector2((x - (_mapCentre.X - _mapRadius)) / (2f * _mapRadius), ((_mapCentre.Y + _mapRadius) - z) / (2f * _mapRadius));
    }

    /// <summary>Top-left corner and side of the map on a screen of that size, in pixels.</summary>
    public (float X, float Y, float Size) GetScreenRect(int screenWidth, int screenHeight)
    {
        float size = Math.Max(8f, ScreenSize * screenHeight);
        float m = Margin * screenHeight;
        float x = Corner is MinimapCorner.TopLeft or MinimapCorner.BottomLeft ? m : screenWidth - m - size;
        float y = Corner is MinimapCorner.TopLeft or MinimapCorner.TopRight ? m : screenHeight - m - size;
        return (x, y, size);
    }

    /// <summary>Finds the map's area again and draws the still map on the next frame.</summary>
    public void Redraw() => _placed = false;

    protected override void OnCreated()
    {
        var existing = Transform.Find(CameraObjectName);
        var obj = existing?.SceneObject ?? World.CreateObject(CameraObjectName, Transform);
        _camera = obj.GetComponent<Camera>() ?? obj.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.ClearMode = CameraClearMode.Color;
        _camera.Depth = -100f;
        _camera.AllowFog = false;
        _camera.DrawUnlit = true;
        _camera.RenderInterval = 0;
        _camera.Enabled = false; // until the map's area is known
    }

    protected override void OnEnabled() => World.GetSystem<MinimapSystem>().Add(this);

    protected override void OnDisabled() => World.FindSystem<MinimapSystem>()?.Remove(this);

    protected override void OnDestroyed() => World.FindSystem<MinimapSystem>()?.Remove(this);

    /// <summary>The scene is built by the first late step, so the map's area is measured then (and after a <see cref="Redraw"/>).</summary>
    protected override void OnLateFrame()
    {
        if (!_placed) PlaceStillMap();
    }

    private void PlaceStillMap()
    {
        if (_camera == null) return;
        _placed = true;
        var rs = World.GetSystem<RenderSystem>();
        bool any = false;
        Vector3 min = default, max = default;
        var renderers = rs.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !r.Visible || (CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            Matrix4x4 m = r.Transform.LocalToWorld;
            var b = r.Mesh.Bounds;
            Vector3 c = Vector3.Transform(b.Center, m);
            float rad = b.Extents.Length() * ParticleEmitter.MaxScale(m);
            Vector3 lo = c - new Vector3(rad), hi = c + new Vector3(rad);
            min = any ? Vector3.Min(min, lo) : lo;
            max = any ? Vector3.Max(max, hi) : hi;
            any = true;
        }
        if (!any) min = max = Transform.Position;
        _mapCentre = new Vector2((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f);
        _mapRadius = Math.Clamp(Math.Max(max.X - min.X, max.Z - min.Z) * 0.5f + 2f, 1f, MaxMapRadius);

        float pixelsPerMetre = Math.Clamp(Resolution, 16, 2048) / (2f * Math.Max(1f, ViewRadius));
        int size = Math.Clamp((int)MathF.Ceiling(_mapRadius * 2f * pixelsPerMetre / 64f) * 64, 64, 2048);
        if (_texture == null || _texture.Width != size) _texture = new RenderTexture($"{Name} map", size, size);

        var ct = _camera.Transform;
        ct.Position = new Vector3(_mapCentre.X, max.Y + Math.Max(1f, Height), _mapCentre.Y);
        ct.Rotation = MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        _camera.TargetTexture = _texture;
        _camera.OrthoSize = _mapRadius;
        _camera.Near = 0.5f;
        _camera.Far = max.Y - min.Y + Math.Max(1f, Height) + 10f;
        _camera.CullingMask = CullingMask;
        _camera.BackgroundColor = BackgroundColor;
        _camera.RequestRedraw();
        _camera.Enabled = true;
    }

    /// <summary>The followed point (x, z) and the turn of the map in radians.</summary>
    private (Vector2 Centre, float Turn) View()
    {
        var t = FollowedTransform();
        Vector3 p = t?.Position ?? Transform.Position;
        return (new Vector2(p.X, p.Z), RotateWithTarget ? Heading() * MathX.Deg2Rad : 0f);
    }

    /// <summary>The target's heading in degrees, clockwise from north (+Z).</summary>
    private float Heading()
    {
        var t = FollowedTransform();
        if (t == null) return 0f;
        Vector3 f = t.Forward;
        return new Vector2(f.X, f.Z).LengthSquared() > 1e-8f ? MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg : 0f;
    }

    private Transform? FollowedTransform()
    {
        if (Target != null && Target.SceneObject.IsAlive()) return Target;
        var main = World.FindSystem<RenderSystem>()?.MainCamera;
        return main != null && main != _camera ? main.Transform : null;
    }
}

/// <summary>A dot on every minimap for something that moves (a soldier, a vehicle): drawn each frame where its
/// object is, over the still map.</summary>
public sealed class MinimapMarker : Component
{
    public Color Color { get; set; } = new(0.9f, 0.25f, 0.2f);

    /// <summary>Diameter of the dot as a fraction of the map's side.</summary>
    public float Size { get; set; } = 0.04f;

    protected override void OnEnabled() => World.GetSystem<MinimapSystem>().Add(this);

    protected override void OnDisabled() => World.FindSystem<MinimapSystem>()?.Remove(this);

    protected override void OnDestroyed() => World.FindSystem<MinimapSystem>()?.Remove(this);
}

/// <summary>Keeps the minimaps and markers that are enabled on active objects, for the backend to draw.</summary>
public sealed class MinimapSystem : WorldSystem
{
    private readonly List<Minimap> _active = new();
    private readonly List<MinimapMarker> _markers = new();

    public IReadOnlyList<Minimap> Active => _active;

    public IReadOnlyList<MinimapMarker> Markers => _markers;

    internal void Add(Minimap m)
    {
        if (!_active.ContainsSame(m)) _active.Add(m);
    }

    internal void Remove(Minimap m) => _active.RemoveSame(m);

    internal void Add(MinimapMarker m)
    {
        if (!_markers.ContainsSame(m)) _markers.Add(m);
    }

    internal void Remove(MinimapMarker m) => _markers.RemoveSame(m);
}
