using DuskRaid.Engine;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Player;

/// <summary>The shown weapon of a scene's player as a run report tells it.</summary>
public sealed record WeaponState(string name, int magazine, int reserve, int grenades, bool reloading)
{
    /// <summary>The weapon in the player's hands, or null in a scene without a weapon inventory.</summary>
    public static WeaponState? Of(World world)
    {
        var inventory = world.FindComponent<weaponselector>();
        if (inventory == null) return null;
        int n = inventory.previousWeapon;
        var shown = (uint)n < (uint)inventory.Weapons.Count ? inventory.Weapons[n] : null;
        var gun = shown?.SceneObject.GetComponent<genericShooter>();
        return new WeaponState(shown?.SceneObject.Name ?? "", gun?.currentammo ?? 0, gun?.ammo ?? 0, inventory.grenade, gun?.isreloading ?? false);
    }
}
