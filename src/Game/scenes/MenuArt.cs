using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// Pictures of the menu screens, generated once per process: the backdrop (the compound at night seen from
/// outside its wall: woods, sheds, watchtowers sweeping floodlights, dusk still glowing at the horizon) and the coin icon.
/// </summary>
public static class MenuArt
{
    public const int BackdropWidth = 1280, BackdropHeight = 720;
    public const int CoinSize = 64;

    private static readonly Lazy<Texture> _backdrop = new(MakeBackdrop);
    private static readonly Lazy<Texture> _coin = new(MakeCoin);

    /// <summary>1280x720 night over the compound: stars, the moon, woods, lit sheds behind the wall, towers and their beams.</summary>
    public static Texture Backdrop => _backdrop.Value;

    /// <summary>A gold coin with a rim and a raised centre, on a clear background.</summary>
    public static Texture Coin => _coin.Value;

    // Sky colour from the zenith (0) down to the horizon (1).
    private static readonly (float At, Color Color)[] SkyStops =
    [
        (0.00f, Color.FromHex(0x05081A)),
        (0.40f, Color.FromHex(0x111A38)),
        (0.70f, Color.FromHex(0x2C2B4E)),
        (0.88f, Color.FromHex(0x7A4651)),
        (1.00f, Color.FromHex(0xD8874A)),
    ];

    private static readonly Color Trees = Color.FromHex(0x141A26);
    private static readonly Color TreeHaze = Color.FromHex(0x3A3448);
    private static readonly Color Sheds = Color.FromHex(0x0C1018);
    private static readonly Color WallColor = Color.FromHex(0x080A10);
    private static readonly Color Coping = Color.FromHex(0x1A1E28);
    private static readonly Color Wire = Color.FromHex(0x05060A);
    private static readonly Color Ground = Color.FromHex(0x040508);
    private static readonly Color WindowLight = Color.FromHex(0xF2B14E);
    private static readonly Color MoonLight = Color.FromHex(0xF2ECDA);
    private static readonly Color Floodlight = Color.FromHex(0x9FB4FF);

    /// <summary>A watchtower on the picture: where its legs stand, its cabin's top, and where its floodlight points on the ground.</summary>
    private readonly record struct TowerArt(int X, int CabinTop, int BeamX);

    private static Texture MakeBackdrop()
    {
        const int w = BackdropWidth, h = BackdropHeight;
        int groundY = (int)(h * 0.9f), wallTop = groundY - 92;
        var rng = new GameRandom(0x5EED);

        // The woods beyond the camp: firs of many heights; in front, the camp's sheds and barracks over the wall.
        var treeTop = new int[w];
        Array.Fill(treeTop, groundY);
        for (int cx = -20; cx < w + 20; cx += rng.Range(14, 30))
        {
            int tall = rng.Range(60, 150), half = tall / 3;
            for (int x = Math.Max(0, cx - half); x < Math.Min(w, cx + half + 1); x++)
                treeTop[x] = Math.Min(treeTop[x], wallTop - tall + Math.Abs(x - cx) * 3 + ((x & 3) == 0 ? 2 : 0) - 10);
        }
        var shedTop = new int[w];
        var shedId = new int[w];
        var shedLeft = new int[w];
        Array.Fill(shedTop, groundY);
        FillSheds(rng, shedTop, shedId, shedLeft, wallTop);

        TowerArt[] towers = { new((int)(w * 0.14f), wallTop - 170, (int)(w * 0.42f)), new((int)(w * 0.83f), wallTop - 150, (int)(w * 0.6f)) };

        var pixels = new byte[w * h * 4];
        float moonX = w * 0.3f, moonY = h * 0.17f, moonR = 30f;
        for (int y = 0; y < h; y++)
        {
            float t = Math.Min(1f, (float)y / groundY);
            Color sky = SkyAt(t);
            for (int x = 0; x < w; x++)
            {
                Color c;
                int post = x % 110;
                int top = post < 14 ? wallTop - 10 : wallTop;
                if (y >= groundY)
                {
                    float k = (float)(y - groundY) / (h - groundY);
                    c = Color.Lerp(Color.Lerp(Ground, WindowLight, 0.05f), Ground, MathX.Clamp01(k * 2.5f));
                }
                else if (InTower(towers, x, y, groundY))
                    c = Wire;
                else if (y >= top)
                    c = y < top + 4 ? Coping : WallColor;
                else if (IsWire(x, y, wallTop))
                    c = Wire;
                else if (y >= shedTop[x])
                {
                    c = Sheds;
                    if (IsLitWindow(x - shedLeft[x], y - shedTop[x], shedId[x], 9, 8, 26, 22, 0.35f))
                        c = WindowLight * (0.6f + 0.35f * Noise(shedId[x], y / 22));
                }
                else if (y >= treeTop[x])
                {
                    float haze = (float)(y - treeTop[x]) / Math.Max(1, groundY - treeTop[x]);
                    c = Color.Lerp(Trees, TreeHaze, 0.5f * haze * haze);
                }
                else
                {
                    c = sky;
                    // The moon, its halo and the stars (fewer and fainter toward the glow of the horizon).
                    float dx = x - moonX, dy = y - moonY;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float halo = MathF.Max(0f, 1f - d / 170f);
                    c = Color.Lerp(c, MoonLight, 0.22f * halo * halo);
                    if (d < moonR + 1f)
                    {
                        float edge = MathX.Clamp01(moonR + 0.5f - d);
                        float shade = 1f - 0.09f * Blob(dx + 9f, dy + 6f, 11f) - 0.07f * Blob(dx - 10f, dy - 8f, 8f)
                            - 0.06f * Blob(dx - 4f, dy + 14f, 6f);
                        c = Color.Lerp(c, MoonLight * shade, edge);
                    }
                    else if (t < 0.75f)
                    {
                        uint s = Hash(x, y);
                        if (s % 1000u < 3u)
                        {
                            float bright = (0.35f + 0.65f * ((s >> 12) & 255) / 255f) * (1f - t / 0.75f);
                            c = Color.Lerp(c, Color.White, bright);
                        }
                    }
                }
                // The floodlights' beams in the air and their pools on the ground, added over everything.
                foreach (var tw in towers) c = Add(c, Floodlight * Beam(tw, x, y, groundY));
                int i = (y * w + x) * 4;
                pixels[i] = c.R8;
                pixels[i + 1] = c.G8;
                pixels[i + 2] = c.B8;
                pixels[i + 3] = 255;
            }
        }
        return new Texture("menu-backdrop", w, h, pixels) { Filter = TextureFilter.Bilinear, Repeat = false };
    }

    private static Color Add(Color a, Color b) => new(MathF.Min(1f, a.R + b.R), MathF.Min(1f, a.G + b.G), MathF.Min(1f, a.B + b.B), a.A);

    /// <summary>A tower's silhouette: two splayed legs with a brace, a cabin and a pyramid roof.</summary>
    private static bool InTower(TowerArt[] towers, int x, int y, int groundY)
    {
        foreach (var tw in towers)
        {
            int cabinBottom = tw.CabinTop + 34;
            if (y > cabinBottom && y < groundY)
            {
                float k = (float)(y - cabinBottom) / (groundY - cabinBottom);
                int spread = (int)(26 + 14 * k);
                if (Math.Abs(x - (tw.X - spread)) <= 2 || Math.Abs(x - (tw.X + spread)) <= 2) return true;
                if ((y - cabinBottom) % 40 < 3 && Math.Abs(x - tw.X) < spread) return true;
            }
            if (y >= tw.CabinTop && y <= cabinBottom && Math.Abs(x - tw.X) <= 34) return y < tw.CabinTop + 6 || y > cabinBottom - 14 || Math.Abs(x - tw.X) > 30 || (x - tw.X + 40) % 20 < 3;
            if (y < tw.CabinTop && y >= tw.CabinTop - 26 && Math.Abs(x - tw.X) <= 42 - (tw.CabinTop - y) * 42 / 26) return true;
        }
        return false;
    }

    /// <summary>Barbed wire over the wall: posts and a coil seen from the side as loops.</summary>
    private static bool IsWire(int x, int y, int wallTop)
    {
        if (y < wallTop - 22) return false;
        if (x % 55 < 2) return true;
        float phase = x % 18 / 18f * MathF.Tau;
        float loop = wallTop - 11 + 9f * MathF.Sin(phase);
        float back = wallTop - 11 - 9f * MathF.Sin(phase);
        return MathF.Abs(y - loop) < 1.1f || MathF.Abs(y - back) < 1.1f || y == wallTop - 20;
    }

    /// <summary>How much a tower's floodlight adds at a pixel: a widening beam to its spot on the ground, and the spot.</summary>
    private static float Beam(TowerArt tw, int x, int y, int groundY)
    {
        float x0 = tw.X + (tw.BeamX > tw.X ? 30 : -30), y0 = tw.CabinTop + 18, x1 = tw.BeamX, y1 = groundY + 10;
        float dx = x1 - x0, dy = y1 - y0, len = MathF.Sqrt(dx * dx + dy * dy);
        float along = ((x - x0) * dx + (y - y0) * dy) / (len * len);
        float add = 0f;
        if (along > 0f && along < 1f)
        {
            float across = MathF.Abs((x - x0) * dy - (y - y0) * dx) / len;
            float width = 4f + along * 70f;
            add += 0.32f * MathX.Clamp01(1f - across / width) * (1f - 0.5f * along);
        }
        float px = (x - x1) / 120f, py = (y - groundY - 8) / 20f;
        add += 0.3f * MathF.Max(0f, 1f - px * px - py * py);
        return add;
    }

    /// <summary>Sheds and barracks behind the wall: low blocks of varying heights, flat or pitched, some with a mast.</summary>
    private static void FillSheds(GameRandom rng, int[] top, int[] id, int[] left, int wallTop)
    {
        int x = rng.Range(40, 120), building = 0;
        while (x < top.Length)
        {
            int width = rng.Range(120, 260), height = rng.Range(28, 80);
            bool pitched = rng.Value < 0.5f, mast = rng.Value < 0.25f;
            building++;
            for (int i = x; i < Math.Min(top.Length, x + width); i++)
            {
                int roof = wallTop - height;
                if (pitched) roof -= Math.Min(i - x, x + width - i) / 5;
                if (mast && Math.Abs(i - (x + width / 3)) <= 1) roof -= 90;
                top[i] = roof;
                id[i] = building;
                left[i] = x;
            }
            x += width + rng.Range(30, 160);
        }
    }

    private static bool IsLitWindow(int localX, int localY, int building, int winW, int winH, int pitchX, int pitchY, float chance)
    {
        if (localY < pitchY / 2 || localX < 4) return false;
        int cx = localX % pitchX, cy = localY % pitchY;
        if (cx >= winW || cy >= winH) return false;
        return Noise(building * 131 + localX / pitchX, localY / pitchY) < chance;
    }

    private static Color SkyAt(float t)
    {
        for (int i = 1; i < SkyStops.Length; i++)
        {
            if (t <= SkyStops[i].At)
            {
                var (a, ca) = SkyStops[i - 1];
                var (b, cb) = SkyStops[i];
                float k = (t - a) / (b - a);
                return Color.Lerp(ca, cb, k * k * (3f - 2f * k));
            }
        }
        return SkyStops[^1].Color;
    }

    private static Texture MakeCoin()
    {
        const int n = CoinSize;
        var tex = new Texture("coin-icon", n, n) { Filter = TextureFilter.Bilinear, Repeat = false };
        Color rim = Color.FromHex(0xB9771F), face = Color.FromHex(0xF2B83B), inner = Color.FromHex(0xFFD46A);
        float c = (n - 1) * 0.5f, r = n * 0.5f - 1f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = x - c, dy = y - c;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float alpha = MathX.Clamp01(r - d + 0.5f);
            Color col = d > r * 0.80f ? rim : d > r * 0.66f ? face : inner;
            // Light from the top left.
            float light = 1f + 0.18f * (-(dx + dy) / (r * 1.41f));
            col = col * light;
            // A dark ring between rim and face.
            if (MathF.Abs(d - r * 0.80f) < 1.2f) col = col * 0.72f;
            tex.SetPixel(x, y, col.WithAlpha(alpha));
        }
        return tex;
    }

    /// <summary>A soft round spot: 1 at the centre, falling off over about <paramref name="radius"/>.</summary>
    private static float Blob(float dx, float dy, float radius) => MathF.Exp(-(dx * dx + dy * dy) / (radius * radius));

    private static uint Hash(int x, int y)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    /// <summary>Repeatable value from 0 to 1 for a pair of integers.</summary>
    private static float Noise(int a, int b) => (Hash(a, b) & 0xFFFFFF) / 16777216f;
}
