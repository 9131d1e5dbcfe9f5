using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The bolt-action rifle: after each shot (<see cref="FamilyShooter.setfire"/>) the bolt is worked
/// (<see cref="ejectshellAnim"/>) and the case thrown out, and the next shot waits for it. Its magazine leaves
/// the gun for the first half of the reload; the view kick goes through the pitch component.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class sniper : FamilyShooter
#pragma warning restore CS8981
{
    public string ejectshellAnim = "ejectshell";
    public AudioClip? ejectshellSound;

    protected override string? CycleAnim => ejectshellAnim;

    protected override AudioClip? CycleSound => ejectshellSound;
}
