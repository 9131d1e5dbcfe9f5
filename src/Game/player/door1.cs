using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Player;

/// <summary>
/// A sliding door and the volume in front of it. While the player stands in the volume, "Action" (E) flips the door
/// between open and shut; the door slides toward its open place (<see cref="moveposition"/> from where it started)
/// or back at <see cref="speed"/> metres a second, from wherever it is, so a press while it moves turns it round.
/// It rumbles while it moves. <see cref="startsOpen"/> puts it at its open place before the first frame.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class door1 : Component, ITriggerReceiver
#pragma warning restore CS8981
{
    public Transform? door;
    public AudioSource? myAudioSource, myAudioSource2;
    public AudioClip? moveSound, actionsound;
    public bool canOpen = true;
    public float speed = 2f;
    public Vector3 moveposition;
    public Vector3 oldposition, currentposition, startposition;
    public float doorvelocity;
    public bool opendoor;
    /// <summary>The door stands open when the level starts.</summary>
    public bool startsOpen;

    [NotCopied] private Controls? _controls;

    /// <summary>Whether the door stands fully open: what the soldiers' way-finding asks before going through.</summary>
    public bool IsOpen => door != null && Vector3.DistanceSquared(door.LocalPosition, startposition + moveposition) < 1e-6f;

    protected override void OnStart()
    {
        _controls = Controls.Of(World);
        if (door == null) return;
        startposition = oldposition = currentposition = door.LocalPosition;
        if (!startsOpen) return;
        opendoor = true;
        door.LocalPosition = oldposition = currentposition = startposition + moveposition;
    }

    void ITriggerReceiver.OnTriggerStay(Collider other)
    {
        if (other.Tag != Names.Tag.Player || !canOpen || _controls == null || !_controls.GetButtonDown("Action")) return;
        // a press is one frame, but the volume may report the player more than once a frame
        if (_pressFrame == Clock.FrameCount) return;
        _pressFrame = Clock.FrameCount;
        if (actionsound != null) myAudioSource2?.PlayOneShot(actionsound);
        opendoor = !opendoor;
    }

    [NotCopied] private long _pressFrame = -1;

    void ITriggerReceiver.OnTriggerEnter(Collider other) { }

    void ITriggerReceiver.OnTriggerExit(Collider other) { }

    protected override void OnFrame()
    {
        if (door == null) return;
        currentposition = door.LocalPosition;
        doorvelocity = Vector3.Distance(currentposition, oldposition);
        var target = opendoor ? startposition + moveposition : startposition;
        door.LocalPosition = MathX.MoveTowards(currentposition, target, speed * Clock.DeltaTime);
        if (doorvelocity == 0f) myAudioSource?.Stop();
        else if (myAudioSource != null && !myAudioSource.IsPlaying && moveSound != null)
        {
            myAudioSource.Clip = moveSound;
            myAudioSource.Loop = true;
            myAudioSource.Play();
        }
        oldposition = currentposition;
    }
}
