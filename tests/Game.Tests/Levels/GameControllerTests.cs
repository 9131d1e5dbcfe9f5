/*
 * Plays the night map through its controller and checks what a level leaves behind: its panels,
 * the process-wide SaveData.Instance and the progress file on disk. Play prepares a fixture and
 * loads the scene; a test then sets kills or hit points, or reports an end to the game state, and
 * runs time past the win or loss delay before it reads the results. A win or loss is decided at
 * once, but its panel comes later, so many checks sit in pairs just before and just after a delay.
 * The game state is shared by the whole process, so each test disposes the fixture it was given.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;

using static DuskRaid.Game.Tests.Levels.PanelReading;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>The night compound's kill-count level: its start, its end (coins, unlock, panels, voices), pause and the panel buttons.</summary>
[Collection(GameStateCollection.Name)]
public class GameControllerTests
{
    /// <summary>The night map at <paramref name="level"/>, one frame in; with <paramref name="level1"/> a progress file is there first.</summary>
    private static (ScreenFixture F, GameController C) Play(int level, int? level1 = null, int coins = 0)
    {
        // The progress file, the level number and the peaceful flag are set before Load, so the
        // scene's start already finds them. The fixture goes to the caller undisposed, and the
        // caller has to take it into a using.
        var f = new ScreenFixture();
        // With level1 null no file is written and coins is ignored, so a test that wants a
        // starting balance has to pass both.
        if (level1 is { } unlocked) f.WriteProgress(unlocked, coins);
        f.Game.CurrentLevel = level;
        f.Game.Peaceful = true; // the controller on its own: no soldier takes from the budget
        f.Load(Names.Scene.NightP5);
        f.Frame();
        return (f, f.Find<GameController>());
    }

    /// <summary>
    /// The engine fills the list it is handed, so a root without a match gives an empty list, not
    /// null.
    /// </summary>
    private static List<T> Under<T>(SceneObject root) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found);
        return found;
    }

    /// <summary>
    /// WinVoice and LossVoice are positions among the children of voices, so reordering those
    /// children changes which clip these checks read.
    /// </summary>
    private static AudioSource Voice(GameController c, int child) => c.voices!.Transform.GetChild(child).SceneObject.GetComponent<AudioSource>()!;

    [Fact]
    public void The_level_starts_with_its_requirement_shown_and_counts_kills_on_the_hud()
    {
        // Level 3 asks for 4 kills and has 4 soldiers to spawn, one more than the level number in
        // both cases.
        var (f, c) = Play(level: 3);
        using var _ = f;
        Assert.Equal((3, 4, 4), (c.currentLevel, c.Totalkillreq, c.Enemyspawncount));
        Assert.True(f.Game.Initialized);
        Assert.False(f.Game.levelend);
        // GameStatusOn 0 with time scale 1 is the running state. The pause menu changes both,
        // while a finished level sets only GameStatusOn to 1.
        Assert.Equal((0, 1f), (f.Game.GameStatusOn, f.World.Clock.TimeScale));
        Assert.Equal("4", LabelAt(c.kills, 2, 0));
        Assert.Equal("0", LabelAt(c.Pkill, 0));

        var fx = f.Object(Names.ObjectName.FX_AudioSource);
        Assert.Same(f.Object(Names.ObjectName.SFXController).Transform, fx.Transform.Parent);
        Assert.Equal(128, fx.GetComponent<AudioSource>()!.Priority);
        Assert.Same(fx, c.FX_AudioSource);
        // The lookup by tag has to lead to this same controller, or code that finds it by tag
        // would talk to another object.
        Assert.Same(c, f.World.FindWithTag(Names.Tag.GameController)!.GetComponent<GameController>());

        // The count is set directly, without a kill report, and the frame after it lets the HUD
        // pick up the new value.
        c.Mykills = 2;
        f.Frame();
        Assert.Equal("2", LabelAt(c.Pkill, 0));
    }

    /// <summary>
    /// Pay is 50 × level + 50 for the level plus 20 for each kill: level 7 with 8 kills gives 400 +
    /// 160 = 560. Level1 rises by one only when the level played equals it and is below 30, and a
    /// fresh install counts as 1. The final panel comes up when Level1 stands at 30 after the win,
    /// whichever level was played.
    /// </summary>
    public static TheoryData<int, int?, int, int, int, bool> Wins => new()
    {
        // level, Level1 in the progress file (none: a fresh install), kills, coins paid, Level1 after, final panel
        { 1, null, 2, 140, 2, false },
        { 3, 1, 4, 280, 1, false },   // a level beyond the unlocked one unlocks nothing
        { 7, 7, 8, 560, 8, false },
        { 7, 12, 8, 560, 12, false }, // replaying an earlier level unlocks nothing
        { 29, 29, 30, 2100, 30, true },
        { 30, 30, 31, 2170, 30, true }, // at the cap: final panel again, nothing unlocked
        { 5, 30, 6, 420, 30, true },    // any win with every level unlocked ends on the final panel
    };

    /// <summary>
    /// Follows one win through three moments: the report, which decides the outcome but pays
    /// nothing; the end of the win delay, which pays, saves and shows the panel; and two seconds
    /// more, in which nothing may happen a second time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wins))]
    public void A_win_pays_the_level_and_the_kills_once_unlocks_up_to_level_30_and_shows_its_panel(
        int level, int? level1, int kills, int paid, int level1After, bool final)
    {
        var (f, c) = Play(level, level1);
        using var _ = f;
        Assert.Equal(0, LevelAds.Of(f.World).Requests); // the level's own world has asked for nothing yet
        c.Mykills = kills;
        f.Game.TaskComplete();

        Assert.Equal(LevelOutcome.won, c.Outcome);
        Assert.Equal(1, f.Game.GameStatusOn);
        Assert.True(f.Game.levelend);
        Assert.False(Shown(c.minimap));
        Assert.Equal(0, SaveData.Instance.Coins);              // nothing is paid before the win delay

        f.Game.TaskComplete();                                  // a second report is refused
        // The refusal is recognised by its info line, so the wording "scene error" is pinned here
        // too. A count of one shows that the first report was accepted and the second was not.
        Assert.Equal(1, f.Count(LogLevel.Info, "scene error"));

        // Stops 0.2 s short of the delay; the 0.4 s run further down crosses it and ends 0.2 s
        // past it, clear of rounding in the frame times.
        f.Run(NightP5Mission.WinDelay - 0.2f);
        Assert.False(Shown(c.Game_Elements.LevelComplete) || Shown(c.Game_Elements.FinalComplete));
        int progressWrites = 0;
        // Put in place only now, so the count covers just the moment of the payout. Temp files of
        // other stores pass uncounted because their names do not start with the progress file's
        // name. The factory must still open a real stream, or the file read back below would not
        // hold the new values.
        f.Storage.TempStreamFactory = temp =>
        {
            if (Path.GetFileName(temp).StartsWith(SaveLoad.FileName, StringComparison.Ordinal)) progressWrites++;
            return new FileStream(temp, FileMode.CreateNew, FileAccess.Write);
        };
        f.Run(0.4f);

        Assert.Equal(paid, SaveData.Instance.Coins);
        Assert.Equal(paid, c.CoinsPaid);
        // Read back from disk, because the values in memory would be right even if the save had
        // failed.
        Assert.Equal((level1After, paid), (f.ReadProgressFile().Level1, f.ReadProgressFile().Coins));
        Assert.Equal(final, Shown(c.Game_Elements.FinalComplete));
        Assert.Equal(!final, Shown(c.Game_Elements.LevelComplete));
        // Both panels carry the amounts, whichever of them comes up.
        foreach (var panel in new[] { c.Game_Elements.LevelComplete, c.Game_Elements.FinalComplete })
        {
            // The level's share and the kills' share stand in separate rows and add up to the
            // amount paid: for level 7 with 8 kills, 400 and 160.
            Assert.Equal((50 * level + 50).ToString(), LabelAt(panel, 0, 0, 0));
            Assert.Equal((20 * kills).ToString(), LabelAt(panel, 0, 1, 0));
        }
        Assert.Equal(1, progressWrites);                        // the pay and the unlock are saved together
        Assert.True(Voice(c, GameController.WinVoice).IsPlaying);
        Assert.False(Voice(c, GameController.LossVoice).IsPlaying);
        Assert.True(Shown(c.Ending));
        Assert.False(Shown(c.kills));
        Assert.False(Shown(c.team1) || Shown(c.team2));
        Assert.Equal(1, LevelAds.Of(f.World).Requests);
        // The win stops the level's timer but not the clock. Time scale stays 1, unlike under the
        // pause menu, and the cursor is released so that the panel's buttons can be clicked.
        Assert.True(c.TimerPaused);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(f.World.GetSystem<InputSystem>().CursorLocked);

        // Time enough for a repeated payout or a second ad request to show itself.
        f.Run(2f);
        Assert.Equal(paid, SaveData.Instance.Coins);            // the level ended once
        Assert.Equal(1, LevelAds.Of(f.World).Requests);
    }

    /// <summary>
    /// Mykills stays 0, so complete wins without the required kills and pays only the level's
    /// share: 50 × 2 + 50 = 150. Level 2 was the highest one open, so Level1 goes to 3.
    /// </summary>
    [Fact]
    public void Complete_wins_like_a_kill_report()
    {
        var (f, c) = Play(level: 2, level1: 2);
        using var _ = f;
        c.complete();
        f.Run(NightP5Mission.WinDelay + 0.1f);
        Assert.True(Shown(c.Game_Elements.LevelComplete));
        Assert.Equal(3, SaveData.Instance.Level1);
        Assert.Equal(150, SaveData.Instance.Coins);
    }

    /// <summary>
    /// Follows a death from zero hit points through the fade and the loss report to the failed
    /// panel. The coins are already in SaveData when the report arrives, while the panel waits for
    /// the loss delay.
    /// </summary>
    [Fact]
    public void Dying_loses_the_level_pays_the_kills_at_once_and_says_why()
    {
        var (f, c) = Play(level: 4, level1: 4, coins: 10);
        using var _ = f;
        c.Mykills = 2;
        f.Find<playercontroller>().hitpoints = 0f;
        // The two runs bracket the report: it has not come 1.0 s after the hit points reach zero,
        // and it has come by 1.4 s.
        f.Run(1.0f);
        Assert.Null(f.Game.GameStatus);                         // the death fade runs first
        f.Run(0.4f);

        Assert.Equal("Loose", f.Game.GameStatus);
        Assert.Equal(LevelOutcome.lost, c.Outcome);
        Assert.Equal(50, SaveData.Instance.Coins);              // 10 + 20 × 2, before the panel
        // A loss pays nothing for the level, so the first row reads 0 and only the kills count.
        Assert.Equal("0", LabelAt(c.Game_Elements.LevelFailed, 0, 0, 0));
        Assert.Equal("40", LabelAt(c.Game_Elements.LevelFailed, 0, 1, 0));
        Assert.True(c.Game_Elements.ReasonObject!.ActiveSelf);       // set up at once, seen with the panel
        Assert.Equal(NightP5Mission.WoundsReason, c.Game_Elements.GameOverText!.Text);
        Assert.Same(MissionIcons.Heart, c.Game_Elements.GameOverLogo!.Sprite);
        Assert.False(Shown(c.Game_Elements.LevelFailed));

        f.Run(NightP5Mission.LossDelay + 0.1f);
        Assert.True(Shown(c.Game_Elements.LevelFailed));
        Assert.True(Shown(c.Game_Elements.ReasonObject));
        Assert.True(Voice(c, GameController.LossVoice).IsPlaying);
        Assert.False(Shown(c.Game_Elements.LevelComplete));
        // Level1 stays at 4, since a loss unlocks nothing, and the coins have reached the disk as
        // well.
        Assert.Equal((4, 50), (f.ReadProgressFile().Level1, f.ReadProgressFile().Coins));
        Assert.True(f.CanSee("Retry"));
    }

    [Fact]
    public void Starving_and_dying_of_wounds_end_the_level_with_their_own_reasons()
    {
        // If the two texts were equal, the checks below could not tell one cause from the other.
        Assert.NotEqual(NightP5Mission.WoundsReason, NightP5Mission.HungerReason);
        var (f, c) = Play(level: 1);
        using var _ = f;
        var player = f.Find<playercontroller>();
        // With one unit of hunger time left, a single direct call of Hunger_timer starves the
        // player. No death fade runs on this path, so the loss delay alone is enough of a wait;
        // the death by wounds below needs 1.3 s more.
        player.Hunger_time = 1;
        player.Hunger_timer();
        f.Run(NightP5Mission.LossDelay + 0.1f);
        Assert.True(Shown(c.Game_Elements.ReasonObject));
        Assert.Equal(NightP5Mission.HungerReason, c.Game_Elements.GameOverText!.Text);
        Assert.Same(MissionIcons.Ration, c.Game_Elements.GameOverLogo!.Sprite);

        f.Click("Retry");
        f.Frame();
        // Retry loads the scene anew, so the controller and the player have to be looked up again;
        // the old references belong to the level that was left.
        c = f.Find<GameController>();
        f.Find<playercontroller>().hitpoints = 0f;
        f.Run(1.3f + NightP5Mission.LossDelay + 0.1f);
        Assert.True(Shown(c.Game_Elements.ReasonObject));
        Assert.Equal(NightP5Mission.WoundsReason, c.Game_Elements.GameOverText!.Text);
        Assert.Same(MissionIcons.Heart, c.Game_Elements.GameOverLogo!.Sprite);
    }

    /// <summary>
    /// The number given to GameLoose picks the reason shown on the panel. An index without an entry
    /// costs only the reason box: the level is lost, the panel appears and the one kill pays its 20
    /// coins.
    /// </summary>
    [Fact]
    public void A_loss_reason_without_an_entry_is_logged_once_and_the_level_still_ends_with_its_coins()
    {
        var (f, c) = Play(level: 2);
        using var _ = f;
        f.ExpectError("Game over reason for index 5 does not exist !");
        c.Mykills = 1;
        f.Game.GameLoose(5);
        // The second report comes after the level is decided, so it must neither log the error
        // again nor pay the kill twice.
        f.Game.GameLoose(5);
        f.Run(NightP5Mission.LossDelay + 0.1f);
        Assert.Equal(1, f.Count(LogLevel.Error, "Game over reason for index 5 does not exist !"));
        Assert.False(Shown(c.Game_Elements.ReasonObject));
        Assert.True(Shown(c.Game_Elements.LevelFailed));
        Assert.Equal(20, SaveData.Instance.Coins);
    }

    [Fact]
    public void A_missing_win_voice_is_logged_once_and_the_win_still_pays_and_unlocks()
    {
        var (f, c) = Play(level: 1);
        using var _ = f;
        f.ExpectError("voices has no child 8");
        // Both voices go, because voices are found by position: with only one removed, a later
        // sibling could move into its place and be played instead.
        f.World.Destroy(c.voices!.Transform.GetChild(GameController.WinVoice).SceneObject);
        f.World.Destroy(c.voices!.Transform.GetChild(GameController.LossVoice).SceneObject);
        // Lets the destruction take effect before the win looks for its voice.
        f.Frame();
        c.Mykills = 2;
        f.Game.TaskComplete();
        f.Game.TaskComplete();
        // Runs well past the delay, so an error logged again on later frames would raise the count
        // above one.
        f.Run(NightP5Mission.WinDelay + 2f);
        Assert.Equal(1, f.Count(LogLevel.Error, "voices has no child 8"));
        Assert.True(Shown(c.Game_Elements.LevelComplete));
        Assert.Equal((2, 140), (SaveData.Instance.Level1, SaveData.Instance.Coins));
        Assert.Equal((2, 140), (f.ReadProgressFile().Level1, f.ReadProgressFile().Coins));
    }

    /// <summary>
    /// The three cases separate the wordings: a win that opens level 30, a replay with 30 already
    /// open, and a win of level 30 itself, whose text names no single level.
    /// </summary>
    [Theory]
    [InlineData(29, 29, "Level 29 cleared. All 30 levels are open now.")]
    [InlineData(12, 30, "Level 12 cleared. All 30 levels are open now.")]
    [InlineData(30, 30, "All 30 levels of the compound are cleared.")]
    public void The_final_panel_says_what_is_true_and_no_button_covers_its_coin_rows(int level, int level1, string detail)
    {
        var (f, c) = Play(level, level1);
        using var _ = f;
        f.Game.TaskComplete();
        f.Run(NightP5Mission.WinDelay + 0.2f);
        var final = c.Game_Elements.FinalComplete!;
        Assert.True(Shown(final));
        var box = final.Transform.GetChild(0);
        Assert.Contains(Under<Label>(box.SceneObject), l => l.Text == detail);
        Assert.True(f.CanSee("Next"));

        // Only the final panel came up by itself. The other two are switched on by hand, and the
        // layout is updated after that so the screen rectangles are those of the panel now active.
        foreach (var panel in new[] { final, c.Game_Elements.LevelComplete!, c.Game_Elements.LevelFailed! })
        {
            panel.SetActive(true);
            f.Ui.UpdateLayout();
            // The first two children of the box are the coin rows. The query is lazy, so the
            // rectangles are read again for each button rather than kept from an earlier layout.
            var rows = Enumerable.Range(0, 2).Select(i => panel.Transform.GetChild(0).GetChild(i).SceneObject.GetComponent<UIRect>()!.ScreenRect);
            foreach (var button in Under<Button>(panel))
                Assert.All(rows, row => Assert.False(row.Overlaps(button.Layout.ScreenRect), panel.Name + ": " + button.Name + " covers a coin row"));
        }
    }

    /// <summary>
    /// Simulates a process killed right after one successful save. If pay and unlock were written
    /// separately, the file would hold only one of them here.
    /// </summary>
    [Fact]
    public void A_win_cut_short_after_its_first_write_keeps_the_pay_and_the_unlock_together()
    {
        var (f, c) = Play(level: 4, level1: 4, coins: 30);
        using var _ = f;
        c.Mykills = 5;
        f.Game.TaskComplete();
        f.Run(NightP5Mission.WinDelay - 0.2f);
        int writes = 0;
        // Set shortly before the delay ends, so the payout's save is the one that gets through.
        // This counter takes in temp files of any name, so another store writing first in this
        // window would use up the one allowed write.
        f.Storage.TempStreamFactory = temp => ++writes == 1
            ? new FileStream(temp, FileMode.CreateNew, FileAccess.Write)
            : throw new IOException("the game was killed");    // nothing after the first write reaches the disk
        f.Run(0.4f);
        // The starting 30, plus 50 × 4 + 50 = 250 for the level and 20 × 5 = 100 for the kills,
        // makes 380, stored beside the unlocked level 5.
        Assert.Equal((5, 30 + 250 + 100), (f.ReadProgressFile().Level1, f.ReadProgressFile().Coins));
    }

    [Fact]
    public void A_win_on_a_balance_near_the_top_stops_at_the_largest_balance_with_a_warning()
    {
        // Only 100 coins fit below the int limit. The level earns 150 and the three kills 60, so
        // of 210 coins 100 are added and 110 are reported as left out; a plain int addition would
        // wrap to a negative balance.
        var (f, c) = Play(level: 2, level1: 2, coins: int.MaxValue - 100);
        using var _ = f;
        c.Mykills = 3;
        f.Game.TaskComplete();
        f.Run(NightP5Mission.WinDelay + 0.2f);
        Assert.Equal(int.MaxValue, SaveData.Instance.Coins);
        Assert.Equal(int.MaxValue, f.ReadProgressFile().Coins);
        // CoinsPaid holds what was really added, not what was earned.
        Assert.Equal(100, c.CoinsPaid);
        Assert.Equal(1, f.Warnings("The coin balance is full at 2147483647; 110 coins of this level are not added"));
        Assert.Equal("150", LabelAt(c.Game_Elements.LevelComplete, 0, 0, 0)); // the panel still says what the level earned
    }

    /// <summary>
    /// Two frames follow the press, so callers see the menu settled, and another call counts as a
    /// new press, which the resume by a second Escape relies on.
    /// </summary>
    private static void Escape(ScreenFixture f)
    {
        f.World.GetSystem<InputSystem>().Inject.PressKey(Key.Escape);
        f.Frame();
        f.Frame();
    }

    [Fact]
    public void Escape_pauses_under_the_pause_menu_and_blocks_the_weapons_until_resume()
    {
        var (f, c) = Play(level: 1);
        using var _ = f;
        var input = f.World.GetSystem<InputSystem>();
        var audio = AudioSystem.Of(f.World);
        var view = f.Find<playerrotate>();
        // One more frame before the starting state is read, so that the changes asserted after
        // Escape are known to come from the pause.
        f.Frame();
        Assert.True(input.CursorLocked);
        Assert.False(WeaponInput.Of(f.World).Blocked);

        Escape(f);
        Assert.True(Shown(c.Game_Elements.PauseMenu));
        Assert.Equal((0f, true, 1), (f.World.Clock.TimeScale, audio.PausedAll, f.Game.GameStatusOn));
        Assert.False(input.CursorLocked);
        Assert.False(view.stop);                                  // the menu owns Escape, the view does not flip
        Assert.True(WeaponInput.Of(f.World).Blocked);
        // The button is held down for real; only the block in WeaponInput keeps it from reading as
        // pressed.
        f.World.GetSystem<InputSystem>().Inject.HoldButton("Fire1", 0.2f);
        f.Frame();
        Assert.False(WeaponInput.Of(f.World).GetButton("Fire1"));

        // While the menu is up the level cannot end, and game time stands still.
        f.Game.GameLoose(0);
        Assert.Null(f.Game.GameStatus);
        // Run comes back although the game clock is frozen, so it does not wait for game time. The
        // clock must read exactly the same afterwards, with no tolerance.
        double time = f.World.Clock.Time;
        f.Run(1f);
        Assert.Equal(time, f.World.Clock.Time);

        f.Click("Resume");
        Assert.False(Shown(c.Game_Elements.PauseMenu));
        Assert.Equal((1f, false, 0), (f.World.Clock.TimeScale, audio.PausedAll, f.Game.GameStatusOn));
        Assert.True(input.CursorLocked);
        Assert.False(WeaponInput.Of(f.World).Blocked);

        Escape(f);
        Assert.True(Shown(c.Game_Elements.PauseMenu));
        Escape(f);                                                // Escape again resumes as well
        Assert.False(Shown(c.Game_Elements.PauseMenu));
        Assert.Equal(0, f.Game.GameStatusOn);
    }

    /// <summary>
    /// Covers two separate moments: the player is dead but the loss is not yet reported, and the
    /// loss has been decided.
    /// </summary>
    [Fact]
    public void Pause_is_refused_once_the_level_is_decided_or_the_player_is_dead()
    {
        var (f, c) = Play(level: 1);
        using var _ = f;
        f.Find<playercontroller>().hitpoints = 0f;
        f.Frame();
        Escape(f);                       // his loss report is on its way: a pause now would swallow it
        Assert.False(Shown(c.Game_Elements.PauseMenu));
        // Long enough for the death fade, so the report has arrived before Escape is tried again.
        f.Run(1.5f);
        Assert.Equal(LevelOutcome.lost, c.Outcome);
        Escape(f);
        Assert.False(Shown(c.Game_Elements.PauseMenu));
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void Pause_without_status_stops_time_and_sound_but_keeps_the_hud()
    {
        var (f, c) = Play(level: 1);
        using var _ = f;
        c.PauseGamewithoutstatus();
        // GameStatusOn stays 0 here, where the pause menu sets it to 1; time and sound stop in the
        // same way, and ResumeGame starts both again.
        Assert.Equal((0f, true, 0), (f.World.Clock.TimeScale, AudioSystem.Of(f.World).PausedAll, f.Game.GameStatusOn));
        c.ResumeGame();
        Assert.Equal((1f, false, 0), (f.World.Clock.TimeScale, AudioSystem.Of(f.World).PausedAll, f.Game.GameStatusOn));
    }

    [Theory]
    [InlineData("pause", "Retry", "NightP5")]
    [InlineData("pause", "MainMenu", "MainMenu")]
    [InlineData("win", "Next", "LevelSelection")]
    [InlineData("final", "Next", "LevelSelection")]
    [InlineData("final", "Retry", "NightP5")]
    [InlineData("final", "MainMenu", "MainMenu")]
    [InlineData("win", "Retry", "NightP5")]
    [InlineData("win", "MainMenu", "MainMenu")]
    [InlineData("loss", "Retry", "NightP5")]
    [InlineData("loss", "MainMenu", "MainMenu")]
    public void Panel_buttons_leave_or_replay_the_level_and_keep_the_level_number(string panel, string button, string scene)
    {
        // The same win leads to either panel, depending on the progress file: with Level1 at 30,
        // winning level 6 ends on the final panel; with 6 it ends on the ordinary one.
        var (f, c) = Play(level: 6, level1: panel == "final" ? 30 : 6);
        using var _ = f;
        switch (panel)
        {
            case "pause": Escape(f); break;
            case "win" or "final": f.Game.TaskComplete(); f.Run(NightP5Mission.WinDelay + 0.2f); break;
            default: f.Game.GameLoose(0); f.Run(NightP5Mission.LossDelay + 0.2f); break;
        }
        if (panel == "final") Assert.True(Shown(c.Game_Elements.FinalComplete));
        f.Click(button);
        f.Frame();
        Assert.Equal(scene, f.ActiveScene);
        // Even Next after a win leaves CurrentLevel at 6; the button only leads to the level
        // selection.
        Assert.Equal(6, f.Game.CurrentLevel);
        if (scene == Names.Scene.NightP5)
        {
            Assert.Equal(1, f.Count(LogLevel.Info, "change"));
            // A replay must start from nothing: a new controller, no outcome and a cleared status.
            // A status left over from the last run would have the new level count as already
            // decided.
            var fresh = f.Find<GameController>();
            Assert.NotSame(c, fresh);
            Assert.Equal((0, 1f, null), (f.Game.GameStatusOn, f.World.Clock.TimeScale, f.Game.GameStatus));
            Assert.Equal(LevelOutcome.none, fresh.Outcome);
        }
    }

    [Fact]
    public void The_timer_counts_only_while_objectives_are_open_and_loses_the_level_at_zero()
    {
        // Built without Play, because Play runs a frame, and the label, the timer flag and the
        // time must be in place before the first tick.
        var f = new ScreenFixture();
        using var _ = f;
        f.Game.CurrentLevel = 1;
        f.Load(Names.Scene.NightP5);
        var c = f.Find<GameController>();
        var label = UiFactory.Label(f.Object(Names.ObjectName.GameContoller).Transform, "Timer_txt", "");
        c.Game_Elements.Timer_txt = label;
        c.isTimerEnabled = true;
        c.LevelTime = 20f;
        f.Game.Objectives = 1;                   // left over from an objective level of the same process
        f.Frame();
        Assert.Equal("00:19", label.Text);       // the first tick runs at once
        // Four more ticks take 19 down to 15; the extra 0.05 s keeps the check off the edge of a
        // tick. By then the label has turned red, yet the level is still running.
        f.Run(4.05f);
        Assert.Equal("00:15", label.Text);
        Assert.Equal(1f, label.Color.R);
        Assert.Equal(0f, label.Color.G);
        Assert.Null(f.Game.GameStatus);
        f.Run(15f);
        Assert.Equal("00:00", label.Text);
        Assert.Equal("Loose", f.Game.GameStatus);
        Assert.Equal(LevelOutcome.lost, c.Outcome);

        // Without open objectives the label keeps the scene's time.
        f.Game.Objectives = 0;
        // 75 s reads as 01:15 with nothing taken off, where the first tick above turned 20 into
        // 19. TimerPaused is cleared first, so that a paused timer cannot be what holds the time.
        c.LevelTime = 75f;
        c.TimerPaused = false;
        c.GameTimer();
        Assert.Equal("01:15", label.Text);
    }

    [Fact]
    public void Music_restarts_and_the_ragdoll_is_removed_on_request()
    {
        var (f, c) = Play(level: 1);
        using var _ = f;
        // The music has to be well past its start, or a restart could not be told from playing on.
        f.Run(1f);
        var music = c.music!.GetComponent<AudioSource>()!;
        Assert.True(music.Time > 0.5f);
        c.bg_music();
        Assert.True(music.IsPlaying);
        Assert.True(music.Time < 0.1f);

        // The first call finds no ragdoll and has to cope with that; the second finds the one just
        // created. The log lines below show which way each call went.
        c.destroyallplayers();
        var ragdoll = f.World.CreateObject(Names.ObjectName.Soldier_Ragdoll);
        c.destroyallplayers();
        f.Frame();
        Assert.True(ragdoll.IsDestroyed);
        // Other info lines are filtered out, so the list holds only the two calls, in order.
        var lines = f.Logs.TextsOf(LogLevel.Info).Where(t => t is "enter" or "destroy" or "destroyNOT").ToList();
        Assert.Equal(["enter", "destroyNOT", "enter", "destroy"], lines);
    }
}
