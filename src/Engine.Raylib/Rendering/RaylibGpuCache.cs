using System.Numerics;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Raylib.UI;
using Raylib_cs;
using EColor = DuskRaid.Engine.Rendering.Color;
using ETexture = DuskRaid.Engine.Rendering.Texture;
using EMesh = DuskRaid.Engine.Rendering.Mesh;
using ERenderTexture = DuskRaid.Engine.Rendering.RenderTexture;
using ETextureFilter = DuskRaid.Engine.Rendering.TextureFilter;

namespace DuskRaid.Engine.Raylib.Rendering;

/// <summary>One piece of an uploaded mesh: a vertex array of at most 65535 vertices with 16-bit indices (and, for a
/// skinned mesh, each vertex's bone; 0 for none).</summary>
public readonly record struct GpuMeshChunk(uint Vao, uint PositionBuffer, uint UvBuffer, uint NormalBuffer, uint ColorBuffer, uint IndexBuffer, int IndexCount,
    uint BoneBuffer = 0);

/// <summary>A mesh on the GPU, split into chunks when it has more vertices than 16-bit indices reach.</summary>
public sealed class GpuMesh
{
    internal GpuMesh(int slot, GpuMeshChunk[] chunks, int triangles)
    {
        Slot = slot;
        Chunks = chunks;
        TriangleCount = triangles;
    }

    /// <summary>Small number unique among the cached meshes.</summary>
    public int Slot { get; }
    public GpuMeshChunk[] Chunks { get; }

    public int TriangleCount { get; }
}

/// <summary>A texture on the GPU with the version of the pixels it holds.</summary>
public sealed class GpuTexture
{
    internal GpuTexture(int slot) => Slot = slot;

    public int Slot { get; }
    public Texture2D Texture { get; internal set; }
    public int Version { get; internal set; }
}

/// <summary>
/// GPU copies of the engine's plain content: meshes by <see cref="EMesh.Id"/>, textures by <see cref="ETexture.Id"/>
/// (uploaded again when their version changes) and render textures by <see cref="ERenderTexture.Id"/>.
/// Everything is uploaded once on first use and kept until <see cref="Dispose"/>. The interface renderer can
/// share it to show textures and render textures.
/// </summary>
/// <remarks>
/// Render textures are stored bottom row first, as OpenGL draws them: show them with a negative source height
/// (the usual raylib idiom) to see them upright. As an <see cref="IRenderTextureLookup"/> the cache gives the
/// interface the pictures the cameras drew (a render texture exists once its camera has drawn).
/// </remarks>
public sealed unsafe class RaylibGpuCache : IRenderTextureLookup, IDisposable
{
    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly Dictionary<int, GpuTexture> _textures = new();
    private readonly Dictionary<int, RenderTexture2D> _renderTextures = new();
    private readonly Log? _log;
    private GpuTexture? _white, _puff, _disc;
    private int _nextMeshSlot = 1, _nextTextureSlot = 1;

    public RaylibGpuCache(Log? log = null) => _log = log;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;
    public int RenderTextureCount => _renderTextures.Count;

    /// <summary>A 1x1 white texture (slot 0), drawn for materials without a texture.</summary>
    public GpuTexture White
    {
        get
        {
            if (_white == null)
            {
                _white = new GpuTexture(0);
                var px = stackalloc byte[] { 255, 255, 255, 255 };
                uint id = Rlgl.LoadTexture(px, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
                _white.Texture = new Texture2D { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            return _white;
        }
    }

    /// <summary>A soft round puff for particles without a texture of their own.</summary>
    public GpuTexture Puff
    {
        get
        {
            if (_puff == null)
            {
                const int n = 64;
                var pixels = new byte[n * n * 4];
                for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                    float r2 = Math.Min(1f, dx * dx + dy * dy);
                    float a = (1f - r2) * (1f - r2);
                    int i = (y * n + x) * 4;
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                    pixels[i + 3] = (byte)(a * 255f);
                }
                var tex = new ETexture("particle puff", n, n, pixels) { Filter = ETextureFilter.Bilinear, Repeat = false };
                _puff = Get(tex);
            }
            return _puff;
        }
    }

    /// <summary>A round disc with a soft rim (the sun and the moon).</summary>
    public GpuTexture Disc
    {
        get
        {
            if (_disc == null)
            {
                const int n = 64;
                var pixels = new byte[n * n * 4];
                for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float a = Math.Clamp((1f - r) * 12f, 0f, 1f);
                    int i = (y * n + x) * 4;
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                    pixels[i + 3] = (byte)(a * 255f);
                }
                _disc = Get(new ETexture("sky disc", n, n, pixels) { Filter = ETextureFilter.Bilinear, Repeat = false });
            }
            return _disc;
        }
    }

    // ---- meshes -----------------------------------------------------------------------------

    public GpuMesh Get(EMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var gpu)) return gpu;
        gpu = new GpuMesh(_nextMeshSlot++, UploadMesh(mesh), mesh.TriangleCount);
        _meshes[mesh.Id] = gpu;
        return gpu;
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again.</summary>
    public void Release(EMesh mesh)
    {
        if (!_meshes.Remove(mesh.Id, out var gpu)) return;
        foreach (var c in gpu.Chunks) Unload(c);
    }

    private static void Unload(GpuMeshChunk c)
    {
        Rlgl.UnloadVertexBuffer(c.PositionBuffer);
        Rlgl.UnloadVertexBuffer(c.UvBuffer);
        Rlgl.UnloadVertexBuffer(c.NormalBuffer);
        Rlgl.UnloadVertexBuffer(c.ColorBuffer);
        Rlgl.UnloadVertexBuffer(c.IndexBuffer);
        if (c.BoneBuffer != 0) Rlgl.UnloadVertexBuffer(c.BoneBuffer);
        Rlgl.UnloadVertexArray(c.Vao);
    }

    private GpuMeshChunk[] UploadMesh(EMesh mesh)
    {
        int[] indices = mesh.Indices;
        int n = mesh.VertexCount;
        bool valid = true;
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)n)
            {
                valid = false;
                break;
            }
        if (!valid)
        {
            _log?.Error($"mesh {mesh.Name} has an index out of range; it is not drawn");
            return Array.Empty<GpuMeshChunk>();
        }
        if (n <= 65535) return new[] { UploadChunk(mesh, null, indices) };

        // Too many vertices for 16-bit indices: cut the triangle list into pieces with their own vertices.
        var chunks = new List<GpuMeshChunk>();
        var remap = new int[n];
        var vertices = new List<int>();
        var local = new List<int>();
        int stamp = 0;
        var stamps = new int[n];
        for (int t = 0; t < indices.Length; t += 3)
        {
            if (vertices.Count > 65535 - 3)
            {
                chunks.Add(UploadChunk(mesh, vertices.ToArray(), local.ToArray()));
                vertices.Clear();
                local.Clear();
                stamp++;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (stamps[v] != stamp + 1)
                {
                    stamps[v] = stamp + 1;
                    remap[v] = vertices.Count;
                    vertices.Add(v);
                }
                local.Add(remap[v]);
            }
        }
        if (local.Count > 0) chunks.Add(UploadChunk(mesh, vertices.ToArray(), local.ToArray()));
        return chunks.ToArray();
    }

    /// <summary>Uploads the vertices listed in <paramref name="pick"/> (all when null) with indices into that list.</summary>
    private static GpuMeshChunk UploadChunk(EMesh mesh, int[]? pick, int[] indices)
    {
        int count = pick?.Length ?? mesh.VertexCount;
        var pos = new Vector3[count];
        var nrm = new Vector3[count];
        var uv = new Vector2[count];
        var col = new uint[count];
        for (int i = 0; i < count; i++)
        {
            int s = pick == null ? i : pick[i];
            pos[i] = mesh.Positions[s];
            nrm[i] = mesh.Normals[s];
            uv[i] = mesh.Uvs[s];
            var c = mesh.Colors != null ? mesh.Colors[s] : EColor.White;
            col[i] = (uint)(c.R8 | (c.G8 << 8) | (c.B8 << 16) | (c.A8 << 24));
        }
        var idx = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)indices[i];

        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint bp, bu, bn, bc, bi;
        fixed (Vector3* p = pos) bp = Rlgl.LoadVertexBuffer(p, count * 12, false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = uv) bu = Rlgl.LoadVertexBuffer(p, count * 8, false);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = nrm) bn = Rlgl.LoadVertexBuffer(p, count * 12, false);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (uint* p = col) bc = Rlgl.LoadVertexBuffer(p, count * 4, false);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        uint bb = 0;
        if (mesh.Bones is { } bones)
        {
            var bone = new float[count];
            for (int i = 0; i < count; i++) bone[i] = bones[pick == null ? i : pick[i]];
            fixed (float* p = bone) bb = Rlgl.LoadVertexBuffer(p, count * 4, false);
            Rlgl.SetVertexAttribute(ShaderSources.BoneAttribute, 1, Rlgl.FLOAT, false, 0, 0);
            Rlgl.EnableVertexAttribute(ShaderSources.BoneAttribute);
        }
        fixed (ushort* p = idx) bi = Rlgl.LoadVertexBufferElement(p, idx.Length * 2, false);
        Rlgl.DisableVertexArray();
        return new GpuMeshChunk(vao, bp, bu, bn, bc, bi, idx.Length, bb);
    }

    // ---- textures ---------------------------------------------------------------------------

    /// <summary>The GPU copy of a texture, uploaded on first use and again after its pixels changed.</summary>
    public GpuTexture Get(ETexture texture)
    {
        if (_textures.TryGetValue(texture.Id, out var gpu))
        {
            if (gpu.Version != texture.Version) Reupload(gpu, texture);
            return gpu;
        }
        gpu = new GpuTexture(_nextTextureSlot++);
        Upload(gpu, texture);
        _textures[texture.Id] = gpu;
        return gpu;
    }

    private static void Upload(GpuTexture gpu, ETexture texture)
    {
        uint id;
        fixed (byte* px = texture.Pixels)
            id = Rlgl.LoadTexture(px, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        int mips = 1;
        if (texture.Filter == ETextureFilter.Trilinear)
            Rlgl.GenTextureMipmaps(id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, &mips);
        gpu.Texture = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = mips, Format = PixelFormat.UncompressedR8G8B8A8 };
        gpu.Version = texture.Version;
        ApplySampling(id, texture, mips > 1);
    }

    private static void Reupload(GpuTexture gpu, ETexture texture)
    {
        var t = gpu.Texture;
        fixed (byte* px = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(t, px);
        if (t.Mipmaps > 1)
        {
            int mips = t.Mipmaps;
            Rlgl.GenTextureMipmaps(t.Id, t.Width, t.Height, t.Format, &mips);
        }
        gpu.Version = texture.Version;
    }

    /// <summary>
    /// True samples trilinear textures from two mipmap levels; false (the default) from the nearest level only,
    /// which looks nearly the same and halves the texture reads of a software rasteriser.
    /// </summary>
    public static bool BlendMipLevels { get; set; }

    private static void ApplySampling(uint id, ETexture texture, bool mipmapped)
    {
        int min, mag;
        switch (texture.Filter)
        {
            case ETextureFilter.Point:
                min = mag = Rlgl.TEXTURE_FILTER_NEAREST;
                break;
            case ETextureFilter.Bilinear:
                min = mag = Rlgl.TEXTURE_FILTER_LINEAR;
                break;
            default:
                mag = Rlgl.TEXTURE_FILTER_LINEAR;
                min = !mipmapped ? Rlgl.TEXTURE_FILTER_LINEAR
                    : BlendMipLevels ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST;
                break;
        }
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
        int wrap = texture.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, wrap);
    }

    // ---- render textures --------------------------------------------------------------------

    /// <summary>The GPU side of a render texture (created on first use), with colour and depth.</summary>
    public RenderTexture2D Get(ERenderTexture target)
    {
        if (_renderTextures.TryGetValue(target.Id, out var rt)) return rt;
        rt = Raylib_cs.Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib_cs.Raylib.SetTextureFilter(rt.Texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        _renderTextures[target.Id] = rt;
        return rt;
    }

    public bool TryGetRenderTexture(ERenderTexture target, out RenderTexture2D rt) => _renderTextures.TryGetValue(target.Id, out rt);

    bool IRenderTextureLookup.TryGetRenderTexture(ERenderTexture target, out Texture2D gpu)
    {
        bool found = _renderTextures.TryGetValue(target.Id, out var rt);
        gpu = found ? rt.Texture : default;
        return found;
    }

    /// <summary>Frees the GPU side of a render texture the game no longer uses.</summary>
    public void Release(ERenderTexture target)
    {
        if (_renderTextures.Remove(target.Id, out var rt)) Raylib_cs.Raylib.UnloadRenderTexture(rt);
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
            foreach (var c in m.Chunks) Unload(c);
        _meshes.Clear();
        foreach (var t in _textures.Values) Rlgl.UnloadTexture(t.Texture.Id);
        _textures.Clear();
        _puff = _disc = null;
        if (_white != null) Rlgl.UnloadTexture(_white.Texture.Id);
        _white = null;
        foreach (var rt in _renderTextures.Values) Raylib_cs.Raylib.UnloadRenderTexture(rt);
        _renderTextures.Clear();
    }
}
