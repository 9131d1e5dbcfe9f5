/*
 * Checks the small animation on the kill counter by comparing it with its own resting look. The
 * test notes colour and position at rest, raises Mykills, samples the frames that follow and then
 * expects the same values back. KillTick is not called directly; it has to notice the changed
 * count by itself.
 */
using DuskRaid.Engine.UI;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>The night level's kill tally ticks when a kill is counted, and comes back to rest.</summary>
[Collection(GameStateCollection.Name)]
public class KillTallyTests
{
    [Fact]
    public void A_counted_kill_makes_the_tally_hop_flash_and_show_a_rising_plus_one_then_rest_as_before()
    {
        using var f = new ScreenFixture();
        f.Game.CurrentLevel = 3;
        f.Game.Peaceful = true;
        f.Load(Names.Scene.NightP5);
        f.Frames(2);
        var controller = f.Find<GameController>();
        var tick = f.Find<KillTick>();
        var count = tick.count!;
        Assert.Same(count, controller.Pkill!.Transform.GetChild(0).SceneObject.GetComponent<Label>()); // still the first child
        // Taken before a kill is counted; the hop, the flash and the return are measured against
        // these values.
        var rest = (count.Color, count.Layout.Position);
        // Thirty idle frames show that an unchanged count starts no tick.
        f.Frames(30);
        Assert.False(tick.Ticking);
        Assert.Equal(0, tick.Ticks);
        Assert.False(tick.plus!.Enabled);

        controller.Mykills++;
        // Checked on each frame, since a +1 shown ahead of the new count could be gone by the last
        // one.
        for (int i = 0; i < 6; i++)
        {
            f.Frame();
            Assert.True(!tick.plus!.Enabled || count.Text == "1", "the +1 shows only once the count says 1");
        }
        Assert.True(tick.Ticking);
        Assert.Equal(1, tick.Ticks);
        Assert.Equal("1", count.Text);
        // Screen Y grows downward, so a hop up is a smaller Y.
        Assert.True(count.Layout.Position.Y < rest.Position.Y - 2f, "the count hops up");
        Assert.True(count.Color.G > rest.Color.G + 0.05f, "the count flashes toward white");
        Assert.True(tick.plus.Enabled && tick.glow!.Color.A > 0.2f);
        Assert.Equal("+1", tick.plus.Text);

        // One second outlasts the tick, and the equality is exact, so no drift may remain.
        f.Run(1f);
        Assert.False(tick.Ticking);
        Assert.Equal(rest, (count.Color, count.Layout.Position));
        Assert.False(tick.plus.Enabled);
        Assert.Equal(0f, tick.glow!.Color.A);

        controller.Mykills += 2; // two kills in one frame (a grenade): one tick
        f.Frames(2);
        Assert.Equal(2, tick.Ticks);
        Assert.Equal("3", count.Text);
    }
}
