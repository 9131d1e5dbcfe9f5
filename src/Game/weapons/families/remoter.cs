using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The remote charges and their detonator. One charge is out at a time, and a press of "Fire1" does the one thing
/// that makes sense: with no charge placed it places the charge in the hand (<see cref="placebomb"/>: the place
/// motion and sound; <see cref="setbomb"/> casts a ray against <see cref="mask"/> from <see cref="bombposition"/>
/// and sets a copy of <see cref="bomb"/> where the ray lands, remembered in <see cref="bombInstance"/>); with a
/// charge placed and armed (<see cref="bombready"/>) it detonates it (<see cref="setfire"/>, which tells the charge
/// to explode). A press that finds no surface within <see cref="placeReach"/> places nothing and spends nothing.
/// Detonating needs no charge in the hand, so the last charge can always be set off. Charges in the hand are the
/// magazine; the reserve refills it.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class remoter : genericShooter
#pragma warning restore CS8981
{
    public string placeAnim = "place", detonateAnim = "detonate";
    public AudioClip? placeSound, detonateSound;
    public LayerMask mask = LayerMask.Default;
    public Transform? bombposition;
    public SceneObject? bomb;
    public SceneObject? bombInstance;
    public bool bombready;
    public float placeReach = 3f;
    /// <summary>The charge shown in the other hand while one is ready to place.</summary>
    public Transform? handbomb;

    [NotCopied] private PhysicsSystem? _physics;
    [NotCopied] private double _placeAt = -1;

    protected override bool HasVoices => false;

    protected override bool AimsDownSights => false;

    public override void fire() { } // presses are handled by the frame step below

    protected override void OnFrame()
    {
        base.OnFrame();
        if (bombInstance != null && !bombInstance.IsAlive())
        {
            bombInstance = null;
            bombready = false;
        }
        if (_placeAt >= 0 && Clock.Time >= _placeAt)
        {
            _placeAt = -1;
            setbomb();
        }
        handbomb?.SceneObject.SetActive(currentammo > 0 && bombInstance == null && _placeAt < 0);
        bool free = !retract && !PuttingAway && !isreloading && !Animating && (playercontrol == null || !playercontrol.running);
        if (!free || !Input.GetButtonDown("Fire1")) return;
        if (bombready) setfire();
        else if (bombInstance == null && currentammo > 0) placebomb();
    }

    /// <summary>Starts placing the charge in the hand: the motion, the sound, and the charge set down part way through.</summary>
    public void placebomb()
    {
        myanimation?.Play(placeAnim);
        PlayOnce(myAudioSource, placeSound);
        _placeAt = Clock.Time + 0.3f;
    }

    /// <summary>Sets the charge down where the ray from <see cref="bombposition"/> lands.</summary>
    public void setbomb()
    {
        var from = bombposition ?? rayfirer;
        if (from == null || bomb == null) return;
        _physics ??= this.Physics();
        if (!_physics.Raycast(from.Position, from.Forward, out var hit, placeReach, mask)) return;
        // the charge lies flat on what it was set on, turned the way the player faces
        var up = hit.Normal;
        var along = from.Forward - up * Vector3.Dot(from.Forward, up);
        if (along.LengthSquared() < 1e-4f) along = Vector3.Cross(up, Vector3.UnitX);
        bombInstance = World.Instantiate(bomb, hit.Point, MathX.LookRotation(Vector3.Normalize(along), up));
        bombInstance.Transform.SetParent(hit.Collider.SceneObject.Transform, true);
        bombready = true;
        currentammo -= 1;
        ShotsFired++;
        if (currentammo <= 0 && ammo > 0) reload();
    }

    /// <summary>Presses the button: the placed charge starts its count.</summary>
    public void setfire()
    {
        myanimation?.Play(detonateAnim);
        PlayOnce(myAudioSource, detonateSound);
        bombInstance?.GetComponent<remotebomb>()?.explode();
        bombInstance = null;
        bombready = false;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _placeAt = -1;
    }
}
