using System.Globalization;
using System.Text;

namespace DuskRaid.Engine.Platform;

/// <summary>
/// Makes text from outside (file names, script lines, values read from files) safe to show on a terminal
/// or to write into the log: control and invisible formatting characters become \uXXXX, so a line can
/// neither be split, forged, reordered on screen nor steer the terminal.
/// </summary>
public static class SafeText
{
    /// <summary>The text with every control and formatting character shown as \uXXXX.</summary>
    public static string Printable(string? text) => Escape(text, keepLineBreaks: false, int.MaxValue);

    /// <summary>
    /// A log line: control characters escaped except line breaks, which continue the entry on an indented
    /// line (so a stack trace stays readable and no continuation can pass for a line of its own), and cut
    /// after <paramref name="maxChars"/> characters with a note of how much was left out.
    /// </summary>
    public static string ForLog(string? text, int maxChars) => Escape(text, keepLineBreaks: true, maxChars);

    private static string Escape(string? text, bool keepLineBreaks, int maxChars)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        int end = Math.Min(text.Length, Math.Max(0, maxChars));
        // Never split a surrogate pair at the cut.
        if (end < text.Length && end > 0 && char.IsHighSurrogate(text[end - 1]))
            end--;
        bool clean = end == text.Length;
        for (int i = 0; clean && i < end; i++)
            clean = !IsHidden(text[i]);
        if (clean)
            return text;

        var sb = new StringBuilder(end + 16);
        for (int i = 0; i < end; i++)
        {
            char c = text[i];
            if (keepLineBreaks && c == '\n')
                sb.Append("\n    ");
            else if (keepLineBreaks && c == '\r' && i + 1 < end && text[i + 1] == '\n')
                continue;
            else if (keepLineBreaks && c == '\t')
                sb.Append(c);
            else if (IsHidden(c))
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        if (end < text.Length)
            sb.Append(" ... (").Append((text.Length - end).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        return sb.ToString();
    }

    private static bool IsHidden(char c) =>
        char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;
}
