using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Player;

/// <summary>
/// The gamepad's settings in the preferences, put into the controls and the aim assist at start-up: the sticks' dead
/// zone and response curve, the look stick's sensitivity and the aim assist switch (off unless the player turns it
/// on). A saved value that is not of its kind or lies outside its range reads as its default, with one warning.
/// </summary>
public static class PadSettings
{
    public const string DeadZoneKey = "PadDeadZone", CurveKey = "PadCurve", LookSensitivityKey = "PadLookSensitivity", AimAssistKey = "AimAssist";

    /// <summary>Reads every gamepad setting into the world's controls and aim assist.</summary>
    public static void Load(World world)
    {
        var prefs = GameServices.Of(world).Preferences;
        var controls = Controls.Of(world);
        float deadZone = Read(world, DeadZoneKey, StickResponse.DefaultInnerDeadZone, 0f, StickResponse.MaxInnerDeadZone);
        float curve = Read(world, CurveKey, 1f, StickResponse.MinExponent, StickResponse.MaxExponent);
        controls.LeftStick = new StickResponse(deadZone, 0f, curve);
        controls.RightStick = new StickResponse(deadZone, 0f, curve);
        controls.PadLookSensitivity = Read(world, LookSensitivityKey, 1f, Controls.MinPadLookSensitivity, Controls.MaxPadLookSensitivity);
        int assist = prefs.GetInt(AimAssistKey, 0);
        if (assist is not (0 or 1))
        {
            world.Log.Warning("the saved preference \"" + AimAssistKey + "\" is " + assist + ", not 0 or 1; the aim assist stays off");
            assist = 0;
        }
        PadAim.Of(world).Assist.Enabled = assist == 1;
    }

    /// <summary>Turns the aim assist on or off, kept so.</summary>
    public static void SetAimAssist(World world, bool on)
    {
        PadAim.Of(world).Assist.Enabled = on;
        GameServices.Of(world).Preferences.SetInt(AimAssistKey, on ? 1 : 0);
    }

    /// <summary>The settings the player steps on the controls screen, in its order.</summary>
    public static readonly (string Name, string Key, float Step, float Min, float Max)[] Steps =
    [
        ("Stick dead zone", DeadZoneKey, 0.05f, 0f, StickResponse.MaxInnerDeadZone),
        ("Stick response curve", CurveKey, 0.5f, 1f, StickResponse.MaxExponent),
        ("Look stick sensitivity", LookSensitivityKey, 0.25f, 0.25f, Controls.MaxPadLookSensitivity),
        ("Aim assist", AimAssistKey, 1f, 0f, 1f),
    ];

    /// <summary>A stepped setting's value in use now.</summary>
    public static float Value(World world, int setting)
    {
        var c = Controls.Of(world);
        return Steps[setting].Key switch
        {
            DeadZoneKey => c.LeftStick.Inner,
            CurveKey => c.LeftStick.Power,
            LookSensitivityKey => c.PadLookSensitivity,
            _ => PadAim.Of(world).Assist.Enabled ? 1f : 0f,
        };
    }

    /// <summary>A stepped setting as the screen shows it: "0.20", "1.5", "on".</summary>
    public static string Show(World world, int setting)
    {
        float v = Value(world, setting);
        return Steps[setting].Key switch
        {
            AimAssistKey => v > 0f ? "on" : "off",
            CurveKey => v == 1f ? "straight" : v.ToString("0.0", CultureInfo.InvariantCulture),
            _ => v.ToString("0.00", CultureInfo.InvariantCulture),
        };
    }

    /// <summary>Steps a setting up (+1) or down (-1) within its range, kept and in use at once; the aim assist flips.</summary>
    public static void Step(World world, int setting, int direction)
    {
        var (_, key, step, min, max) = Steps[setting];
        if (key == AimAssistKey)
        {
            SetAimAssist(world, !PadAim.Of(world).Assist.Enabled);
            return;
        }
        float v = Math.Clamp(MathF.Round(Value(world, setting) / step + Math.Sign(direction)) * step, min, max);
        GameServices.Of(world).Preferences.SetFloat(key, v);
        Load(world);
    }

    private static float Read(World world, string key, float fallback, float min, float max)
    {
        var prefs = GameServices.Of(world).Preferences;
        if (!prefs.HasKey(key)) return fallback;
        float v = prefs.GetFloat(key, float.NaN);
        if (v >= min && v <= max) return v;
        world.Log.Warning("the saved preference \"" + key + "\" is not a number from " + min.ToString(CultureInfo.InvariantCulture) + " to "
            + max.ToString(CultureInfo.InvariantCulture) + "; " + fallback.ToString(CultureInfo.InvariantCulture) + " is used");
        return fallback;
    }
}
