/*
 * Supplies each ad network with the game's own advertisements: a headline, text, a button label
 * and one or more pictures, chosen by ad format. The gun and town pictures are drawn in code the
 * first time a creative needs them and then shared by later creatives, while the backdrop comes
 * from the menu art. Each drawing starts with a sky that fills the canvas, then lays opaque boxes
 * and a blended glow over it, so the order of the calls decides what covers what.
 */
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.SceneData;

namespace DuskRaid.Game.Ads;

/// <summary>
/// The game's own advertisements, handed to every network: the night compound, the western town and the
/// armory's guns, on pictures painted in the menus' palette.
/// </summary>
public sealed class HouseAds : IAdCreativeSource
{
    /// <summary>
    /// Static fields initialise in textual order, so this instance is built while the two pictures
    /// below are still null; a constructor must not read them.
    /// </summary>
    public static readonly HouseAds Instance = new();

    /// <summary>
    /// Lazy runs the painter on the first read of Value and makes other threads wait for that one
    /// result. A banner never triggers it, since it uses the backdrop alone.
    /// </summary>
    private static readonly Lazy<Texture> _guns = new(() => HouseArt.Guns());
    private static readonly Lazy<Texture> _western = new(() => HouseArt.Western());

    /// <summary>
    /// The format alone picks the creative, and any format without its own arm gets the armory one,
    /// so the result is never null.
    /// </summary>
    public AdCreative CreativeFor(AdFormat format, string unit) => format switch
    {
        AdFormat.Banner => new AdCreative
        {
            Headline = "Dusk Raid: the western town is open",
            Body = "Seven guns, two maps, a night to survive",
            CallToAction = "Play now",
            Pictures = [new AdPicture(MenuArt.Backdrop, "")],
        },
        AdFormat.RewardedVideo => new AdCreative
        {
            Headline = "Raid the compound before dawn",
            Body = "Clear the night map, take the western town, and fit your two favourite guns with new skins.",
            CallToAction = "Keep playing",
            Pictures =
            [
                new AdPicture(MenuArt.Backdrop, "Night compound: hold the yard till dawn"),
                new AdPicture(_guns.Value, "Seven guns to buy and upgrade"),
                new AdPicture(_western.Value, "Western town: dust, saloons and ambushes"),
            ],
        },
        _ => new AdCreative
        {
            Headline = "New in the armory: seven guns, new skins",
            Body = "Upgrade damage and clip size, then take them to the night compound and the western town.",
            CallToAction = "To the armory",
            Pictures =
            [
                new AdPicture(_guns.Value, "From the pistol to the anti-materiel rifle"),
                new AdPicture(MenuArt.Backdrop, "Night compound: thirty levels of raids"),
            ],
        },
    };

    /// <summary>
    /// The interface permits null, so this explicit version only widens the return type; the call
    /// binds to the public method and does not recurse.
    /// </summary>
    AdCreative? IAdCreativeSource.CreativeFor(AdFormat format, string unit) => CreativeFor(format, unit);
}

/// <summary>Pictures of the house advertisements, painted pixel by pixel once per process.</summary>
internal static class HouseArt
{
    private const int W = 1024, H = 420;

    private static readonly Color Accent = Color.FromHex(0xF2A93B);

    public static Texture Guns()
    {
        var t = new Texture("house-guns", W, H);
        Sky(t, Color.FromHex(0x0B1020), Color.FromHex(0x2A2440), Color.FromHex(0x8A4B3A));
        // A rifle across the picture: stock, receiver, magazine, grip, barrel, scope; lit along its top edge.
        Color body = Color.FromHex(0x101319), rim = Accent;
        Box(t, 150, 200, 220, 70, body);          // stock
        Box(t, 330, 180, 330, 80, body);          // receiver
        Box(t, 660, 200, 260, 26, body);          // barrel
        Box(t, 900, 192, 40, 40, body);           // muzzle
        Box(t, 470, 255, 60, 110, body);          // magazine
        Box(t, 380, 255, 50, 90, body);           // grip
        Box(t, 420, 140, 180, 34, body);          // scope
        Box(t, 400, 150, 30, 14, body);
        Box(t, 590, 150, 30, 14, body);
        // The rim strips are 4 pixels high and end where the part below begins: 196 + 4 meets the
        // stock's top at 200.
        Box(t, 150, 196, 220, 4, rim);
        Box(t, 330, 176, 330, 4, rim);
        Box(t, 660, 196, 260, 4, rim);
        Box(t, 420, 136, 180, 4, rim);
        // Drawn last, so the light also tints the muzzle; the part of the circle past the right
        // edge is clipped.
        Glow(t, 940, 212, 120f, Accent);
        t.MarkChanged();
        return t;
    }

    public static Texture Western()
    {
        var t = new Texture("house-western", W, H);
        Sky(t, Color.FromHex(0x2B1B3A), Color.FromHex(0xB4553A), Color.FromHex(0xF2A93B));
        // Drawn before the mesas and houses, so they stand as dark shapes in front of the light.
        Glow(t, 700, 300, 150f, Color.FromHex(0xFFD27A));
        // Mesas far away, then the town's false fronts and a water tower against the dusk.
        Color far = Color.FromHex(0x5A2E3A), near = Color.FromHex(0x1A0F14);
        Box(t, 0, 290, 260, 130, far);
        Box(t, 40, 260, 170, 40, far);
        Box(t, 760, 280, 264, 140, far);
        Box(t, 820, 250, 150, 40, far);
        int[] fronts = [60, 150, 250, 330, 440, 540, 610, 720, 830, 930];
        for (int i = 0; i < fronts.Length; i++)
        {
            // Varies the heights between 60 and 109 without randomness: i = 1 gives 97, i = 2
            // gives 84. The extra 40 below carries every front down to the picture's bottom edge.
            int h = 60 + (i * 37 % 50);
            Box(t, fronts[i], H - 40 - h, 84, h + 40, near);
            if (i % 3 == 1) Box(t, fronts[i] + 30, H - 40 - h + 20, 18, 16, Accent);
        }
        Box(t, 480, 200, 70, 60, near);
        Box(t, 490, 260, 8, 120, near);
        Box(t, 532, 260, 8, 120, near);
        t.MarkChanged();
        return t;
    }

    private static void Sky(Texture t, Color top, Color middle, Color horizon)
    {
        for (int y = 0; y < t.Height; y++)
        {
            float f = y / (float)(t.Height - 1);
            // Both branches give the middle colour at 0.6, so the gradient has no seam there.
            Color c = f < 0.6f ? Lerp(top, middle, f / 0.6f) : Lerp(middle, horizon, (f - 0.6f) / 0.4f);
            for (int x = 0; x < t.Width; x++)
            {
                // A faint ordered dither keeps the gradient from banding.
                float d = ((x * 7 + y * 13) % 5 - 2) / 512f;
                // The offset runs from -2/512 to 2/512 and is equal in all three channels, so it
                // shifts brightness, not tint.
                t.SetPixel(x, y, new Color(c.R + d, c.G + d, c.B + d));
            }
        }
    }

    private static void Box(Texture t, int x0, int y0, int w, int h, Color c)
    {
        // Bounds are half-open and clipped to the texture, so a box partly or wholly outside is
        // safe to pass.
        for (int y = Math.Max(0, y0); y < Math.Min(t.Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.Width, x0 + w); x++)
                t.SetPixel(x, y, c);
    }

    private static void Glow(Texture t, int cx, int cy, float radius, Color c)
    {
        int r = (int)radius;
        for (int y = Math.Max(0, cy - r); y < Math.Min(t.Height, cy + r); y++)
            for (int x = Math.Max(0, cx - r); x < Math.Min(t.Width, cx + r); x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius;
                if (d >= 1f) continue;
                // Strength falls with the square of the distance left: 0.8 at the centre, 0.2 at
                // half the radius, 0 at the rim, so no edge shows.
                float a = (1f - d) * (1f - d) * 0.8f;
                Color o = t.GetPixel(x, y);
                t.SetPixel(x, y, Lerp(o, c, a));
            }
    }

    /// <summary>
    /// k is not clamped, so callers keep it within 0 to 1; alpha is always 1, whatever the inputs
    /// hold.
    /// </summary>
    private static Color Lerp(Color a, Color b, float k) =>
        new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, 1f);
}
