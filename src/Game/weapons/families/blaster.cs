using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The blaster: worked by a pump after each shot like the pump gun (<see cref="pumpAnim"/>), but fed from a power
/// cell that leaves the gun for the first half of a magazine reload.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class blaster : FamilyShooter
#pragma warning restore CS8981
{
    public string pumpAnim = "pump";
    public AudioClip? pumpSound;

    protected override string? CycleAnim => pumpAnim;

    protected override AudioClip? CycleSound => pumpSound;

    protected override bool CyclesWhenEmpty => false;
}
