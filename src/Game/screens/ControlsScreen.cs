using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Screens;

/// <summary>One rebindable place on the controls screen: what the player does, and which binding does it on one device.</summary>
public readonly record struct ControlsSlot(string Action, BindingSlot Slot);

/// <summary>
/// The controls screen: every action with its key or button on the keyboard and mouse and on the gamepad. Pressing
/// one listens for the next key or button of that device (Escape stops listening); an input another action reads
/// brings up the conflict, where the player swaps the two, takes it from the other action, or cancels. Reset puts
/// every control back to its defaults. Each change holds from the next frame and is kept in the preferences.
/// </summary>
public sealed class ControlsScreen : Component
{
    /// <summary>The rows of the screen, in order: each action's keyboard-and-mouse slot and gamepad slot (null where there is none).</summary>
    public static readonly IReadOnlyList<(string Action, BindingSlot? Keys, BindingSlot? Pad)> Layout =
    [
        ("Move forward", new("Vertical", false, 0, BindingPart.Positive), new("Vertical", true)),
        ("Move back", new("Vertical", false, 0, BindingPart.Negative), null),
        ("Move left", new("Horizontal", false, 0, BindingPart.Negative), new("Horizontal", true)),
        ("Move right", new("Horizontal", false, 0, BindingPart.Positive), null),
        ("Look left / right", null, new("Mouse X", true)),
        ("Look up / down", null, new("Mouse Y", true)),
        ("Run", new("Fire2", false), new("Fire2", true)),
        ("Jump", new("Jump", false), new("Jump", true)),
        ("Crouch", new("Crouch", false), new("Crouch", true)),
        ("Fire", new("Fire1", false), new("Fire1", true)),
        ("Aim down the sights", new("Aim", false), new("Aim", true)),
        ("Reload", new("Reload", false), new("Reload", true)),
        ("Throw a grenade", new("ThrowGrenade", false), new("ThrowGrenade", true)),
        ("Knife", new("Melee", false), new("Melee", true)),
        ("Weapon grid", new("Inventory", false), new("Inventory", true)),
        ("First gun", new("SelectWeapon1", false), new("SelectWeapon1", true)),
        ("Second gun", new("SelectWeapon2", false), new("SelectWeapon2", true)),
    ];

    public const string ListenText = "Press a key or mouse button for {0}. Escape stops.";
    public const string ListenPadText = "Press a gamepad button, trigger or stick for {0}. Escape stops.";
    public const string UnsuitableText = "{0} cannot do that: choose another.";
    public const string ConflictText = "{0} already does {1}. Swap them, take it for {2} (leaving {1} without it), or cancel.";
    public const string IdleText = "Choose an action to change it.";

    /// <summary>The slot buttons, as many as the slots of <see cref="Layout"/>, in its order, keyboard first.</summary>
    public List<Button> slotButtons = new();
    public List<ControlsSlot> slots = new();
    public Label? status;
    /// <summary>The gamepad settings' panel and its value labels, in the order of <see cref="PadSettings.Steps"/>.</summary>
    public SceneObject? padPanel;
    public List<Label> padValues = new();

    /// <summary>Shown while listening: it keeps the pointer and the menu keys off the rows, and its Stop button is the back key's.</summary>
    public SceneObject? listenVeil;
    public Label? listenText;

    /// <summary>The conflict's veil and its Swap button (hidden while there is none).</summary>
    public SceneObject? conflict;
    public Label? conflictText;
    public Button? swapButton;

    [NotCopied] private Rebinding? _rebinding;
    [NotCopied] private int _listening = -1;
    [NotCopied] private long _listenFrom;

    /// <summary>The slot waiting for an input, or -1.</summary>
    public int Listening => _listening;

    private Rebinding Rebinding => _rebinding ??= new Rebinding(Controls.Of(World).Bindings);

    protected override void OnEnabled()
    {
        _listening = -1;
        Rebinding.Resolve(ConflictChoice.Cancel);
        if (conflict != null) conflict.SetActive(false);
        padPanel?.SetActive(false);
        Say(IdleText);
        Refresh();
    }

    /// <summary>The listening prompt's Stop button (and the back key while listening).</summary>
    public void StopListening()
    {
        if (_listening < 0) return;
        _listening = -1;
        Say(IdleText);
        Refresh();
    }

    /// <summary>Starts listening for the input of slot <paramref name="index"/> (from the next frame, so the press that chose it is not taken).</summary>
    public void Listen(int index)
    {
        if ((uint)index >= (uint)slots.Count || Rebinding.Pending != null) return;
        _listening = index;
        _listenFrom = World.Clock.FrameCount + 1;
        var s = slots[index];
        if (listenText != null) listenText.Text = string.Format(s.Slot.Gamepad ? ListenPadText : ListenText, s.Action);
        Refresh();
    }

    /// <summary>The conflict's Swap button.</summary>
    public void Swap() => Resolve(ConflictChoice.Swap);

    /// <summary>The conflict's Take button.</summary>
    public void Take() => Resolve(ConflictChoice.Take);

    /// <summary>The conflict's Cancel button.</summary>
    public void Cancel() => Resolve(ConflictChoice.Cancel);

    /// <summary>Opens the gamepad settings (dead zone, response curve, look sensitivity, aim assist).</summary>
    public void OpenPad()
    {
        StopListening();
        padPanel?.SetActive(true);
        Refresh();
    }

    public void ClosePad() => padPanel?.SetActive(false);

    /// <summary>The gamepad setting's "&lt;" button.</summary>
    public void PadLess(int setting) => StepPad(setting, -1);

    /// <summary>The gamepad setting's "&gt;" button.</summary>
    public void PadMore(int setting) => StepPad(setting, 1);

    private void StepPad(int setting, int direction)
    {
        if ((uint)setting >= (uint)PadSettings.Steps.Length) return;
        PadSettings.Step(World, setting, direction);
        Refresh();
    }

    /// <summary>Every control back to its defaults.</summary>
    public void ResetToDefaults()
    {
        _listening = -1;
        Rebinding.Resolve(ConflictChoice.Cancel);
        PlayerBindings.Reset(World);
        Say("Every control is back to its default.");
        Refresh();
    }

    public void Close()
    {
        _listening = -1;
        Rebinding.Resolve(ConflictChoice.Cancel);
        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_listening < 0 || World.Clock.FrameCount < _listenFrom) return;
        var input = World.GetSystem<InputSystem>();
        var s = slots[_listening];
        // The back key stops listening (through the prompt's Stop button); it is never bound.
        if (input.GetKeyDown(ControlsGuide.CursorKey)) return;
        if (BoundInput.PressedThisFrame(input, s.Slot.Gamepad) is not { } pressed) return;
        _listening = -1;
        switch (Rebinding.Bind(s.Slot, pressed))
        {
            case RebindResult.Bound:
                PlayerBindings.Save(World);
                Say(s.Action + ": " + pressed.Describe() + ".");
                break;
            case RebindResult.Unsuitable:
                Say(string.Format(UnsuitableText, Capital(pressed.Describe())));
                break;
            case RebindResult.Conflict:
                ShowConflict(s.Action);
                break;
        }
        Refresh();
    }

    private void ShowConflict(string action)
    {
        var p = Rebinding.Pending!;
        string others = string.Join(" and ", p.Others.Select(o => ActionOf(o, p.Input)).Distinct());
        if (conflictText != null) conflictText.Text = string.Format(ConflictText, Capital(p.Input.Describe()), others, action);
        if (swapButton != null) swapButton.Interactable = p.CanSwap;
        conflict?.SetActive(true);
        Say("");
    }

    private void Resolve(ConflictChoice choice)
    {
        if (Rebinding.Pending is not { } p) return;
        Rebinding.Resolve(choice);
        conflict?.SetActive(false);
        if (choice != ConflictChoice.Cancel) PlayerBindings.Save(World);
        Say(choice == ConflictChoice.Cancel ? IdleText : ActionOfSlot(p.Slot) + ": " + p.Input.Describe() + ".");
        Refresh();
    }

    /// <summary>Writes every slot's binding on its button, "…" on the one listening.</summary>
    public void Refresh()
    {
        if (listenVeil != null && listenVeil.ActiveSelf != _listening >= 0) listenVeil.SetActive(_listening >= 0);
        for (int i = 0; i < padValues.Count && i < PadSettings.Steps.Length; i++) padValues[i].Text = PadSettings.Show(World, i);
        var bindings = Controls.Of(World).Bindings;
        for (int i = 0; i < slots.Count && i < slotButtons.Count; i++)
        {
            var label = slotButtons[i].Transform.Find("Text")?.SceneObject.GetComponent<Label>();
            if (label != null) label.Text = i == _listening ? "…" : Describe(slots[i].Slot, bindings);
        }
    }

    /// <summary>What a slot reads now, in the guide's words; "not bound" for an empty slot.</summary>
    public static string Describe(BindingSlot slot, ControlBindings bindings) =>
        slot.Find(bindings) is { } b && b.InputOf(slot.Part) is { } input && !(input.Device == InputDevice.Key && input.Code == 0)
            ? input.Describe()
            : ControlBinding.Unbound;

    private string ActionOfSlot(BindingSlot slot)
    {
        foreach (var s in slots)
            if (s.Slot == slot) return s.Action;
        return slot.Name;
    }

    /// <summary>The screen's name for what a binding does with an input ("Jump", "Move back"), else the control's own name.</summary>
    private string ActionOf(ControlBinding binding, BoundInput input)
    {
        var part = binding.Kind != BindingKind.KeyAxis ? BindingPart.Whole
            : binding.NegativeCode == input.Code ? BindingPart.Negative : BindingPart.Positive;
        foreach (var s in slots)
            if (s.Slot.Name == binding.Name && s.Slot.Gamepad == binding.IsGamepad && s.Slot.Part == part) return s.Action;
        foreach (var s in slots)
            if (s.Slot.Name == binding.Name) return s.Action;
        return binding.Name;
    }

    private void Say(string text)
    {
        if (status != null) status.Text = text;
    }

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
