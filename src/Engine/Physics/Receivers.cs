namespace DuskRaid.Engine.Physics;

/// <summary>
/// A component that wants to know when a trigger volume and another collider meet: entering, staying (once
/// per fixed step) and leaving. Implement only the steps you need; the others do nothing.
/// </summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}

/// <summary>A component that is told when a collider of its object (or of its body) starts touching another.</summary>
public interface ICollisionReceiver
{
    void OnCollision(Collision collision);
}

/// <summary>A component next to a <see cref="CharacterMover"/> that is told of every collider the move touched.</summary>
public interface IMoverHitReceiver
{
    void OnMoverHit(MoverHit hit);
}
