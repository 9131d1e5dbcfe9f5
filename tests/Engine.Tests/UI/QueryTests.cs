/*
 * Checks how the UI system finds buttons by text and gathers the labels on screen, as a script
 * driving the menus would. Menu builds one canvas with two usable buttons and several that must be
 * passed over, and steps a frame before anything is queried. The lookup is tested both as a button
 * and as a centre point, and the point is then clicked to show that the two agree.
 */
using DuskRaid.Engine.UI;

namespace DuskRaid.Engine.Tests.UI;

public class QueryTests
{
    /// <summary>
    /// Returns the stage and its two clickable buttons. The rest are counter-examples: one
    /// inactive, one not interactable, one inside a group with alpha 0, and a label on a plain
    /// panel.
    /// </summary>
    private static (UiStage s, Button play, Button options) Menu()
    {
        var s = new UiStage();
        var root = s.Canvas.Transform;
        var play = s.Button(root, "PlayBtn", 100, 100, 200, 80, "Start Game");
        var options = s.Button(root, "Options", 100, 200, 200, 80, "Settings");
        s.Button(root, "Secret", 100, 300, 200, 80, "Hidden").SceneObject.SetActive(false);
        s.Button(root, "Locked", 100, 400, 200, 80, "Locked").Interactable = false;
        var faded = s.Panel(root, "Faded", 400, 100, 200, 200);
        faded.SceneObject.AddComponent<Group>().Alpha = 0f;
        s.Button(faded.Transform, "Ghost", 0, 0, 100, 50, "Ghost");
        var sign = s.Panel(root, "Sign", 700, 100, 200, 80);
        s.World.CreateObject("Text", sign.Transform).AddComponent<Label>().Text = "Not a button";
        s.Frame();
        return (s, play, options);
    }

    /// <summary>
    /// Name and label both count, whatever the case and the spaces around them; empty text finds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Start Game", "PlayBtn")]
    [InlineData("  start GAME ", "PlayBtn")]
    [InlineData("playbtn", "PlayBtn")]
    [InlineData("Options", "Options")]
    [InlineData("settings", "Options")]
    [InlineData("Secret", null)]        // inactive
    [InlineData("Hidden", null)]
    [InlineData("Locked", null)]        // not interactable
    [InlineData("Ghost", null)]         // in an invisible group
    [InlineData("Not a button", null)]
    [InlineData("", null)]
    public void Buttons_are_found_by_label_or_name_when_they_can_be_clicked(string text, string? expected)
    {
        var (s, _, _) = Menu();
        var found = s.Ui.FindButton(text);
        Assert.Equal(expected, found?.Name);
        var centre = s.Ui.FindButtonByLabelOrName(text);
        Assert.Equal(expected != null, centre.HasValue);
        if (centre is { } c)
        {
            s.Click(c);   // the centre really clicks it, as a script would
            Assert.Equal(1, found!.ClickCount);
        }
    }

    /// <summary>
    /// The dialog is made later and covers the first button, so the pointer cannot reach that one.
    /// "Back" is the covered button's name as well as its label, yet the dialog's button, which
    /// matches by label alone, wins.
    /// </summary>
    [Fact]
    public void Of_two_matches_the_one_the_pointer_reaches_wins()
    {
        var s = new UiStage();
        var back = s.Button(s.Canvas.Transform, "Back", 0, 0, 100, 100, "Back");
        var dialog = s.Panel(s.Canvas.Transform, "Dialog", 0, 0, 400, 400);
        var dialogBack = s.Button(dialog.Transform, "Close", 200, 200, 100, 100, "Back");
        s.Frame();
        Assert.Same(dialogBack, s.Ui.FindButton("back"));

        // With the dialog inactive nothing covers the first button, and the same search now
        // returns it.
        dialog.SceneObject.SetActive(false);
        Assert.Same(back, s.Ui.FindButton("back"));
    }

    [Fact]
    public void Visible_labels_are_collected_in_drawing_order()
    {
        var (s, _, _) = Menu();
        var list = new List<string>();
        s.Ui.CollectVisibleLabels(list);
        // "Locked" is listed although it cannot be clicked: visibility decides here. "Hidden" is
        // inactive and "Ghost" fully faded, so both are missing.
        Assert.Equal(new[] { "Start Game", "Settings", "Locked", "Not a button" }, list);
    }
}
