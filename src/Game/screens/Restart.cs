using DuskRaid.Engine;
using DuskRaid.Game.State;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.Screens;

/// <summary>A retry button's target: loads the scene that is running again, from scratch.</summary>
public sealed class Restart : Component
{
    public void again() => World.Director.Load(World.Director.ActiveSceneName);
}
