/*
 * Turns a plain-text input script into timed steps that ScriptRunner can play. Read loads the file
 * as text under a size cap; Parse splits that text into lines, has ParseLine check each one and
 * sorts the steps by time. Both report trouble through an error text that is null on success, so a
 * caller checks it before using the result. Target names pass unchecked here;
 * ScriptRunner.Validate looks at the control and key names later.
 */
using System.Globalization;
using System.Text;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Desktop;

/// <summary>
/// The action decides which ScriptStep fields carry a value: Hold sets Target and Duration, Move
/// sets X and Y, Quit sets none of them and the rest set Target alone.
/// </summary>
public enum ScriptAction { Click, Hold, Key, Move, Screenshot, Quit }

/// <summary>One timed step of an input script.</summary>
public sealed record ScriptStep(int Line, float At, ScriptAction Action, string Target = "", float Duration = 0f, float X = 0f, float Y = 0f);

/// <summary>
/// A plain-text list of timed input steps, one a line: "at 2.0 click Accept", "at 3.5 hold Fire1 for 0.5",
/// "at 4 key Escape", "at 5 move 0.5 0.2", "at 6 screenshot menu.png", "at 9 quit". Blank lines and lines
/// starting with '#' are ignored. Times are unscaled seconds from the start of the run.
/// </summary>
public static class Script
{
    /// <summary>Largest script read: far beyond any hand-written one, small enough that a device or a
    /// runaway file cannot exhaust memory.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>Reads a script file of at most <see cref="MaxBytes"/>; null with an error text otherwise.</summary>
    public static string? Read(string path, out string? error)
    {
        error = null;
        string shown = SafeText.Printable(path);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            var buffer = new byte[64 * 1024];
            var bytes = new MemoryStream();
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                bytes.Write(buffer, 0, read);
                // The cap is tested on bytes actually read, not on a reported length, since a
                // device may give none. At most one 64 KiB block past the limit is held before
                // reading stops.
                if (bytes.Length > MaxBytes)
                {
                    error = $"the script {shown} is larger than {MaxBytes / 1024} KiB";
                    return null;
                }
            }
            return new UTF8Encoding(false).GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the script {shown}: {SafeText.Printable(e.Message)}";
            return null;
        }
    }

    public static IReadOnlyList<ScriptStep> Parse(string text, out string? error)
    {
        var steps = new List<ScriptStep>();
        error = null;
        // Blank lines stay in the array, so n + 1 is the line number an editor shows.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string? why = null;
            // The control-character branch leaves why null, and the error text below relies on
            // that to name the cause.
            var step = HasControlCharacter(line)
                ? null
                : ParseLine(n + 1, line, out why);
            if (step == null)
            {
                error = $"script line {n + 1}: {why ?? "a control character"} in \"{SafeText.Printable(line)}\"";
                // One bad line rejects the whole script. A script of only comments also gives an
                // empty list, but with a null error.
                return Array.Empty<ScriptStep>();
            }
            steps.Add(step);
        }
        // Steps run in time order; equal times keep their order in the file.
        return steps.Select((s, i) => (s, i)).OrderBy(p => p.s.At).ThenBy(p => p.i).Select(p => p.s).ToList();
    }

    private static ScriptStep? ParseLine(int line, string text, out string? why)
    {
        why = null;
        var w = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 3 || !w[0].Equals("at", StringComparison.OrdinalIgnoreCase))
        {
            why = "expected \"at TIME ACTION ...\"";
            return null;
        }
        if (!TryNumber(w[1], out float at) || at < 0)
        {
            why = "the time must be a number of seconds, 0 or more";
            return null;
        }
        string verb = w[2].ToLowerInvariant();
        // Rejoins the remaining words with single spaces, so a label typed with a wide gap, "New
        // Game", becomes "New Game".
        string Rest(int from) => string.Join(' ', w.Skip(from));
        switch (verb)
        {
            case "click" when w.Length >= 4:
                return new ScriptStep(line, at, ScriptAction.Click, Rest(3));
            // For "at 3.5 hold Fire1 for 0.5" the six words put the name at w[3] and the duration
            // at w[5], so a held name cannot contain spaces.
            case "hold" when w.Length == 6 && w[4].Equals("for", StringComparison.OrdinalIgnoreCase):
                if (!TryNumber(w[5], out float d) || d <= 0)
                {
                    why = "the hold duration must be a positive number of seconds";
                    return null;
                }
                return new ScriptStep(line, at, ScriptAction.Hold, w[3], d);
            case "key" when w.Length == 4:
                return new ScriptStep(line, at, ScriptAction.Key, w[3]);
            case "move" when w.Length == 5:
                if (!TryNumber(w[3], out float x) || !TryNumber(w[4], out float y) || MathF.Abs(x) > 10 || MathF.Abs(y) > 10)
                {
                    why = "move needs two fractions of the window, e.g. \"move 0.5 0.2\"";
                    return null;
                }
                return new ScriptStep(line, at, ScriptAction.Move, "", 0, x, y);
            case "screenshot" when w.Length >= 4:
                return new ScriptStep(line, at, ScriptAction.Screenshot, Rest(3));
            case "quit" when w.Length == 3:
                return new ScriptStep(line, at, ScriptAction.Quit);
            // A known verb lands here when its word count failed the guard above, hence the two
            // messages.
            default:
                why = verb is "click" or "hold" or "key" or "move" or "screenshot" or "quit"
                    ? $"wrong arguments for {verb}"
                    : $"unknown action \"{w[2]}\"";
                return null;
        }
    }

    private static bool HasControlCharacter(string line)
    {
        foreach (char c in line)
            if (char.IsControl(c) && c != '\t') return true;
        return false;
    }

    /// <summary>
    /// The invariant culture reads "0.5" alike under any regional setting. The finite test matters
    /// for NaN, which would slip past a check such as at &lt; 0 because that comparison is false.
    /// </summary>
    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
