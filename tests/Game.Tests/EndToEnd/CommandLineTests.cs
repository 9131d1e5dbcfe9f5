/*
 * Holds the command-line parser to what the README and the help text say about it. Most cases call
 * CommandLine.Parse in this process: a refused line gives null and an error text, an accepted one
 * gives options and a null error. The last test starts the built game instead, to see a refusal
 * turn into an exit code.
 */
using DuskRaid.Desktop;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>The options the parser takes, the ones it refuses, and the README's table of them.</summary>
public class CommandLineTests
{
    [Fact]
    public void The_README_option_table_is_the_one_the_parser_reads_and_help_prints()
    {
        // The comparison is exact, down to the line break that ReadmeTable keeps after the last
        // row; it also turns CRLF into LF, so the generated table must use plain LF.
        Assert.Equal(CommandLineHelp.MarkdownTable(), GameProcess.ReadmeTable("Command line", "Option"));

        string help = CommandLineHelp.Text;
        // The spaces around each entry keep a short option from passing merely as the start of a
        // longer one.
        foreach (var o in CommandLine.Options) Assert.Contains("  " + o.Usage + (o.Alias != null ? ", " + o.Alias : "") + " ", help);
    }

    [Theory]
    [InlineData("--mouse-sensitivity 1e30", "--mouse-sensitivity needs a number of degrees per pixel from 0.01 to 1")]
    [InlineData("--mouse-sensitivity 1e-45", "--mouse-sensitivity needs a number of degrees per pixel from 0.01 to 1")]
    [InlineData("--mouse-sensitivity 0.009", "--mouse-sensitivity needs")]
    [InlineData("--mouse-sensitivity 1.01", "--mouse-sensitivity needs")]
    [InlineData("--mouse-sensitivity NaN", "--mouse-sensitivity needs")]
    [InlineData("--screenshot f.png --at 50 --frames 10", "--at 50 is past the last frame of the run (--frames 10)")]
    [InlineData("--frames 10 --at 11", "--at 11 is past the last frame")]
    [InlineData("--screenshot f.png --frames 59", "--at 60 is past the last frame of the run (--frames 59)")] // the default frame
    [InlineData("--frames", "--frames needs a positive whole number")]
    [InlineData("--report --headless", "--report needs a value, but the next argument is the option --headless")]
    [InlineData("--gun1 3 --gun2 3", "--gun1 and --gun2 must be two different guns")]
    [InlineData("--fly", "unknown option --fly")]
    [InlineData("--soldiers 0", "--soldiers needs a number of soldiers from 1 to 100")]
    [InlineData("--soldiers 101", "--soldiers needs a number of soldiers from 1 to 100")]
    [InlineData("--soldiers many", "--soldiers needs")]
    [InlineData("--render-scales 1,0.2", "--render-scales needs render scales from 0.25 to 1 joined by commas, e.g. 1,0.5")]
    [InlineData("--render-scales 1,", "--render-scales needs")]
    [InlineData("--render-scales half", "--render-scales needs")]
    [InlineData("--replay a.rec --record b.rec", "--record and --replay cannot be given together")]
    [InlineData("--replay a.rec --data-dir d", "--replay keeps its data in a scratch folder of its own")]
    public void A_bad_option_is_refused_with_what_it_needs(string line, string message)
    {
        // Splitting on single spaces means no argument in the table can itself contain a space.
        Assert.Null(CommandLine.Parse(line.Split(' '), out string? error));
        // Only a part of the message has to match, so the shorter rows pin just its start.
        Assert.Contains(message, error);
    }

    /// <summary>
    /// The last frame itself may be captured: --at 10 with --frames 10 passes, while --at 11 is
    /// refused above.
    /// </summary>
    [Theory]
    [InlineData("--mouse-sensitivity 0.01")]
    [InlineData("--mouse-sensitivity 1")]
    [InlineData("--screenshot f.png --at 10 --frames 10")]
    [InlineData("--at 5 -h")]
    public void The_edges_of_each_range_are_taken(string line)
    {
        Assert.NotNull(CommandLine.Parse(line.Split(' '), out string? error));
        Assert.Null(error);
    }

    [Fact]
    public void A_refused_option_ends_the_process_with_exit_code_2()
    {
        // This needs the game built in the same configuration as the tests; the output joins both
        // streams, so the message may come from either.
        var (code, output) = GameProcess.RunDirect(["--headless", "--mouse-sensitivity", "1e30"]);
        Assert.Equal(2, code);
        Assert.Contains("--mouse-sensitivity needs", output);
    }
}
