/*
 * Coroutines built on IEnumerator: a yielded value says what to wait for, and the scheduler
 * resumes the body when that wait is over. Start runs the first segment at once, then Update,
 * called once a frame, resumes the routines whose wait has ended. Both go through Advance, which
 * steps the innermost enumerator and stores the next wait in the Routine. Stopping only marks a
 * routine, so lists being walked stay intact; the next Update drops it from the scheduler's list.
 */
using System.Collections;

namespace DuskRaid.Engine;

/// <summary>A running routine: a sequence of steps that waits across frames.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested enumerators, innermost on top; only the top one is stepped, and the one below resumes
    /// when it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component? Owner;
    internal int WaitKind; // 0 next frame, 1 game time, 2 real time, 3 condition, 4 other routine
    internal double WakeAt;
    internal IWait? Condition;
    internal Routine? Awaited;
    /// <summary>
    /// Frame of the last step, which keeps a routine from being stepped twice in one frame.
    /// </summary>
    internal long LastStepFrame = -1;

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning { get; internal set; }

    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
    }
}

/// <summary>Resumes routines once a frame, after the frame steps.</summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private bool _anyStopped;

    public RoutineScheduler(World world) => _world = world;

    /// <summary>
    /// Includes routines stopped or finished since the last Update.
    /// </summary>
    public int Count => _running.Count;

    /// <summary>Room for <paramref name="count"/> routines running at once.</summary>
    public void Reserve(int count) => _running.EnsureCapacity(count);

    /// <summary>
    /// For an inactive owner the result is a routine that is not running, never null, so yielding
    /// it causes no wait.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"routine not started: {owner} is not active");
            return r;
        }
        r.IsRunning = true;
        r.Stack.Push(body);
        (owner.Routines ??= new List<Routine>()).Add(r);
        _running.Add(r);
        r.LastStepFrame = _world.Clock.FrameCount;
        Advance(r); // the first segment runs at once, up to its first wait
        return r;
    }

    public void StopAll(Component owner)
    {
        if (owner.Routines == null) return;
        foreach (var r in owner.Routines) r.Stop();
        owner.Routines.Clear();
        _anyStopped = true;
    }

    public void Update()
    {
        var clock = _world.Clock;
        long frame = clock.FrameCount;
        // Routines started during this loop are appended past n; they have already run their first
        // segment this frame.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            if (!Ready(r, clock)) continue;
            r.LastStepFrame = frame;
            Advance(r);
        }
        // Drop the finished ones, keeping the order of the rest.
        int w = 0;
        // With A, B, C where B has stopped, C moves to place 1 and the last place is cut off.
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning) _running[w++] = r;
            else r.Owner?.Routines?.Remove(r);
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
        _anyStopped = false;
    }

    /// <summary>
    /// An awaited routine counts as over whether it finished, failed or was stopped.
    /// </summary>
    private bool Ready(Routine r, Clock clock) => r.WaitKind switch
    {
        1 => clock.Time >= r.WakeAt,
        2 => clock.UnscaledTime >= r.WakeAt,
        3 => !r.Condition!.KeepWaiting(_world),
        4 => !r.Awaited!.IsRunning,
        _ => true,
    };

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Stack.Count == 0)
            {
                r.IsRunning = false;
                return;
            }
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failure in a nested enumerator ends the whole routine; the outer bodies do not
                // see the exception.
                _world.Failures.Report(r.Owner!, "routine", e);
                r.Stop();
                return;
            }
            if (!r.IsRunning) return; // stopped from inside
            if (!more)
            {
                r.Stack.Pop();
                continue;
            }
            var clock = _world.Clock;
            switch (top.Current)
            {
                case null:
                    r.WaitKind = 0;
                    return;
                case WaitSeconds s:
                    r.WaitKind = 1;
                    // Counted from the current game time: at 10.0, a wait of 0.5 resumes in the
                    // first Update at 10.5 or later.
                    r.WakeAt = clock.Time + s.Seconds;
                    return;
                case WaitRealSeconds s:
                    r.WaitKind = 2;
                    r.WakeAt = clock.UnscaledTime + s.Seconds;
                    return;
                case IWait w:
                    // A condition already met costs no frame; the body carries on at once.
                    if (!w.KeepWaiting(_world)) continue;
                    r.WaitKind = 3;
                    r.Condition = w;
                    return;
                case IEnumerator nested:
                    // The nested body starts in this same frame, without a wait.
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.WaitKind = 4;
                    r.Awaited = other;
                    return;
                default:
                    r.WaitKind = 0;
                    return;
            }
        }
    }

    public bool AnyStopped => _anyStopped;
}
