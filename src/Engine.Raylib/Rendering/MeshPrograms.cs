/*
 * Compiles the shader programs for meshes and the sky and looks up their uniform locations once,
 * so drawing need not search by name. A mesh variant is a shading mode, a fog level and a skinning
 * flag packed into one index; Compile unpacks it and turns the parts into #define lines for the
 * shared sources. The caller's load delegate builds the shader itself. The remaining MeshProgram
 * fields start as "nothing sent" and must be kept in step by the code that sends uniforms.
 */
using System.Numerics;
using Raylib_cs;
using DuskRaid.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace DuskRaid.Engine.Raylib.Rendering;

/// <summary>
/// One compiled variant of the mesh program with its uniform locations, the camera it last received and the
/// material values it holds (a program keeps its uniforms, so unchanged values are not sent again).
/// </summary>
internal sealed unsafe class MeshProgram
{
    public Shader Shader;
    /// <summary>
    /// Points is not a location but the number compiled into the shader as POINTS.
    /// </summary>
    public int ViewProj, Model, Normal, Uv, Color, Emission, Ambient, SunDir, SunColor, PointPos, PointColor,
        FogPlane, Fog, FogColor, Points, Rim, ViewDir, Bones, BoneLooks;
    public int CameraEpoch = -1;
    /// <summary>The camera's lights this program holds (-1: none yet for this camera).</summary>
    public int LightCount = -1;
    public readonly int[] LightIndices = new int[RenderQueue.MaxLightsPerObject];
    /// <summary>
    /// These start at zero, which a real material may also hold, so they mean nothing until
    /// MaterialKnown is true.
    /// </summary>
    public Vector4 LastColor, LastEmission, LastRim, LastUv;
    public bool MaterialKnown;
    /// <summary>The bone looks this skinned program holds (see <see cref="DuskRaid.Engine.Rendering.MeshSkin.Looks"/>; null: none sent yet).</summary>
    public object? LastLooks;

    /// <summary>
    /// Mode 2 with fog 1 and skinning gives 30 + 6 + 1 = 37, which Compile splits back into 37
    /// &gt;= 30, 7 / 3 = 2 and 7 % 3 = 1. Fog must be 0 to 2, or the index lands on another mode.
    /// </summary>
    public static int Index(Shading mode, int fog, bool skin = false) => (skin ? Modes * 3 : 0) + (int)mode * 3 + fog;

    /// <summary>
    /// Must exceed the highest Shading value: an unskinned mode 10 would get index 30, which reads
    /// back as skinned mode 0.
    /// </summary>
    public const int Modes = 10;
    public const int Count = Modes * 3 * 2;

    /// <summary>The variant at <paramref name="index"/> (see <see cref="Index"/>).</summary>
    public static MeshProgram Compile(int index, Func<string?, string, string, Shader> load)
    {
        bool skin = index >= Modes * 3;
        int rest = index % (Modes * 3);
        return Compile((Shading)(rest / 3), rest % 3, skin, load);
    }

    private static MeshProgram Compile(Shading mode, int fog, bool skin, Func<string?, string, string, Shader> load)
    {
        // Each directive needs a line of its own, hence the newline after every one, the last
        // included.
        string defines = $"#define LIT {(mode == Shading.Unlit ? 0 : 1)}\n#define POINTS {RenderQueue.PointsOf(mode)}\n" +
                         $"#define PIXEL {(RenderQueue.PerPixel(mode) ? 1 : 0)}\n#define FOG {fog}\n" +
                         $"#define SKIN {(skin ? 1 : 0)}\n#define MAX_BONES {MeshSkin.MaxBones}\n";
        var p = new MeshProgram
        {
            Shader = load(ShaderSources.WithDefines(ShaderSources.LitVertex, defines),
                ShaderSources.WithDefines(ShaderSources.LitFragment, defines), $"mesh ({mode}, fog {fog}{(skin ? ", skinned" : "")})"),
        };
        var s = p.Shader;
        // The names must match the shader sources exactly: a uniform that is missing, or that the
        // compiler dropped as unused, gives -1 rather than an error.
        p.ViewProj = RL.GetShaderLocation(s, "uViewProj");
        p.Model = RL.GetShaderLocation(s, "uModel");
        p.Normal = RL.GetShaderLocation(s, "uNormalMatrix");
        p.Uv = RL.GetShaderLocation(s, "uUvTransform");
        p.Color = RL.GetShaderLocation(s, "uColor");
        p.Emission = RL.GetShaderLocation(s, "uEmission");
        p.Rim = RL.GetShaderLocation(s, "uRim");
        p.ViewDir = RL.GetShaderLocation(s, "uViewDir");
        p.Ambient = RL.GetShaderLocation(s, "uAmbient");
        p.SunDir = RL.GetShaderLocation(s, "uSunDir");
        p.SunColor = RL.GetShaderLocation(s, "uSunColor");
        p.Points = RenderQueue.PointsOf(mode);
        p.PointPos = RL.GetShaderLocation(s, "uPointPos");
        p.PointColor = RL.GetShaderLocation(s, "uPointColor");
        p.FogPlane = RL.GetShaderLocation(s, "uFogPlane");
        p.Fog = RL.GetShaderLocation(s, "uFog");
        p.FogColor = RL.GetShaderLocation(s, "uFogColor");
        // OpenGL ignores a uniform sent to location -1, so unskinned variants take that value
        // without a lookup.
        p.Bones = skin ? RL.GetShaderLocation(s, "uBones") : -1;
        p.BoneLooks = skin ? RL.GetShaderLocation(s, "uBoneLooks") : -1;
        return p;
    }
}

/// <summary>The sky program with its uniform locations.</summary>
internal sealed class SkyProgram
{
    public Shader Shader;
    public int ViewProj, Place, Top, Horizon, Ground, Moon;

    /// <summary>
    /// The sky has a single variant, so its sources are loaded without added defines.
    /// </summary>
    public static SkyProgram Compile(Func<string?, string, string, Shader> load)
    {
        var p = new SkyProgram { Shader = load(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky") };
        var s = p.Shader;
        p.ViewProj = RL.GetShaderLocation(s, "uViewProj");
        p.Place = RL.GetShaderLocation(s, "uPlace");
        p.Top = RL.GetShaderLocation(s, "uTop");
        p.Horizon = RL.GetShaderLocation(s, "uHorizon");
        p.Ground = RL.GetShaderLocation(s, "uGround");
        p.Moon = RL.GetShaderLocation(s, "uMoon");
        return p;
    }
}
