using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>
/// Two colliders that started touching, as seen from one side (handed to <c>OnCollision</c>). Contact normals
/// point toward this side, away from the other collider. The engine reuses these reports: keep the values you
/// need, not the report itself.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> ContactList = new(4);

    /// <summary>The collider of the object receiving the report.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, if any.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>Velocity of this side relative to the other just before they met (its length is the impact speed).</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public IReadOnlyList<ContactPoint> Contacts => ContactList;

    public int ContactCount => ContactList.Count;

    public ContactPoint GetContact(int index) => ContactList[index];

    public override string ToString() => $"{ThisCollider} touched {Collider} at {RelativeVelocity.Length():0.##} m/s";
}
