namespace DuskRaid.Engine.Rendering;

/// <summary>
/// The registry the backend draws from: flat lists of the enabled cameras, mesh renderers, lights, line
/// renderers and particle emitters on active objects, plus the scene's <see cref="RenderSettings"/>.
/// Components add and remove themselves when they are enabled, disabled and destroyed.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    private readonly Registry<MeshRenderer> _renderers = new(static r => ref r.SystemSlot);
    private readonly Registry<Camera> _cameras = new(static c => ref c.SystemSlot);
    private readonly Registry<Light> _lights = new(static l => ref l.SystemSlot);
    private readonly Registry<LineRenderer> _lines = new(static l => ref l.SystemSlot);
    private readonly Registry<ParticleEmitter> _emitters = new(static e => ref e.SystemSlot);
    private readonly RenderSettings _settings = new();
    private readonly List<MeshRenderer> _aheadRenderers = new();
    private readonly List<Texture> _aheadTextures = new();
    private int _settingsLoadCount;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;

    /// <summary>What a loading scene hands the backend to ready before its first frame.</summary>
    public ContentAhead Ahead { get; } = new();
    public IReadOnlyList<Camera> Cameras => _cameras.Items;
    public IReadOnlyList<Light> Lights => _lights.Items;
    public IReadOnlyList<LineRenderer> LineRenderers => _lines.Items;
    public IReadOnlyList<ParticleEmitter> ParticleEmitters => _emitters.Items;

    /// <summary>The scene's look. A newly loaded scene starts from the defaults.</summary>
    public RenderSettings Settings
    {
        get
        {
            if (World.Director.LoadCount != _settingsLoadCount)
            {
                _settingsLoadCount = World.Director.LoadCount;
                _settings.Reset();
            }
            return _settings;
        }
    }

    /// <summary>
    /// Every mesh renderer of the world as its level started, switched on or not, and the textures of its particles
    /// and lines: a backend readies what they draw before they first come into view, then forgets them
    /// (<see cref="ForgetReserved"/>).
    /// </summary>
    public IReadOnlyList<MeshRenderer> ReservedRenderers => _aheadRenderers;

    public IReadOnlyList<Texture> ReservedTextures => _aheadTextures;

    public void ForgetReserved()
    {
        _aheadRenderers.Clear();
        _aheadTextures.Clear();
    }

    /// <summary>Set by the physics module so that particle emitters can collide with the world.</summary>
    public IParticleCollisionQuery? ParticleCollisions { get; set; }

    /// <summary>
    /// The view the player sees: the enabled camera on an object tagged "MainCamera" (the lowest depth if several),
    /// else the screen camera with the lowest depth; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null, screen = null;
            var cameras = _cameras.Items;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.Tag == Camera.MainCameraTag)
                {
                    if (tagged == null || c.Depth < tagged.Depth) tagged = c;
                }
                else if (c.TargetTexture == null && (screen == null || c.Depth < screen.Depth)) screen = c;
            }
            return tagged ?? screen;
        }
    }

    /// <summary>The first enabled directional light (the scene's sun), or null.</summary>
    public Light? Sun
    {
        get
        {
            var lights = _lights.Items;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Kind == LightKind.Directional) return lights[i];
            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras in drawing order (ascending depth, stable).</summary>
    public void GetCamerasInOrder(List<Camera> into)
    {
        into.Clear();
        var cameras = _cameras.Items;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth) at--;
            into.Insert(at, c);
        }
    }

    protected internal override void OnReserve(IReadOnlyList<Component> components)
    {
        int renderers = 0, cameras = 0, lights = 0, lines = 0, emitters = 0;
        _aheadRenderers.Clear();
        _aheadTextures.Clear();
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r:
                    renderers++;
                    _aheadRenderers.Add(r);
                    break;
                case Camera: cameras++; break;
                case Light: lights++; break;
                case LineRenderer l:
                    lines++;
                    if (l.Texture != null) _aheadTextures.Add(l.Texture);
                    break;
                case ParticleEmitter e:
                    emitters++;
                    if (e.Texture != null) _aheadTextures.Add(e.Texture);
                    break;
            }
        }
        _renderers.Reserve(renderers);
        _cameras.Reserve(cameras);
        _lights.Reserve(lights);
        _lines.Reserve(lines);
        _emitters.Reserve(emitters);
    }

    /// <summary>The holes left by what was switched off this frame are closed, with or without a backend reading the lists.</summary>
    protected internal override void OnFrameEnd()
    {
        _renderers.Compact();
        _cameras.Compact();
        _lights.Compact();
        _lines.Compact();
        _emitters.Compact();
    }

    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(LineRenderer l) => _lines.Add(l);
    internal void Remove(LineRenderer l) => _lines.Remove(l);
    internal void Add(ParticleEmitter e) => _emitters.Add(e);
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);
}
