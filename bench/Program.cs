using BenchmarkDotNet.Running;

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
