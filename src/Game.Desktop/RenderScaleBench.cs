using System.Globalization;
using System.Text;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Desktop;

/// <summary>
/// --render-scales: one run takes turns at each render scale, <see cref="BlockFrames"/> frames at a time, so every
/// scale draws the same stretch of play, and the frame times of each are kept apart (the first frames of each turn,
/// which make the new picture, left out).
/// </summary>
public sealed class RenderScaleBench
{
    public const int BlockFrames = 60;
    private const int SettleFrames = 3;

    private readonly float[] _scales;
    private readonly FrameStats[] _stats;

    public RenderScaleBench(float[] scales)
    {
        _scales = scales;
        _stats = scales.Select(_ => new FrameStats(warmupFrames: 0)).ToArray();
    }

    private int Turn(long frame) => (int)(frame / BlockFrames % _scales.Length);

    /// <summary>Sets the scale of the frame about to run (for this run only; the setting is not changed).</summary>
    public void Before(World world, long frame) => DisplaySettings.Of(world).RenderScale = _scales[Turn(frame)];

    /// <summary>Keeps the frame's time under its scale once the run is past its warm-up.</summary>
    public void After(long frame, double milliseconds)
    {
        if (frame < BlockFrames || frame % BlockFrames < SettleFrames) return;
        _stats[Turn(frame)].Add(milliseconds);
    }

    /// <summary>One line a scale: "BENCH render_scale=0.5 frames=.. median_ms=.. p95_ms=..".</summary>
    public string Summary()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < _scales.Length; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"BENCH render_scale={_scales[i]} frames={_stats[i].Count} median_ms={_stats[i].Percentile(0.5):F2} p95_ms={_stats[i].Percentile(0.95):F2}"));
        }
        return sb.ToString();
    }
}
