using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>The survival depot's level: the countdown, the foods, the end (coins, levels, panels), the team table and the rank bar.</summary>
[Collection(GameStateCollection.Name)]
public class SurvivalControllerTests
{
    /// <summary>The depot without soldiers, one frame in; with <paramref name="level2"/> a progress file is there first.</summary>
    private static (ScreenFixture F, GameControllerSurvival C) Play(int? level2 = null, int coins = 0)
    {
        var f = new ScreenFixture();
        if (level2 is { } l) f.WriteProgress(1, coins, level2: l);
        f.Game.Peaceful = true;
        f.Load(Names.Scene.NightSurvival);
        f.Frame();
        return (f, f.Find<GameControllerSurvival>());
    }

    private static string LabelAt(SceneObject? root, params int[] path)
    {
        var t = root!.Transform;
        foreach (int i in path) t = t.GetChild(i);
        return t.SceneObject.GetComponent<Label>()!.Text;
    }

    private static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    private static AudioSource Voice(GameControllerSurvival c, int child) =>
        c.voices!.Transform.GetChild(child).SceneObject.GetComponent<AudioSource>()!;

    private static int[] Table(GameControllerSurvival c, bool win)
    {
        var panel = win ? c.Game_Elements.LevelComplete : c.Game_Elements.LevelFailed;
        int child = win ? GameControllerSurvival.WinTableChild : GameControllerSurvival.LossTableChild;
        return Enumerable.Range(0, 5).Select(k => int.Parse(LabelAt(panel, child, k, 0))).ToArray();
    }

    [Fact]
    public void The_scene_sets_the_survival_level_before_the_player_starts_and_lays_ten_foods_on_free_points()
    {
        // Level 150: the player's hunger ticks every 0.5 s there, which it can only know if the controller came first.
        var (f, c) = Play(level2: 150);
        using var _ = f;
        Assert.Equal((150, 150), (c.currentLevel, f.Game.CurrentLevel));
        Assert.Equal(0.5, f.Find<playercontroller>().hungertimeintervel);
        Assert.Equal(9060f, c.FullLevelTime);
        Assert.Same(c, f.World.FindWithTag(Names.Tag.GameController)!.GetComponent<GameControllerSurvival>());
        Assert.Same(c.SceneObject, f.Object(Names.ObjectName.GameContoller));
        Assert.Same(f.Object(Names.ObjectName.SFXController).Transform, c.FX_AudioSource!.Transform.Parent);
        Assert.Equal("normal", f.Game.StateOfGame);
        // The last level record (its barricades) serves every level past it; the others are gone.
        Assert.True(f.Object("Level3").ActiveInHierarchy);
        Assert.Equal((null, null), (f.World.FindByName("Level1"), f.World.FindByName("Level2")));

        var points = c.Foodpoints!.Transform;
        Assert.Equal(GameControllerSurvival.FoodPointCount, points.ChildCount);
        Assert.Equal(10, c.FoodsPlaced());
        for (int i = 0; i < points.ChildCount; i++)
        {
            var point = points.GetChild(i);
            Assert.InRange(point.ChildCount, 0, 1);
            if (point.ChildCount == 1)
            {
                Assert.Equal(System.Numerics.Vector3.Zero, point.GetChild(0).LocalPosition);
                Assert.Equal(Names.Tag.Food, point.GetChild(0).SceneObject.Tag);
            }
        }

        // A raised flag is taken down within the frame and lays exactly one food, where the eaten one lay or elsewhere.
        var eaten = Enumerable.Range(0, points.ChildCount).Select(points.GetChild).First(p => p.ChildCount == 1);
        f.World.Destroy(eaten.GetChild(0).SceneObject);
        f.Game.Foodtrigger = true;
        f.Frame();
        Assert.False(f.Game.Foodtrigger);
        f.Frame();
        Assert.Equal(10, c.FoodsPlaced());
    }

    [Fact]
    public void Level_1_counts_down_from_01_59_turns_red_at_00_30_attacks_from_half_and_is_won_at_00_00()
    {
        var (f, c) = Play();
        using var _ = f;
        var label = c.Game_Elements.Timer_txt!;
        Assert.Equal(120f, c.FullLevelTime);
        Assert.Equal("01:59", label.Text);
        var calm = label.Color;

        f.Run(58.5f);                                   // 59 ticks: 61 s left
        Assert.Equal(("01:01", "normal"), (label.Text, f.Game.StateOfGame));
        f.Run(1f);
        Assert.Equal(("01:00", "attacking"), (label.Text, f.Game.StateOfGame));
        f.Run(29f);
        Assert.Equal("00:31", label.Text);
        Assert.Equal(calm, label.Color);
        f.Run(1f);
        Assert.Equal("00:30", label.Text);
        Assert.Equal(new DuskRaid.Engine.Rendering.Color(1f, 0f, 0f, 1f), label.Color);
        f.Run(29f);
        Assert.Equal(("00:01", LevelOutcome.none), (label.Text, c.Outcome));
        f.Run(1f);
        Assert.Equal(("00:00", LevelOutcome.won), (label.Text, c.Outcome));
        Assert.Equal(1, f.Game.GameStatusOn);
        f.Run(5f);
        Assert.Equal("00:00", label.Text);              // the countdown stopped with the end
        Assert.Equal(0, f.Count(LogLevel.Info, "scene error"));
    }

    public static TheoryData<int, int, bool, int, string, int> Ends => new()
    {
        // Level2 in the file, kills, won, coins added, bonus shown, Level2 after
        { 2, 0, true, 70, "70", 3 },
        { 3, 12, true, 212, "80", 4 },
        { 3, 12, false, 132, "0", 3 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_end_pays_kill_coins_and_a_win_bonus_shows_the_result_and_raises_the_level_only_on_a_win(
        int level2, int kills, bool win, int coins, string bonus, int level2After)
    {
        var (f, c) = Play(level2, coins: 5);
        using var _ = f;
        c.Mykills = kills;
        if (win) c.complete();
        else f.Game.GameLoose(LossReason.Wounds);
        Assert.Equal(win ? LevelOutcome.won : LevelOutcome.lost, c.Outcome);
        Assert.True(f.Game.levelend);
        Assert.Equal(1, f.Game.GameStatusOn);
        Assert.False(Shown(c.kills));
        // The coins are paid as the result is worked out; the panel and its voice come after the delay.
        Assert.Equal(5 + coins, f.ReadProgressFile().Coins);
        var panel = win ? c.Game_Elements.LevelComplete : c.Game_Elements.LevelFailed;
        Assert.False(Shown(panel));
        Assert.Equal(((kills * (2 * level2 + 5)).ToString(), bonus, kills.ToString()), (LabelAt(panel, 0, 1, 0), LabelAt(panel, 0, 2, 0), LabelAt(panel, 0, 3, 0)));
        Assert.Equal(("1", level2.ToString()), (LabelAt(panel, 2, 1, 0), LabelAt(panel, 2, 2, 0))); // read before the level moves on

        f.Run((win ? NightSurvivalMission.WinDelay : NightSurvivalMission.LossDelay) + 0.1f);
        Assert.True(Shown(panel));
        Assert.True(Shown(c.Ending));
        Assert.False(Shown(win ? c.Game_Elements.LevelFailed : c.Game_Elements.LevelComplete));
        Assert.True(Voice(c, win ? GameControllerSurvival.WinVoice : GameControllerSurvival.LossVoice).IsPlaying);
        Assert.False(Shown(c.Timer) || Shown(c.team1) || Shown(c.team2));
        Assert.Equal(level2After, f.ReadProgressFile().Level2);
        Assert.Equal(level2After, f.Game.CurrentLevel);
        // With no objectives open a loss goes straight to the routine: no failed sound, no reason, one interstitial.
        Assert.False(Shown(c.Game_Elements.ReasonObject));
        Assert.Equal(1, LevelAds.Of(f.World).Requests);
        // The shown panel filled the team table: the team made 40 kills, the player's own in the last row.
        var rows = Table(c, win);
        Assert.Equal(kills, rows[4]);
        Assert.Equal(40, rows.Sum());

        f.Run(3f);
        Assert.Equal(5 + coins, f.ReadProgressFile().Coins); // paid once
        Assert.Equal(1, LevelAds.Of(f.World).Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Objectives_left_from_another_level_neither_stop_a_win_nor_quiet_a_loss(bool win)
    {
        var (f, c) = Play(level2: 2);
        using var _ = f;
        f.Game.Objectives = 2;
        var music = c.SFX_Elements.BGMusicLoops;
        if (win) c.complete();
        else f.Game.GameLoose(LossReason.Hunger);
        Assert.Equal(2, c.ObjectivesLeft);
        f.Run(3f);
        Assert.True(Shown(win ? c.Game_Elements.LevelComplete : c.Game_Elements.LevelFailed));
        Assert.Equal(win ? 3 : 2, SaveData.Instance.Level2);
        Assert.Equal(win ? 70 : 0, SaveData.Instance.Coins);
        // A loss with objectives open also stops the music, gives the reason and asks for a second interstitial.
        Assert.Equal(win, music.All(m => m.ActiveSelf));
        Assert.Equal(!win, Shown(c.Game_Elements.ReasonObject));
        if (!win) Assert.Equal(NightSurvivalMission.HungerReason, c.Game_Elements.GameOverText!.Text);
        Assert.Equal(win ? 1 : 2, LevelAds.Of(f.World).Requests);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(39)]
    [InlineData(40)]
    [InlineData(55)]
    public void The_team_table_shares_what_the_player_left_of_40_kills_and_gives_him_all_from_40_on(int kills)
    {
        var (f, c) = Play();
        using var _ = f;
        c.Mykills = kills;
        for (int run = 0; run < 20; run++)
        {
            c.distributemyteamkills(1);
            var rows = Table(c, win: false);
            int left = Math.Max(0, 40 - kills);
            for (int k = 0; k < 3; k++)
            {
                Assert.True(rows[k] >= 0 && (left == 0 ? rows[k] == 0 : rows[k] < left), $"row {k + 1} is {rows[k]} of {left} left");
                left -= rows[k];
            }
            Assert.Equal((left, kills), (rows[3], rows[4]));
        }
    }

    public static TheoryData<float, int, int, float, string> Bars => new()
    {
        // points held, kills (level 2: 12 a kill and 100), Level2 once the bar is done, fill at the end, level shown
        { 280f, 10, 3, 0.5f, "2" },   // ends at exactly half: no level up
        { 290f, 10, 4, 0.51f, "2" },  // just past half: one level up (the bar's own level text is not redrawn)
        { 600f, 25, 5, 0.6f, "4" },   // room equals the points: full, up; the next bar starts and ends at 0.6, up again
        { 800f, 25, 4, 1f, "4" },     // points beyond the room: full, up; the rest would fill another bar and is dropped
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void The_rank_bar_fills_in_real_time_and_levels_up_when_it_ends_past_half(float held, int kills, int level2After, float fill, string shown)
    {
        var (f, c) = Play(level2: 2);
        using var _ = f;
        c.CurrentPowerValue = held;
        c.Mykills = kills;
        c.complete();
        f.Run(NightSurvivalMission.WinDelay + 0.1f);
        var bar = c.Game_Elements.LevelComplete!.Transform.GetChild(1).GetChild(0).SceneObject.GetComponent<Image>()!;
        Assert.InRange(bar.FillAmount, held / 1000f, held / 1000f + 0.025f); // from where the points held stand
        Assert.Equal("2", LabelAt(c.Game_Elements.LevelComplete, 1, 1, 0));
        Assert.Equal(3, SaveData.Instance.Level2);        // the win's own raise

        // Paused: the bar still moves, it waits in real time.
        f.World.Clock.TimeScale = 0f;
        f.Run(1f);
        Assert.True(bar.FillAmount > held / 1000f + 0.05f, "the bar stood still at " + bar.FillAmount);
        f.World.Clock.TimeScale = 1f;
        f.Run(12f);
        Assert.Equal(fill, bar.FillAmount, 2);
        Assert.Equal(level2After, SaveData.Instance.Level2);
        Assert.Equal(level2After, f.ReadProgressFile().Level2);
        Assert.Equal(shown, LabelAt(c.Game_Elements.LevelComplete, 1, 1, 0));
        Assert.Equal(0, f.Count(LogLevel.Info, "Error: fillamount greater than total"));
    }

    [Fact]
    public void Escape_pauses_the_countdown_under_the_pause_menu_and_resume_gives_the_view_back()
    {
        var (f, c) = Play(level2: 2);
        using var _ = f;
        var input = f.World.GetSystem<InputSystem>();
        f.Frame();
        Assert.True(input.CursorLocked);
        input.Inject.PressKey(Key.Escape);
        f.Frames(2);
        Assert.True(Shown(c.Game_Elements.PauseMenu));
        Assert.Equal((0f, 1), (f.World.Clock.TimeScale, f.Game.GameStatusOn));
        Assert.False(input.CursorLocked);
        string shown = c.Game_Elements.Timer_txt!.Text;
        f.Run(3f);
        Assert.Equal(shown, c.Game_Elements.Timer_txt.Text);

        f.Click("Resume");
        Assert.False(Shown(c.Game_Elements.PauseMenu));
        Assert.Equal((1f, 0), (f.World.Clock.TimeScale, f.Game.GameStatusOn));
        f.Frame();
        Assert.True(input.CursorLocked);                // the view turns again: Escape was the menu's, not the view's

        c.complete();
        input.Inject.PressKey(Key.Escape);              // no pause menu over a decided level
        f.Frames(2);
        Assert.False(Shown(c.Game_Elements.PauseMenu));
    }

    [Fact]
    public void The_win_panels_next_button_plays_the_raised_level()
    {
        var (f, c) = Play(level2: 4);
        using var _ = f;
        c.complete();
        f.Run(NightSurvivalMission.WinDelay + 0.5f);
        f.Click("Next night");
        f.Frame();
        var next = f.Find<GameControllerSurvival>();
        Assert.NotSame(c, next);
        Assert.Equal((5, 360f), (next.currentLevel, next.FullLevelTime));
        Assert.Equal(0, f.Game.GameStatusOn);
        Assert.Equal(LevelOutcome.none, next.Outcome);
    }

    [Fact]
    public void The_main_menu_has_a_night_survival_entry_that_loads_the_depot()
    {
        using var f = new ScreenFixture();
        f.Game.Peaceful = true;
        f.Load(Names.Scene.MainMenu);
        f.Frame();
        f.Click("Night survival");
        f.Frame();
        Assert.Equal(Names.Scene.NightSurvival, f.ActiveScene);
        Assert.NotNull(f.World.FindComponent<GameControllerSurvival>());
    }
}
