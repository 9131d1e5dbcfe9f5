using DuskRaid.Engine;
using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The belt-fed machine gun. Eight cartridges of the belt are in view: with more than seven in the gun all eight
/// show, with seven or fewer only the ones still to go; <see cref="nextbullet"/> is the next to go. It jumps both
/// ways as it fires and its report varies more. A short top-up (<see cref="reload2Anim"/>) when the belt still
/// has one to six rounds or the reserve is low, a full belt change otherwise; the belt changes at 0.65 of either.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class machinegun : FamilyShooter
#pragma warning restore CS8981
{
    public const float ReloadSplit = 0.65f;

    public Transform? bullet1, bullet2, bullet3, bullet4, bullet5, bullet6, bullet7, bullet8;
    public Transform? nextbullet;
    public string reload2Anim = "reload2";
    public AudioClip? reload2Sound;

    [NotCopied] private Transform?[]? _belt;

    /// <summary>Cartridge <paramref name="number"/> (1 to 8) of the belt is in view with <paramref name="magazine"/> in the gun.</summary>
    public static bool BeltShows(int number, int magazine) => magazine > 7 || number <= magazine;

    /// <summary>The top-up motion is used when the belt holds 1 to 6 rounds or the reserve is below 6.</summary>
    public static bool TopsUp(int magazine, int reserve) => magazine is >= 1 and <= 6 || reserve < 6;

    protected override (float From, float To) KickRange => (-0.05f, 0.05f);

    protected override float PitchSpread => 0.2f;

    protected override float ReloadFraction => ReloadSplit;

    public override void reload()
    {
        if (!ReloadAllowed) return;
        if (TopsUp(currentammo, ammo)) StartReload(reload2Anim, reload2Sound, ReloadFraction);
        else StartReload(reloadAnim, reloadSound, ReloadFraction);
    }

    protected override void AfterFrame()
    {
        var belt = _belt ??= [bullet1, bullet2, bullet3, bullet4, bullet5, bullet6, bullet7, bullet8];
        ShowRounds(belt, currentammo, BeltShows);
        nextbullet = currentammo >= 1 ? belt[Math.Min(currentammo, belt.Length) - 1] : null;
    }
}
