/*
 * Builds the table that drives command-line parsing: Parse looks an argument up in it, takes the
 * next argument when the entry has a value word, and calls the entry's Apply with the CommandLine
 * being filled. Apply stores into that instance and returns null, or returns an error text, at
 * which Parse stops and gives back no options. The table is static and shared, so its lambdas keep
 * no state of their own. Gun and skin entries only store the typed text; Check resolves them
 * together once the last argument is read. Entries marked Play are the ones PlayArguments lists,
 * apart from --script.
 */
using System.Globalization;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Levels;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Desktop;

public sealed partial class CommandLine
{
    /// <summary>Every option the game takes, in the order --help lists them; the parser reads the arguments by it.</summary>
    public static readonly IReadOnlyList<CommandLineOption> Options =
    [
        Switch("--help", "show this text and exit", c => c.Help = true) with { Alias = "-h" },
        Switch("--headless", "run without a window, sound or GPU (input only from --script)", c => c.Headless = true),
        Valued("--frames", "N", "stop after N frames", (c, v) => Positive(v, "--frames needs a positive whole number", n => c.Frames = n)),
        Valued("--scene", "NAME", "start in that scene instead of the splash screen (--help ends with the names)",
            (c, v) => Text(v, "--scene needs a scene name", s => c.Scene = s)) with { Play = true },
        Valued("--level", "N", $"level number to play when starting a level scene directly (1 to {LastLevel})",
            (c, v) => TryPositive(v, out int n) && n <= LastLevel ? Set(() => c.Level = n) : $"--level needs a level number from 1 to {LastLevel}") with { Play = true },
        Switch("--peaceful", "the level runs without soldiers", c => c.Peaceful = true) with { Play = true },
        Valued("--data-dir", "DIR", "keep progress, preferences and the log in DIR", (c, v) => Text(v, "--data-dir needs a folder", s => c.DataDir = s)),
        Valued("--seed", "N", "seed of the game's random source (default 1)",
            (c, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? Set(() => c.Seed = n) : "--seed needs a whole number") with { Play = true },
        Switch("--offline", "act as if the network were unreachable (no advertisement, no reward)", c => c.Offline = true) with { Play = true },
        Switch("--autoplay", "let a bot play the level through the player's controls", c => c.Autoplay = true) with { Play = true },
        Valued("--screenshot", "FILE", "save the frame given by --at as a PNG (a window run; a file that cannot be written fails the run)",
            (c, v) => Text(v, "--screenshot needs a file name", s => c.Screenshot = s)),
        Valued("--at", "FRAME", "frame of the screenshot (default 60; not past --frames)",
            (c, v) => Positive(v, "--at needs a positive frame number", n => (c.ScreenshotAt, c._atGiven) = (n, true))),
        Switch("--bench", "print frame-time figures on exit", c => c.Bench = true),
        Valued("--script", "FILE", "timed input steps, one a line: \"at 2.0 click Accept\", \"at 3 hold Fire1 for 0.5\", \"at 4 key Escape\", "
            + "\"at 5 move 0.5 0.2\", \"at 6 screenshot menu.png\", \"at 9 quit\"", (c, v) => Text(v, "--script needs a file", s => c.ScriptFile = s)) with { Play = true },
        Valued("--report", "FILE", "write a JSON summary of the run on exit", (c, v) => Text(v, "--report needs a file", s => c.ReportFile = s)),
        Valued("--enemy-trace", "FILE", "write the report's living soldiers every 0.5 s of game time to FILE, one JSON line each",
            (c, v) => Text(v, "--enemy-trace needs a file", s => c.EnemyTraceFile = s)),
        Valued("--size", "WxH", "window size (default 1280x720)", (c, v) => c.SetSize(v)) with { Play = true },
        Valued("--dt", "SECONDS", $"game time of one frame, {MinFrameTime} to {MaxFrameTime} (default 1/60 headless; a window steps the real time "
            + "unless this is given), e.g. 0.0333 for 30 frames a second", (c, v) => c.SetFrameTime(v)) with { Play = true },
        Valued("--gun1", "N", $"the first gun taken into a level, a gun number from 1 to {GunCatalog.Count}, bought or not (default {new GameManager().Gun1})", (c, v) => Set(() => c._gun1 = v ?? "")) with { Play = true },
        Valued("--gun2", "N", $"the second gun, 1 to {GunCatalog.Count} and not the first (default {new GameManager().Gun2})", (c, v) => Set(() => c._gun2 = v ?? "")) with { Play = true },
        Valued("--skin1", "K", $"the first gun's skin, 0 to {GunCatalog.SkinCount - 1} (default 0)", (c, v) => Set(() => c._skin1 = v ?? "")) with { Play = true },
        Valued("--skin2", "K", $"the second gun's skin, 0 to {GunCatalog.SkinCount - 1} (default 0)", (c, v) => Set(() => c._skin2 = v ?? "")) with { Play = true },
        Valued("--mouse-sensitivity", "D", $"degrees of view turn per pixel of mouse travel, {ViewTurn.MouseSensitivityRange} (default "
            + $"{ViewTurn.DefaultMouseSensitivity.ToString(CultureInfo.InvariantCulture)}; kept as a preference)", (c, v) => c.SetMouseSensitivity(v)) with { Play = true },
        Valued("--soldiers", "N", $"soldiers placed in the test yard --scene AiArena, 1 to {AiArenaScene.MaxSoldiers} (default {AiArenaScene.DefaultSoldiers})",
            (c, v) => TryPositive(v, out int n) && n <= AiArenaScene.MaxSoldiers ? Set(() => c.Soldiers = n)
                : $"--soldiers needs a number of soldiers from 1 to {AiArenaScene.MaxSoldiers}") with { Play = true },
        Switch("--soldier-parts", "draw each soldier part by part, a draw a part, instead of as one skinned mesh (to compare the two)",
            c => c.SoldierParts = true) with { Play = true },
        Switch("--gun-parts", "draw the held gun and the hands on it a part at a time instead of as one skinned mesh (to compare the two)",
            c => c.GunParts = true) with { Play = true },
        Valued("--render-scales", "LIST", "with --bench: draw the world at each render scale of the list in turn (0.25 to 1, e.g. 1,0.5), "
            + $"{RenderScaleBench.BlockFrames} frames at a time, and print each one's frame times", (c, v) => c.SetRenderScales(v)),
        Valued("--record", "FILE", "record the run to FILE: the options, the progress and preferences at the start, every frame's time and input",
            (c, v) => Text(v, "--record needs a file", s => c.RecordFile = s)),
        Valued("--replay", "FILE", "play a recording back headless, in a scratch data folder holding its progress and preferences; "
            + "the report's digest then equals the recording's", (c, v) => Text(v, "--replay needs a file", s => c.ReplayFile = s)),
        Valued("--view", "NAME", $"start a level with the player at a named viewpoint of the night compound: {NightCompoundViews.Names}; "
            + $"of the western town: {Viewpoints.NamesOf(Names.Scene.Western)}",
            (c, v) => Text(v, "--view needs a viewpoint name", s => c.View = s)) with { Play = true },
    ];

    /// <summary>
    /// A null value word tells Parse to leave the next argument alone, so a switch can't swallow
    /// the option after it. The lambda drops its value parameter and goes through Set, so a switch
    /// reports no error.
    /// </summary>
    private static CommandLineOption Switch(string name, string help, Action<CommandLine> set) =>
        new(name, null, help, (c, _) => Set(() => set(c)));

    /// <summary>
    /// The value word does two jobs: Usage prints it after the name, and being non-null it makes
    /// Parse take the next argument. When the option is the last argument there is nothing to take,
    /// so apply must cope with a null value.
    /// </summary>
    private static CommandLineOption Valued(string name, string value, string help, Func<CommandLine, string?, string?> apply) =>
        new(name, value, help, apply);

    /// <summary>Runs the setter; no error.</summary>
    private static string? Set(Action set)
    {
        set();
        // Null is what Parse reads as success. Returning it here lets an assignment stand as one
        // branch of a conditional whose other branch is an error text.
        return null;
    }

    /// <summary>
    /// A missing value, an empty one and one of only spaces all give the error. Anything else is
    /// stored as typed, untrimmed, and without checking here that a file or scene of that name
    /// exists.
    /// </summary>
    private static string? Text(string? value, string error, Action<string> set) =>
        string.IsNullOrWhiteSpace(value) ? error : Set(() => set(value));

    /// <summary>
    /// The setter runs only after the number has passed, so a refused value leaves the option's
    /// default in place.
    /// </summary>
    private static string? Positive(string? value, string error, Action<int> set) =>
        TryPositive(value, out int n) ? Set(() => set(n)) : error;

    /// <summary>
    /// Reads both numbers before storing either, then limits them to the allowed window sizes.
    /// </summary>
    private string? SetSize(string? value)
    {
        // The separator is a lower-case x only: "1280x720" gives two parts, while "1280X720" stays
        // one part and is refused below. A null value gives a null array, which the length pattern
        // refuses as well.
        var size = value?.Split('x');
        if (size is not { Length: 2 } || !TryPositive(size[0], out int w) || !TryPositive(size[1], out int h))
            return "--size needs WIDTHxHEIGHT, e.g. 1280x720";
        // Set even when the size given equals the default, because the flag records that the
        // option was used, not that the size differs.
        SizeGiven = true;
        // Positive sizes out of range are pulled to the nearest limit rather than refused:
        // "100x9000" becomes 320 by 4320, whereas "0x720" has already failed as not positive.
        Width = Math.Clamp(w, 320, 7680);
        Height = Math.Clamp(h, 200, 4320);
        return null;
    }

    /// <summary>
    /// Takes seconds per frame and also marks the step as fixed, which is how a default of 1/60 is
    /// told apart from the same value given on purpose.
    /// </summary>
    private string? SetFrameTime(string? value)
    {
        // The range test is written as a negated "inside" check so that "NaN", which parses as a
        // float, is refused: every comparison with it is false. The invariant culture keeps the
        // point as decimal mark on any machine, so "0,0166" fails.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt >= MinFrameTime && dt <= MaxFrameTime))
            return $"--dt needs a frame time in seconds from {MinFrameTime} to {MaxFrameTime}, e.g. 0.0166";
        FrameTime = dt;
        FixedFrameTime = true;
        return null;
    }

    /// <summary>
    /// Turns a comma-separated list into an array that keeps the typed order and any repeats;
    /// "1,0.5" becomes 1 then 0.5.
    /// </summary>
    private string? SetRenderScales(string? value)
    {
        const string error = "--render-scales needs render scales from 0.25 to 1 joined by commas, e.g. 1,0.5";
        // Splitting an empty text still yields one empty part, which fails to parse, so a missing
        // value ends in the error and never in an empty array. A trailing comma, as in "1,", fails
        // the same way.
        var parts = (value ?? "").Split(',');
        var scales = new float[parts.Length];
        // One bad part refuses the whole list. As with the frame time, the negated range check
        // also turns away NaN.
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out scales[i])
                || !(scales[i] >= DisplaySettings.MinRenderScale && scales[i] <= DisplaySettings.MaxRenderScale))
                return error;
        // Assigned only after every part has passed, so RenderScales is either null or a complete
        // list with at least one scale.
        RenderScales = scales;
        return null;
    }

    /// <summary>
    /// Leaves the range to ViewTurn, whose range text appears both in the option's help and in the
    /// error, so the limits are not repeated here. MouseSensitivity stays null unless a usable
    /// number was given.
    /// </summary>
    private string? SetMouseSensitivity(string? value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float d) || !ViewTurn.IsUsableMouseSensitivity(d))
            return $"--mouse-sensitivity needs a number of degrees per pixel from {ViewTurn.MouseSensitivityRange}, e.g. 0.1";
        MouseSensitivity = d;
        return null;
    }

    /// <summary>
    /// Fails on null, text that is not a whole number ("1.5"), numbers too large for an int, zero
    /// and negatives. Spaces around the number and a leading plus are accepted. Callers must go by
    /// the returned bool, since "-3" returns false yet still leaves -3 in the out value.
    /// </summary>
    private static bool TryPositive(string? s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
}
