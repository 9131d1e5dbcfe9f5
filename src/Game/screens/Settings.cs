using System.Globalization;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Screens;

/// <summary>Every setting the settings screen offers, in the order of its rows.</summary>
public enum SettingId
{
    MouseSensitivity,
    InvertY,
    FieldOfView,
    MasterVolume,
    MusicVolume,
    EffectsVolume,
    VoiceVolume,
    Fullscreen,
    WindowSize,
    FrameCap,
    VSync,
    RenderScale,
    Quality,
    ShowFrameRate,
    Subtitles,
    CrosshairColour,
    CrosshairSize,
    ColourBlindHud,
    ViewMotion,
}

/// <summary>How a setting's value reads on its row.</summary>
public enum SettingFormat { Number, Percent, Degrees, Switch, Choice }

/// <summary>
/// One setting: its preference key, its row's text, its default and range, the step of one press, and since which
/// settings version its value means what it means now (a value kept by an older version goes back to the default).
/// A choice's value is the index of one of <see cref="Choices"/>; a switch is 0 or 1.
/// </summary>
public sealed record SettingDef(SettingId Id, string Key, string Label, float Default, float Min, float Max, float Step,
    SettingFormat Format, string[]? Choices = null, int Since = 1)
{
    /// <summary>The value held to the range and put on the nearest step.</summary>
    public float Snap(float value)
    {
        if (!float.IsFinite(value)) return Default;
        float v = Math.Clamp(value, Min, Max);
        if (Step > 0f) v = Math.Clamp(Min + MathF.Round((v - Min) / Step) * Step, Min, Max);
        return MathF.Round(v * 10000f) / 10000f;
    }

    /// <summary>True for a value the setting can hold as it is: in range, and a whole choice or switch.</summary>
    public bool Accepts(float value) =>
        float.IsFinite(value) && value >= Min && value <= Max
        && (Format is not (SettingFormat.Switch or SettingFormat.Choice) || value == MathF.Round(value));

    /// <summary>The value as its row shows it.</summary>
    public string Show(float value)
    {
        var inv = CultureInfo.InvariantCulture;
        return Format switch
        {
            SettingFormat.Percent => ((int)MathF.Round(value * 100f)).ToString(inv) + " %",
            SettingFormat.Degrees => ((int)MathF.Round(value)).ToString(inv) + "°",
            SettingFormat.Switch => value >= 0.5f ? "On" : "Off",
            SettingFormat.Choice => Choices![Math.Clamp((int)MathF.Round(value), 0, Choices.Length - 1)],
            _ => value.ToString("0.00", inv),
        };
    }
}

/// <summary>
/// The player's settings, kept in the preference store under keys of their own (the mouse sensitivity under the key
/// the view has always read). Read once at start-up: a missing entry is its default; an entry that is no number, lies
/// out of range or was kept by an older settings version goes back to its default, with one warning each, and the
/// other entries are kept. Every change is stored at once.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The settings version this game writes; older entries are checked against each setting's <see cref="SettingDef.Since"/>.</summary>
    public const int Version = 1;
    public const string VersionKey = "SettingsVersion";

    public static readonly string[] WindowSizes = ["1024x576", "1024x768", "1280x720", "1366x768", "1600x900", "1920x1080"];
    public static readonly string[] FrameCaps = ["30", "60", "120", "144", "No cap"];
    public static readonly int[] FrameCapValues = [30, 60, 120, 144, 0];
    public static readonly string[] Qualities = ["Low", "Medium", "High"];
    public static readonly string[] CrosshairColours = ["White", "Green", "Yellow", "Cyan", "Magenta"];

    public static readonly IReadOnlyList<SettingDef> All =
    [
        new(SettingId.MouseSensitivity, ViewTurn.MouseSensitivityKey, "Mouse sensitivity", ViewTurn.DefaultMouseSensitivity,
            ViewTurn.MinMouseSensitivity, ViewTurn.MaxMouseSensitivity, 0.01f, SettingFormat.Number, Since: 0),
        new(SettingId.InvertY, "InvertY", "Invert look up and down", 0f, 0f, 1f, 1f, SettingFormat.Switch),
        new(SettingId.FieldOfView, "FieldOfView", "Field of view", 60f, 50f, 100f, 5f, SettingFormat.Degrees),
        new(SettingId.MasterVolume, "MasterVolume", "Master volume", 1f, 0f, 1f, 0.1f, SettingFormat.Percent),
        new(SettingId.MusicVolume, "MusicVolume", "Music volume", 1f, 0f, 1f, 0.1f, SettingFormat.Percent),
        new(SettingId.EffectsVolume, "EffectsVolume", "Effects volume", 1f, 0f, 1f, 0.1f, SettingFormat.Percent),
        new(SettingId.VoiceVolume, "VoiceVolume", "Voice volume", 1f, 0f, 1f, 0.1f, SettingFormat.Percent),
        new(SettingId.Fullscreen, "Fullscreen", "Fullscreen (F11)", 0f, 0f, 1f, 1f, SettingFormat.Switch),
        new(SettingId.WindowSize, "WindowSize", "Window size", 2f, 0f, WindowSizes.Length - 1, 1f, SettingFormat.Choice, WindowSizes),
        new(SettingId.FrameCap, "FrameCap", "Frame cap", 3f, 0f, FrameCaps.Length - 1, 1f, SettingFormat.Choice, FrameCaps),
        new(SettingId.VSync, "VerticalSync", "Vertical sync", 1f, 0f, 1f, 1f, SettingFormat.Switch),
        new(SettingId.RenderScale, "RenderScale", "Render scale", 1f, 0.25f, 1f, 0.05f, SettingFormat.Percent),
        new(SettingId.Quality, "Quality", "Quality", 2f, 0f, Qualities.Length - 1, 1f, SettingFormat.Choice, Qualities),
        new(SettingId.ShowFrameRate, "ShowFrameRate", "Show frame rate", 0f, 0f, 1f, 1f, SettingFormat.Switch),
        new(SettingId.Subtitles, "Subtitles", "Subtitles", 1f, 0f, 1f, 1f, SettingFormat.Switch),
        new(SettingId.CrosshairColour, "CrosshairColour", "Crosshair colour", 0f, 0f, CrosshairColours.Length - 1, 1f,
            SettingFormat.Choice, CrosshairColours),
        new(SettingId.CrosshairSize, "CrosshairSize", "Crosshair size", 1f, 0.5f, 2f, 0.25f, SettingFormat.Percent),
        new(SettingId.ColourBlindHud, "ColourBlindHud", "Colour-blind-safe HUD", 0f, 0f, 1f, 1f, SettingFormat.Switch),
        new(SettingId.ViewMotion, "ViewMotion", "Head bob and screen shake", 1f, 0f, 1f, 1f, SettingFormat.Switch),
    ];

    private readonly float[] _values = new float[All.Count];
    private readonly PreferenceStore _store;

    private GameSettings(PreferenceStore store)
    {
        _store = store;
        for (int i = 0; i < All.Count; i++) _values[i] = All[i].Default;
    }

    public static SettingDef Def(SettingId id) => All[(int)id];

    public float this[SettingId id] => _values[(int)id];

    public bool IsOn(SettingId id) => _values[(int)id] >= 0.5f;

    /// <summary>A choice's index.</summary>
    public int Choice(SettingId id) => (int)MathF.Round(_values[(int)id]);

    /// <summary>Reads every setting from <paramref name="store"/>; each bad entry is logged once and set back to its default.</summary>
    public static GameSettings Load(PreferenceStore store, Log log)
    {
        var s = new GameSettings(store);
        int stored = store.HasKey(VersionKey) ? store.GetInt(VersionKey, 0) : 0;
        bool any = false;
        foreach (SettingDef d in All)
        {
            if (!store.HasKey(d.Key)) continue;
            any = true;
            float v = store.GetFloat(d.Key, float.NaN);
            string? why = null;
            if (float.IsNaN(v)) why = "holds no number";
            else if (!d.Accepts(v)) why = "holds " + v.ToString(CultureInfo.InvariantCulture) + ", outside " + d.Show(d.Min) + " to " + d.Show(d.Max);
            else if (stored < d.Since) why = "was kept by an older version of the settings (" + stored.ToString(CultureInfo.InvariantCulture) + ")";
            if (why == null)
            {
                s._values[(int)d.Id] = v;
                continue;
            }
            log.Warning("the setting \"" + d.Key + "\" " + why + "; its default " + d.Show(d.Default) + " is used");
            store.DeleteKey(d.Key);
        }
        if (any && stored != Version) store.SetInt(VersionKey, Version);
        return s;
    }

    /// <summary>Sets and stores one setting (held to its range and step); true when its value changed.</summary>
    public bool Set(SettingId id, float value)
    {
        SettingDef d = Def(id);
        float v = d.Snap(value);
        if (_values[(int)id] == v && _store.HasKey(d.Key)) return false;
        _values[(int)id] = v;
        if (_store.GetInt(VersionKey, 0) != Version) _store.SetInt(VersionKey, Version);
        _store.SetFloat(d.Key, v);
        return true;
    }

    /// <summary>One press toward the next value (<paramref name="direction"/> 1) or the last (-1); a choice or switch wraps round.</summary>
    public bool Step(SettingId id, int direction)
    {
        SettingDef d = Def(id);
        float v = _values[(int)id] + d.Step * Math.Sign(direction);
        if (d.Format is SettingFormat.Switch or SettingFormat.Choice)
        {
            if (v > d.Max) v = d.Min;
            else if (v < d.Min) v = d.Max;
        }
        return Set(id, v);
    }

    /// <summary>Window width and height of the chosen size.</summary>
    public (int Width, int Height) WindowSize
    {
        get
        {
            string[] wh = WindowSizes[Math.Clamp(Choice(SettingId.WindowSize), 0, WindowSizes.Length - 1)].Split('x');
            return (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
        }
    }

    public int FrameCap => FrameCapValues[Math.Clamp(Choice(SettingId.FrameCap), 0, FrameCapValues.Length - 1)];
}
