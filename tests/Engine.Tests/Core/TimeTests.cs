/*
 * Checks the world clock and what hangs on it: delayed calls, routines, frame times and fixed
 * steps. Each test steps a world by hand, by frames, by seconds or by one given frame time, and
 * compares counters kept by small components with the time that should have passed. Game time
 * follows TimeScale while real time does not, and several tests set the scale to zero to tell the
 * two apart. Fixed steps are fed from game time, and what does not fill a step is carried over as
 * a remainder.
 */
using System.Collections;

namespace DuskRaid.Engine.Tests.Core;

public class TimeTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    [Fact]
    public void Repeated_call_fires_once_per_period_of_game_time_and_stops_when_cancelled()
    {
        var t = new TestWorld();
        var k = t.World.CreateObject("a").AddComponent<Ticker>();
        k.InvokeRepeating("Tick", 1f, 1f);
        // Calls fall due at 1, 2 and 3 s; stopping at 3.5 s keeps clear of the edges, where
        // rounding could move a call.
        t.Seconds(3.5f);
        Assert.Equal(3, k.Ticks);
        Assert.True(k.IsInvoking("Tick"));
        // Ten real seconds now add no game time, so the call stays pending without firing or
        // piling up.
        t.World.Clock.TimeScale = 0f;
        t.Seconds(10f);
        Assert.Equal(3, k.Ticks);
        t.World.Clock.TimeScale = 1f;
        k.CancelInvoke("Tick");
        t.Seconds(3f);
        Assert.Equal(3, k.Ticks);
        Assert.False(k.IsInvoking("Tick"));
    }

    [Fact]
    public void Unknown_operation_is_logged_and_skipped()
    {
        var t = new TestWorld();
        var k = t.World.CreateObject("a").AddComponent<Ticker>();
        k.Invoke("Tock", 0.1f);
        // Ten frames are about 0.17 s, past the 0.1 s delay, so the name has been looked up and
        // found missing by then.
        t.Frames(10);
        Assert.Equal(1, t.Capture.Count(DuskRaid.Engine.Platform.LogLevel.Warning));
    }

    private sealed class Waiter : Component
    {
        public List<string> Marks = new();

        public IEnumerator GameWait()
        {
            Marks.Add("begin");
            yield return new WaitSeconds(1f);
            Marks.Add("game");
        }

        public IEnumerator RealWait()
        {
            // Longer than the game wait of 1 s, so if that wait also ran on real time, "game"
            // would come before "real".
            yield return new WaitRealSeconds(1.2f);
            Marks.Add("real");
        }

        public IEnumerator Nested()
        {
            // Yielding another routine hands over to it; the mark below is set only once Inner has
            // ended.
            yield return Inner();
            Marks.Add("after-inner");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Marks.Add("inner");
        }
    }

    [Fact]
    public void Game_time_waits_stop_at_time_scale_zero_and_real_time_waits_do_not()
    {
        var t = new TestWorld();
        var w = t.World.CreateObject("a").AddComponent<Waiter>();
        t.World.Clock.TimeScale = 0f;
        w.StartRoutine(w.GameWait());
        w.StartRoutine(w.RealWait());
        Assert.Equal(new[] { "begin" }, w.Marks); // the first segment runs at once
        t.Seconds(1.3f);
        Assert.Equal(new[] { "begin", "real" }, w.Marks);
        t.World.Clock.TimeScale = 1f;
        // The wait starts from nothing here, since none of the 1.3 s before counted; 1.05 s is
        // just past its 1 s.
        t.Seconds(1.05f);
        Assert.Equal(new[] { "begin", "real", "game" }, w.Marks);
    }

    [Fact]
    public void Nested_routines_finish_before_the_outer_one_goes_on_and_deactivation_stops_routines()
    {
        var t = new TestWorld();
        var o = t.World.CreateObject("a");
        var w = o.AddComponent<Waiter>();
        w.StartRoutine(w.Nested());
        t.Frames(1);
        // One frame resumes Inner after its yield and lets the outer routine go on as well, with
        // no extra frame between.
        Assert.Equal(new[] { "inner", "after-inner" }, w.Marks);

        var r = w.StartRoutine(w.GameWait());
        o.SetActive(false);
        Assert.False(r.IsRunning);
        // Switching back on must not revive the stopped routine: 2 s is twice its wait, and "game"
        // still does not appear.
        o.SetActive(true);
        t.Seconds(2f);
        Assert.DoesNotContain("game", w.Marks);
    }

    [Fact]
    public void Long_frames_are_capped_and_invalid_frame_times_count_as_zero()
    {
        var t = new TestWorld();
        t.World.Step(5f);
        Assert.Equal(t.World.Clock.MaxDeltaTime, t.World.Clock.DeltaTime, 5);
        t.World.Step(float.NaN);
        t.World.Step(-1f);
        Assert.Equal(0f, t.World.Clock.DeltaTime);
        // The total is still the one capped step, so neither NaN nor the negative time added or
        // took away anything.
        Assert.Equal(t.World.Clock.MaxDeltaTime, t.World.Clock.Time, 5);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        public double FixedSeconds, FrameSeconds;
        protected override void OnFixedStep()
        {
            Steps++;
            // During a fixed step the clock's DeltaTime must read as the fixed step, not the
            // frame's time; the test below relies on this.
            FixedSeconds += Clock.DeltaTime;
        }

        protected override void OnFrame() => FrameSeconds += Clock.DeltaTime;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Fixed_steps_and_frames_add_up_the_same_game_time_at_any_time_scale(float scale)
    {
        var t = new TestWorld();
        var f = t.World.CreateObject("a").AddComponent<FixedCounter>();
        t.Frames(1); // start
        // Cleared after the first frame, so only time at the tested scale is counted.
        f.Steps = 0;
        f.FixedSeconds = f.FrameSeconds = 0;
        t.World.Clock.TimeScale = scale;
        t.Seconds(10f);
        // At scale 2, for example, 10 s of frames make 20 s of game time.
        Assert.Equal(10.0 * scale, f.FrameSeconds, 3);
        Assert.Equal(f.FrameSeconds, f.FixedSeconds, 1); // up to the remainder of one step
        Assert.Equal(f.Steps * (double)t.World.Clock.FixedDeltaTime, f.FixedSeconds, 3); // each one the fixed step
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_with_a_catch_up_cap()
    {
        var t = new TestWorld();
        var f = t.World.CreateObject("a").AddComponent<FixedCounter>();
        t.Frames(1); // start
        f.Steps = 0;
        t.Frames(60);
        // One second gives about 60 steps; one either way is allowed, because the remainder may
        // tip a step into or out of the span.
        Assert.InRange(f.Steps, 59, 61);
        t.World.Clock.TimeScale = 0f;
        f.Steps = 0;
        t.Frames(30);
        Assert.Equal(0, f.Steps);
        t.World.Clock.TimeScale = 1f;
        f.Steps = 0;
        // One long frame has to run several steps to catch up: 0.1 s at about 60 a second is about
        // 6.
        t.World.Step(0.1f);
        Assert.InRange(f.Steps, 5, 7);
    }

    [Fact]
    public void An_hour_of_frames_at_sixty_per_second_keeps_time_exact_and_calls_due_on_their_frame()
    {
        var t = new TestWorld();
        var k = t.World.CreateObject("a").AddComponent<Ticker>();
        var w = k.SceneObject.AddComponent<Waiter>();
        // 60 frames by 60 seconds by 60 minutes is 216,000 frames.
        const int hour = 60 * 60 * 60;
        t.Frames(hour);
        // Every frame is exactly 1/60 s rounded to a float; an hour of them adds up without loss.
        Assert.Equal(hour * (double)TestWorld.Dt, t.World.Clock.Time, 9);
        Assert.Equal(3600.0, t.World.Clock.Time, 3);
        Assert.Equal(t.World.Clock.Time, t.World.Clock.UnscaledTime);

        k.Invoke("Tick", 0.5f);
        w.StartRoutine(w.GameWait());
        t.Frames(29);
        Assert.Equal(0, k.Ticks);
        t.Frames(1);
        Assert.Equal(1, k.Ticks); // 30 frames of 1/60 s make half a second, an hour in as at the start
        // The routine began together with the call, so with these 29 frames it has had 59 of the
        // 60 that make its 1 s.
        t.Frames(29);
        Assert.DoesNotContain("game", w.Marks);
        t.Frames(1);
        Assert.Contains("game", w.Marks);
    }

    /// <summary>
    /// The frame times are shorter than, longer than and close to the fixed step, so a frame may
    /// run no step, several or one.
    /// </summary>
    [Theory]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    public void The_fixed_step_remainder_is_the_game_time_not_yet_simulated(float dt)
    {
        var t = new TestWorld();
        var f = t.World.CreateObject("a").AddComponent<FixedCounter>();
        var clock = t.World.Clock;
        for (int i = 0; i < 500; i++)
        {
            t.World.Step(dt);
            Assert.InRange(clock.FixedStepRemainder, 0f, clock.FixedDeltaTime);
            Assert.InRange(clock.FixedStepFraction, 0f, 1f);
        }
        // Every fixed step ran from the first frame on (the counter starts with the world), so time splits
        // into the simulated steps and the remainder.
        Assert.Equal(clock.Time, f.Steps * (double)clock.FixedDeltaTime + clock.FixedStepRemainder, 5);
        t.World.Clock.TimeScale = 0f;
        // With no game time passing, frames must leave the remainder exactly as it is, hence the
        // comparison without tolerance.
        float held = clock.FixedStepRemainder;
        t.Frames(5, dt);
        Assert.Equal(held, clock.FixedStepRemainder);
    }
}
