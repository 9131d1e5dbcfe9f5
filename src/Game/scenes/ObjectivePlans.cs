using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.SceneData;

/// <summary>What an objective asks: walk to a marked point, clear an area of its soldiers, or pick up an item.</summary>
public enum ObjectiveKind
{
    Reach,
    Clear,
    Pickup,
}

/// <summary>One objective of a level plan: its kind, where its finish point stands, its instruction and, for an area, its soldiers.</summary>
public sealed record ObjectiveStep(ObjectiveKind Kind, Vector3 At, string Instruction, Vector3[]? Soldiers = null);

/// <summary>
/// One level of an objective scene: where the player starts (feet and yaw), its objectives in order, its time limit in
/// seconds (0: none) and its reward bands (remaining-time percentages and the coins and other rewards of each band).
/// </summary>
public sealed record ObjectiveLevelPlan(Vector3 Start, float Yaw, ObjectiveStep[] Steps, int TimeLimit = 0, Reward_Data[]? Rewards = null);

/// <summary>An objective scene: its name, the title its panels show, the controller class it runs and its levels.</summary>
public sealed record ObjectiveMap(string SceneName, string Title, Func<SceneObject, IObjectiveController> AddController, ObjectiveLevelPlan[] Levels);

/// <summary>
/// The objective scenes, each played in its own part of the night compound: a reconnaissance of the south-west
/// (the barracks and the west yard), a sabotage on the east side (the garage and the storehouse) and an extraction
/// from the north (the watchtower and the headquarters). Each has three levels; the second of each is timed.
/// </summary>
public static class ObjectivePlans
{
    public const string Recon = nameof(Scenes.NightRecon), Sabotage = nameof(Scenes.NightSabotage), Extraction = nameof(Scenes.NightExtraction);

    private static Vector3 At(float x, float z) => new(x, 0f, z);

    /// <summary>Two bands: 0 to 49 % of the time left pays 50 coins and 1 medal, 50 to 100 % pays 100 coins and 2 medals (only logged).</summary>
    public static Reward_Data[] TwoBands() =>
    [
        new Reward_Data { MinTime = 0, MaxTime = 49, RewardInfo = [Coins(50), Other(1)] },
        new Reward_Data { MinTime = 50, MaxTime = 100, RewardInfo = [Coins(100), Other(2)] },
    ];

    private static Reward_Info Coins(int n) => new() { RewardType = RewardTypes.Coins, RewardAmount = n };
    private static Reward_Info Other(int n) => new() { RewardType = RewardTypes.Other, RewardAmount = n };

    public static readonly ObjectiveMap ReconMap = new(Recon, "Night recon", o => o.AddComponent<GameController1>(),
    [
        new(At(0f, -33f), 0f,
        [
            new(ObjectiveKind.Reach, At(-17f, -15f), "Scout the barracks: reach its door"),
            new(ObjectiveKind.Pickup, At(-12f, -7f), "Take the radio codes left in the yard"),
            new(ObjectiveKind.Clear, At(-26f, 5f), "Clear the west yard of its guards", [At(-29f, 3f), At(-27f, 9f)]),
            new(ObjectiveKind.Reach, At(0f, -30f), "Get back to the gate"),
        ], Rewards: TwoBands()),
        new(At(0f, -33f), 0f,
        [
            new(ObjectiveKind.Reach, At(-10f, -22f), "Reach the barracks before the patrol turns"),
            new(ObjectiveKind.Reach, At(-16f, 8f), "Run to the west sandbags"),
            new(ObjectiveKind.Pickup, At(-20f, 3f), "Grab the patrol's orders"),
            new(ObjectiveKind.Reach, At(0f, -30f), "Out through the gate before time runs out"),
        ], TimeLimit: 100, Rewards: TwoBands()),
        new(At(0f, -33f), 0f,
        [
            new(ObjectiveKind.Clear, At(-12f, -18f), "Take out the barracks guards", [At(-15f, -19f), At(-13f, -11f), At(-9f, -16f)]),
            new(ObjectiveKind.Pickup, At(-15f, -5f), "Take the duty roster"),
            new(ObjectiveKind.Reach, At(0f, -30f), "Get back to the gate"),
        ], Rewards: TwoBands()),
    ]);

    public static readonly ObjectiveMap SabotageMap = new(Sabotage, "Night sabotage", o => o.AddComponent<GameController2>(),
    [
        new(At(34f, -6f), 0f,
        [
            new(ObjectiveKind.Pickup, At(30f, -2f), "Take the demolition charge by the east wall"),
            new(ObjectiveKind.Clear, At(30f, 26f), "Clear the guards behind the storehouse", [At(27f, 27f), At(33f, 28f)]),
            new(ObjectiveKind.Reach, At(16f, 10f), "Set the charge at the storehouse door"),
            new(ObjectiveKind.Reach, At(14f, -2f), "Get clear to the east yard"),
        ], Rewards: TwoBands()),
        new(At(8f, -31f), 20f,
        [
            new(ObjectiveKind.Reach, At(24f, -9f), "Reach the garage before the guards change"),
            new(ObjectiveKind.Reach, At(33f, 2f), "Run to the fuel drums"),
            new(ObjectiveKind.Reach, At(8f, -31f), "Back to the gate before the charge goes"),
        ], TimeLimit: 90, Rewards: TwoBands()),
        new(At(8f, -31f), 20f,
        [
            new(ObjectiveKind.Clear, At(24f, -14f), "Clear the garage apron", [At(20f, -15f), At(27f, -13f)]),
            new(ObjectiveKind.Pickup, At(14f, 10f), "Take the detonator"),
            new(ObjectiveKind.Reach, At(8f, -31f), "Back to the gate"),
        ], Rewards: TwoBands()),
    ]);

    public static readonly ObjectiveMap ExtractionMap = new(Extraction, "Night extraction", o => o.AddComponent<GameController3>(),
    [
        new(At(-9f, 34f), 180f,
        [
            new(ObjectiveKind.Reach, At(-29f, 27f), "Reach the north-west watchtower"),
            new(ObjectiveKind.Clear, At(0f, 16f), "Clear the headquarters square", [At(3f, 17f), At(-5f, 16.5f)]),
            new(ObjectiveKind.Pickup, At(15f, 35.5f), "Take the officer's map case"),
            new(ObjectiveKind.Reach, At(-5f, -3f), "Meet the extraction at the yard"),
        ], Rewards: TwoBands()),
        new(At(-9f, 34f), 180f,
        [
            new(ObjectiveKind.Reach, At(10f, 16f), "Cross the square to the east lamp"),
            new(ObjectiveKind.Reach, At(-12f, 14f), "Run to the mess hall corner"),
            new(ObjectiveKind.Reach, At(-5f, -3f), "Reach the yard before the truck leaves"),
        ], TimeLimit: 80, Rewards: TwoBands()),
        new(At(-9f, 34f), 180f,
        [
            new(ObjectiveKind.Clear, At(-20f, 30f), "Clear the lane behind the mess hall", [At(-16f, 31f), At(-24f, 30f)]),
            new(ObjectiveKind.Pickup, At(10f, 34f), "Take the radio from the north-east corner"),
            new(ObjectiveKind.Reach, At(-5f, -3f), "Meet the extraction at the yard"),
        ], Rewards: TwoBands()),
    ]);

    public static IReadOnlyList<ObjectiveMap> All { get; } = [ReconMap, SabotageMap, ExtractionMap];

    /// <summary>The objective map of a scene name, or null.</summary>
    public static ObjectiveMap? Find(string sceneName)
    {
        foreach (var m in All)
            if (m.SceneName == sceneName) return m;
        return null;
    }
}
