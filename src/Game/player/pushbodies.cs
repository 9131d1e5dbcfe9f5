using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Game.Player;

#pragma warning disable CS8981 // the game's own lower-case component name
/// <summary>On the player: walking into a loose physics object shoves it along the walk; landing on one does not.</summary>
public sealed class pushbodies : Component, IMoverHitReceiver
#pragma warning restore CS8981
{
    /// <summary>Speed given to a shoved body per unit of the walk direction.</summary>
    public float pushPower = 2f;

    void IMoverHitReceiver.OnMoverHit(MoverHit hit)
    {
        var body = hit.Body;
        if (body == null || body.IsKinematic) return;
        Vector3 dir = hit.MoveDirection;
        if (dir.Y < -0.3f) return;
        body.Velocity = new Vector3(dir.X, 0f, dir.Z) * pushPower;
    }
}
