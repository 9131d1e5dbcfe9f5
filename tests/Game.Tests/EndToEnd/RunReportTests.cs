/*
 * Checks the player part of the run report after the player has died or left with his scene. A
 * PlayerFixture supplies a world with a player, and a PlayerWatch looks at it after every frame.
 * RunReport.Build then combines the world with what the watch last saw, which is how it can still
 * describe a player whose rig has been removed.
 */
using System.Numerics;
using DuskRaid.Desktop;
using DuskRaid.Engine;
using DuskRaid.Game.Tests.Player;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>What the run report says of a player who has died: the last values, not nothing or a living man.</summary>
[Collection(GameStateCollection.Name)]
public class RunReportTests
{
    /// <summary>
    /// Observes after each frame, so the watch has seen the player's last state before the rig
    /// goes. The number of frames is cut down to a whole one.
    /// </summary>
    private static void Run(PlayerFixture f, PlayerWatch watch, float seconds)
    {
        for (int i = 0; i < (int)(seconds / PlayerFixture.Dt); i++)
        {
            f.Frame();
            watch.Observe(f.World);
        }
    }

    [Fact]
    public void After_a_death_by_wounds_the_report_keeps_the_player_where_he_fell()
    {
        using var f = new PlayerFixture(at: new Vector3(3f, 0.05f, -2f), yaw: 90f);
        var watch = new PlayerWatch();
        Run(f, watch, 1f);
        Assert.True(watch.Last is { alive: true, health: 100f });

        // More than the 100 health he has, so a plain subtraction would leave -30 in the report.
        f.Body.Damage(130f);
        Run(f, watch, 3f); // the death routine's fade and wait, then the rig is removed
        Assert.False(f.Rig.IsAlive());

        var p = RunReport.Build(f.World, 240, watch).player;
        Assert.NotNull(p);
        Assert.False(p.alive);
        Assert.Equal(0f, p.health); // what was left of him, not the blow's overshoot
        Assert.Equal((3f, -2f), (p.x, p.z), new FloatPairTolerance(0.05f));
        Assert.Equal(90f, p.yaw, 1);
        Assert.Equal(100, p.hunger);
    }

    [Fact]
    public void After_a_loss_by_hunger_the_player_is_dead_with_nothing_left_to_eat()
    {
        using var f = new PlayerFixture();
        var watch = new PlayerWatch();
        Run(f, watch, 0.5f);
        f.Body.Hunger_time = 2;
        // Five ticks against a Hunger_time of 2 go on past the point of loss; the report must
        // still say 0 and not a negative number.
        for (int tick = 0; tick < 5; tick++) // the hunger timer runs on after the loss
        {
            f.Body.Hunger_timer();
            Run(f, watch, 0.1f);
        }

        var p = RunReport.Build(f.World, 60, watch).player;
        Assert.NotNull(p);
        Assert.False(p.alive);
        Assert.Equal(0, p.hunger);
        // Hunger ends the game without taking health, so alive cannot be worked out from health
        // alone.
        Assert.Equal(100f, p.health);
    }

    [Fact]
    public void A_scene_without_a_player_reports_none_even_after_one_that_had_a_player()
    {
        using var f = new PlayerFixture();
        var watch = new PlayerWatch();
        Run(f, watch, 0.2f);
        // The watch has already seen a living player, and that memory must not leak into the
        // report of a scene that has none.
        f.World.Director.Add("Empty", _ => { });
        f.World.Director.LoadImmediately("Empty");
        Run(f, watch, 0.2f);
        Assert.Null(RunReport.Build(f.World, 24, watch).player);
    }

    private sealed class FloatPairTolerance(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;
        /// <summary>
        /// Pairs that count as equal within the tolerance can have different bits, and equal values
        /// must share a hash code, so all get the same one.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
