/*
 * Checks scene loading through the world's Director and the copying of templates through
 * Instantiate. WithScenes registers three scenes, whose order gives their build positions from
 * zero, and the load tests start from it. LoadImmediately acts at once, Load waits for the end of
 * the frame and LoadAsync spreads the work over several. The template test hangs references of
 * different kinds on a Linker and looks at where they point in the copy.
 */
using System.Numerics;

namespace DuskRaid.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static and so shared by all markers; a test that counts must set it to zero first.
        /// </summary>
        public static int Created;
        protected override void OnCreated() => Created++;
    }

    private static TestWorld WithScenes()
    {
        var t = new TestWorld();
        t.World.Director.Add("One", w => w.CreateObject("one-thing").AddComponent<Recorder>());
        t.World.Director.Add("Two", w => w.CreateObject("two-thing"));
        t.World.Director.Add(new SceneBuilder("Slow", w => w.CreateObject("slow-thing"), _ => Steps()));
        return t;

        static IEnumerable<float> Steps()
        {
            // Yields 0.25, 0.5, 0.75 and 1 as the scene's own progress, which the async test
            // expects the load to report as no more than 0.9 until it takes over.
            for (int i = 1; i <= 4; i++) yield return i / 4f;
        }
    }

    [Fact]
    public void Plain_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var t = WithScenes();
        t.World.Director.LoadImmediately("One");
        var keeper = t.World.CreateObject("keeper");
        keeper.KeepAcrossLoads();
        // Never marked itself: it survives the load because its parent does.
        var child = t.World.CreateObject("keeper-child", keeper.Transform);
        var one = t.World.FindByName("one-thing")!;
        t.World.Director.Load("Two");
        // Load has only been requested so far, so the old scene stays active until the frame ends.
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
        // Positions count from zero, so 1 is the second scene added.
        t.World.Director.Load(1);
        t.Frames(1);
        Assert.Equal("Two", t.World.Director.ActiveSceneName);
        t.ExpectError("scene load refused: \"Nowhere\" is not in the build list");
        t.ExpectError("scene load refused: no scene at build position 17");
        t.World.Director.Load("Nowhere");
        t.World.Director.Load(17);
        t.Frames(1);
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
        // The limit of ten frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 10 && !load.IsDone; i++)
        {
            t.Frames(1);
            seen.Add(load.Progress);
        }
        Assert.True(load.IsDone);
        Assert.Equal("Slow", t.World.Director.ActiveSceneName);
        Assert.Equal(1f, load.Progress);
        // The last sample is left out, as it was taken in the frame the load finished and reads 1.
        Assert.All(seen.Take(seen.Count - 1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.Contains(0.9f, seen);
        // Pairs each sample with the next to show that progress never falls.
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
        // Not below the template, so the copy must keep this same object, while references to gun
        // must move to the copied gun.
        link.Outside = t.World.CreateObject("outside");
        link.Names = new List<string> { "a" };
        link.Config = new Config { Value = 3, Self = gun };
        link.Peer = gun.AddComponent<Marker>();

        Assert.Null(t.World.FindByName("soldier"));
        // Components on a template are not created, so after this reset the single count comes
        // from the marker on the copied gun.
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
        // The copy goes into plain objects too: Config is a new object, and the reference inside
        // it is moved to the copied gun.
        Assert.Same(copiedGun, cl.Config!.Self);
        Assert.Equal(1, Marker.Created);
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
            // Counts only if Target already points into the live copy when creation runs. A
            // reference still aimed at the template's gun would fail the IsTemplate check, so the
            // expected 1 shows that remapping comes before creation.
            if (Target != null && Target.World == World && !Target.IsTemplate) CreatedWithTarget++;
        }
    }
}
