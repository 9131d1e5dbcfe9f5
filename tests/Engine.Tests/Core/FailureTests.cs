/*
 * Checks that an exception thrown in a component step, timed call, routine, message, scene load,
 * handler or listener is caught, counted in World.Failures by type and step, and logged whole
 * once, with repeats thinned out. Make builds a Faulty that throws from one chosen place; Site
 * sets up the engine's other catch sites, which Boom makes fail. The tests run these in a
 * TestWorld, then read the counts and the captured log. A step's wording, such as "late step", is
 * both part of the counting key and the start of the message. The last test checks how Log itself
 * writes exceptions.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;

namespace DuskRaid.Engine.Tests.Core;

public class FailureTests
{
    /// <summary>Throws from the one place named by <see cref="Where"/>; counts how often it got there.</summary>
    private sealed class Faulty : Component
    {
        public string Where = "";
        /// <summary>
        /// Counts the throws, not the visits: it rises after the check on Where, so it can be
        /// compared with the world's failure count.
        /// </summary>
        public int Calls;

        [MethodImpl(MethodImplOptions.NoInlining)] // so the trace names it even when called through a compiled handler
        private void Fail(string where)
        {
            if (Where != where) return;
            Calls++;
            throw new InvalidOperationException("broken " + where);
        }

        protected override void OnStart() => Fail("start");
        protected override void OnFrame() => Fail("frame");
        protected override void OnLateFrame() => Fail("late");
        protected override void OnFixedStep() => Fail("fixed");
        public void Tick() => Fail("timed");
        public void Hurt(int amount) => Fail("message");

        public IEnumerator NextFrameFail()
        {
            // Waits first, so the exception comes when the routine is resumed and not on the
            // iterator's first move.
            yield return null;
            Fail("routine");
        }
    }

    /// <summary>
    /// A second type that fails in the same step as Faulty, to show that the step's name alone is
    /// not the key.
    /// </summary>
    private sealed class OtherFaulty : Component
    {
        protected override void OnFrame() => throw new ArgumentException("other");
    }

    private static Faulty Make(TestWorld t, string where)
    {
        var f = t.World.CreateObject("f").AddComponent<Faulty>(x => x.Where = where);
        // None of the overridden steps calls Tick, so it is scheduled by name, at an interval of
        // one frame time to fail about as often as they do.
        if (where == "timed") f.InvokeRepeating("Tick", 0f, TestWorld.Dt);
        return f;
    }

    [Theory]
    [InlineData("frame", "frame step")]
    [InlineData("late", "late step")]
    [InlineData("fixed", "fixed step")]
    [InlineData("timed", "timed call Tick")]
    [InlineData("routine", "routine")]
    [InlineData("message", "message Hurt")]
    public void A_step_that_keeps_failing_is_written_once_whole_then_counted(string where, string step)
    {
        var t = new TestWorld();
        t.ExpectError(step + " of Faulty");
        var f = Make(t, where);
        var good = t.World.CreateObject("good").AddComponent<Recorder>();
        for (int i = 0; i < 120; i++)
        {
            if (where == "message") f.SceneObject.Send("Hurt", 3);
            if (where == "routine") f.StartRoutine(f.NextFrameFail()); // a routine that throws is stopped
            t.Frames(1);
        }

        // Not exactly 120, since a kind need not fail once in each frame: a routine throws on a
        // later resume. 110 is still enough to pass the 100-repeat mark checked below.
        Assert.True(f.Calls >= 110, $"only {f.Calls} calls");
        Assert.Equal(f.Calls, t.World.Failures.CountOf(typeof(Faulty), step));
        Assert.Equal(120, good.Journal.Count(j => j == "r:frame")); // the rest of the world went on

        var errors = t.Capture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(3, errors.Count); // the first, then after 10 and 100 repeats
        var first = errors[0];
        Assert.StartsWith($"{step} of Faulty on f failed\n", first);
        Assert.Contains("System.InvalidOperationException: broken " + where, first);
        Assert.Contains(" at ", first); // the stack trace
        Assert.Contains("FailureTests.Faulty.", first); // ...down to the failing component's code
        // A repeat line carries neither the object's name nor the stack; the count behind it is
        // kept by type and step, not by object.
        Assert.Equal($"{step} of Faulty failed again: 10 repeats so far, last InvalidOperationException: broken {where}", errors[1]);
        Assert.Contains("100 repeats so far", errors[2]);
    }

    [Fact]
    public void A_failing_start_step_is_reported_and_the_component_still_runs_its_frames()
    {
        var t = new TestWorld();
        t.ExpectError("start step of Faulty");
        var f = Make(t, "start");
        t.Frames(3);
        // One call in three frames: OnStart is not tried again after it throws, and the component
        // still becomes Started.
        Assert.Equal(1, f.Calls);
        Assert.Equal(ComponentState.Started, f.State);
        Assert.Single(t.Capture.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("start step of Faulty on f failed\n"));
    }

    [Fact]
    public void Each_component_type_and_step_is_written_whole_on_its_own()
    {
        var t = new TestWorld();
        t.ExpectError("of Faulty on f failed");
        t.ExpectError("of OtherFaulty on o failed");
        // Two objects named f share a type but fail in different steps, so they are counted apart;
        // OtherFaulty shares the frame step but not the type.
        Make(t, "frame");
        Make(t, "late");
        t.World.CreateObject("o").AddComponent<OtherFaulty>();
        // Five failures each stay short of the 10-repeat line, so each key writes one entry. The
        // frame steps of all objects come before the late steps, hence the order expected below.
        t.Frames(5);
        var firsts = t.Capture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text.Split('\n')[0]).ToList();
        Assert.Equal(new[] { "frame step of Faulty on f failed", "frame step of OtherFaulty on o failed", "late step of Faulty on f failed" }, firsts);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Boom() => throw new InvalidOperationException("boom");

    private static IEnumerable<float> BoomWhilePreparing()
    {
        // The first piece of progress succeeds, so the throw comes in the middle of preparing and
        // not at its start.
        yield return 0.5f;
        Boom();
    }

    private sealed class Exploding : Component
    {
        public void Explode() => Boom();
    }

    /// <summary>What makes each of the engine's own catch sites fail once more, and the kind its failures are counted under.</summary>
    private static (Type Kind, Action Provoke) Site(TestWorld t, string step)
    {
        var w = t.World;
        switch (step)
        {
            case "scene build":
                w.Director.Add("Broken", _ => Boom());
                return (typeof(SceneBuilder), () => w.Director.LoadImmediately("Broken"));
            case "scene preparation":
                // The build itself is empty, so the preparation is the part that fails. LoadAsync
                // works over frames, hence the 3 frames stepped after it.
                w.Director.Add(new SceneBuilder("Broken", _ => { }, _ => BoomWhilePreparing()));
                return (typeof(SceneBuilder), () =>
                {
                    w.Director.LoadAsync("Broken");
                    t.Frames(3);
                });
        }
        var o = w.CreateObject("Go");
        switch (step)
        {
            case "click handler":
            {
                var b = o.AddComponent<Button>();
                b.OnClick += Boom;
                return (typeof(Button), b.Click);
            }
            case "click action Explode":
            {
                var b = o.AddComponent<Button>();
                // The action finds Explode by name. Its failure is counted under UiAction, not
                // Button, and the message names the object alone.
                b.AddAction(UiAction.Call(o.AddComponent<Exploding>(), nameof(Exploding.Explode)));
                return (typeof(UiAction), b.Click);
            }
            case "pointer-down handler" or "pointer-up handler":
            {
                var p = o.AddComponent<PointerDown>();
                // Each call raises both events, but one of them has a handler, so one failure is
                // added per call.
                if (step == "pointer-down handler") p.Pressed += Boom;
                else p.Released += Boom;
                return (typeof(PointerDown), () =>
                {
                    p.RaisePressed();
                    p.RaiseReleased();
                });
            }
            case "listener of state idle":
            {
                var a = o.AddComponent<StateAnimator>();
                a.AddState("idle", "idle");
                a.StateEntered += _ => Boom();
                // Playing idle while already in idle must enter it anew, or the second call would
                // add no failure.
                return (typeof(StateAnimator), () => a.Play("idle"));
            }
            default:
            {
                var p = o.AddComponent<ClipPlayer>();
                // The clip lasts 0.05 s, short enough for the 6 frames below to run past its end
                // and raise ClipEnded.
                p.Add(AnimationClip.Create("wave").Position("", CurveInterpolation.Linear).Key(0f, 0, 0, 0).Key(0.05f, 1, 0, 0).Build());
                p.ClipEnded += _ => Boom();
                return (typeof(ClipPlayer), () =>
                {
                    p.Play("wave");
                    t.Frames(6);
                });
            }
        }
    }

    [Theory]
    [InlineData("scene build", "Broken")]
    [InlineData("scene preparation", "Broken")]
    [InlineData("click handler", "Button on Go")]
    [InlineData("click action Explode", "Go")]
    [InlineData("pointer-down handler", "PointerDown on Go")]
    [InlineData("pointer-up handler", "PointerDown on Go")]
    [InlineData("listener of state idle", "StateAnimator on Go")]
    [InlineData("listener of the end of clip wave", "ClipPlayer on Go")]
    public void A_failing_scene_build_widget_handler_or_animation_listener_is_written_once_whole_then_counted(string step, string subject)
    {
        var t = new TestWorld();
        t.ExpectError(step + " of ");
        var (kind, provoke) = Site(t, step);
        provoke();
        provoke();

        // Both failures are counted but one entry is written, as the second is a repeat short of
        // the 10 mark.
        Assert.Equal(2, t.World.Failures.CountOf(kind, step));
        var error = Assert.Single(t.Capture.Entries, e => e.Level == LogLevel.Error).Text;
        Assert.StartsWith($"{step} of {subject} failed\nSystem.InvalidOperationException: boom", error);
        Assert.Contains("FailureTests.Boom()", error); // the stack, down to the code that threw
    }

    [Fact]
    public void The_log_writes_an_exception_with_its_inner_exception_and_stack()
    {
        var capture = new CaptureLogSink();
        var log = new Log(capture);
        // Really thrown and not just constructed: an exception gets its stack trace when it is
        // thrown, and the checks below look for this method's name in it.
        Exception thrown;
        try
        {
            try
            {
                throw new FormatException("inner cause");
            }
            catch (Exception inner)
            {
                throw new InvalidOperationException("outer", inner);
            }
        }
        catch (Exception e)
        {
            thrown = e;
        }
        log.Error("loading failed", thrown);
        log.Warning("retrying", thrown);

        Assert.Equal(1, log.ErrorCount);
        Assert.Equal(1, log.WarningCount);
        var text = capture.Entries[0].Text;
        Assert.StartsWith("loading failed\nSystem.InvalidOperationException: outer", text);
        Assert.Contains("System.FormatException: inner cause", text);
        Assert.Contains(nameof(The_log_writes_an_exception_with_its_inner_exception_and_stack), text);
        Assert.StartsWith("retrying\n", capture.Entries[1].Text);
    }
}
