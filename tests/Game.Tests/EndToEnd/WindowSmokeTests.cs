/*
 * Runs the game in a real window and judges the pictures it saves. Shot, LineupShot and YardShot
 * each make one run with a data folder of its own and return the picture as four bytes per pixel.
 * The comparing tests make two runs that differ in one setting, with a fixed frame time and a
 * fixed frame for the picture, so that both show the same moment. The others check for blank
 * pictures, failed screenshots and scripted input.
 */
namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>The real window opens, draws and saves what a player would see.</summary>
public class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dr-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void Splash_screen_draws_a_picture_with_the_notice()
    {
        string shot = Path.Combine(_dir, "splash.png");
        // The picture is due at frame 30, inside the 40 frames of the run; a run that ends before
        // its picture fails.
        var (code, output) = GameProcess.RunInWindow(["--data-dir", Path.Combine(_dir, "data"), "--frames", "40", "--screenshot", shot, "--at", "30"]);
        Assert.True(code == 0, output);
        // Without a sound card the start says so in one line, not one per device the sound library tried.
        Assert.DoesNotContain("ALSA lib", output);
        var (w, h, rgba) = Png.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        // A frame of one flat colour, or of a few, falls below this count.
        Assert.True(Png.DistinctColours(rgba) > 50, "the splash frame looks blank");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_or_never_comes_fails_the_run_as_a_report_does()
    {
        string blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        // The path leads through a regular file, so writing the picture must fail.
        string shot = Path.Combine(blocker, "splash.png");
        string report = Path.Combine(_dir, "report.json");
        var (code, output) = GameProcess.RunInWindow(["--data-dir", Path.Combine(_dir, "data"), "--frames", "3", "--screenshot", shot, "--at", "2",
            "--report", report]);
        Assert.True(code == 1, output);
        Assert.Contains("[error] screenshot", output);
        // The failed picture must not keep the report from being written, as the report may be
        // what explains the failure.
        Assert.True(File.Exists(report), "the report is still written");

        string script = Path.Combine(_dir, "shot.script");
        // The same unwritable path, now asked for by the script instead of the command line.
        File.WriteAllText(script, $"at 0.1 screenshot {shot}\nat 0.3 quit\n");
        (code, output) = GameProcess.RunInWindow(["--data-dir", Path.Combine(_dir, "data"), "--script", script]);
        Assert.True(code == 1, output);
        Assert.Contains("[error] screenshot", output);

        // Here the path is writable, but the script quits long before frame 5000, so the run fails
        // only because the picture never came.
        File.WriteAllText(script, "at 0.1 quit\n");
        (code, output) = GameProcess.RunInWindow(["--data-dir", Path.Combine(_dir, "data"), "--script", script, "--screenshot",
            Path.Combine(_dir, "late.png"), "--at", "5000"]);
        Assert.True(code == 1, output);
        Assert.Contains("before frame 5000 (--at)", output);
    }

    [WindowFact]
    public void A_scripted_click_on_Accept_shows_the_main_menu_in_the_window()
    {
        string shot = Path.Combine(_dir, "menu.png");
        string script = Path.Combine(_dir, "menu.script");
        // The picture is taken 2.5 s after the click to let the menu come up, and the quit ends a
        // run that has no --frames limit.
        File.WriteAllText(script, $"at 1 click Accept\nat 3.5 screenshot {shot}\nat 4 quit\n");
        string report = Path.Combine(_dir, "report.json");
        var (code, output) = GameProcess.RunInWindow(["--data-dir", Path.Combine(_dir, "data"), "--script", script, "--report", report]);
        Assert.True(code == 0, output);
        Assert.Contains("\"scene\": \"MainMenu\"", File.ReadAllText(report));
        // every size of the font is loaded with the characters that fit in it
        Assert.DoesNotContain("size is bigger than expected", output);
        var (_, _, rgba) = Png.Read(shot);
        Assert.True(Png.DistinctColours(rgba) > 50, "the menu frame looks blank");
    }

    [WindowFact]
    public void The_lineup_drawn_skinned_differs_from_it_drawn_part_by_part_in_under_two_percent_of_its_pixels()
    {
        // A fixed frame time: both runs pose the same soldiers alike, the fallen one included.
        var skinned = LineupShot("skinned.png");
        var parts = LineupShot("parts.png", "--soldier-parts");
        int differ = Differing(skinned, parts), pixels = skinned.Length / 4;
        // Two percent of a 1280 by 720 picture is 18,432 pixels.
        Assert.True(differ < pixels * 0.02, $"{differ} of {pixels} pixels differ by more than 10 levels");
    }

    /// <summary>How many pixels of two pictures of one size differ by more than 10 levels in a channel.</summary>
    private static int Differing(byte[] a, byte[] b)
    {
        // Pictures of different lengths cannot be compared byte by byte, and a shorter second one
        // would run the loop out of its range.
        Assert.Equal(a.Length, b.Length);
        int differ = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            // Takes the largest difference of red, green and blue and leaves out alpha at i + 3.
            // Differences of 10, 10 and 10 do not count the pixel, while 11, 0 and 0 do. Bytes
            // subtract as int, so a negative result does not wrap.
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > 10) differ++;
        }
        return differ;
    }

    [WindowTheory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(5, true)]
    public void A_held_gun_drawn_skinned_looks_as_it_does_drawn_a_part_at_a_time(int gun, bool aimed)
    {
        string script = Path.Combine(_dir, "hold.script");
        // The run takes 91 frames of 0.0166 s, about 1.5 s. Aim is pressed at 0.5 s and still held
        // at frame 90, while the other script's quit at 30 s is never reached and only gives
        // --script a file to read.
        File.WriteAllText(script, aimed ? "at 0.5 hold Aim for 30\n" : "at 30 quit\n");
        // The second gun is chosen so that it differs from the first: 3 beside gun 1, otherwise 1.
        string[] args = ["--scene", "NightP5", "--peaceful", "--view", "yard", "--gun1", gun.ToString(), "--gun2", gun == 1 ? "3" : "1",
            "--dt", "0.0166", "--frames", "91", "--at", "90", "--script", script];
        var skinned = Shot($"gun{gun}-skinned.png", args);
        var parts = Shot($"gun{gun}-parts.png", [.. args, "--gun-parts"]);
        int differ = Differing(skinned, parts), pixels = skinned.Length / 4;
        // Half a percent, stricter than for the lineup: 4,608 pixels of a 1280 by 720 picture.
        Assert.True(differ < pixels / 200, $"{differ} of {pixels} pixels differ by more than 10 levels");
    }

    private byte[] Shot(string name, string[] args)
    {
        string shot = Path.Combine(_dir, name);
        // The data folder is named after the picture, so no run picks up settings or progress
        // saved by another one in the same test.
        var (code, output) = GameProcess.RunInWindow(new[] { "--data-dir", Path.Combine(_dir, "data-" + name), "--screenshot", shot }.Concat(args));
        Assert.True(code == 0, output);
        return Png.Read(shot).Rgba;
    }

    /// <summary>
    /// The picture is taken at frame 150, about 2.5 s in, and the run needs one frame more than
    /// that to reach it.
    /// </summary>
    private byte[] LineupShot(string name, params string[] extra) =>
        Shot(name, ["--scene", "SoldierLineup", "--dt", "0.0166", "--frames", "151", "--at", "150", .. extra]);

    [WindowFact]
    public void At_a_quarter_render_scale_the_world_is_drawn_coarse_and_the_hud_stays_sharp()
    {
        var full = YardShot("full.png", null);
        var quarter = YardShot("quarter.png", 0.25f);
        // The world: neighbouring pixels of the middle band differ far less once a world pixel spans four of the window's.
        long Edges(byte[] rgba, int y0, int y1, int x0, int x1)
        {
            // Sums the colour steps between each pixel and its right neighbour, so fine detail
            // gives a large total and flat areas give almost none. The end bounds are exclusive,
            // and x stops one short to keep the neighbour inside the rectangle. The row width of
            // 1280 holds because YardShot asserts the size.
            long sum = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1 - 1; x++)
                {
                    int i = (y * 1280 + x) * 4;
                    sum += Math.Abs(rgba[i] - rgba[i + 4]) + Math.Abs(rgba[i + 1] - rgba[i + 5]) + Math.Abs(rgba[i + 2] - rgba[i + 6]);
                }
            return sum;
        }
        long worldFull = Edges(full, 200, 330, 0, 600), worldQuarter = Edges(quarter, 200, 330, 0, 600);
        // The comparison is strict, so two blank pictures, with zero on both sides, fail instead
        // of passing.
        Assert.True(worldQuarter < worldFull * 0.6, $"world edges {worldQuarter} at a quarter, {worldFull} at full scale");
        // The HUD's ammunition figures: drawn at the window's size either way, as sharp.
        long hudFull = Edges(full, 625, 675, 460, 660), hudQuarter = Edges(quarter, 625, 675, 460, 660);
        Assert.True(hudQuarter > hudFull * 0.9, $"HUD edges {hudQuarter} at a quarter, {hudFull} at full scale");
    }

    private byte[] YardShot(string name, float? scale)
    {
        string data = Path.Combine(_dir, "data-" + name), shot = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        // Without a scale no preferences file is written and the game starts on its defaults. With
        // one, the file has to be there before the start, and the invariant culture keeps the
        // decimal point that JSON requires, where some cultures would write 0,25.
        if (scale is { } s)
            File.WriteAllText(Path.Combine(data, "preferences.json"),
                "{\"ints\": {\"SettingsVersion\": 1}, \"floats\": {\"RenderScale\": " + s.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}");
        var (code, output) = GameProcess.RunInWindow(["--data-dir", data, "--scene", "NightP5", "--peaceful", "--view", "yard",
            "--dt", "0.0166", "--frames", "61", "--at", "60", "--screenshot", shot]);
        Assert.True(code == 0, output);
        var (w, h, rgba) = Png.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        return rgba;
    }
}
