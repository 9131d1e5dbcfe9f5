using System.Globalization;

namespace DuskRaid.Engine.Platform;

/// <summary>The kind of device the game runs on; the game checks for Android to handle the back key.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
    Ios,
}

/// <summary>Hands a validated web address to whatever shows it (the system browser, or a recorder in tests).</summary>
public interface IUrlLauncher
{
    /// <summary>Shows the address. Failures are reported on the log, never thrown.</summary>
    void Launch(string url);
}

/// <summary>
/// What the game asks of the device: network reachability, opening a web address, quitting, the back key
/// and the kind of platform. The host sets the settable values (for instance reachability off with --offline,
/// the back key from the input layer); the game reads them.
/// </summary>
public sealed class DeviceServices
{
    private const int MaxLoggedAddressLength = 200;

    private readonly Log _log;

    public DeviceServices(Log log, IUrlLauncher? launcher = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        Launcher = launcher ?? new SystemUrlLauncher(log);
    }

    public IUrlLauncher Launcher { get; }

    /// <summary>Whether the device reports any network connection. A setting; true unless the host turns it off.</summary>
    public bool NetworkReachable { get; set; } = true;

    /// <summary>True once <see cref="RequestQuit"/> was called; the host ends its loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Held state of the platform's back key, kept up to date by the input layer.</summary>
    public bool BackKeyHeld { get; set; }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Opens an absolute http or https address in the system browser. Anything else (other schemes such as
    /// file: or javascript:, relative text, a leading '-', whitespace or control characters, empty text) is
    /// refused with a warning and nothing is run. Returns true when the address was handed to the launcher.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!TryValidateAddress(address, out string url, out string reason))
        {
            _log.Warning("Refused to open the address \"" + ForLog(address) + "\": " + reason);
            return false;
        }
        try
        {
            Launcher.Launch(url);
            return true;
        }
        catch (Exception ex)
        {
            _log.Error("Opening the address " + url + " failed: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Checks that the text is an absolute http or https address with a host and nothing that could be taken
    /// for an option or split into several arguments. On success <paramref name="url"/> is its normalised,
    /// escaped form (the form that is launched); on failure <paramref name="reason"/> says what is wrong.
    /// </summary>
    public static bool TryValidateAddress(string? address, out string url, out string reason)
    {
        url = string.Empty;
        if (string.IsNullOrEmpty(address))
        {
            reason = "it is empty";
            return false;
        }
        foreach (char c in address)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)
                || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format)
            {
                reason = "it contains whitespace or control characters";
                return false;
            }
        }
        if (address[0] == '-')
        {
            reason = "it starts with '-'";
            return false;
        }
        if (!address.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            && !address.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            reason = "only absolute http and https addresses are opened";
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            reason = "it is not a valid http or https address";
            return false;
        }
        if (uri.Host.Length == 0)
        {
            reason = "it has no host";
            return false;
        }
        url = uri.AbsoluteUri;
        reason = string.Empty;
        return true;
    }

    private static string ForLog(string? address)
    {
        string text = FileStorage.Printable(address);
        return text.Length <= MaxLoggedAddressLength ? text : text[..MaxLoggedAddressLength] + "...";
    }
}
