using System.Numerics;

namespace DuskRaid.Engine.Rendering;

public enum CameraClearMode
{
    /// <summary>Clears to the sky of the render settings (a gradient, with sun, moon and stars if set).</summary>
    Sky,

    /// <summary>Clears to <see cref="Camera.BackgroundColor"/>.</summary>
    Color,

    /// <summary>Keeps the picture below and clears only depth, so this camera draws over it (the weapon view).</summary>
    DepthOnly,

    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>Part of the target a camera draws into, as fractions of its width and height, from the top-left corner.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}

/// <summary>A ray in world space, for picking with the pointer.</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A view of the world from its object's pose, looking along the object's +Z with +X to the right and +Y up.
/// Cameras draw in ascending <see cref="Depth"/>; each draws the layers in its <see cref="CullingMask"/>
/// into the screen or into a <see cref="TargetTexture"/>.
/// </summary>
/// <remarks>
/// Screen points are in pixels of the target from its top-left corner, +Y down (the pointer's convention).
/// The projection maps view space to clip space with depth -1 at <see cref="Near"/> and +1 at <see cref="Far"/>.
/// </remarks>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [NotCopied] internal long LastDrawnFrame = -1;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 500f;

    /// <summary>Drawing order: lower first. A camera with a higher depth draws over the ones before it.</summary>
    public float Depth { get; set; }

    /// <summary>Bit n set draws objects on layer n.</summary>
    public int CullingMask { get; set; } = ~0;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>Null draws into the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in metres (orthographic cameras).</summary>
    public float OrthoSize { get; set; } = 5f;

    /// <summary>False draws this camera without the scene's fog (a map seen from high above).</summary>
    public bool AllowFog { get; set; } = true;

    /// <summary>Draws only every n-th frame (for cameras into textures that need not refresh every frame); 0 draws
    /// once and then only after <see cref="RequestRedraw"/>.</summary>
    public int RenderInterval { get; set; } = 1;

    /// <summary>Lights of this camera's own that replace the scene's ambient, sun and point lights for what it
    /// draws; null uses the scene's.</summary>
    public CameraLights? OwnLights { get; set; }

    /// <summary>Draws every material unlit (a map seen from above).</summary>
    public bool DrawUnlit { get; set; }

    [NotCopied] internal bool RedrawRequested;

    /// <summary>Draws a camera into a texture again on the next frame, whatever its interval.</summary>
    public void RequestRedraw() => RedrawRequested = true;

    public bool IsRegistered => SystemSlot >= 0;

    // ---- sizes -------------------------------------------------------------------------------

    /// <summary>Pixel size of what this camera draws into: its texture, or the screen.</summary>
    public (int Width, int Height) TargetSize =>
        TargetTexture != null ? (TargetTexture.Width, TargetTexture.Height) : (World.Screen.Width, World.Screen.Height);

    /// <summary>The viewport in pixels of the target (x, y from the top-left corner).</summary>
    public (int X, int Y, int Width, int Height) PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return ToPixels(Viewport, w, h);
        }
    }

    internal static (int X, int Y, int Width, int Height) ToPixels(ViewportRect v, int targetWidth, int targetHeight)
    {
        float x0 = Math.Clamp(v.X, 0f, 1f), y0 = Math.Clamp(v.Y, 0f, 1f);
        float x1 = Math.Clamp(v.X + v.Width, 0f, 1f), y1 = Math.Clamp(v.Y + v.Height, 0f, 1f);
        int px = (int)MathF.Round(x0 * targetWidth), py = (int)MathF.Round(y0 * targetHeight);
        int pw = Math.Max(1, (int)MathF.Round(x1 * targetWidth) - px);
        int ph = Math.Max(1, (int)MathF.Round(y1 * targetHeight) - py);
        return (px, py, pw, ph);
    }

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return (float)r.Width / r.Height;
        }
    }

    // ---- matrices (row-vector convention: p' = p * M) ---------------------------------------------

    /// <summary>World to view space: the camera at the origin looking along +Z, +X right, +Y up (scale ignored).</summary>
    public Matrix4x4 ViewMatrix => CreateView(Transform.Position, Transform.Rotation);

    public static Matrix4x4 CreateView(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>View to clip space for the given aspect (width / height).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect) =>
        Orthographic
            ? CreateOrthographic(OrthoSize, aspect, Near, Far)
            : CreatePerspective(FieldOfView, aspect, Near, Far);

    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Perspective projection for a view looking along +Z: clip w = view z, depth -1 at near and +1 at far.</summary>
    public static Matrix4x4 CreatePerspective(float fovDegrees, float aspect, float near, float far)
    {
        fovDegrees = Math.Clamp(fovDegrees, 0.1f, 179f);
        if (!(aspect > 0f)) aspect = 1f;
        near = Math.Max(near, 1e-4f);
        if (far <= near) far = near + 1f;
        float f = 1f / MathF.Tan(fovDegrees * MathX.Deg2Rad * 0.5f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>Orthographic projection showing <paramref name="halfHeight"/> metres above and below the centre.</summary>
    public static Matrix4x4 CreateOrthographic(float halfHeight, float aspect, float near, float far)
    {
        if (!(halfHeight > 0f)) halfHeight = 1f;
        if (!(aspect > 0f)) aspect = 1f;
        if (far <= near) far = near + 1f;
        float range = far - near;
        return new Matrix4x4(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / range, 0,
            0, 0, -(far + near) / range, 1);
    }

    // ---- picking ----------------------------------------------------------------------------

    /// <summary>The ray from the camera through a point of its target in pixels (top-left origin, +Y down).</summary>
    public ViewRay ScreenPointToRay(Vector2 screenPoint)
    {
        var r = PixelRect;
        float nx = (screenPoint.X - r.X) / r.Width * 2f - 1f;
        float ny = 1f - (screenPoint.Y - r.Y) / r.Height * 2f;
        var viewProj = ViewMatrix * GetProjectionMatrix((float)r.Width / r.Height);
        if (!Matrix4x4.Invert(viewProj, out var inv))
            return new ViewRay(Transform.Position, Transform.Forward);
        Vector3 near = Unproject(new Vector3(nx, ny, -1f), inv);
        Vector3 far = Unproject(new Vector3(nx, ny, 1f), inv);
        Vector3 d = far - near;
        float len = d.Length();
        return new ViewRay(near, len > 1e-12f ? d / len : Transform.Forward);
    }

    /// <summary>
    /// Where a world point appears on the target: x and y in pixels (top-left origin, +Y down), z the distance
    /// in front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var r = PixelRect;
        var view = ViewMatrix;
        Vector3 v = Vector3.Transform(worldPoint, view);
        var clip = Vector4.Transform(new Vector4(v, 1f), GetProjectionMatrix((float)r.Width / r.Height));
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3(r.X + (nx + 1f) * 0.5f * r.Width, r.Y + (1f - ny) * 0.5f * r.Height, v.Z);
    }

    /// <summary>A point of the target (pixels) at a distance in front of the camera, in world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var ray = ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        if (Orthographic) return ray.Origin + ray.Direction * (screenPoint.Z - Near);
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return Transform.Position + ray.Direction * (screenPoint.Z / MathF.Max(cos, 1e-6f));
    }

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inverseViewProj)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1f), inverseViewProj);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    protected override void OnEnabled() => World.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisabled() => World.FindSystem<RenderSystem>()?.Remove(this);

    protected override void OnDestroyed() => World.FindSystem<RenderSystem>()?.Remove(this);
}
