/*
 * Builds a run's Raylib backend at the requested size, with a frame target of 0 for bench runs,
 * else 144.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Raylib;

namespace DuskRaid.Desktop;

/// <summary>Makes the window backend for a run.</summary>
internal static class WindowBackend
{
    public static IBackend Create(CommandLine options, Log log) =>
        new RaylibBackend(options.Width, options.Height, GameHost.Title, log, targetFps: options.Bench ? 0 : 144);
}
