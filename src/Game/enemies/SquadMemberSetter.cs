using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;

namespace DuskRaid.Game.Enemies;

/// <summary>Hands its list of followers to the squad's captain when it is created (the same array, not a copy).</summary>
public sealed class SquadMemberSetter : Component
{
    public SquadCaptain? captain;
    public FormationFollower[] squadMembers = Array.Empty<FormationFollower>();

    protected override void OnCreated()
    {
        if (captain == null)
        {
            Log.Error("SquadMemberSetter on " + Name + ": captain is not set; the squad has no members");
            return;
        }
        captain.squadMembers = squadMembers;
    }
}
