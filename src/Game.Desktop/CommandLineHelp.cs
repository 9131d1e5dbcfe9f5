using System.Text;
using DuskRaid.Game.SceneData;

namespace DuskRaid.Desktop;

/// <summary>The option table written out: the --help text, and the same table in Markdown for the README.</summary>
public static class CommandLineHelp
{
    private const int Width = 110;

    /// <summary>The usage text, every option of the table, then the names <c>--scene</c> takes.</summary>
    public static string Text
    {
        get
        {
            var sb = new StringBuilder("Dusk Raid — a first-person shooter.\n\nUsage: DuskRaid [options]\n\n");
            int column = CommandLine.Options.Max(o => Usage(o).Length) + 4;
            foreach (var o in CommandLine.Options) Wrap(sb, "  " + Usage(o).PadRight(column - 2), o.Help, column);
            sb.Append('\n');
            Wrap(sb, "Scenes for --scene: ", string.Join(", ", GameScenes.All().Select(s => s.Name)), 2);
            return sb.ToString();
        }
    }

    /// <summary>The option table as the README's command-line section shows it.</summary>
    public static string MarkdownTable()
    {
        var sb = new StringBuilder("| Option | What it does |\n|---|---|\n");
        foreach (var o in CommandLine.Options)
        {
            string names = "`" + o.Usage + "`" + (o.Alias != null ? ", `" + o.Alias + "`" : "");
            sb.Append("| ").Append(names).Append(" | ").Append(o.Help).Append(" |\n");
        }
        return sb.ToString();
    }

    private static string Usage(CommandLineOption o) => o.Alias != null ? o.Usage + ", " + o.Alias : o.Usage;

    /// <summary>Appends the lead and the text broken into lines of at most <see cref="Width"/>, the lines after the
    /// first indented to <paramref name="indent"/>.</summary>
    private static void Wrap(StringBuilder sb, string lead, string text, int indent)
    {
        var line = new StringBuilder(lead);
        int used = 0;
        foreach (string word in text.Split(' '))
        {
            if (used > 0 && line.Length + 1 + word.Length > Width)
            {
                sb.Append(line).Append('\n');
                line.Clear().Append(' ', indent);
                used = 0;
            }
            if (used > 0) line.Append(' ');
            line.Append(word);
            used++;
        }
        sb.Append(line).Append('\n');
    }
}
