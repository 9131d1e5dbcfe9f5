/*
 * Checks that warming the content cache reports its progress faithfully and creates things once,
 * and that asset names can serve as keys within their kind.
 */
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Tests.Content;

public class ContentCacheTests
{
    [Fact]
    public void Warm_makes_everything_step_by_step_with_rising_progress()
    {
        // ToList runs the warming to its end and keeps one progress value per step, so the number
        // of values must equal StepCount.
        var progress = ContentCache.Warm().ToList();
        // the fixed textures, models and sounds, and what a level's build asks for besides (guns, icons, voices...)
        Assert.True(ContentCache.StepCount > Textures.All.Count + Models.All.Count + Sounds.All.Count + GunModels.All.Count);
        Assert.Equal(ContentCache.StepCount, progress.Count);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1]);
        Assert.True(progress[0] > 0f);
        Assert.Equal(1f, progress[^1]);

        // Warming again hands out the same instances.
        var before = Textures.All.Select(e => (object)e.Get()).Concat(Sounds.All.Select(e => e.Get())).ToList();
        ContentCache.WarmAll();
        var after = Textures.All.Select(e => (object)e.Get()).Concat(Sounds.All.Select(e => e.Get())).ToList();
        Assert.Equal(before.Count, after.Count);
        // Both lists follow the same order of entries, so equal indexes mean the same asset, and
        // Same demands the very same object, not an equal copy.
        for (int i = 0; i < before.Count; i++) Assert.Same(before[i], after[i]);
    }

    [Fact]
    public void Asset_names_are_unique_within_each_kind()
    {
        // Distinct drops repeats, so the counts match only if no name occurs twice. A texture and
        // a sound may still share a name.
        Assert.Equal(Textures.All.Count, Textures.All.Select(e => e.Name).Distinct().Count());
        Assert.Equal(Models.All.Count, Models.All.Select(e => e.Name).Distinct().Count());
        Assert.Equal(Sounds.All.Count, Sounds.All.Select(e => e.Name).Distinct().Count());
    }
}
