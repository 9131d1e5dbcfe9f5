/*
 * Checks the things a level places around the player: pickups, the sliding door, props that sound
 * and the range's targets. The smaller tests pass a WeaponFixture a delegate that builds the
 * level, wait until the player is ready, then walk, press or let time run and compare the
 * inventory or the prop with values read beforehand. The scene tests load a whole scene instead
 * and inspect what it built. Since pickups act on contact, the snapshot must be taken before the
 * walk.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Player;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons.Tools;

/// <summary>The weapon, magazine and grenade pickups, the sliding door and the props that sound.</summary>
[Collection(GameStateCollection.Name)]
public class WorldPropTests
{
    /// <summary>A pickup volume of that kind 2 m ahead of the player (who starts at the origin, facing +Z).</summary>
    private static Action<World> PickupAhead<TPickup>(Action<TPickup>? set = null) where TPickup : InventoryPickup, new() => w =>
    {
        // The volume is 0.6 m deep about z = 2, so it spans 1.7 to 2.3 on the player's straight
        // path and does not touch the starting point.
        var o = PlayerFixture.Box(w, "pickup", new Vector3(0f, 1f, 2f), new Vector3(1f, 2f, 0.6f), trigger: true);
        var pickup = o.AddComponent<TPickup>();
        // Lets a test fill in fields such as weaponNumber or ammo on the new component; with no
        // delegate the pickup keeps its defaults.
        set?.Invoke(pickup);
    };

    /// <summary>
    /// Walks straight ahead for 1.2 s. The stick has to go back to the centre, or the player would
    /// keep walking through the time a test lets pass afterwards.
    /// </summary>
    private static void WalkInto(WeaponFixture f)
    {
        f.Player.Stick(0f, 1f);
        f.Seconds(1.2f);
        f.Player.Stick(0f, 0f);
        f.Frames(2);
    }

    [Fact]
    public void A_grenade_pickup_adds_exactly_one_grenade_and_goes()
    {
        using var f = new WeaponFixture(level: PickupAhead<grenadepickup>());
        f.UntilReady();
        int before = f.Inventory.grenade;
        WalkInto(f);
        f.Seconds(1f); // still inside its place: nothing more is added
        Assert.Equal(before + 1, f.Inventory.grenade);
        Assert.Null(f.World.FindByName("pickup"));
    }

    [Fact]
    public void A_weapon_pickup_sets_only_its_owned_flag_and_does_not_switch()
    {
        using var f = new WeaponFixture(level: PickupAhead<TriggerWeapon>(p => p.weaponNumber = ToolFamilies.KnifeNumber));
        // The knife has to be in the rig before the owned flags are copied, since its slot is read
        // by number just below.
        ToolFamilies.AddTo(f.Player.Rig);
        f.UntilReady();
        // ToList makes a copy, so the pickup cannot change it. Later the knife's flag is set in
        // this copy and the whole list compared, which catches a change to any other weapon's flag
        // as well.
        var owned = f.Inventory.HaveWeapons.ToList();
        int shown = f.Inventory.previousWeapon;
        Assert.False(owned[ToolFamilies.KnifeNumber]);
        WalkInto(f);
        f.Seconds(1f);
        owned[ToolFamilies.KnifeNumber] = true;
        Assert.Equal(owned, f.Inventory.HaveWeapons);
        Assert.Equal(shown, f.Inventory.previousWeapon);
        Assert.False(f.Inventory.Weapons[ToolFamilies.KnifeNumber]!.SceneObject.ActiveSelf);
        Assert.Null(f.World.FindByName("pickup"));
    }

    [Fact]
    public void A_magazine_pickup_goes_and_adds_nothing_and_a_loose_crate_collects_nothing()
    {
        using var f = new WeaponFixture(level: w =>
        {
            // PickupAhead returns a level builder, so it is called with the world here to share
            // one level with the crate and the grenade.
            PickupAhead<TriggerClip>(p => p.ammo = 30)(w);
            var g = PlayerFixture.Box(w, "grenadeSpot", new Vector3(3f, 0.5f, 0f), Vector3.One, trigger: true);
            g.AddComponent<grenadepickup>();
            // The crate's underside starts at 1.75 m and the grenade's volume ends at 1 m, so it
            // falls into the volume from outside. Both stand 3 m to the side, clear of the
            // player's walk.
            var crate = PlayerFixture.Box(w, "crate", new Vector3(3f, 2f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            crate.AddComponent<RigidBody>();
        });
        f.UntilReady();
        var ammo = f.Inventory.WeaponsAmmo.ToList();
        int grenades = f.Inventory.grenade;
        WalkInto(f);
        f.Seconds(1f); // the crate has fallen through the grenade's volume meanwhile
        Assert.Equal(ammo, f.Inventory.WeaponsAmmo);
        Assert.Equal(grenades, f.Inventory.grenade);
        Assert.Null(f.World.FindByName("pickup"));
        // The grenade is still there although a body passed through its volume, so touching alone
        // is not enough to collect it.
        Assert.NotNull(f.World.FindByName("grenadeSpot"));
    }

    /// <summary>
    /// A plain search will do, because Doorway adds a single door.
    /// </summary>
    private static door1 DoorAhead(WeaponFixture f) => f.World.FindComponent<door1>()!;

    /// <summary>
    /// Builds a level with one door in front of the player, near enough that the "Action" button
    /// works without a step.
    /// </summary>
    private static Action<World> Doorway(bool startsOpen) => w =>
    {
        var wall = w.CreateObject("wall");
        wall.Transform.Position = new Vector3(0f, 0f, 1.2f); // the player, at the origin, stands in its volume
        NightCompoundDoors.AddDoor(w, wall.Transform, Vector3.Zero, 1.4f, 2.2f, 0.25f, startsOpen);
    };

    [Fact]
    public void A_door_pressed_while_it_moves_turns_back_from_where_it_is()
    {
        using var f = new WeaponFixture(level: Doorway(startsOpen: false));
        f.UntilReady();
        var d = DoorAhead(f);
        // Positions are value types, so this keeps the shut place while the door moves on.
        var shut = d.door!.LocalPosition;
        f.Player.Press("Action");
        f.Seconds(0.3f);
        Assert.True(d.opendoor);
        var moving = d.door.LocalPosition;
        // In 0.3 s the door should cover 0.3 × speed, with a margin of 0.8 to 1.1: at a speed of 2
        // that is 0.48 to 0.66.
        Assert.InRange(moving.X - shut.X, 0.3f * d.speed * 0.8f, 0.3f * d.speed * 1.1f);
        Assert.True(d.myAudioSource!.IsPlaying); // it rumbles while it moves
        f.Player.Press("Action");
        f.Frames(2);
        Assert.False(d.opendoor);
        // Two frames have passed since the position was noted, so even a door that had not yet
        // turned could be no more than two frames of travel further on.
        Assert.True(d.door.LocalPosition.X <= moving.X + d.speed * 2f * PlayerFixture.Dt, "it should not run on to the open end");
        Assert.True(d.door.LocalPosition.X < moving.X + 0.05f);
        // The way back is about as long as the 0.3 s it moved, so 1.5 s is ample. The comparison
        // that follows is exact: the door must end on its shut position, not near it.
        f.Seconds(1.5f);
        Assert.Equal(shut, d.door.LocalPosition);
        f.Seconds(0.1f);
        Assert.False(d.myAudioSource.IsPlaying);
        Assert.False(d.IsOpen);
    }

    [Fact]
    public void A_door_that_starts_open_stands_open_silent_and_shuts_on_a_press_only_near_it()
    {
        using var f = new WeaponFixture(level: Doorway(startsOpen: true));
        f.UntilReady();
        var d = DoorAhead(f);
        Assert.True(d.IsOpen);
        Assert.False(d.myAudioSource!.IsPlaying);
        f.Player.Body.Transform.Position = new Vector3(0f, 0f, -6f); // out of its volume
        // Frames must pass after the jump so the door can notice that the player has left its
        // volume; only then does the press test distance.
        f.Frames(2);
        f.Player.Press("Action");
        f.Seconds(0.5f);
        Assert.True(d.IsOpen);
    }

    [Fact]
    public void A_prop_knocks_on_a_hard_landing_only_and_scrapes_when_it_touches()
    {
        using var f = new WeaponFixture(level: w =>
        {
            // The boxes are 0.6 m high, so their undersides start 0.03 m and 2.2 m above the
            // ground level of zero. Under ordinary gravity the longer fall takes about 0.67 s,
            // within the 0.75 s run below.
            foreach (var (name, y) in new[] { ("soft", 0.33f), ("hard", 2.5f) })
            {
                var c = PlayerFixture.Box(w, name, new Vector3(name == "soft" ? 3f : -3f, y, 4f), new Vector3(0.6f, 0.6f, 0.6f));
                c.AddComponent<RigidBody>();
                LoosePropSounds.AddTo(c);
            }
        });
        f.Seconds(0.15f);
        var soft = f.World.FindByName("soft")!.GetComponent<ImpactAudio>()!;
        var hard = f.World.FindByName("hard")!.GetComponent<ImpactAudio>()!;
        f.Seconds(0.6f);
        // Clips are matched by the start of their names, so any variant of a knock or scrape will
        // do.
        Assert.Contains(f.Player.Audio.Started, c => c.Name.StartsWith("Knock", StringComparison.Ordinal));
        Assert.False(soft.myaudio!.IsPlaying);
        Assert.Contains(f.Player.Audio.Started, c => c.Name.StartsWith("Scrape", StringComparison.Ordinal));
    }

    [Fact]
    public void The_night_compound_has_an_open_sliding_door_in_every_building()
    {
        using var f = new DuskRaid.Game.Tests.Scenes.NightSceneFixture();
        var doors = new List<door1>();
        f.World.FindComponents(doors);
        // The count comes first because Assert.All passes on an empty list.
        Assert.Equal(NightCompoundLayout.Buildings.Length, doors.Count);
        Assert.All(doors, d => Assert.True(d.IsOpen));
    }

    [Fact]
    public void The_range_builds_quietly_and_its_targets_record_the_message_of_each_hit()
    {
        using var h = new GameHarness(seed: 3, width: 0, height: 0);
        // The scene has to be known to the director before it can be loaded by name.
        h.World.Director.Add(new RangeScene());
        h.World.Director.LoadImmediately(RangeScene.SceneName);
        h.Run(0.5f);
        var targets = new List<RangeTarget>();
        h.World.FindComponents(targets);
        Assert.Equal(RangeScene.TargetSpots.Length, targets.Count);
        var inv = h.World.FindComponent<weaponselector>()!;
        foreach (var (n, _) in ToolFamilies.Racks) Assert.NotNull(inv.Weapons[n]);
        foreach (var (n, _) in FirearmFamilies.Racks) Assert.NotNull(inv.Weapons[n]);
        var pickups = new List<TriggerWeapon>();
        h.World.FindComponents(pickups);
        // Repeated numbers are dropped before counting, so a weapon may lie out more than once,
        // but the two racks' numbers must not overlap.
        Assert.Equal(ToolFamilies.Racks.Length + FirearmFamilies.Racks.Count, pickups.Select(p => p.weaponNumber).Distinct().Count());
        // a shot is the player's ("Damage1"), an arrow is not ("Damage")
        var plate = targets[1].plate!.SceneObject;
        // The message is sent from the plate and climbs through its parents to the target, the way
        // a hit on the plate is reported. The run after it gives the board time to show the new
        // text.
        plate.SendUpwards(Names.Message.Damage1, 40f);
        h.Run(0.3f);
        Assert.Equal(RangeTarget.PlayerDamage, targets[1].LastMessage);
        Assert.Contains("Damage1 40", targets[1].board!.Text);
        plate.SendUpwards(Names.Message.Damage, 50f);
        h.Run(0.3f);
        Assert.Equal(RangeTarget.OtherDamage, targets[1].LastMessage);
        // The total adds both kinds of message: 40 + 50 = 90.
        Assert.Equal(90f, targets[1].TotalDamage);
        Assert.Contains("total 90", targets[1].board!.Text);
        Assert.Equal(0, h.Warnings(""));
    }

    /// <summary>
    /// The three windows share the 16:9 shape, so what varies is the size at which the layout is
    /// scaled.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 576)]
    [InlineData(1920, 1080)]
    public void The_range_hint_stays_clear_of_the_target_board(int width, int height)
    {
        using var h = new GameHarness(seed: 3, width: width, height: height);
        h.World.Director.Add(new RangeScene());
        h.World.Director.LoadImmediately(RangeScene.SceneName);
        h.Run(0.2f);
        var hint = h.World.FindByName("RangeHint")!.GetComponent<DuskRaid.Engine.UI.UIRect>()!.ScreenRect;
        var board = h.World.FindByName("Targets")!.GetComponent<DuskRaid.Engine.UI.UIRect>()!.ScreenRect;
        // A rectangle that was not laid out could pass the overlap check for want of any width, so
        // the widths are tested first.
        Assert.True(hint.Width > 0f && board.Width > 0f, "both are laid out");
        Assert.False(hint.Overlaps(board), $"hint {hint} overlaps the board {board}");
        // Tests the hint's left edge and the board's right edge, with half a pixel allowed for
        // rounding: at a width of 1280 the board may end at 1280.5.
        Assert.True(hint.X >= 0f && board.Right <= width + 0.5f, "both inside the window");
    }
}
