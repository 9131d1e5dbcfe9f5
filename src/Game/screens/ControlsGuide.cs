using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;

namespace DuskRaid.Game.Screens;

/// <summary>One line of the controls guide: what the player does, and how on each kind of device.</summary>
public readonly record struct ControlsRow(string Action, string Keyboard, string Gamepad);

/// <summary>
/// The controls the game answers to today, written out from the control scheme itself: the help screen, the
/// in-level hint and the README's table all come from here, so they cannot drift from the bindings. A control
/// joins the guide when something in the game reads it.
/// </summary>
public static class ControlsGuide
{
    /// <summary>Pauses a level and frees the mouse pointer, and resumes (read by the view and the level, not the scheme).</summary>
    public const Key CursorKey = Key.Escape;

    public static IReadOnlyList<ControlsRow> Rows(ControlBindings b)
    {
        string forwardKey = FirstKeyOf(b, "Vertical", positive: true);
        string jumpKey = b.Describe("Jump", gamepad: false), jumpPad = b.Describe("Jump", gamepad: true);
        return
        [
            new("Move", b.DescribeAxes("Horizontal", "Vertical", gamepad: false), b.DescribeAxes("Horizontal", "Vertical", gamepad: true)),
            new("Look", b.DescribeAxes("Mouse X", "Mouse Y", gamepad: false), b.DescribeAxes("Mouse X", "Mouse Y", gamepad: true)),
            new("Run (hold, moving forward)", b.Describe("Fire2", gamepad: false), b.Describe("Fire2", gamepad: true)),
            new("Jump", jumpKey, jumpPad),
            new("Crouch (toggle)", b.Describe("Crouch", gamepad: false), b.Describe("Crouch", gamepad: true)),
            new("Climb a ladder", jumpKey + " onto it, then hold " + forwardKey, jumpPad + " onto it, then push the left stick forward"),
            new("Fire", b.Describe("Fire1", gamepad: false), b.Describe("Fire1", gamepad: true)),
            new("Aim down the sights", b.Describe("Aim", gamepad: false), b.Describe("Aim", gamepad: true)),
            new("Reload", b.Describe("Reload", gamepad: false), b.Describe("Reload", gamepad: true)),
            new("Throw a grenade", b.Describe("ThrowGrenade", gamepad: false), b.Describe("ThrowGrenade", gamepad: true)),
            new("Knife", b.Describe("Melee", gamepad: false), b.Describe("Melee", gamepad: true)),
            new("First / second gun", First(b.Describe("SelectWeapon1", gamepad: false)) + " / " + First(b.Describe("SelectWeapon2", gamepad: false))
                + ", or the mouse wheel", Pair(b.Describe("SelectWeapon1", gamepad: true), b.Describe("SelectWeapon2", gamepad: true))),
            new("Weapon grid (move to choose, fire picks)", b.Describe("Inventory", gamepad: false), b.Describe("Inventory", gamepad: true)),
            new("Pause and free the mouse pointer", ControlBinding.KeyName(CursorKey) + " (again to resume)", ""),
        ];
    }

    /// <summary>
    /// The short form for the in-level hint, on the keyboard and mouse ("W A S D move", "Space jump"...) or on the
    /// gamepad ("left stick move", "A jump"...): the first way on that device, "not bound" where there is none.
    /// </summary>
    public static IReadOnlyList<string> HintItems(ControlBindings b, bool gamepad = false) =>
    [
        Way(b.DescribeAxes("Horizontal", "Vertical", gamepad)) + " move",
        Way(b.DescribeAxes("Mouse X", "Mouse Y", gamepad)) + " look",
        Way(b.Describe("Fire2", gamepad)) + " run",
        Way(b.Describe("Jump", gamepad)) + " jump",
        Way(b.Describe("Crouch", gamepad)) + " crouch",
    ];

    private static string Way(string ways) => ways.Length == 0 ? ControlBinding.Unbound : First(ways);

    /// <summary>The guide as the README's Markdown table.</summary>
    public static string MarkdownTable(ControlBindings b)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("| Action | Keyboard and mouse | Gamepad |\n|---|---|---|\n");
        foreach (var r in Rows(b)) sb.Append("| ").Append(r.Action).Append(" | ").Append(r.Keyboard).Append(" | ").Append(r.Gamepad).Append(" |\n");
        return sb.ToString();
    }

    /// <summary>Two controls' first ways as "1 / 2"; empty when neither has one (a missing one reads "not bound").</summary>
    private static string Pair(string one, string two) =>
        one.Length == 0 && two.Length == 0 ? "" : Way(one) + " / " + Way(two);

    private static string First(string ways)
    {
        int i = ways.IndexOf(" or ", StringComparison.Ordinal);
        return i < 0 ? ways : ways[..i];
    }

    private static string FirstKeyOf(ControlBindings b, string axis, bool positive)
    {
        foreach (var x in b.Of(axis))
            if (x.Kind == BindingKind.KeyAxis) return ControlBinding.KeyName((Key)(positive ? x.Code : x.NegativeCode));
        return "forward";
    }
}
