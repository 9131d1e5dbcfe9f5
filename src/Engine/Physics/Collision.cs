namespace DuskRaid.Engine.Physics;

/// <summary>Placeholder for a collision report; the physics module fleshes it out.</summary>
public sealed class Collision
{
}
