/*
 * Covers the splash screen: whether the privacy notice shows, how it is accepted, when the main
 * menu follows, and when the progress file is read. The preference "acc" decides the path. With 1
 * the notice is hidden and the wait runs at once, otherwise the screen stays until Accept stores
 * 1. Progress is loaded on the first splash only, so those tests compare SaveData.Instance with a
 * file changed between two visits.
 */
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.UI;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class SplashScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own
    /// fixture, which Dispose ends.
    /// </summary>
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Find throws when the world holds no SplashScreen, so this can be read only while the splash
    /// is the active scene.
    /// </summary>
    private bool NoticeShown => _f.Find<SplashScreen>().Notice!.ActiveInHierarchy;

    [Fact]
    public void Once_accepted_the_notice_is_hidden_at_once_and_the_menu_follows_after_the_wait_without_input()
    {
        _f.Preferences.SetInt("acc", 1);
        // Left from a paused level: the splash must run time and sound again itself.
        _f.World.Clock.TimeScale = 0f;
        AudioSystem.Of(_f.World).PausedAll = true;

        _f.Load("SplashScreen");
        _f.Frame();

        Assert.False(NoticeShown);
        Assert.False(_f.CanSee("Accept"));
        Assert.Equal(1f, _f.World.Clock.TimeScale);
        Assert.False(AudioSystem.Of(_f.World).PausedAll);
        Assert.Equal(SplashScreenScene.WaitTime, _f.Find<SplashScreen>().WaitTime);

        // The wait is checked from both sides: 0.1 s before its end the splash is still up, and
        // 0.15 s later the end has passed by about 0.05 s.
        _f.Run(SplashScreenScene.WaitTime - 0.1f);
        Assert.Equal("SplashScreen", _f.ActiveScene);
        _f.Run(0.15f);
        Assert.Equal("MainMenu", _f.ActiveScene);
    }

    /// <summary>
    /// Only exactly 1 counts as accepted. The rows try 0, another nonzero number, and null, which
    /// leaves the key unset.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(null)]
    public void Without_acceptance_the_notice_stays_until_Accept_which_is_remembered_for_the_next_start(int? acc)
    {
        if (acc is { } value) _f.Preferences.SetInt("acc", value);

        _f.Load("SplashScreen");
        _f.Run(5f);
        Assert.Equal("SplashScreen", _f.ActiveScene);
        Assert.True(NoticeShown);

        _f.Click("Accept");

        Assert.False(NoticeShown);
        Assert.Equal(1, _f.Preferences.GetInt("acc"));
        Assert.Equal(1, new PreferenceStore(_f.Storage).GetInt("acc")); // on disk before the wait
        Assert.Equal("SplashScreen", _f.ActiveScene);
        _f.Run(SplashScreenScene.WaitTime + 0.05f);
        Assert.Equal("MainMenu", _f.ActiveScene);

        _f.Load("SplashScreen");
        _f.Frame();
        Assert.False(NoticeShown);
        _f.Run(SplashScreenScene.WaitTime + 0.05f);
        Assert.Equal("MainMenu", _f.ActiveScene);
    }

    [Fact]
    public void The_keyboard_opens_the_policy_and_accepts_the_notice()
    {
        _f.Load("SplashScreen");
        _f.Frame();
        var keys = _f.Find<FocusNavigator>();

        _f.PressKeys(Key.Down);
        Assert.Equal("Accept", keys.Focus!.Name);
        // Left from Accept must land on the policy button, which the opened address proves.
        // Opening it does not accept the notice, so Right has to lead back to Accept before the
        // second Enter.
        _f.PressKeys(Key.Left, Key.Enter);
        Assert.Equal([SplashScreenScene.PolicyLink], _f.Browser.Opened);
        Assert.True(NoticeShown);
        _f.PressKeys(Key.Right, Key.Enter);
        Assert.False(NoticeShown);
        Assert.Equal(1, _f.Preferences.GetInt("acc"));
    }

    [Fact]
    public void The_first_splash_of_the_process_loads_the_progress_and_a_later_one_keeps_what_is_in_memory()
    {
        // WriteProgress puts the record in memory back afterwards, so the 900 coins found below
        // can only have come from the file.
        _f.WriteProgress(level1: 4, coins: 900);

        _f.Load("SplashScreen");
        _f.Frame();

        Assert.True(GameManager.Instance.Initialized);
        Assert.Equal(900, SaveData.Instance.Coins);
        Assert.Equal(4, SaveData.Instance.Level1);
        Assert.Equal(1, _f.LoadLines());

        // The file changes behind the game's back; coming back to the splash must not pick that up.
        SaveData inMemory = SaveData.Instance;
        _f.WriteProgress(level1: 9, coins: 50);
        _f.Load("SplashScreen");
        _f.Frame();

        Assert.Same(inMemory, SaveData.Instance);
        Assert.Equal(900, SaveData.Instance.Coins);
        Assert.Equal(4, SaveData.Instance.Level1);
        // LoadLines counts loaded and newly created games together, so a count still at 1 rules
        // out a second run of either.
        Assert.Equal(1, _f.LoadLines());
    }

    [Fact]
    public void Without_a_progress_file_the_splash_starts_a_new_one()
    {
        _f.Load("SplashScreen");
        _f.Frame();

        Assert.Equal((1, 1, 1, 0), _f.ReadProgressFile());
        Assert.True(_f.Logs.Contains(LogLevel.Info, "New Game Creation Successful --> " + SaveLoad.GetSavePath()));
    }
}
