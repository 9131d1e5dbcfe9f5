using DuskRaid.Engine;

namespace DuskRaid.Game.Screens;

#pragma warning disable CS8981 // the game's own lower-case component name
/// <summary>Keeps its object (and what hangs under it) alive across scene loads.</summary>
public sealed class dont : Component
#pragma warning restore CS8981
{
    protected override void OnCreated() => SceneObject.KeepAcrossLoads();
}
