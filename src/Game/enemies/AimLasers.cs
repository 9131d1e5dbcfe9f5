using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// The warning before a soldier's first burst: while it takes aim at the player, a thin red laser runs from its
/// muzzle to where it aims, brightening as the moment to fire comes. The lines come from
/// a pool made when the scene starts, so a fight allocates nothing.
/// </summary>
public sealed class AimLasers : Component
{
    public int lasers = 8;

    private static readonly Color Beam = new(1f, 0.1f, 0.06f, 0.9f);
    private static readonly Color BeamEnd = new(1f, 0.12f, 0.08f, 0.35f);

    [NotCopied] private LineRenderer[] _lines = Array.Empty<LineRenderer>();
    [NotCopied] private TacticalSystem? _tactical;

    protected override void OnStart()
    {
        _tactical = TacticalSystem.Of(World);
        _lines = HiddenLines.Make(this, "AimLaser", lasers, 0.028f, 0.014f, Beam, BeamEnd);
    }

    protected override void OnLateFrame()
    {
        int used = 0;
        var tactical = _tactical;
        var target = tactical?.Target;
        if (tactical != null && target != null)
        {
            var aimAt = target.Transform.Position + Vector3.UnitY * tactical.TargetAimHeight;
            var soldiers = tactical.Soldiers;
            for (int i = 0; i < soldiers.Count && used < _lines.Length; i++)
            {
                var s = soldiers[i];
                var aim = s.Aim;
                if (s.IsDead || aim == null || !aim.AimingUp) continue;
                var line = _lines[used];
                var from = s.Muzzle;
                line.SetPosition(0, from);
                line.SetPosition(1, aimAt);
                // Brighter as the shot draws near.
                float k = 1f - Math.Clamp(aim.AimLeft / MathF.Max(aim.aimUpTime, 0.01f), 0f, 1f);
                line.StartColor = Beam * (0.5f + 0.5f * k);
                line.Visible = true;
                used++;
            }
        }
        for (int i = used; i < _lines.Length; i++)
            if (_lines[i].Visible) _lines[i].Visible = false;
    }
}
