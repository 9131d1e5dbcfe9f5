using System.Reflection;

namespace DuskRaid.Engine;

// The world's step that readies a level's play while it starts.
public sealed partial class World
{
    /// <summary>Room kept in the queues of one frame (starts, destructions) and the spare timed calls and routines.</summary>
    public const int ReservedPerFrame = 256;

    /// <summary>
    /// Makes room now, while a level starts, for what its objects will bring in play: every component, switched on or
    /// off, is asked to make its pools and buffers (<see cref="Component"/>'s reserve step), the frame step lists and
    /// each system's lists get a place for every component that could join them, and the frame's queues, timed calls
    /// and routines get spares. Switching on the level's spare soldiers, kits and pieces then adds to lists that are
    /// already large enough. Nothing that plays changes: no step runs and nothing is drawn from the random source.
    /// </summary>
    public void ReserveAhead()
    {
        var all = new List<Component>(_objects.Count * 2);
        int frame = 0, late = 0, fixedSteps = 0;
        for (int i = 0; i < _objects.Count; i++)
        {
            var comps = _objects[i].Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (c.State == ComponentState.Destroyed) continue;
                all.Add(c);
                var o = StepsOf(c.GetType());
                if (o.Frame) frame++;
                if (o.Late) late++;
                if (o.Fixed) fixedSteps++;
                try
                {
                    c.RunReserve();
                }
                catch (Exception e)
                {
                    Failures.Report(c, "reserve step", e);
                }
            }
        }
        _frame.Reserve(frame);
        _late.Reserve(late);
        _fixed.Reserve(fixedSteps);
        _pendingStart.EnsureCapacity(ReservedPerFrame);
        _deferred.EnsureCapacity(ReservedPerFrame);
        _destroyQueue.EnsureCapacity(ReservedPerFrame);
        _componentDestroyQueue.EnsureCapacity(ReservedPerFrame);
        _delayedDestroys.EnsureCapacity(ReservedPerFrame);
        TimedCalls.Reserve(ReservedPerFrame);
        Routines.Reserve(ReservedPerFrame);
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnReserve(all);
        MeetCasts(all);
    }

    /// <summary>
    /// Asks of a component of every kind whether it is of each kind, base class and interface of the level. The runtime
    /// remembers such answers in a table of its own that it enlarges, up to a limit, on whichever thread asks a question
    /// it has not met when the table is full: in play that would be any frame's lookup of a component. Asked here, the
    /// table is at its limit before play.
    /// </summary>
    private static void MeetCasts(List<Component> all)
    {
        var samples = new Dictionary<Type, Component>();
        foreach (var c in all) samples.TryAdd(c.GetType(), c);
        var kinds = new HashSet<Type>();
        foreach (var type in samples.Keys)
        {
            for (var t = type; t != null && t != typeof(object); t = t.BaseType) kinds.Add(t);
            foreach (var i in type.GetInterfaces()) kinds.Add(i);
        }
        var isOf = typeof(World).GetMethod(nameof(IsOf), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var kind in kinds)
        {
            if (kind.ContainsGenericParameters) continue;
            var ask = isOf.MakeGenericMethod(kind).CreateDelegate<Func<object, bool>>();
            foreach (var c in samples.Values) ask(c);
        }
    }

    private static bool IsOf<T>(object o) where T : class => o is T;
}
