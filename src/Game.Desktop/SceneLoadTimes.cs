using System.Diagnostics;
using System.Globalization;
using DuskRaid.Engine;

namespace DuskRaid.Desktop;

/// <summary>
/// Times each scene change from the moment it is asked for (a button, a script, the host's first scene) to the first
/// frame of that scene on screen. A request replaced by another before its scene came is not counted.
/// </summary>
public sealed class SceneLoadTimes : IDisposable
{
    private readonly SceneDirector _director;
    private readonly List<(string Scene, double Ms)> _times = new();
    private string? _asked;
    private long _askedAt;
    private int _loadsWhenAsked;

    public SceneLoadTimes(SceneDirector director)
    {
        _director = director;
        _director.SceneRequested += OnRequested;
    }

    /// <summary>Each scene that came, in order, with the milliseconds from its request to its first presented frame.</summary>
    public IReadOnlyList<(string Scene, double Ms)> Times => _times;

    private void OnRequested(string scene)
    {
        _asked = scene;
        _askedAt = Stopwatch.GetTimestamp();
        _loadsWhenAsked = _director.LoadCount;
    }

    /// <summary>Called once a frame has been presented.</summary>
    public void Presented()
    {
        if (_asked == null || _director.LoadCount == _loadsWhenAsked) return;
        if (_director.ActiveSceneName == _asked) _times.Add((_asked, Stopwatch.GetElapsedTime(_askedAt).TotalMilliseconds));
        _asked = null;
    }

    /// <summary>"Scene:ms" joined by "|", or "none".</summary>
    public string Summary()
    {
        if (_times.Count == 0) return "none";
        return string.Join("|", _times.Select(t => t.Scene + ":" + t.Ms.ToString("F0", CultureInfo.InvariantCulture)));
    }

    public void Dispose() => _director.SceneRequested -= OnRequested;
}
