/*
 * Checks how a loss on the night map reaches the player: the report to GameManager, the reason
 * kept by FieldOutcome, the texts on its panel and the retry. Losses come from zero hitpoints,
 * from hunger or from a direct GameLoose call, and time is then run until the panel is up. Retry
 * reloads the scene, so objects found before it are stale and have to be looked up again.
 */
using DuskRaid.Game.Tests.Screens;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>Dying on the night map ends the level with a result panel that offers a retry.</summary>
[Collection(GameStateCollection.Name)]
public class FieldOutcomeTests
{
    [Fact]
    public void Death_on_the_night_map_is_reported_lost_once_and_retry_starts_the_level_afresh()
    {
        using var f = new ScreenFixture();
        f.Load("NightP5");
        f.Run(0.5f);
        var player = f.Find<playercontroller>();
        var outcome = f.Find<FieldOutcome>();
        Assert.False(f.CanSee("Retry"));

        player.hitpoints = 0f;
        f.World.Clock.TimeScale = 0f; // the death wait is real time, so a paused clock does not hold it
        // The report comes between one and two seconds after death: the status is still null here
        // and is set after the next second.
        f.Run(1.0f);
        Assert.Null(GameManager.Instance.GameStatus);
        f.Run(1.0f);
        Assert.Equal("Loose", GameManager.Instance.GameStatus);
        Assert.Equal(0, outcome.LastReason);
        Assert.Equal(1, GameManager.Instance.GameStatusOn);
        Assert.True(player.SceneObject.IsDestroyed);
        Assert.True(f.CanSee("Retry"));
        Assert.Equal("Mission failed", outcome.Heading!.Text);

        // A second report is refused by the game state while the end panel is up.
        GameManager.Instance.GameLoose(0);
        Assert.Contains("scene error", f.Logs.TextsOf(DuskRaid.Engine.Platform.LogLevel.Info));

        // The test stopped the clock itself, so it sets it going again before the retry.
        f.World.Clock.TimeScale = 1f;
        f.Click("Retry");
        f.Run(0.2f);
        Assert.Equal("NightP5", f.ActiveScene);
        var fresh = f.Find<playercontroller>();
        Assert.NotSame(player, fresh);
        Assert.Equal(100f, fresh.hitpoints);
        Assert.Equal(0, GameManager.Instance.GameStatusOn);
        Assert.Null(GameManager.Instance.GameStatus);
        Assert.False(f.CanSee("Retry"));
    }
}

/// <summary>The loss panel says why the level was lost.</summary>
[Collection(GameStateCollection.Name)]
public class LossTextTests
{
    /// <summary>
    /// Reasons 7 and -1 have no text of their own and fall back to the general one.
    /// </summary>
    [Theory]
    [InlineData(LossReason.Wounds, FieldOutcome.WoundsText)]
    [InlineData(LossReason.Hunger, FieldOutcome.HungerText)]
    [InlineData(7, FieldOutcome.LostText)]
    [InlineData(-1, FieldOutcome.LostText)]
    public void The_panel_text_follows_the_reason_of_the_report(int reason, string text)
    {
        using var f = new ScreenFixture();
        f.Load("NightP5");
        f.Run(0.2f);
        var outcome = f.Find<FieldOutcome>();
        GameManager.Instance.GameLoose(reason);
        f.Run(1f);
        Assert.True(f.CanSee("Retry"));
        Assert.Equal("Mission failed", outcome.Heading!.Text);
        Assert.Equal(text, outcome.Detail!.Text);
    }

    [Fact]
    public void Starving_and_dying_of_wounds_end_the_level_with_their_own_texts()
    {
        // Were the two texts equal, the checks below could not tell the causes apart.
        Assert.NotEqual(FieldOutcome.WoundsText, FieldOutcome.HungerText);
        using var f = new ScreenFixture();
        f.Load("NightP5");
        f.Run(0.2f);
        var player = f.Find<playercontroller>();
        // With one unit of hunger time left, a single call of the timer ends the level.
        player.Hunger_time = 1;
        player.Hunger_timer();
        f.Run(1f);
        var outcome = f.Find<FieldOutcome>();
        Assert.Equal(LossReason.Hunger, outcome.LastReason);
        Assert.Equal(FieldOutcome.HungerText, outcome.Detail!.Text);

        f.Click("Retry");
        f.Run(0.2f);
        f.Find<playercontroller>().hitpoints = 0f;
        // Three seconds cover the wait between death and its report, which the hunger loss above
        // did not need.
        f.Run(3f);
        // The retry made a new FieldOutcome; the earlier one belongs to the scene that was left.
        outcome = f.Find<FieldOutcome>();
        Assert.Equal(LossReason.Wounds, outcome.LastReason);
        Assert.Equal(FieldOutcome.WoundsText, outcome.Detail!.Text);
    }
}
