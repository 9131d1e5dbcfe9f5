namespace DuskRaid.Engine.Kits.Controls;

/// <summary>Which part of a binding a slot names: the whole binding, or one key of a key axis.</summary>
public enum BindingPart
{
    Whole,
    Negative,
    Positive,
}

/// <summary>
/// One place a player can rebind: the <see cref="Index"/>-th binding of a named control on the keyboard and mouse
/// or on the gamepad, or one key of it when it is a key axis. A slot past the bindings the control has is empty:
/// binding it adds one.
/// </summary>
public readonly record struct BindingSlot(string Name, bool Gamepad, int Index = 0, BindingPart Part = BindingPart.Whole)
{
    /// <summary>The binding the slot names in the scheme, or null when the slot is empty.</summary>
    public ControlBinding? Find(ControlBindings bindings)
    {
        int i = 0;
        foreach (var b in bindings.Of(Name))
        {
            if (b.IsGamepad != Gamepad || b.Kind is BindingKind.MouseMotionX or BindingKind.MouseMotionY) continue;
            if (i++ == Index) return b;
        }
        return null;
    }
}
