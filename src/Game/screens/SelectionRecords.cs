using DuskRaid.Engine;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Screens;

/// <summary>A character the player may pick in the armory.</summary>
public sealed class Characters
{
    /// <summary>Kept with the record; nothing reads it.</summary>
    public string Name = "";

    /// <summary>Kept with the record; nothing reads it.</summary>
    public string Info = "";

    /// <summary>The character's model on the armory stage; only the selected one is shown.</summary>
    public SceneObject? PlayerObject;
}

/// <summary>A gun of the catalog as the armory shows it.</summary>
public sealed class PlayerAttributes
{
    /// <summary>Kept with the record; the armory takes gun names from the catalog.</summary>
    public string Name = "";

    /// <summary>Kept with the record; nothing reads it.</summary>
    public string Info = "";

    /// <summary>The gun's model on the armory stage; only the selected one is shown, and skins paint it.</summary>
    public SceneObject? PlayerObject;
}

/// <summary>The widgets of one page of the armory (the character page or the gun page).</summary>
public sealed class Selection_Elements
{
    public SceneObject? LoadingScreen;
    /// <summary>Kept with the record; nothing reads it.</summary>
    public Image? FillBar;
    public Image? Damage_Bar;
    public Image? Clipsize_Bar;
    public Image? Range_Bar;
    public Image? Firerate_Bar;
    public Image? Damage_Bar1;
    public Image? Clipsize_Bar1;
    public Image? Range_Bar1;
    public Image? Firerate_Bar1;
    /// <summary>Parent of the skin buttons, one child per skin 0 to 7, each with its lock mark as first child.</summary>
    public SceneObject? TextureBtnList;
    /// <summary>Kept with the record; nothing reads it.</summary>
    public Label? InfoText;
    /// <summary>Kept with the record; nothing reads it.</summary>
    public Button? PlayBtn;
    /// <summary>"Next" arrow, hidden on the last entry.</summary>
    public SceneObject? NextBtn;
    /// <summary>"Previous" arrow, hidden on the first entry.</summary>
    public SceneObject? PrevBtn;
}
