using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Kits.Minimap;

public enum MinimapCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// A small map in a corner of the screen: an orthographic camera follows <see cref="Target"/> from above and
/// draws into a texture, which the backend shows in a round or square frame with an arrow for the target's
/// heading. Deactivating the minimap's object (or clearing <see cref="Visible"/>) hides it and stops its drawing.
/// </summary>
public sealed class Minimap : Component
{
    public const string CameraObjectName = "MinimapCamera";

    [NotCopied] private Camera? _camera;
    [NotCopied] private RenderTexture? _texture;
    private bool _visible = true;

    /// <summary>What the map centres on; the main camera when unset.</summary>
    public Transform? Target { get; set; }

    /// <summary>Height of the map camera above the target, metres.</summary>
    public float Height { get; set; } = 60f;

    /// <summary>Metres shown from the centre of the map to its edge.</summary>
    public float ViewRadius { get; set; } = 30f;

    /// <summary>Pixel size of the square map texture (fixed at creation).</summary>
    public int Resolution { get; set; } = 256;

    /// <summary>The map is redrawn every n-th frame.</summary>
    public int UpdateInterval { get; set; } = 2;

    /// <summary>True turns the map with the target (its heading points up); false keeps north (+Z) up.</summary>
    public bool RotateWithTarget { get; set; } = true;

    /// <summary>Layers drawn on the map.</summary>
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
        set
        {
            _visible = value;
            if (_camera != null) _camera.Enabled = value && Enabled;
        }
    }

    /// <summary>True when the backend should draw it now.</summary>
    public bool IsShown => _visible && IsActiveAndEnabled && _texture != null && _camera != null;

    public RenderTexture? Texture => _texture;

    public Camera? Camera => _camera;

    /// <summary>Turn of the target arrow on the screen in degrees, clockwise from straight up.</summary>
    public float ArrowAngle
    {
        get
        {
            if (RotateWithTarget) return 0f;
            var t = FollowedTransform();
            if (t == null) return 0f;
            Vector3 f = t.Forward;
            return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        }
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

    protected override void OnCreated()
    {
        int res = Math.Clamp(Resolution, 16, 2048);
        _texture = new RenderTexture($"{Name} map", res, res);
        var existing = Transform.Find(CameraObjectName);
        var obj = existing?.SceneObject ?? World.CreateObject(CameraObjectName, Transform);
        _camera = obj.GetComponent<Camera>() ?? obj.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.TargetTexture = _texture;
        _camera.ClearMode = CameraClearMode.Color;
        _camera.Depth = -100f;
        _camera.AllowFog = false;
        _camera.Near = 0.5f;
        ApplyCameraSettings();
        _camera.Enabled = _visible && Enabled;
        Place();
    }

    protected override void OnEnabled()
    {
        World.GetSystem<MinimapSystem>().Add(this);
        if (_camera != null) _camera.Enabled = _visible;
    }

    protected override void OnDisabled()
    {
        World.FindSystem<MinimapSystem>()?.Remove(this);
        if (_camera != null && _camera.IsAlive) _camera.Enabled = false;
    }

    protected override void OnDestroyed() => World.FindSystem<MinimapSystem>()?.Remove(this);

    protected override void OnLateFrame()
    {
        ApplyCameraSettings();
        Place();
    }

    private void ApplyCameraSettings()
    {
        if (_camera == null) return;
        _camera.OrthoSize = Math.Max(1f, ViewRadius);
        _camera.Far = Math.Max(10f, Height + 200f);
        _camera.CullingMask = CullingMask;
        _camera.BackgroundColor = BackgroundColor;
        _camera.RenderInterval = Math.Max(1, UpdateInterval);
    }

    private Transform? FollowedTransform()
    {
        if (Target != null && Target.SceneObject.IsAlive()) return Target;
        var main = World.FindSystem<RenderSystem>()?.MainCamera;
        return main != null && main != _camera ? main.Transform : null;
    }

    private void Place()
    {
        if (_camera == null) return;
        var t = FollowedTransform();
        var ct = _camera.Transform;
        Vector3 centre = t?.Position ?? Transform.Position;
        ct.Position = centre + new Vector3(0f, Height, 0f);
        Vector3 up = Vector3.UnitZ;
        if (RotateWithTarget && t != null)
        {
            Vector3 f = t.Forward;
            var flat = new Vector3(f.X, 0f, f.Z);
            if (flat.LengthSquared() > 1e-6f) up = Vector3.Normalize(flat);
        }
        ct.Rotation = MathX.LookRotation(-Vector3.UnitY, up);
    }
}

/// <summary>Keeps the minimaps that are enabled on active objects, for the backend to draw.</summary>
public sealed class MinimapSystem : WorldSystem
{
    private readonly List<Minimap> _active = new();

    public IReadOnlyList<Minimap> Active => _active;

    internal void Add(Minimap m)
    {
        if (!_active.Contains(m)) _active.Add(m);
    }

    internal void Remove(Minimap m) => _active.Remove(m);
}
