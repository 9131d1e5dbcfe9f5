/*
 * Checks the aim assist against a soldier placed slightly off the aim, and the loading of gamepad
 * settings from preferences. Level swaps in a GamepadSource and Tap makes the gamepad the last
 * used device, which the assist needs besides being enabled. One test calls Adjust directly for
 * exact numbers, another holds Aim and measures the turn with AngleToSoldier. The settings test
 * needs no rig: it writes preferences, calls PlayerBindings.Load and reads the controls back.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Tests.Player;

/// <summary>The gamepad's aim assist in a level, and the gamepad settings read from the preferences.</summary>
[Collection(GameStateCollection.Name)]
public class PadAimTests
{
    private static PlayerFixture Level(out GamepadSource pad)
    {
        // A soldier 20 m ahead and 1 m to the right: about three degrees off the aim.
        var f = new PlayerFixture(level: w => Soldiers.Build(w, new Vector3(1f, 0f, 20f), 180f),
            state: g => g.Peaceful = true);
        pad = new GamepadSource();
        f.Input.Source = pad;
        f.Settle();
        return f;
    }

    /// <summary>A gamepad button for one frame: the gamepad is the device last used.</summary>
    private static void Tap(PlayerFixture f, GamepadSource pad)
    {
        // The button set is read during the frame, so it is filled before and emptied after; the
        // gamepad stays the last used device once the button is gone.
        pad.Buttons.Add(GamepadButton.Select);
        f.Frame();
        pad.Buttons.Clear();
    }

    private static float AngleToSoldier(PlayerFixture f)
    {
        var soldier = TacticalSystem.Of(f.World).Soldiers[0].Transform.Position;
        var to = soldier - f.Position;
        var forward = f.Player.Transform.Forward;
        // Height is dropped, so this is the horizontal angle in degrees. It is unsigned: a soldier
        // at (1, 20) seen along +Z gives about 2.86, the same as one at (-1, 20).
        return MathX.Rad2Deg * MathF.Acos(Vector2.Dot(Vector2.Normalize(new Vector2(to.X, to.Z)), Vector2.Normalize(new Vector2(forward.X, forward.Z))));
    }

    [Fact]
    public void The_soldier_nearest_the_aim_is_found_to_the_right_and_the_stick_slows_over_it_only_when_on_and_on_the_gamepad()
    {
        using var f = Level(out var pad);
        var aim = PadAim.Of(f.World);
        var target = aim.Target()!.Value;
        // A positive X means to the right; the soldier's offset of 1 in 20 is about 2.86 degrees.
        Assert.InRange(target.X, 2f, 4f);

        Assert.False(aim.Assist.Enabled);
        Tap(f, pad);
        Assert.True(f.Controls.GamepadLastUsed);
        Assert.Equal(2f, aim.Adjust(2f, vertical: false, aiming: false, PlayerFixture.Dt)); // off by default

        aim.Assist.Enabled = true;
        Assert.Equal(2f * aim.Assist.Slowdown, aim.Adjust(2f, vertical: false, aiming: false, PlayerFixture.Dt), 5);
        // With no stick input the whole result is the pull toward the target. It may not exceed
        // one frame's share of PullRate; the small addition allows for rounding.
        float pulled = aim.Adjust(0f, vertical: false, aiming: true, PlayerFixture.Dt);
        Assert.True(pulled > 0f && pulled <= aim.Assist.PullRate * PlayerFixture.Dt + 1e-6f, "pull " + pulled);

        // Back on the keyboard: no help.
        f.Input.Inject.PressKey(Key.K);
        f.Frame();
        Assert.False(f.Controls.GamepadLastUsed);
        // The assist is still enabled here, so the unchanged 2 comes from the change of device.
        Assert.Equal(2f, aim.Adjust(2f, vertical: false, aiming: false, PlayerFixture.Dt));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Aiming_with_the_assist_on_turns_the_view_toward_the_soldier_and_off_it_stays(bool on, bool turns)
    {
        using var f = Level(out var pad);
        PadAim.Of(f.World).Assist.Enabled = on;
        Tap(f, pad);
        float before = AngleToSoldier(f);
        // The look stick is never touched, so a change of angle comes from the assist. With it on,
        // at least 1 of the roughly 2.86 degrees must be gone after a second.
        f.Hold("Aim");
        f.Run(1f);
        float after = AngleToSoldier(f);
        if (turns) Assert.True(after < before - 1f, before + " to " + after);
        else Assert.Equal(before, after, 2);
    }

    [Theory]
    [InlineData(PadSettings.DeadZoneKey, 0.3f, 0)]
    [InlineData(PadSettings.DeadZoneKey, 0.9f, 1)]
    [InlineData(PadSettings.CurveKey, 2f, 0)]
    [InlineData(PadSettings.CurveKey, 0f, 1)]
    [InlineData(PadSettings.LookSensitivityKey, 2.5f, 0)]
    [InlineData(PadSettings.LookSensitivityKey, 50f, 1)]
    public void Gamepad_settings_come_from_the_preferences_and_a_bad_one_reads_as_its_default(string key, float value, int warnings)
    {
        using var f = new PlayerFixture(withRig: false);
        // Preferences have to be written before PlayerBindings.Load, which carries them into the
        // controls.
        f.Preferences.SetFloat(key, value);
        f.Preferences.SetInt(PadSettings.AimAssistKey, 1);
        PlayerBindings.Load(f.World);
        var c = f.Controls;
        var read = (key switch
        {
            PadSettings.DeadZoneKey => c.LeftStick.InnerDeadZone,
            PadSettings.CurveKey => c.RightStick.Exponent,
            _ => c.PadLookSensitivity,
        });
        // A rejected curve or look sensitivity reads as 1, while the dead zone has its own
        // default. A curve of 0 thus reads as 1 and logs one warning naming the key.
        float fallback = key == PadSettings.DeadZoneKey ? StickResponse.DefaultInnerDeadZone : 1f;
        Assert.Equal(warnings == 0 ? value : fallback, read);
        Assert.Equal(warnings, f.Logs.TextsOf(LogLevel.Warning).Count(t => t.Contains("\"" + key + "\"", StringComparison.Ordinal)));
        Assert.True(PadAim.Of(f.World).Assist.Enabled);
    }
}
