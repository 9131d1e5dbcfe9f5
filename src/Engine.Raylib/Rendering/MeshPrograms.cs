using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DuskRaid.Engine.Raylib.Rendering;

/// <summary>
/// How a mesh is lit: not at all, by ambient and sun, or also by 1, 2, 4 or 8 point lights evaluated at the
/// vertices or at the pixels.
/// </summary>
internal enum LightingMode
{
    Unlit = 0, Sun = 1,
    Vertex1 = 2, Vertex2 = 3, Vertex4 = 4, Vertex8 = 5,
    Pixel1 = 6, Pixel2 = 7, Pixel4 = 8, Pixel8 = 9,
}

/// <summary>
/// One compiled variant of the mesh program with its uniform locations, the camera it last received and the
/// material values it holds (a program keeps its uniforms, so unchanged values are not sent again).
/// </summary>
internal sealed unsafe class MeshProgram
{
    public Shader Shader;
    public int ViewProj, Model, Normal, Uv, Color, Emission, Ambient, SunDir, SunColor, PointPos, PointColor,
        FogPlane, Fog, FogColor, Points;
    public int CameraEpoch = -1;
    public Vector4 LastColor, LastEmission, LastUv;
    public bool MaterialKnown;

    public static int Index(LightingMode mode, int fog) => (int)mode * 3 + fog;

    public const int Modes = 10;
    public const int Count = Modes * 3;

    /// <summary>Point lights a mode loops over (the unused ones are dark).</summary>
    public static int PointsOf(LightingMode mode) =>
        mode >= LightingMode.Pixel1 ? 1 << (mode - LightingMode.Pixel1)
        : mode >= LightingMode.Vertex1 ? 1 << (mode - LightingMode.Vertex1) : 0;

    public static bool PerPixel(LightingMode mode) => mode >= LightingMode.Pixel1;

    /// <summary>The smallest point-light mode that holds <paramref name="count"/> lights (1 to 8).</summary>
    public static LightingMode ForPointCount(int count, bool perPixel)
    {
        int step = count <= 1 ? 0 : count <= 2 ? 1 : count <= 4 ? 2 : 3;
        return (perPixel ? LightingMode.Pixel1 : LightingMode.Vertex1) + step;
    }

    public static MeshProgram Compile(LightingMode mode, int fog, Func<string?, string, string, Shader> load)
    {
        string defines = $"#define LIT {(mode == LightingMode.Unlit ? 0 : 1)}\n#define POINTS {PointsOf(mode)}\n" +
                         $"#define PIXEL {(PerPixel(mode) ? 1 : 0)}\n#define FOG {fog}\n";
        var p = new MeshProgram
        {
            Shader = load(ShaderSources.WithDefines(ShaderSources.LitVertex, defines),
                ShaderSources.WithDefines(ShaderSources.LitFragment, defines), $"mesh ({mode}, fog {fog})"),
        };
        var s = p.Shader;
        p.ViewProj = RL.GetShaderLocation(s, "uViewProj");
        p.Model = RL.GetShaderLocation(s, "uModel");
        p.Normal = RL.GetShaderLocation(s, "uNormalMatrix");
        p.Uv = RL.GetShaderLocation(s, "uUvTransform");
        p.Color = RL.GetShaderLocation(s, "uColor");
        p.Emission = RL.GetShaderLocation(s, "uEmission");
        p.Ambient = RL.GetShaderLocation(s, "uAmbient");
        p.SunDir = RL.GetShaderLocation(s, "uSunDir");
        p.SunColor = RL.GetShaderLocation(s, "uSunColor");
        p.Points = PointsOf(mode);
        p.PointPos = RL.GetShaderLocation(s, "uPointPos");
        p.PointColor = RL.GetShaderLocation(s, "uPointColor");
        p.FogPlane = RL.GetShaderLocation(s, "uFogPlane");
        p.Fog = RL.GetShaderLocation(s, "uFog");
        p.FogColor = RL.GetShaderLocation(s, "uFogColor");
        return p;
    }
}

/// <summary>The sky program with its uniform locations.</summary>
internal sealed class SkyProgram
{
    public Shader Shader;
    public int ViewProj, Place, Top, Horizon, Ground, Moon;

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
