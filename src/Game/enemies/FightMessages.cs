using DuskRaid.Engine;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// The messages and timed steps a fight of the night level sends: the hits of both sides, the view's kick of a hit
/// taken, the weapon switches and pickups, a thrown grenade, a death's kit drop and body removal. The level finds their operations
/// on every kind of object it has as it starts, so the first of each in the fight looks nothing up.
/// </summary>
public static class FightMessages
{
    public static void Prepare(World world)
    {
        world.PrepareMessage<float>(Names.Message.Damage1);
        world.PrepareMessage<float>(Names.Message.Damage);
        world.PrepareMessage<float>(Names.Message.dorecoil);
        world.PrepareMessage<int>(Names.Message.pickAmmo);
        world.PrepareMessage(Names.Message.doNormal);
        world.PrepareMessage(Names.Message.doRetract);
        world.PrepareMessage(nameof(EnemyHealth.killGift));
        world.PrepareMessage(nameof(EnemyBrain.RemoveBody));
        world.PrepareMessage(nameof(Player.weaponselector.FinishSelect));
        world.PrepareMessage(nameof(Player.weaponselector.FinishHide));
        world.PrepareMessage(nameof(Player.weaponselector.FinishUnhide));
        world.PrepareMessage(Names.Message.throwstuff);
        world.PrepareMessage(nameof(Weapons.genericShooter.GiveBack));
        world.PrepareMessage(nameof(Weapons.throwgrenade.launch));
        world.PrepareMessage(nameof(Weapons.throwgrenade.push));
        world.PrepareMessage(nameof(Weapons.grenade.explode));
    }
}
