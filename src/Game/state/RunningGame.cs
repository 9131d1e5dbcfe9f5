using DuskRaid.Engine;

namespace DuskRaid.Game.State;

/// <summary>
/// The world the game runs in, as the host that owns it (the desktop host, a test's harness) attached it.
/// It is process-wide for the same reason <see cref="GameManager"/> is: the game state's routing and the
/// progress file's static operations have no world of their own to ask, so they reach the active scene and
/// the data folder through the host's world. Nothing sets it implicitly: a world that is only stepped is not
/// the running game.
/// </summary>
public static class RunningGame
{
    private static World? _world;

    /// <summary>The world of the running game, or null before a host attached one.</summary>
    public static World? World => _world;

    /// <summary>Makes <paramref name="world"/> the running game's world until the result is disposed, which
    /// puts back the one attached before.</summary>
    public static IDisposable Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World? previous = _world;
        _world = world;
        return new Detach(world, previous);
    }

    private sealed class Detach(World attached, World? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (ReferenceEquals(_world, attached)) _world = previous;
        }
    }
}
