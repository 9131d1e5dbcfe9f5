using DuskRaid.Engine.Platform;

namespace DuskRaid.Game.Screens;

/// <summary>One gun of the catalog: its identity, price, stored keys, upgrade limits and in-play formulas.</summary>
public sealed record GunEntry(
    int Index,
    string Name,
    string LockKey,
    int PurchaseNumber,
    int Price,
    string ModelName,
    string DamageKey,
    int DamageBase,
    int DamagePerLevel,
    int MaxDamageLevel,
    int DamageBarMax,
    string ClipKey,
    int ClipBase,
    int ClipPerLevel,
    int MaxClipLevel,
    int ClipBarMax,
    string UpgradePriceField,
    int DefaultUpgradePrice)
{
    /// <summary>Owned without buying (no lock key).</summary>
    public bool OwnedFromStart => LockKey.Length == 0;

    /// <summary>Price as the armory writes it on its button; empty for a gun that is not sold.</summary>
    public string PriceLabel => Price > 0 ? Price.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
}

/// <summary>
/// The seven guns the player owns, upgrades and dresses, by catalog index 0 to 6 (gun number = index + 1).
/// A fixed table: the armory reads and writes its keys, the firearms take their damage and magazine from
/// it when they are created, and the in-level skin component reads the skin keys. Every lookup of an index
/// outside 0 to 6 answers empty text, zero or false, never an exception.
/// </summary>
public static class GunCatalog
{
    public const int Count = 7;
    public const int SkinCount = 8;

    private static readonly GunEntry[] Entries =
    [
        new(0, "Pistol", "", 0, 0, "arms@pistol", "PistolDamage", 10, 1, 15, 25, "PistolClipsize", 10, 2, 10, 30, "pistol3price", 500),
        new(1, "Double Pistol", "Pistol3locked", 1, 500, "arms@pistol3", "Pistol3Damage", 10, 1, 15, 25, "Pistol3Clipsize", 20, 4, 10, 60, "pistol3price", 500),
        new(2, "Submachine Gun", "", 0, 0, "arms@smg", "SmgDamage", 20, 2, 15, 50, "SmgClipsize", 15, 5, 5, 40, "pdrprice", 3000),
        new(3, "PDR", "Pdrlocked", 4, 3000, "arms@PDR", "PDRDamage", 15, 3, 15, 60, "PDRClipsize", 20, 5, 5, 45, "pdrprice", 3000),
        new(4, "SCAR Rifle", "Scriflelocked", 2, 1000, "arms@SCrifle", "SCrifleDamage", 50, 5, 10, 100, "SCrifleClipsize", 20, 5, 6, 50, "scrifleprice", 1000),
        new(5, "CQ16", "CQ16locked", 5, 5000, "arms@CQ16", "CQ16Damage", 40, 4, 10, 80, "CQ16Clipsize", 5, 2, 10, 25, "cq16price", 5000),
        new(6, "AM Rifle", "AMriflelocked", 3, 2000, "arms@AMrifle", "AMrifleDamage", 100, 100, 5, 500, "AMrifleClipsize", 2, 1, 10, 12, "amrifleprice", 2000),
    ];

    /// <summary>Every entry in catalog order.</summary>
    public static IReadOnlyList<GunEntry> All => Entries;

    /// <summary>The entry at a catalog index, or null outside 0 to 6.</summary>
    public static GunEntry? Entry(int index) => (uint)index < Count ? Entries[index] : null;

    public static string Name(int index) => Entry(index)?.Name ?? "";

    public static string LockKey(int index) => Entry(index)?.LockKey ?? "";

    public static int Price(int index) => Entry(index)?.Price ?? 0;

    public static string PriceLabel(int index) => Entry(index)?.PriceLabel ?? "";

    public static string DamageKey(int index) => Entry(index)?.DamageKey ?? "";

    public static string ClipKey(int index) => Entry(index)?.ClipKey ?? "";

    public static int MaxDamageLevel(int index) => Entry(index)?.MaxDamageLevel ?? 0;

    public static int MaxClipLevel(int index) => Entry(index)?.MaxClipLevel ?? 0;

    public static int DamageBarMax(int index) => Entry(index)?.DamageBarMax ?? 0;

    public static int ClipBarMax(int index) => Entry(index)?.ClipBarMax ?? 0;

    public static string UpgradePriceField(int index) => Entry(index)?.UpgradePriceField ?? "";

    public static int DefaultUpgradePrice(int index) => Entry(index)?.DefaultUpgradePrice ?? 0;

    public static string ModelName(int index) => Entry(index)?.ModelName ?? "";

    /// <summary>Damage in play at upgrade level <paramref name="level"/> (computed on integers); 0 outside the table.</summary>
    public static float Damage(int index, int level) => Entry(index) is { } e ? e.DamageBase + e.DamagePerLevel * level : 0f;

    /// <summary>Magazine size in play at upgrade level <paramref name="level"/>; 0 outside the table.</summary>
    public static int ClipSize(int index, int level) => Entry(index) is { } e ? e.ClipBase + e.ClipPerLevel * level : 0;

    /// <summary>Fill of the damage bar, 0 to 1.</summary>
    public static float DamageBar(int index, int level) =>
        Entry(index) is { } e ? Math.Clamp(Damage(index, level) / e.DamageBarMax, 0f, 1f) : 0f;

    /// <summary>Fill of the clip-size bar, 0 to 1.</summary>
    public static float ClipBar(int index, int level) =>
        Entry(index) is { } e ? Math.Clamp((float)ClipSize(index, level) / e.ClipBarMax, 0f, 1f) : 0f;

    /// <summary>An upgrade step is possible while the level is below the maximum.</summary>
    public static bool CanUpgrade(int level, int maxLevel) => level < maxLevel;

    /// <summary>Coins for the step from <paramref name="level"/> to the next: (price field ÷ 10, whole) × (level + 1).</summary>
    public static int UpgradeCost(int upgradePrice, int level) => upgradePrice / 10 * (level + 1);

    /// <summary>Lock key and price of the armory's purchase number 1 to 5; ("", 0) for any other number.</summary>
    public static (string LockKey, int Price) ByPurchase(int purchaseNumber)
    {
        if (purchaseNumber >= 1)
            foreach (var e in Entries)
                if (e.PurchaseNumber == purchaseNumber) return (e.LockKey, e.Price);
        return ("", 0);
    }

    /// <summary>Catalog index of the gun model of that object name, or -1.</summary>
    public static int IndexOfModel(string? objectName)
    {
        foreach (var e in Entries)
            if (string.Equals(e.ModelName, objectName, StringComparison.Ordinal)) return e.Index;
        return -1;
    }

    /// <summary>Skin key "Gun" + index + skin of skins 1 to 7; empty for skin 0 (always there) and out-of-range numbers.</summary>
    public static string SkinKey(int index, int skin) =>
        Entry(index) != null && skin >= 1 && skin < SkinCount
            ? "Gun" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + skin.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "";

    /// <summary>Owned from the start, or bought (lock key holding 1).</summary>
    public static bool IsOwned(PreferenceStore prefs, int index) =>
        Entry(index) is { } e && (e.OwnedFromStart || prefs.GetInt(e.LockKey) == 1);

    /// <summary>Skin 0 always; skins 1 to 7 once their key holds 1.</summary>
    public static bool IsSkinUnlocked(PreferenceStore prefs, int index, int skin)
    {
        if (Entry(index) == null || skin < 0 || skin >= SkinCount) return false;
        return skin == 0 || prefs.GetInt(SkinKey(index, skin)) == 1;
    }

    /// <summary>
    /// The stored level under <paramref name="key"/> held to 0..<paramref name="maxLevel"/> for play. A level edited
    /// out of range is reported once per read with a warning rather than giving negative damage or magazines.
    /// </summary>
    public static int StoredLevel(PreferenceStore prefs, string key, int maxLevel, Log log)
    {
        int level = prefs.GetInt(key);
        if (level >= 0 && level <= maxLevel) return level;
        int held = Math.Clamp(level, 0, maxLevel);
        log.Warning("stored upgrade level " + level + " under " + key + " is outside 0 to " + maxLevel + "; " + held + " is used");
        return held;
    }

    /// <summary>Damage and magazine size in play of the gun at <paramref name="index"/>, from its stored levels.</summary>
    public static (float Damage, int ClipSize) PlayStats(PreferenceStore prefs, int index, Log log)
    {
        var e = Entries[index];
        int d = StoredLevel(prefs, e.DamageKey, e.MaxDamageLevel, log);
        int c = StoredLevel(prefs, e.ClipKey, e.MaxClipLevel, log);
        return (Damage(index, d), ClipSize(index, c));
    }
}
