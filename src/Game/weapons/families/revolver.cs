using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The revolver: one ray per shot, a cylinder of six cartridges in view (as many as are left), and a reload that
/// loads one round at a time: the cylinder swings out (<see cref="toreloadAnim"/>; the spent cases drop out at 0.6
/// of it), then each chamber from <see cref="bulletactivator"/> on is filled by its own motion until the cylinder
/// is full or the reserve is empty, and <see cref="reloadlastAnim"/> closes it.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class revolver : FamilyShooter
#pragma warning restore CS8981
{
    public const float OpenSplit = 0.6f;

    public Transform? bullet1, bullet2, bullet3, bullet4, bullet5, bullet6;
    public string toreloadAnim = "toreload";
    public string reloadB1Anim = "reloadB1", reloadB2Anim = "reloadB2", reloadB3Anim = "reloadB3",
        reloadB4Anim = "reloadB4", reloadB5Anim = "reloadB5", reloadB6Anim = "reloadB6";
    public string reloadlastAnim = "reloadlast";
    public AudioClip? reloadonceSound;
    /// <summary>The chamber being loaded (1 to 6).</summary>
    public int bulletactivator;

    [NotCopied] private Transform?[]? _cylinder;

    private Transform?[] Cylinder => _cylinder ??= [bullet1, bullet2, bullet3, bullet4, bullet5, bullet6];

    protected override void Discharge(Transform? barrel)
    {
        if (weaponfirer == null) return;
        weaponfirer.currentmuzzle = barrel;
        weaponfirer.firebullet();
    }

    public override void reload()
    {
        if (ReloadAllowed) StartRoutine(LoadRounds(toreloadAnim, reloadlastAnim, null));
    }

    protected override IEnumerator Opening(float length)
    {
        yield return new WaitSeconds(length * OpenSplit);
        // the spent cases fall out of the open cylinder
        for (int i = currentammo; i < Cylinder.Length; i++) QueueShell(shellPos, 0.03f * (i - currentammo));
        yield return new WaitSeconds(length * (1f - OpenSplit));
    }

    protected override string RoundAnim(int number) => number switch
    {
        1 => reloadB1Anim,
        2 => reloadB2Anim,
        3 => reloadB3Anim,
        4 => reloadB4Anim,
        5 => reloadB5Anim,
        _ => reloadB6Anim,
    };

    protected override AudioClip? RoundSound => reloadonceSound;

    protected override void RoundStarts(int number) => bulletactivator = number;

    protected override void AfterFrame() => ShowRounds(Cylinder, currentammo, static (k, m) => k <= m);
}
