using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The main menu's "How to play": the controls guide of the scheme in use as a table in two columns (what the
/// player does, the keyboard and mouse, the gamepad), each row as tall as its longest cell wraps to, so every
/// row stays on the panel at one readable size, above its Close button.
/// </summary>
public static class HelpPanel
{
    public const float TextSize = 20f;
    public static readonly Vector2 Size = new(1180f, 600f);

    private const float Margin = 30f, Gap = 40f, CellGap = 12f, RowGap = 8f;
    private const float ActionWidth = 190f, KeysWidth = 160f;
    private const float HeaderTop = 78f, RowsTop = 124f;

    private static float HalfWidth => (Size.X - 2f * Margin - Gap) / 2f;
    private static float PadWidth => HalfWidth - ActionWidth - KeysWidth - 2f * CellGap;

    /// <summary>Builds the dialog (hidden behind its veil until shown) and returns the veil and its Close button.</summary>
    public static (SceneObject Veil, Button Close) Build(Transform root, ControlBindings bindings, ITextMeasurer measurer)
    {
        var panel = MenuKit.Modal(root, "HelpScreen", "How to play", Size);
        panel.Layout.Place(MenuKit.Center, new Vector2(0f, 30f), Size, MenuKit.Center); // clear of the banner's strip
        var p = panel.Transform;
        var rows = ControlsGuide.Rows(bindings);
        var view = p.Parent!.SceneObject.AddComponent<ControlsGuideView>();
        int perColumn = (rows.Count + 1) / 2;
        for (int column = 0; column < 2; column++)
        {
            float left = Margin + column * (HalfWidth + Gap);
            Cell(p, "HeadKeyboard" + column, "Keyboard and mouse", left + ActionWidth + CellGap, HeaderTop, KeysWidth, 44f, 17f,
                UiTheme.Accent, bold: true, TextAlign.BottomLeft);
            Cell(p, "HeadGamepad" + column, "Gamepad", left + ActionWidth + KeysWidth + 2f * CellGap, HeaderTop, PadWidth, 44f, 17f,
                UiTheme.Accent, bold: true, TextAlign.BottomLeft);
            float y = RowsTop;
            for (int i = column * perColumn; i < Math.Min(rows.Count, (column + 1) * perColumn); i++)
            {
                ControlsRow row = rows[i];
                float height = RowHeight(row, measurer);
                if ((i - column * perColumn) % 2 == 0) Stripe(p, "Row" + i, left, y, height);
                float x = left;
                Cell(p, "Action" + i, row.Action, x, y, ActionWidth, height, TextSize, UiTheme.TextDim, bold: false, TextAlign.Right);
                x += ActionWidth + CellGap;
                view.keyCells.Add(Cell(p, "Keys" + i, row.Keyboard, x, y, KeysWidth, height, TextSize, UiTheme.Text, bold: true, TextAlign.Left));
                x += KeysWidth + CellGap;
                view.padCells.Add(Cell(p, "Pad" + i, row.Gamepad, x, y, PadWidth, height, TextSize, UiTheme.Text, bold: false, TextAlign.Left));
                y += height + RowGap;
            }
        }
        var veil = p.Parent!.SceneObject;
        var close = MenuKit.Button(p, "Close", "Close", MenuKit.BottomCenter, new Vector2(0f, -40f), new Vector2(260f, 60f), primary: true);
        close.AddAction(UiAction.SetActive(veil, false));
        return (veil, close);
    }

    /// <summary>Height of a row: its cell with the most wrapped lines, measured with the font the window draws.</summary>
    public static float RowHeight(ControlsRow row, ITextMeasurer measurer)
    {
        int lines = Math.Max(Lines(row.Action, ActionWidth, false, measurer),
            Math.Max(Lines(row.Keyboard, KeysWidth, true, measurer), Lines(row.Gamepad, PadWidth, false, measurer)));
        return lines * TextSize * 1.2f + 4f;
    }

    private static int Lines(string text, float width, bool bold, ITextMeasurer measurer)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, width, TextSize, bold, wrap: true, measurer, lines);
        return Math.Max(1, lines.Count);
    }

    private static Label Cell(Transform panel, string name, string text, float left, float top, float width, float height, float size,
        Color color, bool bold, TextAlign align)
    {
        var l = UiFactory.Label(panel, name, text, size, align, color);
        l.Bold = bold;
        l.Wrap = true;
        l.ShrinkToFit = true;
        l.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(left, top), new Vector2(left + width, top + height));
        return l;
    }

    private static void Stripe(Transform panel, string name, float left, float top, float height)
    {
        var s = UiFactory.Panel(panel, name, new Color(1f, 1f, 1f, 0.035f), 6f);
        s.OutlineWidth = 0f;
        s.CatchesPointer = false;
        s.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(left - 8f, top - RowGap / 2f),
            new Vector2(left + HalfWidth + 8f, top + height + RowGap / 2f));
    }
}
