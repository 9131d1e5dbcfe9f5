/*
 * Pins the numbers, preference keys and limits of the gun table through direct calls on the static
 * GunCatalog, without a world or a scene. Guns are addressed by their table index, 0 to 6, and
 * upgrade levels and purchases come from a PreferenceStore that each test needing one creates for
 * itself, so nothing carries over between tests. The expected values are written out by hand,
 * which means that a change of balance or of a stored key has to be repeated here.
 */
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Tests.Screens;

public class GunCatalogTests
{
    private static readonly Log Silent = new();

    [Fact]
    public void A_new_install_plays_every_gun_at_level_zero_and_owns_only_pistol_and_smg()
    {
        var prefs = new PreferenceStore();
        (float Damage, int Clip, bool Owned)[] expected =
        [
            (10, 10, true), (10, 20, false), (20, 15, true), (15, 20, false), (50, 20, false), (40, 5, false), (100, 2, false),
        ];
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            var (damage, clip) = GunCatalog.PlayStats(prefs, i, Silent);
            Assert.Equal(expected[i].Damage, damage);
            Assert.Equal(expected[i].Clip, clip);
            Assert.Equal(expected[i].Owned, GunCatalog.IsOwned(prefs, i));
            // Skin 0 counts as unlocked even for a gun that is not owned yet; the skins from 1 up
            // start locked.
            Assert.True(GunCatalog.IsSkinUnlocked(prefs, i, 0));
            for (int k = 1; k < GunCatalog.SkinCount; k++) Assert.False(GunCatalog.IsSkinUnlocked(prefs, i, k));
        }
    }

    [Fact]
    public void Stored_levels_drive_the_formulas_under_the_exact_keys()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("PDRDamage", 2);
        prefs.SetInt("PDRClipsize", 3);
        prefs.SetInt("AMrifleDamage", 5);
        prefs.SetInt("AMrifleClipsize", 10);
        prefs.SetInt("Pistol3Clipsize", 1);
        // Gun 3 starts at 15 damage and 20 rounds: two damage levels of 3 give 21, three clip
        // levels of 5 give 35. Gun 6 gives 100 + 5 * 100 = 600 and 2 + 10 = 12. Gun 1 has no
        // stored damage level and stays at 10, while one clip level adds 4 rounds.
        Assert.Equal((21f, 35), GunCatalog.PlayStats(prefs, 3, Silent));
        Assert.Equal((600f, 12), GunCatalog.PlayStats(prefs, 6, Silent));
        Assert.Equal((10f, 24), GunCatalog.PlayStats(prefs, 1, Silent));
        prefs.SetInt("Pdrlocked", 1);
        prefs.SetInt("Scriflelocked", 2); // only 1 means bought
        Assert.True(GunCatalog.IsOwned(prefs, 3));
        Assert.False(GunCatalog.IsOwned(prefs, 4));
    }

    [Fact]
    public void Bars_fill_exactly_at_the_maximum_and_stay_full_beyond()
    {
        // Gun 6 fills its damage bar at 500, one level before its last, so at level 5 the value
        // still grows to 600 while the bar is held at 1.
        Assert.Equal(1f, GunCatalog.DamageBar(6, 4));
        Assert.Equal(500f, GunCatalog.Damage(6, 4));
        Assert.Equal(1f, GunCatalog.DamageBar(6, 5));
        Assert.Equal(600f, GunCatalog.Damage(6, 5));
        Assert.Equal(50, GunCatalog.ClipSize(4, 6));
        Assert.Equal(1f, GunCatalog.ClipBar(4, 6));
        Assert.False(GunCatalog.CanUpgrade(6, GunCatalog.MaxClipLevel(4)));
        // Level 14 may still be raised and 15 may not, so the last damage level of gun 0 is 15.
        Assert.True(GunCatalog.CanUpgrade(14, GunCatalog.MaxDamageLevel(0)));
        Assert.False(GunCatalog.CanUpgrade(15, GunCatalog.MaxDamageLevel(0)));
        // every bar but the AM Rifle's damage is full exactly at its maximum level
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            Assert.Equal(1f, GunCatalog.ClipBar(i, GunCatalog.MaxClipLevel(i)));
            // Looking one level below the maximum as well shows that the bar does not fill early,
            // which the check at the maximum alone would miss.
            Assert.True(GunCatalog.ClipBar(i, GunCatalog.MaxClipLevel(i) - 1) < 1f);
            if (i != 6) Assert.True(GunCatalog.DamageBar(i, GunCatalog.MaxDamageLevel(i) - 1) < 1f);
            Assert.Equal(1f, GunCatalog.DamageBar(i, GunCatalog.MaxDamageLevel(i)));
        }
        // A bar measures the value itself, not the level: gun 0 does 10 damage at level 0 and 25
        // at level 15, so its bar starts at 0.4 and not at zero.
        Assert.Equal(10f / 25f, GunCatalog.DamageBar(0, 0));
    }

    /// <summary>
    /// The cost is a tenth of the price times the level plus one. Gun 0 has a tenth of 50, so level
    /// 0 costs 50 * 1 and level 14 costs 50 * 15 = 750.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50)]
    [InlineData(0, 14, 750)]
    [InlineData(2, 0, 300)]
    [InlineData(4, 2, 300)]
    [InlineData(5, 9, 5000)]
    [InlineData(6, 0, 200)]
    public void Upgrade_cost_uses_the_whole_tenth_of_the_price_field(int index, int level, int cost) =>
        Assert.Equal(cost, GunCatalog.UpgradeCost(GunCatalog.DefaultUpgradePrice(index), level));

    [Fact]
    public void Upgrade_cost_drops_the_remainder_of_the_tenth()
    {
        // The division comes before the multiplication and is a whole-number one: 9 / 10 is 0 at
        // any level, and 49 / 10 is 4, so level 1 costs 8, where multiplying first would give 9.
        Assert.Equal(0, GunCatalog.UpgradeCost(9, 3));
        Assert.Equal(4 * 2, GunCatalog.UpgradeCost(49, 1));
        Assert.Equal("pistol3price", GunCatalog.UpgradePriceField(0));
        Assert.Equal("pdrprice", GunCatalog.UpgradePriceField(2));
    }

    [Fact]
    public void Keys_names_and_lookups_match_the_table()
    {
        Assert.Equal("Gun01", GunCatalog.SkinKey(0, 1));
        Assert.Equal("Gun35", GunCatalog.SkinKey(3, 5));
        Assert.Equal("Gun67", GunCatalog.SkinKey(6, 7));
        var keys = new HashSet<string>();
        for (int i = 0; i < GunCatalog.Count; i++)
            for (int k = 1; k < GunCatalog.SkinCount; k++) keys.Add(GunCatalog.SkinKey(i, k));
        // Seven guns with seven skins each beyond skin 0 make 49 different keys. Gun and skin
        // number are joined without a separator, so keys stay distinct while both are single
        // digits; gun 1 with skin 11 and gun 11 with skin 1 would share one.
        Assert.Equal(49, keys.Count);
        // Purchase numbers are not table indices: purchase 4 is the PDR, which is gun 3, and
        // purchase 2 is the SCrifle, gun 4. They run from 1 to 5, and a number outside gives an
        // empty key and price 0.
        Assert.Equal(("Pistol3locked", 500), GunCatalog.ByPurchase(1));
        Assert.Equal(("Scriflelocked", 1000), GunCatalog.ByPurchase(2));
        Assert.Equal(("AMriflelocked", 2000), GunCatalog.ByPurchase(3));
        Assert.Equal(("Pdrlocked", 3000), GunCatalog.ByPurchase(4));
        Assert.Equal(("CQ16locked", 5000), GunCatalog.ByPurchase(5));
        Assert.Equal(("", 0), GunCatalog.ByPurchase(0));
        Assert.Equal(("", 0), GunCatalog.ByPurchase(6));
        Assert.Equal("3000", GunCatalog.PriceLabel(3));
        Assert.Equal("", GunCatalog.PriceLabel(0));
        Assert.Equal("", GunCatalog.LockKey(2));
        string[] models = ["arms@pistol", "arms@pistol3", "arms@smg", "arms@PDR", "arms@SCrifle", "arms@CQ16", "arms@AMrifle"];
        for (int i = 0; i < models.Length; i++)
        {
            Assert.Equal(i, GunCatalog.IndexOfModel(models[i]));
            Assert.Equal(models[i], GunCatalog.ModelName(i));
        }
        // The lookup is case-sensitive, and null gives -1 like an unknown name instead of
        // throwing.
        Assert.Equal(-1, GunCatalog.IndexOfModel("arms@PISTOL"));
        Assert.Equal(-1, GunCatalog.IndexOfModel(null));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(100)]
    [InlineData(-1)]
    public void Outside_the_table_everything_is_empty(int index)
    {
        var prefs = new PreferenceStore();
        Assert.Equal("", GunCatalog.Name(index));
        Assert.Equal(0f, GunCatalog.DamageBar(index, 3));
        Assert.Equal(0f, GunCatalog.ClipBar(index, 3));
        Assert.Equal("", GunCatalog.DamageKey(index));
        Assert.Equal("", GunCatalog.ClipKey(index));
        Assert.Equal("", GunCatalog.SkinKey(index, 1));
        Assert.False(GunCatalog.IsOwned(prefs, index));
        // Skin 0 is unlocked for the guns in the table, but an index outside has no skin at all.
        Assert.False(GunCatalog.IsSkinUnlocked(prefs, index, 0));
        Assert.Null(GunCatalog.Entry(index));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(16, 15)]
    [InlineData(int.MinValue, 0)]
    public void A_stored_level_out_of_range_is_held_to_the_range_with_a_warning(int stored, int used)
    {
        var sink = new CaptureLogSink();
        var log = new Log(sink);
        var prefs = new PreferenceStore();
        prefs.SetInt("PistolDamage", stored);
        var (damage, clip) = GunCatalog.PlayStats(prefs, 0, log);
        // Gun 0 gains 1 damage per level from 10, so a stored 16 is used as 15 and gives 25, and a
        // negative level gives the plain 10.
        Assert.Equal(10f + used, damage);
        Assert.Equal(10, clip);
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("PistolDamage", StringComparison.Ordinal));
    }
}
