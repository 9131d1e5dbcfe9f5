using DuskRaid.Engine;
using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The pump gun: a shot is <see cref="genericShooter.projectilecount"/> pellets; unless the tube is empty the pump
/// is worked after it (<see cref="pumpAnim"/>) and throws the case. It loads shell by shell: the gun turns over
/// (<see cref="toreloadAnim"/>), a shell (<see cref="handshell"/>, in view meanwhile) is pushed in per
/// <see cref="reloadonceAnim"/> until the tube is full or the reserve is empty, and <see cref="reloadlastAnim"/>
/// brings it back.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class shotgun : FamilyShooter
#pragma warning restore CS8981
{
    public string pumpAnim = "pump";
    public AudioClip? pumpSound;
    public string toreloadAnim = "toreload", reloadonceAnim = "reloadonce", reloadlastAnim = "reloadlast";
    public AudioClip? reloadonceSound, reloadlastSound;
    public Transform? handshell;

    protected override string? CycleAnim => pumpAnim;

    protected override AudioClip? CycleSound => pumpSound;

    protected override bool CyclesWhenEmpty => false;

    public override void reload()
    {
        if (ReloadAllowed) StartRoutine(LoadRounds(toreloadAnim, reloadlastAnim, reloadlastSound));
    }

    protected override string RoundAnim(int number) => reloadonceAnim;

    protected override AudioClip? RoundSound => reloadonceSound;

    protected override void RoundStarts(int number) => handshell?.SceneObject.SetActive(true);

    protected override void RoundsDone() => handshell?.SceneObject.SetActive(false);

    protected override void OnDisabled()
    {
        handshell?.SceneObject.SetActive(false);
        base.OnDisabled();
    }
}
