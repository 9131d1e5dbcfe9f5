using System.Diagnostics.CodeAnalysis;
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.State;

/// <summary>
/// The device services of one world: its log, the data folder's file storage, the preference store and the
/// device (network, browser, quit, back key). The host that runs the world hands them over before the first
/// scene loads; two worlds in one process never share them. Components reach them with
/// <see cref="Of"/>; the game's static entry points (the progress file) through <see cref="Running"/>.
/// </summary>
public sealed class GameServices : WorldSystem
{
    private FileStorage? _storage;
    private PreferenceStore? _preferences;
    private DeviceServices? _device;

    /// <summary>The services of <paramref name="world"/> (made empty on first use).</summary>
    public static GameServices Of(World world) => world.GetSystem<GameServices>();

    /// <summary>The services of the world the game's host runs; without one there is nothing to reach.</summary>
    public static GameServices Running => Of(RunningGame.World
        ?? throw new InvalidOperationException("No game is running: the host attaches its world with RunningGame.Attach first"));

    /// <summary>The world's diagnostic log.</summary>
    public Log Log => World.Log;

    /// <summary>File storage in the persistent data folder; the host gives it, there is no default folder.</summary>
    [AllowNull]
    public FileStorage Storage
    {
        get => _storage ?? throw new InvalidOperationException("This world was given no data folder");
        set
        {
            if (_storage != null) _storage.WriteFailed -= OnWriteFailed;
            _storage = value;
            _preferences = null;
            if (_storage != null) _storage.WriteFailed += OnWriteFailed;
        }
    }

    /// <summary>What the player is told when the progress or the preferences could not be saved.</summary>
    public const string SaveFailedNotice = "Could not save: your coins and purchases are kept only until the game closes.";

    /// <summary>The key-value preference store; unset, the store file in <see cref="Storage"/>.</summary>
    [AllowNull]
    public PreferenceStore Preferences
    {
        get => _preferences ??= new PreferenceStore(Storage);
        set => _preferences = value;
    }

    private void OnWriteFailed(string path) => World.GetSystem<Toast>().Show(SaveFailedNotice);

    /// <summary>Network reachability, web addresses, quitting and the back key; unset, the system device.</summary>
    [AllowNull]
    public DeviceServices Device
    {
        get => _device ??= new DeviceServices(Log);
        set => _device = value;
    }
}
