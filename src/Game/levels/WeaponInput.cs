using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// The player's fire, aim and look input as the weapons may read it. While a pause menu or an end panel is up, or
/// the cursor is free (the player is pointing at the interface), the weapons read nothing, so clicking a panel's
/// button does not fire a shot.
/// </summary>
public static class WeaponInput
{
    /// <summary>True while the weapons must ignore the player's input: a menu or end panel is up, or the cursor is free.</summary>
    public static bool Blocked(World world) =>
        GameManager.Instance.GameStatusOn == 1 || !world.GetSystem<InputSystem>().CursorLocked;

    /// <summary>A named button held this frame, false while blocked.</summary>
    public static bool GetButton(World world, string name) => !Blocked(world) && Controls.Of(world).GetButton(name);

    /// <summary>A named button that went down this frame, false while blocked.</summary>
    public static bool GetButtonDown(World world, string name) => !Blocked(world) && Controls.Of(world).GetButtonDown(name);

    /// <summary>A named axis, 0 while blocked.</summary>
    public static float GetAxis(World world, string name) => Blocked(world) ? 0f : Controls.Of(world).GetAxis(name);
}
