namespace DuskRaid.Game.Weapons;

/// <summary>The baseball bat: a random swing from <see cref="fireAnimsA"/> with a random swish; only "Fire1" and "ThrowGrenade".</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class baseballbat : StrikeWeapon
#pragma warning restore CS8981
{
    public List<string> fireAnimsA = new();

    protected override string PickBlow() => Pick(fireAnimsA);
}
