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
