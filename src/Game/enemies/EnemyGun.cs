using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// A soldier's rifle that aims better as the levels go up: spread 6.0 − 0.1 × level on the kill-count maps. Each hit
/// hurts a little less as the aim gets better (<see cref="DamageAt"/>), so a level's fire grows by what it lands more
/// than by what one round does, and a climb through the levels never meets a sudden step.
/// </summary>
public sealed class EnemyGun : SoldierGun
{
    /// <summary>Damage of one hit at level 1, and the share of it taken off by level 30.</summary>
    public const float FirstLevelDamage = 4f, LastLevelCut = 0.62f;

    /// <summary>Damage of one hit at <paramref name="level"/> (1 to 30).</summary>
    public static float DamageAt(int level) => FirstLevelDamage * (1f - LastLevelCut * (Math.Clamp(level, 1, 30) - 1) / 29f);

    protected override void OnGunCreated()
    {
        string scene = World.Director.ActiveSceneName;
        if (scene == Names.Scene.NightP5 || scene == Names.Scene.Western)
        {
            int level = GameManager.Instance.CurrentLevel;
            inaccuracy = 6.0f - 0.1f * level;
            damage = DamageAt(level);
        }
    }
}
