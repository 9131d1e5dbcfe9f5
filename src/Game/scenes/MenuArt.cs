using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// Pictures of the menu screens, generated once per process: the backdrop (a night sky over a city skyline,
/// dusk still glowing at the horizon) and the coin icon.
/// </summary>
public static class MenuArt
{
    public const int BackdropWidth = 1280, BackdropHeight = 720;
    public const int CoinSize = 64;

    private static readonly Lazy<Texture> _backdrop = new(MakeBackdrop);
    private static readonly Lazy<Texture> _coin = new(MakeCoin);

    /// <summary>1280x720 night sky with stars, a moon and two layers of skyline with a few lit windows.</summary>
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

    private static readonly Color FarSkyline = Color.FromHex(0x1A2036);
    private static readonly Color FarHaze = Color.FromHex(0x4A3A52);
    private static readonly Color NearSkyline = Color.FromHex(0x07090F);
    private static readonly Color Ground = Color.FromHex(0x040508);
    private static readonly Color WindowLight = Color.FromHex(0xF2B14E);
    private static readonly Color MoonLight = Color.FromHex(0xF2ECDA);

    private static Texture MakeBackdrop()
    {
        const int w = BackdropWidth, h = BackdropHeight;
        int groundY = (int)(h * 0.9f);
        var rng = new GameRandom(0x5EED);

        // Roof lines: the far layer low and even, the near layer taller and ragged, with a few towers.
        var farTop = new int[w];
        var farId = new int[w];
        var nearTop = new int[w];
        var nearId = new int[w];
        var nearLeft = new int[w];
        FillSkyline(rng, farTop, farId, null, groundY, 26, 80, 40, 170, towerChance: 0.05f);
        FillSkyline(rng, nearTop, nearId, nearLeft, groundY, 46, 150, 60, 300, towerChance: 0.12f);

        var pixels = new byte[w * h * 4];
        float moonX = w * 0.2f, moonY = h * 0.17f, moonR = 30f;
        for (int y = 0; y < h; y++)
        {
            float t = Math.Min(1f, (float)y / groundY);
            Color sky = SkyAt(t);
            for (int x = 0; x < w; x++)
            {
                Color c;
                if (y >= groundY)
                {
                    // The street: a faint warm glow right under the buildings, dark below.
                    float k = (float)(y - groundY) / (h - groundY);
                    c = Color.Lerp(Color.Lerp(Ground, WindowLight, 0.06f), Ground, MathX.Clamp01(k * 2.5f));
                }
                else if (y >= nearTop[x])
                {
                    c = NearSkyline;
                    if (IsLitWindow(x - nearLeft[x], y - nearTop[x], nearId[x], 7, 9, 15, 19, 0.10f))
                        c = WindowLight * (0.55f + 0.35f * Noise(nearId[x], y / 19));
                }
                else if (y >= farTop[x])
                {
                    float haze = (float)(y - farTop[x]) / Math.Max(1, groundY - farTop[x]);
                    c = Color.Lerp(FarSkyline, FarHaze, 0.45f * haze * haze);
                    if (IsLitWindow(x, y - farTop[x], farId[x], 3, 4, 8, 10, 0.05f))
                        c = Color.Lerp(c, WindowLight, 0.45f);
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
                int i = (y * w + x) * 4;
                pixels[i] = c.R8;
                pixels[i + 1] = c.G8;
                pixels[i + 2] = c.B8;
                pixels[i + 3] = 255;
            }
        }
        return new Texture("menu-backdrop", w, h, pixels) { Filter = TextureFilter.Bilinear, Repeat = false };
    }

    private static void FillSkyline(GameRandom rng, int[] top, int[] id, int[]? left, int groundY,
        int minWidth, int maxWidth, int minHeight, int maxHeight, float towerChance)
    {
        int x = 0, building = 0;
        while (x < top.Length)
        {
            int width = rng.Range(minWidth, maxWidth + 1);
            int height = rng.Range(minHeight, maxHeight + 1);
            bool tower = rng.Value < towerChance;
            int mastX = x + width / 2;
            building++;
            for (int i = x; i < Math.Min(top.Length, x + width); i++)
            {
                int roof = groundY - height;
                // A stepped roof on some buildings; a mast on the towers.
                if (building % 3 == 0 && i > x + width * 2 / 3) roof += height / 6;
                if (tower && Math.Abs(i - mastX) <= 1) roof -= height / 3;
                top[i] = roof;
                id[i] = building;
                if (left != null) left[i] = x;
            }
            x += width;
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
