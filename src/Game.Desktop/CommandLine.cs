using DuskRaid.Engine.Platform;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;

namespace DuskRaid.Desktop;

/// <summary>The options of one run, parsed from the command line by the table of <see cref="Options"/>.</summary>
public sealed partial class CommandLine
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
    public string? EnemyTraceFile { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>--size was given: the window keeps that size for the run, whatever the settings say.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>The guns and skins given with --gun1, --gun2, --skin1, --skin2; null when none was.</summary>
    public GunChoice? Guns { get; private set; }
    /// <summary>Seconds of game time each headless frame advances.</summary>
    public float FrameTime { get; private set; } = 1f / 60f;

    /// <summary>True when --dt was given: a window run then steps that game time per frame too, so two bench
    /// runs play the same frames whatever the machine's speed.</summary>
    public bool FixedFrameTime { get; private set; }
    public float? MouseSensitivity { get; private set; }

    /// <summary>--render-scales: the render scales a bench run takes turns at, or null.</summary>
    public float[]? RenderScales { get; private set; }
    public string? View { get; private set; }
    /// <summary>How many soldiers the test yard places (null: its own number).</summary>
    public int? Soldiers { get; private set; }
    /// <summary>Soldiers are drawn part by part instead of as one skinned mesh.</summary>
    public bool SoldierParts { get; private set; }
    /// <summary>The held guns are drawn a part at a time instead of as one skinned mesh.</summary>
    public bool GunParts { get; private set; }

    /// <summary>The file --record writes the run to, or null.</summary>
    public string? RecordFile { get; private set; }
    /// <summary>The recording --replay plays back, or null.</summary>
    public string? ReplayFile { get; private set; }

    /// <summary>Every option given, in order, with its value (null for a switch).</summary>
    public IReadOnlyList<(CommandLineOption Option, string? Value)> Given => _given;

    private readonly List<(CommandLineOption, string?)> _given = [];
    private string? _gun1, _gun2, _skin1, _skin2;
    private bool _atGiven;

    public const float MinFrameTime = 0.0001f, MaxFrameTime = 1f;

    /// <summary>The highest level number a level scene plays.</summary>
    public const int LastLevel = GameController.LastLevel;

    /// <summary>Parses the arguments; on a bad one returns null and an error text.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            var option = Find(a);
            if (option == null) return Fail(out error, $"unknown option {SafeText.Printable(a)} (see --help)");
            string? value = null;
            if (option.Value != null && i + 1 < args.Length)
            {
                // "--data-dir --headless" is a forgotten value, not a folder named "--headless".
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail(out error, $"{a} needs a value, but the next argument is the option {SafeText.Printable(args[i + 1])} (a value cannot start with --)");
                value = args[++i];
            }
            if (option.Apply(c, value) is { } wrong) return Fail(out error, wrong);
            c._given.Add((option, value));
        }
        error = c.Check();
        return error == null ? c : null;
    }

    private static CommandLineOption? Find(string argument)
    {
        foreach (var o in Options)
            if (o.Answers(argument)) return o;
        return null;
    }

    /// <summary>What is wrong with the options taken together, or null.</summary>
    private string? Check()
    {
        if (_gun1 != null || _gun2 != null || _skin1 != null || _skin2 != null)
        {
            Guns = GunChoice.Resolve(_gun1, _gun2, _skin1, _skin2, out string? error);
            if (Guns == null) return error;
        }
        if (RecordFile != null && ReplayFile != null) return "--record and --replay cannot be given together: a replay plays a recording, it makes none";
        if (ReplayFile != null && DataDir != null) return "--replay keeps its data in a scratch folder of its own: leave out --data-dir";
        if (Frames is { } last && ScreenshotAt > last && (Screenshot != null || _atGiven))
            return $"--at {ScreenshotAt} is past the last frame of the run (--frames {last}): the screenshot would never be taken";
        return null;
    }

    /// <summary>The options given that shape play, as typed (name, then value when it takes one), but for --script,
    /// whose text a recording keeps instead.</summary>
    public List<string> PlayArguments()
    {
        var list = new List<string>();
        foreach (var (o, v) in _given)
        {
            if (!o.Play || o.Name == ScriptOption) continue;
            list.Add(o.Name);
            if (v != null) list.Add(v);
        }
        return list;
    }

    public const string ScriptOption = "--script";

    /// <summary>Hands the soldiers' options to the scene and the content that read them.</summary>
    public void ApplySoldierChoices()
    {
        AiArenaScene.SoldierCount = Soldiers ?? AiArenaScene.DefaultSoldiers;
        SoldierModels.PartByPart = SoldierParts;
        HeldGunSkin.PartByPart = GunParts;
    }

    private static CommandLine? Fail(out string? error, string text)
    {
        error = text;
        return null;
    }
}
