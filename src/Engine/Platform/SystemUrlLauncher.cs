using System.ComponentModel;
using System.Diagnostics;

namespace DuskRaid.Engine.Platform;

/// <summary>
/// Opens an address in the system browser without going through a shell: "xdg-open" on Linux and
/// "open" on macOS, each given the address as one separate argument; on Windows the address itself is
/// handed to the system's address handler. The address is checked again here (absolute http or https only).
/// Failures are logged, never thrown; the browser process is not waited for.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    private readonly Log _log;

    public SystemUrlLauncher(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>The system this launcher starts the browser for; a test may pick another.</summary>
    internal HostOs Host { get; set; } = CurrentHost();

    /// <summary>Program used on Linux; a test points it at a program that does not exist.</summary>
    internal string LinuxOpener { get; set; } = "xdg-open";

    public void Launch(string url)
    {
        if (!DeviceServices.TryValidateAddress(url, out string checkedUrl, out string reason))
        {
            _log.Warning("Refused to open the address \"" + FileStorage.Printable(url) + "\": " + reason);
            return;
        }

        ProcessStartInfo? start = CreateStartInfo(checkedUrl, Host, LinuxOpener);
        if (start == null)
        {
            _log.Warning("Cannot open the address " + checkedUrl + ": this platform has no system browser launcher");
            return;
        }
        try
        {
            using Process? process = Process.Start(start);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException
                                       or IOException or UnauthorizedAccessException)
        {
            _log.Warning("Cannot open the address " + checkedUrl + ": " + ex.Message);
        }
    }

    internal enum HostOs
    {
        Linux,
        MacOs,
        Windows,
        Other,
    }

    internal static HostOs CurrentHost() =>
        OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOs
        : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? HostOs.Linux
        : HostOs.Other;

    /// <summary>How the browser is started for an already validated address; null where there is no way.</summary>
    internal static ProcessStartInfo? CreateStartInfo(string url, HostOs host, string linuxOpener = "xdg-open")
    {
        switch (host)
        {
            case HostOs.Linux:
            case HostOs.MacOs:
            {
                var start = new ProcessStartInfo(host == HostOs.Linux ? linuxOpener : "open")
                {
                    UseShellExecute = false,
                    CreateNoWindow = true,
                };
                start.ArgumentList.Add(url);
                return start;
            }
            case HostOs.Windows:
                return new ProcessStartInfo(url) { UseShellExecute = true };
            default:
                return null;
        }
    }
}
