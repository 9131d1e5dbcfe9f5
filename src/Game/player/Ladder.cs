using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Player;

/// <summary>
/// A ladder volume (a trigger) with a bottom and a top point. While the player is inside, every physics step
/// it tells the player's body where the ladder line is at the player's height, which way is up the ladder and
/// which way to face; when the player has left, climbing ends.
/// </summary>
public sealed class Ladder : Component, ITriggerReceiver
{

    /// <summary>The player is inside.</summary>
    public bool test;

    public Quaternion myrotation = Quaternion.Identity;
    public Vector3 direction;
    public Transform? ladderTop;
    public Transform? ladderBottom;
    public Vector3 wantedLadderposition;
    public float ControllerY;
    public float lengthDiagonal;
    public Vector3 delta;
    public float lengthB;
    public float wantedZ;
    public float wantedX;

    // The player may touch the volume with more than one collider (its capsule and its pickup trigger);
    // it has left only when the last of them has.
    [NotCopied] private int _playerColliders;
    [NotCopied] private bool _warnedPoints, _warnedLevel, _warnedBody;

    protected override void OnStart()
    {
        myrotation = Transform.Rotation;
        if (ladderTop == null || ladderBottom == null)
        {
            WarnPoints();
            return;
        }
        direction = PlayerMath.SafeNormalize(ladderTop.Position - ladderBottom.Position);
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (other.Tag == Names.Tag.Player) _playerColliders++;
    }

    void ITriggerReceiver.OnTriggerStay(Collider other)
    {
        if (other.Tag != Names.Tag.Player)
        {
            test = false;
            return;
        }
        test = true;
        var player = other.GetComponentInParent<playercontroller>();
        if (player == null)
        {
            if (!_warnedBody) Log.Warning("Ladder " + Name + ": " + other.Name + " is tagged Player but has no playercontroller");
            _warnedBody = true;
            return;
        }
        if (ladderTop == null || ladderBottom == null)
        {
            WarnPoints();
            return;
        }

        ControllerY = player.Transform.Position.Y;
        wantedLadderposition = PointAtHeight(ControllerY);

        player.climbdirection = direction;
        player.climbladder = true;
        player.ladderposition = wantedLadderposition;
        player.ladderforward = -Transform.Forward;
        player.ladderRotation = myrotation;
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        if (other.Tag == Names.Tag.Player)
        {
            _playerColliders = Math.Max(0, _playerColliders - 1);
            if (_playerColliders == 0)
            {
                var player = other.GetComponentInParent<playercontroller>();
                if (player != null) player.climbladder = false;
            }
        }
        test = false;
    }

    /// <summary>The point of the line from the bottom to the top point at height <paramref name="y"/>.</summary>
    public Vector3 PointAtHeight(float y)
    {
        Vector3 top = ladderTop!.Position, bottom = ladderBottom!.Position;
        delta = top - bottom;
        lengthDiagonal = MathF.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
        if (lengthDiagonal == 0f)
        {
            wantedX = bottom.X;
            wantedZ = bottom.Z;
        }
        else if (delta.Y == 0f)
        {
            // A level "ladder" has no height to follow: keep to its bottom point.
            if (!_warnedLevel) Log.Warning("Ladder " + Name + ": its top and bottom points are at the same height");
            _warnedLevel = true;
            lengthB = 0f;
            wantedX = bottom.X;
            wantedZ = bottom.Z;
        }
        else
        {
            lengthB = lengthDiagonal * (y - bottom.Y) / (top.Y - bottom.Y);
            wantedX = bottom.X + (top.X - bottom.X) * lengthB / lengthDiagonal;
            wantedZ = bottom.Z + (top.Z - bottom.Z) * lengthB / lengthDiagonal;
        }
        return new Vector3(wantedX, y, wantedZ);
    }

    private void WarnPoints()
    {
        if (!_warnedPoints) Log.Warning("Ladder " + Name + ": ladderTop or ladderBottom is not set; it does nothing");
        _warnedPoints = true;
    }
}
