using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace DuskRaid.Desktop;

/// <summary>
/// Names what the game thread allocates during play, from the runtime's own allocation samples: with the garbage
/// collector's events on, the runtime reports the type of the object being allocated about every 100 KB of
/// allocation, on the thread that allocates it. The samples of the game thread between <see cref="Begin"/> and
/// <see cref="End"/> are counted by type; a run long enough to allocate a few hundred kilobytes names its
/// allocators, a shorter one may name nothing. Nothing is made on the game thread while it listens: the runtime
/// writes its samples into its own buffers and hands them over on a thread of its own.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GarbageCollection = (EventKeywords)0x1;
    private const string AllocationTick = "GCAllocationTick";
    /// <summary>A large-object allocation made after the play: its sample, once in, shows every earlier one is in.</summary>
    private const int SentinelBytes = 128 * 1024;
    private static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _samples = new();
    private readonly DateTime _syncUtc;
    private readonly long _syncStamp;
    private long _gameThread = -1;
    private DateTime _from = DateTime.MaxValue, _until = DateTime.MaxValue;
    private bool _sentinelSeen;

    /// <summary>Starts listening; made on the game thread, which it takes for the one whose allocations count.</summary>
    public AllocationSampler()
    {
        // The runtime turns its clock into times the same way, from a pair taken as it starts sending.
        _syncUtc = DateTime.UtcNow;
        _syncStamp = Stopwatch.GetTimestamp();
        GameThreadMark.Source.Here();
    }

    /// <summary>The play being measured starts at this <see cref="Stopwatch"/> time (by default now).</summary>
    public void Begin(long? stamp = null)
    {
        lock (_gate) _from = TimeOf(stamp ?? Stopwatch.GetTimestamp());
    }

    /// <summary>The play being measured ended at this <see cref="Stopwatch"/> time (by default now).</summary>
    public void End(long? stamp = null)
    {
        lock (_gate) _until = TimeOf(stamp ?? Stopwatch.GetTimestamp());
    }

    /// <summary>
    /// After the play: waits until the runtime has handed over its samples, then the sampled types, most sampled first
    /// ("Type:samples" joined by "|"), or "none".
    /// </summary>
    public string AllocatingTypes()
    {
        var sentinel = new byte[SentinelBytes];
        GC.KeepAlive(sentinel);
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < FlushWait)
        {
            lock (_gate)
                if (_sentinelSeen) break;
            Thread.Sleep(5);
        }
        lock (_gate)
        {
            if (!_sentinelSeen) return "unknown";
            if (_samples.Count == 0) return "none";
            var text = new StringBuilder();
            foreach (var (type, n) in _samples.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal))
            {
                if (text.Length > 0) text.Append('|');
                text.Append(type.Replace(" ", "", StringComparison.Ordinal)).Append(':').Append(n.ToString(CultureInfo.InvariantCulture));
            }
            return text.ToString();
        }
    }

    private DateTime TimeOf(long stamp) =>
        _syncUtc + TimeSpan.FromSeconds((stamp - _syncStamp) / (double)Stopwatch.Frequency);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GarbageCollection);
        else if (source.Name == GameThreadMark.SourceName) EnableEvents(source, EventLevel.Informational);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventSource.Name == GameThreadMark.SourceName)
        {
            // Written on the game thread itself, and handed to listeners there.
            Interlocked.Exchange(ref _gameThread, e.OSThreadId);
            return;
        }
        if (e.EventName == null || !e.EventName.StartsWith(AllocationTick, StringComparison.Ordinal)) return;
        if (e.OSThreadId != Interlocked.Read(ref _gameThread)) return;
        lock (_gate)
        {
            if (e.TimeStamp >= _until)
            {
                _sentinelSeen |= _until != DateTime.MaxValue;
                return;
            }
            if (e.TimeStamp < _from) return;
            string type = TypeName(e) ?? "?";
            _samples[type] = _samples.GetValueOrDefault(type) + 1;
        }
    }

    private static string? TypeName(EventWrittenEventArgs e)
    {
        if (e.PayloadNames == null || e.Payload == null) return null;
        int i = e.PayloadNames.IndexOf("TypeName");
        return i >= 0 && i < e.Payload.Count ? e.Payload[i] as string : null;
    }

    /// <summary>An event the game thread writes once, so the listener learns which thread it is.</summary>
    [EventSource(Name = SourceName)]
    private sealed class GameThreadMark : EventSource
    {
        public const string SourceName = "DuskRaid-GameThread";
        public static readonly GameThreadMark Source = new();

        [Event(1)]
        public void Here() => WriteEvent(1);
    }
}
