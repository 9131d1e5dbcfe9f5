/*
 * Checks how GameManager passes the outcome of a level to the controller of the active scene. Each
 * test loads a scene holding a ControllerDouble, calls TaskComplete, GameLoose or PauseTimer, and
 * reads the calls the double recorded along with the log. GameStatus and GameStatusOn are the
 * state that decides whether a loss gets through: the first marks a level as lost, the second
 * blocks a loss while it is 1. The later tests build scenes where the controller is missing,
 * wrong, untagged or inactive, to pin down how it is looked up.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Tests.State;

[Collection(GameStateCollection.Name)]
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with its own
    /// StateFixture, which Dispose ends.
    /// </summary>
    private readonly StateFixture _f = new();

    public void Dispose() => _f.Dispose();

    private List<string> Infos => _f.Logs.TextsOf(LogLevel.Info);

    [Fact]
    public void A_fresh_process_starts_from_the_initial_values_and_scene_loads_keep_them()
    {
        GameManager g = GameManager.Instance;

        Assert.False(g.Initialized);
        Assert.Equal(1, g.CurrentLevel);
        Assert.Equal(1, g.CurrentPlayer);
        Assert.Null(g.GameStatus);
        Assert.Equal(0, g.Objectives);
        Assert.Equal(0, g.SessionStatus);
        Assert.Equal(0, g.GameStatusOn);
        Assert.Equal(1, g.Gun1);
        Assert.Equal(3, g.Gun2);
        Assert.False(g.reloading);
        Assert.Equal("normal", g.StateOfGame);
        Assert.False(g.Foodtrigger);
        Assert.Equal(2, g.Mode);
        Assert.Equal(new int[8], g.WeaponsTexture);
        Assert.False(g.levelend);

        // 7 differs from the initial 1, so a scene load that reset the manager or made a new one
        // would show.
        g.CurrentLevel = 7;
        _f.Load("MainMenu");
        _f.Load("NightP5");
        Assert.Same(g, GameManager.Instance);
        Assert.Equal(7, GameManager.Instance.CurrentLevel);
    }

    [Theory]
    [InlineData("NightP5", ControllerKind.Mission)]
    [InlineData("Western", ControllerKind.Western)]
    [InlineData("NightSurvival", ControllerKind.Survival)]
    public void TaskComplete_checks_with_reason_0_then_finishes_and_a_second_report_only_logs_scene_error(string scene, ControllerKind kind)
    {
        ControllerDouble controller = _f.LoadWithController(scene, kind);

        _f.Game.TaskComplete();

        // The order matters: the controller checks the level before it is told to finish. A
        // completed level leaves GameStatus null, so the check sees no status.
        Assert.Equal(["OnLevelCheck(0) status=none", "onFinish"], controller.Calls);
        Assert.Empty(Infos);
        Assert.Null(_f.Game.GameStatus);

        _f.Game.TaskComplete();

        // The list of calls keeps growing over the test, so a count still at 2 means the second
        // report never reached the controller.
        Assert.Equal(2, controller.Calls.Count);
        Assert.Equal(["scene error"], Infos);
    }

    [Fact]
    public void TaskComplete_does_not_look_at_the_game_status()
    {
        ControllerDouble controller = _f.LoadWithController("NightP5", ControllerKind.Mission);
        // The same status stops a call to GameLoose, but TaskComplete must go through and hand the
        // controller the status as it stands.
        _f.Game.GameStatus = "Loose";

        _f.Game.TaskComplete();

        Assert.Equal(["OnLevelCheck(0) status=Loose", "onFinish"], controller.Calls);
    }

    [Theory]
    [InlineData("Western", ControllerKind.Western, 2)]
    [InlineData("NightP5", ControllerKind.Mission, 0)]
    [InlineData("NightSurvival", ControllerKind.Survival, 1)]
    public void GameLoose_sets_Loose_before_the_controller_checks_the_reason(string scene, ControllerKind kind, int reason)
    {
        ControllerDouble controller = _f.LoadWithController(scene, kind);

        _f.Game.GameLoose(reason);

        // The double notes the status it sees during the check, so "Loose" in the entry proves
        // that it was set before the call and not after. The reason is passed on unchanged.
        Assert.Equal(["OnLevelCheck(" + reason + ") status=Loose", "onFinish"], controller.Calls);
        Assert.Equal("Loose", _f.Game.GameStatus);
        Assert.Equal(1, _f.Game.GameStatusOn);
        Assert.Empty(_f.Logs.Entries);
    }

    [Fact]
    public void GameLoose_while_the_pause_menu_is_up_is_ignored_and_the_level_goes_on_after_it_closes()
    {
        ControllerDouble controller = _f.LoadWithController("NightP5", ControllerKind.Mission);
        // A flag of 1 blocks the loss before anything is changed. GameLoose sets the same flag
        // itself when a loss goes through.
        _f.Game.GameStatusOn = 1;

        _f.Game.GameLoose(0);

        Assert.Empty(controller.Calls);
        // The blocked call must leave the status empty. Had it stored "Loose", the second call
        // below would only warn and the level could no longer be lost.
        Assert.Null(_f.Game.GameStatus);
        Assert.Equal(["scene error"], Infos);

        _f.Game.GameStatusOn = 0;
        _f.Game.GameLoose(0);

        Assert.Equal(["OnLevelCheck(0) status=Loose", "onFinish"], controller.Calls);
    }

    [Fact]
    public void GameLoose_after_a_loss_with_the_status_on_flag_back_at_0_only_warns()
    {
        ControllerDouble controller = _f.LoadWithController("Western", ControllerKind.Western);
        // Only the status is set here and the flag stays 0, which leads to the other refusal: a
        // warning about repeated calls in place of the "scene error" line.
        _f.Game.GameStatus = "Loose";

        _f.Game.GameLoose(1);

        Assert.Empty(controller.Calls);
        Assert.Equal(["Game loose being called multiple times !"], _f.Logs.TextsOf(LogLevel.Warning));
        Assert.Empty(Infos);
    }

    [Fact]
    public void An_empty_game_status_counts_as_no_value()
    {
        ControllerDouble controller = _f.LoadWithController("NightP5", ControllerKind.Mission);
        // Any other text here could be taken for an earlier outcome. The empty string must act
        // like null, so the loss goes through with its reason of 3.
        _f.Game.GameStatus = "";

        _f.Game.GameLoose(3);

        Assert.Equal(["OnLevelCheck(3) status=Loose", "onFinish"], controller.Calls);
    }

    [Fact]
    public void Outcome_reports_in_a_menu_scene_only_log_scene_error()
    {
        // A controller that would answer if the routing looked only at the tag.
        _f.Load("MainMenu", w =>
        {
            SceneObject o = w.CreateObject("GameContoller");
            o.Tag = "GameController";
            StateFixture.AddController(o, ControllerKind.Mission);
        });
        // The double is fetched by type, because the scene was built through a callback that does
        // not hand it back.
        ControllerDouble controller = _f.World.FindComponent<ControllerDouble>()!;

        _f.Game.TaskComplete();
        _f.Game.GameLoose(0);
        _f.Game.PauseTimer();

        Assert.Empty(controller.Calls);
        Assert.False(controller.TimerPaused);
        Assert.Null(_f.Game.GameStatus);
        Assert.Equal(0, _f.Game.GameStatusOn);
        // Three calls give two lines: TaskComplete and GameLoose each log one, and PauseTimer
        // stays silent in a menu scene.
        Assert.Equal(["scene error", "scene error"], Infos);
        Assert.Equal(0, _f.Log.WarningCount);
    }

    /// <summary>
    /// The mission and western controllers have their timer stopped. The survival row expects the
    /// call to pass without effect and without a log line.
    /// </summary>
    [Theory]
    [InlineData("NightP5", ControllerKind.Mission, true)]
    [InlineData("Western", ControllerKind.Western, true)]
    [InlineData("NightSurvival", ControllerKind.Survival, false)]
    public void PauseTimer_stops_the_timer_of_the_kill_count_controllers_only(string scene, ControllerKind kind, bool paused)
    {
        ControllerDouble controller = _f.LoadWithController(scene, kind);

        _f.Game.PauseTimer();

        Assert.Equal(paused, controller.TimerPaused);
        Assert.Empty(controller.Calls);
        Assert.Empty(_f.Logs.Entries);
    }

    /// <summary>
    /// The ways in which a level scene can fail to offer its controller. The lookup needs the tag,
    /// the kind that belongs to the scene, and an active object, and each value breaks one of
    /// these.
    /// </summary>
    public enum Miss
    {
        NoTaggedObject,
        ControllerOfAnotherScene,
        ControllerNotTagged,
        TaggedObjectInactive,
    }

    [Theory]
    [InlineData("NightP5", Miss.NoTaggedObject)]
    [InlineData("NightP5", Miss.ControllerOfAnotherScene)]
    [InlineData("Western", Miss.ControllerNotTagged)]
    [InlineData("NightSurvival", Miss.TaggedObjectInactive)]
    public void A_level_scene_without_its_controller_on_the_tagged_object_changes_nothing(string scene, Miss miss)
    {
        // The controller kind that belongs to the scene under test. The last arm serves
        // NightSurvival, the only other scene in the rows.
        ControllerKind own = scene switch
        {
            "NightP5" => ControllerKind.Mission,
            "Western" => ControllerKind.Western,
            _ => ControllerKind.Survival,
        };
        _f.Load(scene, w =>
        {
            SceneObject o = w.CreateObject("GameContoller");
            switch (miss)
            {
                case Miss.NoTaggedObject:
                    break;
                case Miss.ControllerOfAnotherScene:
                    // A survival controller in the mission scene is not the mission scene's controller.
                    o.Tag = "GameController";
                    StateFixture.AddController(o, ControllerKind.Survival);
                    break;
                case Miss.ControllerNotTagged:
                    StateFixture.AddController(o, own);
                    break;
                case Miss.TaggedObjectInactive:
                    o.Tag = "GameController";
                    StateFixture.AddController(o, own);
                    // The object is switched off only after the tag and the right controller are
                    // on it, so being inactive is the one thing wrong with it.
                    o.SetActive(false);
                    break;
            }
        });
        // Walking the world's objects also reaches the controller on an inactive object. In the
        // NoTaggedObject row the list stays empty, and only the checks on status and log apply.
        var everyDouble = new List<ControllerDouble>();
        foreach (SceneObject o in _f.World.Objects)
            o.GetComponents(everyDouble);

        _f.Game.TaskComplete();
        _f.Game.GameLoose(1);
        _f.Game.PauseTimer();

        foreach (ControllerDouble d in everyDouble)
        {
            Assert.Empty(d.Calls);
            Assert.False(d.TimerPaused);
        }
        // GameLoose must find its controller before it writes the status and the flag, or a level
        // without one would end up marked as lost.
        Assert.Null(_f.Game.GameStatus);
        Assert.Equal(0, _f.Game.GameStatusOn);
        // A level scene without its controller is told apart from a menu scene, where the same
        // calls do log this line.
        Assert.DoesNotContain("scene error", Infos);
        Assert.Equal(0, _f.Log.ErrorCount);
    }

    [Fact]
    public void The_controller_is_found_on_any_tagged_object_not_only_the_first()
    {
        ControllerDouble? mission = null;
        _f.Load("NightP5", w =>
        {
            // The decoy is created first and has the tag but no controller, so a lookup that
            // stopped at the first tagged object would find nothing.
            SceneObject decoy = w.CreateObject("Decoy");
            decoy.Tag = "GameController";
            SceneObject o = w.CreateObject("GameContoller");
            o.Tag = "GameController";
            mission = StateFixture.AddController(o, ControllerKind.Mission);
        });

        _f.Game.TaskComplete();

        Assert.Equal(["OnLevelCheck(0) status=none", "onFinish"], mission!.Calls);
    }
}
