using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// An objective scene: the night compound with one rig per armory character and, per level of its plan, a root with
/// the level's start point, its finish points (a beacon of light over each, switched on while it is the current
/// objective), the items to pick up and the soldiers of the areas to clear. The controller object carries the HUD and
/// the panels (<see cref="ObjectiveMission"/>).
/// </summary>
public sealed class ObjectiveScene(ObjectiveMap map) : ISceneBuilder
{
    /// <summary>Radius of a finish point's volume, metres.</summary>
    public const float FinishRadius = 1.6f;

    public string Name => map.SceneName;

    public ObjectiveMap Map => map;

    public IEnumerable<float> Prepare(World world) => new NightP5Scene().Prepare(world);

    public void Build(World world)
    {
        NightP5Scene.BuildMap(world);
        NightP5Scene.BatchStill(world); // the map only: what the levels add switches on and off
        float half = NightCompoundLayout.InnerFace;
        EnemyKit.Configure(world, new Aabb(new Vector3(-half, -1f, -half), new Vector3(half, 8f, half)));
        world.CreateObject("EnemyShotEffects").AddComponent<EnemyShotEffects>();
        world.CreateObject("AimLasers").AddComponent<AimLasers>();
        world.CreateObject("CalloutVoices").AddComponent<CalloutVoices>();

        var controllerObject = world.CreateObject(Names.ObjectName.GameContoller);
        controllerObject.Tag = Names.Tag.GameController;
        var c = map.AddController(controllerObject);
        c.Players = Characters(world);
        // hunger follows whichever character is in play, not only the map's own rig
        if (world.FindComponent<HungerTicker>() is { } hunger) hunger.player = null;
        c.Levels = new Level_Data[map.Levels.Length];
        for (int i = 0; i < map.Levels.Length; i++) c.Levels[i] = Level(world, c, i, map.Levels[i]);
        // the scene's set is as long as its plan
        c.PlayableLevels = map.Levels.Length;
        ObjectiveMission.Build(world, controllerObject.Transform, c, map);
        world.CreateObject("ReserveAhead").AddComponent<ReserveAheadStep>();
    }

    /// <summary>The map's own rig is the first character; the others get rigs of their own, in the armory's order.</summary>
    private static Player_Attributes[] Characters(World world)
    {
        var players = new Player_Attributes[ArmoryStage.Looks.Length];
        for (int i = 0; i < players.Length; i++)
        {
            var rig = i == 0
                ? world.FindByName("PlayerRig")!
                : PlayerRig.Build(world, NightCompoundLayout.PlayerSpawn, 0f,
                    new PlayerRigOptions { Name = "PlayerRig" + (i + 1), Footsteps = FootSurface.Sand, Weapons = true });
            var hint = rig.Transform.ChildCount > 2 ? rig.Transform.GetChild(2).SceneObject : rig;
            players[i] = new Player_Attributes { PlayerObject = rig, PlayerControls = hint.GetComponent<Group>() ?? hint.AddComponent<Group>() };
        }
        return players;
    }

    private static Level_Data Level(World world, IObjectiveController c, int index, ObjectiveLevelPlan plan)
    {
        var root = world.CreateObject("Level" + (index + 1));
        var start = world.CreateObject("Start", root.Transform);
        start.Transform.Position = plan.Start;
        start.Transform.Rotation = MathX.AngleAxis(plan.Yaw, Vector3.UnitY);
        var objectives = new Objectives_Info[plan.Steps.Length];
        var items = new List<ItemSpawner>();
        for (int k = 0; k < plan.Steps.Length; k++)
        {
            var step = plan.Steps[k];
            var point = world.CreateObject("Finish" + (k + 1), root.Transform);
            point.Transform.Position = step.At;
            Beacon(world, point, step.Kind);
            ObjectiveReport report = step.Kind switch
            {
                ObjectiveKind.Clear => Area(world, root, point, step),
                ObjectiveKind.Pickup => Item(world, point, items),
                _ => Volume(point).SceneObject.AddComponent<ObjectiveFinishPoint>(),
            };
            report.controller = c;
            report.objective = k;
            objectives[k] = new Objectives_Info { FinishPoint = point, Instruction = step.Instruction };
        }
        root.SetActive(false);
        int limit = plan.TimeLimit;
        return new Level_Data
        {
            LevelObject = root,
            PrimaryPlayer = new PlayerSpawn { PlayerIndex = 0, SpawnPoint = start },
            Objectives = objectives,
            Items = items.ToArray(),
            isTimeBased = limit > 0,
            Minutes = limit / 60,
            Seconds = limit % 60,
            GiveReward = plan.Rewards != null,
            RewardLevels = plan.Rewards ?? [],
        };
    }

    private static BoxCollider Volume(SceneObject point)
    {
        point.Layer = Layers.Default;
        var box = point.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(2f * FinishRadius, 2f, 2f * FinishRadius);
        return box;
    }

    /// <summary>The area's soldiers stand guard in the level's root (they fight from the start); the point watches them.</summary>
    private static ObjectiveReport Area(World world, SceneObject root, SceneObject point, ObjectiveStep step)
    {
        var guards = step.Soldiers ?? [];
        var brains = new SoldierBrain[guards.Length];
        for (int i = 0; i < guards.Length; i++)
        {
            var look = i % 3 == 2 ? SoldierLook.Captain : SoldierLook.Rifleman;
            Vector3 towardArea = step.At - guards[i];
            float yaw = MathF.Atan2(-towardArea.X, -towardArea.Z) * MathX.Rad2Deg;
            var soldier = Soldiers.Build<EnemyBrain, EnemyHealth, EnemyGun>(world, guards[i], yaw,
                new SoldierOptions { Name = "Guard" + (i + 1), Tag = Names.Tag.Enemy1, Dress = s => EnemyKit.Dress(s, look) });
            soldier.Transform.SetParent(root.Transform, true);
            soldier.AddComponent<SoldierFeet>();
            var brain = soldier.GetComponent<EnemyBrain>()!;
            brain.AnimatorObject = soldier.GetComponentInChildren<SoldierBody>(includeInactive: true)?.SceneObject;
            brains[i] = brain;
        }
        var area = point.AddComponent<ObjectiveAreaClear>();
        area.soldiers = brains;
        return area;
    }

    /// <summary>The item waits at the origin and the level's items list moves it onto its finish point as the level starts.</summary>
    private static ObjectiveReport Item(World world, SceneObject point, List<ItemSpawner> items)
    {
        var item = world.CreateObject("Item", point.Transform);
        item.Layer = Layers.Default;
        item.Transform.Position = Vector3.Zero;
        var r = item.AddComponent<MeshRenderer>();
        r.Mesh = Models.AmmoBox;
        r.Material = new Material(new Color(0.95f, 0.72f, 0.36f), Textures.White) { Emission = new Color(0.3f, 0.2f, 0.08f) };
        var box = item.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(1.4f, 1.2f, 1.4f);
        var spot = world.CreateObject("ItemSpot", point.Transform);
        spot.Transform.LocalPosition = Vector3.Zero;
        items.Add(new ItemSpawner { Item = item, SpawnPoint = spot });
        var pickup = item.AddComponent<ObjectivePickup>();
        pickup.item = item;
        return pickup;
    }

    // The beacon's colours: the landed orange for a place to reach, red for an area to clear, a pale gold for an item.
    private static Color BeaconColor(ObjectiveKind kind) => kind switch
    {
        ObjectiveKind.Clear => new Color(1f, 0.32f, 0.25f, 0.55f),
        ObjectiveKind.Pickup => new Color(1f, 0.86f, 0.45f, 0.55f),
        _ => new Color(1f, 0.62f, 0.2f, 0.55f),
    };

    /// <summary>A column of light over the finish point and a glowing ring on the ground round it, seen through the fog.</summary>
    private static void Beacon(World world, SceneObject point, ObjectiveKind kind)
    {
        var tint = BeaconColor(kind);
        var column = world.CreateObject("Beacon", point.Transform);
        column.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        var cr = column.AddComponent<MeshRenderer>();
        cr.Mesh = MeshBuilder.Cylinder(0.35f, 12f, 16, smooth: true, name: "BeaconColumn");
        cr.Material = new Material(new Color(tint.R * 0.6f, tint.G * 0.6f, tint.B * 0.6f, 0.5f), Textures.White) { Unlit = true, Transparent = true, Additive = true, DoubleSided = true };
        var ring = world.CreateObject("Ring", point.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var rr = ring.AddComponent<MeshRenderer>();
        rr.Mesh = MeshBuilder.Plane(2f * FinishRadius + 0.6f, 2f * FinishRadius + 0.6f, 1f, "BeaconRing");
        rr.Material = new Material(new Color(tint.R, tint.G, tint.B, 0.8f), Textures.Glow) { Unlit = true, Transparent = true, Additive = true };
    }
}
