/*
 * Round-trips an InputFrame through a byte array: Write saves a frame with WriteTo, Read loads the
 * bytes into a second frame with ReadFrom, and the tests compare the two or expect the read to
 * throw. Read begins with a frame that already has a key down, so a ReadFrom that only added to
 * the frame would fail the comparison.
 */
using System.Numerics;
using DuskRaid.Engine.Input;

namespace DuskRaid.Engine.Tests.Input;

/// <summary>A frame written for a recording reads back as the same frame, every key, button, axis and character.</summary>
public class InputFrameRecordTests
{
    private static byte[] Write(InputFrame f)
    {
        using var m = new MemoryStream();
        // Disposing the writer flushes it and closes the stream; ToArray still works on a closed
        // MemoryStream.
        using (var w = new BinaryWriter(m)) f.WriteTo(w);
        return m.ToArray();
    }

    private static InputFrame Read(byte[] bytes)
    {
        var f = new InputFrame();
        f.SetKey(Key.Q, true); // whatever the frame held before is replaced
        using var r = new BinaryReader(new MemoryStream(bytes));
        f.ReadFrom(r);
        return f;
    }

    [Fact]
    public void A_frame_reads_back_whole()
    {
        var f = new InputFrame { MousePosition = new Vector2(640.5f, 12f), MouseDelta = new Vector2(-3.25f, 7f), MouseWheel = -1f, GamepadConnected = true };
        foreach (var k in new[] { Key.A, Key.Escape, Key.F12, Key.KeypadEnter }) f.SetKey(k, true); // the first, middle and last keys
        f.SetMouse(MouseButton.Middle, true);
        f.SetPad(GamepadButton.A, true);
        f.SetPad(GamepadButton.DpadRight, true);
        f.SetAxis(GamepadAxis.LeftY, -0.75f);
        f.SetAxis(GamepadAxis.RightTrigger, 1f);
        // The emoji is a surrogate pair, so this loop adds four chars, and both halves must
        // survive for the text to match.
        foreach (char c in "é\uD83D\uDE00x") f.AddTypedChar(c);

        var back = Read(Write(f));
        foreach (Key k in Enum.GetValues<Key>()) Assert.True(f.IsKeyDown(k) == back.IsKeyDown(k), k.ToString());
        foreach (MouseButton b in Enum.GetValues<MouseButton>()) Assert.Equal(f.IsMouseDown(b), back.IsMouseDown(b));
        foreach (GamepadButton b in Enum.GetValues<GamepadButton>()) Assert.Equal(f.IsPadDown(b), back.IsPadDown(b));
        foreach (GamepadAxis a in Enum.GetValues<GamepadAxis>()) Assert.Equal(f.GetAxis(a), back.GetAxis(a));
        Assert.Equal((f.MousePosition, f.MouseDelta, f.MouseWheel, true), (back.MousePosition, back.MouseDelta, back.MouseWheel, back.GamepadConnected));
        Assert.Equal("é\uD83D\uDE00x", back.TypedText.ToString());
    }

    [Fact]
    public void A_cut_frame_or_too_much_text_is_refused()
    {
        var f = new InputFrame();
        f.AddTypedChar('a');
        byte[] bytes = Write(f);
        // One byte short, the reader runs out of data before the frame is complete.
        Assert.Throws<EndOfStreamException>(() => Read(bytes[..^1]));
        // The sum must stay a constant that fits in a byte, or this does not compile.
        bytes[^3] = InputFrame.MaxTypedChars + 1; // the typed text's length
        Assert.Throws<InvalidDataException>(() => Read(bytes));
    }
}
