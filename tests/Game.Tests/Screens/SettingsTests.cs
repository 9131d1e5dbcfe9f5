/*
 * Checks that a changed setting is saved, read back and applied to the running game. Most tests
 * take the SettingsSystem of a ScreenFixture world, change values by Set or Step, and then look at
 * the audio groups, the display, or components found in the loaded scene. A second PreferenceStore
 * or World on the same storage plays the next start of the game. The remaining tests go through
 * the screen itself, with clicks and keys, to cover the stacking of the settings and controls
 * screens and the way a row turns a click into a step.
 */
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>The settings: kept in the preferences and read back, bad entries, and what each change reaches at once.</summary>
[Collection(GameStateCollection.Name)]
public class SettingsTests
{
    /// <summary>
    /// Replaces the whole preference file in the fixture's folder. Call it after the fixture is
    /// made, which supplies the folder, and before the settings are first read, or the entries come
    /// too late for that read.
    /// </summary>
    private static void WritePreferences(ScreenFixture f, string json) =>
        File.WriteAllText(Path.Combine(f.Folder, PreferenceStore.DefaultFileName), json);

    [Fact]
    public void Every_setting_changed_on_the_screen_reads_back_the_same_in_the_next_run()
    {
        using var f = new ScreenFixture();
        var system = SettingsSystem.Of(f.World);
        // A default that already sits at its maximum steps down instead, so the change does not
        // depend on what a step past the top does.
        foreach (SettingDef d in GameSettings.All)
            system.Step(d.Id, d.Default >= d.Max ? -1 : 1); // every value away from its default
        // The array follows the order of GameSettings.All but is indexed by the numeric setting id
        // below, so it needs All to list the settings in the order of their ids, starting at 0.
        var changed = GameSettings.All.Select(d => system.Settings[d.Id]).ToArray();
        Assert.All(GameSettings.All, d => Assert.NotEqual(d.Default, changed[(int)d.Id]));

        // A new store on the same storage sees only what was written there, so equal values prove
        // that Step saved the changes and did not just keep them in memory.
        var next = GameSettings.Load(new PreferenceStore(f.Storage), f.Log);
        Assert.Equal(changed, GameSettings.All.Select(d => next[d.Id]).ToArray());
        Assert.Equal(0, f.Warnings("setting"));
        // The mouse sensitivity is the view's own key, not a second one.
        Assert.Equal(changed[(int)SettingId.MouseSensitivity], f.Preferences.GetFloat(ViewTurn.MouseSensitivityKey));
    }

    /// <summary>
    /// Each row puts one bad entry beside one good one. The bad ones are a number above the range,
    /// a switch at 0.5 (between Off and On, yet neither), a choice of -1, text where a number
    /// belongs, and a value saved under version 0. The good neighbour is MusicVolume at 0.4 in the
    /// first four rows and MouseSensitivity at 0.3 in the last.
    /// </summary>
    public static TheoryData<string, string, string, string> Damaged => new()
    {
        // the entries, the bad key, the warning's words, what the bad key reads as
        { "\"ints\": {\"SettingsVersion\": 1}, \"floats\": {\"MusicVolume\": 0.4, \"FieldOfView\": 500}", "FieldOfView", "outside 50° to 100°", "60°" },
        { "\"ints\": {\"SettingsVersion\": 1}, \"floats\": {\"MusicVolume\": 0.4, \"InvertY\": 0.5}", "InvertY", "outside Off to On", "Off" },
        { "\"ints\": {\"SettingsVersion\": 1}, \"floats\": {\"MusicVolume\": 0.4, \"WindowSize\": -1}", "WindowSize", "outside 1024x576 to 1920x1080", "1280x720" },
        { "\"ints\": {\"SettingsVersion\": 1}, \"floats\": {\"MusicVolume\": 0.4}, \"strings\": {\"RenderScale\": \"half\"}", "RenderScale", "holds no number", "100 %" },
        { "\"ints\": {\"SettingsVersion\": 0}, \"floats\": {\"MouseSensitivity\": 0.3, \"MasterVolume\": 0.2}", "MasterVolume", "older version", "100 %" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_bad_entry_reads_as_its_default_with_one_warning_and_the_others_are_kept(string entries, string key, string why, string shown)
    {
        using var f = new ScreenFixture();
        // The rows hold only the inside of the JSON object, so the outer braces are added here.
        WritePreferences(f, "{" + entries + "}");
        var settings = SettingsSystem.Of(f.World).Settings;

        SettingDef bad = GameSettings.All.Single(d => d.Key == key);
        Assert.Equal(shown, bad.Show(settings[bad.Id]));
        // The key and the reason are counted separately, and each must turn up exactly once, so
        // neither a repeated warning nor one with the wrong reason passes.
        Assert.Equal(1, f.Warnings("the setting \"" + key + "\""));
        Assert.Equal(1, f.Warnings(why));
        if (entries.Contains("MusicVolume\": 0.4", StringComparison.Ordinal)) Assert.Equal(0.4f, settings[SettingId.MusicVolume]);
        else Assert.Equal(0.3f, settings[SettingId.MouseSensitivity]); // the view's key predates the settings: never too old

        // The bad entry is gone from the store: the next start reads it as the default without a word.
        GameSettings.Load(new PreferenceStore(f.Storage), f.Log);
        // The log still holds the warning of the first read, so a count of 1 means that the second
        // load added none.
        Assert.Equal(1, f.Warnings("the setting \"" + key + "\""));
    }

    [Fact]
    public void Volume_settings_reach_the_master_and_the_music_effects_and_voice_groups()
    {
        using var f = new ScreenFixture();
        f.Load("MainMenu");
        f.Frame();
        var system = SettingsSystem.Of(f.World);
        system.Set(SettingId.MasterVolume, 0.5f);
        system.Set(SettingId.MusicVolume, 0.3f);
        system.Set(SettingId.EffectsVolume, 0.7f);
        // Zero is a proper volume: it must reach the voice group as 0 and still be 0 at the next
        // start.
        system.Set(SettingId.VoiceVolume, 0f);
        var audio = AudioSystem.Of(f.World);
        Assert.Equal((0.5f, 0.3f, 0.7f, 0f),
            (audio.MasterVolume, audio.GroupVolume(AudioGroup.Music), audio.GroupVolume(AudioGroup.Effects), audio.GroupVolume(AudioGroup.Voice)));
        // The menu's music plays in the music group, so the music setting is what turns it down.
        Assert.Equal(AudioGroup.Music, f.Object(SceneData.MenuMusic.ObjectName).GetComponent<AudioSource>()!.Group);

        // Read at the next start, before any scene: a second world on the same data folder starts at these volumes.
        var next = new Engine.World(new Engine.WorldOptions { Log = f.Log });
        GameServices.Of(next).Storage = f.Storage;
        // The property is read for its effect, since that first read loads the stored values and
        // puts them on the audio system. Storage has to be set before it, or the read would not
        // use this data folder.
        _ = SettingsSystem.Of(next).Settings;
        Assert.Equal((0.5f, 0.3f, 0f), (AudioSystem.Of(next).MasterVolume, AudioSystem.Of(next).GroupVolume(AudioGroup.Music),
            AudioSystem.Of(next).GroupVolume(AudioGroup.Voice)));
    }

    [Fact]
    public void Render_scale_and_the_window_settings_reach_the_display()
    {
        using var f = new ScreenFixture();
        var system = SettingsSystem.Of(f.World);
        var display = DisplaySettings.Of(f.World);
        Assert.Equal((1280, 720), display.WorldTarget(1280, 720));
        // The scale applies to both sides of the window: 1280 x 0.5 = 640 and 720 x 0.5 = 360.
        system.Set(SettingId.RenderScale, 0.5f);
        Assert.Equal((640, 360), display.WorldTarget(1280, 720));
        // These settings hold the position of a choice, not the value itself. Window size 1 is
        // 1024x768, frame cap 1 is 60, and quality 0 gives 2 lights per object and half the
        // particles.
        system.Set(SettingId.WindowSize, 1f);
        system.Set(SettingId.FrameCap, 1f);
        system.Set(SettingId.Quality, 0f);
        Assert.Equal(((1024, 768), 60, 2, 0.5f), (display.WindowSize, display.FrameCap, display.LightsPerObject, display.ParticleShare));

        // F11 and Alt+Enter switch fullscreen on any screen, and the switch is kept.
        var input = f.World.GetSystem<InputSystem>();
        input.Inject.PressKey(Key.F11);
        f.Frames(2);
        Assert.True(display.Fullscreen);
        // Alt is held rather than pressed, so that it is still down when Enter is read.
        input.Inject.HoldKey(Key.LeftAlt, 0.2f);
        input.Inject.PressKey(Key.Enter);
        f.Frames(2);
        Assert.False(display.Fullscreen);
        // The fallback of -1 tells a missing key from a saved Off, which is 0.
        Assert.Equal(0f, f.Preferences.GetFloat("Fullscreen", -1f));
    }

    [Fact]
    public void Changes_made_in_the_pause_menu_hold_in_the_level_behind_it()
    {
        using var f = new ScreenFixture();
        f.Game.CurrentLevel = 1;
        f.Game.Peaceful = true;
        f.Load(Names.Scene.NightP5);
        f.Frame();
        var system = SettingsSystem.Of(f.World);
        var view = f.Find<camerarotate>();
        var gun = f.Find<genericShooter>();

        // No frame runs between these calls and the checks below, so Set itself has to reach the
        // components of the level that is already built.
        system.Set(SettingId.InvertY, 1f);
        system.Set(SettingId.MouseSensitivity, 0.25f);
        system.Set(SettingId.FieldOfView, 80f);
        system.Set(SettingId.Subtitles, 0f);
        system.Set(SettingId.ViewMotion, 0f);
        system.Set(SettingId.CrosshairColour, 1f);
        system.Set(SettingId.CrosshairSize, 2f);
        system.Set(SettingId.ColourBlindHud, 1f);
        Assert.True(view.invertY);
        Assert.Equal(0.25f, view.mouseSensitivity);
        Assert.Equal(80f, gun.normalFOV);
        // The gun put away takes it too, so drawing it keeps the view as it is.
        var guns = new List<genericShooter>();
        // Inactive children are included because a gun that is put away is switched off and would
        // otherwise be left out of the list.
        f.Find<playercontroller>().SceneObject.GetComponentsInChildren(guns, includeInactive: true);
        // Without at least one inactive gun in the list, the check on the next line would pass
        // without proving anything about guns put away.
        Assert.Contains(guns, g => !g.SceneObject.ActiveInHierarchy);
        Assert.All(guns, g => Assert.Equal(80f, g.normalFOV));
        Assert.False(f.Find<HudSubtitles>().show);
        Assert.False(f.Find<ViewShake>().Enabled);
        Assert.False(f.Find<HurtFlinch>().GetComponent<Engine.Animation.ClipPlayer>()!.Enabled); // no head bob
        Assert.Same(HudPalette.Safe, HudPalette.Of(f.World));
        // One tick is sampled for the whole crosshair. Colour choice 1 picks the second entry of
        // CrosshairTints, and size choice 2 makes this upright tick 4 wide and 16 high.
        var tick = f.Object(CrosshairLook.ObjectName).Transform.Find("up")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(SettingsSystem.CrosshairTints[1], tick.Color);
        Assert.Equal(new System.Numerics.Vector2(4f, 16f), tick.Layout.Size);

        // A retry builds the level again: the settings are put on the new one too.
        f.Load(Names.Scene.NightP5);
        f.Frames(2);
        // The components are looked up again, because the ones held in view and gun belong to the
        // level that was just replaced.
        Assert.True(f.Find<camerarotate>().invertY);
        Assert.Equal(80f, f.Find<genericShooter>().normalFOV);
        Assert.False(f.Find<HudSubtitles>().show);
    }

    [Fact]
    public void The_frame_rate_shows_in_every_scene_while_its_setting_is_on()
    {
        using var f = new ScreenFixture();
        f.Load("MainMenu");
        f.Frame();
        Assert.Null(f.World.FindByName(FrameRateLabel.ObjectName));
        SettingsSystem.Of(f.World).Set(SettingId.ShowFrameRate, 1f);
        // A full second of frames gives the label something to measure: 60 steps of 1/60 s read as
        // 60 fps.
        f.Run(1f);
        Assert.Equal("60 fps", f.Find<FrameRateLabel>().text!.Text); // the harness steps 60 frames a second
        f.Load("LevelSelection");
        f.Frames(2);
        Assert.NotNull(f.World.FindByName(FrameRateLabel.ObjectName));
        SettingsSystem.Of(f.World).Set(SettingId.ShowFrameRate, 0f);
        // No frame is stepped after switching the setting off, so the label must be out of the
        // lookup as soon as Set returns.
        Assert.Null(f.World.FindByName(FrameRateLabel.ObjectName));
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("NightP5")]
    public void The_controls_button_opens_the_controls_screen_over_the_settings_and_escape_closes_it_first(string scene)
    {
        using var f = new ScreenFixture();
        f.Game.Peaceful = true;
        f.Load(scene);
        f.Frame();
        // The main menu has its own Settings button, while in a level the button is reached
        // through the pause menu, which Escape opens.
        if (scene != "MainMenu") f.PressKeys(Engine.Input.Key.Escape); // the pause menu
        f.Click("Settings");
        var settings = f.Object(SceneData.SettingsPanel.ObjectName);
        f.Click("ControlsButton");
        var controls = f.Object(SettingsScreen.ControlsName);
        Assert.Equal(scene, f.ActiveScene);
        Assert.True(f.Reaches("Reset")); // the controls screen is on top, its buttons take the clicks

        // One Escape may close only the topmost screen. If both screens answered the same key
        // press, the settings would already be gone at the second check.
        f.PressKeys(Engine.Input.Key.Escape);
        Assert.False(controls.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        f.PressKeys(Engine.Input.Key.Escape);
        Assert.False(settings.ActiveSelf);
        Assert.Equal(scene == "MainMenu" ? 1f : 0f, f.World.Clock.TimeScale); // the pause menu is still up
    }

    /// <summary>A press and release of the pointer at a share of the named row's width.</summary>
    private static void ClickRow(ScreenFixture f, string row, float across)
    {
        // The row's rectangle comes from the layout, so the layout is brought up to date before it
        // is read. A row starting at x 100 and 400 wide gives x 180 for a share of 0.2, in the
        // left half, and x 460 for 0.9, in the right half.
        f.Ui.UpdateLayout();
        var box = f.Object(row).GetComponent<Button>()!.Layout.ScreenRect;
        f.Ui.Pointer.MoveTo(new System.Numerics.Vector2(box.Min.X + box.Size.X * across, box.Center.Y));
        // Press and release each get their own frame, so the button sees the pointer go down and
        // then come up.
        f.Ui.Pointer.Press();
        f.Frame();
        f.Ui.Pointer.Release();
        f.Frame();
    }

    [Fact]
    public void A_click_on_a_rows_left_half_steps_back_on_its_right_half_forward_and_a_switch_flips_either_way()
    {
        using var f = new ScreenFixture();
        f.Load("MainMenu");
        f.Frame();
        f.Click("Settings");
        var settings = SettingsSystem.Of(f.World).Settings;
        var shown = f.Object("FieldOfView").Transform.Find("Value")!.SceneObject.GetComponent<Label>()!;
        // The field of view moves 5 degrees a click from its default of 60: one click forward
        // gives 65, and the two clicks back give 60 and then 55.
        ClickRow(f, "FieldOfView", 0.9f);
        Assert.Equal((65f, "65°"), (settings[SettingId.FieldOfView], shown.Text));
        ClickRow(f, "FieldOfView", 0.2f);
        ClickRow(f, "FieldOfView", 0.2f);
        Assert.Equal((55f, "55°"), (settings[SettingId.FieldOfView], shown.Text));
        // One step back from the default 1280x720 is 1024x768, the choice at position 1.
        ClickRow(f, "WindowSize", 0.2f);
        Assert.Equal("1024x768", GameSettings.Def(SettingId.WindowSize).Show(settings[SettingId.WindowSize]));
        ClickRow(f, "Subtitles", 0.2f);
        Assert.False(settings.IsOn(SettingId.Subtitles));
        ClickRow(f, "Quality", 0.9f); // a choice wraps round: High to Low
        Assert.Equal(0, settings.Choice(SettingId.Quality));
        // The preferences hold the angle itself, 55, and not a count of steps.
        Assert.Equal(55f, f.Preferences.GetFloat("FieldOfView"));
    }
}
