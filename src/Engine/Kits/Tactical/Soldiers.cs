using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>How to make one soldier.</summary>
public sealed class SoldierOptions
{
    public string Name { get; init; } = "Soldier";
    public string Tag { get; init; } = "Untagged";

    /// <summary>Dresses the soldier's object with a visible body (which brings its own hit boxes); null: plain hit boxes.</summary>
    public Action<SceneObject>? Dress { get; init; }

    public Vector3[] Patrol { get; init; } = Array.Empty<Vector3>();
}

/// <summary>
/// Makes soldiers: an object with the capsule mover (on the kit's mover layer), brain, perception, gun and health,
/// aim, and either a body from <see cref="SoldierOptions.Dress"/> or three plain hit boxes (head, body, legs).
/// </summary>
public static class Soldiers
{
    public static SceneObject Build(World world, Vector3 feet, float yawDegrees, SoldierOptions? o = null) =>
        Build<SoldierBrain, SoldierHealth, SoldierGun>(world, feet, yawDegrees, o);

    /// <summary>The same with a game's own brain, health and gun (which add the game's steps).</summary>
    public static SceneObject Build<TBrain, THealth, TGun>(World world, Vector3 feet, float yawDegrees, SoldierOptions? o = null)
        where TBrain : SoldierBrain, new() where THealth : SoldierHealth, new() where TGun : SoldierGun, new()
    {
        o ??= new SoldierOptions();
        var tactical = TacticalSystem.Of(world);
        var s = tactical.Settings;
        using var deferred = world.DeferCreation();
        var root = world.CreateObject(o.Name);
        root.Tag = o.Tag;
        root.Layer = s.MoverLayer;
        root.Transform.Position = feet;
        root.Transform.Rotation = MathX.AngleAxis(float.IsFinite(yawDegrees) ? yawDegrees : 0f, Vector3.UnitY);
        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = s.SoldierRadius;
        mover.Height = s.SoldierHeight;
        mover.Center = new Vector3(0f, s.SoldierHeight * 0.5f, 0f);
        mover.StepOffset = s.StepHeight;
        mover.SlopeLimit = s.SlopeLimit;
        root.AddComponent<THealth>();
        root.AddComponent<TGun>();
        root.AddComponent<SoldierAim>();
        root.AddComponent<SoldierPerception>();
        var brain = root.AddComponent<TBrain>();
        brain.patrol = o.Patrol;
        if (o.Dress != null) o.Dress(root);
        else AddPlainHitBoxes(root, s.HitBoxLayer, s.HitBoxTag);
        return root;
    }

    /// <summary>Head, body and legs boxes for a soldier without a visible body.</summary>
    public static void AddPlainHitBoxes(SceneObject soldier, int layer, string? tag = null)
    {
        Part(soldier, "hitHead", HitBoxPart.Head, layer, tag, new Vector3(0f, 1.6f, 0f), new Vector3(0.28f, 0.28f, 0.28f));
        Part(soldier, "hitBody", HitBoxPart.Body, layer, tag, new Vector3(0f, 1.15f, 0f), new Vector3(0.5f, 0.62f, 0.3f));
        Part(soldier, "hitLegs", HitBoxPart.Limb, layer, tag, new Vector3(0f, 0.42f, 0f), new Vector3(0.42f, 0.84f, 0.26f));
    }

    private static void Part(SceneObject soldier, string name, HitBoxPart part, int layer, string? tag, Vector3 at, Vector3 size)
    {
        var o = soldier.World.CreateObject(name, soldier.Transform);
        o.Layer = layer;
        if (tag != null) o.Tag = tag;
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>().Size = size;
        var h = o.AddComponent<HitBox>();
        h.part = part;
        h.factor = HitBox.DefaultFactor(part);
    }
}
