namespace DuskRaid.Engine.Physics;

/// <summary>
/// Spare pieces of one kind (bodies, colliders, joints, motors) that the physics components took out of the world,
/// kept to be handed out again instead of made anew, so soldiers coming in and falling make no garbage. A piece
/// given back is handed out only after two more fixed steps: the pair lists and events of those steps may still
/// name it. Whoever takes one resets it to new first.
/// </summary>
internal sealed class PhysicsSpares<T> where T : class
{
    private readonly Stack<T> _ready = new();
    private List<T> _leaving = new(), _cooling = new();

    public int ReadyCount => _ready.Count;

    /// <summary>A spare piece, or null when none is ready.</summary>
    public T? Take() => _ready.Count > 0 ? _ready.Pop() : null;

    public void Give(T piece) => _leaving.Add(piece);

    /// <summary>A fixed step ran: what was given back before the step before it is ready now.</summary>
    public void StepDone()
    {
        for (int i = 0; i < _cooling.Count; i++) _ready.Push(_cooling[i]);
        _cooling.Clear();
        (_leaving, _cooling) = (_cooling, _leaving);
    }

    /// <summary>Room to take back <paramref name="count"/> more pieces than are ready now.</summary>
    public void Reserve(int count)
    {
        _ready.EnsureCapacity(_ready.Count + count);
        _leaving.EnsureCapacity(count);
        _cooling.EnsureCapacity(count);
    }

    /// <summary>Makes new spares until <paramref name="count"/> are ready.</summary>
    public void Fill(int count, Func<T> make)
    {
        while (_ready.Count < count) _ready.Push(make());
    }
}
