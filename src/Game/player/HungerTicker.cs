using DuskRaid.Engine;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Player;

/// <summary>
/// Added by a level scene where hunger runs: calls the player's <see cref="playercontroller.Hunger_timer"/>
/// at a fixed interval of game time, <see cref="interval"/> seconds, or in the survival scene the interval the
/// player worked out for its level (<see cref="playercontroller.hungertimeintervel"/>).
/// </summary>
public sealed class HungerTicker : Component
{
    public const float DefaultInterval = 6f;

    /// <summary>The player's body; when unset, the one in play at each tick (a scene with a rig per character shows one).</summary>
    public playercontroller? player;

    /// <summary>Seconds between ticks outside the survival scene.</summary>
    public float interval = DefaultInterval;

    /// <summary>The interval in use, once started.</summary>
    public float Rate { get; private set; }

    [NotCopied] private bool _followsPlay;

    protected override void OnStart()
    {
        _followsPlay = player == null;
        player ??= World.FindComponent<playercontroller>();
        if (player == null)
        {
            Log.Warning("HungerTicker on " + Name + ": no playercontroller in the scene; hunger does not run");
            return;
        }
        float rate = World.Director.ActiveSceneName == Names.Scene.NightSurvival ? (float)player.hungertimeintervel : interval;
        if (!(rate > 0f) || !float.IsFinite(rate))
        {
            Log.Warning("HungerTicker on " + Name + ": hunger interval " + rate + " is not above 0; "
                + DefaultInterval + " s is used");
            rate = DefaultInterval;
        }
        Rate = rate;
        InvokeRepeating(nameof(Tick), rate, rate);
    }

    /// <summary>One step of hunger for the player in play.</summary>
    public void Tick()
    {
        if (_followsPlay && (player == null || !player.IsAlive || !player.SceneObject.ActiveInHierarchy))
            player = World.FindComponent<playercontroller>() ?? player;
        if (player != null && player.IsAlive && player.SceneObject.ActiveInHierarchy) player.Hunger_timer();
    }
}
