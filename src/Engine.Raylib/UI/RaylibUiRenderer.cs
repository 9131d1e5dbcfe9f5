/*
 * Paints the laid-out interface nodes in list order over the finished 3D frame, so later nodes
 * cover earlier ones. Draw has the interface system update its layout with this object as text
 * measurer, then sets a node's clip and draws its image followed by its label. Images branch into
 * plain shapes, whole or cropped pictures, nine slices or a radial fan, and soft corners and
 * outlines come from cached masks stretched by DrawMask. Labels end in DrawRun, which steps
 * through glyphs the way MeasureWidth does, so both must change together. The scissor fields
 * mirror raylib's scissor state between calls, and SetClip alone changes them.
 */
using DuskRaid.Engine.Rendering;
using System.Numerics;
using System.Text;
using DuskRaid.Engine.UI;
using Raylib_cs;
using EColor = DuskRaid.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using Rect = DuskRaid.Engine.UI.Rect;
using Image = DuskRaid.Engine.UI.Image;

namespace DuskRaid.Engine.Raylib.UI;

/// <summary>
/// Draws every canvas of a world over the 3D picture: panels with soft rounded corners, pictures (whole,
/// nine-sliced, aspect-kept, filled horizontally, vertically or radially), render-texture displays, and labels
/// with a TrueType font rasterised at the size on screen. Call <see cref="Draw"/> inside the frame's drawing,
/// after the 3D. It also measures text for the interface system's layout.
/// </summary>
public sealed class RaylibUiRenderer : ITextMeasurer, IDisposable
{
    /// <summary>
    /// Owned here and freed in Dispose, even when the constructor or the property puts another
    /// source in use; that other source is left to its owner.
    /// </summary>
    private readonly UiTextureCache _ownTextures = new();
    private readonly RoundedMasks _masks = new();
    /// <summary>
    /// Null until the Fonts property is first read, so creating the renderer searches for no font
    /// files.
    /// </summary>
    private UiFontCache? _fonts;
    /// <summary>
    /// Whether a scissor begun by SetClip is still open, and below it the clip it was begun with;
    /// the rectangle means nothing while the flag is false.
    /// </summary>
    private bool _scissor;
    private Rect _scissorRect;
    private Rect _window;
    /// <summary>
    /// A node with both an image and a label counts once in the first; the second counts only
    /// labels that got as far as drawing their lines.
    /// </summary>
    private int _drawnNodes, _drawnLabels;

    public RaylibUiRenderer(IUiTextureSource? textures = null, IRenderTextureLookup? renderTextures = null)
    {
        Textures = textures ?? _ownTextures;
        RenderTextures = renderTextures;
    }

    /// <summary>Where pictures come from; by default this renderer's own upload cache. Hand it the 3D
    /// renderer's cache to share uploads.</summary>
    public IUiTextureSource Textures { get; set; }

    /// <summary>Where render-texture pictures come from (the 3D renderer); without one a dark placeholder shows.</summary>
    public IRenderTextureLookup? RenderTextures { get; set; }

    /// <summary>Font files in use, known after the first draw (null: raylib's built-in font).</summary>
    public string? FontPath => _fonts?.RegularPath;
    public string? BoldFontPath => _fonts?.BoldPath;

    /// <summary>Elements and labels drawn in the last <see cref="Draw"/>.</summary>
    public int DrawnElements => _drawnNodes;
    public int DrawnLabels => _drawnLabels;

    private UiFontCache Fonts
    {
        get
        {
            // The bold file is looked up from the regular one, so without a regular font there is
            // no bold lookup either.
            if (_fonts == null)
            {
                string? regular = UiFontLocator.FindRegular();
                _fonts = new UiFontCache(regular, regular != null ? UiFontLocator.FindBold(regular) : null);
            }
            return _fonts;
        }
    }

    // ---- drawing ---------------------------------------------------------------------------------------

    /// <summary>Uploads the interface pictures a loading scene handed over, within <paramref name="budgetMs"/>.</summary>
    public void ReadyAhead(ContentAhead ahead, double budgetMs)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // The clock is checked before a picture is taken, so the last upload can overrun the
        // budget, and a budget of 0 takes none. The upload happens as a side effect of asking for
        // the texture, which is why the result is dropped.
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs && ahead.TryTakePicture(out var picture))
            Textures.TryGetTexture(picture, out _);
    }

    /// <summary>
    /// The director's load count at the last font loading. Draw compares it with the current count,
    /// so the walk over all objects runs once per change and not per frame.
    /// </summary>
    private int _fontsLoadedFor = -1;

    /// <summary>
    /// Loads, as a scene arrives, the font of every label it holds (switched off ones too) at the size its canvas draws
    /// it, so a label first shown in play (a call-out, a panel) does not load its font then.
    /// </summary>
    private void LoadSceneFonts(World world)
    {
        _fontsLoadedFor = world.Director.LoadCount;
        foreach (var o in world.Objects)
            foreach (var c in o.Components)
            {
                if (c is not Label label) continue;
                Canvas? canvas = null;
                // The nearest canvas on the way up sets the scale, the label's own object
                // included; a label under no canvas uses scale 1.
                for (var t = o.Transform; t != null && canvas == null; t = t.Parent) canvas = t.SceneObject.GetComponent<Canvas>();
                float scale = canvas?.ComputeScale(world.Screen.Width, world.Screen.Height) ?? 1f;
                // Called only to fill the font cache. A font size of 18 on a canvas scaled by 1.5
                // loads 27 pixels, and a tiny label still asks for at least 1.
                Fonts.Get((int)MathF.Max(1f, MathF.Round(label.FontSize * scale)), label.Bold);
            }
    }

    /// <summary>
    /// Draws one frame of interface; a world without an interface system draws nothing and leaves
    /// both counters at 0.
    /// </summary>
    public void Draw(World world)
    {
        _drawnNodes = _drawnLabels = 0;
        var ui = world.FindSystem<UISystem>();
        if (ui == null) return;
        // Set before the layout update, so that text is measured with the fonts that will draw it.
        if (!ReferenceEquals(ui.TextMeasurer, this)) ui.TextMeasurer = this;
        ui.UpdateLayout();
        if (_fontsLoadedFor != world.Director.LoadCount) LoadSceneFonts(world);
        // Read after the layout update and before the loop, because SetClip compares clips against
        // it.
        _window = ui.WindowRect;
        var nodes = ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Image == null && n.Label == null) continue;
            Rect visible = n.ScreenRect.Intersect(n.ClipRect).Intersect(_window);
            // An image outside the visible area is skipped, but a label is not: its lines are
            // placed by alignment and may reach beyond the node's rectangle, so only the scissor
            // cuts them.
            if (visible.IsEmpty && n.Label == null) continue;
            SetClip(n.ClipRect);
            if (n.Image != null) DrawImage(n, n.Image);
            if (n.Label != null) DrawLabel(n, n.Label);
            _drawnNodes++;
        }
        // The window counts as a full clip, so this closes a scissor left open by the last node;
        // otherwise it would cut whatever is drawn next.
        SetClip(_window);
    }

    /// <summary>
    /// Limits drawing to a clip, or lifts the limit when the clip covers the whole window.
    /// Repeating the current clip does nothing, which spares a scissor change between neighbouring
    /// nodes.
    /// </summary>
    private void SetClip(Rect clip)
    {
        bool full = clip.X <= _window.X && clip.Y <= _window.Y && clip.Right >= _window.Right && clip.Bottom >= _window.Bottom;
        if (full)
        {
            if (_scissor)
            {
                RL.EndScissorMode();
                _scissor = false;
            }
            return;
        }
        if (_scissor && clip == _scissorRect) return;
        // Rounded outward so that partly covered pixels stay: a clip from 10.4 to 20.2 starts at
        // 10 and is 11 wide. An inverted clip gives size 0, never a negative one.
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(clip.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(clip.Bottom) - y);
        RL.BeginScissorMode(x, y, w, h);
        _scissor = true;
        _scissorRect = clip;
    }

    /// <summary>
    /// Multiplies the colour's own alpha by the node's: 0.5 and 0.5 give 63.75, stored as 64. The
    /// clamp keeps the byte cast from wrapping.
    /// </summary>
    private static RColor ToRl(EColor c, float alpha) =>
        new(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)MathF.Round(c.A * alpha * 255f), 0, 255));

    /// <summary>
    /// Finds the button state colour for an image by walking up the layout parents; white leaves
    /// the image colour unchanged.
    /// </summary>
    private static EColor TintFor(UIRect node, Image image)
    {
        for (var n = node; n != null; n = n.LayoutParent)
        {
            var b = n.Button;
            if (b == null) continue;
            // A button tints the image it names as target or, if it names none, the image on its
            // own node.
            if (ReferenceEquals(b.TargetImage, image) || (b.TargetImage == null && ReferenceEquals(n, node))) return b.CurrentTint;
            // A button on the image's own node that targets another image does not end the search,
            // but the first one further up that does not target this image does.
            if (ReferenceEquals(n, node)) continue;
            break;
        }
        return EColor.White;
    }

    private void DrawImage(UIRect node, Image image)
    {
        float alpha = node.EffectiveAlpha;
        EColor color = image.Color * TintFor(node, image);
        RColor tint = ToRl(color, alpha);
        Rect r = node.ScreenRect;
        float scale = node.Scale;

        Texture2D tex = default;
        bool hasTexture = false, flipped = false;
        if (image.RenderTexture != null)
        {
            if (RenderTextures != null && RenderTextures.TryGetRenderTexture(image.RenderTexture, out tex))
            {
                hasTexture = true;
                flipped = true; // render targets are stored bottom row first
            }
            else
            {
                // With no render texture to show, the dark panel replaces the picture, and the
                // outline is left out too.
                DrawRounded(r, image.CornerRadius * scale, ToRl(new EColor(0f, 0f, 0f, 0.6f), alpha));
                return;
            }
        }
        else if (image.Sprite != null && Textures.TryGetTexture(image.Sprite, out tex)) hasTexture = true;

        if (hasTexture)
        {
            if (tint.A == 0) return;
            DrawPicture(r, image, tex, flipped, tint, scale);
        }
        else
        {
            // A transparent colour skips only the fill here, so a panel can consist of its outline
            // alone.
            if (tint.A > 0) DrawPlain(r, image, tint, scale);
        }
        if (image.OutlineWidth > 0f && image.OutlineColor.A > 0f)
            DrawOutline(r, image.CornerRadius * scale, image.OutlineWidth * scale, ToRl(image.OutlineColor, alpha));
    }

    /// <summary>
    /// Draws an image without a texture. A partial horizontal or vertical fill shrinks the
    /// rectangle itself, so the cut end gets rounded corners as well.
    /// </summary>
    private void DrawPlain(Rect r, Image image, RColor tint, float scale)
    {
        float radius = image.CornerRadius * scale;
        float fill = image.FillAmount;
        if (fill <= 0f) return;
        if (fill >= 1f)
        {
            DrawRounded(r, radius, tint);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // At fill 0.25 a bar 200 wide draws 50, from the left or, when filling from the
                // end, ending at the right edge.
                float w = r.Width * fill;
                DrawRounded(new Rect(image.FillFromEnd ? r.Right - w : r.X, r.Y, w, r.Height), radius, tint);
                break;
            }
            case FillMethod.Vertical:
            {
                // A vertical fill grows up from the bottom by default and down from the top when
                // filling from the end.
                float h = r.Height * fill;
                DrawRounded(new Rect(r.X, image.FillFromEnd ? r.Y : r.Bottom - h, r.Width, h), radius, tint);
                break;
            }
            default:
                // Corners that meet along the shorter side make the shape round, so the sweep
                // follows an ellipse: a 40 by 40 panel with radius 20 passes, as 40 is at least
                // 39.5.
                bool round = radius * 2f >= MathF.Min(r.Width, r.Height) - 0.5f;
                // Raylib's default texture is plain white, so the tint shows as a flat colour; the
                // empty Texture2D tells the fan to skip texture coordinates.
                DrawRadial(r, fill, image.FillFromEnd, round, Rlgl.GetTextureIdDefault(), default, tint, false);
                break;
        }
    }

    private void DrawPicture(Rect r, Image image, Texture2D tex, bool flipped, RColor tint, float scale)
    {
        float tw = tex.Width, th = tex.Height;
        if (image.PreserveAspect && tw > 0 && th > 0)
        {
            // The smaller ratio fits the whole picture inside: 200 by 100 in a 100 by 100
            // rectangle gives 0.5, so it draws 100 by 50, moved down 25 to the centre.
            float k = MathF.Min(r.Width / tw, r.Height / th);
            float w = tw * k, h = th * k;
            r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        float fill = image.FillAmount;
        if (fill <= 0f) return;
        // Slicing applies only to a full picture; a partly filled one is cropped from the plain
        // stretched picture below.
        if (!image.Border.IsZero && fill >= 1f)
        {
            DrawNineSlice(r, tex, image.Border, image.BorderScale * scale, tint, flipped);
            return;
        }
        var src = new Rectangle(0, 0, tw, th);
        var dst = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (fill < 1f)
        {
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                    // Source and destination shrink by the same fraction, so the picture is
                    // uncovered and not squeezed.
                    src.Width = tw * fill;
                    dst.Width = r.Width * fill;
                    if (image.FillFromEnd)
                    {
                        src.X = tw - src.Width;
                        dst.X = r.Right - dst.Width;
                    }
                    break;
                case FillMethod.Vertical:
                    src.Height = th * fill;
                    dst.Height = r.Height * fill;
                    if (!image.FillFromEnd)
                    {
                        src.Y = th - src.Height;
                        dst.Y = r.Bottom - dst.Height;
                    }
                    break;
                default:
                    DrawRadial(r, fill, image.FillFromEnd, false, tex.Id, tex, tint, flipped);
                    return;
            }
        }
        if (flipped)
        {
            // Turns a crop counted from the top into one for bottom-first rows. With height 100,
            // the lowest quarter (Y 75, height 25) becomes Y 0, and the negative height makes
            // raylib turn it upright.
            src.Y = th - src.Y - src.Height;
            src.Height = -src.Height;
        }
        RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Draws the corners at border size and stretches the edges and centre between them; k scales
    /// texture pixels of border to screen pixels.
    /// </summary>
    private static void DrawNineSlice(Rect r, Texture2D tex, SliceBorder b, float k, RColor tint, bool flipped)
    {
        float tw = tex.Width, th = tex.Height;
        // Screen sizes of the borders, shrunk together when the rectangle is too small for them.
        float l = b.Left * k, t = b.Top * k, rr = b.Right * k, bb = b.Bottom * k;
        // Borders of 30 and 30 in a width of 40 get the factor 2/3, so they become 20 each and the
        // middle column vanishes.
        float fx = l + rr > r.Width && l + rr > 0f ? r.Width / (l + rr) : 1f;
        float fy = t + bb > r.Height && t + bb > 0f ? r.Height / (t + bb) : 1f;
        l *= fx; rr *= fx; t *= fy; bb *= fy;
        Span<float> sx = stackalloc float[] { 0f, b.Left, tw - b.Right, tw };
        Span<float> sy = stackalloc float[] { 0f, b.Top, th - b.Bottom, th };
        Span<float> dx = stackalloc float[] { r.X, r.X + l, r.Right - rr, r.Right };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + t, r.Bottom - bb, r.Bottom };
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            float sw = sx[i + 1] - sx[i], sh = sy[j + 1] - sy[j];
            float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
            // Skips cells with no area, such as the middle after shrinking or a side whose border
            // is 0.
            if (sw <= 0f || sh <= 0f || w <= 0f || h <= 0f) continue;
            var src = new Rectangle(sx[i], sy[j], sw, sh);
            if (flipped)
            {
                src.Y = th - sy[j] - sh;
                src.Height = -sh;
            }
            RL.DrawTexturePro(tex, src, new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>A filled rectangle with soft rounded corners (a nine-sliced mask).</summary>
    private void DrawRounded(Rect r, float radius, RColor color)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        // Half the shorter side is the largest radius at which opposite corners do not overlap.
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.75f)
        {
            RL.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
            return;
        }
        // Masks are cached by whole radius but drawn at the exact one: 10.4 takes the mask for 10
        // and stretches its corners to 10.4, so a changing size needs few masks.
        int ri = Math.Max(1, (int)MathF.Round(radius));
        DrawMask(r, _masks.Get(ri, 0), ri, radius, color);
    }

    private void DrawOutline(Rect r, float radius, float width, RColor color)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        // Stroke widths are kept in half pixels, the unit of the mask key: 1.3 becomes 3 halves,
        // or 1.5 pixels, and the least is half a pixel.
        int w2 = Math.Max(1, (int)MathF.Round(width * 2f));
        float w = w2 * 0.5f;
        // The radius is raised to leave room for the stroke inside the corner, then capped at half
        // the shorter side, which wins in a small rectangle.
        radius = MathF.Min(MathF.Max(radius, w + 1f), MathF.Min(r.Width, r.Height) * 0.5f);
        int ri = Math.Max(1, (int)MathF.Round(radius));
        // When the cap leaves a corner too small to hold the stroke, a square outline is drawn
        // instead.
        if (ri < w + 0.5f)
        {
            RL.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), w, color);
            return;
        }
        DrawMask(r, _masks.Get(ri, w2), ri, radius, color);
    }

    /// <summary>
    /// Nine-slices a square mask, so one set of source cuts serves both axes. ri is the corner size
    /// in the mask and radius its size on screen.
    /// </summary>
    private static void DrawMask(Rect r, Texture2D mask, int ri, float radius, RColor color)
    {
        float n = mask.Width;
        float c = radius;
        Span<float> sx = stackalloc float[] { 0f, ri, n - ri, n };
        Span<float> dx = stackalloc float[] { r.X, r.X + c, r.Right - c, r.Right };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + c, r.Bottom - c, r.Bottom };
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
            if (w <= 0.001f || h <= 0.001f) continue;
            var src = new Rectangle(sx[i], sx[j], sx[i + 1] - sx[i], sx[j + 1] - sx[j]);
            RL.DrawTexturePro(mask, src, new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0f, color);
        }
    }

    /// <summary>A clockwise sweep from the top over the rectangle (or the ellipse inside it) as a triangle fan.</summary>
    private static void DrawRadial(Rect r, float fill, bool counterClockwise, bool ellipse, uint textureId, Texture2D tex,
        RColor color, bool flipped)
    {
        const int Segments = 64;
        float total = fill * MathF.Tau;
        // Steps follow the fill, so the arc stays equally fine: 0.3 of a turn takes 20 of the 64
        // segments.
        int steps = Math.Max(1, (int)MathF.Ceiling(Segments * fill));
        Vector2 c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;

        // Flushes what is already queued, so that it is drawn under the old culling state. Culling
        // goes off because the two sweep directions wind their triangles opposite ways.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Three vertices a step, plus one extra triangle for each of four corners, which makes the
        // 12.
        Rlgl.CheckRenderBatchLimit(steps * 3 + 12);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId); // after Begin: starting a new kind of batch resets the texture
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vector2 prev = Boundary(0f);
        for (int i = 1; i <= steps; i++)
        {
            float a = total * i / steps;
            Vector2 next = Boundary(a);
            if (!ellipse)
            {
                // Keep the rectangle's corners: a straight fan edge between two boundary points on
                // different sides would cut them off.
                for (int k = 0; k < 4; k++)
                {
                    float ca = CornerAngle(k);
                    float pa = total * (i - 1) / steps;
                    // A corner strictly inside this step splits its triangle in two. The corners
                    // come in rising angle, so prev moves forward along the edge even if one step
                    // holds several.
                    if (ca > pa && ca < a)
                    {
                        Vector2 corner = Boundary(ca);
                        Tri(c, prev, corner);
                        prev = corner;
                    }
                }
            }
            Tri(c, prev, next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The fan must be drawn before culling is switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        // The point on the outline at a sweep angle, with 0 straight up. For a rectangle the ray
        // stops at the nearer side: at 45 degrees in 200 by 100 it meets the top edge, 50 right
        // and 50 up from the centre.
        Vector2 Boundary(float a)
        {
            float s = MathF.Sin(a), co = MathF.Cos(a);
            var d = new Vector2(counterClockwise ? -s : s, -co);
            if (ellipse) return c + new Vector2(d.X * hw, d.Y * hh);
            float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
            return c + d * MathF.Min(tx, ty);
        }

        float CornerAngle(int k)
        {
            // Sweep angles of the corners: top-right, bottom-right, bottom-left, top-left (mirrored when
            // sweeping counter-clockwise, which the boundary function mirrors too).
            float a0 = MathF.Atan2(hw, hh);
            return k switch { 0 => a0, 1 => MathF.PI - a0, 2 => MathF.PI + a0, _ => MathF.Tau - a0 };
        }

        void Tri(Vector2 p0, Vector2 p1, Vector2 p2)
        {
            Vert(p0);
            Vert(p1);
            Vert(p2);
        }

        void Vert(Vector2 p)
        {
            // Coordinates come from the position in the rectangle, so the sweep uncovers a still
            // picture. They are set before the vertex, which takes the current ones.
            if (tex.Id != 0)
            {
                float u = (p.X - r.X) / r.Width, v = (p.Y - r.Y) / r.Height;
                Rlgl.TexCoord2f(u, flipped ? 1f - v : v);
            }
            else Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // ---- text ------------------------------------------------------------------------------------------

    private void DrawLabel(UIRect node, Label label)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        float alpha = node.EffectiveAlpha * DisabledFade(node);
        if (alpha * label.Color.A <= 0.002f) return;
        Rect r = node.ScreenRect;
        float scale = node.Scale;
        // Arrange gets this renderer as its measurer and returns the pixel size to draw at; the
        // lines are read after it so that they belong to this size.
        float px = label.Arrange(this, scale, r.Width, r.Height);
        var lines = label.Lines;
        if (lines.Count == 0) return;
        var font = Fonts.Get((int)px, label.Bold);
        bool fakeBold = label.Bold && !Fonts.HasBold;
        float lineH = px * label.LineSpacing;
        float total = lines.Count * lineH;
        // The alignment is a number in a 3 by 3 grid read row by row: 5 gives column 2 and row 1,
        // right and middle.
        int col = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float y0 = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) * 0.5f,
            _ => r.Bottom - total,
        };
        // Splits the extra line spacing above and below the text: 20 pixels at spacing 1.2 makes
        // lines of 24 with 2 on top.
        float pad = (lineH - px) * 0.5f;
        RColor color = ToRl(label.Color, alpha);
        RColor shadow = ToRl(label.ShadowColor, alpha);
        Vector2 shadowOffset = label.Shadow
            ? new Vector2(MathF.Max(1f, MathF.Round(label.ShadowOffset.X * scale)), MathF.Max(1f, MathF.Round(label.ShadowOffset.Y * scale)))
            : Vector2.Zero;
        string text = label.Text;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) * 0.5f,
                _ => r.Right - line.Width,
            };
            // Whole pixels keep the glyphs sharp, as the font is rasterised for the size on
            // screen.
            var origin = new Vector2(MathF.Round(x), MathF.Round(y0 + i * lineH + pad));
            var span = text.AsSpan(line.Start, line.Length);
            if (label.Shadow && shadow.A > 0) DrawRun(font, span, px, origin + shadowOffset, shadow, fakeBold);
            DrawRun(font, span, px, origin, color, fakeBold);
        }
        _drawnLabels++;
    }

    /// <summary>The text of a button that takes no input (on it or on its direct child) is drawn faded.</summary>
    private static float DisabledFade(UIRect node)
    {
        // Looks no further than the direct layout parent, so text nested deeper in a button is not
        // faded.
        var n = node.Button != null ? node : node.LayoutParent;
        var b = n?.Button;
        if (b == null) return 1f;
        return b.Interactable && n!.EffectiveInteractable ? 1f : 0.5f;
    }

    /// <summary>
    /// Draws one line from left to right, scaling advances and spacing from the font's base size to
    /// px.
    /// </summary>
    private static unsafe void DrawRun(UiFontCache.Entry e, ReadOnlySpan<char> text, float px, Vector2 origin, RColor color, bool fakeBold)
    {
        var font = e.Font;
        float k = px / font.BaseSize;
        float spacing = e.Spacing * k;
        float x = origin.X;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            // A broken surrogate pair decodes to the replacement character; moving on by at least
            // one char guarantees that the loop ends.
            i += Math.Max(1, used);
            int cp = rune.Value;
            // Codepoints past the end of the table take the fallback glyph, here and in
            // MeasureWidth, so both use the same width.
            int g = cp < e.GlyphOf.Length ? e.GlyphOf[cp] : e.Fallback;
            if (cp != ' ' && cp != '\t')
            {
                int shown = font.Glyphs[g].Value; // the glyph itself, or the stand-in for one the font lacks
                RL.DrawTextCodepoint(font, shown, new Vector2(x, origin.Y), px, color);
                // Without a bold font the glyph is drawn again slightly to the right: 1 pixel at
                // size 20, 2 at size 56.
                if (fakeBold)
                    RL.DrawTextCodepoint(font, shown, new Vector2(x + MathF.Max(1f, MathF.Round(px / 28f)), origin.Y), px, color);
            }
            x += Advance(font, g) * k + spacing;
        }
    }

    /// <summary>
    /// Falls back to the width of the glyph's picture when the font gives an advance of 0, so
    /// characters do not pile up.
    /// </summary>
    private static unsafe float Advance(Font font, int g)
    {
        int adv = font.Glyphs[g].AdvanceX;
        return adv != 0 ? adv : font.Recs[g].Width;
    }

    /// <summary>Width of one line at a pixel size, measured with the glyphs that will draw it.</summary>
    public unsafe float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        if (text.IsEmpty) return 0f;
        // The font is loaded at a whole size, but the width is scaled to the exact one: 14.4
        // measures the 14 pixel font enlarged to 14.4.
        int px = Math.Max(1, (int)MathF.Round(pixelSize));
        var e = Fonts.Get(px, bold);
        float k = pixelSize / e.Font.BaseSize;
        float spacing = e.Spacing * k;
        float w = 0f;
        int count = 0;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += Math.Max(1, used);
            int cp = rune.Value;
            int g = cp < e.GlyphOf.Length ? e.GlyphOf[cp] : e.Fallback;
            w += Advance(e.Font, g) * k;
            count++;
        }
        // Spacing is counted after the last character too, as DrawRun advances. The imitation bold
        // adds its shift once, since only the last glyph's second copy sticks out.
        return w + spacing * count + (bold && !Fonts.HasBold ? MathF.Max(1f, MathF.Round(pixelSize / 28f)) : 0f);
    }

    public void Dispose()
    {
        // The font cache may never have been created; clearing the field lets a second call pass
        // over it.
        _fonts?.Dispose();
        _fonts = null;
        _masks.Dispose();
        _ownTextures.Dispose();
    }
}
