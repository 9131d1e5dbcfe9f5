/*
 * Checks the western town's controller the way the night level is checked: Play loads the scene, a
 * test reports a win or brings about a loss, and time runs past the delay before panels, coins and
 * file are read. The town advances Level2 and must leave Level1 alone. It uses the delays of
 * NightP5Mission but takes its loss reasons from WesternScene.Texts.
 */
using DuskRaid.Engine.Audio;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;

using static DuskRaid.Game.Tests.Levels.PanelReading;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>The western town's kill-count level: its own progress counter, its coins, its panels and its losses.</summary>
[Collection(GameStateCollection.Name)]
public class GameControllerwesternTests
{
    /// <summary>The town at <paramref name="level"/>, one frame in; with <paramref name="level2"/> a progress file is there first.</summary>
    private static (ScreenFixture F, GameControllerwestern C) Play(int level, int? level2 = null, int coins = 0, int level1 = 1)
    {
        var f = new ScreenFixture();
        // Without level2 no file is written, and level1 and coins are then ignored as well.
        if (level2 is { } unlocked) f.WriteProgress(level1, coins, level2: unlocked);
        f.Game.CurrentLevel = level;
        f.Game.Peaceful = true; // the controller on its own: no soldier takes from the budget
        f.Load(Names.Scene.Western);
        f.Frame();
        return (f, f.Find<GameControllerwestern>());
    }

    /// <summary>
    /// The index is a position among the children of voices, given by this controller's own
    /// WinVoice and LossVoice.
    /// </summary>
    private static AudioSource Voice(GameControllerwestern c, int child) => c.voices!.Transform.GetChild(child).SceneObject.GetComponent<AudioSource>()!;

    [Fact]
    public void The_town_level_starts_with_its_requirement_and_is_the_one_the_game_state_routes_to()
    {
        var (f, c) = Play(level: 6);
        using var _ = f;
        Assert.Equal((6, 7, 7), (c.currentLevel, c.Totalkillreq, c.Enemyspawncount));
        Assert.Equal("7", LabelAt(c.kills, 2, 0));
        // The town's controller carries the same tag and object name as the night's, so lookups by
        // either one reach it without knowing which map is loaded.
        Assert.Same(c, f.World.FindWithTag(Names.Tag.GameController)!.GetComponent<GameControllerwestern>());
        Assert.Same(c.SceneObject, f.Object(Names.ObjectName.GameContoller));
        Assert.Same(f.Object(Names.ObjectName.SFXController).Transform, c.FX_AudioSource!.Transform.Parent);
        Assert.False(c.isTimerEnabled); // the town has no countdown
        // No call of GameTimer may be pending either, as a countdown left scheduled would still
        // run.
        Assert.False(c.IsInvoking(nameof(GameControllerwestern.GameTimer)));

        c.Mykills = 3;
        f.Frame();
        Assert.Equal("3", LabelAt(c.Pkill, 0));
        // Goes through the game state rather than the controller, which shows that its calls reach
        // this controller type too.
        f.Game.PauseTimer();
        Assert.True(c.TimerPaused);
    }

    /// <summary>
    /// Pay follows the night's formula: level 4 with 5 kills gives 250 + 100 = 350. Level2 rises
    /// only when the level played equals it and is below 30. The final panel needs Level2 at 30 or
    /// more, and a value above that, such as 34, is kept and not cut back.
    /// </summary>
    public static TheoryData<int, int?, int, int, int, bool> Wins => new()
    {
        // level, Level2 in the progress file (none: a fresh install), kills, coins paid, Level2 after, final panel
        { 1, null, 2, 140, 2, false },
        { 4, 4, 5, 350, 5, false },
        { 4, 9, 5, 350, 9, false },    // replaying an older level pays but unlocks nothing
        { 6, 2, 7, 490, 2, false },    // nor does a level beyond the unlocked one
        { 29, 29, 30, 2100, 30, true },
        { 30, 30, 31, 2170, 30, true }, // at the cap: the final panel again, nothing unlocked
        { 5, 34, 6, 420, 34, true },    // the survival levels raised the shared counter past 30: still the final panel
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_town_win_pays_the_level_and_the_kills_unlocks_the_next_town_level_and_shows_its_panel(
        int level, int? level2, int kills, int paid, int level2After, bool final)
    {
        // Level1 is written as 7, a value no town win here would produce, so a change to the wrong
        // counter shows up.
        var (f, c) = Play(level, level2, level1: 7);
        using var _ = f;
        c.Mykills = kills;
        f.Game.TaskComplete();
        Assert.Equal(LevelOutcome.won, c.Outcome);
        Assert.Equal(1, f.Game.GameStatusOn);
        f.Run(NightP5Mission.WinDelay + 0.2f);

        Assert.Equal(paid, SaveData.Instance.Coins);
        Assert.Equal(paid, c.CoinsPaid);
        var file = f.ReadProgressFile();
        // In the fresh-install row the 7 was never written, so Level1 is expected at its starting
        // value of 1.
        Assert.Equal((level2After, level2 == null ? 1 : 7, paid), (file.Level2, file.Level1, file.Coins)); // the night's counter stays as it was
        Assert.Equal(final, Shown(c.Game_Elements.FinalComplete));
        Assert.Equal(!final, Shown(c.Game_Elements.LevelComplete));
        var panel = final ? c.Game_Elements.FinalComplete : c.Game_Elements.LevelComplete;
        Assert.Equal((50 * level + 50).ToString(), LabelAt(panel, 0, 0, 0));
        Assert.Equal((20 * kills).ToString(), LabelAt(panel, 0, 1, 0));
        Assert.True(Voice(c, GameControllerwestern.WinVoice).IsPlaying);
        Assert.True(Shown(c.Ending));
        Assert.False(Shown(c.kills));
        Assert.Equal(1, LevelAds.Of(f.World).Requests);
    }

    /// <summary>
    /// Three kills pay 60 and the level's share is 0. Level2 stays at 4 although level 4 is the one
    /// a win would have advanced.
    /// </summary>
    [Fact]
    public void A_town_loss_pays_the_kills_only_and_unlocks_nothing()
    {
        var (f, c) = Play(level: 4, level2: 4);
        using var _ = f;
        c.Mykills = 3;
        f.Find<playercontroller>().hitpoints = 0f;
        // 1.3 s covers the death fade before the loss is reported; the loss delay runs only after
        // that.
        f.Run(1.3f + NightP5Mission.LossDelay + 0.1f);

        Assert.Equal(LevelOutcome.lost, c.Outcome);
        Assert.Equal("0", LabelAt(c.Game_Elements.LevelFailed, 0, 0, 0));
        Assert.Equal("60", LabelAt(c.Game_Elements.LevelFailed, 0, 1, 0));
        Assert.Equal((4, 60), (f.ReadProgressFile().Level2, f.ReadProgressFile().Coins));
        Assert.True(Shown(c.Game_Elements.LevelFailed));
        Assert.Equal(WesternScene.Texts.WoundsReason, c.Game_Elements.GameOverText!.Text);
        Assert.True(Voice(c, GameControllerwestern.LossVoice).IsPlaying);
    }

    [Fact]
    public void Starving_in_the_town_loses_the_level_for_hunger()
    {
        var (f, c) = Play(level: 2, level2: 2);
        using var _ = f;
        var player = f.Find<playercontroller>();
        // One unit of hunger time is left, so one direct call starves the player, and no fade
        // comes before the loss delay.
        player.Hunger_time = 1;
        player.Hunger_timer();
        f.Run(NightP5Mission.LossDelay + 0.1f);
        Assert.Equal(LevelOutcome.lost, c.Outcome);
        Assert.True(Shown(c.Game_Elements.LevelFailed));
        Assert.Equal(WesternScene.Texts.HungerReason, c.Game_Elements.GameOverText!.Text);
        Assert.Equal(2, f.ReadProgressFile().Level2);
    }

    /// <summary>
    /// Crosses the cap and then stands on it: the first win lifts Level2 from 29 to 30, and the
    /// second, on the replayed map, shows the final panel again without raising it.
    /// </summary>
    [Fact]
    public void The_next_level_won_from_29_reaches_the_final_panel_and_the_retry_plays_the_town_again()
    {
        var (f, c) = Play(level: 29, level2: 29);
        using var _ = f;
        c.complete();
        f.Run(NightP5Mission.WinDelay + 0.2f);
        Assert.True(Shown(c.Game_Elements.FinalComplete));
        Assert.Equal(30, SaveData.Instance.Level2);

        c.RetryLevel();
        f.Frame();
        Assert.Equal(Names.Scene.Western, f.ActiveScene);
        // The retry replaced the scene, so the second win has to go to the new controller.
        var again = f.Find<GameControllerwestern>();
        Assert.NotSame(c, again);
        f.Frame();
        again.Mykills = 30;
        again.complete();
        f.Run(NightP5Mission.WinDelay + 0.2f);
        Assert.True(Shown(again.Game_Elements.FinalComplete));
        Assert.Equal(30, SaveData.Instance.Level2);
    }
}
