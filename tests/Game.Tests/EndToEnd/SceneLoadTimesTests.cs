/*
 * Checks how SceneLoadTimes measures scene changes. It is built on a director and told through
 * Presented when a frame has been shown; a scene gets its entry once it has come and been
 * presented. The tests drive the director by hand through a WorldHarness and read the entries in
 * order.
 */
using DuskRaid.Desktop;
using DuskRaid.Engine;

namespace DuskRaid.Game.Tests.EndToEnd;

public class SceneLoadTimesTests
{
    /// <summary>
    /// Gives the Slow scene loading work that spans frames, so a test can step in while it is under
    /// way.
    /// </summary>
    private static IEnumerable<float> TwoSteps()
    {
        yield return 0.5f;
        yield return 1f;
    }

    [Fact]
    public void Each_scene_that_comes_is_timed_once_from_its_request_and_a_replaced_request_is_not()
    {
        using var t = new WorldHarness();
        var director = t.World.Director;
        director.Add("A", w => w.CreateObject("a"));
        director.Add("B", w => w.CreateObject("b"));
        director.Add(new SceneBuilder("Slow", w => w.CreateObject("slow"), _ => TwoSteps()));
        using var times = new SceneLoadTimes(director);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                t.Frame();
                // Presented follows every frame, as the timing of a scene is closed there.
                times.Presented();
            }
        }

        director.LoadImmediately("A");
        times.Presented();
        director.LoadAsync("Slow");
        Frames(1);
        director.Load("B"); // replaces the load under way before its scene came
        Frames(2);
        director.LoadAsync("Slow");
        Frames(1);
        // A and B are the two entries. The first Slow request was replaced and left none, and the
        // second has had only one frame.
        Assert.Equal(2, times.Times.Count); // still loading: not timed yet
        Frames(5);
        director.Load("Slow"); // the same scene again is a scene change of its own
        Frames(3);

        Assert.Equal(["A", "B", "Slow", "Slow"], times.Times.Select(x => x.Scene));
        Assert.All(times.Times, x => Assert.True(x.Ms >= 0));
        // The times depend on the machine, so only the shape of the summary is pinned: name,
        // colon, whole number, with bars between.
        Assert.Matches(@"^A:\d+\|B:\d+\|Slow:\d+\|Slow:\d+$", times.Summary());
    }

    [Fact]
    public void A_run_without_a_scene_change_says_none()
    {
        using var t = new WorldHarness();
        using var times = new SceneLoadTimes(t.World.Director);
        t.Frame();
        times.Presented();
        Assert.Equal("none", times.Summary());
    }
}
