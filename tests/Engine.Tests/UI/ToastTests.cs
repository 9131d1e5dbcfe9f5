using DuskRaid.Engine.UI;

namespace DuskRaid.Engine.Tests.UI;

/// <summary>The short notice any scene can put up at the foot of the screen.</summary>
public class ToastTests
{
    private static List<string> Shown(UiStage s)
    {
        var labels = new List<string>();
        s.Ui.UpdateLayout();
        s.Ui.CollectVisibleLabels(labels);
        return labels;
    }

    [Fact]
    public void A_notice_shows_over_the_scene_outlives_a_scene_load_and_a_pause_and_hides_after_its_seconds_of_real_time()
    {
        var s = new UiStage();
        using var _ = s.T;
        s.World.Director.Add("Next", w => w.CreateObject("next-thing"));
        var toast = s.World.GetSystem<Toast>();
        Assert.False(toast.IsShown);
        Assert.Null(toast.Text);

        toast.Show("Could not save", seconds: 2f);
        Assert.Contains("Could not save", Shown(s));
        Assert.Equal("Could not save", toast.Text);

        s.World.Director.LoadImmediately("Next");
        s.World.Clock.TimeScale = 0f;                // a paused game still sees the notice go
        s.T.Seconds(1.5f);
        Assert.Contains("Could not save", Shown(s));

        toast.Show("Again", seconds: 2f);           // a new notice replaces the old one and starts its time again
        s.T.Seconds(1.5f);
        Assert.Equal(["Again"], Shown(s).Where(t => t is "Again" or "Could not save"));
        s.T.Seconds(0.6f);
        Assert.False(toast.IsShown);
        Assert.DoesNotContain("Again", Shown(s));
    }
}
