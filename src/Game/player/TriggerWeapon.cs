using DuskRaid.Engine;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Player;

/// <summary>The pickups of the world find the player and his inventory the same way.</summary>
public abstract class InventoryPickup : Component, ITriggerReceiver
{
    public weaponselector? inventory;
    public SceneObject? player;

    protected override void OnStart()
    {
        if (player != null) return;
        player = World.FindByName(Names.ObjectName.PlayerController);
        inventory = player?.GetComponent<weaponselector>();
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (other.Tag != Names.Tag.Player || inventory == null || SceneObject.IsDestroying) return;
        Collect(inventory);
        World.Destroy(SceneObject);
    }

    void ITriggerReceiver.OnTriggerStay(Collider other) { }

    void ITriggerReceiver.OnTriggerExit(Collider other) { }

    /// <summary>What the pickup gives; the pickup goes once it has given it.</summary>
    protected abstract void Collect(weaponselector into);
}

/// <summary>A weapon lying in the world: walking into it marks that weapon number as owned (it does not switch to it).</summary>
public sealed class TriggerWeapon : InventoryPickup
{
    public int weaponNumber;

    protected override void Collect(weaponselector into)
    {
        if ((uint)weaponNumber < (uint)into.HaveWeapons.Count) into.HaveWeapons[weaponNumber] = true;
        else Log.Warning("TriggerWeapon " + Name + ": no weapon number " + weaponNumber + " in the inventory");
        into.playSwithSound();
    }
}
