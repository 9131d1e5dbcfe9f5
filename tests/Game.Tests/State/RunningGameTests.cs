/*
 * Checks which world the static helpers act on when more than one World exists. SaveLoad and the
 * fixture's Game follow the world attached through RunningGame, and neither creating nor stepping
 * a second world redirects them. Each routing test starts from a StateFixture, whose world is the
 * running one until Attach swaps in another for the length of a using block. The last test covers
 * the rule that ties a controller class to its scene name.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Tests.State;

[Collection(GameStateCollection.Name)]
public sealed class RunningGameTests
{
    [Fact]
    public void Two_worlds_keep_their_own_services_and_the_progress_file_follows_the_attached_one()
    {
        using var f = new StateFixture();
        var other = new World(new WorldOptions { Log = new Log() });
        string otherFolder = Path.Combine(f.Folder, "other");
        // A folder of its own lets the save checks below tell the two worlds apart by path alone.
        GameServices.Of(other).Storage = new FileStorage(otherFolder, other.Log);

        GameServices.Of(other).Preferences.SetInt("Gun3", 1);
        Assert.Equal(0, f.Preferences.GetInt("Gun3"));
        Assert.NotSame(f.Services.Device, GameServices.Of(other).Device);

        // Stepping the other world does not make it the running game's: the save still lands in the harness's folder.
        other.Step(1f / 60f);
        SaveLoad.SaveProgress();
        Assert.True(File.Exists(Path.Combine(f.Folder, SaveLoad.FileName)));
        Assert.False(File.Exists(Path.Combine(otherFolder, SaveLoad.FileName)));

        using (RunningGame.Attach(other))
        {
            SaveLoad.SaveProgress();
            Assert.Equal(Path.Combine(otherFolder, SaveLoad.FileName), SaveLoad.GetSavePath());
        }
        Assert.True(File.Exists(Path.Combine(otherFolder, SaveLoad.FileName)));
        // Leaving the using block must hand the running game back to the fixture's world.
        Assert.Same(f.World, RunningGame.World);
    }

    [Fact]
    public void Routing_reaches_the_active_scene_of_the_attached_world_only()
    {
        using var f = new StateFixture();
        ControllerDouble controller = f.LoadWithController("NightP5", ControllerKind.Mission);
        // This world also has an active scene but no controller, so a call routed here would leave
        // controller.Calls empty.
        var other = new World(new WorldOptions { Log = f.Log });
        other.Director.Add("MainMenu", _ => { });
        other.Director.LoadImmediately("MainMenu");
        other.Step(1f / 60f);

        f.Game.TaskComplete();

        Assert.Equal(["OnLevelCheck(0) status=none", "onFinish"], controller.Calls);
        Assert.DoesNotContain("scene error", f.Logs.TextsOf(LogLevel.Info));
    }

    [Fact]
    public void A_controller_counts_only_for_the_scene_its_class_names()
    {
        Assert.True(LevelControllerAttribute.Runs(typeof(MissionDouble), "NightP5"));
        Assert.False(LevelControllerAttribute.Runs(typeof(MissionDouble), "Western"));
        Assert.True(LevelControllerAttribute.Runs(typeof(DuskRaid.Game.Levels.GameController), "NightP5"));
        // NotAController names the right scene but derives straight from Component, so the
        // attribute alone is not enough.
        Assert.False(LevelControllerAttribute.Runs(typeof(NotAController), "NightP5"));
    }

    [LevelController("NightP5")]
    private sealed class NotAController : Component
    {
    }
}
