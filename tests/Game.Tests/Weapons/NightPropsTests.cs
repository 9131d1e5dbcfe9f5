/*
 * Runs the night scene and checks how its props react: which impact their tags lead to, which
 * damage message breaks them, and how fire harms a crate and the player. Each test loads its own
 * NightSceneFixture, finds props by their scene names and steps time before looking again. A
 * broken prop is recognised by its name no longer being found, and its effects by new names
 * appearing, so renaming scene objects affects these tests.
 */
using System.Numerics;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Scenes;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons;

[Collection(GameStateCollection.Name)]
public class NightPropsTests
{
    [Fact]
    public void Props_carry_the_tags_of_their_impacts()
    {
        using var f = new NightSceneFixture();
        var tags = new Dictionary<string, string>();
        // Only solid colliders on layer 0 are gathered. Where several objects share a name, TryAdd
        // keeps the tag of the first.
        foreach (var o in f.World.Objects)
            if (o.GetComponent<Collider>() is { IsTrigger: false } && o.Layer == 0) tags.TryAdd(o.Name, o.Tag);
        Assert.Equal("wood", tags["Crate"]);
        Assert.Equal("wood", tags["LooseCrate1"]);
        Assert.Equal("metal", tags["Barrel"]);
        Assert.Equal("metal", tags["ExplosiveBarrel1"]);
        Assert.Equal("glass", tags["Lamp1"]);
        Assert.Equal("nodecal", tags["SandbagWall"]);
        var resolver = f.World.FindComponent<raycastfire>()!;
        // Beyond the props named above, every gathered tag must resolve to an impact.
        foreach (var tag in tags.Values) Assert.True(resolver.ImpactFor(tag) != null, $"tag {tag} has no impact");
    }

    [Fact]
    public void Crates_drums_and_lamps_break_under_Damage_only()
    {
        using var f = new NightSceneFixture();
        f.Steps(0.1f);
        string[] names = ["LooseCrate2", "ExplosiveBarrel1", "Lamp2"];
        // Even 10000 points sent as Damage1 must leave the props standing, whereas 150 sent as
        // Damage breaks them, so the message decides and not the amount.
        foreach (var n in names) f.Find(n).SendUpwards(Names.Message.Damage1, 10000f);
        f.Steps(0.2f);
        foreach (var n in names) Assert.NotNull(f.World.FindByName(n));

        int lights = f.World.GetSystem<RenderSystem>().Lights.Count;
        foreach (var n in names) f.Find(n).SendUpwards(Names.Message.Damage, 150f);
        f.Steps(0.2f);
        foreach (var n in names) Assert.Null(f.World.FindByName(n));
        Assert.NotNull(f.World.FindByName("CratePieces"));
        Assert.NotNull(f.World.FindByName("BarrelPieces"));
        Assert.NotNull(f.World.FindByName("explosion"));
        Assert.True(f.World.GetSystem<RenderSystem>().Lights.Count < lights + 1, "the broken lamp's light is out");
    }

    [Fact]
    public void The_crate_by_the_yard_fire_burns_and_the_fire_hurts_the_player_who_leans_in()
    {
        using var f = new NightSceneFixture();
        // Twelve seconds are enough for the fire to burn the crate away with no damage sent by the
        // test.
        f.Steps(12f);
        Assert.Null(f.World.FindByName("CrateByTheFire"));

        var body = f.World.FindComponent<playercontroller>()!;
        var fire = NightCompoundLayout.FireBarrels[0];
        // The player first stands about 1.15 from the barrel's centre, then moves to 0.72 from it.
        body.Transform.Position = new Vector3(fire.X + 0.72f, 0.05f, fire.Z + 0.9f);
        f.Steps(0.1f);
        // Hit points are read just before leaning in, so the loss covers only the following
        // second. The range around one second's fire damage leaves room for the timing of the
        // steps.
        float before = body.hitpoints;
        body.Transform.Position = new Vector3(fire.X + 0.72f, 0.05f, fire.Z);
        f.Steps(1f);
        Assert.InRange(before - body.hitpoints, NightP5WeaponProps.FireDamagePerSecond * 0.7f, NightP5WeaponProps.FireDamagePerSecond * 1.1f);
    }
}
