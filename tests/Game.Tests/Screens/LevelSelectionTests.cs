/*
 * Runs the level selection screen as a player meets it: a progress file is written, the scene is
 * loaded, and maps, missions and the way back are chosen by click, key or direct call. Open does
 * the setup and hands back the screen component, and OpenCount reads how many mission buttons can
 * be pressed. Results are read from the screen's panels and buttons, and from
 * GameManager.Instance, which carries the chosen mode and level out of the screen. Because that
 * instance is static, its values outlive the screen that set them.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests that write the
/// static GameManager and SaveData instances from overlapping.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each InlineData row starts
    /// with its own fixture, and Dispose ends it.
    /// </summary>
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The progress must be on disk before the scene loads, since the screen takes its open levels
    /// from it. One frame runs before the component is handed out. Calling this again in a test
    /// loads the scene anew, so a component from an earlier call belongs to the earlier load.
    /// </summary>
    private LevelSelection Open(int level1, int level2 = 1, int level3 = 1)
    {
        _f.WriteProgress(level1, coins: 0, level2: level2, level3: level3);
        _f.Load("LevelSelection");
        _f.Frame();
        return _f.Find<LevelSelection>();
    }

    /// <summary>
    /// Gives a count but not which buttons are open; a test that cares about their order has to
    /// check that itself.
    /// </summary>
    private static int OpenCount(LevelSelection s) => s.LevelButtons.Count(b => b.Interactable);

    /// <summary>
    /// The rows sit on the edges: map 2 opens when level1 reaches 5, the tips stop at 6, and a
    /// stored 31 still opens 30 buttons.
    /// </summary>
    [Theory]
    // level1, group chosen, open buttons, mode after, map 2 open, tips shown
    [InlineData(1, 1, 1, 1, false, true)]
    [InlineData(5, 1, 5, 1, true, true)]
    [InlineData(6, 1, 6, 1, true, false)]
    [InlineData(31, 1, 30, 1, true, false)]
    [InlineData(6, 2, 3, 2, true, false)]
    public void Map_choice_opens_the_buttons_the_progress_reaches(int level1, int group, int open, int mode, bool map2Open, bool tips)
    {
        // The 3 differs from every level1 in the rows, so three open buttons in the last row can
        // only come from the second map's own progress.
        var sel = Open(level1, level2: 3);
        Assert.Equal(map2Open, _f.CanSee("Map2"));

        _f.Click(group == 1 ? "Map1" : "Map2");

        Assert.Equal(open, OpenCount(sel));
        // Together with the count above, this proves the open buttons run from the first one
        // without a gap.
        Assert.All(sel.LevelButtons.Take(open), b => Assert.True(b.Interactable));
        Assert.Equal(mode, GameManager.Instance.Mode);
        Assert.Equal(mode == 1, sel.map1!.ActiveSelf);
        Assert.Equal(mode == 2, sel.map2!.ActiveSelf);
        Assert.Equal(tips, sel.Tips!.ActiveSelf);
        // Button states are checked straight after the click, but the lock marks only after
        // another frame.
        _f.Frame();
        // Locked buttons carry their lock mark.
        Assert.All(sel.LevelButtons, b => Assert.Equal(!b.Interactable, b.GetComponent<LockMark>()!.Mark!.ActiveSelf));
    }

    /// <summary>
    /// Winning mission 4 raises level1 to 5, so 4 and 5 are the last locked and the first open
    /// value.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_western_card_shows_its_padlock_until_it_opens_and_its_picture_always(int level1, bool open)
    {
        Open(level1);
        _f.Ui.UpdateLayout();
        var card = _f.Object("Map2").Transform;
        UIRect art = card.Find("Art")!.SceneObject.GetComponent<UIRect>()!;
        UIRect padlock = card.Find("Lock")!.Find("Padlock")!.SceneObject.GetComponent<UIRect>()!;
        var labels = new List<string>();
        _f.Ui.CollectVisibleLabels(labels);

        Assert.True(art.IsShown);
        Assert.Contains("Western town", labels);
        Assert.Contains("30 missions at dusk", labels);
        Assert.Equal(open, _f.CanSee("Map2"));
        Assert.Equal(!open, padlock.IsShown);
        Assert.Equal(!open, labels.Contains("Win mission 4 of the night compound to open"));
        // A higher DrawIndex is painted later and so lies on top. The order matters only while the
        // padlock is shown.
        if (!open) Assert.True(padlock.DrawIndex > art.DrawIndex, "the padlock is drawn over the picture");
    }

    [Fact]
    public void Group_three_keeps_the_mode_and_unlocked_opens_all_playable_buttons_without_a_panel()
    {
        var sel = Open(level1: 2, level3: 4);
        // Choosing group 1 first puts the mode at 1 and shows map1. Group 3 must then open its
        // four buttons and leave both as they were.
        sel.LevelsInit(1);
        sel.LevelsInit(3);
        Assert.Equal(4, OpenCount(sel));
        Assert.Equal(1, GameManager.Instance.Mode);
        Assert.True(sel.map1!.ActiveSelf);

        var fresh = Open(level1: 1);
        // Group 1 would normally set mode 1, so a preset 2 reveals whether the unlocked path
        // writes the mode. With Locked off, the count comes from PlayableLevels: 12 buttons open
        // although level1 is 1.
        GameManager.Instance.Mode = 2;
        fresh.Locked = false;
        fresh.PlayableLevels = 12;
        fresh.LevelsInit(1);
        Assert.Equal(12, OpenCount(fresh));
        Assert.Equal(2, GameManager.Instance.Mode);
        Assert.False(fresh.map1!.ActiveSelf);
        Assert.False(fresh.map2!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "NightP5")]
    [InlineData(2, "Western")]
    public void A_level_button_loads_its_maps_scene_once_behind_the_bar_with_the_chosen_level(int map, string scene)
    {
        // A level1 of 6 opens map 2 and keeps the tips panel from appearing over the buttons; a
        // level2 of 2 makes the second button pressable on map 2 as well.
        var sel = Open(level1: 6, level2: 2);
        _f.Click(map == 1 ? "Map1" : "Map2");
        _f.Click("Level2");
        SceneLoad? load = sel.async;
        Assert.NotNull(load);
        Assert.True(sel.LoadingScreen!.ActiveSelf);
        // Once a load runs, a second choice and the back button must both be ignored: the director
        // keeps the same load and the current level stays 2 instead of becoming 1.
        sel.PlayLevel(1);
        sel.BackBtn();
        Assert.Same(load, _f.World.Director.CurrentAsyncLoad);
        Assert.Equal(2, GameManager.Instance.CurrentLevel);
        Assert.Equal(1, GameManager.Instance.SessionStatus);
        // The limit of 3000 frames turns a load that never finishes into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 3000 && _f.ActiveScene == "LevelSelection"; i++) _f.Frame();
        Assert.Equal(scene, _f.ActiveScene);
    }

    [Theory]
    // level1 stored, level the main button plays (the newest open one, capped by the playable levels)
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(31, 30)]
    public void The_main_button_plays_the_newest_open_mission(int level1, int expected)
    {
        var sel = Open(level1);
        _f.Click("Map1");
        // With little progress the tips open along with the map and must be closed before the main
        // button is clicked; at 31 they stay hidden.
        if (sel.Tips!.ActiveSelf) _f.Click("GotIt");
        var next = _f.Find<NextMission>();
        Assert.Equal(expected, next.Level);
        Assert.Equal("Play mission " + expected, next.Caption!.Text);
        _f.Click("PlayNext");
        Assert.Equal(expected, GameManager.Instance.CurrentLevel);
        Assert.NotNull(sel.async);
    }

    [Fact]
    public void With_no_level_button_open_the_main_button_cannot_be_pressed()
    {
        var sel = Open(level1: 3);
        // Must be set before the map is chosen, because that click works out which buttons open.
        // With level1 at 3, three would open otherwise.
        sel.PlayableLevels = 0; // a map without playable levels
        _f.Click("Map1");
        _f.Frame();
        var next = _f.Find<NextMission>();
        Assert.Equal(0, next.Level);
        Assert.False(next.GetComponent<Button>()!.Interactable);
        // A direct call skips the disabled button, so Play itself has to refuse level 0 and start
        // no load.
        next.Play();
        Assert.Null(sel.async);
    }

    [Fact]
    public void Back_walks_to_the_armory_and_escape_first_closes_what_is_open()
    {
        var input = _f.World.GetSystem<DuskRaid.Engine.Input.InputSystem>();
        var sel = Open(level1: 1);
        _f.Click("Map1");
        Assert.True(sel.Tips!.ActiveSelf);
        // The first Escape closes the tips and leaves the map open; the second returns to the
        // choice of maps.
        input.Inject.PressKey(DuskRaid.Engine.Input.Key.Escape);
        _f.Frames(2);
        Assert.False(sel.Tips.ActiveSelf);
        input.Inject.PressKey(DuskRaid.Engine.Input.Key.Escape);
        _f.Frames(2);
        Assert.True(sel.Maps!.ActiveSelf);
        // Looked up before leaving, as the object can't be found by name once it is gone.
        SceneObject sound = _f.Object("LevelSelect-SFX");
        sel.BackBtn();
        // Destruction may still be pending before the next frame, so either state counts.
        Assert.True(sound.IsDestroying || sound.IsDestroyed);
        _f.Frame();
        Assert.Equal("PlayerSelection", _f.ActiveScene);
    }

    [Fact]
    public void The_keyboard_picks_a_map_and_a_level()
    {
        var input = _f.World.GetSystem<DuskRaid.Engine.Input.InputSystem>();
        var sel = Open(level1: 3);
        var keys = _f.Find<FocusNavigator>();
        foreach (var k in new[] { DuskRaid.Engine.Input.Key.Down, DuskRaid.Engine.Input.Key.Enter })
        {
            input.Inject.PressKey(k);
            _f.Frames(2);
        }
        Assert.True(sel.map1!.ActiveSelf);
        input.Inject.PressKey(DuskRaid.Engine.Input.Key.Escape); // the tips
        _f.Frames(2);
        foreach (var k in new[] { DuskRaid.Engine.Input.Key.Down, DuskRaid.Engine.Input.Key.Right, DuskRaid.Engine.Input.Key.Enter })
        {
            input.Inject.PressKey(k);
            _f.Frames(2);
        }
        Assert.NotNull(keys.Focus);
        Assert.True(sel.Leaving);
        // Three levels are open, so any of them is accepted: the test does not depend on which
        // button the arrows land on.
        Assert.InRange(GameManager.Instance.CurrentLevel, 1, 3);
    }
}
