using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Levels;
using DuskRaid.Game.State;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The training level, reached from the main menu: the night compound without soldiers, run by the kill-count
/// controller (which the player's tutorial tip pauses), with one message at a time for moving, looking, running,
/// jumping, crouching, aiming, firing, reloading and throwing a grenade. The controller plays the level numbered -1,
/// whose level bonus is 50 × -1 + 50 = 0 and which is not the night compound, so its win pays nothing and unlocks
/// nothing, however often it is replayed.
/// </summary>
public sealed class TutorialScene : ISceneBuilder
{
    public const int TrainingLevel = -1;

    /// <summary>Each message and the action it waits for, in order.</summary>
    public static readonly (string Text, TutorialAction Action)[] Messages =
    [
        ("Move with W A S D (or the left stick).", TutorialAction.Move),
        ("Look around with the mouse (or the right stick).", TutorialAction.Look),
        ("Hold Left Shift while moving forward to run.", TutorialAction.Run),
        ("Press Space to jump.", TutorialAction.Jump),
        ("Press C to crouch; press it again to stand.", TutorialAction.Crouch),
        ("Hold the right mouse button to aim down the sights.", TutorialAction.Aim),
        ("Click the left mouse button to fire.", TutorialAction.Fire),
        ("Press R to reload.", TutorialAction.Reload),
        ("Press G to throw a grenade. Then you are ready.", TutorialAction.Grenade),
    ];

    public string Name => Names.Scene.Tutorial;

    public IEnumerable<float> Prepare(World world) => new NightP5Scene().Prepare(world);

    public void Build(World world)
    {
        NightP5Scene.BuildMap(world);
        NightP5Scene.BatchStill(world); // the map only: what the levels add switches on and off
        var c = NightP5Mission.Build(world);
        c.currentLevel = TrainingLevel;
        world.FindByName("KillTally")?.SetActive(false);
        Retitle(c.Game_Elements.LevelComplete, "Training done", "You know the drill. The compound waits.");

        var canvas = UiFactory.Canvas(world, "TutorialHUD", 20);
        canvas.Transform.SetParent(c.Transform, false);
        var panel = UiFactory.Panel(canvas.Transform, "MsgPanel", Color(0.9f));
        panel.CatchesPointer = false;
        panel.Layout.Place(MenuKit.TopCenter, new Vector2(0f, 150f), new Vector2(820f, 110f), MenuKit.TopCenter);
        var messages = new SceneObject[Messages.Length];
        for (int i = 0; i < Messages.Length; i++)
        {
            var l = UiFactory.Label(panel.Transform, "Message" + (i + 1), Messages[i].Text, UiTheme.BodySize, TextAlign.Center, UiTheme.Text);
            l.Bold = true;
            l.Wrap = true;
            l.Layout.Stretch(24f, 12f, 24f, 12f);
            l.SceneObject.SetActive(false);
            messages[i] = l.SceneObject;
        }
        panel.SceneObject.SetActive(false);
        var tutorial = canvas.SceneObject.AddComponent<GameTutorial>();
        tutorial.Instruction = messages;
        tutorial.MsgPanel = panel.SceneObject;
        var reader = canvas.SceneObject.AddComponent<TutorialActions>();
        reader.tutorial = tutorial;
        reader.actions = Messages.Select(m => m.Action).ToArray();
    }

    private static Engine.Rendering.Color Color(float alpha) => Engine.Rendering.Color.FromHex(0x12161C, alpha);

    /// <summary>The win panel's heading and text say the training is done.</summary>
    private static void Retitle(SceneObject? veil, string heading, string detail)
    {
        var box = veil?.Transform.Find("Panel");
        if (box?.Find("Heading")?.SceneObject.GetComponent<Label>() is { } h) h.Text = heading;
        if (box?.Find("Detail")?.SceneObject.GetComponent<Label>() is { } d) d.Text = detail;
    }
}
