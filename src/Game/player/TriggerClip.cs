namespace DuskRaid.Game.Player;

/// <summary>A magazine lying in the world: it clicks and goes, and gives nothing (its weapon number and count are kept for the scene).</summary>
public sealed class TriggerClip : InventoryPickup
{
    public int weaponNumber;
    public int ammo;

    protected override void Collect(weaponselector into) => into.playSwithSound();
}
