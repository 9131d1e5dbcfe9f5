namespace DuskRaid.Engine.Animation;

/// <summary>
/// Moves animation on once per frame, after the components' frame steps, timed calls and routines (so the
/// parameters and plays of this frame are seen) and before the late steps (so cameras and followers see the
/// new pose). State animators decide their transitions first, then the clip players advance and write.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    /// <summary>After the input and the game's own systems of the frame moment, before audio.</summary>
    public const int SystemOrder = 500;

    private readonly List<ClipPlayer?> _players = new();
    private readonly List<StateAnimator?> _animators = new();
    private bool _playersDirty, _animatorsDirty;

    public override int Order => SystemOrder;

    public static AnimationSystem Of(World world) => world.GetSystem<AnimationSystem>();

    /// <summary>Active, enabled players.</summary>
    public int PlayerCount => _players.Count - (_playersDirty ? CountNulls(_players) : 0);

    /// <summary>Active, enabled state animators.</summary>
    public int AnimatorCount => _animators.Count - (_animatorsDirty ? CountNulls(_animators) : 0);

    internal void Add(ClipPlayer p)
    {
        if (p.SystemSlotPlusOne > 0) return;
        _players.Add(p);
        p.SystemSlotPlusOne = _players.Count;
    }

    internal void Remove(ClipPlayer p)
    {
        int i = p.SystemSlotPlusOne - 1;
        if (i < 0) return;
        p.SystemSlotPlusOne = 0;
        if (i < _players.Count && ReferenceEquals(_players[i], p))
        {
            _players[i] = null;
            _playersDirty = true;
        }
    }

    internal void Add(StateAnimator a)
    {
        if (a.SystemSlotPlusOne > 0) return;
        _animators.Add(a);
        a.SystemSlotPlusOne = _animators.Count;
    }

    internal void Remove(StateAnimator a)
    {
        int i = a.SystemSlotPlusOne - 1;
        if (i < 0) return;
        a.SystemSlotPlusOne = 0;
        if (i < _animators.Count && ReferenceEquals(_animators[i], a))
        {
            _animators[i] = null;
            _animatorsDirty = true;
        }
    }

    protected internal override void OnFrame()
    {
        // Entries added while iterating are run in the same pass; removed ones are nulled and compacted after.
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a == null) continue;
            try
            {
                a.Tick();
            }
            catch (Exception e)
            {
                World.Log.Error($"animation step of {a} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        for (int i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            if (p == null) continue;
            try
            {
                p.Tick();
            }
            catch (Exception e)
            {
                World.Log.Error($"animation step of {p} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        if (_animatorsDirty)
        {
            Compact(_animators, static (a, slot) => a.SystemSlotPlusOne = slot);
            _animatorsDirty = false;
        }
        if (_playersDirty)
        {
            Compact(_players, static (p, slot) => p.SystemSlotPlusOne = slot);
            _playersDirty = false;
        }
    }

    private static void Compact<T>(List<T?> list, Action<T, int> setSlot) where T : class
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item == null) continue;
            list[w] = item;
            setSlot(item, ++w);
        }
        list.RemoveRange(w, list.Count - w);
    }

    private static int CountNulls<T>(List<T?> list) where T : class
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == null) n++;
        return n;
    }
}
