using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.Tests.Weapons;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Player;

/// <summary>
/// The bot with its weapons on an open floor (the player at the origin looking north, +z) and soldiers standing in
/// the open in front of it: what it throws and which gun it fights with.
/// </summary>
internal sealed class BotFightFixture : IDisposable
{
    public BotFightFixture(Vector3[] soldiers, int gun1 = 1, int gun2 = 3)
    {
        Weapons = new WeaponFixture(gun1, gun2, level: w =>
        {
            EnemyKit.Configure(w);
            // Soldiers that do not fall, so the bot keeps fighting them for as long as a test looks.
            for (int i = 0; i < soldiers.Length; i++)
                AiArenaScene.Soldier(w, "Soldier" + i, soldiers[i], null, null).GetComponent<SoldierHealth>()!.health = 1e6f;
        });
        Bot = Weapons.World.CreateObject("Autopilot").AddComponent<Autopilot>();
        Weapons.UntilReady();
    }

    public WeaponFixture Weapons { get; }
    public Autopilot Bot { get; }
    public weaponselector Inventory => Weapons.Inventory;
    public Vector3 Feet => Weapons.Player.Player.Transform.Position;

    public void Dispose() => Weapons.Dispose();
}

[Collection(GameStateCollection.Name)]
public class AutopilotFightTests
{
    // Soldiers as (x, z) pairs in front of the bot; whether its one grenade leaves its hand within 3 s.
    [Theory]
    [InlineData("a pair at 11 m", new[] { -0.8f, 11f, 0.8f, 11f }, true)]
    [InlineData("one soldier at 11 m", new[] { 0f, 11f }, false)]
    [InlineData("a pair at 5 m, inside its own blast", new[] { -0.8f, 5f, 0.8f, 5f }, false)]
    public void The_bot_throws_its_grenade_at_a_group_out_of_its_own_blast(string what, float[] xz, bool throws)
    {
        var at = new Vector3[xz.Length / 2];
        for (int i = 0; i < at.Length; i++) at[i] = new Vector3(xz[2 * i], 0f, xz[2 * i + 1]);
        using var f = new BotFightFixture(at);
        Assert.Equal(1, f.Inventory.grenade);
        var pool = EffectPool.Of(f.Weapons.World);
        Vector3 thrownFrom = f.Feet;
        for (int i = 0; i < 180 && f.Inventory.grenade == 1; i++)
        {
            f.Weapons.Frame();
            thrownFrom = f.Feet;
        }
        Assert.True(throws == (f.Inventory.grenade == 0), what);
        if (!throws) return;
        // Where it bursts: past the blast's reach from where the bot stood, towards the pair.
        grenade? flying = null;
        for (int i = 0; i < 60 && flying == null; i++)
        {
            f.Weapons.Frame();
            flying = f.Weapons.World.FindComponent<grenade>();
        }
        Assert.NotNull(flying);
        Vector3 last = flying!.Transform.Position;
        for (int i = 0; i < 180 && flying.Transform.Position.Y > -100f; i++)
        {
            last = flying.Transform.Position;
            f.Weapons.Frame();
        }
        float d = Vector2.Distance(new(last.X, last.Z), new(thrownFrom.X, thrownFrom.Z));
        Assert.True(d > 7f, $"{what}: burst {d:F1} m from the thrower");
        Assert.True(last.Z > thrownFrom.Z, $"{what}: burst behind the thrower at {last}");
    }

    // The shotgun for a soldier close by, the rifle for one farther off (the shotgun carried as the first gun).
    [Theory]
    [InlineData(6f, 6)]
    [InlineData(20f, 5)]
    public void The_bot_fights_close_with_the_gun_of_several_pellets(float distance, int gun)
    {
        using var f = new BotFightFixture([new Vector3(0f, 0f, distance)], gun1: 6, gun2: 5);
        f.Weapons.Seconds(2.5f);
        Assert.Equal(gun, f.Inventory.previousWeapon);
    }

    // A soldiers' grenade resting near the bot, its thrower's call-out unheard (the same one a moment before keeps it
    // quiet): the bot runs clear of the blast all the same.
    [Fact]
    public void A_soldiers_grenade_near_the_bot_sends_it_clear_of_the_blast()
    {
        using var f = new BotFightFixture([new Vector3(0f, 0f, 15f)]);
        var w = f.Weapons.World;
        var grenades = w.CreateObject("EnemyGrenades").AddComponent<EnemyGrenades>();
        grenades.explosion = WeaponTemplates.Build(w).Explosion;
        f.Weapons.Seconds(1f);
        var thrower = w.FindByName("Soldier0")!.GetComponent<SoldierBrain>()!;
        var callouts = TacticalSystem.Of(w).Callouts;
        Assert.True(callouts.Call(thrower, Callout.Grenade, w.Clock.Time));
        f.Weapons.Seconds(3.5f);
        Assert.False(callouts.Call(thrower, Callout.Grenade, w.Clock.Time), "the call-out should still be kept quiet");
        var at = f.Feet + new Vector3(1.5f, 0.3f, 1.5f);
        grenades.Throw(new GrenadeThrow(thrower, at, Vector3.Zero, at, 2.5f, 1));
        var live = Assert.Single(grenades.Live);
        f.Weapons.Seconds(2f);
        float clear = Vector2.Distance(new(f.Feet.X, f.Feet.Z), new(live.Transform.Position.X, live.Transform.Position.Z));
        Assert.True(clear > live.radius, $"{clear:F1} m from a grenade of {live.radius} m");
    }

    [Fact]
    public void A_called_grenade_sends_the_bot_running_from_where_it_stood()
    {
        using var f = new BotFightFixture([new Vector3(0f, 0f, 15f)]);
        f.Weapons.Seconds(1f);
        var stood = f.Feet;
        var soldier = f.Weapons.World.FindByName("Soldier0")!.GetComponent<SoldierBrain>()!;
        Assert.True(TacticalSystem.Of(f.Weapons.World).Callouts.Call(soldier, Callout.Grenade, f.Weapons.World.Clock.Time));
        f.Weapons.Seconds(2.5f);
        float moved = Vector2.Distance(new(f.Feet.X, f.Feet.Z), new(stood.X, stood.Z));
        Assert.True(moved > 5f, $"moved {moved:F1} m after the warning");
        Assert.True(Vector3.Distance(f.Feet, soldier.Transform.Position) > Vector3.Distance(stood, soldier.Transform.Position),
            "ran towards the thrower");
    }
}
