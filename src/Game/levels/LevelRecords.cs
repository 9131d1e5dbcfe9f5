using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;

// The records live in a namespace of their own: their names (PlayerSpawn, Characters...) are common words that
// the map and screen code also use for its own things.

namespace DuskRaid.Game.Levels.Records;

// The records a scene fills to configure its levels, characters, end panels, sounds and armory lists. They have no
// behaviour: the scene builders set the fields, the controllers and the armory read them. Every field starts empty.

/// <summary>One level of a level set; level n is element n - 1 of a controller's levels.</summary>
public sealed record Level_Data
{
    /// <summary>Root of everything that belongs only to this level.</summary>
    public SceneObject? LevelObject;
    /// <summary>Default character of the level and the point where the played character starts.</summary>
    public PlayerSpawn? PrimaryPlayer;
    /// <summary>Whether further characters are placed when the level starts.</summary>
    public bool EnableSecondarySpawns;
    public PlayerSpawn[] SecondaryPlayers = [];
    /// <summary>Objects moved to their points when the level is set up.</summary>
    public ItemSpawner[] Items = [];
    /// <summary>The level's objectives, in the order they are given.</summary>
    public Objectives_Info[] Objectives = [];
    /// <summary>Whether the level has a time limit.</summary>
    public bool isTimeBased;
    public int Minutes;
    /// <summary>The limit is Minutes × 60 + Seconds seconds.</summary>
    public int Seconds;
    /// <summary>Whether the level reports rewards when won.</summary>
    public bool GiveReward;
    /// <summary>Reward bands by remaining time.</summary>
    public Reward_Data[] RewardLevels = [];
}

/// <summary>One objective: its marker (may be absent) and the instruction shown while it is current.</summary>
public sealed record Objectives_Info
{
    public SceneObject? FinishPoint;
    public string Instruction = "";
}

/// <summary>A character (index into the controller's players, from 0) and the point where it starts.</summary>
public sealed record PlayerSpawn
{
    public int PlayerIndex;
    public SceneObject? SpawnPoint;
}

/// <summary>An object and the point it is moved to when the level is set up.</summary>
public sealed record ItemSpawner
{
    public SceneObject? Item;
    public SceneObject? SpawnPoint;
}

/// <summary>One reward band: remaining-time percentages from MinTime to MaxTime, both inclusive.</summary>
public sealed record Reward_Data
{
    public int MinTime;
    public int MaxTime;
    /// <summary>The band's rewards; entry i of every band is the same kind of reward.</summary>
    public Reward_Info[] RewardInfo = [];
}

/// <summary>A reward of one band.</summary>
public sealed record Reward_Info
{
    public RewardTypes RewardType;
    public int RewardAmount;
}

/// <summary>Kinds of reward; the value's name is what the reward report prints.</summary>
public enum RewardTypes
{
    Coins = 0,
    Other = 1,
}

/// <summary>A playable character of the scene: its rig and its on-screen controls.</summary>
public sealed record Player_Attributes
{
    public SceneObject? PlayerObject;
    public Group? PlayerControls;
}

/// <summary>The level's screens and labels.</summary>
public sealed record Game_Dialogues
{
    /// <summary>Win panel.</summary>
    public SceneObject? LevelComplete;
    /// <summary>Win panel shown instead after the last level.</summary>
    public SceneObject? FinalComplete;
    /// <summary>Loss panel.</summary>
    public SceneObject? LevelFailed;
    /// <summary>Box that explains why the level was lost.</summary>
    public SceneObject? ReasonObject;
    public Image? GameOverLogo;
    public Label? GameOverText;
    public SceneObject? GameExit;
    public SceneObject? PauseMenu;
    public SceneObject? HelpScreen;
    public SceneObject? LoadingScreen;
    /// <summary>Timer box, shown only for levels with a time limit.</summary>
    public SceneObject? Timer;
    /// <summary>Timer label, "mm:ss".</summary>
    public Label? Timer_txt;
    public Label? InstructionText;
}

/// <summary>One loss reason: the picture and the text shown on the loss panel.</summary>
public sealed record GameOver
{
    public Texture? Icon;
    public string Reason = "";
}

/// <summary>The level's sounds.</summary>
public sealed record SFX_Objects
{
    public SceneObject[] BGMusicLoops = [];
    /// <summary>Played once when the level ends.</summary>
    public AudioClip? LevelCompleteSFX;
    public AudioClip? LevelFailedSFX;
    /// <summary>Countdown sound object, active during the last 15 s of a timed level.</summary>
    public SceneObject? CountDown;
}

/// <summary>A character of the armory, in selection order.</summary>
public sealed record Characters
{
    public string Name = "";
    public string Info = "";
    public SceneObject? PlayerObject;
}

/// <summary>A gun of the armory, in gun catalog order (not to be confused with <see cref="Player_Attributes"/>).</summary>
public sealed record PlayerAttributes
{
    public string Name = "";
    public string Info = "";
    public SceneObject? PlayerObject;
}

/// <summary>The widgets of one armory page (characters or guns).</summary>
public sealed record Selection_Elements
{
    public SceneObject? LoadingScreen;
    /// <summary>A bar; kept with the record, nothing reads it.</summary>
    public Image? FillBar;
    public Image? Damage_Bar;
    public Image? Clipsize_Bar;
    public Image? Range_Bar;
    public Image? Firerate_Bar;
    public Image? Damage_Bar1;
    public Image? Clipsize_Bar1;
    public Image? Range_Bar1;
    public Image? Firerate_Bar1;
    /// <summary>Parent of the skin buttons, one child per skin number 0 to 7, each with a lock marker as first child.</summary>
    public SceneObject? TextureBtnList;
    public Label? InfoText;
    public Button? PlayBtn;
    public SceneObject? NextBtn;
    public SceneObject? PrevBtn;
}
