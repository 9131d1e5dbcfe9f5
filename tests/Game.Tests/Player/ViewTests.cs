using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Game.State;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.Player;

/// <summary>Turning the view: yaw on the body, pitch on the recoil camera, aiming, sway, recoil and the cursor.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ViewTests
{
    /// <summary>
    /// One full turn is added or removed at most once before the limits apply: 725 becomes 365 and
    /// is then held at 360, while -400 becomes -40, which already lies within -70 to 70.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(725f, -360f, 360f, 360f)] // wraps once only, then clamps
    [InlineData(80f, -70f, 70f, 70f)]
    [InlineData(-400f, -70f, 70f, -40f)]
    [InlineData(30f, -70f, 70f, 30f)]
    public void ClampAngle_wraps_once_by_a_full_turn_then_clamps(float angle, float min, float max, float expected)
    {
        // The body and the camera have a ClampAngle of their own, so both are held to the same
        // table; a change to one must be made in the other.
        Assert.Equal(expected, playerrotate.ClampAngle(angle, min, max), 4);
        Assert.Equal(expected, camerarotate.ClampAngle(angle, min, max), 4);
    }

    /// <summary>Pitch of the view in degrees, positive up.</summary>
    private static float ViewPitch(PlayerFixture f) =>
        MathF.Asin(Math.Clamp(f.Body.recoilCamera!.Forward.Y, -1f, 1f)) * MathX.Rad2Deg;

    /// <summary>
    /// Two seconds of full stick is far more than the travel needs, so the pitch ends resting
    /// against its limit.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_pitch_stays_within_70_degrees(float stick)
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Controls.SetVirtualAxis("Mouse Y", stick);
        f.Run(2f);

        Assert.InRange(MathF.Abs(f.Pitch.rotationY), 69f, 70.05f); // the idle sway rides on the clamp
        Assert.Equal(MathF.Sign(stick), MathF.Sign(f.Pitch.rotationY));
        // Multiplying by the stick's sign turns the downward case positive, so one range serves
        // both directions.
        Assert.InRange(ViewPitch(f) * stick, 68.5f, 70.1f);
    }

    /// <summary>
    /// A frame of full stick adds 6 degrees: 358 + 6 = 364 wraps to 4, -358 - 6 = -364 wraps to -4,
    /// and 100 simply becomes 106.
    /// </summary>
    [Theory]
    [InlineData(358f, 1f, 4f)]
    [InlineData(-358f, -1f, -4f)]
    [InlineData(100f, 1f, 106f)]
    public void The_yaw_wraps_past_a_full_turn_and_is_otherwise_free(float start, float stick, float expected)
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Yaw.rotationX = start;
        f.Controls.SetVirtualAxis("Mouse X", stick);
        f.Frame();
        Assert.Equal(expected, f.Yaw.rotationX, 3);
        // The stick is released so that the target stays put while the body eases round to it.
        f.Controls.SetVirtualAxis("Mouse X", 0f);
        f.Run(1f);

        var heading = f.Player.Transform.Forward;
        float yaw = MathF.Atan2(heading.X, heading.Z) * MathX.Rad2Deg;
        Assert.Equal(0f, MathX.DeltaAngle(yaw, expected), 1); // the body has turned there
    }

    /// <summary>
    /// The last two values are the degrees a full stick adds per frame and the idle sway, first
    /// while aiming and then without.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, 0f)]
    [InlineData(false, 6f, 0.01f)]
    public void Aiming_lowers_the_look_sensitivity_on_both_axes_and_stills_the_sway(bool aim, float sensitivity, float sway)
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Hold("Aim", aim);
        f.Frame();
        Assert.Equal(sensitivity, f.Yaw.sensitivityX);
        Assert.Equal(sensitivity, f.Pitch.sensitivityY);
        Assert.Equal(sway, f.Pitch.idleSway);

        float pitch = f.Pitch.rotationY;
        f.Run(1f);
        Assert.Equal(!aim, MathF.Abs(f.Pitch.rotationY - pitch) > 0.05f); // the sway moves the view only when not aiming

        float yaw = f.Yaw.rotationX;
        f.Controls.SetVirtualAxis("Mouse X", 1f);
        f.Frame();
        Assert.Equal(sensitivity, f.Yaw.rotationX - yaw, 3);
    }

    [Fact]
    public void A_recoil_of_3_at_60_frames_a_second_raises_the_pitch_a_tenth_of_a_degree_per_shot()
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Hold("Aim"); // no sway
        f.Frame();
        var camera = f.Body.recoilCamera!.SceneObject;
        float before = f.Pitch.rotationY;

        for (int shot = 1; shot <= 5; shot++)
        {
            // The message acts at once: the pitch is checked before the next frame runs, and five
            // shots add up to 0.5 degrees.
            camera.Send("dorecoil", 3f);
            Assert.Equal(before + 0.1f * shot, f.Pitch.rotationY, 4);
            f.Frame();
        }
        // A second later the rise is still there, so the recoil is not taken back, and the camera
        // itself has caught up with it.
        f.Run(1f);
        Assert.Equal(before + 0.5f, f.Pitch.rotationY, 3);
        Assert.Equal(before + 0.5f, ViewPitch(f), 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    public void Each_press_of_Escape_flips_the_view_stop_once_however_long_it_is_held(int heldFrames)
    {
        using var f = new PlayerFixture();
        f.Settle();
        Assert.True(f.Input.CursorLocked);

        var trace = new List<bool>();
        for (int press = 0; press < 2; press++)
        {
            // The hold ends half a frame early, clear of a frame boundary where rounding could
            // change its length. For 3 frames the key is down for 2.5 frame times, and the two
            // extra frames below let the release register before the next press.
            f.Input.Inject.HoldKey(Key.Escape, PlayerFixture.Dt * (heldFrames - 0.5f));
            for (int i = 0; i < heldFrames + 2; i++) f.Frame();
            trace.Add(f.Yaw.stop);
            Assert.Equal(f.Yaw.stop, f.Pitch.stop);
            Assert.Equal(!f.Yaw.stop, f.Input.CursorLocked);
        }
        Assert.Equal([true, false], trace); // released by the first press, captured again by the second

        GameManager.Instance.GameStatusOn = 1; // a pause menu: the pointer is free for it
        f.Frame();
        Assert.False(f.Input.CursorLocked);
    }

    /// <summary>Moves the mouse by this many pixels during the next frame.</summary>
    private static void Mouse(PlayerFixture f, float x, float y) =>
        f.Input.Inject.MovePointer(new System.Numerics.Vector2(x / 1280f, y / 720f));

    /// <summary>
    /// Heading in degrees from -180 to 180, with 0 along +Z and 90 along +X. It jumps at half a
    /// turn, so callers compare headings through DeltaAngle.
    /// </summary>
    private static float BodyYaw(PlayerFixture f)
    {
        var heading = f.Player.Transform.Forward;
        return MathF.Atan2(heading.X, heading.Z) * MathX.Rad2Deg;
    }

    /// <summary>
    /// Degrees are pixels times the preference, scaled by 2/6 while aiming: 100 x 0.1 = 10, 90 x
    /// 0.1 / 3 = 3, and -40 x 0.25 = -10.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 100f, 10f)]
    [InlineData(true, 0.1f, 90f, 3f)]   // aiming turns a third as far (2 against 6)
    [InlineData(false, 0.25f, -40f, -10f)] // the saved preference
    public void The_mouse_turns_the_view_by_its_sensitivity_within_the_frame(bool aim, float perPixel, float pixels, float degrees)
    {
        using var f = new PlayerFixture();
        f.Preferences.SetFloat(ViewTurn.MouseSensitivityKey, perPixel);
        f.World.Director.LoadImmediately("NightP5"); // the view reads the preference when it starts
        f.Settle();
        f.Hold("Aim", aim);
        f.Frame();
        float yaw = BodyYaw(f), pitch = ViewPitch(f);

        Mouse(f, pixels, 0f);
        f.Frame();
        // Unlike the stick, the mouse has its whole effect in the frame it moves, with no easing
        // left over.
        Assert.Equal(degrees, MathX.DeltaAngle(yaw, BodyYaw(f)), 2);

        Mouse(f, 0f, -pixels); // the pointer up the screen looks up
        f.Frame();
        Assert.Equal(degrees, ViewPitch(f) - pitch, 1);

        f.Run(1f); // and nothing is still to come
        Assert.Equal(degrees, MathX.DeltaAngle(yaw, BodyYaw(f)), 2);
    }

    [Theory]
    [InlineData(0.01f, 0.01f)]
    [InlineData(1f, 1f)]
    [InlineData(1e30f, ViewTurn.DefaultMouseSensitivity)]  // a flick of the wrist would spin the view for hours
    [InlineData(1e-45f, ViewTurn.DefaultMouseSensitivity)] // no mouse moves far enough to turn at all
    [InlineData(0.005f, ViewTurn.DefaultMouseSensitivity)]
    [InlineData(1.5f, ViewTurn.DefaultMouseSensitivity)]
    [InlineData(-0.1f, ViewTurn.DefaultMouseSensitivity)]
    public void A_saved_mouse_sensitivity_a_mouse_cannot_use_reads_as_the_default_with_one_warning(float saved, float used)
    {
        using var f = new PlayerFixture();
        f.Preferences.SetFloat(ViewTurn.MouseSensitivityKey, saved);
        f.World.Director.LoadImmediately("NightP5"); // both view components read the preference when they start
        f.Frame();
        Assert.Equal(used, f.Yaw.mouseSensitivity);
        Assert.Equal(used, f.Pitch.mouseSensitivity);
        Assert.Equal(saved == used ? 0 : 1, f.Warnings("mouse sensitivity"));
    }

    [Fact]
    public void The_look_stick_still_eases_in_at_six_degrees_a_frame()
    {
        using var f = new PlayerFixture();
        f.Settle();
        float yaw = BodyYaw(f);
        f.Controls.SetVirtualAxis("Mouse X", 1f);
        f.Frame();
        f.Controls.SetVirtualAxis("Mouse X", 0f);
        // The target takes the full 6 degrees at once; the body covers only part of them in this
        // frame and the rest during the run below.
        Assert.Equal(6f, f.Yaw.rotationX, 3);
        float first = MathX.DeltaAngle(yaw, BodyYaw(f));
        Assert.InRange(first, 0.5f, 5f); // part of the way in the first frame
        f.Run(1f);
        Assert.Equal(6f, MathX.DeltaAngle(yaw, BodyYaw(f)), 1);
    }

    [Fact]
    public void The_view_heading_is_the_walking_heading()
    {
        // A yaw of -90 faces -X, so pushing the stick forward must give a velocity along -X and
        // none along Z.
        using var f = new PlayerFixture(yaw: -90f);
        f.Settle();
        f.Stick(0f, 1f);
        f.Run(0.5f);
        var v = f.Mover.Velocity;
        Assert.Equal(-4f, v.X, 2);
        Assert.Equal(0f, v.Z, 2);
        Assert.Equal(-Vector3.UnitX.X, f.Body.forward.X, 3);
    }
}
