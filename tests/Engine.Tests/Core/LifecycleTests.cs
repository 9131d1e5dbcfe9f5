/*
 * Drives components through their life stages in a TestWorld and compares the journal each
 * Recorder keeps with the expected order of steps. Entries read id:step, with r as the id unless a
 * test sets another. On an active object creation and enabling run at once, while start, frame and
 * late steps need a frame and destruction waits for its end, so the tests advance the world with
 * Frames or Seconds. The later tests cover setups passed to AddComponent and the legal moves
 * between ComponentState values.
 */
namespace DuskRaid.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Steps_run_in_order_created_enabled_start_frame_late()
    {
        var t = new TestWorld();
        var r = t.World.CreateObject("a").AddComponent<Recorder>();
        // Both steps have run before AddComponent returns. Start waits for the first frame and
        // runs once, so the second frame adds just frame and late.
        Assert.Equal(new[] { "r:created", "r:enabled" }, r.Journal);
        t.Frames(2);
        Assert.Equal(new[] { "r:created", "r:enabled", "r:start", "r:frame", "r:late", "r:frame", "r:late" }, r.Journal);
    }

    [Fact]
    public void Fields_set_inside_a_deferred_scope_are_visible_to_the_creation_step()
    {
        var t = new TestWorld();
        Recorder r;
        // Disposing the scope releases the held creation, so whatever is set before the closing
        // brace is in place when the step runs.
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
        // Activation has already run creation and enabling, but no frame has passed, so start is
        // still owed. It comes after the second enabling, and creation is not repeated.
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
        // Destroy only marks the object. Lookups by name miss it at once, yet it still gets the
        // frame and late steps of the coming frame before it is disabled and destroyed.
        t.World.Destroy(o);
        Assert.False(o.IsDestroyed);
        Assert.Null(t.World.FindByName("a"));
        t.Frames(1);
        Assert.True(o.IsDestroyed);
        Assert.Equal(ComponentState.Destroyed, r.State);
        // Further frames would lengthen the journal if the component were still being run.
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
        // Only game time counts toward the delay of 1 s: 0.9 s have passed, the 5 s at scale zero
        // add nothing, and the last 0.2 s bring the sum to 1.1 s.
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
        // Only the parent is switched. The child follows through the hierarchy, which is why
        // switching the parent back on is enough to make it findable again.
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
            // Counted before the throw, so the field shows that the step is called again in the
            // frame after a failure.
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
        // The other component gets both its frames, so a throw ends neither the frame nor the
        // world's later steps.
        Assert.Equal(2, good.Journal.Count(j => j == "r:frame"));
        Assert.Equal(1, t.Capture.Count(DuskRaid.Engine.Platform.LogLevel.Error)); // the repeat is counted, not written
    }

    [Fact]
    public void A_setup_given_to_AddComponent_runs_before_the_creation_step_at_run_time()
    {
        var t = new TestWorld();
        t.Frames(1);
        var o = t.World.CreateObject("a");
        var plain = o.AddComponent<Recorder>();
        plain.Id = "too-late"; // without a setup, creation already ran with the default
        // The journal is handed to the inner recorder only after its AddComponent returns. That
        // works because its creation is still held back while the outer setup runs; otherwise its
        // first entries would land in its own journal.
        var withSetup = o.AddComponent<Recorder>(r =>
        {
            r.Id = "set";
            Assert.Empty(r.Journal);
            // a component the setup adds is created after the setup too
            r.SceneObject.AddComponent<Recorder>(inner => inner.Id = "inner").Journal = r.Journal;
            Assert.Empty(r.Journal);
        });
        Assert.Equal("r:created", plain.Journal[0]);
        // The two recorders share one journal, so the order shows that the outer one is both
        // created and enabled before the one its setup added.
        Assert.Equal(new[] { "set:created", "set:enabled", "inner:created", "inner:enabled" }, withSetup.Journal);
        Assert.Same(o, withSetup.SceneObject);
    }

    [Fact]
    public void A_setup_inside_a_deferred_scope_waits_for_the_scope_and_one_on_an_inactive_object_for_activation()
    {
        var t = new TestWorld();
        Recorder inScope;
        using (t.World.DeferCreation())
        {
            inScope = t.World.CreateObject("a").AddComponent<Recorder>(r => r.Id = "a");
            Assert.Empty(inScope.Journal); // the outer scope still holds it
        }
        Assert.Equal("a:created", inScope.Journal[0]);

        var hidden = t.World.CreateObject("b");
        hidden.SetActive(false);
        // Activation triggers the creation here, not the end of AddComponent, and the id from the
        // setup is already in place by then.
        var r2 = hidden.AddComponent<Recorder>(r => r.Id = "b");
        Assert.Empty(r2.Journal);
        hidden.SetActive(true);
        Assert.Equal("b:created", r2.Journal[0]);
    }

    [Fact]
    public void A_particle_pool_size_given_in_the_setup_is_the_one_the_emitter_builds()
    {
        var t = new TestWorld();
        t.Frames(1);
        var e = t.World.CreateObject("fx").AddComponent<DuskRaid.Engine.Rendering.ParticleEmitter>(x => x.MaxParticles = 7);
        // Asking for 50 particles fills the pool of 7 and no more, so the count as well as the
        // capacity shows which size was used.
        e.Emit(50);
        Assert.Equal(7, e.Capacity);
        Assert.Equal(7, e.ParticleCount);
    }

    /// <summary>
    /// Pairs each stage with each stage, itself included. Five pairs are legal: Constructed to
    /// Created, Created to Started, and any of those three to Destroyed. Skipping creation, staying
    /// in place, going back and leaving Destroyed are refused.
    /// </summary>
    public static TheoryData<ComponentState, ComponentState, bool> Moves()
    {
        var data = new TheoryData<ComponentState, ComponentState, bool>();
        foreach (var from in Enum.GetValues<ComponentState>())
            foreach (var to in Enum.GetValues<ComponentState>())
            {
                bool legal = (from, to) is (ComponentState.Constructed, ComponentState.Created)
                    or (ComponentState.Created, ComponentState.Started)
                    or (ComponentState.Constructed or ComponentState.Created or ComponentState.Started, ComponentState.Destroyed);
                data.Add(from, to, legal);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void Life_stages_only_go_forward_and_an_illegal_move_is_an_error_that_changes_nothing(ComponentState from, ComponentState to, bool legal)
    {
        var t = new TestWorld();
        var r = t.World.CreateTemplate("tpl").AddComponent<Recorder>(); // a template's component stays constructed
        // Puts the component straight at the stage the row starts from, without going through
        // MoveTo, so rows that begin at a late stage need no real life before them.
        r.State = from;
        Assert.Equal(legal, t.World.MoveTo(r, to));
        Assert.Equal(legal ? to : from, r.State);
        // A legal move must log nothing at all, and a refused one exactly one entry that names the
        // component, its object and both stages.
        if (legal) Assert.Empty(t.Capture.Entries);
        else Assert.Equal($"life stage of Recorder on tpl cannot go from {from} to {to}", Assert.Single(t.Capture.Entries).Text);
    }

    [Fact]
    public void A_whole_life_with_re_enabling_and_reactivation_moves_through_every_stage_without_an_error()
    {
        var t = new TestWorld();
        var o = t.World.CreateObject("a");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(ComponentState.Created, r.State);
        t.Frames(1);
        Assert.Equal(ComponentState.Started, r.State);
        // Enabling and activity are no life stages. If one of these switches tried to create or
        // start the component a second time, the refused move would be logged and the error count
        // at the end would show it.
        r.Enabled = false;
        r.Enabled = true;
        o.SetActive(false);
        o.SetActive(true);
        t.Frames(1);
        t.World.Destroy(o);
        t.Frames(1);
        Assert.Equal(ComponentState.Destroyed, r.State);
        Assert.Equal(0, t.Capture.Count(DuskRaid.Engine.Platform.LogLevel.Error));
    }
}
