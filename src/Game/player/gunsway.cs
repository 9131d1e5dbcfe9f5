using System.Numerics;
using DuskRaid.Engine;

namespace DuskRaid.Game.Player;

/// <summary>
/// On the weapon rig: it lags slightly behind turns of the view and settles back. The change of <see cref="root"/>'s
/// angles since the last frame sets a small target rotation that the rig eases toward.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class gunsway : Component
#pragma warning restore CS8981
{
    public Transform? root;
    public float speed = 3f;
    public float x, y, oldY, oldX;

    protected override void OnStart()
    {
        if (root == null) return;
        var e = root.EulerAngles;
        oldX = e.X;
        oldY = e.Y;
    }

    protected override void OnFrame()
    {
        if (root == null) return;
        var e = root.EulerAngles;
        x = MathX.DeltaAngle(oldX, e.X) / 100f;
        y = MathX.DeltaAngle(oldY, e.Y) / 150f;
        var current = Transform.LocalRotation;
        // the raw components as the design sets them; normalised so the slerp works on a true rotation
        var target = Quaternion.Normalize(new Quaternion(x, y, current.Z, current.W));
        Transform.LocalRotation = MathX.Slerp(current, target, Clock.DeltaTime * speed);
        oldX = e.X;
        oldY = e.Y;
    }
}
