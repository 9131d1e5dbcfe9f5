using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>What the objective operations read and write on a level controller.</summary>
public interface IObjectiveSkeleton
{
    Player_Attributes[] Players { get; }
    Level_Data[] Levels { get; }
    Game_Dialogues Game_Elements { get; }
    SFX_Objects SFX_Elements { get; }
    SceneObject? PlayerMain { get; set; }
    int currentLevel { get; }
    /// <summary>The chosen character counted from 1 until the first switch; from then on the index into the players.</summary>
    int currentPlayer { get; set; }
    /// <summary>Objectives given so far; the current one is FinishCount - 1.</summary>
    int FinishCount { get; set; }
    float LevelTime { get; set; }
    bool isTimerEnabled { get; }
    int reward { get; set; }
    float TimePerct { get; set; }
}

/// <summary>
/// The objective operations of every level controller, one implementation: setting a level up from its records
/// (panels, characters, objectives, items, rewards), placing and switching the played character, keeping only the
/// played level, giving the objectives one after the other and logging the rewards. The objective controllers call
/// them from their own flow; the kill-count controllers have them without calling them.
/// </summary>
public sealed class ObjectiveSteps(Component owner, IObjectiveSkeleton s)
{
    private readonly Component _owner = owner;

    /// <summary>The level being played (the records of level currentLevel).</summary>
    private Level_Data Level => s.Levels[s.currentLevel - 1];

    /// <summary>Hides the panels and every character, checks the level's objectives and rewards, and places its items.</summary>
    public void InitializeLevel()
    {
        _owner.Clock.TimeScale = 1f;
        var g = s.Game_Elements;
        foreach (var panel in new[] { g.LevelComplete, g.FinalComplete, g.LevelFailed, g.GameExit, g.LoadingScreen, g.PauseMenu, g.HelpScreen })
            panel?.SetActive(false);
        if (s.Players.Length > 0)
        {
            foreach (var p in s.Players)
            {
                p.PlayerObject?.SetActive(false);
                SetControls(p.PlayerControls, false);
            }
        }
        else _owner.Log.Error("No s.Players have been assigned in the inspector !");

        var level = Level!;
        if (level.Objectives.Length > 0)
        {
            for (int i = 0; i < level.Objectives.Length; i++)
            {
                var o = level.Objectives[i];
                o.FinishPoint?.SetActive(false);
                if (string.IsNullOrEmpty(o.Instruction))
                    _owner.Log.Warning("Please write insctruction for Level->" + Decimal(GameManager.Instance.CurrentLevel) + " Objective->" + Decimal(i + 1)
                        + " in the inspector !");
            }
        }
        else _owner.Log.Error("No Objectives have been defined in the inspector !");

        foreach (var item in level.Items)
            if (item.Item != null && item.SpawnPoint != null) SetPlayerPosition(item.Item, item.SpawnPoint);
        if (level.GiveReward && level.RewardLevels.Length == 0) _owner.Log.Error("No Rewards have been defined in the inspector !");
    }

    /// <summary>Places the played character at the level's start (the chosen one when the level came from the menus), and the further characters.</summary>
    public void SpawnPlayers()
    {
        var level = Level!;
        int n = s.Players.Length;
        var primary = level.PrimaryPlayer ?? new PlayerSpawn();
        int p = primary.PlayerIndex;
        if (n > 0 && s.currentPlayer - 1 < n && s.currentPlayer >= 1)
        {
            if (p < 0 || p >= n) _owner.Log.Error("Player at Index->" + Decimal(p) + " has not been assigned in the inspector !");
            else
            {
                int played = GameManager.Instance.SessionStatus == 1 ? s.currentPlayer - 1 : p;
                if (s.Players[played].PlayerObject is { } rig && primary.SpawnPoint != null) SetPlayerPosition(rig, primary.SpawnPoint);
                SwitchPlayer(played, true);
            }
            if (!level.EnableSecondarySpawns) return;
            if (level.SecondaryPlayers.Length == 0)
            {
                _owner.Log.Warning("You have not specified any secondary players for Level->" + Decimal(s.currentLevel));
                return;
            }
            foreach (var second in level.SecondaryPlayers)
            {
                int q = second.PlayerIndex;
                if (q == p) _owner.Log.Error("Secondary player at Index->" + Decimal(q) + " already specified as primary !");
                else if (q < 0 || q >= n) _owner.Log.Error("Player at Index->" + Decimal(q) + " has not been assigned in the inspector !");
                else if (s.Players[q].PlayerObject is { } rig && second.SpawnPoint != null) SetPlayerPosition(rig, second.SpawnPoint);
            }
        }
        else if (n > 0) _owner.Log.Error("Player->" + Decimal(s.currentPlayer) + " has not been assigned in the inspector !");
    }

    public static void SetPlayerPosition(SceneObject Player, SceneObject Position)
    {
        Player.Transform.Position = Position.Transform.Position;
        Player.Transform.Rotation = Position.Transform.Rotation;
    }

    public void SwitchPlayer(int PlayerIndex, bool isActive)
    {
        if (PlayerIndex < 0 || PlayerIndex > s.Players.Length - 1)
        {
            _owner.Log.Error("Player at index-> " + Decimal(PlayerIndex) + " does not exist !");
            return;
        }
        if (s.PlayerMain != null) DeactivatePlayer(PlayerIndex, isActive);
        s.currentPlayer = PlayerIndex;
        SwitchControls();
        ActivatePlayer(s.currentPlayer);
    }

    public void DeactivatePlayer(int PlayerIndex, bool isActive)
    {
        if (isActive) s.PlayerMain?.SetActive(false);
    }

    public void SwitchControls()
    {
        for (int i = 0; i < s.Players.Length; i++)
        {
            bool played = i == s.currentPlayer;
            if (played) s.Players[i].PlayerObject?.SetActive(true);
            SetControls(s.Players[i].PlayerControls, played);
        }
    }

    public void ActivatePlayer(int PlayerIndex)
    {
        s.PlayerMain = s.Players[PlayerIndex].PlayerObject;
        s.PlayerMain?.SetActive(true);
    }

    /// <summary>Keeps only the played level's objects, opens its objectives and sets its time.</summary>
    public void ActivateLevel()
    {
        for (int i = 0; i < s.Levels.Length; i++)
        {
            if (i == s.currentLevel - 1) s.Levels[i].LevelObject?.SetActive(true);
            else
            {
                if (s.Levels[i].PrimaryPlayer?.SpawnPoint is { } point) _owner.World.Destroy(point);
                if (s.Levels[i].LevelObject is { } root) _owner.World.Destroy(root);
            }
        }
        var level = Level!;
        GameManager.Instance.Objectives = level.Objectives.Length;
        s.LevelTime = level.Minutes * 60 + level.Seconds;
    }

    /// <summary>Turns the previous objective's marker off and gives the next objective, if any is left.</summary>
    public void ActivateFinishPoint()
    {
        var objectives = Level!.Objectives;
        int k = objectives.Length;
        if (s.FinishCount > 0)
        {
            objectives[s.FinishCount - 1].FinishPoint?.SetActive(false);
            if (s.FinishCount >= k) return;
        }
        objectives[s.FinishCount].FinishPoint?.SetActive(true);
        ShowInstruction();
    }

    /// <summary>Shows the next objective's instruction and counts it as given.</summary>
    public void ShowInstruction()
    {
        var objectives = Level!.Objectives;
        if (s.Game_Elements.InstructionText != null) s.Game_Elements.InstructionText.Text = objectives[s.FinishCount].Instruction;
        s.FinishCount += 1;
        _owner.Log.Info("objective " + Decimal(s.FinishCount) + " of " + Decimal(objectives.Length) + " given at " + _owner.Clock.Time.ToString("0.0", CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>Stops every background music loop.</summary>
    public void DisableAudio()
    {
        foreach (var loop in s.SFX_Elements.BGMusicLoops) loop?.SetActive(false);
    }

    /// <summary>Logs the level's rewards ("Reward # i-> amount type"); nothing is credited.</summary>
    public void GiveRewards()
    {
        var bands = Level!.RewardLevels;
        // The bands are parallel lists: any band counts the entries. A level with fewer bands than its number counts
        // with its last band; a level with none has nothing to count.
        var band = bands.Length == 0 ? null : bands[Math.Min(s.currentLevel, bands.Length) - 1];
        if (band == null || band.RewardInfo.Length == 0)
        {
            _owner.Log.Error("No rewards have been defined in the inspector !");
            return;
        }
        for (int i = 0; i < band.RewardInfo.Length; i++)
        {
            var type = band.RewardInfo[i].RewardType;
            if (type is not (RewardTypes.Coins or RewardTypes.Other)) continue;
            int amount = CalculateRewardAmount(i);
            _owner.Log.Info("Reward # " + Decimal(i) + "-> " + Decimal(amount) + " " + type);
        }
    }

    /// <summary>
    /// The s.reward of entry <paramref name="index"/> for the time left: the last band whose percentage range holds the
    /// remaining share of the limit. An untimed level counts as all its time left (100 %).
    /// </summary>
    public int CalculateRewardAmount(int index)
    {
        var level = Level!;
        int limit = level.Seconds + level.Minutes * 60;
        s.TimePerct = limit > 0 && s.isTimerEnabled ? s.LevelTime / limit * 100f : 100f;
        int p = (int)s.TimePerct;
        foreach (var band in level.RewardLevels)
            if (p >= band.MinTime && p <= band.MaxTime && index >= 0 && index < band.RewardInfo.Length)
                s.reward = band.RewardInfo[index].RewardAmount;
        return s.reward;
    }

    private static void SetControls(Group? controls, bool on)
    {
        if (controls == null) return;
        controls.Alpha = on ? 1f : 0f;
        controls.Interactable = on;
        controls.BlocksPointer = on;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
