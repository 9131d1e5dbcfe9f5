using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Player;

/// <summary>
/// Says what a piece of the map is made of underfoot. It sits on the object that carries the colliders (or on a
/// parent of it). A large collider can hold patches of another surface: rectangles on the ground, in world
/// x and z (min x, min z, max x, max z), such as paving laid over the earth.
/// </summary>
public sealed class GroundSurface : Component
{
    public FootSurface kind = FootSurface.Concrete;

    /// <summary>Rectangles of <see cref="patchKind"/> (min x, min z, max x, max z in world space).</summary>
    public Vector4[] patches = [];

    public FootSurface patchKind = FootSurface.Concrete;

    /// <summary>The surface at a point on this piece.</summary>
    public FootSurface At(Vector3 point)
    {
        foreach (var r in patches)
            if (point.X >= r.X && point.X <= r.Z && point.Z >= r.Y && point.Z <= r.W) return patchKind;
        return kind;
    }

    /// <summary>Marks <paramref name="o"/> as made of <paramref name="kind"/>.</summary>
    public static GroundSurface Mark(SceneObject o, FootSurface kind)
    {
        var s = o.GetComponent<GroundSurface>() ?? o.AddComponent<GroundSurface>();
        s.kind = kind;
        return s;
    }
}

/// <summary>
/// Looks down from the player's feet every frame and, when the ground under them changes, gives the player's
/// controller the footstep loops of that surface (<see cref="playercontroller.walkloop"/>, <c>runloop</c>,
/// <c>crouchloop</c>). Which of the three plays stays the controller's choice; a loop that is playing carries on
/// as the same gait on the new ground. Ground without a <see cref="GroundSurface"/> counts as
/// <see cref="fallback"/>; in the air nothing changes.
/// </summary>
public sealed class FootstepProbe : Component
{
    /// <summary>How far below the feet the ground is still looked for.</summary>
    public const float Reach = 0.6f;

    /// <summary>The ray starts this far above the feet, so a step up is not missed.</summary>
    public const float Lift = 0.4f;

    public playercontroller? player;
    public FootSurface fallback = FootSurface.Concrete;

    /// <summary>The surface whose loops the controller holds; unset until the first ground is found.</summary>
    public FootSurface? Current { get; private set; }

    protected override void OnStart() => player ??= GetComponent<playercontroller>();

    protected override void OnLateFrame()
    {
        if (player == null) return;
        var from = Transform.Position + new Vector3(0f, Lift, 0f);
        if (!this.Physics().Raycast(from, -Vector3.UnitY, out var hit, Lift + Reach, player.mask.Value, false)) return;
        var surface = hit.Collider.SceneObject.GetComponentInParent<GroundSurface>()?.At(hit.Point) ?? fallback;
        if (surface != Current) Apply(surface);
    }

    /// <summary>Hands the controller the loops of <paramref name="surface"/>.</summary>
    public void Apply(FootSurface surface)
    {
        Current = surface;
        if (player == null) return;
        AudioClip? oldWalk = player.walkloop, oldRun = player.runloop, oldCrouch = player.crouchloop;
        player.walkloop = Sounds.Footsteps(surface, Gait.Walk);
        player.runloop = Sounds.Footsteps(surface, Gait.Run);
        player.crouchloop = Sounds.Footsteps(surface, Gait.Crouch);

        var source = player.myAudioSource;
        if (source?.Clip == null) return;
        AudioClip? next = source.Clip == oldWalk ? player.walkloop : source.Clip == oldRun ? player.runloop
            : source.Clip == oldCrouch ? player.crouchloop : null;
        if (next == null || next == source.Clip) return;
        bool playing = source.IsPlaying;
        source.Clip = next;
        if (playing)
        {
            source.Loop = true;
            source.Play();
        }
    }
}
