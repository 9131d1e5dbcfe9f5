using DuskRaid.Engine;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The torch: a club in a pinch (random blows from <see cref="fireAnims"/> with random swishes, only "Fire1" and
/// "ThrowGrenade") and a real light. Its beam is a light carried to where the view points: a little short of the
/// first thing the beam meets, or its full reach, so the pool of light lies on the wall or floor the player looks at.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class flashlight : StrikeWeapon
#pragma warning restore CS8981
{
    public List<string> fireAnims = new();
    /// <summary>The light of the beam.</summary>
    public Light? beam;
    public float beamRange = 16f;
    /// <summary>How far in front of what it meets the beam's light stands.</summary>
    public float beamStandOff = 0.8f;

    [NotCopied] private PhysicsSystem? _physics;

    protected override string PickBlow() => Pick(fireAnims);

    protected override void OnLateFrame()
    {
        if (beam == null || rayfirer == null) return;
        var from = rayfirer.Position;
        var dir = rayfirer.Forward;
        _physics ??= this.Physics();
        var mask = weaponfirer?.mask ?? LayerMask.Default;
        float reach = _physics.Raycast(from, dir, out var hit, beamRange, mask) ? hit.Distance : beamRange;
        beam.Transform.Position = from + dir * MathF.Max(0.3f, reach - beamStandOff);
        // the pool dims a little with distance, as a torch's does
        beam.Intensity = 2.2f * (1f - 0.45f * reach / beamRange);
    }
}
