using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Enemies;

/// <summary>A soldier's rifle that aims better as the levels go up: spread 6.0 − 0.1 × level on the kill-count maps.</summary>
public sealed class EnemyGun : SoldierGun
{
    protected override void OnGunCreated()
    {
        string scene = World.Director.ActiveSceneName;
        if (scene == Names.Scene.NightP5 || scene == Names.Scene.Western)
            inaccuracy = 6.0f - 0.1f * GameManager.Instance.CurrentLevel;
    }
}
