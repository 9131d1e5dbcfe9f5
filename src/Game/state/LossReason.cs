namespace DuskRaid.Game.State;

/// <summary>Why a level was lost: the reason index handed to <see cref="GameManager.GameLoose"/>.</summary>
public static class LossReason
{
    /// <summary>Health ran out.</summary>
    public const int Wounds = 0;

    /// <summary>The hunger reserve ran out.</summary>
    public const int Hunger = 1;
}
