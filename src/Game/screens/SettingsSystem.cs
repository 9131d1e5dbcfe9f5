using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Screens;

/// <summary>
/// The settings of the running game and what they do: it reads them from the preferences on first use, puts the
/// sound, window and drawing settings on the world at once, and the view, HUD and weapon settings on every scene as it
/// loads and again on each change, so a change made in the pause menu holds in the level behind it. F11 and
/// Alt+Enter switch fullscreen on any screen.
/// </summary>
public sealed class SettingsSystem : WorldSystem
{
    /// <summary>Crosshair colours, in the order of <see cref="GameSettings.CrosshairColours"/>.</summary>
    public static readonly Color[] CrosshairTints =
    [
        new(1f, 1f, 1f, 0.85f), Color.FromHex(0x4DFF6A, 0.9f), Color.FromHex(0xFFE14D, 0.9f), Color.FromHex(0x4DE8FF, 0.9f),
        Color.FromHex(0xFF4DF0, 0.9f),
    ];

    private GameSettings? _settings;
    private int _appliedLoad = -1;
    private readonly List<ViewTurn> _views = new();
    private readonly List<genericShooter> _shooters = new();

    public static SettingsSystem Of(World world) => world.GetSystem<SettingsSystem>();

    /// <summary>The settings, read from the preferences the first time they are asked for.</summary>
    public GameSettings Settings
    {
        get
        {
            if (_settings != null) return _settings;
            _settings = GameSettings.Load(GameServices.Of(World).Preferences, World.Log);
            ApplyWorld();
            return _settings;
        }
    }

    /// <summary>Raised after a setting changed and was applied (the settings screen refreshes its rows).</summary>
    public event Action<SettingId>? Changed;

    /// <summary>Sets, stores and applies one setting.</summary>
    public void Set(SettingId id, float value)
    {
        if (Settings.Set(id, value)) Applied(id);
    }

    /// <summary>One press toward the next (1) or the last (-1) value of a setting.</summary>
    public void Step(SettingId id, int direction)
    {
        if (Settings.Step(id, direction)) Applied(id);
    }

    private void Applied(SettingId id)
    {
        ApplyWorld();
        ApplyScene();
        Changed?.Invoke(id);
    }

    protected override void OnFrame()
    {
        _ = Settings;
        if (_appliedLoad != World.Director.LoadCount)
        {
            _appliedLoad = World.Director.LoadCount;
            ApplyScene();
        }
        var input = World.GetSystem<InputSystem>();
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))))
            Set(SettingId.Fullscreen, Settings.IsOn(SettingId.Fullscreen) ? 0f : 1f);
    }

    /// <summary>Sound, window, drawing and the HUD's palette: these live on the world, not on a scene.</summary>
    private void ApplyWorld()
    {
        var s = _settings!;
        var audio = AudioSystem.Of(World);
        audio.MasterVolume = s[SettingId.MasterVolume];
        audio.SetGroupVolume(AudioGroup.Music, s[SettingId.MusicVolume]);
        audio.SetGroupVolume(AudioGroup.Effects, s[SettingId.EffectsVolume]);
        audio.SetGroupVolume(AudioGroup.Voice, s[SettingId.VoiceVolume]);
        var display = DisplaySettings.Of(World);
        display.Fullscreen = s.IsOn(SettingId.Fullscreen);
        display.WindowSize = s.WindowSize;
        display.FrameCap = s.FrameCap;
        display.VSync = s.IsOn(SettingId.VSync);
        display.RenderScale = s[SettingId.RenderScale];
        QualityPreset.Apply(World, s.Choice(SettingId.Quality));
        HudPalette.Use(World, HudPalette.For(s.IsOn(SettingId.ColourBlindHud)));
    }

    /// <summary>What the scene's own components take: the view, the guns' field of view, the HUD and the frame rate.</summary>
    private void ApplyScene()
    {
        var s = Settings;
        _views.Clear();
        World.FindComponents(_views);
        foreach (ViewTurn v in _views)
        {
            v.invertY = s.IsOn(SettingId.InvertY);
            v.mouseSensitivity = s[SettingId.MouseSensitivity];
        }
        float fov = s[SettingId.FieldOfView];
        _shooters.Clear();
        // Every gun of the player, the ones put away (switched off) too, so the next one drawn has the same view.
        var player = World.FindComponent<playercontroller>();
        player?.SceneObject.GetComponentsInChildren(_shooters, includeInactive: true);
        foreach (genericShooter g in _shooters)
        {
            float shift = fov - g.normalFOV;
            if (shift == 0f) continue;
            bool resting = g.nextField == g.normalFOV;
            g.normalFOV = fov;
            if (g.aimFOV > ScopeView.MagnifiesAt) g.aimFOV += shift; // an eyepiece keeps its own
            if (resting) g.nextField = fov;
        }
        if (_shooters.Count == 0 && player != null && World.GetSystem<RenderSystem>().MainCamera is { } main)
            main.FieldOfView = fov;

        if (World.FindComponent<HudSubtitles>() is { } subtitles) subtitles.show = s.IsOn(SettingId.Subtitles);
        CrosshairLook.Apply(World, CrosshairTints[Math.Clamp(s.Choice(SettingId.CrosshairColour), 0, CrosshairTints.Length - 1)],
            s[SettingId.CrosshairSize]);
        bool motion = s.IsOn(SettingId.ViewMotion);
        if (World.FindComponent<ViewShake>() is { } shake) shake.Enabled = motion;
        if (World.FindComponent<HurtFlinch>() is { } head)
        {
            if (head.GetComponent<StateAnimator>() is { } animator) animator.Enabled = motion;
            if (head.GetComponent<ClipPlayer>() is { } clips) clips.Enabled = motion;
        }
        FrameRateLabel.Show(World, s.IsOn(SettingId.ShowFrameRate));
    }
}

/// <summary>The HUD crosshair's colour and size: its four ticks tinted and spread by the scale.</summary>
public static class CrosshairLook
{
    public const string ObjectName = "crosshair";

    public static void Apply(World world, Color tint, float scale)
    {
        var cross = world.FindByName(ObjectName);
        if (cross == null) return;
        float s = float.IsFinite(scale) && scale > 0f ? scale : 1f;
        foreach (Transform child in cross.Transform.Children)
        {
            if (child.SceneObject.GetComponent<Image>() is not { } tick) continue;
            tick.Color = tint;
            Vector2 dir = child.SceneObject.Name switch
            {
                "up" => new Vector2(0f, -1f),
                "down" => new Vector2(0f, 1f),
                "left" => new Vector2(-1f, 0f),
                "right" => new Vector2(1f, 0f),
                _ => Vector2.Zero,
            };
            if (dir == Vector2.Zero) continue;
            Vector2 size = dir.X != 0f ? new Vector2(8f, 2f) : new Vector2(2f, 8f);
            var centre = new Vector2(0.5f, 0.5f);
            tick.Layout.Place(centre, dir * 9f * s, Vector2.Max(size * s, Vector2.One), centre);
        }
    }
}
