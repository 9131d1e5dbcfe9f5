using DuskRaid.Desktop;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>The bench's allocation sampler names what the game thread makes while play is measured, and nothing else.</summary>
public class AllocationSamplerTests
{
    private sealed class Before { public long A = 1, B = 2, C = 3; }
    private sealed class During { public long A = 1, B = 2, C = 3; }
    private sealed class OnAnotherThread { public long A = 1, B = 2, C = 3; }
    private sealed class After { public long A = 1, B = 2, C = 3; }

    /// <summary>About 1.5 MB of one small type, kept alive so none of it can stay on the stack.</summary>
    private static object[] Make<T>() where T : new()
    {
        var kept = new object[40_000];
        for (int i = 0; i < kept.Length; i++) kept[i] = new T();
        return kept;
    }

    [Fact]
    public void Only_the_game_threads_allocations_inside_the_measured_play_are_named()
    {
        using var sampler = new AllocationSampler();
        GC.KeepAlive(Make<Before>());
        sampler.Begin();
        GC.KeepAlive(Make<During>());
        var other = new Thread(() => GC.KeepAlive(Make<OnAnotherThread>()));
        other.Start();
        other.Join();
        sampler.End();
        GC.KeepAlive(Make<After>());

        string types = sampler.AllocatingTypes();
        Assert.Contains(nameof(During) + ":", types);
        Assert.DoesNotContain(nameof(Before), types);
        Assert.DoesNotContain(nameof(OnAnotherThread), types);
        Assert.DoesNotContain(nameof(After), types);
    }
}
