/*
 * Builds a one-panel scene titled with the name given to the constructor, whose only control is a
 * button that loads the main menu through the world's director.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;

namespace DuskRaid.Game.SceneData;

/// <summary>A scene that is in the build list but not built yet: it says so and offers the way back.</summary>
public sealed class PlaceholderScene : ISceneBuilder
{
    public PlaceholderScene(string name) => Name = name;

    public string Name { get; }

    public void Build(World world)
    {
        var canvas = UiFactory.Canvas(world, "Canvas");
        var panel = UiFactory.Panel(canvas.Transform, "Panel");
        panel.Layout.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 300));
        var title = UiFactory.Label(panel.Transform, "Title", Name, UiTheme.TitleSize);
        // Anchors are fractions of the 300-high panel with y running down, so the title fills 15
        // to 135 and the note 135 to 210, which leaves the lowest 90 for the 64-high button.
        title.Layout.SetAnchors(new Vector2(0, 0.05f), new Vector2(1, 0.45f), Vector2.Zero, Vector2.Zero);
        var note = UiFactory.Label(panel.Transform, "Note", "This part of the game is still being built.", UiTheme.BodySize);
        note.Layout.SetAnchors(new Vector2(0, 0.45f), new Vector2(1, 0.7f), Vector2.Zero, Vector2.Zero);
        var back = UiFactory.Button(panel.Transform, "Back", "Main menu", primary: true);
        back.Layout.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(260, 64));
        back.OnClick += () => world.Director.Load(Names.Scene.MainMenu);
    }
}
