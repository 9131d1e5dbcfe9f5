using BenchmarkDotNet.Running;

namespace DuskRaid.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Same malloc thresholds as the game, so both sides of a comparison run alike.
        NativeMemorySettings.Apply();
        if (args.Length > 0 && args[0] == "loadout")
        {
            LoadoutTable.Print(args);
            return;
        }
        if (args.Length > 0 && args[0] == "ttk")
        {
            GunDuel.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
