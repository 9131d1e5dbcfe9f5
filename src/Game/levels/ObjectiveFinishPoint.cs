using DuskRaid.Engine.Physics;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>A finish point: the objective is reached when the player steps into its volume.</summary>
public sealed class ObjectiveFinishPoint : ObjectiveReport, ITriggerReceiver
{
    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (other.Tag == Names.Tag.Player) Report();
    }

    void ITriggerReceiver.OnTriggerStay(Collider other)
    {
        // the marker may be switched on round a player already standing in it
        if (other.Tag == Names.Tag.Player) Report();
    }
}
