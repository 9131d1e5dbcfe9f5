using DuskRaid.Engine;
using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Screens;

/// <summary>What every menu screen does first when its scene starts.</summary>
public static class ScreenStart
{
    /// <summary>
    /// Runs game time again and lifts the global audio pause: a level can be left from its pause menu or end
    /// panel, where both were stopped.
    /// </summary>
    public static void ResumeTimeAndAudio(World world)
    {
        world.Clock.TimeScale = 1f;
        world.GetSystem<AudioSystem>().PausedAll = false;
    }
}
