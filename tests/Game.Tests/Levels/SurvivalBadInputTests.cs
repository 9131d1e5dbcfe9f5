/*
 * Puts the survival controller into scenes, or onto saved progress, that lack something, and
 * checks that a gap costs one log line while the level still ends and pays properly. Most of the
 * scenes come from Bare, which builds only the objects the controller needs to run; the last test
 * loads the real depot over a progress file with a bad level number. A test names the errors it
 * expects first, then drives the controller by direct calls or by running time, and then counts
 * log lines and reads the outcome and coins. SaveData.Instance is shared state, so the collection
 * keeps these tests from running in parallel with others in it.
 */
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Levels;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;
using DuskRaid.Game.Tests.State;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>
/// A survival level whose scene data or progress is short of what it should be: each gap is logged once, and the
/// level still runs and ends once with a sound result.
/// </summary>
[Collection(GameStateCollection.Name)]
public class SurvivalBadInputTests
{
    /// <summary>
    /// A bare survival scene: the controller (tagged, named) with an effect source and <paramref name="points"/> food
    /// points, a food template, an empty voice holder, empty panels and no loss reasons.
    /// </summary>
    private static GameControllerSurvival Bare(StateFixture f, int points)
    {
        // The scene is built inside the callback given to Load, so the controller is carried out
        // through this captured variable.
        GameControllerSurvival? c = null;
        f.Load(Names.Scene.NightSurvival, w =>
        {
            var o = w.CreateObject(Names.ObjectName.GameContoller);
            o.Tag = Names.Tag.GameController;
            c = o.AddComponent<GameControllerSurvival>();
            var fx = w.CreateObject(Names.ObjectName.FX_AudioSource);
            fx.AddComponent<AudioSource>();
            var food = w.CreateTemplate("Food");
            food.Tag = Names.Tag.Food;
            var parent = w.CreateObject("Foodpoints");
            for (int i = 0; i < points; i++) w.CreateObject("FoodPoint" + i, parent.Transform);
            c.Food = food;
            c.Foodpoints = parent;
            c.voices = w.CreateObject("voices");
            c.Game_Elements.LevelComplete = w.CreateObject("LevelComplete");
            c.Game_Elements.LevelFailed = w.CreateObject("LevelFailed");
            c.ReasonBased = true;
            c.CurrentPowerValueLimit = 1000f;
            // the kill counter and the countdown's label are there: what is missing is said by each test
            var pkill = w.CreateObject("Pkill");
            w.CreateObject("Count", pkill.Transform).AddComponent<Label>();
            c.Pkill = pkill;
            c.Game_Elements.Timer_txt = w.CreateObject("Timer_txt").AddComponent<Label>();
        });
        // A frame runs before the controller is handed over, so callers see a level already under
        // way, with its first foods laid.
        f.Frame();
        return c!;
    }

    /// <summary>
    /// With 4 points, the first laying fills all 4 and leaves none free; with 0 points there is
    /// nowhere to lay even one. Both cases end in the same two errors, so the expected food count
    /// is simply the number of points.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    public void Too_few_food_points_take_food_while_one_is_free_and_the_draw_never_loops(int points, int foods)
    {
        using var f = new StateFixture();
        // Errors are announced before Bare runs, because the shortage is already met while the
        // first foods are laid.
        f.ExpectError("food points of 15; food goes only to those");
        f.ExpectError("no food point is free; no food is placed");
        var c = Bare(f, points);
        Assert.Equal(foods, c.FoodsPlaced());
        // Each raised flag asks for one more food when no point is free. The flag must still come
        // down within the frame, and repeating this three times shows that neither the food count
        // nor the error count grows.
        for (int i = 0; i < 3; i++)
        {
            f.Game.Foodtrigger = true;
            f.Frame();
            Assert.False(f.Game.Foodtrigger);
        }
        Assert.Equal(foods, c.FoodsPlaced());
        Assert.Equal(1, f.Count(LogLevel.Error, "food points of 15"));
        Assert.Equal(1, f.Count(LogLevel.Error, "no food point is free"));
    }

    /// <summary>
    /// Follows a loss through a scene with no reasons, voices, ending or panel labels. The missing
    /// pieces may each cost a log line, but must not stop the coins from being paid or the failed
    /// panel from being shown.
    /// </summary>
    [Fact]
    public void Missing_reasons_voices_and_panel_paths_are_logged_once_and_the_loss_still_pays_once()
    {
        using var f = new StateFixture();
        f.ExpectError("Game over reason for index 3 does not exist !");
        f.ExpectError("voices has no child 9");
        f.ExpectError("Ending is not set");
        f.ExpectError("no label at child path");
        var c = Bare(f, 15);
        f.Game.Objectives = 1;                      // left by an objective level: the loss gives its reason
        c.Mykills = 4;
        f.Game.GameLoose(3);
        f.Game.GameLoose(3);                        // refused: the level is over
        // The argument 1 fills the loss panel's team table. The second call meets the same missing
        // labels again, so the counts of 1 below show that a path is logged once and not once per
        // call.
        c.distributemyteamkills(1);
        c.distributemyteamkills(1);
        f.Run(3f);

        Assert.Equal(LevelOutcome.lost, c.Outcome);
        // The second GameLoose must add nothing: paying twice would give 56.
        Assert.Equal(28, SaveData.Instance.Coins);  // 4 × (2 × 1 + 5)
        Assert.Equal(1, SaveData.Instance.Level2);
        Assert.True(c.Game_Elements.LevelFailed!.ActiveSelf);
        Assert.Equal(1, f.Count(LogLevel.Error, "Game over reason for index 3 does not exist !"));
        Assert.Equal(1, f.Count(LogLevel.Error, "voices has no child 9"));
        Assert.Equal(1, f.Count(LogLevel.Error, "no label at child path 0, 1, 0 under Game_Elements.LevelFailed"));
        Assert.Equal(1, f.Count(LogLevel.Error, "no label at child path 1, 0, 0 under Game_Elements.LevelFailed"));
        Assert.Equal(1, f.Count(LogLevel.Info, "scene error"));
    }

    /// <summary>
    /// Level 1 with no kills pays only the win bonus of 60, and Level2 goes from 1 to 2.
    /// </summary>
    [Fact]
    public void A_win_without_a_rank_bar_says_so_once_and_still_raises_the_level()
    {
        using var f = new StateFixture();
        f.ExpectError("no rank bar");
        f.ExpectError("no label at child path");
        f.ExpectError("voices has no child 8");
        f.ExpectError("Ending is not set");
        var c = Bare(f, 15);
        c.complete();
        f.Run(3f);
        // These direct calls meet the missing bar repeatedly. They must neither log it again nor
        // raise Level2 beyond the win's own step.
        c.calculateRankOnWin1();
        c.calculateRankOnWin1();
        Assert.Equal(LevelOutcome.won, c.Outcome);
        Assert.Equal((2, 60), (SaveData.Instance.Level2, SaveData.Instance.Coins));
        Assert.Equal(1, f.Count(LogLevel.Error, "no rank bar"));
    }

    /// <summary>
    /// The progress file itself is readable; only its level number is below 1. Zero and negative
    /// numbers must lead to the same level 1, with its countdown of 120 s.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-7)]
    public void A_survival_level_without_a_countdown_in_a_good_file_is_played_as_level_1_and_ends_once(int level2)
    {
        using var f = new ScreenFixture();
        f.WriteProgress(1, 0, level2: level2);
        f.Game.Peaceful = true;
        f.Load(Names.Scene.NightSurvival);
        f.Frame();
        var c = f.Find<GameControllerSurvival>();
        Assert.Equal((120f, 1, 1), (c.FullLevelTime, c.currentLevel, f.Game.CurrentLevel));
        Assert.Equal(1, f.Count(LogLevel.Warning, "holds \"Level2\" " + level2 + ", below the first level; level 1 is used"));

        c.Mykills = 3;
        // The run is 2 s longer than the countdown, which leaves time for the delayed part of the
        // win.
        f.Run(122f);                                // the countdown runs out: won, once
        Assert.Equal(LevelOutcome.won, c.Outcome);
        // Read back from the file and not from memory, so the result is known to have been
        // written; Level2 is 2 because the bad number was replaced by 1 before the raise.
        Assert.Equal((2, 81), (f.ReadProgressFile().Level2, f.ReadProgressFile().Coins)); // 3 × 7 + 60
        Assert.Equal(0, f.Count(LogLevel.Info, "scene error"));
    }
}
