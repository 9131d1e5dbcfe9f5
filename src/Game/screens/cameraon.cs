using DuskRaid.Engine;
using DuskRaid.Engine.Kits.ScreenEffects;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Screens;

#pragma warning disable CS8981 // the game's own lower-case component name
/// <summary>Opens its scene with a short blur of the main camera's picture.</summary>
public sealed class cameraon : Component
#pragma warning restore CS8981
{
    public const float BlurSeconds = 1.2f;

    // At the scene's start rather than on creation, so that a camera built later in the same scene is there.
    protected override void OnStart()
    {
        ScreenEffects effects = World.GetSystem<ScreenEffects>();
        if (effects.Camera == null)
            effects.Camera = World.GetSystem<RenderSystem>().MainCamera;
        effects.Blur(BlurSeconds);
    }
}
