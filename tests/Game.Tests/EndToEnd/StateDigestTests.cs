/*
 * Checks that the digest of a run report changes with the state of the game and ignores the rest.
 * Fixture builds a complete report, Changes lists named edits that each return an altered copy,
 * and the theory compares the digest before and after one edit. The last test goes the other way
 * and edits only fields that must not count.
 */
using DuskRaid.Desktop;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>The report's digest follows every part of the state it covers, down to a single bit of a number.</summary>
public class StateDigestTests
{
    /// <summary>
    /// Builds new records and arrays on each call, so equal digests of two fixtures come from equal
    /// content and not from a shared object. An edit in Changes must differ from the value here to
    /// prove anything, as 900 frames become 901 and 250 coins become 251.
    /// </summary>
    private static RunReport.Report Fixture() => new("NightP5", 900, 15f, ["100"], 0, 0, new RunReport.Progress(3, 1, 1, 250),
        new RunReport.Player(1.5f, 0.08f, -20f, 45f, 80f, 90, true, false, false),
        new RunReport.Level("NightP5", 3, 2, 4, 3, "none", 0),
        new WeaponState("arms@pistol", 7, 40, 1, false), new RunReport.Loadout(1, 3, [0, 0, 0, 0, 0, 0, 0], 0),
        [new RunReport.Enemy("enemy", 4f, 0f, 9f, "Fight", 60f, true, true, "enemy", true, false, 12, false, 2.5, 1)]);

    /// <summary>
    /// Adding one to the bits of a positive finite float gives the next larger one: 15 becomes
    /// about 15.000001. A digest made from rounded numbers would miss that step. For a negative
    /// value the result moves down, away from zero.
    /// </summary>
    private static float NextUp(float v) => BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(v) + 1);

    /// <summary>
    /// The text names the edit when its case fails. An empty enemy list and a null one are separate
    /// cases, each compared with the fixture and not with each other.
    /// </summary>
    public static TheoryData<string, Func<RunReport.Report, RunReport.Report>> Changes => new()
    {
        { "player x by one bit", r => r with { player = r.player! with { x = NextUp(r.player.x) } } },
        { "player yaw by one bit", r => r with { player = r.player! with { yaw = NextUp(r.player.yaw) } } },
        { "player hunger", r => r with { player = r.player! with { hunger = 89 } } },
        { "player dead", r => r with { player = r.player! with { alive = false } } },
        { "no player", r => r with { player = null } },
        { "a kill", r => r with { level = r.level! with { Mykills = 3 } } },
        { "level outcome", r => r with { level = r.level! with { outcome = "won" } } },
        { "survival time left", r => r with { level = r.level! with { timeLeft = 0f } } },
        { "an objective done", r => r with { level = r.level! with { objective = 2, objectives = 3 } } },
        { "a coin", r => r with { progress = r.progress with { Coins = 251 } } },
        { "levels open", r => r with { progress = r.progress with { Level1 = 4 } } },
        { "a round fired", r => r with { weapon = r.weapon! with { magazine = 6 } } },
        { "enemy health by one bit", r => r with { enemies = [r.enemies![0] with { health = NextUp(60f) }] } },
        { "enemy state", r => r with { enemies = [r.enemies![0] with { state = "Cover" }] } },
        { "enemy serial", r => r with { enemies = [r.enemies![0] with { serial = 2 }] } },
        { "enemy gone", r => r with { enemies = [] } },
        { "no soldiers system", r => r with { enemies = null } },
        { "one frame more", r => r with { frames = 901 } },
        { "game time by one bit", r => r with { gameTime = NextUp(15f) } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_in_the_state_changes_the_digest(string change, Func<RunReport.Report, RunReport.Report> apply)
    {
        string before = StateDigest.Of(Fixture());
        Assert.Equal(before, StateDigest.Of(Fixture())); // the same state, built again, gives the same digest
        Assert.True(before != StateDigest.Of(apply(Fixture())), change);
    }

    [Fact]
    public void What_is_not_state_leaves_the_digest_alone()
    {
        var r = Fixture();
        // The report carries its own digest, so that field must not feed the calculation, or a
        // finished report would no longer give the value stored in it.
        Assert.Equal(StateDigest.Of(r), StateDigest.Of(r with { labels = ["other"], warnings = 3, errors = 1, digest = "x" }));
    }
}
