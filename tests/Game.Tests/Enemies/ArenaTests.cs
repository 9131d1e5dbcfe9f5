/*
 * Plays out fights in a small arena without a window and checks what the soldiers do and suffer.
 * ArenaFixture loads the scene and gives access to the player and to soldiers by name. Time passes
 * only as the tests step frames, through Run for a fixed span or Until for a condition. Each test
 * builds its own fixture, so no wounds or deaths carry over.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Tests.Enemies;

/// <summary>The test arena, built headless with the soldiers' bodies on.</summary>
internal sealed class ArenaFixture : GameHarness
{
    public ArenaFixture() : base(seed: 3, width: 0, height: 0)
    {
        World.Director.Add(new AiArenaScene());
        // The scene has to be added to the director before it can be loaded by name. One frame
        // then runs before a test touches it.
        World.Director.LoadImmediately(AiArenaScene.SceneName);
        Frame();
    }

    public playercontroller Player => World.FindComponent<playercontroller>()!;

    public SoldierBrain Soldier(string name) => World.FindByName(name)!.GetComponent<SoldierBrain>()!;

    /// <summary>
    /// Steps frames until the condition holds or the time is spent. The limit counts simulated
    /// time: with a FrameTime of 0.25, 3 seconds would be 12 frames. The last check after the loop
    /// lets a condition met by the final frame count.
    /// </summary>
    public bool Until(Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds / FrameTime); i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }
}

[Collection(GameStateCollection.Name)]
public class ArenaTests
{
    [Fact]
    public void Soldiers_that_see_the_player_take_cover_that_hides_them_and_their_shots_hurt_the_player()
    {
        using var f = new ArenaFixture();
        var captain = f.Soldier("Captain");
        var followers = new[] { f.Soldier("Follower1"), f.Soldier("Follower2") };
        var player = f.Player;
        var eye = player.Transform.Position + Vector3.UnitY * 1.6f;

        Assert.True(f.Until(() => captain.Perception!.CanSee, 3f), "the captain should see the player down the yard");
        // The squad hears of it from whoever saw first.
        f.Run(0.5f);
        // Followers need only be aware; they may have no view of the player themselves.
        Assert.All(followers, b => Assert.True(b.Perception!.Aware));
        Assert.True(f.Until(() => captain.Hidden, 15f), "the captain should reach cover; it is " + captain.state);

        var mask = TacticalSystem.Of(f.World).Settings.GeometryMask;
        // Hidden is the soldier's own finding. This cast tests it independently, from eye to eye
        // and against level geometry only.
        Assert.True(f.World.Physics().Linecast(captain.Eye, eye, out _, mask, false), "the captain's cover must block the line to the player");
        Assert.True(f.Until(() => player.hitpoints < 100f, 15f), "the soldiers' fire should reach the player");
    }

    [Fact]
    public void A_soldier_shot_dead_by_the_player_falls_and_its_parts_rest_on_the_ground_not_through_it()
    {
        using var f = new ArenaFixture();
        var sentry = f.Soldier("Sentry2");
        var body = sentry.GetComponentInChildren<JointedSoldierBody>()!;
        var head = body.Part(SoldierBone.Head)!;

        // The damage enters at the head and travels up to the parent that handles it, as a real
        // hit on that part would.
        head.SendUpwards(Names.Message.Damage1, 500f);
        Assert.Equal(BrainState.Dead, sentry.state);
        Assert.True(body.IsRagdoll);
        f.Run(5f);

        // Casting the index visits each bone, which relies on SoldierBone being numbered from 0
        // without gaps.
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
        {
            var part = body.PartBody((SoldierBone)i)!;
            var bounds = body.PartCollider((SoldierBone)i)!.Bounds;
            // Five centimetres of sinking are tolerated, as resting contacts may overlap slightly.
            Assert.True(bounds.Min.Y > -0.05f, $"{(SoldierBone)i} sank to {bounds.Min.Y:0.00}");
            Assert.True(part.Velocity.Length() < 0.3f, $"{(SoldierBone)i} still moves at {part.Velocity.Length():0.00} m/s");
        }
        Assert.True(body.PartCollider(SoldierBone.Head)!.Bounds.Max.Y < 0.8f, "the dead soldier should lie on the ground");
    }

    [Theory]
    [InlineData("hitHead", EnemyKit.PlayerHeadFactor)]
    [InlineData("hitBody", EnemyKit.PlayerBodyFactor)]
    public void A_soldiers_shot_reaches_the_player_only_through_a_hit_box_times_its_factor(string box, float factor)
    {
        using var f = new ArenaFixture();
        var player = f.Player;
        var sentry = f.Soldier("Sentry2");
        var target = player.Transform.Find(box)!.Position;
        // Six units straight in front of the box along Z. With inaccuracy at 0 the shot cannot
        // stray past it.
        var muzzle = target + new Vector3(0f, 0f, 6f);
        var gun = sentry.Gun!;
        gun.inaccuracy = 0f;
        gun.damage = 10f;

        Assert.True(gun.FireOnce(muzzle, target, out var hit));

        Assert.Equal(box, hit.SceneObject.Name);
        // A factor of 2, for example, would leave 100 - 10 * 2 = 80.
        Assert.Equal(100f - 10f * factor, player.hitpoints, 3);
    }
}
