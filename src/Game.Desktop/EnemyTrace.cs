using System.Text.Json;
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Desktop;

/// <summary>
/// Writes the run report's soldiers every half second of game time as one JSON line
/// (<c>{"gameTime":…,"frames":…,"enemies":[…],"player":…,"comradeHits":…,"flanks":…}</c>), to follow a fight from
/// outside after it ended: the player as the report gives him, and the level's counts of soldiers' shots that hit a
/// comrade and of turns to flank so far.
/// A file that cannot be written is said once, the run goes on without the trace, and it then fails as an
/// unwritable report does.
/// </summary>
public sealed class EnemyTrace : IDisposable
{
    public const double Interval = 0.5;

    private readonly string _path;
    private readonly Log _log;
    private StreamWriter? _writer;
    private double _next;
    private bool _failed;

    public EnemyTrace(string path, Log log)
    {
        _path = path;
        _log = log;
    }

    public bool Failed => _failed;

    public sealed record Line(double gameTime, long frames, List<RunReport.Enemy>? enemies, RunReport.Player? player, int comradeHits, int flanks);

    /// <summary>Writes a line when the game clock has passed the next half second; <paramref name="player"/> has followed the player this frame.</summary>
    public void Observe(World world, long frames, PlayerWatch player)
    {
        if (_failed || world.Clock.Time < _next) return;
        _next = world.Clock.Time + Interval;
        try
        {
            _writer ??= new StreamWriter(_path, append: false);
            var (comradeHits, flanks) = RunReport.FightCountsOf(world);
            var line = new Line(world.Clock.Time, frames, RunReport.EnemiesOf(world), player.Last, comradeHits, flanks);
            _writer.WriteLine(JsonSerializer.Serialize(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _log.Error($"cannot write the enemy trace {SafeText.Printable(_path)}: {e.Message}; the run goes on without it");
        }
    }

    public void Dispose() => _writer?.Dispose();
}
