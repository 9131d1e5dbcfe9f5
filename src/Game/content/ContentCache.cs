namespace DuskRaid.Game.Content;

/// <summary>One named piece of generated content and the call that returns its cached instance.</summary>
public readonly record struct ContentEntry<T>(string Name, Func<T> Get) where T : class;

/// <summary>
/// Entry to all generated content of the game: textures, models and sounds, each made once per process on first
/// use (thread-safe) and shared from then on. <see cref="Warm"/> makes everything ahead of time, one asset per
/// step, so a loading screen can spread the work over frames and show true progress.
/// </summary>
public static class ContentCache
{
    private static readonly Lazy<Func<object>[]> _steps = new(BuildSteps);

    /// <summary>Number of steps <see cref="Warm"/> takes (one per asset).</summary>
    public static int StepCount => _steps.Value.Length;

    /// <summary>
    /// Generates every asset not made yet, one per step, yielding the fraction done (rising, ending at exactly 1).
    /// Assets already made cost nothing, so warming twice is cheap.
    /// </summary>
    public static IEnumerable<float> Warm()
    {
        var steps = _steps.Value;
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i]();
            yield return (float)(i + 1) / steps.Length;
        }
    }

    /// <summary>
    /// Starts making every asset on worker threads and returns at once; whoever needs an asset before its worker is
    /// done waits for that one asset (or makes it). Each asset is made from its own fixed seeds, so the content is
    /// the same whatever order the threads run in.
    /// </summary>
    public static Task StartWarming() =>
        Task.Run(() => Parallel.ForEach(_steps.Value, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, step => step()));

    /// <summary>Generates everything at once (tools, tests).</summary>
    public static void WarmAll()
    {
        foreach (var _ in Warm()) { }
    }

    private static Func<object>[] BuildSteps()
    {
        var list = new List<Func<object>>();
        foreach (var e in Textures.All) list.Add(e.Get);
        foreach (var e in Models.All) list.Add(e.Get);
        foreach (var e in Sounds.All) list.Add(e.Get);
        return list.ToArray();
    }
}
