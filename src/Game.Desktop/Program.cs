using System.Diagnostics;
using System.Runtime.InteropServices;
using DuskRaid.Desktop;

long started = Stopwatch.GetTimestamp();
DuskRaid.Desktop.NativeMemory.TuneMalloc();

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
// A desktop logging out (SIGTERM) or Ctrl+C (SIGINT) ends the game the way quitting does: the write in progress
// finishes before the loop ends, so a purchase or a level's pay is never cut in half.
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopGently);
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopGently);
return host.Run(started);

// The first signal asks for the stop; a second one, while the game is still closing, ends it at once.
void StopGently(PosixSignalContext context) => context.Cancel = host.RequestStop(context.Signal.ToString());
