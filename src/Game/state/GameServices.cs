using System.Diagnostics.CodeAnalysis;
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.State;

/// <summary>
/// The device services the whole game shares: the log, the data folder's file storage, the preference
/// store and the device (network, browser, quit, back key). The host sets them once at start; tests set
/// them per test. Anything left unset falls back to a sensible default the first time it is read:
/// the log of the running world, the user's data folder, a preference store in that folder and the
/// system device.
/// </summary>
public static class GameServices
{
    /// <summary>The game's data folder under the user's data home.</summary>
    public const string DataFolderName = "dusk-raid";

    private static readonly Log SilentLog = new();

    private static Log? _log;
    private static FileStorage? _storage;
    private static PreferenceStore? _preferences;
    private static DeviceServices? _device;

    /// <summary>The game's diagnostic log; unset, the log of <see cref="World.Current"/> (or a silent one without a world).</summary>
    [AllowNull]
    public static Log Log
    {
        get => _log ?? World.Current?.Log ?? SilentLog;
        set => _log = value;
    }

    /// <summary>File storage in the persistent data folder; unset, the user's default data folder of the game.</summary>
    [AllowNull]
    public static FileStorage Storage
    {
        get => _storage ??= CreateDefaultStorage();
        set => _storage = value;
    }

    /// <summary>The key-value preference store; unset, the store file in <see cref="Storage"/>.</summary>
    [AllowNull]
    public static PreferenceStore Preferences
    {
        get => _preferences ??= new PreferenceStore(Storage);
        set => _preferences = value;
    }

    /// <summary>Network reachability, web addresses, quitting and the back key; unset, the system device.</summary>
    [AllowNull]
    public static DeviceServices Device
    {
        get => _device ??= new DeviceServices(Log);
        set => _device = value;
    }

    /// <summary>Forgets every service, so the next read makes the defaults again (or a test sets its own).</summary>
    internal static void ResetForTests()
    {
        _log = null;
        _storage = null;
        _preferences = null;
        _device = null;
    }

    private static FileStorage CreateDefaultStorage()
    {
        Log log = Log;
        string folder = DataFolder.ResolveDefault(DataFolderName)
            ?? throw new InvalidOperationException("There is no usable home folder for the game's data; the host must name one");
        DataFolder.EnsureExists(folder, log);
        return new FileStorage(folder, log);
    }
}
