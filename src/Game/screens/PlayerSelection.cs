using DuskRaid.Game.Levels.Records;
using System.Collections;
using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Ads;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Screens;

/// <summary>
/// The armory, where coins are spent: the player picks a character, browses the seven guns, buys guns, damage
/// and magazine upgrades and skins, and puts two guns into the two weapon slots for the coming level.
/// Ownership, upgrades and skins live in the preference store; the coin balance in the progress file, which is
/// saved whenever it changes. A gun purchase marks the gun owned before it takes the coins, so quitting between
/// the two writes can never cost coins without giving the gun. A skin bought with coins takes the coins first.
/// </summary>
public sealed class PlayerSelection : Component, IAsyncSceneStarter
{
    /// <summary>Price of an odd-numbered skin.</summary>
    public const int SkinPrice = 50;

    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.LevelSelection;

    /// <summary>Carries a coin label.</summary>
    public SceneObject? coin;

    /// <summary>Skin textures of each gun, entry k = skin k.</summary>
    public List<Texture> S_Pistol1 = new(), S_Pistol3 = new(), S_Smg = new(), S_Pdr = new(), S_Scrifle = new(),
        S_Cq16 = new(), S_Amrifle = new();

    /// <summary>Gun icons by gun number (entry 0 is never shown).</summary>
    public List<Texture?> Weaponslist = new();

    public int pistol3price = 500, scrifleprice = 1000, amrifleprice = 2000, pdrprice = 3000, cq16price = 5000;

    public Selection_Elements PL_Selection_UI = new();
    public Selection_Elements Guns_Selection_UI = new();

    /// <summary>One child per gun in catalog order; only the current gun's child is shown (its buy button).</summary>
    public SceneObject? GunClip;

    public bool Gun1isOn, Gun2isOn;

    /// <summary>The gun panel.</summary>
    public SceneObject? Guncanvas;

    /// <summary>Holds the two slot icons.</summary>
    public SceneObject? bgcanvas;

    /// <summary>The upgrade panel; holds a coin label.</summary>
    public SceneObject? upgradecanvas;

    /// <summary>The coins panel with the purchase messages.</summary>
    public SceneObject? store;

    /// <summary>Skin chosen in this visit for each gun, by catalog index.</summary>
    public int[] weapontexturenumber = new int[8];

    public List<Characters> Players = new();
    public List<PlayerAttributes> Guns = new();

    public int current_player;
    public int current_Gun;

    // What the gun panel, the background and the coins panel hold.
    public SceneObject? Slot1Marker, Slot2Marker;
    /// <summary>The controls only an owned gun may use (its group is made interactable or not).</summary>
    public Group? OwnedOnly;
    public SceneObject? BuyPanel;
    public Label? PriceLabel;
    public Label? GunNameLabel;
    public SceneObject? InOtherSlotMessage, LockOverlay, EquippedMessage;
    public Image? Slot1Icon, Slot2Icon;
    public SceneObject? NotEnoughMessage, OwnedMessage, BoughtMessage;
    public Label? StoreCoinLabel, UpgradeCoinLabel;
    /// <summary>Costs of the next damage and magazine step of the shown gun.</summary>
    public Label? DamageCostLabel, ClipCostLabel;

    [NotCopied] private SceneLoad? _async;
    [NotCopied] private bool _leaving;
    [NotCopied] private readonly HashSet<string> _warned = new();

    /// <summary>The load of the next scene, once play was pressed.</summary>
    public SceneLoad? async => _async;

    /// <summary>True once the armory started leaving; later presses of play or back do nothing.</summary>
    public bool Leaving => _leaving;

    private PreferenceStore Prefs => GameServices.Of(World).Preferences;

    protected override void OnStart()
    {
        ScreenStart.ResumeTimeAndAudio(World);
        if (PL_Selection_UI.LoadingScreen != null) PL_Selection_UI.LoadingScreen.SetActive(false);
        InitializeGame();
        GetPlayersInfo();
        weaponsspriteupdate();
        // The gun panel shows the Pistol's true state from the start, not what the scene was built with.
        GetGunsInfo();
        priceforguns();
    }

    /// <summary>Re-reads the progress file and writes it straight back, filling the coin labels.</summary>
    public void InitializeGame()
    {
        SaveData.Instance = new SaveData();
        SaveLoad.LoadProgress();
        savegame();
        GameManager.Instance.Initialized = true;
    }

    /// <summary>Saves the progress and shows the balance on the three coin labels.</summary>
    public void savegame()
    {
        SaveLoad.SaveProgress();
        string coins = SaveData.Instance.Coins.ToString(CultureInfo.InvariantCulture);
        SetText(coin != null ? coin.GetComponentInChildren<Label>() : null, coins);
        SetText(UpgradeCoinLabel, coins);
        SetText(StoreCoinLabel, coins);
    }

    // ---- characters -------------------------------------------------------------------------------------------

    public void GetPlayersInfo()
    {
        for (int i = 0; i < Players.Count; i++)
            SetActive(Players[i]?.PlayerObject, i == current_player);
        SetActive(PL_Selection_UI.PrevBtn, current_player != 0);
        SetActive(PL_Selection_UI.NextBtn, current_player + 1 != Players.Count);
    }

    public void NextPlayer(int index)
    {
        current_player = index;
        GetPlayersInfo();
    }

    public void PreviousPlayer(int index)
    {
        current_player = index;
        GetPlayersInfo();
    }

    // ---- slots ------------------------------------------------------------------------------------------------

    /// <summary>Slot icons from the gun numbers the game state holds.</summary>
    public void weaponsspriteupdate()
    {
        GameManager game = GameManager.Instance;
        if (Slot1Icon != null) Slot1Icon.Sprite = Icon(game.Gun1);
        if (Slot2Icon != null) Slot2Icon.Sprite = Icon(game.Gun2);
    }

    /// <summary>Chooses the slot to fill: 1 or 2, or 0 for none.</summary>
    public void GunNumber(int slot)
    {
        if (slot is < 0 or > 2)
            return;
        Gun1isOn = slot == 1;
        Gun2isOn = slot == 2;
        SetActive(Slot1Marker, Gun1isOn);
        SetActive(Slot2Marker, Gun2isOn);
    }

    /// <summary>Puts the shown gun into the chosen slot, with the skin chosen for it in this visit.</summary>
    public void ChooseGuns()
    {
        if (!GunCheck())
        {
            SetActive(store, true);
            return;
        }
        GameManager game = GameManager.Instance;
        int number = current_Gun + 1;
        if (Gun1isOn)
        {
            if (game.Gun2 == number)
            {
                Flash(InOtherSlotMessage);
                return;
            }
            game.Gun1 = number;
        }
        else if (Gun2isOn)
        {
            if (game.Gun1 == number)
            {
                Flash(InOtherSlotMessage);
                return;
            }
            game.Gun2 = number;
        }
        else
        {
            return;
        }
        game.WeaponsTexture[current_Gun] = weapontexturenumber[current_Gun];
        Flash(EquippedMessage);
        weaponsspriteupdate();
    }

    /// <summary>Owned test of the shown gun for equipping: the two starting guns, or a lock key holding exactly 1.</summary>
    public bool GunCheck()
    {
        GunEntry? e = GunCatalog.Entry(current_Gun);
        if (e == null) return false;
        return Owned(e);
    }

    // ---- browsing ---------------------------------------------------------------------------------------------

    public void NextGuns()
    {
        current_Gun++;
        GetGunsInfo();
        priceforguns();
    }

    public void PreviousGuns()
    {
        current_Gun--;
        GetGunsInfo();
        priceforguns();
    }

    /// <summary>Refreshes the gun panel for the shown gun.</summary>
    public void GetGunsInfo()
    {
        for (int i = 0; i < Guns.Count; i++)
        {
            bool shown = i == current_Gun;
            SetActive(Guns[i]?.PlayerObject, shown);
            if (GunClip != null && i < GunClip.Transform.ChildCount)
                GunClip.Transform.GetChild(i).SceneObject.SetActive(shown);
        }
        SetText(GunNameLabel, Gunname());

        var ui = Guns_Selection_UI;
        float damage = Gunspecificationnumber(1), clip = Gunspecificationnumber(2);
        SetFill(ui.Damage_Bar, damage);
        SetFill(ui.Clipsize_Bar, clip);
        SetFill(ui.Range_Bar, 0.5f);
        SetFill(ui.Firerate_Bar, 0.5f);
        SetFill(ui.Damage_Bar1, damage);
        SetFill(ui.Clipsize_Bar1, clip);
        SetFill(ui.Range_Bar1, 0.5f);
        SetFill(ui.Firerate_Bar1, 0.5f);
        ShowCosts();

        SkinsCheck();
        SetActive(ui.PrevBtn, current_Gun != 0);
        SetActive(ui.NextBtn, current_Gun + 1 != Guns.Count);
    }

    /// <summary>Name of the shown gun; shows or hides the lock overlay and the buy panel by ownership, and dims a gun not bought.</summary>
    public string Gunname()
    {
        GunEntry? e = GunCatalog.Entry(current_Gun);
        if (e == null) return "";
        bool owned = Owned(e);
        SetActive(LockOverlay, !owned);
        SetActive(BuyPanel, !owned);
        // a gun not bought shows dimmed under the lock plate
        SceneObject? model = current_Gun < Guns.Count ? Guns[current_Gun]?.PlayerObject : null;
        if (model != null && !model.IsDestroyed) (model.GetComponent<ModelDim>() ?? model.AddComponent<ModelDim>()).SetDimmed(!owned);
        if (OwnedOnly != null) OwnedOnly.Interactable = owned;
        return e.Name;
    }

    /// <summary>Fill of the damage (1) or magazine (2) bar of the shown gun at its stored level.</summary>
    public float Gunspecificationnumber(int stat)
    {
        GunEntry? e = GunCatalog.Entry(current_Gun);
        if (e == null) return 0f;
        return stat == 1
            ? GunCatalog.DamageBar(e.Index, Level(e.DamageKey, e.MaxDamageLevel))
            : GunCatalog.ClipBar(e.Index, Level(e.ClipKey, e.MaxClipLevel));
    }

    /// <summary>Price on the buy panel for a gun that is sold; other guns leave the label as it is.</summary>
    public void priceforguns()
    {
        GunEntry? e = GunCatalog.Entry(current_Gun);
        if (e != null && e.Price > 0) SetText(PriceLabel, e.PriceLabel);
    }

    // ---- buying -----------------------------------------------------------------------------------------------

    /// <summary>Buys the gun of that purchase number (the button says which).</summary>
    public void Buy_Guns(int purchase)
    {
        var (key, price) = GunCatalog.ByPurchase(purchase);
        if (key.Length > 0)
        {
            int stored = Prefs.GetInt(key);
            WarnOddLock(key, stored);
            if (stored == 1)
            {
                ShowStoreMessage(OwnedMessage);
            }
            else if (SaveData.Instance.Coins < price)
            {
                getcoins();
            }
            else
            {
                Prefs.SetInt(key, 1);
                SaveData.Instance.Coins -= price;
                savegame();
                ShowStoreMessage(BoughtMessage);
                SetActive(BuyPanel, false);
            }
        }
        GetGunsInfo();
    }

    /// <summary>One upgrade step of the shown gun: 1 = damage, 2 = magazine.</summary>
    public void GunSpecificationUpdate(int stat)
    {
        GunEntry? e = GunCatalog.Entry(current_Gun);
        if (e != null && stat is 1 or 2)
        {
            string key = stat == 1 ? e.DamageKey : e.ClipKey;
            int max = stat == 1 ? e.MaxDamageLevel : e.MaxClipLevel;
            int level = Level(key, max);
            int cost = gunsupdate(e, level);
            if (SaveData.Instance.Coins < cost)
            {
                getcoins();
            }
            else if (GunCatalog.CanUpgrade(level, max))
            {
                Prefs.SetInt(key, level + 1);
                SaveData.Instance.Coins -= cost;
            }
        }
        savegame();
        GetGunsInfo();
    }

    /// <summary>Coins for the next step from <paramref name="level"/>, from the gun's upgrade price field.</summary>
    public int gunsupdate(GunEntry gun, int level) => GunCatalog.UpgradeCost(UpgradePrice(gun), level);

    /// <summary>Opens the coins panel with the not-enough-coins message.</summary>
    public void getcoins() => ShowStoreMessage(NotEnoughMessage);

    // ---- skins ------------------------------------------------------------------------------------------------

    /// <summary>Lock marks of skins 1 to 7 of the shown gun.</summary>
    public void SkinsCheck()
    {
        SceneObject? list = Guns_Selection_UI.TextureBtnList;
        if (list == null) return;
        for (int k = 1; k < GunCatalog.SkinCount && k < list.Transform.ChildCount; k++)
        {
            Transform button = list.Transform.GetChild(k);
            if (button.ChildCount == 0) continue;
            bool unlocked = SkinValue(current_Gun, k) == 1;
            button.GetChild(0).SceneObject.SetActive(!unlocked);
        }
    }

    /// <summary>Applies a skin to the shown gun, unlocking it first: odd skins for coins, even ones by a video.</summary>
    public void Texture_Change(int skin)
    {
        if (skin == 0)
        {
            GunTexture(0);
            return;
        }
        string key = GunCatalog.SkinKey(current_Gun, skin);
        if (key.Length == 0)
            return;
        if (SkinValue(current_Gun, skin) == 1)
        {
            GunTexture(skin);
            return;
        }
        if (skin % 2 == 0)
        {
            ArmoryAds.Of(World).RewardedVideo(ArmoryAds.EngineAds, () => OnSkinVideoWatched(skin));
            return;
        }
        if (SaveData.Instance.Coins < SkinPrice)
        {
            getcoins();
            return;
        }
        // The skin is written before the coins, as a gun or an upgrade is: a game killed between the two writes
        // leaves at worst a skin not paid for, never coins taken for nothing.
        Prefs.SetInt(key, 1);
        SaveData.Instance.Coins -= SkinPrice;
        savegame();
        SkinsCheck();
        GunTexture(skin);
    }

    /// <summary>The rewarded video was watched: the skin of the gun on show now is unlocked and applied.</summary>
    private void OnSkinVideoWatched(int skin)
    {
        string key = GunCatalog.SkinKey(current_Gun, skin);
        if (key.Length == 0)
            return;
        Prefs.SetInt(key, 1);
        if (!IsAlive)
            return;
        SkinsCheck();
        GunTexture(skin);
    }

    /// <summary>Paints the shown gun's model with a skin (parts tagged "Scope" keep their own look) and remembers the choice.</summary>
    public void GunTexture(int skin)
    {
        if ((uint)current_Gun >= (uint)weapontexturenumber.Length)
            return;
        weapontexturenumber[current_Gun] = skin;
        List<Texture>? skins = SkinList(current_Gun);
        SceneObject? model = current_Gun < Guns.Count ? Guns[current_Gun]?.PlayerObject : null;
        if (skins == null || model == null)
            return;
        if ((uint)skin >= (uint)skins.Count)
        {
            Log.Warning("PlayerSelection: gun " + current_Gun + " has no skin " + skin);
            return;
        }
        // The same painter the gun wears in a level, so the stage shows exactly what the player will hold.
        TextureForGun paint = model.GetComponent<TextureForGun>() ?? model.AddComponent<TextureForGun>();
        paint.current_Gun = current_Gun;
        paint.gun_skins = skins;
        paint.GunTexture(skin);
    }

    /// <summary>On the Pistol, hides the lock marks of all eight skin buttons; on other guns nothing.</summary>
    public void Gun_Texturebtncheck()
    {
        SceneObject? list = Guns_Selection_UI.TextureBtnList;
        if (current_Gun != 0 || list == null) return;
        for (int k = 0; k < GunCatalog.SkinCount && k < list.Transform.ChildCount; k++)
        {
            Prefs.GetInt(GunCatalog.SkinKey(0, k));
            Transform button = list.Transform.GetChild(k);
            if (button.ChildCount > 0) button.GetChild(0).SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Whether a rewarded video could be shown now: never without a network connection; otherwise when AdMob has a
    /// video loaded or the video network has one ready. Nothing in the armory asks it before a request.
    /// </summary>
    public bool IsRewardedVideoAvailable()
    {
        if (!GameServices.Of(World).Device.NetworkReachable) return false;
        return AdmobAdsController.Instance.IsRewardedVideoLoaded() || EngineAdsController.Instance.IsRewardedVideoAvailable();
    }

    /// <summary>Clears every upgrade and skin; bought guns and coins stay.</summary>
    public void reset()
    {
        foreach (GunEntry e in GunCatalog.All)
        {
            Prefs.SetInt(e.DamageKey, 0);
            Prefs.SetInt(e.ClipKey, 0);
            for (int k = 1; k < GunCatalog.SkinCount; k++)
                Prefs.SetInt(GunCatalog.SkinKey(e.Index, k), 0);
        }
    }

    // ---- leaving ----------------------------------------------------------------------------------------------

    /// <summary>On to the next screen with the chosen character; only the first press counts.</summary>
    public void PlayLevel()
    {
        if (_leaving)
            return;
        _leaving = true;
        GameManager game = GameManager.Instance;
        game.SessionStatus = 1;
        game.CurrentPlayer = current_player + 1;
        StartRoutine(LevelStart());
        ArmoryAds.Of(World).Interstitial(ArmoryAds.EngineAds);
    }

    public IEnumerator LevelStart()
    {
        string? name = SceneNames.Of(NextScene);
        if (name != null) _async = World.Director.LoadAsync(name);
        else Log.Error("PlayerSelection: " + (int)NextScene + " is not a scene of the game; nothing was loaded");
        SetActive(PL_Selection_UI.LoadingScreen, true);
        ArmoryAds.Of(World).Interstitial(ArmoryAds.EngineAds);
        if (_async != null)
            yield return _async;
    }

    /// <summary>Back to the previous screen; the menu sound goes with the armory.</summary>
    public void BackBtn()
    {
        if (_leaving)
            return;
        _leaving = true;
        SceneObject? sound = World.FindByName(Names.ObjectName.LevelSelectSFX);
        if (sound != null) World.Destroy(sound);
        SceneNames.Load(World, PreviousScene, Names.Scene.PlayerSelection);
        ArmoryAds.Of(World).Interstitial(ArmoryAds.EngineAds);
    }

    // ---- helpers ----------------------------------------------------------------------------------------------

    private void ShowCosts()
    {
        GunEntry? e = GunCatalog.Entry(current_Gun);
        if (e == null) return;
        SetText(DamageCostLabel, CostText(e, e.DamageKey, e.MaxDamageLevel));
        SetText(ClipCostLabel, CostText(e, e.ClipKey, e.MaxClipLevel));
    }

    private string CostText(GunEntry e, string key, int max)
    {
        int level = Level(key, max);
        return GunCatalog.CanUpgrade(level, max) ? gunsupdate(e, level).ToString(CultureInfo.InvariantCulture) : "MAX";
    }

    private int UpgradePrice(GunEntry gun) => gun.UpgradePriceField switch
    {
        "pistol3price" => pistol3price,
        "scrifleprice" => scrifleprice,
        "amrifleprice" => amrifleprice,
        "pdrprice" => pdrprice,
        "cq16price" => cq16price,
        _ => gun.DefaultUpgradePrice,
    };

    private List<Texture>? SkinList(int index) => index switch
    {
        0 => S_Pistol1,
        1 => S_Pistol3,
        2 => S_Smg,
        3 => S_Pdr,
        4 => S_Scrifle,
        5 => S_Cq16,
        6 => S_Amrifle,
        _ => null,
    };

    private Texture? Icon(int gunNumber) => gunNumber >= 0 && gunNumber < Weaponslist.Count ? Weaponslist[gunNumber] : null;

    /// <summary>A stored upgrade level held to its range; a level edited out of range is reported once a visit.</summary>
    private int Level(string key, int max)
    {
        int raw = Prefs.GetInt(key);
        if (raw >= 0 && raw <= max) return raw;
        return _warned.Add(key) ? GunCatalog.StoredLevel(Prefs, key, max, Log) : Math.Clamp(raw, 0, max);
    }

    /// <summary>One of the two starting guns, or bought: a lock key holding exactly 1. Any other value a hand-edited
    /// file holds counts as not bought (with a warning), so the gun can be bought and then equipped.</summary>
    private bool Owned(GunEntry e) => e.OwnedFromStart || LockValue(e) == 1;

    private int LockValue(GunEntry e)
    {
        int stored = Prefs.GetInt(e.LockKey);
        WarnOddLock(e.LockKey, stored);
        return stored;
    }

    private void WarnOddLock(string key, int stored)
    {
        if (stored is not (0 or 1) && _warned.Add(key))
            Log.Warning("PlayerSelection: lock key " + key + " holds " + stored + ", not 0 or 1; the gun counts as not bought");
    }

    private int SkinValue(int gun, int skin)
    {
        string key = GunCatalog.SkinKey(gun, skin);
        if (key.Length == 0) return 0;
        int stored = Prefs.GetInt(key);
        if (stored is not (0 or 1) && _warned.Add(key))
            Log.Warning("PlayerSelection: skin key " + key + " holds " + stored + ", not 0 or 1; the skin stays locked");
        return stored;
    }

    private void ShowStoreMessage(SceneObject? message)
    {
        SetActive(NotEnoughMessage, ReferenceEquals(message, NotEnoughMessage));
        SetActive(OwnedMessage, ReferenceEquals(message, OwnedMessage));
        SetActive(BoughtMessage, ReferenceEquals(message, BoughtMessage));
        SetActive(store, true);
    }

    /// <summary>Shows a short message again from the start (it hides itself after a moment).</summary>
    private static void Flash(SceneObject? message)
    {
        if (message == null || message.IsDestroyed) return;
        message.SetActive(false);
        message.SetActive(true);
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o != null && !o.IsDestroyed) o.SetActive(active);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    private static void SetFill(Image? bar, float fill)
    {
        if (bar != null) bar.FillAmount = fill;
    }
}
