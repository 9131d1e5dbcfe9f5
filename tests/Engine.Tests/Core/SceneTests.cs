/*
 * Checks how scenes replace each other, how templates are copied, and how a background load shares
 * its work out over frames. The tests register scenes with the world's Director, ask for a load
 * and then step frames, since a queued load makes its progress there. Scene builders may carry a
 * sequence of preparation steps whose yielded values become the load's progress, scaled so that
 * 0.9 means prepared and 1 means taken over. The second class drives the same loads with a fake
 * clock and with a callback that decides the frame of the takeover.
 */
using System.Numerics;

namespace DuskRaid.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static, so it counts across worlds; a test must set it to zero just before the part it
        /// measures.
        /// </summary>
        public static int Created;
        protected override void OnCreated() => Created++;
    }

    private static TestWorld WithScenes()
    {
        var t = new TestWorld();
        // The order of these calls gives the build positions, counted from zero: One is 0, Two is
        // 1 and Slow is 2.
        t.World.Director.Add("One", w => w.CreateObject("one-thing").AddComponent<Recorder>());
        t.World.Director.Add("Two", w => w.CreateObject("two-thing"));
        t.World.Director.Add(new SceneBuilder("Slow", w => w.CreateObject("slow-thing"), _ => Steps()));
        return t;

        static IEnumerable<float> Steps()
        {
            // Yields 0.25, 0.5, 0.75 and 1, which the load reports as 0.225, 0.45, 0.675 and 0.9.
            for (int i = 1; i <= 4; i++) yield return i / 4f;
        }
    }

    [Fact]
    public void Plain_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var t = WithScenes();
        // Takes effect without a frame, so the objects made next join a world where One is already
        // active and its object can be found.
        t.World.Director.LoadImmediately("One");
        var keeper = t.World.CreateObject("keeper");
        keeper.KeepAcrossLoads();
        // The child is not marked itself; it has to survive because its parent does.
        var child = t.World.CreateObject("keeper-child", keeper.Transform);
        var one = t.World.FindByName("one-thing")!;
        t.World.Director.Load("Two");
        // Load only queues the change: the old scene stays active until a frame has run.
        Assert.Equal("One", t.World.Director.ActiveSceneName);
        t.Frames(1);
        Assert.Equal("Two", t.World.Director.ActiveSceneName);
        Assert.True(one.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.NotNull(t.World.FindByName("two-thing"));
    }

    [Fact]
    public void Load_by_build_position_and_unknown_names_are_refused_with_an_error()
    {
        var t = WithScenes();
        t.World.Director.Load(1);
        t.Frames(1);
        Assert.Equal("Two", t.World.Director.ActiveSceneName);
        // Both refusals are announced beforehand, so that the errors they log are accepted by the
        // test world.
        t.ExpectError("scene load refused: \"Nowhere\" is not in the build list");
        t.ExpectError("scene load refused: no scene at build position 17");
        t.World.Director.Load("Nowhere");
        t.World.Director.Load(17);
        t.Frames(1);
        // A refused load leaves the active scene as it was and queues nothing for the next frame.
        Assert.Equal("Two", t.World.Director.ActiveSceneName);
        Assert.Equal(2, t.Capture.Count(DuskRaid.Engine.Platform.LogLevel.Error));
    }

    [Fact]
    public void Async_load_reports_progress_up_to_point_nine_then_takes_over()
    {
        var t = WithScenes();
        t.World.Director.LoadImmediately("One");
        var load = t.World.Director.LoadAsync("Slow")!;
        var seen = new List<float>();
        // The limit of ten frames ends the loop if the load never finishes, so a failure shows as
        // an assertion and not as a hang.
        for (int i = 0; i < 10 && !load.IsDone; i++)
        {
            t.Frames(1);
            seen.Add(load.Progress);
        }
        Assert.True(load.IsDone);
        Assert.Equal("Slow", t.World.Director.ActiveSceneName);
        Assert.Equal(1f, load.Progress);
        // The last entry is left out because it was read after the takeover, when progress is 1.
        Assert.All(seen.Take(seen.Count - 1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.Contains(0.9f, seen);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
    }

    [Fact]
    public void Template_copy_remaps_references_inside_the_copy_and_copies_lists()
    {
        var t = new TestWorld();
        var template = t.World.CreateTemplate("soldier");
        var gun = t.World.CreateObject("gun", template.Transform);
        var link = template.AddComponent<Linker>();
        link.Target = gun;
        link.TargetTransform = gun.Transform;
        // This object lies outside the template, so the copy must keep pointing at the very same
        // one.
        link.Outside = t.World.CreateObject("outside");
        link.Names = new List<string> { "a" };
        // A plain object held by a component is copied too, and the reference inside it is
        // remapped like a direct field.
        link.Config = new Config { Value = 3, Self = gun };
        link.Peer = gun.AddComponent<Marker>();

        // A template is not part of the running scene, so a search by name must miss it.
        Assert.Null(t.World.FindByName("soldier"));
        // Reset after the template is complete, so the count below covers just the Marker made for
        // the copy.
        Marker.Created = 0;
        var copy = t.World.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var cl = copy.GetComponent<Linker>()!;
        var copiedGun = copy.Transform.GetChild(0).SceneObject;

        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(copiedGun, cl.Target);
        Assert.Same(copiedGun.Transform, cl.TargetTransform);
        Assert.Same(link.Outside, cl.Outside);
        Assert.Same(copiedGun.GetComponent<Marker>(), cl.Peer);
        Assert.NotSame(link.Names, cl.Names);
        Assert.NotSame(link.Config, cl.Config);
        Assert.Same(copiedGun, cl.Config!.Self);
        Assert.Equal(1, Marker.Created);
        // References must be remapped before OnCreated runs; otherwise the copy would not find a
        // live target there and the count would stay 0.
        Assert.Equal(1, cl.CreatedWithTarget);
    }

    private sealed class Config
    {
        public int Value;
        public SceneObject? Self;
    }

    private sealed class Linker : Component
    {
        public SceneObject? Target;
        public Transform? TargetTransform;
        public SceneObject? Outside;
        public Component? Peer;
        public List<string> Names = new();
        public Config? Config;
        public int CreatedWithTarget;

        protected override void OnCreated()
        {
            // Counts only if Target is already set, in the same world and not a template at the
            // moment of creation.
            if (Target != null && Target.World == World && !Target.IsTemplate) CreatedWithTarget++;
        }
    }
}

public class LoadBudgetTests
{
    /// <summary>A scene of <paramref name="steps"/> preparation steps, each of which costs <paramref name="cost"/> ms of the fake clock.</summary>
    private static (TestWorld T, SceneLoad Load) Loading(int steps, double cost, double budget, bool clock = true)
    {
        var t = new TestWorld();
        // Shared by the clock callback and the step sequence below, so time passes only when a
        // step runs and results do not depend on the machine.
        double now = 0;
        t.World.Director.StepBudgetMs = budget;
        if (clock) t.World.Director.StepClock = () => now;
        t.World.Director.Add("Here", w => w.CreateObject("here"));
        t.World.Director.Add(new SceneBuilder("There", w => w.CreateObject("there"), _ => Steps()));
        t.World.Director.LoadImmediately("Here");
        return (t, t.World.Director.LoadAsync("There")!);

        IEnumerable<float> Steps()
        {
            for (int i = 1; i <= steps; i++)
            {
                // The cost is added before the yield, so when the director reads the clock after a
                // step, that step has been paid for.
                now += cost;
                yield return (float)i / steps;
            }
        }
    }

    [Theory]
    [InlineData(3.0, 12.0, 4)]  // 3, 6, 9, 12: the fourth reaches the budget
    [InlineData(5.0, 12.0, 3)]  // the third runs past it, and is the last
    [InlineData(20.0, 12.0, 1)] // a step longer than the budget still runs, one a frame
    [InlineData(0.5, 12.0, 24)]
    public void A_frame_runs_preparation_steps_until_the_budget_is_spent(double cost, double budget, int perFrame)
    {
        var (t, load) = Loading(100, cost, budget);
        var seen = new List<float>();
        // The cap of 200 frames stops a stuck load from looping forever; the slowest case here
        // needs about 100.
        while (!load.IsDone && seen.Count < 200)
        {
            t.Frames(1);
            // Checked while loading only, as an upper bound, because the frame that finds the end
            // of the sequence may run fewer steps.
            if (!load.IsDone) Assert.InRange(t.World.Director.StepsLastFrame, 0, perFrame);
            seen.Add(load.Progress);
            if (seen.Count == 1) Assert.Equal(perFrame, t.World.Director.StepsLastFrame);
        }
        Assert.True(load.IsDone);
        Assert.Equal("There", t.World.Director.ActiveSceneName);
        // 100 steps at perFrame a frame, the frame that finds the end, and one more at 0.9 before the scene takes over
        Assert.InRange(seen.Count, (int)Math.Ceiling(100.0 / perFrame), (int)Math.Ceiling(100.0 / perFrame) + 2);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "the progress went back");
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Without_a_clock_a_load_runs_one_step_a_frame()
    {
        var (t, load) = Loading(5, 1.0, 12.0, clock: false);
        t.Frames(3);
        Assert.Equal(1, t.World.Director.StepsLastFrame);
        // Three of five steps give 0.6, scaled by 0.9 to 0.54.
        Assert.Equal(0.9f * 3 / 5, load.Progress, 5);
    }

    [Fact]
    public void A_step_that_brings_no_progress_ends_the_frames_share_and_progress_never_goes_back()
    {
        var t = new TestWorld();
        double now = 0;
        // The fake time never moves, so the budget cannot end a frame here; only a lack of
        // progress or the end of the sequence can.
        t.World.Director.StepClock = () => now;
        t.World.Director.Add("Here", w => w.CreateObject("here"));
        // waiting for other threads: the same value twice, then a value lower than before
        float[] yields = [0.2f, 0.4f, 0.4f, 0.3f, 0.6f, 1f];
        t.World.Director.Add(new SceneBuilder("There", w => w.CreateObject("there"), _ => yields));
        t.World.Director.LoadImmediately("Here");
        var load = t.World.Director.LoadAsync("There")!;

        t.Frames(1);
        // Runs 0.2, 0.4 and the repeated 0.4, which brings nothing new and ends the frame's share.
        Assert.Equal(3, t.World.Director.StepsLastFrame);
        Assert.Equal(0.9f * 0.4f, load.Progress, 5);
        t.Frames(1);
        Assert.Equal(1, t.World.Director.StepsLastFrame); // 0.3 is no progress either
        // The yielded 0.3 is below the 0.4 already reached, so the reported value holds.
        Assert.Equal(0.9f * 0.4f, load.Progress, 5);
        t.Frames(1);
        Assert.Equal(3, t.World.Director.StepsLastFrame); // 0.6, 1, and the end: the scene takes over
        Assert.True(load.IsDone);
    }

    // A replay has a load take over in the frame it did when recorded, whatever this machine's speed: held while
    // it is prepared, or prepared to the end at once when it is called for early.
    [Theory]
    [InlineData(3, 3)]   // called for before its 100 steps are done
    [InlineData(150, 150)] // prepared long before, held until called for
    public void A_load_takes_over_in_the_frame_it_is_called_for(int frame, int takesOverAt)
    {
        var (t, load) = Loading(100, 1.0, 12.0, clock: false);
        // Counts frames and is separate from the fake time inside Loading.
        int now = 0;
        // The counter is raised before the frame runs, so frame 3 means the third frame after the
        // load was asked for.
        t.World.Director.TakeOverNow = () => now == frame;
        while (!load.IsDone && now < 300)
        {
            now++;
            t.Frames(1);
        }
        // At one step a frame only a few of the 100 steps are done by frame 3, so the rest must
        // run at once; by frame 150 they are long done and the load has waited.
        Assert.Equal(takesOverAt, now);
        Assert.Equal("There", t.World.Director.ActiveSceneName);
        Assert.Equal(1, t.World.Director.AsyncTakeOvers);
    }

    [Fact]
    public void A_load_never_called_for_never_takes_over()
    {
        var (t, load) = Loading(5, 1.0, 12.0, clock: false);
        t.World.Director.TakeOverNow = () => false;
        // The five steps are finished well within 30 frames, so only the callback's answer holds
        // the scene back.
        t.Frames(30);
        Assert.False(load.IsDone);
        Assert.Equal("Here", t.World.Director.ActiveSceneName);
        Assert.Equal(0, t.World.Director.AsyncTakeOvers);
    }
}
