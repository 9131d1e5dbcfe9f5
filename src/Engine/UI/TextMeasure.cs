namespace DuskRaid.Engine.UI;

/// <summary>Measures text the way the drawing backend will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of text drawn at <paramref name="pixelSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold);
}

/// <summary>The headless stand-in: every character is 0.55 of the size wide (bold a little wider).</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold) =>
        text.Length * pixelSize * (bold ? 0.6f : 0.55f);
}

/// <summary>One laid-out line: a slice of the label's text and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks text into lines: at line feeds, and (when wrapping) at spaces so that each line fits.</summary>
public static class TextLayout
{
    /// <summary>
    /// Appends the lines of <paramref name="text"/> to <paramref name="into"/>. With <paramref name="wrap"/> a
    /// line breaks before the word that would overflow <paramref name="maxWidth"/>; a single word wider than
    /// the width is cut between characters. Spaces at a wrap point are dropped.
    /// </summary>
    public static void BreakLines(string text, float maxWidth, float pixelSize, bool bold, bool wrap,
        ITextMeasurer measurer, List<TextLine> into)
    {
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            int len = end - start;
            if (len > 0 && text[end - 1] == '\r') len--;
            if (!wrap || maxWidth <= 0f) AddLine(text, start, len, pixelSize, bold, measurer, into);
            else WrapParagraph(text, start, len, maxWidth, pixelSize, bold, measurer, into);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private static void AddLine(string text, int start, int len, float size, bool bold, ITextMeasurer m, List<TextLine> into) =>
        into.Add(new TextLine(start, len, len == 0 ? 0f : m.MeasureWidth(text.AsSpan(start, len), size, bold)));

    private static void WrapParagraph(string text, int start, int len, float maxWidth, float size, bool bold,
        ITextMeasurer m, List<TextLine> into)
    {
        int end = start + len;
        int lineStart = start;
        if (len == 0)
        {
            into.Add(new TextLine(start, 0, 0f));
            return;
        }
        while (lineStart < end)
        {
            // Grow the line word by word while it fits.
            int lineEnd = lineStart;
            float lineWidth = 0f;
            int i = lineStart;
            while (i < end)
            {
                int wordEnd = i;
                while (wordEnd < end && text[wordEnd] == ' ') wordEnd++;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                float w = m.MeasureWidth(text.AsSpan(lineStart, wordEnd - lineStart), size, bold);
                if (w > maxWidth && lineEnd > lineStart) break;
                if (w > maxWidth)
                {
                    // One word alone is too wide: cut it at the last character that still fits.
                    int cut = lineStart + 1;
                    while (cut < wordEnd && m.MeasureWidth(text.AsSpan(lineStart, cut + 1 - lineStart), size, bold) <= maxWidth) cut++;
                    lineEnd = cut;
                    lineWidth = m.MeasureWidth(text.AsSpan(lineStart, cut - lineStart), size, bold);
                    break;
                }
                lineEnd = wordEnd;
                lineWidth = w;
                i = wordEnd;
            }
            into.Add(new TextLine(lineStart, lineEnd - lineStart, lineWidth));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }
}
