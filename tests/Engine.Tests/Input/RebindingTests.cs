/*
 * Rebinds controls through a Rebinding over a ControlBindings and checks both the result and what
 * the bindings then hold. Bind answers at once with Bound or Unsuitable, or with Conflict when the
 * input is already read elsewhere; a conflict leaves the bindings alone and fills Pending until
 * Resolve is called with Swap, Take or Cancel. A BindingSlot names the control, the keyboard or
 * gamepad side, which of its ways is meant and which part of an axis. Expected texts depend on the
 * default scheme, so changing a default key can break these tests.
 */
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;

namespace DuskRaid.Engine.Tests.Input;

public class RebindingTests
{
    private static string Keys(ControlBindings b, string name) => b.Describe(name, gamepad: false);
    private static string Pad(ControlBindings b, string name) => b.Describe(name, gamepad: true);

    [Fact]
    public void The_default_scheme_has_no_input_read_by_two_controls()
    {
        var items = ControlBindings.CreateDefault().Items;
        // Inputs are paired with control names, and Distinct drops repeats, so one control may
        // read the same input through two bindings. A group with two entries means that two
        // different controls share an input.
        var owners = items.SelectMany(b => b.Inputs().Select(i => (i, b.Name))).Distinct().GroupBy(x => x.i);
        Assert.All(owners, g => Assert.Single(g));
    }

    // slot, input, then what Jump / Crouch / the slot's control read after it (keyboard, gamepad)
    public static TheoryData<string, BindingSlot, BoundInput, string, string> FreeInputs => new()
    {
        { "key to key", new("Jump", false), BoundInput.Of(Key.J), "Jump", "J" },
        { "key to mouse button", new("Reload", false), BoundInput.Of(MouseButton.Middle), "Reload", "middle mouse button" },
        { "mouse button to key", new("Aim", false), BoundInput.Of(Key.Q), "Aim", "Q" },
        { "second way of a control", new("Melee", false, 1), BoundInput.Of(Key.B), "Melee", "V or B" },
        { "empty slot adds a way", new("Action", true), BoundInput.Of(GamepadButton.DpadUp), "Action", "d-pad up" },
        { "trigger to a button", new("Fire1", true), BoundInput.Of(GamepadButton.DpadDown), "Fire1", "d-pad down" },
        { "button to a free button", new("Jump", true), BoundInput.Of(GamepadButton.RightStick), "Jump", "right stick press" },
        { "forward key of the move keys", new("Vertical", false, 0, BindingPart.Positive), BoundInput.Of(Key.Z), "Vertical", "" },
    };

    /// <summary>
    /// Each row picks an input that no control in the default scheme reads, so Bind needs no answer
    /// from the player. Giving one of these inputs to a default control would turn its row into a
    /// Conflict.
    /// </summary>
    [Theory]
    [MemberData(nameof(FreeInputs))]
    public void A_free_input_is_bound_at_once(string why, BindingSlot slot, BoundInput input, string name, string expected)
    {
        var b = ControlBindings.CreateDefault();
        var r = new Rebinding(b);
        int before = b.Items.Count;
        Assert.True(RebindResult.Bound == r.Bind(slot, input), why);
        Assert.Null(r.Pending);
        Assert.Equal(input, slot.Find(b)!.InputOf(slot.Part));
        // The move key row passes an empty text because its slot is half of an axis; the check
        // above covers it.
        if (expected != "") Assert.Equal(expected, slot.Gamepad ? Pad(b, name) : Keys(b, name));
        // Action has no gamepad binding by default, so binding one adds an item. The other rows
        // change an existing item and leave the count alone.
        Assert.Equal(before + (slot.Name == "Action" ? 1 : 0), b.Items.Count);
    }

    /// <summary>
    /// One binding holds both directions, Code for forward and NegativeCode for back. Setting the
    /// positive part must turn W and S into Z and S, not replace the pair.
    /// </summary>
    [Fact]
    public void Rebinding_the_forward_key_keeps_the_back_key()
    {
        var b = ControlBindings.CreateDefault();
        new Rebinding(b).Bind(new("Vertical", false, 0, BindingPart.Positive), BoundInput.Of(Key.Z));
        var v = b.Of("Vertical").First();
        Assert.Equal(((int)Key.Z, (int)Key.S), (v.Code, v.NegativeCode));
    }

    /// <summary>
    /// The slot limits what it accepts: a look stick takes neither a key nor a button, and the
    /// keyboard and gamepad sides do not take each other's inputs.
    /// </summary>
    [Theory]
    [InlineData("Mouse X", true, "key on a look stick", InputDevice.Key, (int)Key.Q)]
    [InlineData("Mouse X", true, "button on a look stick", InputDevice.GamepadButton, (int)GamepadButton.A)]
    [InlineData("Jump", false, "gamepad button on the keyboard slot", InputDevice.GamepadButton, (int)GamepadButton.A)]
    [InlineData("Jump", true, "key on the gamepad slot", InputDevice.Key, (int)Key.J)]
    public void An_input_that_cannot_do_the_work_changes_nothing(string name, bool gamepad, string why, InputDevice device, int code)
    {
        var b = ControlBindings.CreateDefault();
        // ToList takes a copy; comparing Items with itself would pass whatever Bind did.
        var before = b.Items.ToList();
        var slot = new BindingSlot(name, gamepad);
        Assert.True(RebindResult.Unsuitable == new Rebinding(b).Bind(slot, new BoundInput(device, code)), why);
        Assert.Equal(before, b.Items);
    }

    [Fact]
    public void A_key_another_control_reads_waits_for_the_player_and_cancel_changes_nothing()
    {
        var b = ControlBindings.CreateDefault();
        var r = new Rebinding(b);
        var before = b.Items.ToList();
        // Crouch reads C by default, so Bind stores the request in Pending and changes nothing
        // yet.
        Assert.Equal(RebindResult.Conflict, r.Bind(new("Jump", false), BoundInput.Of(Key.C)));
        var p = r.Pending!;
        Assert.Equal(["Crouch"], p.Others.Select(o => o.Name));
        Assert.True(p.CanSwap);
        Assert.Equal(before, b.Items);
        r.Resolve(ConflictChoice.Cancel);
        Assert.Null(r.Pending);
        Assert.Equal(before, b.Items);
    }

    /// <summary>
    /// Jump starts on Space and asks for Crouch's C. Swap hands Space to Crouch; Take hands over
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(ConflictChoice.Swap, "C", "Space")]
    [InlineData(ConflictChoice.Take, "C", "not bound")]
    public void Swap_gives_the_other_control_the_old_key_and_take_leaves_it_unbound(ConflictChoice choice, string jump, string crouch)
    {
        var b = ControlBindings.CreateDefault();
        var r = new Rebinding(b);
        r.Bind(new("Jump", false), BoundInput.Of(Key.C));
        r.Resolve(choice);
        Assert.Equal(jump, Keys(b, "Jump"));
        // A control with no keyboard input left is described by an empty text.
        Assert.Equal(choice == ConflictChoice.Take ? "" : crouch, Keys(b, "Crouch"));
        Assert.Equal("B", Pad(b, "Crouch")); // the gamepad side is untouched
    }

    [Fact]
    public void A_key_of_the_move_keys_swaps_into_the_move_keys_or_leaves_a_gap_there()
    {
        var b = ControlBindings.CreateDefault();
        var r = new Rebinding(b);
        // W is the forward half of the move keys and Reload starts on R, so the swap puts R in
        // forward and leaves the other three keys as they were.
        Assert.Equal(RebindResult.Conflict, r.Bind(new("Reload", false), BoundInput.Of(Key.W)));
        r.Resolve(ConflictChoice.Swap);
        Assert.Equal("W", Keys(b, "Reload"));
        // The text lists forward, left, back, right, then the second set of keys.
        Assert.Equal("R A S D or arrow keys", b.DescribeAxes("Horizontal", "Vertical", gamepad: false));

        // This goes on from the swapped bindings, so R is still forward. Taking A empties only the
        // left half, which reads "not bound" while D keeps working.
        Assert.Equal(RebindResult.Conflict, r.Bind(new("Jump", false), BoundInput.Of(Key.A)));
        r.Resolve(ConflictChoice.Take);
        Assert.Equal("R not bound S D or arrow keys", b.DescribeAxes("Horizontal", "Vertical", gamepad: false));
    }

    /// <summary>
    /// Forward starts on W and back on S. Asking for S gives S and W after Swap, S and None after
    /// Take, and W and S after Cancel.
    /// </summary>
    [Theory]
    [InlineData(ConflictChoice.Swap, Key.W)]
    [InlineData(ConflictChoice.Take, Key.None)]
    [InlineData(ConflictChoice.Cancel, Key.S)]
    public void The_back_key_asked_for_forward_is_a_conflict_within_the_move_keys(ConflictChoice choice, Key back)
    {
        var b = ControlBindings.CreateDefault();
        var r = new Rebinding(b);
        Assert.Equal(RebindResult.Conflict, r.Bind(new("Vertical", false, 0, BindingPart.Positive), BoundInput.Of(Key.S)));
        // The control in conflict is the one being rebound, because both halves belong to
        // Vertical.
        Assert.Equal(["Vertical"], r.Pending!.Others.Select(o => o.Name));
        r.Resolve(choice);
        var v = b.Of("Vertical").First();
        Assert.Equal((choice == ConflictChoice.Cancel ? (int)Key.W : (int)Key.S, (int)back), (v.Code, v.NegativeCode));
        // Whatever the choice, bindings are neither added nor removed; Take empties a half and
        // keeps its binding.
        Assert.Equal(6, b.Of("Vertical").Count() + b.Of("Horizontal").Count());
    }

    [Fact]
    public void Swap_is_not_offered_when_the_old_input_cannot_serve_the_other_control()
    {
        // The slot is empty: there is nothing to give back.
        var b = ControlBindings.CreateDefault();
        var r = new Rebinding(b);
        Assert.Equal(RebindResult.Conflict, r.Bind(new("Action", true), BoundInput.Of(GamepadButton.A)));
        Assert.False(r.Pending!.CanSwap);
        // Swap with CanSwap false leaves both controls as they were: Jump keeps A and Action stays
        // empty.
        r.Resolve(ConflictChoice.Swap);
        Assert.Equal("A", Pad(b, "Jump"));
        Assert.Equal("", Pad(b, "Action"));

        // A mouse button cannot be half of the move keys.
        Assert.Equal(RebindResult.Conflict, r.Bind(new("Fire1", false), BoundInput.Of(Key.D)));
        Assert.False(r.Pending!.CanSwap);
        // Take needs nothing to give back, so it works where Swap is not offered.
        r.Resolve(ConflictChoice.Take);
        Assert.Equal("D", Keys(b, "Fire1"));
    }

    /// <summary>
    /// Only the axes change places. Each control keeps its own kind, so the look control still
    /// reads its stick as a rate and Horizontal still reads it as a plain axis.
    /// </summary>
    [Fact]
    public void Swapping_the_look_stick_onto_the_move_stick_exchanges_the_two()
    {
        var b = ControlBindings.CreateDefault();
        var r = new Rebinding(b);
        Assert.Equal(RebindResult.Conflict, r.Bind(new("Mouse X", true), BoundInput.Of(GamepadAxis.LeftX)));
        r.Resolve(ConflictChoice.Swap);
        Assert.Equal(BindingKind.GamepadAxisRate, new BindingSlot("Mouse X", true).Find(b)!.Kind);
        Assert.Equal(BoundInput.Of(GamepadAxis.LeftX), new BindingSlot("Mouse X", true).Find(b)!.InputOf(BindingPart.Whole));
        Assert.Equal(BoundInput.Of(GamepadAxis.RightX), new BindingSlot("Horizontal", true).Find(b)!.InputOf(BindingPart.Whole));
        Assert.Equal(BindingKind.GamepadAxis, new BindingSlot("Horizontal", true).Find(b)!.Kind);
    }

    /// <summary>
    /// Rebinding edits the bindings object the controls already hold, so nothing has to be
    /// reloaded. After the swap Space belongs to Crouch, and one step with Space held must show
    /// Crouch down and Jump up.
    /// </summary>
    [Fact]
    public void The_controls_read_a_rebound_key_from_the_next_frame()
    {
        var world = new World(new WorldOptions());
        var device = new FakeInputSource();
        world.GetSystem<InputSystem>().Source = device;
        var controls = Controls.Of(world);
        var r = new Rebinding(controls.Bindings);
        r.Bind(new("Jump", false), BoundInput.Of(Key.C));
        r.Resolve(ConflictChoice.Swap);
        device.Keys.Add(Key.Space);
        world.Step(1f / 60f);
        Assert.True(controls.GetButton("Crouch"));
        Assert.False(controls.GetButton("Jump"));
    }
}
