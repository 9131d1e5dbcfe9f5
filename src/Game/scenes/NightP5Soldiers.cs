using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The soldiers of the night compound: the tactical kit set up for the walled yard, the spawner with the five
/// spawn points of the map, three soldier templates (tagged "Enemy1" to "Enemy3", kept inactive in the scene) in
/// the jointed body (named "Soldier_Ragdoll": it falls as a ragdoll on death) with a health bar over the head, the
/// squads the soldiers join as they come in, and the health and ammunition kits a counted kill drops.
/// </summary>
public static class NightP5Soldiers
{
    public const string SpawnerName = "EnemySpawner";

    /// <summary>Height of the walkable grid's box: the yard, the tower platforms and the roofs the soldiers never reach.</summary>
    private const float GridTop = 8f;

    /// <summary>Metres a replacement keeps from the player until he has seen it: it comes into view across the yard.</summary>
    private const float NewcomerKeepOff = 28f;

    /// <summary>Within this of the player a newcomer waits out of the fight (the player at a spawn gap's mouth).</summary>
    private const float NewcomerHoldWithin = 25f;

    /// <summary>Seconds the player must hold his fire before the soldiers take him for hiding and come out to shoot him.</summary>
    private const float QuietAfter = 10f;

    private static readonly string[] Tags = { Names.Tag.Enemy1, Names.Tag.Enemy2, Names.Tag.Enemy3 };

    /// <summary>Two riflemen and a captain.</summary>
    private static readonly SoldierLook[] Looks = { SoldierLook.Rifleman, SoldierLook.Rifleman, SoldierLook.Captain };

    public static EnemySpawning Build(World world)
    {
        float half = NightCompoundLayout.InnerFace;
        return Build(world, new Aabb(new Vector3(-half, -1f, -half), new Vector3(half, GridTop, half)), Looks, NightCompoundLayout.Squads,
            Names.Scene.NightP5);
    }

    /// <summary>
    /// The soldiers of a kill-count map: the kit set up for the walkable box <paramref name="ground"/>, the spawner
    /// with the five points under the map's "SpawnPoints", one template per look (in the spawner's order player1,
    /// player2, player3) and the map's squads.
    /// </summary>
    public static EnemySpawning Build(World world, Aabb ground, SoldierLook[] looks, SquadPiece[] squads, string map)
    {
        EnemyKit.Configure(world, ground);

        // The soldiers' shots are seen and heard: tracers, muzzle flashes and the rifle shot at the muzzle.
        world.CreateObject("EnemyShotEffects").AddComponent<EnemyShotEffects>();
        world.CreateObject("AimLasers").AddComponent<AimLasers>();
        world.CreateObject("CalloutVoices").AddComponent<CalloutVoices>();
        Grenades(world, map);

        var spawnerObject = world.CreateObject(SpawnerName);
        var spawner = spawnerObject.AddComponent<EnemySpawning>();
        spawner.newcomerKeepOff = NewcomerKeepOff;
        spawner.holdWithin = NewcomerHoldWithin;
        var points = world.FindByName(NightP5Scene.SpawnPointsName);
        if (points != null && points.Transform.ChildCount >= 5)
        {
            spawner.spawningposition1 = points.Transform.GetChild(0).SceneObject;
            spawner.spawningposition2 = points.Transform.GetChild(1).SceneObject;
            spawner.spawningposition3 = points.Transform.GetChild(2).SceneObject;
            spawner.spawningposition4 = points.Transform.GetChild(3).SceneObject;
            spawner.spawningposition5 = points.Transform.GetChild(4).SceneObject;
        }
        else world.Log.Error(map + ": the map has no five spawn points under \"" + NightP5Scene.SpawnPointsName + "\"");

        var healthKit = Kit(world, "HealthKit", Models.Medkit, Names.Tag.Medic);
        var ammoKit = Kit(world, "AmmoKit", Models.AmmoBox, Names.Tag.Ammo);
        spawner.player1 = Soldier(world, 0, looks[0], spawner, healthKit, ammoKit);
        spawner.player2 = Soldier(world, 1, looks[1], spawner, healthKit, ammoKit);
        spawner.player3 = Soldier(world, 2, looks[2], spawner, healthKit, ammoKit);
        spawner.squads = Squads(world, squads);
        return spawner;
    }

    /// <summary>
    /// The soldiers' grenades: the kit decides, the game's pool throws them and blows them up with the level's blast,
    /// and the player's HUD warns of one near him.
    /// </summary>
    internal static void Grenades(World world, string map = Names.Scene.NightP5)
    {
        var grenades = world.CreateObject("EnemyGrenades").AddComponent<EnemyGrenades>();
        grenades.explosion = world.FindComponent<WeaponKit>()?.templates?.Explosion;
        // a soldier keeps its grenade while a comrade stands within the blast, and a little more
        world.GetSystem<SoldierGrenades>().clearance = grenades.radius + 2f;
        var player = world.FindComponent<playercontroller>();
        var hud = player?.Transform.Parent?.Find("HUD");
        if (player != null && hud != null) GrenadeWarning.Build(hud, player);
        else world.Log.Warning(map + ": no player HUD for the grenade warning");
    }

    /// <summary>The map's squads: a commanding object each, whose list of members the spawner's soldiers fill.</summary>
    private static SquadCaptain[] Squads(World world, SquadPiece[] pieces)
    {
        var captains = new SquadCaptain[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            var o = world.CreateObject(piece.Name);
            var captain = o.AddComponent<SquadCaptain>();
            var beats = new SoldierBeat[piece.Beats.Length];
            for (int k = 0; k < beats.Length; k++) beats[k] = new SoldierBeat(piece.Beats[k].Route, piece.Beats[k].LookOut);
            captain.beats = beats;
            o.AddComponent<SquadMemberSetter>(s =>
            {
                s.captain = captain;
                s.squadMembers = new FormationFollower[beats.Length];
            });
            captains[i] = captain;
        }
        return captains;
    }

    /// <summary>A soldier template of the night compound's looks (see the overload).</summary>
    internal static SceneObject Soldier(World world, int index, EnemySpawning? spawner, SceneObject healthKit, SceneObject ammoKit) =>
        Soldier(world, index, Looks[index], spawner, healthKit, ammoKit);

    /// <summary>A soldier template in <paramref name="look"/>, kept inactive in the scene; the spawner places active copies of it
    /// (a body is not replaced through the brain without <paramref name="spawner"/>).</summary>
    internal static SceneObject Soldier(World world, int index, SoldierLook look, EnemySpawning? spawner, SceneObject healthKit, SceneObject ammoKit)
    {
        var soldier = Soldiers.Build<EnemyBrain, EnemyHealth, EnemyGun>(world, Vector3.Zero, 0f,
            new SoldierOptions { Name = "Soldier" + (index + 1), Tag = Tags[index], Dress = s => EnemyKit.Dress(s, look) });
        soldier.SetActive(false);
        soldier.AddComponent<SoldierFeet>();
        soldier.AddComponent<FormationFollower>();

        var brain = soldier.GetComponent<EnemyBrain>()!;
        brain.timings.quietAfter = QuietAfter;
        brain.Spawningplayer = spawner;
        brain.AnimatorObject = soldier.GetComponentInChildren<SoldierBody>(includeInactive: true)?.SceneObject;

        var health = soldier.GetComponent<EnemyHealth>()!;
        health.HealthKit = healthKit;
        health.AmmoKit = ammoKit;

        var canvas = UiFactory.Canvas(world, "HealthBar", 4);
        canvas.Transform.SetParent(soldier.Transform, false);
        var fill = UiFactory.Bar(canvas.Transform, "Bar", UiTheme.Danger);
        health.healthbar = fill;
        var headBar = soldier.AddComponent<HeadBar>();
        headBar.bar = fill.Transform.Parent!.SceneObject.GetComponent<UIRect>();
        headBar.bar!.Place(Vector2.Zero, Vector2.Zero, headBar.size);
        return soldier;
    }

    /// <summary>A pickup template: the model, and a trigger volume under it that the player collects.</summary>
    internal static SceneObject Kit(World world, string name, Mesh mesh, string tag)
    {
        var kit = world.CreateTemplate(name);
        kit.Tag = tag;
        var r = kit.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Color.White, Textures.White) { Emission = new Color(0.1f, 0.1f, 0.09f) };
        var volume = world.CreateObject("Pickup", kit.Transform);
        volume.Tag = tag;
        volume.Layer = Layers.Default;
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.4f, 0f);
        box.Size = new Vector3(0.9f, 0.8f, 0.9f);
        return kit;
    }
}
