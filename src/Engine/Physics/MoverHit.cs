namespace DuskRaid.Engine.Physics;

/// <summary>Placeholder for a character mover contact; the physics module fleshes it out.</summary>
public sealed class MoverHit
{
}
