using System.Globalization;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>What the level timer reads and writes on a level controller.</summary>
public interface ILevelTimer : ITimedLevel
{
    /// <summary>Remaining time in seconds.</summary>
    float LevelTime { get; set; }
    int minutes { get; set; }
    int seconds { get; set; }
    Game_Dialogues Game_Elements { get; set; }
    SFX_Objects SFX_Elements { get; set; }
}

/// <summary>
/// One second of a level timer, the same for every level controller: it counts down while objectives are open, shows
/// "mm:ss", turns red with the countdown sound for the last 15 s and loses the level with reason 0 at zero.
/// </summary>
public static class LevelTimer
{
    public static void Tick(ILevelTimer level)
    {
        if (level.TimerPaused) return;
        var gm = GameManager.Instance;
        if (level.LevelTime >= 0f && !gm.IsLost && gm.Objectives > 0) level.LevelTime -= 1f;
        int t = (int)level.LevelTime;
        level.minutes = t / 60;
        level.seconds = t % 60;
        var label = level.Game_Elements.Timer_txt;
        if (label != null)
            label.Text = level.minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + level.seconds.ToString("00", CultureInfo.InvariantCulture);

        var countDown = level.SFX_Elements.CountDown;
        if (level.LevelTime > 0f && level.LevelTime <= 15f)
        {
            if (label != null) label.Color = new Color(1f, 0f, 0f, 1f);
            countDown?.SetActive(true);
            if (gm.Objectives <= 0) countDown?.SetActive(false);
            return;
        }
        if (level.LevelTime == 0f && !gm.IsLost && gm.Objectives > 0)
        {
            countDown?.SetActive(false);
            gm.GameLoose(0);
        }
    }
}
