using System.Globalization;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Screens;

/// <summary>
/// The two guns and their skins chosen outside the armory (the command line's --gun1, --gun2, --skin1, --skin2,
/// for testing and for players who skip the armory). Guns not bought yet are allowed.
/// </summary>
public sealed record GunChoice(int Gun1, int Gun2, int Skin1, int Skin2)
{
    /// <summary>
    /// Checks the given values; a gun left out keeps the game's default unless the other gun took it, then it
    /// takes the other default. Error text for a number outside 1 to 7, two equal guns or a skin outside 0 to 7.
    /// </summary>
    public static GunChoice? Resolve(string? gun1, string? gun2, string? skin1, string? skin2, out string? error)
    {
        error = null;
        var defaults = new GameManager();
        if (!Number(gun1, "--gun1", 1, GunCatalog.Count, out int? g1, ref error) || !Number(gun2, "--gun2", 1, GunCatalog.Count, out int? g2, ref error)
            || !Number(skin1, "--skin1", 0, GunCatalog.SkinCount - 1, out int? s1, ref error)
            || !Number(skin2, "--skin2", 0, GunCatalog.SkinCount - 1, out int? s2, ref error))
            return null;
        if (g1 is { } a && g2 is { } b && a == b)
        {
            error = "--gun1 and --gun2 must be two different guns (both are " + a + ")";
            return null;
        }
        int first = g1 ?? (g2 == defaults.Gun1 ? defaults.Gun2 : defaults.Gun1);
        int second = g2 ?? (first == defaults.Gun2 ? defaults.Gun1 : defaults.Gun2);
        return new GunChoice(first, second, s1 ?? 0, s2 ?? 0);
    }

    private static bool Number(string? text, string option, int min, int max, out int? value, ref string? error)
    {
        value = null;
        if (text == null) return true;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max)
        {
            value = v;
            return true;
        }
        error = option + " needs a whole number from " + min + " to " + max + " (got \"" + text + "\")";
        return false;
    }

    /// <summary>Writes the choice into the game state, as the armory would.</summary>
    public void Apply(GameManager gm)
    {
        gm.Gun1 = Gun1;
        gm.Gun2 = Gun2;
        gm.WeaponsTexture[Gun1 - 1] = Skin1;
        gm.WeaponsTexture[Gun2 - 1] = Skin2;
    }
}
