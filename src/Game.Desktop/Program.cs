using System.Diagnostics;
using DuskRaid.Desktop;

long started = Stopwatch.GetTimestamp();
NativeMemory.TuneMalloc();

var options = CommandLine.Parse(args, out string? error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
if (options.Help)
{
    Console.Write(CommandLineHelp.Text);
    return 0;
}

using var host = new GameHost(options, WindowBackend.Create);
return host.Run(started);
