using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The minigun: one ray per shot, and a cluster of <see cref="barrels"/> that turns about
/// <see cref="barrelrotatedirection"/> while the gun is aimed (600 degrees a second, the servo on
/// <see cref="servoAudioSource"/> at full pitch) and stands still otherwise (the servo idling at 0.3).
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class minigun : FamilyShooter
#pragma warning restore CS8981
{
    public const float SpinSpeed = 600f, SpinPitch = 1f, IdlePitch = 0.3f;

    public Transform? barrels;
    public Vector3 barrelrotatedirection = Vector3.UnitZ;
    public float barrelsrotatespeed;
    public float pitchspeed = IdlePitch;
    public AudioSource? servoAudioSource;

    /// <summary>The spin and servo pitch of the rule: full while aiming, none (and an idle servo) otherwise.</summary>
    public static (float Speed, float Pitch) Spin(bool aiming) => aiming ? (SpinSpeed, SpinPitch) : (0f, IdlePitch);

    protected override void Discharge(Transform? barrel)
    {
        if (weaponfirer == null) return;
        weaponfirer.currentmuzzle = barrel;
        weaponfirer.firebullet();
    }

    protected override void StopExtraSources() => servoAudioSource?.Stop();

    protected override void AfterFrame()
    {
        bool aiming = canaim && !isreloading && !retract && Held("Aim") && !(playercontrol != null && playercontrol.running);
        (barrelsrotatespeed, pitchspeed) = Spin(aiming);
        float dt = Clock.DeltaTime;
        if (barrels != null && barrelsrotatespeed != 0f)
            barrels.LocalRotation *= MathX.AngleAxis(barrelsrotatespeed * dt, barrelrotatedirection);
        if (servoAudioSource != null)
        {
            servoAudioSource.Pitch = MathX.Lerp(servoAudioSource.Pitch, pitchspeed, MathX.Clamp01(4f * dt));
            if (!servoAudioSource.IsPlaying && servoAudioSource.Clip != null) servoAudioSource.Play();
        }
    }
}
