using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>What a player can afford by each level: the level pay, and the armory's prices and upgrade costs.</summary>
public class AffordableLoadoutTests
{
    // Coins of each upgrade step's first level by catalog index, as the armory's default price fields give them.
    private static readonly int[] StepCost = [50, 50, 300, 300, 100, 500, 200];
    private static readonly int[] GunPrice = [0, 500, 0, 3000, 1000, 5000, 2000];

    // Levels 1 to L − 1 won with their number plus one kills: 50 × level + 50 and 20 a kill each.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 140)]
    [InlineData(4, 140 + 210 + 280)]
    [InlineData(30, 32480)]
    public void The_coins_earned_are_the_pay_of_the_levels_before(int level, int coins) =>
        Assert.Equal(coins, AffordableLoadout.Earned(level));

    [Fact]
    public void A_level_pays_its_bonus_and_its_kills() => Assert.Equal(280, AffordableLoadout.WinPay(3, 4));

    [Fact]
    public void Measured_kills_change_what_is_earned() =>
        Assert.Equal(100 + 20 * 5 + 150 + 20 * 3, AffordableLoadout.Earned(3, l => l == 1 ? 5 : 3));

    // Every level: what was spent is what the bought guns and upgrade steps cost at the armory, never more than was
    // earned, within the catalog's upgrade limits, and nothing owned or upgraded is lost at a later level.
    [Fact]
    public void Each_level_spends_the_catalogs_prices_and_never_more_than_it_earned()
    {
        Loadout? before = null;
        for (int level = 1; level <= 30; level++)
        {
            var o = AffordableLoadout.For(level);
            int cost = 0;
            foreach (int g in o.Owned) cost += GunPrice[g];
            foreach (var (key, l) in o.Upgrades)
            {
                var e = GunCatalog.All.Single(x => x.DamageKey == key || x.ClipKey == key);
                Assert.InRange(l, 1, key == e.DamageKey ? e.MaxDamageLevel : e.MaxClipLevel);
                Assert.Contains(e.Index, o.Owned);
                cost += StepCost[e.Index] * l * (l + 1) / 2;
            }
            Assert.Equal(cost, o.Spent);
            Assert.InRange(o.Left, 0, o.Earned);
            Assert.Contains(o.Gun1 - 1, o.Owned);
            Assert.Contains(o.Gun2 - 1, o.Owned);
            Assert.NotEqual(o.Gun1, o.Gun2);
            if (before != null)
            {
                Assert.Subset(o.Owned, before.Owned);
                foreach (var (key, l) in before.Upgrades) Assert.True(o.LevelOf(key) >= l, $"level {level}: {key} went down");
            }
            before = o;
        }
    }

    // The guns bought and carried and the coins left at a few levels, worked out by hand from the prices.
    [Theory]
    [InlineData(1, new int[0], 1, 3, 0)]
    [InlineData(4, new[] { 1 }, 2, 3, 130)]
    [InlineData(7, new[] { 1, 4 }, 3, 5, 90)]
    [InlineData(16, new[] { 1, 4, 5 }, 6, 5, 50)]
    [InlineData(25, new[] { 1, 4, 5, 6 }, 6, 5, 1180)]
    public void The_guns_bought_and_carried_by_a_level(int level, int[] bought, int gun1, int gun2, int left)
    {
        var o = AffordableLoadout.For(level);
        Assert.Equal(new[] { 0, 2 }.Concat(bought).Order(), o.Owned);
        Assert.Equal((gun1, gun2), (o.Gun1, o.Gun2));
        Assert.Equal(left, o.Left);
        var ints = o.PreferenceInts();
        foreach (int g in bought) Assert.Equal(1, ints[GunCatalog.LockKey(g)]);
        Assert.DoesNotContain(GunCatalog.LockKey(3), ints.Keys);
    }
}
