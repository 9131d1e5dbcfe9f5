/*
 * Exercises the main menu from loading the scene to leaving it: reading the progress file,
 * resetting progress, the help and exit dialogues, the Android back key and keyboard control. Most
 * tests load the scene, run a frame, then act by click or key and look at the panels, the coin
 * label or the device's quit request. Progress lives in two places, the file and the static
 * SaveData.Instance, and the tests on entry and reset compare both. Preferences are a separate
 * store that a reset must leave alone.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class MainMenuTests : IDisposable
{
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up on each use because a test may load the menu twice, and a stored component would
    /// belong to the earlier load.
    /// </summary>
    private MainMenu Menu => _f.Find<MainMenu>();

    /// <summary>
    /// The text sits on the first child of the coins object, so a change in the order of its
    /// children breaks this lookup.
    /// </summary>
    private string CoinLabel => Menu.coins!.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text;

    [Fact]
    public void Every_entry_re_reads_the_progress_file_and_shows_its_balance()
    {
        _f.WriteProgress(level1: 3, coins: 900);
        GameManager.Instance.Initialized = true; // as after the splash: the menu reads the file anyway
        // Progress in memory that disagrees with the file's level 3 and 900 coins, so the values
        // shown reveal which of the two was used.
        SaveData.Instance = new SaveData(1, 1, 1, 5);
        // Time and sound are left stopped, as after leaving a paused level. Entering the menu has
        // to start both again, or it would open frozen and silent.
        _f.World.Clock.TimeScale = 0f;
        AudioSystem.Of(_f.World).PausedAll = true;

        _f.Load("MainMenu");
        _f.Frame();

        Assert.Equal("900", CoinLabel);
        Assert.Equal(3, SaveData.Instance.Level1);
        Assert.Equal(1f, _f.World.Clock.TimeScale);
        Assert.False(AudioSystem.Of(_f.World).PausedAll);
        Assert.False(Menu.HelpScreen!.ActiveSelf);
        Assert.False(Menu.ExitDialogue!.ActiveSelf);

        _f.Click("Play");
        Assert.Equal("PlayerSelection", _f.ActiveScene);

        // Kept to show that the second visit replaces the object instead of going on with the one
        // in memory.
        SaveData before = SaveData.Instance;
        _f.WriteProgress(level1: 5, coins: 1234);
        _f.Load("MainMenu");
        _f.Frame();

        Assert.NotSame(before, SaveData.Instance);
        Assert.Equal("1234", CoinLabel);
        Assert.Equal(5, SaveData.Instance.Level1);
        // One load line for each of the two menu visits; passing through the armory adds none.
        Assert.Equal(2, _f.LoadLines());
    }

    [Fact]
    public void Reset_asks_first_then_starts_levels_and_coins_over_and_keeps_every_preference()
    {
        _f.WriteProgress(level1: 7, coins: 300, level2: 4, level3: 2);
        // Four preferences with nonzero values, so one that is wiped would read differently
        // afterwards.
        _f.Preferences.SetInt("acc", 1);
        _f.Preferences.SetInt("Pdrlocked", 1);
        _f.Preferences.SetInt("PDRDamage", 3);
        _f.Preferences.SetInt("Gun35", 1);
        _f.Load("MainMenu");
        _f.Frame();
        Assert.Equal("300", CoinLabel);

        _f.Click("Reset progress");
        SceneObject dialog = _f.Object("ResetDialog");
        Assert.True(dialog.ActiveSelf);
        Assert.False(_f.Reaches("ResetProgress")); // the dialog's veil covers the menu
        _f.Click("Cancel");
        Assert.False(dialog.ActiveSelf);
        // The tuple holds level1, level2, level3 and coins. Cancel must leave the file exactly as
        // it was written.
        Assert.Equal((7, 4, 2, 300), _f.ReadProgressFile());

        _f.Click("Reset progress");
        _f.Click("Reset");

        Assert.False(dialog.ActiveSelf);
        Assert.Equal("0", CoinLabel);
        // A new game starts at level 1 on all three counters, not 0, with no coins. Memory and
        // file are checked separately, since updating one does not prove the other.
        Assert.Equal((1, 1, 1, 0), (SaveData.Instance.Level1, SaveData.Instance.Level2, SaveData.Instance.Level3, SaveData.Instance.Coins));
        Assert.Equal((1, 1, 1, 0), _f.ReadProgressFile());
        Assert.True(_f.Logs.Contains(LogLevel.Info, "New Game Creation Successful --> " + SaveLoad.GetSavePath()));
        // A second store opened on the same storage sees what was saved, while the fixture's own
        // store shows what is held in memory. The preferences must survive in both.
        var onDisk = new PreferenceStore(_f.Storage);
        foreach (var store in new[] { _f.Preferences, onDisk })
        {
            Assert.Equal(1, store.GetInt("acc"));
            Assert.Equal(1, store.GetInt("Pdrlocked"));
            Assert.Equal(3, store.GetInt("PDRDamage"));
            Assert.Equal(1, store.GetInt("Gun35"));
        }
        // The fresh file is a good one: the next visit reads it without a tamper reset.
        _f.Load("MainMenu");
        _f.Frame();
        Assert.Equal("0", CoinLabel);
        Assert.DoesNotContain(_f.Logs.TextsOf(LogLevel.Warning), t => t.StartsWith("Save file modification detected", StringComparison.Ordinal));
    }

    /// <summary>
    /// Android opens the dialogue from the held key itself, while on the desktop the same key
    /// leaves it closed.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.Desktop, false)]
    public void The_back_key_opens_the_exit_dialogue_every_frame_it_is_held_on_Android_only(RuntimePlatform platform, bool opens)
    {
        _f.Device.Platform = platform;
        _f.Load("MainMenu");
        _f.Frame();
        SceneObject dialogue = Menu.ExitDialogue!;
        var input = _f.World.GetSystem<InputSystem>();

        // The key is down for 0.2 s, which covers the next two frames and both checks that follow.
        input.Inject.HoldKey(Key.Escape, 0.2f);
        _f.Frame();
        Assert.Equal(opens, dialogue.ActiveSelf);

        // Closed while the key is still down: it comes straight back.
        dialogue.SetActive(false);
        _f.Frame();
        Assert.Equal(opens, dialogue.ActiveSelf);

        // Runs past the end of the hold. Closing the dialogue now must last, which shows that the
        // key being down, and not some remembered press, opens it.
        _f.Run(0.3f);
        dialogue.SetActive(false);
        _f.Frames(3);
        Assert.False(dialogue.ActiveSelf);
        Assert.False(_f.Device.QuitRequested);
        Assert.Equal("MainMenu", _f.ActiveScene);
    }

    [Fact]
    public void Help_and_exit_dialogues_open_and_close_and_Quit_asks_the_device_to_quit()
    {
        _f.Load("MainMenu");
        _f.Frame();

        Assert.True(_f.Reaches("Play"));
        _f.Click("Help");
        Assert.True(Menu.HelpScreen!.ActiveSelf);
        Assert.False(_f.Reaches("Play")); // behind the dialog's veil
        _f.Click("Close");
        Assert.False(Menu.HelpScreen.ActiveSelf);

        _f.Click("Exit");
        Assert.True(Menu.ExitDialogue!.ActiveSelf);
        _f.Click("Cancel");
        Assert.False(Menu.ExitDialogue.ActiveSelf);
        // Opening and cancelling the exit dialogue must not reach the device; the request comes
        // with the Quit button.
        Assert.False(_f.Device.QuitRequested);

        _f.Click("Exit");
        _f.Click("Quit");
        Assert.True(_f.Device.QuitRequested);
    }

    [Fact]
    public void The_keyboard_opens_help_and_the_exit_dialogue_plays_and_escape_closes_a_dialog()
    {
        _f.Load("MainMenu");
        _f.Frame();
        var keys = _f.Find<FocusNavigator>();
        _f.PressKeys(Key.Escape); // nowhere to go back to from the menu itself
        Assert.False(Menu.ExitDialogue!.ActiveSelf);

        // Nothing needs to be focused beforehand: the first arrow press lands on Play.
        _f.PressKeys(Key.Down);
        Assert.Equal("Play", keys.Focus!.Name);
        _f.PressKeys(Key.Down, Key.Down, Key.Right, Key.Enter);
        Assert.True(Menu.ExitDialogue.ActiveSelf);
        _f.PressKeys(Key.Escape);
        Assert.False(Menu.ExitDialogue.ActiveSelf);
        Assert.False(_f.Device.QuitRequested);

        // Reaching Play by arrows again shows that closing the dialogue gave the focus back to the
        // menu.
        _f.PressKeys(Key.Up, Key.Up);
        Assert.Equal("Play", keys.Focus!.Name);
        _f.PressKeys(Key.Down, Key.Left, Key.Enter);
        Assert.True(Menu.HelpScreen!.ActiveSelf);
        _f.PressKeys(Key.Escape);
        Assert.False(Menu.HelpScreen.ActiveSelf);
        // The Escape that closed the help must not also open the exit dialogue.
        Assert.False(Menu.ExitDialogue.ActiveSelf);

        _f.PressKeys(Key.Up, Key.Enter);
        // Extra frames give the scene change time to happen after Enter.
        _f.Frames(3);
        Assert.Equal("PlayerSelection", _f.ActiveScene);
    }

    [Fact]
    public void Dialog_panels_are_dark_and_opaque_enough_that_the_menu_behind_does_not_show_through_their_text()
    {
        _f.Load("MainMenu");
        _f.Frame();
        foreach (var dialog in new[] { Menu.HelpScreen!, Menu.ExitDialogue! })
        {
            // The dialogue object itself carries the full veil image, and its first child is the
            // panel that holds the text.
            var veil = dialog.GetComponent<Image>()!.Color;
            var panel = dialog.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Color;
            Assert.InRange(panel.A, 0.85f, 0.95f);
            // The three channels together stay under 0.3, so they average less than 0.1 each.
            Assert.True(panel.R + panel.G + panel.B < 0.3f, $"the panel of {dialog.Name} is not dark: {panel}");
            // White title text behind the veil and the panel comes through at under 2 % of its brightness.
            Assert.True((1f - veil.A) * (1f - panel.A) < 0.02f, $"{dialog.Name} lets {(1f - veil.A) * (1f - panel.A):P1} through");
        }
    }
}
