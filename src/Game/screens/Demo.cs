using DuskRaid.Engine;

namespace DuskRaid.Game.Screens;

/// <summary>Loads a scene by its position in the build list (menu shortcuts to scenes no screen names).</summary>
public sealed class Demo : Component
{
    /// <summary>Replaces the current scene by the one at <paramref name="index"/>; a position outside the list is logged.</summary>
    public void LoadScene(int index) => World.Director.Load(index);
}
