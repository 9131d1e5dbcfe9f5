namespace DuskRaid.Engine.Physics;

/// <summary>Placeholder base of the physics colliders; the physics module fleshes it out.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
