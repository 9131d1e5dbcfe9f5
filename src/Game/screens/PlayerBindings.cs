using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Screens;

/// <summary>
/// The player's control scheme kept in the preferences: read into the world's controls at start-up, written after
/// every change on the controls screen, and put back to the defaults by its reset.
/// </summary>
public static class PlayerBindings
{
    /// <summary>
    /// Puts the saved scheme in place of the controls' own (the same object, so every reader sees it), and the saved
    /// gamepad settings into the controls and the aim assist.
    /// </summary>
    public static void Load(World world)
    {
        var saved = BindingTable.Load(GameServices.Of(world).Preferences, ControlBindings.CreateDefault(), world.Log);
        Controls.Of(world).Bindings.CopyFrom(saved);
        PadSettings.Load(world);
    }

    /// <summary>Keeps the controls' scheme in the preferences.</summary>
    public static void Save(World world) =>
        BindingTable.Save(GameServices.Of(world).Preferences, Controls.Of(world).Bindings, ControlBindings.CreateDefault());

    /// <summary>Every control back to its defaults, kept so.</summary>
    public static void Reset(World world)
    {
        Controls.Of(world).Bindings.CopyFrom(ControlBindings.CreateDefault());
        Save(world);
    }
}
