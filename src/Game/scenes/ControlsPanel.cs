/*
 * Lays out the controls overlay and wires its buttons to methods of one ControlsScreen. Build
 * makes the overlay and that component first, because the actions added later take the screen as
 * their target. It then walks ControlsScreen.Layout in two columns, and Slot records each binding
 * and its button in two parallel lists on the screen. The three dialog helpers hand the screen the
 * objects it has to reach and leave them hidden. Build returns the overlay hidden too, so the
 * caller must activate the veil.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// Builds the controls screen as an overlay named "Controls" on a canvas: the actions in two columns, each with a
/// button for its keyboard-and-mouse binding and one for its gamepad binding, the status line, Reset and Close,
/// the listening prompt and the conflict dialog over them.
/// </summary>
public static class ControlsPanel
{
    public const string ObjectName = "Controls";
    public static readonly Vector2 Size = new(1180f, 620f);

    /// <summary>
    /// A column is (1180 - 2 * 30 - 40) / 2 = 540 wide, and the action, two slots and two cell gaps
    /// fill it exactly: 196 + 324 + 20. Widening one of them means narrowing another, or the row
    /// spills out of its column.
    /// </summary>
    private const float Margin = 30f, Gap = 40f, CellGap = 10f, RowHeight = 40f, RowGap = 6f;
    private const float ActionWidth = 196f, SlotWidth = 162f;
    /// <summary>
    /// Measured from the panel's top, y growing downward. Rows step by 46, so nine rows end at 116
    /// + 9 * 46 - 6 = 524, just above the status line at 526; a tenth would run into it.
    /// </summary>
    private const float HeaderTop = 84f, RowsTop = 116f;

    /// <summary>The overlay, its screen, and the buttons the back key presses, most specific first.</summary>
    public sealed record Built(SceneObject Veil, ControlsScreen Screen, IReadOnlyList<Button> BackButtons, Button First, Button Close);

    /// <summary>Builds the overlay on <paramref name="root"/> (a canvas), hidden.</summary>
    public static Built Build(Transform root)
    {
        var (panel, veil) = MenuKit.Overlay(root, ObjectName, "Controls", Size);
        var screen = veil.AddComponent<ControlsScreen>();
        var p = panel.Transform;
        var layout = ControlsScreen.Layout;
        // Rounds up, so an odd count puts the extra row in the left column: 17 actions give 9 and
        // 8.
        int perColumn = (layout.Count + 1) / 2;
        Button? first = null;
        for (int column = 0; column < 2; column++)
        {
            float left = Margin + column * ((Size.X - 2f * Margin - Gap) / 2f + Gap);
            Head(p, "HeadKeyboard" + column, "Keys and mouse", left + ActionWidth + CellGap);
            Head(p, "HeadGamepad" + column, "Gamepad", left + ActionWidth + SlotWidth + 2f * CellGap);
            // Math.Min stops the right column at the list's end when the count is odd. The index
            // runs on over both columns, which keeps the element names distinct.
            for (int i = column * perColumn; i < Math.Min(layout.Count, (column + 1) * perColumn); i++)
            {
                var (action, keys, pad) = layout[i];
                float top = RowsTop + (i - column * perColumn) * (RowHeight + RowGap);
                var name = UiFactory.Label(p, "Action" + i, action, 19f, TextAlign.Right, UiTheme.TextDim);
                name.ShrinkToFit = true;
                name.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(left, top), new Vector2(left + ActionWidth, top + RowHeight));
                var k = Slot(p, screen, "Keys" + i, action, keys, left + ActionWidth + CellGap, top);
                Slot(p, screen, "Pad" + i, action, pad, left + ActionWidth + SlotWidth + 2f * CellGap, top);
                // Focus starts on the first row that has a keyboard slot; Slot returns null for a
                // row without one, and the next row is tried.
                first ??= k;
            }
        }
        var status = UiFactory.Label(p, "Status", ControlsScreen.IdleText, 19f, TextAlign.Center, UiTheme.TextDim);
        status.ShrinkToFit = true;
        status.Layout.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(Margin, 526f), new Vector2(-Margin, 556f));
        screen.status = status;

        var buttonSize = new Vector2(280f, 52f);
        var reset = MenuKit.Button(p, "Reset", "Reset to defaults", MenuKit.BottomCenter, new Vector2(-300f, -34f), buttonSize);
        reset.AddAction(UiAction.Call(screen, nameof(ControlsScreen.ResetToDefaults)));
        var padButton = MenuKit.Button(p, "GamepadSettings", "Gamepad settings", MenuKit.BottomCenter, new Vector2(0f, -34f), buttonSize);
        padButton.AddAction(UiAction.Call(screen, nameof(ControlsScreen.OpenPad)));
        var close = MenuKit.Button(p, "Close", "Close", MenuKit.BottomCenter, new Vector2(300f, -34f), buttonSize, primary: true);
        close.AddAction(UiAction.Call(screen, nameof(ControlsScreen.Close)));

        var stop = ListenPrompt(veil.Transform, screen);
        var cancel = ConflictDialog(veil.Transform, screen);
        var done = PadPanel(veil.Transform, screen);
        veil.SetActive(false);
        // The dialogs' ways out come before Close, so that the back key leaves an open dialog
        // before it leaves the screen.
        return new Built(veil, screen, [stop, cancel, done, close], first!, close);
    }

    private static void Head(Transform p, string name, string text, float left)
    {
        var l = UiFactory.Label(p, name, text, 17f, TextAlign.Bottom, UiTheme.Accent);
        l.Bold = true;
        l.ShrinkToFit = true;
        l.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(left, HeaderTop - 30f), new Vector2(left + SlotWidth, HeaderTop + 24f));
    }

    /// <summary>
    /// Makes the button for one binding and registers it with the screen. Without a binding it
    /// returns null, leaving the cell blank and both lists untouched.
    /// </summary>
    private static Button? Slot(Transform p, ControlsScreen screen, string name, string action, Engine.Kits.Controls.BindingSlot? slot,
        float left, float top)
    {
        if (slot is not { } s) return null;
        var b = UiFactory.Button(p, name, "", textSize: 19f);
        b.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(left, top), new Vector2(left + SlotWidth, top + RowHeight));
        // Count is read before the Add below, so the number passed to Listen is this slot's own
        // index. Absent slots take no number: if row 0 has only a keyboard binding, the keys of
        // row 1 get index 1, not 2.
        b.AddAction(UiAction.Call(screen, nameof(ControlsScreen.Listen), screen.slots.Count));
        screen.slots.Add(new ControlsSlot(action, s));
        // Must grow in step with slots, since one index stands for the binding and its button.
        screen.slotButtons.Add(b);
        return b;
    }

    private static Button ListenPrompt(Transform veil, ControlsScreen screen)
    {
        var size = new Vector2(700f, 210f);
        var panel = MenuKit.Modal(veil, "Listening", "Change a control", size);
        var text = MenuKit.Body(panel.Transform, "Prompt", "", 84f, 130f);
        var stop = MenuKit.Button(panel.Transform, "Stop", "Stop", MenuKit.BottomCenter, new Vector2(0f, -36f), new Vector2(240f, 52f));
        stop.AddAction(UiAction.Call(screen, nameof(ControlsScreen.StopListening)));
        // Modal returns the inner panel; its parent is the object to switch, so that the whole
        // dialog shows and hides as one.
        screen.listenVeil = panel.Transform.Parent!.SceneObject;
        screen.listenText = text;
        screen.listenVeil.SetActive(false);
        return stop;
    }

    /// <summary>
    /// Makes one row for each entry of PadSettings.Steps. The row number is the argument of PadLess
    /// and PadMore and also the index in padValues, so all of them depend on the order of Steps.
    /// </summary>
    private static Button PadPanel(Transform veil, ControlsScreen screen)
    {
        var size = new Vector2(720f, 420f);
        var panel = MenuKit.Modal(veil, "Gamepad", "Gamepad settings", size);
        var p = panel.Transform;
        for (int i = 0; i < PadSettings.Steps.Length; i++)
        {
            float top = 100f + i * 60f;
            var name = UiFactory.Label(p, "PadName" + i, PadSettings.Steps[i].Name, 21f, TextAlign.Right, UiTheme.TextDim);
            name.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(30f, top), new Vector2(330f, top + 48f));
            var less = UiFactory.Button(p, "PadLess" + i, "<", textSize: 24f);
            less.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(350f, top), new Vector2(410f, top + 48f));
            less.AddAction(UiAction.Call(screen, nameof(ControlsScreen.PadLess), i));
            var value = UiFactory.Label(p, "PadValue" + i, "", 21f, TextAlign.Center, UiTheme.Text);
            value.Bold = true;
            value.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(420f, top), new Vector2(560f, top + 48f));
            var more = UiFactory.Button(p, "PadMore" + i, ">", textSize: 24f);
            more.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(570f, top), new Vector2(630f, top + 48f));
            more.AddAction(UiAction.Call(screen, nameof(ControlsScreen.PadMore), i));
            screen.padValues.Add(value);
        }
        var done = MenuKit.Button(p, "Done", "Done", MenuKit.BottomCenter, new Vector2(0f, -36f), new Vector2(240f, 52f), primary: true);
        done.AddAction(UiAction.Call(screen, nameof(ControlsScreen.ClosePad)));
        screen.padPanel = panel.Transform.Parent!.SceneObject;
        screen.padPanel.SetActive(false);
        return done;
    }

    /// <summary>
    /// Offers three answers when a binding is already taken. The question starts empty; its label,
    /// the Swap button and the dialog's root go to the screen, which needs to reach them later.
    /// </summary>
    private static Button ConflictDialog(Transform veil, ControlsScreen screen)
    {
        var size = new Vector2(760f, 270f);
        var panel = MenuKit.Modal(veil, "Conflict", "Already in use", size);
        screen.conflictText = MenuKit.Body(panel.Transform, "Question", "", 84f, 180f);
        var swap = MenuKit.Button(panel.Transform, "Swap", "Swap", MenuKit.BottomCenter, new Vector2(-240f, -40f), new Vector2(220f, 56f), primary: true);
        swap.AddAction(UiAction.Call(screen, nameof(ControlsScreen.Swap)));
        var take = MenuKit.Button(panel.Transform, "Take", "Take it", MenuKit.BottomCenter, new Vector2(0f, -40f), new Vector2(220f, 56f));
        take.AddAction(UiAction.Call(screen, nameof(ControlsScreen.Take)));
        var cancel = MenuKit.Button(panel.Transform, "Cancel", "Cancel", MenuKit.BottomCenter, new Vector2(240f, -40f), new Vector2(220f, 56f));
        cancel.AddAction(UiAction.Call(screen, nameof(ControlsScreen.Cancel)));
        screen.swapButton = swap;
        screen.conflict = panel.Transform.Parent!.SceneObject;
        screen.conflict.SetActive(false);
        return cancel;
    }
}
