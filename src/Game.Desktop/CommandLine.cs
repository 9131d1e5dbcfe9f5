using System.Globalization;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Levels;

namespace DuskRaid.Desktop;

/// <summary>The options of one run, parsed from the command line.</summary>
public sealed class CommandLine
{
    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Scene { get; private set; }
    public int? Level { get; private set; }
    public string? DataDir { get; private set; }
    public int Seed { get; private set; } = 1;
    public bool Offline { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>The level runs without soldiers.</summary>
    public bool Peaceful { get; private set; }
    public string? Screenshot { get; private set; }
    public int ScreenshotAt { get; private set; } = 60;
    public bool Bench { get; private set; }
    public string? ScriptFile { get; private set; }
    public string? ReportFile { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>The guns and skins given with --gun1, --gun2, --skin1, --skin2; null when none was.</summary>
    public GunChoice? Guns { get; private set; }
    /// <summary>Seconds of game time each headless frame advances.</summary>
    public float FrameTime { get; private set; } = 1f / 60f;

    /// <summary>True when --dt was given: a window run then steps that game time per frame too, so two bench
    /// runs play the same frames whatever the machine's speed.</summary>
    public bool FixedFrameTime { get; private set; }
    public float? MouseSensitivity { get; private set; }
    public string? View { get; private set; }

    public const string Usage = """
        Dusk Raid — a first-person shooter.

        Usage: DuskRaid [options]

          --help                 show this text and exit
          --headless             run without a window, sound or GPU (input only from --script)
          --frames N             stop after N frames
          --scene NAME           start in that scene instead of the splash screen
          --level N              level number to play when starting a level scene directly (1 to 30)
          --data-dir DIR         keep progress, preferences and the log in DIR
          --seed N               seed of the game's random source (default 1)
          --offline              act as if the network were unreachable
          --autoplay             let a bot play the level
          --peaceful             the level runs without soldiers
          --screenshot FILE      save the frame given by --at as a PNG
          --at FRAME             frame of the screenshot (default 60)
          --bench                print frame-time figures on exit
          --script FILE          timed input steps, e.g. "at 2.0 click Accept", "at 3 hold Fire1 for 0.5",
                                 "at 4 key Escape", "at 5 move 0.5 0.2", "at 6 screenshot menu.png", "at 9 quit"
          --report FILE          write a JSON summary of the run on exit
          --size WxH             window size (default 1280x720)
          --gun1 N, --gun2 N     the two guns taken into a level, gun numbers 1 to 7 (default 1 and 3)
          --skin1 K, --skin2 K   their skins, 0 to 7
          --dt SECONDS           game time of one frame (default 1/60 headless; a window uses the real time
                                 unless this is given), e.g. 0.0333 for 30 frames a second
          --mouse-sensitivity D  degrees of view turn per pixel of mouse travel (default 0.1; kept as a preference)
          --view NAME            start the level with the player at a named viewpoint (gate, yard, fire, ...)
        """;

    /// <summary>The usage text followed by the names <c>--scene</c> takes.</summary>
    public static string HelpText =>
        Usage + "\n\nScenes for --scene: " + string.Join(", ", GameScenes.All().Select(s => s.Name)) + "\n";

    public const float MinFrameTime = 0.0001f, MaxFrameTime = 1f;

    /// <summary>The highest level number a level scene plays.</summary>
    public const int LastLevel = GameController.LastLevel;

    /// <summary>Parses the arguments; on a bad one returns null and an error text.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var taken = new string?[2];
        var c = Parse(args, out error, taken);
        // "--data-dir --headless" is a forgotten value, not a folder named "--headless".
        if (c == null && taken[1] != null)
            error = $"{taken[0]} needs a value, but the next argument is the option {SafeText.Printable(taken[1])} (a value cannot start with --)";
        return c;
    }

    /// <param name="refused">Receives the option and the option-like argument refused as its value.</param>
    private static CommandLine? Parse(string[] args, out string? error, string?[] refused)
    {
        var c = new CommandLine();
        error = null;
        string? gun1 = null, gun2 = null, skin1 = null, skin2 = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    (refused[0], refused[1]) = (a, args[i + 1]);
                    return null;
                }
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": c.Help = true; break;
                case "--headless": c.Headless = true; break;
                case "--offline": c.Offline = true; break;
                case "--autoplay": c.Autoplay = true; break;
                case "--peaceful": c.Peaceful = true; break;
                case "--bench": c.Bench = true; break;
                case "--frames":
                    if (!TryPositive(Next(), out int f)) return Fail(out error, "--frames needs a positive whole number");
                    c.Frames = f;
                    break;
                case "--at":
                    if (!TryPositive(Next(), out int at)) return Fail(out error, "--at needs a positive frame number");
                    c.ScreenshotAt = at;
                    break;
                case "--level":
                    if (!TryPositive(Next(), out int lv) || lv > LastLevel)
                        return Fail(out error, $"--level needs a level number from 1 to {LastLevel}");
                    c.Level = lv;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, "--seed needs a whole number");
                    c.Seed = seed;
                    break;
                case "--scene":
                    c.Scene = Next();
                    if (string.IsNullOrWhiteSpace(c.Scene)) return Fail(out error, "--scene needs a scene name");
                    break;
                case "--data-dir":
                    c.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(c.DataDir)) return Fail(out error, "--data-dir needs a folder");
                    break;
                case "--screenshot":
                    c.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(c.Screenshot)) return Fail(out error, "--screenshot needs a file name");
                    break;
                case "--script":
                    c.ScriptFile = Next();
                    if (string.IsNullOrWhiteSpace(c.ScriptFile)) return Fail(out error, "--script needs a file");
                    break;
                case "--report":
                    c.ReportFile = Next();
                    if (string.IsNullOrWhiteSpace(c.ReportFile)) return Fail(out error, "--report needs a file");
                    break;
                case "--view":
                    c.View = Next();
                    if (string.IsNullOrWhiteSpace(c.View)) return Fail(out error, "--view needs a viewpoint name");
                    break;
                case "--size":
                    var size = Next()?.Split('x');
                    if (size is not { Length: 2 } || !TryPositive(size[0], out int w) || !TryPositive(size[1], out int h))
                        return Fail(out error, "--size needs WIDTHxHEIGHT, e.g. 1280x720");
                    c.Width = Math.Clamp(w, 320, 7680);
                    c.Height = Math.Clamp(h, 200, 4320);
                    break;
                case "--gun1": gun1 = Next() ?? ""; break;
                case "--gun2": gun2 = Next() ?? ""; break;
                case "--skin1": skin1 = Next() ?? ""; break;
                case "--skin2": skin2 = Next() ?? ""; break;
                case "--dt":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt >= MinFrameTime && dt <= MaxFrameTime))
                        return Fail(out error, $"--dt needs a frame time in seconds from {MinFrameTime} to {MaxFrameTime}, e.g. 0.0166");
                    c.FrameTime = dt;
                    c.FixedFrameTime = true;
                    break;
                case "--mouse-sensitivity":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float ms) || !(ms > 0f) || !float.IsFinite(ms))
                        return Fail(out error, "--mouse-sensitivity needs a positive number of degrees per pixel, e.g. 0.1");
                    c.MouseSensitivity = ms;
                    break;
                default:
                    return Fail(out error, $"unknown option {SafeText.Printable(a)} (see --help)");
            }
        }
        if (gun1 != null || gun2 != null || skin1 != null || skin2 != null)
        {
            c.Guns = GunChoice.Resolve(gun1, gun2, skin1, skin2, out error);
            if (c.Guns == null) return null;
        }
        return c;
    }

    private static CommandLine? Fail(out string? error, string text)
    {
        error = text;
        return null;
    }

    private static bool TryPositive(string? s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
}
