using System.Numerics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// A hit box on the soldiers' enemy (the player): the soldiers' shots hit it, and it passes damage × <see cref="factor"/>
/// on to the receiver: the operation named <see cref="operation"/> on <see cref="receiver"/>. It sits on the hit box
/// layer, which the soldiers' shots meet and nothing collides with, so each shot hurts once, through a hit box only.
/// </summary>
public sealed class PlayerHitBox : Component
{
    public HitBoxPart part = HitBoxPart.Body;
    public float factor = 1f;

    /// <summary>The object whose component takes the damage.</summary>
    public SceneObject? receiver;

    /// <summary>The receiving operation's name (it takes the damage as its one argument).</summary>
    public string operation = "Damage";

    /// <summary>The soldiers' shot message.</summary>
    public void Damage(float damage)
    {
        if (!float.IsFinite(damage) || damage <= 0f || !receiver.IsAlive()) return;
        receiver!.Send(operation, damage * factor);
    }

    /// <summary>
    /// Puts a head and a body hit box under <paramref name="body"/> (the enemy's moving object, feet at its origin)
    /// that pass damage to <paramref name="operation"/> on <paramref name="receiver"/>, and the
    /// <see cref="TargetStance"/> that lowers them while the enemy crouches.
    /// </summary>
    public static void AddTo(SceneObject body, SceneObject receiver, string operation, int hitBoxLayer,
        float headFactor = 1.5f, float bodyFactor = 1f)
    {
        var world = body.World;
        TacticalSystem.RaysOnly(world, hitBoxLayer);
        using var deferred = world.DeferCreation();
        var head = world.CreateObject("hitHead", body.Transform);
        head.Layer = hitBoxLayer;
        head.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.16f;
        Set(head.AddComponent<PlayerHitBox>(), HitBoxPart.Head, headFactor, receiver, operation);

        var torso = world.CreateObject("hitBody", body.Transform);
        torso.Layer = hitBoxLayer;
        var box = torso.AddComponent<Engine.Physics.BoxCollider>();
        box.Size = new Vector3(0.5f, TargetStance.TorsoStanding, 0.32f);
        Set(torso.AddComponent<PlayerHitBox>(), HitBoxPart.Body, bodyFactor, receiver, operation);
        (body.GetComponent<TargetStance>() ?? body.AddComponent<TargetStance>()).Hold(head.Transform, torso.Transform, box);
    }

    private static void Set(PlayerHitBox h, HitBoxPart part, float factor, SceneObject receiver, string operation)
    {
        h.part = part;
        h.factor = factor;
        h.receiver = receiver;
        h.operation = operation;
    }
}
