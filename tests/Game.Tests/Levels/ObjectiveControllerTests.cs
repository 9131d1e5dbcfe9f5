/*
 * Plays the objective kind of level on levels built in code and checks outcomes, panels, saved
 * progress and log lines. The nested fixture wires a controller, two characters, hidden panels and
 * finish points into a world; a test then adjusts the level data, `Game` or `SaveData` and runs
 * the first frame, which starts the level. From there it acts through finish point reports or
 * through calls on `Game` and the controller, and lets the win or loss delay run out before it
 * looks at the panels. Progress sits in the static `SaveData.Instance`, so the class belongs to
 * the shared game state collection, whose tests do not run in parallel. The last tests leave the
 * fixture out and call the objective operations of other controller kinds on a bare harness.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>
/// The objective kind on a small hand-made level set: objectives given in order and reported once, the win and its
/// progress, the time limit, the reward log, the routing of outcomes to the controller, the one level end and the
/// gaps in the level data.
/// </summary>
[Collection(GameStateCollection.Name)]
public class ObjectiveControllerTests
{
    /// <summary>A world with an objective controller of <typeparamref name="T"/> over the given levels, not started yet.</summary>
    private sealed class Fixture<T> : GameHarness where T : Component, IObjectiveController, new()
    {
        public readonly T C;
        /// <summary>
        /// Indexed by level from 0, then by objective from 0. An entry stays null where the
        /// objective has no finish point, so a test may only report objectives that were given a
        /// marker.
        /// </summary>
        public readonly List<ObjectiveReport[]> Reports = new();

        /// <summary>
        /// Takes a factory instead of finished levels because markers and level roots must be
        /// created in this harness's own world, which exists only once the base class is
        /// constructed. No frame runs in here, so a test can still change levels, progress and
        /// session values before the controller starts.
        /// </summary>
        public Fixture(Func<World, Level_Data[]> makeLevels)
        {
            var levels = makeLevels(World);
            // Replaces the static save with a new one, so progress from an earlier test does not
            // carry over. A test that needs other progress must therefore set it after building
            // the fixture.
            SaveData.Instance = new SaveData();
            Game.Initialized = true;
            World.CreateObject(Names.ObjectName.SFXController);
            var o = World.CreateObject(Names.ObjectName.GameContoller);
            o.Tag = Names.Tag.GameController;
            C = o.AddComponent<T>();
            // One second for both delays is what the tests count on: they run 1.1 s after an end
            // and expect the panel to be up.
            C.GameWinDelay = 1f;
            C.GameLooseDelay = 1f;
            C.Players = [Character("Ranger"), Character("Shade")];
            C.Levels = levels;
            foreach (var level in levels)
            {
                // Fills in only what the level left out, so a factory can supply its own spawn or
                // root. The default spawn plays the first character, index 0.
                level.PrimaryPlayer ??= new PlayerSpawn { PlayerIndex = 0, SpawnPoint = World.CreateObject("Start") };
                level.LevelObject ??= World.CreateObject("LevelRoot");
                var reports = new ObjectiveReport[level.Objectives.Length];
                for (int i = 0; i < reports.Length; i++)
                {
                    if (level.Objectives[i].FinishPoint is not { } point) continue;
                    // Ties the marker to the controller and to one objective index. Calling
                    // `Report()` on it takes the place of the player reaching the point, and the
                    // result tells whether the report counted.
                    var r = point.AddComponent<ObjectiveFinishPoint>();
                    r.controller = C;
                    r.objective = i;
                    reports[i] = r;
                }
                Reports.Add(reports);
            }
            var g = C.Game_Elements;
            g.InstructionText = World.CreateObject("Instruction").AddComponent<Label>();
            g.Timer = World.CreateObject("Timer");
            g.Timer_txt = g.Timer.AddComponent<Label>();
            // The panels start inactive, so a later `Shown` proves that the controller turned them
            // on. The music object further down starts active for the opposite reason: the win
            // must turn it off.
            g.LevelComplete = Hidden("LevelComplete");
            g.FinalComplete = Hidden("FinalComplete");
            g.LevelFailed = Hidden("LevelFailed");
            g.PauseMenu = Hidden("PauseMenu");
            g.ReasonObject = Hidden("Reason");
            g.GameOverText = g.ReasonObject.AddComponent<Label>();
            C.ReasonBased = true;
            // A single reason is enough because these tests lose a level by hand with
            // `GameLoose(0)` only.
            C.States = [new GameOver { Reason = "wounds" }];
            C.SFX_Elements.CountDown = Hidden("CountDown");
            C.SFX_Elements.BGMusicLoops = [World.CreateObject("Music")];
        }

        private Player_Attributes Character(string name)
        {
            var rig = World.CreateObject(name);
            return new Player_Attributes { PlayerObject = rig, PlayerControls = rig.AddComponent<Group>() };
        }

        private SceneObject Hidden(string name)
        {
            var o = World.CreateObject(name);
            o.SetActive(false);
            return o;
        }

        /// <summary>
        /// Looks at the whole hierarchy, so an active object under an inactive parent counts as
        /// hidden. Null counts as hidden too, which lets objectives without a marker go through the
        /// same check.
        /// </summary>
        public bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

        public string Instruction => C.Game_Elements.InstructionText!.Text;

        /// <summary>
        /// `currentLevel` counts from 1 and `Reports` from 0, so level 1 reads `Reports[0]`. Call
        /// it only after the first frame, once a level is being played.
        /// </summary>
        public ObjectiveReport Report(int objective) => Reports[C.currentLevel - 1][objective];
    }

    private static Objectives_Info Objective(World w, string instruction, bool marker = true) =>
        new() { Instruction = instruction, FinishPoint = marker ? w.CreateObject("Marker " + instruction) : null };

    /// <summary>The fixture with one level of objectives A, B, C, each with a marker.</summary>
    private static Fixture<GameController1> ThreeObjectives(Action<Level_Data>? tweak = null) => new(w =>
    {
        var level = new Level_Data { Objectives = [Objective(w, "A"), Objective(w, "B"), Objective(w, "C")] };
        // Runs before the fixture hands the level to the controller, so a time limit set here is
        // in place when the level starts.
        tweak?.Invoke(level);
        return [level];
    });

    /// <summary>
    /// Levels with one objective and no marker. Nothing can be reported in them, so the tests end
    /// them through `TaskComplete`. The tweak runs once for each level, on an instance of its own.
    /// </summary>
    private static Level_Data[] Plain(int count, Action<Level_Data>? tweak = null) =>
        Enumerable.Range(0, count).Select(_ =>
        {
            var l = new Level_Data { Objectives = [new Objectives_Info { Instruction = "Go" }] };
            tweak?.Invoke(l);
            return l;
        }).ToArray();

    [Fact]
    public void Objectives_are_given_in_order_each_reported_once_and_the_last_wins_the_level_once()
    {
        using var f = ThreeObjectives();
        f.Game.levelend = true; // left over from a kill-count level: the soldiers here must stay
        f.Frame();
        var o = f.C.Levels[0].Objectives;
        Assert.False(f.Game.levelend);
        // `FinishCount` counts the objectives given so far and `Game.Objectives` those still open,
        // both including the current one. With three objectives they go from (1, 3) to (2, 2)
        // after the first report, so their sum stays 4 while the level runs.
        Assert.Equal((1, 3, "A"), (f.C.FinishCount, f.Game.Objectives, f.Instruction));
        Assert.Equal([true, false, false], o.Select(x => f.Shown(x.FinishPoint)));

        Assert.False(f.Report(2).Report()); // not the current objective: nothing happens
        Assert.True(f.Report(0).Report());
        Assert.False(f.Report(0).Report()); // once
        Assert.Equal((2, 2, "B"), (f.C.FinishCount, f.Game.Objectives, f.Instruction));
        Assert.Equal([false, true, false], o.Select(x => f.Shown(x.FinishPoint)));

        Assert.True(f.Report(1).Report());
        Assert.True(f.Report(2).Report());
        Assert.Equal(LevelOutcome.won, f.C.Outcome);
        Assert.Equal([false, false, false], o.Select(x => f.Shown(x.FinishPoint)));
        Assert.False(f.Shown(f.C.SFX_Elements.BGMusicLoops[0]));
        Assert.Equal(2, SaveData.Instance.Level1); // progress at once, before the panel
        Assert.Equal(0, f.Game.GameStatusOn);     // the objective kind never raises it

        // the level ends once: a death, a timer loss or a second win during the win delay change nothing
        f.Game.GameLoose(0);
        f.Game.TaskComplete();
        // A loss that got through would have left `LooseStatus` here, as the timed level shows.
        // Null proves that the call was dropped because the outcome was already set.
        Assert.Null(f.Game.GameStatus);
        Assert.Equal(2, SaveData.Instance.Level1);

        // Locked by hand, so that finding it free after the delay can only come from the win
        // sequence.
        f.World.GetSystem<InputSystem>().CursorLocked = true;
        f.Run(1.1f);
        Assert.True(f.Shown(f.C.Game_Elements.LevelComplete));
        Assert.False(f.Shown(f.C.Game_Elements.LevelFailed));
        Assert.False(f.World.GetSystem<InputSystem>().CursorLocked);
        Assert.Equal(1f, f.Clock.TimeScale);
        // The end has two steps. The panel is up 1.1 s after the win while time still runs at full
        // speed; the freeze follows later and is in force by 3.2 s.
        f.Run(2.1f);
        Assert.Equal(0f, f.Clock.TimeScale);
    }

    public static TheoryData<int, int, bool> Progress => new()
    {
        // level played, progress before, final panel; the progress rises only when the level is the highest open one
        { 1, 1, false },
        { 2, 5, false },
        { 6, 6, true },   // the last playable level of the first set: the final panel, and still no upper bound
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void A_win_raises_the_class_progress_field_only_from_the_highest_open_level(int level, int before, bool final)
    {
        using var f = new Fixture<GameController1>(_ => Plain(6));
        var levels = f.C.Levels;
        SaveData.Instance.Level1 = before;
        // Level and progress are set before the first frame, because the controller picks its
        // level when it starts.
        f.Game.CurrentLevel = level;
        f.Frame();
        f.Game.TaskComplete(); // complete: the level is won outright
        f.Run(1.1f);
        // Playing level 2 with progress 5 leaves 5, while level 1 with progress 1 gives 2. Level 6
        // with progress 6 gives 7, one more than the number of levels supplied.
        Assert.Equal(level == before ? before + 1 : before, SaveData.Instance.Level1);
        Assert.Equal(final, f.Shown(f.C.Game_Elements.FinalComplete));
        Assert.Equal(!final, f.Shown(f.C.Game_Elements.LevelComplete));
        Assert.True(f.Shown(levels[level - 1].LevelObject));
        // Picks a level that was not played: index 1 when level 1 is played, otherwise index 0.
        // The played level's root has to survive for the line above to hold.
        Assert.True(levels[level == 1 ? 1 : 0].LevelObject!.IsDestroyed); // the other levels' roots are gone
    }

    /// <summary>
    /// Runs two fixtures one after the other. The second constructor installs a new save, so its
    /// check starts from (1, 1, 1) again and the 2 earned by the first controller does not show up.
    /// </summary>
    [Fact]
    public void The_other_sets_raise_their_own_progress_field()
    {
        using (var f = new Fixture<GameController2>(_ => Plain(1)))
        {
            f.Frame();
            f.Game.TaskComplete();
            Assert.Equal((1, 2, 1), (SaveData.Instance.Level1, SaveData.Instance.Level2, SaveData.Instance.Level3));
            // This count belongs to the controller and does not follow the length of `Levels`,
            // which is 1 here.
            Assert.Equal(15, f.C.PlayableLevels);
        }
        using (var f = new Fixture<GameController3>(_ => Plain(1)))
        {
            f.Frame();
            f.Game.TaskComplete();
            Assert.Equal((1, 1, 2), (SaveData.Instance.Level1, SaveData.Instance.Level2, SaveData.Instance.Level3));
        }
    }

    [Fact]
    public void A_timed_level_counts_down_turns_red_at_15_s_and_is_lost_at_zero_once()
    {
        using var f = ThreeObjectives(l => { l.isTimeBased = true; l.Seconds = 20; });
        f.Frame();
        Assert.True(f.Shown(f.C.Game_Elements.Timer));
        // The count reads 19 as soon as the first frame has run, not 20. Four seconds later it
        // reads 15, the value at which the text turns red and the countdown sound object comes on.
        Assert.Equal("00:19", f.C.Game_Elements.Timer_txt!.Text);
        f.Run(4f);
        Assert.Equal("00:15", f.C.Game_Elements.Timer_txt.Text);
        Assert.Equal(new Engine.Rendering.Color(1f, 0f, 0f, 1f), f.C.Game_Elements.Timer_txt.Color);
        Assert.True(f.Shown(f.C.SFX_Elements.CountDown));
        // Takes the count from 15 to 0. The level is lost as the count reaches 0, so a limit of 20
        // s is used up after about 19 s of running.
        f.Run(15.1f);
        Assert.Equal("00:00", f.C.Game_Elements.Timer_txt.Text);
        Assert.Equal(LevelOutcome.lost, f.C.Outcome);
        Assert.Equal(GameManager.LooseStatus, f.Game.GameStatus);
        Assert.True(f.C.TimerPaused); // the game state's timer stop reaches the objective controller
        Assert.False(f.Shown(f.C.SFX_Elements.CountDown));
        Assert.True(f.Shown(f.C.Game_Elements.ReasonObject));
        Assert.False(f.Report(0).Report()); // nothing is reported after the end
        f.Run(1.1f);
        Assert.True(f.Shown(f.C.Game_Elements.LevelFailed));
        Assert.Equal(1, SaveData.Instance.Level1);
    }

    /// <summary>
    /// `isTimeBased` is set while the limit stays at zero. Running on for 3 s shows that the zero
    /// is not taken for time already up, and the single warning shows that it is not repeated frame
    /// by frame.
    /// </summary>
    [Fact]
    public void A_timed_level_with_a_0_s_limit_is_played_untimed_with_one_warning()
    {
        using var f = ThreeObjectives(l => l.isTimeBased = true);
        f.Frame();
        f.Run(3f);
        Assert.False(f.C.isTimerEnabled);
        Assert.False(f.Shown(f.C.Game_Elements.Timer));
        Assert.Equal(LevelOutcome.none, f.C.Outcome);
        Assert.Equal(1, f.Warnings("limit of 0 s"));
    }

    public static TheoryData<int, bool, int, string[]> Rewards => new()
    {
        // seconds left of 20 (timed) or untimed, level number, expected lines
        { 12, true, 1, ["Reward # 0-> 20 Coins", "Reward # 1-> 2 Other"] },  // 60 %: the upper band
        { 4, true, 1, ["Reward # 0-> 10 Coins", "Reward # 1-> 1 Other"] },   // 20 %
        { 0, false, 1, ["Reward # 0-> 20 Coins", "Reward # 1-> 2 Other"] },  // untimed: all the time left
        { 12, true, 3, ["Reward # 0-> 20 Coins", "Reward # 1-> 2 Other"] },  // more levels than bands: still counted
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_won_level_logs_its_rewards_by_the_time_left_and_credits_nothing(int left, bool timed, int level, string[] lines)
    {
        using var f = new Fixture<GameController1>(_ => Plain(3, l =>
        {
            l.isTimeBased = timed;
            l.Seconds = timed ? 20 : 0;
            l.GiveReward = true;
            // The bands are percentages of the time limit, not seconds. With 12 of 20 s left the
            // share is 60, which falls in 50 to 100; with 4 s left it is 20, which falls in 0 to
            // 49.
            l.RewardLevels =
            [
                new Reward_Data { MinTime = 0, MaxTime = 49, RewardInfo = [new() { RewardType = RewardTypes.Coins, RewardAmount = 10 }, new() { RewardType = RewardTypes.Other, RewardAmount = 1 }] },
                new Reward_Data { MinTime = 50, MaxTime = 100, RewardInfo = [new() { RewardType = RewardTypes.Coins, RewardAmount = 20 }, new() { RewardType = RewardTypes.Other, RewardAmount = 2 }] },
            ];
        }));
        SaveData.Instance.Level1 = 3;
        f.Game.CurrentLevel = level;
        f.Frame();
        // The count stands at 19 after the first frame, so 19 - left seconds bring it to the
        // wanted value, and the extra half second keeps the win away from the moment the count
        // changes. For 12 left this runs 7.5 s, for 4 left 15.5 s.
        if (timed) f.Run(19 - left + 0.5f);
        f.Game.TaskComplete();
        foreach (var line in lines) Assert.Equal(1, f.Count(LogLevel.Info, line));
        Assert.Equal(0, SaveData.Instance.Coins);
    }

    [Fact]
    public void Gaps_in_the_level_data_are_logged_and_the_level_goes_on()
    {
        // no markers, the first objective without instruction, rewards on but no bands
        using var f = new Fixture<GameController1>(_ =>
            [new Level_Data { GiveReward = true, Objectives = [new Objectives_Info { Instruction = "" }, new Objectives_Info { Instruction = "Find it" }] }]);
        f.ExpectError("No Rewards have been defined in the inspector !");
        f.Frame();
        Assert.Equal(1, f.Warnings("Please write insctruction for Level->1 Objective->1 in the inspector !"));
        Assert.Equal("", f.Instruction); // the label shows the empty text, not a log line
        // Without a marker there is nothing to report, so the test takes the step itself: it
        // lowers the open objectives from 2 to 1 and has the controller check the level, which
        // hands out the next instruction.
        f.Game.Objectives -= 1;
        f.C.OnLevelCheck(0);
        Assert.Equal("Find it", f.Instruction); // an objective without finish point is still given

        f.C.ShowPauseMenu();
        Assert.True(f.Shown(f.C.Game_Elements.PauseMenu));
        Assert.Equal(0f, f.Clock.TimeScale);
        Assert.Equal(0, f.Game.GameStatusOn);
        f.C.HidePauseMenu();
        Assert.Equal(1f, f.Clock.TimeScale);
    }

    /// <summary>
    /// Zero open objectives must not pass for a finished level. The loss at the end proves it: a
    /// level ends once, so an earlier win would have kept the outcome from becoming lost. The
    /// fixture reads `Objectives.Length`, so a new `Level_Data` has to start with an empty array,
    /// not null.
    /// </summary>
    [Fact]
    public void A_level_without_objectives_reports_it_and_can_still_be_left()
    {
        using var f = new Fixture<GameController1>(_ => [new Level_Data()]);
        f.ExpectError("No Objectives have been defined in the inspector !");
        f.Frame();
        Assert.Equal((0, 0), (f.C.FinishCount, f.Game.Objectives));
        f.C.ShowPauseMenu();
        Assert.True(f.Shown(f.C.Game_Elements.PauseMenu));
        f.Game.GameLoose(0);
        Assert.Equal(LevelOutcome.lost, f.C.Outcome);
    }

    /// <summary>
    /// The third row asks for character 3 of two, and the message keeps the number counted from 1.
    /// In the last row the chosen character exists, but the level's own index 5 does not, and that
    /// alone leaves nobody played.
    /// </summary>
    public static TheoryData<int, int, int, string?> Characters => new()
    {
        // session status, chosen character (from 1), primary index, error; the character played (-1: none)
        { 1, 2, 0, null },
        { 0, 2, 1, null },
        { 1, 3, 0, "Player->3 has not been assigned in the inspector !" },
        { 1, 1, 5, "Player at Index->5 has not been assigned in the inspector !" },
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void The_chosen_character_is_played_from_the_menus_and_the_level_default_otherwise(int session, int chosen, int primary, string? error)
    {
        using var f = new Fixture<GameController1>(_ => Plain(1));
        var level = f.C.Levels[0];
        level.PrimaryPlayer!.PlayerIndex = primary;
        level.PrimaryPlayer.SpawnPoint!.Transform.Position = new System.Numerics.Vector3(3f, 0f, 4f);
        f.Game.SessionStatus = session;
        f.Game.CurrentPlayer = chosen;
        if (error != null) f.ExpectError(error);
        f.Frame();
        // `chosen` counts from 1 and `primary` from 0. The first row gives 2 - 1 = 1 from the menu
        // choice; the second ignores the choice and takes primary index 1.
        int played = error != null ? -1 : session == 1 ? chosen - 1 : primary;
        for (int i = 0; i < f.C.Players.Length; i++)
        {
            // The fixture leaves both rigs active, so an inactive one was turned off by the
            // controller. That holds for the error rows as well, where neither character may
            // remain active.
            var p = f.C.Players[i];
            Assert.Equal(i == played, p.PlayerObject!.ActiveSelf);
            Assert.Equal(i == played ? 1f : 0f, p.PlayerControls!.Alpha);
        }
        if (played >= 0) Assert.Equal(new System.Numerics.Vector3(3f, 0f, 4f), f.C.Players[played].PlayerObject!.Transform.Position);
    }

    public static TheoryData<Type, bool> MissionControllers => new()
    {
        // class, offers complete
        { typeof(GameController), true },
        { typeof(GameControllerwestern), true },
        { typeof(GameController1), true },
        { typeof(GameController2), false },
        { typeof(GameController3), false },
    };

    /// <summary>
    /// `BaseType` is compared exactly, so putting a common base class between `Component` and these
    /// controllers breaks this test. The lookup of `complete` is case-sensitive and finds only a
    /// public method without parameters.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissionControllers))]
    public void Each_mission_controller_derives_directly_from_the_component_base_and_only_some_offer_complete(Type kind, bool complete)
    {
        Assert.Equal(typeof(Component), kind.BaseType);
        Assert.Equal(complete, kind.GetMethod("complete", Type.EmptyTypes) != null);
    }

    public static TheoryData<string> OtherKinds => new() { nameof(GameController), nameof(GameControllerwestern), nameof(GameControllerSurvival) };

    /// <summary>Sets a scene value of the controller, a field or a property of that name.</summary>
    private static void Set(object c, string name, object value)
    {
        // Tries a field first and then a property, because the kinds need not declare the value
        // the same way. A name that is neither ends in a null reference exception.
        var t = c.GetType();
        if (t.GetField(name) is { } field) field.SetValue(c, value);
        else t.GetProperty(name)!.SetValue(c, value);
    }

    /// <summary>
    /// Runs no frame, so the level and the character are set by hand. Both count from 1, which
    /// makes 1 stand for the single entry of `Players` and of `Levels`.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherKinds))]
    public void The_kill_count_and_survival_controllers_offer_the_same_objective_operations(string kind)
    {
        using var h = new GameHarness();
        var o = h.World.CreateObject(Names.ObjectName.GameContoller);
        // The last arm takes any other name, so a kind added to `OtherKinds` needs an arm of its
        // own or the survival controller is tested in its place.
        Component c = kind switch
        {
            nameof(GameController) => o.AddComponent<GameController>(),
            nameof(GameControllerwestern) => o.AddComponent<GameControllerwestern>(),
            _ => o.AddComponent<GameControllerSurvival>(),
        };
        var rig = h.World.CreateObject("Rig");
        rig.SetActive(false);
        var start = h.World.CreateObject("Start");
        start.Transform.Position = new System.Numerics.Vector3(1f, 0f, 2f);
        var marker = h.World.CreateObject("Marker");
        var label = h.World.CreateObject("Instruction").AddComponent<Label>();
        // The value is passed as `object`, which gives a collection expression no target type, so
        // the array is written with `new[]`.
        Set(c, "Players", new[] { new Player_Attributes { PlayerObject = rig } });
        Set(c, "Levels", new[] { new Level_Data { PrimaryPlayer = new PlayerSpawn { SpawnPoint = start }, Objectives = [new Objectives_Info { FinishPoint = marker, Instruction = "Go" }] } });
        ((IObjectiveSkeleton)c).Game_Elements.InstructionText = label;
        Set(c, "currentLevel", 1);
        Set(c, "currentPlayer", 1);
        marker.SetActive(false);
        var s = (IObjectiveSkeleton)c;
        // Finds the operation by name alone. It has to be public and must not be overloaded, or
        // the lookup fails with an ambiguous match.
        var call = (string op, object[] args) => c.GetType().GetMethod(op)!.Invoke(c, args);

        call("SpawnPlayers", []);
        call("ActivateFinishPoint", []);
        Assert.True(rig.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 2f), rig.Transform.Position);
        Assert.Same(rig, s.PlayerMain);
        Assert.Equal((1, "Go"), (s.FinishCount, label.Text));
        Assert.True(marker.ActiveSelf);
        call("ActivateFinishPoint", []); // after the last objective it only turns the marker off
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void The_kill_count_controller_offers_the_same_objective_operations_without_calling_them()
    {
        using var h = new GameHarness();
        h.World.CreateObject(Names.ObjectName.SFXController);
        h.ExpectError("no label at child path 2, 0 under kills"); // a bare controller: no kill display
        var o = h.World.CreateObject(Names.ObjectName.GameContoller);
        var c = o.AddComponent<GameController>();
        var rig = h.World.CreateObject("Rig");
        rig.SetActive(false);
        var start = h.World.CreateObject("Start");
        start.Transform.Position = new System.Numerics.Vector3(1f, 0f, 2f);
        var marker = h.World.CreateObject("Marker");
        c.Players = [new Player_Attributes { PlayerObject = rig }];
        c.Levels = [new Level_Data { PrimaryPlayer = new PlayerSpawn { SpawnPoint = start }, Objectives = [new Objectives_Info { FinishPoint = marker, Instruction = "Go" }], Minutes = 1 }];
        c.Game_Elements.InstructionText = h.World.CreateObject("Instruction").AddComponent<Label>();
        c.currentLevel = 1;
        c.currentPlayer = 1;
        h.Frame();
        // A full frame has run, so the controller's own start is over. The zero separates what it
        // does itself from what the calls below do.
        Assert.Equal(0, c.FinishCount); // the kill-count kind never calls them itself

        c.SpawnPlayers();
        c.ActivateLevel();
        c.ActivateFinishPoint();
        Assert.True(rig.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 2f), rig.Transform.Position);
        // `Minutes = 1` gives a level time of 60 s, and the one objective gives one open
        // objective, which is also the first one given.
        Assert.Equal((1, 60f, 1, "Go"), (h.Game.Objectives, c.LevelTime, c.FinishCount, c.Game_Elements.InstructionText.Text));
        Assert.True(marker.ActiveSelf);
    }
}
