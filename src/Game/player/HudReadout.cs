using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Player;

/// <summary>
/// The HUD's bars: their numbers, health and the hunger reserve, 0 to 100, written only when they change, and their
/// fills in the HUD palette's colours, so a change of palette shows at once.
/// </summary>
public sealed class HudReadout : Component
{
    private static readonly string[] Numbers = MakeNumbers();

    public playercontroller? player;
    public Label? health;
    public Label? hunger;
    public Image? healthBar;
    public Image? hungerBar;

    private int _shownHealth = int.MinValue, _shownHunger = int.MinValue;

    /// <summary>Unset, the player is the body of the rig the HUD hangs under.</summary>
    protected override void OnStart() =>
        player ??= Transform.Parent?.SceneObject.GetComponentInChildren<playercontroller>(includeInactive: true);

    protected override void OnLateFrame()
    {
        var palette = HudPalette.Of(World);
        if (healthBar != null) healthBar.Color = palette.Health;
        if (hungerBar != null) hungerBar.Color = palette.Hunger;
        if (player == null || !player.IsAlive) return;
        Show(health, (int)MathF.Ceiling(player.hitpoints), ref _shownHealth);
        Show(hunger, player.Hunger_time, ref _shownHunger);
    }

    private static void Show(Label? label, int value, ref int shown)
    {
        value = Math.Clamp(value, 0, 100);
        if (label == null || value == shown) return;
        shown = value;
        label.Text = Numbers[value];
    }

    private static string[] MakeNumbers()
    {
        var n = new string[101];
        for (int i = 0; i <= 100; i++) n[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }
}

/// <summary>
/// The controls hint on a level: each item dims once the player has done it (moved, looked, run, jumped,
/// crouched), and the panel fades away for the rest of the level when all are done, or <see cref="linger"/>
/// seconds after the player first got going at the latest, so a player who knows the game is not kept reading it.
/// Fighting counts as getting going: a player who stands his ground and shoots, aims, reloads or throws without
/// touching what the hint shows sees it go all the same, instead of having it on screen for the whole fight.
/// </summary>
public sealed class HintFade : Component
{
    public const int Move = 0, Look = 1, Run = 2, Jump = 3, Crouch = 4, ItemCount = 5;

    /// <summary>The item labels, in the order of the constants above.</summary>
    public Label?[] items = new Label?[ItemCount];

    /// <summary>The group whose opacity fades the whole panel.</summary>
    public Group? group;

    public float linger = 20f;
    public float fadeTime = 1.2f;

    /// <summary>Opacity of an item once done.</summary>
    public const float DoneAlpha = 0.35f;

    private readonly bool[] _done = new bool[ItemCount];
    private float _sinceFirstMove = -1f;

    public bool Done(int item) => _done[item];

    /// <summary>True once the panel has started to fade (or is gone).</summary>
    public bool Fading { get; private set; }

    protected override void OnFrame()
    {
        var c = Controls.Of(World);
        bool moving = c.GetAxisRaw("Horizontal") != 0f || c.GetAxisRaw("Vertical") != 0f;
        if (moving) Mark(Move);
        if (c.GetAxisRaw("Mouse X") != 0f || c.GetAxisRaw("Mouse Y") != 0f) Mark(Look);
        if (moving && c.GetButton("Fire2")) Mark(Run);
        if (c.GetButtonDown("Jump")) Mark(Jump);
        if (c.GetButtonDown("Crouch")) Mark(Crouch);
        if (_sinceFirstMove < 0f && Fights(c)) _sinceFirstMove = 0f;

        if (_sinceFirstMove >= 0f) _sinceFirstMove += Clock.DeltaTime;
        if (!Fading && (AllDone() || _sinceFirstMove >= linger)) Fading = true;
        if (Fading && group != null && group.Alpha > 0f)
            group.Alpha -= fadeTime > 0f ? Clock.DeltaTime / fadeTime : 1f;
    }

    private void Mark(int item)
    {
        if (_sinceFirstMove < 0f) _sinceFirstMove = 0f;
        if (_done[item]) return;
        _done[item] = true;
        if (items[item] is { } label) label.Color = label.Color.WithAlpha(DoneAlpha);
    }

    /// <summary>The controls of the fight itself, none of which the hint shows.</summary>
    private static readonly string[] FightControls = ["Fire1", "Aim", "Reload", "ThrowGrenade", "Melee"];

    private static bool Fights(Controls c)
    {
        foreach (string control in FightControls)
            if (c.GetButton(control)) return true;
        return false;
    }

    private bool AllDone()
    {
        foreach (bool d in _done)
            if (!d) return false;
        return true;
    }
}
