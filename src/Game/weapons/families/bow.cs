using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The recurve bow: "Aim" draws it. <see cref="isaiming"/> follows "Aim", and each change plays the draw or the
/// let-down motion with the creak of the limbs (<see cref="doaim"/>); drawn, the arrow flies true (the aiming
/// spread), loosed from the hip it wanders. An arrow is nocked again after each shot.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class bow : LaunchWeapon
#pragma warning restore CS8981
{
    public bool isaiming;
    public string aimAnim = "aim", unaimAnim = "unaim";
    public AudioClip? aimSound;

    protected override void OnFrame()
    {
        base.OnFrame();
        bool aim = Held("Aim") && canaim && !retract;
        if (aim != isaiming)
        {
            isaiming = aim;
            doaim();
        }
    }

    /// <summary>Draws or lets down the bow with its sound.</summary>
    public void doaim()
    {
        if (isreloading) return;
        myanimation?.Play(isaiming ? aimAnim : unaimAnim);
        PlayOnce(myAudioSource, aimSound);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        isaiming = false;
    }
}
