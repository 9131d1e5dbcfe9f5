/*
 * Opens the armory with 600 coins and checks what its camera shows. Two tests project world points
 * of the models onto the screen and compare them with the rectangles of the title and the lock
 * plate. The third starts the game in a window, takes a screenshot and measures brightness in the
 * patch where this process projects the first character's face. EyesOf supplies the face points by
 * picking head vertices of one colour, so the tests depend on the mesh's colours as well as its
 * shape.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Tests.EndToEnd;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>What the armory's stage shows: characters facing the player with faces, and guns not bought dimmed
/// under their plate.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ArmoryStageTests : IDisposable
{
    /// <summary>
    /// Must match the eye colour in the head mesh to within Near's tolerance; otherwise EyesOf
    /// returns no points.
    /// </summary>
    private static readonly Color EyeWhite = Color.FromHex(0xC4BDB0);

    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    private PlayerSelection Open()
    {
        // The progress has to be written before the scene loads, and 600 coins are enough for the
        // one gun bought in these tests.
        _f.WriteProgress(level1: 1, coins: 600);
        _f.Load("PlayerSelection");
        _f.Frame();
        return _f.Find<PlayerSelection>();
    }

    /// <summary>The world points of a character's eye whites, left and right of the face's middle.</summary>
    private static (Vector3 Centre, List<Vector3> Eyes) EyesOf(SceneObject character)
    {
        // The head is found by its full path, so renaming or moving a part of the character's
        // skeleton breaks these tests.
        Transform head = character.Transform.Find("Hips/Torso/Neck/Head")!;
        Mesh mesh = head.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
        var eyes = new List<Vector3>();
        // Colours run parallel to positions, and a mesh without colours yields an empty list,
        // which the caller's NotEmpty check reports.
        for (int i = 0; i < mesh.Positions.Length; i++)
            if (mesh.Colors is { } c && Near(c[i], EyeWhite)) eyes.Add(head.TransformPoint(mesh.Positions[i]));
        return (head.TransformPoint(ArmoryStage.HeadCentre), eyes);
    }

    /// <summary>
    /// The tolerance is on the sum of the three differences, alpha left out: 0.005 off in each
    /// channel gives 0.015 and matches, 0.01 in each gives 0.03 and does not.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.02f;

    [Fact]
    public void Every_character_faces_the_camera_with_both_eyes_under_the_title()
    {
        var sel = Open();
        Camera cam = _f.World.FindComponent<Camera>()!;
        // Rectangles are read only after a layout pass, so that they hold current positions.
        _f.Ui.UpdateLayout();
        Rect title = _f.Object("Title").GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(ArmoryStage.Looks.Length, sel.Players.Count);
        foreach (var character in sel.Players)
        {
            var (centre, eyes) = EyesOf(character.PlayerObject!);
            Assert.NotEmpty(eyes);
            Vector3 toCamera = Vector3.Normalize(cam.Transform.Position - centre);
            Vector3 right = cam.Transform.Right;
            foreach (var side in new[] { eyes.Where(e => Vector3.Dot(e - centre, right) < 0f), eyes.Where(e => Vector3.Dot(e - centre, right) > 0f) })
            {
                // If one side has no points, this divides zero by zero and the NaN fails the
                // comparison below, so both eyes must exist.
                Vector3 eye = side.Aggregate(Vector3.Zero, (s, e) => s + e) / side.Count();
                // A dot product above 0.7 keeps the eye within about 45 degrees of the line from
                // the head's centre to the camera.
                Assert.True(Vector3.Dot(Vector3.Normalize(eye - centre), toCamera) > 0.7f, character.Name + "'s eye looks at the camera");
                Vector3 seen = cam.WorldToScreenPoint(eye);
                // Screen Y grows downwards, so below the title means a larger Y; a positive Z
                // means in front of the camera.
                Assert.True(seen.Z > 0f && seen.Y > title.Bottom && seen.Y < 720f, character.Name + "'s eye at " + seen + " is on screen below the title");
            }
        }
    }

    [Fact]
    public void A_gun_not_bought_shows_dimmed_with_the_plate_over_part_of_it_and_bright_once_bought()
    {
        var sel = Open();
        _f.Click("Choose guns");
        var parts = new List<MeshRenderer>();
        sel.Guns[1].PlayerObject!.GetComponentsInChildren(parts, includeInactive: true);
        MeshRenderer part = parts[0];
        // Read before the gun comes on show, as the undimmed reference for both the dimming and
        // the return after buying.
        Color bright = part.Material.Color;
        _f.Click("NextGun"); // the Double Pistol, not bought

        Assert.True(sel.LockOverlay!.ActiveInHierarchy);
        Assert.True(part.Material.Color.R < bright.R * 0.7f && part.Material.Color.R > bright.R * 0.3f, "dimmed, not hidden");
        // the plate covers the lower part of the gun on show: the top of the gun stays in view above it
        _f.Ui.UpdateLayout();
        Rect plate = sel.LockOverlay.GetComponent<UIRect>()!.ScreenRect;
        Camera cam = _f.World.FindComponent<Camera>()!;
        // A point 0.08 above the gun's position stands for its top, and a smaller Y is higher on
        // the screen.
        float gunTop = cam.WorldToScreenPoint(sel.Guns[1].PlayerObject!.Transform.Position + new Vector3(0f, 0.08f, 0f)).Y;
        Assert.True(gunTop < plate.Top, "the gun's top " + gunTop + " shows above the plate " + plate);

        _f.Click("Buy");
        Assert.False(sel.LockOverlay.ActiveInHierarchy);
        Assert.Equal(bright, part.Material.Color);
    }

    [WindowFact]
    public void The_first_character_is_drawn_with_a_face_whose_light_leaves_its_features_readable()
    {
        Open();
        Camera cam = _f.World.FindComponent<Camera>()!;
        var (centre, eyes) = EyesOf(_f.Find<PlayerSelection>().Players[0].PlayerObject!);
        // The patch runs from just above the eyes to near the chin and is 1.2 times as wide as
        // high: brows at 200 and chin at 250 give a half width of 30.
        Vector3 brows = cam.WorldToScreenPoint(eyes.Aggregate(Vector3.Zero, (s, e) => s + e) / eyes.Count + new Vector3(0f, 0.04f, 0f));
        Vector3 chin = cam.WorldToScreenPoint(centre - new Vector3(0f, ArmoryStage.HeadRadius * 0.7f, 0f));
        float half = (chin.Y - brows.Y) * 0.6f;

        string dir = Path.Combine(Path.GetTempPath(), "dr-face-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "armory.png");
            // The run lasts 31 frames so that it outlives the shot at frame 30, and its own data
            // folder keeps it off any existing progress.
            var (code, output) = GameProcess.RunInWindow(["--data-dir", Path.Combine(dir, "data"), "--scene", "PlayerSelection",
                "--frames", "31", "--screenshot", shot, "--at", "30"]);
            Assert.True(code == 0, output);
            var (w, _, rgba) = Png.Read(shot);
            var lum = new List<float>();
            int clipped = 0;
            for (int y = (int)brows.Y; y <= (int)chin.Y; y++)
            for (int x = (int)(chin.X - half); x <= (int)(chin.X + half); x++)
            {
                // Four bytes a pixel, row by row: at width 1280, x 10 and y 2 start at byte 10280.
                int i = (y * w + x) * 4;
                lum.Add(0.3f * rgba[i] + 0.59f * rgba[i + 1] + 0.11f * rgba[i + 2]);
                if (Math.Max(rgba[i], Math.Max(rgba[i + 1], rgba[i + 2])) >= 250) clipped++;
            }
            lum.Sort();
            // The 5th, 50th and 95th percentiles, so a few stray pixels do not decide: of 2000
            // samples, those at 100, 1000 and 1900.
            float dark = lum[lum.Count / 20], skin = lum[lum.Count / 2], light = lum[lum.Count * 19 / 20];
            Assert.True(dark < skin * 0.55f, "eyes, brows and mouth stand out of the skin: " + dark + " against " + skin);
            Assert.True(light < 235f && clipped == 0, "the face is not burnt out: " + light + ", " + clipped + " clipped pixels");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
