using DuskRaid.Engine;

namespace DuskRaid.Game.Screens;

/// <summary>A retry button's target: loads the scene that is running again, from scratch.</summary>
public sealed class Restart : Component
{
    public void again() => World.Director.Load(World.Director.ActiveSceneName);
}
