using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>A collider that a <see cref="CharacterMover"/> touched during a move (handed to <c>OnMoverHit</c>).</summary>
public readonly struct MoverHit
{
    public MoverHit(CharacterMover mover, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Mover = mover;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public CharacterMover Mover { get; }

    /// <summary>The collider touched.</summary>
    public Collider Collider { get; }

    /// <summary>Where it was touched, on its surface.</summary>
    public Vector3 Point { get; }

    /// <summary>Its surface normal there (pointing toward the mover).</summary>
    public Vector3 Normal { get; }

    /// <summary>Direction of the part of the move that met it: level for walking, straight down for falling or landing.</summary>
    public Vector3 MoveDirection { get; }

    /// <summary>How far that part of the move went before the touch.</summary>
    public float MoveLength { get; }

    /// <summary>The touched collider's rigid body, if any.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;
}
