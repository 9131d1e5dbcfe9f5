namespace DuskRaid.Game.Screens;

/// <summary>One step of the shopping list: buy a gun, or raise its damage or clip level up to <see cref="UpTo"/>.</summary>
public readonly record struct ShoppingStep(ShoppingKind Kind, int Gun, int UpTo = 0);

public enum ShoppingKind { Buy, Damage, Clip }

/// <summary>What a player owns at the start of a level: the guns carried, every owned gun and the upgrade levels, by
/// the catalog's keys, and the coins it cost and left.</summary>
public sealed class Loadout
{
    public int Level { get; init; }
    public int Earned { get; init; }
    public int Spent { get; set; }
    public int Left => Earned - Spent;

    /// <summary>Catalog indices of the guns owned (the two from the start included).</summary>
    public SortedSet<int> Owned { get; } = new() { 0, 2 };

    /// <summary>Upgrade levels under the catalog's damage and clip keys; a key not listed is level 0.</summary>
    public SortedDictionary<string, int> Upgrades { get; } = new(StringComparer.Ordinal);

    /// <summary>Gun numbers carried into the level: the second one is the main gun.</summary>
    public int Gun1 { get; set; } = 1;
    public int Gun2 { get; set; } = 3;

    public int LevelOf(string key) => Upgrades.TryGetValue(key, out int l) ? l : 0;

    /// <summary>The preference store's integer keys this loadout stands for: lock keys of bought guns and upgrade levels.</summary>
    public SortedDictionary<string, int> PreferenceInts()
    {
        var ints = new SortedDictionary<string, int>(Upgrades, StringComparer.Ordinal);
        foreach (int g in Owned)
            if (GunCatalog.Entry(g) is { OwnedFromStart: false } e) ints[e.LockKey] = 1;
        return ints;
    }
}

/// <summary>
/// The guns and upgrades a player can afford by the start of a level of the night compound: what levels 1 to L − 1
/// pay on a win (50 × level + 50, and 20 a kill) spent down a fixed shopping list, each step bought as soon as the
/// coins cover it and the list followed in order (a player saves for the next thing he wants rather than spend on
/// something lower on his list).
/// </summary>
public static class AffordableLoadout
{
    /// <summary>Coins of a won level with <paramref name="kills"/> kills.</summary>
    public static int WinPay(int level, int kills) => 50 * level + 50 + 20 * kills;

    /// <summary>Kills of a won level: its number plus one.</summary>
    public static int KillsToWin(int level) => level + 1;

    /// <summary>The order a player spends in: the double pistol for close work while he saves, the rifle and its
    /// damage, the shotgun for close quarters, the long rifle for far, then the rest.</summary>
    public static readonly ShoppingStep[] ShoppingList =
    [
        new(ShoppingKind.Buy, 1),
        new(ShoppingKind.Buy, 4),
        new(ShoppingKind.Damage, 4, 3),
        new(ShoppingKind.Clip, 4, 2),
        new(ShoppingKind.Damage, 4, 6),
        new(ShoppingKind.Buy, 5),
        new(ShoppingKind.Damage, 5, 3),
        new(ShoppingKind.Damage, 4, 10),
        new(ShoppingKind.Clip, 5, 3),
        new(ShoppingKind.Buy, 6),
        new(ShoppingKind.Damage, 6, 3),
        new(ShoppingKind.Damage, 5, 6),
        new(ShoppingKind.Clip, 4, 6),
        new(ShoppingKind.Clip, 5, 6),
        new(ShoppingKind.Damage, 5, 10),
    ];

    /// <summary>Coins paid by levels 1 to <paramref name="level"/> − 1, each won with <paramref name="kills"/> of it
    /// (by default <see cref="KillsToWin"/>).</summary>
    public static int Earned(int level, Func<int, int>? kills = null)
    {
        int sum = 0;
        for (int l = 1; l < level; l++) sum += WinPay(l, (kills ?? KillsToWin)(l));
        return sum;
    }

    /// <summary>The loadout at the start of <paramref name="level"/>.</summary>
    public static Loadout For(int level, Func<int, int>? kills = null)
    {
        var o = new Loadout { Level = level, Earned = Earned(level, kills) };
        foreach (var step in ShoppingList)
            if (!Take(o, step)) break;
        Carry(o);
        return o;
    }

    /// <summary>Buys the step whole, one upgrade level at a time; false when the coins ran out before its end.</summary>
    private static bool Take(Loadout o, ShoppingStep step)
    {
        var e = GunCatalog.Entry(step.Gun)!;
        if (step.Kind == ShoppingKind.Buy)
        {
            if (o.Owned.Contains(step.Gun)) return true;
            if (o.Left < e.Price) return false;
            o.Spent += e.Price;
            o.Owned.Add(step.Gun);
            return true;
        }
        if (!o.Owned.Contains(step.Gun)) return true;
        string key = step.Kind == ShoppingKind.Damage ? e.DamageKey : e.ClipKey;
        int most = Math.Min(step.UpTo, step.Kind == ShoppingKind.Damage ? e.MaxDamageLevel : e.MaxClipLevel);
        for (int l = o.LevelOf(key); l < most; l++)
        {
            int cost = GunCatalog.UpgradeCost(e.DefaultUpgradePrice, l);
            if (o.Left < cost) return false;
            o.Spent += cost;
            o.Upgrades[key] = l + 1;
        }
        return true;
    }

    /// <summary>The two guns carried: the shotgun for close quarters beside the rifle once both are owned, the rifle
    /// with the submachine gun as its spare, else the submachine gun with the double pistol or the pistol.</summary>
    private static void Carry(Loadout o)
    {
        bool rifle = o.Owned.Contains(4), shotgun = o.Owned.Contains(5);
        if (rifle && shotgun) { o.Gun1 = 6; o.Gun2 = 5; }
        else if (rifle) { o.Gun1 = 3; o.Gun2 = 5; }
        else if (o.Owned.Contains(1)) { o.Gun1 = 2; o.Gun2 = 3; }
        else { o.Gun1 = 1; o.Gun2 = 3; }
    }
}
