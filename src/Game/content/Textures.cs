using DuskRaid.Engine.Rendering;
using static DuskRaid.Engine.Rendering.TextureGen;

namespace DuskRaid.Game.Content;

/// <summary>
/// The game's generated textures, each made once per process on first use. Surface textures tile (256 px covering
/// what a material's units-per-tile says, 2 m suits walls); the crate texture covers one face; sky strips wrap
/// sideways with the zenith at the top row; glow, vignette and fade are overlays with alpha.
/// Palettes stay restrained: blue-grey for the night map, ochre for the western one.
/// </summary>
public static class Textures
{
    private const int S = 256;

    private static readonly Lazy<Texture> _white = new(() => Solid("White", 4, 4, Color.White));
    private static readonly Lazy<Texture> _fade = new(() => Solid("Fade", 4, 4, Color.Black));
    private static readonly Lazy<Texture> _concrete = new(MakeConcrete);
    private static readonly Lazy<Texture> _wood = new(MakeWood);
    private static readonly Lazy<Texture> _metal = new(() => MakeMetal("Metal", 0.18f, 31));
    private static readonly Lazy<Texture> _rustyMetal = new(() => MakeMetal("RustyMetal", 0.5f, 37));
    private static readonly Lazy<Texture> _sand = new(MakeSand);
    private static readonly Lazy<Texture> _ground = new(MakeGround);
    private static readonly Lazy<Texture> _brick = new(MakeBrick);
    private static readonly Lazy<Texture> _grass = new(MakeGrass);
    private static readonly Lazy<Texture> _roof = new(MakeRoofTiles);
    private static readonly Lazy<Texture> _crate = new(MakeCrate);
    private static readonly Lazy<Texture> _camoWoodland = new(() => MakeCamo("CamoWoodland", 101, Hex(0x6B7348), Hex(0x5A4530), Hex(0x34432A), Hex(0x161612)));
    private static readonly Lazy<Texture> _camoDesert = new(() => MakeCamo("CamoDesert", 202, Hex(0xC2AB80), Hex(0x9E805A), Hex(0xD9CCA8), Hex(0x6E563C)));
    private static readonly Lazy<Texture> _camoUrban = new(() => MakeDigitalCamo("CamoUrban", 303, Hex(0x9A9C9E), Hex(0x6E7174), Hex(0x4A4C50), Hex(0x26282B)));
    private static readonly Lazy<Texture> _camoNight = new(() => MakeCamo("CamoNight", 404, Hex(0x262C3A), Hex(0x3A4252), Hex(0x12141C), Hex(0x525C70)));
    private static readonly Lazy<Texture> _camoArctic = new(() => MakeDigitalCamo("CamoArctic", 505, Hex(0xE4E8EC), Hex(0xBCC4CC), Hex(0x8C96A2), Hex(0x5C6470)));
    private static readonly Lazy<Texture> _camoTiger = new(MakeTigerCamo);
    private static readonly Lazy<Texture> _gunmetal = new(MakeGunmetal);
    private static readonly Lazy<Texture> _gold = new(MakeGold);
    private static readonly Lazy<Texture> _skyNight = new(MakeSkyNight);
    private static readonly Lazy<Texture> _skyDusk = new(MakeSkyDusk);
    private static readonly Lazy<Texture> _glow = new(MakeGlow);
    private static readonly Lazy<Texture> _contactBlob = new(MakeContactBlob);
    private static readonly Lazy<Texture> _vignette = new(MakeVignette);
    private static readonly Lazy<Texture> _scopeReticle = new(MakeScopeReticle);

    /// <summary>
    /// The view through a magnifying scope, square: black outside the round eyepiece, a soft dark rim inside it, a
    /// fine cross with thick posts toward the rim, range marks along the lines and a small red dot in the middle.
    /// </summary>
    public static Texture ScopeReticle => _scopeReticle.Value;
    /// <summary>4x4 white: the texture for plain-coloured and vertex-coloured materials.</summary>
    public static Texture White => _white.Value;
    /// <summary>4x4 opaque black for full-screen fades (tint its alpha).</summary>
    public static Texture Fade => _fade.Value;
    /// <summary>Blue-grey cast concrete with faint panel seams every half tile.</summary>
    public static Texture Concrete => _concrete.Value;
    /// <summary>Horizontal wooden planks, eight to a tile.</summary>
    public static Texture Wood => _wood.Value;
    /// <summary>Brushed steel with a little rust and riveted seams.</summary>
    public static Texture Metal => _metal.Value;
    /// <summary>The same steel, mostly rusted over.</summary>
    public static Texture RustyMetal => _rustyMetal.Value;
    /// <summary>Ochre sand with wind ripples.</summary>
    public static Texture Sand => _sand.Value;
    /// <summary>Packed earth with pebbles.</summary>
    public static Texture Ground => _ground.Value;
    /// <summary>Running-bond brick, four bricks across and eight rows to a tile.</summary>
    public static Texture Brick => _brick.Value;
    /// <summary>Short grass with lighter and drier patches.</summary>
    public static Texture Grass => _grass.Value;
    /// <summary>Clay roof tiles in staggered rows.</summary>
    public static Texture RoofTiles => _roof.Value;
    /// <summary>A crate face: framed boards with a diagonal brace, for 0..1 face UVs.</summary>
    public static Texture Crate => _crate.Value;
    public static Texture CamoWoodland => _camoWoodland.Value;
    public static Texture CamoDesert => _camoDesert.Value;
    /// <summary>Grey blocky (digital) camouflage.</summary>
    public static Texture CamoUrban => _camoUrban.Value;
    /// <summary>Navy and slate camouflage.</summary>
    public static Texture CamoNight => _camoNight.Value;
    /// <summary>White and ice-grey blocky camouflage.</summary>
    public static Texture CamoArctic => _camoArctic.Value;
    /// <summary>Olive and black stripes.</summary>
    public static Texture CamoTiger => _camoTiger.Value;
    /// <summary>Dark blued gun steel: a gun's plain finish.</summary>
    public static Texture Gunmetal => _gunmetal.Value;
    /// <summary>Brushed gold.</summary>
    public static Texture Gold => _gold.Value;
    /// <summary>Night sky strip (256x128): zenith at the top, horizon three quarters down, stars; wraps sideways.</summary>
    public static Texture SkyNight => _skyNight.Value;
    /// <summary>Dusk sky strip (256x128): violet zenith, ochre horizon, a low sun at the middle column; wraps sideways.</summary>
    public static Texture SkyDusk => _skyDusk.Value;
    /// <summary>White radial halo with alpha falling to zero at the edge (lamp halo, muzzle flash, smoke puff).</summary>
    public static Texture Glow => _glow.Value;
    /// <summary>White disc for the shadow under a person: alpha full over the middle third, then falling softly to zero at the edge.</summary>
    public static Texture ContactBlob => _contactBlob.Value;
    /// <summary>Dark red full-screen pain overlay: clear in the middle, alpha growing toward the edges.</summary>
    public static Texture Vignette => _vignette.Value;

    /// <summary>Gun skin k (0 to 7): 0 plain gunmetal, then woodland, desert, urban, night, arctic, tiger, gold.</summary>
    public static Texture GunSkin(int k) => (k & 7) switch
    {
        1 => CamoWoodland,
        2 => CamoDesert,
        3 => CamoUrban,
        4 => CamoNight,
        5 => CamoArctic,
        6 => CamoTiger,
        7 => Gold,
        _ => Gunmetal,
    };

    /// <summary>Every texture, by name, for warming and checks.</summary>
    public static IReadOnlyList<ContentEntry<Texture>> All { get; } = new ContentEntry<Texture>[]
    {
        new("White", () => White), new("Fade", () => Fade), new("Concrete", () => Concrete), new("Wood", () => Wood),
        new("Metal", () => Metal), new("RustyMetal", () => RustyMetal), new("Sand", () => Sand),
        new("Ground", () => Ground), new("Brick", () => Brick), new("Grass", () => Grass),
        new("RoofTiles", () => RoofTiles), new("Crate", () => Crate), new("CamoWoodland", () => CamoWoodland),
        new("CamoDesert", () => CamoDesert), new("CamoUrban", () => CamoUrban), new("CamoNight", () => CamoNight),
        new("CamoArctic", () => CamoArctic), new("CamoTiger", () => CamoTiger), new("Gunmetal", () => Gunmetal),
        new("Gold", () => Gold), new("SkyNight", () => SkyNight), new("SkyDusk", () => SkyDusk),
        new("Glow", () => Glow), new("ContactBlob", () => ContactBlob), new("Vignette", () => Vignette),
    };

    // ---- generators (internal so benchmarks can time a fresh build) -------------------------------------------

    private static Color Hex(uint rgb) => Color.FromHex(rgb);

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Tileable fractal noise at a pixel of a square texture of <paramref name="size"/> with <paramref name="cells"/> lattice cells across.</summary>
    private static float Tile(int x, int y, int size, int cells, uint seed, int octaves = 4, float gain = 0.5f) =>
        Fbm(x * (float)cells / size, y * (float)cells / size, seed, octaves, cells, gain);

    /// <summary>Per-pixel grain from -1 to 1.</summary>
    private static float Grain(int x, int y, uint seed) => Hash01(x, y, seed) * 2f - 1f;

    internal static Texture MakeConcrete()
    {
        var baseC = Hex(0x80858C);
        return Create("Concrete", S, S, (x, y) =>
        {
            float broad = Tile(x, y, S, 4, 1, 5);
            float fine = Tile(x, y, S, 32, 2, 2);
            float k = 0.86f + 0.22f * broad + 0.06f * fine + 0.035f * Grain(x, y, 3);
            var pits = Cellular(x * 24f / S, y * 24f / S, 4, 24);
            if (pits.F1 < 0.09f) k -= 0.12f * (1f - pits.F1 / 0.09f);
            // Form seams: a shallow groove with a lit lower lip.
            int sy = y % (S / 2), sx = x % (S / 2);
            if (sy == 0 || sx == 0) k *= 0.72f;
            else if (sy == 1 || sx == 1) k *= 1.06f;
            // Faint damp streaks running down.
            float streak = ValueNoise(x * 16f / S, y * 1f / S, 5, 16);
            k -= 0.05f * Smoothstep(0.6f, 0.9f, streak);
            return Shade(baseC, k);
        });
    }

    internal static Texture MakeWood()
    {
        const int plank = 32;
        Color dark = Hex(0x5C3E26), light = Hex(0x9C7448);
        return Create("Wood", S, S, (x, y) =>
        {
            int row = y / plank, inRow = y % plank;
            int joint = (int)(Hash01(row, 0, 11) * S);
            int local = Wrap(x - joint, S);
            int board = row * 2 + (local < S / 2 ? 0 : 1);
            float tint = Hash01(board, 1, 12);
            float warp = Fbm(x * 2f / S, y * 16f / S, 13u + (uint)board, 3, 2);
            float lines = 0.5f + 0.5f * MathF.Sin(inRow * 0.55f + warp * 18f + tint * 6f);
            float t = 0.25f + 0.45f * tint + 0.18f * Smoothstep(0.55f, 1f, lines) - 0.1f * Smoothstep(0.25f, 0f, lines);
            var c = Color.Lerp(dark, light, t);
            float k = 1f + 0.05f * Grain(x, y, 14);
            // Gaps between boards and butt joints.
            if (inRow == 0) k *= 0.45f;
            else if (inRow == 1) k *= 0.8f;
            else if (inRow == plank - 1) k *= 1.08f;
            int toJoint = Math.Min(local % (S / 2), S / 2 - local % (S / 2));
            if (toJoint == 0) k *= 0.5f;
            // Nail heads near each joint.
            if ((local % (S / 2) is 4 or 5) && (inRow is 7 or 8 or 23 or 24)) k *= 0.55f;
            return Shade(c, k);
        });
    }

    internal static Texture MakeMetal(string name, float rust, uint seed)
    {
        Color steel = Hex(0x7A8088), rustDark = Hex(0x5A3018), rustLight = Hex(0x9A5A2C);
        return Create(name, S, S, (x, y) =>
        {
            // Brushing: noise stretched along the rows.
            float brush = ValueNoise(x * 2f / S, y * 96f / S, seed, 2) * 0.6f + ValueNoise(x * 8f / S, y * 192f / S, seed + 1, 8) * 0.4f;
            float k = 0.9f + 0.16f * brush + 0.05f * Tile(x, y, S, 4, seed + 2, 3) + 0.02f * Grain(x, y, seed + 3);
            var c = Shade(steel, k);
            // Rust blotches, denser toward seams.
            int sx = x % (S / 2), sy = y % (S / 2);
            int seamDist = Math.Min(Math.Min(sx, S / 2 - sx), Math.Min(sy, S / 2 - sy));
            float m = Tile(x, y, S, 6, seed + 4, 5) + rust - 0.85f + 0.12f * Smoothstep(14f, 0f, seamDist);
            if (m > 0f)
            {
                float speck = Tile(x, y, S, 48, seed + 5, 2);
                var r = Color.Lerp(rustDark, rustLight, speck);
                c = Color.Lerp(c, r, Smoothstep(0f, 0.08f, m));
            }
            // Panel seams and rivets.
            if (sx == 0 || sy == 0) c = Shade(c, 0.55f);
            else if (sx == 1 || sy == 1) c = Shade(c, 1.12f);
            int ry = y % 32 - 16, rx = x % 32 - 16;
            int dv = (sx - 8) * (sx - 8) + ry * ry, dh = rx * rx + (sy - 8) * (sy - 8);
            if (dv <= 6 || dh <= 6)
            {
                int ox = dv <= 6 ? sx - 8 : rx, oy = dv <= 6 ? ry : sy - 8;
                c = Shade(c, ox + oy < 0 ? 1.3f : 0.7f);
            }
            return c;
        });
    }

    internal static Texture MakeSand()
    {
        Color low = Hex(0xB08A58), high = Hex(0xD8B884);
        return Create("Sand", S, S, (x, y) =>
        {
            float warp = Tile(x, y, S, 3, 51, 3);
            float ripple = 0.5f + 0.5f * MathF.Sin((y * 10f / S + warp * 2.2f + Tile(x, y, S, 2, 52, 2) * 1.5f) * MathF.Tau);
            float t = 0.45f + 0.25f * Tile(x, y, S, 5, 53, 4) + 0.18f * (ripple - 0.5f);
            var c = Color.Lerp(low, high, t);
            float k = 1f + 0.07f * Grain(x, y, 54);
            var peb = Cellular(x * 40f / S, y * 40f / S, 55, 40);
            if (peb.F1 < 0.12f && peb.CellValue > 0.8f) k *= peb.CellValue > 0.9f ? 0.75f : 1.12f;
            return Shade(c, k);
        });
    }

    internal static Texture MakeGround()
    {
        Color a = Hex(0x4E4234), b = Hex(0x6E5E48), pebble = Hex(0x766C5E);
        return Create("Ground", S, S, (x, y) =>
        {
            float n = Tile(x, y, S, 5, 61, 5);
            var c = Color.Lerp(a, b, n);
            float k = 1f + 0.08f * Grain(x, y, 62) + 0.08f * (Tile(x, y, S, 32, 63, 2) - 0.5f);
            var p = Cellular(x * 20f / S, y * 20f / S, 64, 20, 0.8f);
            float r = 0.12f + 0.16f * p.CellValue;
            if (p.CellValue > 0.7f && p.F1 < r)
            {
                // Pebble lit from the top-left: brighter toward that side of its cell.
                float lit = p.F1 / r;
                c = Color.Lerp(c, Shade(pebble, 0.8f + 0.3f * Hash01((int)p.CellId, 0, 65)), 0.75f);
                k *= 1.05f - 0.3f * lit;
            }
            // Darker damp patches.
            k *= 1f - 0.18f * Smoothstep(0.6f, 0.8f, Tile(x, y, S, 3, 66, 3));
            return Shade(c, k);
        });
    }

    internal static Texture MakeBrick()
    {
        const int bw = 64, bh = 32, mortar = 3;
        Color brickA = Hex(0x6E3C30), brickB = Hex(0x8A5646), mortarC = Hex(0x9A968C);
        return Create("Brick", S, S, (x, y) =>
        {
            int row = y / bh;
            int xs = x + (row % 2 == 1 ? bw / 2 : 0);
            int col = (xs / bw) % (S / bw);
            int lx = xs % bw, ly = y % bh;
            float dust = 0.04f * Grain(x, y, 71);
            if (lx < mortar || ly < mortar)
                return Shade(mortarC, 0.9f + 0.15f * Tile(x, y, S, 16, 72, 2) + dust);
            float tone = Hash01(col, row, 73);
            var c = Color.Lerp(brickA, brickB, tone);
            float k = 0.92f + 0.16f * Tile(x, y, S, 16, 74, 3) + dust;
            // Soft bevel: lit top-left, shaded bottom-right, chipped corners.
            if (lx < mortar + 2 || ly < mortar + 2) k *= 1.08f;
            if (lx > bw - 3 || ly > bh - 3) k *= 0.82f;
            if (Hash01(col, row, 75) > 0.85f) k *= 0.85f;
            return Shade(c, k);
        });
    }

    internal static Texture MakeGrass()
    {
        Color dark = Hex(0x2A3A20), mid = Hex(0x3E5430), dry = Hex(0x6A6A44);
        return Create("Grass", S, S, (x, y) =>
        {
            float patch = Tile(x, y, S, 4, 81, 4);
            var c = Color.Lerp(mid, dry, Smoothstep(0.55f, 0.8f, patch));
            // Blades: noise stretched vertically at a fine scale.
            float blades = ValueNoise(x * 96f / S, y * 24f / S, 82, 96) * 0.6f + ValueNoise(x * 160f / S, y * 48f / S, 83, 160) * 0.4f;
            c = Color.Lerp(dark, c, 0.35f + 0.75f * blades);
            float k = 1f + 0.06f * Grain(x, y, 84);
            if (Hash01(x, y, 85) > 0.996f) c = Hex(0xB8B070); // a few dry seed heads
            return Shade(c, k);
        });
    }

    internal static Texture MakeRoofTiles()
    {
        const int tw = 32, th = 32;
        Color clay = Hex(0x8C4A34), clayLight = Hex(0xA8664A);
        return Create("RoofTiles", S, S, (x, y) =>
        {
            int row = y / th;
            int xs = x + (row % 2 == 1 ? tw / 2 : 0);
            int col = (xs / tw) % (S / tw);
            float lx = (xs % tw + 0.5f) / tw, ly = (y % th + 0.5f) / th;
            var c = Color.Lerp(clay, clayLight, Hash01(col, row, 91));
            // Rounded across (a barrel tile), darker toward the lower edge where the next row overlaps.
            float round = MathF.Sin(lx * MathF.PI);
            float k = 0.7f + 0.35f * round;
            k *= 1.05f - 0.35f * ly * ly;
            if (ly > 0.92f) k *= 0.55f;
            k += 0.05f * Tile(x, y, S, 16, 92, 3) + 0.03f * Grain(x, y, 93);
            // Lichen on some tiles.
            if (Tile(x, y, S, 8, 94, 3) > 0.68f) c = Color.Lerp(c, Hex(0x6E7250), 0.5f);
            return Shade(c, k);
        });
    }

    internal static Texture MakeCrate()
    {
        const int n = 128, frame = 14;
        Color boardDark = Hex(0x6A4A2C), boardLight = Hex(0x9A7446), frameC = Hex(0x80603A);
        return Create("Crate", n, n, (x, y) =>
        {
            float grain = Fbm(x * 1.5f / n, y * 20f / n, 101, 3);
            bool border = x < frame || y < frame || x >= n - frame || y >= n - frame;
            // The brace runs from the bottom-left to the top-right corner.
            float diag = MathF.Abs((x - frame) - ((n - 1 - frame) - y)) / 1.4142f;
            bool brace = !border && diag < frame * 0.55f;
            Color c;
            float k = 1f + 0.05f * Grain(x, y, 102);
            if (border || brace)
            {
                float g2 = border && (x < frame || x >= n - frame) && !(y < frame || y >= n - frame)
                    ? Fbm(x * 20f / n, y * 1.5f / n, 103, 3)
                    : brace ? Fbm((x + y) * 0.8f / n, (x - y) * 12f / n, 104, 3) : grain;
                c = Color.Lerp(frameC, boardLight, 0.3f + 0.5f * g2);
                int edge = border ? Math.Min(Math.Min(x, y), Math.Min(n - 1 - x, n - 1 - y)) : (int)(frame * 0.55f - diag);
                if (edge == 0) k *= 0.5f;
                else if (edge == frame - 1 && border) k *= 0.55f;
                else if (edge == 1) k *= 1.15f;
                // Nails at the frame corners.
                int cx = x < n / 2 ? x : n - 1 - x, cy = y < n / 2 ? y : n - 1 - y;
                if (border && (cx - 7) * (cx - 7) + (cy - 7) * (cy - 7) <= 3) k *= 0.45f;
            }
            else
            {
                int boardW = (n - 2 * frame) / 4;
                int bx = (x - frame) / boardW, lx = (x - frame) % boardW;
                float tone = Hash01(bx, 0, 105);
                c = Color.Lerp(boardDark, boardLight, 0.25f + 0.4f * tone + 0.3f * grain);
                if (lx == 0) k *= 0.5f;
                else if (lx == boardW - 1) k *= 0.8f;
                // Shadow of the frame and brace on the boards.
                if (x < frame + 3 || y < frame + 3) k *= 0.8f;
                if (diag < frame * 0.55f + 2f) k *= 0.75f;
            }
            return Shade(c, k);
        });
    }

    /// <summary>Layered blob camouflage: three shapes over a base colour, with warped edges.</summary>
    internal static Texture MakeCamo(string name, uint seed, Color baseC, Color c1, Color c2, Color c3)
    {
        return Create(name, S, S, (x, y) =>
        {
            float wx = (Tile(x, y, S, 4, seed, 3) - 0.5f) * 28f, wy = (Tile(x, y, S, 4, seed + 1, 3) - 0.5f) * 28f;
            int px = Wrap((int)(x + wx), S), py = Wrap((int)(y + wy), S);
            var c = baseC;
            if (Tile(px, py, S, 4, seed + 2, 4) > 0.56f) c = c1;
            if (Tile(px, py, S, 5, seed + 3, 4) > 0.6f) c = c2;
            if (Tile(px, py, S, 6, seed + 4, 4) > 0.66f) c = c3;
            return Shade(c, 0.95f + 0.1f * Tile(x, y, S, 32, seed + 5, 2) + 0.03f * Grain(x, y, seed + 6));
        });
    }

    /// <summary>Blocky (digital) camouflage: the same layering sampled on an 8-pixel grid.</summary>
    internal static Texture MakeDigitalCamo(string name, uint seed, Color baseC, Color c1, Color c2, Color c3)
    {
        const int block = 8;
        return Create(name, S, S, (x, y) =>
        {
            int bx = x / block * block + block / 2, by = y / block * block + block / 2;
            float jitter = Hash01(x / block, y / block, seed) * 0.08f;
            var c = baseC;
            if (Tile(bx, by, S, 4, seed + 2, 3) + jitter > 0.56f) c = c1;
            if (Tile(bx, by, S, 5, seed + 3, 3) + jitter > 0.62f) c = c2;
            if (Tile(bx, by, S, 7, seed + 4, 3) + jitter > 0.68f) c = c3;
            return Shade(c, 0.97f + 0.06f * Tile(x, y, S, 32, seed + 5, 2) + 0.02f * Grain(x, y, seed + 6));
        }, filter: TextureFilter.Bilinear);
    }

    internal static Texture MakeTigerCamo()
    {
        Color baseC = Hex(0x7A7A50), green = Hex(0x4A5632), black = Hex(0x181812);
        return Create("CamoTiger", S, S, (x, y) =>
        {
            float warp = Tile(x, y, S, 3, 111, 3) * 3f;
            float stripe = MathF.Sin((y * 6f / S + warp + Tile(x, y, S, 8, 112, 2) * 0.6f) * MathF.Tau);
            float breakUp = Tile(x, y, S, 6, 113, 3);
            var c = baseC;
            if (stripe > 0.2f && breakUp > 0.35f) c = green;
            if (stripe > 0.55f && breakUp > 0.45f) c = black;
            return Shade(c, 0.96f + 0.08f * Tile(x, y, S, 32, 114, 2));
        });
    }

    internal static Texture MakeGunmetal()
    {
        Color a = Hex(0x2A2E34), b = Hex(0x3E444C);
        return Create("Gunmetal", S, S, (x, y) =>
        {
            float brush = ValueNoise(x * 2f / S, y * 128f / S, 121, 2);
            var c = Color.Lerp(a, b, 0.3f + 0.5f * brush + 0.2f * Tile(x, y, S, 4, 122, 3));
            return Shade(c, 1f + 0.04f * Grain(x, y, 123));
        });
    }

    internal static Texture MakeGold()
    {
        Color a = Hex(0x9A7424), b = Hex(0xE6C25C);
        return Create("Gold", S, S, (x, y) =>
        {
            float brush = ValueNoise(x * 2f / S, y * 128f / S, 131, 2) * 0.7f + ValueNoise(x * 4f / S, y * 40f / S, 132, 4) * 0.3f;
            var c = Color.Lerp(a, b, 0.25f + 0.6f * brush + 0.15f * Tile(x, y, S, 3, 133, 3));
            return Shade(c, 1f + 0.04f * Grain(x, y, 134));
        });
    }

    internal static Texture MakeSkyNight()
    {
        const int w = 256, h = 128, horizon = 96;
        Color zenith = Hex(0x05070F), low = Hex(0x1A2233), haze = Hex(0x2A3444), ground = Hex(0x0C0F16);
        return Create("SkyNight", w, h, (x, y) =>
        {
            if (y >= horizon) return Color.Lerp(haze, ground, (y - horizon) / 8f);
            float e = 1f - (float)y / horizon; // 0 at the horizon, 1 at the zenith
            var c = Color.Lerp(low, zenith, MathF.Pow(e, 0.6f));
            c = Color.Lerp(c, haze, Smoothstep(0.12f, 0f, e) * 0.8f);
            // Thin high cloud, lit blue-grey by the moon.
            float cloud = Fbm(x * 6f / w, y * 12f / w, 141, 5, 6);
            c = Color.Lerp(c, Hex(0x2C3648), Smoothstep(0.55f, 0.8f, cloud) * 0.45f * (0.3f + e));
            // Stars: denser and brighter high up, hidden by cloud.
            float starHash = Hash01(x, y, 142);
            float density = 0.012f * Smoothstep(0.05f, 0.5f, e);
            if (starHash < density)
            {
                float b = 0.45f + 0.55f * Hash01(x, y, 143);
                b *= 1f - Smoothstep(0.5f, 0.75f, cloud);
                c = Color.Lerp(c, Hash01(x, y, 144) > 0.8f ? Hex(0xFFE8C8) : Hex(0xDCE6FF), b);
            }
            // A few bright stars with a small cross.
            for (int i = 0; i < 14; i++)
            {
                int sx = (int)(Hash01(i, 0, 145) * w), sy = (int)(Hash01(i, 1, 145) * horizon * 0.7f);
                int dx = Math.Abs(x - sx), dy = Math.Abs(y - sy);
                if (dx + dy == 0) c = Color.White;
                else if (dx + dy == 1) c = Color.Lerp(c, Hex(0xC8D4F0), 0.55f);
            }
            return c;
        }, filter: TextureFilter.Bilinear);
    }

    internal static Texture MakeSkyDusk()
    {
        const int w = 256, h = 128, horizon = 96, sunX = 128, sunY = 88;
        Color zenith = Hex(0x2A2C4E), mid = Hex(0x9A5A50), low = Hex(0xE8A458), haze = Hex(0xD8A46A), ground = Hex(0x6A4A30);
        return Create("SkyDusk", w, h, (x, y) =>
        {
            if (y >= horizon) return Color.Lerp(haze, ground, (y - horizon) / 10f);
            float e = 1f - (float)y / horizon;
            var c = e > 0.45f ? Color.Lerp(mid, zenith, (e - 0.45f) / 0.55f) : Color.Lerp(low, mid, e / 0.45f);
            // Low sun glow, wider sideways.
            float dx = Math.Min(Math.Abs(x - sunX), w - Math.Abs(x - sunX)) / 60f, dy = (y - sunY) / 26f;
            float glow = MathF.Exp(-(dx * dx + dy * dy));
            c = Color.Lerp(c, Hex(0xFFD890), glow * 0.75f);
            float disc = MathF.Sqrt((x - sunX) * (x - sunX) + (y - sunY) * (y - sunY));
            if (disc < 5f) c = Color.Lerp(Hex(0xFFF0C8), c, Smoothstep(3.5f, 5f, disc));
            // Streaky clouds, dark above and lit from below near the sun.
            float cloud = Fbm(x * 4f / w, y * 16f / w, 151, 5, 4);
            float band = Smoothstep(0.1f, 0.3f, e) * Smoothstep(0.75f, 0.45f, e);
            float m = Smoothstep(0.52f, 0.75f, cloud) * band;
            var cloudC = Color.Lerp(Hex(0x5E4050), Hex(0xF0A060), 0.3f + 0.7f * glow);
            c = Color.Lerp(c, cloudC, m * 0.7f);
            return Shade(c, 1f + 0.015f * Grain(x, y, 152));
        }, filter: TextureFilter.Bilinear);
    }

    internal static Texture MakeGlow()
    {
        const int n = 128;
        return Create("Glow", n, n, (x, y) =>
        {
            float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
            float r2 = dx * dx + dy * dy;
            float a = MathF.Exp(-r2 * 4.5f) - MathF.Exp(-4.5f);
            a = MathF.Max(0f, a / (1f - MathF.Exp(-4.5f)));
            return new Color(1f, 1f, 1f, r2 >= 1f ? 0f : a);
        }, repeat: false, filter: TextureFilter.Bilinear);
    }

    internal static Texture MakeContactBlob()
    {
        const int n = 64;
        return Create("ContactBlob", n, n, (x, y) =>
        {
            float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
            float t = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - 0.3f) / 0.7f, 0f, 1f);
            return new Color(1f, 1f, 1f, 1f - t * t * (3f - 2f * t));
        }, repeat: false, filter: TextureFilter.Bilinear);
    }

    internal static Texture MakeVignette()
    {
        return Create("Vignette", S, S, (x, y) =>
        {
            float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy) / 1.4142f; // 1 at the corners
            float ragged = (Tile(x, y, S, 6, 161, 4) - 0.5f) * 0.25f;
            float a = Smoothstep(0.35f, 0.95f, r + ragged);
            var c = Color.Lerp(Hex(0x8A0C0C), Hex(0x3A0404), a);
            return c.WithAlpha(a * 0.9f);
        }, repeat: false, filter: TextureFilter.Bilinear);
    }

    internal static Texture MakeScopeReticle()
    {
        const int n = 512;
        return Create("ScopeReticle", n, n, (x, y) =>
        {
            float px = 1f / n;
            float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 0.985f) return Color.Black;
            // the eyepiece's rim darkens inward, so the round view fades into the black round it
            float rim = Smoothstep(0.86f, 0.985f, r);
            float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
            // fine lines through the middle, thick posts from half way out
            float fine = 1.6f * px, post = 7f * px;
            bool line = (ax < fine && ay > 0.02f) || (ay < fine && ax > 0.02f);
            bool thick = (ax < post && ay > 0.5f) || (ay < post && ax > 0.5f);
            // range marks every tenth of the radius along the fine lines
            bool mark = false;
            for (int k = 1; k < 5 && !mark; k++)
            {
                float at = k * 0.1f;
                mark = (MathF.Abs(ay - at) < 1.6f * px && ax < 0.018f) || (MathF.Abs(ax - at) < 1.6f * px && ay < 0.018f);
            }
            if (r < 0.008f) return new Color(1f, 0.15f, 0.1f, 1f);
            if (line || thick || mark) return new Color(0.02f, 0.02f, 0.02f, 1f);
            return new Color(0f, 0f, 0f, 0.92f * rim * rim);
        }, repeat: false, filter: TextureFilter.Bilinear);
    }
}
