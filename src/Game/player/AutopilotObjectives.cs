using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.Player;

/// <summary>
/// What the autopilot plays for in an objective level: the current objective's finish point to walk to (for an area
/// to clear, the nearest of its soldiers still standing, so the bot meets them). The fighting on the way and the end
/// of the run are the autopilot's own.
/// </summary>
public sealed class AutopilotObjectives
{
    [NotCopied] private IObjectiveController? _controller;
    [NotCopied] private long _lookedAt = -1;

    /// <summary>The scene's objective controller, looked up once per scene load; null in other levels.</summary>
    public IObjectiveController? Controller(World world)
    {
        if (_lookedAt != world.Director.LoadCount)
        {
            _lookedAt = world.Director.LoadCount;
            _controller = world.FindComponent<IObjectiveController>();
        }
        return _controller;
    }

    /// <summary>True while the bot should keep its hands off: the objective level's pause menu is up or it has ended.</summary>
    public bool Idle(World world) => Controller(world) is { } c && (c.PausedByMenu || c.LevelEnded);

    /// <summary>Where to walk for the current objective, from <paramref name="feet"/>; null when there is none to walk to.</summary>
    public Vector3? Goal(World world, Vector3 feet)
    {
        var point = Controller(world)?.CurrentObjective?.FinishPoint;
        if (point == null || !point.ActiveInHierarchy) return null;
        if (point.GetComponent<ObjectiveAreaClear>() is { } area)
        {
            Vector3? nearest = null;
            float best = float.MaxValue;
            foreach (var s in area.soldiers)
            {
                if (s == null || s.IsDead || s.SceneObject.IsDestroyed) continue;
                float d = Vector3.DistanceSquared(s.Transform.Position, feet);
                if (d < best)
                {
                    best = d;
                    nearest = s.Transform.Position;
                }
            }
            if (nearest != null) return nearest;
        }
        return point.Transform.Position;
    }
}
