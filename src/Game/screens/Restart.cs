using DuskRaid.Engine;

namespace DuskRaid.Game;

/// <summary>A retry button's target: loads the scene that is running again, from scratch.</summary>
public sealed class Restart : Component
{
    public void again() => World.Scenes.Load(World.Scenes.ActiveSceneName);
}
