using System.Numerics;
using DuskRaid.Engine.Kits.Controls;

namespace DuskRaid.Engine.Tests.Input;

public class StickResponseTests
{
    // inner, outer, exponent, travel -> value
    [Theory]
    [InlineData(0.2f, 0f, 1f, 0f, 0f)]
    [InlineData(0.2f, 0f, 1f, 0.2f, 0f)]        // on the dead zone's edge: still
    [InlineData(0.2f, 0f, 1f, 0.19f, 0f)]
    [InlineData(0.2f, 0f, 1f, 0.6f, 0.5f)]      // rescaled to start from 0
    [InlineData(0.2f, 0f, 1f, 1f, 1f)]
    [InlineData(0.2f, 0f, 1f, -0.6f, -0.5f)]    // the sign is kept
    [InlineData(0.2f, 0.1f, 1f, 0.9f, 1f)]      // past the outer dead zone: full
    [InlineData(0.2f, 0.1f, 1f, 0.55f, 0.5f)]
    [InlineData(0.2f, 0f, 2f, 0.6f, 0.25f)]     // squared: fine near the centre
    [InlineData(0.2f, 0f, 2f, -0.6f, -0.25f)]
    [InlineData(0.2f, 0f, 3f, 1f, 1f)]          // every curve reaches full at the rim
    [InlineData(0f, 0f, 1f, 0.01f, 0.01f)]      // no dead zone
    [InlineData(0.2f, 0f, 1f, 1.5f, 1f)]        // a reading past the rim is full, not more
    [InlineData(0.2f, 0f, 1f, float.NaN, 0f)]
    [InlineData(5f, 0f, 1f, 0.6f, 0f)]          // a dead zone past its bound is held to 0.6
    [InlineData(5f, 0f, 1f, 0.8f, 0.5f)]
    [InlineData(-1f, 0f, 1f, 0.3f, 0.3f)]       // below 0: none
    [InlineData(0.2f, 0f, 100f, 0.6f, 0.0625f)] // an exponent past its bound is held to 4
    [InlineData(0.2f, 0f, float.NaN, 0.6f, 0.5f)] // not a number: straight
    public void A_travel_is_shaped_by_the_dead_zones_and_the_curve(float inner, float outer, float exponent, float travel, float expected)
    {
        Assert.Equal(expected, new StickResponse(inner, outer, exponent).Shape(travel), 4);
    }

    [Fact]
    public void A_stick_is_shaped_by_its_distance_so_a_diagonal_keeps_its_direction()
    {
        var r = new StickResponse(0.2f);
        // Each axis alone inside the dead zone, together past it: the stick moves (per-axis zones would stop it).
        var diagonal = r.Shape(new Vector2(0.18f, 0.18f));
        Assert.True(diagonal.X > 0f && MathF.Abs(diagonal.X - diagonal.Y) < 1e-6f, diagonal.ToString());
        // A slight drift across a push keeps its share of the direction.
        var push = r.Shape(new Vector2(0.6f, 0.08f));
        Assert.Equal(0.08f / 0.6f, push.Y / push.X, 4);
        Assert.Equal(Vector2.Zero, r.Shape(new Vector2(0.1f, -0.1f)));
        Assert.Equal(1f, r.Shape(new Vector2(1f, 1f)).Length(), 4); // a corner reads full, not more
    }

    [Fact]
    public void The_controls_read_the_sticks_through_their_responses_and_the_look_sensitivity()
    {
        var world = new World(new WorldOptions());
        var pad = new FakeInputSource();
        world.GetSystem<DuskRaid.Engine.Input.InputSystem>().Source = pad;
        var controls = Controls.Of(world);
        controls.LeftStick = new StickResponse(0.2f, 0f, 2f);
        controls.PadLookSensitivity = 2f;
        pad.Axes[DuskRaid.Engine.Input.GamepadAxis.LeftX] = 0.6f;
        pad.Axes[DuskRaid.Engine.Input.GamepadAxis.RightX] = 0.6f;
        world.Step(1f / 60f);
        Assert.Equal(0.25f, controls.GetAxisRaw("Horizontal"), 4);
        // The right stick keeps the straight default: 0.5 of the look rate, doubled, for one frame.
        Assert.Equal(0.5f * ControlBindings.DefaultPadLookRate * 2f / 60f, controls.GetAxisRaw("Mouse X"), 4);

        controls.PadLookSensitivity = float.NaN;
        Assert.Equal(1f, controls.PadLookSensitivity);
        controls.PadLookSensitivity = 100f;
        Assert.Equal(Controls.MaxPadLookSensitivity, controls.PadLookSensitivity);
    }

    // what the player does after using the gamepad -> whether the gamepad is still the device last used
    [Theory]
    [InlineData("mouse jitter", true)]
    [InlineData("mouse move", false)]
    [InlineData("mouse button", false)]
    [InlineData("key", false)]
    [InlineData("trigger inside its dead zone", true)]
    [InlineData("nothing", true)]
    public void The_device_last_used_changes_with_a_real_use_of_the_other(string what, bool stillPad)
    {
        var world = new World(new WorldOptions());
        var dev = new FakeInputSource();
        world.GetSystem<DuskRaid.Engine.Input.InputSystem>().Source = dev;
        var controls = Controls.Of(world);
        int changes = 0;
        controls.DeviceChanged += () => changes++;
        Assert.False(controls.GamepadLastUsed);
        dev.PadButtons.Add(DuskRaid.Engine.Input.GamepadButton.Start);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.True(controls.GamepadLastUsed);
        dev.PadButtons.Clear();
        switch (what)
        {
            case "mouse jitter": dev.Delta = new Vector2(1f, 1f); break;
            case "mouse move": dev.Delta = new Vector2(4f, 0f); break;
            case "mouse button": dev.Buttons.Add(DuskRaid.Engine.Input.MouseButton.Right); break;
            case "key": dev.Keys.Add(DuskRaid.Engine.Input.Key.Enter); break;
            case "trigger inside its dead zone": dev.Axes[DuskRaid.Engine.Input.GamepadAxis.LeftTrigger] = 0.03f; break;
        }
        world.Step(1f / 60f);
        Assert.Equal(stillPad, controls.GamepadLastUsed);
        Assert.Equal(stillPad ? 1 : 2, changes);
    }
}
