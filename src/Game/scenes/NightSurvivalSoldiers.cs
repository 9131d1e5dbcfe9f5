using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;
using DuskRaid.Game.State;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The survival depot's soldiers: the tactical kit set up for the walled depot, the night compound's three soldier
/// templates (each one's counted kill goes to the survival controller and drops a kit), two squads of three and the
/// spawner that keeps them coming from the spawn points.
/// </summary>
public static class NightSurvivalSoldiers
{
    public const string SpawnerName = "EnemySpawner";

    /// <summary>Height of the walkable grid's box: the yard and the roofs the soldiers never reach.</summary>
    private const float GridTop = 7f;

    public static SurvivalSpawning Build(World world, SceneObject spawnPoints)
    {
        float half = SurvivalDepotLayout.InnerFace;
        EnemyKit.Configure(world, new Aabb(new Vector3(-half, -1f, -half), new Vector3(half, GridTop, half)));
        world.CreateObject("EnemyShotEffects").AddComponent<EnemyShotEffects>();
        world.CreateObject("AimLasers").AddComponent<AimLasers>();
        world.CreateObject("CalloutVoices").AddComponent<CalloutVoices>();
        NightP5Soldiers.Grenades(world);

        var spawner = world.CreateObject(SpawnerName).AddComponent<SurvivalSpawning>();
        var points = new SceneObject?[spawnPoints.Transform.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = spawnPoints.Transform.GetChild(i).SceneObject;
        spawner.spawnPoints = points;

        var healthKit = NightP5Soldiers.Kit(world, "HealthKit", Models.Medkit, Names.Tag.Medic);
        var ammoKit = NightP5Soldiers.Kit(world, "AmmoKit", Models.AmmoBox, Names.Tag.Ammo);
        var templates = new SceneObject?[3];
        for (int i = 0; i < templates.Length; i++)
        {
            var soldier = NightP5Soldiers.Soldier(world, i, null, healthKit, ammoKit);
            var kill = soldier.AddComponent<SurvivalKill>();
            soldier.GetComponent<EnemyHealth>()!.onDie.Add(UiAction.Call(kill, nameof(SurvivalKill.Counted)));
            templates[i] = soldier;
        }
        spawner.templates = templates;
        spawner.squads = [Squad(world, "NorthSquad"), Squad(world, "SouthSquad")];
        return spawner;
    }

    /// <summary>A squad of three that keeps its formation: in the depot nobody walks a beat, they hunt the player.</summary>
    private static SquadCaptain Squad(World world, string name)
    {
        var o = world.CreateObject(name);
        var captain = o.AddComponent<SquadCaptain>();
        captain.beats = [new SoldierBeat([], default), new SoldierBeat([], default), new SoldierBeat([], default)];
        o.AddComponent<SquadMemberSetter>(s =>
        {
            s.captain = captain;
            s.squadMembers = new FormationFollower[3];
        });
        return captain;
    }
}
