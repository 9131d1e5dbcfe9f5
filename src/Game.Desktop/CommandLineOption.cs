namespace DuskRaid.Desktop;

/// <summary>
/// One option of the command line: its name (and a short alias), the value it takes (null for a switch), the line
/// --help and the README show for it, and how it sets the options of a run. <see cref="Apply"/> gets the value
/// (null when the arguments ended before it) and returns what is wrong with it, or null.
/// </summary>
public sealed record CommandLineOption(string Name, string? Value, string Help, Func<CommandLine, string?, string?> Apply)
{
    public string? Alias { get; init; }

    /// <summary>The option shapes how the game plays, so a recording keeps it and a replay must not be given another.</summary>
    public bool Play { get; init; }

    /// <summary>The option as it is typed, with the kind of value it takes: "--frames N".</summary>
    public string Usage => Value == null ? Name : Name + " " + Value;

    public bool Answers(string argument) => argument == Name || argument == Alias;
}
