using System.Numerics;

namespace DuskRaid.Engine.Rendering;

/// <summary>How a mesh is lit: not at all, by ambient and sun, or also by 1, 2, 4 or 8 point lights evaluated at
/// the vertices (cheap, for finely cut meshes) or at the pixels (for large triangles).</summary>
public enum Shading : byte
{
    Unlit = 0, Sun = 1,
    Vertex1 = 2, Vertex2 = 3, Vertex4 = 4, Vertex8 = 5,
    Pixel1 = 6, Pixel2 = 7, Pixel4 = 8, Pixel8 = 9,
}

public enum DrawKind : byte { Mesh, Particles, Line }

/// <summary>A point light as the shaders take it: position, 1 / range², colour times intensity.</summary>
public readonly record struct PointLightData(Vector3 Position, float InverseRangeSquared, Vector3 Color)
{
    public float Range => 1f / MathF.Sqrt(InverseRangeSquared);
}

/// <summary>One thing to draw for a camera, with the lights chosen for it.</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Shading Shading;
    /// <summary>Index into the render system's list of its kind (renderers, emitters or lines).</summary>
    public int Index;
    /// <summary>Distance in front of the camera along its view.</summary>
    public float Depth;
    /// <summary>The item's lights are <see cref="RenderQueue.LightIndices"/>[LightStart .. LightStart + LightCount],
    /// indices into <see cref="RenderQueue.Lights"/>.</summary>
    public int LightStart;
    public int LightCount;
    public MeshRenderer? Renderer;
    /// <summary>What is drawn for <see cref="Renderer"/>: its mesh, or the detail level its distance picked.</summary>
    public Mesh? Mesh;
    public ParticleEmitter? Emitter;
    public LineRenderer? Line;
    internal long Key;
}

/// <summary>
/// What one camera draws, decided without a GPU: the camera's view, its ambient, sun and point lights, the opaque
/// meshes near to far, and the transparent meshes, particles and lines far to near, each with
/// only the point lights whose range reaches its bounds. Culling tests layers, visibility and the view volume.
/// The backend fills it once per camera and submits it in order. Its arrays grow with the scene, never per frame.
/// </summary>
public sealed class RenderQueue
{
    /// <summary>The most point lights one object receives.</summary>
    public const int MaxLightsPerObject = 8;

    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private long[] _sortKeys = new long[256];
    private int[] _sortOrder = new int[256];
    private DrawItem[] _sorted = new DrawItem[256];
    private PointLightData[] _lights = new PointLightData[16];
    private float[] _lightScore = new float[16];
    private int[] _lightIndices = new int[1024];
    private readonly int[] _pick = new int[MaxLightsPerObject];
    private readonly float[] _pickScore = new float[MaxLightsPerObject];
    private int _lightIndexCount;

    /// <summary>Objects whose triangles are at most this long (metres) are lit at their vertices, which costs a
    /// software rasteriser far less than per pixel; objects with longer triangles (floors, walls) are lit per pixel.
    /// 0 lights everything per pixel.</summary>
    public float VertexLightingMaxEdge { get; set; } = 4.5f;

    private int _lightLimit = MaxLightsPerObject;

    /// <summary>The most point lights one object takes now, 1 to <see cref="MaxLightsPerObject"/> (fewer draw faster).</summary>
    public int LightLimit
    {
        get => _lightLimit;
        set => _lightLimit = Math.Clamp(value, 1, MaxLightsPerObject);
    }

    // ---- the camera's view and light ----------------------------------------------------------

    public Camera? Camera { get; private set; }
    public Matrix4x4 ViewProjection { get; private set; }
    public Frustum Frustum { get; private set; }
    public Vector3 Position { get; private set; }
    public Vector3 Forward { get; private set; }
    public Vector3 Right { get; private set; }
    public Vector3 Up { get; private set; }
    public Vector3 Ambient { get; private set; }
    /// <summary>Toward the sun (or the camera's key light).</summary>
    public Vector3 SunDirection { get; private set; }
    public Vector3 SunColor { get; private set; }
    /// <summary>0 no fog, 1 linear, 2 exponential squared.</summary>
    public int FogMode { get; private set; }

    /// <summary>The point lights this camera may use, nearest first (by distance minus range).</summary>
    public ReadOnlySpan<PointLightData> Lights => _lights.AsSpan(0, LightCount);
    public int LightCount { get; private set; }
    public ReadOnlySpan<int> LightIndices => _lightIndices.AsSpan(0, _lightIndexCount);

    public int OpaqueCount { get; private set; }
    public int TransparentCount { get; private set; }
    /// <summary>Meshes and emitters left out because they lie outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>The opaque meshes in drawing order: near to far, then by shading.</summary>
    public ReadOnlySpan<DrawItem> Opaque => _opaque.AsSpan(0, OpaqueCount);

    /// <summary>Transparent meshes, particles and lines in drawing order: far to near.</summary>
    public ReadOnlySpan<DrawItem> Transparent => _transparent.AsSpan(0, TransparentCount);

    /// <summary>The lights of one item.</summary>
    public ReadOnlySpan<int> LightsOf(in DrawItem item) => _lightIndices.AsSpan(item.LightStart, item.LightCount);

    /// <summary>True when a camera into a texture is due on this frame: every frame by default, every n-th with a
    /// <see cref="Camera.RenderInterval"/> of n, and once (then on request) with an interval of 0. Screen cameras
    /// always draw.</summary>
    public static bool IsDue(Camera cam, long frame)
    {
        if (cam.TargetTexture == null) return true;
        if (cam.RedrawRequested || cam.LastDrawnFrame < 0) return true;
        if (cam.RenderInterval <= 0) return false;
        long since = frame - cam.LastDrawnFrame;
        return since < 0 || since >= cam.RenderInterval;
    }

    /// <summary>Records that a camera into a texture has drawn on this frame.</summary>
    public static void MarkDrawn(Camera cam, long frame)
    {
        cam.LastDrawnFrame = frame;
        cam.RedrawRequested = false;
    }

    /// <summary>Decides what <paramref name="cam"/> draws into a viewport of that many pixels.</summary>
    public void Build(RenderSystem rs, Camera cam, int viewportWidth, int viewportHeight)
    {
        var settings = rs.Settings;
        Camera = cam;
        var t = cam.Transform;
        Vector3 camPos = t.Position;
        Quaternion rot = t.Rotation;
        Position = camPos;
        Forward = Vector3.Transform(Vector3.UnitZ, rot);
        Right = Vector3.Transform(Vector3.UnitX, rot);
        Up = Vector3.Transform(Vector3.UnitY, rot);
        ViewProjection = Camera.CreateView(camPos, rot) * cam.GetProjectionMatrix((float)viewportWidth / Math.Max(1, viewportHeight));
        Frustum = Frustum.FromViewProjection(ViewProjection);
        FogMode = settings.FogEnabled && cam.AllowFog ? settings.FogMode == Rendering.FogMode.ExponentialSquared ? 2 : 1 : 0;
        ChooseCameraLights(rs, settings, cam, rot);

        OpaqueCount = TransparentCount = Culled = 0;
        _lightIndexCount = 0;
        GatherMeshes(rs, cam);
        GatherEffects(rs, cam.CullingMask);
        SortOpaque();
        SortTransparent();
    }

    private void ChooseCameraLights(RenderSystem rs, RenderSettings settings, Camera cam, Quaternion rot)
    {
        LightCount = 0;
        if (cam.OwnLights is { } own)
        {
            Ambient = Rgb(own.Ambient);
            SunDirection = -SafeNormalize(Vector3.Transform(own.KeyDirection, rot), -Vector3.UnitY);
            SunColor = Rgb(own.KeyColor);
            var points = own.Points;
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                if (p.Intensity <= 0f || p.Range <= 0f) continue;
                AddCameraLight(Position + Vector3.Transform(p.LocalPosition, rot), p.Range, Rgb(p.Color) * p.Intensity, Frustum);
            }
            return;
        }
        Ambient = Rgb(settings.AmbientColor);
        var sun = rs.Sun;
        if (sun != null)
        {
            SunDirection = -sun.Transform.Forward;
            SunColor = Rgb(sun.Color) * sun.Intensity;
        }
        else
        {
            SunDirection = -SafeNormalize(settings.SunDirection, -Vector3.UnitY);
            SunColor = Rgb(settings.SunColor);
        }
        if (cam.DrawUnlit) return;
        var frustum = Frustum;
        var lights = rs.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || l.Intensity <= 0f || l.Range <= 0f) continue;
            AddCameraLight(l.Transform.Position, l.Range, Rgb(l.Color) * l.Intensity, frustum);
        }
    }

    /// <summary>Keeps a light that reaches the view, in order of distance minus range (ties keep list order).</summary>
    private void AddCameraLight(Vector3 position, float range, Vector3 color, in Frustum frustum)
    {
        if (!frustum.Intersects(position, range)) return;
        float score = Vector3.Distance(position, Position) - range;
        int n = LightCount;
        if (n == _lights.Length)
        {
            Array.Resize(ref _lights, n * 2);
            Array.Resize(ref _lightScore, n * 2);
        }
        int at = n;
        while (at > 0 && _lightScore[at - 1] > score)
        {
            _lights[at] = _lights[at - 1];
            _lightScore[at] = _lightScore[at - 1];
            at--;
        }
        _lights[at] = new PointLightData(position, 1f / (range * range), color);
        _lightScore[at] = score;
        LightCount = n + 1;
    }

    private void GatherMeshes(RenderSystem rs, Camera cam)
    {
        int mask = cam.CullingMask;
        bool unlitCamera = cam.DrawUnlit;
        var renderers = rs.Renderers;
        float far = Math.Max(cam.Far, 1e-3f);
        var frustum = Frustum;
        // Detail distances are those of a 60° view: a narrower one magnifies, so things count as nearer.
        float zoom = cam.Orthographic ? 1f : MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 170f) * 0.5f * MathX.Deg2Rad) / MathF.Tan(30f * MathX.Deg2Rad);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || !r.Visible || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            // A skin's bones place its mesh in the world themselves.
            Matrix4x4 m = r.Skin == null ? r.Transform.LocalToWorld : Matrix4x4.Identity;
            var b = r.Skin?.Refresh(mesh) ?? mesh.Bounds;
            Vector3 center = Vector3.Transform(b.Center, m);
            float scale = ParticleEmitter.MaxScale(m);
            float radius = b.Extents.Length() * scale;
            var box = MeshBox.Of(b, m);
            if (!frustum.Intersects(center, radius) || !frustum.Intersects(center, box.HalfX, box.HalfY, box.HalfZ))
            {
                Culled++;
                continue;
            }
            if (r.Details is { Length: > 0 } details)
            {
                float distance = Vector3.Distance(center, Position);
                if (r.DetailSpread > 0f && box.Square) distance = MathF.Max(box.DistanceTo(Position - center), distance - r.DetailSpread);
                mesh = DetailFor(mesh, details, distance * zoom);
                if (mesh == null) continue;
            }
            var mat = r.Material;
            var item = new DrawItem
            {
                Kind = DrawKind.Mesh,
                Index = i,
                Renderer = r,
                Mesh = mesh,
                Depth = Vector3.Dot(center - Position, Forward),
                LightStart = _lightIndexCount,
            };
            if (mat.Unlit || unlitCamera) item.Shading = Shading.Unlit;
            else
            {
                item.LightCount = PickLights(center, radius, box);
                item.Shading = item.LightCount == 0 ? Shading.Sun
                    : ForPointCount(item.LightCount, NeedsPixelLight(mesh.LongestEdge * scale, item.LightStart, item.LightCount));
            }
            if (mat.Transparent) AddTransparent(item);
            else AddOpaque(item, far);
        }
    }

    /// <summary>The farthest detail level whose distance <paramref name="distance"/> has reached, else the full mesh.</summary>
    internal static Mesh? DetailFor(Mesh full, MeshDetail[] details, float distance)
    {
        Mesh? chosen = full;
        for (int k = 0; k < details.Length; k++)
        {
            if (distance < details[k].FromDistance) break;
            chosen = details[k].Mesh;
        }
        return chosen;
    }

    private void GatherEffects(RenderSystem rs, int mask)
    {
        var frustum = Frustum;
        var emitters = rs.ParticleEmitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.ParticleCount == 0 || !e.Visible || (mask & (1 << e.SceneObject.Layer)) == 0) continue;
            var (c, rad) = e.WorldBounds;
            if (!frustum.Intersects(c, rad))
            {
                Culled++;
                continue;
            }
            AddTransparent(new DrawItem { Kind = DrawKind.Particles, Index = i, Emitter = e, Depth = Vector3.Dot(c - Position, Forward) });
        }
        var lines = rs.LineRenderers;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.PositionCount < 2 || !l.Visible || (mask & (1 << l.SceneObject.Layer)) == 0) continue;
            Vector3 mid = (l.GetWorldPosition(0) + l.GetWorldPosition(l.PositionCount - 1)) * 0.5f;
            AddTransparent(new DrawItem { Kind = DrawKind.Line, Index = i, Line = l, Depth = Vector3.Dot(mid - Position, Forward) });
        }
    }

    /// <summary>
    /// The camera's lights whose range reaches the mesh's box (the sphere around it when the box is skewed), at most
    /// <see cref="MaxLightsPerObject"/>, the ones that reach deepest into it first; written to the light index list.
    /// Returns how many. A light that does not reach the box adds nothing to any of its pixels.
    /// </summary>
    private int PickLights(Vector3 center, float radius, in MeshBox box)
    {
        int n = 0, max = _lightLimit;
        for (int i = 0; i < LightCount; i++)
        {
            ref readonly var l = ref _lights[i];
            float range = l.Range;
            float d = box.Square ? box.DistanceTo(l.Position - center) : MathF.Max(Vector3.Distance(center, l.Position) - radius, 0f);
            if (d >= range) continue;
            float score = d - range;
            int at = n;
            while (at > 0 && _pickScore[at - 1] > score) at--;
            if (at >= max) continue;
            int last = Math.Min(n, max - 1);
            for (int j = last; j > at; j--)
            {
                _pick[j] = _pick[j - 1];
                _pickScore[j] = _pickScore[j - 1];
            }
            _pick[at] = i;
            _pickScore[at] = score;
            if (n < max) n++;
        }
        if (_lightIndexCount + n > _lightIndices.Length) Array.Resize(ref _lightIndices, _lightIndices.Length * 2);
        for (int k = 0; k < n; k++) _lightIndices[_lightIndexCount + k] = _pick[k];
        _lightIndexCount += n;
        return n;
    }

    /// <summary>
    /// Whether a mesh whose longest edge is <paramref name="edge"/> long must take its lights per pixel: when its edges are
    /// longer than <see cref="VertexLightingMaxEdge"/>, or longer than the reach of one of its lights (a small light such
    /// as a muzzle flash, lit at the corners only, would light one corner and smear it across the face as a bright band,
    /// or fall between the corners and light nothing).
    /// </summary>
    private bool NeedsPixelLight(float edge, int start, int count)
    {
        if (edge > VertexLightingMaxEdge) return true;
        for (int k = 0; k < count; k++)
            if (edge > _lights[_lightIndices[start + k]].Range) return true;
        return false;
    }

    /// <summary>The smallest point-light shading that holds <paramref name="count"/> lights (1 to 8).</summary>
    public static Shading ForPointCount(int count, bool perPixel)
    {
        int step = count <= 1 ? 0 : count <= 2 ? 1 : count <= 4 ? 2 : 3;
        return (Shading)((int)(perPixel ? Shading.Pixel1 : Shading.Vertex1) + step);
    }

    /// <summary>Point lights a shading loops over (the unused ones are dark).</summary>
    public static int PointsOf(Shading shading) =>
        shading >= Shading.Pixel1 ? 1 << (shading - Shading.Pixel1)
        : shading >= Shading.Vertex1 ? 1 << (shading - Shading.Vertex1) : 0;

    public static bool PerPixel(Shading shading) => shading >= Shading.Pixel1;

    // ---- ordering ----------------------------------------------------------------------------

    private void AddOpaque(DrawItem item, float far)
    {
        if (OpaqueCount == _opaque.Length)
        {
            int size = _opaque.Length * 2;
            Array.Resize(ref _opaque, size);
            Array.Resize(ref _sorted, size);
        }
        // Near to far first, then shading, then list order. A software rasteriser skips the pixels hidden behind
        // what is already drawn, which saved more than grouping by shading saved in program switches (the night
        // map drew about 7 % faster).
        long dq = (long)(Math.Clamp(item.Depth / far, 0f, 1f) * 0xFFFFF);
        item.Key = (dq << 40) | ((long)item.Shading << 32) | (uint)item.Index;
        _opaque[OpaqueCount++] = item;
    }

    private void AddTransparent(DrawItem item)
    {
        if (TransparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        // Far to near: the key falls as the depth grows; ties keep the order they were gathered in.
        item.Key = ((long)(int)(~OrderedBits(item.Depth) ^ 0x80000000u) << 32) | (uint)TransparentCount;
        _transparent[TransparentCount++] = item;
    }

    /// <summary>The float's bits as an unsigned number that sorts as the float does.</summary>
    private static uint OrderedBits(float f)
    {
        uint u = BitConverter.SingleToUInt32Bits(f);
        return (u & 0x80000000u) != 0 ? ~u : u | 0x80000000u;
    }

    private void SortOpaque() => SortByKey(_opaque, OpaqueCount);

    private void SortTransparent() => SortByKey(_transparent, TransparentCount);

    private void SortByKey(DrawItem[] items, int count)
    {
        if (count < 2) return;
        if (_sortKeys.Length < count)
        {
            int size = Math.Max(count, _sortKeys.Length * 2);
            Array.Resize(ref _sortKeys, size);
            Array.Resize(ref _sortOrder, size);
        }
        if (_sorted.Length < count) Array.Resize(ref _sorted, Math.Max(count, _sorted.Length * 2));
        for (int i = 0; i < count; i++)
        {
            _sortKeys[i] = items[i].Key;
            _sortOrder[i] = i;
        }
        Array.Sort(_sortKeys, _sortOrder, 0, count);
        for (int i = 0; i < count; i++) _sorted[i] = items[_sortOrder[i]];
        Array.Copy(_sorted, items, count);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-8f ? v / len : fallback;
    }
}

/// <summary>A mesh's bounds placed in the world: the three half-axes from the centre, and whether they stand square
/// to one another (turned and scaled, but not sheared), which the exact distance to the box needs.</summary>
internal readonly struct MeshBox
{
    public readonly Vector3 HalfX, HalfY, HalfZ;
    public readonly bool Square;
    private readonly Vector3 _ux, _uy, _uz;
    private readonly Vector3 _len;

    private MeshBox(Vector3 rowX, Vector3 rowY, Vector3 rowZ, Vector3 extents)
    {
        HalfX = rowX * extents.X;
        HalfY = rowY * extents.Y;
        HalfZ = rowZ * extents.Z;
        float sx = rowX.Length(), sy = rowY.Length(), sz = rowZ.Length();
        Square = sx > 1e-12f && sy > 1e-12f && sz > 1e-12f;
        if (!Square) return;
        _ux = rowX / sx;
        _uy = rowY / sy;
        _uz = rowZ / sz;
        _len = new Vector3(sx * extents.X, sy * extents.Y, sz * extents.Z);
        const float tol = 1e-3f;
        Square = MathF.Abs(Vector3.Dot(_ux, _uy)) <= tol && MathF.Abs(Vector3.Dot(_uy, _uz)) <= tol && MathF.Abs(Vector3.Dot(_ux, _uz)) <= tol;
    }

    public static MeshBox Of(in Bounds b, in Matrix4x4 m) =>
        new(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33), b.Extents);

    /// <summary>Distance from the box to a point given relative to its centre (0 inside); only for a square box.</summary>
    public float DistanceTo(Vector3 offset) =>
        MathF.Sqrt(Outside(Vector3.Dot(offset, _ux), _len.X) + Outside(Vector3.Dot(offset, _uy), _len.Y) + Outside(Vector3.Dot(offset, _uz), _len.Z));

    private static float Outside(float along, float half)
    {
        float t = MathF.Abs(along) - half;
        return t > 0f ? t * t : 0f;
    }
}
