using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Game.Player;

namespace DuskRaid.Desktop;

/// <summary>
/// Follows the scene's player frame by frame for the run report, so the report still tells of him once his death
/// has removed the rig: where he was last, his last health and hunger (never below 0), and that he died, of wounds
/// or of hunger. A new scene starts afresh; a scene without a player has none to tell.
/// </summary>
public sealed class PlayerWatch
{
    private int _load = -1;
    private playercontroller? _player;
    private bool _seen, _died, _crouched, _climbing;
    private Vector3 _position;
    private float _yaw, _health;
    private int _hunger;

    /// <summary>Takes the player's values of this frame, while he is still there.</summary>
    public void Observe(World world)
    {
        if (_load != world.Director.LoadCount)
        {
            _load = world.Director.LoadCount;
            _player = world.FindComponent<playercontroller>();
            _seen = _died = false;
        }
        var pc = _player;
        if (pc == null || !pc.IsAlive) return;
        _seen = true;
        var t = pc.Transform;
        _position = t.Position;
        var f = t.Forward;
        _yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        _health = MathF.Max(pc.hitpoints, 0f);
        _hunger = Math.Max(pc.Hunger_time, 0);
        _died |= !(pc.hitpoints > 0f) || pc.Hunger_time <= 0;
        _crouched = pc.crouching;
        _climbing = pc.rotatescript?.climbing ?? pc.climbladder;
    }

    /// <summary>The player as last seen in this scene, or null when it has none.</summary>
    /// <summary>The scene's player has died (of wounds or of hunger) since the scene came.</summary>
    public bool Died => _seen && _died;

    public RunReport.Player? Last =>
        _seen ? new RunReport.Player(_position.X, _position.Y, _position.Z, _yaw, _health, _hunger, !_died, _crouched, _climbing) : null;
}
