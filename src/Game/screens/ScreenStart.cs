using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;

namespace DuskRaid.Game.Screens;

/// <summary>What every menu screen does first when its scene starts.</summary>
public static class ScreenStart
{
    /// <summary>
    /// Runs game time again, lifts the global audio pause and frees the pointer: a level can be left from its pause
    /// menu or end panel, where time and sound were stopped, and its view may capture the pointer again in the frames
    /// before the menu takes over, which would leave the menu's buttons dead to the mouse.
    /// </summary>
    public static void ResumeTimeAndAudio(World world)
    {
        world.Clock.TimeScale = 1f;
        world.GetSystem<AudioSystem>().PausedAll = false;
        world.GetSystem<InputSystem>().CursorLocked = false;
    }
}
