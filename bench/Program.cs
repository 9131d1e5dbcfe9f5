using BenchmarkDotNet.Running;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Same malloc thresholds as the game, so both sides of a comparison run alike.
        NativeMemorySettings.Apply();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
