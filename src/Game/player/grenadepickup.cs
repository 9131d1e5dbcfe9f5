namespace DuskRaid.Game.Player;

/// <summary>A grenade lying in the world: one more grenade.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class grenadepickup : InventoryPickup
#pragma warning restore CS8981
{
    protected override void Collect(weaponselector into)
    {
        into.grenade += 1;
        into.playSwithSound();
    }
}
