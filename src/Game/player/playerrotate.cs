using System.Numerics;
using DuskRaid.Engine;

namespace DuskRaid.Game.Player;

#pragma warning disable CS8981 // the game's own lower-case component name
/// <summary>
/// Turns the player's body left and right from "Mouse X", with a kick that is added to the turn, eased back
/// and answered by the player pulling the other way; while climbing it faces the body along the ladder.
/// </summary>
public sealed class playerrotate : ViewTurn
#pragma warning restore CS8981
{
    public float sensitivityX = 6f;
    public float minimumX = -360f;
    public float maximumX = 360f;

    /// <summary>Accumulated yaw in degrees.</summary>
    public float rotationX;

    /// <summary>Set by the player's body every frame.</summary>
    public bool climbing;

    /// <summary>Kick per frame (a scene value).</summary>
    public float offsetX;

    public float totalOffsetX;

    /// <summary>Direction to face on a ladder; set by the player's body.</summary>
    public Vector3 ladderforward;

    public Quaternion ladderrotation = Quaternion.Identity;

    [NotCopied] private bool _warnedLadder;

    /// <summary>Wraps the angle once by a full turn, then clamps it to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return PlayerMath.Clamp(angle, min, max);
    }

    protected override void OnFrame()
    {
        var controls = Controls;
        float dt = Clock.DeltaTime;

        UpdateCursor();

        sensitivityX = controls.GetButton("Aim") ? aimSens : normalSens;
        var (stick, mouse) = Look("Mouse X", false, sensitivityX);
        float look = stick * sensitivityX + mouse;
        rotationX += look;

        float reset = totalOffsetX > 0f
            ? PlayerMath.Clamp(resetSpeed * dt, 0f, totalOffsetX)
            : PlayerMath.Clamp(-resetSpeed * dt, totalOffsetX, 0f);
        if (resetDelay > 0f)
        {
            resetDelay = PlayerMath.Clamp(resetDelay - dt, 0f, resetDelay);
            reset = 0f;
        }

        if (Random.Value < 0.5f) offsetX = -offsetX;

        if ((totalOffsetX >= 0f && totalOffsetX < maxKickback) || (totalOffsetX > -maxKickback && totalOffsetX <= 0f))
            totalOffsetX += offsetX;
        else
            resetDelay *= 0.5f;

        rotationX = ClampAngle(rotationX, minimumX, maximumX) + offsetX - reset;
        if (look < 0f) totalOffsetX += look;
        totalOffsetX = MathF.Max(totalOffsetX - reset, 0f);

        if (climbing && FaceLadder()) rotationX = 0f;
        else tRotation = originalRotation * MathX.AngleAxis(rotationX, Vector3.UnitY);

        // The mouse's share of the turn is taken at once; the rest eases in.
        var from = climbing || mouse == 0f ? Transform.LocalRotation : Transform.LocalRotation * MathX.AngleAxis(mouse, Vector3.UnitY);
        Transform.LocalRotation = MathX.Slerp(from, tRotation, TurnFactor(totalOffsetX, dt));
    }

    /// <summary>Takes the ladder's facing as the new rest rotation. A facing without a level part keeps the old one.</summary>
    private bool FaceLadder()
    {
        var flat = new Vector3(ladderforward.X, 0f, ladderforward.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            if (!_warnedLadder) Log.Warning("playerrotate on " + Name + ": the ladder gives no direction to face; the body keeps its heading");
            _warnedLadder = true;
            return false;
        }
        ladderrotation = MathX.LookRotation(flat, Vector3.UnitY);
        // The facing is a world direction; the body turns in its parent's frame.
        var parent = Transform.Parent;
        tRotation = parent == null ? ladderrotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * ladderrotation);
        originalRotation = tRotation;
        return true;
    }
}
