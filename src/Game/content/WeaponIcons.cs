using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Content;

/// <summary>
/// The weapon grid's icons, one per weapon number 0 to 32, made once per process. Numbers 1 to 7 show the side
/// view of their gun model; the others a family shape. Every icon carries its number as a row of pips, so no two
/// are alike and the grid's pick (the first icon that matches) is always the right number.
/// </summary>
public static class WeaponIcons
{
    public const int Count = 33;
    public const int Size = 64;

    private static readonly Lazy<Texture>[] _icons = Make();
    private static readonly Lazy<Texture> _bullet = new(MakeBullet);
    private static readonly Lazy<Texture> _grenade = new(MakeGrenadeIcon);

    /// <summary>A cartridge standing up, white (the HUD tints it).</summary>
    public static Texture Bullet => _bullet.Value;

    /// <summary>A hand grenade, white.</summary>
    public static Texture Grenade => _grenade.Value;

    public static Texture Get(int weaponNumber) => _icons[Math.Clamp(weaponNumber, 0, Count - 1)].Value;

    public static List<Texture> All()
    {
        var list = new List<Texture>(Count);
        for (int i = 0; i < Count; i++) list.Add(Get(i));
        return list;
    }

    private static Lazy<Texture>[] Make()
    {
        var a = new Lazy<Texture>[Count];
        for (int i = 0; i < Count; i++)
        {
            int k = i;
            a[i] = new Lazy<Texture>(() => MakeIcon(k));
        }
        return a;
    }

    private static readonly Color Back = new(0.08f, 0.09f, 0.11f, 0.9f);
    private static readonly Color Ink = new(0.92f, 0.9f, 0.86f);
    private static readonly Color Accent = new(1f, 0.6f, 0.2f);

    internal static Texture MakeIcon(int number)
    {
        var t = new Texture("WeaponIcon" + number, Size, Size) { Repeat = false, Filter = TextureFilter.Bilinear };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                bool corner = (x < 3 || x > Size - 4) && (y < 3 || y > Size - 4);
                t.SetPixel(x, y, corner ? Color.Clear : Back);
            }
        if (number >= 1 && number <= 7) DrawGun(t, GunModels.Get(number - 1));
        else if (Weapons.FirearmFamilies.Models.TryGetValue(number, out var family)) DrawGun(t, FamilyGunModels.Get(family));
        else if (FamilyToolModels.ForNumber(number) is { } tool) DrawGun(t, tool.Model);
        else DrawFamily(t, number);
        // the number as pips along the bottom: binary, six places
        for (int bit = 0; bit < 6; bit++)
        {
            bool on = ((number >> bit) & 1) != 0;
            Fill(t, 6 + bit * 9, 4, 6, 5, on ? Accent : new Color(0.3f, 0.3f, 0.32f));
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>The model's side view (its parts' boxes seen along -X), fitted to the icon.</summary>
    private static void DrawGun(Texture t, GunModel model)
    {
        float minZ = float.MaxValue, maxZ = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in model.Parts)
        {
            if (p.Group.StartsWith("left", StringComparison.Ordinal)) continue;
            var b = p.Mesh.Bounds;
            minZ = MathF.Min(minZ, p.Position.Z + b.Min.Z);
            maxZ = MathF.Max(maxZ, p.Position.Z + b.Max.Z);
            minY = MathF.Min(minY, p.Position.Y + b.Min.Y);
            maxY = MathF.Max(maxY, p.Position.Y + b.Max.Y);
        }
        float scale = MathF.Min(52f / (maxZ - minZ), 40f / (maxY - minY));
        float ox = (Size - (maxZ - minZ) * scale) * 0.5f, oy = 14f + (44f - (maxY - minY) * scale) * 0.5f;
        foreach (var p in model.Parts)
        {
            if (p.Group.StartsWith("left", StringComparison.Ordinal)) continue;
            var b = p.Mesh.Bounds;
            int x0 = (int)(ox + (p.Position.Z + b.Min.Z - minZ) * scale);
            int x1 = (int)MathF.Ceiling(ox + (p.Position.Z + b.Max.Z - minZ) * scale);
            int y0 = (int)(oy + (p.Position.Y + b.Min.Y - minY) * scale);
            int y1 = (int)MathF.Ceiling(oy + (p.Position.Y + b.Max.Y - minY) * scale);
            Fill(t, x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0), p.Scope ? Accent : Ink);
        }
        if (model.Muzzles.Length > 1) Fill(t, 4, 54, 8, 6, Accent); // a pair
    }

    /// <summary>A simple family shape that varies with the number: length, height, stock and barrel.</summary>
    private static void DrawFamily(Texture t, int number)
    {
        if (number == 0)
        {
            // open hand: palm and fingers
            Fill(t, 22, 18, 20, 18, Ink);
            for (int f = 0; f < 4; f++) Fill(t, 22 + f * 5, 36, 4, 12 + (f % 2) * 3, Ink);
            Fill(t, 16, 24, 6, 5, Ink);
            return;
        }
        var rng = new GameRandom(9000 + number);
        int length = 24 + rng.Range(0, 30);
        int x = (Size - length) / 2;
        int height = 6 + rng.Range(0, 6);
        Fill(t, x, 34, length, height, Ink);                               // body
        Fill(t, x + length, 36, 6 + rng.Range(0, 10), 3, Ink);             // barrel
        Fill(t, x + 4 + rng.Range(0, 6), 34 - 10, 5, 10, Ink);             // grip
        if (number % 3 != 0) Fill(t, x - 8 - rng.Range(0, 6), 33, 8 + rng.Range(0, 4), 6, Ink); // stock
        if (number % 4 == 1) Fill(t, x + length / 2, 34 + height, 10, 4, Accent); // sight or scope
        if (number % 5 == 2) Fill(t, x + length / 2 - 3, 20, 5, 14, Ink);  // magazine
    }

    private static Texture MakeBullet()
    {
        var t = new Texture("BulletIcon", 16, 40) { Repeat = false };
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 16; x++)
            {
                float dx = (x + 0.5f - 8f) / 8f;
                bool tip = y < 14 && MathF.Abs(dx) < MathF.Sqrt(MathF.Max(0f, y / 14f));
                bool body = y >= 14 && y < 36 && MathF.Abs(dx) < 0.8f;
                bool rim = y >= 36 && MathF.Abs(dx) < 1f;
                t.SetPixel(x, y, tip || body || rim ? Color.White : Color.Clear);
            }
        return t;
    }

    private static Texture MakeGrenadeIcon()
    {
        var t = new Texture("GrenadeIcon", 34, 40) { Repeat = false };
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 34; x++)
            {
                float dx = (x + 0.5f - 15f) / 13f, dy = (y + 0.5f - 25f) / 14f;
                bool body = dx * dx + dy * dy < 1f;
                bool cap = y >= 5 && y < 12 && x >= 10 && x < 20;
                bool lever = y >= 6 && y < 22 && x >= 20 && x < 24;
                bool ring = y >= 1 && y < 8 && MathF.Abs(MathF.Sqrt((x - 8f) * (x - 8f) + (y - 4f) * (y - 4f)) - 3f) < 1.2f;
                t.SetPixel(x, y, body || cap || lever || ring ? Color.White : Color.Clear);
            }
        return t;
    }

    private static void Fill(Texture t, int x, int y, int w, int h, Color c)
    {
        for (int j = Math.Max(0, y); j < Math.Min(Size, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(Size, x + w); i++)
                t.SetPixel(i, Size - 1 - j, c); // y counts up from the bottom row
    }
}
