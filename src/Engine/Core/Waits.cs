namespace DuskRaid.Engine;

/// <summary>Something a routine can wait on; the routine resumes in the first frame it stops waiting.</summary>
public interface IWait
{
    bool KeepWaiting(World world);
}

/// <summary>Waits a number of seconds of game time (stopped while the time scale is 0).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits until a condition holds; it is checked once a frame.</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public bool KeepWaiting(World world) => !_condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile : IWait
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public bool KeepWaiting(World world) => _condition();
}
