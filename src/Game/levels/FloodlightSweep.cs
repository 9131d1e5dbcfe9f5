using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Levels;

/// <summary>
/// Swings a tower's floodlight to and fro across the yard: the head turns about the vertical by
/// <see cref="Sweep"/> degrees either side of <see cref="CenterYaw"/>, tilted down by <see cref="Pitch"/>, and its
/// light moves to where the beam meets the ground.
/// </summary>
public sealed class FloodlightSweep : Component
{
    public float CenterYaw, Sweep = 35f, Pitch = 17f;
    /// <summary>Seconds for one swing there and back; <see cref="Phase"/> in [0, 1) staggers towers.</summary>
    public float Period = 14f, Phase;
    /// <summary>The light that makes the pool on the ground.</summary>
    public Light? Pool;
    /// <summary>How high over the beam's spot on the ground the pool's light hangs.</summary>
    public float PoolHeight = 1.6f;

    /// <summary>The head's yaw at a game time, degrees.</summary>
    public float YawAt(double time) => CenterYaw + Sweep * MathF.Sin((float)((time / Period + Phase) * Math.Tau));

    protected override void OnStart() => Apply();
    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var t = Transform;
        t.Rotation = MathX.AngleAxis(YawAt(Clock.Time), Vector3.UnitY) * MathX.AngleAxis(Pitch, Vector3.UnitX);
        if (Pool == null) return;
        var from = t.Position;
        var dir = t.Forward;
        float along = dir.Y < -0.05f ? from.Y / -dir.Y : 20f;
        var spot = from + dir * along;
        Pool.Transform.Position = new Vector3(spot.X, PoolHeight, spot.Z);
    }
}
