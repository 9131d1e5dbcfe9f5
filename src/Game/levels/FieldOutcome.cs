using System.Collections;
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Levels;

/// <summary>
/// The night map's outcome for as long as it runs without its mission controller: it takes the level's end
/// report, closes the level to further reports, and after a moment shows a panel with the result and the
/// ways on (retry, main menu). The mission controller takes this place when it joins the map.
/// </summary>
[LevelController(Names.Scene.NightP5)]
public sealed class FieldOutcome : Component, ILevelOutcome
{
    /// <summary>Seconds between the report and the panel (the death fade plays first).</summary>
    public float PanelDelay = 0.6f;

    /// <summary>What the loss panel says, by the reason index of the report (<see cref="LossReason"/>).</summary>
    public string[] LossTexts = [WoundsText, HungerText];

    public const string WoundsText = "Your wounds were too many: you fell in the compound. Try again?";
    public const string HungerText = "Hunger wore you down: you collapsed in the compound. Try again?";
    /// <summary>Said for a reason index the level has no text for.</summary>
    public const string LostText = "The compound held. Try again?";
    public const string WonText = "The compound is yours.";

    public SceneObject? Panel;
    public Label? Heading;
    public Label? Detail;
    public int LastReason = -1;
    public bool Finished;

    /// <summary>As every level's controller does when its scene starts: the level runs, unpaused, undecided.</summary>
    protected override void OnStart()
    {
        var gm = GameManager.Instance;
        gm.GameStatus = null;
        gm.GameStatusOn = 0;
        gm.levelend = false;
        Clock.TimeScale = 1f;
    }

    public void OnLevelCheck(int reasonIndex) => LastReason = reasonIndex;

    public void onFinish()
    {
        if (Finished) return;
        Finished = true;
        var gm = GameManager.Instance;
        gm.GameStatusOn = 1;
        gm.levelend = true;
        StartRoutine(ShowPanel(gm.IsLost));
    }

    private IEnumerator ShowPanel(bool lost)
    {
        yield return new WaitRealSeconds(PanelDelay);
        if (Heading != null) Heading.Text = lost ? "Mission failed" : "Mission complete";
        if (Detail != null) Detail.Text = lost ? LossText(LastReason) : WonText;
        var audio = GetComponent<AudioSource>();
        if (audio != null) audio.PlayOneShot(lost ? Sounds.LoseSting : Sounds.WinSting, 1f);
        World.GetSystem<InputSystem>().CursorLocked = false;
        Panel?.SetActive(true);
    }

    /// <summary>The loss panel's text for a reason index.</summary>
    public string LossText(int reasonIndex) =>
        LossTexts != null && reasonIndex >= 0 && reasonIndex < LossTexts.Length && !string.IsNullOrEmpty(LossTexts[reasonIndex])
            ? LossTexts[reasonIndex]
            : LostText;

    public void Retry()
    {
        GameManager.Instance.GameStatusOn = 0;
        World.Director.Load(World.Director.ActiveSceneName);
    }

    public void ToMainMenu()
    {
        GameManager.Instance.GameStatusOn = 0;
        SceneNames.Load(World, Scenes.MainMenu, nameof(FieldOutcome));
    }

    /// <summary>Puts the outcome and its hidden panel on the level's controller object.</summary>
    public static FieldOutcome AddTo(SceneObject controllerObject)
    {
        var world = controllerObject.World;
        var outcome = controllerObject.AddComponent<FieldOutcome>();
        var sound = controllerObject.AddComponent<AudioSource>();
        sound.IgnoresGlobalPause = true;

        var canvas = UiFactory.Canvas(world, "OutcomeCanvas", sortOrder: 50);
        canvas.Transform.SetParent(controllerObject.Transform, false);
        var panel = MenuKit.Modal(canvas.Transform, "OutcomePanel", "Mission", new Vector2(640f, 340f));
        outcome.Heading = panel.Transform.Find("Heading")?.SceneObject.GetComponent<Label>();
        outcome.Detail = MenuKit.Body(panel.Transform, "Detail", "", 104f, 200f);
        var retry = MenuKit.Button(panel.Transform, "Retry", "Retry", MenuKit.BottomCenter, new Vector2(-150f, -70f),
            new Vector2(260f, 72f), primary: true);
        retry.AddAction(UiAction.Call(outcome, nameof(Retry)));
        var menu = MenuKit.Button(panel.Transform, "MainMenu", "Main menu", MenuKit.BottomCenter, new Vector2(150f, -70f),
            new Vector2(260f, 72f));
        menu.AddAction(UiAction.Call(outcome, nameof(ToMainMenu)));
        outcome.Panel = panel.Transform.Parent!.SceneObject;
        outcome.Panel.SetActive(false);
        return outcome;
    }
}
