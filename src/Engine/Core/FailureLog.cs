using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine;

/// <summary>
/// Logs what a component step, routine, timed call or message handler threw. The first failure of a kind
/// (component type and step) is written with the whole exception; repeats of it are counted, and the count
/// is written again at 10, 100, 1000... repeats, so a step that fails every frame is loud once and then
/// stays readable instead of flooding the log.
/// </summary>
public sealed class FailureLog
{
    private readonly Log _log;
    private readonly Dictionary<(Type, string), int> _counts = new();

    internal FailureLog(Log log) => _log = log;

    /// <summary>How many times that step of that component type has failed in this world.</summary>
    public int CountOf(Type componentType, string step) =>
        _counts.TryGetValue((componentType, step), out int n) ? n : 0;

    /// <summary>Records that <paramref name="step"/> of <paramref name="component"/> threw <paramref name="exception"/>.</summary>
    public void Report(Component component, string step, Exception exception) =>
        Report(component.GetType(), component.ToString(), step, exception);

    /// <summary>
    /// Records that <paramref name="step"/> of something that is not a component threw (a scene's build, a click
    /// action): <paramref name="kind"/> and the step are counted together, <paramref name="subject"/> names it
    /// in the first line.
    /// </summary>
    public void Report(Type kind, string subject, string step, Exception exception)
    {
        var key = (kind, step);
        _counts.TryGetValue(key, out int n);
        _counts[key] = ++n;
        if (n == 1)
        {
            _log.Error($"{step} of {subject} failed", exception);
            return;
        }
        if (IsPowerOfTen(n - 1))
            _log.Error($"{step} of {kind.Name} failed again: {n - 1} repeats so far, last {exception.GetType().Name}: {exception.Message}");
    }

    private static bool IsPowerOfTen(int n)
    {
        if (n < 10) return false;
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }
}
