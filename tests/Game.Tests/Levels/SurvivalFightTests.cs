/*
 * Plays the real survival depot with its soldiers and checks the spawner against the controller,
 * the tactical system and the layout's points. Play writes the progress file, loads the scene and
 * runs one frame; the tests then kill soldiers through their hit boxes or let time pass, and
 * recount with Living. The spawner fills the field as soldiers fall, while the controller keeps
 * the player's kills and the state that calls for one more soldier. Play leaves the fixture open,
 * so each caller must dispose of it.
 */
using System.Numerics;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>The survival depot's soldiers: how many hold the field, where they come in, the kills they give and the kits they drop.</summary>
[Collection(GameStateCollection.Name)]
public class SurvivalFightTests
{
    /// <summary>
    /// The level must be in the progress file before Load, since the scene takes its level from
    /// there as it starts.
    /// </summary>
    private static (ScreenFixture F, GameControllerSurvival C, SurvivalSpawning S) Play(int level2, bool peaceful = false)
    {
        var f = new ScreenFixture();
        f.WriteProgress(1, 0, level2: level2);
        f.Game.Peaceful = peaceful;
        f.Load(Names.Scene.NightSurvival);
        f.Frame();
        return (f, f.Find<GameControllerSurvival>(), f.Find<SurvivalSpawning>());
    }

    /// <summary>
    /// Searches below the spawner's object, where its soldiers are placed. A fallen soldier's body
    /// stays for a while, so the dead are filtered out. Each call returns a new list, which keeps
    /// its entries when soldiers die later.
    /// </summary>
    private static List<EnemyHealth> Living(SurvivalSpawning s)
    {
        var all = new List<EnemyHealth>();
        s.SceneObject.GetComponentsInChildren(all);
        return all.Where(h => h.IsAlive && !h.IsDead).ToList();
    }

    /// <summary>
    /// Damage1 credits the player with the kill and Damage does not; 10,000 points is enough to
    /// kill with one hit either way.
    /// </summary>
    private static void Kill(EnemyHealth h, bool credited)
    {
        var box = h.SceneObject.GetComponentInChildren<HitBox>()!;
        if (credited) box.Damage1(10_000f);
        else box.Damage(10_000f);
    }

    /// <summary>
    /// The expected spreads fit 6 minus a tenth of the level: level 7 gives 6 − 0.7 = 5.3 and level
    /// 40 gives 6 − 4 = 2.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 5.9f)]
    [InlineData(7, 5, 5.3f)]
    [InlineData(40, 6, 2f)]
    public void The_field_grows_with_the_level_out_of_the_players_sight_and_aims_as_on_the_night_map(int level, int field, float spread)
    {
        var (f, _, s) = Play(level);
        using var fixture = f;
        var soldiers = Living(s);
        Assert.Equal(field, soldiers.Count);
        var eye = f.Find<playercontroller>().Transform.Position + new Vector3(0f, 1.6f, 0f);
        var points = SurvivalDepotLayout.SpawnPoints;
        foreach (var h in soldiers)
        {
            // The spawn point takes the soldier's height before the distance is measured, so only
            // the offset on the ground counts towards the 1.2 m.
            var at = h.Transform.Position;
            Assert.Contains(points, p => Vector3.Distance(new Vector3(p.X, at.Y, p.Z), at) < 1.2f); // two at one point stand a capsule apart
            Assert.True(Vector3.Distance(eye, at) >= 14f);
            // Linecast returns true when level geometry blocks the line from the player's eyes to
            // the soldier's head, so true here means hidden.
            Assert.True(f.World.Physics().Linecast(eye, at + new Vector3(0f, 1.6f, 0f), out var _hit, TacticalSystem.Of(f.World).Settings.GeometryMask, false),
                "a soldier came in where the player sees him: " + at);
            Assert.Equal(spread, h.GetComponent<SoldierGun>()!.inaccuracy, 3);
        }
    }

    /// <summary>
    /// Covers both ways a soldier can fall. Each leaves a place to be filled, but only the credited
    /// one raises Mykills and leaves a kit.
    /// </summary>
    [Fact]
    public void Every_fallen_soldier_is_replaced_for_the_whole_countdown_and_only_the_players_kills_count_and_drop_kits()
    {
        var (f, c, s) = Play(level2: 2);
        using var _ = f;
        int placed = s.Placed;
        var first = Living(s);
        Kill(first[0], credited: true);
        Kill(first[1], credited: false);                    // fell to a comrade: no kill, no kit
        Assert.Equal(1, c.Mykills);
        f.Frame();
        // Checked again after a frame, so that a kill counted at the hit is not counted a second
        // time by an update.
        Assert.Equal(1, c.Mykills);
        f.Run(EnemyHealth.GiftDelay + 0.1f);
        Assert.Single(DroppedKits(f));
        f.Run(2f);                                          // bodies gone, a place a second filled
        Assert.Equal(s.Wanted(), Living(s).Count);
        Assert.Equal(placed + 2, s.Placed);

        // Late in the countdown the level is on the attack: one more comes; and kills still count.
        c.LevelTime = c.FullLevelTime / 2f;
        // Half the time left is where the state turns to attacking. The first run lets the
        // countdown tick and change the state, the second gives the spawner time to add its
        // soldier.
        f.Run(1.05f);
        Assert.Equal("attacking", f.Game.StateOfGame);
        f.Run(1.05f);
        Assert.Equal(4, Living(s).Count);
        Kill(Living(s)[0], credited: true);
        Assert.Equal(2, c.Mykills);
        f.Frame();
        Assert.Equal("2", c.Pkill!.Transform.GetChild(0).SceneObject.GetComponent<DuskRaid.Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void Soldiers_in_the_depot_join_its_squads_are_told_where_the_player_is_and_none_stays_calm()
    {
        var (f, _, _) = Play(level2: 40);
        using var _ = f;
        // Eight seconds give the soldiers time to come in, join squads and learn where the player
        // is.
        f.Run(8f);
        var snapshots = new List<SoldierSnapshot>();
        TacticalSystem.Of(f.World).Snapshot(snapshots);
        Assert.NotEmpty(snapshots);
        Assert.DoesNotContain(snapshots, s => s.State is BrainState.Idle or BrainState.Patrol);
        // Two squads of three take the first six; the seventh, once the level attacks, fights alone.
        Assert.Equal(6, snapshots.Count);
        // Distinct names are compared in sorted order, so the order of the snapshots does not
        // matter, but a soldier without a squad would add a third entry and fail.
        Assert.Equal(new[] { "NorthSquad", "SouthSquad" }, snapshots.Select(s => s.Squad).Distinct().Order().ToArray());
    }

    [Fact]
    public void Every_food_point_and_spawn_point_is_reached_on_foot_from_the_players_start()
    {
        var (f, _, _) = Play(level2: 1);
        using var _ = f;
        var grid = TacticalSystem.Of(f.World).Grid;
        var path = new NavPath();
        // The same path object serves each search, as only the success of the search is of
        // interest here.
        foreach (var p in SurvivalDepotLayout.FoodPoints.Concat(SurvivalDepotLayout.SpawnPoints))
            Assert.True(grid.FindPath(SurvivalDepotLayout.PlayerSpawn, p, path), "no way on foot to " + p);
    }

    [Fact]
    public void A_peaceful_depot_places_no_soldier_for_the_whole_level()
    {
        var (f, c, s) = Play(level2: 1, peaceful: true);
        using var _ = f;
        f.Run(10f);
        Assert.Equal((0, 0), (s.Placed, Living(s).Count));
        // The ten foods show that the level did start, so the absence of soldiers comes from the
        // peaceful setting.
        Assert.Equal(10, c.FoodsPlaced());
    }

    private static List<DroppedKit> DroppedKits(ScreenFixture f)
    {
        var all = new List<DroppedKit>();
        f.World.FindComponents(all);
        return all;
    }
}
