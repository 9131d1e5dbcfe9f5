/*
 * Drives the armory screen through buying, upgrading, skins, equipping and leaving, and checks the
 * outcome on the panels, in the coins in memory, in the preferences and in the progress file.
 * Owned guns, upgrade levels and unlocked skins are kept in the preferences while coins are kept
 * in the progress file, so a purchase writes to both, and the order of those writes is itself
 * under test. Open prepares the progress, loads the scene and steps to a gun; the tests then click
 * buttons or call the screen's methods directly. Ad requests go to recorders, so a test decides
 * when a video counts as watched.
 */
using System.Text.Json;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// SaveData.Instance and GameManager.Instance are reached statically.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ArmoryTests : IDisposable
{
    private readonly ScreenFixture _f = new();
    /// <summary>
    /// One entry for each interstitial requested, so tests can count them.
    /// </summary>
    private readonly List<int> _interstitials = new();
    /// <summary>
    /// The reward callbacks of requested videos, held back uncalled; a test invokes one to play the
    /// part of a video watched to its end.
    /// </summary>
    private readonly List<Action> _videos = new();

    /// <summary>
    /// Field initialisers run first, so the fixture's world exists by now, and the hooks are in
    /// place before any test loads the scene.
    /// </summary>
    public ArmoryTests()
    {
        var ads = ArmoryAds.Of(_f.World);
        ads.Interstitial = p => _interstitials.Add(p);
        ads.RewardedVideo = (p, done) =>
        {
            Assert.Equal(ArmoryAds.EngineAds, p);
            _videos.Add(done);
        };
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up afresh on each use, because loading the scene again brings a new instance.
    /// </summary>
    private PlayerSelection Sel => _f.Find<PlayerSelection>();

    /// <summary>The armory opened on a progress file with these coins, showing the gun at <paramref name="gun"/>.</summary>
    private PlayerSelection Open(int coins, int gun = 0)
    {
        _f.WriteProgress(level1: 1, coins: coins);
        _f.Load("PlayerSelection");
        _f.Frame();
        var sel = Sel;
        _f.Click("Choose guns");
        // The page starts at gun 0, so the argument is a catalog index: 6 takes six steps. It must
        // stay below the number of guns.
        for (int i = 0; i < gun; i++) sel.NextGuns();
        return sel;
    }

    /// <summary>
    /// The coins in memory; tests compare ReadProgressFile as well where the value must have
    /// reached the disk.
    /// </summary>
    private int Coins => SaveData.Instance.Coins;

    /// <summary>
    /// One coin short and exactly enough: a price equal to the coins must be accepted. Only the end
    /// state is checked here; the order of the writes is tested by the purchase that is cut short.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void The_double_pistol_is_bought_at_its_price_and_the_gun_is_marked_owned_before_the_coins_go(int coins, bool bought)
    {
        var sel = Open(coins, gun: 1);
        Assert.True(sel.LockOverlay!.ActiveSelf);
        Assert.False(sel.OwnedOnly!.Interactable);
        Assert.Equal("500", sel.PriceLabel!.Text);

        _f.Click("Buy");

        Assert.Equal(bought ? 1 : 0, _f.Preferences.GetInt("Pistol3locked"));
        Assert.Equal(bought ? 0 : 499, Coins);
        Assert.Equal(bought ? 0 : 499, _f.ReadProgressFile().Coins);
        // The store panel opens in both cases, since it carries the refusal as well as the
        // confirmation.
        Assert.True(sel.store!.ActiveSelf);
        Assert.Equal(!bought, sel.NotEnoughMessage!.ActiveSelf);
        Assert.Equal(bought, sel.BoughtMessage!.ActiveSelf);
        Assert.Equal(!bought, sel.BuyPanel!.ActiveSelf);
        Assert.Equal(!bought, sel.LockOverlay.ActiveSelf);
        Assert.Equal(bought, sel.OwnedOnly.Interactable);
        Assert.Equal(bought ? "0" : "499", sel.StoreCoinLabel!.Text);

        if (bought)
        {
            _f.Click("OK");
            // Called directly because the buy panel is hidden once the gun is owned. With 0 coins
            // left, the owned message must still come up.
            sel.Buy_Guns(1); // already owned: no coins taken, the owned message
            Assert.True(sel.OwnedMessage!.ActiveSelf);
            Assert.Equal(0, Coins);
        }
    }

    [Fact]
    public void Each_guns_buy_button_buys_that_gun()
    {
        // Far more coins than the guns cost together, so no purchase is refused on the way.
        var sel = Open(100000);
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            GunEntry e = GunCatalog.Entry(i)!;
            // Guns owned from the start skip the purchase but must still show no buy button.
            if (!e.OwnedFromStart)
            {
                int before = Coins;
                _f.Click("Buy");
                _f.Click("OK");
                Assert.Equal(1, _f.Preferences.GetInt(e.LockKey));
                Assert.Equal(before - e.Price, Coins);
            }
            Assert.False(_f.CanSee("Buy"));
            // The arrow is not clicked on the last gun, where it is hidden.
            if (i + 1 < GunCatalog.Count) _f.Click("NextGun");
        }
        Assert.False(sel.Guns_Selection_UI.NextBtn!.ActiveSelf); // the last gun hides the next arrow
    }

    /// <summary>
    /// The step from level n to n + 1 costs a tenth of the price field times n + 1. The pistol's
    /// tenth is 50, so the step from 14 costs 50 x 15 = 750 and leaves 250 of 1000 coins.
    /// </summary>
    [Theory]
    // gun, damage (1) or clip (2), stored level, coins, coins after, level after, not-enough message
    [InlineData(0, 1, 0, 1000, 950, 1, false)]
    [InlineData(0, 1, 14, 1000, 250, 15, false)]
    [InlineData(0, 1, 15, 1000, 1000, 15, false)]   // at the maximum: nothing bought, nothing shown
    [InlineData(0, 1, 15, 10, 10, 15, true)]        // short of coins comes first, even at the maximum
    [InlineData(1, 2, 3, 1000, 800, 4, false)]      // the double pistol's clip: 500 / 10 x 4
    [InlineData(2, 2, 2, 1000, 100, 3, false)]      // the submachine gun's clip: 3000 / 10 x 3
    [InlineData(0, 1, -3, 1000, 950, 1, false)]     // edited below 0: priced and raised from 0
    [InlineData(0, 1, 40, 1000, 1000, 40, false)]   // edited above the maximum: held there, nothing bought
    public void An_upgrade_step_costs_a_tenth_of_the_price_field_per_level(int gun, int stat, int level, int coins, int coinsAfter,
        int levelAfter, bool notEnough)
    {
        GunEntry e = GunCatalog.Entry(gun)!;
        string key = stat == 1 ? e.DamageKey : e.ClipKey;
        int max = stat == 1 ? e.MaxDamageLevel : e.MaxClipLevel;
        // Stored before the screen opens, so it is met as a value saved earlier.
        _f.Preferences.SetInt(key, level);
        var sel = Open(coins, gun);

        sel.GunSpecificationUpdate(stat);

        Assert.Equal(levelAfter, _f.Preferences.GetInt(key));
        Assert.Equal(coinsAfter, Coins);
        Assert.Equal(coinsAfter, _f.ReadProgressFile().Coins); // saved on every press
        // The message counts as shown only when the panel holding it is open too.
        Assert.Equal(notEnough, sel.NotEnoughMessage!.ActiveSelf && sel.store!.ActiveSelf);
        // A level edited out of range is reported once, however often the panel is refreshed.
        Assert.Equal(level >= 0 && level <= max ? 0 : 1, _f.Warnings(key));
    }

    [Fact]
    public void Bars_and_costs_follow_the_stored_levels_and_never_go_negative()
    {
        // Level 5 is this gun's top damage level, hence the full bars and MAX below, while its
        // untouched clip costs 2000 / 10 x 1 = 200.
        _f.Preferences.SetInt("AMrifleDamage", 5);
        _f.Preferences.SetInt("SCrifleClipsize", -9);
        var sel = Open(0, gun: 6);
        Assert.Equal(1f, sel.Guns_Selection_UI.Damage_Bar!.FillAmount);
        Assert.Equal(1f, sel.Guns_Selection_UI.Damage_Bar1!.FillAmount);
        Assert.Equal(0.5f, sel.Guns_Selection_UI.Range_Bar!.FillAmount);
        Assert.Equal(0.5f, sel.Guns_Selection_UI.Firerate_Bar1!.FillAmount);
        Assert.Equal("MAX", sel.DamageCostLabel!.Text);
        Assert.Equal("200", sel.ClipCostLabel!.Text);

        // Two steps back from gun 6 reach gun 4, whose clip level was set to -9.
        sel.PreviousGuns();
        sel.PreviousGuns();
        Assert.Equal("SCAR Rifle", sel.GunNameLabel!.Text);
        // The level -9 counts as 0, so the bar shows the base clip of 20 out of 50 and the next
        // step costs 1000 / 10 x 1 = 100.
        Assert.Equal(20f / 50f, sel.Guns_Selection_UI.Clipsize_Bar!.FillAmount, 4);
        Assert.Equal("100", sel.ClipCostLabel!.Text);
        Assert.Equal(1, _f.Warnings("SCrifleClipsize"));
    }

    /// <summary>
    /// Keeps the order in which the components are found, which the skin test compares with the
    /// order of the drawn parts.
    /// </summary>
    private static IEnumerable<MeshRenderer> Renderers(SceneObject model)
    {
        var list = new List<MeshRenderer>();
        model.GetComponentsInChildren(list);
        return list;
    }

    [Fact]
    public void An_odd_skin_costs_fifty_coins_and_shows_on_the_model_at_once_while_the_scope_keeps_its_own()
    {
        // One coin short of a skin, so the first attempt must change nothing.
        var sel = Open(49, gun: 6); // the AM Rifle, with its scope
        SceneObject model = sel.Guns[6].PlayerObject!;
        // on show is the model the player holds in a level: its parts, their names and their scope tags
        Assert.Equal(WeaponRig.DrawnParts(GunModels.Get(6)).Select(p => (p.Name, p.Scope)),
            Renderers(model).Select(r => (r.SceneObject.Name, r.Tag == "Scope")));
        Texture scopeBefore = Renderers(model).First(r => r.Tag == "Scope").Material.MainTexture!;
        // The fourth skin button, for skin 3; its first child is the lock picture.
        SceneObject lock3 = sel.Guns_Selection_UI.TextureBtnList!.Transform.GetChild(3).GetChild(0).SceneObject;
        Assert.True(lock3.ActiveSelf);

        sel.Texture_Change(3);
        Assert.True(sel.NotEnoughMessage!.ActiveSelf);
        // The key is "Gun", then the catalog index, then the skin: 6 and 3 here.
        Assert.Equal(0, _f.Preferences.GetInt("Gun63"));
        Assert.Equal(49, Coins);

        // Both copies are raised to 50, since rewriting the file does not change the progress
        // already loaded in memory.
        _f.WriteProgress(1, 50);
        SaveData.Instance.Coins = 50;
        sel.Texture_Change(3);
        Assert.Equal(0, Coins);
        Assert.Equal(0, _f.ReadProgressFile().Coins);
        Assert.Equal(1, _f.Preferences.GetInt("Gun63"));
        Assert.False(lock3.ActiveSelf);
        Assert.Equal(3, sel.weapontexturenumber[6]);
        Assert.All(Renderers(model).Where(r => r.Tag != "Scope"), r => Assert.Same(Textures.GunSkin(3), r.Material.MainTexture));
        // The scope must keep the very texture noted before any skin was tried.
        Assert.All(Renderers(model).Where(r => r.Tag == "Scope"), r => Assert.Same(scopeBefore, r.Material.MainTexture));

        sel.Texture_Change(0); // skin 0 needs nothing
        Assert.All(Renderers(model).Where(r => r.Tag != "Scope"), r => Assert.Same(Textures.GunSkin(0), r.Material.MainTexture));
    }

    [Fact]
    public void An_even_skin_asks_for_a_video_takes_no_coins_and_unlocks_only_when_watched()
    {
        var sel = Open(1000, gun: 2);
        // Only the request is recorded at this point, so neither the coins nor the skin's key may
        // change yet.
        sel.Texture_Change(4);
        Assert.Single(_videos);
        Assert.Equal(1000, Coins);
        Assert.Equal(0, _f.Preferences.GetInt("Gun24"));

        sel.NextGuns(); // the reward goes to the gun on show when the video ends
        // Plays the end of the video. Gun 3 is on show by now, so Gun34 is set and Gun24 stays 0.
        _videos[0]();
        Assert.Equal(1, _f.Preferences.GetInt("Gun34"));
        Assert.Equal(0, _f.Preferences.GetInt("Gun24"));
        Assert.Equal(4, sel.weapontexturenumber[3]);
        Assert.False(sel.Guns_Selection_UI.TextureBtnList!.Transform.GetChild(4).GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Equipping_refuses_the_gun_of_the_other_slot_and_a_gun_not_owned_and_refreshes_the_icons()
    {
        // Marks gun 4 as owned without a purchase, so the refusal below can only come from the
        // other slot.
        _f.Preferences.SetInt("Scriflelocked", 1);
        var sel = Open(0, gun: 4);
        // Slots hold the catalog index plus one, so 5 is gun 4, the gun on show.
        GameManager.Instance.Gun2 = 5;
        sel.Texture_Change(0);

        _f.Click("Slot 1");
        Assert.Equal(1, GameManager.Instance.Gun1);
        Assert.True(sel.InOtherSlotMessage!.ActiveSelf);
        Assert.True(sel.Slot1Marker!.ActiveSelf);

        sel.GunNumber(0);
        // The skin is unlocked beforehand, because with 0 coins an odd skin could not be bought.
        _f.Preferences.SetInt("Gun41", 1);
        sel.Texture_Change(1);
        // Frees gun 4 from the second slot, so that equipping it there is a real change.
        GameManager.Instance.Gun2 = 3;
        _f.Click("Slot 2");
        Assert.Equal(5, GameManager.Instance.Gun2);
        // The skin list is indexed from 0, unlike the slots: gun 4 is entry 4 here and 5 in Gun2.
        Assert.Equal(1, GameManager.Instance.WeaponsTexture[4]);
        Assert.True(sel.EquippedMessage!.ActiveSelf);
        Assert.Same(WeaponIcons.Get(5), sel.Slot2Icon!.Sprite);
        _f.Run(2f);
        Assert.False(sel.EquippedMessage.ActiveSelf); // the message fades

        sel.NextGuns(); // the CQ16, not bought: the coins panel opens and the slots stay
        sel.GunNumber(1);
        sel.ChooseGuns();
        Assert.True(sel.store!.ActiveSelf);
        Assert.Equal(1, GameManager.Instance.Gun1);
    }

    [Fact]
    public void Browsing_to_an_owned_gun_lifts_the_lock_and_the_pages_arrows_hide_at_the_ends()
    {
        // Loaded by hand instead of through Open, which would go straight on to the gun page and
        // skip the characters.
        _f.WriteProgress(1, 0);
        _f.Load("PlayerSelection");
        _f.Frame();
        var sel = Sel;
        Assert.False(sel.PL_Selection_UI.PrevBtn!.ActiveSelf);
        // Starts at 1, so it clicks one time fewer than there are characters and ends on the last.
        for (int i = 1; i < sel.Players.Count; i++) _f.Click(">");
        Assert.Equal(sel.Players.Count - 1, sel.current_player);
        Assert.False(sel.PL_Selection_UI.NextBtn!.ActiveSelf);
        Assert.True(sel.PL_Selection_UI.PrevBtn.ActiveSelf);
        Assert.Equal(1, sel.Players.Count(p => p.PlayerObject!.ActiveSelf));

        _f.Click("Choose guns");
        Assert.False(sel.Guns_Selection_UI.PrevBtn!.ActiveSelf);
        // The first step lands on a gun that is not owned and the second on one owned from the
        // start, so the lock raised by the first has to come off again.
        sel.NextGuns();
        Assert.True(sel.LockOverlay!.ActiveSelf);
        sel.NextGuns();
        Assert.Equal("Submachine Gun", sel.GunNameLabel!.Text);
        Assert.False(sel.LockOverlay.ActiveSelf);
        Assert.False(sel.BuyPanel!.ActiveSelf);
        Assert.True(sel.OwnedOnly!.Interactable);
        Assert.True(sel.Guns[2].PlayerObject!.ActiveInHierarchy);
    }

    [Fact]
    public void Reset_clears_upgrades_and_skins_and_keeps_the_guns()
    {
        // Spreads an owned gun, upgrades and skins over different guns, so a reset that handled
        // only the gun on show would fail.
        _f.Preferences.SetInt("Pdrlocked", 1);
        _f.Preferences.SetInt("PDRDamage", 4);
        _f.Preferences.SetInt("AMrifleClipsize", 2);
        _f.Preferences.SetInt("Gun35", 1);
        _f.Preferences.SetInt("Gun67", 1);
        var sel = Open(300);
        sel.reset();
        Assert.Equal(1, _f.Preferences.GetInt("Pdrlocked"));
        foreach (var e in GunCatalog.All)
        {
            Assert.Equal(0, _f.Preferences.GetInt(e.DamageKey));
            Assert.Equal(0, _f.Preferences.GetInt(e.ClipKey));
            // Skins 1 to 7; skin 0 needs no unlocking.
            for (int k = 1; k < 8; k++) Assert.Equal(0, _f.Preferences.GetInt(GunCatalog.SkinKey(e.Index, k)));
        }
        Assert.Equal(300, Coins);
    }

    /// <summary>
    /// Only 1 means bought. The values cover a larger number, a negative one and the extreme, so a
    /// test for "not zero" would fail here.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_lock_key_edited_to_another_value_counts_as_not_bought_with_one_warning(int edited)
    {
        _f.Preferences.SetInt("CQ16locked", edited);
        // Exactly the price of gun 5, so the purchase further down must leave 0 coins.
        var sel = Open(5000, gun: 5);
        Assert.True(sel.LockOverlay!.ActiveSelf);
        Assert.True(sel.BuyPanel!.ActiveSelf);
        Assert.False(sel.OwnedOnly!.Interactable);
        sel.GunNumber(1);
        sel.ChooseGuns();
        Assert.Equal(1, GameManager.Instance.Gun1);            // not equipped: the coins panel instead
        Assert.True(sel.store!.ActiveSelf);

        _f.Click("OK");
        sel.Buy_Guns(5);                                        // it can be bought, and then equipped
        Assert.True(sel.BoughtMessage!.ActiveSelf);
        // Buying replaces the edited value with 1, which is what makes the gun count as owned when
        // it is equipped next.
        Assert.Equal((1, 0), (_f.Preferences.GetInt("CQ16locked"), Coins));
        _f.Click("OK");
        sel.ChooseGuns();
        Assert.Equal(6, GameManager.Instance.Gun1);
        // The key matters on opening, equipping and buying, yet the warning must come once.
        Assert.Equal(1, _f.Warnings("CQ16locked"));
    }

    [Theory]
    // gun on show, what is bought, the preference key it writes
    [InlineData(1, "gun", "Pistol3locked")]
    [InlineData(0, "upgrade", "PistolDamage")]
    [InlineData(0, "skin", "Gun01")]
    public void A_purchase_cut_short_after_its_first_write_leaves_the_item_unpaid_never_the_coins_taken(int gun, string what, string key)
    {
        var sel = Open(1000, gun);
        // Announced before the purchase, because the save that fails during it logs this error.
        _f.ExpectError("Could not save the progress");
        int writes = 0;
        // Installed after Open, so only the purchase's own writes are counted: the first opens its
        // temporary file as usual and each later one throws.
        _f.Storage.TempStreamFactory = temp => ++writes == 1
            ? new FileStream(temp, FileMode.CreateNew, FileAccess.Write)
            : throw new IOException("No space left on device");   // from the second write on, nothing reaches the disk

        switch (what)
        {
            case "gun": sel.Buy_Guns(1); break;
            case "upgrade": sel.GunSpecificationUpdate(1); break;
            default: sel.Texture_Change(1); break;
        }

        // The second write, the one for the coins, failed, so the file still has all 1000. With
        // the writes the other way round the player would have paid and received nothing.
        Assert.Equal(1000, _f.ReadProgressFile().Coins);
        // Parsed from the file and not asked of the preferences object, to prove that the first
        // write reached the disk.
        using var prefs = JsonDocument.Parse(File.ReadAllText(_f.Preferences.FilePath!));
        Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty(key).GetInt32());
        // The player is told that what he bought is not saved.
        Assert.Equal(GameServices.SaveFailedNotice, _f.World.GetSystem<Toast>().Text);
        // The toast's text alone does not prove it is displayed, so the visible labels are
        // collected after a layout pass as well.
        var shown = new List<string>();
        _f.Ui.UpdateLayout();
        _f.Ui.CollectVisibleLabels(shown);
        Assert.Contains(GameServices.SaveFailedNotice, shown);
    }

    [Fact]
    public void Play_pressed_twice_and_back_during_the_load_start_one_load_and_leave_for_the_level_selection()
    {
        var sel = Open(0);
        _f.Click("Play");
        SceneLoad? load = sel.async;
        Assert.NotNull(load);
        Assert.True(sel.PL_Selection_UI.LoadingScreen!.ActiveSelf);
        // A second Play and a Back while the load is pending must leave it alone: both the screen
        // and the director still hold the same load object afterwards.
        sel.PlayLevel();
        sel.BackBtn();
        Assert.Same(load, sel.async);
        Assert.Same(load, _f.World.Director.CurrentAsyncLoad);
        Assert.Equal(2, _interstitials.Count);
        Assert.Equal(1, GameManager.Instance.SessionStatus);
        Assert.Equal(1, GameManager.Instance.CurrentPlayer);
        // Leaving by Play keeps the menu sound, whereas Back destroys it, as the next test shows.
        Assert.NotNull(_f.World.FindByName("LevelSelect-SFX"));
        // The loop is bounded, so a load that does not finish fails the assertion below instead of
        // hanging the run.
        for (int i = 0; i < 10 && _f.ActiveScene == "PlayerSelection"; i++) _f.Frame();
        Assert.Equal("LevelSelection", _f.ActiveScene);
    }

    [Fact]
    public void Escape_presses_the_pages_back_button_and_back_destroys_the_menu_sound()
    {
        var input = _f.World.GetSystem<DuskRaid.Engine.Input.InputSystem>();
        var sel = Open(0);
        input.Inject.PressKey(DuskRaid.Engine.Input.Key.Escape);
        _f.Frames(2);
        Assert.True(_f.Object("CharacterPage").ActiveSelf); // on the gun page Escape goes back to the characters
        Assert.False(sel.Leaving);
        // From the character page the same key leaves the screen for the main menu. Only this
        // second press may ask for an interstitial, since the first stays inside the armory.
        input.Inject.PressKey(DuskRaid.Engine.Input.Key.Escape);
        _f.Frames(3);
        Assert.Equal("MainMenu", _f.ActiveScene);
        Assert.Single(_interstitials);

        // The armory was left above, so it is loaded again to try Back by itself.
        _f.Load("PlayerSelection");
        _f.Frame();
        SceneObject sound = _f.Object("LevelSelect-SFX");
        Sel.BackBtn();
        // Checked right after the call with no frame in between, so a destruction still pending
        // counts as well as a finished one.
        Assert.True(sound.IsDestroying || sound.IsDestroyed);
    }
}
