using DuskRaid.Engine.Raylib.UI;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>The glyph boxes read from the system's font decide which characters a pixel size can hold.</summary>
public class FontGlyphFitTests
{
    [Fact]
    public void A_capital_with_an_accent_and_a_tail_does_not_fit_its_size_and_is_left_out_while_ordinary_letters_stay()
    {
        string? path = UiFontLocator.FindRegular();
        if (path == null || !Path.GetFileName(path).StartsWith("DejaVuSans", StringComparison.Ordinal))
            return; // the heights below are those of the font the game finds on these machines
        FontGlyphFit fit = FontGlyphFit.Read(path)!;
        int[] wanted = ['A', 'g', 'J', 0xC9, 0x134, ' '];
        foreach (int size in new[] { 14, 24 })
        {
            Assert.True(fit.Height(0x134, size) > size, "Ĵ at " + size + " px");
            Assert.InRange(fit.Height('A', size), size / 2, size);
            Assert.Equal(0, fit.Height(' ', size));
            Assert.Equal(new[] { 'A', 'g', 'J', 0xC9, ' ' }, fit.Fitting(wanted, size));
        }
        // the rounding of the box to whole pixels decides it size by size
        Assert.Equal(wanted, fit.Fitting(wanted, 50));
    }

    [Fact]
    public void A_file_that_is_no_TrueType_font_is_not_read()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, [0, 1, 0, 0, 0, 9, 1, 2]);
            Assert.Null(FontGlyphFit.Read(path));
            Assert.Null(FontGlyphFit.Read(path + ".missing"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
