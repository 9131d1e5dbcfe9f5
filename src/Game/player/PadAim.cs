using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Player;

/// <summary>
/// The game's use of the aim assist: for a player on the gamepad, the living soldier nearest the aim line (its chest,
/// within <see cref="Range"/> metres and in front of the view) slows the look stick over it and, while aiming down the
/// sights, pulls the view gently toward it. Mouse look is never touched, and with the assist off nothing changes.
/// </summary>
public sealed class PadAim : WorldSystem
{
    /// <summary>Metres beyond which a soldier is not helped toward.</summary>
    public const float Range = 60f;

    /// <summary>Height of a soldier's chest above its feet, metres.</summary>
    public const float ChestHeight = 1.3f;

    private long _frame = -1;
    private Vector2? _target;

    /// <summary>The assist's settings; off unless the player turned it on.</summary>
    public AimAssist Assist { get; } = new();

    public static PadAim Of(World world) => world.GetSystem<PadAim>();

    /// <summary>The assist is on and the player is on the gamepad: only then does <see cref="Adjust"/> change the look.</summary>
    public bool Active => Assist.Enabled && Controls.Of(World).GamepadLastUsed;

    /// <summary>
    /// One look axis of the stick, in degrees this frame (yaw right or pitch up), with the assist applied when the player
    /// is on the gamepad.
    /// </summary>
    public float Adjust(float degrees, bool vertical, bool aiming, float dt)
    {
        if (!Active) return degrees;
        var look = vertical ? new Vector2(0f, degrees) : new Vector2(degrees, 0f);
        var adjusted = Assist.Adjust(look, Target(), aiming, dt);
        return vertical ? adjusted.Y : adjusted.X;
    }

    /// <summary>Where the soldier nearest the aim lies from it this frame, in degrees right and up; null when none is in front.</summary>
    public Vector2? Target()
    {
        if (_frame == World.Clock.FrameCount) return _target;
        _frame = World.Clock.FrameCount;
        _target = null;
        var camera = World.GetSystem<RenderSystem>().MainCamera;
        if (camera == null || !camera.IsAlive) return null;
        var view = camera.Transform;
        Vector3 eye = view.Position, forward = view.Forward, right = view.Right, up = view.Up;
        float best = float.MaxValue;
        var soldiers = TacticalSystem.Of(World).Soldiers;
        for (int i = 0; i < soldiers.Count; i++)
        {
            var s = soldiers[i];
            if (!s.IsAlive || s.IsDead) continue;
            Vector3 to = s.Transform.Position + new Vector3(0f, ChestHeight, 0f) - eye;
            float ahead = Vector3.Dot(to, forward);
            if (ahead <= 0f || to.LengthSquared() > Range * Range) continue;
            float x = Vector3.Dot(to, right), y = Vector3.Dot(to, up);
            var offset = new Vector2(MathX.Rad2Deg * MathF.Atan2(x, ahead), MathX.Rad2Deg * MathF.Atan2(y, MathF.Sqrt(x * x + ahead * ahead)));
            if (offset.LengthSquared() < best)
            {
                best = offset.LengthSquared();
                _target = offset;
            }
        }
        return _target;
    }
}
