using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Levels;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// A soldier's health as this game has it: on the night compound it grows with the level (10 × level + 50) under a
/// light shield (<see cref="Shield"/>); in the western town both stay the template's. A bar over the soldier's head
/// shows what is left, and the player's kill on either map is counted once into the level controller's
/// <see cref="IKillCountController.Mykills"/>, with a health or ammunition kit dropped 2 s later.
/// </summary>
public sealed class EnemyHealth : SoldierHealth
{
    /// <summary>The shield a soldier of the night compound wears over his health, taken before it.</summary>
    public const float Shield = 20f;

    /// <summary>Seconds from a counted kill to its dropped kit.</summary>
    public const float GiftDelay = 2f;

    /// <summary>Full health, taken from <see cref="SoldierHealth.health"/> when the soldier is created.</summary>
    public float healthmax;

    /// <summary>The bar over the head; its fill is health over full health.</summary>
    public Image? healthbar;

    /// <summary>True until this soldier's kill has been counted.</summary>
    public bool killcheck = true;

    /// <summary>Actions run when the kill is counted.</summary>
    public List<UiAction> onDie = new();

    /// <summary>The kits a counted kill drops, one of the two at random.</summary>
    public SceneObject? HealthKit, AmmoKit;

    protected override void OnHealthCreated()
    {
        if (World.Director.ActiveSceneName == Names.Scene.NightP5)
        {
            health = 10f * GameManager.Instance.CurrentLevel + 50f;
            shieldmax = Shield;
        }
        healthmax = health;
    }

    protected override void OnHealthDamaged(float throughShield, in SoldierHit hit)
    {
        string tag = Tag;
        if (tag != Names.Tag.Enemy1 && tag != Names.Tag.Enemy2 && tag != Names.Tag.Enemy3) return;
        if (healthbar != null) healthbar.FillAmount = healthmax > 0f ? health / healthmax : 0f;
        if (health > 0f || hit.Credit != 1 || !killcheck) return;

        killcheck = false;
        for (int i = 0; i < onDie.Count; i++) onDie[i].Invoke(World, "onDie of " + Name);
        string scene = World.Director.ActiveSceneName;
        if (!KillCountControllers.Runs(scene)) return;
        var controller = KillCountControllers.On(World.FindWithTag(Names.Tag.GameController), scene);
        if (controller != null) controller.Mykills++;
        else Log.Error("EnemyHealth on " + Name + ": no level controller of this map on the object tagged \""
            + Names.Tag.GameController + "\"; the kill is not counted");
        Invoke(nameof(killGift), GiftDelay);
    }

    /// <summary>Drops a health kit or an ammunition kit where the soldier lies.</summary>
    public void killGift()
    {
        var kit = Random.Range(1, 3) == 1 ? HealthKit : AmmoKit;
        if (kit == null)
        {
            Log.Error("EnemyHealth on " + Name + ": the kit to drop is not set; nothing is dropped");
            return;
        }
        KitDrops.Of(World).Drop(kit, Transform.Position, Transform.Rotation);
    }
}
