namespace DuskRaid.Engine.Rendering;

/// <summary>
/// Meshes and textures a coming scene will draw, handed over while it loads so that a backend can ready them (upload,
/// and the programs that draw them) a little each frame of the loading screen, not in the scene's first frame. A
/// backend takes them from here and they count as ready from then on; <see cref="NotReady"/> tells how many of what
/// the world's renderers draw were never handed over (what a first frame would still upload).
/// </summary>
public sealed class ContentAhead
{
    private readonly Queue<Mesh> _meshes = new();
    private readonly Queue<Texture> _textures = new(), _pictures = new();
    private readonly HashSet<int> _meshIds = new(), _textureIds = new(), _pictureIds = new();
    private readonly HashSet<int> _counted = new();

    /// <summary>True once a backend takes what is handed over (a world without one readies nothing, and nothing waits
    /// for it).</summary>
    public bool BackendAttached { get; set; }

    /// <summary>Handed over and not yet taken by a backend.</summary>
    public int Pending => _meshes.Count + _textures.Count + _pictures.Count;

    /// <summary>Taken by a backend since the world began.</summary>
    public int Readied { get; private set; }

    /// <summary>Hands a mesh over; one handed over before is ignored.</summary>
    public void Add(Mesh mesh)
    {
        if (_meshIds.Add(mesh.Id)) _meshes.Enqueue(mesh);
    }

    public void Add(Texture texture)
    {
        if (_textureIds.Add(texture.Id)) _textures.Enqueue(texture);
    }

    /// <summary>Hands over a picture the interface shows (an icon, a backdrop), which a backend may keep apart from
    /// the textures of meshes.</summary>
    public void AddPicture(Texture picture)
    {
        if (_pictureIds.Add(picture.Id)) _pictures.Enqueue(picture);
    }

    /// <summary>The next interface picture for the backend to ready, or false when none waits.</summary>
    public bool TryTakePicture(out Texture picture)
    {
        bool got = _pictures.TryDequeue(out picture!);
        if (got) Readied++;
        return got;
    }

    /// <summary>The next mesh for the backend to ready, or false when none waits.</summary>
    public bool TryTake(out Mesh mesh)
    {
        bool got = _meshes.TryDequeue(out mesh!);
        if (got) Readied++;
        return got;
    }

    public bool TryTake(out Texture texture)
    {
        bool got = _textures.TryDequeue(out texture!);
        if (got) Readied++;
        return got;
    }

    /// <summary>Takes everything waiting at once (a backend with nothing to upload).</summary>
    public void TakeAll()
    {
        while (TryTake(out Mesh _)) { }
        while (TryTake(out Texture _)) { }
        while (TryTakePicture(out _)) { }
    }

    /// <summary>
    /// How many different meshes (detail levels included) and material textures of these renderers, switched on or
    /// not, were never handed over or are still waiting for a backend: what drawing them now would upload.
    /// </summary>
    public int NotReady(IEnumerable<MeshRenderer> renderers)
    {
        _counted.Clear();
        int missing = 0;
        foreach (var r in renderers)
        {
            if (r.Mesh != null) missing += Missing(r.Mesh);
            if (r.Details != null)
                foreach (var d in r.Details)
                    if (d.Mesh != null) missing += Missing(d.Mesh);
            if (r.Material.MainTexture is { } t && _counted.Add(-1 - t.Id) && (!_textureIds.Contains(t.Id) || _textures.Contains(t))) missing++;
        }
        return missing;
    }

    private int Missing(Mesh m) => _counted.Add(m.Id) && (!_meshIds.Contains(m.Id) || _meshes.Contains(m)) ? 1 : 0;
}
