/*
 * Loads the objective scenes as the game builds them and plays them through injected input, or
 * runs the whole host by command line. In the scene tests, session values and progress are set
 * before `Load`, then some frames pass before the controller is looked up and driven. Panels after
 * a win or a loss are checked once the mission's own delay plus a small margin has passed. Game
 * state and saved progress are shared in the process, so the class belongs to the same collection
 * as the other game state tests.
 */
using System.Numerics;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Minimap;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.Content;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;
using DuskRaid.Game.Weapons;
using DuskRaid.Game.Tests.EndToEnd;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>The objective scenes as built: their start, the player's death, the road from the level selection, the
/// command line's level check and the autopilot's runs from a fresh install.</summary>
[Collection(GameStateCollection.Name)]
public class ObjectiveSceneTests
{
    [Fact]
    public void A_scene_starts_its_level_with_the_chosen_character_its_guards_and_the_first_marker_and_ends_on_the_players_death()
    {
        using var f = new ScreenFixture();
        f.Game.levelend = true; // a kill-count level was played before in this process
        f.Game.SessionStatus = 1;
        f.Game.CurrentPlayer = 3;
        f.Load(ObjectivePlans.Recon);
        f.Frames(3);
        var c = f.Find<GameController1>();
        Assert.Equal(3, c.PlayableLevels);
        // A character chosen in the menus is looked up in `Players` by number, so the two lists
        // must keep the same length. `CurrentPlayer` counts from 1: the 3 set above turns on index
        // 2.
        Assert.Equal(c.Players.Length, ArmoryStage.Looks.Length);
        Assert.Equal([false, false, true, false], c.Players.Select(p => p.PlayerObject!.ActiveSelf));
        Assert.Equal("Scout the barracks: reach its door", c.Game_Elements.InstructionText!.Text);
        Assert.True(c.CurrentObjective!.FinishPoint!.ActiveInHierarchy);
        var marker = f.Find<ObjectiveMarker>();
        Assert.InRange(marker.Distance, 10f, 40f);
        // Counts living soldiers after a few frames with `levelend` left on at loading. If the
        // flag were not cleared at the start, the guards would not stay.
        Assert.Equal(2, TacticalSystem.Of(f.World).Soldiers.Count(s => !s.IsDead)); // the west yard's guards stay
        Assert.False(f.Game.levelend);

        var player = c.PlayerMain!.GetComponentInChildren<playercontroller>()!;
        // Sets the health directly instead of having the guards shoot. The loss has to be noticed
        // by the running game, so the test allows 1.5 s for the outcome and then the loss delay
        // for the panel.
        player.hitpoints = 0f;
        f.Run(1.5f);
        Assert.Equal(LevelOutcome.lost, c.Outcome);
        f.Run(ObjectiveMission.LossDelay + 0.2f);
        Assert.True(c.Game_Elements.LevelFailed!.ActiveInHierarchy);
        Assert.False(f.World.GetSystem<InputSystem>().CursorLocked);
        Assert.Equal(1, SaveData.Instance.Level1);
    }

    /// <summary>The played character's shown gun and the weapon camera that draws it.</summary>
    private static (genericShooter Gun, Camera WeaponCamera) HeldGun(IObjectiveController c)
    {
        // `previousWeapon` is, despite its name, the index of the gun now in hand. The lookup
        // needs a spawned player, so call this only after the level has started.
        var inventory = c.PlayerMain!.GetComponentInChildren<weaponselector>()!;
        var gun = inventory.Weapons[inventory.previousWeapon]!.SceneObject.GetComponent<genericShooter>()!;
        return (gun, gun.weaponcamera!);
    }

    /// <summary>The gun is out and still at the hip: its model at rest on the hip point, low on the right of the weapon view.</summary>
    private static void AssertAtTheHip(genericShooter gun, Camera weaponCamera)
    {
        Assert.True(gun.SceneObject.ActiveInHierarchy);
        Assert.True(weaponCamera.Enabled && weaponCamera.SceneObject.ActiveInHierarchy);
        var model = gun.Transform.Find("model")!;
        Assert.True(Vector3.Distance(gun.normalposition, gun.Transform.LocalPosition) < 0.01f, "gun at " + gun.Transform.LocalPosition);
        Assert.True(model.LocalPosition.Length() < 0.005f, "model at " + model.LocalPosition);
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product of 0.999 allows a turn of about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, model.LocalRotation)) > 0.999f, "model turned " + model.LocalRotation);
        var seen = weaponCamera.WorldToScreenPoint(model.Position);
        // The bounds are the lower right quarter of a 1280 by 720 view, with y growing downwards.
        // The depth must exceed the near plane, or the gun would be clipped or behind the camera.
        Assert.True(seen.Z > weaponCamera.Near && seen.X > 640f && seen.X < 1280f && seen.Y > 360f && seen.Y < 720f, "model seen at " + seen);
    }

    [Theory]
    [InlineData(ObjectivePlans.Recon, 0)] // 0: the map's own rig, as the command line plays it
    [InlineData(ObjectivePlans.Sabotage, 0)]
    [InlineData(ObjectivePlans.Extraction, 0)]
    [InlineData(ObjectivePlans.Recon, 3)] // a character chosen in the menus: a rig of its own
    public void A_second_into_each_objective_level_the_gun_is_at_the_hip_with_the_Esc_key_and_the_minimap_shown(string scene, int chosen)
    {
        using var f = new ScreenFixture();
        // Has to come before `Load`, since the controller picks its character as the level starts.
        // With 0 the session is left alone and index 0 is expected; with 3 it is index 2.
        if (chosen > 0) (f.Game.SessionStatus, f.Game.CurrentPlayer) = (1, chosen);
        f.Load(scene);
        f.Run(1f);
        var c = f.Find<IObjectiveController>();
        Assert.Same(c.Players[Math.Max(chosen - 1, 0)].PlayerObject, c.PlayerMain);
        var (gun, weaponCamera) = HeldGun(c);
        AssertAtTheHip(gun, weaponCamera);
        var key = f.Object("PauseKey");
        Assert.True(key.ActiveInHierarchy);
        Assert.Equal("Esc", key.GetComponent<Label>()!.Text);
        var pause = f.Object("PauseButton").GetComponent<UIRect>()!.ScreenRect;
        // Screen y grows downwards, so a top edge at or beyond the button's bottom edge means that
        // the key label lies below it.
        Assert.True(key.GetComponent<UIRect>()!.ScreenRect.Top >= pause.Bottom, "the key is not under the pause button");
        var minimap = c.PlayerMain!.Transform.Find("Minimap")!.SceneObject;
        Assert.True(minimap.ActiveInHierarchy && minimap.GetComponent<Minimap>()!.Enabled);
    }

    [Fact]
    public void Under_the_objective_pause_menu_and_win_panel_the_cursor_stays_free_and_Resume_gives_back_a_gun_at_the_hip_that_fires()
    {
        using var f = new ScreenFixture();
        f.Load(ObjectivePlans.Sabotage);
        f.Run(1f);
        var c = f.Find<IObjectiveController>();
        var input = f.World.GetSystem<InputSystem>();
        var (gun, weaponCamera) = HeldGun(c);
        int before = gun.currentammo;
        f.PressKeys(Key.Escape);
        input.Inject.HoldButton("Fire1", 0.2f); // a click beside the menu's buttons
        f.Run(0.5f);
        Assert.True(c.PausedByMenu && c.Game_Elements.PauseMenu!.ActiveInHierarchy);
        Assert.False(input.CursorLocked);
        // Compares the ammunition and the shot counter, so a click that reaches the gun under the
        // menu shows up in either.
        Assert.Equal((before, 0), (gun.currentammo, gun.ShotsFired));

        f.Click("Resume");
        Assert.False(c.PausedByMenu);
        Assert.True(input.CursorLocked);
        f.Run(0.5f);
        AssertAtTheHip(gun, weaponCamera);
        input.Inject.HoldButton("Fire1", 0.05f);
        f.Run(0.5f);
        // Exactly one round is gone since before the pause. This also covers the click on Resume,
        // which would have made it two had it reached the gun.
        Assert.Equal((before - 1, 1), (gun.currentammo, gun.ShotsFired));

        f.Game.Objectives = 0; // the last objective reached
        // With no open objectives left, the check wins the level, so the route to the marker need
        // not be played.
        c.OnLevelCheck(0);
        f.Run(ObjectiveMission.WinDelay + 0.5f);
        Assert.True(c.Game_Elements.LevelComplete!.ActiveInHierarchy);
        Assert.False(input.CursorLocked);
    }

    [Fact]
    public void Hunger_where_the_scene_runs_it_loses_the_objective_level_with_its_own_reason()
    {
        using var f = new ScreenFixture();
        f.Load(ObjectivePlans.Extraction);
        f.Frames(3);
        var c = f.Find<GameController3>();
        var player = c.PlayerMain!.GetComponentInChildren<playercontroller>()!;
        // One unit of hunger time is left, so a single direct tick is enough to lose the level
        // without waiting for the scene's own timer.
        player.Hunger_time = 1;
        player.Hunger_timer();
        Assert.Equal(LevelOutcome.lost, c.Outcome);
        Assert.Equal(c.States[LossReason.Hunger].Reason, c.Game_Elements.GameOverText!.Text);
        player.Hunger_timer(); // the tick goes on starving: the level has ended once
        Assert.Equal(0, f.Warnings("Game loose being called multiple times !"));
    }

    [Fact]
    public void The_pause_menu_and_the_win_panel_keep_the_cursor_free_so_their_buttons_take_the_click_and_fire_no_shot()
    {
        using var f = new ScreenFixture();
        f.Load(ObjectivePlans.Recon);
        f.Frames(3);
        var c = f.Find<GameController1>();
        var input = f.World.GetSystem<InputSystem>();
        Assert.True(input.CursorLocked);

        input.Inject.PressKey(Key.Escape);
        f.Frames(3);
        Assert.True(c.PausedByMenu);
        Assert.False(input.CursorLocked); // the view leaves the pointer to the menu
        // The free cursor alone does not keep a click from firing; weapon input has to be blocked
        // for as long as the menu is open.
        Assert.True(WeaponInput.Of(f.World).Blocked);
        f.Click("Resume");
        Assert.False(c.PausedByMenu);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        f.Frame();
        Assert.True(input.CursorLocked);

        c.complete();
        f.Run(ObjectiveMission.WinDelay + 0.2f);
        Assert.True(c.Game_Elements.LevelComplete!.ActiveInHierarchy);
        // The frames after the panel matter: the player's view could take the cursor back on a
        // later frame, and then the button below could not be clicked.
        f.Frames(3);
        Assert.False(input.CursorLocked);
        f.Click("Next level");
        Assert.Equal(2, f.Game.CurrentLevel);
    }

    [Fact]
    public void The_missions_page_opens_each_row_by_its_progress_field_and_plays_the_pressed_level()
    {
        using var f = new ScreenFixture();
        f.WriteProgress(level1: 1, coins: 0, level2: 2, level3: 9);
        f.Load(Names.Scene.LevelSelection);
        f.Frame();
        f.Click("Special missions");
        f.Frames(2);
        var sel = f.Find<ObjectiveSelection>();
        // The rows follow `Level1`, `Level2` and `Level3`, and a value of n opens the first n
        // buttons. Progress 1 opens one, 2 opens two, and 9 opens the three there are.
        Assert.Equal([[true, false, false], [true, true, false], [true, true, true]],
            sel.Buttons.Select(row => row.Select(b => b.Interactable).ToArray()).ToArray());
        // The code joins row and level: `RowCode` plus 3 is level 3 of the second row, which
        // progress 2 keeps closed. Level 2 of the same row is open and leads to the sabotage
        // scene.
        sel.PlayMission(ObjectiveSelection.RowCode + 3); // closed: nothing
        Assert.Equal(0, f.Game.SessionStatus);
        sel.PlayMission(ObjectiveSelection.RowCode + 2);
        Assert.Equal((2, 1), (f.Game.CurrentLevel, f.Game.SessionStatus));
        // The scene change takes a number of frames, so the loop waits for it but stops after 600.
        // The assertion behind it then fails instead of the test hanging.
        for (int i = 0; i < 600 && f.ActiveScene != ObjectivePlans.Sabotage; i++) f.Frame();
        Assert.Equal(ObjectivePlans.Sabotage, f.ActiveScene);
    }

    [Fact]
    public void A_level_beyond_the_scenes_levels_is_refused_with_exit_code_2()
    {
        using var run = new HostRun();
        var error = new StringWriter();
        // The error writer is shared by the whole process, so it is put back in `finally`, even
        // when the exit code is wrong.
        var before = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, run.RunArgs("--scene", ObjectivePlans.Extraction, "--level", "4"));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Contains("--level 4: the scene NightExtraction has levels 1 to 3 only", error.ToString());
    }

    [Fact]
    public void From_a_fresh_install_the_autopilot_wins_level_1_of_each_objective_scene_and_the_training()
    {
        using var run = new HostRun();
        // The four runs share one `HostRun`, so progress adds up from run to run. The report read
        // after the last one shows that each objective scene raised its own field from 1 to 2,
        // while the training raised none and no coins were credited.
        foreach (var scene in new[] { ObjectivePlans.Recon, ObjectivePlans.Sabotage, ObjectivePlans.Extraction, Names.Scene.Tutorial })
            Assert.Equal(0, run.RunArgs("--autoplay", "--scene", scene, "--frames", "40000"));
        var progress = run.Report.GetProperty("progress");
        Assert.Equal((2, 2, 2, 0), (progress.GetProperty("Level1").GetInt32(), progress.GetProperty("Level2").GetInt32(),
            progress.GetProperty("Level3").GetInt32(), progress.GetProperty("Coins").GetInt32()));
    }
}
