using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;

namespace DuskRaid.Desktop;

/// <summary>Plays a parsed input script against the world through the same input paths a player uses.</summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptStep> _steps;
    // Each step's key (Key.None where it names none), read once here: a step played in a level looks nothing up.
    private readonly Key[] _keys;
    /// <summary>
    /// Index of the first step not yet run; it only grows, and reaches the step count when the
    /// script is done.
    /// </summary>
    private int _next;

    public ScriptRunner(IReadOnlyList<ScriptStep> steps)
    {
        _steps = steps;
        _keys = new Key[steps.Count];
        for (int i = 0; i < steps.Count; i++)
            if (steps[i].Action is ScriptAction.Key or ScriptAction.Hold && TryKey(steps[i].Target, out var key)) _keys[i] = key;
    }

    public bool QuitRequested { get; private set; }

    public bool Finished => _next >= _steps.Count;

    /// <summary>Checks the names the steps use: a hold names a control or a key, a key step a key. Returns the
    /// first problem with its line number, or null.</summary>
    public string? Validate(Controls controls)
    {
        // Click targets are not checked here, since a button can be looked up only when its screen
        // is showing; Run logs a warning if it is missing then.
        foreach (var s in _steps)
        {
            switch (s.Action)
            {
                case ScriptAction.Hold when !controls.IsDefined(s.Target) && !TryKey(s.Target, out _):
                    return $"script line {s.Line}: \"{SafeText.Printable(s.Target)}\" is neither a control nor a key";
                case ScriptAction.Key when !TryKey(s.Target, out _):
                    return $"script line {s.Line}: \"{SafeText.Printable(s.Target)}\" is not a key";
            }
        }
        return null;
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers, so IsDefined is needed to refuse a numeric text that
    /// matches no key.
    /// </summary>
    public static bool TryKey(string name, out Key key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);

    /// <summary>Runs every step whose time has come; <paramref name="seconds"/> counts from the start of the run.</summary>
    public void Update(World world, IBackend backend, float seconds)
    {
        while (_next < _steps.Count && _steps[_next].At <= seconds)
        {
            var key = _keys[_next];
            var s = _steps[_next++];
            Run(world, backend, s, key);
        }
    }

    private void Run(World world, IBackend backend, ScriptStep s, Key key)
    {
        var input = world.GetSystem<InputSystem>();
        switch (s.Action)
        {
            case ScriptAction.Click:
                var at = world.GetSystem<UISystem>().FindButtonByLabelOrName(s.Target);
                if (at is not { } p)
                {
                    world.Log.Warning($"script line {s.Line}: no visible button \"{s.Target}\" to click");
                    return;
                }
                input.Inject.SetPointer(p);
                input.Inject.ClickMouse(MouseButton.Left);
                break;
            case ScriptAction.Hold:
                if (world.GetSystem<Controls>().IsDefined(s.Target)) input.Inject.HoldButton(s.Target, s.Duration);
                else if (key != Key.None) input.Inject.HoldKey(key, s.Duration);
                break;
            case ScriptAction.Key:
                if (key != Key.None) input.Inject.PressKey(key);
                break;
            case ScriptAction.Move:
                input.Inject.MovePointer(new Vector2(s.X, s.Y));
                break;
            case ScriptAction.Screenshot:
                if (!backend.TakeScreenshot(Path.GetFullPath(s.Target)))
                    world.Log.Warning($"script line {s.Line}: no screenshot in a run without a window");
                break;
            case ScriptAction.Quit:
                QuitRequested = true;
                break;
        }
    }
}
