using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// The player's controls as the weapons and the weapon inventory read them. While a pause menu or an end panel is
/// up, or the cursor is free (the player is pointing at the interface), they read nothing, so clicking a panel's
/// button fires no shot, throws nothing and switches nothing. A control that was held while they were blocked
/// stays dead until it is let go: the press that clicked "Resume" never reaches a gun, even when the game has
/// resumed before the button comes up.
/// </summary>
public sealed class WeaponInput : WorldSystem
{
    /// <summary>How far an axis must go for its control to count as held (a trigger or a stick).</summary>
    public const float HeldAxis = 0.1f;

    // Each control asked for once is watched from then on, whether or not a weapon reads it that frame.
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private readonly List<bool> _swallowed = new();
    private Controls? _controls;
    private InputSystem? _input;

    /// <summary>Right after the controls have read the devices, before the interface's clicks and the weapons' steps.</summary>
    public override int Order => Controls.SystemOrder + 1;

    public static WeaponInput Of(World world) => world.GetSystem<WeaponInput>();

    private Controls Controls => _controls ??= Controls.Of(World);

    /// <summary>True while the weapons must ignore the player: a menu or end panel is up, or the cursor is free.</summary>
    public bool Blocked => GameManager.Instance.GameStatusOn == 1 || !(_input ??= World.GetSystem<InputSystem>()).CursorLocked;

    /// <summary>A named button held (or its axis past <see cref="HeldAxis"/>), unless blocked or held since a blocked frame.</summary>
    public bool GetButton(string name) => Live(name) && Active(name);

    /// <summary>A named button that went down this frame, unless blocked.</summary>
    public bool GetButtonDown(string name) => Live(name) && Controls.GetButtonDown(name);

    /// <summary>A named axis, eased; 0 while blocked.</summary>
    public float GetAxis(string name) => Blocked ? 0f : Controls.GetAxis(name);

    /// <summary>The mouse wheel's turn this frame; 0 while blocked.</summary>
    public float MouseWheel => Blocked ? 0f : (_input ??= World.GetSystem<InputSystem>()).MouseWheel;

    protected override void OnFrameStart()
    {
        bool blocked = Blocked;
        for (int i = 0; i < _names.Count; i++)
        {
            bool held = Active(_names[i]);
            _swallowed[i] = held && (_swallowed[i] || blocked);
        }
    }

    /// <summary>Whether the control may reach a weapon now; a held control met while blocked is swallowed until let go.</summary>
    private bool Live(string name)
    {
        if (!_index.TryGetValue(name, out int i))
        {
            i = _names.Count;
            _index.Add(name, i);
            _names.Add(name);
            _swallowed.Add(false);
        }
        if (Blocked)
        {
            if (Active(name)) _swallowed[i] = true;
            return false;
        }
        return !_swallowed[i];
    }

    private bool Active(string name) => Controls.GetButton(name) || Controls.GetAxisRaw(name) > HeldAxis;
}
