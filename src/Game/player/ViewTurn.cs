using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Game.State;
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

    /// <summary>Flipped by each press of the Escape key; while set the cursor is free.</summary>
    public bool stop;

    /// <summary>Preference key of the mouse look: degrees of turn per pixel of mouse travel, unaimed.</summary>
    public const string MouseSensitivityKey = "MouseSensitivity";

    public const float DefaultMouseSensitivity = 0.1f;

    /// <summary>The mouse sensitivities a hand can play with: below the least a sweep across the desk barely turns the
    /// view, above the most one pixel turns it by more than a degree.</summary>
    public const float MinMouseSensitivity = 0.01f, MaxMouseSensitivity = 1f;

    /// <summary>The usable range as the game's messages name it: "0.01 to 1".</summary>
    public static string MouseSensitivityRange =>
        MinMouseSensitivity.ToString(System.Globalization.CultureInfo.InvariantCulture) + " to "
        + MaxMouseSensitivity.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>True for a sensitivity within <see cref="MinMouseSensitivity"/> to <see cref="MaxMouseSensitivity"/>.</summary>
    public static bool IsUsableMouseSensitivity(float degreesPerPixel) =>
        degreesPerPixel >= MinMouseSensitivity && degreesPerPixel <= MaxMouseSensitivity;

    /// <summary>Degrees per pixel of mouse travel at normal sensitivity (aiming scales it like the stick).</summary>
    public float mouseSensitivity = DefaultMouseSensitivity;

    /// <summary>The vertical look is turned over: pushing the mouse or the stick forward looks down.</summary>
    public bool invertY;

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
    [NotCopied] private ControlBindings? _scaleOf;
    [NotCopied] private int _scaleVersion = -1;
    [NotCopied] private float _mouseScaleX, _mouseScaleY;
    [NotCopied] private bool _levelPauses;
    [NotCopied] private IObjectiveController? _objectives;
    [NotCopied] private PadAim? _padAim;

    protected Controls Controls => _controls ??= Controls.Of(World);

    protected override void OnStart()
    {
        _controls = Controls.Of(World);
        _input = World.GetSystem<InputSystem>();
        originalRotation = Transform.LocalRotation;
        tRotation = originalRotation;
        _levelPauses = PlayedLevel.Find(World) != null;
        _objectives = World.FindComponent<IObjectiveController>();
        mouseSensitivity = World.GetSystem<SavedMouseSensitivity>().Read();
        _padAim = World.GetSystem<PadAim>();
    }

    /// <summary>
    /// Splits a look axis into its two sources. The stick part (in axis units, to be turned by the sensitivity and
    /// eased as before) and the mouse part, already in degrees, which the view takes whole within the frame: a
    /// mouse is a position, and easing it only makes the view lag behind the hand.
    /// </summary>
    protected (float Stick, float MouseDegrees) Look(string axis, bool vertical, float sensitivity)
    {
        var controls = Controls;
        float flip = vertical && invertY ? -1f : 1f;
        float raw = controls.GetAxisRaw(axis) * flip;
        var aim = _padAim ??= World.GetSystem<PadAim>();
        if (aim.Active && sensitivity != 0f) raw = aim.Adjust(raw * sensitivity, vertical, controls.GetButton("Aim"), Clock.DeltaTime) / sensitivity;
        var input = _input ??= World.GetSystem<InputSystem>();
        if (!input.CursorLocked) return (raw, 0f);
        MouseScales(controls.Bindings);
        float pixels = (vertical ? -input.MouseDelta.Y : input.MouseDelta.X) * flip;
        float scale = vertical ? _mouseScaleY : _mouseScaleX;
        if (pixels == 0f || scale == 0f) return (raw, 0f);
        float scaleOfNormal = normalSens != 0f ? sensitivity / normalSens : 1f;
        return (raw - pixels * scale, pixels * mouseSensitivity * scaleOfNormal);
    }

    /// <summary>How much of a look axis one pixel of mouse travel gives, from the control scheme.</summary>
    private void MouseScales(ControlBindings bindings)
    {
        if (ReferenceEquals(_scaleOf, bindings) && _scaleVersion == bindings.Version) return;
        _scaleOf = bindings;
        _scaleVersion = bindings.Version;
        _mouseScaleX = _mouseScaleY = 0f;
        var items = bindings.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Kind == BindingKind.MouseMotionX && items[i].Name == "Mouse X") _mouseScaleX += items[i].Scale;
            else if (items[i].Kind == BindingKind.MouseMotionY && items[i].Name == "Mouse Y") _mouseScaleY += items[i].Scale;
        }
    }

    /// <summary>
    /// Outside a level with a pause menu, each press of Escape flips <see cref="stop"/> once, however long the key is held. The cursor is captured while the view turns and
    /// released while stopped, and also while a pause menu or an end panel is up (they need the pointer).
    /// </summary>
    protected void UpdateCursor()
    {
        var input = _input ??= World.GetSystem<InputSystem>();
        // In a level the controller's pause menu answers Escape: it frees the cursor and takes it back on resume.
        if (input.GetKeyDown(Key.Escape) && !_levelPauses) stop = !stop;
        // an objective level keeps the status-on flag down, so it says itself when its menu or panel needs the pointer
        input.CursorLocked = !stop && GameManager.Instance.GameStatusOn != 1 && _objectives is not { HoldsPointer: true };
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
