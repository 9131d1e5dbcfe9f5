/*
 * Loads the western level into a ScreenFixture and checks it from three sides: the objects other
 * code finds by name, tag or component, the hiding places and paths of the spawn points, and one
 * named viewpoint. Each test starts from Town, which loads the scene and runs one frame, so the
 * assertions see a world already running. The spawn test queries the navigation grid and physics
 * of the built scene, so moving a building or a spawn point can fail it without any name changing.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Content;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Scenes;

/// <summary>The western town built in the game harness: what the game looks up in it, its soldiers and where they come in.</summary>
[Collection(GameStateCollection.Name)]
public class WesternSceneTests
{
    /// <summary>
    /// Sets the level number and the peaceful flag before loading, so both are in place while the
    /// scene is built. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static ScreenFixture Town(bool peaceful)
    {
        var f = new ScreenFixture();
        f.Game.CurrentLevel = 3;
        f.Game.Peaceful = peaceful;
        f.Load(Names.Scene.Western);
        f.Frame();
        return f;
    }

    [Fact]
    public void The_town_builds_quietly_with_the_objects_the_game_looks_up_and_its_own_places()
    {
        using var f = Town(peaceful: false);
        // A warning passes only if its text contains "audio device"; any other warning, like any
        // error, fails the test.
        Assert.DoesNotContain(f.Logs.TextsOf(LogLevel.Warning), t => !t.Contains("audio device", StringComparison.Ordinal));
        Assert.Empty(f.Logs.TextsOf(LogLevel.Error));

        var controller = f.Object(Names.ObjectName.GameContoller);
        Assert.Equal(Names.Tag.GameController, controller.Tag);
        var c = controller.GetComponent<GameControllerwestern>()!;
        // The western controller has to stand in place of the usual one; both on the same object
        // would fail here.
        Assert.Null(controller.GetComponent<GameController>());
        Assert.Same(f.Object(WesternScene.AmbienceName), c.music);
        Assert.NotNull(c.music!.GetComponent<AudioSource>());
        Assert.NotNull(f.World.FindByName(Names.ObjectName.SFXController));
        Assert.NotNull(f.World.FindByName(NightP5Scene.PlayerSpawnName));
        Assert.NotNull(f.World.FindComponent<HungerTicker>()!.player);
        foreach (var place in new[] { "Saloon", "GeneralStore", "SheriffOffice", "LiveryBarn", "WaterTower" })
            Assert.NotNull(f.World.FindByName(place));
        Assert.Equal(Names.Tag.Wood, f.Object("Saloon").Tag); // shots splinter the timber
        // Nothing of the night compound's is left standing in the street.
        Assert.Null(f.World.FindByName("ExplosiveBarrel1"));
        Assert.Null(f.World.FindByName("CrateByTheFire"));
        var ladder = f.Object("WaterTower").GetComponentInChildren<Ladder>()!;
        // The climb has to end above the deck, or the player could not step off onto it.
        Assert.True(ladder.ladderTop!.Position.Y > WesternTownMeshes.DeckHeight);

        // Health, ammunition and food lie about the town, as on the night map.
        foreach (var tag in new[] { Names.Tag.Medic, Names.Tag.Ammo, Names.Tag.Food })
        {
            // A fresh list for each tag keeps the counts apart, and pickups that are switched off
            // do not count towards the three.
            var tagged = new List<SceneObject>();
            f.World.FindAllWithTag(tag, tagged);
            Assert.True(tagged.Count(o => o.ActiveInHierarchy) >= 3, tag);
        }

        // Three soldier templates in western dress, the spawner's five points, and the town's two squads.
        var spawner = f.Find<EnemySpawning>();
        var templates = new[] { spawner.player1!, spawner.player2!, spawner.player3! };
        // Order matters: template i must carry tag i + 1, and the loop below pairs it with the
        // look at the same index.
        Assert.Equal(new[] { Names.Tag.Enemy1, Names.Tag.Enemy2, Names.Tag.Enemy3 }, templates.Select(t => t.Tag));
        for (int i = 0; i < 3; i++)
        {
            var body = templates[i].GetComponentInChildren<JointedSoldierBody>(includeInactive: true)!;
            // Same compares references, so the body must use the very figure SoldierModels hands
            // out, not an equal copy.
            Assert.Same(SoldierModels.Figure(WesternScene.Looks[i]), body.Figure);
            Assert.True(SoldierModels.IsWestern(WesternScene.Looks[i]));
        }
        Assert.Equal(3, WesternScene.Looks.Distinct().Count());
        // Nulls are dropped before Distinct, so a missing point and a point used twice both bring
        // the count below five.
        Assert.Equal(5, new[] { spawner.spawningposition1, spawner.spawningposition2, spawner.spawningposition3, spawner.spawningposition4, spawner.spawningposition5 }
            .Where(p => p != null).Distinct().Count());
        Assert.Equal(WesternTownLayout.Squads.Length, spawner.squads.Length);
    }

    [Fact]
    public void No_spawn_point_can_be_seen_from_the_main_street_and_each_has_a_way_onto_it()
    {
        using var f = Town(peaceful: true);
        var sys = TacticalSystem.Of(f.World);
        var grid = sys.Grid;
        var physics = f.World.Physics();
        int solid = sys.Settings.CoverMask; // fences, posts and rails hide no one
        var eyes = new List<Vector3>();
        // Samples standing places one unit apart, kept off the street's edges and ends, and keeps
        // those with walkable ground under them, at an eye height of 1.6.
        for (float z = -WesternTownLayout.HalfSize + 2f; z <= WesternTownLayout.HalfSize - 2f; z += 1f)
            for (float x = -WesternTownLayout.StreetHalf + 0.5f; x <= WesternTownLayout.StreetHalf - 0.5f; x += 1f)
                if (grid.Under(new Vector3(x, 0f, z), out _)) eyes.Add(new Vector3(x, 1.6f, z));
        // Without this guard an empty list would make every spawn point count as unseen and the
        // test would pass having checked nothing.
        Assert.True(eyes.Count > 800, $"only {eyes.Count} places on the street");

        var path = new NavPath();
        for (int i = 1; i <= 5; i++)
        {
            var point = f.Object("SpawnPoint" + i).Transform.LocalPosition;
            Assert.True(grid.Under(point, out _), $"spawn point {i} at {point} is not on the walkable ground");
            // Linecast returns true when something blocks the line, so a point is seen if the line
            // to either height above it, 1.6 or 1.0, is clear. The failure message repeats the
            // condition to name up to four such places.
            int seen = eyes.Count(eye => !physics.Linecast(eye, point + Vector3.UnitY * 1.6f, out _, solid, false)
                                         || !physics.Linecast(eye, point + Vector3.UnitY * 1.0f, out _, solid, false));
            Assert.True(seen == 0, $"spawn point {i} is seen from {seen} places on the street, e.g. " + string.Join("; ", eyes.Where(eye => !physics.Linecast(eye, point + Vector3.UnitY * 1.6f, out _, solid, false) || !physics.Linecast(eye, point + Vector3.UnitY * 1.0f, out _, solid, false)).Take(4)));
            // A point walled in on all sides would pass the sight check, so a path to the origin
            // must be found too.
            Assert.Equal(PathResult.Found, grid.FindPath(point, new Vector3(0f, 0f, 0f), path, 100_000));
        }
    }

    [Fact]
    public void The_tower_viewpoint_stands_the_player_on_the_water_towers_deck()
    {
        using var f = Town(peaceful: true);
        Assert.True(Viewpoints.Put(f.World, Viewpoints.Find(Names.Scene.Western, "tower")!.Value));
        // One simulated second lets the player settle, so a player who falls through the deck ends
        // up below the range checked next.
        f.Run(1f);
        var feet = f.Find<playercontroller>().Transform.Position;
        Assert.InRange(feet.Y, WesternTownMeshes.DeckHeight - 0.1f, WesternTownMeshes.DeckHeight + 0.3f);
        Assert.Null(Viewpoints.Find(Names.Scene.Western, "gate")); // the compound's places are not the town's
    }
}
