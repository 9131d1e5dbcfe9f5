namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>One change of a soldier's state: when, from what, to what, and why (a fixed text of the brain's).</summary>
public readonly record struct StateChange(double Time, BrainState From, BrainState To, string Reason);

/// <summary>
/// The last few state changes of one soldier, oldest first, in a ring that overwrites the oldest once full. It
/// is made with the soldier and never grows, so keeping it costs nothing in play.
/// </summary>
public sealed class StateTrace
{
    public const int DefaultCapacity = 16;

    private readonly StateChange[] _ring;
    private int _next;

    public StateTrace(int capacity = DefaultCapacity) => _ring = new StateChange[Math.Max(capacity, 1)];

    public int Capacity => _ring.Length;

    /// <summary>Changes held (at most <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    /// <summary>Changes made since the soldier was created, those overwritten included.</summary>
    public int Total { get; private set; }

    /// <summary>Change <paramref name="i"/>, 0 the oldest still held.</summary>
    public StateChange this[int i]
    {
        get
        {
            if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i));
            int start = Count < _ring.Length ? 0 : _next;
            return _ring[(start + i) % _ring.Length];
        }
    }

    public void Add(in StateChange change)
    {
        _ring[_next] = change;
        _next = (_next + 1) % _ring.Length;
        if (Count < _ring.Length) Count++;
        Total++;
    }
}
