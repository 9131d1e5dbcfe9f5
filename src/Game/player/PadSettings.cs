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
