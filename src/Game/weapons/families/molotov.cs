using System.Collections;
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The fire bottle. "Fire1" winds up and throws the lit bottle in the hand (<see cref="handmolotov"/>): the routine
/// <see cref="throwprojectile"/> lets go of a copy of <see cref="projectile"/> (a <see cref="molotovcocktail"/>)
/// part way through the motion, pushed by <see cref="throwforce"/>, and reports the reserve; the next bottle is
/// taken from the reserve as a magazine of one and lit again with the lighter (<see cref="lighterparticles"/>),
/// its rag burning meanwhile (<see cref="bottleparticles"/>). An idle sway is faded in by its own clip player.
/// Reads only "Fire1" and "Melee".
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class molotov : genericShooter
#pragma warning restore CS8981
{
    public SceneObject? projectile;
    public Transform? projectilePos;
    public float throwforce = 260f;
    /// <summary>Seconds into the throw motion at which the bottle leaves the hand.</summary>
    public float releasedelay = 0.35f;
    public Transform? lighterparticles;
    public Transform? bottleparticles;
    public Transform? handmolotov;
    public ClipPlayer? idleanimation;
    public string idleAnim = "idle";

    [NotCopied] private bool _inFlight;

    protected override bool HasVoices => false;

    protected override bool AimsDownSights => false;

    protected override bool Reads(string control) => control != "Reload";

    /// <summary>Bottles thrown since the weapon was made.</summary>
    public int Thrown { get; private set; }

    public override void fire()
    {
        if (Animating || _inFlight || currentammo <= 0) return;
        ShotsFired++;
        _inFlight = true;
        if (fireAudioSource != null && fireSound != null)
        {
            fireAudioSource.Pitch = 0.9f + 0.1f * Random.Value;
            fireAudioSource.PlayOneShot(fireSound);
        }
        myanimation?.Play(fireAnim);
        StartRoutine(throwprojectile());
    }

    /// <summary>Lets go of the bottle part way through the throw, pushes it on the next frame and reports the reserve.</summary>
    public IEnumerator throwprojectile()
    {
        yield return new WaitSeconds(releasedelay);
        _inFlight = false;
        currentammo -= 1;
        inventory?.UpdateCurrentWeaponAmmo(ammo);
        if (projectile == null || projectilePos == null) yield break;
        var aim = rayfirer ?? projectilePos;
        var copy = World.Instantiate(projectile, projectilePos.Position, MathX.LookRotation(aim.Forward, Vector3.UnitY));
        Thrown++;
        yield return null;
        if (copy.IsAlive() && copy.GetComponent<RigidBody>() is { } body)
        {
            body.AddRelativeForce(new Vector3(0f, throwforce * 0.25f, throwforce));
            body.AddRelativeTorque(new Vector3(8f, 0f, 2f));
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        bool inHand = currentammo > 0 || _inFlight;
        handmolotov?.SceneObject.SetActive(inHand);
        Rate(bottleparticles, inHand ? 18f : 0f);
        // the lighter burns while the new bottle is being lit (the ready and reload motions)
        bool lighting = myanimation != null && (myanimation.IsPlaying(readyAnim) || myanimation.IsPlaying(reloadAnim));
        Rate(lighterparticles, lighting ? 14f : 0f);
        if (idleanimation != null && !idleanimation.IsPlaying()) idleanimation.CrossFade(idleAnim, 0.4f);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // a throw cut short by putting the bottle away keeps the bottle
        _inFlight = false;
    }

    private static void Rate(Transform? at, float rate)
    {
        if (at?.SceneObject.GetComponent<ParticleEmitter>() is { } e) e.EmissionRate = rate;
    }
}
