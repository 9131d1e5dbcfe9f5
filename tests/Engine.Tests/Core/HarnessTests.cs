/*
 * Checks that a world harness turns logged errors into test failures unless they were announced,
 * and that it cleans up after itself. The tests raise errors through a component that throws or by
 * writing to the harness log, then look at whether Frame or Dispose throws. They call Dispose by
 * hand instead of with using, because its exception or its effects are what they assert.
 */
using Xunit.Sdk;

namespace DuskRaid.Engine.Tests.Core;

public sealed class HarnessTests
{
    private sealed class Failing : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("gear slipped");
    }

    [Fact]
    public void An_unexpected_error_fails_at_the_frame_that_logged_it_and_again_on_dispose()
    {
        var h = new WorldHarness();
        h.World.CreateObject("bad").AddComponent<Failing>();
        var atFrame = Assert.Throws<XunitException>(() => h.Frame());
        Assert.Contains("gear slipped", atFrame.Message);

        // An error logged outside a frame is caught when the harness is disposed.
        h.Log.Error("written by hand");
        var atEnd = Assert.Throws<XunitException>(h.Dispose);
        Assert.Contains("written by hand", atEnd.Message);
        // An error that Frame has already reported must not be reported a second time at the end.
        Assert.DoesNotContain("gear slipped", atEnd.Message);
    }

    [Fact]
    public void Announced_errors_pass_even_after_the_test_clears_its_log_and_must_appear()
    {
        var h = new WorldHarness();
        h.ExpectError("gear slipped");
        h.World.CreateObject("bad").AddComponent<Failing>();
        h.Frames(3);
        // The error did appear, so emptying the visible log must not make the announcement count
        // as unmet.
        h.Logs.Clear();
        h.Dispose();

        var missing = new WorldHarness();
        missing.ExpectError("never written");
        var e = Assert.Throws<XunitException>(missing.Dispose);
        Assert.Contains("never written", e.Message);
    }

    [Fact]
    public void Clearing_the_log_hides_no_error_from_the_harness()
    {
        var h = new WorldHarness();
        h.Log.Error("first");
        h.Logs.Clear();
        Assert.Throws<XunitException>(h.Dispose);
    }

    [Fact]
    public void Steps_use_the_fixed_frame_time_and_dispose_restores_in_reverse_order_and_removes_the_folder()
    {
        var h = new WorldHarness(seed: 3, frameTime: 0.02f);
        h.Run(1f);
        // One second in steps of 0.02 s is 50 frames.
        Assert.Equal(50, h.Clock.FrameCount);
        Assert.Equal(1.0, h.Clock.Time, 4);
        Assert.Equal(3, h.World.Random.Seed);

        string folder = h.Folder;
        // A file left inside means that disposal has to remove a folder that is not empty.
        File.WriteAllText(Path.Combine(folder, "left.txt"), "x");
        var order = new List<string>();
        h.OnDispose(() => order.Add("first"));
        h.OnDispose(() => order.Add("second"));
        h.Dispose();
        Assert.Equal(["second", "first"], order);
        Assert.False(Directory.Exists(folder));
    }
}
