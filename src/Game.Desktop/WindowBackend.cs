/*
 * Builds the Raylib backend from the run's options, with a target of 0 frames per second for a
 * bench run and 144 otherwise.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Raylib;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Desktop;

/// <summary>Makes the window backend for a run.</summary>
internal static class WindowBackend
{
    public static IBackend Create(CommandLine options, Log log) =>
        new RaylibBackend(options.Width, options.Height, GameHost.Title, log, targetFps: options.Bench ? 0 : 144);
}
