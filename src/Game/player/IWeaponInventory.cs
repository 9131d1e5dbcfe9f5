namespace DuskRaid.Game.Player;

/// <summary>
/// What the player's body needs of the weapon inventory that sits on the same object: hiding the guns while
/// climbing and taking in the ammunition of a pickup.
/// </summary>
public interface IWeaponInventory
{
    /// <summary>True while the hands are busy (on a ladder): the guns are put away.</summary>
    bool hideweapons { get; set; }

    /// <summary>Hands <paramref name="amount"/> rounds to the weapons.</summary>
    void PickAmmo(int amount);
}

/// <summary>A level controller that can pause its level without raising the status screen (for the tutorial).</summary>
public interface ILevelPause
{
    void PauseGamewithoutstatus();
}
