namespace DuskRaid.Game.Weapons;

/// <summary>The crossbow: one bolt at a time, cranked back in after each shot (the bolt is in after 0.4 of the crank); no reload button.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class crossbow : LaunchWeapon
#pragma warning restore CS8981
{
}
