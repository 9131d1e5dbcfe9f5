/*
 * Builds a placeholder screen with a single way out: a panel with a title, a message and one
 * button that loads the level selection. The same button serves pointer, initial focus and back
 * handling, so every route leads to the same click handler.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.SceneData;

/// <summary>The western town's place in the build list until the town is built: it says it is coming and leads back.</summary>
public sealed class WesternComingScene : ISceneBuilder
{
    public const string Text = "The western town is still being built. Its missions are coming soon.";

    public string Name => nameof(Scenes.Western);

    public void Build(World world)
    {
        var canvas = UiFactory.Canvas(world, "Canvas");
        var root = canvas.Transform;
        MenuKit.Backdrop(root, darken: 0.3f);
        var panel = UiFactory.Panel(root, "Panel", UiTheme.PanelStrong);
        panel.Layout.Place(MenuKit.Center, Vector2.Zero, new Vector2(760f, 320f), MenuKit.Center);
        var title = UiFactory.Label(panel.Transform, "Title", "Western town", UiTheme.HeadingSize, TextAlign.Center, UiTheme.Accent);
        title.Bold = true;
        // Spans the panel's width less 32 at each side and is 84 - 24 = 60 high.
        title.Layout.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(32f, 24f), new Vector2(-32f, 84f));
        MenuKit.Body(panel.Transform, "Text", Text, 100f, 190f);
        var back = MenuKit.Button(panel.Transform, "Back", "Back to missions", MenuKit.BottomCenter, new Vector2(0f, -56f),
            new Vector2(360f, 76f), primary: true);
        // The lambda captures world and loads only when the button is clicked, not while the scene
        // is being built.
        back.OnClick += () => world.Director.Load(Names.Scene.LevelSelection);
        var keys = world.CreateObject("MenuKeys").AddComponent<FocusNavigator>();
        keys.BackButtons.Add(back);
        keys.First = back;
        // Built from root after the button has been added under it; a control added later would
        // come after this call.
        keys.Ring = FocusNavigator.MakeRing(root);
        MenuKit.ClickSound(world);
    }
}
