using DuskRaid.Engine;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// A weapon that shoots a projectile instead of a ray (bow, crossbow): each shot copies <see cref="projectile"/>
/// at <see cref="projectilePos"/>, sends it off along the view at <see cref="launchSpeed"/> with the weapon's
/// spread, and spends one round; the nocked round on the model shows while the magazine holds one. The new round
/// is in after 0.4 of the reload motion, and there is no reload button: the weapon reloads itself when empty.
/// </summary>
public abstract class LaunchWeapon : genericShooter
{
    public SceneObject? projectile;
    public Transform? projectilePos;
    public float launchSpeed = 45f;
    /// <summary>The round that shows on the weapon while one is loaded.</summary>
    public Transform? loadedRound;

    /// <summary>Share of the reload motion after which the new round is in.</summary>
    public const float ReloadShare = 0.4f;

    protected override bool HasVoices => false;

    protected override bool Reads(string control) => control != "Reload";

    public override void reload()
    {
        if (ReloadAllowed) StartReload(reloadAnim, reloadSound, ReloadShare);
    }

    /// <summary>Rounds sent off since the weapon was made.</summary>
    public int Launched { get; private set; }

    public override void fire()
    {
        if (Animating) return;
        Kick();
        cameracontroller?.dorecoil(recoil);
        ShotsFired++;
        Launch();
        if (fireAudioSource != null && fireSound != null)
        {
            fireAudioSource.Pitch = 0.9f + 0.1f * Random.Value;
            fireAudioSource.PlayOneShot(fireSound);
        }
        if (myanimation != null && myanimation[fireAnim] is { } clip)
        {
            clip.Speed = fireAnimSpeed;
            myanimation.Play(fireAnim);
        }
        currentammo -= 1;
        if (currentammo <= 0) reload();
    }

    private void Launch()
    {
        if (projectile == null || projectilePos == null) return;
        var aim = rayfirer ?? projectilePos;
        var dir = aim.Forward + aim.Up * Random.Range(-inaccuracy, inaccuracy) + aim.Right * Random.Range(-inaccuracy, inaccuracy);
        var rotation = MathX.LookRotation(dir, aim.Up);
        var copy = World.Instantiate(projectile, projectilePos.Position, rotation);
        if (copy.GetComponent<RigidBody>() is { } body) body.Velocity = System.Numerics.Vector3.Normalize(dir) * launchSpeed;
        Launched++;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        loadedRound?.SceneObject.SetActive(currentammo > 0);
    }
}
