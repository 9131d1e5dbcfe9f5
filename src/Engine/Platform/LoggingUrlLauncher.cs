namespace DuskRaid.Engine.Platform;

/// <summary>
/// Shows no browser: writes the address to the log instead. For runs without a window (tests, servers,
/// scripted runs), where starting the system browser would surprise whoever runs them.
/// </summary>
public sealed class LoggingUrlLauncher : IUrlLauncher
{
    private readonly Log _log;

    public LoggingUrlLauncher(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    public void Launch(string url) => _log.Info("No browser in a run without a window; the address is " + url);
}
