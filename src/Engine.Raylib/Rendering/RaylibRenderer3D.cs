using System.Numerics;
using DuskRaid.Engine.Kits.Minimap;
using DuskRaid.Engine.Kits.ScreenEffects;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Rendering;
using Raylib_cs;
using ECamera = DuskRaid.Engine.Rendering.Camera;
using EColor = DuskRaid.Engine.Rendering.Color;
using EMesh = DuskRaid.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace DuskRaid.Engine.Raylib.Rendering;

/// <summary>What the last frame drew, for the frame statistics.</summary>
public struct RenderStats
{
    /// <summary>
    /// Includes cameras that render into a texture, not just those on the screen.
    /// </summary>
    public int Cameras;
    public int MeshDraws;
    /// <summary>
    /// Index triangles sent by DrawMesh; the dome, stars, particles and lines are not added.
    /// </summary>
    public int Triangles;
    /// <summary>Times the frame was handed to the driver early (see <see cref="RaylibRenderer3D.FlushTriangles"/>).</summary>
    public int Flushes;
    /// <summary>
    /// The sum of the queue's own figure after each camera's Build.
    /// </summary>
    public int Culled;
    /// <summary>
    /// Quads really emitted; particles skipped as transparent or without size do not count.
    /// </summary>
    public int Particles;
    /// <summary>
    /// Counts line renderers, not their segments.
    /// </summary>
    public int Lines;
    /// <summary>
    /// Counted in DrawMesh when an item's texture differs from the one last bound there.
    /// </summary>
    public int TextureBinds;
    public int LightUploads;
    public int ProgramSwitches;
    public bool Blurred;
}

/// <summary>
/// Draws a world's cameras with raylib: meshes with a lit program (ambient, a sun, the nearest point lights, fog,
/// colour × vertex colour × texture with tiling, emission), the sky, transparent meshes, particles and lines from
/// back to front, then the minimaps and the screen fade. Called between BeginDrawing and EndDrawing, before the
/// interface. Uploads happen once per mesh, texture and render texture (see <see cref="Cache"/>).
/// </summary>
/// <remarks>
/// The world is +X right, +Y up, +Z forward, and the view looks along the camera's +Z. OpenGL's view space looks
/// along -Z, so the projection mirrors depth; a mirror swaps the winding of what reaches the screen, so the faces we
/// keep (outward normal = cross(b - a, c - a)) are the ones OpenGL calls back faces, and we cull its front faces.
/// </remarks>
public sealed unsafe class RaylibRenderer3D : IDisposable
{
    /// <summary>
    /// Values for Rlgl.SetCullFace: the world is drawn with CullFront, and CullBack is put back for
    /// raylib's own 2D drawing.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;
    private const int UniformFloat = (int)ShaderUniformDataType.Float;
    private const int UniformVec2 = (int)ShaderUniformDataType.Vec2;
    private const int UniformVec3 = (int)ShaderUniformDataType.Vec3;
    private const int UniformVec4 = (int)ShaderUniformDataType.Vec4;
    /// <summary>
    /// Sizes the scratch arrays that UsePointLights fills, so a program's Points must not exceed
    /// it.
    /// </summary>
    private const int MaxLights = ShaderSources.MaxPointLights;

    private readonly Log? _log;
    private bool _ready, _programsWarm, _skinnedProgramsWarm;

    // programs
    private readonly MeshProgram?[] _meshPrograms = new MeshProgram?[MeshProgram.Count];
    /// <summary>
    /// Compiled by the first DrawSky, so a game without a sky camera does not pay for it.
    /// </summary>
    private SkyProgram? _sky;
    private EMesh? _stars;
    /// <summary>
    /// The values _stars was built from; DrawStars rebuilds the mesh when one of them differs. A
    /// clamped density cannot equal the starting -1.
    /// </summary>
    private float _starsDensity = -1f, _starsMoonSize;
    private Vector3 _starsMoonDir;
    private Shader _blur, _roundMap;
    /// <summary>
    /// Uniform locations: the first belongs to the blur shader, the other three to the round map
    /// shader.
    /// </summary>
    private int _bStep, _mFrame, _mRing, _mDisc;
    private GpuMesh? _dome;

    // per-frame work lists (grown when the scene grows, never per frame)
    private readonly List<ECamera> _cameras = new();
    private readonly Vector4[] _pointPos = new Vector4[MaxLights];
    private readonly Vector4[] _pointColor = new Vector4[MaxLights];
    private readonly Vector4[] _bones = new Vector4[MeshSkin.MaxBones * 3];
    private readonly Vector4[] _boneLooks = new Vector4[MeshSkin.MaxBones * 2];
    /// <summary>Stands for the looks of a skin without any (every bone the material as it is).</summary>
    private static readonly object PlainLooks = new();

    // the camera being drawn
    private int _cameraEpoch;
    /// <summary>
    /// Copied from the queue by BeginCamera, and passed on by UseProgram when a program is first
    /// used for that camera.
    /// </summary>
    private Matrix4x4 _viewProj;
    private Vector3 _camPos, _camFwd, _ambient, _sunDir, _sunColor, _fogColor;
    /// <summary>
    /// Packed as x = fog start, y = 1 / (end - start), z = density, w unused.
    /// </summary>
    private Vector4 _fog;
    private int _fogMode;

    // GL state caches
    private MeshProgram? _program;
    /// <summary>
    /// uint.MaxValue stands for "not known" and makes the next DrawMesh bind its texture whatever
    /// it is.
    /// </summary>
    private uint _boundTexture = uint.MaxValue;
    private BlendMode _blendMode = BlendMode.Alpha;

    private RenderTexture2D _sceneRt, _blurRt;
    private readonly WorldTarget _world = new();
    private bool _hasSceneRt;
    private RenderStats _stats;
    private int _sinceFlush;

    public RaylibRenderer3D(Log? log = null)
    {
        _log = log;
        Cache = new RaylibGpuCache(log);
    }

    /// <summary>GPU copies of meshes, textures and render textures (shared with the interface renderer).</summary>
    public RaylibGpuCache Cache { get; }

    /// <summary>
    /// Returned as a copy of the struct. Draw clears the counters as it starts, so read it after
    /// Draw has returned.
    /// </summary>
    public RenderStats LastFrameStats => _stats;

    /// <summary>
    /// The frame is handed to the driver in parts of about this many triangles (0: all at the end). Measured on the
    /// software rasteriser at 1280x720: parts of 8,000 triangles drew the night map about 15 % faster than one.
    /// </summary>
    public int FlushTriangles { get; set; } = 8000;

    /// <summary>What each camera draws, in which order and with which lights.</summary>
    public RenderQueue Queue { get; } = new();

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>Draws every enabled camera of the world in depth order, then the minimaps and the fade.</summary>
    public void Draw(World world)
    {
        EnsureReady();
        _stats = default;
        _sinceFlush = 0; // the end of the last frame handed everything over
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelview = Rlgl.GetMatrixModelview();
        int renderW = RL.GetRenderWidth(), renderH = RL.GetRenderHeight();
        long frame = world.Clock.FrameCount;

        var rs = world.FindSystem<RenderSystem>();
        var fx = world.FindSystem<ScreenEffects>();
        if (rs != null && rs.Cameras.Count > 0) WarmPrograms();
        bool drewScreen = false;
        // Below a render scale of 1 the screen cameras draw into a smaller picture, stretched over the window at the end.
        var display = world.FindSystem<DisplaySettings>();
        var (worldW, worldH) = display != null ? display.WorldTarget(renderW, renderH) : (renderW, renderH);
        bool scaled = rs != null && (worldW != renderW || worldH != renderH);
        Queue.LightLimit = display?.LightsPerObject ?? RenderQueue.MaxLightsPerObject;
        if (scaled) _world.BeginAndClear(worldW, worldH);
        if (rs != null)
        {
            ReadyAhead(rs.Ahead);
            UploadArrivals(rs);
            var settings = rs.Settings;
            rs.GetCamerasInOrder(_cameras);
            float blur = fx?.BlurAmount ?? 0f;
            ECamera? blurCamera = blur > 0.002f ? fx!.Camera : null;
            if (blurCamera != null && (blurCamera.TargetTexture != null || !blurCamera.IsRegistered)) blurCamera = null;
            bool intoScene = false, blurDone = false;

            for (int i = 0; i < _cameras.Count; i++)
            {
                var cam = _cameras[i];
                if (cam.TargetTexture != null)
                {
                    if (!RenderQueue.IsDue(cam, frame)) continue;
                    var rt = Cache.Get(cam.TargetTexture);
                    if (intoScene || scaled) RL.EndTextureMode();
                    RL.BeginTextureMode(rt);
                    DrawCamera(cam, rs, settings, rt.Texture.Width, rt.Texture.Height);
                    RL.EndTextureMode();
                    if (intoScene) RL.BeginTextureMode(_sceneRt);
                    else if (scaled) _world.Resume();
                    RenderQueue.MarkDrawn(cam, frame);
                    continue;
                }
                if (blurCamera != null && !blurDone)
                {
                    if (cam.Depth <= blurCamera.Depth && !intoScene)
                    {
                        EnsureSceneTargets(worldW, worldH);
                        if (scaled) RL.EndTextureMode();
                        RL.BeginTextureMode(_sceneRt);
                        Rlgl.ClearColor(0, 0, 0, 255);
                        Rlgl.ClearScreenBuffers();
                        intoScene = true;
                    }
                    else if (cam.Depth > blurCamera.Depth && intoScene)
                    {
                        RL.EndTextureMode();
                        ComposeBlur(blur, worldW, worldH, fx!.MaxBlurRadius, scaled);
                        intoScene = false;
                        blurDone = true;
                    }
                }
                DrawCamera(cam, rs, settings, worldW, worldH);
                drewScreen = true;
            }
            if (intoScene)
            {
                RL.EndTextureMode();
                ComposeBlur(blur, worldW, worldH, fx!.MaxBlurRadius, scaled);
            }
        }
        if (scaled)
        {
            RestoreDefaults(worldW, worldH);
            _world.EndAndPresent(RL.GetScreenWidth(), RL.GetScreenHeight());
        }
        if (!drewScreen)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }

        RestoreDefaults(renderW, renderH);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);

        int screenW = RL.GetScreenWidth(), screenH = RL.GetScreenHeight();
        DrawMinimaps(world, screenW, screenH);
        if (fx != null && fx.FadeAlpha > 0f)
        {
            var c = fx.FadeColor;
            RL.DrawRectangle(0, 0, screenW, screenH, new RColor(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)(fx.FadeAlpha * c.A * 255f + 0.5f), 0, 255)));
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Uploads the meshes and textures of renderers as they arrive, not when they first come into view, and those of
    /// the parts a level keeps switched off for later (<see cref="RenderSystem.ReservedRenderers"/>) as it starts.
    /// </summary>
    private void UploadArrivals(RenderSystem rs)
    {
        // The reserved lists are uploaded once and then forgotten, while the live renderers are
        // walked each frame; for those already uploaded Cache.Get just finds the existing copy.
        var ahead = rs.ReservedRenderers;
        for (int i = 0; i < ahead.Count; i++) Upload(ahead[i]);
        var textures = rs.ReservedTextures;
        for (int i = 0; i < textures.Count; i++) Cache.Get(textures[i]);
        rs.ForgetReserved();
        var renderers = rs.Renderers;
        for (int i = 0; i < renderers.Count; i++) Upload(renderers[i]);
    }

    /// <summary>
    /// Milliseconds of a frame spent readying what a loading scene handed over (<see cref="RenderSystem.Ahead"/>):
    /// the mesh programs first, then its meshes and textures.
    /// </summary>
    public double AheadBudgetMs { get; set; } = 20;

    private void ReadyAhead(ContentAhead ahead)
    {
        if (ahead.Pending == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool Spent() => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= AheadBudgetMs;
        for (int i = 0; i < _meshPrograms.Length; i++)
        {
            if (_meshPrograms[i] != null) continue;
            _meshPrograms[i] = MeshProgram.Compile(i, LoadShader);
            if (Spent()) return;
        }
        _programsWarm = true;
        if (!_programsDrawn) DrawProgramsOnce();
        while (!Spent() && ahead.TryTake(out EMesh mesh)) Cache.Get(mesh);
        while (!Spent() && ahead.TryTake(out DuskRaid.Engine.Rendering.Texture texture)) Cache.Get(texture);
    }

    private bool _programsDrawn;

    /// <summary>
    /// Draws with every mesh program once, opaque, blended and added, a triangle squeezed to a point (nothing reaches the
    /// screen): a driver that readies its code for a program and its state at the first draw does it here, behind the
    /// loading screen, and not in a scene's first frame.
    /// </summary>
    private void DrawProgramsOnce()
    {
        _programsDrawn = true;
        var chunk = _dome!.Chunks[0];
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Cache.White.Texture.Id);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        foreach (var blend in new BlendMode?[] { null, BlendMode.Alpha, BlendMode.Additive })
        {
            if (blend is { } mode)
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                Rlgl.SetBlendMode(mode);
            }
            else
            {
                Rlgl.DisableColorBlend();
                Rlgl.EnableDepthMask();
            }
            for (int i = 0; i < _meshPrograms.Length; i++)
            {
                var p = _meshPrograms[i];
                if (p == null) continue;
                Rlgl.EnableShader(p.Shader.Id);
                Rlgl.SetUniformMatrix(p.ViewProj, default);
                Rlgl.SetUniformMatrix(p.Model, default);
                Rlgl.EnableVertexArray(chunk.Vao);
                Rlgl.DrawVertexArrayElements(0, 3, null);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _blendMode = BlendMode.Alpha;
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        _program = null;
        _boundTexture = uint.MaxValue;
        foreach (var p in _meshPrograms)
            if (p != null) p.CameraEpoch = -1;
    }

    private void Upload(MeshRenderer r)
    {
        if (r.Mesh == null || r.Batch != null) return; // a batch draws its members' meshes merged
        if (r.Skin != null) WarmSkinnedPrograms();
        Cache.Get(r.Mesh);
        if (r.Details is { } details)
            for (int k = 0; k < details.Length; k++)
                if (details[k].Mesh is { } lighter) Cache.Get(lighter);
        if (r.Material.MainTexture is { } t) Cache.Get(t);
    }

    /// <summary>
    /// Writes what the screen holds now as a PNG (the path is made absolute; its folder is created). Call it after
    /// the frame is drawn and before it is shown (EndDrawing) to capture that frame whole, interface included.
    /// </summary>
    public bool TakeScreenshot(string path)
    {
        // False until the first Draw, as there is no picture to read yet.
        if (!_ready) return false;
        // Trouble with the path or the folder ends as a log entry and false, not as an exception
        // in the game loop.
        try
        {
            string full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Reads the pixels back from the framebuffer into unmanaged memory, which has to be
            // unloaded by hand whether or not the export succeeds.
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            if (!ok) _log?.Error($"screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e)
        {
            _log?.Error($"screenshot failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    // ---- one camera -----------------------------------------------------------------------------

    /// <summary>Draws what the render queue decided for one camera: opaque meshes in its order, the sky, then the
    /// transparent meshes, particles and lines far to near.</summary>
    private void DrawCamera(ECamera cam, RenderSystem rs, RenderSettings settings, int targetW, int targetH)
    {
        _stats.Cameras++;
        var (px, py, pw, ph) = ECamera.ToPixels(cam.Viewport, targetW, targetH);
        // ToPixels measures from the top, OpenGL from the bottom. For the top half of a 720-high
        // target, py = 0 and ph = 360 give 720 - 0 - 360 = 360.
        int glY = targetH - py - ph;
        Rlgl.Viewport(px, glY, pw, ph);
        // A clear ignores the viewport but obeys the scissor, so without it a small camera would
        // wipe the whole target.
        bool scissor = px != 0 || py != 0 || pw != targetW || ph != targetH;
        if (scissor)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(px, glY, pw, ph);
        }

        switch (cam.ClearMode)
        {
            // An orthographic camera gets no dome further down, so the horizon colour makes up its
            // whole sky.
            case CameraClearMode.Sky:
                // The dome stops where its colour has reached the ground's, so below that the clear is the sky.
                ClearTo(cam.Orthographic ? settings.SkyHorizonColor : settings.SkyGroundColor);
                break;
            case CameraClearMode.Color:
                ClearTo(cam.BackgroundColor);
                break;
            // ClearScreenBuffers wipes colour and depth together. Masking the colour keeps the
            // picture of the cameras beneath while this one starts with fresh depth.
            case CameraClearMode.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var q = Queue;
        // Build refills the one shared queue, and BeginCamera and the spans below read its result,
        // so it must run first. The next camera overwrites it.
        q.Build(rs, cam, pw, ph);
        BeginCamera(settings);
        _stats.Culled += q.Culled;

        // Opaque meshes, without blending (a software rasteriser saves the read of the picture).
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // Mirrors the GL switch set just above, so that SetCulling can skip calls that change
        // nothing.
        bool culling = true;
        var opaque = q.Opaque;
        for (int k = 0; k < opaque.Length; k++)
        {
            ref readonly var item = ref opaque[k];
            var r = item.Renderer!;
            SetCulling(ref culling, !r.Material.DoubleSided);
            DrawMesh(q, item);
        }

        // Sky where nothing was drawn.
        if (cam.ClearMode == CameraClearMode.Sky && !cam.Orthographic)
        {
            // The dome is seen from inside, so culling is off. The depth test stays on, which
            // hides the sky behind opaque meshes, and depth writes are off, so it cannot hide the
            // blended items that follow.
            SetCulling(ref culling, false);
            Rlgl.DisableDepthMask();
            DrawSky(rs, settings, q.ViewProjection, q.Position, cam);
            Rlgl.EnableDepthMask();
        }

        // Transparent meshes, particles and lines, in the queue's order (far to near).
        var transparent = q.Transparent;
        if (transparent.Length > 0)
        {
            Rlgl.EnableColorBlend();
            // Blended items are still tested against the opaque depth but leave none of their own;
            // otherwise one could cut a hole in another where they overlap.
            Rlgl.DisableDepthMask();
            for (int k = 0; k < transparent.Length; k++)
            {
                ref readonly var item = ref transparent[k];
                if (item.Kind == DrawKind.Mesh)
                {
                    var mat = item.Renderer!.Material;
                    // Blend mode before DrawMesh: a change of mode drops the program, and DrawMesh
                    // binds it again.
                    SetBlend(mat.Additive ? BlendMode.Additive : BlendMode.Alpha);
                    SetCulling(ref culling, !mat.DoubleSided);
                    DrawMesh(q, item);
                }
                else
                {
                    // Particles and lines use the batch's own program and vertex array, so ours
                    // must be off first.
                    UnbindProgram();
                    SetCulling(ref culling, false);
                    UseBatchMatrices(q.ViewProjection);
                    if (item.Kind == DrawKind.Particles) DrawParticles(item.Emitter!, settings, q.Position, q.Right, q.Up);
                    else DrawLine(item.Line!, settings, q.Position, q.Forward, cam.Orthographic);
                    // Flushed per item: a mesh that follows is drawn at once and would overtake
                    // quads still waiting in the batch, breaking the far-to-near order. The batch
                    // binds textures by itself, so the remembered one no longer holds.
                    Rlgl.DrawRenderBatchActive();
                    _boundTexture = uint.MaxValue;
                }
            }
            SetBlend(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }

        // Leaves the state raylib's own drawing expects, since a texture mode, the blur or another
        // camera may follow. The culling switch may be off at this point and is turned on again
        // explicitly.
        UnbindProgram();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        if (scissor) Rlgl.DisableScissorTest();
    }

    /// <summary>Takes this camera's view, ambient, sun and fog from the queue; each program receives them when first used.</summary>
    private void BeginCamera(RenderSettings settings)
    {
        var q = Queue;
        // A new number makes the one stored in each program stale, and that is what tells
        // UseProgram to send the camera values again.
        _cameraEpoch++;
        _viewProj = q.ViewProjection;
        _camPos = q.Position;
        _camFwd = q.Forward;
        _ambient = q.Ambient;
        _sunDir = q.SunDirection;
        _sunColor = q.SunColor;
        _fogMode = q.FogMode;
        // Fog from 20 to 120 gives 1 / 100 = 0.01. An end at or before the start gives 1e4 instead
        // of a division by zero, which turns the ramp into a sudden step.
        float span = settings.FogEnd - settings.FogStart;
        _fog = new Vector4(settings.FogStart, span > 1e-4f ? 1f / span : 1e4f, settings.FogDensity, 0f);
        _fogColor = Rgb(settings.FogColor);
    }

    private static void ClearTo(EColor c)
    {
        // The alpha of the colour is ignored; a cleared target is opaque.
        Rlgl.ClearColor(c.R8, c.G8, c.B8, 255);
        Rlgl.ClearScreenBuffers();
    }

    private static void SetCulling(ref bool current, bool on)
    {
        // The caller's flag must match the GL state on entry, or a needed switch is skipped.
        if (current == on) return;
        current = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Changing the blend mode flushes raylib's batch, which leaves no program bound: rebind after it.</summary>
    private void SetBlend(BlendMode mode)
    {
        // A run of items with the same mode returns here and keeps its program and texture bound.
        if (mode == _blendMode) return;
        Rlgl.SetBlendMode(mode);
        _blendMode = mode;
        _program = null;
        _boundTexture = uint.MaxValue;
    }

    // ---- meshes ---------------------------------------------------------------------------------

    private MeshProgram UseProgram(int index)
    {
        var p = _meshPrograms[index];
        p ??= _meshPrograms[index] = MeshProgram.Compile(index, LoadShader);
        if (!ReferenceEquals(p, _program))
        {
            Rlgl.EnableShader(p.Shader.Id);
            _program = p;
            _boundTexture = uint.MaxValue;
            _stats.ProgramSwitches++;
        }
        if (p.CameraEpoch != _cameraEpoch)
        {
            p.CameraEpoch = _cameraEpoch;
            p.LightCount = -1;
            Rlgl.SetUniformMatrix(p.ViewProj, _viewProj);
            if (p.Ambient >= 0)
            {
                SetVec3(p.Ambient, _ambient);
                SetVec3(p.SunDir, _sunDir);
                SetVec3(p.SunColor, _sunColor);
            }
            if (p.ViewDir >= 0) SetVec3(p.ViewDir, _camFwd);
            if (p.Fog >= 0)
            {
                SetVec4(p.FogPlane, new Vector4(_camFwd, -Vector3.Dot(_camFwd, _camPos)));
                SetVec4(p.Fog, _fog);
                SetVec3(p.FogColor, _fogColor);
            }
        }
        return p;
    }

    /// <summary>Hands a program the item's own point lights, unless it holds them already; slots past them are dark.</summary>
    private void UsePointLights(MeshProgram p, RenderQueue q, ReadOnlySpan<int> chosen)
    {
        // Variants without point lights have nothing to receive.
        if (p.Points == 0) return;
        // The order counts too: the same lights listed differently are uploaded again.
        if (p.LightCount == chosen.Length && chosen.SequenceEqual(p.LightIndices.AsSpan(0, chosen.Length))) return;
        var lights = q.Lights;
        for (int i = 0; i < p.Points; i++)
        {
            if (i < chosen.Length)
            {
                var l = lights[chosen[i]];
                // The fourth component carries the inverse squared range, which spares the shader
                // a division.
                _pointPos[i] = new Vector4(l.Position, l.InverseRangeSquared);
                _pointColor[i] = new Vector4(l.Color, 1f);
                p.LightIndices[i] = chosen[i];
            }
            else
            {
                // A free slot must still hold something: a black light far below the world adds
                // nothing, and it overwrites what an earlier item left there.
                _pointPos[i] = new Vector4(0f, -1e6f, 0f, 1f);
                _pointColor[i] = Vector4.Zero;
            }
        }
        p.LightCount = chosen.Length;
        // The arrays are pinned while the driver reads them, and p.Points slots are sent, used or
        // not.
        fixed (Vector4* lp = _pointPos) Rlgl.SetUniform(p.PointPos, lp, UniformVec4, p.Points);
        fixed (Vector4* lc = _pointColor) Rlgl.SetUniform(p.PointColor, lc, UniformVec4, p.Points);
        _stats.LightUploads++;
    }

    private void UnbindProgram()
    {
        // Nothing to do when SetBlend has already forgotten the program, because the batch flush
        // unbound it.
        if (_program == null) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _program = null;
    }

    private void DrawMesh(RenderQueue q, in DrawItem item)
    {
        var r = item.Renderer!;
        var gm = Cache.Get(item.Mesh ?? r.Mesh!);
        var chunks = gm.Chunks;
        if (chunks.Length == 0) return;
        var mat = r.Material;
        var gt = mat.MainTexture != null ? Cache.Get(mat.MainTexture) : Cache.White;
        var skin = r.Skin;
        var p = UseProgram(MeshProgram.Index(item.Shading, _fogMode, skin != null));
        UsePointLights(p, q, q.LightsOf(item));
        uint tex = gt.Texture.Id;
        if (tex != _boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex);
            _boundTexture = tex;
            _stats.TextureBinds++;
        }
        var c = mat.Color;
        var color = new Vector4(c.R, c.G, c.B, c.A);
        var e = mat.Emission;
        var emission = new Vector4(e.R, e.G, e.B, 0f);
        Vector2 s = mat.TextureScale, o = mat.TextureOffset;
        var uv = new Vector4(s.X, s.Y, o.X, o.Y);
        if (!p.MaterialKnown || color != p.LastColor)
        {
            SetVec4(p.Color, color);
            p.LastColor = color;
        }
        if (!p.MaterialKnown || emission != p.LastEmission)
        {
            SetVec4(p.Emission, emission);
            p.LastEmission = emission;
        }
        if (p.Rim >= 0)
        {
            var k = mat.Rim;
            var rim = new Vector4(k.R, k.G, k.B, 0f);
            if (!p.MaterialKnown || rim != p.LastRim)
            {
                SetVec4(p.Rim, rim);
                p.LastRim = rim;
            }
        }
        if (!p.MaterialKnown || uv != p.LastUv)
        {
            SetVec4(p.Uv, uv);
            p.LastUv = uv;
        }
        p.MaterialKnown = true;

        if (skin != null) UseBones(p, skin);
        else
        {
            Matrix4x4 model = r.Transform.LocalToWorld;
            Rlgl.SetUniformMatrix(p.Model, model);
            if (p.Normal >= 0) Rlgl.SetUniformMatrix(p.Normal, NormalMatrix(model));
        }
        for (int i = 0; i < chunks.Length; i++)
        {
            Rlgl.EnableVertexArray(chunks[i].Vao);
            Rlgl.DrawVertexArrayElements(0, chunks[i].IndexCount, null);
            _stats.Triangles += chunks[i].IndexCount / 3;
            _sinceFlush += chunks[i].IndexCount / 3;
        }
        _stats.MeshDraws++;
        // Only a plain driver flush: raylib's own batch flush would unbind the program and buffers in use here.
        if (FlushTriangles > 0 && _sinceFlush >= FlushTriangles)
        {
            DriverFlush.Now();
            _sinceFlush = 0;
            _stats.Flushes++;
        }
    }

    /// <summary>Hands a skinned program the bones' world frames the queue took: the first three columns of each, the
    /// rows the vertex program dots a position with.</summary>
    private void UseBones(MeshProgram p, MeshSkin skin)
    {
        var bones = skin.Matrices;
        for (int i = 0; i < bones.Length; i++)
        {
            ref readonly var m = ref bones[i];
            _bones[i * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            _bones[i * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            _bones[i * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
        fixed (Vector4* b = _bones) Rlgl.SetUniform(p.Bones, b, UniformVec4, bones.Length * 3);
        UseBoneLooks(p, skin);
    }

    /// <summary>Hands a skinned program each bone's look, two vectors a bone: its tint, then its glow with 1 or 0 in w
    /// for whether it takes the texture. Sent only when the program holds another skin's looks.</summary>
    private void UseBoneLooks(MeshProgram p, MeshSkin skin)
    {
        object key = (object?)skin.Looks ?? PlainLooks;
        if (ReferenceEquals(key, p.LastLooks) || p.BoneLooks < 0) return;
        p.LastLooks = key;
        var looks = skin.Looks;
        for (int i = 0; i < MeshSkin.MaxBones; i++)
        {
            var look = looks != null && i < looks.Length ? looks[i] : BoneLook.Plain;
            EColor t = look.Tint, g = look.Glow;
            _boneLooks[i * 2] = new Vector4(t.R, t.G, t.B, t.A);
            _boneLooks[i * 2 + 1] = new Vector4(g.R, g.G, g.B, look.Textured ? 1f : 0f);
        }
        fixed (Vector4* b = _boneLooks) Rlgl.SetUniform(p.BoneLooks, b, UniformVec4, _boneLooks.Length);
    }

    /// <summary>The model matrix itself when its scale is uniform, else the inverse transpose.</summary>
    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        // Squared lengths of the three axis rows, that is the squared scales, which spares the
        // square roots. Scale (2, 2, 2) gives 4, 4, 4 and returns m; scale (1, 2, 1) gives 1, 4, 1
        // and goes on to the inverse.
        float sx = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float sy = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float sz = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        // Relative to the largest axis, so very small and very large objects are judged alike.
        float tol = 1e-4f * Math.Max(sx, Math.Max(sy, sz));
        if (Math.Abs(sx - sy) <= tol && Math.Abs(sx - sz) <= tol) return m;
        // A matrix flattened on one axis has no inverse; m itself is returned then.
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    // ---- sky ------------------------------------------------------------------------------------

    private void DrawSky(RenderSystem rs, RenderSettings settings, in Matrix4x4 viewProj, Vector3 camPos, ECamera cam)
    {
        if (_dome == null) return;
        var p = _sky ??= SkyProgram.Compile(LoadShader);
        // The sky shader is bound outside UseProgram, so the cache must not go on claiming that a
        // mesh program is active.
        UnbindProgram();
        Rlgl.EnableShader(p.Shader.Id);
        Rlgl.SetUniformMatrix(p.ViewProj, viewProj);
        // Kept inside the far plane, which would clip it, and beyond the near one: near 0.1 and
        // far 1000 give 950.
        float radius = Math.Max(cam.Near * 2f, cam.Far * 0.95f);
        // Centred on the camera, so the sky does not shift as the camera moves.
        SetVec4(p.Place, new Vector4(camPos, radius));
        SetVec3(p.Top, Rgb(settings.SkyTopColor));
        SetVec3(p.Horizon, Rgb(settings.SkyHorizonColor));
        SetVec3(p.Ground, Rgb(settings.SkyGroundColor));
        // The fourth component switches the moon's part of the sky on or off.
        SetVec4(p.Moon, new Vector4(SafeNormalize(settings.MoonDirection, Vector3.UnitY), settings.MoonSize > 0f ? 1f : 0f));
        // The dome has 33 * 25 = 825 vertices and is drawn from its first chunk.
        var chunk = _dome.Chunks[0];
        Rlgl.EnableVertexArray(chunk.Vao);
        Rlgl.DrawVertexArrayElements(0, chunk.IndexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // The sky writes no depth, so the drawing order alone puts the discs over the stars and
        // the stars over the dome.
        if (settings.StarDensity > 0f) DrawStars(settings, camPos, radius);
        if (settings.SunDiscSize > 0f || settings.MoonSize > 0f) DrawSkyDiscs(rs, settings, viewProj, camPos, cam, radius * 0.97f);
    }

    /// <summary>The sun and the moon as small camera-facing discs with a glow, only where they are.</summary>
    private void DrawSkyDiscs(RenderSystem rs, RenderSettings settings, in Matrix4x4 viewProj, Vector3 camPos, ECamera cam, float distance)
    {
        UseBatchMatrices(viewProj);
        Rlgl.EnableColorBlend();
        // The camera's own axes turn the discs to face it.
        var camRot = cam.Transform.Rotation;
        Vector3 right = Vector3.Transform(Vector3.UnitX, camRot), up = Vector3.Transform(Vector3.UnitY, camRot);
        if (settings.MoonSize > 0f)
        {
            Vector3 at = camPos + SafeNormalize(settings.MoonDirection, Vector3.UnitY) * distance;
            // The size is the disc's angular radius in degrees: 2 degrees at a distance of 1000
            // gives tan(2°) * 1000, about 34.9. The disc looks equally large whatever the far
            // plane is.
            float r = MathF.Tan(settings.MoonSize * MathX.Deg2Rad) * distance;
            var c = settings.MoonColor;
            // The faint glow is added first, five times as wide; the disc then covers its middle
            // with normal blending.
            SetBlend(BlendMode.Additive);
            Billboard(Cache.Puff, at, right, up, r * 5f, new EColor(c.R * 0.12f, c.G * 0.12f, c.B * 0.12f, 1f));
            SetBlend(BlendMode.Alpha);
            Billboard(Cache.Disc, at, right, up, r, c);
        }
        if (settings.SunDiscSize > 0f)
        {
            var sun = rs.Sun;
            // Light travels along the sun's forward axis, so the disc stands on the opposite side.
            // Without a sun the direction from the settings is reversed likewise, and a zero
            // direction ends up straight overhead.
            Vector3 toSun = sun != null ? -sun.Transform.Forward : -SafeNormalize(settings.SunDirection, -Vector3.UnitY);
            // The intensity is capped at 1.5, so a strong light does not blow up the glow.
            Vector3 col = sun != null ? Rgb(sun.Color) * Math.Min(sun.Intensity, 1.5f) : Rgb(settings.SunColor);
            Vector3 at = camPos + toSun * distance;
            float r = MathF.Tan(settings.SunDiscSize * MathX.Deg2Rad) * distance;
            SetBlend(BlendMode.Additive);
            Billboard(Cache.Puff, at, right, up, r * 8f, new EColor(col.X * 0.35f, col.Y * 0.35f, col.Z * 0.35f, 1f));
            Billboard(Cache.Disc, at, right, up, r, new EColor(col.X, col.Y, col.Z, 1f));
        }
        // The queued quads must be drawn before blending is switched off, which does not flush
        // them by itself.
        Rlgl.DrawRenderBatchActive();
        SetBlend(BlendMode.Alpha);
        Rlgl.DisableColorBlend();
    }

    private static void Billboard(GpuTexture texture, Vector3 at, Vector3 right, Vector3 up, float halfSize, EColor color)
    {
        // Expects the batch matrices and the blend mode to be set. Texture 0 at the end puts the
        // batch back on its default texture.
        Rlgl.SetTexture(texture.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        QuadVertices(at, right * halfSize, up * halfSize);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The four corners of a camera-facing quad, with texture coordinates, inside an open quads batch.</summary>
    private static void QuadVertices(Vector3 at, Vector3 right, Vector3 up)
    {
        // right and up are already scaled to half the quad's size. The corners run top left,
        // bottom left, bottom right, top right, and share the colour set before the call.
        Vector3 v = at - right + up;
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
        v = at - right - up;
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
        v = at + right - up;
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
        v = at + right + up;
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>Stars as tiny quads just inside the dome, added onto the sky (cheaper than a per-pixel pattern).</summary>
    private void DrawStars(RenderSettings settings, Vector3 camPos, float radius)
    {
        // Steps of 0.05 keep a slowly changing density from rebuilding the mesh each frame: 0.33 *
        // 20 = 6.6 rounds to 7, giving 0.35.
        float density = MathF.Round(MathX.Clamp01(settings.StarDensity) * 20f) / 20f;
        float moonSize = settings.MoonSize;
        Vector3 moonDir = SafeNormalize(settings.MoonDirection, Vector3.UnitY);
        if (_stars == null || density != _starsDensity || moonSize != _starsMoonSize || moonDir != _starsMoonDir)
        {
            // The GPU copy is found through the mesh object, so it is released before that
            // reference is replaced.
            if (_stars != null) Cache.Release(_stars);
            _stars = BuildStars(density, moonDir, moonSize);
            _starsDensity = density;
            _starsMoonSize = moonSize;
            _starsMoonDir = moonDir;
        }
        // A density such as 0.02 rounds to 0 and leaves an empty mesh.
        if (_stars.TriangleCount == 0) return;
        Rlgl.EnableColorBlend();
        SetBlend(BlendMode.Additive);
        // Unlit and without fog, since haze would wipe out anything at this distance. Bound after
        // SetBlend, which drops the current program.
        var p = UseProgram(MeshProgram.Index(Shading.Unlit, 0));
        if (_boundTexture != Cache.White.Texture.Id)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(Cache.White.Texture.Id);
            _boundTexture = Cache.White.Texture.Id;
        }
        SetVec4(p.Color, Vector4.One);
        SetVec4(p.Emission, Vector4.Zero);
        SetVec4(p.Uv, new Vector4(1f, 1f, 0f, 0f));
        // The three values above bypass the Last fields, so the next mesh with this program has to
        // send its own again.
        p.MaterialKnown = false;
        // The mesh lies on a unit sphere: first scaled to just under the dome's radius, then moved
        // to the camera. Row vectors apply the left matrix first.
        Rlgl.SetUniformMatrix(p.Model, Matrix4x4.CreateScale(radius * 0.99f) * Matrix4x4.CreateTranslation(camPos));
        var chunk = Cache.Get(_stars).Chunks[0];
        Rlgl.EnableVertexArray(chunk.Vao);
        Rlgl.DrawVertexArrayElements(0, chunk.IndexCount, null);
        Rlgl.DisableVertexArray();
        SetBlend(BlendMode.Alpha);
        Rlgl.DisableColorBlend();
    }

    private static EMesh BuildStars(float density, Vector3 moonDir, float moonSizeDeg)
    {
        // The number of candidates, 450 at density 0.5; those near the horizon or the moon drop
        // out below.
        int n = (int)(density * 900f);
        var pos = new List<Vector3>(n * 4);
        var col = new List<EColor>(n * 4);
        var idx = new List<int>(n * 6);
        // A fixed seed gives the same stars at every rebuild.
        uint seed = 0x9E3779B9u;
        float Next()
        {
            // Relies on unsigned wrap-around. The upper 24 bits divided by 2^24 give a value from
            // 0 up to but not including 1.
            seed = seed * 1664525u + 1013904223u;
            return (seed >> 8) * (1f / 16777216f);
        }
        // Keeps a circle of 1.6 times the moon's size free of stars. Without a moon the limit is
        // 2, which no dot product of two unit vectors reaches.
        float moonCos = moonSizeDeg > 0f ? MathF.Cos(moonSizeDeg * 1.6f * MathX.Deg2Rad) : 2f;
        for (int i = 0; i < n; i++)
        {
            // Uniform directions over the upper half of the sphere.
            float y = Next(), phi = Next() * MathF.Tau, brightness = Next();
            // Spreading the height evenly gives equal areas on a sphere; this is the radius of the
            // circle at that height.
            float rxz = MathF.Sqrt(Math.Max(0f, 1f - y * y));
            var d = new Vector3(rxz * MathF.Cos(phi), y, rxz * MathF.Sin(phi));
            // Rejected after its three random numbers are drawn, so a moving moon hides stars
            // without shifting the others.
            if (y < 0.03f || Vector3.Dot(d, moonDir) > moonCos) continue;
            // Two axes across the direction. Near the zenith the cross product with Y would shrink
            // to nothing, so X takes over.
            Vector3 t1 = Vector3.Normalize(Vector3.Cross(d, MathF.Abs(d.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
            Vector3 t2 = Vector3.Cross(d, t1);
            // Half the edge, from 0.0009 to 0.0019 on the unit sphere. Squaring the brightness
            // makes small, dim stars the common ones.
            float size = 0.0009f + 0.001f * brightness * brightness;
            float fade = TextureGenSmooth(0.03f, 0.25f, y);
            float b = (0.35f + 0.65f * brightness * brightness) * fade;
            var c = new EColor(0.85f * b, 0.88f * b, b, 1f);
            int start = pos.Count;
            pos.Add(d - t1 * size - t2 * size);
            pos.Add(d + t1 * size - t2 * size);
            pos.Add(d + t1 * size + t2 * size);
            pos.Add(d - t1 * size + t2 * size);
            for (int k = 0; k < 4; k++) col.Add(c);
            idx.Add(start); idx.Add(start + 1); idx.Add(start + 2);
            idx.Add(start); idx.Add(start + 2); idx.Add(start + 3);
        }
        int count = pos.Count;
        return new EMesh("stars", pos.ToArray(), new Vector3[count], new Vector2[count], idx.ToArray(), col.ToArray());

        static float TextureGenSmooth(float e0, float e1, float x)
        {
            // A smooth step from 0 to 1: height 0.14 gives t = 0.11 / 0.22 = 0.5 and so 0.5; at
            // 0.25 and above a star has its full brightness.
            float t = MathX.Clamp01((x - e0) / (e1 - e0));
            return t * t * (3f - 2f * t);
        }
    }

    // ---- particles and lines (rlgl batches with the default shader) -----------------------------

    /// <summary>raylib's batch multiplies its own matrices: hand it the whole view-projection, transposed for its layout.</summary>
    private static void UseBatchMatrices(in Matrix4x4 viewProj)
    {
        // Vertices are then given in world space. The batch reads the matrices when it is flushed,
        // so the caller must flush before they change.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProj));
    }

    private void DrawParticles(ParticleEmitter e, RenderSettings settings, Vector3 camPos, Vector3 camRight, Vector3 camUp)
    {
        var gt = e.Texture != null ? Cache.Get(e.Texture) : Cache.Puff;
        bool additive = e.Blend == ParticleBlend.Additive;
        SetBlend(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(gt.Texture.Id);
        var particles = e.Particles;
        bool local = e.Space == ParticleSpace.Local;
        Matrix4x4 toWorld = local ? e.Transform.LocalToWorld : Matrix4x4.Identity;
        // A quad has one size, so under uneven scaling the largest axis decides.
        float scale = local ? ParticleEmitter.MaxScale(toWorld) : 1f;
        bool fog = _fogMode != 0;
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            e.Evaluate(p, out float size, out EColor color);
            // Invisible particles cost neither vertices nor a place in the statistics.
            if (color.A <= 0.002f || size <= 0f) continue;
            Vector3 pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            Vector3 rgb = new(color.R, color.G, color.B);
            if (fog)
            {
                // Depth along the view, not straight distance, as for the fog plane of the meshes.
                float f = settings.FogFactor(Vector3.Dot(pos - camPos, _camFwd));
                // An additive particle fades towards black, since adding the fog colour would
                // brighten the picture: f = 0.25 leaves 75 % of it. An ordinary one blends into
                // the fog colour.
                rgb = additive ? rgb * (1f - f) : Vector3.Lerp(rgb, _fogColor, f);
            }
            float h = size * scale * 0.5f;
            Vector3 right = camRight, up = camUp;
            if (p.Rotation != 0f)
            {
                float a = p.Rotation * MathX.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                // Turns both axes within the camera's plane, so the quad keeps facing the viewer.
                right = camRight * cs + camUp * sn;
                up = camUp * cs - camRight * sn;
            }
            right *= h;
            up *= h;
            if ((i & 63) == 0) Rlgl.CheckRenderBatchLimit(256);
            Rlgl.Color4ub(ToByte(rgb.X), ToByte(rgb.Y), ToByte(rgb.Z), ToByte(color.A));
            QuadVertices(pos, right, up);
            _stats.Particles++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLine(LineRenderer l, RenderSettings settings, Vector3 camPos, Vector3 camFwd, bool ortho)
    {
        int n = l.PositionCount;
        var gt = l.Texture != null ? Cache.Get(l.Texture) : Cache.White;
        SetBlend(l.Additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(gt.Texture.Id);
        bool fog = _fogMode != 0;
        Rlgl.Begin(DrawMode.Quads);
        Vector3 a = l.GetWorldPosition(0);
        // n points make n - 1 quads, and the end of one segment is the start of the next.
        for (int i = 0; i < n - 1; i++)
        {
            Vector3 b = l.GetWorldPosition(i + 1);
            // The ribbon is widened at right angles to both the segment and the direction to the
            // viewer, so it shows its flat side. An orthographic camera has one such direction for
            // the whole picture.
            Vector3 toViewer = ortho ? -camFwd : camPos - (a + b) * 0.5f;
            Vector3 side = Vector3.Cross(b - a, toViewer);
            float len = side.Length();
            // A segment without length, or one pointing straight at the viewer, has no side
            // direction and is left out.
            if (len > 1e-8f)
            {
                side /= len;
                // Progress goes by point number, not by length: with 5 points the second segment
                // runs from 0.25 to 0.5, whatever its size. It drives width, colour and texture
                // alike.
                float t0 = (float)i / (n - 1), t1 = (float)(i + 1) / (n - 1);
                float w0 = (l.StartWidth + (l.EndWidth - l.StartWidth) * t0) * 0.5f;
                float w1 = (l.StartWidth + (l.EndWidth - l.StartWidth) * t1) * 0.5f;
                EColor c0 = EColor.Lerp(l.StartColor, l.EndColor, t0), c1 = EColor.Lerp(l.StartColor, l.EndColor, t1);
                if (fog)
                {
                    c0 = Fogged(c0, settings.FogFactor(Vector3.Dot(a - camPos, _camFwd)), _fogColor, l.Additive);
                    c1 = Fogged(c1, settings.FogFactor(Vector3.Dot(b - camPos, _camFwd)), _fogColor, l.Additive);
                }
                // Makes room for the four vertices of this quad, drawing the batch first if it is
                // full.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c0.R8, c0.G8, c0.B8, c0.A8);
                Rlgl.TexCoord2f(t0, 0f);
                Vector3 v = a + side * w0;
                Rlgl.Vertex3f(v.X, v.Y, v.Z);
                Rlgl.TexCoord2f(t0, 1f);
                v = a - side * w0;
                Rlgl.Vertex3f(v.X, v.Y, v.Z);
                Rlgl.Color4ub(c1.R8, c1.G8, c1.B8, c1.A8);
                Rlgl.TexCoord2f(t1, 1f);
                v = b - side * w1;
                Rlgl.Vertex3f(v.X, v.Y, v.Z);
                Rlgl.TexCoord2f(t1, 0f);
                v = b + side * w1;
                Rlgl.Vertex3f(v.X, v.Y, v.Z);
            }
            a = b;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        _stats.Lines++;
    }

    /// <summary>
    /// f runs from 0, clear, to 1, fully fogged. Alpha is left alone in both cases.
    /// </summary>
    private static EColor Fogged(EColor c, float f, Vector3 fogRgb, bool additive) =>
        additive
            ? new EColor(c.R * (1f - f), c.G * (1f - f), c.B * (1f - f), c.A)
            : new EColor(c.R + (fogRgb.X - c.R) * f, c.G + (fogRgb.Y - c.G) * f, c.B + (fogRgb.Z - c.B) * f, c.A);

    // ---- blur, minimap, state -------------------------------------------------------------------

    private void EnsureSceneTargets(int w, int h)
    {
        // Kept from frame to frame and remade when the render size changes.
        if (_hasSceneRt && _sceneRt.Texture.Width == w && _sceneRt.Texture.Height == h) return;
        if (_hasSceneRt)
        {
            RL.UnloadRenderTexture(_sceneRt);
            RL.UnloadRenderTexture(_blurRt);
        }
        _sceneRt = RL.LoadRenderTexture(w, h);
        // At least one pixel each way, as a window one pixel high would halve to 0.
        _blurRt = RL.LoadRenderTexture(Math.Max(1, w / 2), Math.Max(1, h / 2));
        // Bilinear reads let the blur sample between pixels; clamping keeps the opposite edge from
        // bleeding in.
        RL.SetTextureFilter(_sceneRt.Texture, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureFilter(_blurRt.Texture, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(_sceneRt.Texture, TextureWrap.Clamp);
        RL.SetTextureWrap(_blurRt.Texture, TextureWrap.Clamp);
        _hasSceneRt = true;
    }

    /// <summary>Blurs the scene picture horizontally into a half-size texture, then vertically onto the screen (or into
    /// the world's scaled picture, <paramref name="intoWorld"/>).</summary>
    private void ComposeBlur(float amount, int w, int h, float maxRadius, bool intoWorld)
    {
        _stats.Blurred = true;
        float radius = Math.Max(0f, maxRadius) * amount * (h / 720f);
        int hw = _blurRt.Texture.Width, hh = _blurRt.Texture.Height;
        Rlgl.DisableDepthTest();
        RL.BeginTextureMode(_blurRt);
        Rlgl.DisableColorBlend();
        // BeginShaderMode only picks the batch's program; SetShaderValue binds it to set the value.
        RL.BeginShaderMode(_blur);
        RL.SetShaderValue(_blur, _bStep, new Vector2(radius / 3.2f / w, 0f), ShaderUniformDataType.Vec2);
        RL.DrawTexturePro(_sceneRt.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, hw, hh), Vector2.Zero, 0f, RColor.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
        if (intoWorld) _world.Resume();

        RL.BeginShaderMode(_blur);
        RL.SetShaderValue(_blur, _bStep, new Vector2(0f, radius / 3.2f / h), ShaderUniformDataType.Vec2);
        var to = intoWorld ? new Rectangle(0, 0, w, h) : new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.DrawTexturePro(_blurRt.Texture, new Rectangle(0, 0, hw, -hh), to, Vector2.Zero, 0f, RColor.White);
        RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Shows the part of each still map around its target (its corners mapped into the map's picture, so
    /// the picture turns and the frame does not), then the markers and the target's arrow.</summary>
    private void DrawMinimaps(World world, int screenW, int screenH)
    {
        var system = world.FindSystem<MinimapSystem>();
        if (system == null) return;
        var maps = system.Active;
        for (int i = 0; i < maps.Count; i++)
        {
            var m = maps[i];
            // A map stays out until its camera has drawn once, since its texture holds no picture
            // before that.
            if (!m.IsShown || m.Camera!.LastDrawnFrame < 0 || !Cache.TryGetRenderTexture(m.Texture!, out var rt)) continue;
            var (x, y, size) = m.GetScreenRect(screenW, screenH);
            byte alpha = (byte)(MathX.Clamp01(m.Opacity) * 255f);
            // Frame widths are given for a height of 720: 3 becomes 4.5 at 1080.
            float frame = Math.Max(0f, m.FrameWidth * screenH / 720f);
            if (m.Round)
            {
                // The round map shader works in framebuffer pixels, so positions in screen units
                // are converted by this ratio.
                float toRender = (float)RL.GetRenderHeight() / Math.Max(1, screenH);
                RL.BeginShaderMode(_roundMap);
                var fc = m.FrameColor;
                RL.SetShaderValue(_roundMap, _mFrame, new Vector4(fc.R, fc.G, fc.B, fc.A), ShaderUniformDataType.Vec4);
                // Both values are fractions of the map's size: size 200 and a frame of 4 give an
                // inner radius of 0.5 - 4 / 200 = 0.48.
                RL.SetShaderValue(_roundMap, _mRing, new Vector2(0.5f - frame / size, 1.5f / size), ShaderUniformDataType.Vec2);
                // The centre and size in framebuffer pixels, with the height counted from the
                // bottom as OpenGL does.
                var disc = new Vector4((x + size * 0.5f) * toRender, RL.GetRenderHeight() - (y + size * 0.5f) * toRender, size * toRender, 0f);
                RL.SetShaderValue(_roundMap, _mDisc, disc, ShaderUniformDataType.Vec4);
                MapQuad(m, rt.Texture.Id, x, y, size, alpha);
                RL.EndShaderMode();
            }
            else
            {
                MapQuad(m, rt.Texture.Id, x, y, size, alpha);
                if (frame > 0f) RL.DrawRectangleLinesEx(new Rectangle(x, y, size, size), frame, ToRaylib(m.FrameColor));
            }
            DrawMarkers(system, m, x, y, size);
            // Drawn at the middle because the map is centred on its target, and last, so markers
            // cannot cover it.
            DrawArrow(new Vector2(x + size * 0.5f, y + size * 0.5f), size * 0.06f, m.ArrowAngle, ToRaylib(m.ArrowColor));
        }
    }

    /// <summary>The map's square on the screen, each corner showing its point of the still map (a render texture is
    /// stored bottom-up, hence 1 - v).</summary>
    private static void MapQuad(Minimap m, uint texture, float x, float y, float size, byte alpha)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, alpha);
        // Same corner order as QuadVertices; in 2D the y axis runs down the screen.
        Corner(m, 0f, 0f, x, y);
        Corner(m, 0f, 1f, x, y + size);
        Corner(m, 1f, 1f, x + size, y + size);
        Corner(m, 1f, 0f, x + size, y);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(Minimap m, float u, float v, float sx, float sy)
        {
            var t = m.MapToTexture(new Vector2(u, v));
            Rlgl.TexCoord2f(t.X, 1f - t.Y);
            Rlgl.Vertex2f(sx, sy);
        }
    }

    private static void DrawMarkers(MinimapSystem system, Minimap m, float x, float y, float size)
    {
        var markers = system.Markers;
        for (int k = 0; k < markers.Count; k++)
        {
            var mk = markers[k];
            var p = m.WorldToMap(mk.Transform.Position);
            // Sizes and positions are fractions of the map: size 0.1 gives r = 0.05, which is 10
            // units on a map 200 wide.
            float r = mk.Size * 0.5f;
            // The whole dot must fit: on a round map with r = 0.05 its centre may lie up to 0.45
            // from the middle.
            bool inside = m.Round ? Vector2.DistanceSquared(p, new Vector2(0.5f)) <= (0.5f - r) * (0.5f - r)
                : p.X >= r && p.Y >= r && p.X <= 1f - r && p.Y <= 1f - r;
            // Never smaller than 1.5 units, so a marker stays visible on a small map.
            if (inside) RL.DrawCircleV(new Vector2(x + p.X * size, y + p.Y * size), Math.Max(1.5f, r * size), ToRaylib(mk.Color));
        }
    }

    /// <summary>A dart pointing up the screen, turned clockwise by <paramref name="degrees"/>.</summary>
    private static void DrawArrow(Vector2 c, float s, float degrees, RColor color)
    {
        float a = degrees * MathX.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
        // Screen y grows downwards, so the tip at -1.2 points up and a positive angle turns
        // clockwise.
        Vector2 tip = Turn(0f, -1.2f), left = Turn(-0.8f, 0.9f), notch = Turn(0f, 0.45f), right = Turn(0.8f, 0.9f);
        // The notch makes the dart concave, so it is split along the line from tip to notch. The
        // corners run counter-clockwise, the order raylib's triangles need to survive culling.
        RL.DrawTriangle(tip, left, notch, color);
        RL.DrawTriangle(tip, notch, right, color);

        Vector2 Turn(float x, float y) => c + new Vector2(x * cs - y * sn, x * sn + y * cs) * s;
    }

    private void RestoreDefaults(int w, int h)
    {
        // Queued vertices are drawn before the state they rely on is replaced.
        Rlgl.DrawRenderBatchActive();
        UnbindProgram();
        // Repeated because UnbindProgram does nothing when no program is recorded.
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.DisableScissorTest();
        Rlgl.EnableColorBlend();
        // Set directly, not through SetBlend, so that GL and the recorded mode agree whatever was
        // recorded before.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _blendMode = BlendMode.Alpha;
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.ColorMask(true, true, true, true);
        _boundTexture = uint.MaxValue;
    }

    // ---- set-up ---------------------------------------------------------------------------------

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        // No vertex source: raylib's default vertex shader serves both 2D effects.
        _blur = LoadShader(null, ShaderSources.BlurFragment, "blur");
        // Locations are looked up by name, so these strings must match the uniforms in
        // ShaderSources.
        _bStep = RL.GetShaderLocation(_blur, "uStep");
        _roundMap = LoadShader(null, ShaderSources.RoundMapFragment, "round map");
        _mFrame = RL.GetShaderLocation(_roundMap, "uFrame");
        _mRing = RL.GetShaderLocation(_roundMap, "uRing");
        _mDisc = RL.GetShaderLocation(_roundMap, "uDisc");
        _dome = Cache.Get(BuildDome(32, 24));
        _ = Cache.White.Texture; // the built-in textures now, not in the middle of play
        _ = Cache.Puff.Texture;
        _ = Cache.Disc.Texture;
    }

    /// <summary>Every variant of the mesh program, once there is something to draw (not before the first frame is
    /// shown), so that the first frames of a level do not stall on compiling one by one.</summary>
    private void WarmPrograms()
    {
        if (_programsWarm) return;
        _programsWarm = true;
        for (int index = 0; index < MeshProgram.Index(0, 0, skin: true); index++)
            _meshPrograms[index] ??= MeshProgram.Compile(index, LoadShader);
    }

    /// <summary>The skinned variants, once the first skinned mesh arrives (a level with soldiers, not the menus).</summary>
    private void WarmSkinnedPrograms()
    {
        if (_skinnedProgramsWarm) return;
        _skinnedProgramsWarm = true;
        for (int index = MeshProgram.Index(0, 0, skin: true); index < MeshProgram.Count; index++)
            _meshPrograms[index] ??= MeshProgram.Compile(index, LoadShader);
    }

    private Shader LoadShader(string? vs, string fs, string name)
    {
        Shader shader;
        // raylib expects C strings, hence the closing zero byte.
        byte[] fsBytes = System.Text.Encoding.UTF8.GetBytes(fs + "\0");
        byte[]? vsBytes = vs == null ? null : System.Text.Encoding.UTF8.GetBytes(vs + "\0");
        // Pinning a null array yields a null pointer, which tells raylib to use its default vertex
        // shader.
        fixed (byte* f = fsBytes)
        fixed (byte* v = vsBytes)
            shader = RL.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        // raylib answers a failed compile with its default shader, so that id is treated as a
        // failure too. The shader is returned either way and drawing goes on.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            _log?.Error($"the {name} shader did not compile; its objects are drawn with raylib's default shader");
        return shader;
    }

    /// <summary>
    /// A unit sphere seen from inside, for the sky; rings are denser near the horizon, where the colour turns fastest.
    /// Below <see cref="ShaderSources.SkyGroundFrom"/> the sky program paints the plain ground colour, which the
    /// camera's clear already holds, so the bands wholly under it are left out: the software rasteriser then never
    /// walks the lower part of the screen for the sky, where the ground hides it anyway.
    /// </summary>
    private static EMesh BuildDome(int segments, int rings)
    {
        // One extra column repeats the first at the seam, and one extra ring closes the last band.
        int vertexCount = (segments + 1) * (rings + 1);
        var pos = new Vector3[vertexCount];
        for (int r = 0; r <= rings; r++)
        {
            float t = (float)r / rings * 2f - 1f; // -1 top .. 1 bottom
            // Squaring t draws the rings towards the horizon at 90 degrees: t = 0.5 lands at 112.5
            // degrees instead of 135, and t = -0.5 at 67.5.
            float theta = MathF.PI * 0.5f * (1f + MathF.Sign(t) * t * t);
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                pos[r * (segments + 1) + s] = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            }
        }
        // Heights fall from ring to ring, so this counts the bands whose upper ring is still above
        // the cut. The last one reaches below it, which leaves no gap; vertices further down stay
        // unused.
        int bands = 0;
        while (bands < rings && pos[bands * (segments + 1)].Y > ShaderSources.SkyGroundFrom) bands++;
        var idx = new int[segments * bands * 6];
        int k = 0;
        for (int r = 0; r < bands; r++)
            for (int s = 0; s < segments; s++)
            {
                // b is the point right below a on the next ring; each cell becomes two triangles.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                idx[k++] = a; idx[k++] = b; idx[k++] = a + 1;
                idx[k++] = a + 1; idx[k++] = b; idx[k++] = b + 1;
            }
        return new EMesh("sky dome", pos, new Vector3[vertexCount], new Vector2[vertexCount], idx);
    }

    public void Dispose()
    {
        if (!_ready) return;
        for (int i = 0; i < _meshPrograms.Length; i++)
            if (_meshPrograms[i] is { } p)
            {
                RL.UnloadShader(p.Shader);
                _meshPrograms[i] = null;
            }
        if (_sky != null)
        {
            RL.UnloadShader(_sky.Shader);
            _sky = null;
        }
        RL.UnloadShader(_blur);
        RL.UnloadShader(_roundMap);
        _world.Dispose();
        if (_hasSceneRt)
        {
            RL.UnloadRenderTexture(_sceneRt);
            RL.UnloadRenderTexture(_blurRt);
            _hasSceneRt = false;
        }
        Cache.Dispose();
        _program = null;
        _ready = _programsWarm = _skinnedProgramsWarm = false;
    }

    // ---- small helpers --------------------------------------------------------------------------

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    private static RColor ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, 1.7 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        // A vector too short to have a direction gives the fallback instead of a division by zero.
        float len = v.Length();
        return len > 1e-8f ? v / len : fallback;
    }

    /// <summary>
    /// v is a by-value parameter on the stack, so its address can be passed without pinning.
    /// </summary>
    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, UniformVec3, 1);

    private static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, UniformVec4, 1);
}
