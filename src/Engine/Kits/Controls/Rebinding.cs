namespace DuskRaid.Engine.Kits.Controls;

/// <summary>What became of a request to bind a slot to an input.</summary>
public enum RebindResult
{
    /// <summary>The slot reads the input now.</summary>
    Bound,
    /// <summary>Another control reads the input: the player decides (<see cref="Rebinding.Pending"/>).</summary>
    Conflict,
    /// <summary>The input cannot do that slot's work (a key for a look stick, say); nothing changed.</summary>
    Unsuitable,
}

/// <summary>How the player settles a conflict.</summary>
public enum ConflictChoice
{
    /// <summary>The other controls take the slot's old input in exchange.</summary>
    Swap,
    /// <summary>The slot takes the input and the other controls are left without it.</summary>
    Take,
    /// <summary>Nothing changes.</summary>
    Cancel,
}

/// <summary>A binding waiting on the player: the slot, the input asked for and the bindings of other controls that read it.</summary>
public sealed record BindingConflict(BindingSlot Slot, BoundInput Input, IReadOnlyList<ControlBinding> Others, bool CanSwap);

/// <summary>
/// Rebinds slots of a control scheme. An input another control already reads is never taken silently: the request
/// waits as <see cref="Pending"/> until the player swaps, takes or cancels.
/// </summary>
public sealed class Rebinding(ControlBindings bindings)
{
    public ControlBindings Bindings { get; } = bindings;

    /// <summary>The conflict the player has to settle, or null.</summary>
    public BindingConflict? Pending { get; private set; }

    /// <summary>Binds the slot to the input, unless the input is unsuitable or another control reads it.</summary>
    public RebindResult Bind(BindingSlot slot, BoundInput input)
    {
        Pending = null;
        var current = slot.Find(Bindings);
        var replacement = Replacement(slot, current, input);
        if (replacement == null) return RebindResult.Unsuitable;
        // The slot's own binding conflicts too when the input is the other key of its key axis.
        var others = Bindings.Items.Where(b => ReferenceEquals(b, current) ? OtherHalf(slot, b) == input : b.Inputs().Contains(input)).ToList();
        if (others.Count == 0)
        {
            Apply(current, replacement);
            return RebindResult.Bound;
        }
        BoundInput? old = current?.InputOf(slot.Part);
        bool canSwap = old is { } o && o != input && others.All(b => Exchange(b, input, o) != null);
        Pending = new BindingConflict(slot, input, others, canSwap);
        return RebindResult.Conflict;
    }

    /// <summary>Settles <see cref="Pending"/> as the player chose; a swap that cannot be made changes nothing.</summary>
    public void Resolve(ConflictChoice choice)
    {
        if (Pending is not { } p) return;
        Pending = null;
        if (choice == ConflictChoice.Cancel || (choice == ConflictChoice.Swap && !p.CanSwap)) return;
        var current = p.Slot.Find(Bindings);
        BoundInput? old = current?.InputOf(p.Slot.Part);
        var giveBack = choice == ConflictChoice.Swap ? old!.Value : new BoundInput(InputDevice.Key, 0);
        var replacement = Replacement(p.Slot, current, p.Input)!;
        foreach (var other in p.Others)
        {
            if (ReferenceEquals(other, current))
                replacement = p.Slot.Part == BindingPart.Negative ? replacement with { Code = giveBack.Code } : replacement with { NegativeCode = giveBack.Code };
            else if (choice == ConflictChoice.Swap || other.Kind == BindingKind.KeyAxis) Bindings.Rebind(other, Exchange(other, p.Input, giveBack)!);
            else Bindings.Remove(other);
        }
        Apply(current, replacement);
    }

    /// <summary>The key of a key axis the slot does not name (null for other bindings).</summary>
    private static BoundInput? OtherHalf(BindingSlot slot, ControlBinding b) => b.Kind != BindingKind.KeyAxis || slot.Part == BindingPart.Whole
        ? null
        : b.InputOf(slot.Part == BindingPart.Negative ? BindingPart.Positive : BindingPart.Negative);

    private void Apply(ControlBinding? current, ControlBinding replacement)
    {
        if (current == null) Bindings.Add(replacement);
        else Bindings.Rebind(current, replacement);
    }

    /// <summary>The slot's binding reading the input, or a new binding of the input when the slot is empty.</summary>
    private static ControlBinding? Replacement(BindingSlot slot, ControlBinding? current, BoundInput input)
    {
        if (input.IsGamepad != slot.Gamepad) return null;
        if (current != null) return current.WithInput(slot.Part, input);
        if (slot.Part != BindingPart.Whole) return null;
        return new ControlBinding(slot.Name, BindingKind.Key, 0).WithInput(BindingPart.Whole, input);
    }

    /// <summary>The other binding reading <paramref name="replacement"/> where it read <paramref name="taken"/>.</summary>
    private static ControlBinding? Exchange(ControlBinding other, BoundInput taken, BoundInput replacement)
    {
        if (other.Kind == BindingKind.KeyAxis)
        {
            if (replacement.Device != InputDevice.Key) return null;
            return other.NegativeCode == taken.Code ? other with { NegativeCode = replacement.Code } : other with { Code = replacement.Code };
        }
        return other.WithInput(BindingPart.Whole, replacement);
    }
}
