using DuskRaid.Engine;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Screens;

/// <summary>
/// One row of the settings screen: the setting's name and its value between two arrows. A click on the left half
/// steps the value back, on the right half forward; with the focus on it the left and right keys (D-pad, stick) step
/// it and Enter (A) steps it forward. A change applies and is stored at once.
/// </summary>
public sealed class SettingRow : Component, IFocusAdjustable
{
    public SettingId setting;
    public Label? value;

    [NotCopied] private Button? _button;

    protected override void OnCreated()
    {
        _button = GetComponent<Button>();
        if (_button != null) _button.OnClick += Clicked;
    }

    protected override void OnStart() => Refresh();

    public void Adjust(int direction) => SettingsSystem.Of(World).Step(setting, direction);

    /// <summary>Shows the setting's value now.</summary>
    public void Refresh()
    {
        if (value != null) value.Text = GameSettings.Def(setting).Show(SettingsSystem.Of(World).Settings[setting]);
    }

    private void Clicked()
    {
        float x = World.GetSystem<UISystem>().PointerPosition.X;
        var box = _button!.Layout.ScreenRect;
        bool back = GameSettings.Def(setting).Format != SettingFormat.Switch && x < box.Center.X;
        Adjust(back ? -1 : 1);
    }
}

/// <summary>
/// The settings screen, an overlay over the screen it is opened from (the main menu, the pause menu): its rows follow
/// every change, its Close button and Escape close it, and its Controls button opens the controls screen.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>The name of the controls screen, an overlay object or a scene.</summary>
    public const string ControlsName = "Controls";

    public List<SettingRow> rows = new();

    /// <summary>The screen's focus navigator: its back buttons close what is open over the settings first.</summary>
    public FocusNavigator? keys;

    [NotCopied] private SettingsSystem? _system;

    /// <summary>
    /// The back key for the settings screen open in <paramref name="world"/>: it closes what is open over it (the
    /// controls screen, its dialogs) or else the settings screen itself. False when no settings screen is open.
    /// </summary>
    public static bool CloseIn(World world)
    {
        if (world.FindComponent<SettingsScreen>() is not { } open) return false;
        if (open.keys == null || !open.keys.PressBack()) open.Close();
        return true;
    }

    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    protected override void OnEnabled()
    {
        _system = SettingsSystem.Of(World);
        _system.Changed += OnChanged;
        foreach (SettingRow r in rows) r.Refresh();
    }

    protected override void OnDisabled()
    {
        if (_system != null) _system.Changed -= OnChanged;
    }

    private void OnChanged(SettingId id)
    {
        foreach (SettingRow r in rows)
            if (r.setting == id) r.Refresh();
    }

    /// <summary>The Controls button: the controls overlay beside this one on its canvas when there is one, else the controls scene.</summary>
    public void OpenControls()
    {
        if (Transform.Parent?.Find(ControlsName) is { } overlay)
        {
            overlay.SceneObject.SetActive(true);
            return;
        }
        World.Director.Load(ControlsName);
    }
}
