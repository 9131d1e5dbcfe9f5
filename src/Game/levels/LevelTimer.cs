using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// One second of a level timer, the same for every level controller: it counts down while objectives are open, shows
/// "mm:ss", turns red with the countdown sound for the last 15 s and loses the level with reason 0 at zero.
/// </summary>
public static class LevelTimer
{
    public static void Tick(ref float levelTime, ref int minutes, ref int seconds, bool paused, Label? label, SceneObject? countDown)
    {
        if (paused) return;
        var gm = GameManager.Instance;
        if (levelTime >= 0f && !gm.IsLost && gm.Objectives > 0) levelTime -= 1f;
        int t = (int)levelTime;
        minutes = t / 60;
        seconds = t % 60;
        if (label != null)
            label.Text = minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);

        if (levelTime > 0f && levelTime <= 15f)
        {
            if (label != null) label.Color = new Color(1f, 0f, 0f, 1f);
            countDown?.SetActive(true);
            if (gm.Objectives <= 0) countDown?.SetActive(false);
            return;
        }
        if (levelTime == 0f && !gm.IsLost && gm.Objectives > 0)
        {
            countDown?.SetActive(false);
            gm.GameLoose(0);
        }
    }
}
