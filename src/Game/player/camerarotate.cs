using System.Numerics;
using DuskRaid.Engine;

namespace DuskRaid.Game.Player;

#pragma warning disable CS8981 // the game's own lower-case component name
/// <summary>
/// Turns the view up and down from "Mouse Y" on the recoil camera, with the same kick and settle as the body's
/// turn, a slow idle sway, and the kicks of weapon recoil and of being hurt ("dorecoil").
/// </summary>
public sealed class camerarotate : ViewTurn
#pragma warning restore CS8981
{
    public float sensitivityY = 6f;
    public float minimumY = -70f;
    public float maximumY = 70f;

    /// <summary>Accumulated pitch in degrees; positive looks up. Firearms add their recoil here.</summary>
    public float rotationY;

    public float offsetY;
    public float totalOffsetY;
    public float idleSway = 0.01f;

    private static readonly Vector3 Left = -Vector3.UnitX;

    public static float ClampAngle(float angle, float min, float max) => playerrotate.ClampAngle(angle, min, max);

    /// <summary>A kick of the view (recoil, a hit): the pitch rises by twice the amount per second of this frame.</summary>
    public void dorecoil(float amount)
    {
        if (!float.IsFinite(amount)) return;
        rotationY += 2f * amount * Clock.DeltaTime;
    }

    protected override void OnFrame()
    {
        var controls = Controls;
        float dt = Clock.DeltaTime;

        UpdateCursor();

        if (controls.GetButton("Aim"))
        {
            sensitivityY = aimSens;
            idleSway = 0f;
        }
        else
        {
            sensitivityY = normalSens;
            idleSway = 0.01f;
        }

        var (stick, mouse) = Look("Mouse Y", true, sensitivityY);
        float look = stick * sensitivityY + mouse;
        // Past the pitch limits the mouse turns nothing.
        mouse = PlayerMath.Clamp(mouse, minimumY - rotationY, maximumY - rotationY);
        rotationY += look;

        float reset = PlayerMath.Clamp(resetSpeed * dt, 0f, totalOffsetY);
        if (resetDelay > 0f)
        {
            resetDelay = PlayerMath.Clamp(resetDelay - dt, 0f, resetDelay);
            reset = 0f;
        }

        if (totalOffsetY < maxKickback) totalOffsetY += offsetY;
        else
        {
            offsetY = 0f;
            resetDelay *= 0.5f;
        }

        rotationY = ClampAngle(rotationY, minimumY, maximumY) + offsetY - reset;
        if (look < 0f) totalOffsetY += look;
        rotationY += (float)Math.Sin(Clock.Time) * idleSway;
        totalOffsetY = MathF.Max(totalOffsetY - reset, 0f);

        tRotation = originalRotation * MathX.AngleAxis(rotationY, Left);

        var t = Transform;
        // The mouse's share of the turn is taken at once (within the pitch limits); the rest eases in.
        var from = mouse == 0f ? t.LocalRotation : t.LocalRotation * MathX.AngleAxis(mouse, Left);
        var q = MathX.Slerp(from, tRotation, TurnFactor(totalOffsetY, dt));
        Vector3 now = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(MathX.ToEuler(q).X, now.Y, now.Z);
    }
}
