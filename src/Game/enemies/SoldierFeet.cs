using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical.Body;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// Puts the foot sounds on a placed soldier's feet: the jointed body builds its parts when the soldier enters the
/// field (or when the spawner copies it ahead of time), so the feet exist only from then on.
/// </summary>
public sealed class SoldierFeet : Component
{
    protected override void OnStart() => Fit();

    /// <summary>Puts the sounds on the feet if the body has built them (again: feet that have them keep them).</summary>
    public void Fit()
    {
        var body = GetComponentInChildren<JointedSoldierBody>(includeInactive: true);
        if (body == null) return;
        EnemyKit.FootSounds(body.Part(SoldierBone.ShinLeft));
        EnemyKit.FootSounds(body.Part(SoldierBone.ShinRight));
    }
}
