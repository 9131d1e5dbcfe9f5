namespace DuskRaid.Game.Weapons;

/// <summary>
/// The rocket launcher: each shot sends a rocket that explodes where it strikes. The warhead in view
/// (<see cref="genericShooter.clipShell"/>) leaves with the shot and the next one is in at 0.8 of the reload. It has
/// no reload button: it reloads when it is empty.
/// </summary>
public sealed class RPG : ProjectileShooter
{
    public const float ReloadSplit = 0.8f;

    protected override bool Reads(string control) => control != "Reload";

    protected override bool HasVoices => false;

    protected override float ReloadFraction => ReloadSplit;

    protected override void Discharge(Engine.Transform? barrel)
    {
        base.Discharge(barrel);
        clipShell?.SceneObject.SetActive(false);
    }
}
