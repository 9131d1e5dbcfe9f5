using System.Text.Json;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>
/// Whole levels of the night compound and the western town played headless by the autopilot, from a fresh install: the outcome, the
/// exit code, and what the progress file holds afterwards.
/// </summary>
[Collection(GameStateCollection.Name)]
public class AutoplayTests
{
    private static (int Code, JsonElement Level, JsonElement Progress) Play(HostRun run, int level, string scene = "NightP5")
    {
        int code = run.RunArgs("--autoplay", "--scene", scene, "--level", level.ToString());
        var report = run.Report;
        return (code, report.GetProperty("level"), report.GetProperty("progress"));
    }

    // Won: 50 × level + 50 and 20 a kill; the next level unlocks only from the highest one reached.
    [Theory]
    [InlineData(1, 2, 140, 2)]
    [InlineData(3, 4, 280, 1)]
    [InlineData(7, 8, 560, 1)]
    public void A_won_level_pays_its_bonus_and_kills_and_unlocks_only_from_the_highest(int level, int kills, int coins, int level1)
    {
        using var run = new HostRun();
        var (code, l, progress) = Play(run, level);
        Assert.Equal(0, code);
        Assert.Equal("won", l.GetProperty("outcome").GetString());
        Assert.Equal(kills, l.GetProperty("Mykills").GetInt32());
        Assert.Equal(kills, l.GetProperty("Totalkillreq").GetInt32());
        Assert.Equal(coins, l.GetProperty("coins").GetInt32());
        Assert.Equal(coins, progress.GetProperty("Coins").GetInt32());
        Assert.Equal(level1, progress.GetProperty("Level1").GetInt32());
    }

    [Fact]
    public void The_first_town_level_won_from_a_fresh_install_pays_140_and_unlocks_the_second_town_level_only()
    {
        using var run = new HostRun();
        var (code, l, progress) = Play(run, 1, "Western");
        Assert.Equal(0, code);
        Assert.Equal("Western", l.GetProperty("scene").GetString());
        Assert.Equal("won", l.GetProperty("outcome").GetString());
        Assert.Equal((2, 2), (l.GetProperty("Mykills").GetInt32(), l.GetProperty("Totalkillreq").GetInt32()));
        Assert.Equal(140, l.GetProperty("coins").GetInt32());
        Assert.Equal(140, progress.GetProperty("Coins").GetInt32());
        Assert.Equal((2, 1), (progress.GetProperty("Level2").GetInt32(), progress.GetProperty("Level1").GetInt32()));
    }

    [Fact]
    public void The_fight_of_a_level_makes_nothing_new_on_the_game_thread_until_it_is_decided()
    {
        using var run = new HostRun();
        // With --bench the runtime's allocation samples name what the game thread makes (one about every 100 KB).
        int code = run.RunArgs("--autoplay", "--scene", "NightP5", "--level", "3", "--bench");
        Assert.Equal(0, code);
        Assert.Equal("won", run.Report.GetProperty("level").GetProperty("outcome").GetString());
        var stats = run.Stats!;
        Assert.True(stats.PlayFrames > 1000, $"{stats.PlayFrames} frames of play measured");
        Assert.True(stats.AllocatedBytesPlay == 0, $"{stats.AllocatedBytesPlay} B made in play; sampled: {stats.PlayAllocatingTypes}");
        Assert.Equal("none", stats.PlayAllocatingTypes);
    }

    [Fact]
    public void The_last_level_outguns_the_bot_the_loss_pays_the_kills_only_and_exits_with_3()
    {
        using var run = new HostRun();
        var (code, l, progress) = Play(run, 30);
        Assert.Equal(3, code);
        Assert.Equal("lost", l.GetProperty("outcome").GetString());
        int kills = l.GetProperty("Mykills").GetInt32();
        Assert.True(kills < 31);
        Assert.Equal(20 * kills, l.GetProperty("coins").GetInt32());
        Assert.Equal(20 * kills, progress.GetProperty("Coins").GetInt32());
        Assert.Equal(1, progress.GetProperty("Level1").GetInt32());
        // Lost to wounds or to hunger: the rig is gone once the player has died, and the report keeps how he was last,
        // one of the two run out and the other within its range.
        var player = run.Report.GetProperty("player");
        Assert.False(player.GetProperty("alive").GetBoolean());
        float health = player.GetProperty("health").GetSingle();
        int hunger = player.GetProperty("hunger").GetInt32();
        Assert.True(health == 0f || hunger == 0, $"died with {health} health and {hunger} hunger");
        Assert.InRange(health, 0f, 100f);
        Assert.InRange(hunger, 0, 100);
    }
}

[Collection(GameStateCollection.Name)]
public class PlayGarbageTests
{
    [Fact]
    public void A_first_jump_in_a_level_scripted_as_a_player_presses_it_makes_nothing()
    {
        using var run = new HostRun();
        string script = Path.Combine(run.Dir, "jump.script");
        File.WriteAllText(script, "at 4 key Space\nat 7 quit\n"); // frame 240, well after play is measured from; he lands by 5
        int code = run.RunArgs("--scene", "NightP5", "--peaceful", "--script", script, "--bench");
        Assert.Equal(0, code);
        var stats = run.Stats!;
        Assert.True(stats.AllocatedBytesPlay == 0, $"{stats.AllocatedBytesPlay} B made in {stats.PlayFrames} frames of play; sampled: {stats.PlayAllocatingTypes}");
    }

    [Fact]
    public void A_level_ten_fight_played_headless_to_its_end_makes_nothing_in_play()
    {
        // The bot and the soldiers throw grenades here: the first blast's sound and smoke must not be made in play.
        using var run = new HostRun();
        int code = run.RunArgs("--autoplay", "--scene", "NightP5", "--level", "10", "--frames", "20000", "--bench");
        Assert.Contains(code, new[] { 0, 3 }); // won, or lost: the bot does not always take level 10
        var stats = run.Stats!;
        Assert.True(stats.PlayFrames > 5000, $"{stats.PlayFrames} frames of play measured");
        Assert.True(stats.AllocatedBytesPlay == 0, $"{stats.AllocatedBytesPlay} B made in {stats.PlayFrames} frames of play; sampled: {stats.PlayAllocatingTypes}");
    }

    [Fact]
    public void The_arena_fight_with_five_soldiers_makes_nothing_in_play()
    {
        using var run = new HostRun();
        int code = run.RunArgs("--scene", "AiArena", "--frames", "3000", "--bench");
        Assert.Equal(0, code);
        var stats = run.Stats!;
        Assert.True(stats.PlayFrames > 1000, $"{stats.PlayFrames} frames of play measured");
        // Before the yard found its fight's handlers and made its room as it started, this was over 200 KB.
        Assert.True(stats.AllocatedBytesPlay == 0, $"{stats.AllocatedBytesPlay} B made in {stats.PlayFrames} frames of play; sampled: {stats.PlayAllocatingTypes}");
        Assert.Equal("none", stats.PlayAllocatingTypes);
    }
}
