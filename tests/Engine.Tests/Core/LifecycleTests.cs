namespace DuskRaid.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Steps_run_in_order_created_enabled_start_frame_late()
    {
        var t = new TestWorld();
        var r = t.World.CreateObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "r:created", "r:enabled" }, r.Journal);
        t.Frames(2);
        Assert.Equal(new[] { "r:created", "r:enabled", "r:start", "r:frame", "r:late", "r:frame", "r:late" }, r.Journal);
    }

    [Fact]
    public void Fields_set_inside_a_deferred_scope_are_visible_to_the_creation_step()
    {
        var t = new TestWorld();
        Recorder r;
        using (t.World.DeferCreation())
        {
            r = t.World.CreateObject("a").AddComponent<Recorder>();
            r.Id = "late-id";
            Assert.Empty(r.Journal);
        }
        Assert.Equal("late-id:created", r.Journal[0]);
    }

    [Fact]
    public void Inactive_object_defers_creation_until_first_activation_and_start_until_enabled()
    {
        var t = new TestWorld();
        var o = t.World.CreateObject("a");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        t.Frames(1);
        Assert.Empty(r.Journal);
        o.SetActive(true);
        r.Enabled = false;
        t.Frames(1);
        Assert.Equal(new[] { "r:created", "r:enabled", "r:disabled" }, r.Journal);
        r.Enabled = true;
        t.Frames(1);
        Assert.Equal(new[] { "r:created", "r:enabled", "r:disabled", "r:enabled", "r:start", "r:frame", "r:late" }, r.Journal);
    }

    [Fact]
    public void Destroyed_component_never_runs_again_and_destruction_waits_for_the_end_of_the_frame()
    {
        var t = new TestWorld();
        var o = t.World.CreateObject("a");
        var r = o.AddComponent<Recorder>();
        t.Frames(1);
        r.Journal.Clear();
        t.World.Destroy(o);
        Assert.False(o.IsDestroyed);
        Assert.Null(t.World.FindByName("a"));
        t.Frames(1);
        Assert.True(o.IsDestroyed);
        Assert.Equal(ComponentState.Destroyed, r.State);
        t.Frames(3);
        Assert.Equal(new[] { "r:frame", "r:late", "r:disabled", "r:destroyed" }, r.Journal);
    }

    [Fact]
    public void Delayed_destruction_counts_game_time()
    {
        var t = new TestWorld();
        var o = t.World.CreateObject("a");
        t.World.Destroy(o, 1f);
        t.Seconds(0.9f);
        Assert.False(o.IsDestroyed);
        t.World.Clock.TimeScale = 0;
        t.Seconds(5f);
        Assert.False(o.IsDestroyed);
        t.World.Clock.TimeScale = 1;
        t.Seconds(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_lookups_skip_them()
    {
        var t = new TestWorld();
        var parent = t.World.CreateObject("p");
        var child = t.World.CreateObject("c", parent.Transform);
        child.Tag = "Enemy1";
        var r = child.AddComponent<Recorder>();
        t.Frames(1);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Contains("r:disabled", r.Journal);
        Assert.Null(t.World.FindWithTag("Enemy1"));
        Assert.Null(t.World.FindComponent<Recorder>());
        parent.SetActive(true);
        Assert.Same(child, t.World.FindWithTag("Enemy1"));
    }

    private sealed class Thrower : Component
    {
        public int Frames;
        protected override void OnFrame()
        {
            Frames++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_world_goes_on()
    {
        var t = new TestWorld();
        t.ExpectError("boom");
        var bad = t.World.CreateObject("bad").AddComponent<Thrower>();
        var good = t.World.CreateObject("good").AddComponent<Recorder>();
        t.Frames(2);
        Assert.Equal(2, bad.Frames);
        Assert.Equal(2, good.Journal.Count(j => j == "r:frame"));
        Assert.Equal(2, t.Capture.Count(DuskRaid.Engine.Platform.LogLevel.Error));
    }
}
