using System.Globalization;
using DuskRaid.Engine;

namespace DuskRaid.Desktop;

/// <summary>Frame-time figures of a run for --bench: preallocated, nothing is allocated per frame.</summary>
public sealed class FrameStats
{
    private readonly double[] _ms;
    private int _count;
    private readonly int _warmup;

    public FrameStats(int capacity = 1 << 16, int warmupFrames = 30)
    {
        _ms = new double[capacity];
        _warmup = warmupFrames;
    }

    public double StartupMs { get; set; } = double.NaN;

    /// <summary>Milliseconds from the process start to the first frame of the first scene.</summary>
    public double SceneStartupMs { get; set; } = double.NaN;
    public long AllocatedBytesSteady { get; set; }
    public int SteadyFrames { get; set; }

    /// <summary>The steady frames' bytes up to the frame that decided the level (all of them when nothing was decided).</summary>
    public long AllocatedBytesPlay { get; set; }
    public int PlayFrames { get; set; }

    /// <summary>The types the runtime's allocation samples caught the game thread making in those frames ("Type:samples"
    /// joined by "|", most sampled first; "none"), or null when nothing listened.</summary>
    public string? PlayAllocatingTypes { get; set; }
    private int _seen;

    /// <summary>Each scene change of the run, "Scene:ms" from its request to its first presented frame, joined by "|"
    /// ("none"), or null when nothing timed them.</summary>
    public string? SceneLoads { get; set; }

    private long _draws, _triangles;

    public void Add(double milliseconds, DrawCounts drawn = default)
    {
        // With the default of 30, the first 30 frames leave no trace in the times or the draw
        // sums; frame 31 is the first counted.
        if (_seen++ < _warmup) return;
        if (_count < _ms.Length) _ms[_count++] = milliseconds;
        _draws += drawn.Draws;
        _triangles += drawn.Triangles;
    }

    public int Count => _count;

    public double Percentile(double p)
    {
        if (_count == 0) return double.NaN;
        // Only the filled part is copied; the unused zeros behind it would pull the percentiles
        // down.
        var sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        // Interpolates between the two nearest ranks; p must lie from 0 to 1. For 10, 12, 14 and
        // 20 ms and p = 0.5, idx is 1.5, so the result is halfway between 12 and 14: 13.
        double idx = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(idx), hi = (int)Math.Ceiling(idx);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (idx - lo);
    }

    public string Summary(string scene)
    {
        var inv = CultureInfo.InvariantCulture;
        double median = Percentile(0.5), p95 = Percentile(0.95);
        string alloc = PerFrame(AllocatedBytesSteady, SteadyFrames);
        string play = PerFrame(AllocatedBytesPlay, PlayFrames);
        return string.Create(inv,
            $"BENCH scene={scene} frames={_count} median_ms={median:F2} p95_ms={p95:F2} fps_median={1000 / median:F0} startup_first_frame_ms={StartupMs:F0} startup_scene_frame_ms={SceneStartupMs:F0} managed_bytes_per_frame={alloc} draws_per_frame={(_count > 0 ? _draws / (double)_count : 0):F1} triangles_per_frame={(_count > 0 ? _triangles / (double)_count : 0):F0} play_bytes_per_frame={play} play_allocating_types={PlayAllocatingTypes ?? "n/a"} scene_load_ms={SceneLoads ?? "n/a"}");
    }

    /// <summary>
    /// Zero frames, as in a run too short for steady play, give n/a instead of a division by zero.
    /// </summary>
    private static string PerFrame(long bytes, int frames) =>
        frames > 0 ? (bytes / (double)frames).ToString("F1", CultureInfo.InvariantCulture) : "n/a";
}
