using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.Player;

/// <summary>
/// What the two view components share: aim and normal sensitivity, the stop flag the Escape key flips with the
/// cursor capture, the kick-and-settle settings, and the smoothed turn toward the target rotation.
/// </summary>
public abstract class ViewTurn : Component
{
    public float aimSens = 2f;
    public float normalSens = 6f;

    /// <summary>Flipped every frame the Escape key is held; while set the cursor is free.</summary>
    public bool stop;

    public float resetSpeed = 1f;
    public float resetDelay;
    public float maxKickback;
    public float smoothFactor = 2f;
    public Quaternion tRotation = Quaternion.Identity;

    /// <summary>The rest rotation the turn is added to (the local rotation at the first frame).</summary>
    public Quaternion originalRotation = Quaternion.Identity;

    [NotCopied] private Controls? _controls;
    [NotCopied] private InputSystem? _input;
    [NotCopied] private bool _warnedSmooth;

    protected Controls Controls => _controls ??= Controls.Of(World);

    protected override void OnStart()
    {
        _controls = Controls.Of(World);
        _input = World.GetSystem<InputSystem>();
        originalRotation = Transform.LocalRotation;
        tRotation = originalRotation;
    }

    /// <summary>
    /// Escape flips <see cref="stop"/> every frame it is held. The cursor is captured while the view turns and
    /// released while stopped, and also while a pause menu or an end panel is up (they need the pointer).
    /// </summary>
    protected void UpdateCursor()
    {
        var input = _input ??= World.GetSystem<InputSystem>();
        if (input.GetKey(Key.Escape)) stop = !stop;
        input.CursorLocked = !stop && GameManager.Instance.GameStatusOn != 1;
    }

    /// <summary>How far this frame's turn goes toward the target: faster while a kick is being settled.</summary>
    protected float TurnFactor(float totalOffset, float dt)
    {
        float smooth = smoothFactor;
        if (!(smooth > 0f) || !float.IsFinite(smooth))
        {
            if (!_warnedSmooth) Log.Warning(GetType().Name + " on " + Name + ": smoothFactor must be above 0; 1 is used");
            _warnedSmooth = true;
            smooth = 1f;
        }
        float k = PlayerMath.Clamp(totalOffset * smooth, 1f, smooth);
        return k * dt * 25f / smooth;
    }
}
