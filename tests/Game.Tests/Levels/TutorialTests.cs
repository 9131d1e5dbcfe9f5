/*
 * Checks the tutorial first as a lone component in a small harness, then as part of the training
 * level. GameTutorial awaits one message at a time: x is the number of the awaited message,
 * counted from 1, and nextMsg tells that it is up. ShowInstruction with that number takes the
 * message down, and the next follows 3 s later; after the last one the win is reported instead.
 * The level test reaches the same steps through virtual axes and buttons, so it also covers the
 * pause made by the first tip and by the pause menu.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Levels;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>The tutorial sequence on its own and the training level played through its named inputs.</summary>
[Collection(GameStateCollection.Name)]
public class TutorialTests
{
    /// <summary>
    /// The panel and messages are hidden before the first frame, so a message seen later was put up
    /// by the tutorial itself. The caller owns the harness and must dispose of it.
    /// </summary>
    private static (GameHarness H, GameTutorial T, SceneObject[] M) ThreeMessages()
    {
        var h = new GameHarness();
        var o = h.World.CreateObject("Tutorial");
        var t = o.AddComponent<GameTutorial>();
        t.MsgPanel = h.World.CreateObject("MsgPanel");
        t.Instruction = [h.World.CreateObject("M1"), h.World.CreateObject("M2"), h.World.CreateObject("M3")];
        foreach (var m in t.Instruction.Append(t.MsgPanel)) m.SetActive(false);
        return (h, t, t.Instruction);
    }

    /// <summary>
    /// Reads each message's own flag, in message order, so one array shows both which message is up
    /// and that the others are down.
    /// </summary>
    private static bool[] Shown(SceneObject[] m) => m.Select(x => x.ActiveSelf).ToArray();

    [Fact]
    public void Each_message_waits_for_its_own_action_and_the_level_is_won_3_s_after_the_last()
    {
        var (h, t, m) = ThreeMessages();
        using var _ = h;
        h.Frame();
        Assert.Equal((1, true), (t.x, t.nextMsg));
        Assert.Equal([true, false, false], Shown(m));

        t.ShowInstruction(2); // not the awaited message
        Assert.Equal([true, false, false], Shown(m));

        h.Clock.TimeScale = 0f; // the level paused for the message, sound and all
        AudioSystem.Of(h.World).PausedAll = true;
        t.ShowInstruction(1);
        // The accepted action must undo the pause as well as hide the message; otherwise the wait
        // for the next message would stand still with the level.
        Assert.Equal((1f, false), (h.Clock.TimeScale, AudioSystem.Of(h.World).PausedAll));
        Assert.Equal([false, false, false], Shown(m));
        Assert.False(t.MsgPanel!.ActiveSelf);
        t.ShowInstruction(2); // too early: message 2 is not up yet
        // Runs of 2.9 s and 0.2 s bracket the 3 s wait: nothing at 2.9, the message at 3.1. The
        // early call before them must neither shorten the wait nor use up message 2.
        h.Run(2.9f);
        Assert.Equal([false, false, false], Shown(m));
        h.Run(0.2f);
        Assert.Equal([false, true, false], Shown(m));

        t.ShowInstruction(2);
        h.Run(3.1f);
        Assert.Equal([false, false, true], Shown(m));
        t.ShowInstruction(3);
        h.Run(2.9f);
        Assert.Equal(0, h.Count(LogLevel.Info, "scene error")); // no win report yet (no level scene here to take it)
        h.Run(0.2f);
        Assert.Equal(1, h.Count(LogLevel.Info, "scene error"));
    }

    /// <summary>
    /// Covers two kinds of bad set-up: numbers outside the messages 1 to 3, and a tutorial given no
    /// messages at all.
    /// </summary>
    [Fact]
    public void A_tutorial_without_messages_or_a_call_out_of_range_is_logged_once_and_nothing_throws()
    {
        var (h, t, _) = ThreeMessages();
        using (h)
        {
            h.ExpectError("there is no message");
            h.Frame();
            // Both 0 and 9 are out of range. Together they give a single error, and x stays at 1,
            // so the tutorial can still go on.
            t.ShowInstruction(0);
            t.ShowInstruction(9);
            Assert.Equal(1, h.Count(LogLevel.Error, "there is no message"));
            Assert.Equal(1, t.x);
        }

        using var empty = new GameHarness();
        var bare = empty.World.CreateObject("Tutorial").AddComponent<GameTutorial>();
        empty.ExpectError("has no messages");
        empty.Frame();
        // An otherwise valid number must also be harmless when there is no list to look it up in.
        bare.ShowInstruction(1);
        Assert.Equal(1, empty.Count(LogLevel.Error, "has no messages"));
    }

    [Fact]
    public void The_training_level_is_played_through_the_named_inputs_counts_none_under_the_pause_menu_and_pays_nothing()
    {
        using var f = new ScreenFixture();
        f.WriteProgress(level1: 3, coins: 40);
        f.Load(Names.Scene.Tutorial);
        f.Frame();
        var t = f.Find<GameTutorial>();
        var c = f.Find<GameController>();
        var controls = Controls.Of(f.World);
        controls.SetVirtualAxis("Vertical", 1f);
        f.Run(0.5f);
        Assert.Equal(1, t.x); // before the tip has paused the level, nothing counts
        controls.SetVirtualAxis("Vertical", 0f);
        // About 1.2 s have now passed since the first frame, and the tip has stopped the clock;
        // the axis was released first, so the push below is a new action.
        f.Run(0.7f);
        Assert.Equal(0f, f.Clock.TimeScale); // the player's tip paused the level
        Assert.True(AudioSystem.Of(f.World).PausedAll);

        controls.SetVirtualAxis("Vertical", 1f); // the first action works over the paused level
        f.Frames(2);
        controls.SetVirtualAxis("Vertical", 0f);
        Assert.Equal((2, 1f, false), (t.x, f.Clock.TimeScale, AudioSystem.Of(f.World).PausedAll));

        // Message 1 was answered above, so the loop starts at 2. Messages is indexed from 0, hence
        // message - 1, and after each accepted action x stands one past the message.
        for (int message = 2; message <= TutorialScene.Messages.Length; message++)
        {
            f.Run(3.1f);
            Assert.True(t.nextMsg);
            var input = TutorialActions.InputsOf(TutorialScene.Messages[message - 1].Action);
            if (message == 4)
            {
                c.ShowPauseMenu(); // under the pause menu the action does not count
                Press(f, controls, input);
                // The very same press is repeated once the menu is hidden and then counts, which
                // shows that the menu alone held it back.
                Assert.Equal(4, t.x);
                c.HidePauseMenu();
            }
            Press(f, controls, input);
            Assert.Equal(message + 1, t.x);
        }
        f.Run(3.1f);
        Assert.Equal(LevelOutcome.won, c.Outcome);
        f.Run(NightP5Mission.WinDelay + 0.5f);
        // The level and the coins are still the 3 and 40 written at the start, although the
        // outcome is a win.
        Assert.Equal((3, 40), (SaveData.Instance.Level1, SaveData.Instance.Coins));
    }

    /// <summary>
    /// Two names stand for an axis, which is pushed by its last name; otherwise the first name is
    /// pressed as a button. The input is held for two frames so the level can notice it, then
    /// released so it does not answer the next message too.
    /// </summary>
    private static void Press(ScreenFixture f, Controls controls, string[] input)
    {
        if (input.Length == 2)
        {
            controls.SetVirtualAxis(input[^1], 1f);
            f.Frames(2);
            controls.SetVirtualAxis(input[^1], 0f);
        }
        else
        {
            controls.SetVirtualButton(input[0], true);
            f.Frames(2);
            controls.SetVirtualButton(input[0], false);
            // One more frame passes with the button up, so a repeated press starts from a released
            // button.
            f.Frame();
        }
    }
}
