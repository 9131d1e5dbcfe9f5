/*
 * Checks line breaking and font shrinking with the estimated measurer, whose fixed character width
 * lets expected results be worked out by hand. The first test calls TextLayout directly and
 * rebuilds the lines from their ranges in the source text. The second goes through a Label,
 * calling Arrange repeatedly on one instance to see that changed inputs replace the earlier
 * layout.
 */
using DuskRaid.Engine.UI;

namespace DuskRaid.Engine.Tests.UI;

public class TextLayoutTests
{
    // The estimate makes a character 0.55 of the size wide: 11 pixels at size 20, so 110 pixels hold 10.
    [Theory]
    [InlineData("hello world again", true, "hello|world|again")]
    [InlineData("hi there you", true, "hi there|you")]
    [InlineData("abcdefghijklmnop", true, "abcdefghij|klmnop")]
    [InlineData("one\ntwo three four five", true, "one|two three|four five")]
    [InlineData("one\r\ntwo", false, "one|two")]
    [InlineData("a long line that is not wrapped", false, "a long line that is not wrapped")]
    [InlineData("", true, "")]
    public void Lines_break_at_line_feeds_and_wrap_at_spaces(string text, bool wrap, string expected)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, 110f, 20f, false, wrap, EstimatedTextMeasurer.Instance, lines);
        Assert.Equal(expected, string.Join("|", lines.Select(l => text.Substring(l.Start, l.Length))));
        Assert.All(lines, l => Assert.True(!wrap || l.Width <= 110f + 0.01f));
    }

    [Fact]
    public void A_label_that_must_fit_shrinks_its_font_and_keeps_its_layout_until_something_changes()
    {
        var s = new UiStage();
        var label = s.World.CreateObject("l", s.Canvas.Transform).AddComponent<Label>();
        label.Text = "twenty characters!!!";   // 20 × 11 = 220 px at size 20
        label.FontSize = 20f;
        label.ShrinkToFit = true;

        float px = label.Arrange(EstimatedTextMeasurer.Instance, 1f, 110f, 100f);
        // As one line, twenty characters of 0.55 × size fit 110 pixels at size 10 at most. The
        // lower bound leaves room for the steps of the search.
        Assert.InRange(px, 8f, 10f);
        Assert.True(label.Lines[0].Width <= 110f);

        // Scale 2 doubles size 20 to 40, and the 440 pixels needed fit into 1000, so nothing
        // shrinks. The earlier shrunken result must not be reused.
        Assert.Equal(40f, label.Arrange(EstimatedTextMeasurer.Instance, 2f, 1000f, 100f));
        label.ShrinkToFit = false;
        // Scale and box are those of the first call. Only the cleared flag differs, so it too must
        // cause a new layout.
        Assert.Equal(20f, label.Arrange(EstimatedTextMeasurer.Instance, 1f, 110f, 100f));
    }
}
