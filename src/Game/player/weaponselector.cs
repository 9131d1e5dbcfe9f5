using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Levels;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Player;

/// <summary>
/// The weapon inventory on the player object. It shows one weapon of <see cref="Weapons"/> at a time (the index is
/// the weapon number) and switches with a put-away and a ready step, keeps the reserve per ammunition slot and
/// the HUD's ammunition and grenade texts, shows the crosshair on the weapons' request, and opens a grid of
/// weapon icons on "Inventory".
/// The ammunition slot is the number of the weapon shown (<see cref="ammoslot"/>), so the HUD always shows the
/// shown gun's own magazine and reserve; the grid's cursor (<see cref="currentrow"/>, <see cref="currentweapon"/>)
/// only picks. A pick of a number with no weapon behind it brings the shown weapon back.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class weaponselector : Component, IWeaponInventory
#pragma warning restore CS8981
{
    public const float SwitchSeconds = 0.5f, HideSeconds = 0.15f;
    public const int RowCount = 7;

    /// <summary>Icons of each grid row, by index into <see cref="weaponsprites"/>.</summary>
    public static readonly int[][] Rows =
    [
        [0, 1, 2, 3],
        [4, 5, 6, 7, 8],
        [9, 10, 11, 12],
        [13, 14, 15, 16, 17, 18, 32],
        [19, 20, 21, 22],
        [23, 24, 25, 26, 27, 28, 29],
        [30, 31],
    ];

    public List<Transform?> Weapons = new();
    public List<bool> HaveWeapons = new();
    public List<int> WeaponsAmmo = new();
    public int grenade = 1;
    public float lastGrenade;
    public float selectInterval = 2f;
    public float nextselect = 2f;
    public int previousWeapon;
    public AudioClip? switchsound;
    public AudioSource? myaudioSource;
    public bool canswitch = true;
    public bool hideweapons { get; set; }
    public bool oldhideweapons;
    public Label? ammotext;
    /// <summary>The cartridge beside <see cref="ammotext"/>: shown only while the text shows a count.</summary>
    public SceneObject? ammoicon;
    public Label? grenadetext;
    public int currentammo = 10;
    public SceneObject? AIM;
    public int oldAmmo = -1, oldTotalAmmo = -1;
    public UIRect? mycanvas;
    public bool inventoryOn;
    public AudioClip? uiswitchsound, uiswitchsound2;
    public AudioSource? myaudio;
    public Color selectColor = Color.White, deselectColor = new(1f, 1f, 1f, 0.45f), selectedrowColor = new(1f, 0.75f, 0.4f, 0.85f);
    public Vector2 selectedposition, vertical1, vertical2, horizontal1, horizontal2;
    public List<Texture> weaponsprites = new();
    public SceneObject? icontemplate;
    public int currentweapon;
    public int currentrow;
    public SceneObject? vUI1, vUI2, hUI1, hUI2, sUI;
    public int hUI1number = 1, hUI2number = 2;
    public int vUI1number, vUI2number;
    public int weaponIndex;
    public bool oldinventoryOn;
    public List<List<Texture>> categorieslist = new();
    public playercontroller? playercontrol;

    /// <summary>Number of the weapon the level starts with (the first chosen gun).</summary>
    public int firstWeapon;

    /// <summary>Ammunition slot of every ammunition operation: the number of the weapon shown or being readied.</summary>
    public int ammoslot;

    [NotCopied] private WeaponInput? _controls;
    [NotCopied] private Dictionary<long, string>? _ammoTexts;

    /// <summary>Reserve beyond the largest carried at the start that the ready texts cover: a score of ammunition pickups.</summary>
    public const int AmmoTextHeadroom = 400;

    [NotCopied] private string[]? _readyAmmoTexts;
    [NotCopied] private int _readyClip, _readyReserve;
    [NotCopied] private int _shownGrenades = int.MinValue;

    private static readonly string[] SmallNumbers = MakeNumbers(100);

    // ---- creation and first frame -----------------------------------------------------------------

    protected override void OnCreated()
    {
        playercontrol = GetComponent<playercontroller>();
        GameManager.Instance.reloading = false;
        currentweapon = 0;
        grenade = 1;
        canswitch = true;
        HaveWeapons = new List<bool>(Weapons.Count);
        for (int i = 0; i < Weapons.Count; i++) HaveWeapons.Add(true);
        if (WeaponsAmmo.Count == 0)
            for (int i = 0; i < Weapons.Count; i++) WeaponsAmmo.Add(0);
        // what holds no firearm (the empty hands) has no count to show
        for (int i = 0; i < Weapons.Count && i < WeaponsAmmo.Count; i++)
            if (Weapons[i] is { } w && w.SceneObject.GetComponentInChildren<Weapons.genericShooter>(includeInactive: true) == null) WeaponsAmmo[i] = -1;
        ammoslot = previousWeapon = weaponIndex = firstWeapon;
        // Only the first weapon stays out; a chosen gun the scene made active waits, put away, for its turn.
        for (int i = 0; i < Weapons.Count; i++)
            if (i != firstWeapon && Weapons[i] is { } w) w.SceneObject.SetActive(false);
    }

    protected override void OnStart()
    {
        _controls = WeaponInput.Of(World);
        if (Entry(firstWeapon) is { } first && !first.SceneObject.ActiveSelf)
        {
            first.SceneObject.SetActive(true);
            first.SceneObject.Broadcast(Names.Message.doNormal);
        }

        inventoryOn = oldinventoryOn = false;
        currentrow = 0;
        hUI1number = 1;
        hUI2number = 2;
        vUI1number = currentweapon + 1;
        vUI2number = currentweapon + 2;
        categorieslist = new List<List<Texture>>(RowCount);
        foreach (var row in Rows)
        {
            var list = new List<Texture>(row.Length);
            foreach (int i in row)
                if (i < weaponsprites.Count) list.Add(weaponsprites[i]);
            categorieslist.Add(list);
        }
        if (mycanvas != null && icontemplate != null)
        {
            vUI1 = Icon("vUI1", selectedrowColor, Sprite(0, 1), vertical1);
            vUI2 = Icon("vUI2", selectedrowColor, Sprite(0, 2), vertical2);
            hUI1 = Icon("hUI1", deselectColor, Sprite(1, 0), horizontal1);
            hUI2 = Icon("hUI2", deselectColor, Sprite(2, 0), horizontal2);
            sUI = Icon("sUI", selectColor, Sprite(currentrow, currentweapon), selectedposition);
        }
        ShowIcons(false);
    }

    private SceneObject Icon(string name, Color tint, Texture? sprite, Vector2 at)
    {
        var o = World.Instantiate(icontemplate!, mycanvas!.Transform);
        o.Name = name;
        if (o.GetComponent<Image>() is { } img)
        {
            img.Color = tint;
            img.Sprite = sprite;
        }
        o.GetComponent<UIRect>()?.Place(new Vector2(0.5f, 0.5f), at, o.GetComponent<UIRect>()!.Size, new Vector2(0.5f, 0.5f));
        return o;
    }

    private Texture? Sprite(int row, int entry) =>
        (uint)row < (uint)categorieslist.Count && (uint)entry < (uint)categorieslist[row].Count ? categorieslist[row][entry] : null;

    private void ShowIcons(bool shown)
    {
        vUI1?.SetActive(shown);
        vUI2?.SetActive(shown);
        hUI1?.SetActive(shown);
        hUI2?.SetActive(shown);
        sUI?.SetActive(shown);
    }

    private Transform? Entry(int index) => (uint)index < (uint)Weapons.Count ? Weapons[index] : null;

    // ---- every frame ------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        var controls = _controls ??= WeaponInput.Of(World);
        UpdateTexts();

        bool onLadder = playercontrol != null && playercontrol.climbladder;
        if (controls.GetButtonDown("Inventory") && canswitch && !onLadder)
        {
            inventoryOn = !inventoryOn;
            Play(myaudio, switchsound);
        }

        if (inventoryOn != oldinventoryOn)
        {
            if (!inventoryOn)
            {
                if (Entry(weaponIndex) == null) weaponIndex = previousWeapon;
                SelectWeapon(weaponIndex);
            }
            else
            {
                PointAt(previousWeapon);
                HideWeapon(previousWeapon);
            }
        }

        if (!inventoryOn)
        {
            ShowIcons(false);
            if (playercontrol != null) playercontrol.respondstoInput = true;
            oldinventoryOn = inventoryOn;
        }
        else Grid(controls);

        if (hideweapons != oldhideweapons)
        {
            // the flag is applied once: the routines record it when they are done
            oldhideweapons = hideweapons;
            if (hideweapons) HideWeapon(previousWeapon);
            else UnhideWeapon(previousWeapon);
        }
    }

    private void Grid(WeaponInput controls)
    {
        if (playercontrol != null) playercontrol.respondstoInput = false;
        ShowIcons(true);
        double now = Clock.Time;
        if (now > nextselect && canswitch && !hideweapons)
        {
            float h = controls.GetAxis("Horizontal");
            if (h != 0f)
            {
                currentrow += h < 0f ? 1 : -1;
                nextselect = (float)(now + selectInterval);
                Play(myaudio, uiswitchsound);
                currentweapon = 0;
                hUI1number = currentrow + 1;
                hUI2number = currentrow + 2;
            }
        }
        if (now > nextselect && canswitch && !hideweapons)
        {
            float v = controls.GetAxis("Vertical");
            if (v != 0f)
            {
                currentweapon += v > 0f ? -1 : 1;
                nextselect = (float)(now + selectInterval);
                Play(myaudio, uiswitchsound2);
                vUI1number = currentweapon + 1;
                vUI2number = currentweapon + 2;
            }
        }

        // wrap-around, then hold in range
        const int r = RowCount;
        if (currentrow > r - 1) currentrow -= r;
        if (currentrow < 0) currentrow = r - 1;
        hUI1number = Wrap(hUI1number, r);
        hUI2number = Wrap(hUI2number, r);
        int e = Math.Max(1, categorieslist.Count > currentrow ? categorieslist[currentrow].Count : Rows[currentrow].Length);
        if (currentweapon < 0) currentweapon = e - 1;
        if (currentweapon > e - 1) currentweapon = 0;
        vUI1number = Wrap(vUI1number, e);
        vUI2number = Wrap(vUI2number, e);
        currentrow = Math.Clamp(currentrow, 0, r - 1);
        currentweapon = Math.Clamp(currentweapon, 0, e - 1);

        vUI2?.SetActive(e >= 3);
        SetIcon(sUI, Sprite(currentrow, currentweapon), selectColor);
        SetIcon(hUI1, Sprite(hUI1number, 0), null);
        SetIcon(hUI2, Sprite(hUI2number, 0), null);
        SetIcon(vUI1, Sprite(currentrow, vUI1number), null);
        SetIcon(vUI2, Sprite(currentrow, vUI2number), null);

        var picked = Sprite(currentrow, currentweapon);
        weaponIndex = picked != null ? weaponsprites.IndexOf(picked) : -1;
        oldinventoryOn = inventoryOn;
        if (controls.GetButtonDown("Fire1"))
        {
            playSwithSound();
            inventoryOn = false;
        }
    }

    /// <summary>
    /// Puts the grid's cursor on the icon of weapon <paramref name="number"/> (the gun shown as the grid opens), so
    /// closing the grid without a pick brings that gun back; the cursor stays where it was for a number with no icon.
    /// </summary>
    private void PointAt(int number)
    {
        for (int row = 0; row < Rows.Length; row++)
        {
            int entry = Array.IndexOf(Rows[row], number);
            if (entry < 0) continue;
            currentrow = row;
            currentweapon = entry;
            hUI1number = row + 1;
            hUI2number = row + 2;
            vUI1number = entry + 1;
            vUI2number = entry + 2;
            weaponIndex = number;
            return;
        }
    }

    private static int Wrap(int value, int count)
    {
        if (value > count - 1) value -= count;
        if (value < 0) value += count;
        return value;
    }

    private static void SetIcon(SceneObject? icon, Texture? sprite, Color? tint)
    {
        if (icon?.GetComponent<Image>() is not { } img) return;
        img.Sprite = sprite;
        if (tint is { } c) img.Color = c;
    }

    private void UpdateTexts()
    {
        int total = (uint)ammoslot < (uint)WeaponsAmmo.Count ? WeaponsAmmo[ammoslot] : -1;
        if (currentammo != oldAmmo || total != oldTotalAmmo)
        {
            oldAmmo = currentammo;
            oldTotalAmmo = total;
            if (ammotext != null) ammotext.Text = total == -1 ? "" : AmmoText(currentammo, total);
            if (ammoicon != null && ammoicon.ActiveSelf != (total != -1)) ammoicon.SetActive(total != -1);
        }
        if (grenade != _shownGrenades)
        {
            _shownGrenades = grenade;
            if (grenadetext != null) grenadetext.Text = Number(grenade);
        }
    }

    /// <summary>
    /// Writes, as the level starts, the ammunition texts the carried guns will show: every magazine count up to the
    /// largest clip with every reserve up to the largest one carried and a score of pickups more, so shooting and
    /// reloading show texts made once.
    /// </summary>
    private void ReadyAmmoTexts()
    {
        int clip = 0, reserve = 0;
        for (int i = 0; i < Weapons.Count; i++)
            if (Weapons[i]?.SceneObject.GetComponentInChildren<Weapons.genericShooter>(includeInactive: true) is { } gun)
            {
                clip = Math.Max(clip, Math.Max(gun.clipSize, gun.currentammo));
                reserve = Math.Max(reserve, gun.ammo);
            }
        for (int i = 0; i < WeaponsAmmo.Count; i++) reserve = Math.Max(reserve, WeaponsAmmo[i]);
        if (clip <= 0) return;
        reserve += AmmoTextHeadroom;
        var texts = new string[(clip + 1) * (reserve + 1)];
        for (int m = 0; m <= clip; m++)
            for (int r = 0; r <= reserve; r++)
                texts[m * (reserve + 1) + r] = Number(m) + " / " + Number(r);
        (_readyAmmoTexts, _readyClip, _readyReserve) = (texts, clip, reserve);
    }

    /// <summary>"12 / 180"; each pair is written once and kept, so a long burst does not make new text every shot.</summary>
    private string AmmoText(int magazine, int reserve)
    {
        if (_readyAmmoTexts != null && (uint)magazine <= (uint)_readyClip && (uint)reserve <= (uint)_readyReserve)
            return _readyAmmoTexts[magazine * (_readyReserve + 1) + reserve];
        _ammoTexts ??= new Dictionary<long, string>(256);
        long key = ((long)magazine << 32) | (uint)reserve;
        if (_ammoTexts.TryGetValue(key, out var text)) return text;
        if (_ammoTexts.Count >= 4096) _ammoTexts.Clear();
        text = Number(magazine) + " / " + Number(reserve);
        _ammoTexts.Add(key, text);
        return text;
    }

    private static string Number(int n) =>
        (uint)n < (uint)SmallNumbers.Length ? SmallNumbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] MakeNumbers(int count)
    {
        var s = new string[count];
        for (int i = 0; i < count; i++) s[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }

    // ---- operations -------------------------------------------------------------------------------

    // A switch puts the shown weapon away at once and finishes after a while, as a timed call: the weapons waiting
    // for it are queued in the order asked, and the calls come due in that order. They go with the timed calls when
    // the player's object is switched off.
    [NotCopied] private Queue<int>? _selecting, _hiding, _unhiding;

    private static Queue<int> Waiting(ref Queue<int>? queue) => queue ??= new Queue<int>(8);

    protected override void OnReserve()
    {
        ReadyAmmoTexts();
        Waiting(ref _selecting);
        Waiting(ref _hiding);
        Waiting(ref _unhiding);
    }

    protected override void OnDisabled()
    {
        if (SceneObject.ActiveInHierarchy) return; // switched off alone, its timed calls still come
        _selecting?.Clear();
        _hiding?.Clear();
        _unhiding?.Clear();
    }

    /// <summary>Puts the shown weapon away and shows weapon <paramref name="index"/>; dropped during a reload or for a missing entry.</summary>
    public void SelectWeapon(int index)
    {
        if (GameManager.Instance.reloading || Entry(index) == null) return;
        Entry(previousWeapon)?.SceneObject.Broadcast(Names.Message.doRetract);
        Waiting(ref _selecting).Enqueue(index);
        Invoke(nameof(FinishSelect), SwitchSeconds);
    }

    public void FinishSelect()
    {
        if (_selecting is not { Count: > 0 }) return;
        int index = _selecting.Dequeue();
        if (GameManager.Instance.reloading) return;
        Entry(previousWeapon)?.SceneObject.SetActive(false);
        var next = Entry(index);
        if (next == null) return;
        ammoslot = index;
        next.SceneObject.SetActive(true);
        next.SceneObject.Broadcast(Names.Message.doNormal);
        previousWeapon = weaponIndex = index;
    }

    private void HideWeapon(int index)
    {
        Entry(index)?.SceneObject.Broadcast(Names.Message.doRetract);
        Waiting(ref _hiding).Enqueue(index);
        Invoke(nameof(FinishHide), HideSeconds);
    }

    public void FinishHide()
    {
        if (_hiding is not { Count: > 0 }) return;
        Entry(_hiding.Dequeue())?.SceneObject.SetActive(false);
    }

    private void UnhideWeapon(int index)
    {
        Waiting(ref _unhiding).Enqueue(index);
        Invoke(nameof(FinishUnhide), HideSeconds);
    }

    public void FinishUnhide()
    {
        if (_unhiding is not { Count: > 0 } || Entry(_unhiding.Dequeue()) is not { } w) return;
        w.SceneObject.SetActive(true);
        w.SceneObject.Broadcast(Names.Message.doNormal);
    }

    public void PickAmmo(int amountAmmo)
    {
        if ((uint)ammoslot >= (uint)WeaponsAmmo.Count) return;
        WeaponsAmmo[ammoslot] += amountAmmo;
        Entry(ammoslot)?.SceneObject.Broadcast(Names.Message.pickAmmo, WeaponsAmmo[ammoslot]);
    }

    public void InitCurrentWeaponAmmo(int amountAmmo)
    {
        if (WeaponsAmmo.Count == 0)
            for (int i = 0; i < Weapons.Count; i++) WeaponsAmmo.Add(0);
        if ((uint)ammoslot < (uint)WeaponsAmmo.Count) WeaponsAmmo[ammoslot] += amountAmmo;
    }

    public void UpdateCurrentWeaponAmmo(int amountAmmo)
    {
        if ((uint)ammoslot < (uint)WeaponsAmmo.Count) WeaponsAmmo[ammoslot] = amountAmmo;
    }

    public void showAIM(bool show)
    {
        if (AIM != null && AIM.ActiveSelf != show) AIM.SetActive(show);
    }

    public void playSwithSound() => Play(myaudioSource, switchsound);

    private static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.PlayOneShot(clip);
    }
}
