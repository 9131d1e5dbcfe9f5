using System.Collections;
using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// A tutorial level: its messages one at a time over a panel, each waiting for the player to do what it asks
/// (<see cref="ShowInstruction"/> with the message's number); 3 s after each action the next message comes up, and 3 s
/// after the last one's the level is won. The action lets game time and sound run again, so a message shown over a
/// paused level still leads on.
/// </summary>
public sealed class GameTutorial : Component
{
    /// <summary>Seconds from an action to the next message (or the win).</summary>
    public const float NextDelay = 3f;

    /// <summary>The messages, in order.</summary>
    public SceneObject[] Instruction = [];
    /// <summary>The panel behind the messages.</summary>
    public SceneObject? MsgPanel;
    /// <summary>True while a message is shown and waits for its action.</summary>
    public bool nextMsg;
    /// <summary>Number (from 1) of the message whose action is awaited.</summary>
    public int x;

    [NotCopied] private bool _warnedEmpty, _warnedCount;

    protected override void OnStart()
    {
        if (Instruction.Length == 0)
        {
            WarnEmpty();
            return;
        }
        MsgPanel?.SetActive(true);
        Instruction[0]?.SetActive(true);
        nextMsg = true;
        x += 1;
    }

    /// <summary>The action of message <paramref name="count"/> was done: it goes, and the next follows 3 s later.
    /// Any call but the awaited message's is ignored.</summary>
    public void ShowInstruction(int count)
    {
        if (count < 1 || count > Instruction.Length)
        {
            if (Instruction.Length == 0) WarnEmpty();
            else if (!_warnedCount)
            {
                _warnedCount = true;
                Log.Error("GameTutorial on " + Name + ": there is no message " + count.ToString(CultureInfo.InvariantCulture) + " of "
                    + Instruction.Length.ToString(CultureInfo.InvariantCulture) + "; the call is ignored");
            }
            return;
        }
        if (!nextMsg || x != count) return;
        x = count + 1;
        Clock.TimeScale = 1f;
        // the level may have been paused for the message: its sound comes back with its time
        AudioSystem.Of(World).PausedAll = false;
        MsgPanel?.SetActive(false);
        Instruction[count - 1]?.SetActive(false);
        nextMsg = false;
        StartRoutine(ShowNextMsg(count));
    }

    /// <summary>After 3 s: the win after the last message, otherwise message <paramref name="x"/> + 1.</summary>
    public IEnumerator ShowNextMsg(int x)
    {
        yield return new WaitSeconds(NextDelay);
        if (x == Instruction.Length)
        {
            GameManager.Instance.TaskComplete();
            yield break;
        }
        MsgPanel?.SetActive(true);
        Instruction[x]?.SetActive(true);
        nextMsg = true;
    }

    private void WarnEmpty()
    {
        if (_warnedEmpty) return;
        _warnedEmpty = true;
        Log.Error("GameTutorial on " + Name + ": the tutorial has no messages; it waits for nothing and never ends by itself");
    }
}
