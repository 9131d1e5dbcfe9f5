/*
 * Walks the player through trigger boxes and checks what is gained, what is removed and how many
 * pickup sounds start. Place puts a tagged pickup ahead of the start, and WalkThrough crosses it
 * at walking speed and confirms the player got past. Both work from fixed world positions, so a
 * test that walks twice must move the player back or measure from the new position. The last test
 * takes its kits from KitDrops, where a taken kit is deactivated and handed out again, not
 * destroyed.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.State;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Enemies;

namespace DuskRaid.Game.Tests.Player;

/// <summary>Health kits, ammunition and food walked into.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PickupTests
{
    /// <summary>
    /// A pickup 2.5 units ahead of the player: a kit object with a tagged trigger child (medic and ammunition
    /// kits) or one tagged trigger object (food). Returns the object the pickup removes.
    /// </summary>
    private static SceneObject Place(PlayerFixture f, string tag)
    {
        // The box is 0.8 high, so a centre at 0.4 rests it on the floor; along the walk it reaches
        // from z = 2.05 to 2.95.
        var at = new Vector3(0f, 0.4f, 2.5f);
        if (tag == Names.Tag.Food)
        {
            var food = PlayerFixture.Box(f.World, "Food", at, new Vector3(0.9f, 0.8f, 0.9f), trigger: true);
            food.Tag = tag;
            return food;
        }
        var kit = f.World.CreateObject("Kit");
        kit.Transform.Position = at;
        var volume = PlayerFixture.Box(f.World, "Pickup", at, new Vector3(0.9f, 0.8f, 0.9f), trigger: true);
        volume.Transform.SetParent(kit.Transform);
        volume.Tag = tag;
        return kit;
    }

    /// <summary>Walks the player through the pickup's place.</summary>
    private static void WalkThrough(PlayerFixture f)
    {
        f.Stick(0f, 1f);
        f.Run(1.5f);
        f.Stick(0f, 0f);
        f.Frame();
        // Being past z = 4 shows that the whole box was crossed, so a pickup left in place was
        // ignored or refused, not missed. The check assumes a start near z = 0.
        Assert.True(f.Position.Z > 4f);
    }

    /// <summary>
    /// From 70 the sum of 120 is cut to 100. Food is used up even when the reserve is already full,
    /// unlike a health kit.
    /// </summary>
    [Theory]
    [InlineData("NightP5", 30, 80)]
    [InlineData("NightP5", 70, 100)]
    [InlineData("NightP5", 100, 100)]
    [InlineData("NightSurvival", 30, 80)] // the survival depot's food is walked over as on the night compound
    public void Food_fills_the_hunger_reserve_by_50_up_to_100_and_goes(string scene, int before, int after)
    {
        using var f = new PlayerFixture(scene);
        f.Settle();
        f.Body.Hunger_time = before;
        var food = Place(f, Names.Tag.Food);

        WalkThrough(f);

        Assert.Equal(after, f.Body.Hunger_time);
        Assert.True(GameManager.Instance.Foodtrigger);
        Assert.True(food.IsDestroyed);
        Assert.Equal(1, f.Audio.Starts(f.Body.pickup)); // body and reach volume both touch it: counted once
    }

    /// <summary>
    /// 90 + 20 is cut to the cap of 100, while 150 with a cap of 200 becomes 170, so the limit is
    /// maxhitpoints and not a fixed 100.
    /// </summary>
    [Theory]
    [InlineData(90f, 100f, 100f, true)]
    [InlineData(100f, 100f, 100f, false)]
    [InlineData(50f, 200f, 70f, true)]
    [InlineData(150f, 200f, 170f, true)]
    public void A_health_kit_heals_20_up_to_the_cap_and_stays_when_health_is_full(float before, float cap, float after, bool taken)
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Body.maxhitpoints = cap;
        f.Body.hitpoints = before;
        var kit = Place(f, Names.Tag.Medic);

        WalkThrough(f);

        Assert.Equal(after, f.Body.hitpoints);
        Assert.Equal(taken, kit.IsDestroyed);
        // Holds for the full-health row too: the sound starts once although the kit stays.
        Assert.Equal(1, f.Audio.Starts(f.Body.pickup));
    }

    /// <summary>
    /// The kit is removed in both halves. Without an IWeaponInventory on the player the ammunition
    /// is lost and one message is logged; with one, PickAmmo is called a single time with 20.
    /// </summary>
    [Fact]
    public void Ammunition_goes_to_the_weapon_inventory_or_is_reported_missing()
    {
        using var f = new PlayerFixture();
        f.Settle();
        var first = Place(f, Names.Tag.Ammo);
        WalkThrough(f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, f.Count(LogLevel.Info, "no weapon inventory on the player; the ammunition is not added"));

        var inventory = f.Player.AddComponent<InventoryDouble>();
        // The first walk ended beyond z = 4. Going back to 0 puts the player in front of the fixed
        // pickup place again and keeps WalkThrough's distance check meaningful.
        f.Player.Transform.Position = f.Position with { Z = 0f };
        f.Frame();
        var second = Place(f, Names.Tag.Ammo);
        WalkThrough(f);
        Assert.True(second.IsDestroyed);
        Assert.Equal([20], inventory.Picked);
    }

    [Theory]
    [InlineData("Arena")]
    public void Outside_the_level_scenes_pickups_are_left_alone_in_silence(string scene)
    {
        using var f = new PlayerFixture(scene);
        f.Settle();
        // Health and hunger are both set low enough to gain from a pickup, so unchanged values
        // mean the pickups did nothing, not that the player was full.
        f.Body.hitpoints = 50f;
        f.Body.Hunger_time = 10;
        var kit = Place(f, Names.Tag.Medic);
        // This box starts at z = 3.05, just behind the kit's end at 2.95, so one walk crosses both
        // separately.
        var food = PlayerFixture.Box(f.World, "Food", new Vector3(0f, 0.4f, 3.5f), new Vector3(0.9f, 0.8f, 0.9f), trigger: true);
        food.Tag = Names.Tag.Food;

        WalkThrough(f);

        Assert.Equal(50f, f.Body.hitpoints);
        Assert.Equal(10, f.Body.Hunger_time);
        Assert.False(kit.IsDestroyed);
        Assert.False(food.IsDestroyed);
        Assert.Equal(0, f.Audio.Starts(f.Body.pickup));
    }

    [Fact]
    public void A_dropped_kit_picked_up_comes_back_clean_for_the_next_drop_and_is_picked_up_again()
    {
        using var f = new PlayerFixture();
        f.Settle();
        var template = f.World.CreateTemplate("HealthKit");
        template.Tag = Names.Tag.Medic;
        var volume = f.World.CreateObject("Pickup", template.Transform);
        volume.Tag = Names.Tag.Medic;
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Drops are placed at the height of the player's feet, so the child's box is raised by
        // half its height to stand on the floor.
        box.Center = new Vector3(0f, 0.4f, 0f);
        box.Size = new Vector3(0.9f, 0.8f, 0.9f);
        var drops = KitDrops.Of(f.World);

        f.Body.maxhitpoints = 100f;
        f.Body.hitpoints = 50f;
        var first = drops.Drop(template, f.Position + new Vector3(0f, 0f, 2.5f), Quaternion.Identity);
        WalkThrough(f);
        Assert.Equal(70f, f.Body.hitpoints);
        // Taken: out of the level but kept, not destroyed.
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveInHierarchy);
        // The taken instance now waits under its template; the next Drop must use it and bring the
        // count back to 0.
        Assert.Equal(1, drops.FreeCount(template));

        // The player has already walked past z = 4, so the second drop and the distance check are
        // measured from here. WalkThrough's fixed check would pass without any movement.
        var start = f.Position;
        var second = drops.Drop(template, start + new Vector3(0f, 0f, 2.5f), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(0, drops.FreeCount(template));
        Assert.Equal(start.Z + 2.5f, second.Transform.Position.Z, 3);
        f.Stick(0f, 1f);
        f.Run(1.5f);
        f.Stick(0f, 0f);
        f.Frame();
        Assert.True(f.Position.Z > start.Z + 4f);
        // The reused kit is a kit again: it heals, sounds and goes once more.
        Assert.Equal(90f, f.Body.hitpoints);
        Assert.Equal(2, f.Audio.Starts(f.Body.pickup));
        Assert.False(second.ActiveInHierarchy);
        Assert.Equal(1, drops.FreeCount(template));
    }
}
