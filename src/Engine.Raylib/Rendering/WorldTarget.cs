using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace DuskRaid.Engine.Raylib.Rendering;

/// <summary>
/// The picture the 3D world is drawn into at a render scale below 1: a colour and depth target of the scaled size,
/// stretched over the window with bilinear filtering before the interface is drawn sharp at the window's size.
/// </summary>
internal sealed class WorldTarget : IDisposable
{
    private RenderTexture2D _rt;
    private bool _has;

    public int Width => _has ? _rt.Texture.Width : 0;
    public int Height => _has ? _rt.Texture.Height : 0;

    /// <summary>Starts drawing into the target, made or remade at <paramref name="w"/> by <paramref name="h"/>, and clears it.</summary>
    public void BeginAndClear(int w, int h)
    {
        if (!_has || _rt.Texture.Width != w || _rt.Texture.Height != h)
        {
            if (_has) RL.UnloadRenderTexture(_rt);
            _rt = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(_rt.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(_rt.Texture, TextureWrap.Clamp);
            _has = true;
        }
        RL.BeginTextureMode(_rt);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Goes back to drawing into the target (after a pass drew elsewhere).</summary>
    public void Resume() => RL.BeginTextureMode(_rt);

    /// <summary>Ends drawing into the target and stretches it over the window.</summary>
    public void EndAndPresent(int screenW, int screenH)
    {
        RL.EndTextureMode();
        Rlgl.DisableDepthTest();
        RL.DrawTexturePro(_rt.Texture, new Rectangle(0, 0, _rt.Texture.Width, -_rt.Texture.Height),
            new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (_has) RL.UnloadRenderTexture(_rt);
        _has = false;
    }
}
