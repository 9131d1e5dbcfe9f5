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

    /// <summary>The player's body; the first one in the scene when unset.</summary>
    public playercontroller? player;

    /// <summary>Seconds between ticks outside the survival scene.</summary>
    public float interval = DefaultInterval;

    /// <summary>The interval in use, once started.</summary>
    public float Rate { get; private set; }

    protected override void OnStart()
    {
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
        player.InvokeRepeating(nameof(playercontroller.Hunger_timer), rate, rate);
    }

    protected override void OnDestroyed()
    {
        if (player != null && player.IsAlive) player.CancelInvoke(nameof(playercontroller.Hunger_timer));
    }
}
