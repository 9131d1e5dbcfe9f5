/*
 * Checks the named axes and buttons that game code reads, from fake devices through the input
 * system to the values of a frame. A Rig joins a world, a fake device and the Controls; tests
 * change the device's state, step the world and then read, because input is polled during a step.
 * Raw axes jump to the state of the keys while smoothed ones glide, and button edges last a single
 * frame.
 */
using System.Numerics;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Tests.Input;

public class ControlsTests
{
    private const float Frame = 1f / 60f;

    private sealed class Rig
    {
        public readonly CaptureLogSink Log = new();
        public readonly World World;
        public readonly FakeInputSource Device = new();
        public readonly InputSystem Input;
        public readonly Controls Controls;

        public Rig()
        {
            // The argument is the capture field above, not the type, so tests can read back the
            // warnings this world logs.
            World = new World(new WorldOptions { Log = new Log(Log) });
            Input = World.GetSystem<InputSystem>();
            // Set before the first step, so that step already polls the fake device.
            Input.Source = Device;
            Controls = Controls.Of(World);
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) World.Step(Frame);
        }
    }

    /// <summary>
    /// Opposite keys cancel out, and two keys for the same direction still give 1, not 2.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("W", 0, 1)]
    [InlineData("S", 0, -1)]
    [InlineData("A,D", 0, 0)]
    [InlineData("W,S,D", 1, 0)]
    [InlineData("W,D", 1, 1)]
    [InlineData("S,A", -1, -1)]
    [InlineData("Up,Right", 1, 1)]
    [InlineData("D,Right", 1, 0)]
    [InlineData("A,Right", 0, 0)]
    public void Raw_movement_axes_from_keys(string keys, float h, float v)
    {
        var rig = new Rig();
        // Removing empty entries lets the case without keys pass an empty list and not an empty
        // name to the parser.
        foreach (var k in keys.Split(',', StringSplitOptions.RemoveEmptyEntries)) rig.Device.Keys.Add(Enum.Parse<Key>(k));
        rig.Step();
        Assert.Equal(h, rig.Controls.GetAxisRaw("Horizontal"));
        Assert.Equal(v, rig.Controls.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Smoothed_axis_glides_toward_the_keys_and_back_while_raw_jumps()
    {
        var rig = new Rig();
        rig.Device.Keys.Add(Key.D);
        rig.Step();
        Assert.Equal(1f, rig.Controls.GetAxisRaw("Horizontal"));
        // The glide is 3 a second, so the first frame gives 3 / 60 = 0.05.
        Assert.Equal(3f * Frame, rig.Controls.GetAxis("Horizontal"), 4);
        rig.Step(20);
        // 21 frames of 0.05 would make 1.05; the value stops at exactly 1.
        Assert.Equal(1f, rig.Controls.GetAxis("Horizontal"));

        // Reversing snaps through zero instead of gliding across it.
        rig.Device.Keys.Remove(Key.D);
        rig.Device.Keys.Add(Key.A);
        rig.Step();
        // Gliding on from 1 would give 0.95; the snap starts again from zero and gives -0.05.
        Assert.Equal(-3f * Frame, rig.Controls.GetAxis("Horizontal"), 4);

        rig.Device.Keys.Clear();
        rig.Step(30);
        // The glide back must land on zero itself and not swing around it, so the comparison has
        // no tolerance.
        Assert.Equal(0f, rig.Controls.GetAxis("Horizontal"));
        Assert.Equal(0f, rig.Controls.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Mouse_look_reads_pointer_motion_only_while_the_cursor_is_locked()
    {
        var rig = new Rig();
        rig.Device.Delta = new Vector2(40, -20); // right and up on screen
        rig.Step();
        // With a free cursor the motion belongs to the pointer on screen, so the look axes stay at
        // zero.
        Assert.Equal(0f, rig.Controls.GetAxis("Mouse X"));
        Assert.Equal(0f, rig.Controls.GetAxisRaw("Mouse Y"));

        rig.Input.CursorLocked = true;
        rig.Step(2); // the frame of the capture drops its jump
        Assert.Equal(40 * ControlBindings.DefaultMouseSensitivity, rig.Controls.GetAxisRaw("Mouse X"), 4);
        // Screen Y grows downward, so a motion of -20 is up and reads as positive on the axis.
        Assert.Equal(20 * ControlBindings.DefaultMouseSensitivity, rig.Controls.GetAxis("Mouse Y"), 4);

        rig.Input.CursorLocked = false;
        rig.Step(2);
        Assert.Equal(0f, rig.Controls.GetAxis("Mouse X"));
    }

    [Fact]
    public void Unknown_or_miscased_names_warn_once_and_read_zero()
    {
        var rig = new Rig();
        rig.Device.Keys.Add(Key.D);
        rig.Step();
        Assert.Equal(0f, rig.Controls.GetAxis("horizontal"));
        Assert.Equal(0f, rig.Controls.GetAxisRaw("horizontal"));
        Assert.False(rig.Controls.GetButton("horizontal"));
        Assert.False(rig.Controls.GetButtonDown("Shoot"));
        // One warning per name, in the order of first use, though "horizontal" was asked for three
        // times through different calls. Names are case-sensitive.
        Assert.Equal(
            ["Controls: no axis or button named \"horizontal\"", "Controls: no axis or button named \"Shoot\""],
            rig.Log.TextsOf(LogLevel.Warning));
        // The D key was held all along, so the zeros above came from the wrong name and not from
        // missing input.
        Assert.Equal(1f, rig.Controls.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Button_edges_from_the_device_a_script_and_an_on_screen_button()
    {
        var rig = new Rig();
        var c = rig.Controls;
        rig.Device.Keys.Add(Key.Space);
        rig.Step();
        Assert.True(c.GetButtonDown("Jump") && c.GetButton("Jump"));
        rig.Step();
        // While the key stays down the button reads as held, but the down edge is gone after one
        // frame.
        Assert.True(c.GetButton("Jump") && !c.GetButtonDown("Jump"));
        rig.Device.Keys.Clear();
        rig.Step();
        Assert.True(c.GetButtonUp("Jump") && !c.GetButton("Jump"));

        rig.Input.Inject.HoldButton("Fire1", 0.1f);
        int held = 0, downs = 0;
        for (int i = 0; i < 10; i++)
        {
            rig.Step();
            if (c.GetButton("Fire1")) held++;
            if (c.GetButtonDown("Fire1")) downs++;
        }
        // 0.1 s is 6 frames of 1/60 s, and the down edge must come once, not on each held frame.
        Assert.Equal((6, 1), (held, downs));

        // A touch that goes down and up between two frames is still seen for one frame.
        c.SetVirtualButton("Crouch", true);
        c.SetVirtualButton("Crouch", false);
        rig.Step();
        Assert.True(c.GetButtonDown("Crouch"));
        // The release is put off to the following frame, so game code sees a down and then an up.
        rig.Step();
        Assert.True(c.GetButtonUp("Crouch"));
    }

    [Fact]
    public void Gamepad_stick_reads_past_its_dead_zone_and_a_pulled_trigger_fires()
    {
        var rig = new Rig();
        var pad = new PadSource();
        rig.Input.Source = pad;
        pad.Axes[GamepadAxis.LeftX] = 0.6f;
        pad.Axes[GamepadAxis.RightTrigger] = 0.8f;
        pad.Axes[GamepadAxis.RightX] = 1f;
        rig.Step();
        // What lies past the dead zone is stretched back to the full range: with a dead zone of
        // 0.2, for example, (0.6 - 0.2) / (1 - 0.2) = 0.5.
        Assert.Equal(0.5f, rig.Controls.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(0.5f, rig.Controls.GetAxis("Horizontal"), 4); // a stick needs no glide
        Assert.Equal(0f, rig.Controls.GetAxisRaw("Vertical"));
        Assert.True(rig.Controls.GetButton("Fire1"));
        // The look stick turns at a rate, so the motion per frame scales with the frame time.
        Assert.Equal(ControlBindings.DefaultPadLookRate * Frame, rig.Controls.GetAxis("Mouse X"), 4);
    }

    [Fact]
    public void Rebinding_takes_effect_on_the_next_frame()
    {
        var rig = new Rig();
        rig.Controls.Bindings.Rebind("Jump", ControlBinding.OfKey("Jump", Key.J));
        rig.Device.Keys.Add(Key.Space);
        rig.Step();
        // Space no longer works, so Rebind replaced the old key and did not add a second one.
        Assert.False(rig.Controls.GetButton("Jump"));
        rig.Device.Keys.Add(Key.J);
        rig.Step();
        Assert.True(rig.Controls.GetButtonDown("Jump"));
        Assert.Equal(0, rig.Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Reports a connected pad and sends the stored axis values again with each poll, so a stick
    /// stays where the test put it until the dictionary changes.
    /// </summary>
    private sealed class PadSource : IInputSource
    {
        public readonly Dictionary<GamepadAxis, float> Axes = new();

        public void Poll(InputFrame frame)
        {
            frame.GamepadConnected = true;
            foreach (var (axis, value) in Axes) frame.SetAxis(axis, value);
        }

        public void SetCursorLocked(bool locked) { }
    }
}
