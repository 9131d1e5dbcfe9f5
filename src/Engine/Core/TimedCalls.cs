/*
 * Keeps pending calls in one list and runs the due ones from Update, by the world clock. Schedule
 * fills a pooled record and appends it, while Cancel only flags records. Update alone takes
 * records out of the list, after its calls have run, and returns them to the pool.
 */
namespace DuskRaid.Engine;

internal sealed class TimedCall
{
    public Component Owner = null!;
    public string Operation = "";
    public Action<Component> Invoker = null!;
    public double DueAt;
    public float Rate; // below 0: once
    public bool Cancelled;
}

/// <summary>Timed and repeated calls of a component's operations by name, in game time.</summary>
internal sealed class TimedCallScheduler
{
    private readonly World _world;
    private readonly List<TimedCall> _calls = new();
    private readonly Stack<TimedCall> _free = new();
    private const int MaxCatchUpCalls = 10;

    public TimedCallScheduler(World world) => _world = world;

    public int Count => _calls.Count;

    /// <summary>Keeps <paramref name="count"/> calls ready, so scheduling up to that many at once makes nothing new.</summary>
    public void Reserve(int count)
    {
        _calls.EnsureCapacity(count);
        _free.EnsureCapacity(count);
        while (_free.Count + _calls.Count < count) _free.Push(new TimedCall());
    }

    public void Schedule(Component owner, string operation, float delay, float rate)
    {
        var invoker = Messages.NoArgHandler(owner.GetType(), operation);
        if (invoker == null)
        {
            _world.Log.Warning($"timed call skipped: {owner.GetType().Name} has no operation {operation}");
            return;
        }
        // A zero rate becomes a tiny interval, so time still advances with each repeat, and NaN or
        // infinity becomes a single call.
        if (rate == 0f || !float.IsFinite(rate)) rate = rate == 0f ? 0.0001f : -1f;
        var call = _free.Count > 0 ? _free.Pop() : new TimedCall();
        call.Owner = owner;
        call.Operation = operation;
        call.Invoker = invoker;
        call.DueAt = _world.Clock.Time + Math.Max(0f, delay);
        call.Rate = rate;
        call.Cancelled = false;
        _calls.Add(call);
    }

    public void Cancel(Component owner, string? operation)
    {
        // Flagging leaves the list intact, so an operation may cancel calls while Update is
        // walking it. A null operation cancels all of the owner's calls.
        foreach (var c in _calls)
            if (c.Owner == owner && (operation == null || c.Operation == operation))
                c.Cancelled = true;
    }

    public bool IsPending(Component owner, string operation)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Operation == operation)
                return true;
        return false;
    }

    public void Update()
    {
        double now = _world.Clock.Time;
        // Calls scheduled by an operation during this pass land beyond this count and wait for the
        // next Update.
        int n = _calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            int guard = 0;
            // With DueAt 1.0, rate 0.25 and now 1.6, it runs for 1.0, 1.25 and 1.5 and leaves
            // DueAt at 1.75. After ten runs the remaining backlog waits for the next Update.
            while (!c.Cancelled && c.DueAt <= now && guard++ < MaxCatchUpCalls)
            {
                if (!c.Owner.IsAlive)
                {
                    c.Cancelled = true;
                    break;
                }
                // Settled before the call, so a throwing operation is not retried for the same due
                // time, and a single call no longer counts as pending while it runs.
                if (c.Rate < 0) c.Cancelled = true;
                else c.DueAt += c.Rate;
                try
                {
                    c.Invoker(c.Owner);
                }
                catch (Exception e)
                {
                    _world.Failures.Report(c.Owner, "timed call " + c.Operation, e);
                }
            }
        }
        // Closes the gaps in place, keeping the scheduling order. Freed records drop their owner
        // so the pool does not hold on to components.
        int w = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled) _calls[w++] = c;
            else
            {
                c.Owner = null!;
                c.Invoker = null!;
                _free.Push(c);
            }
        }
        if (w < _calls.Count) _calls.RemoveRange(w, _calls.Count - w);
    }
}
