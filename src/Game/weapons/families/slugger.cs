namespace DuskRaid.Game.Weapons;

/// <summary>The slug gun: heavy slugs that drop with distance, a magazine that leaves the gun for half the reload, and a case per shot.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class slugger : ProjectileShooter
#pragma warning restore CS8981
{
}
