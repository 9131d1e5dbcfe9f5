using DuskRaid.Engine;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>Pick up an item: the objective is reached when the player touches the item, which is then taken away.</summary>
public sealed class ObjectivePickup : ObjectiveReport, ITriggerReceiver
{
    /// <summary>The item's model, hidden once it is picked up.</summary>
    public SceneObject? item;

    void ITriggerReceiver.OnTriggerEnter(Collider other) => Take(other);

    void ITriggerReceiver.OnTriggerStay(Collider other) => Take(other);

    private void Take(Collider other)
    {
        if (other.Tag != Names.Tag.Player || !IsCurrent) return;
        item?.SetActive(false);
        Report();
    }
}
