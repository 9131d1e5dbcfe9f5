namespace DuskRaid.Game.Weapons;

/// <summary>The pulse gun: fast glowing bolts that fly straight; it throws out no cases.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class pulser : ProjectileShooter
#pragma warning restore CS8981
{
}
