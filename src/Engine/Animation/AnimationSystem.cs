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

    private readonly Registry<ClipPlayer> _players = new(static p => ref p.SystemSlot);
    private readonly Registry<StateAnimator> _animators = new(static a => ref a.SystemSlot);

    public override int Order => SystemOrder;

    public static AnimationSystem Of(World world) => world.GetSystem<AnimationSystem>();

    /// <summary>Active, enabled players.</summary>
    public int PlayerCount => _players.LiveCount;

    /// <summary>Active, enabled state animators.</summary>
    public int AnimatorCount => _animators.LiveCount;

    internal void Add(ClipPlayer p) => _players.Add(p);

    internal void Remove(ClipPlayer p) => _players.Remove(p);

    internal void Add(StateAnimator a) => _animators.Add(a);

    internal void Remove(StateAnimator a) => _animators.Remove(a);

    protected internal override void OnFrame()
    {
        // Entries added while iterating are run in the same pass; removed ones read as null until compacted after.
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
                World.Failures.Report(a, "animation step", e);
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
                World.Failures.Report(p, "animation step", e);
            }
        }
        _animators.Compact();
        _players.Compact();
    }
}
