using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// The warning before a soldier's first burst: while it takes aim at the player, a thin laser in the HUD palette's
/// laser colour (red, or a pale ice blue) runs from its muzzle to where it aims, brightening as the moment to fire comes. The lines come from
/// a pool made when the scene starts, so a fight allocates nothing.
/// </summary>
public sealed class AimLasers : Component
{
    public int lasers = 8;

    [NotCopied] private LineRenderer[] _lines = Array.Empty<LineRenderer>();
    [NotCopied] private TacticalSystem? _tactical;

    protected override void OnStart()
    {
        _tactical = TacticalSystem.Of(World);
        var palette = HudPalette.Of(World);
        _lines = HiddenLines.Make(this, "AimLaser", lasers, 0.028f, 0.014f, palette.Laser, palette.LaserEnd);
    }

    protected override void OnLateFrame()
    {
        int used = 0;
        var tactical = _tactical;
        var target = tactical?.Target;
        var palette = HudPalette.Of(World);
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
                line.StartColor = palette.Laser * (0.5f + 0.5f * k);
                line.EndColor = palette.LaserEnd;
                line.Visible = true;
                used++;
            }
        }
        for (int i = used; i < _lines.Length; i++)
            if (_lines[i].Visible) _lines[i].Visible = false;
    }
}
