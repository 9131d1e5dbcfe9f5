/*
 * Puts the overlay from ControlsPanel.Build on a canvas of its own and adds what a whole scene
 * needs: a way out on Close, focus and back keys, and the click sound.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;

namespace DuskRaid.Game.SceneData;

/// <summary>The controls screen on its own over the menu's backdrop; Close goes to the main menu.</summary>
public sealed class ControlsScene : ISceneBuilder
{
    public string Name => ControlsPanel.ObjectName;

    public void Build(World world)
    {
        var canvas = UiFactory.Canvas(world, "Canvas");
        var root = canvas.Transform;
        MenuKit.Backdrop(root, darken: 0.25f);
        var built = ControlsPanel.Build(root);
        built.Close.OnClick += () => world.Director.Load(Names.Scene.MainMenu);
        // The panel comes back hidden, and here nothing else would open it.
        built.Veil.SetActive(true);

        var keys = world.CreateObject("MenuKeys").AddComponent<FocusNavigator>();
        keys.BackButtons.AddRange(built.BackButtons);
        keys.First = built.First;
        keys.Ring = FocusNavigator.MakeRing(root);
        MenuKit.ClickSound(world);
    }
}
