using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>What a ray or shape cast hit: the point, the surface normal there, the distance along the cast and the collider.</summary>
public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public readonly RigidBody? Body => Collider?.AttachedBody;

    public readonly Transform Transform => Collider.Transform;

    public readonly SceneObject SceneObject => Collider.SceneObject;

    public override readonly string ToString() => $"hit {Collider} at {Point} (distance {Distance})";
}
