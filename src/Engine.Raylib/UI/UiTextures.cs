using Raylib_cs;
using EngineTexture = DuskRaid.Engine.Rendering.Texture;
using EngineRenderTexture = DuskRaid.Engine.Rendering.RenderTexture;
using RL = Raylib_cs.Raylib;

namespace DuskRaid.Engine.Raylib.UI;

/// <summary>Gives the GPU texture of an engine texture (uploading it on first use and after it changed).</summary>
public interface IUiTextureSource
{
    bool TryGetTexture(EngineTexture texture, out Texture2D gpu);
}

/// <summary>Gives the GPU picture of a render texture that a camera draws into (the minimap).</summary>
public interface IRenderTextureLookup
{
    bool TryGetRenderTexture(EngineRenderTexture target, out Texture2D gpu);
}

/// <summary>
/// The interface's own texture uploads: once per texture id, again when the texture's version changes.
/// Interface pictures are clamped at their edges (no wrap-around bleeding under filtering).
/// </summary>
public sealed class UiTextureCache : IUiTextureSource, IDisposable
{
    private readonly Dictionary<int, (Texture2D Gpu, int Version)> _textures = new();

    public int Count => _textures.Count;

    public unsafe bool TryGetTexture(EngineTexture texture, out Texture2D gpu)
    {
        if (_textures.TryGetValue(texture.Id, out var known))
        {
            if (known.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels) RL.UpdateTexture(known.Gpu, p);
                if (known.Gpu.Mipmaps > 1) RL.GenTextureMipmaps(ref known.Gpu);
                _textures[texture.Id] = (known.Gpu, texture.Version);
            }
            gpu = known.Gpu;
            return true;
        }
        Texture2D t;
        fixed (byte* p = texture.Pixels)
        {
            var img = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = RL.LoadTextureFromImage(img);
        }
        if (t.Id == 0)
        {
            gpu = default;
            return false;
        }
        switch (texture.Filter)
        {
            case DuskRaid.Engine.Rendering.TextureFilter.Point:
                RL.SetTextureFilter(t, TextureFilter.Point);
                break;
            case DuskRaid.Engine.Rendering.TextureFilter.Trilinear:
                RL.GenTextureMipmaps(ref t);
                RL.SetTextureFilter(t, TextureFilter.Trilinear);
                break;
            default:
                RL.SetTextureFilter(t, TextureFilter.Bilinear);
                break;
        }
        RL.SetTextureWrap(t, TextureWrap.Clamp);
        _textures[texture.Id] = (t, texture.Version);
        gpu = t;
        return true;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _textures.Values) RL.UnloadTexture(gpu);
        _textures.Clear();
    }
}

/// <summary>
/// White masks with soft (anti-aliased) rounded corners, drawn as nine slices: filled panels and outlines
/// look smooth without multisampling. One small texture per whole-pixel radius and outline width.
/// </summary>
internal sealed class RoundedMasks : IDisposable
{
    // Room for every radius a frame may come to (a panel or bar shrinking shows new ones), so a new mask in play adds
    // to the table without growing it; the pixels are made outside the managed heap.
    private readonly Dictionary<int, Texture2D> _masks = new(1024);

    /// <summary>A (2r + 2)-pixel square mask: filled when <paramref name="ringWidth2"/> is 0, otherwise an
    /// outline <paramref name="ringWidth2"/>/2 pixels wide.</summary>
    public unsafe Texture2D Get(int radius, int ringWidth2)
    {
        radius = Math.Clamp(radius, 1, 256);
        int key = radius * 4096 + ringWidth2;
        if (_masks.TryGetValue(key, out var t)) return t;
        int n = radius * 2 + 2;
        byte* px = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(n * n * 4));
        float r = radius;
        float ring = ringWidth2 * 0.5f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Distance from the pixel centre to the inner rectangle whose rounding makes the shape.
            float fx = x + 0.5f, fy = y + 0.5f;
            float cx = Math.Clamp(fx, r, n - r), cy = Math.Clamp(fy, r, n - r);
            float d = MathF.Sqrt((fx - cx) * (fx - cx) + (fy - cy) * (fy - cy));
            float outer = Math.Clamp(r - d + 0.5f, 0f, 1f);
            float a = ring > 0f ? outer - Math.Clamp(r - ring - d + 0.5f, 0f, 1f) : outer;
            int i = (y * n + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
        }
        var img = new Image { Data = px, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        t = RL.LoadTextureFromImage(img);
        System.Runtime.InteropServices.NativeMemory.Free(px);
        RL.SetTextureFilter(t, TextureFilter.Bilinear);
        RL.SetTextureWrap(t, TextureWrap.Clamp);
        _masks[key] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _masks.Values) RL.UnloadTexture(t);
        _masks.Clear();
    }
}
