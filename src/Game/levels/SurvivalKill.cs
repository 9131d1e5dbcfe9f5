using DuskRaid.Engine;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// On a survival soldier: when his health counts the player's kill (his death action calls <see cref="Counted"/>),
/// the kill goes into the survival controller's <see cref="GameControllerSurvival.Mykills"/> and a health or
/// ammunition kit drops where he lies 2 s later, as on the night compound.
/// </summary>
public sealed class SurvivalKill : Component
{
    public void Counted()
    {
        var controller = World.FindWithTag(Names.Tag.GameController)?.GetComponent<GameControllerSurvival>();
        if (controller != null) controller.Mykills++;
        else Log.Error("SurvivalKill on " + Name + ": no " + nameof(GameControllerSurvival) + " on the object tagged \""
            + Names.Tag.GameController + "\"; the kill is not counted");
        // The health's own drop, so the body's removal drops a kit still due as it does on the night compound.
        GetComponent<EnemyHealth>()?.Invoke(nameof(EnemyHealth.killGift), EnemyHealth.GiftDelay);
    }
}
