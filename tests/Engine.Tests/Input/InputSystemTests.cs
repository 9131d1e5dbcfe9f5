/*
 * Steps a World and checks what its InputSystem reports for keys, mouse and cursor. Input comes
 * from two places: a FakeInputSource, whose sets the test edits between steps and whose Poll
 * copies them into the frame, and the Inject script, which also works with no source at all.
 * Changes show up only after world.Step, so each test sets state, steps, then reads. Durations are
 * given in seconds, and the tests turn them into frame counts through the step length.
 */
using System.Numerics;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Tests.Input;

/// <summary>A keyboard and mouse whose state the test sets between frames.</summary>
internal sealed class FakeInputSource : IInputSource
{
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<MouseButton> Buttons = new();
    public readonly HashSet<GamepadButton> PadButtons = new();
    public readonly Dictionary<GamepadAxis, float> Axes = new();
    public Vector2 Delta;
    public readonly List<bool> CursorRequests = new();

    /// <summary>
    /// Held inputs are only ever set to true here, never to false, so a release is seen only
    /// because the frame arrives without the last poll's keys.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        foreach (var k in Keys) frame.SetKey(k, true);
        foreach (var b in Buttons) frame.SetMouse(b, true);
        foreach (var b in PadButtons) frame.SetPad(b, true);
        foreach (var (a, v) in Axes) frame.SetAxis(a, v);
        // An axis entry counts even when its value is 0, so a test can connect a resting gamepad.
        frame.GamepadConnected = PadButtons.Count + Axes.Count > 0;
        frame.MouseDelta = Delta;
    }

    public void SetCursorLocked(bool locked) => CursorRequests.Add(locked);
}

public class InputSystemTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Without a source the world has no device, and input comes from Inject alone.
    /// </summary>
    private static (World World, InputSystem Input) NewWorld(IInputSource? source = null)
    {
        var world = new World();
        var input = world.GetSystem<InputSystem>();
        input.Source = source;
        return (world, input);
    }

    [Fact]
    public void Key_edges_follow_the_device_across_frames()
    {
        var device = new FakeInputSource();
        var (world, input) = NewWorld(device);
        var seen = new List<string>();
        // One entry per frame. The press at the second entry gives H and D together, the two after
        // it H alone, and the release U without H; the last entry shows that a new press gives D
        // again.
        bool[] downAt = [false, true, true, true, false, false, true];
        foreach (bool down in downAt)
        {
            if (down) device.Keys.Add(Key.W); else device.Keys.Remove(Key.W);
            world.Step(Frame);
            seen.Add($"{(input.GetKey(Key.W) ? "H" : "-")}{(input.GetKeyDown(Key.W) ? "D" : "-")}{(input.GetKeyUp(Key.W) ? "U" : "-")}");
        }
        Assert.Equal(["---", "HD-", "H--", "H--", "--U", "---", "HD-"], seen);
        Assert.False(input.GetKey(Key.S));
    }

    /// <summary>
    /// The frame count is the duration divided by the step, rounded up: 0.5 / 0.03 is 16.7, so 17
    /// frames. A hold of 0 seconds still lasts one frame, so it cannot be missed.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.5f, 0.03f, 17)]
    [InlineData(0f, 1f / 60f, 1)]
    public void Injected_hold_lasts_its_duration_in_real_time_even_while_paused(float seconds, float dt, int expectedFrames)
    {
        var (world, input) = NewWorld();
        // With game time stopped, a hold timed by the scaled clock would never end.
        world.Clock.TimeScale = 0f;
        world.Step(dt);
        input.Inject.HoldKey(Key.Space, seconds);
        int held = 0, downs = 0, ups = 0;
        // The ten extra frames leave room for the release and would show a hold that runs long or
        // presses again.
        for (int i = 0; i < expectedFrames + 10; i++)
        {
            world.Step(dt);
            if (input.GetKey(Key.Space)) held++;
            if (input.GetKeyDown(Key.Space)) downs++;
            if (input.GetKeyUp(Key.Space)) ups++;
        }
        Assert.Equal(expectedFrames, held);
        Assert.Equal(1, downs);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void Pressing_a_key_twice_gives_two_presses_with_a_released_frame_between()
    {
        var (world, input) = NewWorld();
        // Both presses are queued before any step; run together they would look like one long
        // press with a single down edge.
        input.Inject.PressKey(Key.E);
        input.Inject.PressKey(Key.E);
        var downs = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            world.Step(Frame);
            downs.Add(input.GetKeyDown(Key.E));
        }
        Assert.Equal([true, false, true, false], downs);
    }

    [Fact]
    public void Scripted_input_merges_with_the_device_without_extra_edges()
    {
        var device = new FakeInputSource();
        var (world, input) = NewWorld(device);
        device.Keys.Add(Key.D);
        world.Step(Frame);
        // 0.1 s is about six frames, so the script is still holding D when the device lets go two
        // steps later.
        input.Inject.HoldKey(Key.D, 0.1f);
        world.Step(Frame);
        Assert.True(input.GetKey(Key.D));
        Assert.False(input.GetKeyDown(Key.D));
        device.Keys.Remove(Key.D);
        world.Step(Frame);
        Assert.True(input.GetKey(Key.D)); // the script still holds it
    }

    [Fact]
    public void Mouse_clicks_and_scripted_pointer_act_like_a_mouse()
    {
        var (world, input) = NewWorld();
        world.Screen.Resize(800, 600);
        input.Inject.SetPointer(new Vector2(100, 50));
        input.Inject.ClickMouse(MouseButton.Left);
        world.Step(Frame);
        Assert.Equal(new Vector2(100, 50), input.MousePosition);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        world.Step(Frame);
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(new Vector2(100, 50), input.MousePosition); // the pointer stays where it was put

        // A quarter of the width to the right, spread over 0.1 s: the motion adds up to 200 px.
        input.Inject.MovePointer(new Vector2(0.25f, 0f), 0.1f);
        // The pointer moves by a share of the 800 px width. 0.1 s is six steps of 1/60 s, and the
        // range allows a seventh for rounding; the pointer ends at 100 + 200 = 300.
        float total = 0f;
        int moving = 0;
        for (int i = 0; i < 12; i++)
        {
            world.Step(Frame);
            total += input.MouseDelta.X;
            if (input.MouseDelta.X != 0) moving++;
        }
        Assert.Equal(200f, total, 3);
        Assert.InRange(moving, 6, 7);
        Assert.Equal(300f, input.MousePosition.X, 3);
    }

    [Fact]
    public void Cursor_request_reaches_the_device_and_the_capture_jump_is_not_motion()
    {
        var device = new FakeInputSource();
        var (world, input) = NewWorld(device);
        // This first step sends the unlocked state to the device, which is the false in the list
        // at the end.
        world.Step(Frame);
        device.Delta = new Vector2(300, -200);
        input.CursorLocked = true;
        world.Step(Frame);
        // The device reports the same delta in both steps; only the one in the locking frame is
        // dropped.
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        world.Step(Frame);
        Assert.Equal(new Vector2(300, -200), input.MouseDelta);
        // Three steps give two requests, so the device is told on a change and not every frame.
        Assert.Equal([false, true], device.CursorRequests);
    }

    [Fact]
    public void Escape_is_the_back_key()
    {
        var (world, input) = NewWorld();
        var device = new DeviceServices(new Log());
        input.Device = device;
        // 0.05 s is three frames, so the six steps in this test run past the release.
        input.Inject.HoldKey(Key.Escape, 0.05f);
        world.Step(Frame);
        Assert.True(input.BackPressed);
        Assert.True(device.BackKeyHeld);
        for (int i = 0; i < 5; i++) world.Step(Frame);
        Assert.False(device.BackKeyHeld);
    }
}
