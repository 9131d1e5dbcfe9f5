using System.Text.Json;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Desktop;

/// <summary>The JSON summary of a run, written on exit for whoever drives the game from outside.</summary>
public static class RunReport
{
    public sealed record Progress(int Level1, int Level2, int Level3, int Coins);

    public sealed record Report(string scene, long frames, float gameTime, List<string> labels, int warnings, int errors, Progress progress);

    public static Report Build(World world, long frames)
    {
        var ui = world.GetSystem<UISystem>();
        ui.UpdateLayout();
        var labels = new List<string>();
        ui.CollectVisibleLabels(labels);
        var save = SaveData.Instance;
        var progress = new Progress(save.Level1, save.Level2, save.Level3, save.Coins);
        return new Report(world.Director.ActiveSceneName, frames, (float)world.Clock.Time, labels, world.Log.WarningCount,
            world.Log.ErrorCount, progress);
    }

    public static string ToJson(Report r) => JsonSerializer.Serialize(r, new JsonSerializerOptions { WriteIndented = true });
}
