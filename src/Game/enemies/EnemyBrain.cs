using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// A soldier's brain with this game's additions: 2 s after any death the body is removed and the spawner is asked
/// for a replacement; when the level ends, every soldier removes itself without one.
/// </summary>
public sealed class EnemyBrain : SoldierBrain
{
    /// <summary>Seconds a dead soldier lies before it is removed.</summary>
    public const float BodyDelay = 2f;

    /// <summary>The spawner asked for a replacement (none: a soldier placed in the scene is not replaced).</summary>
    public EnemySpawning? Spawningplayer;

    /// <summary>The soldier's animated body, removed with it.</summary>
    public SceneObject? AnimatorObject;

    [NotCopied] private bool _removed;

    protected override void OnSoldierDied(in SoldierHit hit) => Invoke(nameof(RemoveBody), BodyDelay);

    protected override void LateStep()
    {
        if (GameManager.Instance.levelend) Destroy_player();
    }

    /// <summary>Waits 2 s, removes the body and the soldier, and asks the spawner for the next one.</summary>
    public IEnumerator destroybody()
    {
        yield return new WaitSeconds(BodyDelay);
        RemoveBody();
    }

    /// <summary>Removes the body and the soldier and asks the spawner for the next one (2 s after the death).</summary>
    public void RemoveBody()
    {
        // The kit of a counted kill falls due in this same frame; it is dropped before the soldier goes.
        var health = GetComponent<EnemyHealth>();
        if (health != null && health.IsInvoking(nameof(EnemyHealth.killGift)))
        {
            health.CancelInvoke(nameof(EnemyHealth.killGift));
            health.killGift();
        }
        Destroy_player();
        Spawningplayer?.spawnone();
    }

    /// <summary>Removes the soldier and its animated body.</summary>
    public void Destroy_player()
    {
        if (_removed) return;
        _removed = true;
        if (AnimatorObject != null) World.Destroy(AnimatorObject);
        World.Destroy(SceneObject);
    }
}
