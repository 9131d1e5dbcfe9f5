using DuskRaid.Engine;
using DuskRaid.Game.Levels.Records;

namespace DuskRaid.Game.Levels;

/// <summary>
/// What a player of the level sees of the level being played, whichever controller runs it: its panels (is an end
/// panel up?) and how it stands. Found on the scene's kill-count, survival or objective controller.
/// </summary>
public sealed class PlayedLevel
{
    private readonly Func<Game_Dialogues> _panels;
    private readonly Func<LevelOutcome> _outcome;

    private PlayedLevel(Component controller, Func<Game_Dialogues> panels, Func<LevelOutcome> outcome)
    {
        Controller = controller;
        _panels = panels;
        _outcome = outcome;
    }

    /// <summary>The controller behind it.</summary>
    public Component Controller { get; }

    public Game_Dialogues Game_Elements => _panels();

    public LevelOutcome Outcome => _outcome();

    /// <summary>The level of the scene, or null in a scene without a level controller.</summary>
    public static PlayedLevel? Find(World world)
    {
        if (world.FindComponent<IKillCountController>() is { } mission)
            return new PlayedLevel((Component)mission, () => mission.Game_Elements, () => mission.Outcome);
        if (world.FindComponent<GameControllerSurvival>() is { } survival)
            return new PlayedLevel(survival, () => survival.Game_Elements, () => survival.Outcome);
        if (world.FindComponent<IObjectiveController>() is { } objectives)
            return new PlayedLevel((Component)objectives, () => objectives.Game_Elements, () => objectives.Outcome);
        return null;
    }
}
