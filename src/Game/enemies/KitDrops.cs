using System.Numerics;
using DuskRaid.Engine;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// The health and ammunition kits dropped by counted kills, reused: a kit the player picks up is switched off and
/// kept for the next drop of the same template instead of being destroyed, so a long level makes a handful of
/// kits in all. One per scene, made on first use; it dies with the scene.
/// </summary>
public sealed class KitDrops : Component
{
    public const string ObjectName = "KitDrops";

    [NotCopied] private Dictionary<SceneObject, List<DroppedKit>>? _free;

    /// <summary>The scene's kit store, made on first use.</summary>
    public static KitDrops Of(World world)
    {
        var found = world.FindComponent<KitDrops>();
        return found ?? world.CreateObject(ObjectName).AddComponent<KitDrops>();
    }

    /// <summary>Kits of <paramref name="template"/> waiting to be dropped again.</summary>
    public int FreeCount(SceneObject template) => _free != null && _free.TryGetValue(template, out var l) ? l.Count : 0;

    /// <summary>Places a kit of <paramref name="template"/> at a world pose: a kept one if there is one, else a new copy.</summary>
    public SceneObject Drop(SceneObject template, Vector3 position, Quaternion rotation)
    {
        _free ??= new Dictionary<SceneObject, List<DroppedKit>>(ReferenceEqualityComparer.Instance);
        if (_free.TryGetValue(template, out var free))
        {
            // A kit destroyed with its parent or by other code while kept is passed over.
            while (free.Count > 0)
            {
                var kit = free[^1];
                free.RemoveAt(free.Count - 1);
                if (!kit.IsAlive) continue;
                kit.Kept = false;
                var t = kit.Transform;
                t.Position = position;
                t.Rotation = rotation;
                kit.SceneObject.SetActive(true);
                return kit.SceneObject;
            }
        }
        var copy = World.Instantiate(template, position, rotation);
        var marker = copy.AddComponent<DroppedKit>();
        marker.Owner = this;
        marker.Template = template;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Makes kits of <paramref name="template"/> now, while the level starts, until <paramref name="count"/> wait for
    /// their drops: switched off before anything of them is made, so a drop switches one on as it would a new copy.
    /// </summary>
    public void Prefill(SceneObject? template, int count)
    {
        if (template == null || template.IsDestroyed) return;
        var free = FreeList(template);
        while (free.Count < count)
        {
            var copy = World.InstantiateSwitchedOff(template);
            var marker = copy.AddComponent<DroppedKit>();
            marker.Owner = this;
            marker.Template = template;
            marker.Kept = true;
            free.Add(marker);
        }
    }

    private List<DroppedKit> FreeList(SceneObject template)
    {
        _free ??= new Dictionary<SceneObject, List<DroppedKit>>(ReferenceEqualityComparer.Instance);
        if (!_free.TryGetValue(template, out var free)) _free.Add(template, free = new List<DroppedKit>(4));
        return free;
    }

    internal void Keep(DroppedKit kit)
    {
        if (kit.Kept || kit.Template == null) return;
        kit.Kept = true;
        kit.SceneObject.SetActive(false);
        FreeList(kit.Template).Add(kit);
    }

    /// <summary>Takes a picked-up item away: a dropped kit is kept for reuse, anything else is destroyed.</summary>
    public static void Remove(SceneObject item)
    {
        if (item.GetComponent<DroppedKit>() is { Owner: { IsAlive: true } owner } kit) owner.Keep(kit);
        else item.World.Destroy(item);
    }
}

/// <summary>Marks a kit dropped through <see cref="KitDrops"/>, and which template it is a copy of.</summary>
public sealed class DroppedKit : Component
{
    [NotCopied] internal KitDrops? Owner;
    [NotCopied] internal SceneObject? Template;

    /// <summary>True while the kit is switched off, waiting for its next drop.</summary>
    [NotCopied] internal bool Kept;
}
